/*
 * Follows a level's state through panels, its start, winning, losing and being left while paused.
 * The first tests set the manager's fields or call its methods directly on a small BoardScene; the
 * later ones play the real level 1 through PlayHarness, picking swaps by colour and waiting for
 * calm after each. The seeds fix the boards, so a change in how pieces are dealt can change how
 * these games go.
 */
using Merrowby.Platform.Tweens;

namespace Merrowby.Tests.Play;

public class LevelFlowTests
{
    private static readonly string[] Board = { "GBOY", "BOYP", "BPOY", "OYPO" };

    [Fact]
    public void Panels_return_to_the_state_before_the_first_and_a_continue_returns_to_play()
    {
        using var b = new BoardScene(Board);
        var lm = b.lm;
        lm.PanelClosed(); // nothing open: harmless
        Assert.Equal(GameState.Playing, lm.gameState);
        lm.PanelOpened();
        // Panels are counted: two openings need two closings, and the state returns only with the
        // last one.
        lm.PanelOpened();
        Assert.Equal(GameState.PanelOpened, lm.gameState);
        lm.PanelClosed();
        Assert.Equal(GameState.PanelOpened, lm.gameState);
        lm.PanelClosed();
        Assert.Equal(GameState.Playing, lm.gameState);
        Assert.Equal(0, lm.numPanelsOpened);

        // Having no moves left on a calm board loses the level, which puts the manager in a state
        // other than Playing.
        lm.remainingMovs = 0;
        Assert.True(b.host.StepUntil(() => lm.lose, 120));
        b.host.Step(3);
        while (lm.numPanelsOpened > 0) lm.PanelClosed(); // whatever the loss opened
        lm.PanelOpened();
        // With this flag up, closing the last panel gives Playing even though the level had
        // already been lost; without it the state from before the panel would come back.
        lm.comeFromTappingContinue = true;
        lm.PanelClosed();
        Assert.Equal(GameState.Playing, lm.gameState);
    }

    [Fact]
    public void The_end_of_the_board_animation_starts_play_only_while_the_level_is_starting()
    {
        using var b = new BoardScene(Board, goals: new List<WinningCondition> { new() { goal = GoalType.BREAK, num = 1, pieceType = new TypeInfo { tColor = TileColor.BLUE } } });
        var lm = b.lm;
        // The false argument counts the piece without sending a copy to the goal, so the goal of
        // one closes without waiting for a landing.
        Assert.True(lm.UpdateBreakTileWC(b.At(1, 0), false, 0f));
        Assert.True(b.host.StepUntil(() => lm.gameState != GameState.Playing, 30));
        var after = lm.gameState;
        int switches = lm.switchID;
        // A late end of the start animation must leave both the state and switchID as they were,
        // or a finished level would be playable again.
        lm.EndAnimGameField();
        Assert.Equal(after, lm.gameState);
        Assert.Equal(switches, lm.switchID);
    }

    [Fact]
    public void A_scripted_game_of_level_1_is_won_by_collecting_its_red_pieces()
    {
        using var h = new PlayHarness(1, seed: 7);
        Assert.True(h.StepUntilCalm());
        int moves = 0;
        // The limit of 25 is the level's own number of moves, which the last assertion relies on:
        // each drag has to cost exactly one, so 25 minus the drags equals what is left.
        while (h.lm.gameState == GameState.Playing && moves < 25)
        {
            var swap = h.FindSwap(c => c == TileColor.RED);
            Assert.NotNull(swap);
            var (c, r, dc, dr) = swap!.Value;
            h.Drag(c, r, dc, dr);
            moves++;
            h.StepUntilCalm(1200);
        }
        Assert.True(h.lm.win);
        // A finished goal leaves the list of open break goals but stays in winningConditions with
        // nothing pending.
        Assert.Empty(h.lm.breakWinningConditions);
        Assert.Equal(0, h.lm.winningConditions[0].pending);
        Assert.Equal(25 - moves, h.lm.remainingMovs);
    }

    [Fact]
    public void A_scripted_game_of_level_1_that_avoids_red_runs_out_of_moves_and_is_lost()
    {
        using var h = new PlayHarness(1, seed: 3);
        Assert.True(h.StepUntilCalm());
        h.lm.remainingMovs = 3; // the first level is generous; three moves away from red cannot win it
        while (h.lm.gameState == GameState.Playing && h.lm.remainingMovs > 0)
        {
            // Only the swap itself avoids red; pieces falling afterwards may still line up red, so
            // the test asks just that some of the goal remains.
            var swap = h.FindSwap(c => c != TileColor.RED);
            if (swap == null) break;
            var (c, r, dc, dr) = swap.Value;
            h.Drag(c, r, dc, dr);
            h.StepUntilCalm(1200);
        }
        Assert.True(h.host.StepUntil(() => h.lm.lose || h.lm.win, 200));
        Assert.True(h.lm.lose, $"won with {h.lm.remainingMovs} moves left");
        Assert.False(h.lm.win);
        Assert.Equal(0, h.lm.remainingMovs);
        Assert.True(h.lm.winningConditions[0].pending > 0);
    }

    [Fact]
    public void A_level_left_while_paused_does_not_freeze_the_next_one()
    {
        using var h = new PlayHarness(1);
        var first = h.lm;
        first.PauseGame(); // the lost level's panels are up when the player leaves
        h.host.Engine.Scenes.LoadScene(2);
        // The old manager may itself still be found for a while, so the wait asks for a different
        // one that has reached Playing.
        Assert.True(h.host.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing } l && !ReferenceEquals(l, first), 120), "the level did not start again");
        float v = 0f;
        // A short tween serves as a probe for frozen time: if the pause had carried over, v would
        // not reach 1 within these frames.
        DOVirtual.Float(0f, 1f, 0.2f, x => v = x);
        h.host.Step(30);
        Assert.Equal(1f, v);
    }
}
