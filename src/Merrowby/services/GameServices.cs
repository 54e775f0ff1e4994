using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

/// <summary>
/// The outside services the game talks to. Each is null until set: the desktop sets the local defaults, tests set
/// scripted twins, and a game with a service absent plays on without it.
/// </summary>
public static partial class GameServices
{
    static readonly EngineSlot<IAdService?> AdsSlot = new();
    public static IAdService? Ads { get => AdsSlot.Value; set => AdsSlot.Value = value; }
    static readonly EngineSlot<IConsentService?> ConsentSlot = new();
    public static IConsentService? Consent { get => ConsentSlot.Value; set => ConsentSlot.Value = value; }
    static readonly EngineSlot<IAnalyticsService?> AnalyticsSlot = new();
    public static IAnalyticsService? Analytics { get => AnalyticsSlot.Value; set => AnalyticsSlot.Value = value; }
    static readonly EngineSlot<IAttributionService?> AttributionSlot = new();
    public static IAttributionService? Attribution { get => AttributionSlot.Value; set => AttributionSlot.Value = value; }
    static readonly EngineSlot<INotificationService?> NotificationsSlot = new();
    public static INotificationService? Notifications { get => NotificationsSlot.Value; set => NotificationsSlot.Value = value; }
    static readonly EngineSlot<IStoreReview?> ReviewSlot = new();
    public static IStoreReview? Review { get => ReviewSlot.Value; set => ReviewSlot.Value = value; }
    static readonly EngineSlot<IUrlOpener?> UrlsSlot = new();
    public static IUrlOpener? Urls { get => UrlsSlot.Value; set => UrlsSlot.Value = value; }

    /// <summary>The desktop's own services, keeping their state in the data folder.</summary>
    public static void UseLocalDefaults()
    {
        UseLocalAds();
        UseLocalAnalytics();
        UseLocalRelations();
        UseLocalBackend();
        UseLocalSignIn();
        UseLocalFriends();
    }

    static partial void UseLocalAds();
    static partial void UseLocalAnalytics();
    static partial void UseLocalRelations();

    /// <summary>Back to no services at all (between test worlds).</summary>
    public static void Reset()
    {
        Ads = null; Consent = null; Analytics = null; Attribution = null;
        Notifications = null; Review = null; Urls = null;
        Backend = null; Tree = null; Facebook = null; PlayGames = null; Apple = null; Store = null; Pictures = null;
        ServiceSettings.Current = new();
    }
}
