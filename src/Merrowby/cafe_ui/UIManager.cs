using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The cafe's heads-up display.</summary>
public class UIManager : Component
{
    public Canvas? mainCanvas;
    /// <summary>The overlay that covers the cafe while it first draws.</summary>
    public SceneObject? postLoading;
    public Toggle? taskSignsToggle;
    /// <summary>The title panel's instance while it is shown.</summary>
    public SceneObject? firstLoading;
    public bool uiStarted;
    public bool uiShown;

    public void StartUI() => uiStarted = true;
    public void ShowAllUI() => uiShown = true;
    public void HideAllUI(bool hideStatusPanelTween) => uiShown = false;
    public void OpenTaskPanel(TaskType taskType, int taskIndex, bool closeButtonPresent) { }
}

/// <summary>The task list and task panels of the cafe.</summary>
public class UITasksManager : Component
{
    public object? uiCamera;
    public void UnloadTaskOptionsPanel() { }
}

/// <summary>The settings panel. Its buttons change the settings through the settings manager.</summary>
public class UISettingsManager : Component
{
    public static UISettingsManager? manager;

    public UIManager? uiManager;
    public RectTransform? rectTransform;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    public void EnableMusic() => SettingsManager.manager?.SetMusic(true);
    public void DisableMusic() => SettingsManager.manager?.SetMusic(false);
    public void EnableFX() => SettingsManager.manager?.SetSoundEffects(true);
    public void DisableFX() => SettingsManager.manager?.SetSoundEffects(false);
    public void NotificationsOn() => SettingsManager.manager?.SetNotifications(true);
    public void NotificationsOff() => SettingsManager.manager?.SetNotifications(false);
    public void ChangeLanguage() => SettingsManager.manager?.NextLanguage();
}
