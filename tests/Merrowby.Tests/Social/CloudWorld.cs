/*
 * Sets up the game's progress and cloud managers for the social tests, with scripted services in
 * place of the real ones. The constructor starts everything up to FirebaseManager.Init but leaves
 * the progress unloaded, so a test calls LoadProgress before it signs in or saves. Sign-ins go out
 * through the static SocialEventsManager, answers arrive as Step runs frames, and the events fired
 * are kept in order as short strings in Events. Since services, events and queue are shared
 * statics, tests dispose one world before they open the next.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;
using Merrowby.Social.Util;

namespace Merrowby.Tests.Social;

/// <summary>A provider as the hub hands it over: its service and the user id its credential carries.</summary>
sealed class CloudProvider(SocialSignInService service, string uid) : ISocialSignInInfo
{
    /// <summary>
    /// Both the user id and the credential are built from this on each call, so changing it changes
    /// what later calls return.
    /// </summary>
    public string Uid = uid;
    public SocialSignInService GetSocialLoginService() => service;
    public string? GetUserID() => Uid;
    public BackendCredential? GetCredential() =>
        ScriptedBackendAuth.Credential(SignInServicesNamesMapping.GetProviderIDFromSignInService(service), Uid);
}

/// <summary>
/// The progress and the backend manager over the scripted backend and tree, in a headless engine with the test
/// clock and its own data folder. The backend and tree may be shared with a second world (another device).
/// </summary>
sealed class CloudWorld : IDisposable
{
    public readonly StartupWorld W;
    public readonly ScriptedBackendAuth Backend;
    public readonly ScriptedTree Tree;
    public readonly SceneObject Managers;
    public readonly ProgressManager Pm;
    public readonly FirebaseManager Fm;
    public readonly ScenesTransitionManager Scenes;
    public readonly List<string> Events = new();

    /// <summary>
    /// Passing dataDir keeps the folder after Dispose, so a second world can open the same files as
    /// a restart would. Without localJson no save file is written, and one already in that folder
    /// stays as it is. beforeInit runs after the managers' first frame but before FirebaseManager
    /// loads.
    /// </summary>
    public CloudWorld(ScriptedBackendAuth? backend = null, ScriptedTree? tree = null, string? localJson = null, Action? beforeInit = null, string? dataDir = null)
    {
        W = new StartupWorld(keepDataDir: dataDir != null, dataDir: dataDir);
        W.Engine.MakeCurrent();
        MainThreadQueue.Attach(W.Engine);
        Backend = backend ?? new ScriptedBackendAuth();
        Tree = tree ?? new ScriptedTree();
        // Assigned before the managers are added, so they start with the scripted services in
        // place.
        GameServices.Backend = Backend;
        GameServices.Tree = Tree;
        Directory.CreateDirectory(W.DataDir);
        // Has to be on disk before SaveProgress.Load runs below.
        if (localJson != null) File.WriteAllText(Path.Combine(W.DataDir, SaveProgress.filePath), localJson);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Managers = new SceneObject("Managers");
        Managers.AddComponent<BankManager>();
        Managers.AddComponent<AdsManager>();
        Managers.AddComponent<LifesCounter>();
        Scenes = Managers.AddComponent<ScenesTransitionManager>();
        Scenes.inMetagame = true;
        Pm = Managers.AddComponent<ProgressManager>();
        Fm = Managers.AddComponent<FirebaseManager>();
        SaveProgress.Load();
        // Done before the first frame, so that events fired during start-up are recorded too.
        Subscribe();
        W.Step();
        beforeInit?.Invoke();
        Fm.Load();
        Fm.Init();
        Step(3);
    }

    /// <summary>Loads the progress as the start-up does (the file, or the cloud copy when chosen).</summary>
    public void LoadProgress(bool fromCloud = false)
    {
        Pm.Load();
        Pm.Init(fromCloud);
        Pm.InInitialScreen = false;
    }

    void Subscribe()
    {
        SocialEventsManager.OnProgressConflict += OnConflict;
        SocialEventsManager.OnNeedToReloadGame += OnReload;
        SocialEventsManager.OnSocialConnectionError += OnError;
        SocialEventsManager.OnAccountSwitchConfirmationNeeded += OnSwitch;
        SocialEventsManager.OnFinishSignInWorkflow += OnFinish;
        SocialEventsManager.OnSocialSignIn += OnSignIn;
        SocialEventsManager.OnSocialSignOut += OnSignOut;
    }

    void OnConflict() => Events.Add("conflict");
    void OnReload() => Events.Add("reload");
    void OnError(ISocialSignInInfo p, string? m) => Events.Add("error:" + p.GetSocialLoginService());
    void OnSwitch(ISocialSignInInfo p) => Events.Add("switch?:" + p.GetSocialLoginService());
    void OnFinish() => Events.Add("finish");
    void OnSignIn(ISocialSignInInfo p) => Events.Add("signin:" + p.GetSocialLoginService());
    void OnSignOut(ISocialSignInInfo p) => Events.Add("signout:" + p.GetSocialLoginService());

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>The player's sign-in through a provider, with frames for the answers.</summary>
    public void SignIn(ISocialSignInInfo provider, int frames = 6)
    {
        SocialEventsManager.FireSocialSignInTriedByPlayer(provider);
        Step(frames);
    }

    /// <summary>
    /// Null covers both a missing id and an account with nothing stored.
    /// </summary>
    public string? Node(string? id) => id != null && Tree.Nodes.TryGetValue(id, out var v) ? v : null;

    /// <summary>
    /// Tasks all belong to zone 0: tasks of 3 gives (0,0), (0,1) and (0,2). With 0 tasks the zone
    /// gets no entry at all.
    /// </summary>
    public static string Record(int level, string date, int tasks = 0, int coins = 100, string? account = null)
    {
        var d = new SaveProgressData { currentLevel = level, coins = coins, dateOfExit = date, openZonesIDs = new List<int> { 0 }, lastConnectedUserID = account };
        var ids = new List<TaskID>();
        for (int i = 0; i < tasks; i++) ids.Add(new TaskID(0, i));
        if (tasks > 0) d.prerequisitesIDsByZone.Add(new IntListTaskIDDic(0, ids));
        return JsonRecords.ToJson(d);
    }

    /// <summary>
    /// A missing node gives -1, so comparing it with a real level fails the assertion instead of
    /// throwing.
    /// </summary>
    public static int LevelOf(string? json) => json == null ? -1 : SaveProgress.ParseText(json, "test")!.currentLevel;

    public List<string> Backups(string prefix) => CloudBackups.List(prefix);

    /// <summary>
    /// Handlers come off first, so nothing fired while the managers are destroyed reaches Events. A
    /// test may have destroyed Managers itself, hence the check, and the queue is detached while
    /// the engine still exists.
    /// </summary>
    public void Dispose()
    {
        SocialEventsManager.OnProgressConflict -= OnConflict;
        SocialEventsManager.OnNeedToReloadGame -= OnReload;
        SocialEventsManager.OnSocialConnectionError -= OnError;
        SocialEventsManager.OnAccountSwitchConfirmationNeeded -= OnSwitch;
        SocialEventsManager.OnFinishSignInWorkflow -= OnFinish;
        SocialEventsManager.OnSocialSignIn -= OnSignIn;
        SocialEventsManager.OnSocialSignOut -= OnSignOut;
        if (Managers.IsAlive) SceneObject.DestroyImmediate(Managers);
        MainThreadQueue.Detach(W.Engine);
        W.Dispose();
    }
}
