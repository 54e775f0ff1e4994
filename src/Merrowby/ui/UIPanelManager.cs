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
/// identity, so a close out of order never takes another panel's place. The stack with its darkening and back
/// key (<see cref="OpenPanelStack"/>), the status bar with its flights (<see cref="StatusBar"/>) and the level
/// panel (<see cref="LevelPanel"/>) are classes of their own; this component holds their widgets and forwards.
/// </summary>
public partial class UIPanelManager : Component
{
    OpenPanelStack? panelsPart;
    internal OpenPanelStack panels => panelsPart ??= new(this);

    static readonly EngineSlot<UIPanelManager?> managerSlot = new();
    public static ref UIPanelManager? manager => ref managerSlot.Ref;

    public const float openPanelTweenDuration = 0.2f;
    public const float reopenFromCloseDelay = 0.3f;

    public bool metagame = true;
    public SceneObject? loadingImage;
    public SceneObject? openBankButton;
    public Canvas? canvas;
    public object? canvasWorldCamera;
    public object? metagameCamera;
    internal Transform? CameraTransform => metagameCamera switch { Transform t => t, Component c => c.transform, SceneObject o => o.transform, _ => null };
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

    public IReadOnlyList<RectTransform> PanelStack => panels.PanelStack;

    /// <summary>The panel whose close is running; an open of the same panel from inside it waits a moment.</summary>
    public RectTransform? panelBeingClosed;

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
        statusBar.FollowScene();
        statusBar.WatchFlights();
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

    public void PanelOpened(RectTransform panel) => panels.PanelOpened(panel);

    public void PanelClosed(RectTransform panel) => panels.PanelClosed(panel);

    public int CountOpenedPanels() => panels.CountOpenedPanels();

    public RectTransform? LastOpenedPanel() => panels.LastOpenedPanel();

    public bool IsOpened(RectTransform? panel) => panels.IsOpened(panel);

    public void EmptyPanelStack() => panels.EmptyPanelStack();

    public void OpenPanel(RectTransform panel, bool countPanelOpened) => panels.OpenPanel(panel, countPanelOpened);

    public void OpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened) => panels.OpenPanelTween(panel, shortTween, countPanelOpened);

    public void EndOpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened) => panels.EndOpenPanelTween(panel, shortTween, countPanelOpened);

    public void ClosePanelTween(RectTransform panel, bool notifyProgressManager, bool countPanelClosed, bool releaseObject) => panels.ClosePanelTween(panel, notifyProgressManager, countPanelClosed, releaseObject);

    public IEnumerator ClosePanelTweenAndWaitUntilClosed(RectTransform panel) => panels.ClosePanelTweenAndWaitUntilClosed(panel);

    public void GenericClosePanel(RectTransform panel) => panels.GenericClosePanel(panel);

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
