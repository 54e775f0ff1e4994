using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

/// <summary>The Google sign-in provider: obtains a credential and reports it on the social hub.</summary>
public class GoogleSignIn : Component, ISocialSignIn, ISocialSignInInfo
{
    public virtual void Initialize() { }
    public virtual void Login() { }
    public virtual void Logout() { }
    public virtual bool IsLoggedIn() => false;
    public virtual bool IsInitialized() => true;
    public SocialSignInService GetSocialLoginService() => SocialSignInService.Google;
    public virtual string? GetUserID() => null;
    public virtual BackendCredential? GetCredential() => null;
}
