using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>
/// The panel stack and the shared panel primitives. Until the shared panels exist this keeps the fields
/// the scene flow reads and writes, the loading image, and a stack that closes panels at once.
/// </summary>
public class UIPanelManager : Component
{
    public static UIPanelManager? manager;

    public bool metagame = true;
    public SceneObject? loadingImage;
    public SceneObject? openBankButton;
    public SceneObject? darkLayer;
    public RectTransform? levelPanelRectTransform;
    public RectTransform? boostersTipPanel;
    public RectTransform? boosterRectTransform;
    public RectTransform? lifesPanelRectTransform;
    public RectTransform? endPanelRectTransform;
    public RectTransform? tipsRectTransform;
    public RectTransform? bankPanelRectTransform;
    public int boosterIDForTranslation = -1;
    public int powerUpIDForTranslation = -1;
    public object? metagameCamera;
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public InitGame? initGame;
    public bool initMetagameFlowInCourse;
    public bool metagameUIBlocked;
    public bool movementBlocked, editingTask, onlyCounterCanBeChanged;
    public bool settingsPanelOpened;
    public bool thanksForPurchaseFeedbackPending;
    public bool statusPanelShown;
    public Canvas? canvas;
    public object? canvasWorldCamera;

    readonly List<RectTransform> panelStack = new();
    public IReadOnlyList<RectTransform> PanelStack => panelStack;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
        EventsManager.OnProblemSavingData += OpenDiskFullPanel;
    }

    public override void OnDestroy()
    {
        if (manager != this) return;
        EventsManager.OnProblemSavingData -= OpenDiskFullPanel;
        manager = null;
    }

    public void ShowLoadingImage(bool show)
    {
        if (SceneObject.Alive(loadingImage)) loadingImage!.SetActive(show);
    }

    public bool LoadingImageShown => SceneObject.Alive(loadingImage) && loadingImage!.activeSelf;

    public void OpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        panel.gameObject.SetActive(true);
        if (!panelStack.Contains(panel)) panelStack.Add(panel);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_In);
    }

    /// <summary>Closes a panel at once; the transitions rely on <c>panelClosed</c> being set in the same call.</summary>
    public void ClosePanelTween(RectTransform panel, bool notifyProgressManager, bool countPanelClosed, bool releaseObject)
    {
        panelStack.Remove(panel);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_Out);
        if (SceneObject.Alive(panel)) panel.gameObject.SetActive(false);
        if (notifyProgressManager && ScenesTransitionManager.instance != null) ScenesTransitionManager.instance.panelClosed = true;
        if (releaseObject && SceneObject.Alive(panel)) SharedCanvasMemoryManager.Release(panel.gameObject);
    }

    /// <summary>Forgets the open panels without closing or releasing any.</summary>
    public void EmptyPanelStack() => panelStack.Clear();

    public void DarkenScreen(Image? otherDarkLayerImage)
    {
        var layer = otherDarkLayerImage != null ? otherDarkLayerImage.gameObject : darkLayer;
        if (SceneObject.Alive(layer)) layer!.SetActive(true);
    }

    public void LightenScreen(Image? otherDarkLayerImage)
    {
        var layer = otherDarkLayerImage != null ? otherDarkLayerImage.gameObject : darkLayer;
        if (SceneObject.Alive(layer)) layer!.SetActive(false);
    }

    public void HideStatusPanel() => statusPanelShown = false;
    public void ShowStatusPanelTween() => statusPanelShown = true;
    public void HideStatusPanelTween() => statusPanelShown = false;

    public void OpenLifesPanel() { if (lifesPanelRectTransform != null) OpenPanelTween(lifesPanelRectTransform, false, false); }
    public void OpenTipsPanel() { if (tipsRectTransform != null) OpenPanelTween(tipsRectTransform, false, false); }
    public void OpenDiskFullPanel() => Merrowby.Platform.Log.Warning(SaveProgress.WriteProblemText());

    /// <summary>Shows the pending thank-you for a granted deal; ends when it is closed.</summary>
    public IEnumerator ShowThanksForPurchaseFeedback()
    {
        thanksForPurchaseFeedbackPending = false;
        yield break;
    }
}
