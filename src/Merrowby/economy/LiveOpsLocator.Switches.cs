// The developer's switches: the development environment and the events a run forces on.
public static partial class LiveOpsLocator
{
    /// <summary>Honours the records' forceAvailable, uses editorIAP and lifts the weekday check.</summary>
    public static bool developmentEnvironment;
    /// <summary>The roadmap's deal switch in the development environment.</summary>
    public static bool editorIAP;
    /// <summary>Events forced on for this run by name; "all" forces every event.</summary>
    public static List<string> forcedForRun = new();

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
