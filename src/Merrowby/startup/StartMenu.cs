/*
 * Update lets frame time add up to a short delay, then once restarts the report clock and calls
 * InitLoad. That starts two routines side by side: LoadSequence runs the start-up steps strictly
 * one after another, and UpdateBarRoutine copies the shared progress value to the bar at the end
 * of each frame. Meanwhile the handlers subscribed in Awake turn the EventsManager reports into
 * numbered, timed calls to FireInitialLoading. CloudDecisionAndProgressLoad settles whether local
 * or cloud progress is used before the progress manager loads. InitialLoadEnded sends the last
 * measurement and disables the object, which unsubscribes everything through OnDisable.
 */
using Merrowby;
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The application's entry in the loading scene: brings every manager up in a fixed order, fills the
/// loading bar, then loads the cafe in the background with its activation held at 90 %. It also turns the
/// managers' reports into loading-time measurements, and hides itself once the cafe has first drawn.
/// </summary>
public partial class StartMenu : Component
{
    public const float LOAD_READY_PERCENTAGE = 0.9f;
    public const string SoundEngineReportName = "SoundEngine";

    static readonly EngineSlot<StartMenu?> instanceSlot = new();
    public static StartMenu? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public AsyncSceneLoad? async;
    public int scene = GameBoot.CafeScene;
    public SocialSignIn? socialSignIn;
    public bool metagameSceneIsLoading;
    public SceneObject? loadingBarContainer;
    public SceneObject? message;
    /// <summary>
    /// Number given to the next report, shared by load, init and ready reports. Awake starts it at
    /// 1, so 0 in the two analytics counters can mean "not reported yet".
    /// </summary>
    public int logCounter;
    /// <summary>Host clock reading the loading reports measure from.</summary>
    public long logStart = Clock.Provider.GetTimestamp();
    public long millisecondsJustBeforeThisStepStarted;
    public long millisecondsJustAfterPreviousStepEnded;
    /// <summary>
    /// The analytics manager's own times and numbers, held back until another manager has reported.
    /// </summary>
    public long timeAnalyticsLoad, timeAnalyticsInit;
    public int logCounterAnalyticsLoad, logCounterAnalyticsInit;
    public bool analyticsLoadSent, analyticsInitSet;
    public float loadingBarOriginalSize;
    public RectTransform? loadingBar;
    /// <summary>The drawn loading screen; its bar follows <see cref="progress"/>.</summary>
    public LoadingScreen? screen;
    public Vector2 newBarSize;
    public float progress;
    /// <summary>
    /// True from the start, so the bar routine keeps running while async is still null.
    /// </summary>
    public bool loadingScripts = true;
    public float progressDelta = 0.06f;
    public float accum;

    public bool shouldLoadCloudProgress;
    /// <summary>Number of the sequence step being run (1 to 19); 0 before it starts, 20 once it has ended.</summary>
    public int currentStep;
    /// <summary>The things the sequence stopped waiting for; they count as absent for this run.</summary>
    public readonly List<string> absent = new();
    /// <summary>Measures time for the loading reports; tests replace it with the frame clock.</summary>
    public Func<long> elapsedMilliseconds;

    /// <summary>
    /// The lambda reads logStart on each call, so when Update moves logStart the measurement
    /// restarts without a new delegate.
    /// </summary>
    public StartMenu() { elapsedMilliseconds = () => (long)Clock.Provider.GetElapsedTime(logStart).TotalMilliseconds; }

