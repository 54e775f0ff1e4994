/*
 * Brings the game's services up one at a time behind the title, then loads and opens the cafe
 * scene. LoadSteps is a lazy sequence of coroutines: its caller has to run each one to the end
 * before asking for the next, because later steps use what earlier ones left behind. The waits for
 * sign-in, the backend and the sound engine have time limits, so a silent service cannot hold up
 * the title for good. The steps share backendStarted and absent, which shape the progress load,
 * and async, which carries the cafe load from step 17 to step 18.
 */
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The title's loading steps, in the order the services need each other; the bar moves one notch a step.
public partial class StartMenu
{
    /// <summary>The backend began to start in this run: the cloud decision asks it only then.</summary>
    bool backendStarted;

    /// <summary>The steps in order; each is asked for only once the one before it has ended.</summary>
    IEnumerable<IEnumerator> LoadSteps()
    {
        var social = SocialSignIn.instance ?? socialSignIn;
        var cloud = FirebaseManager.instance;
        currentStep = 1;
        yield return StartSignIn(social);
        currentStep = 2;
        Add();
        yield return StartBackend(cloud);
        currentStep = 3;
        Add();
        yield return StartAnalytics();
        yield return QuickStep(4, "Live events", () => { LiveOpsLocator.Load(); LiveOpsLocator.Init(); });
        currentStep = 5;
        Add();
        yield return StartRemoteConfiguration();
        currentStep = 6;
        Add();
        yield return WaitForSoundEngine();
        currentStep = 7;
        yield return StartSoundManager();
        currentStep = 8;
        Add();
        yield return StartSettings();
        yield return QuickStep(9, "Progress file", () => { SaveProgress.Load(); SaveProgress.Init(); });
        currentStep = 10;
        Add();
        yield return LoadTheProgress();
        yield return QuickStep(11, "Bank", () => { BankManager.manager?.Load(); BankManager.manager?.Init(); });
        currentStep = 12;
        Add();
        yield return ReportSceneTransitions();
        yield return QuickStep(13, "Ads", () => { AdsManager.instance?.Load(); AdsManager.instance?.Init(); });
        yield return QuickStep(14, "Text parameters", () => { GlobalParameters.instance?.Load(); GlobalParameters.instance?.Init(); });
        yield return QuickStep(15, "Stories", () => { StoryManager.instance?.Load(); StoryManager.instance?.Init(); });
        currentStep = 16;
        Add();
        yield return StartAttribution();
        currentStep = 17;
        Add();
        yield return LoadCafeSceneToReady();
        currentStep = 18;
        Add();
        yield return ActivateCafeScene();
        currentStep = 19;
        // Reached only after the cafe scene is done, so the bar cannot read full while the scene
        // is still opening.
        progress = 1f;
        currentStep = 20;
    }

    /// <summary>A step that only starts a service: a failure is logged and the title goes on.</summary>
    IEnumerator QuickStep(int number, string what, Action start)
    {
        // Calling an iterator method runs none of its body, so the number changes when the step is
        // first advanced, not when LoadSteps creates it.
        currentStep = number;
        Add();
        RealTime.Guard(start, what);
        if (StartupPacing.Yield()) yield return null;
    }

    IEnumerator StartSignIn(SocialSignIn? social)
    {
        // A missing service and a failed Initialize both give false, which skips the wait below
        // and records the absence after it.
        bool signInStarted = social != null && RealTime.Guard(social.Initialize, "Sign-in initialisation");
        double start = RealTime.Seconds;
        while (signInStarted && !SafeIs(() => social!.IsInitialized()))
        {
            if (RealTime.Seconds - start >= WaitLimits.SignIn) { MarkAbsent("sign-in"); break; }
            yield return null;
        }
        if (!signInStarted) absent.Add("sign-in");
    }

    IEnumerator StartBackend(FirebaseManager? cloud)
    {
        // Stays true even if the wait below gives up: it says only that Load and Init ran, not
        // that the backend answered.
        backendStarted = cloud != null && RealTime.Guard(() => { cloud.Load(); cloud.Init(); }, "Backend initialisation");
        double start = RealTime.Seconds;
        while (backendStarted && !cloud!.firebaseInitialized)
        {
            // A backend known to be absent ends the wait at once instead of using up the whole
            // time limit.
            if (cloud.backendAbsent) { absent.Add("backend"); Log.Warning("Start-up: no backend in this run; going on without it"); break; }
            if (RealTime.Seconds - start >= WaitLimits.Backend) { MarkAbsent("backend"); break; }
            yield return null;
        }
        if (!backendStarted) absent.Add("backend");
    }

