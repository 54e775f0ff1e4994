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
        bool TileExists(int zone, int floor, int i, int j) =>
            zones.TryGetValue(zone, out var l) && floor >= 0 && floor < l.floors.Count && i >= 0 && j >= 0 && i < l.floors[floor].dim1 && j < l.floors[floor].dim2;
        void Sprite(string file, string item, string? name)
        {
            if (!string.IsNullOrEmpty(name) && !ArtCatalogue.Has(name)) problems.Add($"{file}: {item} names the sprite '{name}', which the art catalogue lacks");
        }

        foreach (var (z, l) in zones)
        {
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
                if (wl.wallType < 0 || wl.wallType > 12) problems.Add($"{F(z)}: strip {w} '{wl.name}' has the kind {wl.wallType}, outside 0-12");
                if (wl.wallDirection < 0 || wl.wallDirection > 2) problems.Add($"{F(z)}: strip {w} '{wl.name}' has the direction {wl.wallDirection}, outside 0-2");
                if (!templates.pieceSets.ContainsKey(wl.pieces)) problems.Add($"{F(z)}: strip {w} '{wl.name}' names no known piece set '{wl.pieces}'");
            }
            foreach (var a in l.adjacentZonesInt)
                if (a >= z) problems.Add($"{F(z)}: adjacentZonesInt names zone {a}, which is not lower than {z}");
            foreach (var n in l.forbiddenNodes)
                if (!TileExists(n.zone, n.floor, n.i, n.j)) problems.Add($"{F(z)}: forbidden node ({n.zone},{n.floor},{n.i},{n.j}) is no tile");
            foreach (var p in l.props) Sprite(F(z), $"prop '{p.name}'", p.sprite);
            foreach (var p in l.columns) Sprite(F(z), $"column '{p.name}'", p.sprite);
            foreach (var p in l.windows) Sprite(F(z), $"window '{p.name}'", p.sprite);
            if (records.TryGetValue(z, out var rec) && l.taskObjects.Count != rec.lastTask + 1)
                problems.Add($"{F(z)}: {l.taskObjects.Count} task objects, but the zone record's lastTask is {rec.lastTask}");
            foreach (var group in new[] { l.taskObjects, l.emptyZoneElements })
                foreach (var t in group)
                {
                    if (t.sprites.Count > 0 && !t.isFloorTask && !t.isWallTask && !TileExists(t.zoneIndex, t.floorGeneratorIndex, t.i, t.j))
                        problems.Add($"{F(z)}: '{t.name}' has its work tile ({t.zoneIndex},{t.floorGeneratorIndex},{t.i},{t.j}) outside its floor");
                    foreach (int f in t.floorsWithTiles) if (f < 0 || f >= l.floors.Count) problems.Add($"{F(z)}: '{t.name}' names the missing floor {f}");
                    foreach (int w in t.wallsWithPaper) if (w < 0 || w >= l.walls.Count) problems.Add($"{F(z)}: '{t.name}' names the missing strip {w}");
                    foreach (var s in t.sprites)
                    {
                        Sprite(F(z), $"'{t.name}/{s.name}'", s.sprite);
                        var g = s.grid;
                        if (g == null || !g.onGrid) continue;
                        if (!zones.ContainsKey(g.zoneIndex)) { problems.Add($"{F(z)}: '{t.name}/{s.name}' stands in the missing zone {g.zoneIndex}"); continue; }
                        if (!TileExists(g.zoneIndex, g.floorGeneratorIndex, g.i, g.j) || !TileExists(g.zoneIndex, g.floorGeneratorIndex, g.i + g.dim1 - 1, g.j + g.dim2 - 1) || g.dim1 < 1 || g.dim2 < 1)
                            problems.Add($"{F(z)}: '{t.name}/{s.name}' has a footprint outside floor {g.floorGeneratorIndex} of zone {g.zoneIndex}");
                    }
                }
        }

        foreach (var (name, n) in CafeNodes.All())
            if (zones.ContainsKey(n.zone) && !TileExists(n.zone, n.floor, n.i, n.j))
                problems.Add($"{F(n.zone)}: {name} {n} falls outside its floor");
        if (!TileExists(scene.zoneIndexEntrance, scene.floorGeneratorIndexEntrance, scene.iEntrance, scene.jEntrance))
            problems.Add($"{sceneFile}: the entrance cell ({scene.zoneIndexEntrance},{scene.floorGeneratorIndexEntrance},{scene.iEntrance},{scene.jEntrance}) is no tile");
        foreach (var r in scene.neighbors)
            if ((zones.ContainsKey(r.zone1) || zones.ContainsKey(r.zone2)) && (!TileExists(r.zone1, r.floor1, r.i1, r.j1) || !TileExists(r.zone2, r.floor2, r.i2, r.j2)))
                problems.Add($"{sceneFile}: the link {r} names a tile that does not exist");
        if (!ArtCatalogue.Has(scene.tileSprite)) problems.Add($"{sceneFile}: tileSprite '{scene.tileSprite}' is not in the art catalogue");
        foreach (var p in scene.facade) Sprite(sceneFile, $"facade '{p.name}'", p.sprite);
        CheckCamera(zones, scene, templates, problems, sceneFile);
        return problems;
    }

    static void CheckCamera(IReadOnlyDictionary<int, ZoneLayout> zones, CafeSceneRecord scene, TileTemplateCatalog templates, List<string> problems, string file)
    {
        var c = scene.camera;
        if (c.limits.Count < 4) { problems.Add($"{file}: the camera needs four limits"); return; }
        float left = c.limits[0][0], right = c.limits[1][0], top = c.limits[2][1], bottom = c.limits[3][1];
        float viewH = 2 * c.maxOrthographicSize, viewW = viewH * 16f / 9f;
        if (right - left < viewW || top - bottom < viewH)
            problems.Add($"{file}: the camera limits ({right - left:0.#} x {top - bottom:0.#}) are smaller than the widest view ({viewW:0.#} x {viewH:0.#})");
        foreach (var (z, l) in zones)
            foreach (var f in l.floors)
            {
                var t = templates.SizeOf(f.floorTile);
                float w = 4 * t.X, h = 4 * t.Y;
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
            if (!seen.Add(slot.decoratedObjectType)) problems.Add($"{file}: slot {slot.decoratedObjectType} is authored twice");
            if (defaults?.decorations.Exists(d => d.decoratedObjectType == slot.decoratedObjectType) != true)
                problems.Add($"{file}: slot {slot.decoratedObjectType} has no default decoration");
        }
        DecorationArt.RegisterAll();
        foreach (var d in defaults?.decorations ?? new())
        {
            IEnumerable<string> pictures = d.decorationSpriteInfos.Select(x => x.sprite)
                .Concat(d.decorationFloorInfos.Select(x => x.sprite)).Concat(d.decorationWallInfos.Select(x => x.sprite)).Append(d.thumbnail);
            foreach (var name in pictures)
                if (!ArtCatalogue.Has(name)) problems.Add($"default decoration of {d.decoratedObjectType}: no picture named '{name}'");
        }
        return problems;
    }
}
