namespace Merrowby.Platform.Services;

/// <summary>The Facebook sign-in for tests: initialisation failing or silent, logins cancelled, failed, late or never answered.</summary>
public sealed partial class ScriptedFacebookSdk : IFacebookSdk
{
    public enum InitOutcome { Succeed, Fail, Silent }
    public enum LoginOutcome { Success, Cancelled, Failed }

    public InitOutcome InitAnswer { get; set; } = InitOutcome.Succeed;
    public LoginOutcome LoginAnswer { get; set; } = LoginOutcome.Success;
    public ScriptedDelivery LoginDelivery { get; set; } = ScriptedDelivery.NextFrame;
    /// <summary>Whether the game is given back ("shown") with the answer; false scripts a provider that forgets.</summary>
    public bool ShowsGameOnAnswer { get; set; } = true;
    public string LoginUserId { get; set; } = "100000000000001";
    public string LoginToken { get; set; } = "scripted-facebook-token";

    public bool IsInitialized { get; set; }
    public bool IsLoggedIn { get; set; }
    public FacebookAccessToken? CurrentAccessToken { get; set; }

    public readonly List<bool> VisibilityCalls = new();
    public readonly List<IReadOnlyList<string>> LoginRequests = new();
    public int ActivateCalls, LogOutCalls, InitCalls;
    Action<bool>? visibility;

    public void Init(Action done, Action<bool> visibility)
    {
        InitCalls++;
        this.visibility = visibility;
        switch (InitAnswer)
        {
            case InitOutcome.Succeed: MainThreadQueue.Post(() => { IsInitialized = true; done(); }); break;
            case InitOutcome.Fail: MainThreadQueue.Post(done); break;
        }
    }

    public void ActivateApp() => ActivateCalls++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done)
    {
        LoginRequests.Add(permissions.ToArray());
        // The provider's own screen covers the game while it asks.
        Visibility(false);
        var outcome = LoginAnswer;
        LoginDelivery.Deliver(() =>
        {
            if (outcome == LoginOutcome.Success)
            {
                IsLoggedIn = true;
                CurrentAccessToken = new FacebookAccessToken(LoginUserId, new Secret(LoginToken));
            }
            if (ShowsGameOnAnswer) Visibility(true);
            done(outcome switch
            {
                LoginOutcome.Success => FacebookLoginResult.Done,
                LoginOutcome.Cancelled => new FacebookLoginResult(true, ""),
                _ => new FacebookLoginResult(false, "scripted failure"),
            });
        });
    }

    /// <summary>Tells the game it is hidden or shown, as the provider's own screens do.</summary>
    public void Visibility(bool shown)
    {
        VisibilityCalls.Add(shown);
        visibility?.Invoke(shown);
    }

    public void LogOut()
    {
        LogOutCalls++;
        IsLoggedIn = false;
        CurrentAccessToken = null;
    }
}
