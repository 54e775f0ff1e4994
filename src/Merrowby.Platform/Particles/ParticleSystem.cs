/*
 * Runs one emitter per component, with child emitters as separate systems on child objects. Create
 * builds that tree, and Setup copies a description into per-instance fields that spawning reads.
 * Update hands the frame's time to Simulate, which uses up the start delay, spawns through
 * EmitOver, Bursts and Spawn, moves and removes particles in Age, and calls Finish once emission
 * is over and none are left. Live particles fill the first count slots of one array that spawning,
 * ageing and drawing share. Both drawing routes, Emit with a DrawList and DrawUi, end in
 * DrawParticles.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Particles;

/// <summary>
/// A live particle effect made from a <see cref="ParticleEmitterDescription"/>: play, pause, resume, stop (live
/// particles finish their life), clear. Child systems under its object play, stop and count with it. Buffers are
/// sized once, so a pooled instance playing again allocates nothing. Drawn by the world cameras, or in canvas order
/// when it sits under a UI canvas (then its units are the canvas's units).
/// </summary>
public sealed class ParticleSystem : Renderer, IUiDrawable
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        /// <summary>
        /// Both in seconds. Age removes a particle once age reaches lifetime, so age / lifetime
        /// stays below 1 when drawn.
        /// </summary>
        public float age, lifetime;
        public float size;
        /// <summary>
        /// Degrees and degrees per second; DrawParticles converts to radians.
        /// </summary>
        public float rotation, spin;
        public Color color;
    }

    private ParticleEmitterDescription desc = new();
    /// <summary>
    /// Slots from count upwards hold leftovers of dead particles and must not be read.
    /// </summary>
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    /// <summary>
    /// playing lasts until the last particle has died, while emitting ends as soon as no more are
    /// due. paused is set only while playing, and both StopSelf and PlaySelf clear it. endReported
    /// keeps onStopped to one call per play.
    /// </summary>
    private bool playing, paused, emitting, endReported = true;
    /// <summary>
    /// Seconds into the cycle, seconds of start delay still to wait, and the fraction of a particle
    /// that rateOverTime still owes.
    /// </summary>
    private float cycleTime, delayLeft, rateCarry;
    /// <summary>
    /// Starting state for particles let out by Emit before the first play; PlaySelf replaces it.
    /// </summary>
    private uint rng = 0x9E3779B9u;
    private Sprite? sprite;

    // Per-instance overrides of the description (set before playing).
    internal float startLifetimeMin, startLifetimeMax;
    internal Color startColorMin;
    internal Color? startColorMax;
    internal int maxParticlesV;
    internal float durationV;
    internal bool loopV;
    internal ParticleSystemSimulationSpace spaceV;
    internal bool unscaledV;
    internal float startSpeedMin, startSpeedMax, startSizeMin, startSizeMax;
    internal bool playOnAwakeV;
    internal float radiusV;

    /// <summary>Radius of a circle emitter for this instance (starts at the description's).</summary>
    public float shapeRadius { get => radiusV; set => radiusV = Math.Max(0f, value); }

    /// <summary>
    /// Gives a system added straight to an object the default description, so desc is not null even
    /// before Create or a caller runs Setup.
    /// </summary>
    public ParticleSystem() { Setup(desc); }

    /// <summary>The description this system was made from (shared; never changed by the instance).</summary>
    public ParticleEmitterDescription description => desc;

    /// <summary>The settings that can be changed per instance (start colour, lifetime, maximum particles...).</summary>
    public MainModule main => new(this);

    public int particleCount => count;
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused;
    public bool isEmitting => emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Called once each time the system has finished: nothing emitting and no particle left.</summary>
    public event Action<ParticleSystem>? onStopped;

    /// <summary>Builds an object tree for a description: the system and, under it, a tagged object per child emitter.</summary>
    public static ParticleSystem Create(ParticleEmitterDescription d, Transform? parent = null)
    {
        // Nothing plays here: each system in the new tree starts from its own Start, if its own
        // description says so. Children recurse with this object as their parent, so nesting can
        // go to any depth.
        var o = parent != null ? new SceneObject(d.name, parent) : new SceneObject(d.name);
        o.tag = d.tag;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Setup(d);
        foreach (var c in d.children) Create(c, o.transform);
        return ps;
    }

    /// <summary>Takes a description's settings (clearing any per-instance changes).</summary>
    public void Setup(ParticleEmitterDescription d)
    {
        // Throws on null before any setting has changed. Live particles and the play state are
        // left as they are.
        desc = d ?? throw new ArgumentNullException(nameof(d));
        startLifetimeMin = d.startLifetimeMin; startLifetimeMax = d.startLifetimeMax;
        startColorMin = d.startColor; startColorMax = d.startColorMax;
        maxParticlesV = Math.Max(0, d.maxParticles);
        // The floor keeps EmitOver's loop moving: it subtracts the duration on each pass, and with
        // zero it would not end.
        durationV = Math.Max(0.0001f, d.duration);
        loopV = d.loop;
        spaceV = d.simulationSpace;
        unscaledV = d.useUnscaledTime;
        startSpeedMin = d.startSpeedMin; startSpeedMax = d.startSpeedMax;
        startSizeMin = d.startSizeMin; startSizeMax = d.startSizeMax;
        playOnAwakeV = d.playOnAwake;
        radiusV = d.radius;
        sortingLayerName = d.sortingLayerName;
        sortingOrder = d.sortingOrder;
        // Makes the next draw look the sprite up again under the new description's name.
        sprite = null;
        // Must follow the assignment of maxParticlesV, which EnsureCapacity uses as its ceiling.
        EnsureCapacity(d.EstimatedPeak());
    }

    /// <summary>
    /// Grows the array but does not shrink it. At least doubling keeps repeated growth rare: from 8
    /// slots, a request for 9 gives 16.
    /// </summary>
    private void EnsureCapacity(int n)
    {
        n = Math.Min(n, Math.Max(0, maxParticlesV));
        if (particles.Length >= n) return;
        Array.Resize(ref particles, Math.Max(n, particles.Length * 2));
    }

    public override void Start()
    {
        // Leaves a system alone that code has already played or paused before its first frame.
        // Children are not started from here, since each has its own Start and flag.
        if (playOnAwakeV && !playing && !paused) PlaySelf();
    }

    // ---- control ------------------------------------------------------------------------------

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        // Static lambdas capture nothing, so playing, pausing or stopping a tree allocates no
        // closure.
        if (withChildren) ForChildren(transform, static p => p.PlaySelf());
    }

    private void PlaySelf()
    {
        // Resuming keeps the cycle time, delay and random state. A system still emitting is left
        // alone too, but one that is just letting its last particles die starts a new cycle, with
        // those particles kept.
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        endReported = false;
        cycleTime = 0;
        rateCarry = 0;
        delayLeft = desc.startDelay;
        // Each play draws its own stream from the game's seeded source, so runs repeat with a seed.
        rng = (uint)GameRandom.Range(1, int.MaxValue) | 1u;
        // Sized from the description, not from per-instance overrides; if those need more room,
        // Spawn grows the array.
        EnsureCapacity(desc.EstimatedPeak());
    }

    /// <summary>Freezes particles and emission where they are; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        if (playing) paused = true;
        if (withChildren) ForChildren(transform, static p => { if (p.playing) p.paused = true; });
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        // The system itself stops before its children, so its onStopped may run while they are
        // still emitting.
        StopSelf(behavior);
        if (withChildren)
        {
            if (behavior == ParticleSystemStopBehavior.StopEmitting) ForChildren(transform, static p => p.StopSelf(ParticleSystemStopBehavior.StopEmitting));
            else ForChildren(transform, static p => p.StopSelf(ParticleSystemStopBehavior.StopEmittingAndClear));
        }
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        // Unfreezes a paused system so that its remaining particles can age and die. With none
        // left, Finish runs at once and onStopped is raised inside the call to Stop; otherwise
        // Simulate gets there later.
        paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
        if (count == 0) Finish();
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        // Does not call Finish. If emission was already over, onStopped follows at the next
        // Simulate with a positive step.
        count = 0;
        if (withChildren) ForChildren(transform, static p => p.count = 0);
    }

    /// <summary>Still emitting or still has particles (here or, with children, in any child system). Hides the component's liveness on purpose: for an effect, alive means this.</summary>
    public new bool IsAlive(bool withChildren = true)
    {
        if (AliveSelf) return true;
        return withChildren && AnyChildAlive(transform);
    }

    /// <summary>
    /// Counts a system waiting out its start delay as alive, because emitting is set from the
    /// moment it plays.
    /// </summary>
    private bool AliveSelf => (playing && emitting) || count > 0;

    private static bool AnyChildAlive(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.gameObject.GetComponent<ParticleSystem>();
            // Particles on an inactive object do not count, as they would not age and could keep
            // the effect alive for good. ForChildren makes no such check, so control calls reach
            // inactive children too.
            if (p != null && c.gameObject.activeInHierarchy && p.AliveSelf) return true;
            if (AnyChildAlive(c)) return true;
        }
        return false;
    }

    /// <summary>
    /// Goes depth first through all descendants, passing through objects that have no particle
    /// system of their own.
    /// </summary>
    private static void ForChildren(Transform t, Action<ParticleSystem> act)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var p = c.gameObject.GetComponent<ParticleSystem>();
            if (p != null) act(p);
            ForChildren(c, act);
        }
    }

    private void Finish()
    {
        // The state is settled before the callback, so a handler may call Play again from inside
        // it. Stopping a system that was not playing raises nothing.
        bool was = playing;
        playing = false;
        emitting = false;
        if (was && !endReported)
        {
            endReported = true;
            try { onStopped?.Invoke(this); }
            catch (Exception e) { Log.Exception(e, "Particle system stopped callback"); }
        }
    }

    /// <summary>Lets out particles now, whatever the emitter's schedule.</summary>
    public void Emit(int n)
    {
        // Works on a stopped system as well: the particles age as usual, but no onStopped follows.
        // Once the maximum is reached the rest are dropped.
        for (int i = 0; i < n; i++) Spawn();
    }

    // ---- simulation -------------------------------------------------------------------------------

    public override void Update()
    {
        float dt = unscaledV ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the system by a time step (the frame does this; tests and warm-ups may too).</summary>
    public void Simulate(float dt)
    {
        if (paused || dt <= 0) return;
        if (playing && emitting)
        {
            if (delayLeft > 0)
            {
                delayLeft -= dt;
                // Particles already out keep moving during the delay.
                if (delayLeft > 0) { Age(dt); return; }
                // Only the time left after the delay goes to emission: with 0.05 s to wait and a
                // step of 0.08 s, 0.03 s remain.
                dt = -delayLeft;
                delayLeft = 0;
            }
            EmitOver(dt);
        }
        Age(dt);
        if (playing && !emitting && count == 0) Finish();
    }

    /// <summary>
    /// Splits the step at cycle ends so that no burst is skipped. With a looping duration of 1,
    /// cycleTime 0.9 and dt 0.2, it handles 0.9 to 1, then 0 to 0.1, and leaves cycleTime at 0.1.
    /// </summary>
    private void EmitOver(float dt)
    {
        float start = cycleTime;
        float end = cycleTime + dt;
        while (true)
        {
            float segEnd = Math.Min(end, durationV);
            Bursts(start, segEnd, start == 0f);
            float rate = desc.rateOverTime;
            if (rate > 0)
            {
                // Carries the fraction over so that low rates still add up: at 10 per second, a
                // step of 0.25 s owes 2.5 and spawns 2, and the next owes 3.0 and spawns 3.
                rateCarry += rate * (segEnd - start);
                int n = (int)rateCarry;
                rateCarry -= n;
                for (int i = 0; i < n; i++) Spawn();
            }
            if (end < durationV) { cycleTime = end; return; }
            if (!loopV)
            {
                cycleTime = durationV;
                emitting = false;
                return;
            }
            end -= durationV;
            start = 0;
            if (end <= 0) { cycleTime = 0; return; }
        }
    }

    private void Bursts(float from, float to, bool includeFrom)
    {
        var bs = desc.bursts;
        for (int b = 0; b < bs.Length; b++)
        {
            int cycles = Math.Max(1, bs[b].cycles);
            for (int c = 0; c < cycles; c++)
            {
                // A burst at 0 with 3 cycles and interval 0.1 fires at about 0, 0.1 and 0.2.
                float t = bs[b].time + c * bs[b].interval;
                // The window leaves out its start and includes its end, so a burst on the border
                // of two steps fires once. The start counts only at the beginning of a cycle, or
                // bursts at time 0 would be missed.
                if ((t > from || (includeFrom && t == from)) && t <= to && t < durationV + 1e-6f)
                    for (int k = 0; k < bs[b].count; k++) Spawn();
            }
        }
    }

    private void Age(float dt)
    {
        var g = desc.gravity;
        float drag = desc.drag;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Fills the gap with the last live particle, then steps i back so that the moved
                // one is aged too. This is quick but does not keep the particles, and so their
                // drawing order, in order of birth.
                particles[i] = particles[count - 1];
                count--;
                i--;
                continue;
            }
            p.velocity += g * dt;
            // The clamp stops a long step from turning the particle round: drag 2 over 0.1 s keeps
            // 0.8 of the speed, drag 20 keeps none.
            if (drag > 0) p.velocity *= Math.Max(0f, 1f - drag * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
        }
    }

    private float Rand()
    {
        // xorshift32: cheap, allocation-free, and repeatable from its seed.
        uint x = rng;
        // Zero would map to zero for ever, so the state must not be zero; PlaySelf sets the lowest
        // bit for that.
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        // The top 24 bits divided by 2^24 give a value from 0 up to but not including 1, which a
        // float holds exactly.
        return (x >> 8) * (1f / 16777216f);
    }

    private float Range(float a, float b) => a + (b - a) * Rand();

    private void Spawn()
    {
        if (count >= maxParticlesV) return;
        if (count >= particles.Length) EnsureCapacity(Math.Min(maxParticlesV, Math.Max(8, particles.Length * 2)));
        if (count >= particles.Length) return;
        // The slot may hold a dead particle's data, so every field of Particle has to be set
        // below; a new field needs a line here too.
        ref var p = ref particles[count++];
        var d = desc;
        Vector2 local = Vector2.Zero;
        // Drawn for every shape, even those that don't use it. Adding, removing or reordering Rand
        // calls changes what a given seed produces.
        float ang = Rand() * MathF.Tau;
        switch (d.shape)
        {
            case EmitterShape.Circle:
                // The square root spreads particles evenly over the area: a draw of 0.25 lands at
                // half the radius, which encloses a quarter of the disc. Without it they would
                // crowd the centre.
                float r = d.emitFromEdge ? radiusV : radiusV * MathF.Sqrt(Rand());
                local = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
                break;
            case EmitterShape.Rectangle:
                local = new Vector2((Rand() - 0.5f) * d.boxSize.X, (Rand() - 0.5f) * d.boxSize.Y);
                break;
        }
        // Half the spread falls on each side: direction 90 with spread 30 gives 75 to 105 degrees.
        float dir = (d.direction + (Rand() - 0.5f) * d.spread) * (MathF.PI / 180f);
        var v = new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * Range(startSpeedMin, startSpeedMax);
        if (spaceV == ParticleSystemSimulationSpace.World && owner != null)
        {
            // World particles are placed once, at birth, and then no longer follow the emitter.
            // The velocity goes through TransformNormal, which applies rotation and scale but not
            // the emitter's position.
            var m = transform.WorldMatrix;
            var w = Vector3.Transform(new Vector3(local, 0), m);
            local = new Vector2(w.X, w.Y);
            var wv = Vector3.TransformNormal(new Vector3(v, 0), m);
            v = new Vector2(wv.X, wv.Y);
        }
        p.position = local;
        p.velocity = v;
        p.age = 0;
        // The floor keeps the division by lifetime in DrawParticles defined.
        p.lifetime = Math.Max(0.0001f, Range(startLifetimeMin, startLifetimeMax));
        p.size = Range(startSizeMin, startSizeMax);
        p.rotation = Range(d.startRotationMin, d.startRotationMax);
        p.spin = Range(d.angularVelocityMin, d.angularVelocityMax);
        p.color = startColorMax is Color c2 ? Color.LerpUnclamped(startColorMin, c2, Rand()) : startColorMin;
    }

    // ---- drawing ---------------------------------------------------------------------------------

    private bool UnderCanvas()
    {
        // Starts at the parent, so a Canvas on the system's own object does not count.
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    public override Bounds bounds
    {
        get
        {
            var c = transform.position;
            // Shape size plus the distance covered at top speed in the longest life. The default
            // description gives 1 + 1 * 1 = 2, so a side of 4.
            float r = Math.Max(radiusV, Math.Max(desc.boxSize.X, desc.boxSize.Y)) + desc.startSpeedMax * desc.startLifetimeMax;
            return new Bounds(c, new Vector3(r * 2, r * 2, 0));
        }
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        // Under a canvas DrawUi does the drawing, and doing it here as well would show the
        // particles twice. Despite the shared name, this overload spawns nothing.
        if (count == 0 || UnderCanvas()) return;
        var local = view.MapOf(transform.WorldMatrix);
        var identity = view.MapOf(Matrix4x4.Identity);
        DrawParticles(list, spaceV == ParticleSystemSimulationSpace.World ? identity : local, 1f);
    }

    void IUiDrawable.DrawUi(UiDrawContext ctx)
    {
        if (count == 0) return;
        var map = spaceV == ParticleSystemSimulationSpace.World ? ctx.MapOf(Matrix4x4.Identity) : ctx.MapOf(transform.WorldMatrix);
        DrawParticles(ctx.list, map, ctx.alpha);
    }

    private void DrawParticles(DrawList list, in Affine2 map, float alpha)
    {
        // Looked up at the first draw and kept until the next Setup.
        sprite ??= ArtCatalogue.GetOrMissing(desc.sprite);
        var s = sprite;
        var grad = desc.colorOverLifetime;
        var curve = desc.sizeOverLifetime;
        var blend = desc.blend;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.age / p.lifetime;
            var c = grad != null ? p.color * grad.Evaluate(t) : p.color;
            c.a *= alpha;
            // This test and the size test come before list.Add, so a skipped particle leaves no
            // unfilled item in the list.
            if (c.a <= 0.001f) continue;
            float half = p.size * (curve != null ? curve.Evaluate(t) : 1f) * 0.5f;
            if (half <= 0) continue;
            ref var it = ref list.Add();
            it.kind = DrawItemKind.Quad;
            it.blend = blend;
            DrawList.SetTexture(ref it, s);
            if (p.rotation == 0)
            {
                // Corners run top left, top right, bottom right, bottom left with y up; the
                // rotated branch keeps the same order so that the texture stays the right way
                // round.
                it.p0 = map.Map(p.position.X - half, p.position.Y + half);
                it.p1 = map.Map(p.position.X + half, p.position.Y + half);
                it.p2 = map.Map(p.position.X + half, p.position.Y - half);
                it.p3 = map.Map(p.position.X - half, p.position.Y - half);
            }
            else
            {
                float rad = p.rotation * (MathF.PI / 180f);
                var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
                // ax turned a quarter counter-clockwise, giving the quad's up direction at the
                // same length.
                var ay = new Vector2(-ax.Y, ax.X);
                var o = p.position;
                var q0 = o - ax + ay; var q1 = o + ax + ay; var q2 = o + ax - ay; var q3 = o - ax - ay;
                it.p0 = map.Map(q0.X, q0.Y); it.p1 = map.Map(q1.X, q1.Y); it.p2 = map.Map(q2.X, q2.Y); it.p3 = map.Map(q3.X, q3.Y);
            }
            it.uvMin = s.uvMin;
            it.uvMax = s.uvMax;
            it.color = c;
        }
    }

    /// <summary>The per-instance settings, written straight through to the system.</summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem ps;
        internal MainModule(ParticleSystem ps) { this.ps = ps; }

        /// <summary>
        /// Clearing the second colour ends the random blend, so new particles all get this one.
        /// </summary>
        public Color startColor { get => ps.startColorMin; set { ps.startColorMin = value; ps.startColorMax = null; } }
        /// <summary>A constant lifetime for new particles.</summary>
        public float startLifetime { get => ps.startLifetimeMax; set => ps.startLifetimeMin = ps.startLifetimeMax = Math.Max(0.0001f, value); }
        /// <summary>
        /// Setting collapses the random range to one value; reading gives the upper end of the
        /// range. Live particles keep the speed they have.
        /// </summary>
        public float startSpeed { get => ps.startSpeedMax; set => ps.startSpeedMin = ps.startSpeedMax = value; }
        public float startSize { get => ps.startSizeMax; set => ps.startSizeMin = ps.startSizeMax = value; }
        /// <summary>
        /// Lowering it removes no live particles; Spawn just refuses new ones until count falls
        /// below the limit.
        /// </summary>
        public int maxParticles { get => ps.maxParticlesV; set { ps.maxParticlesV = Math.Max(0, value); ps.EnsureCapacity(ps.desc.EstimatedPeak()); } }
        public float duration { get => ps.durationV; set => ps.durationV = Math.Max(0.0001f, value); }
        public bool loop { get => ps.loopV; set => ps.loopV = value; }
        public bool playOnAwake { get => ps.playOnAwakeV; set => ps.playOnAwakeV = value; }
        public bool useUnscaledTime { get => ps.unscaledV; set => ps.unscaledV = value; }
        /// <summary>
        /// Positions are stored in the space in force at birth but drawn by the current one, so
        /// change this while no particles are live.
        /// </summary>
        public ParticleSystemSimulationSpace simulationSpace { get => ps.spaceV; set => ps.spaceV = value; }
    }
}
