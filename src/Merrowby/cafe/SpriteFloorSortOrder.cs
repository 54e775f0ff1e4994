/// <summary>The segments of one object and the order it is drawn with.</summary>
public class SpriteFloorSortOrder
{
    public List<SpriteFloor> floorsToCheck;
    public int sortingOrder;

    public SpriteFloorSortOrder(List<SpriteFloor> floors, int sOrder) { floorsToCheck = floors; sortingOrder = sOrder; }
}
