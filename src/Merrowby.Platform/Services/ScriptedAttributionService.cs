namespace Merrowby.Platform.Services;

/// <summary>The attribution twin for tests: records starts and tracked events and reports what the test asks.</summary>
public sealed class ScriptedAttributionService : IAttributionService
{
    public readonly List<AttributionConfig> Starts = new();
    public readonly List<(Secret Token, string Name)> Tracked = new();

    public void Start(AttributionConfig config) => Starts.Add(config);

    public void TrackEvent(Secret eventToken, string name) => Tracked.Add((eventToken, name));

    /// <summary>The last started configuration hears of a failed session with the given retry flag.</summary>
    public void FailSession(bool willRetry)
    {
        if (Starts.Count > 0) Starts[^1].SessionFailed?.Invoke(willRetry);
    }
}
