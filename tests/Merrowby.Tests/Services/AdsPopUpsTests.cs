/*
 * Drives the thanks, failure, left-side offer and balloon screens of AdsManager in a booted cafe,
 * and checks that a close or a payment runs once even when several inputs land together. Tests
 * start from Cafe, which boots a StartupWorld and swaps in TestAds, then wait for the panels with
 * LoadAdPanels or StartLeftSideOffer. Watched stands for the end of a video, EscapeWithButtons
 * sends the competing inputs, and WaitSequences lets the closing finish before the end state is
 * read. TestAds plays and pays nothing, so a test that needs a granted reward writes it into the
 * progress or Prefs itself. The offer flags and rewards are static fields of AdsManager, so they
 * do not belong to the manager instance.
 */
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Services;

/// <summary>
/// The pop-ups around a video and the offers, in a booted game. The rules are replaced by a table of allowed
/// kinds and a record of the videos asked for; what a watched video leads to is driven as the per-frame step
/// drives it: the reward given, then the thanks pop-up opened with the video's reward.
/// </summary>
public class AdsPopUpsTests
{
    /// <summary>
    /// Everything not overridden here is inherited from AdsManager, so the panels, close sequences
    /// and offers under test are the real ones.
    /// </summary>
    sealed class TestAds : AdsManager
    {
        /// <summary>
        /// Kinds missing from this set get no button; Cafe called with no arguments therefore
        /// refuses every kind, including a further coins video from the thanks pop-up.
        /// </summary>
        public readonly HashSet<AdType> allowed = new();
        /// <summary>
        /// Kept in call order with duplicates, so a video asked for twice shows up as a second
        /// entry when the list is compared.
        /// </summary>
        public readonly List<AdType> videos = new();
        public override bool ShowAdButton(AdType adType) => allowed.Contains(adType);
        /// <summary>
        /// Returns without showing anything or calling back, so the flow goes on only when the test
        /// calls Watched.
        /// </summary>
        public override void ShowRewardedVideo(AdType adType, string placementID) => videos.Add(adType);
        // Consent was given in an earlier run: the buttons go straight to their video.
        public override void RequestConsent() => consentRequested = true;
    }

    /// <summary>
    /// Replaces the booted manager with a TestAds on its own scene object. The old initGame is read
    /// before the object is destroyed, because the new manager needs the same link to the running
    /// cafe; if the old one had none, the world's cafe is used.
    /// </summary>
    static TestAds SwapAds(StartupWorld w)
    {
        var old = AdsManager.instance!;
        var game = old.initGame;
        AdsManager.instance = null;
        // Destroyed immediately, so the old manager is gone before the new component is added in
        // the same frame.
        SceneObject.DestroyImmediate(old.gameObject);
        var ads = new SceneObject("TestAds").AddComponent<TestAds>();
        ads.initGame = game ?? w.Cafe;
        return ads;
    }

    /// <summary>
    /// Services are reset before the boot, and the swap comes after it, because SwapAds needs the
    /// manager the boot created. The caller owns the returned world and disposes it, which is what
    /// the discarded using variable in each test is for.
    /// </summary>
    static (StartupWorld w, TestAds ads, UIPanelManager ui) Cafe(params AdType[] allowed)
    {
        GameServices.Reset();
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        var ads = SwapAds(w);
        foreach (var t in allowed) ads.allowed.Add(t);
        return (w, ads, UIPanelManager.manager!);
    }

    /// <summary>
    /// The panels arrive over several frames, so this waits, with a limit, until both the thanks
    /// and the failure pop-up exist. Tests of the missing pop-up skip this call and so reach the
    /// end of the video without them.
    /// </summary>
    static void LoadAdPanels(StartupWorld w, AdsManager ads, AdType kind)
    {
        ads.LoadAdsResources(kind);
        Assert.True(w.StepUntil(() => ads.thanksForWatchingPopUpInstance != null && ads.somethingWentWrongWithAdPopUp != null, 120), "the ad pop-ups never loaded");
    }

