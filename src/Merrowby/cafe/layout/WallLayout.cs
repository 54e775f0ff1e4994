/// <summary>An authored wall strip of a zone layout file; its piece templates come from a named set.</summary>
public class WallLayout
{
    public string name = "";
    public float[] origin = { 0, 0 };
    public int wallType;
    public int wallDirection;
    public int size;
    public bool startCorner, endCorner, calculateSortingOrder;
    public int orderInLayer;
    public AdjacentZoneOpenBehaviour adjZoneOpenBehaviour;
    public int adjacentZone;
    public string floorTile = "";
    public string pieces = "";
    public float[]? color;
    public string? wallSprite;
}
