/*
 * Runs the content validator over the real content folder, once as shipped and then with one
 * deliberate fault at a time. Shipped loads the content into a TaskContent, and Check validates it
 * against the art catalogue. The theory takes its cases from Breakages: it notes the problems
 * found before the edit, changes the loaded object in memory, validates again and looks for the
 * expected text among the new problems. A case therefore lives in two places, a row in the table
 * and a branch in the switch, tied together by the same breakage name.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;

namespace Merrowby.Tests.Records;

/// <summary>The cafe's tasks, products, days, dialogs and texts are refused when they would break a player's cafe.</summary>
public class TaskContentValidatorTests
{
    /// <summary>
    /// Each test calls this for itself, because the theory goes on to edit the returned object in
    /// place. The content root has to be set before Load, which takes no path of its own.
    /// </summary>
    static TaskContent Shipped()
    {
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        // Check hands ArtCatalogue.Has to the validator, so the art is registered before anything
        // is validated; a sprite name the catalogue lacks is reported as a problem.
        CafeArt.RegisterAll();
        CharacterArt.RegisterAll();
        DecorationArt.RegisterAll();
        PanelArt.RegisterAll();
        return TaskContent.Load();
    }

    static List<string> Check(TaskContent c) => TaskContentValidator.Validate(c, ArtCatalogue.Has);

    [Fact]
    public void The_shipped_tasks_products_days_dialogs_and_texts_hold_together()
    {
        var problems = Check(Shipped());
        Assert.True(problems.Count == 0, "Refused:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Zone_two_is_reachable_with_the_tokens_of_the_starter_levels()
    {
        var c = Shipped();
        // Adds the tokens of two zone 1 tasks to the price of zone 2 itself. Task 1-2 belongs in
        // the sum because it is the one zone 2 needs, as the next assertion but one checks.
        int price = c.tasks["task1-0"].nTokens + c.tasks["task1-2"].nTokens + c.zones["zone2"].tokens;
        Assert.Equal(7, price);
        Assert.Equal(new TaskID(1, 2), c.zones["zone2"].neededTaskID);
        // The multi-step task's price is spread per step and truncated: 4 over 3 steps costs 3 in all.
        var tables = c.tasks["task1-3"];
        Assert.Equal(3, tables.nSteps * (tables.nTokens / tables.nSteps));
        // The day ids are sorted because they come out of a dictionary's values, while the general
        // tasks below are compared in list order: the first must need day 6 and the second day 7.
        Assert.Equal(new[] { 6, 7 }, c.days.Values.Where(d => d.checkNextGeneralTask).Select(d => d.id).Order());
        Assert.Equal(new[] { 6, 7 }, c.generalTasks.Select(t => t.neededDayID));
        Assert.Equal(360, c.days["day14"].lastLevel);
    }

    /// <summary>A task object installed into the layout, so a case does not hang on how the templates look today.</summary>
    static TaskObjectLayout Obj(TaskContent c, int zone, int n, int renderers, bool wall = false, ClientInteractionType kind = ClientInteractionType.None)
    {
        var l = c.layouts[zone];
        // Drops whatever the template holds for this task, so the fixture is the task's only
        // object in the zone and its renderer count is exactly the one asked for.
        l.taskObjects.RemoveAll(o => o.nTask == n);
        var o = new TaskObjectLayout { nTask = n, name = "Fixture", zoneIndex = zone, isWallTask = wall };
        // With zero renderers the object has no sprites and no footprints, which suits the
        // wallpaper and work tile cases. Every footprint starts in the task's own zone with the
        // same interaction type.
        for (int k = 0; k < renderers; k++)
            o.sprites.Add(new TaskSpriteLayout { name = "r" + k, grid = new FootprintLayout { zoneIndex = zone, clientInteractionType = kind } });
        l.taskObjects.Add(o);
        return o;
    }

    /// <summary>
    /// Each row pairs a switch key with a fragment of the problem text. The fragment is matched by
    /// ordinal containment, so a change to the validator's wording, file name or numbers has to be
    /// repeated here.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "file-name-differs", "task1-3.asset: id 1-4 disagrees with the file name" },
        { "gap-below-last-task", "zone1.json: task 1-7 is missing below lastTask 14" },
        { "unknown-prerequisite", "task1-6.asset: prerequisite 1-40 of 1-6 is no known task" },
        { "cyclic-prerequisite", "closes a cycle" },
        { "one-usable-option", "task1-6.asset: 1-6 offers design options but has 1 usable" },
        { "option-sprite-count", "task1-3.asset: option 1 of 1-3 has 5 sprites, its object shows 6" },
        { "paper-rolls-vs-options", "task1-1.asset: 1 paper roll colours for 2 options of a wallpaper task 1-1" },
        { "steps-times-sprites", "task1-3.asset: 1-3 has 3 steps of 3 sprites for 6 renderers" },
        { "footprint-off-its-own-zone", "zone1 template: footprint of r0 in 1-13 (Fixture) lies outside floor 2 of zone 0" },
        { "work-tile-off-floor", "zone2 template: work tile (9,0) of 2-3 (Fixture) lies outside floor 0 of zone 2" },
        { "product-not-naming-back", "task1-4.asset: product task 1-4 has no product naming it back" },
        { "general-task-zero-not-management", "generalTasks.asset: general task 0 is Furniture, not Management" },
        { "counter-without-options", "task1-2.asset: the counter has no design options" },
        { "counter-without-cashier", "task1-2.asset: the counter's object has no Cashier footprint" },
        { "no-cashier-task", "task1-5.asset: the cashier task is missing" },
        { "day-gap", "day3.asset: levels start at 16, not 15: a gap" },
        { "day-overlap", "day3.asset: levels start at 14, not 15: an overlap" },
        { "reward-not-three", "day2.asset: reward giftPerTier holds 2 entries, not 3" },
        { "dialog-without-line", "lemonade_end.asset: dialog lemonade_end has no line" },
        { "speaker-outside-four", "task2-0_pre.asset: line 1 is spoken by None" },
        { "sentence-by-none", "task1-3.asset: the sentences of 1-3 are said by None" },
        { "ftue-key-names-no-line", "FTUEKeys.asset: key \"Dialogs/Nowhere\" names no dialog line" },
        { "ftue-key-names-no-step", "FTUEKeys.asset: key \"Dialogs/Task1_0_Pre_2\" names no step (999)" },
        { "zone-zero-task", "task0-1.asset: zone 0 holds no task but the stairs" },
        { "term-missing-in-spanish", "task1-6.asset: description term \"Metagame/Task_1_6\" is missing or empty in es.json" },
        { "term-empty-in-english", "day4.asset: name term \"Metagame/Day_4\" is missing or empty in en.json" },
        { "sprite-not-drawn", "task1-6.asset: the art catalogue lacks sprite spr_nowhere of 1-6" },
        { "unknown-dialog", "task1-0.asset: dialog task1-0_gone does not exist" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void Broken_content_is_refused_with_the_file_and_item_named(string breakage, string message)
    {
        var c = Shipped();
        // Baseline taken before the edit, so a problem the content already had cannot pass for the
        // one the case provokes.
        var before = Check(c);
        var t = c.tasks;
        switch (breakage)
        {
            // Only the id inside the record changes; the dictionary key, which stands for the file
            // name, stays task1-3.
            case "file-name-differs": t["task1-3"].id = new TaskID(1, 4); break;
            case "gap-below-last-task": t.Remove("task1-7"); break;
            case "unknown-prerequisite": t["task1-6"].prerequisitesTasks.Add(new TaskID(1, 40)); break;
            // The shipped prerequisites already lead from 1-3 back to 1-0, so this one extra link
            // closes the loop.
            case "cyclic-prerequisite": t["task1-0"].prerequisitesTasks.Add(new TaskID(1, 3)); break;
            // PopulateTextures is called after each edit of an option list, so that what the task
            // derives from its options follows the edited list.
            case "one-usable-option": t["task1-6"].option2.Clear(); t["task1-6"].PopulateTextures(); break;
            // Six renderers against five sprites: removing index 5 takes the sixth entry of
            // option2, which the message counts as option 1.
            case "option-sprite-count":
                Obj(c, 1, 3, 6);
                t["task1-3"].option2.RemoveAt(5);
                t["task1-3"].PopulateTextures();
                break;
            case "paper-rolls-vs-options": Obj(c, 1, 1, 0, wall: true); t["task1-1"].paperRollColors.RemoveAt(1); break;
            // 3 steps of 3 sprites ask for 9 renderers, but the fixture has 6.
            case "steps-times-sprites": Obj(c, 1, 3, 6); t["task1-3"].spritesPerStep = 3; break;
            case "footprint-off-its-own-zone":
            {
                // The plaza of zone 0 is 16 wide: a cell past its edge would still fit a 10-wide zone-1 floor
                // if the width were taken from the task's zone.
                var g = Obj(c, 1, 13, 1).sprites[0].grid!;
                // The object stays in the zone 1 layout and only its footprint points to zone 0,
                // so the message names the zone 1 template but measures against floor 2 of zone 0.
                g.zoneIndex = 0; g.floorGeneratorIndex = 2; g.i = 0; g.j = 16;
                break;
            }
            // Only i is moved off the floor; j and the floor index keep their defaults, which
            // gives tile (9,0) on floor 0.
            case "work-tile-off-floor": var w = Obj(c, 2, 3, 0); w.i = 9; w.zoneIndex = 2; break;
            // The borrowed product names another task as its own, so the link from 1-4 is not
            // returned.
            case "product-not-naming-back": t["task1-4"].product = c.products["product1-1"]; break;
            case "general-task-zero-not-management": c.generalTasks[0].taskType = TaskType.Furniture; break;
            case "counter-without-options": t["task1-2"].options = false; break;
            // Replaces the counter's object with one whose single footprint is a Chair, leaving no
            // Cashier footprint on it.
            case "counter-without-cashier": Obj(c, 1, 2, 1, kind: ClientInteractionType.Chair); break;
            // Taking a task out can raise further problems, such as a gap in the numbering; the
            // final assertion only needs the named one to be among them.
            case "no-cashier-task": t.Remove("task1-5"); break;
            // Day 3 has to start at 15. Starting at 16 leaves level 15 to no day, and starting at
            // 14 in the next case gives level 14 to two days.
            case "day-gap": c.days["day3"].firstLevel = 16; break;
            case "day-overlap": c.days["day3"].firstLevel = 14; break;
            case "reward-not-three": c.days["day2"].reward!.giftPerTier.RemoveAt(2); break;
            case "dialog-without-line": c.dialogs["lemonade_end"].dialogLines.Clear(); break;
            case "speaker-outside-four": c.dialogs["task2-0_pre"].dialogLines[1].character = Character.None; break;
            case "sentence-by-none": t["task1-3"].characterTalking = Character.None; break;
            case "ftue-key-names-no-line": c.ftueKeys.pairs.Add(new StringInt { key = "Dialogs/Nowhere", value = 13 }); break;
            // The key names a real dialog line this time, so only the step number 999 can be at
            // fault.
            case "ftue-key-names-no-step": c.ftueKeys.pairs.Add(new StringInt { key = "Dialogs/Task1_0_Pre_2", value = 999 }); break;
            case "zone-zero-task": t["task0-1"] = new Task { id = new TaskID(0, 1), description = "Metagame/Task_0_0" }; break;
            case "term-missing-in-spanish": c.texts["es"].Remove("Metagame/Task_1_6"); break;
            // A lone space counts as empty, so a term must hold visible text.
            case "term-empty-in-english": c.texts["en"]["Metagame/Day_4"] = " "; break;
            case "sprite-not-drawn": t["task1-6"].option2 = new() { "spr_nowhere" }; t["task1-6"].PopulateTextures(); break;
            case "unknown-dialog": c.dialogRefs["task1-0"] = new() { "task1-0_gone" }; break;
            // A row without a branch stops here with its name, instead of failing later as if the
            // validator had missed a fault.
            default: throw new ArgumentException(breakage);
        }
        // Except is a set difference on the whole text: a message worded exactly as one in the
        // baseline does not count as new.
        var added = Check(c).Except(before).ToList();
        Assert.True(added.Any(m => m.Contains(message, StringComparison.Ordinal)),
            $"{breakage}: expected \"{message}\", new problems:\n" + string.Join("\n", added));
    }
}
