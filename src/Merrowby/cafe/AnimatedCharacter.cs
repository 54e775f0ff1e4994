using Merrowby.Platform.Host;

/// <summary>A walking character of the cafe.</summary>
public class AnimatedCharacter : Component
{
    public bool canIdle;
    /// <summary>The ground segment under the character's feet.</summary>
    public SpriteFloor spriteFloor = new();
    public int defaultSortingOrder;
    /// <summary>This character's own segment and order, as other characters sort against it.</summary>
    public SpriteFloorSortOrder? spriteFloorSortOrder;
    public SortingOrderCharacter? sorter;

    public void SetCanIdle(bool value) => canIdle = value;
}
