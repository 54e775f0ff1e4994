using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Tests.Play;
using Merrowby.Level;

namespace Merrowby.Tests.LevelSupport;

/// <summary>Board effects on a small real level scene: ids of line streams, what holds and what runs on under a
/// pause, a replay in place, and pooled instances coming back plain.</summary>
public class EffectsManagerTests
{
    private static readonly string[] Rows = { "ROPBG", "GBYRO", "BYRGP", "OPGBY" };

    private static EffectsManager Fx => EffectsManager.Instance;

    private static bool Listed(ParticleSystem ps) => Fx.particlesAlive.Contains(ps);

    private static ParticleSystem Last => Fx.particlesAlive[^1];

    [Fact]
    public void Line_stream_ids_count_per_scene_and_each_side_stops_once()
    {
        using var s = new BoardScene(Rows);
        var cell = s.lm.GetSquare(2, 1)!;
        int a = Fx.VHBombEffect(cell, true);
        var first = Last;
        int b = Fx.VHBombEffect(s.lm.GetSquare(1, 2)!, false);
        int c = Fx.VHBombEffect(cell, true);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a, b, c });

        var right = first.transform.GetChild(1).gameObject;
        var left = first.transform.GetChild(2).gameObject;
        Assert.Equal(BoardEmitters.RightOrTopTag, right.tag);
        Fx.StopRightOrBottomParticles(a);
        Assert.False(right.activeSelf);
        Assert.True(left.activeSelf);
        // A second stop of the same side, and stops of ids never given or long over, do nothing.
        Fx.StopRightOrBottomParticles(a);
        Fx.StopLeftorTopParticles(99);
        Fx.StopRightOrBottomParticles(0);
        Assert.True(left.activeSelf);

        // Once every stream is over the ids are gone; a reused instance then shows both sides again.
        Assert.True(s.host.StepUntil(() => Fx.particlesAlive.Count == 0, 120), "the streams never ended");
        Fx.StopLeftorTopParticles(b);
        for (int i = 0; i < 3; i++) Assert.Equal(4 + i, Fx.VHBombEffect(cell, true));
        Assert.Contains(first, Fx.particlesAlive);
        Assert.True(right.activeSelf);
        Assert.True(left.activeSelf);
    }

    [Fact]
    public void A_blocked_sweep_hides_the_stream_of_its_own_side()
    {
        using var s = new BoardScene(Rows);
        var cell = s.lm.GetSquare(2, 1)!;
        // (vertical, topOrRight) -> the side whose streams go.
        foreach (var (vertical, topOrRight, highSide) in new[] { (false, true, true), (false, false, false), (true, true, false), (true, false, true) })
        {
            int id = Fx.VHBombEffect(cell, !vertical);
            var t = Last.transform;
            Fx.StopLineSweep(id, s.lm.GetSquare(0, 0)!, topOrRight, vertical);
            Assert.Equal(!highSide, t.GetChild(1).gameObject.activeSelf);
            Assert.Equal(highSide, t.GetChild(2).gameObject.activeSelf);
        }
    }

    [Fact]
    public void Under_a_pause_the_trail_and_charge_hold_while_the_timed_waits_run_on()
    {
        using var s = new BoardScene(Rows);
        var lm = s.lm;
        var jarTile = s.At(0, 0);
        var jar = lm.CreateBlocker(jarTile.pieceInfo.square!, jarTile, BlockerType.JAR, 0, 6);
        int beeCalls = 0;
        lm.PauseGame();

        Fx.TrailMulticolorEffect(s.At(1, 1), s.At(4, 3).WorldPosition(), 0.05f, 0.15f);
        var trail = Last;
        var trailStart = trail.transform.localPosition;
        Fx.AccMulticolorEffect(s.At(2, 1), 0.05f, 0.15f);
        Fx.JarExplosionEffect(jarTile, jar, true);
        var jarFx = Last;
        Fx.BeeEffect(lm.GetSquare(3, 2), null);
        var bee = Last;
        Fx.BeeEffect(lm.GetSquare(3, 3), () => beeCalls++);
        var calledBee = Last;
        var choc = new BoardPiece { square = lm.GetSquare(4, 0) };
        bool ChocolateLive() => Fx.particlesAlive.Exists(p => p.description == BoardEmitters.Chocolate);
        Fx.ChocolateParticleEffect(choc, false, 0.2f);
        Assert.False(ChocolateLive()); // spawned, not yet live

        s.host.Step(2);
        Assert.False(Listed(bee)); // a paused burst is not playing, so it ends at its next check
        Assert.Equal(0, beeCalls);
        Assert.True(Listed(calledBee)); // its check waits for the callback
        s.host.Step(18); // 0.33 s
        Assert.Equal(1, beeCalls);
        Assert.False(Listed(calledBee));
        Assert.False(jar.IsAlive);
        Assert.True(Listed(jarFx)); // alive effects keep their instance while frozen
        Assert.True(ChocolateLive()); // the chocolate's delay ran on

        s.host.Step(60);
        Assert.True(Listed(trail));
        Assert.Equal(trailStart, trail.transform.localPosition);
        Assert.Equal(1, Fx.ChargesRunning);

        lm.ResumeGame();
        Assert.True(s.host.StepUntil(() => !Listed(trail), 30), "the trail never ended after the pause");
        Assert.NotEqual(trailStart, trail.transform.localPosition);
        Assert.True(s.host.StepUntil(() => Fx.ChargesRunning == 0, 30), "the charge never ended");
    }

    [Fact]
    public void A_replay_in_place_drops_every_effect_and_cuts_no_new_one_short()
    {
        using var s = new BoardScene(Rows);
        var lm = s.lm;
        int beeCalls = 0;
        Fx.BeeEffect(lm.GetSquare(1, 1), () => beeCalls++);
        Fx.BombEffect(lm.GetSquare(2, 2)!);
        Fx.VHBombEffect(lm.GetSquare(2, 1)!, true);
        Fx.AccMulticolorEffect(s.At(3, 1), 0f, 0.4f);
        Fx.AddBubbles(s.At(4, 3), null);
        s.host.Step(3);

        lm.Reset();
        Assert.Empty(Fx.particlesAlive);
        Assert.Equal(0, Fx.RunningCount);

        // New effects take the very instances handed back; the old steps must not touch them.
        Fx.BombEffect(lm.GetSquare(2, 2)!);
        var bomb = Last;
        Fx.BeeEffect(lm.GetSquare(1, 1), null);
        var bee = Last;
        Fx.BombEffect(lm.GetSquare(1, 2)!);
        Assert.NotSame(bomb, Last); // handed back once: one pooled instance, not two

        s.host.Step(30); // past the old bee's 0.25 s
        Assert.Equal(0, beeCalls);
        Assert.True(Listed(bomb));
        Assert.True(bomb.IsAlive(true));
        Assert.True(s.host.StepUntil(() => Fx.particlesAlive.Count == 0, 120), "the new effects never ended");
        Assert.False(Listed(bee));
    }

    [Fact]
    public void A_pooled_swirl_reused_without_mirror_shows_plain_at_scale_one()
    {
        using var s = new BoardScene(Rows);
        var at = s.At(2, 2).WorldPosition();
        Fx.BombIsBeingCreated(at, 90f, true, false);
        var swirl = Last;
        Assert.Equal(new Vector3(-1f, 1f, 1f), swirl.transform.localScale);
        Assert.True(s.host.StepUntil(() => !Listed(swirl), 120));

        Fx.BombIsBeingCreated(at, 0f, false, false);
        Assert.Same(swirl, Last);
        Assert.Equal(Vector3.One, swirl.transform.localScale);
        Assert.Equal(Vector3.Zero, swirl.transform.localEulerAngles);
    }

    [Theory]
    [InlineData(TileColor.RED)]
    [InlineData(TileColor.BLUE)]
    [InlineData(TileColor.NONE)]
    public void Piece_bursts_take_the_colour_the_piece_is_drawn_in(TileColor colour)
    {
        using var s = new BoardScene(Rows);
        Fx.UmbrellaParticleEffect(s.lm.GetSquare(0, 0)!, TileColor.GREEN); // a tint that must not leak into the next use
        var used = Last;
        Assert.True(s.host.StepUntil(() => !Listed(used), 120));
        Fx.ParticleTileEffect(s.At(1, 1), colour);
        var expected = colour == TileColor.NONE ? Color.white : BoardArt.PieceColor(colour);
        Assert.Equal(expected, Last.main.startColor);
        Fx.UmbrellaParticleEffect(s.lm.GetSquare(0, 0)!, colour);
        Assert.Same(used, Last);
        Assert.Equal(expected, used.main.startColor);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 5)]
    public void Popcorn_lets_out_two_puffs_or_five_on_its_last_change(bool last, int puffs)
    {
        using var s = new BoardScene(Rows);
        // A use with the other limit first: the pooled instance must take this call's limit.
        Fx.PopcornParticleEffect(s.lm.GetSquare(1, 1)!, !last);
        var ps = Last;
        Assert.True(s.host.StepUntil(() => !Listed(ps), 120));
        Fx.PopcornParticleEffect(s.lm.GetSquare(1, 1)!, last);
        Assert.Same(ps, Last);
        s.host.Step(2);
        Assert.Equal(puffs, ps.particleCount);
    }

    [Fact]
    public void The_charge_never_grows_a_piece_recycled_and_reused_elsewhere()
    {
        using var s = new BoardScene(Rows);
        var lm = s.lm;
        var piece = s.At(1, 1);
        var template = piece.template!;
        Fx.AccMulticolorEffect(piece, 0f, 0.6f);
        s.host.Step(10);
        Assert.True(piece.transform.localScale.X > 1.01f);

        lm.Recycle(piece);
        var reused = lm.SpawnTile(lm.GetSquare(4, 3)!, template);
        Assert.Same(piece, reused);
        s.host.Step(60);
        Assert.Equal(1f, reused.transform.localScale.X, 3);

        // The same piece left alone grows and comes back to its size.
        var other = s.At(2, 2);
        Fx.AccMulticolorEffect(other, 0f, 0.3f);
        s.host.Step(10);
        Assert.True(other.transform.localScale.X > 1.01f);
        s.host.Step(60);
        Assert.Equal(1f, other.transform.localScale.X, 3);
    }

    /// <summary>The board draws new pieces from the game's random stream: an effect that drew from it too would
    /// change which pieces fall, so a game would play differently with effects than without.</summary>
    [Fact]
    public void Effects_leave_the_game_s_random_stream_alone()
    {
        static int[] Draws(bool withEffects)
        {
            using var s = new BoardScene(Rows);
            GameRandom.Seed(42);
            if (withEffects)
            {
                Fx.ParticleTileEffect(s.At(0, 0), TileColor.RED);
                Fx.VHBombEffect(s.lm.GetSquare(2, 1)!, true);
                Fx.BombEffect(s.lm.GetSquare(2, 2)!);
                Fx.BeeEffect(s.lm.GetSquare(1, 1), null);
                Fx.TrailMulticolorEffect(s.At(1, 1), s.At(3, 3).WorldPosition(), 0.2f, 0.5f);
                Fx.AccMulticolorEffect(s.At(3, 3), 0f, 0.5f);
                Fx.BombIsBeingCreated(s.At(4, 2).WorldPosition(), 90f, true, false);
                Fx.AddBubbles(s.At(4, 3), null);
            }
            s.host.Step(30);
            var d = new int[8];
            for (int i = 0; i < d.Length; i++) d[i] = GameRandom.Range(0, 1 << 30);
            return d;
        }
        var plain = Draws(false);
        Assert.Equal(plain, Draws(true));
    }

    [Fact]
    public void Frames_with_effects_live_allocate_nothing()
    {
        using var s = new BoardScene(Rows);
        Fx.BeeTargetEffect(s.lm.GetSquare(0, 0)!, 30f);
        Fx.AddBubbles(s.At(4, 3), null);
        Fx.TrailMulticolorEffect(s.At(1, 1), s.At(3, 3).WorldPosition(), 0.5f, 30f);
        Assert.Equal(3, Fx.particlesAlive.Count);
        // Past the first hint and the first pass of every idle path, so what is counted is steady play.
        s.host.Step(700);
        Assert.Equal(3, Fx.particlesAlive.Count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
