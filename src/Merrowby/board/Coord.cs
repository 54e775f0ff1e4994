/// <summary>A board coordinate (row grows downwards).</summary>
[Serializable]
public class Coord
{
    public int row;
    public int col;

    public Coord() { }
    public Coord(int r, int c) { row = r; col = c; }
    public Coord(Coord c) { row = c.row; col = c.col; }

    public override string ToString() => "Coord: (" + row + ", " + col + ")";
    /// <summary>
    /// Equality goes by value and the hash uses both mutable fields, so don't change a Coord while
    /// it is a key in a dictionary or set.
    /// </summary>
    public override bool Equals(object? obj) => obj is Coord o && o.row == row && o.col == col;
    public override int GetHashCode() => HashCode.Combine(row, col);
}
