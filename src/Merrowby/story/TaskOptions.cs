using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform;
using System.Globalization;
using System.Numerics;

namespace Merrowby.Metagame;

/// <summary>
/// A task's design options on its object: the option shown, its tap areas, the highlight that flicks over it, and
/// the cells the chosen option takes on the floor.
/// </summary>
sealed class TaskOptions
{
    readonly TasksManager m;

    internal TaskOptions(TasksManager owner) { m = owner; }

    /// <summary>The tap areas the options made on one task object: one slot per renderer, per wall strip, per floor.</summary>
    sealed class OptionColliders
    {
        public PolygonCollider2D?[] sprites = Array.Empty<PolygonCollider2D?>();
        public PolygonCollider2D?[] walls = Array.Empty<PolygonCollider2D?>();
        public PolygonCollider2D?[] floors = Array.Empty<PolygonCollider2D?>();
    }

    readonly Dictionary<TaskInfo, OptionColliders> optionColliders = new(ReferenceEqualityComparer.Instance);

    // Renderers the highlight is running on; only these go back to white when it stops.
    readonly List<SpriteRenderer> flickedRenderers = new();

    /// <summary>The object of a task in its zone, or none (zone not drawn, number out of range, general task).</summary>
    public TaskInfo? TaskInfoOf(TaskID? id)
    {
        if (id == null) return null;
        var zm = m.ZoneManager(id.zone);
        if (zm == null || id.nTask < 0 || id.nTask >= zm.taskInfos.Count) return null;
        return zm.taskInfos[id.nTask];
    }

    /// <summary>The renderers an option touches: the current step while executing a step, the built steps otherwise.</summary>
    (int from, int to) SelectedRenderers(Task task, TaskInfo info, bool executing)
    {
        int count = info.spritesRenderers.Count;
        if (!task.isMultiple || task.nSteps <= 0 || task.spritesPerStep <= 0) return (0, count);
        var pm = ProgressManager.manager;
        bool recorded = pm != null && pm.nStepsDone.TryGetValue(task.id, out _);
        int done = recorded ? pm!.nStepsDone[task.id] : 0;
        // Without a step record an execution is at its first step, and a placed object is complete.
        if (executing)
        {
            if (done >= task.nSteps) return (0, count);
            return (Math.Min(count, done * task.spritesPerStep), Math.Min(count, (done + 1) * task.spritesPerStep));
        }
        if (!recorded || done >= task.nSteps) return (0, count);
        return (0, Math.Min(count, Math.Max(0, done) * task.spritesPerStep));
    }

    public void ChooseOption(int nOption, bool executing)
    {
        var task = m.taskAtHand;
        if (task == null) { Log.Error("Cafe: an option was chosen with no task at hand."); return; }
        if (nOption < 0 || nOption >= task.optionsSprites.Count)
        {
            Log.Error($"Cafe: task {task.id} has no option {nOption}; the design shown is kept.");
            return;
        }
        var info = TaskInfoOf(task.id);
        if (info == null)
        {
            Log.Error($"Cafe: task {task.id} has no object to show option {nOption} on.");
            m.chosenOption = nOption;
            return;
        }
        var option = task.optionsSprites[nOption];
        var cols = CollidersOf(info);
        if (info.isWallTask)
        {
            var sp = TasksManager.Art(option[0]);
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
            if (executing)
            {
                cols.walls = TasksManager.Resized(cols.walls, info.wallsWithPaper.Count);
                for (int k = 0; k < info.wallsWithPaper.Count; k++)
                {
                    var w = info.wallsWithPaper[k];
                    TasksManager.Replace(ref cols.walls[k], TasksManager.PathCollider(w.gameObject, w.colliderPoints, (w.thisTransform ?? w.transform).position));
                    BindHold(w.gameObject, task.id);
                }
            }
        }
        else if (info.isFloorTask)
        {
            var sp = TasksManager.Art(option[0]);
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
            if (executing)
            {
                cols.floors = TasksManager.Resized(cols.floors, info.floorsWithTiles.Count);
                for (int k = 0; k < info.floorsWithTiles.Count; k++)
                {
                    var f = info.floorsWithTiles[k];
                    TasksManager.Replace(ref cols.floors[k], TasksManager.PathCollider(f.gameObject, f.colliderPoints, (f.thisTransform ?? f.transform).position));
                    BindHold(f.gameObject, task.id);
                }
            }
        }
        else
        {
            var (from, to) = SelectedRenderers(task, info, executing);
            cols.sprites = TasksManager.Resized(cols.sprites, info.spritesRenderers.Count);
            bool shortOption = false;
            // Renderer k always shows sprite k of the option, whichever step is being built.
            for (int k = from; k < to; k++)
            {
                var r = info.spritesRenderers[k];
                if (!r.IsAlive) continue;
                var t = r.transform;
                t.DOKill(true);
                t.DOPunchScale(new Vector3(0.3f, 0.3f, 1), 0.5f, 6, 2f);
                if (executing && r.gameObject.GetComponent<TaskSpriteGridInfo>() is { onGrid: true } g) OccupyCells(g, r.sortingOrder, true);
                if (k < option.Count) r.spriteName = option[k];
                else shortOption = true;
                // A restored object's tap area came from elsewhere; one area per renderer either way.
                foreach (var old in r.gameObject.GetComponents<Collider2D>())
                    if (!ReferenceEquals(old, cols.sprites[k])) TasksManager.Drop(old);
                TasksManager.Replace(ref cols.sprites[k], TasksManager.SpriteCollider(r));
                if (executing) BindHold(r.gameObject, task.id);
            }
            if (shortOption) Log.Error($"Cafe: option {nOption} of task {task.id} has fewer sprites than its object has renderers.");
        }
        info.appliedSprites = new List<string>(option);
        m.chosenOption = nOption;
    }

