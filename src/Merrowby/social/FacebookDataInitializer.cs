/*
 * Waits for two events that may come in either order, the Facebook friends list and the loading of
 * the cafe scene, and then announces the request manager through SocialEventsManager. Each handler
 * records its own half in a flag and calls HandOut if the other half is already there. Only the
 * component held in instance subscribes, so Awake must have claimed the slot before OnEnable runs.
 * A Facebook disconnect discards the friends half, and the next list builds it anew.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>Hands the request manager out once the friends list arrived and the cafe is loaded, in either order.</summary>
public class FacebookDataInitializer : Component
{
    static readonly EngineSlot<FacebookDataInitializer?> instanceSlot = new();
    public static ref FacebookDataInitializer? instance => ref instanceSlot.Ref;

    /// <summary>
    /// True once a list was announced, even an empty one after a failed read.
    /// </summary>
    public bool friendsDataReceived;
    public readonly int metagameSceneIndex = Merrowby.GameBoot.CafeScene;
    public bool metagameSceneLoaded;
    public FacebookRequestsManager? facebookRequestsManager;
    public FacebookAvailableFriendsForRequests? fbAvailableFriends;

    SceneDirector? scenes;
    Action<Scene>? sceneLoaded;
    Action<ISocialSignInInfo, ISocialFriendsData<FriendData>>? friendsLoaded;
    Action<ISocialSignInInfo>? disconnected;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnEnable()
    {
        if (instance != this) return;
        sceneLoaded ??= SceneLoaded;
        friendsLoaded ??= FriendsLoaded;
        disconnected ??= ServiceDisconnected;
        scenes = Engine.Current?.Scenes;
        if (scenes != null)
        {
            scenes.sceneLoaded += sceneLoaded;
            // The cafe may already be active here, with its load event past, so the flag is taken
            // from the current scene.
            metagameSceneLoaded = scenes.ActiveScene.buildIndex == metagameSceneIndex;
        }
        SocialEventsManager.OnFriendsLoaded += friendsLoaded;
        SocialEventsManager.OnDisconnectedSignInService += disconnected;
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy()
    {
        // The restart destroys the persistent scene: nothing of this run may keep listening.
        Unsubscribe();
        if (instance == this) instance = null;
    }

    void Unsubscribe()
    {
        if (scenes != null && sceneLoaded != null) scenes.sceneLoaded -= sceneLoaded;
        // OnDisable and OnDestroy both come through here; forgetting the director makes the second
        // pass skip it, and removing an absent handler from the other events does nothing.
        scenes = null;
        if (friendsLoaded != null) SocialEventsManager.OnFriendsLoaded -= friendsLoaded;
        if (disconnected != null) SocialEventsManager.OnDisconnectedSignInService -= disconnected;
    }

    /// <summary>Each Facebook connection brings its own friends list, and with it a new request manager.</summary>
    public void FriendsLoaded(ISocialSignInInfo provider, ISocialFriendsData<FriendData> accessor)
    {
        if (provider.GetSocialLoginService() != SocialSignInService.Facebook) return;
        friendsDataReceived = true;
        facebookRequestsManager = new FacebookRequestsManager(provider.GetUserID() ?? "", accessor);
        fbAvailableFriends = new FacebookAvailableFriendsForRequests(facebookRequestsManager, accessor);
        if (metagameSceneLoaded) HandOut();
    }

    public void SceneLoaded(Scene scene)
    {
        // Leaving the cafe resets the flag, so a list arriving during a level waits for the
        // return. Each later cafe load hands the same pair out again.
        if (scene.buildIndex != metagameSceneIndex) { metagameSceneLoaded = false; return; }
        metagameSceneLoaded = true;
        if (friendsDataReceived) HandOut();
    }

    void ServiceDisconnected(ISocialSignInInfo info)
    {
        if (info.GetSocialLoginService() != SocialSignInService.Facebook) return;
        friendsDataReceived = false;
        facebookRequestsManager = null;
        fbAvailableFriends = null;
    }

    void HandOut()
    {
        if (facebookRequestsManager == null || fbAvailableFriends == null) return;
        Log.Info("Friends: the Facebook data is ready in the cafe");
        SocialEventsManager.FireFacebookDataInitialized(facebookRequestsManager, fbAvailableFriends);
    }
}
