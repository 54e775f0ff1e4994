// Which decoration each exterior slot shows: the default one, or one acquired in an event and enabled.
using Merrowby.Platform.Host;

public static partial class LiveOpsLocator
{
    public static Decoration? GetDefaultDecoration(DecoratedObjectType type)
    {
        foreach (var d in defaultDecorationInfo?.decorations ?? new()) if (d.decoratedObjectType == type) return d;
        return null;
    }

    /// <summary>The default decoration for "", else the named event's decoration for the slot.</summary>
    public static Decoration? GetDecorationOfLiveOp(DecoratedObjectType type, string liveOpName)
    {
        if (string.IsNullOrEmpty(liveOpName)) return GetDefaultDecoration(type);
        return GetLiveOpByName(liveOpName) is DecorationLiveOp op ? op.GetDecoration(type) : null;
    }

    /// <summary>The enabled event's decoration when one is enabled and still known, else the default one.</summary>
    public static Decoration? GetEnabledDecoration(DecoratedObjectType type)
    {
        if (decorationsEnabled.TryGetValue(type, out var name) && !string.IsNullOrEmpty(name)
            && GetDecorationOfLiveOp(type, name) is { } d) return d;
        return GetDefaultDecoration(type);
    }

    public static bool IsDecorationOfLiveOpEnabled(DecoratedObjectType type, string liveOpName) =>
        decorationsEnabled.TryGetValue(type, out var name) ? (name ?? "") == liveOpName : liveOpName.Length == 0;

    // The decoration tokens, kept per event name. An event briefly unavailable keeps its tokens, and the tokens of
    // an event this build does not know are saved back as they were read.
    static readonly EngineSlot<Dictionary<string, int>> decorationTokensSlot = new(() => new());
    public static Dictionary<string, int> decorationTokens { get => decorationTokensSlot.Value; set => decorationTokensSlot.Value = value; }

    public static int GetDecorationTokens(string liveOpName) => decorationTokens.TryGetValue(liveOpName, out var n) ? n : 0;

    public static void SetDecorationTokens(string liveOpName, int tokens)
    {
        if (liveOpName.Length == 0) return;
        decorationTokens[liveOpName] = Math.Max(0, tokens);
    }

    /// <summary>Adds the event to the slot's owners without saving; the caller saves with the rest of its change.</summary>
    public static void RecordDecorationAcquired(DecoratedObjectType slot, string liveOpName)
    {
        if (!decorationsAcquired.TryGetValue(slot, out var names)) decorationsAcquired[slot] = names = new List<string>();
        if (!names.Contains(liveOpName)) names.Add(liveOpName);
    }

    public static bool IsDecorationOfLiveOpAcquired(DecoratedObjectType slot, string liveOpName) =>
        decorationsAcquired.TryGetValue(slot, out var names) && names.Contains(liveOpName);

    /// <summary>The slots whose owners include the event.</summary>
    public static int GetNDecorationsAcquiredOfLiveOp(string liveOpName)
    {
        int n = 0;
        foreach (var p in decorationsAcquired) if (p.Value.Contains(liveOpName)) n++;
        return n;
    }

    public static int GetDecorationTokensPerWonLevel(AnnouncedDifficulty difficulty) =>
        AvailableDecorationLiveOp()?.GetTokensPerLevel(difficulty) ?? 0;
}