    public void AcceptOption()
    {
        StopFlickOfTaskAtHand();
        m.optionChosen = true;
    }

    /// <summary>Whether the option shown may be kept now: free while executing or when bought, else when the coins cover it.</summary>
    public bool OptionCanBeAccepted()
    {
        if (m.executingTask) return true;
        var pm = ProgressManager.manager;
        if (pm == null || m.taskAtHand == null) return false;
        return TasksManager.IsBought(pm, m.taskAtHand.id, m.chosenOption) || pm.coins >= m.changeOptionCost;
    }

    public void CancelOption()
    {
        var pm = ProgressManager.manager;
        var task = m.taskAtHand;
        if (pm != null && task != null && task.optionsSprites.Count > 0 && pm.chosenOptions.TryGetValue(task.id, out int recorded))
        {
            if (recorded < 0 || recorded >= task.optionsSprites.Count)
            {
                Log.Error($"Cafe: task {task.id} records option {recorded}, which it does not have; option 0 is shown.");
                recorded = 0;
            }
            ChooseOption(recorded, false);
        }
        else m.chosenOption = -1;
        m.optionChosen = true;
        StopFlickOfTaskAtHand();
    }

    /// <summary>Pulses the task object towards light grey while its options are open; tinted pieces keep their tint.</summary>
    public void FlickTaskAtHand()
    {
        StopFlickOfTaskAtHand();
        var info = TaskInfoOf(m.taskAtHand?.id);
        if (info == null) return;
        var tweens = TweenManager.Current;
        if (info.isFloorTask)
        {
            foreach (var f in info.floorsWithTiles)
                if (f.isFloorOfTask)
                    foreach (var t in f.tiles) if (t.sprRenderer is { IsAlive: true } r) Flick(tweens, r, 0.9f);
        }
        else if (info.isWallTask)
        {
            foreach (var w in info.wallsWithPaper)
            {
                float v = TasksManager.IsWhite(w.color) ? 0.9f : 0.6f;
                foreach (var r in w.sprRenderersList) if (r.IsAlive) Flick(tweens, r, v);
            }
        }
        foreach (var r in info.spritesRenderers)
            if (r.IsAlive && TasksManager.IsWhite(r.color) && !flickedRenderers.Contains(r)) Flick(tweens, r, 0.9f);
    }

    void Flick(TweenManager tweens, SpriteRenderer r, float v)
    {
        tweens.Kill(r);
        r.DOColor(new Color(v, v, v, 1), TasksManager.FlickSeconds).SetLoops(-1, LoopType.Yoyo);
        flickedRenderers.Add(r);
    }

    public void StopFlickOfTaskAtHand()
    {
        var info = TaskInfoOf(m.taskAtHand?.id);
        if (flickedRenderers.Count > 0)
        {
            var tweens = TweenManager.Current;
            foreach (var r in flickedRenderers)
            {
                if (!r.IsAlive) continue;
                tweens.Kill(r);
                // Only white pieces were pulsed, so white is their own colour.
                if (info != null && info.spritesRenderers.Contains(r)) r.color = Color.white;
            }
            flickedRenderers.Clear();
        }
        if (info == null) return;
        if (info.isFloorTask)
        {
            foreach (var f in info.floorsWithTiles)
                if (f.isFloorOfTask)
                    foreach (var t in f.tiles) if (t.sprRenderer is { IsAlive: true } r) r.color = f.color;
        }
        else if (info.isWallTask)
        {
            foreach (var w in info.wallsWithPaper)
                foreach (var r in w.sprRenderersList) if (r.IsAlive) r.color = w.color;
        }
    }

