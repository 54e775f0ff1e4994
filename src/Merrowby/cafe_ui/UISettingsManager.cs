using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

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

    /// <summary>Closes the settings panel through the stack.</summary>
    public void CloseSettingsPanel(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || rectTransform == null) return;
        ui.settingsPanelOpened = false;
        ui.GenericClosePanel(rectTransform);
    }

    public void EnableMusic() => SettingsManager.manager?.SetMusic(true);
    public void DisableMusic() => SettingsManager.manager?.SetMusic(false);
    public void EnableFX() => SettingsManager.manager?.SetSoundEffects(true);
    public void DisableFX() => SettingsManager.manager?.SetSoundEffects(false);
    public void NotificationsOn() => SettingsManager.manager?.SetNotifications(true);
    public void NotificationsOff() => SettingsManager.manager?.SetNotifications(false);
    public void ChangeLanguage() => SettingsManager.manager?.NextLanguage();
}
