/*
 * Covers what happens from a match to the end of a level: which pieces go, which special they
 * make, how goals count them and when the level is won or lost. Matches are made by dragging in a
 * BoardScene, while goal counting is mostly tested by calling UpdateBreakTileWC or
 * UpdateBreakBlockerWC directly. A counted piece can send a copy flying to its goal, and pending
 * falls when the copy lands, so tests wait for tilesMoving to clear before reading it. Where a
 * goal would otherwise end the level too early, a second one that stays out of reach keeps it
 * running.
 */
namespace Merrowby.Tests.Play;

public class MatchAndGoalTests
{
    private static WinningCondition Break(TileColor c, int n) => new() { goal = GoalType.BREAK, num = n, pieceType = new TypeInfo { tColor = c } };
    /// <summary>
    /// Counts broken cover layers of one kind instead of pieces of a colour.
    /// </summary>
    private static WinningCondition Boxes(int n) => new() { goal = GoalType.BREAK, num = n, pieceType = new TypeInfo { bType = BlockerType.PALE } };

    /// <summary>
    /// Dragging G at (0,0) to the right brings B into its place and completes B B B down column 0,
    /// rows 0 to 2.
    /// </summary>
    private static readonly string[] LineForOther = { "GBOY", "BOYP", "BPOY", "OYPO" };

    [Fact]
    public void A_line_of_three_goes_in_the_frame_it_is_found_with_one_match_sound_and_no_queue()
    {
        using var b = new BoardScene(LineForOther);
        b.Drag(0, 0, 1, 0, release: false);
        // The wait stops on the frame the sound is heard, so the pieces can be checked while they
        // still stand in their cells.
        Assert.True(b.host.StepUntil(() => b.sounds.Contains(nameof(SOUND_EVENT.Tile_Match)), 20));
        Assert.Equal(1, b.sounds.Count(s => s == nameof(SOUND_EVENT.Tile_Match)));
        Assert.Empty(b.lm.matchesPendingAfterTrigger);
        for (int r = 0; r < 3; r++) Assert.True(b.At(0, r).destroying);
    }

    [Fact]
    public void Four_in_a_line_glide_into_the_dragged_piece_which_becomes_the_line_clearer()
    {
        // (2,1) B dragged up onto (2,0): row 0 becomes B B B B with the dragged piece in it
        using var b = new BoardScene(new[] { "BBYB", "OYBP", "PORY", "OYPO" });
        var dragged = b.At(2, 1);
        b.Drag(2, 1, 0, -1, release: false);
        // Unlike a plain three, this match stays in the pending list while its pieces glide, and
        // its cells are released only once it leaves.
        Assert.True(b.host.StepUntil(() => b.lm.matchesPendingAfterTrigger.Count == 1, 20));
        var glider = b.At(0, 0);
        Assert.True(glider.isGoingToBeDestroyed && glider.inPendingMatch);
        // A horizontal line yields the vertical clearer; the piece carries the choice until the
        // gliders have arrived.
        Assert.Equal(TriggerType.VERTICAL, dragged.nextTriggerType);
        Assert.True(b.host.StepUntil(() => b.lm.matchesPendingAfterTrigger.Count == 0, 12));
        // Read again from the cell, because the dragged piece may have been replaced by a new
        // Tile.
        var special = b.lm.GetSquare(2, 0)!.tile!;
        Assert.Equal(TileType.TRIGGER, special.tileType);
        Assert.Equal(TriggerType.VERTICAL, special.triggerType);
        Assert.Contains(nameof(SOUND_EVENT.Tile_Group), b.sounds);
        // Three is also the number of pieces that glide into the dragged one.
        Assert.Equal(3, b.sounds.Count(s => s == nameof(SOUND_EVENT.Tile_Create)));
    }

    [Fact]
    public void A_lone_square_makes_a_bee_where_the_dragged_piece_lands()
    {
        // The swap puts G at (1,0), which with (2,0), (1,1) and (2,1) forms a two by two square
        // and no line of three.
        using var b = new BoardScene(new[] { "GOGY", "BGGP", "BPOY", "OYPO" });
        b.Drag(0, 0, 1, 0, release: false);
        Assert.True(b.host.StepUntil(() => b.lm.GetSquare(1, 0)!.tile is { tileType: TileType.TRIGGER }, 40));
        Assert.Equal(TriggerType.BEE, b.At(1, 0).triggerType);
    }

