using Merrowby.Platform.Services;
using Merrowby.Platform.Host;

// The accounts: the backend, the tree and the sign-in providers, all sharing one store folder.
public static partial class GameServices
{
    static readonly EngineSlot<IBackendAuth?> BackendSlot = new();
    public static IBackendAuth? Backend { get => BackendSlot.Value; set => BackendSlot.Value = value; }
    static readonly EngineSlot<IRealtimeTree?> TreeSlot = new();
    public static IRealtimeTree? Tree { get => TreeSlot.Value; set => TreeSlot.Value = value; }
    static readonly EngineSlot<IFacebookSdk?> FacebookSlot = new();
    public static IFacebookSdk? Facebook { get => FacebookSlot.Value; set => FacebookSlot.Value = value; }
    static readonly EngineSlot<IPlayGamesPlatform?> PlayGamesSlot = new();
    public static IPlayGamesPlatform? PlayGames { get => PlayGamesSlot.Value; set => PlayGamesSlot.Value = value; }
    /// <summary>Never set on the desktop, where Apple sign-in is not supported.</summary>
    static readonly EngineSlot<IAppleAuthPlugin?> AppleSlot = new();
    public static IAppleAuthPlugin? Apple { get => AppleSlot.Value; set => AppleSlot.Value = value; }
    /// <summary>The folder the local backend, tree and profiles share (the data folder's "backend/" by default).</summary>
    static readonly EngineSlot<StoreFolder?> StoreSlot = new();
    public static StoreFolder? Store { get => StoreSlot.Value; set => StoreSlot.Value = value; }
    /// <summary>Friends' pictures.</summary>
    static readonly EngineSlot<IPictureLoader?> PicturesSlot = new();
    public static IPictureLoader? Pictures { get => PicturesSlot.Value; set => PicturesSlot.Value = value; }

    static partial void UseLocalBackend();
    static partial void UseLocalSignIn();
    static partial void UseLocalFriends();
}
