/// <summary>An authored two-way link between two tiles of different floors or zones.</summary>
public class NeighborRel
{
    public int zone1, floor1, i1, j1, zone2, floor2, i2, j2;

    public NeighborRel() { }
    public NeighborRel(int zone1, int floor1, int i1, int j1, int zone2, int floor2, int i2, int j2)
    {
        this.zone1 = zone1; this.floor1 = floor1; this.i1 = i1; this.j1 = j1;
        this.zone2 = zone2; this.floor2 = floor2; this.i2 = i2; this.j2 = j2;
    }

    public override string ToString() => $"({zone1},{floor1},{i1},{j1})-({zone2},{floor2},{i2},{j2})";
}
