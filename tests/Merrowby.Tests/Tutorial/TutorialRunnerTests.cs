/*
 * Tests the tutorial runner without frames or pointer input. A Fixture builds a small board, gives
 * the level a script made from the short helper methods, and starts it; the tests then call the
 * runner's event methods directly and move time on by setting the still time and ticking. An event
 * that matches the awaited action queues a run of actions, which is carried out once the board has
 * been still for half a second. The remaining tests cover the ways out: whenever a script cannot
 * go on, it must end and leave every square free.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Board;

namespace Merrowby.Tests.Tutorial;

/// <summary>The script runner on a model board: the level's events are raised by hand, the still time is set by hand.</summary>
public class TutorialRunnerTests
{
    /// <summary>
    /// One level with its own preferences and a running script. Level number 7 is arbitrary, but
    /// Ended and the expected swap reports rely on it.
    /// </summary>
    private sealed class Fixture
    {
        /// <summary>
        /// One string per row and one letter per column, so Rows[4][3] is column 3, row 4. Each row
        /// is shifted by one colour, so no two neighbours are equal and the board starts without
        /// matches.
        /// </summary>
        public static readonly string[] Rows = { "RGBYRGBY", "GBYRGBYR", "BYRGBYRG", "YRGBYRGB", "RGBYRGBY", "GBYRGBYR" };
        public readonly LevelManager lm;
        public readonly PreferenceStore prefs = new();
        public readonly List<(int level, int n)> swaps = new();
        /// <summary>
        /// Keeps the runner reachable after the level has set its own reference to null, so tests
        /// can go on asking about it.
        /// </summary>
        public TutorialCoreManager core = null!;

        public Fixture(params ActionInfo[] actions) : this(Rows, actions) { }

        /// <summary>
        /// Number, preferences and script must be in place before StartTutorial, because the
        /// Beginning actions run inside that call: tests inspect the mask and the blocked squares
        /// straight after construction.
        /// </summary>
        public Fixture(string[] rows, params ActionInfo[] actions)
        {
            GameStatics.Reset();
            lm = TestBoard.FromRows(rows);
            lm.preferences = prefs;
            lm.levelNumber = 7;
            lm.tutorialAssetName = "Test";
            lm.inTutorial = true;
            lm.tutorial = new TutorialSO { actionsInfo = actions.ToList() };
            // Subscribed before the start, so that a report raised while starting would be
            // recorded too.
            EventsManager.OnSwitchFTUE += (l, n) => swaps.Add((l, n));
            lm.StartTutorial();
            core = lm.tutorialCore!;
        }

        /// <summary>
        /// Takes column first, unlike C below, which takes row first: the tile at (5, 4) here is
        /// the cell C(4, 5).
        /// </summary>
        public List<Tile> Tiles(params (int col, int row)[] cells) => cells.Select(c => lm.TileAt(c.col, c.row)).ToList();
        /// <summary>
        /// Sets the still time to an absolute value rather than adding to it, then ticks the runner
        /// once. Two calls with 0.3 would therefore never reach the half second.
        /// </summary>
        public void Still(float seconds) { lm.timeWithoutInteraction = seconds; core.Tick(); }
        public bool Ended => prefs.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + 7, 0) == 1;
    }

    /// <summary>
    /// Row comes first, as in the script data.
    /// </summary>
    private static RowColInfo C(int row, int col, MatchDirectionAllowed d = MatchDirectionAllowed.None, bool m = true) => new(row, col, d, m);
    private static DialogData Dialog(DialogPos p = DialogPos.TopLeft) => new() { pos = p };
    private static ActionInfo Block(ActionType kind, params RowColInfo[] cells) => new() { when = ActionTime.Beginning, what = kind, data = cells.ToList(), dialogData = Dialog() };
    /// <summary>
    /// Waits for the event by default; another timing can be passed to build a script the runner
    /// cannot follow.
    /// </summary>
    private static ActionInfo On(TutorialEventType e, ActionType what, ActionTime when = ActionTime.Event) => new() { when = when, eventType = e, what = what, dialogData = Dialog() };
    /// <summary>
    /// Belongs to the same run as the action before it, so it needs no event of its own.
    /// </summary>
    private static ActionInfo Then(ActionType what) => new() { when = ActionTime.InParallelWithPrevious, what = what, dialogData = Dialog() };

    /// <summary>
    /// The first cell is the piece to drag, here column 3 of row 4, moved right into column 4. The
    /// other three, columns 4 to 6, are the cells the resulting match has to cover.
    /// </summary>
    private static readonly RowColInfo[] worked = { C(4, 3, MatchDirectionAllowed.Right), C(4, 4), C(4, 5), C(4, 6) };

    [Fact]
    public void The_shown_swap_alone_is_free_until_its_match_lightens_the_board_and_blocks_every_swap()
    {
        // A tap after it keeps the script going once the mask has gone.
        var f = new Fixture(Block(ActionType.Block_Darken_Dialog_Lighten, worked), On(TutorialEventType.ScreenTap, ActionType.UnblockSwitches));
        var lm = f.lm;
        foreach (var s in lm.squaresArray)
        {
            // Both ends of the swap stay free, since a drag involves the two squares.
            bool free = s.row == 4 && (s.col == 3 || s.col == 4);
            Assert.Equal(!free, s.dragBlocked);
        }
        Assert.Equal(MatchDirectionAllowed.Right, lm.GetSquare(3, 4)!.directionAllowed);
        // The script gives this cell no direction; the runner sets the opposite of its partner's,
        // so the pair can be swapped from either side but with nothing else.
        Assert.Equal(MatchDirectionAllowed.Left, lm.GetSquare(4, 4)!.directionAllowed);
        Assert.True(lm.maskShown);
        Assert.Equal(new[] { (3, 4), (4, 4), (5, 4), (6, 4) }, lm.maskObjects);
        Assert.Same(lm.TileAt(3, 4), lm.tipTile);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), lm.tipDirection);
        Assert.True(lm.dialogShown);
        Assert.EndsWith("Tutorials/Test1", lm.dialogText);

        // A match elsewhere changes nothing.
        f.core.MatchHappened(f.Tiles((0, 0), (1, 0), (2, 0)));
        Assert.True(lm.maskShown);
        Assert.Empty(f.swaps);

        f.core.MatchHappened(f.Tiles((4, 4), (5, 4), (6, 4)));
        // The report carries the fixture's level, and there is just one: the match in the top row
        // added none.
        Assert.Equal(new[] { (7, 1) }, f.swaps);
        Assert.False(lm.maskShown);
        Assert.False(lm.dialogShown);
        // Lightening removes the mask but not the block. The squares stay closed until an
        // UnblockSwitches action runs, which here still waits for the tap.
        Assert.All(lm.squaresArray, s => Assert.True(s.dragBlocked));
        Assert.False(f.Ended);
    }

    [Fact]
    public void A_match_with_more_pieces_than_the_cells_still_fits_but_one_missing_a_cell_does_not()
    {
        // Drops the dragged piece's starting cell, leaving (4, 4), (5, 4) and (6, 4). The
        // comparison asks whether each of these is among the matched tiles; their order and any
        // extra tiles do not matter, while the last case lacks (6, 4) and fails.
        var cells = worked.Skip(1).ToList();
        Assert.True(TutorialCoreManager.CompareMatchWithData(new Fixture().Tiles((4, 4), (5, 4), (6, 4), (7, 4)), cells));
        Assert.True(TutorialCoreManager.CompareMatchWithData(new Fixture().Tiles((6, 4), (4, 4), (5, 4), (5, 5), (5, 3)), cells));
        Assert.False(TutorialCoreManager.CompareMatchWithData(new Fixture().Tiles((4, 4), (5, 4)), cells));
    }

    [Fact]
    public void After_the_lighten_the_next_run_waits_for_half_a_second_of_stillness_and_ignores_events_meanwhile()
    {
        // The script holds two runs after the opening block. The ShowDialog marked Beginning
        // stands after an event action and runs together with it, which is why two actions are
        // pending after the match.
        var f = new Fixture(
            Block(ActionType.Block_Darken_Dialog_Lighten, worked),
            On(TutorialEventType.LightenFinished, ActionType.DarkenExceptMovs),
            new ActionInfo { when = ActionTime.Beginning, what = ActionType.ShowDialog, dialogData = Dialog(DialogPos.BottomRight) },
            On(TutorialEventType.ScreenTap, ActionType.HideMovsHighlight),
            Then(ActionType.HideDialog),
            Then(ActionType.UnblockSwitches));
        var lm = f.lm;
        f.core.MatchHappened(f.Tiles((4, 4), (5, 4), (6, 4)));
        // The model board lightens at once, so the lighten-finished event came with the match.
        Assert.Equal(2, f.core.actionsPendingToProcess.Count);
        // Just under the limit nothing may run; 0.5 itself is enough, so the limit is inclusive.
        f.Still(0.49f);
        Assert.False(lm.movsMaskObject);
        f.core.ScreenTap(); // ignored while the run waits
        f.Still(0.5f);
        Assert.True(lm.movsMaskObject);
        Assert.True(lm.dialogShown);
        // The text number follows the dialogs shown so far: the opening block used 1, so this one
        // is 2.
        Assert.EndsWith("Test2", lm.dialogText);
        Assert.Empty(f.core.actionsPendingToProcess);

        f.core.ScreenTap();
        Assert.True(lm.movsMaskObject, "a tap's run waits for stillness too");
        f.Still(0.5f);
        Assert.False(lm.movsMaskObject);
        Assert.False(lm.dialogShown);
        Assert.All(lm.squaresArray, s => Assert.False(s.dragBlocked));

        // The event after the last action ends the tutorial, whatever its kind.
        Assert.False(f.Ended);
        // No action is left to compare the event with, so even one the script never mentions
        // closes it.
        f.core.HammerPunched();
        Assert.True(f.Ended);
        Assert.False(lm.inTutorial);
        Assert.Null(lm.tutorialCore);
    }

    [Fact]
    public void A_straw_selection_is_ignored_while_the_script_waits_for_the_hammer()
    {
        var f = new Fixture(
            new ActionInfo { when = ActionTime.Beginning, what = ActionType.DarkenExceptHammer },
            On(TutorialEventType.HammerTap, ActionType.HideHammerHighlight),
            Then(ActionType.LightenScreen));
        Assert.Equal(PowerUpType.HAMMER, f.lm.powerUpMaskObject);
        f.core.PowerUpTap(PowerUpType.STRAW);
        // A full second is well past the wait, so the unchanged mask shows that the straw was
        // ignored and not merely queued.
        f.Still(1f);
        Assert.Equal(PowerUpType.HAMMER, f.lm.powerUpMaskObject);
        f.core.PowerUpTap(PowerUpType.HAMMER);
        f.Still(0.5f);
        Assert.Equal(PowerUpType.NONE, f.lm.powerUpMaskObject);
    }

    [Fact]
    public void An_action_that_waits_for_the_one_before_it_ends_the_tutorial_and_frees_play()
    {
        var script = new TutorialSO { actionsInfo = { Block(ActionType.Block_Darken_Dialog, worked), On(TutorialEventType.ScreenTap, ActionType.LightenScreen, ActionTime.AfterPrevious) } };
        // The validator reports this timing, yet the fixture hands the script to the level
        // directly, so the runner has to cope with it as well.
        Assert.Contains(TutorialSO.Validate(script), p => p.Contains("AfterPrevious"));

        var f = new Fixture(script.actionsInfo.ToArray());
        Assert.True(f.lm.maskShown);
        // One tick is enough, with no still time set: the script is given up at once rather than
        // after a wait.
        f.core.Tick();
        Assert.True(f.Ended);
        Assert.False(f.lm.maskShown);
        Assert.False(f.lm.dialogShown);
        Assert.All(f.lm.squaresArray, s => Assert.False(s.dragBlocked));
    }

    [Fact]
    public void When_the_shown_swap_loses_its_piece_the_tutorial_ends_and_frees_play()
    {
        var f = new Fixture(Block(ActionType.Block_Darken_Dialog_Lighten, worked));
        f.Still(0.6f); // the pieces of the swap are noted
        Assert.False(f.Ended);
        // A second look at unchanged pieces must not end the lesson, however long the player
        // hesitates.
        f.Still(0.7f);
        Assert.False(f.Ended);
        var sq = f.lm.GetSquare(3, 4)!;
        // The square is not left empty, so checking only for a missing piece would not notice the
        // change.
        sq.tile = f.lm.TileAt(0, 0); // another piece stands there now
        f.Still(0.8f);
        Assert.True(f.Ended);
        Assert.All(f.lm.squaresArray, s => Assert.False(s.dragBlocked));
    }

    [Theory]
    [InlineData(TutorialEventType.TileAbsorbed)]
    [InlineData(TutorialEventType.HammerPunched)]
    public void A_power_up_lesson_whose_lit_cell_lost_its_piece_ends_and_frees_play(TutorialEventType awaited)
    {
        // Only the cell at row 2, column 2 is free and lit, so the awaited event depends on the
        // piece standing there.
        var f = new Fixture(
            new ActionInfo { when = ActionTime.Beginning, what = ActionType.BlockSwitchesExcept, data = { C(2, 2) } },
            new ActionInfo { when = ActionTime.InParallelWithPrevious, what = ActionType.DarkenScreenExceptFor, data = { C(2, 2) } },
            On(awaited, ActionType.LightenScreen),
            Then(ActionType.UnblockSwitches));
        f.Still(2f);
        Assert.False(f.Ended, "a lesson whose piece is there waits for the player");
        // With the piece gone the player has nothing to use the power-up on, and the event could
        // never come.
        f.lm.GetSquare(2, 2)!.tile = null;
        f.Still(2.1f);
        Assert.True(f.Ended);
        Assert.False(f.lm.maskShown);
        Assert.All(f.lm.squaresArray, s => Assert.False(s.dragBlocked));
    }

    // A bomb lesson: the swap at (3, 4) makes a bomb at (5, 4), which the lesson then asks to tap.
    private static ActionInfo[] BombLesson() => new[]
    {
        Block(ActionType.Block_Darken_Dialog_Lighten, worked),
        new ActionInfo { when = ActionTime.Event, eventType = TutorialEventType.LightenFinished, what = ActionType.BlockSwitchesExcept, data = { C(4, 5) } },
        new ActionInfo { when = ActionTime.InParallelWithPrevious, what = ActionType.DarkenScreenExceptFor, data = { C(4, 5) } },
        On(TutorialEventType.TriggerTap, ActionType.LightenScreen),
        Then(ActionType.UnblockSwitches),
    };

    /// <summary>
    /// Puts a special on a square, moving the given tile or making a new bomb. The tile and the
    /// square must point at each other, so both links are set; whatever tile the square held before
    /// is simply replaced.
    /// </summary>
    private static Tile Put(LevelManager lm, int col, int row, Tile? t = null)
    {
        t ??= new Tile { tileType = TileType.TRIGGER, triggerType = TriggerType.BOMB };
        if (t.layersInfo.Count == 0) t.layersInfo.Add(new LayerInfo(null, HowDestroyed.MATCH));
        // Clears the square the tile came from, so it does not stand in two places, but only if
        // that square still holds it; a piece that has since taken the spot is kept.
        if (t.pieceInfo.square is { } old && old.tile == t) old.tile = null;
        var sq = lm.GetSquare(col, row)!;
        t.pieceInfo.square = sq;
        sq.tile = t;
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lesson_about_a_special_lights_the_one_its_swap_made_where_it_landed_or_ends_when_there_is_none(bool made)
    {
        // An older bomb stands in the corner; after the swap it has fallen onto the cell the lesson names.
        var rows = (string[])Fixture.Rows.Clone();
        // The row is rebuilt on a clone because Rows is shared by the other fixtures.
        rows[0] = "x" + rows[0][1..];
        var f = new Fixture(rows, BombLesson());
        var lm = f.lm;
        var oldBomb = lm.TileAt(0, 0);
        var match = f.Tiles((4, 4), (5, 4), (6, 4));
        // Marks the tile at (5, 4) as the one the match turns into a bomb, which tells the runner
        // to look for a newly made special.
        match[1].nextTriggerType = TriggerType.BOMB;
        f.core.MatchHappened(match);
        Put(lm, 5, 4, oldBomb);
        // The bomb made is one row lower than the lesson expects (a cascade under it).
        if (made) Put(lm, 5, 5);
        f.Still(0.6f);
        // The older bomb now stands on the very cell the script names, yet it does not count
        // because the swap did not make it. With no other bomb on the board, the lesson has to
        // end.
        if (!made)
        {
            Assert.True(f.Ended);
            Assert.False(lm.maskShown);
            Assert.All(lm.squaresArray, s => Assert.False(s.dragBlocked));
            return;
        }
        Assert.False(f.Ended);
        // Mask and free square have both moved from the authored (5, 4) to (5, 5), where the new
        // bomb landed; the older bomb's cell is blocked.
        Assert.Equal(new[] { (5, 5) }, lm.maskObjects);
        Assert.False(lm.GetSquare(5, 5)!.dragBlocked);
        Assert.True(lm.GetSquare(5, 4)!.dragBlocked);
        // It stays on the bomb while the board is still, and the tap on it goes on as authored.
        f.Still(2f);
        Assert.Equal(new[] { (5, 5) }, lm.maskObjects);
        f.core.TriggerTap(lm.TileAt(5, 5));
        f.Still(0.6f);
        Assert.All(lm.squaresArray, s => Assert.False(s.dragBlocked));
    }

    /// <summary>
    /// An unknown name, a path leading out of the script folder and an empty name must each give
    /// null rather than throw.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScript")]
    [InlineData("../Levels/1")]
    [InlineData("")]
    public void A_missing_or_unsafe_script_name_loads_nothing(string name) => Assert.Null(TutorialSO.Load(name));
}
