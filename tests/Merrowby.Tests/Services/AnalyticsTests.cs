/*
 * Checks the path an event takes from EventsManager through AnalyticsManager to the service held
 * in GameServices.Analytics, and the ad views that AdjustManager hands to attribution. Started
 * puts a manager in front of an in-memory twin for checks on record content; the tests on reloads,
 * secrets and quitting boot the whole game, and those on the file format drive
 * LocalAnalyticsService directly. The event hub, the preferences and the services are static and
 * shared, so a StartupWorld is made first and a twin goes in before the manager or the boot that
 * reports to it. What must outlive a run is read back from disk, not from live objects.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The order counts as well as the names: the first test compares this array with the first ten
    /// parameters of a record, and Own skips exactly this many. A common parameter added to the
    /// manager must be added here at the same place.
    /// </summary>
    static readonly string[] Common =
    {
        "progress_completed", "resource_balance_energy", "resource_balance_token", "resource_balance_gold",
        "resource_balance_tips", "resource_balance_booster", "resource_balance_pu", "language_active",
        "wifi_connection", "resource_booster_inf",
    };

    /// <summary>A manager started as the loading sequence does, talking to the in-memory twin.</summary>
    static (AnalyticsManager manager, MemoryAnalyticsService twin) Started(StartupWorld w, bool initParameters = true)
    {
        // The world's engine becomes the current one before the scene object is created, and the
        // twin is set after the reset and before Load, so whatever the manager sends while
        // starting is recorded too.
        w.Engine.MakeCurrent();
        GameServices.Reset();
        var twin = new MemoryAnalyticsService();
        GameServices.Analytics = twin;
        var m = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        m.Load();
        m.Init();
        // Left out, the manager stays at firebaseInitialized false but already listens to the hub,
        // which is the state the test of early records needs.
        if (initParameters) m.InitParameters();
        return (m, twin);
    }

    /// <summary>
    /// Cuts by position and not by name, so the result means something only when the common
    /// parameters really come first; the first test checks that prefix just before it calls this.
    /// </summary>
    static string[] Own(MemoryAnalyticsService.Record r) => r.Parameters.Skip(Common.Length).Select(p => p.Name).ToArray();

    [Fact]
    public void Every_record_carries_the_ten_common_parameters_first_then_its_own_in_order()
    {
        // Each row holds the hub call, the record name expected and the record's own parameters in
        // order, all values as text. Arguments that only feed a balance are not expected among
        // them: earning with (2150, 150, "LEVEL_8") gives value 150, while 2150 is the new total.
        // For the impression, instanceName goes to ad_unit_name, adUnit goes to ad_format, and a
        // revenue of NaN is sent as 0.
        var cases = new (string what, Action raise, string name, (string key, string value)[] own)[]
        {
            ("level start", () => EventsManager.FireLevelStarted(3, "m-1", "history_3", 2, 1), "level_start",
                new[] { ("mission_id", "m-1"), ("level_name", "history_3"), ("tier_on_fire", "2"), ("tier_bought", "1") }),
            ("level end", () => EventsManager.FireLevelCompleted(7, "m-2", "history_8", "1", "20_5", "3_4_0_100", "1_0_0_2_0_0_1"), "level_end",
                new[] { ("mission_id", "m-2"), ("level_name", "history_8"), ("success", "1"), ("mission_initials", "20_5"),
                        ("mission_results", "3_4_0_100"), ("mission_help", "1_0_0_2_0_0_1") }),
            ("earn", () => EventsManager.FireVirtualCurrencyEarned(2150, 150, "LEVEL_8"), "earn_virtual_currency",
                new[] { ("virtual_currency_name", "COIN"), ("value", "150"), ("source_id", "LEVEL_8") }),
            ("spend", () => EventsManager.FireVirtualCurrencySpent(1900, 250, "BOOSTER_BHV_8"), "spend_virtual_currency",
                new[] { ("virtual_currency_name", "COIN"), ("value", "250"), ("item_name", "BOOSTER_BHV_8") }),
            ("token spent", () => EventsManager.FireTokenSpent(4, "ZONE_3"), "unlock_achievement", new[] { ("achievement_id", "ZONE_3") }),
            ("ad view", () => EventsManager.FireAdView(AD_TYPE.REWARDED, "DailyAd", "-1", "ad-7"), "ad_view",
                new[] { ("ad_type", "REWARDED"), ("ad_name", "DailyAd"), ("ad_state", "-1"), ("ad_id", "ad-7") }),
            ("ad possible", () => EventsManager.FireAdViewPossible("ad-8"), "ad_view_possible", new[] { ("ad_id", "ad-8") }),
            ("impression without revenue", () => EventsManager.FireAdImpressionSuccess(new ImpressionData { adNetwork = "house", adUnit = "rewarded_video", instanceName = "video", revenue = double.NaN }),
                "ad_impression", new[] { ("ad_platform", AnalyticsNames.AdPlatform), ("ad_source", "house"), ("ad_unit_name", "video"),
                        ("ad_format", "rewarded_video"), ("currency", "USD"), ("ad_name", ""), ("value", "0") }),
            ("social", () => EventsManager.FireSocialAction(SOCIAL_ACTION.LIVES_SEND), "social_action", new[] { ("social_action_id", "LIVES_SEND") }),
            ("notification", () => EventsManager.FireStartFromNotification("LivesFull"), "start_from_notification", new[] { ("notification_id", "LivesFull") }),
            ("season pass", () => EventsManager.FireOnCoffeePassLevelReached("CoffeePass", 12, 1), "event_pass_level",
                new[] { ("event_pass_id", "CoffeePass"), ("level", "12"), ("premium", "1") }),
            ("tutorial begin", EventsManager.FireFTUEStarted, "tutorial_begin", Array.Empty<(string, string)>()),
        };
        foreach (var c in cases)
        {
            // A world and a twin for each row, disposed at the end of its turn, keep one row's
            // records and balances out of the next.
            using var w = new StartupWorld();
            var (_, twin) = Started(w);
            c.raise();
            // One hub call may also move the tutorial funnel, which logs ftue_landmark records of
            // its own. They are left out here, and exactly one other record must remain.
            var r = Assert.Single(twin.Records, x => x.Name != "ftue_landmark");
            Assert.Equal(c.name, r.Name);
            Assert.Equal(Common, r.Parameters.Take(Common.Length).Select(p => p.Name).ToArray());
            // Comparing whole arrays catches a missing, extra or misplaced parameter; the loop
            // after it looks values up by name and puts the row's label in the message, since the
            // rows share one test.
            Assert.Equal(c.own.Select(o => o.key).ToArray(), Own(r));
            foreach (var (key, value) in c.own) Assert.True(value == r[key], $"{c.what}: {key} = {r[key]}, expected {value}");
        }
    }

    [Fact]
    public void The_store_follows_balances_and_a_lost_level_changes_neither_progress_nor_max_level()
    {
        using var w = new StartupWorld();
        var (m, twin) = Started(w);
        // A new player's first load only sets max_level; the store keeps its starting values.
        EventsManager.FireProgressInitialized(true);
        Assert.Equal(("max_level", "0"), Assert.Single(twin.UserProperties));
        // Raised only to get a record: balances are not visible by themselves, they show in the
        // common parameters of the next record sent.
        EventsManager.FireFTUEStarted();
        var first = twin.Records[^1];
        Assert.Equal(("0_2", "5", "2000"), (first["progress_completed"], first["resource_balance_energy"], first["resource_balance_gold"]));

        // With false, the 3 lands in the second slot of resource_balance_booster. The DOUBLEBEE
        // call with true fills the first slot there and also sets the first slot of
        // resource_booster_inf, so the two read 1_3_-1 and 1_0_0. A slot never reported stays at
        // -1 in the balance and at 0 in the other.
        EventsManager.FireBoosterUpdated(BoosterType.BHV, 3, false);
        EventsManager.FireBoosterUpdated(BoosterType.DOUBLEBEE, 1, true);
        EventsManager.FirePowerUpUpdated(PowerUpType.HAMMER, 2);
        EventsManager.FireLanguageActiveUpdated("es");
        EventsManager.FireLifesUpdated(2);
        // A refill reports the spend before the lives: the balance is the maximum, not the lives seen so far.
        EventsManager.FireVirtualCurrencySpent(900, 100, "ENERGY");
        // The 900 is the total left after the spend, the first argument of the call, and it
        // becomes the gold balance of the very record that reports the spend.
        var spend = twin.Records[^1];
        Assert.Equal(("1_3_-1", "1_0_0", "-1_-1_2", "es", "5", "900"),
            (spend["resource_balance_booster"], spend["resource_booster_inf"], spend["resource_balance_pu"], spend["language_active"],
             spend["resource_balance_energy"], spend["resource_balance_gold"]));

        // Level 4 is lost: the record goes out with success 0, but levels_completed stays 0 and no
        // second max_level is sent, so the one user property from the first load is still alone.
        EventsManager.FireLevelCompleted(4, "m", "history_5", "0", "20_5", "0_0_0_40", "0_0_0_0_0_0_0");
        Assert.Equal("0", twin.Records[^1]["success"]);
        Assert.Equal(0, m.GetInt(INT_PARAMS.levels_completed));
        Assert.Single(twin.UserProperties);
        // The same call with success 1 moves all three: levels_completed becomes 5, the first half
        // of progress_completed follows it from 0_2 to 5_2, and max_level is sent again as 5.
        EventsManager.FireLevelCompleted(5, "m", "history_6", "1", "20_5", "3_0_0_100", "0_0_0_0_0_0_0");
        Assert.Equal(5, m.GetInt(INT_PARAMS.levels_completed));
        Assert.Equal("5_2", m.GetString(STRING_PARAMS.progress_completed));
        Assert.Equal(("max_level", "5"), twin.UserProperties[^1]);
    }

    [Fact]
    public void A_record_raised_before_the_parameters_are_initialised_is_sent_with_the_defaults()
    {
        using var w = new StartupWorld();
        // Load and Init have run but InitParameters has not, so the store can offer only its
        // starting values.
        var (m, twin) = Started(w, initParameters: false);
        Assert.False(m.firebaseInitialized);
        EventsManager.FireAdViewPossible("early");
        // The record is neither dropped nor held back: it is in the twin at once, with 2000 gold
        // and -1 in each booster slot.
        var r = Assert.Single(twin.Records);
        Assert.Equal(("2000", "-1_-1_-1"), (r["resource_balance_gold"], r["resource_balance_booster"]));
        // The late call still completes the start: it raises the flag and sends the device's
        // unique id, once, as the user id.
        m.InitParameters();
        Assert.True(m.firebaseInitialized);
        Assert.Equal(Merrowby.Platform.Device.DeviceInfo.UniqueId, Assert.Single(twin.UserIds));
    }

    [Fact]
    public void The_funnel_drops_a_step_out_of_order_completes_at_level_six_and_its_position_survives_a_kill()
    {
        using var w = new StartupWorld();
        var (_, twin) = Started(w);
        EventsManager.FireSwitchFTUE(2, 2);        // Tutorial_Move_2_3, 33
        EventsManager.FireTriggerDraggedFTUE(2, 1); // Tutorial_Move_2_2, 32: behind, so dropped
        EventsManager.FireSwitchFTUE(2, 2);        // the same step twice: dropped
        EventsManager.FireSwitchFTUE(7, 1);        // no such step
        // Four calls leave one landmark. Step 33 was reached first, 32 lies behind it, the repeat
        // is not ahead of it, and the pair (7, 1) matches no step.
        var steps = twin.Named("ftue_landmark");
        Assert.Equal(("33", "Tutorial_Move_2_3"), (Assert.Single(steps)["step_number"], steps[0]["step_description"]));
        // Flushed: a fresh read of the preferences file (a killed run's next start) sees the step.
        Assert.Equal(33, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_lastFTUEStep, 0));

        // One tap reports two landmarks, the move and the continue prompt after it. Skip(1) passes
        // over step 33, which is still in the twin.
        EventsManager.FireTriggerTapFTUE(2, 1);    // two steps in order
        Assert.Equal(new[] { "Tutorial_Move_2_4", "Tap_Continue_2" }, twin.Named("ftue_landmark").Skip(1).Select(r => r["step_description"]));

        // Emptied so that the next assertion can compare the whole sequence of records and not
        // just search in it.
        twin.Records.Clear();
        // Winning level 6 closes the funnel. The level's own record comes first, then the two
        // remaining landmarks, and tutorial_complete last, so a change in the order of the
        // manager's handlers shows up here.
        EventsManager.FireLevelCompleted(6, "m", "history_6", "1", "20_5", "3_0_0_100", "0_0_0_0_0_0_0");
        Assert.Equal(new[] { "level_end", "ftue_landmark", "ftue_landmark", "tutorial_complete" }, twin.Records.Select(r => r.Name));
        Assert.Equal(new[] { "Level_Completed_6", "Screen_Bloc_6" }, twin.Named("ftue_landmark").Select(r => r["step_description"]));
        // Read through a fresh PreferenceStore, so the completed mark must have reached the file
        // and not just the live preferences.
        Assert.Equal(1, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_FTUECompleted, 0));
    }

    [Fact]
    public void A_level_left_by_a_killed_run_is_reported_once_in_the_next_run()
    {
        // The runs below share this folder, which is how the second and third find what the first
        // left. The new Guid keeps it apart from the folders of other test runs.
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            // keepDataDir stops the world from clearing the folder on disposal; without it there
            // would be nothing for the next run to report. The finally block deletes it instead.
            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
            {
                var (_, twin) = Started(w);
                // This run starts only the analytics manager, not the game, so the preferences
                // that describe the level last played are written by hand. The -1 stored here is
                // the success value the later report must carry.
                Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
                Prefs.SetString(ConstantStrings.PlayerPrefs_LastMissionID, "killed-mission");
                Prefs.SetString(ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, "history_1");
                Prefs.SetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, "-1");
                EventsManager.FireLevelStarted(1, "killed-mission", "history_1", 0, 0);
                // The pending mark must be in the file as soon as the level starts, since a killed
                // run gets no later chance to save it.
                Assert.Equal(1, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0));
                // The run dies here: no level end.
                Assert.Empty(twin.Named("level_end"));
            }
            // Run 0 finds the mark and reports the level; run 1 starts from the same folder and
            // must stay silent, which shows that the mark was used up and that this was saved.
            for (int run = 0; run < 2; run++)
            {
                using var w = new StartupWorld(dataDir: dir, keepDataDir: true);
                var twin = new MemoryAnalyticsService();
                // Set before the boot because the leftover level is reported while the game loads.
                GameServices.Analytics = twin;
                w.BootToPlayedCafe();
                var ends = twin.Named("level_end");
                if (run == 0)
                {
                    var e = Assert.Single(ends);
                    Assert.Equal(("killed-mission", "-1", "history_1"), (e["mission_id"], e["success"], e["level_name"]));
                }
                else Assert.Empty(ends);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void After_a_reload_of_the_game_one_purchase_gives_one_record_and_one_attribution_event()
    {
        using var w = new StartupWorld();
        var twin = new MemoryAnalyticsService();
        var attribution = new ScriptedAttributionService();
        GameServices.Analytics = twin;
        GameServices.Attribution = attribution;
        w.BootToPlayedCafe();
        // Kept to show below that the reload built a new manager. If the old one stayed subscribed
        // to the hub, each event would give two records.
        var before = AnalyticsManager.instance;
        ScenesTransitionManager.ReloadGame();
        // The reload spreads over many frames, so the world is stepped, at most 900 times, until
        // the start menu reports step 20.
        Assert.True(w.StepUntil(() => StartMenu.instance?.currentStep == 20, 900));
        Assert.NotSame(before, AnalyticsManager.instance);

        // Records from the boot and the reload are dropped so that only the two events below are
        // counted. Starts is not cleared: its single entry covers the first load and the reload
        // together.
        twin.Records.Clear();
        attribution.Tracked.Clear();
        EventsManager.FireVirtualCurrencyDecorationSpent(30, "XMAS_tree");
        EventsManager.FireAdView(AD_TYPE.REWARDED, "LifeAd", "1", "a1");
        Assert.Single(twin.Named("spend_virtual_currency"));
        Assert.Single(twin.Named("ad_view"));
        // Two events were raised, yet only the ad view goes to attribution; the decoration
        // purchase is an analytics record alone.
        Assert.Single(attribution.Tracked);
        Assert.Single(attribution.Starts);
    }

    [Fact]
    public void Attribution_starts_once_tracks_one_event_per_ad_view_of_any_state_and_logs_a_failed_session()
    {
        using var w = new StartupWorld();
        var lines = new List<string>();
        // The lock lets the handler be called from more than one thread without damaging the list.
        void OnLog(LogLevel l, string m) { lock (lines) lines.Add(m); }
        // Log.Written is static, so the finally block takes the handler off again; otherwise it
        // would go on collecting lines from later tests.
        Log.Written += OnLog;
        try
        {
            var twin = new ScriptedAttributionService();
            GameServices.Attribution = twin;
            ServiceSettings.Current.AttributionAdViewToken = new Secret("k3v9q1");
            AdjustManager.Init();
            // The second call must do nothing, which the single entry in Starts confirms.
            AdjustManager.Init();
            Assert.True(AdjustManager.Initialized);
            var config = Assert.Single(twin.Starts);
            Assert.Equal((AttributionEnvironment.Production, AttributionLogLevel.Error), (config.Environment, config.LogLevel));

            // Three rewarded views with states 1, 0 and -1 and one interstitial give four tracked
            // events, so neither the state nor the type filters anything out. They share one token
            // and one event name.
            foreach (var (type, state) in new[] { (AD_TYPE.REWARDED, "1"), (AD_TYPE.REWARDED, "0"), (AD_TYPE.REWARDED, "-1"), (AD_TYPE.INTERSTITIAL, "1") })
                EventsManager.FireAdView(type, "DailyAd", state, "id");
            Assert.Equal(4, twin.Tracked.Count);
            Assert.All(twin.Tracked, t => Assert.Equal(("k3v9q1", AdjustManager.AdViewEventName), (t.Token.Reveal(), t.Name)));

            // The argument comes back in the log as the WillRetry text, so both values are tried.
            twin.FailSession(true);
            twin.FailSession(false);
            Assert.Contains("WillRetry: True", lines);
            Assert.Contains("WillRetry: False", lines);
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void No_configured_secret_reaches_the_log_or_any_file_written_in_a_session()
    {
        using var w = new StartupWorld();
        // The local services write files, which gives the search below something real to look
        // through.
        GameServices.UseLocalDefaults();
        var s = ServiceSettings.Current;
        // The first four go in as Secret and are the ones searched for below. The fifth is a
        // placement name held as plain text, so Take(4) leaves it out.
        var values = new[] { "appkey0X7f2a", "tokq8m2zr7w1", "evt5p9", "secret-4242424242-1111-2222-3333-4444", "placement-P9" };
        s.AdAppKey = new Secret(values[0]);
        s.AttributionAppToken = new Secret(values[1]);
        s.AttributionAdViewToken = new Secret(values[2]);
        s.AttributionAppSecret = new Secret(values[3]);
        s.AdPlacements["DailyAd"] = values[4];
        w.BootToPlayedCafe();
        EventsManager.FireAdView(AD_TYPE.REWARDED, "DailyAd", "1", "x");
        // Puts two secrets into a log line on purpose. Formatting a Secret must give three
        // asterisks, and the last assertion checks that the line arrived in that form.
        Log.Info($"Settings in use: {s.AttributionAppToken} {s.AttributionAppSecret}");
        // Flushed and then disposed, so that buffered records are on disk and the service has
        // finished with its file before the folder is read.
        GameServices.Analytics!.Flush();
        (GameServices.Analytics as IDisposable)?.Dispose();

        // Guards against an empty success: without this file, the search could pass because
        // attribution had written nothing.
        Assert.True(File.Exists(Path.Combine(w.DataDir, "analytics", LocalAttributionService.FileName)));
        var texts = w.LogLines.ToList();
        foreach (var f in Directory.EnumerateFiles(w.DataDir, "*", SearchOption.AllDirectories)) texts.Add(File.ReadAllText(f));
        foreach (var v in values.Take(4))
            Assert.DoesNotContain(texts, t => t.Contains(v, StringComparison.Ordinal));
        Assert.Contains(w.LogLines, l => l.Contains("Settings in use: *** ***", StringComparison.Ordinal));
    }

    [Fact]
    public void The_local_file_reads_back_after_a_flush_and_past_a_torn_line()
    {
        using var w = new StartupWorld();
        w.Engine.MakeCurrent();
        var local = new LocalAnalyticsService("install-1");
        // An integer, a text with quotes and a fraction are chosen to show that types and escaping
        // survive the trip to the file and back.
        local.LogEvent("level_start", new[] { AnalyticsParameter.Of("level", 3), AnalyticsParameter.Of("mission_id", "m \"1\""), AnalyticsParameter.Of("value", 0.25) });
        local.SetUserProperty("max_level", "2");
        local.SetUserId("install-1b");
        // Starts with a digit and contains a space, so it is not written: four calls before the
        // flush leave three lines.
        local.LogEvent("3bad name", Array.Empty<AnalyticsParameter>());
        local.Flush();
        // The day in the file name comes from the world's clock in UTC, not from the machine's.
        string file = Path.Combine(w.DataDir, "analytics", "events-" + w.Clock.GetUtcNow().ToString("yyyy-MM-dd") + ".jsonl");
        var lines = LocalAnalyticsService.ReadRecords(file);
        Assert.Equal(3, lines.Count);
        var e = lines[0];
        Assert.Equal(new[] { "ts", "session", "user", "name", "params" }, e.Properties().Select(p => p.Name));
        Assert.Equal(("install-1", "level_start", local.Session), ((string?)e["user"], (string?)e["name"], (string?)e["session"]));
        Assert.Equal("2024-03-07T15:04:05.000Z", (string?)e["ts"]);
        Assert.Equal((3L, "m \"1\"", 0.25), ((long)e["params"]!["level"]!, (string?)e["params"]!["mission_id"], (double)e["params"]!["value"]!));
        Assert.Equal(("max_level", "2"), ((string?)lines[1]["user_property"], (string?)lines[1]["value"]));
        Assert.Equal("install-1b", (string?)lines[2]["user_id"]);

        // A run killed mid-write leaves half a line; the next records start on a line of their own.
        File.AppendAllText(file, "{\"ts\":\"2024-03-07T15:04:05.000Z\",\"sess");
        // Four records are read back, the three from before and this one; the torn half is
        // skipped. Its user is the id set by SetUserId, no longer the one given to the
        // constructor.
        local.LogEvent("ad_view", Array.Empty<AnalyticsParameter>());
        local.Flush();
        var after = LocalAnalyticsService.ReadRecords(file);
        Assert.Equal(4, after.Count);
        Assert.Equal(("ad_view", "install-1b"), ((string?)after[3]["name"], (string?)after[3]["user"]));

        // The next UTC day goes to a file of its own.
        w.Clock.Advance(TimeSpan.FromDays(1));
        local.LogEvent("ad_view", Array.Empty<AnalyticsParameter>());
        // No Flush here: disposing must write what is still buffered.
        local.Dispose();
        Assert.Single(LocalAnalyticsService.ReadRecords(Path.Combine(w.DataDir, "analytics", "events-2024-03-08.jsonl")));
    }

    [Fact]
    public void The_writer_flushes_on_its_own_and_the_folder_stays_under_its_cap_by_dropping_the_oldest_day()
    {
        using var w = new StartupWorld();
        w.Engine.MakeCurrent();
        string folder = Path.Combine(w.DataDir, "analytics");
        Directory.CreateDirectory(folder);
        string old = Path.Combine(folder, "events-2024-03-01.jsonl");
        // 900 characters and a line end make 901 bytes, which leaves 99 under the cap of 1000. One
        // new record needs more than that, so the old day has to go.
        File.WriteAllText(old, new string('x', 900) + "\n");
        // The interval gives this instance a writer of its own, here every 20 milliseconds. It is
        // disposed in the finally block, before the world and its folder.
        var local = new LocalAnalyticsService("i", TimeSpan.FromMilliseconds(20), maxTotalBytes: 1000);
        try
        {
            local.LogEvent("ad_view", new[] { AnalyticsParameter.Of("ad_id", "a") });
            string today = Path.Combine(folder, "events-2024-03-07.jsonl");
            // Waits by real time because the writer does not depend on the world being stepped;
            // ten seconds is only the limit for a failing run.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(today) && DateTime.UtcNow < until) Thread.Sleep(10);
            Assert.True(File.Exists(today), "the writer never wrote");
            // Today's file stays even though it caused the overflow; the older day is the one
            // dropped.
            Assert.False(File.Exists(old));
        }
        finally { local.Dispose(); }
    }

    [Fact]
    public void Records_reach_the_file_when_the_window_loses_focus_and_when_the_game_quits()
    {
        using var w = new StartupWorld();
        // No writer of its own: only the game's flushes can write.
        var local = new LocalAnalyticsService("i");
        GameServices.Analytics = local;
        w.BootToPlayedCafe();
        string file = Path.Combine(w.DataDir, "analytics", "events-" + w.Clock.GetUtcNow().ToString("yyyy-MM-dd") + ".jsonl");
        // Reads the file anew on each call, so it counts what is on disk and not what the service
        // still holds.
        int Count(string n) => LocalAnalyticsService.ReadRecords(file).Count(o => (string?)o["name"] == n);

        EventsManager.FireAdViewPossible("before-focus-loss");
        // Zero shows the record is still in memory, so the 1 after the focus loss can only come
        // from that flush. The quit is checked the same way with a second record.
        Assert.Equal(0, Count("ad_view_possible"));
        w.Engine.SendFocus(false);
        Assert.Equal(1, Count("ad_view_possible"));
        w.Engine.SendFocus(true);
        EventsManager.FireSocialAction(SOCIAL_ACTION.LOGIN);
        w.Engine.SendQuit();
        Assert.Equal(1, Count("social_action"));
    }

    /// <summary>
    /// A name starts with an ASCII letter and goes on with letters, digits or underscores. The long
    /// case has 41 characters and is refused; the empty name is refused as well.
    /// </summary>
    [Theory]
    [InlineData("ad_view", true)]
    [InlineData("a", true)]
    [InlineData("A1234567890123456789012345678901234567890", false)]
    [InlineData("_lead", false)]
    [InlineData("9lives", false)]
    [InlineData("has-dash", false)]
    [InlineData("", false)]
    [InlineData("café", false)]
    public void Record_names_follow_the_backend_rule(string name, bool valid) => Assert.Equal(valid, LocalAnalyticsService.IsValidName(name));

    [Fact]
    public void Raising_a_record_through_the_hub_allocates_only_its_parameter_list()
    {
        using var w = new StartupWorld();
        var (m, _) = Started(w);
        var local = new LocalAnalyticsService("i");
        // Takes the twin's place after the manager has started, so the figures cover the local
        // service's real path.
        GameServices.Analytics = local;
        string id = "ad-1";
        // Warms up both paths, so that one-time costs such as compiling the methods and growing
        // buffers fall outside the measurement.
        for (int i = 0; i < 300; i++) { EventsManager.FireAdViewPossible(id); m.InitialLoadingStep(i, i); }
        local.Flush();
        long a = GC.GetAllocatedBytesForCurrentThread();
        // The yardstick is the array itself: ten common parameters and ad_id make 11. The loading
        // record has two of its own, hence 12 further down.
        _ = new AnalyticsParameter[11];
        long list11 = GC.GetAllocatedBytesForCurrentThread() - a;
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) EventsManager.FireAdViewPossible(id);
        // An average in whole bytes: a stray allocation of under 100 bytes over the 100 calls
        // rounds away, while even one small object per call would show.
        long viaHub = (GC.GetAllocatedBytesForCurrentThread() - start) / 100;
        a = GC.GetAllocatedBytesForCurrentThread();
        _ = new AnalyticsParameter[12];
        long list12 = GC.GetAllocatedBytesForCurrentThread() - a;
        start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m.InitialLoadingStep(i, i);
        long direct = (GC.GetAllocatedBytesForCurrentThread() - start) / 100;
        local.Dispose();
        Assert.True(viaHub <= list11, $"{viaHub} bytes per record raised through the hub, its list is {list11}");
        Assert.True(direct <= list12, $"{direct} bytes per loading record, its list is {list12}");
    }
}
