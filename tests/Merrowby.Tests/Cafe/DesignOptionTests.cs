/*
 * Checks how a task's furniture changes between designs: which pictures show, what is paid and
 * recorded, which floor cells are taken and how the options card behaves. OptionsWorld builds two
 * small zones and a TasksManager in code, and its helpers make the task record and the matching
 * scene object. The first two test classes call TasksManager directly, while the card tests go
 * through UITasksManager and UIPanelManager. A test sets taskAtHand before it chooses an option,
 * because the choice, the save and the cancel all act on that task. Game state is static, so
 * OptionsWorld resets it both before building and on disposal.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

/// <summary>A cafe of two zones and a task object built in code, with the task at hand.</summary>
sealed class OptionsWorld : IDisposable
{
    public readonly CafeTestWorld W;
    public readonly TasksManager Tasks;
    /// <summary>
    /// Each entry is the amount followed by the item name, such as "50 FURNITURE_counter2", so a
    /// test can check both the number of charges and their content.
    /// </summary>
    public readonly List<string> Spends = new();

    public OptionsWorld(int zone0Width = 6, int zone1Width = 3)
    {
        // Has to come before the world is built, so that nothing left in the statics by an earlier
        // test reaches the new managers.
        GameStatics.Reset();
        W = new CafeTestWorld(0, 1);
        // Small pictures of the test's own names, so a renderer shows the name it was given.
        foreach (var n in new[] { "opt_desk", "opt_marble", "opt_stripes", "opt_flowers", "opt_rug" }.Concat(Names("opt_oak", 12)).Concat(Names("opt_dark", 12)))
            if (!ArtCatalogue.Has(n)) ArtCatalogue.Register(n, new SpriteDef(8, 8, c => { }));
        W.Zone(0, (4, zone0Width));
        W.Zone(1, (3, zone1Width));
        Tasks = new SceneObject("Tasks").AddComponent<TasksManager>();
        Tasks.zoneManagers = W.Zones;
        W.Progress.progressInitialized = true;
        EventsManager.OnVirtualCurrencySpent += (_, spent, item) => Spends.Add($"{spent} {item}");
    }

    /// <summary>
    /// The first list is required and holds the sprites of option 0; a second and third list become
    /// option2 and option3. The task counts as having options only from two lists on.
    /// PopulateTextures runs last because it works from the lists set before it.
    /// </summary>
    public static Task Record(TaskID id, params List<string>[] options)
    {
        var t = new Task { id = id, isOnTask = true, options = options.Length > 1, analyticsName = "piece", sprites = options[0] };
        if (options.Length > 1) t.option2 = options[1];
        if (options.Length > 2) t.option3 = options[2];
        t.PopulateTextures();
        return t;
    }

    /// <summary>A task object of <paramref name="renderers"/> pieces, each a child with a renderer, in slot nTask of its zone.</summary>
    public TaskInfo Object(TaskID id, int renderers)
    {
        var zm = W.Zones[id.zone]!;
        var o = new SceneObject("Task" + id, zm.transform);
        var ti = o.AddComponent<TaskInfo>();
        for (int k = 0; k < renderers; k++) new SceneObject("Piece" + k, o.transform).AddComponent<SpriteRenderer>();
        // FillFields gathers the renderers that exist at this moment, so it follows the loop that
        // adds the pieces. A test that adds grid information afterwards has to call it again.
        ti.FillFields();
        while (zm.taskInfos.Count <= id.nTask) zm.taskInfos.Add(new SceneObject("Empty").AddComponent<TaskInfo>());
        // The loop above has grown the list to at least nTask + 1 entries, so this index exists.
        // For nTask 2 an empty list first gets three placeholders, and the last of them is
        // replaced here.
        zm.taskInfos[id.nTask] = ti;
        return ti;
    }

    /// <summary>
    /// Numbers the names from zero: "opt_oak" with 12 gives opt_oak0 to opt_oak11, matching the
    /// index of the piece that shows each one.
    /// </summary>
    public static List<string> Names(string stem, int n) => Enumerable.Range(0, n).Select(k => $"{stem}{k}").ToList();

    /// <summary>
    /// Only live colliders count, so one that has been destroyed but is still listed does not pass
    /// for a second tap area.
    /// </summary>
    public static int Colliders(SpriteRenderer r) => r.gameObject.GetComponents<Collider2D>().Count(c => c.IsAlive);

    public void Dispose() { W.Dispose(); GameStatics.Reset(); }
}

public class DesignOptionTests
{
    static readonly TaskID Counter = new(1, 2);

    /// <summary>
    /// Design 1 costs 50. The rows cover a design already bought, which is free with no coins; a
    /// new one paid from 120, leaving 70; a new one earned by an ad, free with no coins; and a new
    /// one refused at 30 coins, where nothing may change.
    /// </summary>
    [Theory]
    // bought before, coins, from an ad, recorded, coins after, spend events
    [InlineData(new[] { 0, 1 }, 0, false, true, 0, 0)]
    [InlineData(new[] { 0 }, 120, false, true, 70, 1)]
    [InlineData(new[] { 0 }, 0, true, true, 0, 0)]
    [InlineData(new[] { 0 }, 30, false, false, 30, 0)]
    public void A_redecoration_pays_only_for_a_design_never_bought_and_saves_with_its_charge(int[] bought, int coins, bool fromAd, bool recorded, int coinsAfter, int spends)
    {
        using var o = new OptionsWorld();
        var pm = o.W.Progress;
        var task = OptionsWorld.Record(Counter, new() { "opt_desk" }, new() { "opt_marble" });
        task.analyticsName = "counter";
        var info = o.Object(Counter, 1);
        pm.tasksExecuted.Add(Counter);
        pm.chosenOptions[Counter] = 0;
        pm.boughtOptions[Counter] = bought.ToList();
        pm.taskSpritesPaths[Counter] = new() { "opt_desk" };
        pm.SetCoinsForTests(coins);
        o.Tasks.taskAtHand = task;

        // Choosing only shows the design. The record and the coins move in SaveNewOption further
        // down, so the picture changes even in the row that cannot pay.
        o.Tasks.ChooseOption(1, false);
        Assert.Equal("opt_marble", info.spritesRenderers[0].spriteName);
        // The ad makes both sides true, so the coin check itself is tested only by the rows
        // without an ad.
        Assert.Equal(recorded || fromAd, o.Tasks.OptionCanBeAccepted() || fromAd);
        Assert.Equal(recorded, o.Tasks.SaveNewOption(fromAd));

        Assert.Equal(coinsAfter, pm.coins);
        Assert.Equal(spends, o.Spends.Count);
        // The item name joins the task's analyticsName and the option counted from one, so option
        // 1 of "counter" becomes counter2.
        if (spends > 0) Assert.Equal("50 FURNITURE_counter2", o.Spends[0]);
        Assert.Equal(recorded ? 1 : 0, pm.chosenOptions[Counter]);
        Assert.Equal(recorded, pm.boughtOptions[Counter].Contains(1));
        Assert.Equal(recorded ? "opt_marble" : "opt_desk", pm.taskSpritesPaths[Counter][0]);
        // The charge and the record reach the file together, or neither does.
        Assert.Equal(recorded, pm.progressData.chosenOptions.Any(c => Counter.Equals(c.key) && c.value == 1));
        if (recorded) Assert.Equal(coinsAfter, pm.progressData.coins);

        // Cancel brings back whatever is recorded.
        o.Tasks.ChooseOption(recorded ? 0 : 1, false);
        // The other design is on show at this point, so the cancel has something to undo: it reads
        // the recorded choice and ignores the last one shown.
        o.Tasks.CancelOption();
        Assert.Equal(recorded ? "opt_marble" : "opt_desk", info.spritesRenderers[0].spriteName);
        Assert.True(o.Tasks.optionChosen);
    }

    [Fact]
    public void A_new_design_is_paid_once_however_often_it_is_chosen_again_and_an_execution_accepts_with_no_coins()
    {
        using var o = new OptionsWorld();
        var pm = o.W.Progress;
        var task = OptionsWorld.Record(Counter, new() { "opt_desk" }, new() { "opt_marble" }, new() { "opt_oak0" });
        o.Object(Counter, 1);
        pm.tasksExecuted.Add(Counter);
        pm.chosenOptions[Counter] = 0;
        pm.boughtOptions[Counter] = new() { 0 };
        pm.SetCoinsForTests(100);
        o.Tasks.taskAtHand = task;
        // Only the first choice of design 2 costs anything. Design 0 was bought beforehand and
        // design 2 is in boughtOptions after its first save, so 100 coins become 50 and one spend
        // event is raised over four saves.
        foreach (int option in new[] { 2, 0, 2, 2 })
        {
            o.Tasks.ChooseOption(option, false);
            Assert.True(o.Tasks.SaveNewOption(false));
        }
        Assert.Equal(50, pm.coins);
        Assert.Single(o.Spends);
        Assert.Equal(new[] { 0, 2 }, pm.boughtOptions[Counter]);

        // Design 1 was never bought, so with no coins it cannot be accepted, until executingTask
        // is set and the price no longer applies.
        pm.SetCoinsForTests(0);
        o.Tasks.ChooseOption(1, false);
        Assert.False(o.Tasks.OptionCanBeAccepted());
        o.Tasks.executingTask = true;
        Assert.True(o.Tasks.OptionCanBeAccepted());
        // The execution records its own choice; a re-decoration save is refused meanwhile.
        Assert.False(o.Tasks.SaveNewOption(false));
        Assert.Equal(2, pm.chosenOptions[Counter]);
    }

    [Fact]
    public void A_step_shows_only_its_own_pieces_a_redecoration_all_of_them_and_each_piece_keeps_one_tap_area()
    {
        using var o = new OptionsWorld();
        var pm = o.W.Progress;
        var id = new TaskID(1, 3);
        var task = OptionsWorld.Record(id, OptionsWorld.Names("opt_oak", 12), OptionsWorld.Names("opt_dark", 12));
        // Four steps of three sprites account for the twelve pieces. With two steps done, pieces 0
        // to 5 are built and the step at hand covers 6 to 8.
        task.isMultiple = true; task.nSteps = 4; task.spritesPerStep = 3;
        var info = o.Object(id, 12);
        for (int k = 0; k < 6; k++) info.spritesRenderers[k].spriteName = "opt_oak" + k;
        pm.nStepsDone[id] = 2;
        pm.chosenOptions[id] = 0;
        o.Tasks.taskAtHand = task;
        o.Tasks.executingTask = true;

        // Design 1 is chosen twice in a row so that a tap area added on each choice would show up
        // as a second collider.
        foreach (int option in new[] { 0, 1, 1 }) o.Tasks.ChooseOption(option, true);
        o.W.Host.Step();
        var r = info.spritesRenderers;
        for (int k = 0; k < 12; k++)
        {
            // Built pieces keep the recorded oak, the three of the current step show the dark
            // design, and pieces 9 to 11 belong to a later step and stay empty. Only the current
            // step's pieces get a tap area.
            string? expected = k < 6 ? "opt_oak" + k : k < 9 ? "opt_dark" + k : null;
            Assert.Equal(expected, r[k].spriteName);
            Assert.Equal(k is >= 6 and < 9 ? 1 : 0, OptionsWorld.Colliders(r[k]));
        }

        // Finished and restored: a piece carries the tap area the restore gave it.
        pm.nStepsDone[id] = 4;
        pm.tasksExecuted.Add(id);
        o.Tasks.executingTask = false;
        // Piece 0 already has a collider before the choices begin, so choosing has to reuse or
        // replace it; the others start with none or with the one left from their step. Each must
        // end with exactly one.
        r[0].gameObject.AddComponent<BoxCollider2D>();
        // Ending on design 0 after showing design 1 proves that all twelve pieces follow the
        // choice, including 6 to 8, which were dark before.
        foreach (int option in new[] { 0, 1, 0 }) o.Tasks.ChooseOption(option, false);
        o.W.Host.Step();
        for (int k = 0; k < 12; k++)
        {
            Assert.Equal("opt_oak" + k, r[k].spriteName);
            Assert.Equal(1, OptionsWorld.Colliders(r[k]));
        }
    }

    [Fact]
    public void A_wallpaper_with_an_empty_second_option_shows_the_third_and_keeps_one_tap_area_per_strip()
    {
        using var o = new OptionsWorld();
        var id = new TaskID(1, 1);
        var task = OptionsWorld.Record(id, new() { "opt_stripes" }, new(), new() { "opt_flowers" });
        // The empty second list is dropped, so the third moves up: index 1 now means opt_flowers,
        // and that is the index chosen below.
        Assert.Equal(2, task.optionsSprites.Count);
        // The object gets no renderers of its own, because the pictures of a wall task sit on its
        // strips.
        var info = o.Object(id, 0);
        info.isWallTask = true;
        for (int k = 0; k < 2; k++)
        {
            var strip = new SceneObject("Strip" + k).AddComponent<WallGenerator>();
            strip.sprRenderersList.Add(new SceneObject("Paper", strip.transform).AddComponent<SpriteRenderer>());
            // The four corners of a unit square give the strip an outline from which a tap area
            // can be made.
            strip.colliderPoints = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) };
            info.wallsWithPaper.Add(strip);
        }
        o.Tasks.taskAtHand = task;
        o.Tasks.executingTask = true;
        foreach (int option in new[] { 0, 1, 1 }) o.Tasks.ChooseOption(option, true);
        o.W.Host.Step();
        foreach (var strip in info.wallsWithPaper)
        {
            Assert.Equal("opt_flowers", strip.sprRenderersList[0].spriteName);
            Assert.Single(strip.gameObject.GetComponents<Collider2D>(), c => c.IsAlive);
        }
        Assert.Equal(1, o.Tasks.chosenOption);
    }

    [Fact]
    public void The_highlight_pulses_only_white_pieces_and_leaves_a_tint_as_it_was()
    {
        using var o = new OptionsWorld();
        var id = new TaskID(1, 6);
        var task = OptionsWorld.Record(id, new List<string> { "opt_rug", "opt_rug" });
        var info = o.Object(id, 2);
        var tint = new Color(0.5f, 0.7f, 1f, 1f);
        info.spritesRenderers[1].color = tint;
        o.Tasks.taskAtHand = task;

        o.Tasks.FlickTaskAtHand();
        o.W.Host.Step(20);
        var white = info.spritesRenderers[0];
        // After 20 frames the white piece is dimmed, but by no more than about a tenth. The tinted
        // piece is skipped, since a pulse that ends on white would wipe out its colour.
        Assert.InRange(white.color.r, 0.899f, 0.999f);
        Assert.Equal(tint, info.spritesRenderers[1].color);
        o.Tasks.StopFlickOfTaskAtHand();
        o.W.Host.Step(20);
        // Stopping has to bring back exact white, as a piece left slightly dimmed would no longer
        // count as white at the next highlight.
        Assert.Equal(Color.white, white.color);
        Assert.Equal(tint, info.spritesRenderers[1].color);
    }
}

public class TaskCellTests
{
    /// <summary>
    /// Puts a piece on floor 0 of the given zone, which may differ from the zone of its task. The
    /// footprint starts at cell (i, j) and spans dim1 by dim2 cells.
    /// </summary>
    static TaskSpriteGridInfo Footprint(SpriteRenderer r, int zone, int i, int j, int dim1, int dim2, ClientInteractionType kind)
    {
        var g = r.gameObject.AddComponent<TaskSpriteGridInfo>();
        g.onGrid = true; g.zoneIndex = zone; g.floorGeneratorIndex = 0;
        g.i = i; g.j = j; g.dim1 = dim1; g.dim2 = dim2;
        g.clientInteractionType = kind;
        g.sprRenderer = r;
        return g;
    }

    static List<(int, int)> Taken(CafeTestWorld w, int zone)
    {
        // Walks the floor by i and then j, so the cells come back in that order and the expected
        // arrays have to be written the same way.
        var f = w.Zones[zone]!.Floor(0)!;
        var cells = new List<(int, int)>();
        for (int i = 0; i < f.dim1; i++) for (int j = 0; j < f.dim2; j++) if (f.Tile(i, j)!.isOccupied) cells.Add((i, j));
        return cells;
    }

    [Fact]
    public void A_footprint_on_another_zones_floor_takes_the_cells_of_that_floor_and_a_second_restore_lists_it_once()
    {
        using var o = new OptionsWorld(zone0Width: 6, zone1Width: 3);
        var id = new TaskID(1, 13);
        var info = o.Object(id, 1);
        info.isInteractable = true;
        info.isTipTask = true;
        var r = info.spritesRenderers[0];
        r.sortingOrder = 77;
        // Starting at (1, 4) and spanning 1 by 2, the footprint takes (1, 4) and (1, 5). Zone 1 is
        // only 3 wide, so these cells can be found only on the floor of zone 0, although the task
        // belongs to zone 1.
        Footprint(r, zone: 0, i: 1, j: 4, dim1: 1, dim2: 2, ClientInteractionType.Cashier);
        // The grid information was added after Object had already filled the fields, so they have
        // to be gathered once more.
        info.FillFields();

        // Run twice on purpose: the cells would look the same either way, but the cashier and the
        // interactable task could be listed twice.
        o.Tasks.ProcessTaskSprites(id, -1);
        o.Tasks.ProcessTaskSprites(id, -1);

        Assert.Equal(new[] { (1, 4), (1, 5) }, Taken(o.W, 0));
        Assert.Empty(Taken(o.W, 1));
        // A taken tile also takes over the sorting order of the piece that stands on it, here 77.
        Assert.Equal(77, o.W.Zones[0]!.Floor(0)!.Tile(1, 5)!.orderInLayerOfObstacle);
        Assert.Single(o.Tasks.cashiers);
        Assert.Equal(new[] { id }, o.Tasks.interactableTasks);
        Assert.True(o.W.Progress.tipsOn);

        // The cells have to be released on the floor the footprint names, not on that of the
        // task's own zone.
        o.Tasks.DisoccupyTiles(id);
        Assert.Empty(Taken(o.W, 0));
    }

    [Fact]
    public void A_stepping_task_takes_only_the_cells_of_its_built_steps_and_lists_nothing()
    {
        using var o = new OptionsWorld(zone0Width: 6, zone1Width: 6);
        var id = new TaskID(1, 3);
        var task = OptionsWorld.Record(id, OptionsWorld.Names("opt_oak", 4));
        task.isMultiple = true; task.nSteps = 2; task.spritesPerStep = 2;
        var info = o.Object(id, 4);
        // The pieces stand on (0, 0), (1, 1), (2, 2) and (0, 3). The remainder keeps i within the
        // three rows, and the last piece is why zone 1 is made 6 wide here.
        for (int k = 0; k < 4; k++) Footprint(info.spritesRenderers[k], 1, k % 3, k, 1, 1, ClientInteractionType.Chair);
        info.FillFields();
        o.W.Progress.nStepsDone[id] = 1;

        // One of two steps is done, with two sprites each, so only the first two pieces take their
        // cells. The chairs are not listed as long as the task is unfinished.
        o.Tasks.ProcessTaskSprites(task, 1);

        Assert.Equal(new[] { (0, 0), (1, 1) }, Taken(o.W, 1));
        Assert.Empty(o.Tasks.chairs);
    }
}

public class OptionsCardTests
{
    sealed class Card : IDisposable
    {
        public readonly OptionsWorld O = new();
        public readonly UIPanelManager Panels;
        public readonly UITasksManager UiTasks;
        public readonly TaskInfo Info;
        public static readonly TaskID Id = new(1, 2);

        /// <summary>
        /// Links the panel manager, the task panel and the TasksManager by hand, then sets up a
        /// finished task with design 0 bought and chosen and two more on offer. The object has to
        /// exist before a design is picked, since the picture is changed on its renderer.
        /// </summary>
        public Card()
        {
            Panels = new SceneObject("Panels").AddComponent<UIPanelManager>();
            UIPanelManager.manager = Panels;
            Panels.uiManager = new SceneObject("UIManager").AddComponent<UIManager>();
            UiTasks = new SceneObject("UI").AddComponent<UITasksManager>();
            UiTasks.optionsTasksManager = O.Tasks;
            Panels.uiTasksManager = UiTasks;
            Info = O.Object(Id, 1);
            var pm = O.W.Progress;
            pm.tasksExecuted.Add(Id);
            pm.chosenOptions[Id] = 0;
            pm.boughtOptions[Id] = new() { 0 };
            O.Tasks.taskAtHand = OptionsWorld.Record(Id, new() { "opt_desk" }, new() { "opt_marble" }, new() { "opt_rug" });
            O.Tasks.chosenOption = 0;
        }

        public string? Shown => Info.spritesRenderers[0].spriteName;
        /// <summary>
        /// The static manager is cleared here so that the next test does not find a panel manager
        /// from a finished world.
        /// </summary>
        public void Dispose() { UIPanelManager.manager = null; O.Dispose(); }
    }

    [Fact]
    public void A_redecoration_card_prices_only_new_designs_and_escape_brings_back_the_recorded_one()
    {
        using var c = new Card();
        c.O.W.Progress.SetCoinsForTests(10);
        c.UiTasks.OpenTaskOptionsPanel(true);
        Assert.True(c.Panels.IsOpened(c.UiTasks.taskOptionsPanel));
        // A null stands for a hidden price: design 0 is already bought, while the two new ones
        // show 50.
        Assert.Equal(new string?[] { null, "50", "50" }, c.UiTasks.taskOptions.Select(x => x.pricePanel.activeSelf ? x.priceText.text : null));

        c.UiTasks.taskOptions[2].chooseOptionButton.onClick.Invoke();
        Assert.Equal("opt_rug", c.Shown);
        // Too few coins: Accept records nothing and sends the player to the bank.
        c.UiTasks.AcceptOptionPressed();
        // Ten coins do not cover the price of 50, so the recorded choice stays at 0 and
        // fromBuyTaskOption marks the detour to the bank.
        Assert.Equal(0, c.O.W.Progress.chosenOptions[Card.Id]);
        Assert.True(c.Panels.fromBuyTaskOption);
        // Puts the panel manager back into the state of editing a task, so that the back button
        // below meets the open card and not the detour.
        c.Panels.fromBuyTaskOption = false;
        c.Panels.editingTask = true;

        c.Panels.ProcessBackButton();
        Assert.Equal("opt_desk", c.Shown);
        Assert.False(c.Panels.IsOpened(c.UiTasks.taskOptionsPanel));
        Assert.False(c.UiTasks.taskOptionsPanel!.gameObject.activeSelf);
        Assert.False(c.Panels.editingTask);
        Assert.Equal(10, c.O.W.Progress.coins);
    }

    [Fact]
    public void Accepting_a_paid_design_closes_the_card_and_keeps_the_design()
    {
        using var c = new Card();
        c.O.W.Progress.SetCoinsForTests(60);
        c.UiTasks.OpenTaskOptionsPanel(true);
        // Kept in a local so that the check after accepting is about the very panel that was
        // opened.
        var panel = c.UiTasks.taskOptionsPanel;
        c.UiTasks.PickOption(1);
        c.UiTasks.AcceptOptionPressed();
        // Of 60 coins 50 are paid, and the design is recorded, stays on show and releases whoever
        // waits on optionChosen.
        Assert.Equal(10, c.O.W.Progress.coins);
        Assert.Equal(1, c.O.W.Progress.chosenOptions[Card.Id]);
        Assert.Equal("opt_marble", c.Shown);
        Assert.False(c.Panels.IsOpened(panel));
        Assert.True(c.O.Tasks.optionChosen);
    }

    [Fact]
    public void During_an_execution_that_cannot_be_cancelled_escape_leaves_the_card_and_accept_is_free()
    {
        using var c = new Card();
        var pm = c.O.W.Progress;
        // Turns the finished task into one being built for the first time, with nothing bought and
        // no coins, so a price would block the accept.
        pm.tasksExecuted.Clear(); pm.chosenOptions.Clear(); pm.boughtOptions.Clear();
        pm.SetCoinsForTests(0);
        c.O.Tasks.executingTask = true;
        // Passing false forbids cancelling: the cancel button is hidden, and the back button
        // further down leaves the card open with no choice made.
        c.UiTasks.OpenTaskOptionsPanel(false);
        Assert.False(c.UiTasks.cancelOptionButton!.gameObject.activeSelf);
        Assert.All(c.UiTasks.taskOptions, x => Assert.False(x.pricePanel.activeSelf));
        c.UiTasks.PickOption(1);
        c.Panels.ProcessBackButton();
        Assert.True(c.Panels.IsOpened(c.UiTasks.taskOptionsPanel));
        Assert.False(c.O.Tasks.optionChosen);

        c.UiTasks.AcceptOptionPressed();
        Assert.True(c.O.Tasks.optionChosen);
        Assert.Equal(1, c.O.Tasks.chosenOption);
        Assert.Equal(0, pm.coins);
        // During an execution the accept only sets chosenOption and optionChosen; the record stays
        // empty because the execution writes its own choice later.
        Assert.Empty(pm.chosenOptions);
        // The flow still owns the screen.
        Assert.False(c.Panels.IsOpened(c.UiTasks.taskOptionsPanel));
    }

    [Fact]
    public void A_card_that_cannot_be_shown_ends_an_execution_as_a_cancel()
    {
        using var c = new Card();
        c.O.Tasks.executingTask = true;
        // A single empty list leaves the card without any design to offer.
        c.O.Tasks.taskAtHand = OptionsWorld.Record(Card.Id, new List<string>());
        c.UiTasks.OpenTaskOptionsPanel(true);
        // The choice has to be ended even so, or an execution waiting on optionChosen would never
        // go on. The index -1 tells it that nothing was picked.
        Assert.True(c.O.Tasks.optionChosen);
        Assert.Equal(-1, c.O.Tasks.chosenOption);
    }
}
