using Merrowby.Platform.Services;

// The desktop's sign-in providers: local profiles on the game's own sheet, their tokens signed with the store's key.
public static partial class GameServices
{
    static partial void UseLocalSignIn()
    {
        // The backend may have made the store already; both must use the same one, or its checks fail.
        Store ??= StoreFolder.InDataFolder();
        var tokens = new ProviderTokens(Store);
        var sheet = new ProfilePickerSheet();
        // Facebook always initialises here until the settings carry the switch that plays without it.
        Facebook = new LocalFacebookSdk(new LocalProfiles(Store), tokens, sheet, initFails: false);
        PlayGames = new LocalPlayGames(new LocalProfiles(Store), tokens, sheet);
        Apple = null;
    }
}
