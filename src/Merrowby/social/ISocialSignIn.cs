using Merrowby.Platform.Services;

/// <summary>A sign-in provider as the hub drives it.</summary>
public interface ISocialSignIn
{
    void Initialize();
    void Login();
    void Logout();
    bool IsLoggedIn();
    bool IsInitialized();
}

/// <summary>A provider's identity, passed with the hub's events. Every provider is both this and <see cref="ISocialSignIn"/>.</summary>
public interface ISocialSignInInfo
{
    SocialSignInService GetSocialLoginService();
    /// <summary>The provider's own user id, or none.</summary>
    string? GetUserID();
    /// <summary>The credential for the backend, built from the provider's token; none when it holds no token.</summary>
    BackendCredential? GetCredential();
}

/// <summary>A source of friends for a user.</summary>
public interface ISocialFriendsData<T>
{
    void PopulateFriendsDataForUser(string userID);
    IReadOnlyCollection<T> GetFriendsData();
}

/// <summary>A provider's own sign-out, leaving the account's links alone: the backend has refused the provider.</summary>
public interface ILocalSignOut
{
    void LogoutLocally();
}
