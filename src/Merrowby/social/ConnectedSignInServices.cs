using Merrowby.Platform.Host;

/// <summary>Which sign-in providers are connected.</summary>
public class ConnectedSignInServices
{
    public readonly HashSet<string> connected = new();
    public const string Facebook = "Facebook";

    public bool IsAllServicesDisconnected() => connected.Count == 0;
    public bool IsFacebookConnected() => connected.Contains(Facebook);
}
