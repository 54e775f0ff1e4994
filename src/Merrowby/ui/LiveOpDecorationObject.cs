using Merrowby.Platform.Host;

/// <summary>A scene object that belongs to one live event (a sale's title or decoration on the bank).</summary>
public sealed class LiveOpDecorationObject
{
    public string liveOpName = "";
    public SceneObject? go;
}
