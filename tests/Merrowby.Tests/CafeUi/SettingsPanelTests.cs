/*
 * Checks the settings panel and what it controls: names, language, rating, reminders, support
 * mail, the festive row and the other-games button. Tests that need the running game call Cafe,
 * which boots it headlessly, plays through to the cafe and waits for the panel to load; they then
 * tap buttons by name and read the panel, the panel stack and the stored preferences. Outside
 * services are replaced in GameServices after the boot and before the tap that uses them. The name
 * rule and the mail text are checked without a boot.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.CafeUi;

/// <summary>
/// The managers, preferences and services used here are static, so a test that changes one changes
/// it for the whole process. Two booted worlds could not run side by side.
/// </summary>
public class SettingsPanelTests
{
    /// <summary>
    /// These are looked up on each use, so they follow the game booted last. They hold nothing
    /// useful before Cafe returns, and Panel also needs the settings panel to be loaded.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;
    static UISettingsManager Settings => UISettingsManager.manager!;
    static SettingsPanelAccessor Panel => Settings.rectTransform!.GetComponent<SettingsPanelAccessor>()!;

    static StartupWorld Cafe(string? forcedLanguage = null)
    {
        // With a forced language the game is started directly, because the language travels in the
        // boot options as it would from the command line. The new world is returned undisposed, so
        // the caller has to dispose it.
        var w = new StartupWorld();
        if (forcedLanguage == null) w.Boot();
        else
        {
            Desktop.ScriptedWindow.LiveEventsOff(w.DataDir);
            GameBoot.Start(w.Engine, new GameBootOptions { Headless = true, Language = forcedLanguage, Stories = false });
        }
        // The waits follow the game's own order: Play works once the title is playable, the cafe
        // sequence runs after it, and the panel may load later still. Each wait has its own
        // message, so a failed boot tells where it stopped.
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended");
        Assert.True(w.StepUntil(() => Settings.rectTransform != null, 120), "the settings panel never loaded");
        return w;
    }

    static void OpenSettings(StartupWorld w)
    {
        // Goes through the gear as a player would, and fails here if the panel did not open,
        // before a later assertion could give a misleading reason.
        w.Tap(Ui.settingsStatus!.GetComponent<Button>()!);
        Assert.True(Ui.settingsPanelOpened && Settings.IsPanelShown, "the gear did not open the settings");
    }

    static void Escape(StartupWorld w)
    {
        // The key is down for one frame and up for the next. Leaving it down would carry the press
        // into later steps, and a second Escape could not be seen as a new press.
        w.Engine.Input.SetKey(KeyCode.Escape, true);
        w.Step();
        w.Engine.Input.SetKey(KeyCode.Escape, false);
        w.Step();
    }

    /// <summary>
    /// Sets the text directly without any key events. The name is judged when the OK button is
    /// tapped.
    /// </summary>
    static void Type(InputField field, string text) => field.text = text;

    // ---- names ---------------------------------------------------------------------------------

    public static TheoryData<string, bool> Names => new()
    {
        { "Ziza  ", true },
        { " Ziza", false },
        { "", false },
        { "   ", false },
        { "Zi-za", false },
        { "Zi_za", true },
        { "_Ziza", true },
        { "\u0301Ziza", true },
        { "Ana\u00A0María", true },
        { "Ana\tMaría", true },
        { "Ziza\u00A0", true },
        { "\u00A0Ziza", false },
        { "Zi.za", false },
        { "Ziza!", false },
        { "<b>Ziza</b>", false },
        { "Ana María", true },
        { "Ana Mari\u0301a", true },
        { "R2 D2", true },
        { new string('a', 20), true },
        { new string('a', 20) + "  ", true },
        { new string('a', 21), false },
    };

    /// <summary>
    /// Trailing white space is dropped before the length is measured: 20 letters and two spaces
    /// pass, 21 letters do not. White space in front is refused, no-break space included, though
    /// both a tab and a no-break space may stand inside. Letters with accents, combining marks,
    /// digits and underscores pass; hyphens, dots, exclamation marks and angle brackets do not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_rule(string name, bool valid) => Assert.Equal(valid, UISettingsManager.IsValidName(name));

    /// <summary>
    /// A leading space is not repaired: " Mia" gives the default "Ziza" and not "Mia". The last row
    /// is 21 letters, one over the limit. Markup is refused as well, so a stored name cannot colour
    /// the game's texts.
    /// </summary>
    [Theory]
    // stored name => the name the game uses
    [InlineData("Ziza  ", "Ziza")]
    [InlineData("Ana María", "Ana María")]
    [InlineData(" Mia", "Ziza")]
    [InlineData("<color=red>Mia</color>", "Ziza")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaa", "Ziza")]
    public void A_stored_name_reads_trimmed_and_one_that_breaks_the_rule_reads_as_the_default(string stored, string used)
    {
        GameStatics.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-names-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The folder is switched before the preferences are loaded, so they are read from the new
        // empty directory and the test does not touch the user's own.
        DataFolder.Use(dir);
        Prefs.Use(PreferenceStore.Load());
        var o = new SceneObject("Settings");
        try
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
            Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, stored);
            var s = o.AddComponent<SettingsManager>();
            s.Init();
            Assert.Equal(used, s.userName);
        }
        finally
        {
            // The object goes before the statics are reset and the directory is deleted. A
            // directory that is still in use is left behind, as failing to clean up should not
            // fail the test.
            SceneObject.DestroyImmediate(o);
            GameStatics.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_name_card_refuses_punches_and_stays_then_keeps_the_trimmed_name_and_leaves_the_stack_empty()
    {
        using var w = Cafe();
        OpenSettings(w);
        w.Tap(w.FindButton("ProfileButton"));
        var card = Panel.nameCard!;
        Assert.True(card.gameObject.activeInHierarchy);
        // The stack runs from bottom to top: the settings stay open and darkened, with the card
        // above them.
        Assert.Equal(new[] { Settings.rectTransform!, card }, Ui.PanelStack);
        Assert.True(Ui.IsPanelDarkened(Settings.rectTransform));

        // Breaks the rule twice, with a space in front and a hyphen inside. The card must stay
        // open with its notice, and the name in use must not change.
        Type(Panel.userNameField!, " Zi-za");
        w.Tap(w.FindButton("UserNameOkButton"));
        Assert.True(Panel.notValidName!.activeInHierarchy, "a refused name showed no notice");
        Assert.True(card.gameObject.activeInHierarchy, "a refused name closed the card");
        Assert.Equal("Ziza", SettingsManager.manager!.userName);

        int changed = 0;
        // Subscribed after the refused attempt, so the count of one belongs to the accepted name.
        Settings.OnUserNameChanged += () => changed++;
        // The two spaces at the end are accepted but must not be kept: the manager and the stored
        // preference both have to hold the trimmed name.
        Type(Panel.userNameField!, "Ana María  ");
        w.Step(40);
        w.Tap(w.FindButton("UserNameOkButton"));
        Assert.False(card.gameObject.activeInHierarchy);
        Assert.Equal(1, changed);
        Assert.Equal("Ana María", SettingsManager.manager.userName);
        Assert.Equal("Ana María", Prefs.GetString(ConstantStrings.PlayerPrefs_UserName));
        Assert.Equal(new[] { Settings.rectTransform! }, Ui.PanelStack);
        Assert.False(Ui.IsPanelDarkened(Settings.rectTransform));

        // Opened and closed by its own ×, then the settings by Escape: nothing is left behind.
        w.Step(40);
        // Leaves the card without pressing OK this time. The Escape that follows must then close
        // the settings themselves, which shows that the card has left the stack.
        w.Tap(w.FindButton("ProfileButton"));
        w.Tap(w.FindButton("NameCloseButton"));
        Escape(w);
        Assert.Empty(Ui.PanelStack);
        Assert.False(Ui.settingsPanelOpened);
        Assert.False(Ui.metagameUIBlocked, "the cafe stayed busy after the settings closed");
    }

    [Fact]
    public void A_story_asking_for_the_pet_name_shows_the_pet_card_over_the_greyed_settings_with_no_way_out_but_OK()
    {
        using var w = Cafe();
        ProgressManager.manager!.isPiggyInShop = true;
        int named = 0;
        Settings.OnGuineaPigNameChanged += () => named++;
        // The story's name step asks through this call and waits for the event.
        Assert.True(Settings.OpenNameInput(false, true));
        w.Step(2);
        var card = Panel.nameCard!;
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Equal(UISettingsManager.NameAsked.Pet, Settings.NameCardShows);
        Assert.False(Panel.userNameRow!.activeSelf);
        Assert.True(Ui.IsPanelDarkened(Settings.rectTransform));
        // Both close buttons are hidden, the card's and the settings' own, since either would let
        // the player leave while the story is still waiting for a name.
        Assert.False(Panel.nameCloseButton!.gameObject.activeSelf);
        Assert.False(Panel.closeButton!.gameObject.activeSelf);

        // Two ways out are tried, the key and a direct call to close the settings. Both must be
        // refused while the story waits, otherwise its event would never come.
        Escape(w);
        Settings.CloseSettingsPanel(true);
        Assert.True(card.gameObject.activeInHierarchy, "the story's name card could be left");
        Assert.True(Ui.settingsPanelOpened);

        // The name shown is always accepted.
        Assert.Equal("Coco", Panel.petNameField!.text);
        // The proposed name is accepted without editing. The event must fire even so, because the
        // story continues on hearing it.
        w.Tap(w.FindButton("PetNameOkButton"));
        Assert.Equal(1, named);
        // The test does the story's part and closes the card after the event. The settings were
        // opened only to carry the card, so they must go with it and leave the stack empty.
        Settings.CloseNameInput();
        w.Step();
        Assert.Empty(Ui.PanelStack);
        Assert.False(Ui.settingsPanelOpened);
        Assert.True(Panel.closeButton!.gameObject.activeSelf, "the settings' × stayed hidden after the story");
    }

    // ---- language --------------------------------------------------------------------------------

    [Theory]
    [InlineData("French", "English")]
    [InlineData("English", "Spanish")]
    [InlineData("Klingon", "English")]
    public void Each_click_moves_to_the_next_language_and_an_unknown_one_to_the_first(string current, string next)
    {
        // The list is replaced by three languages in a known order. French is last and wraps round
        // to English; Klingon is not in the list and also leads to the first entry. The result
        // must be stored as well as set.
        using var w = Cafe();
        var s = SettingsManager.manager!;
        s.languages = new List<string> { "English", "Spanish", "French" };
        s.language = current;
        Settings.ChangeLanguage();
        Assert.Equal(next, s.language);
        Assert.Equal(next, Prefs.GetString(ConstantStrings.PlayerPrefs_Language));
    }

    [Fact]
    public void A_language_chosen_in_the_panel_wins_over_the_command_line_and_every_live_text_changes_in_the_same_frame()
    {
        using var w = Cafe(forcedLanguage: "en");
        var heard = new List<string>();
        // Held in a local so that the finally block removes the same delegate from the static
        // event.
        Action<string> listen = heard.Add;
        EventsManager.OnActiveLanguageUpdated += listen;
        try
        {
            ProgressManager.manager!.currentLevel = 7;
            // A notebook card under the settings, written from the model.
            var list = UIPanelManager.manager!.uiTasksManager!;
            var task = AssetLoader.LoadTask(new TaskID(1, 3))!;
            // Puts a real task in the pending list, so the notebook has a card whose zone label
            // can be watched through the language change.
            ProgressManager.manager.uiPendingTasksByType[TaskType.Furniture].Add(task);
            list.OpenTaskList(true);
            w.Step(30);
            // The notebook may hold rows that are not task cards; a card is recognised by its
            // "Zone" child.
            var card = list.taskListRows.FirstOrDefault(r => r.transform.Find("Zone") != null);
            Assert.True(card != null, $"no card among {list.taskListRows.Count} rows");
            var zone = card!.transform.Find("Zone")!.gameObject.GetComponent<TextLabel>()!;
            Assert.StartsWith("Zone ", zone.text);
            // Opened by a call and not through the gear, because the notebook is still open and
            // its text must stay live underneath.
            Ui.OpenSettingsPanel(true);
            w.Step();
            var title = Settings.rectTransform!.transform.Find("Header")!.Find("Title")!.gameObject.GetComponent<TextLabel>()!;
            var play = UIPanelManager.manager!.uiManager!.levelTextOnPlayButton!;
            Assert.Equal("Settings", title.text);

            Settings.ChangeLanguage();
            // No frame has passed.
            Assert.StartsWith(Localization.Translate("Metagame/Zone") + " ", zone.text);
            // Guards the line above: if the translation were still the English word, a label that
            // never changed would pass too.
            Assert.NotEqual("Zone", Localization.Translate("Metagame/Zone"));
            Assert.Equal("Ajustes", title.text);
            Assert.Equal("Nivel 7", play.text);
            // The player sees the language's own name, "Español", while the flag, the stored
            // preference and the event use its English name, "Spanish".
            Assert.Equal("Español", Panel.languageName!.text);
            Assert.Equal("Flags/Spanish", Panel.languageFlag!.spriteName);
            Assert.Equal("Spanish", Prefs.GetString(ConstantStrings.PlayerPrefs_Language));
            Assert.Equal(new[] { "Spanish" }, heard);

            // The notebook never stays under the settings in play; the button is tapped without it.
            list.CloseTaskList(false);
            w.Step(40);
            // The second change goes through the real button. After Spanish the choice comes round
            // to English again, and Play returns to "Level 7".
            w.Tap(w.FindButton("LanguageButton"));
            Assert.Equal("Level 7", play.text);
            Assert.Equal("Flags/English", Panel.languageFlag.spriteName);
        }
        finally { EventsManager.OnActiveLanguageUpdated -= listen; }
    }

    // ---- rating ---------------------------------------------------------------------------------

    public static TheoryData<string, int, ScriptedStoreReview.Answer, ScriptedStoreReview.Answer, float, int, int, bool> Ratings => new()
    {
        // case, "Rated" before, review information, review flow, seconds waited => "Rated" after, launches, store page opened
        { "a finished review", 0, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Completed, 1, 1, 1, false },
        { "the flow errs", 0, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Error, 1, 0, 1, false },
        { "the flow is left", 0, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.NotCompleted, 1, 0, 1, false },
        { "the information errs", 0, ScriptedStoreReview.Answer.Error, ScriptedStoreReview.Answer.Completed, 1, 0, 0, false },
        { "no information in 5 s", 0, ScriptedStoreReview.Answer.Never, ScriptedStoreReview.Answer.Completed, StoreReviewStep.ReviewInfoWaitSeconds + 0.5f, 0, 0, false },
        { "already rated", 1, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Completed, 1, 1, 0, true },
    };

    /// <summary>
    /// A rating first asks for review information and launches the flow only if that completes;
    /// Rated becomes 1 only if the flow completes too. An error or silence at the first stage gives
    /// no launch. An error or an unfinished flow gives one launch and leaves Rated at 0. A player
    /// who has already rated is sent to the store page with no launch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ratings))]
    public void Rating_asks_for_one_review_at_a_time_and_writes_Rated_only_after_a_finished_one(string name, int ratedBefore,
        ScriptedStoreReview.Answer info, ScriptedStoreReview.Answer flow, float seconds, int ratedAfter, int launches, bool storePage)
    {
        // The name labels the case in the test results and takes no part in the test.
        _ = name;
        using var w = Cafe();
        var review = new ScriptedStoreReview { RequestAnswer = info, LaunchAnswer = flow };
        var urls = new ScriptedUrlOpener();
        // Replaced after the boot and before the tap, so the scripted services are the ones the
        // rating reaches.
        GameServices.Review = review;
        GameServices.Urls = urls;
        ServiceSettings.Current.StorePageAddress = "https://store.example/app/";
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Rated, ratedBefore);
        OpenSettings(w);
        w.Tap(w.FindButton("RateButton"));
        // Three more requests follow the tap. They must not start further reviews, so the expected
        // launches stay at one or none.
        for (int i = 0; i < 3; i++) Settings.Rate();
        // Seconds become frames at 60 a second, with two frames to spare: 1 second gives 62. The
        // silent case waits half a second beyond the limit, so its routine must have given up by
        // itself.
        w.Step((int)(seconds * 60) + 2);
        Assert.False(Settings.IsRating, "a rating routine outlived its wait");
        Assert.Equal(ratedAfter, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0));
        Assert.Equal(launches, review.Launches);
        // Checks that the page was opened and not how often, since the repeated requests may open
        // it again for a player who has already rated.
        Assert.Equal(storePage, urls.Opened.Contains("https://store.example/app/" + NotificationManager.ApplicationIdentifier));
        // An unrated player allows up to 1 + 1 = 2 requests across the four attempts, and a rated
        // one at most 1.
        Assert.True(review.Requests <= 1 + (ratedBefore == 0 ? 1 : 0), $"{review.Requests} review requests");
    }

    // ---- notifications, mail -----------------------------------------------------------------------

    sealed class OrderedReminders : INotificationService
    {
        /// <summary>
        /// One list for all calls, so a test can check their order as well as their presence.
        /// </summary>
        public readonly List<string> Calls = new();
        public NotificationChannel? GetChannel(string id) => null;
        public void RegisterChannel(NotificationChannel channel) { }
        public void Schedule(LocalNotification notification, string channelId) => Calls.Add("schedule");
        /// <summary>
        /// Records the stored choice at the moment of the call, which is how the test proves the
        /// order: "1" means reminders were cancelled before the new choice was written. A -1 would
        /// mean that nothing was stored.
        /// </summary>
        public void CancelAllScheduled() => Calls.Add("cancel while stored " + Prefs.GetInt(ConstantStrings.PlayerPrefs_Notifications, -1));
        public void CancelAllDisplayed() => Calls.Add("cancel shown");
        public string? LaunchData => null;
    }

    [Fact]
    public void Notifications_off_cancels_the_scheduled_reminders_before_the_choice_is_stored_and_on_schedules_nothing_yet()
    {
        using var w = Cafe();
        var reminders = new OrderedReminders();
        GameServices.Notifications = reminders;
        // Starts from a stored 1, so the first tap switches reminders off.
        SettingsManager.manager!.SetNotifications(true);
        OpenSettings(w);
        w.Tap(w.FindButton("NotificationsButton"));
        // The whole list is compared, so scheduling a reminder or clearing the displayed ones at
        // this point would fail the test as well.
        Assert.Equal(new[] { "cancel while stored 1" }, reminders.Calls);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Notifications, -1));
        Assert.Equal(SettingsArt.PillOff, Panel.notificationsPill!.spriteName);

        // Emptied so that the next check sees only what switching on does. That stores 1 and makes
        // no call to the reminder service.
        reminders.Calls.Clear();
        w.Step(40);
        w.Tap(w.FindButton("NotificationsButton"));
        Assert.Empty(reminders.Calls);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Notifications, -1));
    }

    [Fact]
    public void The_support_mail_goes_to_the_fixed_address_with_the_install_id_and_everything_percent_encoded()
    {
        string body = SupportMail.SettingsBody("0123abcd", "Liñux & Co", "6.1 ñ&", "Desktop", "Model=ñ");
        // Values hold characters that would break a link if left as they are: an unescaped & would
        // end the body early. Each ñ becomes its two UTF-8 bytes, %C3%B1, spaces become %20 and
        // not +, and a line ends with %0A alone.
        Assert.Equal(
            "mailto:help@merrowby.example?subject=%5BMerrowby%5D%20Support%20Required&body=" +
            "UID%3A%200123abcd%0AOS%3A%20Li%C3%B1ux%20%26%20Co%0AOS%20VERSION%3A%206.1%20%C3%B1%26%0A" +
            "DEVICE%20TYPE%3A%20Desktop%0ADEVICE%20MODEL%3A%20Model%3D%C3%B1%0A" +
            "---%20PLEASE%20DO%20NOT%20REMOVE%20THE%20AUTO%20GENERATED%20TEXT%20ABOVE%20---%0A",
            SupportMail.Mailto(UISettingsManager.SupportAddress, body));
    }

    [Fact]
    public void Help_and_support_opens_the_mail_to_the_fixed_address_whatever_the_settings_file_says()
    {
        using var w = Cafe();
        var urls = new ScriptedUrlOpener();
        GameServices.Urls = urls;
        // Points the settings at another recipient, so the fixed address found below cannot have
        // come from there.
        ServiceSettings.Current.SupportRecipient = "someone@elsewhere.example";
        OpenSettings(w);
        w.Tap(w.FindButton("SupportButton"));
        // Decodes the opened link into its parts, so the check does not depend on how it was
        // encoded. Assert.Single also fails if the tap opened no link or more than one.
        LocalUrlOpener.ReadMailto(Assert.Single(urls.Opened), out var to, out var subject, out var body);
        Assert.Equal((UISettingsManager.SupportAddress, SupportMail.Subject), (to, subject));
        Assert.StartsWith("UID: " + Merrowby.Platform.Device.DeviceInfo.UniqueId + "\n", body);
    }

    // ---- the festive row, more games, the account ---------------------------------------------------------

    [Theory]
    // can be placed, purchased, activated => the row
    [InlineData(0, 0, 0, UISettingsManager.FestiveRow.Locked)]
    [InlineData(1, 0, 1, UISettingsManager.FestiveRow.Locked)]
    [InlineData(0, 1, 1, UISettingsManager.FestiveRow.Locked)]
    [InlineData(1, 1, 0, UISettingsManager.FestiveRow.Off)]
    [InlineData(1, 1, 1, UISettingsManager.FestiveRow.On)]
    public void The_festive_row_is_locked_unless_both_stored_values_are_1_and_its_switch_closes_the_settings(int placed, int bought, int on, UISettingsManager.FestiveRow row)
    {
        using var w = Cafe();
        var festive = OfferLiveOp.Festive();
        Assert.NotNull(festive);
        // Written before the settings open, so the row is drawn from these values. The offer
        // supplies the preference keys. Being activated counts for nothing while either of the
        // other two is 0.
        Prefs.SetInt(festive!.liveOpInfo.playerPrefDecorationCanBePlaced, placed);
        Prefs.SetInt(festive.liveOpInfo.playerPrefPurchased, bought);
        Prefs.SetInt(festive.liveOpInfo.playerPrefDecorationActivated, on);
        OpenSettings(w);
        Assert.Equal(row, UISettingsManager.FestiveState());
        Assert.True(Panel.festiveRow!.activeSelf);
        Assert.Equal(row == UISettingsManager.FestiveRow.Locked, Panel.festiveLock!.gameObject.activeSelf);
        Assert.Equal(row != UISettingsManager.FestiveRow.Locked, Panel.festivePill!.gameObject.activeSelf);
        // A locked row has no switch to try, so these cases end here.
        if (row == UISettingsManager.FestiveRow.Locked) return;

        w.Tap(w.FindButton("FestiveButton"));
        Assert.False(Ui.settingsPanelOpened);
        Assert.Empty(Ui.PanelStack);
        // The tap flips the stored value, 0 to 1 and 1 to 0. The default of -1 keeps a missing
        // value from passing as either.
        Assert.Equal(on == 0 ? 1 : 0, Prefs.GetInt(festive.liveOpInfo.playerPrefDecorationActivated, -1));
    }

    [Fact]
    public void Without_the_festive_offer_its_row_is_hidden_and_a_refresh_with_no_panel_loaded_does_nothing()
    {
        using var w = Cafe();
        // Taking the offer out of the list differs from locking it: the state is Hidden and the
        // whole row is inactive.
        LiveOpsLocator.liveOps.RemoveAll(o => o.GetLiveOpName() == ConstantStrings.OldChristmasOfferLiveOpName);
        OpenSettings(w);
        Assert.Equal(UISettingsManager.FestiveRow.Hidden, UISettingsManager.FestiveState());
        Assert.False(Panel.festiveRow!.activeSelf);

        // A null rectTransform is how the manager looks before its panel has loaded. Both calls
        // must simply return, so an exception is the failure here. The reference is put back
        // afterwards, so the world is disposed with its panel in place.
        var panel = Settings.rectTransform;
        Settings.rectTransform = null;
        Settings.UpdatePanelWithSettingsValues();
        Settings.SocialLogin(null!);
        Settings.rectTransform = panel;
    }

    [Fact]
    public void More_games_loses_its_new_dot_for_good_closes_the_settings_and_opens_the_other_games_event()
    {
        using var w = Cafe();
        OpenSettings(w);
        Assert.True(Panel.moreGamesNewDot!.activeSelf);
        w.Tap(w.FindButton("MoreGamesButton"));
        Assert.False(Ui.settingsPanelOpened);
        // The seen mark is stored, so the dot's absence can outlast this opening of the panel.
        Assert.Equal(1, Prefs.GetInt(UISettingsManager.MoreGamesSeenKey, 0));
        w.Step(40);
        // The other game's reward event opened its card in the settings' place.
        Assert.Single(Ui.PanelStack);
        // One panel is open, and it must be another than the settings, which shows that the
        // event's card took their place and was not laid over them.
        Assert.NotEqual(Settings.rectTransform, Ui.PanelStack[0]);
        Escape(w);
        w.Step(40);
        Assert.Empty(Ui.PanelStack);
        OpenSettings(w);
        // Opened a second time, the panel must keep the dot hidden.
        Assert.False(Panel.moreGamesNewDot.activeSelf);
        // The array has a single entry, so this amounts to equality: the letter v followed by the
        // application's version.
        Assert.Contains(Panel.versionText!.text, new[] { "v" + Merrowby.Platform.Device.DeviceInfo.ApplicationVersion });
    }
}
