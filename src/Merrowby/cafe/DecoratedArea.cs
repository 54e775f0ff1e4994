/*
 * Builds the exterior's decoration slots from a loaded record and routes each chosen decoration to
 * the slot of its type. Build creates one child object per recorded slot, with a camera point and
 * a task holder, and collects the slots in a list. Slot searches that list, and both the setting
 * of a decoration and the camera move go through it. StartAllDecorations is a separate step, which
 * Build leaves to its caller.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>The exterior's decoration slots, each always showing one decoration.</summary>
public class DecoratedArea : Component
{
    public List<DecoratedGameObject> decoratedGameObjects = new();
    public CameraManager? cameraManager;
    public TasksManager? tasksManager;
    public UITasksManager? uiTasksManager;
    public DecorationUI? decorationUI;

    /// <summary>Builds the slots from the authored record under the exterior zone's object.</summary>
    public static DecoratedArea? Build(ZoneManager exterior, TasksManager tasks, CameraManager camera)
    {
        // Loaded before anything is created, so a missing record leaves no half-built area in the
        // scene; callers must expect null.
        var record = DecoratedAreaRecord.Load();
        if (record == null)
        {
            Log.Error($"Cafe: no decoration slots at \"{DecoratedAreaRecord.Resource}\"; the exterior shows no decorations.");
            return null;
        }
        DecorationArt.RegisterAll();
        var root = new SceneObject("DecoratedArea", exterior.transform);
        var area = root.AddComponent<DecoratedArea>();
        area.cameraManager = camera;
        area.tasksManager = tasks;
        foreach (var s in record.slots)
        {
            var o = new SceneObject(s.decoratedObjectType.ToString(), root.transform);
            var slot = o.AddComponent<DecoratedGameObject>();
            slot.decoratedObjectType = s.decoratedObjectType;
            var cam = new SceneObject("CameraPosition", o.transform) { tag = DecoratedGameObject.dontDestroyTag };
            // A world position, with absent coordinates taken as 0: an array holding only 3.5
            // gives (3.5, 0, 0).
            cam.transform.position = new Vector3(s.cameraPosition.Length > 0 ? s.cameraPosition[0] : 0, s.cameraPosition.Length > 1 ? s.cameraPosition[1] : 0, 0);
            slot.cameraPosition = cam.transform;
            var task = new SceneObject("TaskInfo", o.transform) { tag = DecoratedGameObject.dontDestroyTag };
            slot.taskInfo = task.AddComponent<TaskInfo>();
            area.decoratedGameObjects.Add(slot);
        }
        area.decorationUI = root.AddComponent<DecorationUI>();
        // The interface gets the area after the loop, when the list of slots is complete.
        area.decorationUI.decoratedArea = area;
        return area;
    }

    public void StartAllDecorations()
    {
        foreach (var slot in decoratedGameObjects) slot.StartDecoration();
    }

    public DecoratedGameObject? Slot(DecoratedObjectType type)
    {
        // The first match wins, so a second slot of the same type would not be reached this way.
        // Null means that the type has no slot.
        foreach (var s in decoratedGameObjects) if (s.decoratedObjectType == type) return s;
        return null;
    }

    public void SetDecoration(Decoration? decoration, bool animate)
    {
        if (decoration == null) return;
        var slot = Slot(decoration.decoratedObjectType);
        // Checked before the camera moves, so an unknown type leaves the view where it was.
        if (slot == null) { Log.Warning($"Decorations: no slot for {decoration.decoratedObjectType}"); return; }
        MoveCameraToDecoratedObject(decoration.decoratedObjectType);
        slot.SetDecoration(decoration, animate);
    }

    public void MoveCameraToDecoratedObject(DecoratedObjectType type)
    {
        var slot = Slot(type);
        if (slot?.cameraPosition == null || cameraManager == null) return;
        // Goes to the slot's camera point at the camera's largest orthographic size, which is its
        // widest view.
        cameraManager.MoveCamera(slot.cameraPosition.position, cameraManager.maxOrthographicSize);
    }
}
