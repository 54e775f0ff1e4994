// The developer's switches: the development environment and the events a run forces on.
using Merrowby.Platform.Host;

public static partial class LiveOpsLocator
{
    /// <summary>Honours the records' forceAvailable, uses editorIAP and lifts the weekday check.</summary>
    static readonly EngineSlot<bool> developmentEnvironmentSlot = new();
    public static ref bool developmentEnvironment => ref developmentEnvironmentSlot.Ref;
    /// <summary>The roadmap's deal switch in the development environment.</summary>
    static readonly EngineSlot<bool> editorIAPSlot = new();
    public static ref bool editorIAP => ref editorIAPSlot.Ref;
    /// <summary>Events forced on for this run by name; "all" forces every event.</summary>
    static readonly EngineSlot<List<string>> forcedForRunSlot = new(() => new());
    public static List<string> forcedForRun { get => forcedForRunSlot.Value; set => forcedForRunSlot.Value = value; }

    public const string AllLiveOps = "all";

    public static void UseSwitches(bool development, IReadOnlyList<string>? forced)
    {
        developmentEnvironment = development;
        var names = new List<string>();
        if (forced != null) foreach (var n in forced) if (!string.IsNullOrWhiteSpace(n)) names.Add(n.Trim());
        forcedForRun = names;
    }

    public static bool IsForcedForRun(string liveOpName)
    {
        foreach (var n in forcedForRun)
            if (n == AllLiveOps || n == liveOpName) return true;
        return false;
    }

    public static bool RoadmapIAP() => developmentEnvironment ? editorIAP : RemoteConfigManager.GetBooleanValue(ConstantStrings.roadmapIAP);
}
