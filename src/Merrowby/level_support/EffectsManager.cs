using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Tweens;

namespace Merrowby.Level;

/// <summary>
/// Board particle effects. Every effect is fired and forgotten: the manager takes a pooled instance, places and
/// plays it, lists it as live while it plays and hands it back when it is done. The effects advance in this
/// component's update rather than as separate routines, so a replay in place can drop them all at once and an
/// old effect can never reach an instance that has been handed to a new one.
/// Without a scene (a model board) the operations only do the board's bookkeeping: a jar still goes, a bee's
/// callback still comes.
/// </summary>
public partial class EffectsManager : Component
{
    static readonly EngineSlot<EffectsManager?> instanceSlot = new();
    private static EffectsManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EffectsManager detached = new();

    /// <summary>The scene's effects manager, or a stand-in that does only the bookkeeping.</summary>
    public static EffectsManager Instance => instance != null && instance.IsAlive ? instance : detached;

    /// <summary>Every effect from the moment it plays until it goes back to the pool, in the order they started.</summary>
    public readonly List<ParticleSystem> particlesAlive = new(64);

    /// <summary>The level whose field the effects are drawn on; set when the level scene is built.</summary>
    internal LevelManager? level;

    private enum Wait : byte { Alive, Playing, Seconds }
    private enum Kind : byte { Plain, Trail, Charge }

    /// <summary>One running effect: the instance it spawned (by generation) and where it is in its steps.</summary>
    private sealed class Run
    {
        public EffectInstance? fx;
        public int generation;
        public Kind kind;
        public Wait wait;
        public bool stopFirst;
        public int startFrame;
        public float seconds;       // the timed wait, for Wait.Seconds and the trail and charge
        public float delay;         // not yet playing (a delayed chocolate burst)
        public float callbackIn;
        public Action? callback;
        public float destroyIn;
        public Blocker? blocker;
        public int lineId;
        public int phase;
        // Trail: where it flies, and how far along it is.
        public Vector3 from, to;
        public float moveSeconds, moved;
        // Charge: the piece that grows, by identity and generation.
        public Tile? tile;
        public int tileGeneration;
        public bool grown;
        public Tween grow;

        public void Clear()
        {
            fx = null; callback = null; blocker = null; tile = null;
            grow = default;
            generation = lineId = phase = 0;
            seconds = delay = callbackIn = destroyIn = moveSeconds = moved = 0f;
            stopFirst = grown = false;
        }
    }

    private readonly List<Run> runs = new(64);
    private readonly Stack<Run> runPool = new(64);
    private readonly Dictionary<ParticleEmitterDescription, Stack<EffectInstance>> pool = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ParticleSystem, EffectInstance> bySystem = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, ParticleSystem[]> rightBottomVHParticlesDict = new();
    private readonly Dictionary<int, ParticleSystem[]> leftTopVHParticlesDict = new();
    private int vhBombId;
    /// <summary>Changes with every clear, so an update walking the runs notices that a callback cleared them.</summary>
    private int clearCount;
    private bool paused;
    private Transform? root;

    public override void Awake()
    {
        instance = this;
        EffectArt.Register();
    }

    public override void OnDestroy() { if (instance == this) instance = null; }

    private LevelManager? Level => level ?? GetComponent<LevelManager>();

    private bool LevelPaused => Level?.gameIsPaused ?? false;

    /// <summary>Effects sit on the board's field, so they move with it; one holder keeps them out of the board's way.</summary>
    private Transform? Root
    {
        get
        {
            if (root != null && root.gameObject.IsAlive) return root;
            var board = Level?.GameField;
            if (board == null || !IsAlive) return null;
            root = new SceneObject("Effects", board).transform;
            return root;
        }
    }

    // A model board played beside a running level never draws on that level's field.
    private bool Live(Square? cell) => IsAlive && cell != null && cell.Level == Level && Root != null;
    private bool Live(Tile? piece) => IsAlive && piece != null && piece.Level == Level && Root != null;

