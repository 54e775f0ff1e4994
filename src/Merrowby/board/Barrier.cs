/*
 * Stores a wall as two cells and answers which squares it parts. The order of the two cells
 * carries no meaning, so Separates and Between try both. Separates also demands that the cells
 * share an edge, while the side tests ask Between about a square and its neighbour one step away.
 */
using Merrowby.Platform.Host;
using Newtonsoft.Json;

/// <summary>A wall on the edge between two orthogonally neighbouring cells.</summary>
[Serializable]
[JsonObject(MemberSerialization.OptIn)]
public class Barrier
{
    [JsonProperty] private int _row1;
    [JsonProperty] private int _row2;
    [JsonProperty] private int _col1;
    [JsonProperty] private int _col2;

    /// <summary>
    /// Stays out of the JSON, because opt-in serialisation takes marked members only.
    /// </summary>
    public SceneObject? barrierObject;

    public Barrier() { }
    /// <summary>
    /// Rows come first, then columns, unlike Separates: the wall between (2, 3) and (2, 4) is new
    /// Barrier(2, 2, 3, 4).
    /// </summary>
    public Barrier(int row1, int row2, int col1, int col2) { _row1 = row1; _row2 = row2; _col1 = col1; _col2 = col2; }

    /// <summary>Copies the two cells only; the drawn wall belongs to the original.</summary>
    public Barrier(Barrier other) : this(other._row1, other._row2, other._col1, other._col2) { }

    public int row1 { get => _row1; set => _row1 = value; }
    public int row2 { get => _row2; set => _row2 = value; }
    public int col1 { get => _col1; set => _col1 = value; }
    public int col2 { get => _col2; set => _col2 = value; }

    public static bool AreAdjacent(int a, int b) => b == a + 1 || a == b + 1;

    /// <summary>True when both cells are this wall's cells and edge neighbours; a missing cell is always separated.</summary>
    public bool Separates(Square? sq1, Square? sq2)
    {
        if (sq1 == null || sq2 == null) return true;
        return Separates(sq1.row, sq1.col, sq2.row, sq2.col);
    }

    public bool Separates(int r1, int c1, int r2, int c2)
    {
        bool mine = (r1 == _row1 && c1 == _col1 && r2 == _row2 && c2 == _col2)
                 || (r1 == _row2 && c1 == _col2 && r2 == _row1 && c2 == _col1);
        if (!mine) return false;
        return (r1 == r2 && AreAdjacent(c1, c2)) || (c1 == c2 && AreAdjacent(r1, r2));
    }

    /// <summary>
    /// Does no adjacency check of its own; callers pass a cell exactly one step away.
    /// </summary>
    private bool Between(int r, int c, int or, int oc) =>
        (_row1 == r && _col1 == c && _row2 == or && _col2 == oc) || (_row2 == r && _col2 == c && _row1 == or && _col1 == oc);

    /// <summary>
    /// Columns grow to the right and rows downwards, so the wall (2, 3)-(2, 4) is right of square
    /// (2, 3) and left of (2, 4).
    /// </summary>
    public bool ToTheRight(Square sq) => Between(sq.row, sq.col, sq.row, sq.col + 1);
    public bool ToTheLeft(Square sq) => Between(sq.row, sq.col, sq.row, sq.col - 1);
    public bool Below(Square sq) => Between(sq.row, sq.col, sq.row + 1, sq.col);
    public bool Above(Square sq) => Between(sq.row, sq.col, sq.row - 1, sq.col);
    public bool InSquare(Square sq) => ToTheRight(sq) || ToTheLeft(sq) || Below(sq) || Above(sq);

    /// <summary>The wall runs horizontally between two stacked cells.</summary>
    public bool IsHorizontal() => _col1 == _col2;
    public bool IsVertical() => _row1 == _row2;

    public override string ToString() => $"Barrier: ({_row1}, {_col1})-({_row2}, {_col2})";
}
