using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The tutorial step: the four tutorial widgets are loaded once and handed to the HUD, then the lesson starts.
/// </summary>
public partial class StoryManager
{
    /// <summary>How long a lesson waits for its widgets before the step gives up.</summary>
    public const float TutorialAssetsWaitSeconds = 5f;

    public int numTutorialAssets = 4;
    public int numTutorialAssetsLoaded;
    /// <summary>Loads that have answered this run, present or not.</summary>
    public int numTutorialAssetsAnswered;
    public StoryStep? cachedTutorialStep;
    public bool cachedAbandoned;
    /// <summary>The widget loader; tests swap it. Null answers a failed load.</summary>
    public Func<string, Transform?, Action<SceneObject?>, object?>? tutorialAssetLoader;
    int tutorialLoadRun;
    readonly List<SceneObject> tutorialAssets = new();

    /// <summary>Runs the lesson of a tutorial step, loading its widgets first when they are absent.</summary>
    public virtual void RunTutorialStep(StoryStep step, bool abandoned)
    {
        var t = step.tutorial;
        if (t == null)
        {
            Log.Error("Story: a tutorial step has no lesson; the step ends");
            StartRoutine(EndStepNextFrame(step));
            return;
        }
        t.uiManager = uiManager;
        t.uiTasksManager = uiTasksManager;
        if (uiManager != null && uiManager.IsAlive && uiManager.TutorialWidgetsPresent)
        {
            t.Init(abandoned);
            return;
        }
        // A run of its own: what an earlier, broken run left is released, and its late answers never count here.
        UnloadTutorialAssets();
        int run = ++tutorialLoadRun;
        numTutorialAssetsLoaded = 0;
        numTutorialAssetsAnswered = 0;
        cachedTutorialStep = step;
        cachedAbandoned = abandoned;
        var cmm = canvasMemoryManager;
        Request(run, TutorialWidgets.TransparentLayerAddress, cmm?.GetParentTransfromFromEnum(ParentTransform.TutorialTransparentLayer), TransparentLayerTutorialLoaded);
        Request(run, TutorialWidgets.DarkLayerAddress, cmm?.GetParentTransfromFromEnum(ParentTransform.TutorialDarkLayer), DarkLayerTutorialLoaded);
        Request(run, TutorialWidgets.BoxAddress, cmm?.GetParentTransfromFromEnum(ParentTransform.TutorialBox), TutorialBoxLoaded);
        Request(run, TutorialWidgets.SkipAddress, cmm?.GetParentTransfromFromEnum(ParentTransform.SkipTutorial), SkipTutorialLoaded);
        if (run == tutorialLoadRun && cachedTutorialStep == step) StartRoutine(TutorialAssetsDeadline(run, step));
    }

    void Request(int run, string address, Transform? parent, Action<SceneObject> wire)
    {
        void Answer(SceneObject? o)
        {
            if (run != tutorialLoadRun || cachedTutorialStep == null)
            {
                // Late for its run: not ours to keep.
                if (SceneObject.Alive(o)) SceneObject.Destroy(o);
                return;
            }
            numTutorialAssetsAnswered++;
            if (SceneObject.Alive(o))
            {
                o!.SetActive(false);
                tutorialAssets.Add(o);
                wire(o);
                numTutorialAssetsLoaded++;
            }
            else Log.Error($"Story: the tutorial widget {address} did not load");
            if (numTutorialAssetsAnswered < numTutorialAssets) return;
            var step = cachedTutorialStep;
            cachedTutorialStep = null;
            if (numTutorialAssetsLoaded >= numTutorialAssets) step.tutorial?.Init(cachedAbandoned);
            else FailTutorialStep(step, "a tutorial widget failed to load");
        }
        if (tutorialAssetLoader != null) { tutorialAssetLoader(address, parent, Answer); return; }
        Templates.InstantiateAsync(address, parent, h => Answer(h.Status == ContentStatus.Succeeded ? h.Result : null));
    }

    IEnumerator TutorialAssetsDeadline(int run, StoryStep step)
    {
        double start = RealTime.Seconds;
        while (run == tutorialLoadRun && cachedTutorialStep == step)
        {
            if (RealTime.Seconds - start >= TutorialAssetsWaitSeconds)
            {
                cachedTutorialStep = null;
                FailTutorialStep(step, $"the tutorial widgets did not all come within {TutorialAssetsWaitSeconds} s");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The lesson cannot be shown: the story goes on a frame later, as if it had ended.</summary>
    void FailTutorialStep(StoryStep step, string why)
    {
        Log.Error($"Story: {why}; the lesson {step.tutorial?.name} is skipped");
        StartRoutine(EndStepNextFrame(step));
    }

    IEnumerator EndStepNextFrame(StoryStep step)
    {
        yield return null;
        // Through the lesson's own end when it has one, so whoever listens to it hears it once.
        if (step.tutorial != null) step.tutorial.EndUnstarted();
        else step.RaiseStepEnded();
    }

    void TransparentLayerTutorialLoaded(SceneObject o)
    {
        if (uiManager == null) return;
        uiManager.transparentLayerTutorial = o;
        o.GetComponent<Button>()?.onClick.AddListener(uiManager.AcceptTutorial);
    }

    void DarkLayerTutorialLoaded(SceneObject o)
    {
        if (uiManager == null) return;
        uiManager.darkLayerTutorial = o;
        o.GetComponent<Button>()?.onClick.AddListener(uiManager.AcceptTutorial);
    }

    void TutorialBoxLoaded(SceneObject o)
    {
        var h = o.GetComponent<TutorialBoxAccessor>();
        if (uiManager == null || h == null) return;
        // The box's own canvas is the widget; only the box inside it opens and closes.
        o.SetActive(true);
        uiManager.tutorialBox = h.tutorialBox;
        uiManager.tutorialText = h.tutorialText;
        uiManager.tutorialOkButtonRectTransform = h.okButtonRectTransform;
        h.acceptTutorialButton?.onClick.AddListener(uiManager.AcceptTutorial);
    }

    void SkipTutorialLoaded(SceneObject o)
    {
        var b = o.GetComponentInChildren<Button>(true);
        if (uiManager == null || b == null) return;
        o.SetActive(true);
        uiManager.skipTutorialButton = b;
        b.onClick.AddListener(uiManager.SkipTutorial);
    }

    /// <summary>Releases the four tutorial widgets the HUD holds.</summary>
    public virtual void UnloadTutorialAssets()
    {
        tutorialLoadRun++;
        cachedTutorialStep = null;
        numTutorialAssetsLoaded = 0;
        numTutorialAssetsAnswered = 0;
        foreach (var o in tutorialAssets) if (SceneObject.Alive(o)) SceneObject.Destroy(o);
        tutorialAssets.Clear();
        if (uiManager == null) return;
        uiManager.tutorialBox = null;
        uiManager.tutorialText = null;
        uiManager.tutorialOkButtonRectTransform = null;
        uiManager.darkLayerTutorial = null;
        uiManager.transparentLayerTutorial = null;
        uiManager.skipTutorialButton = null;
    }
}
