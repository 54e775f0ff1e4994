using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The settings panel: switches, language, profile, rating, support, more games, the festive decoration, the account
/// and the version. Its buttons carry no listeners; the settings manager wires the loaded copy.
/// </summary>
public static class SettingsPanelTemplate
{
    public static readonly Vector2 Size = new(1180, 1000);
    static readonly Vector2 RowSize = new(540, 104);
    static readonly Color RowTint = new(0.93f, 0.83f, 0.7f), Blue = new(0.36f, 0.55f, 0.82f), Purple = new(0.6f, 0.42f, 0.78f);
    const float Left = -285f, Right = 285f;
    static readonly Vector2 PillSize = new(128, 64);
    const float RowPad = 16f, LabelGap = 18f;

    public static SceneObject Build()
    {
        SettingsArt.RegisterAll();
        var card = SmallPanelTemplates.Card<SettingsPanelAccessor>("SettingsPanel", Size, "Metagame/Settings/Title", out var h, out var close);
        var t = card.transform;
        h.closeButton = close;

        h.musicButton = SwitchRow("Music", t, new Vector2(Left, 310), SettingsArt.Music, "Metagame/Settings/Music", out h.musicPill);
        h.soundButton = SwitchRow("Sound", t, new Vector2(Right, 310), SettingsArt.Sound, "Metagame/Settings/Sound", out h.soundPill);
        h.notificationsButton = SwitchRow("Notifications", t, new Vector2(Left, 190), SettingsArt.Bell, "Metagame/Settings/Notifications", out h.notificationsPill);

        // Language: the flag and the language's own name, a gap between each; each tap moves to the next language.
        var lang = Ui.Image("LanguageButton", t, new Vector2(Right, 190), RowSize, Blue, "rounded");
        h.languageButton = lang.gameObject.AddComponent<Button>();
        h.languageButton.targetGraphic = lang;
        var caption = PanelArt.OutlinedLabel("Caption", lang.transform, new Vector2(-135, 0), new Vector2(230, 80), "Metagame/Settings/Language", 40);
        caption.alignment = TextAlignment.Left;
        caption.FitOnOneLine();
        h.languageFlag = Ui.Image("Flag", lang.transform, new Vector2(42, 0), new Vector2(84, 56), Color.white, SettingsArt.Flag(SettingsManager.DefaultLanguage));
        h.languageFlag.raycastTarget = false;
        h.languageName = PanelArt.OutlinedLabel("Name", lang.transform, new Vector2(179, 0), new Vector2(150, 70), "", 34, translate: false);
        h.languageName.FitOnOneLine();

        h.profileButton = SmallPanelTemplates.Button("ProfileButton", t, new Vector2(Left, 70), RowSize, PanelArt.Green, "Metagame/Settings/Profile", out _);
        h.rateButton = SmallPanelTemplates.Button("RateButton", t, new Vector2(Right, 70), RowSize, PanelArt.Green, "Metagame/Settings/Rate", out _);
        h.supportButton = SmallPanelTemplates.Button("SupportButton", t, new Vector2(Left, -50), RowSize, Blue, "Metagame/Settings/Support", out _);
        h.moreGamesButton = SmallPanelTemplates.Button("MoreGamesButton", t, new Vector2(Right, -50), RowSize, Purple, "Metagame/Settings/MoreGames", out _);
        var dot = Ui.Image("NewDot", h.moreGamesButton.transform, new Vector2(RowSize.X / 2f - 14f, RowSize.Y / 2f - 14f), new Vector2(40, 40), PanelArt.Red, "circle");
        dot.raycastTarget = false;
        h.moreGamesNewDot = dot.gameObject;

        // The festive row: a switch once the decoration is owned, a padlock before.
        var festive = Ui.Image("FestiveRow", t, new Vector2(0, -170), new Vector2(1110, 104), RowTint, "rounded");
        h.festiveRow = festive.gameObject;
        Ui.Image("Icon", festive.transform, new Vector2(-480, 0), new Vector2(80, 80), Color.white, SettingsArt.Tree).raycastTarget = false;
        var fl = SmallPanelTemplates.Body("Label", festive.transform, new Vector2(-80, 0), new Vector2(700, 80), "Metagame/Settings/Festive", 44);
        fl.alignment = TextAlignment.Left;
        h.festivePill = Ui.Image("FestiveButton", festive.transform, new Vector2(440, 0), PillSize, Color.white, SettingsArt.PillOff);
        h.festiveButton = h.festivePill.gameObject.AddComponent<Button>();
        h.festiveButton.targetGraphic = h.festivePill;
        h.festiveLock = Ui.Image("Lock", festive.transform, new Vector2(440, 0), new Vector2(80, 80), Color.white, SettingsArt.Lock);
        h.festiveLock.raycastTarget = false;

        // The account: the hint and its button while signed out, the message and the user id once signed in.
        var hint = SmallPanelTemplates.Block("SignInHint", t, new Vector2(0, -300), new Vector2(1110, 130));
        h.signInHint = hint;
        SmallPanelTemplates.Body("Hint", hint.transform, new Vector2(-200, 0), new Vector2(680, 110), "Metagame/Settings/SignInHint", 40);
        h.signInButton = SmallPanelTemplates.Button("SignInButton", hint.transform, new Vector2(360, 0), new Vector2(360, 100), SocialArt.FacebookBlue, "Social/Accounts", out _);
        var signed = SmallPanelTemplates.Block("SignedInMessage", t, new Vector2(0, -300), new Vector2(1110, 130));
        h.signedInMessage = signed;
        SmallPanelTemplates.Body("Message", signed.transform, Vector2.Zero, new Vector2(1000, 110), "Metagame/Settings/SignedIn", 40);
        signed.SetActive(false);

        // The account's id stays under the account area; empty while signed out.
        h.userIdText = SmallPanelTemplates.Body("UserIdText", t, new Vector2(0, -390), new Vector2(1000, 44), "", 28, translate: false);
        h.userIdText.richText = false;
        h.userIdText.enableWordWrapping = false;
        h.versionText = SmallPanelTemplates.Body("VersionText", t, new Vector2(0, -450), new Vector2(600, 44), "", 28, translate: false);
        h.versionText.richText = false;

        NameCardPanel.Build(t, h);
        return card.gameObject;
    }

