/*
 * Models an object lying under the board and works out which cells it covers from its first cell,
 * dimension and orientation. GetCoords is the base for the reveal test: IsVisible asks the level
 * for those cells and looks for remaining board pieces. The level field must be set first, or the
 * object counts as hidden. NumRows and NumCols give the same footprint as plain sizes.
 */
using Merrowby.Platform.Host;

[Serializable]
public class ObjectInfo
{
    public DimensionType dimension;
    public ObjectType objType;

    public ObjectInfo() { }
    public ObjectInfo(DimensionType dimension, ObjectType objType) { this.dimension = dimension; this.objType = objType; }
}

/// <summary>An object hidden under board pieces; revealed once none of its cells keeps a board piece.</summary>
public class CoveredObject : Component
{
    private int _id;
    private ObjectInfo info = new();
    private Coord _firstCoord = new();
    private int _orientation;

    public SpriteHandle sprRenderer = new();

    public CoveredObject() { }

    public CoveredObject(ObjectInfo info, Coord firstCoord)
    {
        this.info = info;
        _firstCoord = firstCoord;
        _orientation = 0;
    }

    public int id { get => _id; set => _id = value; }
    public ObjectInfo infoPublic => info;
    public Coord firstCoord { get => _firstCoord; set => _firstCoord = value; }
    public int orientation { get => _orientation; set => _orientation = value; }

    /// <summary>Set by the level when it builds the object so reveal checks can look at the cells.</summary>
    internal LevelManager? level;

    internal void SetInfo(ObjectInfo objectInfo) => info = objectInfo;

    public List<Coord> GetCoords() => info.dimension switch
    {
        DimensionType.D1x1 => GetCoords(1, 1),
        DimensionType.D2x1 => GetCoords(2, 1),
        _ => new List<Coord>(),
    };

    public List<Coord> GetCoords(int rows, int cols)
    {
        // Any orientation other than 90 or 270 swaps the sizes, so a D2x1 object stands upright by
        // default. From first cell (3,4), orientations 0 and 180 cover (3,4) and (4,4), while 90
        // and 270 cover (3,4) and (3,5).
        if (_orientation != 90 && _orientation != 270) (rows, cols) = (cols, rows);
        var coords = new List<Coord>(rows * cols);
        int s = _orientation == 270 ? -1 : 1;
        int step = _orientation == 180 ? -1 : 1;
        for (int i = 0; i < cols; i++)
        {
            int offset = 0;
            for (int j = 0; j < rows; j++)
            {
                coords.Add(new Coord(_firstCoord.row + i * s, _firstCoord.col + offset));
                offset += step;
            }
        }
        return coords;
    }

    public bool IsVisible()
    {
        var lm = level;
        if (lm == null) return false;
        foreach (var c in GetCoords())
        {
            // GetSquare takes the column first, unlike Coord's row-first constructor. Cells the
            // level doesn't return don't hold the reveal back, and a dimension with no coordinates
            // counts as visible.
            var sq = lm.GetSquare(c.col, c.row, false);
            if (sq != null && sq.boardPiece != null) return false;
        }
        return true;
    }

    /// <summary>
    /// With accountForOrientation false this is the unrotated size; with true it matches the rows
    /// GetCoords covers, so D2x1 gives 2 upright and 1 at 90 or 270.
    /// </summary>
    public int NumRows(bool accountForOrientation) => info.dimension switch
    {
        DimensionType.D1x1 => 1,
        DimensionType.D2x1 => accountForOrientation && (_orientation == 90 || _orientation == 270) ? 1 : 2,
        _ => 0,
    };

    public int NumCols(bool accountForOrientation) => info.dimension switch
    {
        DimensionType.D1x1 => 1,
        DimensionType.D2x1 => accountForOrientation && (_orientation == 90 || _orientation == 270) ? 2 : 1,
        _ => 0,
    };

    public bool IsSquare() => info.dimension == DimensionType.D1x1;
}
