/*
 * Compares authored content with itself and with the names and numbers the game's code relies on,
 * and returns the findings as text instead of throwing. Validate covers zones and the scene: it
 * walks each zone, then the scene's own records, and passes its list to the private Check methods,
 * which append to it. Warnings, ValidateCharacters and ValidateDecorations are separate entry
 * points with lists of their own. UseOffset and SeatOffsets hold the rules for where customers
 * stand, and both the seat checks and the warnings draw on them. Nothing is kept between calls
 * except fixed tables of names.
 */
using Merrowby.Platform.Drawing;

/// <summary>
/// Checks the cafe's layouts against each other, the zone records and the hard-coded nodes, so broken content
/// is refused at test time with the file and item named.
/// </summary>
public static class CafeLayoutValidator
{
    /// <summary>Problems found; empty when the content holds together. Records give each zone's last task.</summary>
    public static List<string> Validate(IReadOnlyDictionary<int, ZoneLayout> zones, CafeSceneRecord scene, TileTemplateCatalog templates,
        IReadOnlyDictionary<int, Zone> records, string sceneFile = "Cafe/CafeScene")
    {
        var problems = new List<string>();
        string F(int z) => ZoneLayout.PathOf(z);
        // A tile exists when its zone is loaded, its floor index is in the list and both
        // coordinates lie from zero up to one below the floor's size. On a 5x3 floor (4,2) is a
        // tile and (5,2) is not. A missing zone gives false, so callers that want to tolerate one
        // must ask for the zone first.
        bool TileExists(int zone, int floor, int i, int j) =>
            zones.TryGetValue(zone, out var l) && floor >= 0 && floor < l.floors.Count && i >= 0 && j >= 0 && i < l.floors[floor].dim1 && j < l.floors[floor].dim2;
        void Sprite(string file, string item, string? name)
        {
            // A null or empty name means that no picture is wanted and passes; only a name that is
            // given must be in the catalogue.
            if (!string.IsNullOrEmpty(name) && !ArtCatalogue.Has(name)) problems.Add($"{file}: {item} names the sprite '{name}', which the art catalogue lacks");
        }

        foreach (var (z, l) in zones)
        {
            // The dictionary key comes from the caller and zoneID from the content, so a layout
            // stored under another zone's number shows up here.
            if (l.zoneID != z) problems.Add($"{F(z)}: zoneID {l.zoneID} differs from the file's zone {z}");
            for (int f = 0; f < l.floors.Count; f++)
            {
                var fl = l.floors[f];
                if (fl.dim1 < 1 || fl.dim2 < 1) problems.Add($"{F(z)}: floor {f} '{fl.name}' is {fl.dim1}x{fl.dim2}; a floor needs at least one tile");
                if (!templates.Has(fl.floorTile)) problems.Add($"{F(z)}: floor {f} '{fl.name}' names no known tile template '{fl.floorTile}'");
                Sprite(F(z), $"floor {f} '{fl.name}'", fl.floorSprite);
            }
            foreach (var (tname, trec) in templates.tiles) Sprite(TileTemplateCatalog.Path, $"template '{tname}'", trec.sprite);
            for (int w = 0; w < l.walls.Count; w++)
            {
                var wl = l.walls[w];
                // The same range that WallGenerator.DrawWallTiles accepts; a strip with a kind
                // outside it would lay nothing.
                if (wl.wallType < 0 || wl.wallType > 12) problems.Add($"{F(z)}: strip {w} '{wl.name}' has the kind {wl.wallType}, outside 0-12");
                if (wl.wallDirection < 0 || wl.wallDirection > 2) problems.Add($"{F(z)}: strip {w} '{wl.name}' has the direction {wl.wallDirection}, outside 0-2");
                if (!templates.pieceSets.ContainsKey(wl.pieces)) problems.Add($"{F(z)}: strip {w} '{wl.name}' names no known piece set '{wl.pieces}'");
            }
            // A zone may name only lower zones as neighbours: zone 3 may list 1 and 2, while 3
            // itself or 4 is reported.
            foreach (var a in l.adjacentZonesInt)
                if (a >= z) problems.Add($"{F(z)}: adjacentZonesInt names zone {a}, which is not lower than {z}");
            foreach (var n in l.forbiddenNodes)
                if (!TileExists(n.zone, n.floor, n.i, n.j)) problems.Add($"{F(z)}: forbidden node ({n.zone},{n.floor},{n.i},{n.j}) is no tile");
            foreach (var p in l.props) Sprite(F(z), $"prop '{p.name}'", p.sprite);
            foreach (var p in l.columns) Sprite(F(z), $"column '{p.name}'", p.sprite);
            foreach (var p in l.windows) Sprite(F(z), $"window '{p.name}'", p.sprite);
            // lastTask is an index counted from zero, so a lastTask of 4 calls for five task
            // objects. A zone without a record skips this comparison.
            if (records.TryGetValue(z, out var rec) && l.taskObjects.Count != rec.lastTask + 1)
                problems.Add($"{F(z)}: {l.taskObjects.Count} task objects, but the zone record's lastTask is {rec.lastTask}");
            foreach (var group in new[] { l.taskObjects, l.emptyZoneElements })
                foreach (var t in group)
                {
                    // Compares references, not contents, so it tells which of the two lists is
                    // being walked even when both are empty or alike. Elements are judged more
                    // mildly than tasks: one without sprites needs no work tile, and none has to
                    // match its position in the list.
                    bool element = group == l.emptyZoneElements;
                    // A task that shows nothing still sends Ziza to its tile.
                    if ((t.sprites.Count > 0 || !element) && !t.isFloorTask && !t.isWallTask && !TileExists(t.zoneIndex, t.floorGeneratorIndex, t.i, t.j))
                        problems.Add($"{F(z)}: '{t.name}' has its work tile ({t.zoneIndex},{t.floorGeneratorIndex},{t.i},{t.j}) outside its floor");
                    // A task can lay floors in another zone. Its floor indexes are then measured
                    // against that zone's floors: with floorsZone 2, index 3 needs four floors in
                    // zone 2, however many this zone has. When floorsZone is null the task's own
                    // zone is used.
                    int floorsZone = t.floorsZone ?? z;
                    if (!zones.TryGetValue(floorsZone, out var floorsOwner))
                        problems.Add($"{F(z)}: '{t.name}' lays the floors of the missing zone {floorsZone}");
                    else foreach (int f in t.floorsWithTiles)
                        if (f < 0 || f >= floorsOwner.floors.Count) problems.Add($"{F(z)}: '{t.name}' names the missing floor {f}{(floorsZone == z ? "" : $" of zone {floorsZone}")}");
                    if (t.isFloorTask && t.floorsWithTiles.Count == 0) problems.Add($"{F(z)}: the floor task '{t.name}' names no floor");
                    if (t.isWallTask && t.wallsWithPaper.Count == 0) problems.Add($"{F(z)}: the wallpaper task '{t.name}' names no strip");
                    // Unlike floors, strips always belong to the zone that holds the task.
                    foreach (int w in t.wallsWithPaper) if (w < 0 || w >= l.walls.Count) problems.Add($"{F(z)}: '{t.name}' names the missing strip {w}");
                    foreach (var d in t.emptyWallDetails) Sprite(F(z), $"'{t.name}' wall detail '{d.name}'", d.sprite);
                    // The index counts only when hasEmptyZoneTask is set; otherwise emptyZoneTI
                    // may hold any value.
                    if (t.hasEmptyZoneTask && (t.emptyZoneTI < 0 || t.emptyZoneTI >= l.emptyZoneElements.Count))
                        problems.Add($"{F(z)}: '{t.name}' replaces the empty-zone element {t.emptyZoneTI}, which the file lacks");
                    // A task's number must equal its place in the list, so the first is 0.
                    // Inserting or moving a task therefore means renumbering those after it.
                    if (!element && t.nTask != l.taskObjects.IndexOf(t))
                        problems.Add($"{F(z)}: '{t.name}' is task {t.nTask} but stands at position {l.taskObjects.IndexOf(t)}");
                    foreach (var s in t.sprites)
                    {
                        Sprite(F(z), $"'{t.name}/{s.name}'", s.sprite);
                        var g = s.grid;
                        // Sprites that do not stand on the grid have no footprint to test.
                        if (g == null || !g.onGrid) continue;
                        // Leaves this sprite after one message, or the footprint test below would
                        // report the missing zone a second time.
                        if (!zones.ContainsKey(g.zoneIndex)) { problems.Add($"{F(z)}: '{t.name}/{s.name}' stands in the missing zone {g.zoneIndex}"); continue; }
                        // Floors are rectangles, so testing the first and the last tile covers the
                        // whole footprint. At i 4 with dim1 3 the last tile is 6, and the floor
                        // needs a dim1 of at least 7. The sizes are tested as well, because a dim1
                        // of 0 would put the last tile at 3, which can be a real tile.
                        if (!TileExists(g.zoneIndex, g.floorGeneratorIndex, g.i, g.j) || !TileExists(g.zoneIndex, g.floorGeneratorIndex, g.i + g.dim1 - 1, g.j + g.dim2 - 1) || g.dim1 < 1 || g.dim2 < 1)
                            problems.Add($"{F(z)}: '{t.name}/{s.name}' has a footprint outside floor {g.floorGeneratorIndex} of zone {g.zoneIndex}");
                    }
                }
        }

        // Nodes written into the code are tested only for zones that were passed in, so a partial
        // set of zones does not fail over the rest.
        foreach (var (name, n) in CafeNodes.All())
            if (zones.ContainsKey(n.zone) && !TileExists(n.zone, n.floor, n.i, n.j))
                problems.Add($"{F(n.zone)}: {name} {n} falls outside its floor");
        // The entrance has no such allowance: if its zone is absent, that is a problem too.
        if (!TileExists(scene.zoneIndexEntrance, scene.floorGeneratorIndexEntrance, scene.iEntrance, scene.jEntrance))
            problems.Add($"{sceneFile}: the entrance cell ({scene.zoneIndexEntrance},{scene.floorGeneratorIndexEntrance},{scene.iEntrance},{scene.jEntrance}) is no tile");
        // One loaded end is enough for a link to be tested, and then both ends must be real tiles.
        // A link between two absent zones is passed over.
        foreach (var r in scene.neighbors)
            if ((zones.ContainsKey(r.zone1) || zones.ContainsKey(r.zone2)) && (!TileExists(r.zone1, r.floor1, r.i1, r.j1) || !TileExists(r.zone2, r.floor2, r.i2, r.j2)))
                problems.Add($"{sceneFile}: the link {r} names a tile that does not exist");
        if (!ArtCatalogue.Has(scene.tileSprite)) problems.Add($"{sceneFile}: tileSprite '{scene.tileSprite}' is not in the art catalogue");
        foreach (var p in scene.facade) Sprite(sceneFile, $"facade '{p.name}'", p.sprite);
        CheckCamera(zones, scene, templates, problems, sceneFile);
        CheckPetPoints(zones, scene, problems, sceneFile);
        CheckCustomerObjects(zones, problems);
        CheckViewers(zones, problems);
        return problems;
    }