    /// <summary>A row with its icon and label, and the pill switch on its right; the pill is the button.</summary>
    static Button SwitchRow(string name, Transform parent, Vector2 pos, string icon, string term, out Image? pill)
    {
        var row = Ui.Image(name + "Row", parent, pos, RowSize, RowTint, "rounded");
        var iconBack = Ui.Image("IconBack", row.transform, new Vector2(-RowSize.X / 2f + 56f, 0), new Vector2(80, 80), PanelArt.Ribbon, "circle");
        iconBack.raycastTarget = false;
        Ui.Image("Icon", iconBack.transform, Vector2.Zero, new Vector2(60, 60), Color.white, icon).raycastTarget = false;
        // A gap either side of the label: a long translation ("Notificaciones") shrinks rather than run into the pill.
        float labelLeft = -RowSize.X / 2f + 56f + 40f + LabelGap, labelRight = RowSize.X / 2f - RowPad - PillSize.X - LabelGap;
        var label = SmallPanelTemplates.Body("Label", row.transform, new Vector2((labelLeft + labelRight) / 2f, 0), new Vector2(labelRight - labelLeft, 80), term, 40);
        label.alignment = TextAlignment.Left;
        label.FitOnOneLine();
        label.raycastTarget = false;
        var p = Ui.Image(name + "Button", row.transform, new Vector2(RowSize.X / 2f - RowPad - PillSize.X / 2f, 0), PillSize, Color.white, SettingsArt.PillOn);
        var b = p.gameObject.AddComponent<Button>();
        b.targetGraphic = p;
        pill = p;
        return b;
    }
}
