/// <summary>The HUD listens for lives sent by friends: the heart badge on the notebook button.</summary>
public partial class UIManager
{
    Action? sendLifeReceived;
    Action<ISocialSignInInfo>? socialSignOut;

    public override void OnEnable()
    {
        sendLifeReceived ??= EnableReceivedLivesAlert;
        socialSignOut ??= DisableReceivedLivesAlertOnSocialLogout;
        SocialEventsManager.OnSendLifeReceived += sendLifeReceived;
        SocialEventsManager.OnSocialSignOut += socialSignOut;
    }

    public override void OnDisable()
    {
        SocialEventsManager.OnSendLifeReceived -= sendLifeReceived;
        SocialEventsManager.OnSocialSignOut -= socialSignOut;
    }
}