    /// <summary>The pet's route indexes points up to 9.</summary>
    public const int MinPetPoints = 10;
    /// <summary>The cinema seats four viewers, with sorting orders for exactly that many.</summary>
    public const int MaxViewers = 4;

    static void CheckPetPoints(IReadOnlyDictionary<int, ZoneLayout> zones, CafeSceneRecord scene, List<string> problems, string file)
    {
        if (scene.guineaPigMovePoints.Count < MinPetPoints)
            problems.Add($"{file}: the pet has {scene.guineaPigMovePoints.Count} move points; its route needs at least {MinPetPoints}");
        // The length is tested first because the next branch reads four entries. A point in a zone
        // that was not passed in is left alone.
        foreach (var n in scene.guineaPigMovePoints)
            if (n.Length != 4) problems.Add($"{file}: a pet move point needs zone, floor, i and j");
            else if (zones.TryGetValue(n[0], out var l) && !OnFloor(l, n[1], n[2], n[3]))
                problems.Add($"{file}: the pet move point ({string.Join(",", n)}) is no tile");
    }

    /// <summary>
    /// Applies the bounds of TileExists to a layout already in hand, for the methods that cannot
    /// reach that local function.
    /// </summary>
    static bool OnFloor(ZoneLayout l, int floor, int i, int j) =>
        floor >= 0 && floor < l.floors.Count && i >= 0 && j >= 0 && i < l.floors[floor].dim1 && j < l.floors[floor].dim2;