    public override void Awake()
    {
        // A second live instance destroys itself before it subscribes, so no report is counted
        // twice. An earlier instance that is no longer alive is simply replaced.
        if (instance != null && instance != this && instance.IsAlive)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        Screen.sleepTimeout = Screen.NeverSleep;
        instance = this;
        SceneObject.DontDestroyOnLoad(gameObject);
        logCounter = 1;
        EventsManager.OnScriptLoadDone += ScriptLoadDone;
        EventsManager.OnScriptInitDone += ScriptInitDone;
        EventsManager.OnScriptReadyDone += ScriptReadyDone;
        EventsManager.OnInitialLoadEnded += InitialLoadEnded;
        EventsManager.OnScriptAboutToStart += ScriptAboutToStart;
        if (loadingBarContainer != null) loadingBarContainer.SetActive(true);
        RealTime.Guard(() => TweenEngine.SetTweensCapacity(500, 125), "Sizing the tween pools");
        Time.targetFrameRate = 60;
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy()
    {
        // Also reached after OnDisable, and by a duplicate that never subscribed. Removing a
        // handler that is not there does nothing, and the surviving instance's handlers have
        // another target, so they stay.
        Unsubscribe();
        // A duplicate destroyed in Awake must not clear the slot that the first instance owns.
        if (instance == this) instance = null;
    }

    void Unsubscribe()
    {
        EventsManager.OnScriptLoadDone -= ScriptLoadDone;
        EventsManager.OnScriptInitDone -= ScriptInitDone;
        EventsManager.OnScriptReadyDone -= ScriptReadyDone;
        EventsManager.OnInitialLoadEnded -= InitialLoadEnded;
        EventsManager.OnScriptAboutToStart -= ScriptAboutToStart;
    }

    public override void Update()
    {
        accum += Time.deltaTime;
        if (accum >= StartupPacing.LoaderDelay && !metagameSceneIsLoading)
        {
            // The latch is set before InitLoad, so the load starts once although accum stays above
            // the delay.
            metagameSceneIsLoading = true;
            // Restarted here so the reports do not include the delay; the two marks below count
            // from the same origin and go back to zero with it.
            logStart = Clock.Provider.GetTimestamp();
            millisecondsJustBeforeThisStepStarted = 0;
            millisecondsJustAfterPreviousStepEnded = 0;
            InitLoad();
        }
    }

    public void InitLoad()
    {
        // The full width has to be read before the bar routine starts, because SetBar overwrites
        // sizeDelta.X with a fraction of it.
        loadingBarOriginalSize = loadingBar != null ? loadingBar.sizeDelta.X : 1f;
        Load();
        UpdateBar();
    }

    public void Load() => StartRoutine(LoadSequence());
    public void UpdateBar() => StartRoutine(UpdateBarRoutine());

    void Add() => progress += progressDelta;

    void MarkAbsent(string what)
    {
        absent.Add(what);
        Log.Warning($"Start-up: {what} did not come up in time; going on without it for this run");
    }

    IEnumerator LoadSequence()
    {
        // The steps run inside this routine, not as routines of their own, so a step with nothing to wait for takes no frame.
        foreach (var step in LoadSteps())
            for (var run = step; run.MoveNext();) yield return run.Current;
    }

    /// <summary>
    /// A check that throws is logged and counts as true, so a wait built on it ends instead of
    /// failing again on the next try.
    /// </summary>
    static bool SafeIs(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Log.Exception(e, "Start-up readiness check"); return true; }
    }

