/*
 * Checks what UITasksManager shows of the pending tasks: the notebook with its tabs and dots, the
 * next-zone bar and banner, the signs in the world and the sliding thumbnails. TaskUIWorld
 * supplies the scene; tests add tasks with Offer, set state on the ProgressManager through w.Pm,
 * and read the result from w.List. Rows are found by name, which carries the task's type and its
 * index in the list. Localization is static, so the tests that load the texts put an empty service
 * back afterwards.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;
using Xunit;

namespace Merrowby.Tests.Cafe;

public class NotebookTests
{
    /// <summary>
    /// Single also fails when two rows share a name, so rows left over or not renumbered after a
    /// removal are caught here.
    /// </summary>
    static Button Start(TaskUIWorld w, TaskType type, int index) =>
        w.List.taskListRows.Single(r => r.name == $"TaskEntry {type} {index}").transform.Find("Execute")!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Asks for the state in the hierarchy, since a row can be active itself while its tab's page
    /// is hidden.
    /// </summary>
    static bool ActiveInPage(RectTransform row) => row.gameObject.activeInHierarchy;

    /// <summary>
    /// When the last type added has no pending task, the notebook falls back to Furniture, as in
    /// the row with one furniture task and no management task.
    /// </summary>
    [Theory]
    // last added, furniture, management, products, tab shown
    [InlineData(TaskType.Furniture, 1, 1, 1, TaskType.Furniture)]
    [InlineData(TaskType.Management, 1, 2, 0, TaskType.Management)]
    [InlineData(TaskType.Management, 1, 0, 0, TaskType.Furniture)]
    [InlineData(TaskType.Product, 0, 1, 1, TaskType.Product)]
    [InlineData(TaskType.Product, 1, 1, 0, TaskType.Furniture)]
    public void The_notebook_opens_on_the_tab_of_the_last_task_added_when_it_has_one(TaskType last, int furniture, int management, int products, TaskType shown)
    {
        using var w = new TaskUIWorld(8);
        // One counter runs through all three loops, so no two tasks share an id across types.
        int n = 0;
        for (int i = 0; i < furniture; i++) w.Offer(TaskUIWorld.Task(1, n++));
        for (int i = 0; i < management; i++) w.Offer(TaskUIWorld.Task(1, n++, TaskType.Management));
        for (int i = 0; i < products; i++) w.Offer(TaskUIWorld.Task(1, n++, TaskType.Product));
        // Set after the offers, so the row's value decides the tab whatever the offers left there.
        w.Pm.lastTaskAddedType = last;
        w.List.OpenTaskList(true);
        Assert.Equal(shown, w.List.ShownTab);
        Assert.False(w.Pm.unseenTasksByType[shown], "the tab shown kept its dot");
        // Only the cards of the tab shown can be pressed.
        foreach (var row in w.List.taskListRows)
            Assert.Equal(row.name.StartsWith("TaskEntry " + shown + " "), ActiveInPage(row));
    }

    [Fact]
    public void Dots_follow_the_unseen_flags_a_blocked_tab_clears_its_dot_but_keeps_the_page_and_empty_tabs_say_so()
    {
        using var w = new TaskUIWorld();
        w.Offer(TaskUIWorld.Task(1, 0));
        w.Offer(TaskUIWorld.Task(1, 1, TaskType.Management));
        Assert.True(w.Pm.unseenTasksOrLiveRequests);
        w.List.OpenTaskList(true);
        Assert.Equal(TaskType.Furniture, w.List.ShownTab);
        Assert.False(w.List.tabDots[0]!.gameObject.activeSelf);
        Assert.True(w.List.tabDots[1]!.gameObject.activeSelf);
        Assert.True(w.Pm.unseenTasksOrLiveRequests, "the HUD's dot went out with a tab still unseen");

        // A blocked switch still counts as seeing the tab. Management was the last unseen type, so
        // the HUD's dot goes out with it although the page stays on Furniture.
        w.List.togglesBlocked = true;
        w.List.ShowManagementTasks(true);
        Assert.Equal(TaskType.Furniture, w.List.ShownTab);
        Assert.False(w.List.tabDots[1]!.gameObject.activeSelf);
        Assert.False(w.Pm.unseenTasksOrLiveRequests);

        w.List.togglesBlocked = false;
        // This narrower block refuses the product tab but lets the management tab through.
        w.List.furnitureAndProductTogglesBlocked = true;
        w.List.ShowProductTasks(true);
        Assert.Equal(TaskType.Furniture, w.List.ShownTab);
        w.List.ShowManagementTasks(true);
        Assert.Equal(TaskType.Management, w.List.ShownTab);

        w.List.furnitureAndProductTogglesBlocked = false;
        w.List.ShowProductTasks(true);
        // Nothing was offered as a product, so that page shows its empty text, while the furniture
        // page holds task 1-0 and does not.
        Assert.True(w.List.pages[2]!.transform.Find("Empty")!.gameObject.activeSelf);
        Assert.False(w.List.pages[0]!.transform.Find("Empty")!.gameObject.activeSelf);
    }

    [Fact]
    public void After_a_restart_the_saved_dot_lights_the_tabs_that_hold_tasks_and_stays_until_they_are_seen()
    {
        using var w = new TaskUIWorld();
        w.Offer(TaskUIWorld.Task(1, 0));
        // Puts out the flags raised by Offer, so a flag found lit later can only come from
        // StartUITasks.
        foreach (var k in w.Pm.unseenTasksByType.Keys.ToList()) w.Pm.unseenTasksByType[k] = false;
        // What a load gives: the HUD's dot alone.
        w.Pm.unseenTasksOrLiveRequests = true;
        w.List.StartUITasks();
        Assert.True(w.Pm.unseenTasksOrLiveRequests, "the restart put the saved dot out");
        // The saved dot does not say which tab it was for, so the tabs holding tasks are lit:
        // Furniture has one, Management none.
        Assert.True(w.Pm.unseenTasksByType[TaskType.Furniture]);
        Assert.False(w.Pm.unseenTasksByType[TaskType.Management]);
        w.List.OpenTaskList(true);
        Assert.False(w.Pm.unseenTasksOrLiveRequests);
    }

    /// <summary>
    /// The product in progress is given by its index before the removal. In the third row task 0
    /// goes while task 2 is being made, so the one being made must turn up at index 1.
    /// </summary>
    [Theory]
    // tasks, removed, product in progress (-1 none)
    [InlineData(3, 0, -1)]
    [InlineData(3, 2, -1)]
    [InlineData(3, 0, 2)]
    [InlineData(3, 1, 0)]
    [InlineData(1, 0, -1)]
    public void After_a_removal_every_Start_runs_the_task_it_shows_and_the_product_being_made_keeps_its_place(int count, int removed, int making)
    {
        using var w = new TaskUIWorld(8);
        var tasks = new List<Task>();
        for (int i = 0; i < count; i++)
        {
            var t = TaskUIWorld.Task(1, i, TaskType.Product);
            t.product = new Product { name = "P" + i, levels = 2 };
            tasks.Add(t);
            w.Offer(t);
        }
        if (making >= 0)
        {
            w.Pm.productInProgress = true;
            w.Pm.currentProductTask = tasks[making];
        }
        // The flow is busy elsewhere: it takes the press and ignores it.
        w.C.Tasks.executingTask = true;
        w.Pm.lastTaskAddedType = TaskType.Product;
        w.List.OpenTaskList(true);
        w.List.RemovePendingTask(TaskType.Product, removed);
        // The local list takes the same removal and serves as the expected order below.
        tasks.RemoveAt(removed);
        // The removed card slides off the open page first; the page is laid again after it.
        Assert.True(w.C.W.Host.StepUntil(() => !w.List.removingPanels, 200), "the removal never ended");
        Assert.Equal(tasks, w.Pm.uiPendingTasksByType[TaskType.Product]);
        // The removal has to reach the list by zone as well as the one the UI shows.
        Assert.DoesNotContain(w.Pm.pendingTasksByZone[1], t => !tasks.Contains(t));
        w.AssertAligned(TaskType.Product);
        // Reached only by the row with a single task: the product tab has nothing left, so its dot
        // must be out.
        if (tasks.Count == 0) Assert.False(w.Pm.unseenTasksByType[TaskType.Product]);
        for (int i = 0; i < tasks.Count; i++)
        {
            var row = w.List.taskListRows.Single(r => r.name == $"TaskEntry Product {i}");
            Assert.StartsWith(tasks[i].description, TaskUIWorld.LabelText(row, "Name"));
            bool beingMade = making >= 0 && ReferenceEquals(tasks[i], w.Pm.currentProductTask);
            // The card of the product being made has no Execute button, and every other card has
            // one.
            Assert.Equal(beingMade, row.transform.Find("Execute") == null);
            if (beingMade) continue;
            w.Executed.Clear();
            // Opened again for each card, so the press lands on a shown page whatever the previous
            // press did to the notebook.
            w.List.OpenTaskList(true);
            w.List.ShowProductTasks(true);
            Start(w, TaskType.Product, i).onClick.Invoke();
            Assert.Equal(new[] { (TaskType.Product, i) }, w.Executed);
        }
    }

    /// <summary>
    /// The count starts from the open zone with the closest lower id, wherever it stands in the
    /// list. At level 45 between zone 2 at 40 and zone 3 at 50, that is 5 of 10. In the last row
    /// zone 3 is open but zone 2 is next, so the count starts from zone 1. A span of zero or less
    /// gives 0/0 and a full bar.
    /// </summary>
    [Theory]
    // open zones (id:level), next id, next level, current level, text, fill
    [InlineData("1:0,2:40", 3, 50, 40, "0/10", 0f)]
    [InlineData("1:0,2:40", 3, 50, 45, "5/10", 0.5f)]
    [InlineData("1:0,2:40", 3, 50, 55, "10/10", 1f)]
    [InlineData("1:0,2:40", 3, 50, 30, "0/10", 0f)]
    [InlineData("2:40,1:0", 3, 50, 45, "5/10", 0.5f)]
    [InlineData("1:0,2:40", 3, 40, 40, "0/0", 1f)]
    [InlineData("1:0,2:40", 3, 30, 40, "0/0", 1f)]
    [InlineData("1:0,3:60", 2, 20, 10, "10/20", 0.5f)]
    public void The_next_zone_bar_counts_from_the_zone_before_it_by_id(string open, int nextId, int nextLevel, int level, string text, float fill)
    {
        var zones = open.Split(',').Select(p => p.Split(':')).Select(p => new Zone { id = int.Parse(p[0]), neededLevel = int.Parse(p[1]) }).ToList();
        var (done, span, f) = UITasksManager.NextZoneProgress(new Zone { id = nextId, neededLevel = nextLevel }, zones, level);
        Assert.Equal(text, done + "/" + span);
        Assert.Equal(fill, f, 3);
    }

    /// <summary>
    /// The fill is the mean of four shares: level, day, task and stars. In the second row that is
    /// 2/4, 0, 1 and 1/4, or 1.75 / 4 = 0.4375. With all four met but no template here, it stops at
    /// 0.95.
    /// </summary>
    [Theory]
    // level, day (from 0), counter built, stars, zone's template here, the line under the bar, fill (1 only when the entry shows)
    [InlineData(1, 0, false, 0, false, "Level 1/4 · Day 1/2 · Finish \"Build the counter\" · 0/4 stars", 0.0625f)]
    [InlineData(2, 0, true, 1, false, "Level 2/4 · Day 1/2 · 1/4 stars", 0.4375f)]
    [InlineData(4, 0, false, 0, false, "Day 1/2 · Finish \"Build the counter\" · 0/4 stars", 0.25f)]
    [InlineData(4, 1, true, 2, true, "2/4 stars", 0.875f)]
    [InlineData(5, 2, true, 4, false, "", 0.95f)]
    [InlineData(5, 2, true, 4, true, "Zone 2 is ready to open!", 1f)]
    public void The_next_zone_bar_names_what_the_zone_still_asks_and_fills_only_when_it_can_open(
        int level, int day, bool counter, int stars, bool here, string line, float fill)
    {
        using var w = new TaskUIWorld();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        try
        {
            var pm = w.Pm;
            pm.openZones = new List<Zone> { new() { id = 0 }, new() { id = 1 } };
            // Days count from 0 but are shown from 1, so day 0 against this zone's day 1 reads
            // "Day 1/2".
            pm.nextZone = new Zone { id = 2, neededLevel = 4, day = 1, needsTask = true, neededTaskID = new TaskID(1, 2), tokens = 4 };
            (pm.currentLevel, pm.currentDayID) = (level, day);
            pm.SetTokensForTests(stars);
            if (counter) pm.tasksExecuted.Add(new TaskID(1, 2));
            if (here)
            {
                // Adding the zone's holder and handing over the managers is what makes the zone
                // available here.
                w.C.W.Zone(2, (2, 2));
                w.C.Tasks.zoneManagers = w.C.W.Zones;
            }
            w.List.OpenTaskList(true);
            Assert.Equal(line, w.List.progressUntilNextZone!.text);
            Assert.Equal(fill * UITasksManager.NextZoneBarWidth, w.List.progressBarFill!.sizeDelta.X, 2);
            bool entry = w.List.taskListRows.Any(r => r.name == "OpenZoneEntry");
            // The entry does not wait for the stars: in the row with 2 of 4 it already shows while
            // the bar stands at 0.875.
            Assert.Equal(entry, here && counter && level >= 4 && day >= 1);
            if (fill >= 1) Assert.True(entry, "a full bar without the zone's entry");
        }
        finally { Localization.Use(new LocalizationService()); }
    }

    [Fact]
    public void The_banner_heads_the_furniture_page_and_hides_its_empty_text()
    {
        using var w = new TaskUIWorld();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        // This zone asks for no day or task, so level 5 against 4 and the holder added below are
        // enough for the banner. No task is offered, so the banner alone must hide the empty text.
        w.Pm.nextZone = new Zone { id = 3, tokens = 7, neededLevel = 4 };
        w.Pm.currentLevel = 5;
        w.C.W.Zone(3, (2, 2));
        w.C.Tasks.zoneManagers = w.C.W.Zones;
        w.List.OpenTaskList(true);
        var banner = w.List.taskListRows[0];
        Assert.Equal("OpenZoneEntry", banner.name);
        Assert.Same(w.List.pages[0]!.transform.Find("Content")!, banner.transform.parent);
        Assert.Equal("Zone 3 is ready to open!", TaskUIWorld.LabelText(banner, "Name"));
        Assert.False(w.List.pages[0]!.transform.Find("Empty")!.gameObject.activeSelf);
        Assert.True(w.List.progressUntilNextZoneGO!.gameObject.activeSelf);
        Localization.Use(new LocalizationService());
    }

    /// <summary>
    /// The picture is fitted to 0.7 of the face's width or half the board's height, whichever
    /// binds. 200 by 100 pixels is 2 units wide, so the width decides; 100 by 200 is 2 units high,
    /// so the height does. A picture of 4 by 6 is not enlarged past 1.
    /// </summary>
    [Theory]
    // picture width and height in pixels (100 a unit, pivot at the foot), expected scale
    [InlineData(200, 100, UITasksManager.BoardFaceWidth * 0.7f / 2f)]
    [InlineData(100, 200, UITasksManager.BoardHeight * 0.5f / 2f)]
    [InlineData(4, 6, 1f)]
    public void A_sign_carries_its_task_picture_centred_on_the_board_above_it(int width, int height, float scale)
    {
        using var w = new TaskUIWorld();
        string name = $"test_sign_picture_{width}x{height}";
        ArtCatalogue.Register(name, new SpriteDef(width, height, c => c.Clear(Color.white)) { pixelsPerUnit = 100, pivot = new Vector2(0.5f, 0) });
        var t = TaskUIWorld.Task(1, 0, TaskType.Management);
        t.sprites.Add(name);
        w.Offer(t);
        var sign = w.List.pendingTaskSignsByType[TaskType.Management][0];
        var icon = sign.iconRenderer!;
        Assert.Equal(name, icon.spriteName);
        Assert.Equal(scale, icon.transform.localScale.X, 4);
        // The picture's middle, not its foot, sits on the board's face.
        var middle = new Vector2(icon.transform.localPosition.X, icon.transform.localPosition.Y + height / 100f * scale / 2);
        Assert.Equal(UITasksManager.BoardFaceCentre.X, middle.X, 4);
        Assert.Equal(UITasksManager.BoardFaceCentre.Y, middle.Y, 4);
        // One order above the board, so the picture is drawn in front of it.
        Assert.Equal(sign.signRenderer!.sortingOrder + 1, icon.sortingOrder);
        Assert.Equal(UITasksManager.BoardTint(TaskType.Management), sign.signRenderer.color);
    }

    [Fact]
    public void New_tasks_slide_in_two_places_from_the_right_a_third_reuses_the_second_and_after_a_hide_the_first_is_used_again()
    {
        using var w = new TaskUIWorld();
        // The resting place of a thumbnail that has slid out, measured leftwards from the right
        // edge: its own width plus the offset.
        float Out1 = -UITasksManager.ThumbnailWidth - w.List.taskThumbnailXOffset;
        var named = TaskUIWorld.Task(1, 0);
        // The description has markup in it and must appear letter for letter, which is why
        // richText is checked to be off.
        named.description = "<b>Rex</b>'s bowl";
        w.Offer(named);
        w.C.W.Host.Step(70);
        var first = w.List.taskThumbnail!;
        Assert.Equal(Out1, first.anchoredPosition.X, 1);
        var text = first.transform.Find("Description")!.gameObject.GetComponent<TextLabel>()!;
        Assert.Equal("<b>Rex</b>'s bowl", text.text);
        Assert.False(text.richText);

        // The first place is taken, so 1-1 goes to the second and 1-2 then replaces it there,
        // leaving the first text alone.
        w.Offer(TaskUIWorld.Task(1, 1));
        w.Offer(TaskUIWorld.Task(1, 2));
        w.C.W.Host.Step(70);
        var second = w.List.taskThumbnail2!;
        Assert.Equal("task 1-2", TaskUIWorld.LabelText(second, "Description"));
        Assert.Equal("<b>Rex</b>'s bowl", text.text);
        // Y falls downwards, so the second must lie about a full thumbnail height below the first;
        // the 1 allows for rounding.
        Assert.True(second.anchoredPosition.Y < first.anchoredPosition.Y - UITasksManager.ThumbnailHeight + 1, "the two places overlap");

        w.List.HideTaskThumbnails();
        Assert.False(first.gameObject.activeSelf || second.gameObject.activeSelf);
        // Checked without stepping the host: hiding parks the thumbnail at once instead of sliding
        // it back.
        Assert.Equal(UITasksManager.ThumbnailParkedX, first.anchoredPosition.X);
        w.Offer(TaskUIWorld.Task(1, 3));
        Assert.Equal("task 1-3", TaskUIWorld.LabelText(first, "Description"));
        Assert.False(second.gameObject.activeSelf);
    }
}
