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
    public void OpenDiskFullPanel() => Merrowby.Platform.Log.Warning("The progress could not be saved: the disk may be full");

    /// <summary>Shows the pending thank-you for a granted deal; ends when it is closed.</summary>
    public IEnumerator ShowThanksForPurchaseFeedback()
    {
        thanksForPurchaseFeedbackPending = false;
        yield break;
    }
}

/// <summary>Loads the shared panels on demand. Panels not yet built load as nothing.</summary>
public class SharedCanvasMemoryManager : Component
{
    public static SharedCanvasMemoryManager? instance;

    public override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive)
        {
            SceneObject.Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static PanelLoad LoadSettingsPanel() => PanelLoad.Done;
    public static PanelLoad LoadLifesPanel() => PanelLoad.Done;
    public static PanelLoad LoadEndGamePanel() => PanelLoad.Done;
    public static PanelLoad LoadTipsPanel() => PanelLoad.Done;
    public static void LoadLevelPanel() { }
    public static void LoadBankPanel() { }
    public static void LoadBoosterPanel() { }
    public static void LoadPurchaseResources() { }

    public static void UnloadBankPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui?.bankPanelRectTransform != null)
        {
            Release(ui.bankPanelRectTransform.gameObject);
            ui.bankPanelRectTransform = null;
        }
    }

    public static void Release(SceneObject o)
    {
        if (!Templates.ReleaseInstance(o) && o.IsAlive) SceneObject.Destroy(o);
    }
}

/// <summary>A panel being loaded: done when the panel exists (or could not be made).</summary>
public sealed class PanelLoad
{
    public static readonly PanelLoad Done = new(() => true);
    readonly Func<bool> isDone;
    public PanelLoad(Func<bool> isDone) { this.isDone = isDone; }
    public bool IsDone => isDone();
    public static PanelLoad Of(ContentHandle<SceneObject> h) => new(() => h.IsDone);
}

/// <summary>Loads the cafe canvas's own panels on demand.</summary>
public class CanvasMemoryManager : Component
{
    public const string FirstLoadingPanelAddress = "Panels/FirstLoadingPanel";

    public Transform? panelsParent;

    /// <summary>Instantiates the title panel and calls back with its load handle.</summary>
    public ContentHandle<SceneObject> LoadFirstLoadingPanel(Action<ContentHandle<SceneObject>> callback) =>
        Templates.InstantiateAsync(FirstLoadingPanelAddress, panelsParent, callback);
}

/// <summary>Rules for authored live-event names.</summary>
public static class LiveOpNames
{
    static HashSet<string>? coreKeys;

    /// <summary>
    /// An event's optional pop-up flag is stored under the prefix plus its name, the same prefix some core keys
    /// use; a name that lands on a core key (say "DownloadFromCloud") would switch that behaviour instead.
    /// </summary>
    public static bool CollidesWithCoreKey(string liveOpName)
    {
        if (coreKeys == null)
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var f in typeof(ConstantStrings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.FieldType == typeof(string) && f.GetValue(null) is string v && v != ConstantStrings.PlayerPrefs_OptionalPanelOpenedPrefix) keys.Add(v);
            coreKeys = keys;
        }
        return coreKeys.Contains(ConstantStrings.OptionalPanelKey(liveOpName));
    }
}

/// <summary>The optional pop-up flags of live events, one stored preference per event.</summary>
public static class OptionalPanelController
{
    public static bool IsPanelOpenedLastTime(string name) => Prefs.GetInt(ConstantStrings.OptionalPanelKey(name), 0) == 1;

    public static void OptionalPanelOpened(string name)
    {
        if (Refused(name)) return;
        Prefs.SetInt(ConstantStrings.OptionalPanelKey(name), 1);
        Prefs.Save();
    }

    public static void ResetPanelOpenedLastTime(string name)
    {
        if (Refused(name)) return;
        Prefs.SetInt(ConstantStrings.OptionalPanelKey(name), 0);
        Prefs.Save();
    }

    static bool Refused(string name)
    {
        if (!LiveOpNames.CollidesWithCoreKey(name)) return false;
        Merrowby.Platform.Log.Once("liveop-name:" + name, Merrowby.Platform.LogLevel.Error, $"Error: live event \"{name}\" would overwrite a core setting; its pop-up flag is not stored");
        return true;
    }
}