    [Fact]
    public void A_piece_two_goals_want_counts_for_both_and_a_goal_never_takes_more_copies_than_it_still_needs()
    {
        using var b = new BoardScene(LineForOther, goals: new List<WinningCondition> { Break(TileColor.BLUE, 2), Break(TileColor.BLUE, 5) });
        var (two, five) = (b.lm.winningConditions[0], b.lm.winningConditions[1]);
        // The true argument sends a copy on its way, so numTilesMoving rises now and pending falls
        // only later.
        Assert.True(b.lm.UpdateBreakTileWC(b.At(1, 0), true, 0f));
        Assert.Equal(1, two.numTilesMoving);
        Assert.Equal(1, five.numTilesMoving);
        Assert.True(b.lm.UpdateBreakTileWC(b.At(0, 1), true, 0f));
        // The first goal already has two copies coming for its two pieces, so the third counts
        // only for the other: 2 and 3 in flight, leaving 0 and 5 - 3 = 2 pending.
        Assert.True(b.lm.UpdateBreakTileWC(b.At(0, 2), true, 0f)); // still wanted by the goal of five
        Assert.Equal(2, two.numTilesMoving);
        Assert.Equal(3, five.numTilesMoving);
        Assert.True(b.host.StepUntil(() => !two.tilesMoving && !five.tilesMoving, 200));
        Assert.Equal(0, two.pending);
        Assert.Equal(2, five.pending);
        Assert.DoesNotContain(two, b.lm.breakWinningConditions);
    }

    [Fact]
    public void A_cover_goal_counts_past_its_target_and_the_complete_sound_plays_again()
    {
        // The purple goal of 50 stays open, so closing the box goal does not win the level before
        // the third break is counted.
        using var b = new BoardScene(LineForOther, goals: new List<WinningCondition> { Boxes(2), Break(TileColor.PURPLE, 50) });
        var boxes = b.lm.winningConditions[0];
        int broken = 0;
        b.lm.onPieceBroken += wc => { if (wc == boxes) broken++; };
        for (int i = 0; i < 3; i++) b.lm.UpdateBreakBlockerWC(BlockerType.PALE, b.At(1, 1), true);
        Assert.True(b.host.StepUntil(() => !boxes.tilesMoving, 200));
        Assert.Equal(0, boxes.pending);
        Assert.Equal(3, broken);
        // The second break closes the goal and the third goes past it, each with the sound;
        // pending stays at 0 and does not go negative.
        Assert.Equal(2, b.sounds.Count(s => s == nameof(SOUND_EVENT.Ui_Goals_Complete)));
    }

    [Fact]
    public void Out_of_moves_with_a_copy_on_its_way_waits_for_it_and_its_landing_can_still_win()
    {
        using var b = new BoardScene(LineForOther, goals: new List<WinningCondition> { Break(TileColor.BLUE, 1) });
        var goal = b.lm.winningConditions[0];
        b.lm.remainingMovs = 0;
        // The piece is counted with no moves left, so winning depends on the copy landing before
        // the loss is declared.
        Assert.True(b.lm.UpdateBreakTileWC(b.At(1, 0), true, 0.5f));
        b.host.Step(45); // the board is calm for longer than 0.6 s while the copy still flies
        Assert.Equal(GameState.Playing, b.lm.gameState);
        Assert.True(goal.tilesMoving);
        Assert.True(b.host.StepUntil(() => b.lm.gameState != GameState.Playing, 200));
        Assert.True(b.lm.win);
        Assert.False(b.lm.lose);
    }

    [Fact]
    public void Out_of_moves_on_a_calm_board_is_lost_after_six_tenths_of_a_second()
    {
        using var b = new BoardScene(LineForOther, goals: new List<WinningCondition> { Break(TileColor.BLUE, 10) });
        b.lm.remainingMovs = 0;
        // Restarts the idle clock, so that time spent building the scene does not count. The first
        // 30 frames stay below the limit and the next 10 have to cross it.
        b.lm.timeWithoutInteraction = 0f;
        b.host.Step(30);
        Assert.False(b.lm.lose);
        Assert.True(b.host.StepUntil(() => b.lm.lose, 10));
        Assert.False(b.lm.win);
    }