    /// <summary>Where a customer stands to use a showcase or a cash desk, by the object's orientation; none means in place.</summary>
    public static (int di, int dj)? UseOffset(CharacterOrientation o) => o switch
    {
        CharacterOrientation.FrontLeft => (0, 1),
        CharacterOrientation.FrontRight => (-1, 0),
        CharacterOrientation.BackLeft => (1, 1),
        CharacterOrientation.BackRight => (0, -1),
        _ => null,
    };

    /// <summary>The tiles a customer may step onto a seat from; empty for an orientation a seat can never be used in.</summary>
    public static (int di, int dj)[] SeatOffsets(bool sofa, CharacterOrientation o) => (sofa, o) switch
    {
        (false, CharacterOrientation.FrontLeft) => new[] { (-1, 0), (1, 0) },
        (false, CharacterOrientation.FrontRight) => new[] { (0, -1), (0, 1) },
        (true, CharacterOrientation.FrontLeft) => new[] { (0, -1) },
        (true, CharacterOrientation.FrontRight) => new[] { (1, 0) },
        _ => Array.Empty<(int, int)>(),
    };

    /// <summary>
    /// Yields the grid objects that customers interact with, taken from the task objects and not
    /// from the empty-zone elements. The zone returned is the one whose file holds the object, for
    /// use in messages; the object may stand on a floor of another, given by g.zoneIndex.
    /// </summary>
    static IEnumerable<(int zone, string item, FootprintLayout g)> CustomerObjects(IReadOnlyDictionary<int, ZoneLayout> zones)
    {
        foreach (var (z, l) in zones)
            foreach (var t in l.taskObjects)
                foreach (var sp in t.sprites)
                    if (sp.grid is { onGrid: true } g && g.clientInteractionType != ClientInteractionType.None)
                        yield return (z, $"'{t.name}/{sp.name}'", g);
    }

