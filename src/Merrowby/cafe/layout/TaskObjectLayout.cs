/// <summary>A task object (or an empty-zone element) of a zone layout file.</summary>
public class TaskObjectLayout
{
    public int nTask;
    public string name = "";
    /// <summary>The renderers, in order; none for a task that shows nothing (a management task).</summary>
    public List<TaskSpriteLayout> sprites = new();
    public int i, j, floorGeneratorIndex, zoneIndex;
    public CharacterOrientation orientation;
    public bool isFloorTask;
    public List<int> floorsWithTiles = new();
    /// <summary>The zone whose floors <see cref="floorsWithTiles"/> index; unset means the file's own zone.</summary>
    public int? floorsZone;
    public bool isWallTask;
    public List<int> wallsWithPaper = new();
    /// <summary>Sprites on the bare walls, shown from the start and hidden by the wallpaper.</summary>
    public List<PropLayout> emptyWallDetails = new();
    public bool isCarpet;
    public bool hasEmptyZoneTask;
    public int emptyZoneTI = -1;
    public bool isInteractable;
    public bool makesZoneWalkable;
    public bool isTipTask;
    /// <summary>Shown before it is executed (what an execution takes away, such as dust sheets).</summary>
    public bool visibleAtStart;
    /// <summary>Where the sign stands; unset puts it over the object, its floor or its work tile.</summary>
    public float[]? signPoint;
    public int pendingSignOrderInLayer;
    /// <summary>Where the camera looks for the task; unset uses the sign point.</summary>
    public float[]? cameraPoint;
}
