/*
 * Checks the celebration that follows a won level and the board hooks a tutorial relies on. The
 * party tests run a PlayHarness level, remove its goals with WinNow and step until the controller
 * has moved itself through PreWinAnimations to Win, reading moves, specials and coins on the way.
 * The coin split, the kind of special and the choice of cell are tested by direct calls, without a
 * host. The tutorial tests also call a plain board directly and step no frames.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Board;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.LevelEnd;

public class CelebrationTests
{
    /// <summary>
    /// With both goal lists empty and the four single goals null, nothing is left to reach, so the
    /// controller ends the level by itself once the host steps. Moves and party settings therefore
    /// have to be set before that stepping starts.
    /// </summary>
    private static void WinNow(LevelManager lm)
    {
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
    }

    [Fact]
    public void Remaining_moves_become_specials_that_go_off_and_the_party_ends_in_the_win()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        // The harness plays level 1, so a threshold of 1 turns the party on.
        lm.levelFromWhichThereIsWinParty.myInt = 1;
        lm.remainingMovs = 4;
        WinNow(lm);
        Assert.True(h.host.StepUntil(() => lm.gameState == GameState.PreWinAnimations, 120));
        Assert.True(h.host.StepUntil(() => lm.gameState == GameState.Win, 60 * 40), "the party never ended");
        // Four moves left make four specials. The live counter runs down to 0, while
        // remainingMovsBeforeParty keeps the 4.
        Assert.Equal(4, lm.partyTriggersPlaced);
        Assert.Equal(0, lm.remainingMovs);
        Assert.Equal(4, lm.remainingMovsBeforeParty);
        // Each special that went off sent one coin, on top of the coins every win pays.
        Assert.True(lm.celebrationCoins >= lm.minCoinsWon.myInt + 4, $"{lm.celebrationCoins} coins");
        Assert.Empty(lm.particlesList);
    }

    [Fact]
    public void Each_party_coin_jumps_to_the_side_panel_whose_count_ends_on_the_level_s_coins()
    {
        using var h = new PlayHarness(1);
        // UIPanelManager.manager is static. The finally block clears it even when an assertion
        // fails, so that a later test does not find this panel.
        var ui = new Merrowby.Platform.Host.SceneObject("Panels").AddComponent<UIPanelManager>();
        try
        {
            var lm = h.lm;
            lm.levelFromWhichThereIsWinParty.myInt = 1;
            lm.remainingMovs = 4;
            WinNow(lm);
            Assert.True(h.host.StepUntil(() => lm.gameState == GameState.PreWinAnimations, 120));
            int most = 0;
            Assert.True(h.host.StepUntil(() =>
            {
                // The condition runs on each step, so it also serves as a probe: it keeps the
                // highest number of coins in flight and checks that the panel's count stays
                // between the minimum win and the full total.
                most = Math.Max(most, ui.celebrationCoinsInFlight);
                Assert.InRange(UIPanelManager.SidePanelCoins(lm.celebrationCoins, ui.celebrationCoinsInFlight, -1), lm.minCoinsWon.myInt, lm.celebrationCoins);
                return lm.gameState == GameState.Win;
            }, 60 * 40), "the party never ended");
            Assert.True(most > 0, "no coin flew to the side panel");
            // Coins may still be flying when the state turns to Win, so they get 90 more steps to
            // land before the counts are compared.
            h.host.Step(90);
            Assert.Equal(0, ui.celebrationCoinsInFlight);
            Assert.Equal(lm.celebrationCoins, UIPanelManager.SidePanelCoins(lm.celebrationCoins, ui.celebrationCoinsInFlight, -1));
        }
        finally { UIPanelManager.manager = null; }
    }

    [Fact]
    public void Below_the_party_level_no_piece_is_made_and_the_moves_stay()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        // Level 1 is below 99, so there is no party: the six moves stay unspent and the win pays
        // only the minimum coins.
        lm.levelFromWhichThereIsWinParty.myInt = 99;
        lm.remainingMovs = 6;
        WinNow(lm);
        Assert.True(h.host.StepUntil(() => lm.gameState == GameState.Win, 60 * 10));
        Assert.Equal(0, lm.partyTriggersPlaced);
        Assert.Equal(6, lm.remainingMovs);
        Assert.Equal(lm.minCoinsWon.myInt, lm.celebrationCoins);
    }

    [Fact]
    public void A_special_that_never_becomes_ready_cannot_hold_the_win_screen_back()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        lm.levelFromWhichThereIsWinParty.myInt = 1;
        lm.remainingMovs = 0;
        // With no moves left the party has no specials of its own to place, so the wait depends on
        // this bomb.
        var stuck = h.Cell(0, 0).GenTile(false, TileType.TRIGGER, TriggerType.BOMB, false);
        WinNow(lm);
        Assert.True(h.host.StepUntil(() => lm.gameState == GameState.PreWinAnimations, 120));
        // Never old enough to go off, for ever.
        int frames = 0;
        // The age is pushed back on each step, since a value set once could grow until the bomb
        // was ready. The limit is the two waiting limits plus five seconds of slack, turned into
        // frames at 60 a second.
        Assert.True(h.host.StepUntil(() => { frames++; stuck.timeSinceCreation = -1e6f; return lm.gameState == GameState.Win; },
            (int)((LevelManager.partyTimeLimit + LevelManager.preWinWaitLimit + 5f) * 60)), "the party waited for ever");
        // The same bomb is still in its cell, so the win came from the time limit and not from the
        // bomb going off. The frame count below shows that the game did wait for it.
        Assert.Same(stuck, h.Cell(0, 0).tile);
        Assert.True(frames > 60, $"won after {frames} frames");
    }

    [Fact]
    public void The_skip_ends_the_party_at_once_with_the_sure_coins()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        lm.levelFromWhichThereIsWinParty.myInt = 1;
        lm.levelFromWhichWinPartyCanBeSkipped.myInt = 1;
        lm.remainingMovs = 9;
        WinNow(lm);
        Assert.True(h.host.StepUntil(() => lm.skipPartyTextShown, 60 * 5), "the skip text never showed");
        // Press and release are stepped separately, so the game sees one frame with the pointer
        // down and another with it up.
        h.host.PointerPress(h.Screen(2, 2));
        h.host.Step();
        h.host.PointerRelease(h.Screen(2, 2));
        h.host.Step();
        Assert.Equal(GameState.Win, lm.gameState);
        Assert.Equal(lm.coinsForSure, lm.celebrationCoins);
        Assert.Empty(lm.particlesList);
        // The count is taken after the skip and compared 120 steps later, which shows that no part
        // of the party goes on placing specials behind the win.
        int placed = lm.partyTriggersPlaced;
        h.host.Step(120);
        Assert.Equal(placed, lm.partyTriggersPlaced);
    }

    /// <summary>
    /// There are five shares. The first four get the count divided by five and rounded down, and
    /// the last gets what remains: 23 gives four times 4, which is 16, and then 7. With 4 coins the
    /// first four shares are 0.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { 4, 4, 4, 4, 7 })]
    [InlineData(4, new[] { 0, 0, 0, 0, 4 })]
    [InlineData(10, new[] { 2, 2, 2, 2, 2 })]
    public void The_result_coins_share_the_count_and_the_last_takes_the_rest(int coins, int[] split) =>
        Assert.Equal(split, LevelManager.SplitCoins(coins));

    /// <summary>
    /// Each lower bound belongs to its own kind: from 0.7 vertical, from 0.4 horizontal, from 0.2
    /// bee, and below that bomb. An even draw from 0 to 1 thus gives about 30, 30, 20 and 20
    /// percent.
    /// </summary>
    [Theory]
    [InlineData(1f, TriggerType.VERTICAL)]
    [InlineData(0.7f, TriggerType.VERTICAL)]
    [InlineData(0.69f, TriggerType.HORIZONTAL)]
    [InlineData(0.4f, TriggerType.HORIZONTAL)]
    [InlineData(0.39f, TriggerType.BEE)]
    [InlineData(0.2f, TriggerType.BEE)]
    [InlineData(0.19f, TriggerType.BOMB)]
    [InlineData(0f, TriggerType.BOMB)]
    public void The_kind_of_each_party_special_follows_its_draw(float r, TriggerType kind) => Assert.Equal(kind, LevelManager.EndTriggerFor(r));

    [Fact]
    public void A_bee_is_never_placed_beside_a_special_while_another_cell_qualifies()
    {
        // The special is the x at column 2, row 1. It has four side neighbours among the eleven
        // normal tiles, so seven other cells always qualify.
        var lm = TestBoard.FromRows("RGBY", "GBxR", "BYRG");
        var candidates = lm.squaresArray.Where(s => s.tile is { tileType: TileType.NORMAL }).ToList();
        // The candidates are passed in twenty random orders, so that one lucky order cannot make
        // the test pass.
        for (int i = 0; i < 20; i++)
        {
            var shuffled = candidates.OrderBy(_ => Guid.NewGuid()).ToList();
            var cell = lm.GetSquareForFinalTrigger(shuffled, false, true, TriggerType.NONE)!;
            // A column distance and row distance adding up to 1 means sharing a side, so a
            // diagonal neighbour is allowed.
            Assert.False(Math.Abs(cell.col - 2) + Math.Abs(cell.row - 1) == 1, $"bee beside the bomb at {cell}");
        }
    }
}

public class TutorialHookTests
{
    /// <summary>
    /// Five rows of six columns, so row 4 and column 5 are the last ones.
    /// </summary>
    private static LevelManager Board() => TestBoard.FromRows("RGBYRG", "GBYRGB", "BYRGBY", "YRGBYR", "RGBYRG");

    [Fact]
    public void Only_the_shown_swap_and_its_way_back_stay_allowed_and_the_script_keeps_its_list()
    {
        var lm = Board();
        // RowColInfo takes the row first and then the column. This one entry allows (row 3, column
        // 2) to move right, and BlockDrag works out that its partner in column 3 may move left.
        var script = new List<RowColInfo> { new(3, 2, MatchDirectionAllowed.Right, true) };
        lm.BlockDrag(script);
        foreach (var s in lm.squaresArray)
        {
            if (s.row == 3 && s.col == 2) { Assert.False(s.dragBlocked); Assert.Equal(MatchDirectionAllowed.Right, s.directionAllowed); }
            else if (s.row == 3 && s.col == 3) { Assert.False(s.dragBlocked); Assert.Equal(MatchDirectionAllowed.Left, s.directionAllowed); }
            else Assert.True(s.dragBlocked, s.ToString());
        }
        Assert.Single(script);
        // The same list is passed again because a partner added to the caller's list would make it
        // grow with each call.
        lm.BlockDrag(script);
        Assert.Single(script);
        lm.UnblockDrag();
        Assert.All(lm.squaresArray, s => { Assert.False(s.dragBlocked); Assert.Equal(MatchDirectionAllowed.All, s.directionAllowed); });
    }

    /// <summary>
    /// The first four entries sit on an edge and point off the board, so there is no partner to
    /// free. The last is well inside, but All names no single direction. Either way just one square
    /// stays open.
    /// </summary>
    [Theory]
    [InlineData(0, 5, MatchDirectionAllowed.Right)]
    [InlineData(4, 0, MatchDirectionAllowed.Down)]
    [InlineData(0, 0, MatchDirectionAllowed.Up)]
    [InlineData(2, 0, MatchDirectionAllowed.Left)]
    [InlineData(2, 2, MatchDirectionAllowed.All)]
    public void An_entry_at_an_edge_or_without_a_direction_adds_no_neighbour(int row, int col, MatchDirectionAllowed d)
    {
        var lm = Board();
        lm.BlockDrag(new List<RowColInfo> { new(row, col, d, false) });
        Assert.Single(lm.squaresArray, s => !s.dragBlocked);
    }

    [Fact]
    public void The_darkening_settles_at_exactly_its_target_and_only_the_moves_hole_outlives_a_lightening()
    {
        var lm = Board();
        int lightened = 0;
        lm.lightenFinished += () => lightened++;
        lm.DarkenExceptMovs();
        lm.DarkenExceptWinningConditions();
        // Compared without a tolerance, so the fade has to end on the target value itself and not
        // merely close to it.
        Assert.Equal(0.8f, lm.maskAlpha);
        Assert.True(lm.movsMaskObject && lm.wcMaskObject);
        lm.LightenScreen();
        Assert.Equal(1, lightened);
        Assert.True(lm.movsMaskObject);
        Assert.False(lm.wcMaskObject);
        lm.HideMovsHighlight();
        Assert.False(lm.movsMaskObject);
    }

    [Fact]
    public void The_end_of_a_tutorial_is_kept_and_lets_every_swap_and_the_held_boosters_go()
    {
        var prefs = new PreferenceStore();
        var lm = Board();
        lm.preferences = prefs;
        lm.levelNumber = 4;
        lm.inTutorial = true;
        // With no script there is no exception, so each square is blocked.
        lm.BlockDrag(null);
        Assert.All(lm.squaresArray, s => Assert.True(s.dragBlocked));
        lm.TutorialEnded();
        Assert.False(lm.inTutorial);
        // Read from the store given to lm.preferences, under the key with the level number 4
        // appended.
        Assert.Equal(1, prefs.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + 4, 0));
        // Ending the tutorial only permits the held boosters. Adding them is a separate step,
        // which is why the second flag is still false.
        Assert.True(lm.boostersCanBeAddedAfterTutorial);
        Assert.False(lm.boostersAddedAfterTutorial);
        Assert.All(lm.squaresArray, s => Assert.False(s.dragBlocked));
    }

    [Fact]
    public void A_hint_names_its_moving_piece_direction_and_glowing_pieces_and_skips_cells_off_the_board()
    {
        var lm = Board();
        // The first entry has a direction, so it gives the moving piece, and it glows too. The
        // second only glows, the third has its flag off and is left out, and row 9, column 9 lies
        // outside the board and is skipped.
        lm.ShowTip(new List<RowColInfo> { new(1, 1, MatchDirectionAllowed.Down, true), new(2, 2, MatchDirectionAllowed.None, true), new(2, 3, MatchDirectionAllowed.None, false), new(9, 9, MatchDirectionAllowed.None, true) });
        Assert.Same(lm.TileAt(1, 1), lm.tipTile);
        Assert.Equal(new System.Numerics.Vector3(0, -1, 0), lm.tipDirection);
        Assert.Equal(new[] { lm.TileAt(1, 1), lm.TileAt(2, 2) }, lm.tilesInTip);
    }
}
