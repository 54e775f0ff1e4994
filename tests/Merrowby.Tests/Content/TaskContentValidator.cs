/*
 * Cross-checks loaded task content and returns one message per problem; an empty list means it
 * passed. Validate first indexes the tasks by id in known, then tests zones, tasks, dialogs,
 * prerequisites, the counter and cashier tasks, and products against that index, leaving days,
 * dialog lines and floor positions to helpers. The helpers share the message list p, and several
 * steps add text keys to terms. Those keys are looked up in each language at the very end, so
 * anything that adds terms has to run before that loop.
 */
using System.Globalization;

namespace Merrowby.Tests.Records;

/// <summary>
/// Refuses task content that would break the cafe for a player. Every message starts with the file it is
/// about and names the item.
/// </summary>
public static class TaskContentValidator
{
    /// <summary>
    /// Applies to dialog lines only; the character who speaks a task's own sentences is checked
    /// separately in Validate.
    /// </summary>
    static readonly Character[] speakers = { Character.Ziza, Character.Mother, Character.Father, Character.Friend };
    public static readonly string[] CashierLines = { "Metagame/player_in_cashier_1", "Metagame/player_in_cashier_2", "Metagame/player_in_cashier_3" };

    /// <summary>
    /// The artHas callback answers whether the art catalogue holds a sprite, which lets a test
    /// supply its own answer. The content is only read here, never changed.
    /// </summary>
    public static List<string> Validate(TaskContent c, Func<string, bool> artHas)
    {
        var p = new List<string>();
        var terms = new List<(string file, string item, string term)>();
        var known = new Dictionary<TaskID, (string file, Task task)>();

        foreach (var (stem, t) in c.tasks)
        {
            string file = stem + ".asset";
            // A task whose id disagrees with its file name never enters known, so zones,
            // prerequisites and products that rely on it are reported too.
            if (t.id == null || "task" + t.id != stem) { p.Add($"{file}: id {t.id} disagrees with the file name"); continue; }
            known[t.id] = (file, t);
            if (t.id.zone == 0 && t.id.nTask != 0) p.Add($"{file}: zone 0 holds no task but the stairs (0-0)");
        }
        // General tasks are filed under zone -1 with their list index as number, so the third is
        // (-1, 2). This lets the checks below treat them like zone tasks.
        for (int n = 0; n < c.generalTasks.Count; n++) known[new TaskID(-1, n)] = ($"generalTasks.asset", c.generalTasks[n]);

        foreach (var (stem, z) in c.zones)
        {
            string file = stem + ".json";
            if ("zone" + z.id != stem) { p.Add($"{file}: id {z.id} disagrees with the file name"); continue; }
            // The bound is inclusive: lastTask 4 calls for tasks 0 to 4, five in all.
            for (int n = 0; n <= z.lastTask; n++)
                if (!known.ContainsKey(new TaskID(z.id, n))) p.Add($"{file}: task {z.id}-{n} is missing below lastTask {z.lastTask}");
            foreach (var id in known.Keys)
                if (id.zone == z.id && id.nTask > z.lastTask) p.Add($"{file}: task {id} lies past lastTask {z.lastTask} and is never loaded");
            if (z.needsTask && (z.neededTaskID == null || !known.ContainsKey(z.neededTaskID))) p.Add($"{file}: needed task {z.neededTaskID} does not exist");
            terms.Add((file, "name", z.name));
        }

        foreach (var (id, (file, t)) in known)
        {
            foreach (var pre in t.prerequisitesTasks)
                if (pre == null || !known.ContainsKey(pre)) p.Add($"{file}: prerequisite {pre} of {id} is no known task");
            CheckOptions(c, id, file, t, artHas, p);
            // The link must hold both ways: the task's product has to carry the task's own id. The
            // loop over products further down tests the same link from the product's side.
            if (t.taskType == TaskType.Product && (t.product == null || !id.Equals(t.product.taskID)))
                p.Add($"{file}: product task {id} has no product naming it back");
            // An undefined character is refused in any case; None is refused only when there is a
            // sentence to say.
            if (!Enum.IsDefined(t.characterTalking) || ((t.preText.Length > 0 || t.postText.Length > 0) && t.characterTalking == Character.None))
                p.Add($"{file}: the sentences of {id} are said by {t.characterTalking}, who has no voice");
            terms.Add((file, "description", t.description));
            if (t.preText.Length > 0) terms.Add((file, "preText", t.preText));
            if (t.postText.Length > 0) terms.Add((file, "postText", t.postText));
            foreach (var a in new[] { t.preAnimationData, t.animationData, t.postAnimationData })
            {
                if (a?.smallText is { Length: > 0 } small) terms.Add((file, "smallText", small));
                if (a != null) foreach (var s in a.momentarySprites) if (!artHas(s)) p.Add($"{file}: the art catalogue lacks flip-book sprite {s}");
            }
        }
        foreach (var (stem, names) in c.dialogRefs)
            foreach (var n in names)
                if (!c.dialogs.ContainsKey(n)) p.Add($"{stem}.asset: dialog {n} does not exist");
        CheckCycles(known, p);

        if (c.generalTasks.Count > 0 && c.generalTasks[0].taskType != TaskType.Management)
            p.Add($"generalTasks.asset: general task 0 is {c.generalTasks[0].taskType}, not Management");

        // Task 1-2 is held to extra rules: it must offer design options, and its object in the
        // zone layout must have an on-grid sprite of the Cashier interaction type.
        var counter = new TaskID(1, 2);
        if (!known.TryGetValue(counter, out var cd) || !cd.task.options)
            p.Add("task1-2.asset: the counter has no design options");
        if (FindObject(c, counter) is not { } counterObject || !counterObject.sprites.Any(s => s.grid is { onGrid: true, clientInteractionType: ClientInteractionType.Cashier }))
            p.Add("task1-2.asset: the counter's object has no Cashier footprint");
        if (!known.ContainsKey(new TaskID(1, 5))) p.Add("task1-5.asset: the cashier task is missing");

        foreach (var (stem, pr) in c.products)
        {
            string file = stem + ".asset";
            // The order matters: the null test guards the lookup, and the lookup fills owner
            // before it is read. A task that exists but makes another product, or none, is refused
            // too.
            if (pr.taskID == null || !known.TryGetValue(pr.taskID, out var owner) || owner.task.product?.taskID?.Equals(pr.taskID) != true)
                p.Add($"{file}: names task {pr.taskID}, which does not make it");
            terms.Add((file, "name", pr.name));
            terms.Add((file, "line1", pr.line1));
            terms.Add((file, "line2", pr.line2));
            // Distinct keeps a picture used in two roles from being reported twice.
            foreach (var s in new[] { pr.createdSprite, pr.bwSprite, pr.silhouetteSprite }.Distinct())
                if (!artHas(s)) p.Add($"{file}: the art catalogue lacks picture {s}");
        }

        CheckDays(c, artHas, p, terms);
        CheckDialogs(c, p, terms);
        CheckFootprints(c, p);
        foreach (var k in CashierLines) terms.Add(("en.json", "cashier line", k));
        // A term absent from both languages gives two messages. The empty test comes first because
        // a null term would make the dictionary lookup throw.
        foreach (var (file, item, term) in terms)
            foreach (var lang in TaskContent.Languages)
                if (string.IsNullOrEmpty(term) || !c.texts[lang].TryGetValue(term, out var text) || string.IsNullOrWhiteSpace(text))
                    p.Add($"{file}: {item} term \"{term}\" is missing or empty in {lang}.json");
        return p;
    }

