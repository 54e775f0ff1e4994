/*
 * Translates in both directions between the sign-in service enum and the backend's provider id
 * strings, with a fixed answer for values it does not know.
 */
using Merrowby.Platform.Services;

namespace Merrowby.Social.Util;

/// <summary>Between the game's services and the backend's provider ids. One comparison everywhere: ordinal and exact.</summary>
public static class SignInServicesNamesMapping
{
    /// <summary>
    /// A value outside the three services gives an empty string, not an exception, so callers must
    /// allow for it.
    /// </summary>
    public static string GetProviderIDFromSignInService(SocialSignInService service) => service switch
    {
        SocialSignInService.Facebook => BackendProviderIds.Facebook,
        SocialSignInService.Apple => BackendProviderIds.Apple,
        SocialSignInService.Google => BackendProviderIds.Google,
        _ => "",
    };

    /// <summary>
    /// Null or an unknown id gives null, which callers must handle as "no service".
    /// </summary>
    public static SocialSignInService? GetSignInServiceFromProviderID(string? providerID)
    {
        if (providerID == BackendProviderIds.Google) return SocialSignInService.Google;
        if (providerID == BackendProviderIds.Apple) return SocialSignInService.Apple;
        if (providerID == BackendProviderIds.Facebook) return SocialSignInService.Facebook;
        return null;
    }
}
