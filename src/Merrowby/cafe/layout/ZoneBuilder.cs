/*
 * Turns an authored zone layout into a tree of scene objects: floors, walls, props and task
 * objects under one inactive root, with their components filled in. Build works in a fixed order,
 * because task objects refer to floors, walls and empty-zone elements by index in lists filled
 * earlier. Placement turns tile coordinates into points, asking the built floors for the zone
 * itself and the layout file for another zone. Floors of another zone that a task covers stay as
 * indexes until ResolveFloorsOfOtherZones is called with that zone's holder.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>Builds a zone's object tree from its layout file. The root is the drawer's object and stays inactive until drawn.</summary>
public static class ZoneBuilder
{
    /// <summary>
    /// Returns null after logging when the file is missing. Build reads its layout at once, so
    /// check the result before passing it on.
    /// </summary>
    public static ZoneLayout? LoadLayout(int zone)
    {
        var l = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(zone));
        if (l == null) Log.Error($"Cafe: zone {zone} has no layout at \"{ZoneLayout.PathOf(zone)}\".");
        return l;
    }

    /// <summary>The zone's holder; a template root when <paramref name="asTemplate"/>.</summary>
    public static ZoneManager Build(ZoneLayout layout, TileTemplateCatalog templates, Transform? parent, bool asTemplate = false)
    {
        // A template root is created without a parent, so the parent argument counts only when
        // asTemplate is false.
        var root = asTemplate ? SceneObject.CreateTemplate("Zone" + layout.zoneID) : new SceneObject("Zone" + layout.zoneID, parent);
        // Switched off before any component or child is added, so the zone is not shown half
        // built.
        root.SetActive(false);
        var zm = root.AddComponent<ZoneManager>();
        var drawer = root.AddComponent<ZoneDrawer>();
        root.AddComponent<ZoneAccessor>().zoneManager = zm;
        zm.zoneEditor = drawer;
        zm.thisTransform = root.transform;
        zm.zoneID = layout.zoneID;
        zm.isWalkable = layout.isWalkable;
        // Copied into a new list, so entries added to or removed from the holder's list leave the
        // layout's own list unchanged.
        zm.adjacentZonesInt = new List<int>(layout.adjacentZonesInt);
        zm.forbiddenTilesComponent = root.AddComponent<ForbiddenTilesForClients>();
        zm.forbiddenTilesComponent.forbiddenNodes = new List<ForbiddenNode>(layout.forbiddenNodes);
        // A missing or too short point creates no object and leaves the holder's cameraPoint
        // unassigned.
        if (layout.cameraPoint is { Length: >= 2 } cp)
        {
            var point = new SceneObject("CameraPoint", root.transform);
            point.transform.position = new Vector3(cp[0], cp[1], 0);
            zm.cameraPoint = point.transform;
        }

        var floorsParent = new SceneObject("Floors", root.transform).transform;
        // Each authored floor gives one entry in the same order, so a floor's index in the file is
        // also its index in drawer.floors. Footprints and tasks rely on that; skipping a floor
        // here would shift every later one.
        foreach (var f in layout.floors) drawer.floors.Add(Floor(f, templates, floorsParent));
        var wallsParent = new SceneObject("Walls", root.transform).transform;
        foreach (var w in layout.walls) drawer.walls.Add(Wall(w, templates, wallsParent));
        var propsParent = new SceneObject("Props", root.transform).transform;
        foreach (var p in layout.props) Prop(p, propsParent);
        // Unlike plain props, columns and windows start hidden and are listed in the drawer, so
        // activating the root alone does not show them.
        foreach (var c in layout.columns) { var o = Prop(c, propsParent); o.SetActive(false); drawer.columns.Add(o); }
        foreach (var c in layout.windows) { var o = Prop(c, propsParent); o.SetActive(false); drawer.windows.Add(o); }

        var tasksParent = new SceneObject("TaskObjects", root.transform).transform;
        // Created only after the floors and walls, because its lookups for this zone read the
        // drawer's lists.
        var place = new Placement(layout, drawer, templates);
        // These must come before the task objects, which link to them by index in the loop below.
        foreach (var e in layout.emptyZoneElements) zm.emptyZoneElements.Add(TaskObject(e, place, tasksParent, propsParent, true));
        foreach (var t in layout.taskObjects)
        {
            var ti = TaskObject(t, place, tasksParent, propsParent, false);
            // An index outside the list leaves the link unset without a log entry: with two
            // elements, 0 and 1 are accepted and 2 is ignored.
            if (t.hasEmptyZoneTask && t.emptyZoneTI >= 0 && t.emptyZoneTI < zm.emptyZoneElements.Count) ti.emptyZoneTI = zm.emptyZoneElements[t.emptyZoneTI];
            zm.taskInfos.Add(ti);
        }
        foreach (var g in layout.spritesToFadeByZone) zm.spritesToFadeByZone.Add(new ZoneSpriteRenderers { zone = g.zone, names = new List<string>(g.objects) });
        foreach (var g in layout.particleSystemsToDeactivateByZone) zm.particleSystemsToDeactivateByZone.Add(new ZoneParticleSystems { zone = g.zone, names = new List<string>(g.objects) });
        if (layout.accessors != null) Accessors(layout.accessors, root);
        // Runs last, once the whole tree exists and both border groups hold their names.
        zm.ResolveBorders();
        return zm;
    }

    /// <summary>
    /// A missing coordinate counts as zero, so [3] gives the point (3, 0).
    /// </summary>
    static Transform Point(float[] p, Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.transform.position = new Vector3(p.Length > 0 ? p[0] : 0, p.Length > 1 ? p[1] : 0, 0);
        return o.transform;
    }

    /// <summary>
    /// Gives an empty list for null, never null itself, and numbers the objects from zero, as in
    /// ViewerSeat0.
    /// </summary>
    static List<Transform> Points(List<float[]>? list, Transform parent, string name)
    {
        var r = new List<Transform>();
        if (list != null) for (int k = 0; k < list.Count; k++) r.Add(Point(list[k], parent, name + k));
        return r;
    }

    static void Accessors(ZoneAccessorsLayout a, SceneObject root)
    {
        var t = root.transform;
        // An empty party list adds no accessor at all, whereas the viewer and greeting lists below
        // are tested only for null.
        if (a.partyConversations is { Count: > 0 } party)
        {
            var h = root.AddComponent<ZorirPartyAccessor>();
            var pts = Points(party, t, "PartyConversation");
            // Points fill the fields in file order and a short list leaves the rest null: two
            // points set the first two fields and not the third.
            h.partyConversation1 = pts.Count > 0 ? pts[0] : null;
            h.partyConversation2 = pts.Count > 1 ? pts[1] : null;
            h.partyConversation3 = pts.Count > 2 ? pts[2] : null;
        }
        // One accessor serves both employees; if only one point is authored, the other employee's
        // fields are left alone.
        if (a.boxOfficeEmployee != null || a.barEmployee != null)
        {
            var h = root.AddComponent<EmployeesAccessor>();
            if (a.boxOfficeEmployee != null) (h.boxOfficeEmployeeGO, h.boxOfficeEmployeeSpine) = Employee(a.boxOfficeEmployee, t, "BoxOfficeEmployee");
            if (a.barEmployee != null) (h.barEmployeeGO, h.barEmployeeSpine) = Employee(a.barEmployee, t, "BarEmployee");
        }
        // Either list is enough to add the accessor, and the absent one then becomes an empty
        // list.
        if (a.viewersInitialPositions != null || a.viewersSitPositions != null)
        {
            var h = root.AddComponent<FilmProjectionAccessor>();
            h.viewersInitialPositions = Points(a.viewersInitialPositions, t, "ViewerStart");
            h.viewersSitPositions = Points(a.viewersSitPositions, t, "ViewerSeat");
        }
        if (a.greetViewersConversations != null)
            root.AddComponent<GreetViewersAccessor>().greetViewersConversations = Points(a.greetViewersConversations, t, "GreetViewers");
    }

    /// <summary>A hidden employee figure standing at the point; shown when its task is done.</summary>
    static (SceneObject, Merrowby.Platform.Skeletal.SkeletonAnimation?) Employee(float[] at, Transform parent, string name)
    {
        var c = CharacterFactory.Create("Employee", parent);
        c.gameObject.name = name;
        c.transform.position = new Vector3(at.Length > 0 ? at[0] : 0, at.Length > 1 ? at[1] : 0, 0);
        c.gameObject.SetActive(false);
        return (c.gameObject, c.characterSpineFront);
    }

    static FloorGenerator Floor(FloorLayout f, TileTemplateCatalog templates, Transform parent)
    {
        var o = new SceneObject(f.name, parent);
        // The origin is indexed directly, so it needs two entries, unlike the optional points,
        // whose length is checked.
        o.transform.position = new Vector3(f.origin[0], f.origin[1], 0);
        var g = o.AddComponent<FloorGenerator>();
        g.thisTransform = o.transform;
        g.dim1 = f.dim1; g.dim2 = f.dim2;
        // An unknown template name is logged by the catalogue and gives null; the floor is still
        // created, so its place in the index order holds.
        g.floorTile = templates.Get(f.floorTile);
        g.orderInLayer = f.orderInLayer;
        g.floorSprite = string.IsNullOrEmpty(f.floorSprite) ? null : ArtCatalogue.Get(f.floorSprite);
        g.opacity = f.opacity;
        g.isFloorOfTask = f.isFloorOfTask;
        g.generateCollider = f.generateCollider;
        g.adjZoneOpenBehaviour = f.adjZoneOpenBehaviour;
        g.adjacentZone = f.adjacentZone;
        g.makeDarker = f.makeDarker;
        return g;
    }

    static WallGenerator Wall(WallLayout w, TileTemplateCatalog templates, Transform parent)
    {
        var o = new SceneObject(w.name, parent);
        o.transform.position = new Vector3(w.origin[0], w.origin[1], 0);
        var g = o.AddComponent<WallGenerator>();
        g.thisTransform = o.transform;
        // The cast does not check the number, so a value with no matching enum member passes
        // through unnoticed.
        g.wallType = (WallType)w.wallType;
        g.wallDirection = (WallDirection)w.wallDirection;
        g.size = w.size;
        g.startCorner = w.startCorner; g.endCorner = w.endCorner;
        g.calculateSortingOrder = w.calculateSortingOrder;
        g.orderInLayer = w.orderInLayer;
        g.adjZoneOpenBehaviour = w.adjZoneOpenBehaviour;
        g.adjacentZone = w.adjacentZone;
        g.floorTile = templates.Get(w.floorTile);
        // Without an authored colour the generator keeps the one it was created with.
        if (w.color != null) g.color = CafeColors.From(w.color);
        g.wallSprite = string.IsNullOrEmpty(w.wallSprite) ? null : ArtCatalogue.Get(w.wallSprite);
        // A strip with an empty set name is returned without pieces and without a log entry; only
        // a name that matches no set is reported. Either way the strip stays in the list, so wall
        // indexes do not shift.
        if (!templates.pieceSets.TryGetValue(w.pieces, out var set))
        {
            if (!string.IsNullOrEmpty(w.pieces)) Log.Error($"Cafe: strip '{w.name}' names no known piece set '{w.pieces}'.");
            return g;
        }
        foreach (var (field, template) in set) AssignPiece(g, field, templates.Get(template));
        return g;
    }

    /// <summary>
    /// Sets the piece by reflection, so the keys of a piece set must match public field names of
    /// WallGenerator exactly, including case. Renaming such a field breaks the authored sets with a
    /// logged error and no compile error.
    /// </summary>
    static void AssignPiece(WallGenerator g, string field, TileFields? t)
    {
        var f = typeof(WallGenerator).GetField(field);
        if (f == null || f.FieldType != typeof(TileFields)) { Log.Error($"Cafe: piece sets name no strip field '{field}'."); return; }
        f.SetValue(g, t);
    }

    public static SceneObject Prop(PropLayout p, Transform parent)
    {
        var o = new SceneObject(p.name, parent);
        o.transform.position = new Vector3(p.position[0], p.position[1], 0);
        if (p.mirrored) o.transform.localEulerAngles = TileFields.MirrorEuler;
        float s = TileFields.Scale;
        o.transform.localScale = new Vector3(s, s, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = p.sprite;
        if (p.color != null) r.color = CafeColors.From(p.color);
        // The addition binds tighter than ??, so the offset applies only to the computed order.
        // With order 5 and offset 2 the result is 5; with no order and a computed 40 it is 42.
        r.sortingOrder = p.order ?? SortingOrderCalculator.GetSortingOrder(p.position[1]) + p.orderOffset;
        return o;
    }

    /// <summary>
    /// Builds one task object or empty-zone element: first the plain fields, then links to floors
    /// and walls, then a child per sprite, and last the sign and camera points. The emptyElement
    /// flag leaves out the hold component and both points, and makes the object start active.
    /// </summary>
    static TaskInfo TaskObject(TaskObjectLayout t, Placement place, Transform parent, Transform detailsParent, bool emptyElement)
    {
        var drawer = place.drawer;
        var o = new SceneObject(t.name, parent);
        var ti = o.AddComponent<TaskInfo>();
        ti.spritesTransform = o.transform;
        ti.i = t.i; ti.j = t.j; ti.floorGeneratorIndex = t.floorGeneratorIndex; ti.zoneIndex = t.zoneIndex;
        ti.orientation = t.orientation;
        ti.isFloorTask = t.isFloorTask; ti.isWallTask = t.isWallTask; ti.isCarpet = t.isCarpet;
        ti.hasEmptyZoneTask = t.hasEmptyZoneTask;
        ti.isInteractable = t.isInteractable;
        ti.makesZoneWalkable = t.makesZoneWalkable;
        ti.isTipTask = t.isTipTask;
        ti.pendingSignOrderInLayer = t.pendingSignOrderInLayer;
        // An authored zone equal to this one is treated like an unset one, and its floors are
        // linked at once from the drawer.
        if (t.floorsZone is int fz && fz != place.layout.zoneID)
        {
            // Another zone's floors: that zone's holder fills them in (ResolveFloors) once both are built.
            ti.floorsZone = fz;
            ti.floorIndexes = new List<int>(t.floorsWithTiles);
        }
        else foreach (int f in t.floorsWithTiles) if (f >= 0 && f < drawer.floors.Count) ti.floorsWithTiles.Add(drawer.floors[f]);
        // Indexes outside the list are dropped silently, so the linked list can be shorter than
        // the authored one.
        foreach (int w in t.wallsWithPaper) if (w >= 0 && w < drawer.walls.Count) ti.wallsWithPaper.Add(drawer.walls[w]);
        foreach (var d in t.emptyWallDetails)
        {
            // Placed under the props and not under the task object, which usually starts inactive
            // and would hide these details along with itself.
            var detail = Prop(d, detailsParent);
            ti.emptyWallDetails.Add(detail.GetComponent<SpriteRenderer>()!);
        }
        Vector3 top = default;
        // Tells "no sprites" apart from a highest sprite at the zero point, since top starts as
        // zero.
        bool any = false;
        foreach (var s in t.sprites)
        {
            var c = new SceneObject(s.name, o.transform);
            var r = c.AddComponent<SpriteRenderer>();
            r.spriteName = s.sprite;
            if (s.order is int order) r.sortingOrder = order;
            if (s.mirrored) c.transform.localScale = new Vector3(-1, 1, 1);
            // An authored position wins, then the front corner of the footprint. If the
            // footprint's floor is unknown, the error is logged and the sprite stays at zero.
            Vector3 pos = Vector3.Zero;
            if (s.position is { Length: >= 2 } p) pos = new Vector3(p[0], p[1], 0);
            else if (s.grid != null && place.FootprintFront(s.grid) is Vector3 front) pos = front;
            else if (s.grid != null) Log.Error($"Cafe: '{t.name}/{s.name}' stands on floor {s.grid.floorGeneratorIndex} of zone {s.grid.zoneIndex}, which is unknown.");
            c.transform.position = pos;
            // The first sprite is taken whatever its height, so negative heights work; on a tie
            // the earlier one is kept.
            if (!any || pos.Y > top.Y) top = pos;
            any = true;
            if (s.grid != null)
            {
                var g = c.AddComponent<TaskSpriteGridInfo>();
                var fl = s.grid;
                g.onGrid = fl.onGrid; g.dim1 = fl.dim1; g.dim2 = fl.dim2; g.i = fl.i; g.j = fl.j;
                g.floorGeneratorIndex = fl.floorGeneratorIndex; g.zoneIndex = fl.zoneIndex;
                g.clientInteractionType = fl.clientInteractionType; g.orientation = fl.orientation;
                // An authored order also marks the sprite as manually sorted, even when the
                // footprint does not say so.
                g.isStair = fl.isStair; g.isSofa = fl.isSofa; g.manualSortingOrder = fl.manualSortingOrder || s.order != null;
                g.generateSpriteFloor = fl.generateSpriteFloor;
                g.sprRenderer = r;
            }
            // Executed objects are re-decorated by a long press on any of their renderers.
            if (!emptyElement) c.AddComponent<OnHoldChangeSprite>();
        }
        if (!emptyElement)
        {
            // Without an authored point the default is used, and it gets null as the top when
            // there are no sprites, which sends it on to the floor, wall or tile.
            var sign = t.signPoint is { Length: >= 2 } sp ? new Vector3(sp[0], sp[1], 0) : place.DefaultSignPoint(t, any ? top : null);
            ti.pendingSignPoint = Point(new[] { sign.X, sign.Y }, o.transform, "SignPoint");
            if (t.cameraPoint is { Length: >= 2 } cp) ti.cameraPoint = Point(cp, o.transform, "CameraPoint");
        }
        // Called after the sprites, footprints and points have been attached.
        ti.FillFields();
        // Task objects show once executed; empty-zone elements and what an execution takes away show until then.
        o.SetActive(emptyElement || t.visibleAtStart);
        return ti;
    }

    /// <summary>Fills the floor task objects that cover floors of <paramref name="other"/>'s zone.</summary>
    public static void ResolveFloorsOfOtherZones(ZoneManager zm, ZoneManager? other)
    {
        // With no holder nothing happens, and the waiting floor indexes remain for a later call.
        if (other == null) return;
        foreach (var ti in zm.taskInfos) if (ti.floorsZone == other.zoneID) ti.ResolveFloors(other);
    }

    /// <summary>Where things of a zone file stand: its own floors, or another zone's floors from that zone's file.</summary>
    sealed class Placement
    {
        public readonly ZoneLayout layout;
        public readonly ZoneDrawer drawer;
        readonly TileTemplateCatalog templates;

        public Placement(ZoneLayout layout, ZoneDrawer drawer, TileTemplateCatalog templates)
        {
            this.layout = layout; this.drawer = drawer; this.templates = templates;
        }

        /// <summary>The centre of tile (i, j) of a floor of any zone; none when the zone or floor is unknown.</summary>
        public Vector3? Tile(int zone, int floor, int i, int j)
        {
            // This zone's floors answer through their generators. Another zone may not be built
            // yet, so its tile is computed from its layout file instead.
            if (zone == layout.zoneID)
                return floor >= 0 && floor < drawer.floors.Count ? drawer.floors[floor].TilePosition(i, j) : null;
            var other = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(zone));
            if (other == null || floor < 0 || floor >= other.floors.Count) return null;
            var f = other.floors[floor];
            var size = templates.SizeOf(f.floorTile) * TileFields.Scale;
            // Each step in i moves half a tile right and half down, each step in j half right and
            // half up. With origin (0, 0) and tile size (2, 1), tile (3, 1) lies at (4, -1).
            // Neither index is checked against the floor's size.
            return new Vector3(f.origin[0] + size.X * (i + j) * 0.5f, f.origin[1] + size.Y * (j - i) * 0.5f, 0);
        }

        /// <summary>
        /// Uses the same two sources as Tile and gives zero for an unknown floor.
        /// </summary>
        Vector2 TileSize(int zone, int floor)
        {
            if (zone == layout.zoneID) return floor >= 0 && floor < drawer.floors.Count ? drawer.floors[floor].TileSize : default;
            var other = Resources.Load<ZoneLayout>(ZoneLayout.PathOf(zone));
            return other != null && floor >= 0 && floor < other.floors.Count ? templates.SizeOf(other.floors[floor].floorTile) * TileFields.Scale : default;
        }

        /// <summary>The bottom corner of a footprint: where the object's art stands.</summary>
        public Vector3? FootprintFront(FootprintLayout g)
        {
            if (Tile(g.zoneIndex, g.floorGeneratorIndex, g.i, g.j) is not Vector3 first) return null;
            // The largest i with the smallest j is the lowest tile. The first lookup has shown
            // that the zone and floor exist, so these two skip the null check.
            var bottom = Tile(g.zoneIndex, g.floorGeneratorIndex, g.i + g.dim1 - 1, g.j)!.Value;
            var last = Tile(g.zoneIndex, g.floorGeneratorIndex, g.i + g.dim1 - 1, g.j + g.dim2 - 1)!.Value;
            // X is midway between the first and last tiles, and Y is the lower tip of the lowest
            // tile. For a 2 by 3 footprint at (0, 0) on a floor at the origin with tile size (2,
            // 1), the tiles lie at x 0 and 3 and the lowest at y -0.5, giving (1.5, -1).
            float x = (first.X + last.X) / 2;
            return new Vector3(x, bottom.Y - TileSize(g.zoneIndex, g.floorGeneratorIndex).Y / 2, 0);
        }

        /// <summary>Over the object's highest sprite, the middle of its floor, the middle of its strip, or its work tile.</summary>
        public Vector3 DefaultSignPoint(TaskObjectLayout t, Vector3? top)
        {
            const float Above = 2.6f;
            if (top is Vector3 p) return p + new Vector3(0, Above, 0);
            if (t.isFloorTask && t.floorsWithTiles.Count > 0)
            {
                // Only the first covered floor decides where the sign goes, even if the task
                // covers several.
                int zone = t.floorsZone ?? layout.zoneID, f = t.floorsWithTiles[0];
                var fl = zone == layout.zoneID ? (f >= 0 && f < layout.floors.Count ? layout.floors[f] : null)
                    : Resources.Load<ZoneLayout>(ZoneLayout.PathOf(zone)) is { } other && f >= 0 && f < other.floors.Count ? other.floors[f] : null;
                // Integer division picks the lower middle tile: a 5 by 4 floor gives tile (2, 1).
                // If the floor is unknown, the search goes on to the cases below.
                if (fl != null && Tile(zone, f, (fl.dim1 - 1) / 2, (fl.dim2 - 1) / 2) is Vector3 mid) return mid + new Vector3(0, 1, 0);
            }
            // Only the first wall is tried, and its index is checked here because the authored
            // list is unfiltered.
            if (t.isWallTask && t.wallsWithPaper.Count > 0 && t.wallsWithPaper[0] is int w && w >= 0 && w < drawer.walls.Count)
                return drawer.walls[w].transform.position + new Vector3(2, 2.5f, 0);
            // If even the work tile is unknown, the sign stands above the zero point, at (0, 2.6).
            return (Tile(t.zoneIndex, t.floorGeneratorIndex, t.i, t.j) ?? Vector3.Zero) + new Vector3(0, Above, 0);
        }
    }
}
