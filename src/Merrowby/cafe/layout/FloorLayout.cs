/// <summary>An authored floor of a zone layout file.</summary>
public class FloorLayout
{
    public string name = "";
    /// <summary>
    /// ZoneBuilder reads both entries without checking the length, so a floor authored with fewer
    /// than two numbers makes the whole zone build throw.
    /// </summary>
    public float[] origin = { 0, 0 };
    public int dim1 = 5, dim2 = 5;
    public string floorTile = "";
    public int orderInLayer;
    public string? floorSprite;
    public float opacity = 1;
    public bool isFloorOfTask = true;
    public bool generateCollider;
    public AdjacentZoneOpenBehaviour adjZoneOpenBehaviour;
    public int adjacentZone;
    public bool makeDarker;
}
