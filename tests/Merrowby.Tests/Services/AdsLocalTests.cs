/*
 * Plays the local ad and consent services on a headless world and checks the events they raise,
 * the card and question on screen, and what they keep on disk. Most tests take the service and its
 * card from AdsWorld.Ads, move time with StepSeconds and tap buttons by name. Callbacks land in
 * the world's Events as strings in the order they came, so a test can compare order as well as
 * content. A show takes effect on a later frame, so a Step stands between the call and the look at
 * its result. A second service built on the same engine plays the part of a restart.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Services;

/// <summary>The desktop's own ads and consent, played through the card and the question as a player would.</summary>
public class AdsLocalTests
{
    /// <summary>
    /// Matches from the start of the event only, so counting "closed" leaves out "interstitial
    /// closed", and "rewarded" takes in a reward of any placement.
    /// </summary>
    static int Count(AdsWorld w, string prefix) => w.Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The rows part the time watched from the button tapped. Two seconds and the cross earn
    /// nothing, while 5.2 seconds earn the reward through either button, so it is reaching the end
    /// that pays and not the tap on collect.
    /// </summary>
    [Theory]
    [InlineData("early", 2f, "CloseButton", false)]
    [InlineData("collect", 5.2f, "CollectButton", true)]
    [InlineData("cross after the end", 5.2f, "CloseButton", true)]
    public void A_video_reports_opened_then_rewarded_only_at_the_end_then_closed(string why, float watch, string button, bool rewarded)
    {
        using var w = new AdsWorld();
        var (ads, card) = w.Ads();
        Assert.False(ads.IsRewardedVideoAvailable());
        // Just past the one second a video takes to become available; a show before that fails.
        w.StepSeconds(1.05f);
        Assert.True(ads.IsRewardedVideoAvailable());
        Assert.Equal(new[] { "available:True" }, w.Events);

        ads.ShowRewardedVideo("DailyAd");
        w.Step();
        Assert.True(card.IsShowing);
        Assert.False(ads.IsRewardedVideoAvailable());
        // Comparing the whole list fixes the order too: opened, then the impression, and the loss
        // of availability last.
        Assert.Equal(new[] { "available:True", "opened", "impression:house:rewarded_video:DailyAd:0", "available:False" }, w.Events);
        Assert.True(AdsWorld.Shown("ShortBreak") && !AdsWorld.Shown("SponsoredBreak"));
        Assert.NotNull(AdsWorld.FindButton("CloseButton"));
        // The collect button is absent until the end is reached, whereas the cross is there from
        // the first frame of a rewarded video.
        Assert.Null(AdsWorld.FindButton("CollectButton"));

        w.StepSeconds(watch);
        Assert.Equal(rewarded, AdsWorld.Shown("RewardEarned"));
        w.Tap(button);
        Assert.False(card.IsShowing);
        Assert.Equal(rewarded ? 1 : 0, Count(w, "rewarded:DailyAd:Coins:50"));
        Assert.Equal(1, Count(w, "closed"));
        Assert.True(w.Events.IndexOf("closed") > w.Events.FindIndex(e => e.StartsWith("opened")), why);
        // A view counts towards the day's cap only when it was rewarded, so closing early does not
        // use one up.
        Assert.Equal(rewarded ? 1 : 0, ads.SeenToday("DailyAd"));

        // Available again a second after the close, not before.
        w.StepSeconds(0.5f);
        Assert.False(ads.IsRewardedVideoAvailable());
        // Together with the half second above this makes 1.1 seconds since the close, just past
        // the same one-second wait as at the start.
        w.StepSeconds(0.6f);
        Assert.True(ads.IsRewardedVideoAvailable());
        Assert.Equal("available:True", w.Events[^1]);
    }

    /// <summary>
    /// Goes through three refusals: a show before the video is available, a placement nobody knows,
    /// and a service with no Presenter to draw the card. None of them may raise opened, since a
    /// caller that heard it would wait for a close.
    /// </summary>
    [Fact]
    public void A_show_that_cannot_play_fails_on_the_next_frame_and_no_card_opens()
    {
        using var w = new AdsWorld();
        var (ads, card) = w.Ads();
        ads.ShowRewardedVideo("DailyAd");
        w.Step();
        Assert.Equal(new[] { "failed" }, w.Events);
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("NoSuchPlacement");
        w.Step();
        Assert.Equal("failed", w.Events[^1]);
        ads.Presenter = null;
        ads.ShowRewardedVideo("DailyAd");
        w.Step();
        Assert.Equal("failed", w.Events[^1]);
        Assert.False(card.IsShowing);
        Assert.Equal(0, Count(w, "opened"));
    }

    /// <summary>
    /// Unlike the rewarded video, an interstitial does not load by itself: a show without
    /// LoadInterstitial fails, and each load is good for one show.
    /// </summary>
    [Fact]
    public void An_interstitial_is_ready_a_second_after_its_load_and_its_close_appears_after_three_seconds()
    {
        using var w = new AdsWorld();
        var (ads, card) = w.Ads();
        ads.ShowInterstitial("Interstitial");
        w.Step();
        Assert.Equal("interstitial failed", w.Events[^1]);

        ads.LoadInterstitial();
        w.StepSeconds(0.9f);
        Assert.False(ads.IsInterstitialReady());
        // 0.9 and 0.15 make 1.05 seconds, so the two looks stand on either side of the one-second
        // load.
        w.StepSeconds(0.15f);
        Assert.True(ads.IsInterstitialReady());
        Assert.Equal(1, Count(w, "interstitial ready"));

        ads.ShowInterstitial("Interstitial");
        w.Step();
        Assert.True(card.IsShowing && AdsWorld.Shown("SponsoredBreak"));
        Assert.Contains("impression:house:interstitial:Interstitial:0", w.Events);
        Assert.Null(AdsWorld.FindButton("CloseButton"));
        w.StepSeconds(2.8f);
        Assert.Null(AdsWorld.FindButton("CloseButton"));
        // The cross is still missing at 2.8 seconds and can be tapped at 3.1, which brackets the
        // three-second wait.
        w.StepSeconds(0.3f);
        w.Tap("CloseButton");
        Assert.False(card.IsShowing);
        Assert.Equal(1, Count(w, "interstitial closed"));
        Assert.Equal(0, Count(w, "rewarded"));
        // One load, one show.
        Assert.False(ads.IsInterstitialReady());
    }

    /// <summary>
    /// Plays one rewarded video to its end and collects. Nothing may be on screen when it is
    /// called: the first wait covers the second after the previous close, and the 5.1 seconds bring
    /// up the collect button, which Tap needs.
    /// </summary>
    static void Watch(AdsWorld w, LocalAdService ads, string placement)
    {
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo(placement);
        w.Step();
        w.StepSeconds(5.1f);
        w.Tap("CollectButton");
    }

    [Fact]
    public void Todays_views_cap_a_placement_across_a_restart_and_start_again_the_next_day()
    {
        using var w = new AdsWorld();
        var (ads, _) = w.Ads();
        Assert.Equal(2, ads.GetPlacementInfo("LifeAd")!.DailyCap);
        Watch(w, ads, "LifeAd");
        Watch(w, ads, "LifeAd");
        Assert.True(ads.IsPlacementCapped("LifeAd"));
        // Views are counted per placement, so two of LifeAd leave DailyAd open.
        Assert.False(ads.IsPlacementCapped("DailyAd"));
        // The wait makes a video available again, so the failure below comes from the cap and not
        // from loading.
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("LifeAd");
        w.Step();
        Assert.Equal("failed", w.Events[^1]);
        // The count must have reached the disk before the file is looked for and the second
        // service reads it.
        AdsWorld.WaitWritten(ads);
        Assert.True(File.Exists(w.FilePath(LocalAdService.CapsFile)));

        // A new process reads what was written.
        var again = new LocalAdService(w.Host.Engine);
        Assert.Equal(2, again.SeenToday("LifeAd"));
        Assert.True(again.IsPlacementCapped("LifeAd"));

        // Local midnight is two hours away.
        w.Clock.Advance(TimeSpan.FromHours(2));
        // The same running instance is asked again, so the count has to roll over with the clock
        // and not only at a start.
        Assert.False(again.IsPlacementCapped("LifeAd"));
        Assert.Equal(0, again.SeenToday("LifeAd"));
    }

    /// <summary>
    /// One text is not JSON at all; the other parses but carries a day that is no date. Its count
    /// of nine is far above LifeAd's cap of two, so had it been believed the placement would be
    /// capped.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"day\":\"yesterday-ish\",\"counts\":{\"LifeAd\":9}}")]
    public void A_damaged_views_file_counts_from_zero_with_a_log_line_and_is_kept(string text)
    {
        using var w = new AdsWorld();
        // The file has to be in place before Ads builds the service, and WriteAllText does not
        // create the folder.
        Directory.CreateDirectory(Path.GetDirectoryName(w.FilePath(LocalAdService.CapsFile))!);
        File.WriteAllText(w.FilePath(LocalAdService.CapsFile), text);
        var (ads, _) = w.Ads();
        Assert.False(ads.IsPlacementCapped("LifeAd"));
        Assert.Equal(0, ads.SeenToday("LifeAd"));
        // Only the text that does not parse is checked for the log line and for the copy set aside
        // under a ".damaged-" name.
        if (text.StartsWith("{ not", StringComparison.Ordinal))
        {
            Assert.Contains(w.LogLines, l => l.Contains("could not be read", StringComparison.Ordinal));
            Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(w.FilePath(LocalAdService.CapsFile))!), f => f.Contains(".damaged-", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_shipped_placements_pay_what_the_offers_show_and_a_setting_renames_a_placement()
    {
        using var w = new AdsWorld();
        // The setting maps the game's name to another one, and the placement is then found under
        // the new name alone: DailyAd itself gives null below.
        var (ads, _) = w.Ads(new Dictionary<string, string> { ["DailyAd"] = "house_coins" });
        var expected = new (string name, string reward, int amount, int cap)[]
        {
            ("house_coins", "Coins", 50, 10), ("LifeAd", "Lifes", 1, 2), ("MovesAdEndLevel", "Moves", 5, 10),
            ("BoosterPreLevel", "Doublebee", 1, 10), ("LeftSideCoins", "Coins", 100, 10), ("LeftSideMinutes", "Minutes", 30, 10),
            ("LeftSideLives", "Lifes", 1, 10), ("LeftSideBooster", "Doublebee", 1, 10), ("CharacterCoins", "Coins", 100, 10),
            ("CharacterMinutes", "Minutes", 30, 10), ("CharacterLives", "Lifes", 1, 10), ("CharacterBooster", "Doublebee", 1, 10),
        };
        foreach (var (name, reward, amount, cap) in expected)
            Assert.Equal(new AdPlacementInfo(name, reward, amount, cap), ads.GetPlacementInfo(name));
        Assert.Null(ads.GetPlacementInfo("DailyAd"));
        // Every kind of ad has its placement.
        Assert.Equal(Enum.GetNames<AdType>().Length, ads.Placements.Count);
    }

    [Fact]
    public void Dropped_subscriptions_hear_nothing_more()
    {
        using var w = new AdsWorld();
        var (ads, _) = w.Ads();
        ads.ClearSubscriptions();
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("DailyAd");
        w.StepSeconds(5.2f);
        w.Tap("CollectButton");
        Assert.Empty(w.Events);
        // Clearing the subscriptions silences the events but not the service: the video still
        // plays to its end and its view still counts.
        Assert.Equal(1, ads.SeenToday("DailyAd"));
        // Lets the write of that count finish before the world is disposed.
        AdsWorld.WaitWritten(ads);
    }

    /// <summary>
    /// TakeBackKey answers whether the key was used up. It is false with nothing showing, and true
    /// over the card, which it closes, and over the question, which stays because it needs a yes or
    /// a no.
    /// </summary>
    [Fact]
    public void The_back_key_over_the_card_closes_it_and_over_the_question_does_nothing()
    {
        using var w = new AdsWorld();
        var (ads, card) = w.Ads();
        Assert.False(AdVideoCard.TakeBackKey());
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("DailyAd");
        w.Step();
        w.StepSeconds(1f);
        // Early: the key is the close button, so nothing is earned and nothing under the card hears it.
        Assert.True(AdVideoCard.TakeBackKey());
        Assert.False(card.IsShowing);
        w.Step();
        Assert.Equal(0, Count(w, "rewarded:DailyAd:Coins:50"));
        Assert.Equal(1, Count(w, "closed"));
        // With the card gone the key is free again for whatever lies beneath.
        Assert.False(AdVideoCard.TakeBackKey());

        var consent = new LocalConsentService(w.Host.Engine) { Presenter = new AdConsentPanel() };
        consent.LoadAndShowFormIfRequired(_ => { });
        w.Step();
        Assert.True(AdVideoCard.TakeBackKey());
        Assert.True(AdsWorld.Shown("AdConsentPanel"));
    }

    [Theory]
    [InlineData("YesButton", true)]
    [InlineData("NoThanksButton", false)]
    public void Consent_is_asked_once_and_either_answer_lets_ads_play(string button, bool personalised)
    {
        using var w = new AdsWorld();
        var consent = new LocalConsentService(w.Host.Engine) { Presenter = new AdConsentPanel() };
        var answers = new List<string?>();
        // A null error adds nothing to the string, so a bare "info:" or "form:" in the list means
        // success, and any error text would make the comparison fail.
        consent.RequestInfoUpdate(e => answers.Add("info:" + e));
        w.Step();
        Assert.False(consent.CanRequestAds());
        consent.LoadAndShowFormIfRequired(e => answers.Add("form:" + e));
        // A second ask while the question is up waits for the same answer.
        consent.LoadAndShowFormIfRequired(e => answers.Add("form2:" + e));
        w.Step();
        Assert.True(AdsWorld.Shown("AdConsentPanel"));
        Assert.Equal(new[] { "info:" }, answers);
        w.Tap(button);
        Assert.False(AdsWorld.Shown("AdConsentPanel"));
        // One tap answers both waiting callers, in the order they asked.
        Assert.Equal(new[] { "info:", "form:", "form2:" }, answers);
        // Refusing does not block ads: both answers open requests, and only Personalised tells
        // them apart.
        Assert.True(consent.CanRequestAds());
        Assert.Equal(personalised, consent.Personalised);

        // The next start finds the answer and never asks again.
        var next = new LocalConsentService(w.Host.Engine) { Presenter = new AdConsentPanel() };
        Assert.True(next.CanRequestAds());
        Assert.Equal(personalised, next.Personalised);
        next.LoadAndShowFormIfRequired(e => answers.Add("next:" + e));
        w.Step();
        Assert.Equal("next:", answers[^1]);
        Assert.False(AdsWorld.Shown("AdConsentPanel"));
    }

    [Fact]
    public void Consent_with_nothing_to_ask_through_is_an_error_and_a_damaged_answer_is_asked_again()
    {
        using var w = new AdsWorld();
        var answers = new List<string?>();
        // No Presenter is set, so the callback must come back with an error; a caller left without
        // one would wait forever.
        new LocalConsentService(w.Host.Engine).LoadAndShowFormIfRequired(answers.Add);
        w.Step();
        Assert.Single(answers);
        Assert.NotNull(answers[0]);

        Directory.CreateDirectory(Path.GetDirectoryName(w.FilePath(LocalConsentService.ConsentFile))!);
        // Valid JSON, but a lone string is not taken as an answer, so the service starts as if
        // nobody had been asked.
        File.WriteAllText(w.FilePath(LocalConsentService.ConsentFile), "\"yes\"");
        var consent = new LocalConsentService(w.Host.Engine) { Presenter = new AdConsentPanel() };
        Assert.False(consent.CanRequestAds());
        consent.LoadAndShowFormIfRequired(answers.Add);
        w.Step();
        Assert.True(AdsWorld.Shown("AdConsentPanel"));
    }

    /// <summary>
    /// The card is on screen for seconds of frames, so any allocation per frame would add up to
    /// work for the garbage collector. The count must be exactly zero both during the countdown and
    /// after the reward shows.
    /// </summary>
    [Fact]
    public void A_frame_with_the_card_shown_allocates_nothing_while_it_counts_down_and_after()
    {
        using var w = new AdsWorld();
        var (ads, card) = w.Ads();
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("DailyAd");
        // Lets the card open and settle first, since building it may allocate.
        w.Step(10);
        // Sums what this thread allocates inside Step alone; the counter is read on either side of
        // each call, so work on other threads is not seen.
        long Bytes(int frames)
        {
            long total = 0;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Step();
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return total;
        }
        // Every digit change of the countdown falls inside this stretch.
        Assert.Equal(0, Bytes(270));
        // The frames where the countdown gives way to the reward text are left unmeasured.
        w.StepSeconds(0.5f);
        Assert.True(AdsWorld.Shown("RewardEarned"));
        Assert.Equal(0, Bytes(300));
        // Shows that the card does not close by itself, so the stretch above was measured with it
        // up.
        Assert.True(card.IsShowing);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void The_card_and_the_question_fit_their_texts(string language)
    {
        using var w = new AdsWorld();
        // Set before the card and the question are built, so their texts are made in this
        // language.
        Localization.CurrentLanguage = language;
        var (ads, _) = w.Ads();
        var consent = new LocalConsentService(w.Host.Engine) { Presenter = new AdConsentPanel() };
        consent.LoadAndShowFormIfRequired(_ => { });
        w.StepSeconds(1.05f);
        ads.ShowRewardedVideo("DailyAd");
        // Past the end, so the reward text is up together with the question and one search finds
        // the labels of both.
        w.StepSeconds(5.2f);
        var labels = SceneObject.FindObjectsOfType<TextLabel>().Where(l => l.gameObject.activeInHierarchy).ToList();
        Assert.Contains(labels, l => l.name == "Question");
        Assert.Contains(labels, l => l.name == "RewardEarned");
        foreach (var l in labels)
        {
            Assert.False(string.IsNullOrEmpty(l.text), l.name);
            Assert.False(l.isTextOverflowing, $"{l.name} \"{l.text}\" overflows in {language}");
            // Only the Seconds label may go below size 34; it must still have a text and fit.
            Assert.True(l.fontSizeInUse >= 34 || l.name == "Seconds", $"{l.name} shrinks to {l.fontSizeInUse} in {language}");
        }
    }

    /// <summary>
    /// Follows settings from a file and the environment through checking and merging to the
    /// services that use them. A value that fails its check is dropped whole and logged by its
    /// setting's name, without the value.
    /// </summary>
    [Fact]
    public void The_local_defaults_take_their_settings_from_the_data_folder_and_the_environment_wins()
    {
        using var w = new AdsWorld();
        Directory.CreateDirectory(w.FilePath("settings"));
        // Mixes good entries with one of each bad kind: a token with a space, an address that is a
        // script, a placement name with characters it may not have, and a setting nobody knows.
        File.WriteAllText(w.FilePath(ServiceSettings.SettingsFile), """
            { "adAppKey": "1a2b3c4d", "attributionAppToken": "tok-file", "attributionAppSecret": "has space",
              "storePageAddress": "javascript:alert(1)", "supportRecipient": "help@merrowby.example",
              "adPlacements": { "DailyAd": "coins_house", "LifeAd": "bad name?" }, "colour": "blue" }
            """);
        var env = new Dictionary<string, string>
        {
            ["MERROWBY_ATTRIBUTION_APP_TOKEN"] = "tok-env",
            ["MERROWBY_AD_PLACEMENT_MovesAdEndLevel"] = "moves_house",
            ["MERROWBY_STORE_PAGE"] = "https://x.example",
            ["MERROWBY_LONG_SOAK"] = "1",
        };
        var s = ServiceSettings.Load(env);
        Assert.Equal("1a2b3c4d", s.AdAppKey.Reveal());
        // ToString gives stars, so a key put into a log line or message by accident stays hidden;
        // only Reveal gives the value.
        Assert.Equal("***", s.AdAppKey.ToString());
        Assert.Equal("tok-env", s.AttributionAppToken.Reveal());
        Assert.True(s.AttributionAppSecret.IsEmpty);
        Assert.Equal("", s.StorePageAddress);
        Assert.Equal("help@merrowby.example", s.SupportRecipient);
        // Placements merge entry by entry: DailyAd comes from the file, MovesAdEndLevel from the
        // environment, and LifeAd is left out because its new name was refused.
        Assert.Equal(new Dictionary<string, string> { ["DailyAd"] = "coins_house", ["MovesAdEndLevel"] = "moves_house" }, s.AdPlacements);
        var lines = w.LogLines;
        Assert.Contains(lines, l => l.Contains("\"attributionAppSecret\" is not a plain token", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"storePageAddress\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("unknown setting \"colour\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"MERROWBY_STORE_PAGE\"", StringComparison.Ordinal));
        // A variable with the game's prefix that is no setting is passed over without a warning,
        // unlike an unknown entry in the file.
        Assert.DoesNotContain(lines, l => l.Contains("MERROWBY_LONG_SOAK", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("has space", StringComparison.Ordinal) || l.Contains("javascript", StringComparison.Ordinal));

        GameServices.UseLocalDefaults();
        Assert.IsType<LocalAdService>(GameServices.Ads);
        Assert.IsType<LocalConsentService>(GameServices.Consent);
        Assert.Same(w.Host.Engine, MainThreadQueue.Engine);
        Assert.Equal("1a2b3c4d", ServiceSettings.Current.AdAppKey.Reveal());
        Assert.NotNull(GameServices.Ads!.GetPlacementInfo("coins_house"));
        // The settings file under the data folder holds the key itself, yet the scan must come
        // back empty, so that file does not count as a leak.
        Assert.Empty(ConfiguredValues.Leaks(ServiceSettings.Current, w.LogLines, w.DataDir));
        // The scan does find a value where it must not be.
        Merrowby.Platform.Log.Info("oops 1a2b3c4d");
        // The planted line is the newest, so its number equals the count of lines, and the report
        // names the setting, not the value.
        Assert.Equal(new[] { "AdAppKey in log line " + w.LogLines.Count }, ConfiguredValues.Leaks(ServiceSettings.Current, w.LogLines, w.DataDir));
    }

    /// <summary>
    /// The refused rows carry what could add a second recipient or extra fields once the address
    /// stands in a mail link: a query, an ampersand, a percent escape, a comma or another at sign.
    /// The row ending in a newline matters because a .NET pattern closed with a dollar sign would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("help@merrowby.example", true)]
    [InlineData("a.b-c_d@mail.merrowby.example", true)]
    [InlineData("help@merrowby.example?cc=x@y.example", false)]
    [InlineData("help@merrowby.example&body=hi", false)]
    [InlineData("help%40merrowby.example", false)]
    [InlineData("help @merrowby.example", false)]
    [InlineData("help@merrowby.example\n", false)]
    [InlineData("a@b@merrowby.example", false)]
    [InlineData("help@localhost", false)]
    [InlineData("@merrowby.example", false)]
    [InlineData("help@merrowby.example,other@x.example", false)]
    public void The_support_recipient_counts_only_as_a_plain_address(string address, bool plain)
    {
        Assert.Equal(plain, ServiceSettings.IsPlainAddress(address));
    }
}
