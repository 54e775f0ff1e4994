/*
 * Builds the desktop's ad and consent services on the running engine and loads the settings, which
 * the backend, sign-in and friends steps of UseLocalDefaults read afterwards, so this step has to
 * run first.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

// The desktop's own ads and consent, drawn by the game, and the settings every service reads.
public static partial class GameServices
{
    static partial void UseLocalAds()
    {
        var engine = Engine.Current;
        if (engine == null)
        {
            // Returns before the settings load as well, so ServiceSettings.Current keeps whatever
            // it held.
            Log.Error("Services: no game engine runs yet; ads and consent stay absent");
            return;
        }
        MainThreadQueue.Attach(engine);
        ServiceSettings.Current = ServiceSettings.Load();
        foreach (var kind in ServiceSettings.Current.AdPlacements.Keys)
            if (Array.IndexOf(Enum.GetNames<AdType>(), kind) < 0)
                Log.Warning($"Settings: a placement name is set for \"{kind}\", which is no kind of ad; ignored");
        Ads = new LocalAdService(engine, ServiceSettings.Current.AdPlacements) { Presenter = new AdVideoCard() };
        Consent = new LocalConsentService(engine) { Presenter = new AdConsentPanel() };
    }
}
