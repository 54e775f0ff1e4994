using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

public partial class TasksManager
{
    /// <summary>The sprites of an executed task's design: the saved paths, else the record's own.</summary>
    public static List<string> SpritesOf(Task task)
    {
        var pm = ProgressManager.manager;
        if (pm != null && pm.taskSpritesPaths.TryGetValue(task.id, out var saved) && saved is { Count: > 0 }) return saved;
        return task.sprites;
    }

    /// <summary>
    /// The recorded design of a task: <c>chosenOptions</c> when it names a usable option, else option 0 with a log
    /// (a save taken mid-execution may lack it). The repair is kept in memory so later steps read the same design.
    /// </summary>
    public static int RecordedOption(Task task)
    {
        var pm = ProgressManager.manager;
        if (task.optionsSprites.Count == 0 || pm == null) return 0;
        if (pm.chosenOptions.TryGetValue(task.id, out int o) && o >= 0 && o < task.optionsSprites.Count) return o;
        // A task with a single design has nothing to choose: no record is needed.
        if (task.optionsSprites.Count == 1 && !pm.chosenOptions.ContainsKey(task.id)) return 0;
        Log.Warning(pm.chosenOptions.TryGetValue(task.id, out o)
            ? $"Cafe: task {task.id} records option {o}, which it does not have; it is shown in option 0."
            : $"Cafe: task {task.id} has no recorded option; it is shown in option 0.");
        pm.chosenOptions[task.id] = 0;
        return 0;
    }

    static List<string> OptionSprites(Task task, int option) =>
        option >= 0 && option < task.optionsSprites.Count ? task.optionsSprites[option] : task.sprites;

    TaskInfo? ObjectOf(Task task, ZoneManager zm)
    {
        int n = task.id.nTask;
        if (n >= 0 && n < zm.taskInfos.Count && zm.taskInfos[n] != null) return zm.taskInfos[n];
        // Management tasks and others without sprites have nothing to put back.
        if (task.sprites.Count > 0 || task.isMultiple)
            Log.Error($"Cafe: zone {zm.zoneID} has no object for task {task.id}; not restored.");
        return null;
    }

    /// <summary>Puts an executed task back as the progress model says: its design, its cells, what it replaced.</summary>
    public void RestoreTask(Task task, ZoneManager zm)
    {
        var info = ObjectOf(task, zm);
        if (info == null) return;
        var pm = ProgressManager.manager;
        if (info.makesZoneWalkable) zm.isWalkable = true;
        if (task.isMultiple && !task.isOffTask && !info.isWallTask && !info.isFloorTask)
        {
            // Drawn by the step pass of the zone's restore; a finished task without a step record has all its steps.
            if (pm != null && (!pm.nStepsDone.TryGetValue(task.id, out int s) || s != task.nSteps)) pm.nStepsDone[task.id] = task.nSteps;
            return;
        }
        var sprites = OptionSprites(task, RecordedOption(task));
        info.appliedSprites = new List<string>(sprites);
        info.isExecuted = true;
        if (info.isWallTask)
        {
            var sp = sprites.Count > 0 ? ArtCatalogue.Get(sprites[0]) : null;
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
            // The cracks and stains of the bare wall are under the paper now.
            foreach (var d in info.emptyWallDetails) if (d.IsAlive) d.gameObject.SetActive(false);
            FreeEmptyZoneElement(info);
        }
        else if (info.isFloorTask)
        {
            var sp = sprites.Count > 0 ? ArtCatalogue.Get(sprites[0]) : null;
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
            // A floor laid over boxes (the deck) takes them away as an object does.
            FreeEmptyZoneElement(info);
        }
        else if (task.isOffTask)
        {
            foreach (var r in info.spritesRenderers) if (r.IsAlive) r.gameObject.SetActive(false);
        }
        else
        {
            info.gameObject.SetActive(true);
            ShowSprites(info, sprites, info.spritesRenderers.Count);
            FreeEmptyZoneElement(info);
            ProcessTaskSprites(task.id, -1);
            AddHoldHandlers(task.id, info);
        }
        if (info.isInteractable && !interactableTasks.Contains(task.id)) interactableTasks.Add(task.id);
    }

    /// <summary>
    /// Puts back the built steps of a multi-step task: renderers 0 to steps x spritesPerStep - 1 in the recorded
    /// design, the rest hidden, and only the built steps' cells taken.
    /// </summary>
    public void RestoreSteps(Task task, ZoneManager zm)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.nStepsDone.TryGetValue(task.id, out int s)) return;
        if (!task.isMultiple || task.nSteps <= 0)
        {
            Log.Warning($"Cafe: task {task.id} has a step record but no steps; the record is ignored.");
            return;
        }
        if (s <= 0)
        {
            // The first-step marker belongs to an execution in flight; nothing of it was built.
            Log.Warning($"Cafe: task {task.id} was saved with no step built; it stays pending.");
            pm.nStepsDone.Remove(task.id);
            return;
        }
        s = Math.Min(s, task.nSteps);
        var info = ObjectOf(task, zm);
        if (info == null) return;
        var sprites = OptionSprites(task, RecordedOption(task));
        int shown = Math.Min(info.spritesRenderers.Count, s * task.spritesPerStep);
        info.gameObject.SetActive(true);
        info.appliedSprites = new List<string>(sprites);
        info.isExecuted = s >= task.nSteps;
        ShowSprites(info, sprites, shown);
        FreeEmptyZoneElement(info);
        OccupyRestored(task, info, s >= task.nSteps ? -1 : s);
        AddHoldHandlers(task.id, info);
        if (info.isInteractable && s >= task.nSteps && !interactableTasks.Contains(task.id)) interactableTasks.Add(task.id);
    }

    /// <summary>Renderer k shows sprite k of the design for k below <paramref name="shown"/>; the rest are hidden.</summary>
    static void ShowSprites(TaskInfo info, List<string> sprites, int shown)
    {
        for (int k = 0; k < info.spritesRenderers.Count; k++)
        {
            var r = info.spritesRenderers[k];
            if (!r.IsAlive) continue;
            bool on = k < shown;
            r.gameObject.SetActive(on);
            if (on && k < sprites.Count) r.spriteName = sprites[k];
        }
    }

    void FreeEmptyZoneElement(TaskInfo info)
    {
        if (!info.hasEmptyZoneTask || info.emptyZoneTI == null) return;
        var e = info.emptyZoneTI;
        e.gameObject.SetActive(false);
        e.isExecuted = false;
        foreach (var g in e.spritesGridInfos) if (g.onGrid) Occupy(g, false);
    }

    /// <summary>
    /// The cells and customer registries of a restored object: every footprint (steps -1) or those of the built
    /// steps only. Kept apart so the shared cell routine of the design options can take its place.
    /// </summary>
    void OccupyRestored(Task task, TaskInfo info, int steps)
    {
        int count = steps < 0 ? info.spritesGridInfos.Count : Math.Min(info.spritesGridInfos.Count, steps * task.spritesPerStep);
        for (int k = 0; k < count; k++)
        {
            var g = info.spritesGridInfos[k];
            if (g.onGrid) Occupy(g, true);
            options.Register(g);
        }
    }

    /// <summary>Marks (or frees) the cells of a footprint, with the object's draw order as the obstacle's.</summary>
    public void Occupy(TaskSpriteGridInfo g, bool occupied)
    {
        // Elements of zones not drawn yet are taken when their zone is.
        if (ZoneManager(g.zoneIndex)?.Floor(g.floorGeneratorIndex) == null) return;
        OccupyCells(g, OrderOf(g), occupied);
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
