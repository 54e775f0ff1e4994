namespace Merrowby.Platform.Services;

/// <summary>The backend's accounts for tests: scripted answers, failures and delays.</summary>
public sealed class ScriptedBackendAuth : IBackendAuth
{
    public BackendAccount? CurrentAccount { get; set; }
#pragma warning disable CS0067 // raised once the twin is scripted
    public event Action? AccountChanged;
#pragma warning restore CS0067
    public void CheckDependencies(Action<BackendDependencyStatus> done) => done(BackendDependencyStatus.Available);
    public void Start() { }
    public void SignInWithCredential(BackendCredential credential, Action<BackendResult> done) { }
    public void LinkWithCredential(BackendCredential credential, Action<BackendResult> done) { }
    public void Unlink(string providerId, Action<BackendResult> done) { }
    public void DeleteAccount(Action<BackendResult> done) { }
    public void SignOut() { }
}
