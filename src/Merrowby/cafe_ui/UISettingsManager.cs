using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The settings panel. Its buttons change the settings through the settings manager.</summary>
public partial class UISettingsManager : Component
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

    /// <summary>Opens the settings card through the stack, loading it first when it is not there yet.</summary>
    public void OpenSettingsPanel(bool fromLevel, bool fromInitialScreen, bool openLanguages)
    {
        if (rectTransform == null)
        {
            StartRoutine(OpenWhenLoaded(SharedCanvasMemoryManager.LoadSettingsPanel()));
            return;
        }
        ShowCard();
    }

    IEnumerator OpenWhenLoaded(PanelLoad load)
    {
        yield return load.WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
        if (load.Status == PanelLoadStatus.Loaded && rectTransform != null)
        {
            ShowCard();
            yield break;
        }
        Log.Warning("Panels: the settings could not be shown; the screen is skipped");
        var ui = UIPanelManager.manager;
        if (ui == null) yield break;
        ui.settingsPanelOpened = false;
        ui.ResetAfterClosingPanel();
    }

    void ShowCard()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || rectTransform == null) return;
        RefreshSwitches();
        ui.RegisterClose(rectTransform, () => CloseSettingsPanel(true));
        ui.OpenPanelTween(rectTransform, false, false);
    }

    /// <summary>The switches read the settings as they are.</summary>
    public void RefreshSwitches()
    {
        var h = rectTransform != null ? rectTransform.GetComponent<SettingsPanelAccessor>() : null;
        var s = SettingsManager.manager;
        if (h == null || s == null) return;
        h.musicText?.SetTerm(s.musicEnabled ? SettingsPanelTemplate.MusicOn : SettingsPanelTemplate.MusicOff);
        h.soundText?.SetTerm(s.fxEnabled ? SettingsPanelTemplate.SoundOn : SettingsPanelTemplate.SoundOff);
    }

    /// <summary>Closes the settings panel through the stack.</summary>
    public void CloseSettingsPanel(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || rectTransform == null) return;
        ui.settingsPanelOpened = false;
        ui.GenericClosePanel(rectTransform);
    }

    public void ToggleMusic()
    {
        UIPanelManager.TapAcknowledgement();
        if (SettingsManager.manager?.musicEnabled == true) DisableMusic();
        else EnableMusic();
        RefreshSwitches();
    }

    public void ToggleSound()
    {
        UIPanelManager.TapAcknowledgement();
        if (SettingsManager.manager?.fxEnabled == true) DisableFX();
        else EnableFX();
        RefreshSwitches();
    }

    /// <summary>How-to-play replaces the settings card.</summary>
    public void OpenHowToPlay()
    {
        CloseSettingsPanel(true);
        UIPanelManager.manager?.OpenHowToPlayPanel();
    }

    /// <summary>The player's or the pet's name was entered in the name input.</summary>
    public event Action? OnUserNameChanged, OnGuineaPigNameChanged;

    /// <summary>Opens the player-name or pet-name input; false while the game has no name input to show.</summary>
    public virtual bool OpenNameInput(bool openChangeNameUser, bool openChangeGPName) => false;

    /// <summary>Closes the name input once a name was entered.</summary>
    public virtual void CloseNameInput() { }

    public void RaiseUserNameChanged() => OnUserNameChanged?.Invoke();
    public void RaiseGuineaPigNameChanged() => OnGuineaPigNameChanged?.Invoke();

    public void EnableMusic() => SettingsManager.manager?.SetMusic(true);
    public void DisableMusic() => SettingsManager.manager?.SetMusic(false);
    public void EnableFX() => SettingsManager.manager?.SetSoundEffects(true);
    public void DisableFX() => SettingsManager.manager?.SetSoundEffects(false);
    public void NotificationsOn() => SettingsManager.manager?.SetNotifications(true);
    public void ChangeLanguage() => SettingsManager.manager?.NextLanguage();
}
