using Merrowby.Platform.Host;

/// <summary>A scene object that shows one board sprite (walls, arrows). The board's drawing reads its handle.</summary>
public class BoardSpriteView : Component
{
    public SpriteHandle handle = new();
}