    static void CheckCustomerObjects(IReadOnlyDictionary<int, ZoneLayout> zones, List<string> problems)
    {
        foreach (var (z, item, g) in CustomerObjects(zones))
        {
            // Validate has already reported an object standing in a missing zone.
            if (!zones.TryGetValue(g.zoneIndex, out var l)) continue;
            string kind = g.clientInteractionType.ToString().ToLowerInvariant();
            if (g.clientInteractionType == ClientInteractionType.Chair)
            {
                var offsets = SeatOffsets(g.isSofa, g.orientation);
                // A seat needs just one approach tile on the floor. A FrontLeft chair at (0,2) has
                // (-1,2) off the floor but (1,2) on it when dim1 is 2 or more, so it passes. Seats
                // without offsets are left to Warnings. Other objects have a single place to
                // stand: one facing FrontRight at i 0 would be used from i -1 and is reported.
                if (offsets.Length > 0 && !offsets.Any(o => OnFloor(l, g.floorGeneratorIndex, g.i + o.di, g.j + o.dj)))
                    problems.Add($"{ZoneLayout.PathOf(z)}: the seat {item} has no approach tile on its floor");
            }
            else if (UseOffset(g.orientation) is { } o && !OnFloor(l, g.floorGeneratorIndex, g.i + o.di, g.j + o.dj))
                problems.Add($"{ZoneLayout.PathOf(z)}: the {kind} {item} is used from ({g.i + o.di},{g.j + o.dj}), which is off its floor");
        }
    }

    static void CheckViewers(IReadOnlyDictionary<int, ZoneLayout> zones, List<string> problems)
    {
        foreach (var (z, l) in zones)
        {
            var a = l.accessors;
            if (a == null || (a.viewersInitialPositions == null && a.viewersSitPositions == null)) continue;
            // A missing list counts as zero, so three starting points without any seat list are
            // reported as three viewers and no seats. Spare seats are accepted up to MaxViewers.
            int start = a.viewersInitialPositions?.Count ?? 0, seats = a.viewersSitPositions?.Count ?? 0;
            if (seats < start) problems.Add($"{ZoneLayout.PathOf(z)}: {start} viewers appear but only {seats} seat points wait for them");
            if (start > MaxViewers || seats > MaxViewers) problems.Add($"{ZoneLayout.PathOf(z)}: {start} viewer points and {seats} seat points; the cinema seats at most {MaxViewers}");
        }
    }

    /// <summary>Content that works but wastes something: seats whose orientation no customer can ever use.</summary>
    public static List<string> Warnings(IReadOnlyDictionary<int, ZoneLayout> zones)
    {
        var warnings = new List<string>();
        foreach (var (z, item, g) in CustomerObjects(zones))
            if (g.clientInteractionType == ClientInteractionType.Chair && SeatOffsets(g.isSofa, g.orientation).Length == 0)
                warnings.Add($"{ZoneLayout.PathOf(z)}: the seat {item} faces {g.orientation}; customers only use FrontLeft or FrontRight seats");
        return warnings;
    }