    /// <summary>
    /// Takes the cells of a placed (or partly built) task object and lists what customers may use; -1 means all
    /// steps, any other count only the built steps' footprints and nothing listed.
    /// </summary>
    public void ProcessTaskSprites(TaskID taskID, int nStepsDone)
    {
        var info = TaskInfoOf(taskID);
        if (info == null) { Log.Error($"Cafe: task {taskID} has no object; its cells are not taken."); return; }
        if (nStepsDone == -1)
        {
            info.isExecuted = true;
            foreach (var g in info.spritesGridInfos)
            {
                if (g.onGrid) OccupyCells(g, TasksManager.OrderOf(g), true);
                Register(g);
            }
            if (info.isInteractable && !m.interactableTasks.Contains(taskID)) m.interactableTasks.Add(taskID);
            if (info.isTipTask) SetTipsOn();
            return;
        }
        var task = AssetLoader.LoadTask(taskID);
        if (task == null) { Log.Error($"Cafe: task {taskID} has no record; its built steps take no cells."); return; }
        ProcessTaskSprites(task, nStepsDone);
    }

    /// <summary>The same, for a record already at hand.</summary>
    public void ProcessTaskSprites(Task task, int nStepsDone)
    {
        var taskID = task.id;
        if (nStepsDone == -1) { ProcessTaskSprites(taskID, -1); return; }
        var info = TaskInfoOf(taskID);
        var pm = ProgressManager.manager;
        // Only a finished task counts as placed: a floor laid again re-takes the cells of placed objects whole.
        if (info == null || pm == null) return;
        int steps = pm.nStepsDone.TryGetValue(taskID, out int s) ? s : Math.Max(0, nStepsDone);
        int upTo = Math.Min(info.spritesRenderers.Count, steps * Math.Max(0, task.spritesPerStep));
        for (int k = 0; k < upTo; k++)
        {
            var r = info.spritesRenderers[k];
            if (r.IsAlive && r.gameObject.GetComponent<TaskSpriteGridInfo>() is { onGrid: true } g) OccupyCells(g, r.sortingOrder, true);
        }
    }

    public void OccupyTiles(TaskID taskID) => SetCellsOf(taskID, true);
    public void DisoccupyTiles(TaskID taskID) => SetCellsOf(taskID, false);

    void SetCellsOf(TaskID taskID, bool occupied)
    {
        var info = TaskInfoOf(taskID);
        if (info == null) return;
        int order = info.spritesRenderers.Count > 0 && info.spritesRenderers[0].IsAlive ? info.spritesRenderers[0].sortingOrder : 0;
        foreach (var g in info.spritesGridInfos) if (g.onGrid) OccupyCells(g, order, occupied);
    }

    /// <summary>
    /// Marks or frees a footprint's cells. They lie on the floor of the footprint's own zone, counted with that
    /// floor's width, whichever zone the task belongs to.
    /// </summary>
    public void OccupyCells(TaskSpriteGridInfo g, int order, bool occupied)
    {
        var floor = m.ZoneManager(g.zoneIndex)?.Floor(g.floorGeneratorIndex);
        if (floor == null) { Log.Warning($"Cafe: footprint '{g.name}' stands on floor {g.floorGeneratorIndex} of zone {g.zoneIndex}, which is not drawn."); return; }
        for (int a = 0; a < g.dim1; a++)
            for (int b = 0; b < g.dim2; b++)
            {
                var t = floor.Tile(g.i + a, g.j + b);
                if (t == null) continue;
                t.isOccupied = occupied;
                t.orderInLayerOfObstacle = occupied ? order : 0;
            }
    }

    /// <summary>Lists a chair, showcase or cash desk for customers; a zone restored again lists its pieces once.</summary>
    internal void Register(TaskSpriteGridInfo g)
    {
        var list = g.clientInteractionType switch
        {
            ClientInteractionType.Chair => m.chairs,
            ClientInteractionType.Showcase => m.showCases,
            ClientInteractionType.Cashier => m.cashiers,
            _ => null,
        };
        if (list != null && !list.Contains(g)) list.Add(g);
    }

    public void SetTipsOn()
    {
        var pm = ProgressManager.manager;
        if (pm != null) pm.tipsOn = true;
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        ui.ArrangeStatusPills();
        ui.SetCountTipsText();
    }

    // ---- tap areas -------------------------------------------------------------------------------

    OptionColliders CollidersOf(TaskInfo info)
    {
        if (!optionColliders.TryGetValue(info, out var c)) optionColliders[info] = c = new OptionColliders();
        return c;
    }

    /// <summary>How many tap areas the options keep on a task object now (renderers, strips and floors).</summary>
    public int OptionCollidersOn(TaskInfo info)
    {
        if (!optionColliders.TryGetValue(info, out var c)) return 0;
        int n = 0;
        foreach (var a in new[] { c.sprites, c.walls, c.floors })
            foreach (var x in a) if (x != null && x.IsAlive) n++;
        return n;
    }

    /// <summary>The long press on a placed piece reopens this task's options.</summary>
    void BindHold(SceneObject o, TaskID id)
    {
        var h = o.GetComponent<OnHoldChangeSprite>() ?? o.AddComponent<OnHoldChangeSprite>();
        h.tasksManager = m;
        h.id = id;
        h.uiTasksManager = m.uiTasksManager ?? UIPanelManager.manager?.uiTasksManager;
        h.myCamera = m.cameraManager?.myCamera;
    }
}
