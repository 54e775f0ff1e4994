/// <summary>Up climbs to the right, Down descends to the right, Straight runs level.</summary>
public enum WallDirection { Up = 0, Down = 1, Straight = 2 }

/// <summary>How a decoration's sprite is placed and sorted.</summary>
public enum MetagameSpriteType { Standard = 0, AutoSortable = 1, Sorted = 2, Obstacle = 3 }

public class DecorationSpriteInfo
{
    public string sprite = "";
    public float[] position = { 0, 0, 0 };
    public MetagameSpriteType metagameSpriteType;
    public int dim1 = 1, dim2 = 1;
    public int sortingOrder;
    public bool animate;
    public bool flipped;
}

public class DecorationFloorInfo
{
    public string sprite = "";
    public float[] position = { 0, 0, 0 };
    public int dim1 = 1, dim2 = 1;
    public int orderInLayer;
}

public class DecorationWallInfo
{
    public string sprite = "";
    public float[] position = { 0, 0, 0 };
    public WallDirection wallDirection;
    public int size = 1;
    public int orderInLayer;
}

/// <summary>A gift of a decoration event, granted when the acquired count reaches <see cref="nDecorations"/>.</summary>
public class DecorationReward
{
    public int nDecorations;
    public int nReward;
    public Deal deal = new();
}
