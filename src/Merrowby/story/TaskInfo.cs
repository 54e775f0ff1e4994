using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>A task's object in a zone: its sprites and footprints, the work tile, and what executing it changes.</summary>
public class TaskInfo : Component
{
    public List<TaskSpriteGridInfo> spritesGridInfos = new();
    public List<SpriteRenderer> spritesRenderers = new();
    public List<Transform> spritesTransform = new();
    public bool isFloorTask, isWallTask, isCarpet;
    public List<FloorGenerator> floorsWithTiles = new();
    public List<WallGenerator> wallsWithPaper = new();
    public bool hasEmptyZoneTask;
    public TaskInfo? emptyZoneTI;
    public bool isExecuted;
    public bool isInteractable;
    public bool makesZoneWalkable;
    /// <summary>The tile where a character works on the task, and the way it faces.</summary>
    public int i, j, floorGeneratorIndex, zoneIndex;
    public CharacterOrientation orientation;
    public bool onHoldChangeSprites;
    /// <summary>The sprites of the design put on the object at the last restore or execution.</summary>
    public List<string> appliedSprites = new();

    /// <summary>Collects the sprite renderers, transforms and footprints of the direct children, in child order.</summary>
    public void FillFields()
    {
        spritesGridInfos = new();
        spritesRenderers = new();
        spritesTransform = new();
        var t = transform;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k);
            spritesTransform.Add(c);
            var r = c.gameObject.GetComponent<SpriteRenderer>();
            if (r != null) spritesRenderers.Add(r);
            var g = c.gameObject.GetComponent<TaskSpriteGridInfo>();
            if (g != null) spritesGridInfos.Add(g);
        }
    }
}
