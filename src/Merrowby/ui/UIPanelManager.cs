using System.Runtime.CompilerServices;
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The one panel stack of both scenes. Every panel opens and closes through it; a panel is closed by its
/// identity, so a close out of order never takes another panel's place. Darkening, the status bar and the back
/// key live in the other parts of this class.
/// </summary>
public partial class UIPanelManager : Component
{
    public static UIPanelManager? manager;

    public const float openPanelTweenDuration = 0.2f;
    public const float reopenFromCloseDelay = 0.3f;

    public bool metagame = true;
    public SceneObject? loadingImage;
    public SceneObject? openBankButton;
    public Canvas? canvas;
    public object? canvasWorldCamera;
    public object? metagameCamera;
    Transform? CameraTransform => metagameCamera switch { Transform t => t, Component c => c.transform, SceneObject o => o.transform, _ => null };
    public UIWorldPositions UIWorldPos = new();
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public InitGame? initGame;

    public bool initMetagameFlowInCourse;
    public bool metagameUIBlocked;
    public bool movementBlocked, editingTask, onlyCounterCanBeChanged, viewingAd;
    public bool settingsPanelOpened;
    public bool continueCompletedDay;
    public bool thanksForPurchaseFeedbackPending;
    public bool thanksForPurchaseAnimationsInProcess;
    public int boosterIDForTranslation = -1;
    public int powerUpIDForTranslation = -1;

    /// <summary>Panels that show without joining the stack: the day-progress and booster-streak bars.</summary>
    public RectTransform? dayProgressBar, boosterStreakBar;

    // Filled by the shared loader while their panels exist; empty otherwise.
    public RectTransform? levelPanelRectTransform;
    public SceneObject? onlyLevelPanel;
    public SceneObject? closeLevelPanelButton;
    public RectTransform? boostersTipPanel;
    public RectTransform? boosterRectTransform;
    public RectTransform? lifesPanelRectTransform;
    public RectTransform? endPanelRectTransform;
    public RectTransform? tipsRectTransform;
    public RectTransform? bankPanelRectTransform;
    public RectTransform? completeBankPanel;
    public RectTransform? thanksForPurchasePopup;
    public SceneObject? newDay;
    public SceneObject? completedDay;
    public SceneObject? availableInLevelBlockerPanel;

    readonly List<RectTransform> openedPanels = new();
    public IReadOnlyList<RectTransform> PanelStack => openedPanels;

    /// <summary>The panel whose close is running; an open of the same panel from inside it waits a moment.</summary>
    public RectTransform? panelBeingClosed;

