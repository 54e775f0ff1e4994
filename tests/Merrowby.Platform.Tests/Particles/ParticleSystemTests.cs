/*
 * Steps particle systems in frames of 1/60 s and compares their live counts and state flags with
 * what bursts, rates and lifetimes add up to. Create leaves a system playing, so most tests only
 * step the host and read the counts, while others stop, pause, override or replay it first. The
 * last two look at allocations on replay and at which render pass the particles land in.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// With a lifetime of 0.8 s the count is 10 from the start, 15 from 0.5 s, 5 after 0.8 s and 0
    /// after 1.3 s. The step counts in the tests are picked to fall between these times.
    /// </summary>
    private static ParticleEmitterDescription Bursty() => new()
    {
        duration = 1f,
        startLifetimeMin = 0.8f, startLifetimeMax = 0.8f,
        bursts = new[] { new Burst(0f, 10), new Burst(0.5f, 5) },
        shape = EmitterShape.Circle,
        radius = 0.3f,
    };

    [Fact]
    public void Bursts_and_lifetimes_give_the_counts_over_time_and_the_end_is_reported_once()
    {
        var host = HeadlessHost.Create();
        var ps = ParticleSystem.Create(Bursty());
        int stops = 0;
        ps.onStopped += _ => stops++;
        host.Step();
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Step(30); // t = 31/60
        Assert.Equal(15, ps.particleCount);
        host.Step(18); // t = 49/60: the first ten are past 0.8 s
        Assert.Equal(5, ps.particleCount);
        Assert.True(ps.IsAlive());
        // Now t = 79/60, about 1.32 s: the second burst, born at 0.5 s, has passed its end at 1.3
        // s and the 1 s duration is over too.
        host.Step(30);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.isPlaying);
        Assert.Equal(1, stops);

        // Playing again reuses the instance and reports its own end.
        ps.Play();
        host.Step();
        Assert.Equal(10, ps.particleCount);
        host.Step(120);
        Assert.Equal(2, stops);
    }

    [Fact]
    public void A_looping_rate_holds_a_steady_count_and_stop_lets_the_live_ones_finish()
    {
        var host = HeadlessHost.Create();
        var ps = ParticleSystem.Create(new ParticleEmitterDescription
        {
            loop = true, duration = 0.4f, rateOverTime = 60f,
            startLifetimeMin = 0.5f, startLifetimeMax = 0.5f,
            bursts = new[] { new Burst(0f, 3) },
        });
        host.Step(120);
        // 30 from the rate, plus one or two bursts of 3 from the 0.4 s cycles within the last half second.
        Assert.InRange(ps.particleCount, 32, 36);
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.IsAlive());
        int before = ps.particleCount;
        // Ten steps are about 0.17 s, less than the 0.5 s lifetime, so some particles are gone and
        // some remain. The 30 steps after that bring it to 0.67 s, when all have ended.
        host.Step(10);
        Assert.InRange(ps.particleCount, 1, before - 1);
        host.Step(30);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(10);
        // Clearing acts at once; the count is read without another step.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Pause_freezes_and_keeps_it_alive_while_not_playing()
    {
        var host = HeadlessHost.Create();
        var ps = ParticleSystem.Create(Bursty());
        host.Step(5);
        ps.Pause();
        // Two seconds would carry a running system past its end at 1.3 s, so a count of 10 shows
        // that its clock stood still.
        host.Step(120);
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isPaused);
        Assert.True(ps.IsAlive());
        ps.Play();
        Assert.True(ps.isPlaying);
        // Emitter time is now 35/60, about 0.58 s: after the second burst and before the first ten
        // end at 0.8 s.
        host.Step(30);
        Assert.Equal(15, ps.particleCount); // the half-second burst came after resuming
    }

    [Fact]
    public void Overrides_apply_before_play_and_children_count_with_their_parent()
    {
        var host = HeadlessHost.Create();
        var d = Bursty();
        // Four particles of 3 s outlive the parent, so the two can be told apart later.
        d.children.Add(new ParticleEmitterDescription
        {
            tag = "RightOrTopVH", duration = 3f, startLifetimeMin = 3f, startLifetimeMax = 3f, bursts = new[] { new Burst(0, 4) },
        });
        var ps = ParticleSystem.Create(d);
        // Create already started it, so it is stopped and cleared before the overrides are set;
        // Play then begins with them. The cap of 2 cuts the burst of 10.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        var m = ps.main;
        m.maxParticles = 2;
        m.startColor = Color.red;
        m.startLifetime = 0.2f;
        ps.Play();
        host.Step();
        Assert.Equal(2, ps.particleCount);
        var child = ps.transform.GetChild(0);
        Assert.Equal("RightOrTopVH", child.gameObject.tag);
        var childPs = child.gameObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(4, childPs.particleCount);
        // At 61/60 s the parent's duration is over and its last particles, born at 0.5 s, ended at
        // about 0.7 s.
        host.Step(60);
        Assert.False(ps.IsAlive(false));
        Assert.True(ps.IsAlive()); // the child still has particles
        // An inactive child no longer keeps its parent alive.
        child.gameObject.SetActive(false);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void A_pooled_instance_playing_again_allocates_nothing()
    {
        var host = HeadlessHost.Create();
        var d = Bursty();
        d.colorOverLifetime = LifeGradient.FadeOut;
        d.sizeOverLifetime = LifeCurve.Linear(1, 0);
        var ps = ParticleSystem.Create(d);
        // Calls Simulate directly, so that allocations of the engine's frame don't enter the
        // measurement. 120 steps are 2 s, longer than the 1.3 s a run lasts.
        void Cycle() { ps.Play(); for (int i = 0; i < 120; i++) ps.Simulate(1 / 60f); }
        // The first run may allocate, for compiled code and growing buffers; only the two after it
        // are measured.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        GC.KeepAlive(host);
    }

    [Fact]
    public void Under_a_canvas_it_draws_with_the_ui_not_with_the_world_camera()
    {
        var host = HeadlessHost.Create();
        new SceneObject("cam").AddComponent<Camera>();
        var world = ParticleSystem.Create(Bursty());
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var ui = ParticleSystem.Create(Bursty(), canvasObj.transform);
        host.Step();
        var list = RenderWorld.Of(host.Engine).Build();
        var passes = list.Passes.ToArray();
        var items = list.Items.ToArray();
        // The first pass is the world camera's and starts at item 0, so Take alone selects it; the
        // last pass is the canvas's and needs its start skipped.
        Assert.Equal(10, items.Take(passes[0].count).Count(i => ReferenceEquals(i.source, world)));
        Assert.DoesNotContain(items.Take(passes[0].count), i => ReferenceEquals(i.source, ui));
        Assert.Equal(10, items.Skip(passes[^1].start).Take(passes[^1].count).Count(i => i.kind == DrawItemKind.Quad));
    }
}