    // ---- the pool -----------------------------------------------------------------------------------

    /// <summary>An instance of the template at a place on the field, with its ordinary look: scale 1 (or mirrored),
    /// the given turn, every stream shown and every setting back to the template's.</summary>
    private EffectInstance Take(ParticleEmitterDescription template, Vector3 local, float rotation, bool mirror = false)
    {
        var parent = Root!;
        if (!pool.TryGetValue(template, out var stack)) pool[template] = stack = new Stack<EffectInstance>();
        EffectInstance? fx = null;
        while (stack.Count > 0 && fx == null)
        {
            var f = stack.Pop();
            if (f.Usable) fx = f;
            else bySystem.Remove(f.system);
        }
        if (fx == null)
        {
            fx = new EffectInstance(template, parent);
            bySystem[fx.system] = fx;
        }
        fx.inPool = false;
        fx.generation++;
        var go = fx.gameObject;
        go.SetActive(true);
        var t = go.transform;
        t.localPosition = local;
        t.localEulerAngles = new Vector3(0f, 0f, rotation);
        t.localScale = mirror ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        var all = fx.systems;
        for (int i = 0; i < all.Length; i++)
        {
            var s = all[i];
            s.Setup(s.description);
            if (i > 0) s.gameObject.SetActive(true);
        }
        return fx;
    }

    private void Play(EffectInstance fx)
    {
        fx.system.Play(true);
        particlesAlive.Add(fx.system);
        // An effect that starts while the level is paused waits for it like the others.
        if (paused) PauseSystems(fx);
    }

    /// <summary>Back to the pool, once: a second hand-back of the same spawn does nothing.</summary>
    private void Give(EffectInstance fx, int generation)
    {
        if (fx.inPool || fx.generation != generation) return;
        particlesAlive.Remove(fx.system);
        fx.honeyTile = null;
        fx.inPool = true;
        fx.generation++;
        if (!fx.Usable) return;
        fx.system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        fx.gameObject.SetActive(false);
        pool[fx.template].Push(fx);
    }

    private Run Start(EffectInstance? fx, Kind kind, Wait wait, bool stopFirst)
    {
        var r = runPool.Count > 0 ? runPool.Pop() : new Run();
        r.fx = fx;
        r.generation = fx?.generation ?? 0;
        r.kind = kind;
        r.wait = wait;
        r.stopFirst = stopFirst;
        r.startFrame = Time.frameCount;
        runs.Add(r);
        return r;
    }

    /// <summary>The common effect: take, play, list, and hand back when done.</summary>
    private Run? Fire(ParticleEmitterDescription template, Vector3 local, float rotation, Wait wait = Wait.Alive, bool stopFirst = false)
    {
        var fx = Take(template, local, rotation);
        Play(fx);
        return Start(fx, Kind.Plain, wait, stopFirst);
    }

    private Vector3 FieldPoint(Vector3 world)
    {
        var r = Root;
        return r != null ? r.InverseTransformPoint(world) : world;
    }

    // ---- the frame ---------------------------------------------------------------------------------

