/// <summary>The authored layout of one zone: holder fields, the drawer's lists in drawing order, and task objects.</summary>
public class ZoneLayout
{
    public int zoneID;
    public List<int> adjacentZonesInt = new();
    public bool isWalkable;
    public float[]? cameraPoint;
    public List<NamedGroup> spritesToFadeByZone = new();
    public List<NamedGroup> particleSystemsToDeactivateByZone = new();
    public List<ForbiddenNode> forbiddenNodes = new();
    public List<FloorLayout> floors = new();
    public List<WallLayout> walls = new();
    public List<PropLayout> columns = new();
    public List<PropLayout> windows = new();
    /// <summary>Sprites shown as soon as the zone is drawn (borders, dressing).</summary>
    public List<PropLayout> props = new();
    public List<TaskObjectLayout> taskObjects = new();
    public List<TaskObjectLayout> emptyZoneElements = new();
    public ZoneAccessorsLayout? accessors;

    public static string PathOf(int zone) => "ZoneTemplates/zone" + zone;
}