    /// <summary>What the step does after a watched video: an ad is on screen, then the thanks pop-up opens.</summary>
    static void Watched(StartupWorld w, UIPanelManager ui, AdsManager ads, AdType kind, RewardType type, int amount)
    {
        // Set by hand because TestAds shows no ad; the tests then expect the closing path to clear
        // it again.
        ui.viewingAd = true;
        ads.OpenThanksForWatchingPopUp(kind, new RewardInfo { rewardType = type, rewardAmount = amount });
        w.Step();
    }

    /// <summary>
    /// Passes at once when no sequence is running, so it can also be called where no pop-up was
    /// loaded. It does not wait for coins or hearts still in flight.
    /// </summary>
    static void WaitSequences(StartupWorld w, AdsManager ads) =>
        Assert.True(w.StepUntil(() => ads.popUpSequencesRunning == 0, 600), "a pop-up's close sequence never ended");

    /// <summary>
    /// Sends the back key and then the taps in the order given, skipping null buttons. All of them
    /// arrive before the next frame, so a close that did not guard itself would run once per input.
    /// </summary>
    static void EscapeWithButtons(StartupWorld w, params Button?[] buttons)
    {
        // The back key's frame, then the buttons' taps before the next frame; a close that ran opens nothing more.
        w.Engine.Input.SetKey(KeyCode.Escape, true);
        // The key must be down during a step for that frame to see it, and is released straight
        // after so the last step does not see it again.
        w.Step();
        w.Engine.Input.SetKey(KeyCode.Escape, false);
        foreach (var b in buttons) b?.onClick.Invoke();
        w.Step();
    }

    /// <summary>
    /// Accepts plain digits with an optional sign: a counter written as "1,050" or "50m" would
    /// throw here rather than compare wrongly.
    /// </summary>
    static int Shown(TextLabel t) => int.Parse(t.text, CultureInfo.InvariantCulture);

    // ---- the thanks pop-up ---------------------------------------------------------------------------

    [Fact]
    public void Coins_video_close_pick_and_escape_in_one_frame_pay_the_flight_once_from_the_reward_not_the_text()
    {
        var (w, ads, ui) = Cafe(AdType.DailyAd);
        using var _ = w;
        // Asked for before the ad panels exist: the task lists' buttons come once the thanks pop-up arrives.
        LoadAdPanels(w, ads, AdType.DailyAd);
        Assert.NotNull(ads.rewardedAdsInstanceFurniture);
        Assert.NotNull(ads.rewardedAdsInstanceProducts);
        Assert.NotNull(ads.rewardedAdsInstanceManagement);
        w.Step(60);

        var pm = ProgressManager.manager!;
        // TestAds pays nothing, so the 50 coins are added here before the pop-up opens, in the
        // order a real reward comes.
        pm.SetCoinsForTests(pm.coins + 50);
        Watched(w, ui, ads, AdType.DailyAd, RewardType.Coins, 50);
        Assert.True(ads.thanksForWatchingPopUpInstance!.gameObject.activeInHierarchy);
        Assert.True(ads.thanksForDailyAd!.activeSelf);
        Assert.Equal("50", ads.rewardTextCoins!.text);
        // Paid already, the coins stay off the counter until they fly.
        Assert.Equal(pm.coins - 50, Shown(ui.countCoinsText!));
        // Another coins video is allowed: see more shows, and the pick-reward button stands at its ad position.
        Assert.True(ads.seeMoreButton!.gameObject.activeSelf);
        Assert.Equal(ads.pickRewardButtonAdPosition!.anchoredPosition, ads.pickRewardButton!.GetComponent<RectTransform>()!.anchoredPosition);
        // The task lists' video buttons are taken away while the thanks pop-up is up, and are
        // expected back after it closes.
        Assert.Null(ads.rewardedAdsInstanceFurniture);

        // A false amount on the label shows where the flight gets its number: if it read 999 from
        // the text instead of 50 from the reward, the counter would end 949 above the real coins.
        ads.rewardTextCoins.text = "999";
        EscapeWithButtons(w, ads.closeThanksForWathingAdPopUpButton, ads.pickRewardButton);
        // The back key, the close button and the pick button each ask for a close; one running
        // sequence means the later two were ignored.
        Assert.Equal(1, ads.popUpSequencesRunning);
        WaitSequences(w, ads);
        // The coins may still be flying when the sequence ends, and the counter is complete only
        // once they have landed, so flights are waited for separately.
        Assert.True(w.StepUntil(() => ui.FlightsInTheAir == 0, 300));
        w.Step(5);
        Assert.Equal(pm.coins, Shown(ui.countCoinsText!));
        Assert.False(ads.thanksForWatchingPopUpInstance.gameObject.activeSelf);
        Assert.False(ads.darkLayerThanksForWatchingPopUp!.activeSelf);
        Assert.False(ui.viewingAd);
        Assert.False(ui.IsOpened(ads.thanksForWatchingPopUpInstance));
        Assert.NotNull(ads.rewardedAdsInstanceFurniture);
        Assert.NotNull(ads.rewardedAdsInstanceProducts);
        Assert.NotNull(ads.rewardedAdsInstanceManagement);
    }

