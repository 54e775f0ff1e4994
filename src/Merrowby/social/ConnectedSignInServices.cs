using Merrowby.Platform.Host;

/// <summary>Which sign-in providers are connected.</summary>
public class ConnectedSignInServices
{
    public readonly HashSet<string> connected = new();
    public bool IsAllServicesDisconnected() => connected.Count == 0;
}
