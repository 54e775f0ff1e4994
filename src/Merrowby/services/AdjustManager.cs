using Merrowby.Platform;
using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

/// <summary>
/// Attribution: starts the attribution service once per process and reports one event for every ad view. The app
/// token, the ad-view event token and the app secret are settings; none of them is ever logged.
/// </summary>
public static class AdjustManager
{
    public const string ReportName = "Attribution";
    public const string AdViewEventName = "ad_view";

    static readonly EngineSlot<bool> InitializedSlot = new();
    public static bool Initialized { get => InitializedSlot.Value; set => InitializedSlot.Value = value; }

    public static void Init()
    {
        if (Initialized) return;
        var settings = ServiceSettings.Current;
        var service = GameServices.Attribution;
        if (service == null) Log.Info("Attribution: no attribution service; ad views are not attributed");
        else
        {
            var config = new AttributionConfig
            {
                AppToken = settings.AttributionAppToken,
                Environment = AttributionEnvironment.Production,
                LogLevel = AttributionLogLevel.Error,
                AppSecret = settings.AttributionAppSecret,
                LogRoute = m => Log.Info("Attribution: " + m),
                AttributionChanged = Nothing,
                EventSucceeded = Nothing,
                EventFailed = Nothing,
                SessionSucceeded = Nothing,
                DeferredDeeplink = Nothing,
                SessionFailed = SessionFailureCallback,
            };
            service.Start(config);
        }
        // Static handler: removing first keeps one subscription whatever restarts the game goes through.
        EventsManager.OnAdView -= TrackAdViewEvent;
        EventsManager.OnAdView += TrackAdViewEvent;
        Initialized = true;
        EventsManager.FireScriptInitDone(ReportName, true);
    }

    static void Nothing() { }

    static void SessionFailureCallback(bool willRetry) => Log.Info("WillRetry: " + (willRetry ? "True" : "False"));

    public static void TrackAdViewEvent(AD_TYPE adType, string adName, string adState, string adId) =>
        GameServices.Attribution?.TrackEvent(ServiceSettings.Current.AttributionAdViewToken, AdViewEventName);
}
