/// <summary>Where a placed sprite stands on the floor grid.</summary>
public class FootprintLayout
{
    public bool onGrid = true;
    public int dim1 = 1, dim2 = 1;
    public int i, j;
    public int floorGeneratorIndex;
    public int zoneIndex;
    public ClientInteractionType clientInteractionType;
    public CharacterOrientation orientation;
    public bool isStair, isSofa, manualSortingOrder, generateSpriteFloor;
}
