/*
 * Checks the rules of AdsManager: when buttons and interstitials are allowed, how a video's flow
 * ends, what it pays, how consent holds the video button, and what the daily counters keep.
 * AdsRulesWorld starts a CoreWorld, plugs scripted ad and consent services into it and records the
 * view and currency events. A test queues outcomes or sets the manager's fields, calls a rule or
 * Watch, moves time with Pass and reads the records. Services and world share one clock, so delays
 * and time limits elapse only when a test advances it. A restart replaces the manager but keeps
 * the scripted services and records, so Manager must be read again afterwards.
 */
using System.Reflection;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.Services;

/// <summary>A started progress with the ad manager plugged into the scripted ad and consent services.</summary>
internal sealed class AdsRulesWorld : IDisposable
{
    public readonly CoreWorld World;
    /// <summary>
    /// Lives through a restart with its queues, caps and listeners, which lets a test see whether
    /// an old manager is still attached to it.
    /// </summary>
    public readonly ScriptedAdService Ads;
    public readonly ScriptedConsentService Consent;
    /// <summary>
    /// Collected over the whole life of the world. In the tests the state is "1" for a rewarded
    /// view, "-1" for one closed without its reward in time, and "0" for one that failed to show or
    /// never answered.
    /// </summary>
    public readonly List<(AD_TYPE type, string name, string state, string id)> views = new();
    public readonly List<(int total, int gained, string source)> earned = new();
    /// <summary>
    /// Counts finished flows whatever their outcome, so it also shows the end of a video that
    /// leaves no view record, such as one with no fill.
    /// </summary>
    public int flowsEnded;

    /// <summary>
    /// The time zone is set before Start, so the progress and the manager already see the right
    /// local day when they load.
    /// </summary>
    public AdsRulesWorld(DateTimeOffset? now = null, TimeZoneInfo? zone = null)
    {
        World = new CoreWorld(now: now);
        if (zone != null) World.Clock.SetLocalTimeZone(zone);
        // Each placement is registered with the amount it reports. An offer has four, one for each
        // kind of reward it can draw, and the amounts are what the tests expect to be paid.
        Ads = new ScriptedAdService(World.Clock)
            .Placement("DailyAd", 50).Placement("LifeAd", 1).Placement("MovesAdEndLevel", 5)
            .Placement("LeftSideCoins", 100).Placement("LeftSideMinutes", 30).Placement("LeftSideLives", 1).Placement("LeftSideBooster", 3)
            .Placement("CharacterCoins", 100).Placement("CharacterMinutes", 30).Placement("CharacterLives", 1).Placement("CharacterBooster", 3);
        Consent = new ScriptedConsentService(World.Clock);
        Start();
    }

    /// <summary>
    /// The order matters: the world comes first, then services and remote values, then the
    /// manager's Load and Init, which run with all of these in place. With restart true the old
    /// manager is replaced, so locals taken from it go stale.
    /// </summary>
    public void Start(bool restart = false)
    {
        if (restart) World.Restart(); else World.Start();
        // A new process starts with no services and no remote values; plug the same ones in again.
        GameServices.Ads = Ads;
        GameServices.Consent = Consent;
        RemoteConfigManager.InitDefaultValues();
        // The hub's listeners went with the old process too.
        EventsManager.OnAdView -= OnAdView;
        EventsManager.OnAdView += OnAdView;
        EventsManager.OnVirtualCurrencyEarned -= OnEarned;
        EventsManager.OnVirtualCurrencyEarned += OnEarned;
        World.Play();
        var ads = Manager;
        ads.Load();
        ads.Init();
        // This handler belongs to the manager instance, so it is added anew after each start and
        // needs no removal.
        ads.OnRewardedAdFlowEnded += () => flowsEnded++;
    }

    void OnAdView(AD_TYPE t, string name, string state, string id) => views.Add((t, name, state, id));
    void OnEarned(int total, int gained, string source) => earned.Add((total, gained, source));

    /// <summary>
    /// Reads the static field on each use and so gives the manager of the latest start.
    /// </summary>
    public AdsManager Manager => AdsManager.instance!;
    public ProgressManager Pm => World.Progress!;
    public string[] States => views.Select(v => v.state).ToArray();

    /// <summary>Moves the clock and plays frames in small slices, as a running game would see it.</summary>
    public void Pass(double seconds, double slice = 0.05)
    {
        // The clock moves before the frame, so each step sees the new time. Pass(60, 1) plays 60
        // frames of one second. Adding 0.05 over and over is not exact and can give one slice
        // more, so waits should leave some room.
        for (double t = 0; t < seconds; t += slice)
        {
            World.Clock.Advance(TimeSpan.FromSeconds(slice));
            World.Host.Step();
        }
    }

    /// <summary>
    /// Goes straight to the video without asking ShowAdButton, so the button limits do not stop a
    /// test from playing one.
    /// </summary>
    public void Watch(AdType type) => Manager.ShowRewardedVideo(type, Manager.GetPlacementID(type));

    /// <summary>
    /// The event hub, the sound engine and the services are static and would carry into the next
    /// test if they were not put back here.
    /// </summary>
    public void Dispose()
    {
        EventsManager.OnAdView -= OnAdView;
        EventsManager.OnVirtualCurrencyEarned -= OnEarned;
        // A test may end while a video is still showing, which leaves the sound suspended.
        Sound.WakeUp();
        World.Dispose();
        GameServices.Reset();
    }
}

