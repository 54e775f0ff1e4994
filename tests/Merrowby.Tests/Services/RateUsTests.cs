using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Services;

public class RateUsTests
{
    const string Support = "support@merrowby.test";

    // The shared canvas, a progress that saves for real, the cafe's controller and the twins.
    sealed class RateUsWorld : IDisposable
    {
        public readonly StartupWorld World;
        public readonly UIPanelManager Ui;
        public readonly ProgressManager Pm;
        public readonly InitGame Cafe;
        public readonly ScriptedStoreReview Review = new();
        public readonly ScriptedUrlOpener Urls = new();
        /// <summary>
        /// Filled from the hub, so it shows how many times coins were paid out and under which
        /// source, which the balance alone would not tell.
        /// </summary>
        public readonly List<(int gained, string source)> Earned = new();
        public Routine? Flow;

        /// <summary>
        /// Without a folder the world uses one of its own and does not keep it. With one, the
        /// folder survives Dispose, so a second world can continue from the same save.
        /// </summary>
        public RateUsWorld(string? dataDir = null)
        {
            World = new StartupWorld(dataDir: dataDir, keepDataDir: dataDir != null) { PassDialogs = false };
            World.Engine.MakeCurrent();
            Ui = SharedCanvasBuilder.Build();
            var o = new SceneObject("Managers");
            o.AddComponent<BankManager>();
            o.AddComponent<AdsManager>();
            o.AddComponent<FirebaseManager>();
            o.AddComponent<LifesCounter>();
            Pm = o.AddComponent<ProgressManager>();
            // The save is read before the progress manager loads, so a second world on the same
            // folder starts with the coins of the first.
            SaveProgress.Load();
            Pm.Load();
            Pm.Init(false);
            Pm.InInitialScreen = false;
            Cafe = new SceneObject("CafeWorld").AddComponent<InitGame>();
            // The controller is disabled and Start runs its two routines by hand, so a test
            // decides when the flow begins.
            Cafe.enabled = false;
            Cafe.uiManager = Ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
            GameServices.Review = Review;
            GameServices.Urls = Urls;
            ServiceSettings.Current.SupportRecipient = Support;
            EventsManager.OnVirtualCurrencyEarned += OnEarned;
            World.Step();
        }

        void OnEarned(int total, int gained, string source) => Earned.Add((gained, source));

        public RateUsPanelAccessor Start()
        {
            // The review information is requested before the question appears, as the store step
            // later needs the answer. Tests that script that answer must therefore do so before
            // calling Start.
            Cafe.StartRoutine(Cafe.PreparePlayReviewInfo());
            Flow = Cafe.StartRoutine(Cafe.ShowRateApp());
            Assert.True(World.StepUntil(() => Cafe.rateUsLikeMerrowby?.gameObject.activeInHierarchy == true, 120), "the question never showed");
            return Cafe.rateUsAccessor!;
        }

        public bool Showing(RectTransform? panel) => panel != null && panel.gameObject.activeInHierarchy;
        /// <summary>
        /// Needs both the flag and a finished routine. Before Start, Flow is null and the
        /// comparison gives false, so a flow that never began does not count as ended.
        /// </summary>
        public bool Ended => Cafe.rateUsFlowEnded && Flow?.IsRunning == false;

