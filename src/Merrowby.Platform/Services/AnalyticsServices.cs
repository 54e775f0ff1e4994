namespace Merrowby.Platform.Services;

public enum AnalyticsValueKind { Int, Text, Double }

/// <summary>One typed parameter of an analytics record.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, long Int, string? Text, double Double)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Int, value, null, 0);
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, 0, value, 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Double, 0, null, value);
}

/// <summary>The analytics backend. Calls return at once; delivery is the service's own and never reports back.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
    void SetUserId(string id);
    /// <summary>Writes out what is queued (focus loss, quit); never blocks the frame for long.</summary>
    void Flush();
}

public enum AttributionEnvironment { Sandbox, Production }
public enum AttributionLogLevel { Verbose, Info, Warn, Error, Suppress }

/// <summary>The attribution layer's start-up configuration. The token and secret are settings, never source.</summary>
public sealed class AttributionConfig
{
    public Secret AppToken = Secret.Empty;
    public AttributionEnvironment Environment = AttributionEnvironment.Production;
    public AttributionLogLevel LogLevel = AttributionLogLevel.Error;
    public Secret AppSecret = Secret.Empty;
    public Action<string>? LogRoute;
    public Action? AttributionChanged, EventSucceeded, EventFailed, SessionSucceeded, DeferredDeeplink;
    /// <summary>A failed session with its will-retry flag.</summary>
    public Action<bool>? SessionFailed;
}

public interface IAttributionService
{
    void Start(AttributionConfig config);
    void TrackEvent(Secret eventToken, string name);
}
