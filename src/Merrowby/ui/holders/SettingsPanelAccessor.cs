/*
 * Holds the widget references of the settings panel and of the name card that belongs to it, with
 * no logic of its own. Each field is null until assigned, so readers have to allow for null.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class SettingsPanelAccessor : PanelHolder
{
    public Button? closeButton, musicButton, soundButton, notificationsButton, languageButton, profileButton, rateButton,
        supportButton, moreGamesButton, festiveButton, signInButton;
    public Image? musicPill, soundPill, notificationsPill, festivePill, festiveLock, languageFlag;
    public TextLabel? languageName, versionText, userIdText;
    public SceneObject? festiveRow, moreGamesNewDot, signInHint, signedInMessage;

    // The name card, part of the panel.
    public RectTransform? nameCard;
    public Button? nameCloseButton, userNameOkButton, petNameOkButton;
    public SceneObject? userNameRow, petNameRow, notValidName, notValidPetName;
    public InputField? userNameField, petNameField;

    /// <summary>
    /// Nothing to empty: the fields are single references, and this call leaves them set.
    /// </summary>
    public override void ClearLists() { }
}