/// <summary>
/// Each test builds its own world, but AdsManager's random source and offer flags are static, so
/// tests that depend on a draw set them themselves.
/// </summary>
public class AdsRulesTests
{
    // ---- the ad-button rule ----------------------------------------------------------------------------

    sealed record ButtonCase(string name, AdType type, bool expected, int level = 20, int session = 0, int today = 0,
        bool firstLoss = false, bool continueSwitch = true, bool capped = false, bool tutorial = false, bool infiniteBee = false);

    /// <summary>
    /// The record's defaults describe a player whom no limit stops: level 20, no videos seen,
    /// nothing capped. A case changes just what its name says. Numeric limits are tried on both
    /// sides, for example level 10 refused and 11 allowed, 4 videos in a run allowed and 5 refused,
    /// 19 in a day allowed and 20 refused.
    /// </summary>
    static readonly ButtonCase[] buttonCases =
    {
        new("coins at level 10", AdType.DailyAd, false, level: 10),
        new("coins at level 11", AdType.DailyAd, true, level: 11),
        new("coins after 5 this run", AdType.DailyAd, false, session: 5),
        new("coins after 4 this run", AdType.DailyAd, true, session: 4),
        new("coins after 20 today", AdType.DailyAd, false, today: 20),
        new("coins after 19 today", AdType.DailyAd, true, today: 19),
        new("coins capped", AdType.DailyAd, false, capped: true),
        new("lives", AdType.LifeAd, true),
        new("lives capped", AdType.LifeAd, false, capped: true),
        new("lives after 5 this run", AdType.LifeAd, false, session: 5),
        new("left-side offer capped", AdType.LeftSide, false, capped: true),
        new("left-side offer", AdType.LeftSide, true),
        new("moves on the first loss", AdType.MovesAdEndLevel, true, firstLoss: true),
        new("moves on a later loss", AdType.MovesAdEndLevel, false),
        new("moves with the remote switch off", AdType.MovesAdEndLevel, false, firstLoss: true, continueSwitch: false),
        new("moves capped still offered", AdType.MovesAdEndLevel, true, firstLoss: true, capped: true),
        new("moves after 20 today", AdType.MovesAdEndLevel, false, firstLoss: true, today: 20),
        new("pre-level booster capped still offered", AdType.BoosterPreLevel, true, capped: true),
        new("pre-level booster in an unlimited window", AdType.BoosterPreLevel, false, infiniteBee: true),
        new("design option", AdType.UnlockFurniture, true, capped: true),
        new("design option during its lesson", AdType.UnlockFurniture, false, tutorial: true),
        new("doubling ignores every limit", AdType.MultiplyDaily, true, level: 1, session: 5, today: 20, capped: true),
        new("roadmap step ignores every limit", AdType.Roadmap2, true, level: 1, session: 5, today: 20, capped: true),
        new("roadmap 4", AdType.Roadmap4, true, session: 9),
        new("an offer's own placement", AdType.LeftSideCoins, true, session: 5, today: 20),
    };