    /// <summary>
    /// Gives null both when the zone has no layout and when the layout has no object for the task.
    /// </summary>
    static TaskObjectLayout? FindObject(TaskContent c, TaskID id) =>
        c.layouts.TryGetValue(id.zone, out var l) ? l.taskObjects.FirstOrDefault(o => o.nTask == id.nTask) : null;

    static void CheckOptions(TaskContent c, TaskID id, string file, Task t, Func<string, bool> artHas, List<string> p)
    {
        // A choice needs at least two entries; a task that offers no options may have any number.
        if (t.options && t.optionsSprites.Count < 2) p.Add($"{file}: {id} offers design options but has {t.optionsSprites.Count} usable");
        foreach (var option in t.optionsSprites)
            foreach (var s in option)
                if (!artHas(s)) p.Add($"{file}: the art catalogue lacks sprite {s} of {id}");
        // General tasks have no object in a layout. With no object, wall is false, so any paper
        // roll colours are reported, and the sprite counts below are skipped.
        var obj = id.zone < 0 ? null : FindObject(c, id);
        bool wall = obj?.isWallTask == true, floor = obj?.isFloorTask == true;
        if (t.paperRollColors.Count > 0 && (!wall || t.paperRollColors.Count != t.optionsSprites.Count))
            p.Add($"{file}: {t.paperRollColors.Count} paper roll colours for {t.optionsSprites.Count} options of {(wall ? "a wallpaper" : "a non-wallpaper")} task {id}");
        if (obj == null) return;
        for (int k = 0; k < t.optionsSprites.Count; k++)
        {
            // Wallpaper and floor options are a single sprite each. Any other option needs one
            // sprite per renderer, so an object with three sprites takes options of three.
            int want = wall || floor ? 1 : obj.sprites.Count;
            if (t.optionsSprites[k].Count != want)
                p.Add($"{file}: option {k} of {id} has {t.optionsSprites[k].Count} sprites, its object shows {want}");
        }
        // The steps have to use up the renderers exactly: 4 steps of 2 sprites need 8 renderers.
        if (t.isMultiple && t.nSteps * t.spritesPerStep != obj.sprites.Count)
            p.Add($"{file}: {id} has {t.nSteps} steps of {t.spritesPerStep} sprites for {obj.sprites.Count} renderers");
    }

