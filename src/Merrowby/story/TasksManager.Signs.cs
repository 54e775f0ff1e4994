using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

namespace Merrowby.Metagame;

/// <summary>The long press on placed objects.</summary>
public partial class TasksManager
{
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public readonly List<OnClickOpenTaskPanel> taskSigns = new();

    /// <summary>Clears the old one-sign-per-zone signs; task signs and the next zone's sign are the cafe UI's.</summary>
    public void RefreshSigns()
    {
        foreach (var s in taskSigns) if (s.IsAlive) SceneObject.Destroy(s.gameObject);
        taskSigns.Clear();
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