    // What the cafe's code plays and tints, by figure; the art must carry all of it.
    static readonly string[] ClientPlays = { "Idle01", "Walk01", "SitDown01", "Sit02_Idle01", "Sit02_Idle02", "Sitting", "Idle Sit" };
    /// <summary>
    /// Each name stands for two skeletons, since ValidateCharacters adds Front and Back: ClientMan
    /// becomes ClientManFront and ClientManBack, and both must have every animation listed.
    /// </summary>
    static readonly (string kind, string[] plays)[] Plays =
    {
        ("Ziza", new[] { "Idle01", "Walk01", "Idle02", "Working", "Working01", "Broom", "Phone" }),
        ("Zorir", new[] { "Idle", "Walk", "Broom" }),
        ("ClientMan", ClientPlays), ("ClientWoman", ClientPlays), ("PlayerMan", ClientPlays), ("PlayerWoman", ClientPlays),
        ("PublicistMan", ClientPlays), ("PublicistWoman", ClientPlays),
        ("Employee", new[] { "Idle_1" }),
        ("GuineaPig", new[] { "Idle", "Running" }),
    };
    static readonly string[] BodySkins =
    {
        "black", "white", "hair1", "hair2", "hair3", "hair4", "hair5", "top1", "top2", "top3", "top4", "top5",
        "jeans1", "jeans2", "jeans3", "jeans4", "jeans5", "shoes1", "shoes2", "shoes3", "shoes4",
    };
    /// <summary>
    /// Asked of front skeletons only; a back view needs just the body skins.
    /// </summary>
    static readonly string[] HeadSkins = { "whiteHead1", "whiteHead2", "whiteHead3", "blackHead1", "blackHead2", "blackHead3" };
    /// <summary>
    /// Slots differ by figure and by side, so there are four lists. The names are looked up as
    /// written here, slash included, and must be spelled as in the skeleton.
    /// </summary>
    static readonly string[] WomanFrontSlots = { "T-Shirt2", "B_LeftArm", "B_RightArm", "Neck", "HairBack", "Head01", "Head03" };
    static readonly string[] WomanBackSlots = { "T-Shirt2", "TShirt01/Arm01", "TShirt01/Arm02", "Head01", "Head03" };
    static readonly string[] ManFrontSlots = { "Jeans03/Leg02", "Jeans03/Leg01", "T-Shirt2", "TShirt01/Arm01", "TShirt01/Arm02", "Neck", "Shoes", "Shoes_Right", "Head01" };
    static readonly string[] ManBackSlots = { "Jeans03/Leg02", "Jeans03/Leg01", "T-ShirtBody", "TShirt01/Arm2", "TShirt01/Arm02", "Shoes", "Shoes_Right", "Talon", "Talon02", "Head01" };
    static readonly string[] PetSkins = { "1", "2", "3" };

    /// <summary>Checks each figure's front and back skeletons for the animations, part skins and tinted slots the cafe uses.</summary>
    public static List<string> ValidateCharacters(Func<string, Merrowby.Platform.Skeletal.SkeletonData?> skeleton)
    {
        var problems = new List<string>();
        foreach (var (kind, plays) in Plays)
            foreach (bool back in new[] { false, true })
            {
                string name = kind + (back ? "Back" : "Front");
                var data = skeleton(name);
                // With no skeleton there is nothing further to test, so the other side or the next
                // figure follows.
                if (data == null) { problems.Add($"characters: {kind} has no {(back ? "back" : "front")} skeleton '{name}'"); continue; }
                foreach (var a in plays)
                    if (data.FindAnimation(a) == null) problems.Add($"characters: '{name}' lacks the animation \"{a}\" the cafe plays");
                // The pet has skins of its own and none of the part skins or tinted slots.
                if (kind == "GuineaPig")
                {
                    foreach (var sk in PetSkins) if (data.FindSkin(sk) == null) problems.Add($"characters: '{name}' lacks the skin \"{sk}\"");
                    continue;
                }
                // Only customers, players and publicists are put together from part skins. For the
                // remaining figures the animations are enough, so a new dressed figure needs one
                // of these prefixes to be fully tested.
                if (!kind.StartsWith("Client", StringComparison.Ordinal) && !kind.StartsWith("Player", StringComparison.Ordinal) && !kind.StartsWith("Publicist", StringComparison.Ordinal)) continue;
                // A front skeleton must have 21 body skins and 6 head skins, 27 in all; a back one
                // only the 21.
                foreach (var sk in back ? BodySkins : BodySkins.Concat(HeadSkins))
                    if (data.FindSkin(sk) == null) problems.Add($"characters: '{name}' lacks the part skin \"{sk}\"");
                bool woman = kind.EndsWith("Woman", StringComparison.Ordinal);
                foreach (var slot in woman ? (back ? WomanBackSlots : WomanFrontSlots) : (back ? ManBackSlots : ManFrontSlots))
                    if (data.FindSlot(slot) == null) problems.Add($"characters: '{name}' lacks the slot \"{slot}\" its colour rules tint");
            }
        return problems;
    }