        /// <summary>
        /// Held for one frame and released in the next, so each call is one fresh key press and
        /// takes two frames.
        /// </summary>
        public void Escape()
        {
            World.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, true);
            World.Step();
            World.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, false);
            World.Step();
        }

        public void Dispose()
        {
            // The event is static: a handler left on it would keep this world alive and add later
            // payments to its list.
            EventsManager.OnVirtualCurrencyEarned -= OnEarned;
            World.Dispose();
        }
    }

    /// <summary>
    /// Each row presses three times and changes which press comes first, since the first one should
    /// pay and the rest find nothing left to do.
    /// </summary>
    public static TheoryData<string> GiftPresses => new() { "accept,close,escape", "escape,accept,close", "close,close,escape" };

    [Theory, MemberData(nameof(GiftPresses))]
    public void The_gift_is_paid_once_whatever_fires_in_one_frame(string presses)
    {
        using var w = new RateUsWorld();
        int before = w.Pm.coins;
        var h = w.Start();
        w.World.Tap(h.playerLikesMerrowbyButton!);
        Assert.True(w.Showing(w.Cafe.rateUsAcceptGift));
        // No frame is stepped between the presses, and the click handlers are invoked directly, so
        // all three run in one frame and hiding the buttons alone would not stop the later ones.
        foreach (var p in presses.Split(','))
        {
            if (p == "accept") h.acceptGiftButton!.onClick.Invoke();
            else if (p == "close") h.closeGiftButton!.onClick.Invoke();
            else w.Ui.ProcessBackButton();
        }
        Assert.False(h.acceptGiftButton!.gameObject.activeSelf || h.closeGiftButton!.gameObject.activeSelf);
        // One payment of 200 for three presses; a handler without a guard would give up to 600.
        Assert.Equal(before + 200, w.Pm.coins);
        Assert.Equal(new[] { (200, InitGame.RateUsGiftSource) }, w.Earned);
        // Coins and the gift mark must be in the same save already, before any further frame, so a
        // kill cannot leave one without the other.
        var saved = JObject.Parse(File.ReadAllText(Path.Combine(w.World.DataDir, SaveProgress.filePath)));
        Assert.Equal((before + 200, 1), ((int)saved["coins"]!, (int)saved["receivedGiftForLikingMerrowby"]!));
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 0));
        // 200 coins: the invitation a second after the coins start flying.
        w.World.Step(55);
        Assert.False(w.Showing(w.Cafe.rateUsSpreadLove));
        Assert.True(w.World.StepUntil(() => w.Showing(w.Cafe.rateUsSpreadLove), 30));
        Assert.False(w.Showing(w.Cafe.rateUsAcceptGift));
        w.Escape();
        Assert.Equal(before + 200, w.Pm.coins);
    }

    [Fact]
    public void A_kill_after_the_gifts_save_neither_loses_it_nor_pays_it_again()
    {
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-rateus-" + Guid.NewGuid().ToString("N"));
        int paid;
        try
        {
            using (var w = new RateUsWorld(dir))
            {
                var h = w.Start();
                w.World.Tap(h.playerLikesMerrowbyButton!);
                h.acceptGiftButton!.onClick.Invoke();
                paid = w.Pm.coins;
                // The kill comes before the preference reached the disk.
                Prefs.DeleteKey(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby);
                // Now only the save file knows about the gift, which is the state the second world
                // starts from.
                Prefs.Save();
            }
            using (var w = new RateUsWorld(dir))
            {
                Assert.Equal(paid, w.Pm.coins);
                // The preference is gone, so this can be true only because of the mark in the
                // save.
                Assert.True(InitGame.RateUsGiftPaid);
                var h = w.Start();
                w.World.Tap(h.playerLikesMerrowbyButton!);
                // Liking the game again goes straight to the invitation: the balance stays as it
                // was and no earning is raised.
                Assert.False(w.Showing(w.Cafe.rateUsAcceptGift));
                Assert.True(w.Showing(w.Cafe.rateUsSpreadLove));
                Assert.Equal(paid, w.Pm.coins);
                Assert.Empty(w.Earned);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public static TheoryData<string, bool, ScriptedStoreReview.Answer, ScriptedStoreReview.Answer, float, int> Branches => new()
    {
        // case, rated before, review information, review flow -> seconds the step may take at most, "Rated" after
        { "review completed", false, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Completed, 0.5f, 1 },
        { "review not completed", false, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.NotCompleted, 0.5f, 0 },
        { "no review information", false, ScriptedStoreReview.Answer.Error, ScriptedStoreReview.Answer.Completed, 0.5f, 0 },
        { "review flow error", false, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Error, 0.5f, 0 },
        { "review information never comes", false, ScriptedStoreReview.Answer.Never, ScriptedStoreReview.Answer.Completed, StoreReviewStep.ReviewInfoWaitSeconds + 0.5f, 0 },
        { "review flow never returns", false, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Never, StoreReviewStep.ReviewFlowWaitSeconds + 0.5f, 0 },
        { "already rated", true, ScriptedStoreReview.Answer.Completed, ScriptedStoreReview.Answer.Completed, 0.5f, 1 },
    };

    [Theory, MemberData(nameof(Branches))]
    public void Every_store_branch_ends_the_flow(string why, bool rated, ScriptedStoreReview.Answer info, ScriptedStoreReview.Answer flow, float within, int ratedAfter)
    {
        using var w = new RateUsWorld();
        // With the gift already taken, the tap on the like button leads directly to the
        // invitation.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 1);
        if (rated) Prefs.SetInt(ConstantStrings.PlayerPrefs_Rated, 1);
        ServiceSettings.Current.StorePageAddress = "https://store.example/app/";
        // Both answers are set before Start, which already sends the request for review
        // information.
        w.Review.RequestAnswer = info;
        w.Review.LaunchAnswer = flow;
        var h = w.Start();
        w.World.Tap(h.playerLikesMerrowbyButton!);
        w.World.Tap(h.spreadLoveButton!);
        // Only for the rows that wait for a limit. Their time is the limit plus half a second, so
        // stopping one second earlier is half a second before the limit, and the flow must still
        // be running then.
        if (within > 2) Assert.False(w.World.StepUntil(() => w.Ended, (int)((within - 1f) * 60)), why + ": ended before its limit");
        Assert.True(w.World.StepUntil(() => w.Ended, (int)(within * 60) + 10), why + ": the flow never ended");
        Assert.Equal(ratedAfter, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0));
        // A player who has already rated is sent to the store page, the configured address
        // followed by the application identifier; the other rows open nothing.
        Assert.Equal(rated ? new[] { "https://store.example/app/" + NotificationManager.ApplicationIdentifier } : Array.Empty<string>(), w.Urls.Opened);
        // The review is launched once if the information arrived, whatever the launch then
        // answers, and not at all without it or when already rated.
        Assert.Equal(rated ? 0 : info == ScriptedStoreReview.Answer.Completed ? 1 : 0, w.Review.Launches);
        Assert.Equal(0, w.Ui.CountOpenedPanels());
        // A flow answered after its limit changes nothing.
        w.Review.PendingLaunch?.Invoke(true, null);
        w.World.Step();
        Assert.Equal(ratedAfter, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0));
    }

    [Fact]
    public void Escape_on_the_invitation_leads_to_the_stars_which_light_up_to_the_tapped_one()
    {
        using var w = new RateUsWorld();
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 1);
        var h = w.Start();
        w.World.Tap(h.playerLikesMerrowbyButton!);
        w.Escape();
        Assert.True(w.Showing(w.Cafe.rateUsInternally));
        Assert.False(w.Cafe.rateUsFlowEnded);
        // The OK button stays hidden until a star is chosen, so an empty rating cannot be sent.
        Assert.False(h.starsOkButton!.activeSelf);

        // Draws the row of stars as text, an asterisk for each one in the active colour, so a
        // failure shows the whole row.
        string Lit() => string.Concat(w.Cafe.stars.Select(s => s.color == w.Cafe.activeStar ? '*' : '.'));
        w.World.Tap(h.markNStarsButtons[4]);
        Assert.Equal("*****", Lit());
        Assert.True(h.starsOkButton.activeSelf);
        // Index 1 is the second star. Going down from five to two must also switch the upper three
        // off.
        w.World.Tap(h.markNStarsButtons[1]);
        Assert.Equal("**...", Lit());
        w.World.Tap(h.giveRateStarsButton!);
        Assert.True(w.World.StepUntil(() => w.Ended, 5));
        // Stars given inside the game do not count as a store rating, so the mark stays unset.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0));
        // The panels go a second later.
        Assert.True(w.World.StepUntil(() => w.Cafe.rateUsAccessor == null, 70));
    }

    [Fact]
    public void Not_liking_opens_the_mail_with_the_install_id_and_the_pop_up_ends_the_flow()
    {
        using var w = new RateUsWorld();
        var h = w.Start();
        w.World.Tap(h.playerDoesntLikeMerrowbyButton!);
        Assert.True(w.Showing(w.Cafe.sendEmailPopUp));
        Assert.True(w.Cafe.eMailThankYou!.activeSelf);
        var url = Assert.Single(w.Urls.Opened);
        // Takes the address apart again, so recipient, subject and body are compared decoded; the
        // exact encoding has its own test below.
        LocalUrlOpener.ReadMailto(url, out var to, out var subject, out var body);
        Assert.Equal((Support, SupportMail.Subject), (to, subject));
        Assert.Equal(SupportMail.RateUsBody(Merrowby.Platform.Device.DeviceInfo.UniqueId), body);
        w.World.Tap(w.Cafe.sendEmailAccessor!.okButton!);
        Assert.True(w.World.StepUntil(() => w.Ended, 5));
    }

    [Fact]
    public void The_mailto_text_is_exact_and_only_a_plain_recipient_gets_one()
    {
        Assert.Equal(
            "mailto:support@merrowby.test?subject=%5BMerrowby%5D%20Support%20Required&body=My%20ID%3A%200123abcd%0A---%20PLEASE%20DO%20NOT%20REMOVE%20THE%20AUTO%20GENERATED%20TEXT%20ABOVE%20---%0A",
            SupportMail.Mailto(Support, SupportMail.RateUsBody("0123abcd")));
        // A question mark, ampersand or percent sign could add fields to the mailto address, and a
        // space or line end could break it. Missing text on either side of the at sign is refused
        // too, and refusal means null.
        foreach (var bad in new[] { "", "support", "a@b.test?cc=x@y.test", "a@b.test&bcc=x", "a%40b.test", "a b@c.test", "a@b.test\n", "@b.test", "a@" })
            Assert.Null(SupportMail.Mailto(bad, "x"));
    }

    [Fact]
    public void The_local_opener_refuses_other_schemes_and_keeps_a_mail_no_program_took()
    {
        using var w = new StartupWorld();
        w.Engine.MakeCurrent();
        var asked = new List<string>();
        string? kept = null;
        // Returning false plays a machine where no program takes the address. The list is locked
        // because the call may come from another thread.
        var opener = new LocalUrlOpener(u => { lock (asked) asked.Add(u); return false; }) { MailKept = rel => kept = rel };
        // The last https case fails only because of its space. None of these may reach the
        // callback, which the single entry in asked confirms later.
        foreach (var bad in new[] { "file:///etc/passwd", "javascript:alert(1)", "ftp://x.test/", "https://x.test/a b", "" })
            Assert.False(opener.Open(bad));
        Assert.True(opener.Open(SupportMail.Mailto(Support, SupportMail.RateUsBody("0123abcd"))!));
        // Kept off the frame, then told on it.
        for (int i = 0; i < 500 && kept == null; i++)
        {
            // Gives the background work about 10 milliseconds of real time, then steps a frame so
            // that its result can be delivered. The loop gives up after 500 rounds.
            SpinWait.SpinUntil(() => false, 10);
            w.Step();
        }
        Assert.True(kept != null, "the mail was never kept");
        Assert.Single(asked);
        Assert.StartsWith("support/mail-", kept);
        var text = File.ReadAllText(Path.Combine(w.DataDir, kept!));
        Assert.Equal($"To: {Support}\nSubject: {SupportMail.Subject}\n\nMy ID: 0123abcd\n{SupportMail.Footer}\n", text);
    }

    [Fact]
    public void The_local_review_shows_its_card_and_keeps_the_stars_given()
    {
        using var w = new RateUsWorld();
        // Replaces the scripted review from the constructor, and does so before Start, which sends
        // the first request to whichever service is set.
        GameServices.Review = new LocalStoreReview(ReviewCard.Presenter);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, 1);
        var h = w.Start();
        w.World.Tap(h.playerLikesMerrowbyButton!);
        w.World.Tap(h.spreadLoveButton!);
        Assert.True(w.World.StepUntil(() => ReviewCard.Current?.root?.gameObject.activeInHierarchy == true, 10));
        var card = ReviewCard.Current!;
        Assert.False(card.submitButton!.interactable);
        // Index 3 is the fourth star, hence the 4 expected in the file; until a star is tapped the
        // submit button is inactive.
        w.World.Tap(card.stars[3]);
        w.World.Tap(card.submitButton);
        Assert.True(w.World.StepUntil(() => w.Ended, 10));
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated, 0));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(w.World.DataDir, LocalStoreReview.ReviewsFile)));
        Assert.Equal(4, (int)JObject.Parse(line)["stars"]!);
    }

    [Fact]
    public void The_settings_buttons_mail_six_lines_and_switching_reminders_off_cancels_the_pending()
    {
        using var w = new RateUsWorld();
        var reminders = new ScriptedNotificationService();
        GameServices.Notifications = reminders;
        new SceneObject("SettingsManager").AddComponent<SettingsManager>();
        var settings = new SceneObject("Settings").AddComponent<UISettingsManager>();
        settings.SendSupportEmail();
        LocalUrlOpener.ReadMailto(Assert.Single(w.Urls.Opened), out _, out var subject, out var body);
        Assert.Equal(SupportMail.Subject, subject);
        var lines = body.Split('\n');
        // Six lines of text each end in a line break, so the split gives seven parts and the last
        // is empty.
        Assert.Equal(7, lines.Length);
        Assert.Equal("UID: " + Merrowby.Platform.Device.DeviceInfo.UniqueId, lines[0]);
        Assert.Equal((SupportMail.Footer, ""), (lines[5], lines[6]));
        settings.NotificationsOff();
        Assert.Equal(1, reminders.ScheduledCancels);
        // The default asked for is 1, so a 0 can come only from a value that was really stored.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Notifications, 1));
    }
}
