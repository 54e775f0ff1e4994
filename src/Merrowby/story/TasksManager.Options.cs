using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;

namespace Merrowby.Metagame;

/// <summary>Design options of a task object: preview, accept, cancel, pay for a change; and the floor cells it takes.</summary>
public partial class TasksManager
{
    public bool optionChosen;
    public int changeOptionCost = 50;

    public const string FurnitureItemPrefix = "FURNITURE";
    const float FlickSeconds = 0.7f;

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
        var zm = ZoneManager(id.zone);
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
        var task = taskAtHand;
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
            chosenOption = nOption;
            return;
        }
        var option = task.optionsSprites[nOption];
        var cols = CollidersOf(info);
        if (info.isWallTask)
        {
            var sp = Art(option[0]);
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
            if (executing)
            {
                cols.walls = Resized(cols.walls, info.wallsWithPaper.Count);
                for (int k = 0; k < info.wallsWithPaper.Count; k++)
                {
                    var w = info.wallsWithPaper[k];
                    Replace(ref cols.walls[k], PathCollider(w.gameObject, w.colliderPoints, (w.thisTransform ?? w.transform).position));
                    BindHold(w.gameObject, task.id);
                }
            }
        }
        else if (info.isFloorTask)
        {
            var sp = Art(option[0]);
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
            if (executing)
            {
                cols.floors = Resized(cols.floors, info.floorsWithTiles.Count);
                for (int k = 0; k < info.floorsWithTiles.Count; k++)
                {
                    var f = info.floorsWithTiles[k];
                    Replace(ref cols.floors[k], PathCollider(f.gameObject, f.colliderPoints, (f.thisTransform ?? f.transform).position));
                    BindHold(f.gameObject, task.id);
                }
            }
        }
        else
        {
            var (from, to) = SelectedRenderers(task, info, executing);
            cols.sprites = Resized(cols.sprites, info.spritesRenderers.Count);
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
                    if (!ReferenceEquals(old, cols.sprites[k])) Drop(old);
                Replace(ref cols.sprites[k], SpriteCollider(r));
                if (executing) BindHold(r.gameObject, task.id);
            }
            if (shortOption) Log.Error($"Cafe: option {nOption} of task {task.id} has fewer sprites than its object has renderers.");
        }
        info.appliedSprites = new List<string>(option);
        chosenOption = nOption;
    }

    public void AcceptOption()
    {
        StopFlickOfTaskAtHand();
        optionChosen = true;
    }

    /// <summary>Whether the option shown may be kept now: free while executing or when bought, else when the coins cover it.</summary>
    public bool OptionCanBeAccepted()
    {
        if (executingTask) return true;
        var pm = ProgressManager.manager;
        if (pm == null || taskAtHand == null) return false;
        return IsBought(pm, taskAtHand.id, chosenOption) || pm.coins >= changeOptionCost;
    }

    // The design recorded as chosen counts as bought even where an older save never listed it.
    static bool IsBought(ProgressManager pm, TaskID id, int option) =>
        (pm.boughtOptions.TryGetValue(id, out var bought) && bought != null && bought.Contains(option))
        || (pm.chosenOptions.TryGetValue(id, out int recorded) && recorded == option);

    public void CancelOption()
    {
        var pm = ProgressManager.manager;
        var task = taskAtHand;
        if (pm != null && task != null && task.optionsSprites.Count > 0 && pm.chosenOptions.TryGetValue(task.id, out int recorded))
        {
            if (recorded < 0 || recorded >= task.optionsSprites.Count)
            {
                Log.Error($"Cafe: task {task.id} records option {recorded}, which it does not have; option 0 is shown.");
                recorded = 0;
            }
            ChooseOption(recorded, false);
        }
        else chosenOption = -1;
        optionChosen = true;
        StopFlickOfTaskAtHand();
    }

    /// <summary>
    /// Records a re-decoration: a design never bought costs <see cref="changeOptionCost"/> coins (nothing from an
    /// ad), and the charge, the record and the save happen together. False, with nothing changed, when it cannot be paid.
    /// </summary>
    public bool SaveNewOption(bool fromAd)
    {
        var pm = ProgressManager.manager;
        var task = taskAtHand;
        if (pm == null || task == null) { Log.Error("Cafe: a design was saved with no task at hand."); return false; }
        var id = task.id;
        if (executingTask) { Log.Error($"Cafe: task {id} is being executed; its design is recorded by the execution."); return false; }
        if (chosenOption < 0 || chosenOption >= task.taskSpritesPaths.Count)
        {
            Log.Error($"Cafe: task {id} has no option {chosenOption} to record.");
            return false;
        }
        bool placed = pm.IsTaskExecuted(id) || (pm.nStepsDone.TryGetValue(id, out int steps) && steps > 0);
        if (!placed) { Log.Error($"Cafe: task {id} is not placed; there is no design to change."); return false; }
        bool isNew = !IsBought(pm, id, chosenOption);
        bool pays = isNew && !fromAd;
        if (pays && pm.coins < changeOptionCost)
        {
            Log.Warning($"Cafe: {pm.coins} coins do not pay option {chosenOption} of task {id}; not recorded.");
            return false;
        }
        int option = chosenOption;
        void Record()
        {
            if (isNew)
            {
                if (!pm.boughtOptions.TryGetValue(id, out var bought) || bought == null) pm.boughtOptions[id] = bought = new List<int>();
                if (!bought.Contains(option)) bought.Add(option);
            }
            pm.chosenOptions[id] = option;
            pm.taskSpritesPaths[id] = new List<string>(task.taskSpritesPaths[option].spritesPaths);
        }
        if (pays)
        {
            string item = string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", FurnitureItemPrefix, task.analyticsName, option + 1);
            if (!pm.Spend(Currency.Coins, changeOptionCost, item, Record)) return false;
        }
        else
        {
            Record();
            pm.SavePlayerProgress();
        }
        if (TaskInfoOf(id) is { } info) info.appliedSprites = new List<string>(task.taskSpritesPaths[chosenOption].spritesPaths);
        if (pays)
        {
            var ui = UIPanelManager.manager;
            // Beside the object the coins paid for.
            ui?.uiManager?.SpendCoinsAnimation(changeOptionCost, TaskInfoOf(id)?.GetSignPoint());
            ui?.SetCountCoinsText();
        }
        return true;
    }

    /// <summary>Pulses the task object towards light grey while its options are open; tinted pieces keep their tint.</summary>
    public void FlickTaskAtHand()
    {
        StopFlickOfTaskAtHand();
        var info = TaskInfoOf(taskAtHand?.id);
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
                float v = IsWhite(w.color) ? 0.9f : 0.6f;
                foreach (var r in w.sprRenderersList) if (r.IsAlive) Flick(tweens, r, v);
            }
        }
        foreach (var r in info.spritesRenderers)
            if (r.IsAlive && IsWhite(r.color) && !flickedRenderers.Contains(r)) Flick(tweens, r, 0.9f);
    }

    void Flick(TweenManager tweens, SpriteRenderer r, float v)
    {
        tweens.Kill(r);
        r.DOColor(new Color(v, v, v, 1), FlickSeconds).SetLoops(-1, LoopType.Yoyo);
        flickedRenderers.Add(r);
    }

    public void StopFlickOfTaskAtHand()
    {
        var info = TaskInfoOf(taskAtHand?.id);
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

    static bool IsWhite(Color c)
    {
        float dr = c.r - 1, dg = c.g - 1, db = c.b - 1, da = c.a - 1;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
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
                if (g.onGrid) OccupyCells(g, OrderOf(g), true);
                Register(g);
            }
            if (info.isInteractable && !interactableTasks.Contains(taskID)) interactableTasks.Add(taskID);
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
        var floor = ZoneManager(g.zoneIndex)?.Floor(g.floorGeneratorIndex);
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
    void Register(TaskSpriteGridInfo g)
    {
        var list = g.clientInteractionType switch
        {
            ClientInteractionType.Chair => chairs,
            ClientInteractionType.Showcase => showCases,
            ClientInteractionType.Cashier => cashiers,
            _ => null,
        };
        if (list != null && !list.Contains(g)) list.Add(g);
    }

    static int OrderOf(TaskSpriteGridInfo g)
    {
        var r = g.sprRenderer ?? g.GetComponent<SpriteRenderer>();
        return r != null && r.IsAlive ? r.sortingOrder : 0;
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

    static PolygonCollider2D?[] Resized(PolygonCollider2D?[] a, int n)
    {
        if (a.Length >= n) return a;
        var b = new PolygonCollider2D?[n];
        Array.Copy(a, b, a.Length);
        return b;
    }

    static void Replace(ref PolygonCollider2D? slot, PolygonCollider2D made)
    {
        if (slot != null && !ReferenceEquals(slot, made)) Drop(slot);
        slot = made;
    }

    // Off at once, so a tap this frame cannot reach it; gone at the end of the frame.
    static void Drop(Collider2D c)
    {
        if (!c.IsAlive) return;
        c.enabled = false;
        SceneObject.Destroy(c);
    }

    static PolygonCollider2D SpriteCollider(SpriteRenderer r)
    {
        var col = r.gameObject.AddComponent<PolygonCollider2D>();
        var sp = r.sprite;
        if (sp != null)
        {
            float w = sp.width, h = sp.height;
            float x0 = -sp.pivot.X * w, y0 = -sp.pivot.Y * h;
            col.points = new[] { new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0 + w, y0 + h), new Vector2(x0, y0 + h) };
        }
        return col;
    }

    static PolygonCollider2D PathCollider(SceneObject o, Vector3[] world, Vector3 at)
    {
        var col = o.AddComponent<PolygonCollider2D>();
        var pts = new Vector2[world.Length];
        for (int k = 0; k < world.Length; k++) pts[k] = new Vector2(world[k].X, world[k].Y);
        col.points = pts;
        col.offset = new Vector2(-at.X, -at.Y);
        return col;
    }

    /// <summary>The long press on a placed piece reopens this task's options.</summary>
    void BindHold(SceneObject o, TaskID id)
    {
        var h = o.GetComponent<OnHoldChangeSprite>() ?? o.AddComponent<OnHoldChangeSprite>();
        h.tasksManager = this;
        h.id = id;
        h.uiTasksManager = uiTasksManager ?? UIPanelManager.manager?.uiTasksManager;
        h.myCamera = cameraManager?.myCamera;
    }

    static Sprite? Art(string name) => ArtCatalogue.Has(name) ? ArtCatalogue.Get(name) : ArtCatalogue.GetOrMissing(name);
}