    public override void Update()
    {
        float dt = Time.deltaTime;
        int frame = Time.frameCount;
        int clears = clearCount;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            if (r.startFrame == frame) continue; // its first check ran inside the call that started it
            bool done = Advance(r, dt);
            if (clears != clearCount) return; // a callback replayed the level: every run is gone already
            if (!done) continue;
            runs.RemoveAt(i);
            i--;
            End(r);
        }
    }

    /// <summary>One frame of a run; true when it is over.</summary>
    private bool Advance(Run r, float dt)
    {
        var fx = r.fx;
        if (fx != null && fx.generation != r.generation) return true; // not ours any more
        switch (r.kind)
        {
            case Kind.Trail: return AdvanceTrail(r, dt);
            case Kind.Charge: return AdvanceCharge(r, dt);
        }
        if (r.delay > 0f)
        {
            r.delay -= dt;
            if (r.delay > 0f) return false;
            r.delay = 0f;
            Play(fx!);
        }
        if (r.destroyIn > 0f)
        {
            r.destroyIn -= dt;
            if (r.destroyIn <= 0f) DropBlocker(r);
        }
        if (r.callback != null)
        {
            r.callbackIn -= dt;
            if (r.callbackIn > 0f) return false;
            var cb = r.callback;
            r.callback = null;
            int clears = clearCount;
            try { cb(); }
            catch (Exception e) { Merrowby.Platform.Log.Exception(e, "Bee burst callback"); }
            if (clears != clearCount) return true;
        }
        return Over(r, dt);
    }

    private bool Over(Run r, float dt)
    {
        var fx = r.fx!;
        switch (r.wait)
        {
            case Wait.Alive: return !fx.system.IsAlive(true);
            case Wait.Playing: return !fx.system.isPlaying;
            default:
                r.seconds -= dt;
                return r.seconds <= 0f;
        }
    }

    private void End(Run r)
    {
        DropBlocker(r);
        var fx = r.fx;
        if (fx != null && fx.generation == r.generation)
        {
            if (r.stopFirst) fx.system.Stop(true);
            Give(fx, r.generation);
        }
        if (r.lineId != 0)
        {
            rightBottomVHParticlesDict.Remove(r.lineId);
            leftTopVHParticlesDict.Remove(r.lineId);
        }
        r.Clear();
        runPool.Push(r);
    }

    private static void DropBlocker(Run r)
    {
        var b = r.blocker;
        r.blocker = null;
        r.destroyIn = 0f;
        b?.RemoveObject();
    }

    // ---- pause, resume, clear -------------------------------------------------------------------------

    /// <summary>Freezes every live effect where it stands (the level is paused under a panel).</summary>
    public void Pause()
    {
        paused = true;
        for (int i = 0; i < particlesAlive.Count; i++)
            if (bySystem.TryGetValue(particlesAlive[i], out var fx)) PauseSystems(fx);
    }

    /// <summary>Lets the frozen effects go on; a system that had ended stays ended.</summary>
    public void Resume()
    {
        paused = false;
        for (int i = 0; i < particlesAlive.Count; i++)
        {
            if (!bySystem.TryGetValue(particlesAlive[i], out var fx)) continue;
            var all = fx.systems;
            for (int k = 0; k < all.Length; k++) if (all[k].isPaused) all[k].Play(false);
        }
    }

    private static void PauseSystems(EffectInstance fx)
    {
        var all = fx.systems;
        for (int k = 0; k < all.Length; k++) if (all[k].isPlaying) all[k].Pause(false);
    }

    /// <summary>Every effect goes at once (a replay in place): runs and their pending bee callbacks are dropped,
    /// every live instance goes back to the pool once, and a jar waiting to go goes now.</summary>
    public void Clear()
    {
        clearCount++;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            r.callback = null;
            if (r.kind == Kind.Charge) ShrinkBack(r);
            if (r.fx != null) Give(r.fx, r.generation);
            DropBlocker(r);
            r.Clear();
            runPool.Push(r);
        }
        runs.Clear();
        for (int i = particlesAlive.Count - 1; i >= 0; i--)
        {
            if (i >= particlesAlive.Count) continue;
            if (bySystem.TryGetValue(particlesAlive[i], out var fx)) Give(fx, fx.generation);
            else particlesAlive.RemoveAt(i);
        }
        rightBottomVHParticlesDict.Clear();
        leftTopVHParticlesDict.Clear();
        paused = false;
    }

    /// <summary>How many effects are still running their steps (live or waiting to start).</summary>
    internal int RunningCount => runs.Count;

    internal int ChargesRunning
    {
        get
        {
            int n = 0;
            for (int i = 0; i < runs.Count; i++) if (runs[i].kind == Kind.Charge) n++;
            return n;
        }
    }
}
