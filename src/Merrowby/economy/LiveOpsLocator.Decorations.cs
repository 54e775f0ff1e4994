// Which decoration each exterior slot shows: the default one, or one acquired in an event and enabled.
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
}
