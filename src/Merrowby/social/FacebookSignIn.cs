using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>The Facebook sign-in provider: obtains a credential and reports it on the social hub.</summary>
public class FacebookSignIn : Component, ISocialSignIn, ISocialSignInInfo
{
    public virtual void Initialize() { }
    public virtual void Login() { }
    public virtual void Logout() { }
    public virtual bool IsLoggedIn() => false;
    public virtual bool IsInitialized() => true;
    public SocialSignInService GetSocialLoginService() => SocialSignInService.Facebook;
    public virtual string? GetUserID() => null;
    public virtual BackendCredential? GetCredential() => null;
}