    // Weakly keyed: a panel of a scene that has gone must not keep that scene alive through the persistent manager.
    readonly ConditionalWeakTable<RectTransform, StrongBox<Vector3>> authoredScales = new();

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
        EventsManager.OnProblemSavingData += OpenDiskFullPanel;
        StoreFlyTargets();
    }

    public override void OnDestroy()
    {
        if (manager != this) return;
        EventsManager.OnProblemSavingData -= OpenDiskFullPanel;
        manager = null;
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) ProcessBackButton();
        FollowScene();
        WatchFlights();
    }

    public override void LateUpdate() => RefreshCounters(false);

    public void ShowLoadingImage(bool show)
    {
        if (SceneObject.Alive(loadingImage)) loadingImage!.SetActive(show);
    }

    public bool LoadingImageShown => SceneObject.Alive(loadingImage) && loadingImage!.activeSelf;

    // ---- tap acknowledgement ------------------------------------------------------------------

    /// <summary>The start of every button handler: its sound, and the tapped button locked for half a second.</summary>
    public static void TapAcknowledgement(bool closing = false)
    {
        var selected = EventSystem.currentSelectedGameObject;
        var button = selected != null ? selected.GetComponent<Button>() : null;
        // The button's own acknowledgement already ran for this tap: one sound, one lock.
        if (TweenManagerGame.IsLocked(button)) return;
        SoundManager.Instance?.PostEvent(closing ? SOUND_EVENT.Ui_Tap_Close : SOUND_EVENT.Ui_Tap_Basic);
        if (button != null) TweenManagerGame.DisableButton(button, TweenManagerGame.ButtonLockSeconds);
    }

    /// <summary>The acknowledgement every button of the game gives first; the tapped button becomes the selected control.</summary>
    public static void AcknowledgeTap(Button button, bool closing)
    {
        if (!button.IsAlive) return;
        EventSystem.SetSelectedGameObject(button.gameObject);
        TapAcknowledgement(closing);
    }

    // ---- the stack ----------------------------------------------------------------------------

    bool NeverStacked(RectTransform panel) =>
        panel == dayProgressBar || panel == boosterStreakBar || IsTutorialBox(panel);

    bool IsTutorialBox(RectTransform panel) => uiManager != null && uiManager.tutorialBox == panel;

    public void PanelOpened(RectTransform panel) => openedPanels.Add(panel);

    /// <summary>Takes the panel's last occurrence off the stack, wherever it stands.</summary>
    public void PanelClosed(RectTransform panel)
    {
        int i = openedPanels.LastIndexOf(panel);
        if (i >= 0) { openedPanels.RemoveAt(i); return; }
#if DEBUG
        Log.Info($"Panels: \"{(SceneObject.Alive(panel) ? panel.name : "a destroyed panel")}\" closed without being on the stack");
#endif
    }

    public int CountOpenedPanels() => openedPanels.Count;

    public RectTransform? LastOpenedPanel() => openedPanels.Count > 0 ? openedPanels[^1] : null;

    public bool IsOpened(RectTransform? panel) => panel != null && openedPanels.Contains(panel);

    /// <summary>Forgets the open panels without closing or releasing any (every scene change); the screen comes back light.</summary>
    public void EmptyPanelStack()
    {
        openedPanels.Clear();
        panelBeingClosed = null;
        ForgetDarkenedPanels();
        if (SceneObject.Alive(darkLayerImage))
        {
            darkLayerImage!.transform.DOKill();
            TweenEngine.Kill(darkLayerImage);
            darkLayerImage.gameObject.SetActive(false);
        }
    }

    // ---- opening and closing ------------------------------------------------------------------

    /// <summary>
    /// Opens a panel the usual way: the screen darkens behind the first panel, a panel opened over another greys
    /// the one below, then the panel opens through the stack.
    /// </summary>
    public void OpenPanel(RectTransform panel, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        var below = LastOpenedPanel();
        if (below == null) DarkenScreen(null);
        else if (below != panel) DarkenPanel(below);
        OpenPanelTween(panel, false, countPanelOpened);
    }

    public void OpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        if (!NeverStacked(panel)) PanelOpened(panel);
        if (panel == panelBeingClosed)
            TweenManagerGame.ExecuteAfterUI(() => EndOpenPanelTween(panel, shortTween, countPanelOpened), reopenFromCloseDelay);
        else EndOpenPanelTween(panel, false, countPanelOpened);
    }

    public void EndOpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_In);
        panel.transform.DOKill();
        var scale = AuthoredScale(panel);
        var lm = LevelManager.Instance;
        if (countPanelOpened && lm != null && lm.IsAlive) lm.PanelOpened();
        panel.gameObject.SetActive(true);
        panel.transform.localScale = scale;
        // Logged once the punch has settled: from then on the panel stands at its size and takes taps.
        panel.transform.DOPunchScale(new Vector3(0.05f, 0.05f, 1f), openPanelTweenDuration, 5, 0.5f).SetUpdate(true)
            .OnComplete(() => Log.Info($"Panels: \"{panel.name}\" opened"));
    }

    Vector3 AuthoredScale(RectTransform panel)
    {
        if (!authoredScales.TryGetValue(panel, out var s))
        {
            s = new StrongBox<Vector3>(panel.transform.localScale);
            authoredScales.AddOrUpdate(panel, s);
        }
        return s.Value;
    }

    /// <summary>Closes a panel at once, with no animation; the transitions rely on <c>panelClosed</c> being set in the same call.</summary>
    public void ClosePanelTween(RectTransform panel, bool notifyProgressManager, bool countPanelClosed, bool releaseObject)
    {
        panelBeingClosed = panel;
        try
        {
            if (!IsTutorialBox(panel)) PanelClosed(panel);
            LevelPanelClosedAsWhole(panel);
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_Out);
            if (SceneObject.Alive(panel))
            {
                panel.transform.DOKill();
                RestoreDarkened(panel);
                panel.gameObject.SetActive(false);
                if (authoredScales.TryGetValue(panel, out var s)) panel.transform.localScale = s.Value;
            }
            if (notifyProgressManager && ScenesTransitionManager.instance != null) ScenesTransitionManager.instance.panelClosed = true;
            if (SceneObject.Alive(closeLevelPanelButton)) closeLevelPanelButton!.SetActive(true);
            var lm = LevelManager.Instance;
            if (countPanelClosed && lm != null && lm.IsAlive) lm.PanelClosed();
            if (releaseObject && SceneObject.Alive(panel))
            {
                authoredScales.Remove(panel);
                SharedCanvasMemoryManager.Release(panel.gameObject);
            }
        }
        finally
        {
            panelBeingClosed = null;
        }
    }

    /// <summary>Closes the panel and waits until it is gone, at most two seconds.</summary>
    public IEnumerator ClosePanelTweenAndWaitUntilClosed(RectTransform panel)
    {
        ClosePanelTween(panel, false, true, false);
        double start = RealTime.Seconds;
        while (SceneObject.Alive(panel) && panel.gameObject.activeSelf)
        {
            if (RealTime.Seconds - start >= WaitLimits.PanelClose)
            {
                Log.Warning($"Panels: \"{panel.name}\" still shows {WaitLimits.PanelClose} s after its close; going on");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The close of a panel that has no close of its own: the panel below comes back, or the screen when none is left.</summary>
    public void GenericClosePanel(RectTransform panel)
    {
        TapAcknowledgement(closing: true);
        ClosePanelTween(panel, false, true, false);
        var top = LastOpenedPanel();
        if (top != null) LightenPanel(top);
        else ResetAfterClosingPanel();
    }

    public void ResetAfterClosingPanel()
    {
        LightenScreen(null);
        if (LevelManager.Instance != null || !metagame) return;
        if (SceneObject.Alive(lifesStatus)) lifesStatus!.SetActive(true);
        ArrangeStatusPills();
        metagameUIBlocked = false;
        ShowStatusPanelTween();
        if (uiManager != null && uiManager.IsAlive)
        {
            uiManager.ShowButtons(true);
            uiManager.ShowTaskSigns();
        }
        if (uiTasksManager != null && uiTasksManager.IsAlive)
        {
            uiTasksManager.ShowNewZoneThumbnail(true);
            uiTasksManager.canOpenTaskPanelsInShop = true;
        }
    }

    public void ContinueCompletedDay() => continueCompletedDay = true;

    /// <summary>Shows or hides a widget that may be gone.</summary>
    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != active) o.SetActive(active);
    }
}
