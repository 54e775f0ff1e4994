/*
 * Turns a decoration's lists of sprites, floors and wall strips into child objects of one exterior
 * slot, and replaces them when another decoration is set. StartDecoration finds the owning area
 * and lays the enabled decoration; previews and choices enter at SetDecoration directly, so both
 * resolve the area and its managers. SetDecoration clears the old children, lays the new pieces
 * and then announces the change to the characters. Each piece also gets an OnHoldChangeSprite,
 * which leads back to this slot's options. The grid helpers at the end translate between world
 * positions and tiles of the exterior's floors.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;

/// <summary>One exterior slot: lays its decoration's sprites, floors and wall strips as its children.</summary>
public class DecoratedGameObject : Component
{
    /// <summary>
    /// Children carrying this tag survive a relayout, because SetDecoration skips them when it
    /// clears the slot.
    /// </summary>
    public const string dontDestroyTag = "DontDestroy";

    public DecoratedObjectType decoratedObjectType;
    public Transform? cameraPosition;
    /// <summary>
    /// Not assigned in this class; when it is set, LaySprite has it refill its fields after each
    /// grid-bound sprite.
    /// </summary>
    public TaskInfo? taskInfo;
    public DecoratedArea? decoratedArea;
    public MetagameAnimationManager? metagameAnimationManager;
    public ZoneManager? exteriorZoneManager;
    /// <summary>The decoration laid last, for tests and restores.</summary>
    public Decoration? current;

    public void StartDecoration()
    {
        // An area assigned beforehand is kept, while the two managers are read afresh from it on
        // each call and become null when there is no area.
        decoratedArea ??= FindArea();
        metagameAnimationManager = decoratedArea?.tasksManager?.metagameAnimationManager;
        exteriorZoneManager = decoratedArea?.tasksManager?.ZoneManager(0);
        var d = LiveOpsLocator.GetEnabledDecoration(decoratedObjectType);
        if (d != null) SetDecoration(d, false);
        else Log.Once("deco-missing:" + decoratedObjectType, LogLevel.Error, $"Decorations: no default decoration for {decoratedObjectType}; the slot stays empty");
    }

    /// <summary>
    /// Starts at the parent, so a DecoratedArea on this same object is not considered and the
    /// nearest ancestor that has one wins; null once the top of the hierarchy is passed.
    /// </summary>
    DecoratedArea? FindArea()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<DecoratedArea>() is { } a) return a;
        return null;
    }

    public void SetDecoration(Decoration decoration, bool animate)
    {
        // A preview may arrive before StartDecoration has run, so missing links are filled here
        // and those already set are left alone.
        decoratedArea ??= FindArea();
        exteriorZoneManager ??= decoratedArea?.tasksManager?.ZoneManager(0);
        metagameAnimationManager ??= decoratedArea?.tasksManager?.metagameAnimationManager;
        var t = transform;
        // Counts down so that the indices still to be visited stay right even if destroying a
        // child takes it out of the list at once.
        for (int k = t.childCount - 1; k >= 0; k--)
        {
            var c = t.GetChild(k);
            if (c.gameObject.tag == dontDestroyTag) continue;
            // Tweens stop before the object goes, or the punch that LaySprite starts could go on
            // writing to a destroyed transform.
            c.DOKill();
            TweenEngine.Kill(c);
            SceneObject.Destroy(c.gameObject);
        }
        current = decoration;
        foreach (var info in decoration.decorationSpriteInfos) LaySprite(info, animate);
        foreach (var info in decoration.decorationFloorInfos) LayFloor(info);
        foreach (var info in decoration.decorationWallInfos) LayWall(info);
        // Every relayout is announced, so characters stop sorting against what was just removed.
        metagameAnimationManager?.UpdateAllCharactersFloors(exteriorZoneManager);
    }

    /// <summary>
    /// Missing components read as 0, so { 3, 2 } gives (3, 2, 0) and an empty array gives the
    /// origin. The array itself must not be null.
    /// </summary>
    static Vector3 Pos(float[] p) => new(p.Length > 0 ? p[0] : 0, p.Length > 1 ? p[1] : 0, p.Length > 2 ? p[2] : 0);

    void LaySprite(DecorationSpriteInfo info, bool animate)
    {
        var o = new SceneObject(info.sprite, transform);
        // Position comes before the sorting switch, because both the automatic sorting order and
        // the grid lookup read it back.
        o.transform.position = Pos(info.position);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = info.sprite;
        float s = TileFields.Scale;
        o.transform.localScale = new Vector3(s, s, 1);
        switch (info.metagameSpriteType)
        {
            // A Standard sprite keeps its authored order, whereas AutoSortable takes its order
            // from its world Y.
            case MetagameSpriteType.Standard:
                r.sortingOrder = info.sortingOrder;
                break;
            case MetagameSpriteType.AutoSortable:
                var iso = o.AddComponent<SortingLayerIsoObject>();
                iso.target = o.transform;
                iso.sprRenderer = r;
                r.sortingOrder = SortingOrderCalculator.GetSortingOrder(o.transform.position.Y);
                break;
            // Takes in each remaining sprite type, Obstacle among them, and binds the sprite to a
            // tile of zone 0.
            default:
                var g = o.AddComponent<TaskSpriteGridInfo>();
                g.dim1 = info.dim1; g.dim2 = info.dim2;
                g.zoneIndex = 0;
                g.sprRenderer = r;
                g.tasksManager = decoratedArea?.tasksManager;
                // A sprite that stands on no task floor finds no node, and its i, j and floor
                // index keep their initial values.
                if (GetIJFromPos(o.transform.position.X, o.transform.position.Y) is { } node)
                {
                    g.i = node.i; g.j = node.j; g.floorGeneratorIndex = node.f;
                }
                if (info.metagameSpriteType == MetagameSpriteType.Obstacle) g.onGrid = true;
                // Called only after size, renderer, manager and tile are filled in, so the
                // component starts with its fields complete.
                g.StartTSGI();
                taskInfo?.FillFields();
                break;
        }
        // Mirrors by negating the X scale, so (s, s, 1) becomes (-s, s, 1). The collider points
        // below are local and mirror along with it.
        if (info.flipped) o.transform.localScale = new Vector3(-o.transform.localScale.X, o.transform.localScale.Y, 1);
        var sprite = r.sprite;
        if (sprite != null)
        {
            // Local size before the transform's scale, which the collider picks up by itself. A 96
            // by 55 pixel sprite at 192 pixels per unit is 0.5 by about 0.29, and with a centre
            // pivot its box runs from -0.25 to 0.25 in X.
            float w = sprite.pixelWidth / sprite.pixelsPerUnit, h = sprite.pixelHeight / sprite.pixelsPerUnit;
            float x0 = -sprite.pivot.X * w, y0 = -sprite.pivot.Y * h;
            var col = o.AddComponent<PolygonCollider2D>();
            col.points = new[] { new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0 + w, y0 + h), new Vector2(x0, y0 + h) };
        }
        PrepareOnHoldChangeSpriteComponent(o.transform);
        if (animate) o.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 1), 0.5f, 6, 2);
    }

    void LayFloor(DecorationFloorInfo info)
    {
        var o = new SceneObject("Floor_" + info.sprite, transform);
        o.transform.position = Pos(info.position);
        var f = o.AddComponent<FloorGenerator>();
        f.thisTransform = o.transform;
        f.floorTile = CafeWorldBuilder.Templates.Get("floorPaving");
        // A picture missing from the catalogue gives null here instead of being requested from it.
        f.floorSprite = ArtCatalogue.Has(info.sprite) ? ArtCatalogue.Get(info.sprite) : null;
        f.dim1 = info.dim1; f.dim2 = info.dim2;
        // GetIJFromPos passes over floors with this flag off, so a decoration's paving does not
        // count as a grid floor.
        f.isFloorOfTask = false;
        f.generateCollider = true;
        f.orderInLayer = info.orderInLayer;
        // Must follow the settings above and precede the read of colliderPoints, which is used as
        // the floor's outline.
        f.DrawFloorTiles(null);
        AddPathCollider(o, f.colliderPoints);
        PrepareOnHoldChangeSpriteComponent(o.transform);
    }

    void LayWall(DecorationWallInfo info)
    {
        var o = new SceneObject("Wall_" + info.sprite, transform);
        o.transform.position = Pos(info.position);
        var w = o.AddComponent<WallGenerator>();
        w.thisTransform = o.transform;
        w.wallType = WallType.Fence;
        w.wallDirection = info.wallDirection;
        w.size = info.size;
        w.calculateSortingOrder = false;
        w.orderInLayer = info.orderInLayer;
        w.floorTile = CafeWorldBuilder.Templates.Get("floorCement");
        w.wallSprite = ArtCatalogue.Has(info.sprite) ? ArtCatalogue.Get(info.sprite) : null;
        var templates = CafeWorldBuilder.Templates;
        w.fenceTileUp = templates.Get("fenceUp");
        w.fenceTileDown = templates.Get("fenceDown");
        // Creates the child renderers that the loop below repaints and measures.
        w.DrawWallTiles();
        // A fence-kind strip lays its own pieces: each takes the decoration's picture, and the strip is held by
        // the box around them (the strip records no outline of its own).
        var sprite = w.wallSprite;
        // The bounds start inverted so the first measured piece replaces them. If no piece has a
        // sprite they stay inverted, and the check after the loop adds no collider.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in o.GetComponentsInChildren<SpriteRenderer>())
        {
            if (sprite != null) r.sprite = sprite;
            var sp = r.sprite;
            if (sp == null) continue;
            var p = r.transform.position;
            var sc = r.transform.lossyScale;
            // World size of the piece; the absolute value keeps a mirrored one positive. At scale
            // 4, 96 pixels at 192 per unit make 2 units, and a pivot X of 0.5 puts the edges 1
            // unit either side of p.X.
            float w2 = MathF.Abs(sc.X) * sp.pixelWidth / sp.pixelsPerUnit, h2 = MathF.Abs(sc.Y) * sp.pixelHeight / sp.pixelsPerUnit;
            x0 = MathF.Min(x0, p.X - w2 * sp.pivot.X); x1 = MathF.Max(x1, p.X + w2 * (1 - sp.pivot.X));
            y0 = MathF.Min(y0, p.Y - h2 * sp.pivot.Y); y1 = MathF.Max(y1, p.Y + h2 * (1 - sp.pivot.Y));
        }
        if (x0 < x1 && y0 < y1)
            AddPathCollider(o, new[] { new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0) });
        PrepareOnHoldChangeSpriteComponent(o.transform);
    }

    /// <summary>
    /// The points arrive in world space while a collider is relative to its object, so the offset
    /// takes the object's position away: with the object at (10, 4), world point (11, 5) lands at
    /// local (1, 1). This relies on the object being neither scaled nor rotated.
    /// </summary>
    static void AddPathCollider(SceneObject o, Vector3[] world)
    {
        var col = o.AddComponent<PolygonCollider2D>();
        var pts = new Vector2[world.Length];
        for (int k = 0; k < world.Length; k++) pts[k] = new Vector2(world[k].X, world[k].Y);
        col.points = pts;
        var p = o.transform.position;
        col.offset = new Vector2(-p.X, -p.Y);
    }

    /// <summary>
    /// Reuses a component that is already there, so preparing the same object again refreshes its
    /// links without adding a second one. A null transform is ignored.
    /// </summary>
    public void PrepareOnHoldChangeSpriteComponent(Transform? t)
    {
        if (t == null) return;
        var hold = t.gameObject.GetComponent<OnHoldChangeSprite>() ?? t.gameObject.AddComponent<OnHoldChangeSprite>();
        hold.isDecoration = true;
        hold.decoratedObjectType = (int)decoratedObjectType;
        hold.uiTasksManager = decoratedArea?.uiTasksManager ?? UIPanelManager.manager?.uiTasksManager;
        hold.tasksManager = decoratedArea?.tasksManager;
        hold.myCamera = decoratedArea?.cameraManager?.myCamera;
        var ui = decoratedArea?.decorationUI;
        // The screen is captured at this moment; a piece prepared while the area has no
        // decorationUI gets no handler until it is prepared again.
        hold.openDecorationOptions = ui == null ? null : k => ui.OpenOptionsPanel((DecoratedObjectType)k);
    }

    // ---- the exterior's floor grid ----------------------------------------------------------------

    public DecoratedAreaNode? GetIJFromPos(float x, float y)
    {
        var zone = exteriorZoneManager;
        var floors = zone?.zoneEditor?.floors;
        if (floors == null) return null;
        for (int k = 0; k < floors.Count; k++)
        {
            var f = floors[k];
            if (f == null || !f.isFloorOfTask) continue;
            var n = GetNodeSize(k, zone!);
            for (int i = 0; i < f.dim1; i++)
                for (int j = 0; j < f.dim2; j++)
                {
                    var p = GetPosFromIJ(i, j, k, zone!);
                    if (MathF.Abs(p.X - x) <= n.X / 2 && MathF.Abs(p.Y - y) <= n.Y / 2) return new DecoratedAreaNode(i, j, k);
                }
        }
        return null;
    }

    /// <summary>
    /// Gives Vector3.Zero when the zone is inactive, the floor index is out of range or the tile
    /// does not exist.
    /// </summary>
    public static Vector3 GetPosFromIJ(int i, int j, int k, ZoneManager zone)
    {
        var floors = zone.zoneEditor?.floors;
        if (!zone.gameObject.activeInHierarchy || floors == null || k < 0 || k >= floors.Count) return Vector3.Zero;
        var tile = floors[k].Tile(i, j);
        return tile == null ? Vector3.Zero : tile.Position;
    }

    /// <summary>
    /// Measures tile (0, 0) and lets it stand for the whole floor, falling back to the floor's
    /// TileSize when that tile has no sprite. At the fallback scale of 4, a 96 by 55 sprite at 192
    /// pixels per unit gives 2 by about 1.15.
    /// </summary>
    public static Vector2 GetNodeSize(int k, ZoneManager zone)
    {
        var floors = zone.zoneEditor?.floors;
        if (floors == null || k < 0 || k >= floors.Count) return Vector2.Zero;
        var tile = floors[k].Tile(0, 0);
        var sprite = tile?.sprRenderer?.sprite;
        if (sprite == null) return floors[k].TileSize;
        float s = ProgressManager.manager?.scaleFactor ?? 4f;
        return new Vector2(s * sprite.pixelWidth / sprite.pixelsPerUnit, s * sprite.pixelHeight / sprite.pixelsPerUnit);
    }
}

/// <summary>A floor tile of the exterior: i, j and the floor's index in zone 0's drawer.</summary>
public readonly record struct DecoratedAreaNode(int i, int j, int f);
