using Merrowby.Platform.Services;

// The accounts: the backend, the tree and the sign-in providers, all sharing one store folder.
public static partial class GameServices
{
    public static IBackendAuth? Backend;
    public static IRealtimeTree? Tree;
    public static IFacebookSdk? Facebook;
    public static IPlayGamesPlatform? PlayGames;
    /// <summary>Never set on the desktop, where Apple sign-in is not supported.</summary>
    public static IAppleAuthPlugin? Apple;
    /// <summary>The folder the local backend, tree and profiles share (the data folder's "backend/" by default).</summary>
    public static StoreFolder? Store;
    /// <summary>Friends' pictures.</summary>
    public static IPictureLoader? Pictures;

    static partial void UseLocalBackend();
    static partial void UseLocalSignIn();
    static partial void UseLocalFriends();
}
