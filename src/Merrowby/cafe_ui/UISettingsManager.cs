using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Device;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>
/// The cafe's settings panel over the darkened cafe: switches, language, names, rating, support, more games, the
/// festive decoration and the account. The values themselves live in the settings manager.
/// </summary>
public partial class UISettingsManager : Component
{
    static readonly EngineSlot<UISettingsManager?> managerSlot = new();
    public static ref UISettingsManager? manager => ref managerSlot.Ref;

    public UIManager? uiManager;
    public RectTransform? rectTransform;

    // The loaded copy whose buttons are wired; a new copy after a release is wired again.
    SettingsPanelAccessor? wired;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
    }

    public override void OnDestroy()
    {
        if (manager == this) manager = null;
    }

    SettingsPanelAccessor? Holder() => rectTransform != null && rectTransform.IsAlive ? rectTransform.GetComponent<SettingsPanelAccessor>() : null;

    public RectTransform? GetSettingsPanel() => rectTransform;

    public bool IsPanelShown => rectTransform != null && rectTransform.IsAlive && rectTransform.gameObject.activeSelf;

    // ---- opening and closing ---------------------------------------------------------------------

    /// <summary>Opens the panel through the stack (loading it first when it is not there), with a name card on top when a story asks for one.</summary>
    public void OpenSettingsPanel(bool loadExtraSettings, bool openChangeNameUser, bool openChangeGPName)
    {
        if (openChangeNameUser) pendingCard = NameAsked.Player;
        else if (openChangeGPName) pendingCard = NameAsked.Pet;
        if (rectTransform == null)
        {
            StartRoutine(OpenWhenLoaded(SharedCanvasMemoryManager.LoadSettingsPanel()));
            return;
        }
        ShowPanel();
    }

    IEnumerator OpenWhenLoaded(PanelLoad load)
    {
        yield return load.WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
        if (load.Status == PanelLoadStatus.Loaded && rectTransform != null)
        {
            ShowPanel();
            yield break;
        }
        Log.Warning("Panels: the settings could not be shown; the screen is skipped");
        pendingCard = NameAsked.None;
        var ui = UIPanelManager.manager;
        if (ui != null)
        {
            ui.settingsPanelOpened = false;
            ui.ResetAfterClosingPanel();
        }
        // A story waiting for a name goes on with the name the player has.
        GiveUpStoryName();
    }

    void ShowPanel()
    {
        var ui = UIPanelManager.manager;
        var h = Holder();
        if (ui == null || h == null || rectTransform == null) return;
        Wire(h);
        UpdatePanelWithSettingsValues();
        PreparePlayReviewInfo();
        ui.metagameUIBlocked = true;
        if (ui.uiTasksManager != null && ui.uiTasksManager.IsAlive) ui.uiTasksManager.canOpenTaskPanelsInShop = false;
        var cafe = uiManager != null && uiManager.IsAlive ? uiManager : ui.uiManager;
        if (cafe != null && cafe.IsAlive) cafe.HideAllUI(true);
        else ui.HideStatusPanelTween();
        ui.RegisterClose(rectTransform, CloseFromButton);
        if (!ui.IsOpened(rectTransform)) ui.OpenPanelTween(rectTransform, false, false);
        var card = pendingCard;
        pendingCard = NameAsked.None;
        if (card != NameAsked.None) OpenNameCard(card);
    }

    void CloseFromButton() => CloseSettingsPanel(true);

    /// <summary>Closes the panel (and a name card over it) through the stack; the cafe comes back. A story's name step keeps it open.</summary>
    public void CloseSettingsPanel(bool fromButton)
    {
        if (fromButton && StoryAsksName) return;
        var ui = UIPanelManager.manager;
        if (ui == null || rectTransform == null) return;
        ui.settingsPanelOpened = false;
        playReviewInfo = null;
        CloseNameCard(false);
        if (!ui.IsOpened(rectTransform) && !IsPanelShown) return;
        ui.GenericClosePanel(rectTransform);
    }

    // ---- refreshing --------------------------------------------------------------------------------

    /// <summary>Shows the settings as they are. Does nothing while the panel is not loaded.</summary>
    public void UpdatePanelWithSettingsValues()
    {
        var h = Holder();
        var s = SettingsManager.manager;
        if (h == null || s == null) return;
        SetPill(h.musicPill, s.musicEnabled);
        SetPill(h.soundPill, s.fxEnabled);
        SetPill(h.notificationsPill, s.notifications);
        RefreshFestive(h);
        RefreshLanguage(h, s.language);
        bool signedIn = ConnectedSignInServices.Shared.IsAnyServiceConnected();
        SetActive(h.signInHint, !signedIn);
        SetActive(h.signedInMessage, signedIn);
        SetActive(h.moreGamesNewDot, Prefs.GetInt(MoreGamesSeenKey, 0) == 0);
        if (h.versionText != null) h.versionText.text = "v" + DeviceInfo.ApplicationVersion;
    }

    static void SetPill(Image? pill, bool on)
    {
        if (pill != null) pill.spriteName = on ? SettingsArt.PillOn : SettingsArt.PillOff;
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.IsAlive && o.activeSelf != on) o.SetActive(on);
    }

    static void RefreshLanguage(SettingsPanelAccessor h, string language)
    {
        if (h.languageFlag != null)
        {
            string flag = SettingsArt.Flag(language);
            bool has = ArtCatalogue.Has(flag);
            if (has) h.languageFlag.spriteName = flag;
            else Log.Once("flag:" + language, LogLevel.Warning, $"Settings: no flag drawn for {language}");
            h.languageFlag.enabled = has;
        }
        if (h.languageName != null) h.languageName.text = OwnName(language);
    }

    /// <summary>A language's name as its speakers write it.</summary>
    public static string OwnName(string language) => language switch
    {
        "Spanish" => "Español",
        _ => language,
    };

    // ---- switches ----------------------------------------------------------------------------------

    public void ToggleMusic()
    {
        if (SettingsManager.manager?.musicEnabled == true) DisableMusic();
        else EnableMusic();
        UpdatePanelWithSettingsValues();
    }

    public void ToggleSound()
    {
        if (SettingsManager.manager?.fxEnabled == true) DisableFX();
        else EnableFX();
        UpdatePanelWithSettingsValues();
    }

    public void ToggleNotifications()
    {
        if (SettingsManager.manager?.notifications == true) NotificationsOff();
        else NotificationsOn();
        UpdatePanelWithSettingsValues();
    }

    public void EnableMusic() => SettingsManager.manager?.SetMusic(true);
    public void DisableMusic() => SettingsManager.manager?.SetMusic(false);
    public void EnableFX() => SettingsManager.manager?.SetSoundEffects(true);
    public void DisableFX() => SettingsManager.manager?.SetSoundEffects(false);

    /// <summary>Stored now; the reminders are scheduled at the next focus loss, as every departure does.</summary>
    public void NotificationsOn() => SettingsManager.manager?.SetNotifications(true);

    /// <summary>The next language after the current one; every live text changes at once and the choice is stored.</summary>
    public void ChangeLanguage()
    {
        SettingsManager.manager?.NextLanguage();
        // Terms follow the language by themselves; texts written from the model are written again here.
        var ui = UIPanelManager.manager;
        var cafe = uiManager != null && uiManager.IsAlive ? uiManager : ui?.uiManager;
        if (cafe != null && cafe.IsAlive) cafe.RelocaliseTexts();
        if (ui?.uiTasksManager is { IsAlive: true } tasks) tasks.RelocaliseTexts();
        UpdatePanelWithSettingsValues();
    }

    // ---- wiring --------------------------------------------------------------------------------------

    void Wire(SettingsPanelAccessor h)
    {
        if (ReferenceEquals(wired, h)) return;
        wired = h;
        Tap(h.closeButton, CloseFromButton, closing: true);
        Tap(h.musicButton, ToggleMusic);
        Tap(h.soundButton, ToggleSound);
        Tap(h.notificationsButton, ToggleNotifications);
        Tap(h.languageButton, ChangeLanguage);
        Tap(h.profileButton, OpenChangeNamePanel);
        Tap(h.rateButton, Rate);
        Tap(h.supportButton, SendSupportEmailFromButton);
        Tap(h.moreGamesButton, OpenMoreGamesPanel);
        Tap(h.festiveButton, SwitchFestive);
        Tap(h.signInButton, SocialLoginButtonTapped);
        Tap(h.nameCloseButton, CloseNameCardFromButton, closing: true);
        Tap(h.userNameOkButton, ChangeUserName);
        Tap(h.petNameOkButton, ChangeGuineaPigName);
        if (h.userIdText != null) HostUserIdLabel(h.userIdText);
    }

    static void Tap(Button? b, Action action, bool closing = false)
    {
        if (b == null) return;
        b.onClick.AddListener(() => UIPanelManager.AcknowledgeTap(b, closing));
        b.onClick.AddListener(action);
    }
}
