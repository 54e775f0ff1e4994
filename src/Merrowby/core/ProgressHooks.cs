/// <summary>What saving and loading the progress asks of the services above it (the bank's catalogue, ads, live
/// events, the cloud copy, life requests). The progress names none of them: the scene flow fills these in when it
/// registers the scenes. Unfilled they answer as an offline game with no bank, no ads, no live event and no cloud
/// would.</summary>
using Merrowby.Platform.Host;

public static class ProgressHooks
{
    /// <summary>The bank's catalogue; none while no bank runs.</summary>
    static readonly EngineSlot<Func<IProgressBank?>> BankSlot = new(() => static () => null);
    public static Func<IProgressBank?> Bank { get => BankSlot.Value; set => BankSlot.Value = value; }

    /// <summary>The ad counters; none while ads are not running.</summary>
    static readonly EngineSlot<Func<IProgressAds?>> AdsSlot = new(() => static () => null);
    public static Func<IProgressAds?> Ads { get => AdsSlot.Value; set => AdsSlot.Value = value; }

    /// <summary>The cloud copy of the progress; none while signed out of the backend.</summary>
    static readonly EngineSlot<Func<IProgressCloud?>> CloudSlot = new(() => static () => null);
    public static Func<IProgressCloud?> Cloud { get => CloudSlot.Value; set => CloudSlot.Value = value; }

    /// <summary>The live events' share of the progress: their records, decorations and the season pass.</summary>
    static readonly EngineSlot<IProgressLiveOps> LiveOpsSlot = new(() => NoLiveOps.Instance);
    public static IProgressLiveOps LiveOps { get => LiveOpsSlot.Value; set => LiveOpsSlot.Value = value; }

    /// <summary>Starts or stops calling back when a friend asks for or sends a life.</summary>
    static readonly EngineSlot<Action<Action>> WatchLifeRequestsSlot = new(() => static _ => { });
    public static Action<Action> WatchLifeRequests { get => WatchLifeRequestsSlot.Value; set => WatchLifeRequestsSlot.Value = value; }
    static readonly EngineSlot<Action<Action>> UnwatchLifeRequestsSlot = new(() => static _ => { });
    public static Action<Action> UnwatchLifeRequests { get => UnwatchLifeRequestsSlot.Value; set => UnwatchLifeRequestsSlot.Value = value; }

    /// <summary>No live event loaded: nothing to write, nothing restored, no key a record may set.</summary>
    sealed class NoLiveOps : IProgressLiveOps
    {
        public static readonly NoLiveOps Instance = new();
        public IReadOnlyList<LiveOpInfo> Infos => Array.Empty<LiveOpInfo>();
        public IReadOnlyDictionary<DecoratedObjectType, List<string>> DecorationsAcquired => new Dictionary<DecoratedObjectType, List<string>>();
        public IReadOnlyDictionary<DecoratedObjectType, string> DecorationsEnabled => new Dictionary<DecoratedObjectType, string>();
        public IReadOnlyDictionary<string, int> DecorationTokens => new Dictionary<string, int>();
        public int AvailableDecorationTokens => 0;
        public bool IsDecorationLiveOpAvailable => false;
        public void SetDecorationAcquired(DecoratedObjectType slot, string liveOpName) { }
        public void SetDecorationEnabled(DecoratedObjectType slot, string liveOpName) { }
        public void SetAvailableDecorationTokens(int tokens) { }
        public void SetDecorationTokens(string liveOpName, int tokens) { }
        public CoffeePassState? RunningCoffeePassState() => null;
        public void ResetCoffeePasses() { }
        public void AllowOldChristmasDecoration() { }
    }
}

/// <summary>The bank's catalogue as the progress maps stored ids onto it.</summary>
public interface IProgressBank
{
    int TipCoinsToBuy { get; }
    IEnumerable<Booster> Boosters { get; }
    IEnumerable<PowerUp> PowerUps { get; }
    int PackDealCount { get; }
    Booster? GetBoosterByID(int boosterID);
    PowerUp? GetPowerUpByID(int powerUpID);
}

/// <summary>The ads' per-kind counters, kept in the progress.</summary>
public interface IProgressAds
{
    void FillTables();
    Dictionary<AdType, DateTime> LastTimeAdSeen { get; }
    Dictionary<AdType, int> AdsSeenToday { get; }
}

/// <summary>The backend's copy of the progress.</summary>
public interface IProgressCloud
{
    /// <summary>The cloud text chosen to load, if any.</summary>
    string? ProgressToLoadJSON { get; }
    /// <summary>Hands over the text just written; it goes out once the cloud copy was compared.</summary>
    void UploadProgress(string progressJson, SaveProgressData record);
    /// <summary>The local file now holds the latest progress.</summary>
    void ProgressSaved();
}

/// <summary>The live events' part of the progress.</summary>
public interface IProgressLiveOps
{
    /// <summary>The loaded event records; only the keys they declare are written or restored.</summary>
    IReadOnlyList<LiveOpInfo> Infos { get; }
    IReadOnlyDictionary<DecoratedObjectType, List<string>> DecorationsAcquired { get; }
    IReadOnlyDictionary<DecoratedObjectType, string> DecorationsEnabled { get; }
    IReadOnlyDictionary<string, int> DecorationTokens { get; }
    /// <summary>The tokens of the decoration event available now, 0 without one.</summary>
    int AvailableDecorationTokens { get; }
    bool IsDecorationLiveOpAvailable { get; }
    void SetDecorationAcquired(DecoratedObjectType slot, string liveOpName);
    void SetDecorationEnabled(DecoratedObjectType slot, string liveOpName);
    void SetAvailableDecorationTokens(int tokens);
    void SetDecorationTokens(string liveOpName, int tokens);
    /// <summary>The state of the last season pass that ran, once its season is settled; none otherwise.</summary>
    CoffeePassState? RunningCoffeePassState();
    /// <summary>A state loaded again replaces what the passes held: they settle their season anew.</summary>
    void ResetCoffeePasses();
    /// <summary>The old Christmas offer's decoration may be placed (its task is done).</summary>
    void AllowOldChristmasDecoration();
}
