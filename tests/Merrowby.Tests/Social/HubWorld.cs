using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Social;

/// <summary>A headless engine with the social hub's events written down in the order they are raised.</summary>
internal sealed class HubWorld : IDisposable
{
    public readonly StartupWorld World;
    public readonly List<string> Events = new();

    public HubWorld(StartupWorld? world = null)
    {
        World = world ?? new StartupWorld { PassDialogs = false };
        World.Engine.MakeCurrent();
        GameServices.Reset();
        // Written down before any hub subscribes, so each line comes ahead of what the hub does with the event.
        SocialEventsManager.OnConnectedSignInService += i => Events.Add("connected:" + i.GetSocialLoginService());
        SocialEventsManager.OnDisconnectedSignInService += i => Events.Add("disconnected:" + i.GetSocialLoginService());
        SocialEventsManager.OnSocialSignIn += i => Events.Add("signedIn:" + i.GetSocialLoginService());
        SocialEventsManager.OnSocialSignOut += i => Events.Add("signedOut:" + i.GetSocialLoginService());
        SocialEventsManager.OnSocialSignOutTriedByPlayer += i => Events.Add("signOutTried:" + i.GetSocialLoginService());
        SocialEventsManager.OnSocialConnectionError += (i, _) => Events.Add("error:" + i.GetSocialLoginService());
        SocialEventsManager.OnSignInServicesDisconnected += () => Events.Add("allDisconnected");
        SocialEventsManager.OnStartSignInWorkflow += () => Events.Add("start");
    }

    /// <summary>The backend manager's sign-in listener, as it subscribes on its own start.</summary>
    public void ListenToSignInsTried() =>
        SocialEventsManager.OnSocialSignInTriedByPlayer += i => Events.Add("tried:" + i.GetSocialLoginService());

    public string Seen => string.Join(",", Events);

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose()
    {
        GameServices.Reset();
        World.Dispose();
    }
}

/// <summary>A provider that only answers what it is told and writes down what it is asked.</summary>
internal sealed class FakeProvider : ISocialSignIn, ISocialSignInInfo, ILocalSignOut
{
    readonly SocialSignInService service;
    readonly List<string> calls;
    public bool loggedIn, initialized = true;

    public FakeProvider(SocialSignInService service, List<string> calls)
    {
        this.service = service;
        this.calls = calls;
    }

    public void Initialize() => calls.Add("init:" + service);
    public void Login() => calls.Add("login:" + service);
    public void Logout() => calls.Add("logout:" + service);
    public void LogoutLocally() => calls.Add("localLogout:" + service);
    public bool IsLoggedIn() => loggedIn;
    public bool IsInitialized() => initialized;
    public SocialSignInService GetSocialLoginService() => service;
    public string? GetUserID() => service + "-user";
    public BackendCredential? GetCredential() => null;
}

/// <summary>The hub with the friends download written down.</summary>
internal sealed class RecordingHub : SocialSignIn
{
    public List<string>? events;
    protected override void StartFriendsDownload(ISocialSignInInfo info) => events?.Add("friends:" + info.GetUserID());

    /// <summary>A hub on its own object with three fake providers.</summary>
    public static (RecordingHub hub, FakeProvider facebook, FakeProvider google, FakeProvider apple) Make(List<string> events)
    {
        var hub = new SceneObject("SocialSignIn").AddComponent<RecordingHub>();
        hub.events = events;
        var fb = new FakeProvider(SocialSignInService.Facebook, events);
        var g = new FakeProvider(SocialSignInService.Google, events);
        var a = new FakeProvider(SocialSignInService.Apple, events);
        hub.facebookSignIn = fb;
        hub.googleSignIn = g;
        hub.appleSignIn = a;
        return (hub, fb, g, a);
    }
}

/// <summary>The backend manager's answer to which providers the account has linked.</summary>
internal sealed class LinkedBackend : FirebaseManager
{
    public readonly HashSet<SocialSignInService> linked = new();
    public override bool IsConnectedToSignInService(SocialSignInService service) => linked.Contains(service);
}
