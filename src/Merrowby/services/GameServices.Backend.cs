using Merrowby.Platform.Services;

public static partial class GameServices
{
    static partial void UseLocalBackend()
    {
        // The --backend-dir switch sets the store before this runs and wins over the setting.
        Store ??= StoreFolder.FromSetting(ServiceSettings.Current.BackendDir);
        var backend = new LocalBackendAuth(Store);
        // The life requests' rules check the sender's friends in the same profiles the sign-in shows.
        var profiles = new LocalProfiles(Store);
        var tree = new LocalTree(Store, () => backend.CurrentAccount,
            (sender, recipient) => profiles.AreFriends(BackendProviderIds.Facebook, sender, recipient));
        Backend = backend;
        Tree = tree;
        // A quit before the cafe exists (no focus handler yet) still writes the tree's last changes.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => tree.Flush();
    }
}
