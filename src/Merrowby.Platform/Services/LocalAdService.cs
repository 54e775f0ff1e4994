/*
 * Imitates an ad network with clock times instead of real loads: a hook at the start of each frame
 * compares the clock with the due times and raises the availability and ready events. A show
 * request collects a reason to refuse or hands the presenter its callbacks, which later count the
 * view, announce the reward and free the screen. Videos and interstitials share one "showing"
 * slot, so only one ad is up at a time. Daily counts are read on first need, kept in memory and
 * written by a chain of background tasks.
 */
using System.Globalization;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;

namespace Merrowby.Platform.Services;

/// <summary>
/// The desktop's own ads: a "house" video card drawn by the game, placements and their rewards from a content
/// file, today's views per placement kept in the data folder. A video is available a second after start-up and a
/// second after each close; an interstitial is ready a second after it is asked to load. Every event reaches the
/// game through the frame queue of the engine it was made on.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string PlacementsAddress = "Ads/placements.json";
    public const string CapsFile = "ads/caps.json";
    public const string Network = "house";
    public static readonly TimeSpan AvailableAfter = TimeSpan.FromSeconds(1), ReadyAfter = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The defaults serve keys the content file leaves out: a missing cap is a quiet 10, while a
    /// written 0 is logged and then raised to 10.
    /// </summary>
    sealed class PlacementRecord
    {
        public string placement = "";
        public string reward = "";
        public int amount = 0;
        public int cap = 10;
    }

    /// <summary>
    /// Serialized as it stands, so the field names are the keys on disk; renaming one would lose
    /// the saved counts.
    /// </summary>
    sealed class CapsRecord
    {
        public string day = "";
        public Dictionary<string, int> counts = new();
    }

    readonly Engine engine;
    readonly Dictionary<string, AdPlacementInfo> placements = new(StringComparer.Ordinal);
    CapsRecord caps = new();
    /// <summary>
    /// The parsed form of caps.day. MinValue matches no real today, so the counts then read as
    /// zero.
    /// </summary>
    DateTime capsDay = DateTime.MinValue;
    bool capsLoaded;
    /// <summary>
    /// Guards pendingWrite only; the counts themselves are turned into text before a background
    /// task sees them.
    /// </summary>
    readonly object writeGate = new();
    Task pendingWrite = Task.CompletedTask;

    DateTime availableAtUtc;
    /// <summary>
    /// The last availability told to subscribers; Tick raises the event only when the current value
    /// differs from it.
    /// </summary>
    bool availableReported;
    bool interstitialLoading, interstitialReady;
    DateTime interstitialReadyAtUtc;
    AdUnit? showing;
    /// <summary>
    /// Set only while a rewarded video is up; it stays null for an interstitial.
    /// </summary>
    AdPlacementInfo? showingPlacement;
    bool personalised = true;

    /// <summary>What draws the card; with none, every show fails (logged).</summary>
    public IAdCardPresenter? Presenter { get; set; }

    /// <summary>The placements by kind name, read from content; a kind named in <paramref name="placementNames"/> goes by that name.</summary>
    public LocalAdService(Engine engine, IReadOnlyDictionary<string, string>? placementNames = null)
    {
        this.engine = engine;
        LoadPlacements(placementNames);
        availableAtUtc = Clock.UtcNow + AvailableAfter;
        // Hooked last, because Tick with an unset availableAtUtc would report a video at once.
        engine.AddFrameStartHook(Tick);
    }

    public IReadOnlyCollection<AdPlacementInfo> Placements => placements.Values;

    void LoadPlacements(IReadOnlyDictionary<string, string>? names)
    {
        var records = Content.Content.Read<Dictionary<string, PlacementRecord>>(PlacementsAddress);
        if (records == null)
        {
            Log.Error($"Ads: the placements file \"{PlacementsAddress}\" is missing or unreadable; no placement will show a video");
            return;
        }
        foreach (var (kind, r) in records)
        {
            if (r == null) continue;
            // The caller's name wins, then the file's own, then the kind itself; empty names are
            // passed over.
            string name = names != null && names.TryGetValue(kind, out var n) && n.Length > 0 ? n
                : r.placement.Length > 0 ? r.placement : kind;
            int amount = r.amount, cap = r.cap;
            if (amount < 0)
            {
                Log.Error($"Ads: placement \"{kind}\" has a negative amount ({amount}); it pays 0");
                amount = 0;
            }
            if (cap <= 0)
            {
                Log.Error($"Ads: placement \"{kind}\" has no daily cap ({cap}); it gets 10");
                cap = 10;
            }
            // The first kind to claim a name keeps it, as the name is the key for every later
            // lookup.
            if (!placements.TryAdd(name, new AdPlacementInfo(name, r.reward, amount, cap)))
                Log.Error($"Ads: two kinds use the placement name \"{name}\"; \"{kind}\" is left out");
        }
    }

    // ---- the frame ------------------------------------------------------------------------------

    void Tick()
    {
        var now = Clock.UtcNow;
        bool available = IsAvailableAt(now);
        if (available != availableReported)
        {
            availableReported = available;
            RewardedVideoAvailabilityChanged?.Invoke(available);
        }
        if (interstitialLoading && now >= interstitialReadyAtUtc)
        {
            // The flags change before the event, so a handler can show the interstitial straight
            // away.
            interstitialLoading = false;
            interstitialReady = true;
            InterstitialReady?.Invoke();
        }
    }

    bool IsAvailableAt(DateTime nowUtc) => showing == null && nowUtc >= availableAtUtc;

    /// <summary>
    /// The posted lambdas read the event fields when they run, so ClearSubscriptions also silences
    /// answers still waiting in the queue.
    /// </summary>
    void Later(Action a) => engine.Post(a);

    // ---- set-up ---------------------------------------------------------------------------------

    // The house network needs no key; the key is a setting and is never written anywhere.
    public void Init(string appKey, AdUnit unit) => Log.Info($"Ads: the house network serves {(unit == AdUnit.RewardedVideo ? "rewarded videos" : "interstitials")}");
    public void InitQualityMonitor(string appKey) { }
    public void TrackNetworkState(bool track) { }
    public void SetPauseState(bool paused) { }

    public void SetConsent(bool consent)
    {
        if (consent == personalised) return;
        personalised = consent;
        Log.Info(consent ? "Ads: house videos may be personalised" : "Ads: house videos are not personalised");
    }

    // ---- rewarded videos ------------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => IsAvailableAt(Clock.UtcNow);

    public AdPlacementInfo? GetPlacementInfo(string placement) =>
        placements.TryGetValue(placement ?? "", out var p) ? p : null;

    /// <summary>
    /// An unknown placement counts as not capped; ShowRewardedVideo refuses it separately. With a
    /// cap of 10, the tenth earned view makes this true.
    /// </summary>
    public bool IsPlacementCapped(string placement)
    {
        var p = GetPlacementInfo(placement);
        return p != null && SeenToday(p.Name) >= p.DailyCap;
    }

    /// <summary>Rewarded views of the placement on today's local date.</summary>
    public int SeenToday(string placement)
    {
        EnsureCaps();
        // Counts from another day are ignored here but not cleared; Count replaces them at the
        // first view of the new day.
        return capsDay == Clock.Now.Date && caps.counts.TryGetValue(placement, out int n) ? n : 0;
    }

    public void ShowRewardedVideo(string placement)
    {
        // The first reason found is kept, and the presenter is asked only when there is none,
        // since asking puts the card on screen.
        string? why = showing != null ? "another ad is showing"
            : !IsRewardedVideoAvailable() ? "no video is available yet"
            : Presenter == null ? "nothing can draw the video"
            : null;
        var info = GetPlacementInfo(placement);
        if (why == null && info == null) why = $"there is no placement \"{placement}\"";
        else if (why == null && IsPlacementCapped(placement)) why = $"placement \"{placement}\" is capped for today";
        // The slot is taken only after Show returns, so the presenter must not call back from
        // inside it: Earned and VideoClosed would find no video showing and do nothing.
        if (why == null && !Presenter!.Show(AdUnit.RewardedVideo, Earned, VideoClosed)) why = "the video card could not be shown";
        if (why != null)
        {
            Log.Warning($"Ads: the video did not show: {why}");
            Later(() => RewardedVideoShowFailed?.Invoke(why));
            return;
        }
        showing = AdUnit.RewardedVideo;
        showingPlacement = info;
        Later(() =>
        {
            RewardedVideoOpened?.Invoke();
            // The info is never null here, because a missing placement has already given a reason
            // to refuse. Revenue 0 is a reported zero, unlike null.
            ImpressionDataReady?.Invoke(new AdImpression(Network, "rewarded_video", Network, info!.Name, 0));
        });
    }

    void Earned()
    {
        // Held in a local because VideoClosed may clear the field before the posted reward runs.
        var info = showingPlacement;
        if (showing != AdUnit.RewardedVideo || info == null) return;
        // Counted before the reward is posted, so its handler already sees the new total. Each
        // call counts and pays, which relies on the presenter calling once.
        Count(info.Name);
        Later(() => RewardedVideoRewarded?.Invoke(info));
    }

    void VideoClosed()
    {
        // A repeated close stops here, so it neither raises the event again nor pushes the next
        // video's time back.
        if (showing != AdUnit.RewardedVideo) return;
        showing = null;
        showingPlacement = null;
        availableAtUtc = Clock.UtcNow + AvailableAfter;
        Later(() => RewardedVideoClosed?.Invoke());
    }

    // ---- interstitials --------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        // A repeated call keeps the first due time. The next interstitial can load while one is on
        // screen, because showing it has already cleared the ready flag.
        if (interstitialReady || interstitialLoading) return;
        interstitialLoading = true;
        interstitialReadyAtUtc = Clock.UtcNow + ReadyAfter;
    }

    public bool IsInterstitialReady() => interstitialReady;

    /// <summary>
    /// The placement is not looked up: interstitials have no cap or count, and the name only
    /// travels into the impression.
    /// </summary>
    public void ShowInterstitial(string placement)
    {
        string? why = showing != null ? "another ad is showing"
            : !interstitialReady ? "no interstitial is loaded"
            : Presenter == null ? "nothing can draw the interstitial"
            : null;
        if (why == null && !Presenter!.Show(AdUnit.Interstitial, null, InterstitialDone)) why = "the card could not be shown";
        if (why != null)
        {
            Log.Warning($"Ads: the interstitial did not show: {why}");
            Later(() => InterstitialShowFailed?.Invoke(why));
            return;
        }
        // Used up only once the card is showing; a refused show leaves the interstitial ready for
        // another try.
        interstitialReady = false;
        showing = AdUnit.Interstitial;
        string name = placement ?? "";
        Later(() =>
        {
            InterstitialOpened?.Invoke();
            ImpressionDataReady?.Invoke(new AdImpression(Network, "interstitial", Network, name, 0));
        });
    }

    void InterstitialDone()
    {
        if (showing != AdUnit.Interstitial) return;
        // The video's due time is left alone, so a video already due is available again at once.
        showing = null;
        Later(() => InterstitialClosed?.Invoke());
    }

    // ---- today's views --------------------------------------------------------------------------

    const string DayFormat = "yyyy-MM-dd";

    void EnsureCaps()
    {
        if (capsLoaded) return;
        // Set before the read, so a failed read is logged once and not tried again in this run.
        capsLoaded = true;
        var r = SafeFile.Read(CapsFile, out var text, static t => JsonRecords.FromJson<CapsRecord>(t) != null);
        // No file simply means nothing has been counted yet, so it is not logged.
        if (r.Error == FileError.NotFound) return;
        var loaded = r.Ok ? JsonRecords.FromJson<CapsRecord>(text) : null;
        if (loaded == null)
        {
            Log.Error($"Ads: today's views \"{CapsFile}\" could not be read; counting from zero");
            return;
        }
        // The file may hold an explicit null for the counts, which would otherwise break the
        // lookups.
        loaded.counts ??= new();
        caps = loaded;
        // An unreadable day counts as another day: the views start again from zero.
        capsDay = DateTime.TryParseExact(loaded.day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.Date : DateTime.MinValue;
    }

    void Count(string placement)
    {
        EnsureCaps();
        var today = Clock.Now.Date;
        // After 7 views yesterday, today's first view starts a fresh record and leaves it at 1.
        if (capsDay != today)
        {
            caps = new CapsRecord { day = today.ToString(DayFormat, CultureInfo.InvariantCulture) };
            capsDay = today;
        }
        caps.counts[placement] = (caps.counts.TryGetValue(placement, out int n) ? n : 0) + 1;
        // Serialized on the calling thread, so later counts cannot change the text a queued write
        // holds.
        string text = JsonConvert.SerializeObject(caps, Formatting.Indented);
        // Written off the frame (a flush to disk can take a frame or more), one write after the other.
        string folder = DataFolder.Path;
        // Chaining keeps the writes in order, so an older total cannot overwrite a newer one. The
        // continuation runs even if the previous write threw.
        lock (writeGate) pendingWrite = pendingWrite.ContinueWith(_ => WriteCaps(folder, text), TaskScheduler.Default);
    }

    static void WriteCaps(string folder, string text)
    {
        // The data folder moved on (a test world torn down): these views belong to no one now.
        if (DataFolder.Path != folder) return;
        var w = SafeFile.Write(CapsFile, text);
        // Kept in memory for this run; the next start counts from what was last written.
        if (!w.Ok) Log.Error($"Ads: today's views could not be written ({w.Error})");
    }

    /// <summary>Completes once every view counted so far is on disk.</summary>
    public Task Written { get { lock (writeGate) return pendingWrite; } }

    // ---- events ---------------------------------------------------------------------------------

#pragma warning disable CS0067 // the house card has no click-through and its loads never fail
    public event Action? RewardedVideoOpened, RewardedVideoClicked, RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action<AdPlacementInfo>? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? InterstitialReady, InterstitialOpened, InterstitialClicked, InterstitialClosed;
    public event Action<string>? InterstitialLoadFailed, InterstitialShowFailed;
    public event Action<AdImpression>? ImpressionDataReady;
#pragma warning restore CS0067

    public void ClearSubscriptions()
    {
        RewardedVideoOpened = RewardedVideoClicked = RewardedVideoClosed = null;
        RewardedVideoAvailabilityChanged = null;
        RewardedVideoRewarded = null;
        RewardedVideoShowFailed = null;
        InterstitialReady = InterstitialOpened = InterstitialClicked = InterstitialClosed = null;
        InterstitialLoadFailed = InterstitialShowFailed = null;
        ImpressionDataReady = null;
        // A fresh subscriber hears the availability again.
        availableReported = false;
    }
}
