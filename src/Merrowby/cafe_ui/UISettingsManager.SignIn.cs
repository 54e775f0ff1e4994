using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The settings panel's sign-in button and user-id label. The panel shows the sign-in state as it is whenever a
// provider signs in or out.
public partial class UISettingsManager
{
    bool signInHooked;

    public override void OnEnable()
    {
        if (manager != this || signInHooked) return;
        SocialEventsManager.OnSocialSignIn += SocialLogin;
        SocialEventsManager.OnSocialSignOut += SocialLogout;
        signInHooked = true;
    }

    public override void OnDisable()
    {
        if (!signInHooked) return;
        SocialEventsManager.OnSocialSignIn -= SocialLogin;
        SocialEventsManager.OnSocialSignOut -= SocialLogout;
        signInHooked = false;
    }

    /// <summary>The sign-in button: the login panel opens.</summary>
    public void SocialLoginButtonTapped()
    {
        UIPanelManager.TapAcknowledgement();
        SocialEventsManager.FireSocialLoginPanelButtonTapped();
    }

    public void SocialLogin(ISocialSignInInfo info) => UpdatePanelWithSettingsValues();

    public void SocialLogout(ISocialSignInInfo info) => UpdatePanelWithSettingsValues();

    /// <summary>Makes a label of the settings card the user-id line; it follows the account from then on.</summary>
    public static FirebaseIDGetter HostUserIdLabel(TextLabel label)
    {
        var getter = label.GetComponent<FirebaseIDGetter>() ?? label.gameObject.AddComponent<FirebaseIDGetter>();
        getter.idText = label;
        return getter;
    }
}
