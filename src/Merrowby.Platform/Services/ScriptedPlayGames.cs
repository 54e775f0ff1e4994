namespace Merrowby.Platform.Services;

/// <summary>Google Play Games for tests: each status, late or never.</summary>
public sealed class ScriptedPlayGames : IPlayGamesPlatform
{
    public bool IsAuthenticated { get; set; }
    public Secret IdToken { get; set; } = Secret.Empty;
    public string PlayerId { get; set; } = "";
    public void Configure(bool requestEmail, bool requestIdToken) { }
    public void Activate() { }
    public void Authenticate(SignInInteractivity interactivity, Action<PlayGamesStatus> done) { }
    public void SignOut() { }
}
