/*
 * Load empties the shared state, LoadLiveOps reads and sorts the records, and Create turns each
 * one into an event object. The lookups scan the two resulting lists from the front, so where
 * several events match, the one with the lowest name answers, and before loading they find
 * nothing. What the player owns and has enabled sits in dictionaries keyed by slot; both Clear and
 * Init replace them, so restored values must be put in afterwards. SetDecorationAcquired and
 * SetDecorationEnabled finish by saving the player's progress, and StopLiveOpFlow tells listeners
 * that a panel flow is over.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// The registry of live events. It builds one event object per authored record of a known kind, in the order of
/// the records' names, and keeps the event decorations the player owns.
/// </summary>
public static partial class LiveOpsLocator
{
    static readonly EngineSlot<List<LiveOpInfo>> liveOpInfosSlot = new(() => new());
    /// <summary>
    /// Also holds records whose kind Create does not know, so it can be longer than liveOps; match
    /// the two by name, not by index.
    /// </summary>
    public static List<LiveOpInfo> liveOpInfos { get => liveOpInfosSlot.Value; set => liveOpInfosSlot.Value = value; }
    static readonly EngineSlot<List<ILiveOp>> liveOpsSlot = new(() => new());
    public static List<ILiveOp> liveOps { get => liveOpsSlot.Value; set => liveOpsSlot.Value = value; }
    static readonly EngineSlot<CoffeePassLiveOp?> lastActiveCoffeePassLiveOpSlot = new();
    public static CoffeePassLiveOp? lastActiveCoffeePassLiveOp { get => lastActiveCoffeePassLiveOpSlot.Value; set => lastActiveCoffeePassLiveOpSlot.Value = value; }
    static readonly EngineSlot<Dictionary<DecoratedObjectType, List<string>>> decorationsAcquiredSlot = new(() => new());
    /// <summary>
    /// For each slot, the names of the events whose decoration the player has. One slot can have
    /// several owners, and RecordDecorationAcquired keeps each name once.
    /// </summary>
    public static Dictionary<DecoratedObjectType, List<string>> decorationsAcquired { get => decorationsAcquiredSlot.Value; set => decorationsAcquiredSlot.Value = value; }
    static readonly EngineSlot<Dictionary<DecoratedObjectType, string>> decorationsEnabledSlot = new(() => new());
    /// <summary>
    /// One event name per slot. A missing or empty name means the default decoration, and so does
    /// the name of an event that is no longer known.
    /// </summary>
    public static Dictionary<DecoratedObjectType, string> decorationsEnabled { get => decorationsEnabledSlot.Value; set => decorationsEnabledSlot.Value = value; }
    static readonly EngineSlot<DecorationInfo?> defaultDecorationInfoSlot = new();
    public static DecorationInfo? defaultDecorationInfo { get => defaultDecorationInfoSlot.Value; set => defaultDecorationInfoSlot.Value = value; }
    /// <summary>The event whose panel flow was opened last; not cleared when the flow ends.</summary>
    static readonly EngineSlot<ILiveOp?> liveOpOfCurrentFlowSlot = new();
    public static ILiveOp? liveOpOfCurrentFlow { get => liveOpOfCurrentFlowSlot.Value; set => liveOpOfCurrentFlowSlot.Value = value; }

    /// <summary>Builds the events from the records; clears what a previous run of the game left behind.</summary>
    public static void Load()
    {
        // Must come before LoadLiveOps, since it empties the very lists that method fills.
        Clear();
        LoadLiveOps();
        defaultDecorationInfo = AssetLoader.LoadDefaultDecorationInfo();
        EventsManager.FireScriptLoadDone("LiveOpsLocator", true);
    }

    /// <summary>Builds the events. The order of the names decides the first-available answers, the shared keys'
    /// defaults and the buttons' order, so it must not depend on how the folder happens to list its files.</summary>
    public static void LoadLiveOps()
    {
        // Starts from an empty list, so a second call rebuilds the events instead of adding each
        // one twice.
        liveOps = new();
        var infos = AssetLoader.LoadLiveOpInfos();
        // Nulls go before the sort, because the comparison reads the name of both records.
        infos.RemoveAll(i => i == null);
        // Ordinal comparison goes by character code and ignores the device's language: "B" sorts
        // before "a" everywhere. The sort is not stable, so two records sharing a name would have
        // no fixed order.
        infos.Sort((a, b) => string.CompareOrdinal(a.liveOpName, b.liveOpName));
        liveOpInfos = infos;
        foreach (var info in liveOpInfos)
        {
            var op = Create(info);
            if (op != null) liveOps.Add(op);
            else Log.Error($"Error: live event \"{info.liveOpName}\" has the unknown kind {(int)info.liveOpType}; it is left out");
        }
    }

    /// <summary>
    /// Empties only the player's decoration state; the events built by Load stay.
    /// </summary>
    public static void Init()
    {
        decorationsAcquired = new();
        decorationsEnabled = new();
        decorationTokens = new();
        EventsManager.FireScriptInitDone("LiveOpsLocator", true);
    }

    public static bool IsReady()
    {
        EventsManager.FireScriptReadyDone("LiveOpsLocator", true);
        return true;
    }

    /// <summary>
    /// Drops the references to event objects along with the lists, so nothing keeps pointing at an
    /// event of the previous build.
    /// </summary>
    public static void Clear()
    {
        liveOpInfos = new();
        liveOps = new();
        lastActiveCoffeePassLiveOp = null;
        liveOpOfCurrentFlow = null;
        decorationsAcquired = new();
        decorationsEnabled = new();
        decorationTokens = new();
    }

    /// <summary>
    /// A new kind needs its own arm here; without one its records give null and LoadLiveOps leaves
    /// them out.
    /// </summary>
    static ILiveOp? Create(LiveOpInfo info) => info.liveOpType switch
    {
        LiveOpType.CoffeePass => new CoffeePassLiveOp(info),
        LiveOpType.Decoration => new DecorationLiveOp(info),
        LiveOpType.Reward => new RewardLiveOp(info),
        LiveOpType.Offer => new OfferLiveOp(info),
        LiveOpType.Roadmap => new RoadmapLiveOp(info),
        LiveOpType.Streak => new StreakLiveOp(info),
        LiveOpType.Sales => new SalesLiveOp(info),
        _ => null,
    };

    /// <summary>
    /// Hands out the registry's own list, so a caller that adds or removes entries changes it for
    /// everyone. The filtered getters below build a new list on each call.
    /// </summary>
    public static List<ILiveOp> GetAllLiveOps() => liveOps;
    public static List<LiveOpInfo> GetAllLiveOpInfos() => liveOpInfos;

    /// <summary>The records whose deals the bank's catalogue lists.</summary>
    public static List<LiveOpInfo> GetIAPLiveOpInfos()
    {
        // Chosen by kind alone, whether or not the event is running now.
        var list = new List<LiveOpInfo>();
        foreach (var info in liveOpInfos)
            if (info.liveOpType is LiveOpType.Offer or LiveOpType.Roadmap or LiveOpType.CoffeePass) list.Add(info);
        return list;
    }

    public static void SetLiveOpOfCurrentFlow(ILiveOp? liveOp) => liveOpOfCurrentFlow = liveOp;
    public static ILiveOp? GetLiveOpOfCurrentFlow() => liveOpOfCurrentFlow;

    /// <summary>Ends the panel flow of the last event that opened one.</summary>
    public static void StopLiveOpFlow()
    {
        // With no flow opened since Clear there is nothing to end, and no listener is called.
        if (liveOpOfCurrentFlow == null) return;
        // Lowered before the event is fired, so listeners already see the flow as finished.
        if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
        EventsManager.FireOnLiveOpFlowEnded();
    }

    /// <summary>
    /// The match is exact, including case. A record of an unknown kind gives null here, though
    /// GetLiveOpInfoByName still finds it.
    /// </summary>
    public static ILiveOp? GetLiveOpByName(string name)
    {
        foreach (var op in liveOps) if (op.GetLiveOpName() == name) return op;
        return null;
    }

    public static LiveOpInfo? GetLiveOpInfoByName(string name)
    {
        foreach (var info in liveOpInfos) if (info.liveOpName == name) return info;
        return null;
    }

    public static List<LiveOpInfo> GetLiveOpInfosOfType(LiveOpType type)
    {
        var list = new List<LiveOpInfo>();
        foreach (var info in liveOpInfos) if (info.liveOpType == type) list.Add(info);
        return list;
    }

    public static List<ILiveOp> GetLiveOpsOfType(LiveOpType type)
    {
        var list = new List<ILiveOp>();
        foreach (var op in liveOps) if (op.GetLiveOpType() == type) list.Add(op);
        return list;
    }

    public static CoffeePassLiveOp? GetAvailableCoffeePassLiveOp()
    {
        foreach (var op in liveOps) if (op is CoffeePassLiveOp cp && cp.IsAvailable()) return cp;
        return null;
    }

    /// <summary>The events of the session sequence's early group: neither streaks nor decoration events.</summary>
    public static List<ILiveOp> GetEarlyLiveOps()
    {
        var list = new List<ILiveOp>();
        foreach (var op in liveOps)
            if (op.GetLiveOpType() != LiveOpType.Streak && op.GetLiveOpType() != LiveOpType.Decoration) list.Add(op);
        return list;
    }

    /// <summary>The late group: the streak and decoration events.</summary>
    public static List<ILiveOp> GetLateLiveOps()
    {
        // The test is the exact opposite of the one in GetEarlyLiveOps, so an event falls into one
        // group and not both; change the two together.
        var list = new List<ILiveOp>();
        foreach (var op in liveOps)
            if (op.GetLiveOpType() == LiveOpType.Streak || op.GetLiveOpType() == LiveOpType.Decoration) list.Add(op);
        return list;
    }

    public static StreakLiveOp? GetAvailableStreakLiveOp()
    {
        foreach (var op in liveOps) if (op is StreakLiveOp s && s.IsAvailable()) return s;
        return null;
    }

    public static RewardLiveOp? GetPendingRewardLiveOp()
    {
        // Asks only for a pending reward, not for availability, so the event returned need not be
        // running.
        foreach (var op in liveOps) if (op is RewardLiveOp r && r.GetRewardPending()) return r;
        return null;
    }

    public static bool IsDecorationLiveOpAvailable() => AvailableDecorationLiveOp() != null;

    public static DecorationLiveOp? GetAvailableDecorationLiveOp() => AvailableDecorationLiveOp();

    /// <summary>
    /// The single choice behind the token getter, the token setter and the tokens per won level, so
    /// they agree on the event: if "A" and "B" both run, "A" is read and written.
    /// </summary>
    static DecorationLiveOp? AvailableDecorationLiveOp()
    {
        foreach (var op in liveOps) if (op is DecorationLiveOp d && d.IsAvailable()) return d;
        return null;
    }

    public static int GetAvailableDecorationTokens() => AvailableDecorationLiveOp()?.AvailableTokens ?? 0;

    public static void SetAvailableDecorationTokens(int tokens)
    {
        var d = AvailableDecorationLiveOp();
        // With no decoration event running, the amount is dropped.
        if (d != null) d.AvailableTokens = tokens;
    }

    public static void SetDecorationAcquired(DecoratedObjectType slot, string liveOpName)
    {
        // Recorded first, without a save, so that the one save in SetDecorationEnabled stores both
        // the ownership and the choice.
        RecordDecorationAcquired(slot, liveOpName);
        SetDecorationEnabled(slot, liveOpName);
    }

    public static void SetDecorationEnabled(DecoratedObjectType slot, string liveOpName)
    {
        // Replaces the slot's earlier choice; an empty name brings the default decoration back.
        decorationsEnabled[slot] = liveOpName;
        ProgressManager.manager?.SavePlayerProgress();
    }
}
