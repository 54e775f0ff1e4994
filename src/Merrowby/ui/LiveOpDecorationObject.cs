using Merrowby.Platform.Host;

/// <summary>Marks a scene object as belonging to one live event (a sale's title or decoration on the bank). A component,
/// so a copy of the panel points at its own objects.</summary>
public sealed class LiveOpDecorationObject : Component
{
    public string liveOpName = "";
    public SceneObject go => gameObject;
}
