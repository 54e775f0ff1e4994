using Merrowby.Platform.Services;

// The desktop's sign-in providers: local profiles on the game's own sheet, their tokens signed with the store's key.
public static partial class GameServices
{
    static partial void UseLocalSignIn()
    {
        // The backend may have made the store already; both must use the same one, or its checks fail.
        Store ??= StoreFolder.FromSetting(ServiceSettings.Current.BackendDir);
        var tokens = new ProviderTokens(Store);
        var sheet = new ProfilePickerSheet();
        // The setting plays the game "without Facebook".
        Facebook = new LocalFacebookSdk(new LocalProfiles(Store), tokens, sheet, initFails: ServiceSettings.Current.FacebookInitFails);
        PlayGames = new LocalPlayGames(new LocalProfiles(Store), tokens, sheet);
        Apple = null;
    }
}
