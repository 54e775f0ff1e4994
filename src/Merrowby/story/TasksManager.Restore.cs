using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

public partial class TasksManager
{
    /// <summary>The sprites of an executed task's design: the saved paths, else the record's own.</summary>
    public static List<string> SpritesOf(Task task)
    {
        var pm = ProgressManager.manager;
        if (pm != null && pm.taskSpritesPaths.TryGetValue(task.id, out var saved) && saved is { Count: > 0 }) return saved;
        return task.sprites;
    }

    /// <summary>Puts an executed task back as the progress model says: its design, its cells, what it replaced.</summary>
    public void RestoreTask(Task task, ZoneManager zm)
    {
        int n = task.id.nTask;
        if (n < 0 || n >= zm.taskInfos.Count || zm.taskInfos[n] == null)
        {
            Log.Error($"Cafe: zone {zm.zoneID} has no object for task {task.id}; not restored.");
            return;
        }
        var info = zm.taskInfos[n];
        var sprites = SpritesOf(task);
        info.appliedSprites = new List<string>(sprites);
        info.isExecuted = true;
        if (info.makesZoneWalkable) zm.isWalkable = true;
        if (info.isWallTask)
        {
            var sp = sprites.Count > 0 ? ArtCatalogue.Get(sprites[0]) : null;
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
        }
        else if (info.isFloorTask)
        {
            var sp = sprites.Count > 0 ? ArtCatalogue.Get(sprites[0]) : null;
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
        }
        else
        {
            info.gameObject.SetActive(true);
            for (int k = 0; k < info.spritesRenderers.Count && k < sprites.Count; k++) info.spritesRenderers[k].spriteName = sprites[k];
        }
        if (info.hasEmptyZoneTask && info.emptyZoneTI != null)
        {
            var e = info.emptyZoneTI;
            e.gameObject.SetActive(false);
            e.isExecuted = false;
            foreach (var g in e.spritesGridInfos) if (g.onGrid) Occupy(g, false);
        }
        if (!info.isWallTask && !info.isFloorTask) { ProcessTaskSprites(task.id, info); AddHoldHandlers(task.id, info); }
        if (info.isInteractable && !interactableTasks.Contains(task.id)) interactableTasks.Add(task.id);
    }

    void ProcessTaskSprites(TaskID id, TaskInfo info)
    {
        foreach (var g in info.spritesGridInfos)
        {
            if (g.onGrid) Occupy(g, true);
            switch (g.clientInteractionType)
            {
                case ClientInteractionType.Chair: chairs.Add(g); break;
                case ClientInteractionType.Showcase: showCases.Add(g); break;
                case ClientInteractionType.Cashier: cashiers.Add(g); break;
            }
        }
    }

    /// <summary>Marks (or frees) the cells of a footprint, with the object's draw order as the obstacle's.</summary>
    public void Occupy(TaskSpriteGridInfo g, bool occupied)
    {
        var floor = ZoneManager(g.zoneIndex)?.Floor(g.floorGeneratorIndex);
        if (floor == null) return;
        int order = g.sprRenderer?.sortingOrder ?? 0;
        for (int a = 0; a < g.dim1; a++)
            for (int b = 0; b < g.dim2; b++)
            {
                var t = floor.Tile(g.i + a, g.j + b);
                if (t == null) continue;
                t.isOccupied = occupied;
                t.orderInLayerOfObstacle = occupied ? order : 0;
            }
    }

    /// <summary>
    /// A floor was laid again: the design of its executed floor task, the cells of every object shown on it, and
    /// the walk graph's nodes follow the new tiles.
    /// </summary>
    public void ReapplyFloor(ZoneManager owner, int floorIndex)
    {
        var floor = owner.Floor(floorIndex);
        if (floor == null) return;
        foreach (var ti in owner.taskInfos)
            if (ti.isExecuted && ti.isFloorTask && ti.floorsWithTiles.Contains(floor) && floor.isFloorOfTask && ti.appliedSprites.Count > 0)
                floor.ChangeFloorSprites(ArtCatalogue.Get(ti.appliedSprites[0]));
        foreach (var zm in zoneManagers)
        {
            if (zm == null) continue;
            foreach (var ti in zm.taskInfos)
                if (ti.isExecuted && !ti.isFloorTask && !ti.isWallTask) OccupyOn(ti, owner.zoneID, floorIndex);
            foreach (var e in zm.emptyZoneElements)
                if (e != null && e.gameObject.activeSelf) OccupyOn(e, owner.zoneID, floorIndex);
        }
        navMap?.FloorRelaid(owner.zoneID, floorIndex);
    }

    void OccupyOn(TaskInfo ti, int zone, int floorIndex)
    {
        foreach (var g in ti.spritesGridInfos)
            if (g.onGrid && g.zoneIndex == zone && g.floorGeneratorIndex == floorIndex) Occupy(g, true);
    }

    public void ReapplyWall(ZoneManager owner, WallGenerator wall)
    {
        foreach (var ti in owner.taskInfos)
            if (ti.isExecuted && ti.isWallTask && ti.wallsWithPaper.Contains(wall) && ti.appliedSprites.Count > 0)
                wall.ChangeWallSprites(ArtCatalogue.Get(ti.appliedSprites[0]));
    }
}
