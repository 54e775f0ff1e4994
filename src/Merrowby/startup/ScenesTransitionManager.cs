using Merrowby;
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// Moves the player between the cafe (scene 1) and the level (scene 2), and replays a level in place.
/// Every move covers the screen, saves, empties the panel stack and switches the music once the target is ready.
/// </summary>
public class ScenesTransitionManager : Component
{
    static readonly EngineSlot<ScenesTransitionManager?> instanceSlot = new();
    public static ref ScenesTransitionManager? instance => ref instanceSlot.Ref;

    public bool panelClosed;
    public bool inMetagame;
    public bool canGoToLevel = true;
    /// <summary>A move between scenes is running; further requests are ignored until it ends.</summary>
    public bool inTransition;
    /// <summary>Why the last move into a level fell back to the cafe; none when it did not.</summary>
    public string? lastProblem;

    AsyncSceneLoad? sceneLoad;
    BoosterInfo? boosterInfo;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);
    public void Init() => EventsManager.FireScriptInitDone(name, true);

    public bool IsReady()
    {
        bool r = SceneObject.Alive(instance);
        EventsManager.FireScriptReadyDone(SceneObject.Alive(this) ? name : nameof(ScenesTransitionManager), r);
        return r;
    }

    static void Save() => RealTime.Guard(() => ProgressManager.manager?.SavePlayerProgress(), "Saving the progress");

    bool InCafe => UIPanelManager.manager != null ? UIPanelManager.manager.metagame : inMetagame;

    // ---- the play button ---------------------------------------------------------------------

    public void ToLevelFromLevelPanel()
    {
        if (!canGoToLevel) return;
        if (inTransition) { Log.Info("A scene change is running; the play button waits for it"); return; }
        UIPanelManager.TapAcknowledgement();
        if (StaysInCafe()) return;
        int level = ProgressManager.manager?.currentLevel ?? 0;
        if (level >= 2 && level <= 6 && Enum.TryParse<FTUE_STEP_NAME>($"Tap_Start_Level_{level}", out var step))
            EventsManager.FireFTUEStep(step);
        UIPanelManager.manager?.LightenScreen(null);
        ToLevel();
    }

    public void ToLevel()
    {
        if (inTransition) { Log.Info("A scene change is running; the new request is ignored"); return; }
        if (InCafe && StaysInCafe()) return;
        if (InCafe) StartRoutine(ToLevelFromMetagameCoroutine());
        else ToLevelFromGame();
        SharedCanvasMemoryManager.UnloadBankPanel();
    }

    /// <summary>
    /// A stored level past the last one the content holds is not tried: Play says so once and the cafe stays,
    /// instead of a trip to the level scene and back on every tap.
    /// </summary>
    bool StaysInCafe()
    {
        int level = ProgressManager.manager?.currentLevel ?? 1;
        if (level >= 1 && ContentAddress.TryResolve(Merrowby.Level.LevelFile.Address(level), out var path) && File.Exists(path)) return false;
        // Past the last level the content holds there is nothing wrong: the player has played it all.
        if (UIPanelManager.IsPastLastLevel(level) && UIPanelManager.manager is { } ui)
        {
            lastProblem = null;
            ui.OpenEndPanel();
            return true;
        }
        lastProblem = $"level {level} is not available yet";
        Log.Once("level-unavailable:" + level, LogLevel.Warning, $"Level {level} is not available yet; the cafe stays open");
        return true;
    }

    // ---- cafe to level -----------------------------------------------------------------------

    public IEnumerator ToLevelFromMetagameCoroutine()
    {
        if (inTransition) yield break;
        inTransition = true;
        try
        {
            yield return CafeToLevel();
        }
        finally
        {
            inTransition = false;
        }
    }

    IEnumerator CafeToLevel()
    {
        lastProblem = null;
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;

        ui?.ShowLoadingImage(true);
        yield return null;

        Save();
        if (ui != null && SceneObject.Alive(ui.openBankButton)) ui.openBankButton!.SetActive(false);

        if (ui != null && SceneObject.Alive(ui.levelPanelRectTransform))
        {
            panelClosed = false;
            ui.ClosePanelTween(ui.levelPanelRectTransform!, true, true, false);
            double start = RealTime.Seconds;
            while (!panelClosed && RealTime.Seconds - start < WaitLimits.PanelClose) yield return null;
        }

        EventsManager.FireToCore();
        RealTime.Guard(() => StoryManager.instance?.OnToLevel(), "Detaching the stories");
        GC.Collect();
        ui?.EmptyPanelStack();
        sceneLoad = SceneManager.LoadSceneAsync(GameBoot.LevelScene);

        while (!sceneLoad.isDone) yield return null;
        inMetagame = false;

        double waitStart = RealTime.Seconds;
        while (!SceneObject.Alive(LevelManager.Instance))
        {
            if (RealTime.Seconds - waitStart >= WaitLimits.LevelController)
            {
                yield return FallBackToCafe("the level scene has no level controller");
                yield break;
            }
            yield return null;
        }
        var lm = LevelManager.Instance!;
        RealTime.Guard(() => LevelStartHooks.ShowMainCamera(lm), "Level camera");
        int level = pm?.currentLevel ?? 1;
        bool loaded = false;
        RealTime.Guard(() => loaded = lm.LoadLevel(level), $"Loading level {level}");
        if (!loaded)
        {
            yield return FallBackToCafe($"level {level} could not be loaded");
            yield break;
        }

        waitStart = RealTime.Seconds;
        while (SceneObject.Alive(lm) && lm.winningConditions.Count == 0)
        {
            if (RealTime.Seconds - waitStart >= WaitLimits.LevelGoals)
            {
                yield return FallBackToCafe($"level {level} has no goals");
                yield break;
            }
            yield return null;
        }
        if (!SceneObject.Alive(lm))
        {
            yield return FallBackToCafe("the level controller went away");
            yield break;
        }

        // Boosters leave the stock only now that the level surely runs.
        boosterInfo = BoostersManager.GetBoosterInfo();
        RealTime.Guard(() => LevelStartHooks.PrepareBoosters(lm, boosterInfo), "Handing over the boosters");
        if (ui != null) ui.metagame = false;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Music_Gameplay);
        ui?.ShowLoadingImage(false);
        RealTime.Guard(() => LevelStartHooks.LaunchGoalsBeforeLevelAnimation(lm), "Goals intro");
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Goals_In);
    }

    IEnumerator FallBackToCafe(string why)
    {
        lastProblem = why;
        Log.Error($"Error: {why}; going back to the cafe");
        yield return LevelToCafe();
    }

    // ---- replay in place -----------------------------------------------------------------------

    public void ToLevelFromGame()
    {
        var ui = UIPanelManager.manager;
        var lm = LevelManager.Instance;
        panelClosed = false;
        if (ui != null && SceneObject.Alive(ui.levelPanelRectTransform)) ui.ClosePanelTween(ui.levelPanelRectTransform!, true, true, false);
        Save();
        if (!SceneObject.Alive(lm)) { Log.Error("Error: replay asked with no level running"); return; }
        var field = lm!.GameField;
        if (field != null)
        {
            foreach (var child in field.Children.ToArray())
            {
                if (child.gameObject.CompareTag("GameFieldContainer"))
                    foreach (var inner in child.Children.ToArray()) SceneObject.Destroy(inner.gameObject);
                else SceneObject.Destroy(child.gameObject);
            }
        }
        GC.Collect();
        ui?.HideStatusPanel();
        RealTime.Guard(() => LevelStartHooks.EnableSettingsPanel(lm), "Level settings buttons");
        RealTime.Guard(lm.Reset, "Resetting the level");
        boosterInfo = BoostersManager.GetBoosterInfo();
        RealTime.Guard(() => LevelStartHooks.PrepareBoosters(lm, boosterInfo), "Handing over the boosters");
        lm.remainingMovs = lm.numMovs;
        RealTime.Guard(() => LevelStartHooks.LaunchGoalsBeforeLevelAnimation(lm), "Goals intro");
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Goals_In);
    }

    // ---- level to cafe -----------------------------------------------------------------------

    /// <summary>Run it on this (persistent) manager: it outlives the scene it leaves.</summary>
    public IEnumerator ToMetagameFromLevel()
    {
        if (inTransition) { Log.Info("A scene change is running; the new request is ignored"); yield break; }
        inTransition = true;
        try
        {
            // The cafe of a test run only bounces back into the level without lifting the cover, so the test
            // level restarts here instead.
            if (TestLevelRunning) yield return RestartTestLevel();
            else yield return LevelToCafe();
        }
        finally
        {
            inTransition = false;
        }
    }

    static bool TestLevelRunning => Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) == 1;

    IEnumerator RestartTestLevel()
    {
        lastProblem = null;
        var ui = UIPanelManager.manager;
        ui?.ShowLoadingImage(true);
        yield return null;

        UnloadLevelAssets();
        GC.Collect();
        ui?.EmptyPanelStack();
        var old = SceneObject.FindObjectOfType<LevelManager>();
        sceneLoad = SceneManager.LoadSceneAsync(GameBoot.LevelScene);
        double start = RealTime.Seconds;
        while (!sceneLoad.isDone && RealTime.Seconds - start < WaitLimits.SceneLoad) yield return null;

        start = RealTime.Seconds;
        LevelManager? started = null;
        while (!((started = SceneObject.FindObjectOfType<LevelManager>()) is { } lm && lm != old && lm.isTestLevel))
        {
            if (RealTime.Seconds - start >= WaitLimits.LevelController)
            {
                lastProblem = "the test level did not start again";
                Log.Error($"Error: {lastProblem}");
                break;
            }
            yield return null;
        }
        ui?.ShowLoadingImage(false);
        if (ui != null) ui.metagame = false;
        inMetagame = false;
        if (lastProblem == null) Log.Info($"Test level {started!.levelNumber} started again");
    }

    IEnumerator LevelToCafe()
    {
        var ui = UIPanelManager.manager;
        ui?.ShowLoadingImage(true);
        if (ui != null && SceneObject.Alive(ui.openBankButton)) ui.openBankButton!.SetActive(true);
        yield return null;

        Save();
        UnloadLevelAssets();
        GC.Collect();
        ui?.EmptyPanelStack();
        sceneLoad = SceneManager.LoadSceneAsync(GameBoot.CafeScene);
        while (!sceneLoad.isDone) yield return null;
        inMetagame = true;
        if (ui != null) ui.metagame = true;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Music_Home);
    }

    public void UnloadLevelAssets()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && SceneObject.Alive(ui.boostersTipPanel))
        {
            SharedCanvasMemoryManager.Release(ui.boostersTipPanel!.gameObject);
            ui.boostersTipPanel = null;
        }
    }

    public void UnloadMetagameTasksResources() => AssetLoader.UnloadTasksResources();

    public void UnloadLiveOpResources()
    {
        foreach (var op in LiveOpsLocator.liveOps) RealTime.Guard(op.UnloadResources, "Releasing a live event");
    }

    public void UnloadMetagameAssets()
    {
        UnloadLiveOpResources();
        AssetLoader.UnloadTasksResources();
        AssetLoader.UnloadProductResources();
        AssetLoader.UnloadDayResources();
    }

    // ---- reloading the whole game ------------------------------------------------------------

    /// <summary>
    /// Starts the game again from the loading scene (after the cloud copy was chosen). Every persistent object
    /// goes and every static service starts clean, so nothing of the old run answers events or doubles up.
    /// </summary>
    public static void ReloadGame()
    {
        SoundManager.Instance?.Stop();
        DestroyPersistentObjects();
        ResetStaticInstances();
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ComingFromRestart, 1);
        Prefs.Save();
        SceneManager.LoadScene(GameBoot.LoadingScene);
    }

    /// <summary>Destroys at once every object of the persistent scene: the managers and the shared canvases.</summary>
    public static void DestroyPersistentObjects()
    {
        var engine = Engine.Current;
        if (engine != null)
            foreach (var o in engine.Scenes.PersistentScene.GetRootGameObjects()) SceneObject.DestroyImmediate(o);
    }

    /// <summary>Empties every static instance, so the loading scene creates each manager again.</summary>
    public static void ResetStaticInstances()
    {
        StartMenu.instance = null;
        ProgressManager.manager = null;
        FirebaseManager.instance = null;
        SocialSignIn.instance = null;
        AnalyticsManager.instance = null;
        AdsManager.instance = null;
        BankManager.manager = null;
        SoundManager.Instance = null;
        SettingsManager.manager = null;
        instance = null;
        GlobalParameters.instance = null;
        StoryManager.instance = null;
        UIPanelManager.manager = null;
        UISettingsManager.manager = null;
        SharedCanvasMemoryManager.instance = null;
        DeepLinkManager.Instance = null;
        // An ad service whose manager died mid-teardown must not call into it later.
        GameServices.Ads?.ClearSubscriptions();
        StaticServices.ResetForRestart();
    }
}