    static void CheckCamera(IReadOnlyDictionary<int, ZoneLayout> zones, CafeSceneRecord scene, TileTemplateCatalog templates, List<string> problems, string file)
    {
        var c = scene.camera;
        // The four points are read by position below, so with fewer the check stops here.
        if (c.limits.Count < 4) { problems.Add($"{file}: the camera needs four limits"); return; }
        // Each limit point gives one coordinate: x for left and right, y for top and bottom. The
        // other is ignored.
        float left = c.limits[0][0], right = c.limits[1][0], top = c.limits[2][1], bottom = c.limits[3][1];
        // The orthographic size is half the view's height. A maximum of 17 gives a view 34 high
        // and, at 16:9, about 60.4 wide, and the limits must leave room for that.
        float viewH = 2 * c.maxOrthographicSize, viewW = viewH * 16f / 9f;
        if (right - left < viewW || top - bottom < viewH)
            problems.Add($"{file}: the camera limits ({right - left:0.#} x {top - bottom:0.#}) are smaller than the widest view ({viewW:0.#} x {viewH:0.#})");
        foreach (var (z, l) in zones)
            foreach (var f in l.floors)
            {
                var t = templates.SizeOf(f.floorTile);
                float w = 4 * t.X, h = 4 * t.Y;
                // The box around an isometric floor: both dimensions carry it to the right, dim1
                // also downwards and dim2 upwards. With the origin at (0,0), w 2, h 1, dim1 3 and
                // dim2 4, x runs from -1 to 7 and y from -1.5 to 2. Crossing a single limit is
                // enough for a report.
                float x0 = f.origin[0] - w / 2, x1 = f.origin[0] + w * (f.dim1 + f.dim2 - 1) * 0.5f + w / 2;
                float y0 = f.origin[1] - h * f.dim1 * 0.5f, y1 = f.origin[1] + h * f.dim2 * 0.5f;
                if (x0 < left || x1 > right || y0 < bottom || y1 > top)
                    problems.Add($"{file}: the camera limits do not enclose floor '{f.name}' of zone {z}");
            }
    }

    /// <summary>Every authored slot needs a default decoration, and every picture a decoration lays must exist.</summary>
    public static List<string> ValidateDecorations(DecoratedAreaRecord area, DecorationInfo? defaults, string file = DecoratedAreaRecord.Resource)
    {
        var problems = new List<string>();
        var seen = new HashSet<DecoratedObjectType>();
        foreach (var slot in area.slots)
        {
            // Add returns false for a type already in the set, so the first slot passes and each
            // repeat is reported.
            if (!seen.Add(slot.decoratedObjectType)) problems.Add($"{file}: slot {slot.decoratedObjectType} is authored twice");
            // Comparing with true also covers missing defaults: the call then gives null, and
            // every slot is reported as lacking a decoration.
            if (defaults?.decorations.Exists(d => d.decoratedObjectType == slot.decoratedObjectType) != true)
                problems.Add($"{file}: slot {slot.decoratedObjectType} has no default decoration");
        }
        // Has to come before the loop below, which asks the catalogue for the decorations'
        // pictures.
        DecorationArt.RegisterAll();
        foreach (var d in defaults?.decorations ?? new())
        {
            // Gathers sprite, floor, wall and thumbnail names into one sequence. Unlike the Sprite
            // check in Validate, a null or empty name is not let through but looked up like the
            // others.
            IEnumerable<string> pictures = d.decorationSpriteInfos.Select(x => x.sprite)
                .Concat(d.decorationFloorInfos.Select(x => x.sprite)).Concat(d.decorationWallInfos.Select(x => x.sprite)).Append(d.thumbnail);
            foreach (var name in pictures)
                if (!ArtCatalogue.Has(name)) problems.Add($"default decoration of {d.decoratedObjectType}: no picture named '{name}'");
        }
        return problems;
    }
}
