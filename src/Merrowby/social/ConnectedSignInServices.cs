/// <summary>
/// The services whose connection was announced in this run. One shared instance (<see cref="Shared"/>) is referenced
/// by every component that asks; it lives in memory only and is emptied at every start.
/// </summary>
using Merrowby.Platform.Host;

public class ConnectedSignInServices
{
    /// <summary>The one instance the game's components share.</summary>
    static readonly EngineSlot<ConnectedSignInServices> SharedSlot = new(() => new());
    public static ConnectedSignInServices Shared => SharedSlot.Value;

    public HashSet<SocialSignInService> connectedServices = new();

    public void Initialize() => connectedServices = new HashSet<SocialSignInService>();

    public void AddConnectedService(SocialSignInService service) => connectedServices.Add(service);
    public void RemoveConnectedService(SocialSignInService service) => connectedServices.Remove(service);

    public bool IsAnyServiceConnected() => connectedServices.Count > 0;
    public bool IsAllServicesDisconnected() => !IsAnyServiceConnected();
    public bool IsServiceConnected(SocialSignInService service) => connectedServices.Contains(service);
    public bool IsFacebookConnected() => IsServiceConnected(SocialSignInService.Facebook);
    public bool IsAppleConnected() => IsServiceConnected(SocialSignInService.Apple);
    public bool IsGoogleConnected() => IsServiceConnected(SocialSignInService.Google);
}
