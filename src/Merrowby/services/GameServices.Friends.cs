using Merrowby.Platform.Services;

// Friends' pictures: drawn avatars from the store's profiles; web pictures only as the settings allow.
public static partial class GameServices
{
    static partial void UseLocalFriends()
    {
        Store ??= StoreFolder.FromSetting(ServiceSettings.Current.BackendDir);
        var s = ServiceSettings.Current;
        Pictures = new LocalPictureLoader(new LocalProfiles(Store), s.PicturesOnline, s.PictureHosts);
    }
}
