/*
 * Checks the tweens that follow a shape or a special rule rather than a plain move, from punches,
 * jumps and paths to rotations and blended moves. Each test creates its own headless host, starts
 * tweens on fresh objects or locals, steps the host and compares what was written. The expected
 * numbers rest on frames of 1/60 s, so a one-second tween spans 60 frames. Runs of 61 or 31 frames
 * go one past the end, so the last value read is the resting one.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

namespace Merrowby.Platform.Tests.Tweens;

public class ShapeTests
{
    /// <summary>
    /// Steps before it reads, so entry i holds the value after i + 1 frames and the starting value
    /// is not in the list.
    /// </summary>
    private static List<Vector3> Record(HeadlessHost host, Func<Vector3> read, int frames)
    {
        var seen = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(read());
        }
        return seen;
    }

    /// <summary>
    /// With elasticity 0 the swing stays on the punch side of the start, X between 5 and 6; with 1
    /// it also swings back past the start, below 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Punch_kicks_towards_the_punch_swings_by_elasticity_and_comes_to_rest(float elasticity)
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.localPosition = new Vector3(5, 5, 0);
        o.DOPunchPosition(new Vector3(1, 0, 0), 1f, vibrato: 4, elasticity: elasticity);
        var seen = Record(host, () => o.localPosition, 61);
        Assert.True(seen[2].X > 5f);
        Assert.Equal(6f, seen.Max(p => p.X), 2);
        if (elasticity == 0f) Assert.True(seen.Min(p => p.X) >= 5f - 1e-4f);
        else Assert.True(seen.Min(p => p.X) < 4.5f);
        Assert.All(seen, p => Assert.Equal(5f, p.Y));
        Assert.Equal(new Vector3(5, 5, 0), seen[^1]);
    }

    [Fact]
    public void Punch_scale_returns_to_the_starting_scale()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.localScale = new Vector3(-1, 1, 1); // mirrored pieces keep their flip
        o.DOPunchScale(new Vector3(0.2f, 0.2f, 0), 0.5f, 1, 0f);
        var seen = Record(host, () => o.localScale, 31);
        // The peak is the start plus the punch, 1 + 0.2 = 1.2; the lower limit allows for no frame
        // landing exactly on it.
        Assert.True(seen.Max(s => s.Y) > 1.15f);
        Assert.Equal(new Vector3(-1, 1, 1), seen[^1]);
    }

    [Fact]
    public void Shake_stays_within_its_strength_moves_about_and_comes_to_rest()
    {
        // The fixed seed keeps the random path the same on each run; the lower bounds below could
        // otherwise fail by chance.
        var host = HeadlessHost.Create(seed: 3);
        var o = new SceneObject("o").transform;
        o.localPosition = new Vector3(1, 2, 3);
        o.DOShakePosition(1f, 0.5f, vibrato: 10, randomness: 90f);
        var seen = Record(host, () => o.localPosition, 61);
        var offsets = seen.Select(p => p - new Vector3(1, 2, 3)).ToList();
        Assert.All(offsets, d => Assert.True(d.Length() <= 0.5f + 1e-4f));
        Assert.True(offsets.Max(d => d.Length()) > 0.3f);
        Assert.True(offsets.Any(d => d.X > 0.05f) && offsets.Any(d => d.X < -0.05f));
        Assert.All(seen, p => Assert.Equal(3f, p.Z));
        Assert.Equal(new Vector3(1, 2, 3), seen[^1]);
    }

    [Fact]
    public void Snapped_shake_lands_on_whole_units()
    {
        var host = HeadlessHost.Create(seed: 5);
        var o = new SceneObject("o").transform;
        // The object starts at the origin, so a rounded offset gives a whole-unit position. The
        // last check rules out a shake whose offsets all round to zero.
        o.DOShakePosition(0.5f, 3f, snapping: true);
        var seen = Record(host, () => o.localPosition, 31);
        Assert.All(seen, p => Assert.Equal(MathF.Round(p.X), p.X));
        Assert.Contains(seen, p => p != Vector3.Zero);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void Jump_hops_by_its_power_and_lands_on_the_end(float power)
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.DOJump(new Vector3(4, 0, 0), power, 2, 1f).SetEase(Ease.Linear);
        // Two hops in one second take 30 frames each. Frame 15 is the top of the first, with X at
        // a quarter of 4 and Y at the full power; frame 30 is the touchdown between them. A
        // negative power hops downwards.
        host.Step(15);
        Assert.Equal(1f, o.position.X, 3);
        Assert.Equal(power, o.position.Y, 2);
        host.Step(15);
        Assert.Equal(0f, o.position.Y, 2);
        host.Step(31);
        Assert.Equal(new Vector3(4, 0, 0), o.position);
    }

    [Fact]
    public void Snapped_local_jump_moves_in_whole_units()
    {
        var host = HeadlessHost.Create();
        var parent = new SceneObject("p").transform;
        // The parent's offset tells local from world: a jump to world X 3 would end at local X
        // 2.5. The peak of 1.6 must show up as 2 once rounded.
        parent.position = new Vector3(0.5f, 0, 0);
        var o = new SceneObject("o", parent).transform;
        o.DOLocalJump(new Vector3(3, 0, 0), 1.6f, 1, 0.5f, snapping: true);
        var seen = Record(host, () => o.localPosition, 31);
        Assert.All(seen, p => Assert.Equal(MathF.Round(p.Y), p.Y));
        Assert.Contains(seen, p => p.Y == 2f);
        Assert.Equal(new Vector3(3, 0, 0), o.localPosition);
    }

    [Fact]
    public void Linear_path_keeps_an_even_speed_through_its_corners()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.DOPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0) }, 1f).SetEase(Ease.Linear);
        // The path has two legs of length 1, starting at the origin. Time maps to distance, so
        // frame 30 is at length 1, the corner, and frame 45 at 1.5, halfway up the second leg.
        host.Step(30);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), o.position) < 0.01f);
        host.Step(15);
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), o.position) < 0.01f);
        host.Step(16);
        Assert.Equal(new Vector3(1, 1, 0), o.position);
    }

    [Fact]
    public void Catmull_rom_local_path_passes_through_its_points_smoothly()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        var points = new[] { new Vector3(2, 2, 0), new Vector3(4, 0, 0), new Vector3(6, 2, 1) };
        o.DOLocalPath(points, 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        points[2] = new Vector3(100, 100, 100); // the path was copied
        var seen = Record(host, () => o.localPosition, 61);
        Assert.True(seen.Min(p => Vector3.Distance(p, new Vector3(2, 2, 0))) < 0.1f);
        Assert.True(seen.Min(p => Vector3.Distance(p, new Vector3(4, 0, 0))) < 0.1f);
        // The straight legs add up to about 8.7 units, or 0.14 a frame. The limit leaves room for
        // the longer curve and still catches a jump between segments.
        Assert.True(seen.Zip(seen.Skip(1)).All(pair => Vector3.Distance(pair.First, pair.Second) < 0.3f));
        Assert.Equal(new Vector3(6, 2, 1), seen[^1]);
    }

    /// <summary>
    /// Rows hold start, target, mode, then the angle at half time and at the end. Fast takes the
    /// smaller difference: 350 to 10 turns by +20 through 0, and 0 to 360 does not turn.
    /// FastBeyond360 takes the difference as written: 90 to -270 turns by -360 and is at -90
    /// halfway.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 0f, 10f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f, 350f)]
    [InlineData(0f, 360f, RotateMode.FastBeyond360, 180f, 360f)]
    [InlineData(0f, 360f, RotateMode.Fast, 0f, 360f)]
    [InlineData(90f, -270f, RotateMode.FastBeyond360, -90f, -270f)]
    public void Rotation_takes_the_short_way_or_the_literal_turn(float from, float to, RotateMode mode, float half, float end)
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.localEulerAngles = new Vector3(0, 0, from);
        o.DOLocalRotate(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        host.Step(30);
        Assert.Equal(0f, Wrap(o.localEulerAngles.Z - half), 2);
        host.Step(31);
        Assert.Equal(0f, Wrap(o.localEulerAngles.Z - end), 3);
        // Wrap counts 360 and 0 as equal, so the raw angle is compared too: this mode must leave
        // 360 or -270 as given.
        if (mode == RotateMode.FastBeyond360) Assert.Equal(end, o.localEulerAngles.Z, 3);
    }

    /// <summary>
    /// Brings an angle into -180 to 180 so that equal directions differ by about zero: 359.99
    /// becomes -0.01. The remainder is already within one turn either way, so one correction is
    /// enough.
    /// </summary>
    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    [Fact]
    public void World_rotation_and_moves_of_a_child_reach_world_values()
    {
        var host = HeadlessHost.Create();
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 30);
        var child = new SceneObject("c", parent).transform;
        child.DOMove(new Vector3(12, 3, 0), 0.5f);
        child.DORotate(new Vector3(0, 0, 90), 0.5f);
        host.Step(31);
        Assert.True(Vector3.Distance(new Vector3(12, 3, 0), child.position) < 1e-4f);
        Assert.Equal(90f, child.eulerAngles.Z, 3);
        Assert.Equal(60f, child.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Blendable_moves_and_scales_add_up()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("o").transform;
        o.DOBlendableMoveBy(new Vector3(1, 0, 0), 0.5f);
        o.DOBlendableMoveBy(new Vector3(1, 2, 0), 1f).SetEase(Ease.InQuad);
        o.DOBlendableScaleBy(new Vector3(0.15f, 0.15f, 1f), 0.5f);
        o.DOBlendableScaleBy(new Vector3(0.1f, 0.1f, 0f), 0.25f).SetLoops(2, LoopType.Yoyo);
        host.Step(61);
        // X gets 1 + 1. In scale, the two-pass yoyo gives back its 0.1, which leaves 1 + 0.15,
        // while Z ends at 1 + 1.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), o.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1.15f, 1.15f, 2f), o.localScale) < 1e-4f);
    }

    [Fact]
    public void Colour_and_alpha_tweens_through_getter_and_setter()
    {
        var host = HeadlessHost.Create();
        var tint = new Color(1, 0, 0, 1);
        var fade = new Color(0.2f, 0.4f, 0.6f, 1f);
        TweenEngine.To(() => tint, c => tint = c, new Color(0, 0, 1, 0.5f), 0.5f).SetEase(Ease.Linear);
        TweenEngine.ToAlpha(() => fade, c => fade = c, 0f, 0.5f);
        host.Step(15);
        Assert.Equal(0.5f, tint.r, 3);
        Assert.Equal(0.5f, tint.b, 3);
        host.Step(16);
        Assert.Equal(new Color(0, 0, 1, 0.5f), tint);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), fade);
    }

    [Fact]
    public void Virtual_float_reports_every_step_from_its_start()
    {
        var host = HeadlessHost.Create();
        var seen = new List<float>();
        DOVirtual.Float(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        host.Step(31);
        // The first report comes after one of 30 frames, so it is 10 + 10/30 and not 10 itself.
        Assert.Equal(10f + 10f / 30f, seen[0], 3);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(seen.OrderBy(v => v), seen);
    }
}
