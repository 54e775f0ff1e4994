using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>A task's object in a zone: its sprites and footprints, the work tile, and what executing it changes.</summary>
public class TaskInfo : Component
{
    /// <summary>Renderer k shows sprite k of the chosen design; the next three lists are aligned with it.</summary>
    public List<SpriteRenderer> spritesRenderers = new();
    public List<Transform> transforms = new();
    /// <summary>The long-press handler of each renderer's object; none where the object has no handler.</summary>
    public List<OnHoldChangeSprite?> onHoldChangeSprites = new();
    public List<TaskSpriteGridInfo> spritesGridInfos = new();
    /// <summary>Root of the objects the task shows.</summary>
    public Transform? spritesTransform;
    /// <summary>Tap areas of an executed task's renderers, indexed like <see cref="spritesRenderers"/>.</summary>
    public PolygonCollider2D?[] polygonColliders = Array.Empty<PolygonCollider2D?>();
    public bool isExecuted;
    public bool isFloorTask, isWallTask, isCarpet;
    public List<WallGenerator> wallsWithPaper = new();
    public PolygonCollider2D?[] wallPolygonColliders = Array.Empty<PolygonCollider2D?>();
    /// <summary>Cracks and stains on the bare walls; hidden once the wallpaper goes up.</summary>
    public List<SpriteRenderer> emptyWallDetails = new();
    public List<FloorGenerator> floorsWithTiles = new();
    public PolygonCollider2D?[] floorPolygonColliders = Array.Empty<PolygonCollider2D?>();
    /// <summary>
    /// The zone whose floors a floor task covers when they are not its own (-1: its own zone), and their indexes
    /// there; <see cref="floorsWithTiles"/> is filled once that zone's holder is known.
    /// </summary>
    public int floorsZone = -1;
    public List<int> floorIndexes = new();
    public bool isTipTask;
    public bool makesZoneWalkable;
    public bool hasEmptyZoneTask;
    public TaskInfo? emptyZoneTI;
    public Transform? pendingSignPoint;
    public int pendingSignOrderInLayer;
    public Transform? cameraPoint;
    public bool isInteractable;
    /// <summary>The tile where a character works on the task, and the way it faces.</summary>
    public int i, j, floorGeneratorIndex, zoneIndex;
    public CharacterOrientation orientation;
    public List<SmallTask> smallTasks = new();
    /// <summary>The sprites of the design put on the object at the last restore or execution.</summary>
    public List<string> appliedSprites = new();

    /// <summary>Where the camera looks for this task: its camera point, else its sign point.</summary>
    public Vector3 GetCameraPoint()
    {
        if (cameraPoint != null) return cameraPoint.position;
        if (pendingSignPoint != null) return pendingSignPoint.position;
        return transform.position;
    }

    /// <summary>Where the task's sign stands: its sign point, else where the camera looks at it.</summary>
    public Vector3 GetSignPoint() => pendingSignPoint != null ? pendingSignPoint.position : GetCameraPoint();

    /// <summary>
    /// Collects every sprite renderer on this object and its active descendants, in hierarchy order, with its
    /// transform, long-press handler and footprint, so the four lists stay index-aligned.
    /// </summary>
    public void FillFields()
    {
        spritesRenderers = new();
        transforms = new();
        onHoldChangeSprites = new();
        spritesGridInfos = new();
        Collect(gameObject);
    }

    void Collect(SceneObject o)
    {
        var r = o.GetComponent<SpriteRenderer>();
        if (r != null)
        {
            spritesRenderers.Add(r);
            transforms.Add(o.transform);
            onHoldChangeSprites.Add(o.GetComponent<OnHoldChangeSprite>());
            var g = o.GetComponent<TaskSpriteGridInfo>();
            if (g != null) spritesGridInfos.Add(g);
        }
        var t = o.transform;
        for (int k = 0; k < t.childCount; k++)
        {
            var c = t.GetChild(k).gameObject;
            // The object itself may be hidden until executed; only its hidden parts are left out.
            if (c.activeSelf) Collect(c);
        }
    }

    /// <summary>Fills the floors of another zone once its holder is there; a missing floor is logged and left out.</summary>
    public void ResolveFloors(ZoneManager? owner)
    {
        if (floorsZone < 0 || owner == null || owner.zoneID != floorsZone) return;
        floorsWithTiles = new();
        foreach (int f in floorIndexes)
        {
            var floor = owner.Floor(f);
            if (floor == null) Merrowby.Platform.Log.Error($"Cafe: task object '{gameObject.name}' names the missing floor {f} of zone {floorsZone}.");
            else floorsWithTiles.Add(floor);
        }
    }
}
