using Merrowby.Platform.Services;

/// <summary>
/// The outside services the game talks to. Each is null until set: the desktop sets the local defaults, tests set
/// scripted twins, and a game with a service absent plays on without it.
/// </summary>
public static partial class GameServices
{
    public static IAdService? Ads;
    public static IConsentService? Consent;
    public static IAnalyticsService? Analytics;
    public static IAttributionService? Attribution;
    public static INotificationService? Notifications;
    public static IStoreReview? Review;
    public static IUrlOpener? Urls;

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
