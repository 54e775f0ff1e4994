using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Social;

/// <summary>A Graph for tests: answers per query as given, or "unknown" for the rest; late answers by frames.</summary>
sealed class FakeGraph : IFacebookSdk
{
    public readonly Dictionary<string, GraphResult> Answers = new(StringComparer.Ordinal);
    public readonly List<string> Queries = new();
    /// <summary>Queries taken and never answered.</summary>
    public bool Never { get; set; }

    public bool IsInitialized => true;
    public void Init(Action done, Action<bool> visibility) => MainThreadQueue.Post(done);
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> done) => MainThreadQueue.Post(() => done(FacebookLoginResult.Done));
    public bool IsLoggedIn => true;
    public FacebookAccessToken? CurrentAccessToken => null;
    public void LogOut() { }

    public void GraphGet(string query, Action<GraphResult> done)
    {
        Queries.Add(query);
        if (Never) return;
        var r = Answers.TryGetValue(query, out var a) ? a : GraphResult.Fail("unknown query");
        MainThreadQueue.Post(() => done(r));
    }
}

/// <summary>Pictures for tests: every load answers a 2×2 picture.</summary>
sealed class FakePictures : IPictureLoader
{
    public readonly List<string> Loads = new();
    public void Load(string address, Action<PictureResult> done)
    {
        Loads.Add(address);
        MainThreadQueue.Post(() => done(new PictureResult("", 2, 2, new byte[16])));
    }
}

/// <summary>
/// The progress, the backend manager and the request storage of one Facebook player (<see cref="Me"/>) over a
/// tree, with a request manager; the tree is the scripted twin unless one is given.
/// </summary>
sealed class RequestsWorld : IDisposable
{
    public const string Me = "100000000000001";
    public const string Friend = "100000000000002";
    public const string Other = "100000000000003";

    public readonly CloudWorld C;
    public readonly ScriptedTree? Scripted;
    public FacebookRequestsManager Requests { get; private set; }
    public readonly List<string> Fired = new();
    public readonly List<string> Logs = new();

    /// <summary>The player's friends unless told: <see cref="Friend"/>, <see cref="Other"/> and the givers 100000000000009 to 100000000000099.</summary>
    public static readonly string[] DefaultFriends =
        new[] { Friend, Other }.Concat(Enumerable.Range(9, 91).Select(n => (100000000000000L + n).ToString())).ToArray();

    public RequestsWorld(IRealtimeTree? tree = null, string me = Me, string? dataDir = null, string[]? friends = null)
    {
        GameStatics.Reset();
        Scripted = tree == null ? new ScriptedTree() : null;
        C = new CloudWorld(tree: Scripted, dataDir: dataDir);
        if (tree != null) GameServices.Tree = tree;
        C.LoadProgress();
        C.Fm.friendRequestsProcessor = new FriendRequestsProcessor(tree ?? Scripted, me);
        Requests = new FacebookRequestsManager(me, new FakeFriends(friends ?? DefaultFriends));
        SocialEventsManager.OnAskLifeReceived += OnAsk;
        SocialEventsManager.OnSendLifeReceived += OnSend;
        Log.Written += OnLog;
    }

    /// <summary>A friends list of its own, with a new request manager, as each Facebook connection brings.</summary>
    public void UseFriends(ISocialFriendsData<FriendData> friends) => Requests = new FacebookRequestsManager(Requests.senderUserID, friends);

    void OnAsk() => Fired.Add("ask");
    void OnSend() => Fired.Add("send");
    void OnLog(LogLevel level, string message) { lock (Logs) Logs.Add(message); }

    public void Step(int frames = 1) => C.Step(frames);

    /// <summary>The inbox as the tree hands it over, read to the end.</summary>
    public void ReadInbox(string rawJson)
    {
        Scripted!.ReadText = rawJson;
        Requests.GetPendingRequests();
        Step(3);
    }

    /// <summary>Request ids removed from the store, in order.</summary>
    public List<string> Removed() =>
        Scripted!.Writes.Where(w => w.rawJson == null).Select(w => w.path[(w.path.LastIndexOf('/') + 1)..]).ToList();

    public static string Id(int n) => $"00000000-0000-4000-8000-{n:D12}";

    public static string Record(int n, string sender, string time, int type, string? name = "Friend") =>
        new RequestData(Id(n), DateTime.ParseExact(time, RequestData.TimeFormat, null), sender, name, (RequestType)type).ToJson();

    /// <summary>An inbox document from (request number, record JSON) pairs, in that order.</summary>
    public static string Inbox(params (int n, string json)[] records) =>
        "{" + string.Join(",", records.Select(r => $"\"{Id(r.n)}\":{r.json}")) + "}";

    public static string Ids(IEnumerable<RequestData> list) => string.Join(",", list.Select(r => int.Parse(r.RequestID[^12..]).ToString()));

    public void Dispose()
    {
        SocialEventsManager.OnAskLifeReceived -= OnAsk;
        SocialEventsManager.OnSendLifeReceived -= OnSend;
        Log.Written -= OnLog;
        C.Dispose();
    }
}
