using Merrowby.Platform.Host;

/// <summary>Where a character stands on the walk graph.</summary>
public class CharacterPositionInfo : Component
{
    public Node? currentNode;
    public TileFields? currentTileFields;
}
