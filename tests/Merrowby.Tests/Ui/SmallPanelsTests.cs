/*
 * Plays the smaller cards of the game (lives, tips, settings, end of content, failed save, how to
 * play) through a booted cafe. Each test creates a StartupWorld, boots it to the cafe, sets the
 * progress model directly, then opens a card by a tap or a call to the panel manager and steps
 * frames until it is up. What the card shows is then compared with the model. The managers are
 * static, so the boot must come before any use of Ui or Pm. FixedLifesCounter and LifeAds replace
 * the parts that would otherwise depend on time or on an ad service.
 */
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

/// <summary>A lives counter with a life due in a fixed time.</summary>
internal sealed class FixedLifesCounter : LifesCounter
{
    /// <summary>
    /// Null means that no life is due. Any other value is handed out unchanged until the test sets
    /// a new one, so the countdown doesn't move by itself.
    /// </summary>
    public TimeSpan? nextLife;

    public override bool TryGetTimeToNextLife(out TimeSpan left)
    {
        // With no life due the out value is a zero TimeSpan, and the false result tells the caller
        // to ignore it.
        left = nextLife ?? default;
        return nextLife != null;
    }
}

/// <summary>
/// Offers an ad for a life and for no other ad type. Loading does nothing, so the button's
/// visibility rests on ShowAdButton alone.
/// </summary>
internal sealed class LifeAds : AdsManager
{
    public override bool ShowAdButton(AdType adType) => adType == AdType.LifeAd;
    public override void LoadAdsResources(AdType adType) { }
}

public class SmallPanelsTests
{
    /// <summary>
    /// Read from the static field on each use, so a test gets the manager that is current at that
    /// moment. The null-forgiving mark relies on the world having been booted first.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;
    static ProgressManager Pm => ProgressManager.manager!;

    /// <summary>
    /// Looks at the whole parent chain: a block that is active itself but sits under a closed card
    /// counts as hidden, and so does a missing object.
    /// </summary>
    static bool Shown(SceneObject? o) => o != null && o.activeInHierarchy;