    [Fact]
    public void The_ad_button_rule_follows_the_limits_and_each_kind_s_own_condition()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        var bee = BankManager.manager!.GetBoosterByType(BoosterType.DOUBLEBEE)!;
        var failures = new List<string>();
        foreach (var c in buttonCases)
        {
            // Fields a case can change are written again on every round, so no case depends on the
            // one before it.
            AdsManager.leftSideRewardedAdOfferInCourse = false;
            w.Pm.currentLevel = c.level;
            ads.nAdsInCurrentSession = c.session;
            // The dates are set to now because a count belongs to the day of its date; an older
            // date would make today's number read as 0.
            foreach (AdType t in Enum.GetValues<AdType>()) { ads.nAdsSeenToday[t] = 0; ads.lastTimeAdSeen[t] = Clock.Now; }
            // The count sits on a kind that is rarely the one asked about, so a refusal after 20
            // must come from the total of the day.
            ads.nAdsSeenToday[AdType.Roadmap4] = c.today; // any kind counts towards the day
            ads.isFirstLoss = c.firstLoss;
            ads.isChangeFurnitureTutorial = c.tutorial;
            RemoteConfigManager.SetDefaults(new Dictionary<string, object> { [ConstantStrings.showMovesAd] = c.continueSwitch });
            // An end date one hour ahead puts the bee's unlimited window in force, and a booster
            // video has nothing to add during it.
            w.Pm.endDatesInfiniteBoosters[bee.id] = c.infiniteBee ? DatesManager.GetStringFromDateTime(Clock.Now.AddHours(1)) : "";
            w.Ads.capped.Clear();
            // Cap every placement the kind could ask for, the offers' drawn ones too.
            if (c.capped) foreach (var name in ads.placementIDs.Values) w.Ads.capped.Add(name);
            // Failures are gathered by name instead of stopping at the first, so one run lists
            // every wrong case.
            if (ads.ShowAdButton(c.type) != c.expected) failures.Add(c.name);
        }
        Assert.True(failures.Count == 0, "wrong answer for: " + string.Join(", ", failures));
    }

    [Fact]
    public void The_visiting_character_is_offered_about_one_time_in_five_and_never_before_any_product_earns()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        // A fixed seed gives the same draws on each run, so the range below cannot fail by chance.
        AdsManager.rnd = new Random(7);
        int Shown(int asks)
        {
            int n = 0;
            for (int i = 0; i < asks; i++) if (ads.ShowAdButton(AdType.Character)) n++;
            return n;
        }
        // With no earnings the answer must be no whatever is drawn: in 200 asks at one in five,
        // about 40 would otherwise be yes.
        w.Pm.productEarnings.Clear();
        Assert.Equal(0, Shown(200));
        w.Pm.productEarnings.Add(10);
        int shown = Shown(1000);
        // One in five of 1000 is 200, and the range allows 50 either way.
        Assert.InRange(shown, 150, 250);
        // Once the run's limit is reached the draw no longer matters.
        ads.nAdsInCurrentSession = AdsManager.maxAdsPerSession;
        Assert.Equal(0, Shown(200));
    }

    [Fact]
    public void Asking_for_an_offer_s_placement_starts_it_once_and_keeps_its_reward_until_it_ends()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        var expected = new Dictionary<string, RewardType>
        {
            ["LeftSideCoins"] = RewardType.Coins, ["LeftSideLives"] = RewardType.Lifes,
            ["LeftSideMinutes"] = RewardType.Minutes, ["LeftSideBooster"] = RewardType.Doublebee,
        };
        var seen = new HashSet<string>();
        // Each seed makes its own draw, and 40 of them are enough for all four placements to turn
        // up.
        for (int seed = 0; seed < 40; seed++)
        {
            AdsManager.rnd = new Random(seed);
            // Clearing the flag ends the previous offer; otherwise the query would keep the
            // earlier placement and draw nothing new.
            AdsManager.leftSideRewardedAdOfferInCourse = false;
            Assert.True(ads.ShowAdButton(AdType.LeftSide)); // the rule query starts the offer
            Assert.True(AdsManager.leftSideRewardedAdOfferInCourse);
            string first = AdsManager.leftSideRewardedAdOfferInfo.placementId;
            Assert.Equal(expected[first], AdsManager.leftSideRewardedAdOfferInfo.rewardType);
            // The amount comes from what the ad service reports for the placement drawn, for
            // example 100 for LeftSideCoins.
            Assert.Equal(w.Ads.placements[first].RewardAmount, AdsManager.leftSideRewardedAdOfferInfo.rewardAmount);
            // While the offer runs, asking again returns the first placement, so the button, the
            // panel and the video agree on the reward.
            for (int i = 0; i < 5; i++) Assert.Equal(first, ads.GetPlacementID(AdType.LeftSide));
            // The same object comes back even for another placement name: a running offer's stored
            // reward wins over the argument.
            Assert.Same(AdsManager.leftSideRewardedAdOfferInfo, ads.GetRewardInfo(AdType.LeftSide, "anything"));
            seen.Add(first);
        }
        Assert.Equal(4, seen.Count);
    }

    // ---- the interstitial rule -------------------------------------------------------------------------

    [Theory]
    [InlineData(0, "200")]
    [InlineData(3, "200 203 206")]
    [InlineData(-3, "200 203 206")]
    [InlineData(1, "200 201 202 203 204 205 206")]
    [InlineData(int.MinValue, "200")]
    public void The_interstitial_runs_at_the_required_level_and_every_module_after_it(int module, string levels)
    {
        // With level 200 required, module 3 allows 200, 203 and 206. A negative module counts by
        // its size, so -3 gives the same levels, while 0 leaves only the required level itself.
        // The smallest int has no positive counterpart, so it must neither overflow nor add a
        // level.
        using var w = new AdsRulesWorld();
        RemoteConfigManager.SetDefaults(new Dictionary<string, object>
        {
            [ConstantStrings.showInterstitials] = true, [ConstantStrings.interstitialsRequiredLevel] = 200,
            [ConstantStrings.interstitialsModule] = module,
        });
        var ads = w.Manager;
        // The world already ran Init with the default values, so it is run again to take up the
        // ones just set.
        ads.Init();
        var allowed = new List<int>();
        for (int level = 199; level <= 206; level++)
        {
            w.Pm.currentLevel = level;
            if (ads.CanShowInsterstitial()) allowed.Add(level);
        }
        Assert.Equal(levels, string.Join(" ", allowed));

        // At an allowed level, each blocker alone stops it.
        w.Pm.currentLevel = 200;
        // Each blocker is undone before the next is tried, so every refusal has a single cause.
        ads.adSeenDuringLevel = true;
        Assert.False(ads.CanShowInsterstitial());
        ads.adSeenDuringLevel = false;
        w.Pm.purchaseMade = true;
        Assert.False(ads.CanShowInsterstitial());
        w.Pm.purchaseMade = false;
        ads.showInterstitials = false;
        Assert.False(ads.CanShowInsterstitial());
    }

    [Fact]
    public void A_moves_video_watched_in_a_level_blocks_the_interstitial_after_it_until_the_next_level_panel()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        w.Pm.currentLevel = 203;
        Assert.True(ads.CanShowInsterstitial());
        // No outcome is queued, and the scripted service then plays a completed video, as the "1"
        // below shows.
        w.Watch(AdType.MovesAdEndLevel);
        w.Pass(2);
        Assert.Equal(new[] { "1" }, w.States);
        // The level is the same as in the first query, so only the watched video can have changed
        // the answer.
        Assert.False(ads.CanShowInsterstitial());
    }

    [Fact]
    public void An_interstitial_ends_with_one_view_record_whether_it_closes_or_never_answers()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        // Outcomes are taken in queue order: the first interstitial closes after 3 seconds, the
        // second never calls back.
        w.Ads.interstitials.Enqueue(new ScriptedAd(ScriptedAdOutcome.Complete, WatchMs: 3000));
        w.Ads.interstitials.Enqueue(new ScriptedAd(ScriptedAdOutcome.NoAnswer));
        int loads = w.Ads.interstitialLoads;

        ads.ShowInterstitialVideo();
        // The game's sound is held as soon as the ad is asked for, and must be released on either
        // ending.
        Assert.True(Sound.Engine.IsSuspended);
        w.Pass(4);
        Assert.Equal(new[] { (AD_TYPE.INTERSTITIAL, "1") }, w.views.Select(v => (v.type, v.state)));
        Assert.Equal(ads.GetAdId(AdType.Interstitial), w.views[0].id);
        Assert.False(Sound.Engine.IsSuspended);

        ads.ShowInterstitialVideo();
        // After 60 seconds without an answer the flow is still open, so no second record exists;
        // 61 seconds more takes it past the limit, which writes "0".
        w.Pass(60, 1);
        Assert.Single(w.views);
        w.Pass(61, 1);
        Assert.Equal(new[] { "1", "0" }, w.States);
        Assert.False(Sound.Engine.IsSuspended);
        // Each ending, the unanswered one included, loads one further interstitial for the next
        // time.
        Assert.Equal(loads + 2, w.Ads.interstitialLoads);
        // One id for every interstitial of the process.
        Assert.Equal(w.views[0].id, w.views[1].id);
    }

    [Fact]
    public void The_frame_step_allocates_nothing_while_a_video_plays_or_nothing_happens()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        // A video that never answers keeps the flow in its showing state. The clock stands still
        // during the loops, so its time limit is not reached either.
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.NoAnswer));
        // Warm-up frames keep one-time allocations of the first calls out of the measurement; the
        // single Update after Watch does the same for the start of the video.
        for (int i = 0; i < 10; i++) ads.Update();
        // This counter covers the current thread alone, so tests running on other threads do not
        // disturb it.
        long idle = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) ads.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - idle);
        w.Watch(AdType.LifeAd);
        ads.Update();
        long showing = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) ads.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - showing);
    }

    // ---- the rewarded flow -----------------------------------------------------------------------------

    // Outcome => the view states, coins gained and daily coins videos counted.
    [Theory]
    [InlineData("complete", "1", 50, 1)]
    [InlineData("reward 150 ms after close", "1", 50, 1)]
    [InlineData("close early", "-1", 0, 0)]
    [InlineData("duplicate reward", "1", 50, 1)]
    [InlineData("show fails", "0", 0, 0)]
    [InlineData("no fill", "", 0, 0)]
    [InlineData("no answer", "0", 0, 0)]
    [InlineData("reward 600 ms after close", "-1", 50, 1)]
    public void A_coins_video_ends_once_with_its_own_outcome(string outcome, string states, int coins, int counted)
    {
        // A reward 150 ms after the close still makes the view a "1". At 600 ms the view has
        // already ended as "-1", but the player is still paid the 50 coins and the video is
        // counted. No fill ends the flow without any view record.
        using var w = new AdsRulesWorld();
        var ad = outcome switch
        {
            "complete" => new ScriptedAd(ScriptedAdOutcome.Complete),
            "reward 150 ms after close" => new ScriptedAd(ScriptedAdOutcome.RewardAfterClose, RewardDelayMs: 150),
            "reward 600 ms after close" => new ScriptedAd(ScriptedAdOutcome.RewardAfterClose, RewardDelayMs: 600),
            "close early" => new ScriptedAd(ScriptedAdOutcome.CloseEarly),
            "duplicate reward" => new ScriptedAd(ScriptedAdOutcome.DuplicateReward),
            "show fails" => new ScriptedAd(ScriptedAdOutcome.ShowFails),
            "no fill" => new ScriptedAd(ScriptedAdOutcome.NoFill),
            _ => new ScriptedAd(ScriptedAdOutcome.NoAnswer),
        };
        w.Ads.rewarded.Enqueue(ad);
        w.Pm.currentLevel = 20;
        int before = w.Pm.coins;
        w.Manager.FireAdViewPossible(AdType.DailyAd);
        // Read before the video is shown, so the records can be checked to carry the id given when
        // the ad was announced as possible.
        string id = w.Manager.GetAdId(AdType.DailyAd);

        w.Watch(AdType.DailyAd);
        // An unanswered video needs more than two minutes to time out, so it is played in
        // half-second frames to keep the step count at 250.
        w.Pass(outcome == "no answer" ? 125 : 3, outcome == "no answer" ? 0.5 : 0.05);

        Assert.Equal(states, string.Join(" ", w.States));
        Assert.All(w.views, v => Assert.Equal((AD_TYPE.REWARDED, "DailyAd", id), (v.type, v.name, v.id)));
        Assert.Equal(1, w.flowsEnded);
        // A duplicate reward pays 50 and not 100, and the counters below move by one with it.
        Assert.Equal(before + coins, w.Pm.coins);
        Assert.Equal(counted, w.Manager.NumberOfAdsWatchedToday(AdType.DailyAd));
        Assert.Equal(counted, w.Manager.nAdsInCurrentSession);
        // The source is "ADVIEW_" followed by the placement name, and a single entry shows that
        // the coins were reported once.
        if (coins > 0) Assert.Equal(new[] { (before + coins, coins, "ADVIEW_DailyAd") }, w.earned);
        Assert.False(Sound.Engine.IsSuspended);
    }

    [Fact]
    public void A_late_reward_carries_nothing_into_the_next_video()
    {
        using var w = new AdsRulesWorld();
        // At 800 ms the reward comes after the first view has been closed as "-1", but before the
        // second video starts.
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.RewardAfterClose, RewardDelayMs: 800));
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.CloseEarly));
        w.Manager.isFirstLoss = true;

        w.Watch(AdType.MovesAdEndLevel);
        w.Pass(2.5);
        Assert.Equal(new[] { "-1" }, w.States);
        // The continue's moves are given by the thanks pop-up, which a late reward never opens.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0));

        // This video is closed early and earns nothing. If the late reward were still pending, its
        // state would become "1" or moves would be stored.
        w.Watch(AdType.MovesAdEndLevel);
        w.Pass(2.5);
        Assert.Equal(new[] { "-1", "-1" }, w.States);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0));
        Assert.Equal(2, w.flowsEnded);
    }

    /// <summary>
    /// Two flows in a row share one manager, so the reward mark of the first must be gone when the
    /// second closes early: one life, one counted video, two different states.
    /// </summary>
    [Fact]
    public void A_rewarded_video_then_one_closed_early_gives_one_win_and_one_interruption()
    {
        using var w = new AdsRulesWorld();
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.Complete));
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.CloseEarly));
        int before = w.Pm.lifes;
        w.Watch(AdType.LifeAd);
        w.Pass(2);
        w.Watch(AdType.LifeAd);
        w.Pass(2);
        Assert.Equal(new[] { "1", "-1" }, w.States);
        Assert.Equal(before + 1, w.Pm.lifes);
        Assert.Equal(1, w.Manager.NumberOfAdsWatchedToday(AdType.LifeAd));
    }

    [Fact]
    public void Without_an_ad_service_no_offer_shows_and_a_video_ends_at_once_with_no_record()
    {
        using var w = new AdsRulesWorld();
        GameServices.Ads = null;
        // Without a service even the kinds that ignore every limit are refused.
        Assert.All(Enum.GetValues<AdType>(), t => Assert.False(w.Manager.ShowAdButton(t)));
        w.Watch(AdType.LifeAd);
        // A few frames are enough, because the flow must end at once and not after a time limit.
        w.Pass(0.2);
        Assert.Empty(w.views);
        Assert.Equal(1, w.flowsEnded);
        Assert.Equal(0, w.Manager.GetRewardAmount(AdType.LifeAd, "", default));
    }

    // ---- consent and the video button ------------------------------------------------------------------

    /// <summary>A lives video button on its own object, stepped once so it is awake.</summary>
    static (SceneObject o, Button button, RewardedAdsIronSource video) LifeVideoButton(AdsRulesWorld w)
    {
        // The caller destroys the returned object at the end of the test. The button is also set
        // as the video's own, so holding and releasing it can be read from interactable.
        var o = new SceneObject("Video button");
        var button = o.AddComponent<Button>();
        var video = o.AddComponent<RewardedAdsIronSource>();
        video.adType = AdType.LifeAd;
        video.myButton = button;
        w.World.Host.Step();
        return (o, button, video);
    }

    // Consent outcome => whether the video was shown, and how long the test waits.
    [Theory]
    [InlineData(ScriptedConsentOutcome.Settled, true, 1)]
    [InlineData(ScriptedConsentOutcome.Late, true, 3)]
    [InlineData(ScriptedConsentOutcome.UpdateError, false, 1)]
    [InlineData(ScriptedConsentOutcome.FormError, false, 1)]
    [InlineData(ScriptedConsentOutcome.NoAnswer, false, 11)]
    public void The_video_button_waits_for_consent_and_is_usable_again_whatever_it_answers(ScriptedConsentOutcome consent, bool shown, double wait)
    {
        using var w = new AdsRulesWorld();
        w.Consent.outcomes.Enqueue(consent);
        var (o, button, video) = LifeVideoButton(w);

        video.ShowRewardedVideo();
        // Held while the answer is awaited (an immediate answer may free it at once).
        if (consent is ScriptedConsentOutcome.Late or ScriptedConsentOutcome.NoAnswer) Assert.False(button.interactable);
        // The two extra seconds leave room for the video that follows a settled consent. In the
        // case with no answer, the 13 seconds in all take the wait past its limit, and the button
        // comes free.
        w.Pass(wait + 2);

        Assert.Equal(shown ? 1 : 0, w.Ads.shown.Count);
        // The question counts as asked only when it was settled; every failure leaves the flag
        // down, which is why the next tap can ask again.
        Assert.Equal(shown, w.Manager.consentRequested);
        Assert.True(button.interactable);
        Assert.Equal(shown ? new[] { "1" } : Array.Empty<string>(), w.States);
        if (shown) Assert.Equal(true, w.Ads.consent);

        // Once settled the question is not asked again; after a failure the next tap asks again.
        video.ShowRewardedVideo();
        w.Pass(3);
        // A settled answer gives 1 request over two taps, and a failed one gives 2.
        Assert.Equal(shown ? 1 : 2, w.Consent.requests);
        SceneObject.DestroyImmediate(o);
    }

    // The wait's limit is for a service that never answers: a player may read the question as long as they like.
    [Fact]
    public void The_video_button_waits_past_the_limit_while_the_player_reads_the_consent_question()
    {
        using var w = new AdsRulesWorld();
        w.Consent.outcomes.Enqueue(ScriptedConsentOutcome.FormOpen);
        var (o, button, video) = LifeVideoButton(w);

        video.ShowRewardedVideo();
        // Three times the limit passes with the form open, and neither an error nor a free button
        // may result.
        w.Pass(WaitLimits.Consent * 3);
        Assert.True(w.Manager.ConsentFormOpen);
        Assert.False(w.Manager.consentError);
        Assert.False(button.interactable);
        Assert.Empty(w.Ads.shown);

        // The tap made before the question is still waiting, so the answer leads to its video
        // without another one.
        w.Consent.AnswerForm(true);
        w.Pass(1);
        Assert.False(w.Manager.ConsentFormOpen);
        Assert.Single(w.Ads.shown);
        SceneObject.DestroyImmediate(o);
    }

    [Fact]
    public void Without_a_consent_service_no_video_is_shown_and_the_button_comes_back()
    {
        using var w = new AdsRulesWorld();
        // Removed after the world started, so the manager meets the missing service only when the
        // button is tapped.
        GameServices.Consent = null;
        var (o, button, video) = LifeVideoButton(w);
        video.ShowRewardedVideo();
        w.Pass(1);
        // A missing consent service counts as a consent error and not as permission, so no video
        // may start.
        Assert.Empty(w.Ads.shown);
        Assert.True(button.interactable);
        Assert.True(w.Manager.consentError);
        SceneObject.DestroyImmediate(o);
    }

    // ---- what a video gives ----------------------------------------------------------------------------

    sealed class CountingRoadmap(LiveOpInfo info) : RoadmapLiveOp(info)
    {
        public int steps;
        /// <summary>
        /// Replaces the real advance, so the stored step stays where the test put it and a second
        /// call shows up as steps == 2.
        /// </summary>
        public override void IncreaseState() => steps++;
    }

    // Kind, reward, amount => coins, lives, bees, multicolours, bombs gained; moves stored; level marked.
    [Theory]
    [InlineData(AdType.DailyAd, RewardType.Coins, 50, 50, 0, 0, 0, 0, 0, false)]
    [InlineData(AdType.LeftSide, RewardType.Coins, 100, 100, 0, 0, 0, 0, 0, false)]
    [InlineData(AdType.Character, RewardType.Coins, 100, 100, 0, 0, 0, 0, 0, false)]
    [InlineData(AdType.LifeAd, RewardType.Coins, 1, 0, 1, 0, 0, 0, 0, false)]
    [InlineData(AdType.LeftSide, RewardType.Lifes, 2, 0, 2, 0, 0, 0, 0, false)]
    [InlineData(AdType.MovesAdEndLevel, RewardType.Coins, 5, 0, 0, 0, 0, 0, 5, true)]
    [InlineData(AdType.BoosterPreLevel, RewardType.Coins, 7, 0, 0, 1, 0, 0, 0, true)]
    [InlineData(AdType.LeftSide, RewardType.Doublebee, 3, 0, 0, 1, 0, 0, 0, false)]
    [InlineData(AdType.Character, RewardType.Multicolor, 3, 0, 0, 0, 1, 0, 0, false)]
    [InlineData(AdType.Character, RewardType.Bomb, 0, 0, 0, 0, 0, 1, 0, false)]
    [InlineData(AdType.MultiplyDaily, RewardType.Coins, 50, 0, 0, 0, 0, 0, 0, false)]
    [InlineData(AdType.UnlockFurniture, RewardType.Coins, 50, 0, 0, 0, 0, 0, 0, false)]
    [InlineData(AdType.DailyAd, RewardType.Coins, 20000, 10000, 0, 0, 0, 0, 0, false)]
    public void GiveReward_grants_what_each_kind_pays(AdType type, RewardType reward, int amount,
        int coins, int lives, int bees, int multicolours, int bombs, int moves, bool levelMarked)
    {
        // For their own videos the kind decides: LifeAd gives lives and MovesAdEndLevel stores
        // moves although the reward says Coins. For the two offers the reward type decides.
        // Boosters come one at a time whether the amount is 7, 3 or 0. An amount of 20000 coins is
        // cut to 10000. MultiplyDaily and UnlockFurniture change nothing here.
        using var w = new AdsRulesWorld();
        var pm = w.Pm;
        var bank = BankManager.manager!;
        // A booster the player never had has no entry in the dictionary and counts as 0.
        int Stock(BoosterType t) => pm.availableBoosters.TryGetValue(bank.GetBoosterByType(t)!, out var n) ? n : 0;
        pm.lifes = pm.maxLifes; // lives from a video go over the maximum
        var before = (pm.coins, pm.lifes, Stock(BoosterType.DOUBLEBEE), Stock(BoosterType.MULTICOLOR), Stock(BoosterType.BHV));

        w.Manager.GiveReward(type, new RewardInfo { rewardType = reward, rewardAmount = amount, placementId = "P" });

        // All five stocks are compared together, so a reward paid into the wrong one fails as
        // well.
        Assert.Equal((before.coins + coins, before.lifes + lives, before.Item3 + bees, before.Item4 + multicolours, before.Item5 + bombs),
            (pm.coins, pm.lifes, Stock(BoosterType.DOUBLEBEE), Stock(BoosterType.MULTICOLOR), Stock(BoosterType.BHV)));
        Assert.Equal(moves, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0));
        Assert.Equal(levelMarked, w.Manager.adSeenDuringLevel);
        // The placement is "P" in every row, so the source shows that the reward's own placement
        // is reported and not the name of the kind.
        if (coins > 0) Assert.Equal("ADVIEW_P", w.earned.Single().source);
    }

    [Fact]
    public void Minutes_from_a_video_extend_running_infinite_lives_and_otherwise_start_them()
    {
        using var w = new AdsRulesWorld();
        var pm = w.Pm;
        pm.lifes = 2;
        var minutes = new RewardInfo { rewardType = RewardType.Minutes, rewardAmount = 30, placementId = "LeftSideMinutes" };
        w.Manager.GiveReward(AdType.LeftSide, minutes);
        Assert.True(pm.infiniteLifes);
        Assert.Equal(pm.maxLifes, pm.lifes);
        // 30 minutes are 1800 seconds; the last argument compares to one decimal place.
        Assert.Equal(1800, pm.restLifeTimer, 1);

        w.World.Clock.Advance(TimeSpan.FromMinutes(20));
        w.Manager.GiveReward(AdType.Character, minutes);
        // After 20 of the 30 minutes, 600 seconds are left, and the second reward adds its 1800 to
        // give 2400 instead of starting again at 1800.
        Assert.Equal(600 + 1800, pm.restLifeTimer, 1);
    }

    [Fact]
    public void A_roadmap_video_grants_its_step_s_deal_and_advances_the_roadmap_once_even_when_rewarded_twice()
    {
        using var w = new AdsRulesWorld();
        // The deal for step 1 holds 1 coin and this one 300, so the coins gained tell which step's
        // deal was granted.
        var deal = new Deal { coins = 300, offerType = OfferType.Roadmap2, isRoadmapDeal = true };
        var info = new LiveOpInfo
        {
            liveOpName = "Road", liveOpType = LiveOpType.Roadmap, nLevels = 2, playerPrefRoadmapState = "Road_state",
            deals = { new OfferTypeDeal { offerType = OfferType.Roadmap1, deal = new Deal { coins = 1 } }, new OfferTypeDeal { offerType = OfferType.Roadmap2, deal = deal } },
        };
        // Step 1 taken; the video was started from step 2's button.
        Prefs.SetInt("Road_state", 1);
        // videoStep names the step whose button started the video.
        var road = new CountingRoadmap(info) { videoStep = 2 };
        LiveOpsLocator.liveOpOfCurrentFlow = road;
        int before = w.Pm.coins;
        // The service reports the reward twice; paying both would give 600 coins and two steps.
        w.Ads.rewarded.Enqueue(new ScriptedAd(ScriptedAdOutcome.DuplicateReward));

        w.Watch(AdType.Roadmap2);
        w.Pass(2);

        Assert.Equal(1, road.steps);
        Assert.Equal(before + 300, w.Pm.coins);
        Assert.Equal("ADVIEW_Roadmap2", w.earned.Single().source);
        Assert.Equal(new[] { "1" }, w.States);
    }

    /// <summary>
    /// 10000 is the largest amount accepted. A larger or negative report becomes 0 and is not cut
    /// to the limit, unlike GiveReward, which cuts a larger coins amount to 10000.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(10000, 10000)]
    [InlineData(10001, 0)]
    [InlineData(-5, 0)]
    public void Reward_amounts_outside_the_sane_range_count_as_nothing(int reported, int used)
    {
        using var w = new AdsRulesWorld();
        w.Ads.Placement("DailyAd", reported);
        Assert.Equal(used, w.Manager.GetRewardAmount(AdType.DailyAd, "", RewardType.Coins));
        Assert.Equal(used, w.Manager.GetRewardInfo(AdType.DailyAd, "DailyAd").rewardAmount);
        // A placement the service does not know gives 0, whatever the kind.
        Assert.Equal(0, w.Manager.GetRewardAmount(AdType.DailyAd, "unknown placement", RewardType.Coins));
    }

    // ---- counters, restore and restart -----------------------------------------------------------------

    [Fact]
    public void The_day_s_counters_roll_over_at_local_midnight_and_the_run_s_do_not()
    {
        // 23:58 local, five hours ahead of the universal clock.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+5", TimeSpan.FromHours(5), "Test+5", "Test+5");
        // 18:58 universal time plus five hours is 23:58 local, so local midnight is two minutes
        // away while the universal day goes on for hours.
        using var w = new AdsRulesWorld(new DateTimeOffset(2024, 3, 7, 18, 58, 0, TimeSpan.Zero), zone);
        var ads = w.Manager;
        // Alternating two kinds gives each a count of 10 and the day a total of 20, which is the
        // day's limit.
        for (int i = 0; i < 20; i++) ads.UpdateAdControlVariables(i % 2 == 0 ? AdType.LifeAd : AdType.DailyAd);
        Assert.Equal((10, 20), (ads.NumberOfAdsWatchedToday(AdType.LifeAd), ads.TotalAdsWatchedToday()));
        // The 20 videos also filled the run's counter; it is cleared so that only the day's limit
        // can be the cause of the refusal.
        ads.nAdsInCurrentSession = 0;
        Assert.False(ads.ShowAdButton(AdType.LifeAd));

        // It is now 00:01 local but still the same day in universal time, so a roll-over at
        // universal midnight would fail here.
        w.World.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.Equal((0, 0), (ads.NumberOfAdsWatchedToday(AdType.LifeAd), ads.TotalAdsWatchedToday()));
        Assert.True(ads.ShowAdButton(AdType.LifeAd));
        ads.UpdateAdControlVariables(AdType.LifeAd);
        Assert.Equal(1, ads.NumberOfAdsWatchedToday(AdType.LifeAd));
        // Counts on from the 0 set above: the new day cleared the daily numbers and left the run's
        // alone.
        Assert.Equal(1, ads.nAdsInCurrentSession);
    }

    [Fact]
    public void Restored_counters_count_only_for_today_and_an_unreadable_date_is_a_day_ago()
    {
        using var w = new AdsRulesWorld();
        var ads = w.Manager;
        var now = Clock.Now;
        ads.lastTimeAdSeen[AdType.LifeAd] = now;
        ads.nAdsSeenToday[AdType.LifeAd] = 2;
        // Yesterday's date with a count of 4 must read as 0 after the restart, although the number
        // was saved.
        ads.lastTimeAdSeen[AdType.DailyAd] = now.AddDays(-1);
        ads.nAdsSeenToday[AdType.DailyAd] = 4;
        ads.lastTimeAdSeen[AdType.MultiplyDaily] = now;
        ads.nAdsSeenToday[AdType.MultiplyDaily] = 3;
        w.Pm.SavePlayerProgress();

        w.Start(restart: true);
        // The restart made a new manager; the old local would still hold the values set before it.
        ads = w.Manager;
        Assert.Equal(2, ads.NumberOfAdsWatchedToday(AdType.LifeAd));
        Assert.Equal(0, ads.NumberOfAdsWatchedToday(AdType.DailyAd));
        // Saved as 3, yet it comes back as 1 for this kind.
        Assert.Equal(1, ads.NumberOfAdsWatchedToday(AdType.MultiplyDaily));
        // The run's counter starts again at 0, because a restart begins a new run.
        Assert.Equal(0, ads.nAdsInCurrentSession);

        // The count of 6 is read, but the date falls back to a day ago, so none of it counts for
        // today.
        w.Pm.ReadAdInfo(AdType.UnlockFurniture, "not a date", 6);
        // Compared within a second, because the fallback date is worked out from the clock at the
        // time of reading.
        Assert.Equal(Clock.Now.AddDays(-1), ads.lastTimeAdSeen[AdType.UnlockFurniture], TimeSpan.FromSeconds(1));
        Assert.Equal(0, ads.NumberOfAdsWatchedToday(AdType.UnlockFurniture));
        // Kinds the progress does not keep still have their entries.
        Assert.All(Enum.GetValues<AdType>(), t => Assert.True(ads.lastTimeAdSeen.ContainsKey(t) && ads.nAdsSeenToday.ContainsKey(t)));
    }

    [Fact]
    public void After_a_restart_only_the_new_manager_answers_the_ad_service_and_the_level_hub()
    {
        using var w = new AdsRulesWorld();
        var old = w.Manager;
        w.Start(restart: true);
        var live = w.Manager;
        Assert.NotSame(old, live);
        // The ad service outlived the restart, so one listener means the old manager has let go of
        // it; with both attached, a closed ad would be handled twice.
        Assert.Equal(1, w.Ads.CloseListeners);

        // Collects the objects behind the hub's OnToCore handlers and keeps the ad managers among
        // them. An event with no handlers becomes an empty list, which fails on the count instead
        // of throwing.
        var targets = GameStatics.Handlers(typeof(EventsManager), nameof(EventsManager.OnToCore))?.GetInvocationList().Select(d => d.Target).OfType<AdsManager>().ToList() ?? new();
        // One manager accounts for two handlers on this event, so four would mean that the old one
        // is still attached.
        Assert.Equal(2, targets.Count);
        Assert.All(targets, t => Assert.Same(live, t));

        // A completed video pays once, to the live progress.
        int before = w.Pm.coins;
        w.Pm.currentLevel = 20;
        w.Watch(AdType.DailyAd);
        w.Pass(2);
        // A gain of 100 would mean that the old manager had also answered the reward.
        Assert.Equal(before + 50, w.Pm.coins);
        Assert.Equal(new[] { "1" }, w.States);
    }
}
