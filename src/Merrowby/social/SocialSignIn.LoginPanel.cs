using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The login panel: one button per provider that logs in or out, built once with the hub so it shows on the tap's frame.
public partial class SocialSignIn
{
    public const int LoginPanelCanvasOrder = 60;
    public static readonly Vector2 LoginPanelSize = new(1100, 640);
    public const string TitleTerm = "Social/LoginTitle", LogInTerm = "Social/LogIn", LogOutTerm = "Social/LogOut";

    public RectTransform? socialLoginPanel;
    public SceneObject? facebookLoginText, facebookLogoutText, appleLoginText, appleLogoutText, googleLoginText, googleLogoutText;
    public SceneObject? facebookLoginButtonObject, appleLoginButtonObject, googleLoginButtonObject;
    public Button? closeButton;

    public bool LoginPanelShown => SceneObject.Alive(socialLoginPanel) && socialLoginPanel!.gameObject.activeInHierarchy;

    void BuildLoginPanel()
    {
        PanelArt.RegisterAll();
        SocialArt.RegisterAll();
        // Its own canvas above the shared panels, so it also shows over the settings card; it goes with the hub.
        var canvasObject = new SceneObject("SocialLoginCanvas", transform);
        Ui.Canvas(canvasObject, LoginPanelCanvasOrder);
        socialLoginPanel = PanelArt.Card("SocialLoginPanel", canvasObject.transform, LoginPanelSize, TitleTerm, out var close);
        closeButton = close;
        // The cross has its own close sound already.
        close.onClick.AddListener(() => HideLoginPanel());
        var t = socialLoginPanel.transform;
        // Clear of the header ribbon (its lower edge is at 195), the three inside the card.
        facebookLoginButtonObject = ProviderButton(t, "FacebookLoginButton", 100, SocialArt.FacebookBlue, SocialArt.FacebookLogo,
            "Social/Facebook", FacebookLogin, out facebookLoginText, out facebookLogoutText);
        googleLoginButtonObject = ProviderButton(t, "GoogleLoginButton", -70, SocialArt.GoogleGreen, SocialArt.GoogleLogo,
            "Social/Google", GoogleLogin, out googleLoginText, out googleLogoutText);
        appleLoginButtonObject = ProviderButton(t, "AppleLoginButton", -240, new Color(0.1f, 0.1f, 0.1f), SocialArt.AppleLogo,
            "Social/Apple", AppleLogin, out appleLoginText, out appleLogoutText);
        appleLoginButtonObject.SetActive(false);
        canvasObject.SetActive(true);
    }

    // A wide button: the logo on the left, the provider's name, and "Log in" or "Log out" on the right.
    static SceneObject ProviderButton(Transform parent, string name, float y, Color colour, string logo, string nameTerm, Action onTap,
        out SceneObject? loginText, out SceneObject? logoutText)
    {
        var img = Ui.Image(name, parent, new Vector2(0, y), new Vector2(860, 150), colour, "rounded");
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The handler gives the tap sound itself, so the close sound that follows is heard too.
        b.onClick.AddListener(() => EventSystem.SetSelectedGameObject(b.gameObject));
        b.onClick.AddListener(onTap);
        var mark = Ui.Image("Logo", img.transform, new Vector2(-350, 0), new Vector2(116, 116), Color.white, logo);
        mark.raycastTarget = false;
        PanelArt.OutlinedLabel("Name", img.transform, new Vector2(-60, 0), new Vector2(420, 100), nameTerm, 52).FitOnOneLine();
        loginText = PanelArt.OutlinedLabel("LoginText", img.transform, new Vector2(280, 0), new Vector2(240, 90), LogInTerm, 46).gameObject;
        logoutText = PanelArt.OutlinedLabel("LogoutText", img.transform, new Vector2(280, 0), new Vector2(240, 90), LogOutTerm, 46).gameObject;
        logoutText.SetActive(false);
        return img.gameObject;
    }

    public void OpenSocialLoginPanel()
    {
        UIPanelManager.TapAcknowledgement();
        if (!SceneObject.Alive(socialLoginPanel)) BuildLoginPanel();
        var panel = socialLoginPanel!;
        SetTextDependingOnLoginStatus();
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive)
        {
            if (ui.IsOpened(panel)) return;
            ui.RegisterClose(panel, CloseSocialLoginPanel);
            ui.OpenPanel(panel, false);
        }
        else panel.gameObject.SetActive(true);
    }

    public void SetTextDependingOnLoginStatus()
    {
        SetFacebookLoginText();
        SetAppleLoginText();
        SetGoogleLoginText();
    }

    public void SetFacebookLoginText() => SetCaption(SocialSignInService.Facebook, facebookLoginText, facebookLogoutText);
    public void SetAppleLoginText() => SetCaption(SocialSignInService.Apple, appleLoginText, appleLogoutText);
    public void SetGoogleLoginText() => SetCaption(SocialSignInService.Google, googleLoginText, googleLogoutText);

    static void SetCaption(SocialSignInService service, SceneObject? login, SceneObject? logout)
    {
        bool connected = FirebaseManager.instance?.IsConnectedToSignInService(service) == true;
        SetActive(logout, connected);
        SetActive(login, !connected);
    }

    public void FacebookLogin()
    {
        Login(facebookSignIn, SocialSignInService.Facebook);
        CloseSocialLoginPanel();
    }

    public void AppleLogin()
    {
        Login(appleSignIn, SocialSignInService.Apple);
        CloseSocialLoginPanel();
    }

    public void GoogleLogin()
    {
        Login(googleSignIn, SocialSignInService.Google);
        CloseSocialLoginPanel();
    }

    /// <summary>The same button connects and disconnects, as the backend's account says.</summary>
    public void Login(ISocialSignIn? socialSignInService, SocialSignInService service)
    {
        UIPanelManager.TapAcknowledgement();
        if (socialSignInService == null)
        {
            Log.Warning($"Sign-in: no {service} provider here");
            return;
        }
        if (FirebaseManager.instance?.IsConnectedToSignInService(service) == true) socialSignInService.Logout();
        else socialSignInService.Login();
    }

    public void CloseSocialLoginPanel()
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Close);
        HideLoginPanel();
    }

    void HideLoginPanel()
    {
        var panel = socialLoginPanel;
        if (!SceneObject.Alive(panel) || !panel!.gameObject.activeSelf) return;
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive || !ui.IsOpened(panel))
        {
            panel.gameObject.SetActive(false);
            return;
        }
        ui.ForgetClose(panel);
        ui.ClosePanelTween(panel, false, false, false);
        var top = ui.LastOpenedPanel();
        if (top != null) ui.LightenPanel(top);
        // Over the title screen the cafe's bar and buttons stay hidden.
        else if (ProgressManager.manager?.InInitialScreen == true) ui.LightenScreen(null);
        else ui.ResetAfterClosingPanel();
    }
}
