/*
 * Covers design changes for a placed task object. Most calls are passed to one TaskOptions part,
 * made on first use and bound to this manager, while recording a changed design is done here.
 * SaveNewOption works on the shared taskAtHand and chosenOption, so both must be set before it is
 * called; it checks everything first, then charges and records in the progress model, and only
 * then updates the object in the cafe. The static helpers at the end deal with colour, draw order
 * and colliders and keep no state.
 */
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
    Merrowby.Metagame.TaskOptions? optionsPart;
    internal Merrowby.Metagame.TaskOptions options => optionsPart ??= new(this);

    public bool optionChosen;
    public int changeOptionCost = 50;

    public const string FurnitureItemPrefix = "FURNITURE";
    internal const float FlickSeconds = 0.7f;

    public TaskInfo? TaskInfoOf(TaskID? id) => options.TaskInfoOf(id);

    public void ChooseOption(int nOption, bool executing) => options.ChooseOption(nOption, executing);

    public void AcceptOption() => options.AcceptOption();

    public bool OptionCanBeAccepted() => options.OptionCanBeAccepted();

    // The design recorded as chosen counts as bought even where an older save never listed it.
    internal static bool IsBought(ProgressManager pm, TaskID id, int option) =>
        (pm.boughtOptions.TryGetValue(id, out var bought) && bought != null && bought.Contains(option))
        || (pm.chosenOptions.TryGetValue(id, out int recorded) && recorded == option);

    public void CancelOption() => options.CancelOption();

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
        // Guards the indexing of taskSpritesPaths further down: with three designs, 0 to 2 pass,
        // while -1 and 3 are refused before anything is charged.
        if (chosenOption < 0 || chosenOption >= task.taskSpritesPaths.Count)
        {
            Log.Error($"Cafe: task {id} has no option {chosenOption} to record.");
            return false;
        }
        // A multi-step task counts as placed from its first built step; a step record of 0 does
        // not count.
        bool placed = pm.IsTaskExecuted(id) || (pm.nStepsDone.TryGetValue(id, out int steps) && steps > 0);
        if (!placed) { Log.Error($"Cafe: task {id} is not placed; there is no design to change."); return false; }
        bool isNew = !IsBought(pm, id, chosenOption);
        bool pays = isNew && !fromAd;
        // A balance equal to the cost is enough: 50 coins pay a cost of 50. An ad or a design
        // already bought skips this check.
        if (pays && pm.coins < changeOptionCost)
        {
            Log.Warning($"Cafe: {pm.coins} coins do not pay option {chosenOption} of task {id}; not recorded.");
            return false;
        }
        // Record works from this copy, so the index it writes is the one checked above.
        int option = chosenOption;
        void Record()
        {
            if (isNew)
            {
                // A missing entry and a null list are treated alike: a new list is stored and then
                // filled.
                if (!pm.boughtOptions.TryGetValue(id, out var bought) || bought == null) pm.boughtOptions[id] = bought = new List<int>();
                if (!bought.Contains(option)) bought.Add(option);
            }
            pm.chosenOptions[id] = option;
            // A new list is stored, so later edits to the saved paths cannot alter the task's own
            // definition.
            pm.taskSpritesPaths[id] = new List<string>(task.taskSpritesPaths[option].spritesPaths);
        }
        if (pays)
        {
            // The option is numbered from 1 in the item name: analyticsName "SOFA" with option 2
            // gives FURNITURE_SOFA3.
            string item = string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", FurnitureItemPrefix, task.analyticsName, option + 1);
            // Record is handed to Spend rather than run beforehand, so a refused charge returns
            // here with no design written.
            if (!pm.Spend(Currency.Coins, changeOptionCost, item, Record)) return false;
        }
        else
        {
            // No charge carries the record here, so it is written first and then saved explicitly;
            // the other order would save the old design.
            Record();
            pm.SavePlayerProgress();
        }
        // ReapplyFloor and ReapplyWall repaint from appliedSprites, so a floor or wall laid again
        // would go back to the previous design without this.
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

    public void FlickTaskAtHand() => options.FlickTaskAtHand();

    public void StopFlickOfTaskAtHand() => options.StopFlickOfTaskAtHand();

    internal static bool IsWhite(Color c)
    {
        float dr = c.r - 1, dg = c.g - 1, db = c.b - 1, da = c.a - 1;
        // This is a squared distance, so the tolerance is about 0.00001 in total. Alpha counts
        // too: white at half opacity gives 0.25 and is not white.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void ProcessTaskSprites(TaskID taskID, int nStepsDone) => options.ProcessTaskSprites(taskID, nStepsDone);

    public void ProcessTaskSprites(Task task, int nStepsDone) => options.ProcessTaskSprites(task, nStepsDone);

    public void OccupyTiles(TaskID taskID) => options.OccupyTiles(taskID);

    public void DisoccupyTiles(TaskID taskID) => options.DisoccupyTiles(taskID);

    public void OccupyCells(TaskSpriteGridInfo g, int order, bool occupied) => options.OccupyCells(g, order, occupied);

    internal static int OrderOf(TaskSpriteGridInfo g)
    {
        // The component is looked up only when the field is null; a renderer no longer alive gives
        // order 0 without a second lookup.
        var r = g.sprRenderer ?? g.GetComponent<SpriteRenderer>();
        return r != null && r.IsAlive ? r.sortingOrder : 0;
    }

    public void SetTipsOn() => options.SetTipsOn();

    public int OptionCollidersOn(TaskInfo info) => options.OptionCollidersOn(info);

    internal static PolygonCollider2D?[] Resized(PolygonCollider2D?[] a, int n)
    {
        // Only ever grows, and may return the same array, so callers must keep the result. Growing
        // from 2 to 5 leaves slots 2 to 4 null.
        if (a.Length >= n) return a;
        var b = new PolygonCollider2D?[n];
        Array.Copy(a, b, a.Length);
        return b;
    }

    internal static void Replace(ref PolygonCollider2D? slot, PolygonCollider2D made)
    {
        // Putting the same collider back must not drop it, or the slot would hold a destroyed one.
        if (slot != null && !ReferenceEquals(slot, made)) Drop(slot);
        slot = made;
    }

    // Off at once, so a tap this frame cannot reach it; gone at the end of the frame.
    internal static void Drop(Collider2D c)
    {
        if (!c.IsAlive) return;
        c.enabled = false;
        SceneObject.Destroy(c);
    }

    internal static PolygonCollider2D SpriteCollider(SpriteRenderer r)
    {
        var col = r.gameObject.AddComponent<PolygonCollider2D>();
        var sp = r.sprite;
        if (sp != null)
        {
            float w = sp.width, h = sp.height;
            // The pivot is a fraction of the size, so the box is laid around it: a width of 100
            // with pivot 0.5 runs from -50 to 50.
            float x0 = -sp.pivot.X * w, y0 = -sp.pivot.Y * h;
            col.points = new[] { new Vector2(x0, y0), new Vector2(x0 + w, y0), new Vector2(x0 + w, y0 + h), new Vector2(x0, y0 + h) };
        }
        return col;
    }

    internal static PolygonCollider2D PathCollider(SceneObject o, Vector3[] world, Vector3 at)
    {
        var col = o.AddComponent<PolygonCollider2D>();
        var pts = new Vector2[world.Length];
        for (int k = 0; k < world.Length; k++) pts[k] = new Vector2(world[k].X, world[k].Y);
        col.points = pts;
        // Shifts the world points back by the given position: X 12 with at.X 10 lies 2 from the
        // object's origin.
        col.offset = new Vector2(-at.X, -at.Y);
        return col;
    }

    internal static Sprite? Art(string name) => ArtCatalogue.Has(name) ? ArtCatalogue.Get(name) : ArtCatalogue.GetOrMissing(name);
}