    [Fact]
    public void A_drop_reaching_an_exit_is_counted_by_the_goal_itself_and_one_arriving_after_the_goal_closed_just_leaves()
    {
        var exits = new bool[12]; exits[0] = true;
        // Column 0 has the exit but no entry, so nothing new falls in behind the drop while it
        // travels from row 0 to row 2.
        using var b = new BoardScene(new[] { "dO", "BR", "OB" }, goals: new List<WinningCondition> { new() { goal = GoalType.DROP, num = 1 } }, exits: exits, entries: new[] { false, true });
        var drop = b.lm.GetSquare(0, 0)!.tile!;
        Assert.Equal(1, b.lm.currentDropsOnBoard);
        b.lm.GetSquare(0, 2)!.tile!.DestroyItem(false, TriggerType.NONE, false, true);
        b.lm.GetSquare(0, 1)!.tile!.DestroyItem(false, TriggerType.NONE, false, true);
        // The goal's reference becoming null is the sign that it has been counted and closed.
        Assert.True(b.host.StepUntil(() => b.lm.dropWinningCondition == null, 300), "the drop never reached its goal");
        Assert.Equal(0, b.lm.currentDropsOnBoard);
        Assert.True(drop.recycled);

        var late = b.lm.GetSquare(1, 2)!.tile!;
        // Turns an ordinary bottom piece into a drop and opens an exit beneath it, which gives an
        // arrival with no goal left to receive it.
        late.SetType(TileType.DROP, TriggerType.NONE);
        b.lm.colHasExit![1] = true;
        Assert.True(b.lm.CheckDrop(late));
        Assert.True(late.recycled);
    }

    [Fact]
    public void Contact_layers_break_by_kind_and_colour()
    {
        using (var b = new BoardScene(new[] { "cRu", "BOY", "OYB" }))
        {
        var coffee = b.At(0, 0);
        var umbrella = b.At(2, 0);
        var red = b.At(1, 0);
        // Emptied first so that the test decides whether bombs affect the coffee, whatever its
        // default list holds.
        coffee.pieceInfo.triggersAffectContact.Clear();
        red.DestroyPiecesByContact(TriggerType.BOMB);
        Assert.False(coffee.destroying || umbrella.destroying); // a bomb's victim breaks only what lists bombs
        coffee.pieceInfo.triggersAffectContact.Add(TriggerType.BOMB);
        red.DestroyPiecesByContact(TriggerType.BOMB);
        Assert.True(coffee.destroying);
        Assert.False(umbrella.destroying);
        // NONE stands for an ordinary break, where the umbrella compares colours and gives way
        // because the broken piece is red.
        red.DestroyPiecesByContact(TriggerType.NONE);
        Assert.True(umbrella.destroying); // a red piece next to a red umbrella
        }

        // The first scene sits in a block of its own so that it is disposed before this one loads,
        // since both use the same static manager and sound sink.
        using var other = new BoardScene(new[] { "cBu", "BOY", "OYB" });
        var (cup, shade) = (other.At(0, 0), other.At(2, 0));
        // The cup goes for a piece of another colour too, with its contact list left as built.
        other.At(1, 0).DestroyPiecesByContact(TriggerType.NONE);
        Assert.True(cup.destroying);
        Assert.False(shade.destroying); // a blue piece leaves the red umbrella
    }

    [Fact]
    public void A_box_of_three_layers_goes_on_the_third_hit_and_each_layer_counts_for_a_box_goal()
    {
        using var b = new BoardScene(LineForOther, goals: new List<WinningCondition> { Boxes(5), Break(TileColor.PURPLE, 50) });
        var piece = b.At(3, 3);
        var box = b.lm.CreateBlocker(b.lm.GetSquare(3, 3)!, piece, BlockerType.PALE, 0, 10);
        // The test attaches the box to the piece itself; DestroyFirstLayer works on what is in
        // this list.
        piece.blockers.Add(box);
        var tum = TileUpdateManager.Instance!;
        tum.DestroyFirstLayer(piece, false, TriggerType.NONE, false);
        tum.DestroyFirstLayer(piece, false, TriggerType.NONE, false);
        // Two hits take layers off but leave the box object in place; it is removed with the
        // third.
        Assert.Single(piece.blockers);
        Assert.False(piece.blockerDestroyed);
        tum.DestroyFirstLayer(piece, false, TriggerType.NONE, false);
        Assert.Empty(piece.blockers);
        Assert.True(piece.blockerDestroyed);
        // The hit that removes the last layer is spent on the box and does not reach the piece
        // below.
        Assert.False(piece.destroying);
        Assert.True(b.host.StepUntil(() => !b.lm.winningConditions[0].tilesMoving, 200));
        // Three layers count against a goal of five, so 5 - 3 = 2 remain once the copies have
        // landed.
        Assert.Equal(2, b.lm.winningConditions[0].pending);
    }
}
