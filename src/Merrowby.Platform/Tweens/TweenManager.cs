using System.Runtime.CompilerServices;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tweens;

/// <summary>
/// The tweens of one engine: pools, the running list and the two groups. Made on first use and advanced by the
/// engine each frame after routines. Tween and sequence objects come from pools sized by <see cref="SetCapacity"/>,
/// so steady play allocates nothing; past the capacity the pool grows and says so in the log.
/// </summary>
public sealed class TweenManager
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    private static readonly ConditionalWeakTable<Engine, TweenManager> managers = new();
    [ThreadStatic] private static Engine? cachedEngine;
    [ThreadStatic] private static TweenManager? cachedManager;

    private readonly Engine engine;
    private readonly List<TweenCore> active = new(DefaultTweenCapacity + DefaultSequenceCapacity);
    private readonly Stack<TweenCore> freeTweens = new(DefaultTweenCapacity);
    private readonly Stack<TweenCore> freeSequences = new(DefaultSequenceCapacity);
    private readonly bool[] groupPaused = new bool[2];
    private int tweensMade;
    private int sequencesMade;

    public int TweenCapacity { get; private set; }
    public int SequenceCapacity { get; private set; }

    private TweenManager(Engine engine)
    {
        this.engine = engine;
        SetCapacity(DefaultTweenCapacity, DefaultSequenceCapacity);
        engine.AddTweenHook(Update);
    }

    public static TweenManager For(Engine engine)
    {
        if (ReferenceEquals(engine, cachedEngine) && cachedManager != null) return cachedManager;
        var m = managers.GetValue(engine, static e => new TweenManager(e));
        cachedEngine = engine;
        cachedManager = m;
        return m;
    }

    /// <summary>The manager of the engine running on this thread.</summary>
    public static TweenManager Current =>
        For(Engine.Current ?? throw new InvalidOperationException("Tweens need an engine running on this thread."));

    internal static TweenManager Of(Transform t) => For(Engine.Of(t.gameObject));

    /// <summary>Sizes the pools up front; never shrinks them.</summary>
    public void SetCapacity(int tweens, int sequences)
    {
        TweenCapacity = Math.Max(Math.Max(1, tweens), tweensMade);
        SequenceCapacity = Math.Max(Math.Max(1, sequences), sequencesMade);
        while (tweensMade < TweenCapacity) { freeTweens.Push(new TweenCore(this, false)); tweensMade++; }
        while (sequencesMade < SequenceCapacity) { freeSequences.Push(new TweenCore(this, true)); sequencesMade++; }
        active.Capacity = Math.Max(active.Capacity, TweenCapacity + SequenceCapacity);
    }

    /// <summary>Live tweens and sequences that the manager drives (those inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var c = active[i];
                if (c.inUse && !c.killed && c.parent == null) n++;
            }
            return n;
        }
    }

    public void PauseGroup(TweenGroup group) => groupPaused[(int)group] = true;
    public void PlayGroup(TweenGroup group) => groupPaused[(int)group] = false;
    public bool IsGroupPaused(TweenGroup group) => groupPaused[(int)group];

    internal TweenCore Take(bool isSequence)
    {
        var pool = isSequence ? freeSequences : freeTweens;
        if (!pool.TryPop(out var c))
        {
            c = new TweenCore(this, isSequence);
            if (isSequence) { if (++sequencesMade > SequenceCapacity) SequenceCapacity = Raised(SequenceCapacity, "sequences"); }
            else if (++tweensMade > TweenCapacity) TweenCapacity = Raised(TweenCapacity, "tweens");
        }
        c.inUse = true;
        c.playing = true;
        c.ease = isSequence ? Ease.Linear : TweenEngine.DefaultEase;
        active.Add(c);
        return c;
    }

    private static int Raised(int capacity, string what)
    {
        int raised = capacity + Math.Max(1, capacity / 2);
        Log.Info($"Tweens: more than {capacity} {what} at once; capacity raised to {raised}");
        return raised;
    }

    private void Recycle(TweenCore c)
    {
        if (!c.inUse) return;
        c.inUse = false;
        if (c.children != null)
            for (int i = 0; i < c.children.Count; i++) Recycle(c.children[i]);
        c.Reset();
        (c.isSequence ? freeSequences : freeTweens).Push(c);
    }

    private void Update()
    {
        var time = engine.TimeState;
        float scaled = time.deltaTime, real = time.unscaledDeltaTime;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (!c.inUse || c.killed || c.parent != null) continue;
            if (c.TargetDead()) { c.Kill(false); continue; }
            if (!c.playing || c.complete || groupPaused[(int)c.group]) continue;
            float dt = c.group == TweenGroup.UI ? real : scaled;
            if (dt <= 0f) continue;
            try { c.Advance(dt); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween update failed; the tween is killed");
                c.Kill(false);
            }
            if (!c.killed && c.complete && c.autoKill) c.Kill(false);
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var c = active[r];
            if (!c.inUse) continue;
            if (c.parent != null) continue; // its sequence drives and frees it
            if (c.killed) { Recycle(c); continue; }
            active[w++] = c;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    // ---- control by target, id, everything ------------------------------------------------

    /// <summary>Kills every tween and sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Only what runs now: a tween that an OnComplete starts while we kill is left alone.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.inUse && !c.killed && c.parent == null && ReferenceEquals(c.target, target)) { c.Kill(complete); killed++; }
        }
        return killed;
    }

    public int KillById(int id, bool complete = false)
    {
        int killed = 0;
        // Only what runs now: a tween that an OnComplete starts while we kill is left alone.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.inUse && !c.killed && c.parent == null && c.hasId && c.id == id) { c.Kill(complete); killed++; }
        }
        return killed;
    }

    /// <summary>Kills what runs in one group only, so clearing the level's tweens never touches the UI's.</summary>
    public int KillGroup(TweenGroup group, bool complete = false)
    {
        int killed = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.inUse && !c.killed && c.parent == null && c.group == group) { c.Kill(complete); killed++; }
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        // Only what runs now: a tween that an OnComplete starts while we kill is left alone.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var c = active[i];
            if (c.inUse && !c.killed && c.parent == null) { c.Kill(complete); killed++; }
        }
        return killed;
    }

    /// <summary>True while a tween or sequence on this target is alive and not yet complete.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.inUse && !c.killed && !c.complete && c.parent == null && ReferenceEquals(c.target, target)) return true;
        }
        return false;
    }
}
