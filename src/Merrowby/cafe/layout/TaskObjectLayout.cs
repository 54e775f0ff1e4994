/// <summary>A task object (or an empty-zone element) of a zone layout file.</summary>
public class TaskObjectLayout
{
    public int nTask;
    public string name = "";
    public List<TaskSpriteLayout> sprites = new();
    public int i, j, floorGeneratorIndex, zoneIndex;
    public CharacterOrientation orientation;
    public bool isFloorTask;
    public List<int> floorsWithTiles = new();
    public bool isWallTask;
    public List<int> wallsWithPaper = new();
    public bool isCarpet;
    public bool hasEmptyZoneTask;
    public int emptyZoneTI = -1;
    public bool isInteractable;
    public bool makesZoneWalkable;
}