    /// <summary>
    /// Two taps on see more and one on pick must lead to one close and one recorded video.
    /// </summary>
    [Fact]
    public void See_more_closes_this_pop_up_once_then_asks_for_another_coins_video()
    {
        var (w, ads, ui) = Cafe(AdType.DailyAd);
        using var _ = w;
        LoadAdPanels(w, ads, AdType.DailyAd);
        Watched(w, ui, ads, AdType.DailyAd, RewardType.Coins, 50);
        ads.seeMoreButton!.onClick.Invoke();
        ads.seeMoreButton.onClick.Invoke();
        ads.pickRewardButton!.onClick.Invoke();
        WaitSequences(w, ads);
        // A few more frames give a second request, if one were pending, time to reach the list.
        w.Step(3);
        Assert.Equal(new[] { AdType.DailyAd }, ads.videos);
    }

    /// <summary>
    /// With the pop-up missing there is nothing to tap, so opening the thanks has to lead to the
    /// claim by itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_doubling_video_takes_the_daily_reward_doubled_once_with_or_without_the_pop_up(bool popUpMissing)
    {
        var (w, ads, ui) = Cafe();
        using var _ = w;
        if (!popUpMissing) LoadAdPanels(w, ads, AdType.MultiplyDaily);
        var cafe = w.Cafe!;
        cafe.dailyRewardState = DailyRewardState.Offered;
        // The claim is expected even with an amount of 0, because the doubling acts on the cafe's
        // daily reward and not on the reward passed here.
        Watched(w, ui, ads, AdType.MultiplyDaily, RewardType.Coins, 0);
        if (!popUpMissing)
        {
            Assert.True(ads.thanksForMultiplyDailyAd!.activeSelf);
            // While the pop-up is open the daily reward is still only offered; the claim comes
            // with the close.
            Assert.Equal(DailyRewardState.Offered, cafe.dailyRewardState);
            EscapeWithButtons(w, ads.pickRewardButton, ads.closeThanksForWathingAdPopUpButton);
        }
        WaitSequences(w, ads);
        Assert.Equal(DailyRewardState.ClaimedWithAd, cafe.dailyRewardState);
        Assert.False(ui.viewingAd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_booster_video_starts_the_level_from_the_level_panel_with_or_without_the_pop_up(bool popUpMissing)
    {
        var (w, ads, ui) = Cafe();
        using var _ = w;
        if (!popUpMissing)
        {
            LoadAdPanels(w, ads, AdType.BoosterPreLevel);
            w.Step(30);
        }
        // The hub record keeps growing from the boot on, so the test compares with a count taken
        // before the video.
        int toCore = w.Hub.Count(h => h == "OnToCore");
        Watched(w, ui, ads, AdType.BoosterPreLevel, RewardType.Doublebee, 1);
        if (!popUpMissing)
        {
            Assert.True(ads.playWithExtraBoosterButton!.gameObject.activeSelf);
            // For this kind the play button takes the place of the pick button.
            Assert.False(ads.pickRewardButton!.gameObject.activeSelf);
            // Play is tapped twice and close once on top of the back key; the level may still be
            // started only once, which the OnToCore count proves.
            EscapeWithButtons(w, ads.playWithExtraBoosterButton, ads.playWithExtraBoosterButton, ads.closeThanksForWathingAdPopUpButton);
        }
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        Assert.Equal(toCore + 1, w.Hub.Count(h => h == "OnToCore"));
        Assert.False(ui.viewingAd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_moves_video_continues_the_level_once_with_the_moves_it_gave(bool popUpMissing)
    {
        var (w, ads, ui) = Cafe();
        using var _ = w;
        // The continue acts on a running level, so a real one is started through the level panel
        // first.
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        var lm = LevelManager.Instance!;
        if (!popUpMissing) LoadAdPanels(w, ads, AdType.MovesAdEndLevel);
        // Running out of moves is what brings up the offer that the video then continues from.
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
        // The grant wrote the moves where the continue reads them.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 7);
        Watched(w, ui, ads, AdType.MovesAdEndLevel, RewardType.Coins, 7);
        if (!popUpMissing)
        {
            Assert.Equal("+7", ads.rewardTextMovesEndLevel!.text);
            EscapeWithButtons(w, ads.pickRewardButton, ads.closeThanksForWathingAdPopUpButton);
        }
        WaitSequences(w, ads);
        Assert.True(w.StepUntil(() => lm.gameState == GameState.Playing, 600), "the level did not continue");
        // The level had 0 moves and the video stored 7, so exactly 7 shows one continue; adding
        // them twice would give 14.
        Assert.Equal(7, lm.remainingMovs);
        Assert.Null(lm.currentOffer);
        Assert.False(ui.viewingAd);
    }

    [Fact]
    public void The_life_video_flies_one_heart_and_closes_the_lives_card_once()
    {
        var (w, ads, ui) = Cafe();
        using var _ = w;
        LoadAdPanels(w, ads, AdType.LifeAd);
        var pm = ProgressManager.manager!;
        // The card is opened with no lives left, and the life is then written in by hand as the
        // reward step would have done.
        pm.lifes = 0;
        ui.OpenLifesPanel();
        Assert.True(w.StepUntil(() => ui.IsLifesPanelOpened(), 300), "the lives card never opened");
        pm.lifes = 1;
        Watched(w, ui, ads, AdType.LifeAd, RewardType.Lifes, 1);
        Assert.True(ads.thanksForLifeAd!.activeSelf);
        EscapeWithButtons(w, ads.pickRewardButton, ads.closeThanksForWathingAdPopUpButton);
        // Three inputs asked for the close, yet a single heart flies for the one life given.
        Assert.Equal(1, ui.FlightsInTheAir);
        WaitSequences(w, ads);
        Assert.False(ui.IsLifesPanelOpened());
        // Both the thanks pop-up and the lives card under it must have left the list of opened
        // panels.
        Assert.Null(ui.LastOpenedPanel());
        Assert.False(ui.viewingAd);
    }

    // ---- the failure pop-up -----------------------------------------------------------------------------

    [Fact]
    public void Failure_pop_up_closes_once_and_puts_the_coins_buttons_back()
    {
        var (w, ads, ui) = Cafe(AdType.DailyAd);
        using var _ = w;
        LoadAdPanels(w, ads, AdType.DailyAd);
        ui.viewingAd = true;
        // Puts the screen in the state a started video leaves, with the coins buttons gone, so
        // finding them at the end proves the close brought them back.
        ads.RemoveRewardedAdPanelsInstances();
        ads.OpenSomethingWentWrongWithAdPopUp(AdType.DailyAd);
        w.Step();
        Assert.True(ads.somethingWentWrongWithAdPopUp!.gameObject.activeInHierarchy);
        Assert.True(ads.darkLayerThanksForWatchingPopUp!.activeSelf);
        EscapeWithButtons(w, ads.closeSomethingWentWrongWithAdPopUpButton, ads.closeSomethingWentWrongWithAdPopUpButton);
        WaitSequences(w, ads);
        Assert.False(ads.somethingWentWrongWithAdPopUp.gameObject.activeSelf);
        Assert.False(ads.darkLayerThanksForWatchingPopUp.activeSelf);
        Assert.False(ui.viewingAd);
        // The panel's name is passed as the message, so a failure says which panel stayed open.
        Assert.True(ui.LastOpenedPanel() == null, ui.LastOpenedPanel()?.name);
        Assert.NotNull(ads.rewardedAdsInstanceManagement);
    }

    // ---- the left-side offer --------------------------------------------------------------------------

    static void StartLeftSideOffer(StartupWorld w, TestAds ads, RewardType type, int amount)
    {
        // The offer's flag and reward are set before loading, so the panel is built for a running
        // offer with a known reward instead of a drawn one.
        AdsManager.leftSideRewardedAdOfferInCourse = true;
        AdsManager.leftSideRewardedAdOfferInfo = new RewardInfo { rewardType = type, rewardAmount = amount };
        ads.LoadAdsResources(AdType.LeftSide);
        // Waits for the offer's panel, its side button and the thanks pop-up, because the tests go
        // on to use them without further waits.
        Assert.True(w.StepUntil(() => ads.leftSideRewardedAdPanelRectTransform != null && ads.leftSideRewardedAdButtonRectTransform != null
            && ads.thanksForWatchingPopUpInstance != null, 120), "the left-side offer never loaded");
    }

    [Fact]
    public void Ending_the_left_side_offer_closes_only_its_own_panel_and_releases_it()
    {
        var (w, ads, ui) = Cafe(AdType.LeftSide);
        using var _ = w;
        StartLeftSideOffer(w, ads, RewardType.Coins, 100);
        Assert.True(ads.leftSideRewardedAdButtonRectTransform!.gameObject.activeInHierarchy);

        // Another panel is up (the level panel on the way into a level): the offer ends and it stays.
        var other = global::Ui.Image("OtherPanel", ui.transform, default, new(200, 200), Color.white).rectTransform;
        ui.OpenPanel(other, false);
        // Kept in a local because ending the offer releases the manager's references, and the test
        // still has to ask whether the object was destroyed.
        var button = ads.leftSideRewardedAdButtonRectTransform;
        ads.EndLeftSideRewardedAdOffer();
        w.Step(3);
        Assert.Same(other, ui.LastOpenedPanel());
        Assert.Equal(1, ui.CountOpenedPanels());
        Assert.False(AdsManager.leftSideRewardedAdOfferInCourse);
        Assert.Null(ads.leftSideRewardedAdPanelRectTransform);
        Assert.False(SceneObject.Alive(button));
        // Takes the open count back to zero for the second half.
        ui.GenericClosePanel(other);

        // Open over nothing: ending it closes it, and an end with nothing open closes nothing.
        StartLeftSideOffer(w, ads, RewardType.Coins, 100);
        // The other panel goes up first and the offer's panel on top of it, which makes two open
        // panels.
        ui.OpenPanel(other, false);
        ads.OpenLeftSideRewardedAdPanel();
        w.Step();
        Assert.Equal(2, ui.CountOpenedPanels());
        ads.EndLeftSideRewardedAdOffer();
        // The second call finds no offer to end. If it closed the topmost panel anyway, the other
        // panel would go and the count would be 0 instead of 1.
        ads.EndLeftSideRewardedAdOffer();
        w.Step(3);
        Assert.Same(other, ui.LastOpenedPanel());
        Assert.Equal(1, ui.CountOpenedPanels());
    }

    [Fact]
    public void A_minutes_reward_of_the_left_side_offer_shows_its_amount_flies_a_heart_and_ends_the_offer()
    {
        var (w, ads, ui) = Cafe(AdType.LeftSide);
        using var _ = w;
        StartLeftSideOffer(w, ads, RewardType.Minutes, 30);
        ads.OpenLeftSideRewardedAdPanel();
        w.Step(30);
        Assert.True(ui.IsOpened(ads.leftSideRewardedAdPanelRectTransform));
        Assert.True(ads.leftSideRewardPanels[RewardType.Minutes].activeSelf);
        Assert.False(ads.leftSideRewardPanels[RewardType.Coins].activeSelf);
        Assert.Equal("30m", ads.leftSideRewardTexts[RewardType.Minutes].text);
        Assert.Equal("30m", ads.leftSideRewardedAdVideoButton!.myText!.text);
        // A second tap while the video runs starts nothing.
        ads.leftSideRewardedAdVideoButton.myButton!.onClick.Invoke();
        ads.leftSideRewardedAdVideoButton.myButton.onClick.Invoke();
        Assert.Equal(new[] { AdType.LeftSide }, ads.videos);
        Assert.False(ads.leftSideRewardedAdVideoButton.myButton.interactable);

        Watched(w, ui, ads, AdType.LeftSide, RewardType.Minutes, 30);
        // The offer's panel is hidden by its alpha while the thanks pop-up is shown, and is
        // released when the offer ends.
        Assert.Equal(0f, ads.leftSideRewardedAdPanelCanvasGroup!.alpha);
        Assert.True(ads.randomRewardPanels[RewardType.Minutes].activeSelf);
        Assert.Equal("30m", ads.randomRewardTexts[RewardType.Minutes].text);
        EscapeWithButtons(w, ads.pickRewardButton, ads.closeThanksForWathingAdPopUpButton);
        Assert.Equal(1, ui.FlightsInTheAir);
        WaitSequences(w, ads);
        Assert.False(AdsManager.leftSideRewardedAdOfferInCourse);
        Assert.Null(ads.leftSideRewardedAdPanelRectTransform);
        Assert.True(ui.CountOpenedPanels() == 0, ui.LastOpenedPanel()?.name);
        Assert.False(ui.viewingAd);
    }

    /// <summary>
    /// The text follows the reward type: boosters and lives read as a count with "x", coins as the
    /// bare number, minutes with "m".
    /// </summary>
    [Theory]
    [InlineData(RewardType.Doublebee, 1, "x1")]
    [InlineData(RewardType.Multicolor, 2, "x2")]
    [InlineData(RewardType.Bomb, 1, "x1")]
    [InlineData(RewardType.Lifes, 3, "x3")]
    [InlineData(RewardType.Coins, 100, "100")]
    [InlineData(RewardType.Minutes, 30, "30m")]
    public void Random_reward_amounts_read_as_the_offers_show_them(RewardType type, int amount, string text) =>
        Assert.Equal(text, AdsManager.RandomRewardAmountText(type, amount));

    // ---- the visitor's balloon ---------------------------------------------------------------------------

    [Fact]
    public void The_balloon_shows_the_offer_reward_and_its_video_ends_the_offer()
    {
        var (w, ads, ui) = Cafe(AdType.Character);
        using var _ = w;
        LoadAdPanels(w, ads, AdType.Character);
        AdsManager.characterVideoRewardedAdOfferInCourse = true;
        AdsManager.characterVideoRewardedAdOfferInfo = new RewardInfo { rewardType = RewardType.Coins, rewardAmount = 100 };
        var visitor = new SceneObject("Visitor");
        var balloon = RandomRewardPanel.Build(visitor.transform);
        // The test builds the balloon itself, so it also has to hand its object to the manager,
        // which shows and hides it.
        ads.balloonCanvasGroup = balloon.gameObject;
        ads.PrepareCharacterVideoRewardedAdOffer(balloon);
        Assert.True(balloon.gameObject.activeSelf);
        Assert.True(ads.balloonRewardPanels[RewardType.Coins].activeSelf);
        Assert.False(ads.balloonRewardPanels[RewardType.Lifes].activeSelf);
        Assert.Equal("100", ads.balloonRewardTexts[RewardType.Coins].text);
        // A press on the balloon asks for the video directly, with no panel in between.
        balloon.OnPointerPress();
        Assert.Equal(new[] { AdType.Character }, ads.videos);

        ProgressManager.manager!.SetCoinsForTests(ProgressManager.manager!.coins + 100);
        Watched(w, ui, ads, AdType.Character, RewardType.Coins, 100);
        Assert.False(balloon.gameObject.activeSelf);
        EscapeWithButtons(w, ads.pickRewardButton, ads.closeThanksForWathingAdPopUpButton);
        WaitSequences(w, ads);
        Assert.False(AdsManager.characterVideoRewardedAdOfferInCourse);
        Assert.False(ui.viewingAd);
        // A press after the offer has ended must be ignored, so the list still holds the one video
        // from before.
        balloon.OnPointerPress();
        Assert.Single(ads.videos);
    }
}
