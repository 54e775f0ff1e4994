/*
 * Checks the level panel and its booster slots, from the look of a single slot to buying,
 * selecting and starting a level. Most tests use Fixture, which loads the real panels into a
 * PanelWorld, sets stock and level on the shared managers, and calls UIPanelManager directly.
 * Changes to stock or end dates show in the slots after ManageBoosters runs, so the tests call it
 * after writing them. The test that starts from the cafe boots a StartupWorld instead and taps the
 * real buttons. Selected boosters live in the static BoostersManager.selected, which has to be
 * emptied between tests.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

public class LevelPanelTests
{
    /// <summary>The shared canvas with the real level panel loaded, three boosters unlocked at 5, 10 and 15.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly PanelWorld W = new();
        public readonly BankManager Bank;
        public readonly ProgressManager Pm;
        public UIPanelManager Ui => W.Ui;

        /// <summary>
        /// The level decides which slots are unlocked: the default 20 opens all three, 12 leaves
        /// the third locked, and 3 locks them all. Existing managers are reused, so stock, infinite
        /// end dates and selection are cleared before the panels load.
        /// </summary>
        public Fixture(int level = 20)
        {
            var services = new SceneObject("Services");
            Bank = BankManager.manager ?? services.AddComponent<BankManager>();
            Bank.boosters = new List<Booster>
            {
                new() { id = 0, level = 5, price = 900, boosterType = BoosterType.BHV, name = "Core/Boosters/BHV/Name", thumbnail = "spr_booster_bhv" },
                new() { id = 1, level = 10, price = 1200, boosterType = BoosterType.MULTICOLOR, thumbnail = "spr_booster_multicolor" },
                new() { id = 2, level = 15, price = 1500, boosterType = BoosterType.DOUBLEBEE, thumbnail = "spr_booster_doublebee" },
            };
            // The number of boosters one purchase adds, which the buying test relies on when it
            // expects a stock of 3.
            Bank.nBoughtBoosters = 3;
            Pm = ProgressManager.manager ?? services.AddComponent<ProgressManager>();
            Pm.currentLevel = level;
            Pm.availableBoosters.Clear();
            Pm.endDatesInfiniteBoosters.Clear();
            BoostersManager.selected.Clear();
            SharedCanvasMemoryManager.LoadLevelPanel();
            SharedCanvasMemoryManager.LoadBoosterPanel();
            // The panels' rect transforms are checked after two frames, so a failed load stops
            // here and not as a null in the middle of a test.
            W.Step(2);
            Assert.NotNull(Ui.levelPanelRectTransform);
            Assert.NotNull(Ui.boosterRectTransform);
        }

        public Booster B(int i) => Bank.GetBooster(i)!;

        /// <summary>
        /// Sets metagame before opening, then steps ten frames and confirms that the panel is
        /// active through its whole parent chain.
        /// </summary>
        public void Open()
        {
            Ui.metagame = true;
            Ui.OpenLevelPanel();
            W.Step(10);
            Assert.True(Ui.onlyLevelPanel!.activeInHierarchy);
        }

        public void Dispose()
        {
            // The selection is static and would outlive this world, so it is emptied here as well
            // as in the constructor.
            BoostersManager.selected.Clear();
            W.Dispose();
        }
    }

    /// <summary>
    /// Writes a slot's state as eight digits in a fixed order, 1 for active. For example, 10001010
    /// means enabled, count and plain circle are on. It reads activeSelf, so a slot can be judged
    /// while its panel is closed.
    /// </summary>
    static string Look(UIPanelManager ui, int i)
    {
        static char C(SceneObject? o) => o!.activeSelf ? '1' : '0';
        return string.Concat(C(ui.boostersEnabled![i]), C(ui.boostersDisabled![i]), C(ui.boosterAddButtons[i].gameObject),
            C(ui.boosterActiveButtons[i].gameObject), C(ui.boosterNumberButtons[i].gameObject), C(ui.activeCircles![i]),
            C(ui.unactiveCircles![i]), C(ui.boosterInfiniteObjects![i]));
    }

    /// <summary>
    /// Switches the same eight objects that Look reads. The two lists must stay in step, or a part
    /// would be compared without having been given a known start.
    /// </summary>
    static void SetAll(UIPanelManager ui, int i, bool on)
    {
        foreach (var o in new[] { ui.boostersEnabled![i], ui.boostersDisabled![i], ui.boosterAddButtons[i].gameObject, ui.boosterActiveButtons[i].gameObject,
                     ui.boosterNumberButtons[i].gameObject, ui.activeCircles![i], ui.unactiveCircles![i], ui.boosterInfiniteObjects![i] })
            o.SetActive(on);
    }

    // enabled, disabled, add, selected tick, count, green circle, plain circle, infinite; x = left as it was.
    [Theory]
    [InlineData(BoosterSlotLook.Infinite, "10000011")]
    [InlineData(BoosterSlotLook.Add, "10100010")]
    [InlineData(BoosterSlotLook.Count, "10001010")]
    [InlineData(BoosterSlotLook.Locked, "01xxx010")]
    [InlineData(BoosterSlotLook.Selected, "xxx1010x")]
    public void Each_slot_look_shows_its_parts_and_leaves_the_rest_as_it_was(BoosterSlotLook look, string expected)
    {
        using var f = new Fixture();
        // Running from all on and from all off proves both halves of a look: digits must come out
        // the same from either start, and an x must keep its start. For Locked, 01xxx010 becomes
        // 01111010 the first time and 01000010 the second.
        foreach (bool before in new[] { true, false })
        {
            SetAll(f.Ui, 1, before);
            f.Ui.SetSlotLook(1, look, 4);
            var want = expected.Replace('x', before ? '1' : '0');
            Assert.Equal(want, Look(f.Ui, 1));
        }
        if (look == BoosterSlotLook.Count) Assert.Equal("4", f.Ui.boosterNumberButtonTexts![1].text);
    }

    [Fact]
    public void The_refresh_gives_each_slot_the_look_of_its_booster()
    {
        // Level 12 is past the unlock levels 5 and 10 but short of 15. The third slot still shows
        // as infinite while its end date lies ahead, so running time outranks the lock; with the
        // date emptied, the slot falls back to locked. The stock of -1 shows the add button, as no
        // stock would.
        using var f = new Fixture(level: 12);
        f.Pm.availableBoosters[f.B(0)] = 2;
        f.Pm.availableBoosters[f.B(1)] = -1;
        f.Pm.endDatesInfiniteBoosters[2] = DatesManager.GetStringFromDateTime(Clock.Now.AddMinutes(30));
        f.Ui.ManageBoosters();
        Assert.Equal("10001010", Look(f.Ui, 0));
        Assert.Equal("10100010", Look(f.Ui, 1));
        Assert.Equal("10000011", Look(f.Ui, 2));
        f.Pm.endDatesInfiniteBoosters[2] = "";
        f.Ui.ManageBoosters();
        Assert.Equal("01000010", Look(f.Ui, 2));
    }

    [Fact]
    public void A_slot_with_none_in_stock_opens_the_buy_card_and_one_in_stock_selects_then_deselects_without_an_event()
    {
        using var f = new Fixture();
        f.Open();
        var events = new List<string>();
        f.Ui.OnBooster1Selected += () => events.Add("1");
        f.Ui.OnBooster2Selected += () => events.Add("2");
        f.Pm.availableBoosters[f.B(0)] = 2;
        f.Ui.ManageBoosters();

        f.Ui.ProcessBooster(0);
        Assert.Equal(new[] { "1" }, events);
        Assert.Contains(BoosterType.BHV, BoostersManager.selected);
        // The Selected look changes only some parts of the Count look before it: 10001010 overlaid
        // with xxx1010x gives 10010100. The count gives way to the tick and the plain circle to
        // the green one.
        Assert.Equal("10010100", Look(f.Ui, 0));
        f.Ui.ProcessBooster(0);
        // Still one event: the second press took the booster out of the selection without raising
        // it again.
        Assert.Equal(new[] { "1" }, events);
        Assert.Empty(BoostersManager.selected);
        Assert.Equal("10001010", Look(f.Ui, 0));

        // A negative stock is no stock: the card, never a selection.
        f.Pm.availableBoosters[f.B(1)] = -2;
        f.Ui.ProcessBooster(1);
        // The second slot raises its event although nothing was selected, so a listener hears that
        // the slot was pressed, not that a booster was chosen.
        Assert.Equal(new[] { "1", "2" }, events);
        Assert.Empty(BoostersManager.selected);
        Assert.Same(f.Ui.boosterRectTransform, f.Ui.LastOpenedPanel());
        // The card takes the level panel's place among the opened panels; it does not lie on top
        // of it.
        Assert.False(f.Ui.IsOpened(f.Ui.onlyLevelPanel!.GetComponent<RectTransform>()));
        Assert.Equal("1200", f.Ui.boosterPrice!.text);
    }

    [Fact]
    public void Buying_keeps_the_other_choices_selects_the_bought_booster_and_brings_the_panel_back()
    {
        using var f = new Fixture();
        f.Open();
        f.Pm.availableBoosters[f.B(0)] = 2;
        f.Ui.ManageBoosters();
        f.Ui.ProcessBooster(0);
        f.Ui.ProcessBooster(1);
        Assert.True(f.Ui.IsOpened(f.Ui.boosterRectTransform));

        // Short of coins nothing is bought: the bank opens over the card, and its close brings the card back.
        f.Pm.SetCoinsForTests(100);
        f.Ui.BuyBooster(1);
        Assert.Equal(100, f.Pm.coins);
        // The key itself must be missing: a refused purchase does not even leave a zero entry in
        // the stock.
        Assert.False(f.Pm.availableBoosters.ContainsKey(f.B(1)));
        // The bank panel may not be loaded yet, so the wait checks for null first and allows 120
        // frames.
        Assert.True(f.W.World.StepUntil(() => f.Ui.bankPanelRectTransform != null && f.Ui.IsOpened(f.Ui.bankPanelRectTransform), 120), "the bank did not open over the card");
        f.Ui.CloseBankPanel(true);
        f.W.Step(2);
        Assert.Same(f.Ui.boosterRectTransform, f.Ui.LastOpenedPanel());

        // The bank's grant refreshes the slots: the earlier choice survives it.
        f.Pm.SetCoinsForTests(5000);
        f.Ui.ManageBoosters();
        f.Ui.BuyBooster(1);
        f.W.Step(10);
        // The booster had no entry, so the stock is the pack of 3, and 5000 - 1200 leaves 3800
        // coins. The new booster is already selected, yet the stock is still 3: selecting does not
        // use one up.
        Assert.Equal(3, f.Pm.availableBoosters[f.B(1)]);
        Assert.Equal(3800, f.Pm.coins);
        // Sorted before comparing, so the test does not depend on the order in which the boosters
        // were chosen.
        Assert.Equal(new[] { BoosterType.BHV, BoosterType.MULTICOLOR }, BoostersManager.selected.OrderBy(t => t));
        Assert.Equal("10010100", Look(f.Ui, 1));
        Assert.False(f.Ui.IsOpened(f.Ui.boosterRectTransform));
        Assert.Same(f.Ui.onlyLevelPanel, f.Ui.LastOpenedPanel()!.gameObject);
        Assert.Equal(1, f.Ui.CountOpenedPanels());

        // A choice that is no longer valid is dropped by the next refresh.
        f.Pm.availableBoosters[f.B(0)] = 0;
        f.Ui.ManageBoosters();
        Assert.Equal(new[] { BoosterType.MULTICOLOR }, BoostersManager.selected);
    }

    /// <summary>
    /// The rows fit (level - first) / (last - first + 1), held between 0 and 1: level 26 gives 5 /
    /// 10 = 0.5, level 1 would fall below zero and gives 0, and level 45 would give 2.4 and stops
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(21, 30, 26, 0.5f)]
    [InlineData(21, 30, 21, 0f)]
    [InlineData(21, 30, 1, 0f)]
    [InlineData(21, 30, 45, 1f)]
    public void The_day_bar_fills_to_the_place_in_the_day_and_stays_within_the_bar(int first, int last, int level, float fraction)
    {
        using var f = new Fixture(level);
        f.Pm.currentDay = new Day { id = 2, firstLevel = first, lastLevel = last };
        f.Ui.UpdateUIDayProgress();
        Assert.Equal(fraction * f.Ui.originalDayProgressHeigth, f.Ui.dayProgressFill!.sizeDelta.Y, 3);
        // Levels 21 to 30 make a day of ten, which picks the ten-level marks and hides the other
        // two sets.
        Assert.True(f.Ui.marks10levels!.activeSelf);
        Assert.False(f.Ui.marks15levels!.activeSelf || f.Ui.marks20levels!.activeSelf);
        // Day ids count from zero while the label counts from one, so id 2 reads as day 3.
        Assert.Contains("3", f.Ui.nDayText!.text);
    }

    [Fact]
    public void The_panel_is_filled_up_to_level_360_a_later_level_leaves_it_and_an_unreadable_file_shows_the_number_alone()
    {
        using var f = new Fixture(level: 1);
        f.Open();
        Assert.True(f.Ui.slotFor1WinningCondition!.activeSelf || f.Ui.slotsFor2WinningConditions!.activeSelf);
        Assert.False(f.Ui.levelInfoUnavailable);

        f.Pm.currentLevel = 360;
        f.Ui.LoadLevelInfo();
        Assert.Equal("Level 360", f.Ui.levelTextOnInitialPanel!.text);
        Assert.False(f.Ui.slotFor1WinningCondition!.activeSelf || f.Ui.slotsFor2WinningConditions!.activeSelf);
        // Level 361 must change nothing, which the title left at "Level 360" shows.
        f.Pm.currentLevel = 361;
        f.Ui.LoadLevelInfo();
        Assert.Equal("Level 360", f.Ui.levelTextOnInitialPanel.text);

        // The content path and the asset loader are shared state. The loader is reset after each
        // change of path, and the finally restores the path before the temporary folder is
        // deleted, so later tests do not look in a folder that is gone.
        var previous = ContentRoot.Path;
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Assets", "Hollowmere", "Levels"));
            // The file exists under the expected name but does not hold a readable level, so this
            // tries a failed read and not a missing file. The panel must then flag it, show just
            // the title and leave a line in the log.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Assets", "Hollowmere", "Levels", "7.bytes"), new byte[] { 9, 9, 9, 9, 0, 1 });
            ContentRoot.Path = dir.FullName;
            AssetLoader.Reset();
            f.Pm.currentLevel = 7;
            f.Ui.LoadLevelInfo();
            Assert.True(f.Ui.levelInfoUnavailable);
            Assert.Equal("Level 7", f.Ui.levelTextOnInitialPanel.text);
            Assert.False(f.Ui.slotFor1WinningCondition.activeSelf || f.Ui.slotsFor2WinningConditions!.activeSelf);
            Assert.Contains(f.W.World.LogLines, l => l.Contains("level 7") || l.Contains("LevelInfo"));
        }
        finally
        {
            ContentRoot.Path = previous;
            AssetLoader.Reset();
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_locked_slot_shows_where_it_unlocks_until_the_next_tap()
    {
        using var f = new Fixture(level: 3);
        f.Ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
        f.Open();
        // Level 3 is below the unlock level of the third booster, so its bubble names level 15 and
        // a blocker panel comes up with it.
        f.Ui.ShowAvailableLevelForBooster(2);
        var bubble = f.Ui.availableLevelRectTransforms![2];
        Assert.True(bubble.gameObject.activeInHierarchy);
        Assert.Contains("15", f.Ui.availableLevelTexts![2].text);
        Assert.True(f.Ui.availableInLevelBlockerPanel!.activeInHierarchy);
        // The key press ends the bubble, its blocker and the remembered booster id, which returns
        // to -1 for none. The level panel stays open, so one press does not close both.
        f.W.Escape();
        Assert.False(bubble.gameObject.activeSelf);
        Assert.False(f.Ui.availableInLevelBlockerPanel.activeSelf);
        Assert.Equal(-1, f.Ui.boosterIDForTranslation);
        Assert.True(f.Ui.onlyLevelPanel!.activeInHierarchy);
    }

    [Fact]
    public void The_tip_starts_the_level_with_a_booster_in_stock_and_offers_the_card_without()
    {
        using var f = new Fixture();
        var stm = new SceneObject("Transitions").AddComponent<ScenesTransitionManager>();
        // With canGoToLevel off, the press is judged by the selected booster and the vanished tip
        // panel, not by a change of scene.
        stm.canGoToLevel = false;
        SharedCanvasMemoryManager.LoadBoosterTipPanel();
        f.W.Step(2);
        f.Pm.availableBoosters[f.B(2)] = 1;
        f.Ui.PrepareBoostersTipPanel(2);
        f.Ui.OpenPanel(f.Ui.boostersTipPanel!, true);
        f.Ui.boostersTipButton!.Press();
        Assert.Contains(BoosterType.DOUBLEBEE, BoostersManager.selected);
        Assert.Null(f.Ui.boostersTipPanel);

        BoostersManager.selected.Clear();
        // The first press left boostersTipPanel null, so the panel has to be loaded again before
        // the second case.
        SharedCanvasMemoryManager.LoadBoosterTipPanel();
        f.W.Step(2);
        // The fixture cleared the stock and booster 0 was never given any, so a missing entry has
        // to count as none in stock.
        f.Ui.PrepareBoostersTipPanel(0);
        f.Ui.OpenPanel(f.Ui.boostersTipPanel!, true);
        f.Ui.boostersTipButton!.Press();
        Assert.Empty(BoostersManager.selected);
        Assert.Same(f.Ui.boosterRectTransform, f.Ui.LastOpenedPanel());
        // One opened panel means that the tip went away when the card came, and is not waiting
        // beneath it.
        Assert.Equal(1, f.Ui.CountOpenedPanels());
    }

    [Fact]
    public void The_cafe_Play_opens_the_panel_and_its_Play_starts_the_level_with_the_chosen_booster_taken_from_stock()
    {
        // Boots the real startup path instead of using Fixture, because the chosen booster has to
        // be followed from the cafe into a running level.
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var pm = ProgressManager.manager!;
        var ui = UIPanelManager.manager!;
        var booster = BankManager.manager!.GetBooster(0)!;
        pm.availableBoosters[booster] = 2;
        BoosterInfo? handed = null;
        // The hook keeps the BoosterInfo passed on at level start. It stays null until then, so
        // the trigger check further down also shows that the hook was called.
        LevelStartHooks.PrepareBoosters = (_, info) => handed = info;

        w.Tap(w.FindButton("CafePlayButton"));
        Assert.True(w.StepUntil(CafePlay.LevelPanelPlayShown, 600), "the level panel never opened");
        Assert.True(ui.metagameUIBlocked);
        Assert.True(ui.darkLayerImage!.gameObject.activeSelf);
        Assert.False(ui.statusPanelShown);
        w.Tap(w.FindButton("BoosterSlot0"));
        Assert.Contains(booster.boosterType, BoostersManager.selected);
        // Tapping the slot selects the booster but leaves both in stock. One is taken when the
        // level starts, so the count goes from 2 to 1 and the selection is emptied for the next
        // level.
        Assert.Equal(2, pm.availableBoosters[booster]);

        w.Tap(w.FindButton("LevelPanelPlayButton"));
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        Assert.Equal(1, pm.availableBoosters[booster]);
        Assert.Contains(TriggerType.BOMB, handed!.boosterTriggers);
        Assert.Empty(BoostersManager.selected);
    }

    [Fact]
    public void The_close_gives_the_cafe_back_unless_the_tutorial_holds_the_panel()
    {
        using var f = new Fixture();
        var cafe = new SceneObject("CafeUi").AddComponent<UIManager>();
        f.Ui.uiManager = cafe;
        f.Open();
        var closed = 0;
        f.Ui.OnLevelPanelClosed += () => closed++;
        // While this is false the back key must leave the panel alone. The close event is counted
        // over both presses, so a total of 1 also proves that the refused press did not raise it.
        f.Ui.levelPanelCanBeClosed = false;
        f.W.Escape();
        Assert.True(f.Ui.onlyLevelPanel!.activeInHierarchy);
        f.Ui.levelPanelCanBeClosed = true;
        f.W.Escape();
        Assert.False(f.Ui.levelPanelRectTransform!.gameObject.activeSelf);
        Assert.Equal(0, f.Ui.CountOpenedPanels());
        Assert.Equal(1, closed);
        // Opening the panel from the cafe blocks its UI, so a close has to lift the block and
        // bring the buttons back, or the player would be stuck there.
        Assert.False(f.Ui.metagameUIBlocked);
        Assert.True(cafe.buttonsShown);
    }
}
