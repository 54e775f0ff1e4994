using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The small settings card of the level: music and sound switches, each with its on and off look, and its close.
public partial class GUIEvents
{
    internal RectTransform settingsRectTransform = null!;
    private Button settingsCatcher = null!;
    internal Button settingsCloseButton = null!;
    internal SceneObject musicEnabledOn = null!, musicEnabledOff = null!, soundEnabledOn = null!, soundEnabledOff = null!;
    /// <summary>True while the card is closed.</summary>
    public bool settingsPanelCanBeOpened = true;
    /// <summary>True for the half second after the card starts to open or close.</summary>
    public bool settingsOpeningOrClosing;

    private void BuildSettings()
    {
        // A click anywhere outside the card closes it; the catcher also keeps that click off the board.
        var catcher = Ui.Image("SettingsCatcher", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0f));
        catcher.rectTransform.StretchToParent();
        settingsCatcher = catcher.gameObject.AddComponent<Button>();
        settingsCatcher.targetGraphic = catcher;
        settingsCatcher.transition = Selectable.Transition.None;
        settingsCatcher.onClick.AddListener(() => CloseSettingsPanel(false, false));
        catcher.gameObject.SetActive(false);

        // The shared card (ribbon title and its own close), placed beside the column when it opens.
        var card = PanelArt.Card("LevelSettings", root.transform, SettingsCardSize, "Level/Settings/Title", out settingsCloseButton);
        settingsRectTransform = card;
        settingsCloseButton.onClick.AddListener(() => CloseSettingsPanel(true, false));
        (musicEnabledOn, musicEnabledOff) = Switch("Music", card.transform, new Vector2(0, -5), "UI/Settings/MusicOn", "UI/Settings/MusicOff", ToggleMusic);
        (soundEnabledOn, soundEnabledOff) = Switch("Sound", card.transform, new Vector2(0, -115), "UI/Settings/SoundOn", "UI/Settings/SoundOff", ToggleSoundEffects);
        card.gameObject.SetActive(false);
    }

    internal static readonly Vector2 SettingsCardSize = new(480, 400);

    /// <summary>Right of the level column and under the status bar, whatever the window's shape: the moves and the
    /// goals stay in sight while the card is open.</summary>
    internal void PlaceSettingsCard()
    {
        var l = LevelView.Current();
        var canvas = root.GetComponent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        // Canvas units per world unit: world to screen pixels through the camera's height, then to the canvas.
        float perWorld = Screen.height / (2f * l.halfHeight) / scale;
        float left = l.BoardLeft * perWorld, top = (l.halfHeight - l.StatusStrip - LevelView.Layout.Margin) * perWorld;
        // The close button hangs past the card's corner by a quarter of its size.
        settingsRectTransform.anchoredPosition = new Vector2(left + SettingsCardSize.X / 2f, top - SettingsCardSize.Y / 2f - 24f);
    }

    private static (SceneObject on, SceneObject off) Switch(string name, Transform parent, Vector2 at, string onTerm, string offTerm, Action toggle)
    {
        var on = Ui.Button(name + "On", parent, at, new Vector2(380, 90), PanelArt.Green, onTerm);
        on.onClick.AddListener(toggle);
        var off = Ui.Button(name + "Off", parent, at, new Vector2(380, 90), new Color(0.55f, 0.55f, 0.58f), offTerm);
        off.onClick.AddListener(toggle);
        off.gameObject.SetActive(false);
        return (on.gameObject, off.gameObject);
    }

    public void ToggleSettingsPanel()
    {
        if (!settingsPanelCanBeOpened || level.inTutorial) CloseSettingsPanel(true, false);
        else OpenSettingsPanel();
    }

    public void OpenSettingsPanel()
    {
        if (settingsOpeningOrClosing) return;
        settingsPanelCanBeOpened = false;
        StartGuard();
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
        ShowSwitches();
        PlaceSettingsCard();
        settingsCatcher.gameObject.SetActive(true);
        settingsCatcher.transform.SetAsLastSibling();
        Open(settingsRectTransform, counted: false, back: () => CloseSettingsPanel(true, false), darken: false);
        settingsRectTransform.transform.SetAsLastSibling();
    }

    public void CloseSettingsPanel(bool fromButton, bool forceClosing)
    {
        if (settingsPanelCanBeOpened) return;
        if (settingsOpeningOrClosing && !forceClosing) return;
        if (forceClosing) settingsRectTransform.transform.DOKill();
        settingsPanelCanBeOpened = true;
        StartGuard();
        if (fromButton) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Close);
        settingsCatcher.gameObject.SetActive(false);
        Close(settingsRectTransform, counted: false);
    }

    /// <summary>The half-second guard runs on UI time: neither a level pause nor a skip of the party holds it.</summary>
    private void StartGuard()
    {
        settingsOpeningOrClosing = true;
        TweenManagerGame.ExecuteAfterUI(EndGuard, GuardSeconds);
    }

    private void EndGuard() => settingsOpeningOrClosing = false;

    /// <summary>Sets the guard as an opening would, for checks that it always ends.</summary>
    internal void SettingsGuardForTest() => StartGuard();

    public static bool MusicOn => SettingsManager.manager?.musicEnabled ?? Prefs.GetInt(ConstantStrings.PlayerPrefs_Music, 1) == 1;
    public static bool SoundOn => SettingsManager.manager?.fxEnabled ?? Prefs.GetInt(ConstantStrings.PlayerPrefs_Sound, 1) == 1;

    public void ToggleMusic()
    {
        bool on = !MusicOn;
        if (SettingsManager.manager is { } s) s.SetMusic(on);
        else Store(ConstantStrings.PlayerPrefs_Music, on, on ? SOUND_EVENT.Ui_Settings_Music_On : SOUND_EVENT.Ui_Settings_Music_Off);
        ShowSwitches();
    }

    public void ToggleSoundEffects()
    {
        bool on = !SoundOn;
        if (SettingsManager.manager is { } s) s.SetSoundEffects(on);
        else Store(ConstantStrings.PlayerPrefs_Sound, on, on ? SOUND_EVENT.Ui_Settings_SoundFx_On : SOUND_EVENT.Ui_Settings_SoundFx_Off);
        ShowSwitches();
    }

    private static void Store(string key, bool on, SOUND_EVENT e)
    {
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
        SoundManager.Instance?.PostEvent(e);
    }

    private void ShowSwitches()
    {
        bool music = MusicOn, sound = SoundOn;
        musicEnabledOn.SetActive(music);
        musicEnabledOff.SetActive(!music);
        soundEnabledOn.SetActive(sound);
        soundEnabledOff.SetActive(!sound);
    }
}
