namespace Merrowby.Platform.Services;

/// <summary>The Facebook sign-in for tests: initialisation failing or silent, logins cancelled, failed or late.</summary>
public sealed class ScriptedFacebookSdk : IFacebookSdk
{
    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public FacebookAccessToken? CurrentAccessToken { get; set; }
    public void Init(Action done, Action<bool> visibility) { }
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done) { }
    public void LogOut() { }
}
