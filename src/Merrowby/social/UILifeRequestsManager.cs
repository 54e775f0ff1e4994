using Merrowby.Platform.Host;

/// <summary>The friend pickers of the life requests: ask for lives and send lives, with their notices.</summary>
public class UILifeRequestsManager : Component
{
}
