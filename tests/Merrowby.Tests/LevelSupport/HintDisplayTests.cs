/*
 * Checks how the hint looks while it pulses and that every way of ending it gives the pieces back
 * their ordinary look. Most tests start from Shown, which lays out one row with a single possible
 * move and shows its hint, then step the AI and the glow by hand through Run and compare the
 * result with AssertOrdinary. The tutorial hint is checked on a full board scene instead, where
 * the host does the stepping.
 */
using System.Numerics;
using Merrowby.Tests.Board;
using Merrowby.Level;

namespace Merrowby.Tests.LevelSupport;

public class HintDisplayTests
{
    private static (LevelManager lm, AI ai, GlowEffectAnimation glow) Shown()
    {
        var lm = TestBoard.FromRows("R.RR", "####");
        // Each piece gets its column as X, the rest position AssertOrdinary later compares with;
        // column 1 is empty and skipped.
        for (int c = 0; c < 4; c++) if (lm.GetSquare(c, 0, false)!.tile is { } t) t.Pos = new Vector3(c, 0, 0);
        var glow = new GlowEffectAnimation();
        var ai = new AI { level = lm, glowAnimation = glow };
        Assert.True(ai.CheckPossibleCombines());
        ai.ShowTip();
        return (lm, ai, glow);
    }

    private static void Run(AI ai, GlowEffectAnimation glow, float seconds)
    {
        // Both clocks advance in every step, since the AI and the glow are ticked separately here.
        for (float t = 0; t < seconds; t += 0.05f) { ai.TickTip(0.05f); glow.Tick(0.05f); }
    }

    private static void AssertOrdinary(LevelManager lm)
    {
        for (int c = 0; c < 4; c++)
        {
            if (lm.GetSquare(c, 0, false)!.tile is not { } t) continue;
            Assert.Equal(1f, t.scale);
            Assert.Equal(0f, t.sprRenderer.fill);
            Assert.Equal(0f, t.shadowRenderer.color.a);
            Assert.False(t.shadowRenderer.enabled);
            Assert.Equal(new Vector3(c, 0, 0), t.Pos);
        }
    }

    [Fact]
    public void The_hint_pulses_then_rests_and_stopping_it_leaves_the_ordinary_look_on_every_cell()
    {
        var (lm, ai, glow) = Shown();
        var moved = lm.TileAt(0, 0);
        Run(ai, glow, 0.25f);
        Assert.InRange(moved.scale, 1.04f, 1.051f);
        Assert.True(moved.Pos.X > 0.04f, "the moved piece nudges toward its swap");
        Assert.True(moved.shadowRenderer.enabled && moved.shadowRenderer.color.a > 0.9f);
        Assert.Equal(GlowEffectAnimation.GetColorForGlowFromTileColor(TileColor.RED).r, moved.shadowRenderer.color.r);
        Run(ai, glow, 1.0f);
        Assert.Equal(1f, moved.scale, 3); // the rest after two pulses
        ai.StopShowTip();
        AssertOrdinary(lm);
        ai.StopShowTip();
        AssertOrdinary(lm);
    }

    [Fact]
    public void A_second_hint_replaces_the_first_and_keeps_the_true_rest_position()
    {
        var (lm, ai, glow) = Shown();
        Run(ai, glow, 0.2f);
        // Asked for while the first hint may have displaced the piece: taking that displaced
        // position as the new rest would leave the piece off its cell after the stop.
        ai.ShowTip();
        Run(ai, glow, 0.6f);
        ai.ShowTip();
        Run(ai, glow, 0.1f);
        ai.StopShowTip();
        AssertOrdinary(lm);
    }

    [Fact]
    public void A_piece_recycled_mid_glow_comes_back_ordinary_and_is_not_moved_by_the_stop()
    {
        var (lm, ai, glow) = Shown();
        var moved = lm.TileAt(0, 0);
        Run(ai, glow, 0.2f);
        // Recycling alone must restore scale and fill, before any stop is asked for.
        lm.Recycle(moved);
        Run(ai, glow, 0.05f);
        Assert.Equal(1f, moved.scale);
        Assert.Equal(0f, moved.sprRenderer.fill);
        // Spawned again elsewhere: a fresh look, and the old hint no longer owns its position.
        moved.recycled = false;
        moved.ResetState();
        moved.Pos = new Vector3(9, 9, 0);
        ai.StopShowTip();
        Assert.Equal(new Vector3(9, 9, 0), moved.Pos);
        Assert.Equal(1f, moved.scale);
    }

    [Fact]
    public void The_tutorial_hint_glows_and_nudges_like_the_idle_hint_and_a_swap_ends_it()
    {
        using var b = new Merrowby.Tests.Play.BoardScene(new[] { "ROPBG", "OPOGR", "PBGOO", "BGROP" });
        var moved = b.At(2, 1);
        var rest = moved.Pos;
        // RowColInfo takes row then column, while At takes column then row: (1, 2) is At(2, 1).
        // Moving that O down puts it beside the two at columns 3 and 4 of row 2.
        b.lm.ShowTip(new List<RowColInfo> { new(1, 2, MatchDirectionAllowed.Down, true), new(2, 3, MatchDirectionAllowed.None, true), new(2, 4, MatchDirectionAllowed.None, true) });
        b.host.Step(12);
        foreach (var t in new[] { moved, b.At(3, 2), b.At(4, 2) })
            Assert.True(t.shadowRenderer.enabled && t.scale > 1.01f, $"{t} glows");
        Assert.True(moved.Pos.Y < rest.Y, "the moved piece nudges down toward its swap");
        var glowing = b.At(3, 2);
        b.Drag(2, 1, 0, 1);
        Assert.Equal(1f, glowing.scale);
        Assert.False(glowing.shadowRenderer.enabled);
    }
}