    /// <summary>
    /// Holds the key down for one frame and up for the next, so one call is one complete press and
    /// costs two frames.
    /// </summary>
    static void Escape(StartupWorld w)
    {
        w.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, true);
        w.Step();
        w.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, false);
        w.Step();
    }

    /// <summary>
    /// Runs the opening call, waits up to 120 steps for the card to report itself open, then gives
    /// it one more frame before the caller looks at its contents.
    /// </summary>
    static void Open(StartupWorld w, Action open, Func<bool> opened)
    {
        open();
        Assert.True(w.StepUntil(opened, 120), "the card never opened");
        w.Step();
    }

    // Lives, infinite, ad, friends => the block shown, which side buttons show, and where the refill goes.
    [Theory]
    [InlineData(1, false, false, false, "more", "", "alone")]
    [InlineData(4, false, true, true, "more", "adAsk askAd", "top")]
    [InlineData(4, false, false, true, "more", "askNoAd", "top")]
    [InlineData(5, false, false, false, "complete", "", "")]
    [InlineData(5, true, false, false, "infinite", "", "")]
    [InlineData(0, false, false, false, "empty", "", "alone")]
    [InlineData(0, false, true, false, "empty", "adNoAsk", "top")]
    [InlineData(0, false, false, true, "empty", "askNoAd", "top")]
    [InlineData(0, false, true, true, "empty", "adAsk askAd", "top")]
    public void The_lives_card_shows_the_state_of_the_lives_with_only_the_buttons_the_services_allow(
        int lifes, bool infinite, bool ad, bool friends, string block, string sideButtons, string refillAt)
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var counter = Pm.gameObject.AddComponent<FixedLifesCounter>();
        // 754 seconds are 12 minutes and 34 seconds, which is the 12:34 expected from the
        // countdown below.
        counter.nextLife = TimeSpan.FromSeconds(754);
        // Swapped in after the boot, so the time to the next life comes from the test and not from
        // the running game.
        Pm.lifesCounter = counter;
        Pm.lifes = lifes;
        Pm.infiniteLifes = infinite;
        // Endless lives count down to a stored end moment instead of the next life. Placing it 754
        // seconds ahead of the world's own clock makes that row read 12:34 as well.
        Pm.infiniteLifesEnd = infinite ? ProgressManager.MomentText(w.Clock.GetUtcNow().UtcDateTime.AddSeconds(754)) : "";
        if (ad)
        {
            AdsManager.instance = null;
            new SceneObject("Ads").AddComponent<LifeAds>();
        }
        // A connected social service is what stands for having friends to ask; without it the ask
        // buttons must stay hidden.
        if (friends) Ui.connectedServices.AddConnectedService(SocialSignInService.Facebook);
        // One frame runs with the new state before the card is opened.
        w.Step();
        // Through the heart pill, as the player opens it.
        w.Tap(w.FindButton("Lives"));
        Assert.True(w.StepUntil(Ui.IsLifesPanelOpened, 120), "the heart pill did not open the lives card");
        w.Step();

        var blocks = new Dictionary<string, SceneObject?>
        {
            ["more"] = Ui.moreLifesPanel, ["complete"] = Ui.lifesCompletePanel, ["infinite"] = Ui.infiniteLifesPanel, ["empty"] = Ui.emptyLifesPanel,
        };
        // Checks all four blocks, not just the expected one, so a second block left showing fails
        // the row too.
        foreach (var (name, o) in blocks) Assert.True(Shown(o) == (name == block), $"block {name}");
        var buttons = new Dictionary<string, SceneObject?>
        {
            ["adNoAsk"] = Ui.seeAdLifeButtonNoAsk, ["adAsk"] = Ui.seeAdLifeButtonAsk, ["askAd"] = Ui.askForLifeButtonAd, ["askNoAd"] = Ui.askForLifeButtonNoAd,
        };
        // Dropping empty entries turns an empty column into an empty array, so all four side
        // buttons must then be hidden. The text "adAsk askAd" gives two names, and the other two
        // buttons must be hidden.
        var expected = sideButtons.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (name, o) in buttons) Assert.True(Shown(o) == expected.Contains(name), $"button {name}");
        // The refill is offered only in rows that name a place for it; with five lives or endless
        // lives the column is empty and the button must be hidden.
        Assert.Equal(refillAt != "", Shown(Ui.buyLifesButton));
        if (refillAt != "")
        {
            // The card has two marker transforms for the one refill button: "top" is used when a
            // side button shows, "alone" when none does. The button must sit exactly on the marker
            // that fits.
            var anchor = refillAt == "top" ? Ui.buyLifesButtonTopButtonsTransform! : Ui.buyLifesButtonNoTopButtonsTransform!;
            Assert.Equal(anchor.gameObject.GetComponent<Merrowby.Platform.Ui.RectTransform>()!.anchoredPosition,
                Ui.buyLifesButton!.GetComponent<Merrowby.Platform.Ui.RectTransform>()!.anchoredPosition);
            Assert.Equal(BankManager.manager!.lifesSetPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.lifeCoins!.text);
        }
        // Full lives have nothing to wait for, so "complete" is the one block without a countdown.
        bool countdown = block is "more" or "empty" or "infinite";
        Assert.Equal(countdown, Shown(Ui.lifesPanelCountdown));
        if (countdown) Assert.Equal("12:34", Ui.lifesPanelCountdown!.GetComponent<CopyTimeForNewLife>()!.Shown());
        Assert.Same(Ui.lifesPanelRectTransform, Ui.LastOpenedPanel());
        w.Step(40);
        foreach (var language in Merrowby.Tests.Screen.PanelLayout.Languages())
        {
            // Setting the language does not by itself rewrite the open card here: LocalizeAll is
            // called next, and two frames pass before the layout is measured. A longer translation
            // can break a layout that fits in English, hence the check per language.
            Localization.CurrentLanguage = language;
            Localization.LocalizeAll();
            w.Step(2);
            Merrowby.Tests.Screen.PanelLayout.Check(Ui.lifesPanelRectTransform!.transform, $"lives card, {lifes} lives, {sideButtons} ({language})", minFontSize: 24f);
        }
        // The language is static state that outlives this world, so it goes back to English for
        // whatever runs next.
        Localization.CurrentLanguage = "en";
    }

    [Fact]
    public void An_open_empty_card_turns_to_refilling_when_the_first_life_returns_and_the_idle_countdown_allocates_nothing()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var counter = Pm.gameObject.AddComponent<FixedLifesCounter>();
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds, so the text needs an hours part:
        // 1:02:05.
        counter.nextLife = TimeSpan.FromSeconds(3725);
        Pm.lifesCounter = counter;
        Pm.lifes = 0;
        Open(w, Ui.OpenLifesPanel, Ui.IsLifesPanelOpened);
        Assert.True(Shown(Ui.emptyLifesPanel));
        var view = Ui.lifesPanelCountdown!.GetComponent<CopyTimeForNewLife>()!;
        Assert.Equal("1:02:05", view.Shown());

        // Ticking second by second writes texts from the tables only.
        w.Step(10);
        // The baseline is taken after the card has run for ten frames, so what its opening
        // allocates is not counted. The counter covers this thread only, which is the one that
        // calls Refresh.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // Runs through 59, 58, 57, 56 and 55 seconds, so each Refresh has a new text to show
            // and the last one leaves 00:55. TimeSpan is a value type, so setting it adds nothing
            // to the measured bytes.
            counter.nextLife = TimeSpan.FromSeconds(59 - i);
            view.Refresh();
        }
        // The limit is exactly zero: a single string formatted inside Refresh would fail this.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:55", view.Shown());

        // Changes the model while the card is open and does not reopen it; the card has to notice
        // within one frame.
        Pm.lifes = 1;
        w.Step();
        Assert.True(Shown(Ui.moreLifesPanel), "the card did not turn to refilling");
        Assert.False(Shown(Ui.emptyLifesPanel));
        Assert.True(Shown(Ui.buyLifesButton), "the refilling card offers no way to a life");
    }

    [Fact]
    public void A_refill_at_exactly_the_price_leaves_no_coins_and_short_of_coins_takes_nothing()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        int price = BankManager.manager!.lifesSetPrice;
        Pm.lifes = 0;
        // One coin short is the closest case that must still be refused.
        Pm.SetCoinsForTests(price - 1);
        Open(w, Ui.OpenLifesPanel, Ui.IsLifesPanelOpened);
        w.Tap(w.FindButton("BuyLifesButton"));
        // The refused tap must leave both sides of the trade alone: still no lives, still price -
        // 1 coins.
        Assert.Equal((0, price - 1), (Pm.lifes, Pm.coins));
        // Short of coins the bank opens over the card, and closing it brings the card back on top.
        Assert.True(w.StepUntil(() => Ui.bankPanelRectTransform != null && Ui.bankPanelRectTransform.gameObject.activeSelf, 120), "the bank did not open");
        Assert.False(Ui.IsLifesPanelOpened());
        Ui.CloseBankPanel(true);
        w.Step(2);
        Assert.True(Ui.IsLifesPanelOpened(), "the lives card did not come back after the bank");
        Assert.Same(Ui.lifesPanelRectTransform, Ui.LastOpenedPanel());

        Pm.SetCoinsForTests(price);
        w.Step(40); // past the button's lock
        w.Tap(w.FindButton("BuyLifesButton"));
        // Having exactly the price is enough. The refill fills the lives to the maximum and takes
        // the coins to 0, not below.
        Assert.Equal((Pm.maxLifes, 0), (Pm.lifes, Pm.coins));
        // A refill also puts the timer for the next life back to its full length, so no partly
        // elapsed wait is carried over.
        Assert.Equal(Pm.totalTimeForRestLife, Pm.restLifeTimer);
        Assert.False(Ui.IsLifesPanelOpened());
        Assert.False(Ui.metagameUIBlocked, "the cafe stayed blocked after the refill");
        // The counter text is read one frame after the purchase, when the bar has had a chance to
        // follow the model.
        w.Step();
        Assert.Equal("0", Ui.countCoinsText!.text);
    }

    // Tips => the jar drawn, the block below it, and the bar's fill (negative: no bar).
    [Theory]
    [InlineData(0, "empty", "cannot", 0f)]
    [InlineData(20, "medium", "cannot", 0.2f)]
    [InlineData(50, "medium", "middle", 0.5f)]
    [InlineData(100, "full", "full", -1f)]
    public void The_tip_jar_shows_how_full_it_is_and_what_can_be_done(int tips, string jar, string block, float fill)
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        // A small jar keeps the table readable; the authored one is sixty times this size.
        BankManager.manager!.middleTipCoinsToBuy = 50;
        // The two limits are 50 and 100, and reaching a limit counts: 50 tips already give the
        // middle offer and 100 the full one. The bar is measured against the larger limit, so 20
        // tips fill 20 / 100 = 0.2 of it.
        BankManager.manager.tipCoinsToBuy = 100;
        Pm.tipCoins = tips;
        Open(w, Ui.OpenTipsPanel, () => Ui.tipsRectTransform != null && Ui.tipsRectTransform.gameObject.activeInHierarchy);
        // The jar and the block below it change at different points: 20 and 50 tips both draw the
        // medium jar, but only 50 can be bought.
        Assert.Equal(jar == "empty", Shown(Ui.emptyJar));
        Assert.Equal(jar == "medium", Shown(Ui.mediumJar));
        Assert.Equal(jar == "full", Shown(Ui.fullJar));
        Assert.Equal(block == "cannot", Shown(Ui.cannotBuy));
        Assert.Equal(block == "middle", Shown(Ui.canBuyMiddle));
        Assert.Equal(block == "full", Shown(Ui.canBuy));
        Assert.Equal(tips.ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.tipsCoinsText!.text);
        Assert.Equal(fill >= 0, Shown(Ui.tipsProgressBar));
        // The fill is drawn by setting its width to a share of the authored width, compared here
        // to three decimals. The full jar has no bar, so its width isn't looked at.
        if (fill >= 0) Assert.Equal(Ui.originalTipsProgressWidth * fill, Ui.tipsProgressFill!.sizeDelta.X, 3);
        // The text has to name the coins missing up to the middle limit, not up to the full one:
        // with 20 tips that is 30, with none it is 50.
        if (block == "cannot")
            Assert.Contains((50 - tips).ToString(System.Globalization.CultureInfo.InvariantCulture), Ui.cannotBuyText!.GetComponent<Merrowby.Platform.Ui.TextLabel>()!.text);
    }

    [Fact]
    public void The_settings_open_once_and_from_the_title_screen_even_while_the_cafe_is_blocked()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var settings = UISettingsManager.manager!;
        // The settings card loads some frames after the boot, and opening it needs its transform,
        // so the test waits for that first.
        Assert.True(w.StepUntil(() => settings.rectTransform != null, 120), "the settings card never loaded");

        Ui.metagameUIBlocked = true;
        // The argument decides whether a blocked cafe matters: with false the call is refused,
        // with true, as from the title screen, it goes through.
        Ui.OpenSettingsPanel(false);
        Assert.False(Ui.settingsPanelOpened, "the settings opened over a blocked cafe");
        Ui.OpenSettingsPanel(true);
        Ui.OpenSettingsPanel(true);
        Ui.OpenSettingsPanel(false);
        w.Step();
        Assert.True(Ui.settingsPanelOpened);
        // Three calls in a row must leave a single entry on the stack. A duplicate would need a
        // second close before the cafe came free.
        Assert.Equal(1, Ui.PanelStack.Count(p => p == settings.rectTransform));

        // Read before the tap, so the test checks that the setting flips whichever way it started.
        bool music = SettingsManager.manager!.musicEnabled;
        w.Tap(w.FindButton("MusicButton"));
        Assert.Equal(!music, SettingsManager.manager.musicEnabled);

        Escape(w);
        Assert.False(Ui.settingsPanelOpened);
        Assert.Equal(0, Ui.CountOpenedPanels());
        // This is the call that was refused while the cafe was blocked. That it now succeeds shows
        // that the block set above is gone after the close.
        Ui.OpenSettingsPanel(false);
        w.Step();
        Assert.True(Ui.settingsPanelOpened, "the settings did not open again after their close");
    }

    [Fact]
    public void Past_the_last_level_Play_shows_the_end_card_and_replay_plays_from_level_1_without_advancing_days_again()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        int last = AssetLoader.LastLevelOfContent();
        Assert.Equal(Merrowby.Tests.Level.LevelContent.StarterLevels().Max(), last);
        // One past the last level is the state of a player who has won everything, and there is no
        // content to load for it.
        Pm.currentLevel = last + 1;
        Pm.highestLevelReached = last + 1;
        w.Tap(w.FindButton("CafePlayButton"));
        Assert.True(w.StepUntil(() => Ui.endPanelRectTransform != null && Ui.IsOpened(Ui.endPanelRectTransform), 120), "no end card");
        // The end card must replace the level load, not follow a failed one, so there is no level
        // and no recorded scene problem.
        Assert.Null(LevelManager.Instance);
        Assert.Null(ScenesTransitionManager.instance!.lastProblem);

        w.Tap(w.FindButton("ReplayButton"));
        Assert.Equal(1, Pm.currentLevel);
        Assert.False(Ui.IsOpened(Ui.endPanelRectTransform));
        // The replay has to reach the disk at once. Spaces are stripped so that the file's
        // formatting doesn't matter, and the comma in the searched text keeps level 10 or 12 from
        // passing as 1.
        var saved = File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath));
        Assert.Contains("\"currentLevel\":1,", saved.Replace(" ", ""));

        // A replayed win moves the level on and nothing else.
        w.Step(70); // the dark layer fades out
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200),
            "level 1 did not start: " + ScenesTransitionManager.instance!.lastProblem + string.Join("\n", w.LogLines.TakeLast(15)));
        var lm = LevelManager.Instance!;
        int day = Pm.currentDayID, product = Pm.productProgress;
        // ToDictionary makes a separate copy by id, so later changes to the live stock can't
        // change what it is compared with.
        var powerUps = Pm.availablePowerUps.ToDictionary(p => p.Key.id, p => p.Value);
        Pm.currentLevel = 1;
        // Level 1 lies below the highest level reached, so the win counts as a replay: the current
        // level goes to 2, while the day, product, power-ups and highest level stay put and
        // justWonLevel stays false.
        lm.NextLevel();
        Assert.Equal(2, Pm.currentLevel);
        Assert.Equal(last + 1, Pm.highestLevelReached);
        Assert.Equal((day, product, false), (Pm.currentDayID, Pm.productProgress, Pm.justWonLevel));
        Assert.Equal(powerUps, Pm.availablePowerUps.ToDictionary(p => p.Key.id, p => p.Value));

        // At the furthest level a win is a real step forward again.
        Pm.currentLevel = Pm.highestLevelReached = 3;
        // With the current and highest level both at 3, both go to 4 and justWonLevel is set,
        // unlike in the replay above.
        lm.NextLevel();
        Assert.Equal((4, 4, true), (Pm.currentLevel, Pm.highestLevelReached, Pm.justWonLevel));
    }

    [Fact]
    public void A_failed_save_shows_the_notice_retry_saves_again_and_quit_does_not_bring_it_back()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        bool failing = true;
        // The lambda reads the failing variable at each save, so flipping it later changes the
        // outcome without a new override. When it is false the text goes to the real data file.
        SaveProgress.writeOverride = (rel, text) => failing ? new FileResult(FileError.DiskFull, "injected") : DataFiles.WriteAllText(rel, text);
        Pm.SavePlayerProgress();
        Assert.True(Ui.IsDiskFullPanelShown, "no notice after a failed save");
        Assert.True(Ui.diskFullDarkLayer!.gameObject.activeSelf);
        Assert.Contains(w.DataDir.TrimEnd('/'), Ui.diskFullFolderText!.GetComponent<Merrowby.Platform.Ui.TextLabel>()!.text);

        // The back key does nothing behind the notice.
        Escape(w);
        // The exit panel is still null, so the key press did not even create it.
        Assert.Null(w.Cafe!.uiManager!.exitPanel);

        w.Tap(w.FindButton("RetryButton"));
        Assert.True(Ui.IsDiskFullPanelShown, "a retry that failed again hid the notice");
        failing = false;
        w.Step(40);
        w.Tap(w.FindButton("RetryButton"));
        Assert.False(Ui.IsDiskFullPanelShown, "a retry that saved left the notice up");
        // The notice closing is not proof enough; the progress file must really exist after the
        // retry.
        Assert.True(w.ProgressFileExists);

        failing = true;
        Pm.SavePlayerProgress();
        Assert.True(Ui.IsDiskFullPanelShown);
        w.Tap(w.FindButton("QuitButton"));
        // Quitting is only requested here and the engine can still be used, which lets the test
        // make the save that follows a quit.
        Assert.True(w.Engine.QuitRequested);
        Pm.SavePlayerProgress(); // the save on the way out fails again
        Assert.False(Ui.IsDiskFullPanelShown, "the notice came back on the way out");
        // The override is static, so it is removed before the world is disposed at the end of the
        // method and does not reach later saves.
        SaveProgress.writeOverride = null;
    }

    [Fact]
    public void How_to_play_pages_through_its_three_pages_and_closes_with_the_back_key()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Ui.OpenHowToPlayPanel();
        w.Step();
        var panel = w.Cafe!.uiManager!.howToPlayPanel!.GetComponent<HowToPlayPanel>()!;
        Assert.True(panel.pages[0].activeInHierarchy);
        // The first page has no way back and the last, at index 2, no way on; two taps on the next
        // button lead from one to the other.
        Assert.False(panel.previousButton.gameObject.activeSelf);
        w.Tap(panel.nextButton);
        w.Step(40);
        w.Tap(panel.nextButton);
        Assert.True(panel.pages[2].activeInHierarchy);
        Assert.False(panel.nextButton.gameObject.activeSelf);
        Escape(w);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(0, Ui.CountOpenedPanels());
        // Closing with the back key must also give the cafe its input back, not just hide the
        // panel.
        Assert.False(Ui.metagameUIBlocked);
    }
}
