namespace Merrowby.Platform.Services;

/// <summary>The Apple plug-in for tests: scripted credential states and login outcomes.</summary>
public sealed class ScriptedAppleAuthPlugin : IAppleAuthPlugin
{
    public void Update() { }
    public void GetCredentialState(string userId, Action<AppleCredentialState> done, Action<string> failed) { }
    public void QuickLogin(string hashedNonce, Action<object> done, Action<string> failed) { }
    public void LoginWithAppleId(int options, string hashedNonce, Action<object> done, Action<string> failed) { }
}