    /// <summary>
    /// Walks the prerequisites depth first; meeting a task that is still on the current path means
    /// a cycle. Prerequisites that are null or unknown are skipped here because Validate reports
    /// them.
    /// </summary>
    static void CheckCycles(Dictionary<TaskID, (string file, Task task)> known, List<string> p)
    {
        // 0 unseen, 1 on the current path, 2 done.
        var state = new Dictionary<TaskID, int>();
        // Returns false once a cycle is found at or below this task. The task is marked done on
        // either way out, so it is not visited again.
        bool Visit(TaskID id)
        {
            state[id] = 1;
            foreach (var pre in known[id].task.prerequisitesTasks)
            {
                if (pre == null || !known.ContainsKey(pre)) continue;
                int s = state.GetValueOrDefault(pre);
                // Here s keeps the state from before the nested visit, so only the task that
                // closes the loop adds a message. If A needs B and B needs A, visiting A visits B,
                // B finds A on the path and reports it, and A merely passes the false upwards.
                if (s == 1 || (s == 0 && !Visit(pre))) { if (s == 1) p.Add($"{known[id].file}: prerequisite {pre} of {id} closes a cycle"); state[id] = 2; return false; }
            }
            state[id] = 2;
            return true;
        }
        // A fixed starting order makes the same content name the same closing task, whatever order
        // the records were added in.
        foreach (var id in known.Keys.OrderBy(i => i.zone).ThenBy(i => i.nTask))
            if (state.GetValueOrDefault(id) == 0) Visit(id);
    }

    static void CheckDays(TaskContent c, Func<string, bool> artHas, List<string> p, List<(string, string, string)> terms)
    {
        // Sorted by number, so day 10 follows day 9, unlike the text order of the file names. A
        // day whose id disagrees with its file name is left out and can show up below as missing.
        var byId = new SortedDictionary<int, (string file, Day day)>();
        foreach (var (stem, d) in c.days)
        {
            string file = stem + ".asset";
            if ("day" + d.id != stem) p.Add($"{file}: id {d.id} disagrees with the file name");
            else byId[d.id] = (file, d);
            terms.Add((file, "name", d.name));
            if (!artHas(d.thumbnail)) p.Add($"{file}: the art catalogue lacks thumbnail {d.thumbnail}");
            var r = d.reward;
            // The day already sits in byId at this point, so its level range is still checked.
            if (r == null) { p.Add($"{file}: day {d.id} has no reward"); continue; }
            foreach (var (name, count) in new[] { ("productTasksTiers", r.productTasksTiers.Count), ("furnitureTasksTiers", r.furnitureTasksTiers.Count),
                         ("managementTasksTiers", r.managementTasksTiers.Count), ("giftPerTier", r.giftPerTier.Count) })
                if (count != 3) p.Add($"{file}: reward {name} holds {count} entries, not 3");
        }
        // Days must count up from 0 and their levels must join without a break, starting at level
        // 1. If day 0 covers levels 1-10, day 1 has to start at 11: 12 is a gap and 10 an overlap.
        int expectedFirst = 1, expectedId = 0;
        foreach (var (id, (file, d)) in byId)
        {
            if (id != expectedId) p.Add($"{file}: day {expectedId} is missing before day {id}");
            if (d.firstLevel > d.lastLevel) p.Add($"{file}: levels {d.firstLevel}-{d.lastLevel} run backwards");
            if (d.firstLevel != expectedFirst)
                p.Add($"{file}: levels start at {d.firstLevel}, not {expectedFirst}: {(d.firstLevel > expectedFirst ? "a gap" : "an overlap")}");
            // The next expectation comes from the record just read, so one fault is not repeated
            // for the days after it. With days 0 and 3 only, day 1 alone is named as missing.
            expectedFirst = d.lastLevel + 1;
            expectedId = id + 1;
        }
    }

