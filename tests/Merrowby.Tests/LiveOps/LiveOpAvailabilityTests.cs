/*
 * Asks live events whether they are available and checks the answers against switches, remote
 * values, player level and stored preferences. The first class drives a FakeOp, whose own
 * condition is a plain field, through tables of gates; the later ones load records from written
 * JSON, read a data-folder file, and measure what repeated checks allocate. LiveOpsLocator,
 * RemoteConfigManager and Prefs are used through static members, so each test sets up a
 * LiveOpWorld of its own and disposes of it at the end. Where a test needs both records and
 * configuration, the records go in first, because their defaults are what a key falls back to.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.LiveOps;

public sealed class LiveOpAvailabilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each table row, so a row starts from a new
    /// world and Dispose closes it before the next row of this class.
    /// </summary>
    readonly LiveOpWorld w = new();
    public void Dispose() => w.Dispose();

    sealed class FakeOp : LiveOp
    {
        /// <summary>
        /// Stands in for an event's own window. It is set by an object initializer, after the base
        /// constructor has run, so it must not be needed during construction.
        /// </summary>
        public bool adHoc;
        public FakeOp(LiveOpInfo info) : base(info) { }
        public override bool AreAdHocAvailabilityConditionsMet() => adHoc;
    }

    /// <summary>
    /// Preference keys are built from the name, so records with different names never share stored
    /// state: "Ev" gives "Ev_act", "Ev_last" and "Ev_bought". Configuration keys are left unset,
    /// and a test adds the ones it is about.
    /// </summary>
    static LiveOpInfo Info(string name, LiveOpType type = LiveOpType.Offer) => new()
    {
        liveOpName = name, liveOpType = type,
        playerPrefActivationTime = name + "_act", playerPrefActiveInLastSession = name + "_last", playerPrefPurchased = name + "_bought",
    };

    [Theory]
    // dev, force, run-forced, production, remote on, level met, own condition => available
    [InlineData(false, false, false, true, true, true, true, true)]
    [InlineData(false, false, false, false, true, true, true, false)]   // not in production, outside development: never
    [InlineData(false, true, false, false, true, true, true, false)]    // ...even with its force switch
    [InlineData(false, true, false, true, true, true, false, false)]    // force switch outside development: no effect
    [InlineData(false, false, false, true, false, true, true, false)]   // remote switch off
    [InlineData(false, false, false, true, true, false, true, false)]   // level not reached
    [InlineData(false, false, false, true, true, true, false, false)]   // outside its own condition
    [InlineData(true, true, false, false, false, true, false, true)]    // forced in development: any date, not in production
    [InlineData(true, true, false, true, true, false, true, false)]     // forced, but the level still holds
    [InlineData(true, false, false, true, true, true, false, false)]    // development alone forces nothing
    [InlineData(false, false, true, false, false, true, false, true)]   // named on the command line
    [InlineData(false, false, true, true, true, false, true, false)]    // named, level not reached
    public void Availability_table(bool dev, bool force, bool runForced, bool production, bool remoteOn, bool levelMet, bool adHoc, bool expected)
    {
        var info = Info("Ev");
        info.forceAvailable = force;
        info.inProduction = production;
        info.activationKey = "ev_on";
        info.levelRequiredKey = "ev_level";
        // The rows put the player at 20 or 19 against this 20, so they pin the bound itself:
        // reaching the level exactly is enough, one below is not.
        info.levelRequiredDefault = 20;
        w.Configure(info);
        w.Set("ev_on", remoteOn ? "true" : "false");
        w.Progress.currentLevel = levelMet ? 20 : 19;
        // "Ev" is second in the list, so the row also shows that a name counts wherever it stands.
        // Null means that nothing was named for the run.
        LiveOpsLocator.UseSwitches(dev, runForced ? new[] { "Other", "Ev" } : null);
        Assert.Equal(expected, new FakeOp(info) { adHoc = adHoc }.IsAvailable());
    }

    [Fact]
    public void Forcing_all_events_for_the_run_forces_each_one()
    {
        // Development is off, the record is out of production and adHoc stays false, so the word
        // "all" is what opens the event here.
        LiveOpsLocator.UseSwitches(false, new[] { "all" });
        var info = Info("Any");
        info.inProduction = false;
        Assert.True(new FakeOp(info).IsAvailable());
    }

    [Fact]
    public void Defaults_registration_first_record_wins_an_empty_switch_means_on_and_an_empty_level_key_is_the_record_s_own()
    {
        // Both records use the key "shared_start" with different defaults. Configure receives a
        // before b, so the value from 2024 is the one expected to stand; swapping the arguments
        // would change the result.
        var a = Info("A"); a.activationKey = "shared_on"; a.startDateKey = "shared_start"; a.startDateDefault = "1,1,2024,0,0,0";
        var b = Info("B"); b.activationKey = ""; b.startDateKey = "shared_start"; b.startDateDefault = "9,9,2029,0,0,0";
        var low = Info("Low"); low.levelRequiredDefault = 5;
        var high = Info("High"); high.levelRequiredDefault = 30;
        w.Configure(a, b, low, high);
        // Level 10 lies between the two gates of 5 and 30. If the records shared one gate, low and
        // high would give the same answer below.
        w.Progress.currentLevel = 10;

        Assert.Equal("1,1,2024,0,0,0", RemoteConfigManager.GetStringValue("shared_start"));
        Assert.True(new FakeOp(b) { adHoc = true }.IsRCActive());
        // Each record keeps its own gate; an empty key is never shared between them.
        Assert.Equal(5, new FakeOp(low).GetLevelRequired());
        Assert.Equal(30, new FakeOp(high).GetLevelRequired());
        Assert.True(new FakeOp(low) { adHoc = true }.IsAvailable());
        Assert.False(new FakeOp(high) { adHoc = true }.IsAvailable());
        Assert.Equal("", RemoteConfigManager.GetStringValue(""));
    }

    [Fact]
    public void Activation_records_write_the_first_date_once_and_the_last_launch_every_time()
    {
        var op = new FakeOp(Info("Ev"));
        Assert.True(op.IsFirstActivation());
        op.SetPlayerPrefs(true);
        var first = LiveOpWorld.Pref("Ev_act");
        Assert.True(op.HasBeenActivated());
        Assert.False(op.IsFirstActivation());
        // The clock moves so that a second write of the activation date would differ from the
        // first; without the two days the comparison below could pass on a rewritten date.
        w.Advance(TimeSpan.FromDays(2));
        op.SetPlayerPrefs(false);
        op.SetPlayerPrefs(true);
        Assert.Equal(first, LiveOpWorld.Pref("Ev_act"));
        op.SetPlayerPrefs(false);
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("Ev_last", -1));
        // Flushed: a new process reads the same.
        Prefs.Use(PreferenceStore.Load());
        Assert.Equal(first, LiveOpWorld.Pref("Ev_act"));
        Assert.Equal(0, Prefs.GetInt("Ev_last", -1));
    }

    /// <summary>
    /// The first row holds every condition for a last showing: an offer, outside both weekend
    /// kinds, active in the last session. The others change the kind, a flag or the session value,
    /// and show that a purchase blocks the showing only together with isNonConsumable.
    /// </summary>
    [Theory]
    [InlineData(LiveOpType.Offer, false, false, false, false, 1, true)]
    [InlineData(LiveOpType.Offer, false, false, false, false, 0, false)]
    [InlineData(LiveOpType.Offer, true, false, false, false, 1, false)]  // weekend
    [InlineData(LiveOpType.Offer, false, true, false, false, 1, false)]  // long weekend
    [InlineData(LiveOpType.Offer, false, false, true, true, 1, false)]   // one-time offer already bought
    [InlineData(LiveOpType.Offer, false, false, true, false, 1, true)]   // one-time offer not bought
    [InlineData(LiveOpType.Offer, false, false, false, true, 1, true)]   // a consumable offer bought still gets its last showing
    [InlineData(LiveOpType.Sales, false, false, false, false, 1, false)]
    [InlineData(LiveOpType.Roadmap, false, false, false, false, 1, false)]
    [InlineData(LiveOpType.CoffeePass, false, false, false, false, 1, false)]
    public void Last_opportunity_table(LiveOpType type, bool weekend, bool longWeekend, bool once, bool bought, int lastSession, bool expected)
    {
        var info = Info("Ev", type);
        info.inWeekends = weekend; info.inLongWeekends = longWeekend; info.isNonConsumable = once;
        // The session flag is written straight to the preferences, in place of a SetPlayerPrefs
        // call, so the row controls it without also storing an activation date.
        Prefs.SetInt("Ev_last", lastSession);
        if (bought) Prefs.SetInt("Ev_bought", 1);
        Assert.Equal(expected, new FakeOp(info).LastOpportunity());
    }
}

/// <summary>
/// Covers how records on disk become event objects. The world is created inside each test because
/// the content folder must be filled before the locator loads, and its using declaration ends it
/// before Dispose removes the folder.
/// </summary>
public sealed class LiveOpRegistryTests : IDisposable
{
    readonly TempContent content = new();
    public void Dispose() => content.Dispose();

    /// <summary>
    /// The kind is a plain number so that a test can write one the enum lacks. Doubled braces are
    /// literal ones: Record("Mystery", 42) gives
    /// {"liveOpName":"Mystery","liveOpType":42,"always":true}.
    /// </summary>
    static string Record(string name, int kind) => $"{{\"liveOpName\":\"{name}\",\"liveOpType\":{kind},\"always\":true}}";

    [Fact]
    public void Records_load_by_name_whatever_the_files_order_and_an_unknown_kind_gives_no_event()
    {
        // File numbers run against the alphabet, with "Zed" in file 1, and one record lies in a
        // subfolder. A loader that kept file order or skipped subfolders would fail the name lists
        // below.
        content.Write("Resources/LiveOps/1.LiveOpInfo.json", Record("Zed", (int)LiveOpType.Streak))
               .Write("Resources/LiveOps/2.LiveOpInfo.json", Record("Alpha", (int)LiveOpType.Streak))
               .Write("Resources/LiveOps/sub/3.LiveOpInfo.json", Record("Mystery", 42))
               .Write("Resources/LiveOps/4.LiveOpInfo.json", Record("Middle", (int)LiveOpType.Sales));
        using var w = new LiveOpWorld(contentRoot: content.Root);
        LiveOpsLocator.Load();
        // The record of unknown kind stays in liveOpInfos and is missing from liveOps, so the two
        // lists may differ in length and must not be matched by index.
        Assert.Equal(new[] { "Alpha", "Middle", "Mystery", "Zed" }, LiveOpsLocator.liveOpInfos.Select(i => i.liveOpName));
        Assert.Equal(new[] { "Alpha", "Middle", "Zed" }, LiveOpsLocator.liveOps.Select(o => o.GetLiveOpName()));
        Assert.IsType<SalesLiveOp>(LiveOpsLocator.GetLiveOpByName("Middle"));
        Assert.Equal(1, w.LogCount("\"Mystery\" has the unknown kind 42"));
        // Of two streaks, the first by name is the one the level uses; both stay in the late list.
        Assert.Equal("Alpha", LiveOpsLocator.GetAvailableStreakLiveOp()?.GetLiveOpName());
        Assert.Equal(2, LiveOpsLocator.GetLateLiveOps().Count);
    }

    [Fact]
    public void With_no_records_every_query_answers_none()
    {
        // Nothing has been written to the content folder, so this covers empty lists and null
        // answers, including a lookup by a name that the shipped records do use.
        using var w = new LiveOpWorld(contentRoot: content.Root);
        LiveOpsLocator.Load();
        Assert.Empty(LiveOpsLocator.liveOps);
        Assert.Empty(LiveOpsLocator.GetEarlyLiveOps());
        Assert.Empty(LiveOpsLocator.GetLateLiveOps());
        Assert.Null(LiveOpsLocator.GetAvailableStreakLiveOp());
        Assert.Null(LiveOpsLocator.GetAvailableCoffeePassLiveOp());
        Assert.Null(LiveOpsLocator.GetAvailableDecorationLiveOp());
        Assert.Null(LiveOpsLocator.GetPendingRewardLiveOp());
        Assert.Null(LiveOpsLocator.GetLiveOpByName("GenericSales"));
    }
}

public sealed class LiveOpDataFolderTests : IDisposable
{
    /// <summary>
    /// The clock is fixed at 4 March 2024, 09:00, and the relative dates in the test are counted
    /// from it.
    /// </summary>
    readonly LiveOpWorld w = new(new DateTime(2024, 3, 4, 9, 0, 0));
    public void Dispose() => w.Dispose();

    [Fact]
    public void The_data_folder_file_switches_an_event_on_with_relative_dates_and_a_broken_file_keeps_the_defaults()
    {
        // These defaults keep the event shut twice over, by level 99 and by a window that ended in
        // January 2020. It can open only if the file's values replace both.
        var info = new LiveOpInfo
        {
            liveOpName = "Ev", liveOpType = LiveOpType.Sales, activationKey = "ev_on", levelRequiredKey = "ev_level", levelRequiredDefault = 99,
            startDateKey = "ev_start", startDateDefault = "1,1,2020,0,0,0", endDateKey = "ev_end", endDateDefault = "2,1,2020,0,0,0",
        };
        LiveOpsLocator.liveOpInfos = new() { info };
        RemoteConfigManager.source = new LocalFileRemoteConfigSource();
        w.World.WriteFile(LocalFileRemoteConfigSource.DataFile,
            "{\"ev_on\": true, \"ev_level\": 1, \"ev_start\": \"@install-1d\", \"ev_end\": \"@today+2d 23:59:59\"}");
        RemoteConfigManager.Init(false);
        var op = new SalesLiveOp(info);
        // Dates come out as day,month,year and then the time. One day before the 4 March install
        // is "3,3,2024,0,0,0", and today plus two days is 6 March with the given 23:59:59.
        Assert.Equal("3,3,2024,0,0,0", RemoteConfigManager.GetStringValue("ev_start"));
        Assert.Equal("6,3,2024,23,59,59", RemoteConfigManager.GetStringValue("ev_end"));
        Assert.True(op.IsAvailable());

        // Reset comes before the second Init so that the values of the good file cannot answer for
        // the broken one.
        RemoteConfigManager.Reset();
        RemoteConfigManager.source = new LocalFileRemoteConfigSource();
        w.World.WriteFile(LocalFileRemoteConfigSource.DataFile, "{ not json");
        RemoteConfigManager.Init(false);
        Assert.Equal("2,1,2020,0,0,0", RemoteConfigManager.GetStringValue("ev_end"));
        Assert.False(op.IsAvailable());
        Assert.Equal(1, w.LogCount("remote configuration \"remote_config.json\" unreadable"));
    }
}

public sealed class LiveOpCheckBytesTests : IDisposable
{
    readonly LiveOpWorld w = new(new DateTime(2024, 3, 4, 9, 0, 0));
    public void Dispose() => w.Dispose();

    [Fact]
    public void Checking_every_shipped_event_again_allocates_nothing()
    {
        LiveOpsLocator.Load();
        RemoteConfigManager.Init(false);
        // Every event is forced, so a full pass must count them all as available, whatever the
        // calendar or production flags say.
        LiveOpsLocator.UseSwitches(false, new[] { LiveOpsLocator.AllLiveOps });
        Assert.True(LiveOpsLocator.liveOps.Count >= 10);
        int available = 0;
        // This local function is called directly and never turned into a delegate, so capturing
        // the counter adds no heap object to the measurement.
        void CheckAll() { available = 0; foreach (var op in LiveOpsLocator.liveOps) if (op.IsAvailable()) available++; }
        // One pass runs before the measurement, so work done only the first time is not counted.
        CheckAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) CheckAll();
        // The counter belongs to this thread, so parallel tests do not disturb it. The division is
        // whole-number: a 24-byte object in each pass gives 2400 / 100 = 24 and fails, while a
        // one-time total under 100 bytes rounds to 0.
        Assert.Equal(0, (GC.GetAllocatedBytesForCurrentThread() - before) / 100);
        // The counter restarts in each pass, so it holds the last pass's result and proves that
        // the measured loop really reached the events.
        Assert.Equal(LiveOpsLocator.liveOps.Count, available);
    }
}
