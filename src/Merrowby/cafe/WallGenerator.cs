/*
 * Lays the pieces of one strip under its root, and later repaints, covers or removes them.
 * DrawWallTiles is the way in: it empties the lists, sets the scale, tile size and start point
 * that the laying methods read, lets an opened neighbour zone change the strip's kind, then hands
 * over to one laying method. Put makes a single piece and records it in tiles. The sprite methods
 * work on sprRenderersList and newTiles instead, so they find nothing on a strip not yet drawn.
 * PutNewTiles uses the sprite last given to ChangeWallSprites.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>
/// One strip of the cafe: wallpaper, border, fence, curb or moulding, laid piece by piece along one isometric
/// diagonal from the strip's origin.
/// </summary>
public partial class WallGenerator : Component
{
    public TileFields? topWallCornerTile, topWallTile, wallCornerPaperTile, wallCornerPaperTileLow;
    public TileFields? wallPaperTile, wallPaperTileLow, borderUpTile, borderDownTile, borderCornerTile;
    public TileFields? midWallCornerPaperTile, midWallPaperTile, floorLimitTile, sidewalkGapTile, sidewalkFlatTile;
    public TileFields? fenceTileUp, fenceTileDown, fenceEntrance;
    public TileFields? whiteEmbellisherTile, goldenEmbellisherTile, brownEmbellisherTile, whiteEmbellisherTile2;
    public TileFields? wallPaperTileStraight, parterreTile;
    public int size;
    public bool startCorner, endCorner;
    public bool calculateSortingOrder;
    public WallType wallType;
    public WallDirection wallDirection;
    public AdjacentZoneOpenBehaviour adjZoneOpenBehaviour;
    public int adjacentZone;
    public TileFields? floorTile;
    public Transform? thisTransform;
    public List<SpriteRenderer> sprRenderersList = new();
    public List<TileFields> tiles = new();
    public int numberOfTiles;
    public List<TileFields> newTiles = new();
    public Vector3[] colliderPoints = new Vector3[4];
    public int orderInLayer;
    public Sprite? wallSprite;
    public Sprite? newSprite;
    public Color color = Color.white;

    const float Tan30 = 0.57735026f;

    Transform Root => thisTransform ?? transform;
    float s;
    /// <summary>
    /// Scaled width and height of a floor tile, then the root's position. DrawWallTiles fills them
    /// before a laying method runs; without a floor tile W and H are zero.
    /// </summary>
    float W, H, x0, y0;

    /// <summary>
    /// A direction other than Up counts as down here, while PutNewTiles shades only for Down
    /// itself.
    /// </summary>
    bool Down => wallDirection != WallDirection.Up;

    /// <summary>Whether this strip takes part in the sorting of characters (its pieces carry segments).</summary>
    public bool SelfSorting => wallType is WallType.Border or WallType.WallLow || calculateSortingOrder;

    public void DrawWallTiles(Sprite? sprite = null, bool animated = false)
    {
        for (int k = 0; k < 4; k++) colliderPoints[k] = Vector3.Zero;
        sprRenderersList = new List<SpriteRenderer>();
        s = TileFields.Scale;
        var ft = floorTile?.SpriteSize ?? Vector2.Zero;
        W = s * ft.X; H = s * ft.Y;
        bool layNothing = false;
        if (ProgressManager.manager?.openZonesIDs.Contains(adjacentZone) == true)
        {
            // The new kind is written to wallType and stays there, so SelfSorting answers for it
            // from then on.
            switch (adjZoneOpenBehaviour)
            {
                case AdjacentZoneOpenBehaviour.Border: wallType = WallType.Border; break;
                case AdjacentZoneOpenBehaviour.Limit: wallType = WallType.Limit; break;
                case AdjacentZoneOpenBehaviour.Dissapear: layNothing = true; break;
            }
        }
        tiles = new List<TileFields>();
        // Kinds outside 0 to 12 end like a strip that disappears: an empty list and a count of
        // zero.
        if (layNothing || (int)wallType < 0 || (int)wallType > 12)
        {
            numberOfTiles = 0;
            return;
        }
        var p = Root.position;
        x0 = p.X; y0 = p.Y;
        switch (wallType)
        {
            case WallType.Wall:
            case WallType.WallLow: LayWall(); break;
            case WallType.Border: LayBorder(); break;
            case WallType.Base: LayBase(); break;
            default: LayRun(); break;
        }
        numberOfTiles = tiles.Count;
    }

    /// <summary>Lays one piece; grey below 0 keeps the template's colour.</summary>
    TileFields? Put(TileFields? template, float x, float y, bool mirrored, float grey, int order, bool listed = true)
    {
        // A strip may lack a template: nothing is laid and null comes back, which SelfSort
        // accepts.
        if (template == null) return null;
        var t = TileFields.Lay(template, Root, new Vector3(x, y, 0), mirrored, order);
        if (grey >= 0) t.sprRenderer!.color = new Color(grey, grey, grey, 1);
        // An unlisted piece is still laid under the root, but numberOfTiles does not count it.
        if (listed) tiles.Add(t);
        return t;
    }

    static void SelfSort(TileFields? t)
    {
        if (t == null) return;
        // Replaces the order given to Put with one worked out from the piece's own height on
        // screen.
        t.sprRenderer!.sortingOrder = SortingOrderCalculator.GetSortingOrder(t.Position.Y);
        t.GenerateSpriteFloor(0);
    }

    Vector2 Size(TileFields? t) => (t?.SpriteSize ?? Vector2.Zero) * s;

    public void RemoveTiles()
    {
        var root = Root;
        // Counts down so that a child leaving the root cannot shift those still to be visited.
        for (int k = root.childCount - 1; k >= 0; k--) SceneObject.Destroy(root.GetChild(k).gameObject);
        tiles = new List<TileFields>();
        // The renderers are gone with their pieces; a sprite swap before the next laying must not reach them.
        sprRenderersList = new List<SpriteRenderer>();
    }

    public void ChangeWallSprites(Sprite? sprite)
    {
        newSprite = sprite;
        foreach (var r in sprRenderersList) if (r.IsAlive) r.sprite = sprite;
        foreach (var t in newTiles) if (t.sprRenderer != null) t.sprRenderer.sprite = sprite;
    }

    public void ResetTilesToCement()
    {
        // Without a wallpaper template this is null, and the renderers are given no sprite.
        var bare = wallPaperTile?.sprRenderer?.sprite;
        foreach (var r in sprRenderersList) if (r.IsAlive) r.sprite = bare;
    }

    public void PutNewTiles()
    {
        if (wallPaperTile == null) return;
        foreach (var r in sprRenderersList)
        {
            if (!r.IsAlive) continue;
            // The cover lies at the old piece's place one order above it, 6 over 5 for instance,
            // and takes its rotation next so that both face the same way.
            var n = TileFields.Lay(wallPaperTile, Root, r.transform.position, false, r.sortingOrder + 1);
            n.transform.rotation = r.transform.rotation;
            n.sprRenderer!.sprite = newSprite;
            if (wallDirection == WallDirection.Down) n.sprRenderer.color = new Color(0.8f, 0.8f, 0.8f, 1);
            n.gameObject.SetActive(false);
            newTiles.Add(n);
        }
    }
}
