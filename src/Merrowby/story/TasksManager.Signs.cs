using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>The sign at the next zone, and the long press on placed objects.</summary>
public partial class TasksManager
{
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public readonly List<OnClickOpenTaskPanel> taskSigns = new();
    public OpenZoneSign? zoneSign;

    /// <summary>
    /// Puts the sign at the next zone while it may be opened and its template is loaded. Task signs are the task
    /// list's, drawn from the pending lists; the old one-sign-per-zone signs are only cleared here.
    /// </summary>
    public void RefreshSigns()
    {
        foreach (var s in taskSigns) if (s.IsAlive) SceneObject.Destroy(s.gameObject);
        taskSigns.Clear();
        if (zoneSign != null && zoneSign.IsAlive) SceneObject.Destroy(zoneSign.gameObject);
        zoneSign = null;
        var pm = ProgressManager.manager;
        if (pm == null || executingTask || openingZone) return;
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
