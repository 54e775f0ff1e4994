using System.Collections;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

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
