/*
 * Lays a zone floor as a grid of tiles under a root transform and later repaints, covers or
 * removes them. DrawFloorTiles rebuilds the flat tile list from the template, placing each tile by
 * TilePosition, and works out a four-point outline for the floors that need one. PutNewTiles
 * stacks a hidden second layer over the laid tiles, which a reveal can then show piece by piece.
 * Lookups by (i, j) rely on both lists keeping the row order in which the tiles were laid.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>One floor of a zone: a rhombus of dim1 × dim2 tiles, tile (i, j) at index j + dim2·i.</summary>
public class FloorGenerator : Component
{
    public int dim1 = 5, dim2 = 5;
    public TileFields? floorTile;
    public Transform? thisTransform;
    public List<TileFields> tiles = new();
    public List<TileFields> newTiles = new();
    public Vector3[] colliderPoints = new Vector3[4];
    public int orderInLayer;
    public Sprite? floorSprite;
    public float opacity = 1;
    public bool isFloorOfTask = true;
    public bool isShadow;
    public bool generateCollider;
    public AdjacentZoneOpenBehaviour adjZoneOpenBehaviour = AdjacentZoneOpenBehaviour.Same;
    public int adjacentZone;
    public Sprite? newSprite;
    public bool makeDarker;
    public Color color = Color.white;

    Transform Root => thisTransform ?? transform;

    public Vector2 TileSize
    {
        get
        {
            float s = TileFields.Scale;
            var size = floorTile?.SpriteSize ?? Vector2.Zero;
            return new Vector2(s * size.X, s * size.Y);
        }
    }

    /// <summary>World position of tile (i, j), laid or not.</summary>
    public Vector3 TilePosition(int i, int j)
    {
        var o = Root.position;
        var t = TileSize;
        // With tiles 2 wide and 1 high and the root at the origin, (1, 0) lands at (1, -0.5) and
        // (0, 1) at (1, 0.5): i runs right and down, j right and up.
        return new Vector3(o.X + t.X * (i + j) * 0.5f, o.Y + t.Y * (j - i) * 0.5f, o.Z);
    }

    public bool Contains(int i, int j) => i >= 0 && j >= 0 && i < dim1 && j < dim2;

    /// <summary>The laid tile (i, j), or none when the floor is not laid or the cell lies outside it.</summary>
    public TileFields? Tile(int i, int j) =>
        Contains(i, j) && tiles.Count == dim1 * dim2 ? tiles[j + dim2 * i] : null;

    /// <summary>
    /// Without a progress manager the comparison with true fails, so the floor is laid.
    /// </summary>
    public bool SkippedByOpenNeighbour =>
        adjZoneOpenBehaviour == AdjacentZoneOpenBehaviour.Dissapear
        && ProgressManager.manager?.openZonesIDs.Contains(adjacentZone) == true;

    public void DrawFloorTiles(Sprite? sprite = null, bool animated = false)
    {
        if (SkippedByOpenNeighbour)
        {
            tiles = new List<TileFields>();
            return;
        }
        // A negative product would make the list constructor throw, hence the floor of zero.
        tiles = new List<TileFields>(Math.Max(0, dim1 * dim2));
        for (int k = 0; k < 4; k++) colliderPoints[k] = Vector3.Zero;
        if (floorTile == null) { Log.Error($"Floor '{name}' has no tile template; nothing laid."); return; }
        var root = Root;
        for (int i = 0; i < dim1; i++)
            for (int j = 0; j < dim2; j++)
            {
                var t = TileFields.Lay(floorTile, root, TilePosition(i, j), false, orderInLayer);
                t.isOccupied = false;
                var r = t.sprRenderer!;
                // A sprite passed in wins over floorSprite and also bypasses the darkening and the
                // opacity.
                if (sprite != null) r.sprite = sprite;
                else if (floorSprite != null)
                {
                    r.sprite = floorSprite;
                    float g = makeDarker ? 0.75f : 1f;
                    r.color = new Color(g, g, g, opacity);
                }
                tiles.Add(t);
            }
        if ((isFloorOfTask || generateCollider) && tiles.Count > 0)
        {
            var half = TileSize * 0.5f;
            var a = TilePosition(0, 0);
            var b = TilePosition(0, dim2 - 1);
            var c = TilePosition(dim1 - 1, dim2 - 1);
            var d = TilePosition(dim1 - 1, 0);
            // Corners go left, top, right, bottom. A 2 × 2 floor of 2 × 1 tiles at the origin
            // gives (-1, 0), (1, 1), (3, 0), (1, -1).
            colliderPoints[0] = new Vector3(a.X - half.X, a.Y, 0);
            colliderPoints[1] = new Vector3(b.X, b.Y + half.Y, 0);
            colliderPoints[2] = new Vector3(c.X + half.X, c.Y, 0);
            colliderPoints[3] = new Vector3(d.X, d.Y - half.Y, 0);
        }
        if (tiles.Count > 0) color = tiles[0].sprRenderer!.color;
    }

    public void RemoveTiles()
    {
        var root = Root;
        // Counting down keeps the remaining indices valid if a destroyed child leaves the root at
        // once. Everything under the root goes, not just the tiles.
        for (int k = root.childCount - 1; k >= 0; k--) SceneObject.Destroy(root.GetChild(k).gameObject);
        tiles = new List<TileFields>();
    }

    public void ChangeFloorSprites(Sprite? sprite)
    {
        // Remembered because PutNewTiles gives this sprite to the covering tiles it lays later.
        newSprite = sprite;
        foreach (var t in tiles) if (t.sprRenderer != null) t.sprRenderer.sprite = sprite;
        foreach (var t in newTiles) if (t.sprRenderer != null) t.sprRenderer.sprite = sprite;
    }

    public void ResetTilesToCement()
    {
        var bare = floorTile?.sprRenderer?.sprite;
        foreach (var t in tiles) if (t.sprRenderer != null) t.sprRenderer.sprite = bare;
    }

    public void PutNewTiles()
    {
        if (floorTile == null) return;
        foreach (var t in tiles)
        {
            // Covering tiles follow the order of the laid ones, so from an empty newTiles list the
            // cell (i, j) is again at j + dim2·i.
            var n = TileFields.Lay(floorTile, Root, t.Position, false, orderInLayer + 10);
            n.sprRenderer!.sprite = newSprite;
            n.gameObject.SetActive(false);
            newTiles.Add(n);
        }
    }
}
