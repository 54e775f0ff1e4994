using Merrowby.Platform.Host;

/// <summary>Drives the connected, error, conflict and reload panels from the backend manager's flags, once per frame.</summary>
public class SocialLoginPanelsController : Component
{
}