    /// <summary>
    /// Runs in four stages: wait for the cloud reading if one matters, choose the copy, load the
    /// progress, then reconcile the cloud with the result. A first run with no download requested
    /// skips the wait, as does a run without a cloud manager.
    /// </summary>
    internal IEnumerator CloudDecisionAndProgressLoad(bool backendUp)
    {
        shouldLoadCloudProgress = false;
        var cloud = FirebaseManager.instance;
        bool launched = Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) != 0;
        bool downloadRequested = Prefs.GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0) == 1;
        bool cloudChecked = false;
        // A copy chosen before the restart loads as it was kept: no second read, offline too.
        bool chosen = false;
        if (downloadRequested && cloud != null) RealTime.Guard(() => chosen = cloud.TakeCloudChoice(), "Kept cloud choice");

        if ((launched || downloadRequested) && cloud != null)
        {
            double start = RealTime.Seconds;
            while (true)
            {
                // Tested before the time limit, so a reading that arrives on the very frame the
                // limit is reached still counts.
                if (backendUp && cloud.CheckedCloudProgress) { cloudChecked = true; break; }
                if (!backendUp || chosen || RealTime.Seconds - start >= WaitLimits.CloudRead)
                {
                    // Giving up leaves the conflict check pending. With the backend down this
                    // happens on the first pass, without spending a frame.
                    cloud.PendingCheckIfThereIsConflict = true;
                    break;
                }
                yield return null;
            }
            if (chosen) shouldLoadCloudProgress = true;
            else if (cloudChecked)
            {
                RealTime.Guard(() =>
                {
                    // Only a copy that really exists can replace the local progress, and only by the one comparison.
                    if (!cloud.PlayerHasProgressInCloud()) return;
                    var local = new SaveProgressData();
                    // An unreadable local save is passed as null, so the comparison sees no local
                    // progress rather than an empty record.
                    shouldLoadCloudProgress = cloud.ShouldLoadCloudProgress(SaveProgress.ReadProgress(ref local) ? local : null);
                }, "Cloud decision");
            }
        }

        // The cloud copy may replace local progress only after the backup succeeds; otherwise the
        // local copy is loaded and the cloud manager is told a conflict still needs resolving.
        if (shouldLoadCloudProgress && !BackUpLocalBeforeCloud())
        {
            shouldLoadCloudProgress = false;
            if (cloud != null) cloud.ConflictResolvedNeeded();
        }

        RealTime.Guard(() =>
        {
            var pm = ProgressManager.manager;
            if (pm == null) return;
            pm.Load();
            pm.Init(shouldLoadCloudProgress);
        }, "Progress");

        // Needs a completed cloud reading. A cloud copy in use is confirmed; a launched game with
        // an empty cloud uploads; with both copies and no open conflict the dates decide. An open
        // conflict, or a game not launched before, changes nothing here.
        if ((launched || downloadRequested) && cloudChecked && cloud != null)
        {
            RealTime.Guard(() =>
            {
                if (shouldLoadCloudProgress) cloud.CloudCopyLoaded();
                else if (!launched) return;
                else if (!cloud.PlayerHasProgressInCloud()) cloud.UploadProgress();
                else if (!cloud.NeedToSolveConflict) cloud.ActDependingOnDate();
            }, "Cloud reconciliation");
        }
    }

    /// <summary>The local progress is kept in backups/ before a cloud copy replaces it; false when it could not be.</summary>
    static bool BackUpLocalBeforeCloud()
    {
        var local = new SaveProgressData();
        // With no stored progress, or none that can be read, there is nothing to copy, so the
        // answer is true.
        if (!SaveProgress.HasStoredProgress() || !SaveProgress.ReadProgress(ref local)) return true;
        return CloudBackups.BackUpLocal(Merrowby.Platform.Content.JsonRecords.ToJson(local)) != null;
    }

    IEnumerator UpdateBarRoutine()
    {
        if (loadingBarContainer != null) loadingBarContainer.SetActive(true);
        while (loadingScripts || (async != null && !async.isDone))
        {
            yield return Waits.EndOfFrame;
            SetBar();
        }
        // Draws the bar once even when loading had already ended and the loop body never ran.
        SetBar();
    }

    void SetBar()
    {
        float h = loadingBar != null ? loadingBar.sizeDelta.Y : 0f;
        // Progress is a fraction of the full width: 0.5 of a 400-wide bar gives 200. The height is
        // read back so it stays as it was.
        newBarSize = new Vector2(progress * loadingBarOriginalSize, h);
        if (loadingBar != null && loadingBar.IsAlive) loadingBar.sizeDelta = newBarSize;
        if (screen != null && screen.IsAlive) screen.Progress = progress;
    }

    // ---- measurements ------------------------------------------------------------------------

    int Elapsed() => (int)Math.Min(int.MaxValue, elapsedMilliseconds());

    /// <summary>
    /// Analytics' own report is stored, then sent after the next other manager's. If analytics is
    /// number 3 at 120 ms and the next manager finishes at 150 ms, the calls are (4, 150) and then
    /// (3, 120).
    /// </summary>
    public void ScriptLoadDone(string scriptName, bool result)
    {
        int t = Elapsed();
        if (string.Equals(scriptName, "AnalyticsManager", StringComparison.OrdinalIgnoreCase))
        {
            timeAnalyticsLoad = t;
            logCounterAnalyticsLoad = logCounter;
        }
        else
        {
            EventsManager.FireInitialLoading(logCounter, t);
            if (!analyticsLoadSent && logCounterAnalyticsLoad > 0)
            {
                analyticsLoadSent = true;
                EventsManager.FireInitialLoading(logCounterAnalyticsLoad, (int)timeAnalyticsLoad);
            }
        }
        millisecondsJustAfterPreviousStepEnded = t;
        logCounter++;
    }

    /// <summary>
    /// Same holding back as for load reports, with its own flag and counter, so each phase sends
    /// the analytics time once.
    /// </summary>
    public void ScriptInitDone(string scriptName, bool result)
    {
        int t = Elapsed();
        if (string.Equals(scriptName, "AnalyticsManager", StringComparison.OrdinalIgnoreCase))
        {
            timeAnalyticsInit = t;
            logCounterAnalyticsInit = logCounter;
        }
        else
        {
            EventsManager.FireInitialLoading(logCounter, t);
            if (!analyticsInitSet && logCounterAnalyticsInit > 0)
            {
                analyticsInitSet = true;
                EventsManager.FireInitialLoading(logCounterAnalyticsInit, (int)timeAnalyticsInit);
            }
        }
        millisecondsJustAfterPreviousStepEnded = t;
        logCounter++;
    }

    public void ScriptReadyDone(string scriptName, bool result) => MeasureStep();

    void MetagameSceneLoaded(AsyncSceneLoad op)
    {
        // Fired first so that ScriptAboutToStart sets the "before" mark ahead of the cafe's own
        // measurement.
        EventsManager.FireScriptAboutToStart();
        MeasureStep();
    }

    void MeasureStep()
    {
        int t = Elapsed();
        EventsManager.FireInitialLoading(logCounter, t);
        millisecondsJustAfterPreviousStepEnded = t;
        logCounter++;
    }

    public void ScriptAboutToStart() => millisecondsJustBeforeThisStepStarted = Elapsed();

    public void InitialLoadEnded()
    {
        // Takes the next free number without advancing it, since measuring stops here.
        EventsManager.FireInitialLoading(logCounter, Elapsed());
        // Disabling ends the subscriptions and the routines; later reports go unmeasured.
        gameObject.SetActive(false);
    }
}