    static void CheckDialogs(TaskContent c, List<string> p, List<(string, string, string)> terms)
    {
        // Filled from the dialogs before the key check below, since a first-time-user key must
        // equal a line's sentence exactly, letter case included.
        var lines = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (stem, d) in c.dialogs)
        {
            string file = stem + ".asset";
            if (d.dialogLines.Count == 0) p.Add($"{file}: dialog {stem} has no line");
            for (int i = 0; i < d.dialogLines.Count; i++)
            {
                var l = d.dialogLines[i];
                if (Array.IndexOf(speakers, l.character) < 0) p.Add($"{file}: line {i} is spoken by {l.character}, not one of the four characters");
                if (!Enum.IsDefined(l.emotion)) p.Add($"{file}: line {i} has emotion {(int)l.emotion}");
                terms.Add((file, "line " + i.ToString(CultureInfo.InvariantCulture), l.sentence));
                lines.Add(l.sentence);
            }
        }
        foreach (var k in c.ftueKeys.pairs)
        {
            if (!lines.Contains(k.key)) p.Add($"FTUEKeys.asset: key \"{k.key}\" names no dialog line");
            // The value -1 is accepted without a matching step; any other value must be a defined
            // FTUE_STEP_NAME.
            if (k.value != -1 && !Enum.IsDefined((FTUE_STEP_NAME)k.value)) p.Add($"FTUEKeys.asset: key \"{k.key}\" names no step ({k.value})");
        }
    }

    /// <summary>
    /// Tests two things for each task object: its work tile, taken as a 1 by 1 area, and the
    /// footprint of its sprites that stand on the grid. Sprites off the grid are not tested.
    /// </summary>
    static void CheckFootprints(TaskContent c, List<string> p)
    {
        foreach (var (z, layout) in c.layouts)
            foreach (var o in layout.taskObjects)
            {
                string file = $"zone{z} template";
                string who = $"{z}-{o.nTask} ({o.name})";
                // A footprint's cells count across the floor of its own zone, which may not be the task's.
                if (!OnFloor(c, o.zoneIndex, o.floorGeneratorIndex, o.i, o.j, 1, 1))
                    p.Add($"{file}: work tile ({o.i},{o.j}) of {who} lies outside floor {o.floorGeneratorIndex} of zone {o.zoneIndex}");
                foreach (var s in o.sprites)
                    if (s.grid is { onGrid: true } g && !OnFloor(c, g.zoneIndex, g.floorGeneratorIndex, g.i, g.j, g.dim1, g.dim2))
                        p.Add($"{file}: footprint of {s.name} in {who} lies outside floor {g.floorGeneratorIndex} of zone {g.zoneIndex}");
            }
    }

    /// <summary>
    /// True when the whole area lies on the floor. An unknown zone or a floor index out of range
    /// gives false, so a bad reference is reported as lying outside.
    /// </summary>
    static bool OnFloor(TaskContent c, int zone, int floor, int i, int j, int dim1, int dim2)
    {
        if (!c.layouts.TryGetValue(zone, out var l) || floor < 0 || floor >= l.floors.Count) return false;
        var f = l.floors[floor];
        // The end is exclusive: on a floor 10 cells long, i = 8 with dim1 = 2 ends at 10 and fits,
        // while i = 9 does not. Areas of zero or negative size are refused.
        return i >= 0 && j >= 0 && dim1 > 0 && dim2 > 0 && i + dim1 <= f.dim1 && j + dim2 <= f.dim2;
    }
}