    static IEnumerator StartAnalytics()
    {
        RealTime.Guard(() =>
        {
            var a = AnalyticsManager.instance;
            // Leaves only the lambda, so the report below still goes out when there is no
            // analytics manager.
            if (a == null) return;
            a.Load();
            a.Init();
            a.InitParameters();
        }, "Analytics");
        EventsManager.FireScriptInitDone("AnalyticsManager", true);
        if (StartupPacing.Yield()) yield return null;
    }

    static IEnumerator StartRemoteConfiguration()
    {
        RealTime.Guard(() => RemoteConfigManager.Init(LiveOpsLocator.developmentEnvironment), "Remote configuration");
        EventsManager.FireScriptInitDone("RemoteConfig", true);
        if (StartupPacing.Yield()) yield return null;
    }

    IEnumerator WaitForSoundEngine()
    {
        double start = RealTime.Seconds;
        while (!Sound.IsInitialized)
        {
            if (RealTime.Seconds - start >= WaitLimits.SoundEngine)
            {
                MarkAbsent("sound engine");
                // Sign-in and the backend may stay absent, but the sound engine gets a silent
                // output in its place, so step 7 still starts the sound manager on an initialised
                // engine.
                Sound.Initialize(new SilentSoundOutput());
                break;
            }
            yield return null;
        }
    }

    static IEnumerator StartSoundManager()
    {
        EventsManager.FireScriptInitDone(SoundEngineReportName, true);
        RealTime.Guard(() => { SoundManager.Instance?.Load(); SoundManager.Instance?.Init(); }, "Sound manager");
        if (StartupPacing.Yield()) yield return null;
    }

    static IEnumerator StartSettings()
    {
        var settings = SettingsManager.manager;
        // Without a manager the type name is reported instead, and the guarded Init does nothing.
        EventsManager.FireScriptLoadDone(settings != null ? settings.name : nameof(SettingsManager), true);
        RealTime.Guard(() => settings?.Init(), "Settings");
        if (StartupPacing.Yield()) yield return null;
    }

    IEnumerator LoadTheProgress()
    {
        // Both checks are needed: when the backend starts and then reports itself absent,
        // backendStarted is true but absent holds "backend", so the argument is false. The text
        // must match the one StartBackend adds.
        yield return CloudDecisionAndProgressLoad(backendStarted && !absent.Contains("backend"));
        if (StartupPacing.Yield()) yield return null;
    }

    static IEnumerator ReportSceneTransitions()
    {
        // Nothing is loaded here; the two reports go out even when the manager is missing, under
        // its type name.
        string stm = ScenesTransitionManager.instance != null ? ScenesTransitionManager.instance.name : nameof(ScenesTransitionManager);
        EventsManager.FireScriptLoadDone(stm, true);
        EventsManager.FireScriptInitDone(stm, true);
        if (StartupPacing.Yield()) yield return null;
    }

    static IEnumerator StartAttribution()
    {
        // Skipped when attribution is already up, so running the steps again does not initialise
        // it twice.
        if (!AdjustManager.Initialized) RealTime.Guard(AdjustManager.Init, "Attribution");
        if (StartupPacing.Yield()) yield return null;
    }

    /// <summary>The cafe scene loads in the background and holds at 90 % until the title lets it in.</summary>
    IEnumerator LoadCafeSceneToReady()
    {
        // A missing value counts as 0, so these events go out until other code sets the flag; this
        // step only reads it.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) == 0)
        {
            EventsManager.FireFTUEStarted();
            EventsManager.FireFTUEStep(FTUE_STEP_NAME.Install);
        }
        loadingScripts = false;
        async = SceneManager.LoadSceneAsync(scene);
        // While activation is held back the load cannot finish, so the loop below watches
        // progress; waiting for isDone here would never end.
        async.allowSceneActivation = false;
        async.completed += MetagameSceneLoaded;
        while (async.progress < LOAD_READY_PERCENTAGE) yield return null;
    }

    /// <summary>
    /// Needs the operation LoadCafeSceneToReady stored in async. Allowing activation lets it
    /// finish, which also triggers MetagameSceneLoaded.
    /// </summary>
    IEnumerator ActivateCafeScene()
    {
        if (message != null) message.SetActive(true);
        async!.allowSceneActivation = true;
        while (!async.isDone) yield return null;
    }
}
