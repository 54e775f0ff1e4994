using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// A small settings card: the music and sound switches, the way to how-to-play, the sign-in button and the account's id. Its buttons speak to the
/// settings manager through the manager's static instance, so the template holds no reference of its own.
/// </summary>
public static class SettingsPanelTemplate
{
    public static readonly Vector2 Size = new(900, 700);
    public const string MusicOn = "UI/Settings/MusicOn", MusicOff = "UI/Settings/MusicOff", SoundOn = "UI/Settings/SoundOn", SoundOff = "UI/Settings/SoundOff";

    public static SceneObject Build()
    {
        var card = SmallPanelTemplates.Card<SettingsPanelAccessor>("SettingsPanel", Size, "UI/Settings/Title", out var h, out var close);
        var t = card.transform;
        h.closeButton = close;
        close.onClick.AddListener(static () => UISettingsManager.manager?.CloseSettingsPanel(true));
        h.musicButton = SmallPanelTemplates.Button("MusicButton", t, new Vector2(0, 140), new Vector2(560, 110), PanelArt.Green, MusicOn, out var music);
        h.musicText = music.GetComponent<LocalizedText>();
        h.musicButton.onClick.AddListener(static () => UISettingsManager.manager?.ToggleMusic());
        h.soundButton = SmallPanelTemplates.Button("SoundButton", t, new Vector2(0, 15), new Vector2(560, 110), PanelArt.Green, SoundOn, out var sound);
        h.soundText = sound.GetComponent<LocalizedText>();
        h.soundButton.onClick.AddListener(static () => UISettingsManager.manager?.ToggleSound());
        h.howToPlayButton = SmallPanelTemplates.Button("HowToPlayButton", t, new Vector2(0, -110), new Vector2(560, 110), PanelArt.Ribbon, "UI/HowToPlay/Title", out _);
        h.howToPlayButton.onClick.AddListener(static () => UISettingsManager.manager?.OpenHowToPlay());
        h.signInButton = SmallPanelTemplates.Button("SignInButton", t, new Vector2(0, -235), new Vector2(560, 110), SocialArt.FacebookBlue, "Social/Accounts", out _);
        h.signInButton.onClick.AddListener(static () => UISettingsManager.manager?.SocialLoginButtonTapped());
        // The account's id, small, under the buttons; empty while signed out.
        var id = SmallPanelTemplates.Body("UserIdText", t, new Vector2(0, -315), new Vector2(760, 44), "", 28, translate: false);
        id.richText = false;
        id.enableWordWrapping = false;
        id.gameObject.AddComponent<FirebaseIDGetter>();
        return card.gameObject;
    }
}
