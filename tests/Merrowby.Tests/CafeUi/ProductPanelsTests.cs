/*
 * Checks the cafe's product screens without a visible game: catalogue cards, the detail page, the
 * make-product panel with its paid early finish, and the refusal panels. Each test builds a World,
 * which resets the game statics, records spending, product ends and log lines from static events,
 * and undoes this when disposed. A test first sets the model through Pm, then opens a screen
 * through List, presses buttons by invoking onClick, and reads the resulting objects and records.
 * Where a result comes some frames later, the test steps the host up to a frame limit.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Cafe;

namespace Merrowby.Tests.CafeUi;

/// <summary>The product catalogue, the make-product panel and its early finish, and the cafe's three refusals.</summary>
public class ProductPanelsTests
{
    /// <summary>
    /// Subscribes to static events and resets static state, so two of these must not be alive at
    /// once: each would record the other's events, and disposing one would reset the game under the
    /// other.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly TaskUIWorld W;
        public readonly List<(int total, int spent, string item)> Spent = new();
        public readonly List<string> Logs = new();
        public int Ended;
        /// <summary>
        /// Kept in fields so that Dispose can remove the same delegates it added. A new lambda
        /// passed to -= would match nothing, and the static events would hold this world and go on
        /// adding to its records during later tests.
        /// </summary>
        readonly Action<int, int, string> onSpent;
        readonly Action onEnded;
        readonly Action<LogLevel, string> onLog;

        public World()
        {
            // Statics left by an earlier test are cleared before the new world is built on top of
            // them.
            GameStatics.Reset();
            W = new TaskUIWorld();
            W.Panels.metagame = true;
            onSpent = (t, s, i) => Spent.Add((t, s, i));
            onEnded = () => Ended++;
            // Each line is stored as level, colon, message, which lets a test look for lines
            // starting with "Error". The lock keeps two writers from changing the list at the same
            // moment.
            onLog = (l, m) => { lock (Logs) Logs.Add(l + ": " + m); };
            EventsManager.OnVirtualCurrencySpent += onSpent;
            EventsManager.OnProductEnded += onEnded;
            Log.Written += onLog;
        }

        public ProgressManager Pm => W.Pm;
        public UITasksManager List => W.List;
        public UIPanelManager Ui => W.Panels;

        /// <summary>A product task of zone 1 being made, with <paramref name="done"/> of its levels won.</summary>
        public Product Making(int levels, int done, int cost = 60, bool canFinish = true)
        {
            // Task and product must refer to each other: the product carries the task's id and the
            // task carries the product. The same task object is then put in the pending list and
            // made the current one, so both routes lead to one product.
            var t = TaskUIWorld.Task(1, 1, TaskType.Product);
            // The item name in the spend record is built from this: "lemonade" comes out as
            // "PRODUCT_lemonade".
            t.analyticsName = "lemonade";
            var p = new Product { name = "Lemonade", taskID = t.id, levels = levels, accelerateCost = cost, canBeAccelerated = canFinish, createdSprite = "product_lemonade" };
            t.product = p;
            Pm.uiPendingTasksByType[TaskType.Product].Add(t);
            Pm.currentProductTask = t;
            Pm.productInProgress = true;
            Pm.productProgress = done;
            // Level 12 is past level 7, from which the panel shows its close button. Tests about
            // other level limits overwrite it after this call.
            Pm.currentLevel = 12;
            return p;
        }

        public void Dispose()
        {
            // The handlers go first, so nothing fired while the world is torn down is recorded.
            EventsManager.OnVirtualCurrencySpent -= onSpent;
            EventsManager.OnProductEnded -= onEnded;
            Log.Written -= onLog;
            W.Dispose();
            GameStatics.Reset();
        }
    }

    static SceneObject Child(RectTransform root, string path)
    {
        // Walks the path one name at a time, looking only among the children of the object reached
        // so far. On a missing name the throw happens before t is assigned, so the message gives
        // both the missing part and the parent where the walk stopped.
        Transform t = root.transform;
        foreach (var part in path.Split('/')) t = t.Find(part) ?? throw new Xunit.Sdk.XunitException($"no \"{part}\" under \"{t.name}\"");
        return t.gameObject;
    }

    // ---- the catalogue -----------------------------------------------------------------------------

    /// <summary>A product of zone 3 for day index 4, with one prerequisite task (3,0).</summary>
    static (Product p, Task t) ZoneThreeProduct()
    {
        // The 7 tokens come back as the cost on the detail page. The task is returned with the
        // product because the catalogue is handed a lookup from product to task, which the tests
        // answer with this one.
        var t = TaskUIWorld.Task(3, 2, TaskType.Product, tokens: 7);
        t.prerequisitesTasks.Add(new TaskID(3, 0));
        var p = new Product { name = "Cake", taskID = t.id, day = 4, levels = 3, benefitsPerDay = 25, createdSprite = "product_lemonade" };
        t.product = p;
        return (p, t);
    }

    /// <summary>
    /// The product needs zone 3 open and a day index of at least 4. Day 2 with the zone open locks
    /// it by day alone, and day 4 without zone 3 locks it by zone alone. Day 5 is past the needed
    /// day and still counts as met, so the day is a minimum and not an exact match.
    /// </summary>
    [Theory]
    // state: zoneOpen, day index, made, being made → status, zone green, day green
    [InlineData(true, 2, false, false, ProductStatus.Locked, true, false)]
    [InlineData(false, 4, false, false, ProductStatus.Locked, false, true)]
    [InlineData(true, 4, true, false, ProductStatus.Made, true, true)]
    [InlineData(true, 4, false, true, ProductStatus.InProgress, true, true)]
    [InlineData(true, 5, false, false, ProductStatus.NotMade, true, true)]
    public void A_card_shows_its_status_from_the_model(bool zoneOpen, int day, bool made, bool beingMade, ProductStatus expected, bool zoneGreen, bool dayGreen)
    {
        using var w = new World();
        var (p, t) = ZoneThreeProduct();
        w.Pm.openZonesIDs = zoneOpen ? new List<int> { 0, 1, 2, 3 } : new List<int> { 0, 1, 2 };
        w.Pm.currentDayID = day;
        // A product counts as made when its own task id is in the list of its zone. The
        // prerequisite (3,0) is added too, as it would have been finished earlier.
        if (made) w.Pm.prerequisitesIDsByZone[3] = new List<TaskID> { new(3, 0), t.id };
        if (beingMade)
        {
            w.Pm.productInProgress = true;
            w.Pm.currentProductTask = t;
            w.Pm.productProgress = 1;
        }
        // Zones, day and progress are set before this call, since no event is fired afterwards to
        // make the card look at the model again.
        w.List.InstantiateProductItems(new[] { p }, _ => t);
        var card = w.List.productCatalogItems.Single();
        Assert.Equal(expected, card.CheckStatus());
        // The two halves of the card exclude each other: whatever the status, exactly one of them
        // is active.
        Assert.Equal(expected == ProductStatus.Locked, card.locked!.activeSelf);
        Assert.Equal(expected != ProductStatus.Locked, card.unlocked!.activeSelf);
        switch (expected)
        {
            case ProductStatus.Locked:
                Assert.Equal("3", card.nZone!.text);
                // Days are stored from zero and shown from one, so day index 4 reads "5". The zone
                // number is shown as stored.
                Assert.Equal("5", card.nDay!.text);
                // A requirement reads as met when both its number and its label are green. When it
                // is unmet, one of them in another colour is enough to satisfy this check.
                Assert.Equal(zoneGreen, card.nZone.color == ProductFields.MetGreen && card.zone!.color == ProductFields.MetGreen);
                Assert.Equal(dayGreen, card.nDay.color == ProductFields.MetGreen && card.day!.color == ProductFields.MetGreen);
                break;
            case ProductStatus.Made:
                Assert.True(card.created!.activeSelf && card.earnings!.activeSelf);
                Assert.Equal("+25", card.nEarning!.text);
                Assert.Equal("product_lemonade", card.createdImg!.spriteName);
                break;
            case ProductStatus.InProgress:
                Assert.True(card.inProgress!.activeSelf);
                Assert.False(card.earnings!.activeSelf, "earnings showed while the product is being made");
                Assert.Equal("1/3", card.nProgress!.text);
                // The three states share one sprite name: plain once made, with "/bw" while being
                // made, and with "/silhouette" before that.
                Assert.Equal("product_lemonade/bw", card.bwImage!.spriteName);
                break;
            case ProductStatus.NotMade:
                Assert.True(card.notCreated!.activeSelf && !card.inProgress!.activeSelf && !card.created!.activeSelf);
                Assert.Equal("3", card.nLevels!.text);
                Assert.Equal("product_lemonade/silhouette", card.silhouetteImg!.spriteName);
                break;
        }
    }

    [Fact]
    public void A_card_unlocks_when_its_day_starts_and_stops_listening_when_the_player_leaves_for_a_level()
    {
        using var w = new World();
        var (p, t) = ZoneThreeProduct();
        w.Pm.openZonesIDs = new List<int> { 0, 1, 2, 3 };
        // One day short of the product's day index 4, so the card starts locked although its zone
        // is open.
        w.Pm.currentDayID = 3;
        w.List.InstantiateProductItems(new[] { p }, _ => t);
        var card = w.List.productCatalogItems.Single();
        Assert.True(card.locked!.activeSelf);
        w.Pm.currentDayID = 4;
        EventsManager.FireDayStarted();
        Assert.False(card.locked.activeSelf, "the card stayed locked after its day arrived");

        EventsManager.FireToCore();
        Assert.False(card.Subscribed);
        // Day index 0 would lock the card again if it still listened. Staying unlocked after the
        // next day event proves that the event no longer reaches it.
        w.Pm.currentDayID = 0;
        EventsManager.FireDayStarted();
        Assert.False(card.locked.activeSelf);
    }

    [Fact]
    public void The_detail_page_shows_requirements_and_costs_and_a_task_with_no_prerequisite_reads_as_met()
    {
        using var w = new World();
        var (p, t) = ZoneThreeProduct();
        w.Pm.openZonesIDs = new List<int> { 0, 1, 2, 3 };
        // Day index 2 is below the needed 4, while zone 3 is open, so one requirement is met and
        // the other is not.
        w.Pm.currentDayID = 2;
        w.List.InstantiateProductItems(new[] { p }, _ => t);
        var l = w.List;

        // Locked by its day: zone met, day not, the task requirement locked and no costs.
        w.List.productCatalogItems[0].statusButton!.onClick.Invoke();
        Assert.True(l.ProductCardShown && !l.ProductCatalogShown);
        Assert.True(l.lockedInfo!.activeSelf && !l.unlockedInfo!.activeSelf);
        Assert.True(l.zoneReqMet!.activeSelf && !l.zoneReqNotMet!.activeSelf);
        Assert.True(!l.dayReqMet!.activeSelf && l.dayReqNotMet!.activeSelf);
        // While the day is unmet, the page shows the task requirement as locked and hides the
        // required task itself.
        Assert.True(l.lockedTaskReq!.activeSelf && !l.reqTask!.gameObject.activeSelf);
        Assert.False(l.cost!.activeSelf);

        // Made, with no prerequisite listed: nothing reads the missing first entry, and every mark is met.
        t.prerequisitesTasks.Clear();
        w.Pm.currentDayID = 4;
        // Only the product's own id is listed. That makes it read as made, and no prerequisite id
        // is there to account for the met mark checked below.
        w.Pm.prerequisitesIDsByZone[3] = new List<TaskID> { t.id };
        l.ShowProductCard(p);
        Assert.True(l.unlockedInfo.activeSelf && l.createdText!.activeSelf && !l.notCreatedText!.activeSelf);
        Assert.StartsWith("-", l.productLine1!.text);
        Assert.True(l.taskReqMet!.activeSelf && !l.taskReqNotMet!.activeSelf);
        Assert.True(l.cost.activeSelf && l.tokenCostMet!.activeSelf && l.levelCostMet!.activeSelf);
        Assert.Equal("7", l.tokenCost!.text);

        // Back returns to the Products page.
        l.productCatalogBackButton!.onClick.Invoke();
        Assert.False(l.ProductCardShown);
        Assert.Equal(TaskType.Product, l.ShownTab);
    }

    // ---- the make-product panel --------------------------------------------------------------------

    [Theory]
    [InlineData(1, 0, "0/1")]
    [InlineData(2, 1, "1/2")]
    [InlineData(3, 2, "2/3")]
    [InlineData(2, 5, "2/2")]
    public void The_panel_shows_only_the_products_own_bar_group_filled_by_the_levels_won(int levels, int done, string text)
    {
        // The row with 5 levels won out of 2 covers progress beyond the product's length: both the
        // bars and the text must stop at "2/2".
        using var w = new World();
        w.Making(levels, done);
        w.List.OpenElaborateProductPanel();
        var h = w.List.elaborateProductPanel!;
        Assert.True(w.Ui.IsOpened(w.List.elaborateProductRectTransform));
        // Bar groups are indexed by level count minus one, so a product of two levels uses group 1
        // and the other two groups stay hidden.
        for (int k = 0; k < 3; k++) Assert.Equal(k == levels - 1, h.levelProgressGOS[k].activeSelf);
        var fills = levels == 1 ? h.oneLevelFilledBar : levels == 2 ? h.twoLevelsFilledBars : h.threeLevelsFilledBars;
        Assert.Equal(Math.Min(done, levels), fills.Count(f => f.activeSelf));
        Assert.Equal(text, h.progressTexts[levels - 1].text);
    }

    [Fact]
    public void The_close_shows_from_level_7_and_hides_again_at_level_6_and_Escape_follows_it()
    {
        using var w = new World();
        w.Making(2, 0);
        // Level 6 comes a second time to show that the close button is hidden again and not merely
        // left as the previous opening set it. The back button must close the panel at level 7 and
        // leave it open at level 6.
        foreach (var (level, shown) in new[] { (6, false), (7, true), (6, false) })
        {
            w.Pm.currentLevel = level;
            w.List.OpenElaborateProductPanel();
            Assert.Equal(shown, w.List.elaborateProductPanel!.closeElaborateProductPanel!.activeSelf);
            w.Ui.ProcessBackButton();
            Assert.Equal(!shown, w.Ui.IsOpened(w.List.elaborateProductRectTransform));
            // At level 7 the back button has already closed the panel, so this also covers closing
            // it twice. In each round the cafe must be unblocked afterwards.
            w.List.CloseElaborateProductPanel(true);
            Assert.False(w.Ui.metagameUIBlocked, "closing did not give the cafe back");
        }
    }

    [Fact]
    public void Play_past_the_last_level_opens_the_end_card_not_the_level_panel()
    {
        using var w = new World();
        w.Making(2, 1);
        // One level more than the content holds, so there is no level for Play to start.
        w.Pm.currentLevel = AssetLoader.LastLevelOfContent() + 1;
        w.List.OpenElaborateProductPanel();
        w.List.elaborateProductPanel!.playButtonCanBeAccelerated!.onClick.Invoke();
        Assert.False(w.Ui.IsOpened(w.List.elaborateProductRectTransform));
        // This world has no shared panels: the end card's load is what shows Play asked for it.
        Assert.True(w.W.C.W.Host.StepUntil(() => w.Ui.IsOpened(w.Ui.endPanelRectTransform)
            || w.Logs.Any(l => l.Contains(SharedCanvasMemoryManager.EndGamePanelAddress)), 900), "Play past the last level did not ask for the end card");
        // The level panel may be null in this world. IsOpened is then asked about null and has to
        // answer false.
        Assert.False(w.Ui.IsOpened(w.Ui.onlyLevelPanel?.GetComponent<RectTransform>()));
    }

    [Fact]
    public void Finish_now_at_exactly_the_cost_charges_once_ends_once_and_a_reopened_panel_loads_again()
    {
        using var w = new World();
        w.Making(2, 1, cost: 60);
        // Equal to the cost, so the check for enough coins has to accept equality. The next test
        // covers 59.
        w.Pm.SetCoinsForTests(60);
        w.Pm.progressInitialized = true;
        w.List.OpenElaborateProductPanel();
        // Held in a local because the first press sets elaborateProductPanel to null. The second
        // press then reaches the same button of the closed panel and must not charge again.
        var finish = w.List.elaborateProductPanel!.accelerateProductButton!;
        Assert.True(w.List.elaborateProductPanel.canBeAccelerated!.activeSelf);
        Assert.Equal("60", w.List.elaborateProductPanel.accelerateCost!.text);
        finish.onClick.Invoke();
        finish.onClick.Invoke();

        // Charge and end mark land together, before anything animates.
        Assert.Equal(0, w.Pm.coins);
        // The tuple is coins left, coins spent and item: 60 less 60 leaves 0. Comparing the whole
        // list also proves that there was one charge.
        Assert.Equal(new[] { (0, 60, "PRODUCT_lemonade") }, w.Spent);
        // The end may still be playing, with its mark set, or may already have finished and
        // cleared productInProgress. Both are accepted here.
        Assert.True(w.Pm.productEnded || !w.Pm.productInProgress);
        // Read back from storage and not from memory: the lost coins and the end mark must be in
        // the same save, or quitting at this point could keep the charge and lose the finished
        // product.
        var saved = new SaveProgressData();
        Assert.True(SaveProgress.ReadProgress(ref saved), "nothing was saved with the charge");
        Assert.Equal((0, true), (saved.coins, saved.productEnded));
        Assert.Null(w.List.elaborateProductPanel);
        Assert.False(w.Ui.IsOpened(w.List.elaborateProductRectTransform));

        // While the end still plays, the HUD's card may be tapped: the panel loads again, with no Finish now.
        if (w.Pm.productInProgress)
        {
            w.List.OpenElaborateProductPanel();
            Assert.True(w.Ui.IsOpened(w.List.elaborateProductRectTransform));
            Assert.False(w.List.elaborateProductPanel!.canBeAccelerated!.activeSelf);
            // Invoke works on a hidden button too, so this presses Finish now while the product is
            // already ending. The single spend counted at the end shows that the press charged
            // nothing.
            w.List.elaborateProductPanel.accelerateProductButton!.onClick.Invoke();
            w.List.CloseElaborateProductPanel(true);
        }
        Assert.True(w.W.C.W.Host.StepUntil(() => !w.Pm.productInProgress, 900), "the product never ended");
        // Thirty more frames give a second end event time to arrive before the events are counted.
        w.W.C.W.Host.Step(30);
        Assert.Equal(1, w.Ended);
        Assert.Single(w.Spent);
        Assert.Contains(new TaskID(1, 1), w.Pm.prerequisitesIDsByZone[1]);
    }

    [Fact]
    public void Finish_now_one_coin_short_opens_the_bank_over_the_panel_and_changes_nothing()
    {
        using var w = new World();
        w.Making(2, 1, cost: 60);
        w.Pm.SetCoinsForTests(59);
        w.List.OpenElaborateProductPanel();
        // Taken before the press so that the panel set to return after the bank can be compared by
        // identity, and then watched until it is open and active again.
        var panel = w.List.elaborateProductRectTransform;
        w.List.elaborateProductPanel!.accelerateProductButton!.onClick.Invoke();
        Assert.Same(panel, w.Ui.panelToOpenAfterClosingBankPanel);
        Assert.Equal(59, w.Pm.coins);
        Assert.False(w.Pm.productEnded);
        Assert.True(w.Pm.productInProgress);
        Assert.Empty(w.Spent);
        // No bank here: its load fails, and the panel comes back working.
        Assert.True(w.W.C.W.Host.StepUntil(() => w.Ui.IsOpened(panel) && panel!.gameObject.activeSelf, 900), "the panel did not come back after the bank failed");
        Assert.Equal(0, w.Ended);
    }

    // ---- the refusals ------------------------------------------------------------------------------

    [Fact]
    public void Each_refusal_closes_back_to_the_cafe_and_is_let_go()
    {
        using var w = new World();
        // The "another product" refusal takes its picture from the product in progress, so one has
        // to exist.
        w.Making(2, 0);
        var l = w.List;
        // The panel is given as a function because its field is filled when the refusal is shown;
        // read here, it would not yet hold the panel. The waiting refusal is listed twice, since
        // each run presses one button and that panel has two.
        var cases = new (Action show, Func<RectTransform?> panel, string button)[]
        {
            (l.ShowNotEnoughTokens, () => l.notEnoughTokensPanel, "CloseButton"),
            (l.ShowAnotherProductBeingCreatedPanel, () => l.anotherProductPanel, "OkButton"),
            (l.LoadWaitForZorirPanel, () => l.waitForZorirPanel, "OkButton"),
            (l.LoadWaitForZorirPanel, () => l.waitForZorirPanel, "CloseButton"),
        };
        foreach (var (show, panel, button) in cases)
        {
            // Blocked by hand before each refusal, so the unblocked cafe checked below must come
            // from the close button.
            w.Ui.metagameUIBlocked = true;
            show();
            var p = panel()!;
            Assert.True(w.Ui.IsOpened(p), $"{p.name} did not open");
            Assert.True(Child(p, button).activeSelf);
            Child(p, button).GetComponent<Button>()!.onClick.Invoke();
            Assert.False(w.Ui.IsOpened(p));
            Assert.Equal(0, w.Ui.CountOpenedPanels());
            Assert.False(w.Ui.metagameUIBlocked, $"{p.name}'s {button} left the cafe blocked");
            // The panel is given one frame to be destroyed. The variable p still holds the
            // reference, so Alive is asked instead of comparing with null.
            w.W.C.W.Host.Step();
            Assert.False(SceneObject.Alive(p), $"{p.name} stayed loaded after closing");
        }
        // "Another product" shows the product being made and has no ×.
        l.ShowAnotherProductBeingCreatedPanel();
        Assert.Equal("product_lemonade", l.productBeingCreatedImage!.spriteName);
        Assert.False(Child(l.anotherProductPanel!, "CloseButton").activeSelf);
    }

    [Fact]
    public void A_refusal_that_cannot_load_gives_the_cafe_back_with_a_log()
    {
        using var w = new World();
        // Registering under the same address replaces the real template, so the load fails inside
        // ShowNotEnoughTokens. The failure must be caught there: no frame is stepped before the
        // cafe is checked to be unblocked.
        Templates.Register(ProductPanelsTemplate.NotEnoughTokensAddress, () => throw new InvalidOperationException("broken template"));
        try
        {
            w.Ui.metagameUIBlocked = true;
            w.List.ShowNotEnoughTokens();
            Assert.False(w.Ui.metagameUIBlocked);
            Assert.Equal(0, w.Ui.CountOpenedPanels());
            Assert.Contains(w.Logs, m => m.StartsWith("Error") && m.Contains(ProductPanelsTemplate.NotEnoughTokensAddress));
        }
        finally
        {
            // The registry is static, so the working builder is put back even when an assertion
            // fails; otherwise later tests would load the broken one.
            Templates.Register(ProductPanelsTemplate.NotEnoughTokensAddress, ProductPanelsTemplate.BuildNotEnoughTokens);
        }
    }
}
