using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>The task offered in each open zone, the signs over those tasks and the next zone, and the long press on placed objects.</summary>
public partial class TasksManager
{
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public readonly List<OnClickOpenTaskPanel> taskSigns = new();
    public OpenZoneSign? zoneSign;

    /// <summary>The lowest-numbered task of the zone not yet executed whose prerequisites all are; none when there is no such task.</summary>
    public TaskID? NextTaskOfZone(int zone)
    {
        var pm = ProgressManager.manager;
        var record = AssetLoader.LoadZone(zone);
        if (pm == null || record == null) return null;
        for (int n = 0; n <= record.lastTask; n++)
        {
            var id = new TaskID(zone, n);
            if (pm.tasksExecuted.Contains(id)) continue;
            var t = AssetLoader.LoadTask(id);
            if (t == null || t.isGeneral) continue;
            bool ready = true;
            foreach (var p in t.prerequisitesTasks) if (p != null && !pm.tasksExecuted.Contains(p)) { ready = false; break; }
            if (ready) return id;
        }
        return null;
    }

    /// <summary>Puts one sign over the offered task of every open zone, and one at the next zone while it may be opened.</summary>
    public void RefreshSigns()
    {
        foreach (var s in taskSigns) if (s.IsAlive) SceneObject.Destroy(s.gameObject);
        taskSigns.Clear();
        if (zoneSign != null && zoneSign.IsAlive) SceneObject.Destroy(zoneSign.gameObject);
        zoneSign = null;
        var pm = ProgressManager.manager;
        if (pm == null || executingTask) return;
        foreach (int z in pm.openZonesIDs)
        {
            var id = NextTaskOfZone(z);
            var ti = id == null ? null : ZoneManager(z) is { } zm && id.nTask < zm.taskInfos.Count ? zm.taskInfos[id.nTask] : null;
            if (id == null || ti == null) continue;
            var at = SignPoint(ti);
            var sign = Sign("TaskSign " + id, "cafe_task_sign", at).AddComponent<OnClickOpenTaskPanel>();
            sign.taskID = id;
            sign.taskIndex = id.nTask;
            sign.taskType = AssetLoader.LoadTask(id)?.taskType ?? TaskType.Furniture;
            sign.uiManager = uiManager;
            sign.uiTasksManager = uiTasksManager;
            sign.signRenderer = sign.GetComponent<SpriteRenderer>();
            taskSigns.Add(sign);
        }
        var next = pm.nextZone;
        if (next != null && next.RequisitesMet() && ZoneManager(next.id) is { } nz)
        {
            var at = (nz.cameraPoint ?? nz.thisTransform ?? nz.transform).position;
            zoneSign = Sign("ZoneSign " + next.id, "cafe_zone_sign", at).AddComponent<OpenZoneSign>();
            zoneSign.taskIndex = next.id;
            zoneSign.uiManager = uiManager;
            zoneSign.uiTasksManager = uiTasksManager;
            zoneSign.signRenderer = zoneSign.GetComponent<SpriteRenderer>();
        }
    }

    /// <summary>Over the object itself: its first sprite, the middle of its floor, or its first wall piece.</summary>
    static Vector3 SignPoint(TaskInfo ti)
    {
        foreach (var r in ti.spritesRenderers) if (r.IsAlive) return r.transform.position;
        foreach (var f in ti.floorsWithTiles)
            if (f.tiles.Count > 0) return f.tiles[f.tiles.Count / 2].Position;
        foreach (var w in ti.wallsWithPaper)
            if (w.tiles.Count > 0) return w.tiles[w.tiles.Count / 2].Position;
        return ti.transform.position;
    }

    SceneObject Sign(string name, string sprite, Vector3 at)
    {
        var o = new SceneObject(name, transform);
        o.transform.position = new Vector3(at.X, at.Y + 2f, 0);
        o.transform.localScale = Vector3.One * 1.2f * TileFields.Scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = sprite;
        r.sortingOrder = SortingOrderCalculator.GetSortingOrderOfTaskSigns(at.Y);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.64f, 0.84f);
        box.offset = new Vector2(0, 0.42f);
        return o;
    }

    /// <summary>Every sprite of a placed task object answers a long press with its design options.</summary>
    public void AddHoldHandlers(TaskID id, TaskInfo info)
    {
        foreach (var r in info.spritesRenderers)
        {
            if (!r.IsAlive) continue;
            var o = r.gameObject;
            if (o.GetComponent<Collider2D>() == null && r.sprite is { } sp)
            {
                var box = o.AddComponent<BoxCollider2D>();
                box.size = sp.size;
                box.offset = new Vector2((0.5f - sp.pivot.X) * sp.size.X, (0.5f - sp.pivot.Y) * sp.size.Y);
            }
            var h = o.GetComponent<OnHoldChangeSprite>() ?? o.AddComponent<OnHoldChangeSprite>();
            h.tasksManager = this;
            h.uiTasksManager = uiTasksManager;
            h.id = id;
            h.myCamera = cameraManager?.myCamera;
        }
    }
}
