/*
 * Takes the cloud's copy of the progress in a running game and checks that the restart it causes
 * begins from nothing. The game is first booted to a played cafe with recording services, then the
 * loading scene's builder is wrapped to capture the static instances between the old run and the
 * new one. After the new run reaches the cafe, one ad event shows by its record count whether old
 * handlers still listen.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Social;

public class RestartTests
{
    [Fact]
    public void Taking_the_clouds_copy_restarts_with_every_instance_empty_and_no_old_handler_answering()
    {
        using var w = new StartupWorld();
        var analytics = new MemoryAnalyticsService();
        var attribution = new ScriptedAttributionService();
        var ads = new ScriptedAdService(w.Clock);
        GameServices.Analytics = analytics;
        GameServices.Attribution = attribution;
        GameServices.Ads = ads;
        w.BootToPlayedCafe();
        var local = SceneObject.FindObjectOfType<LocalCloudProgress>();
        Assert.NotNull(local);
        var oldAds = AdsManager.instance;
        var oldCloud = FirebaseManager.instance;
        // The loading scene is built within the reload: look at the instances as it starts.
        object?[]? atRecreation = null;
        w.Engine.Scenes.Register(GameBoot.LoadingScene, "Loading", scene =>
        {
            // The array must be filled before BuildLoadingScene runs, because the new managers
            // take over these same static fields.
            atRecreation = new object?[]
            {
                ProgressManager.manager, AnalyticsManager.instance, ScenesTransitionManager.instance, GlobalParameters.instance,
                AdsManager.instance, BankManager.manager, SettingsManager.manager, UISettingsManager.manager, FirebaseManager.instance,
                StoryManager.instance, SoundManager.Instance, UIPanelManager.manager, SharedCanvasMemoryManager.instance,
                StartMenu.instance, SocialSignIn.instance, DeepLinkManager.Instance,
            };
            StartupScenes.BuildLoadingScene(scene);
        });
        int restartHeard = 0;
        SocialEventsManager.SuscribeOnRestartAfterConflictOrReload(() => restartHeard++);

        local!.DownloadProgressFromCloud();
        // No frame is stepped after the download call, so the restart event, both saved flags and
        // the scene rebuild must have happened inside it.
        Assert.Equal(1, restartHeard);
        Assert.Equal(1, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0));
        Assert.Equal(1, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_ComingFromRestart, 0));
        Assert.NotNull(atRecreation);
        Assert.All(atRecreation!, Assert.Null);
        Assert.False(oldAds!.IsAlive || oldCloud!.IsAlive);

        Assert.True(w.StepUntil(() => StartMenu.instance?.currentStep == 20, 1200));
        Assert.NotSame(oldAds, AdsManager.instance);
        Assert.True(ads.CloseListeners <= 1);
        // Clearing drops the records of both start-ups. A handler left from the old run would then
        // turn the single ad view into two.
        analytics.Records.Clear();
        attribution.Tracked.Clear();
        EventsManager.FireAdView(AD_TYPE.REWARDED, "LifeAd", "1", "a1");
        Assert.Single(analytics.Named("ad_view"));
        Assert.Single(attribution.Tracked);
        // The new cafe has its own panels, and the old run's restart listeners are gone.
        Assert.Single(SceneObject.FindObjectsOfType<SocialLoginPanelsController>());
        Assert.Equal(0, StaticServices.PruneDeadHandlers(typeof(SocialEventsManager)));
    }
}
