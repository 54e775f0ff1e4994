using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tweens;

/// <summary>Something that steers a pooled tween: a <see cref="Tween"/> or a <see cref="Sequence"/>.</summary>
public interface ITweenHandle
{
    internal TweenCore? Core { get; }
    internal int Version { get; }
}

/// <summary>
/// A handle to a running tween. Tween objects are pooled; once the tween is killed (or completes and is auto-killed)
/// the handle goes inert: every call on it does nothing and <c>IsActive()</c> is false, even after the object behind
/// it has been reused. <c>default(Tween)</c> is an inert handle.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    TweenCore? ITweenHandle.Core => core;
    int ITweenHandle.Version => version;
    // Read without the interface: a cast would box the handle on every sequence append.
    internal TweenCore? CoreOf => core;
    internal int VersionOf => version;

    internal TweenCore? Live => core != null && core.IsLive(version) ? core : null;

    /// <summary>Plays from the given value to the current one: the given value is shown at once.</summary>
    public Tween From(bool isRelative = false)
    {
        var c = Live;
        if (c == null || c.started || c.isSequence || c.shape != Shape.Lerp || c.plug == Plug.None) return this;
        try
        {
            var current = c.Read();
            var from = isRelative ? current + c.end : c.end;
            c.end = current;
            c.start = from;
            c.hasStart = true;
            c.isFrom = true;
            c.relative = false;
            c.Write(from);
        }
        catch (Exception e) { Log.Exception(e, "Tween From failed"); }
        return this;
    }

    public bool Equals(Tween other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>
/// A timeline of tweens, intervals and callbacks. A tween added to a sequence is driven by it and no longer by the
/// manager. Build the sequence before it first updates; later additions are refused with a warning.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Sequence(TweenCore core)
    {
        this.core = core;
        version = core.version;
    }

    TweenCore? ITweenHandle.Core => core;
    int ITweenHandle.Version => version;

    internal TweenCore? Live => core != null && core.IsLive(version) ? core : null;

    public static implicit operator Tween(Sequence s) => s.core != null && s.core.version == s.version ? new Tween(s.core) : default;

    /// <summary>Adds at the current end.</summary>
    public Sequence Append(Tween t)
    {
        var s = Live;
        if (s == null) return this;
        Add(s, t, s.duration, setLastStart: true);
        return this;
    }

    /// <summary>Adds at the start of the last thing appended or inserted, so both play together.</summary>
    public Sequence Join(Tween t)
    {
        var s = Live;
        if (s == null) return this;
        Add(s, t, s.lastStart, setLastStart: true);
        return this;
    }

    public Sequence Insert(float atTime, Tween t)
    {
        var s = Live;
        if (s == null) return this;
        Add(s, t, Math.Max(0, atTime), setLastStart: true);
        return this;
    }

    /// <summary>Adds at the beginning, pushing everything already there later.</summary>
    public Sequence Prepend(Tween t)
    {
        var s = Live;
        var c = t.CoreOf;
        if (s == null || !CanAdd(s, t)) return this;
        Shift(s, c!.delay + c.Span);
        Add(s, t, 0, setLastStart: true);
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        var s = Live;
        if (s == null || !Open(s)) return this;
        s.duration += Math.Max(0, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        var s = Live;
        if (s == null || !Open(s)) return this;
        Shift(s, Math.Max(0, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        var s = Live;
        if (s == null) return this;
        AddCallback(s, s.duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        var s = Live;
        if (s == null) return this;
        AddCallback(s, Math.Max(0, atTime), callback);
        return this;
    }

    private static bool Open(TweenCore s)
    {
        if (!s.started) return true;
        Log.Warning("A sequence that has started cannot be changed");
        return false;
    }

    private static void Shift(TweenCore s, double by)
    {
        var list = s.children!;
        for (int i = 0; i < list.Count; i++) list[i].at += by;
        s.lastStart += by;
        s.duration += (float)by;
    }

    private static bool CanAdd(TweenCore s, Tween t)
    {
        if (!Open(s)) return false;
        var c = t.CoreOf;
        if (c == null || !c.IsLive(t.VersionOf)) { Log.Warning("An inactive tween cannot be added to a sequence"); return false; }
        if (c == s || c.parent != null || c.started || c.manager != s.manager || IsAncestor(c, s))
        {
            Log.Warning("A tween that has started or already belongs to a sequence cannot be added to one");
            return false;
        }
        return true;
    }

    private static bool IsAncestor(TweenCore maybeAncestor, TweenCore of)
    {
        for (var p = of.parent; p != null; p = p.parent) if (p == maybeAncestor) return true;
        return false;
    }

    private static void Add(TweenCore s, Tween t, double at, bool setLastStart)
    {
        if (!CanAdd(s, t)) return;
        var c = t.CoreOf!;
        if (c.loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one pass");
            c.loops = 1;
        }
        c.parent = s;
        c.at = at;
        c.playing = true;
        s.children!.Add(c);
        if (setLastStart) s.lastStart = at;
        double endAt = at + c.delay + c.Span;
        if (endAt > s.duration) s.duration = (float)endAt;
    }

    private static void AddCallback(TweenCore s, double at, Action callback)
    {
        if (!Open(s)) return;
        var c = s.manager.Take(isSequence: false);
        c.callback = callback;
        c.parent = s;
        c.at = at;
        c.playing = true;
        s.children!.Add(c);
        if (at > s.duration) s.duration = (float)at;
    }

    public bool Equals(Sequence other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Sequence t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}

/// <summary>Options and control shared by tweens and sequences. Every call on an inert handle does nothing.</summary>
public static class TweenSettings
{
    private static TweenCore? Live<T>(in T h) where T : struct, ITweenHandle
    {
        var c = h.Core;
        return c != null && c.IsLive(h.Version) ? c : null;
    }

    // A tween's place in a sequence was worked out from its delay and loops when it was added.
    private static bool Placed(TweenCore c)
    {
        if (c.parent == null) return false;
        Log.Warning("Set the delay and loops of a tween before adding it to a sequence");
        return true;
    }

    public static T SetDelay<T>(this T t, float delay) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null || c.started || Placed(c)) return t;
        c.delay = Math.Max(0, delay);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.ease = ease;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) { c.ease = ease; c.overshoot = overshoot; }
        return t;
    }

    /// <summary>Number of passes (-1 plays forever) and how each pass after the first begins.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null || c.started || Placed(c)) return t;
        c.loops = loops < 0 ? -1 : Math.Max(1, loops);
        if (c.duration <= 0 && c.loops < 0) c.loops = 1; // an endless pass of no length would never let go
        c.loopType = loopType;
        return t;
    }

    /// <summary>True puts the tween in the UI group: real time, never paused with the level.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : struct, ITweenHandle
        => t.SetGroup(ignoreTimeScale ? TweenGroup.UI : TweenGroup.Level);

    public static T SetGroup<T>(this T t, TweenGroup group) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.group = group;
        return t;
    }

    public static T SetId<T>(this T t, int id) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) { c.id = id; c.hasId = true; }
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.target = target;
        return t;
    }

    /// <summary>The end value is read as an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null && !c.started && !c.isFrom) c.relative = relative;
        return t;
    }

    /// <summary>False keeps a completed tween alive so it can be restarted; it must then be killed by its owner.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.autoKill = autoKill;
        return t;
    }

    public static T OnStart<T>(this T t, Action? action) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.onStart = action;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action? action) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.onUpdate = action;
        return t;
    }

    /// <summary>Called at the end of every pass, the last one included.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.onStepComplete = action;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? action) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.onComplete = action;
        return t;
    }

    /// <summary>Called once when the tween goes away for any reason: killed, or completed and auto-killed.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.onKill = action;
        return t;
    }

    public static T Pause<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.playing = false;
        return t;
    }

    public static T Play<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c != null) c.playing = true;
        return t;
    }

    /// <summary>Back to the beginning (delay included) and playing.</summary>
    public static void Restart<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null || c.parent != null) return;
        c.Rewind();
        c.delayElapsed = 0;
        c.playing = true;
    }

    /// <summary>Jumps to the end, calling OnComplete; an auto-killed tween is then killed.</summary>
    public static void Complete<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null) return;
        c.CompleteNow();
        if (c.complete && c.autoKill && c.parent == null) c.Kill(false);
    }

    /// <summary>Stops the tween where it is, or at its end (with OnComplete) when <paramref name="complete"/> is true.</summary>
    public static void Kill<T>(this T t, bool complete = false) where T : struct, ITweenHandle
    {
        Live(t)?.Kill(complete);
    }

    public static bool IsActive<T>(this T t) where T : struct, ITweenHandle => Live(t) != null;

    public static bool IsPlaying<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        return c != null && c.playing && !c.complete;
    }

    public static bool IsComplete<T>(this T t) where T : struct, ITweenHandle
    {
        var c = Live(t);
        return c != null && c.complete;
    }

    /// <summary>Length without the delay; with loops, all passes (infinite when endless).</summary>
    public static float Duration<T>(this T t, bool includeLoops = true) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null) return 0f;
        if (!includeLoops) return c.duration;
        return c.loops < 0 ? float.PositiveInfinity : c.duration * c.loops;
    }

    /// <summary>Time played so far, without the delay.</summary>
    public static float Elapsed<T>(this T t, bool includeLoops = true) where T : struct, ITweenHandle
    {
        var c = Live(t);
        if (c == null) return 0f;
        if (includeLoops) return (float)c.position;
        return c.complete ? c.duration : (float)(c.position - (double)c.loopIndex * c.duration);
    }

    /// <summary>A wait for routines: over when the tween completes or goes away.</summary>
    public static CustomYieldInstruction WaitForCompletion<T>(this T t) where T : struct, ITweenHandle
        => new TweenWait(t.Core, t.Version);
}

internal sealed class TweenWait : CustomYieldInstruction
{
    private readonly TweenCore? core;
    private readonly int version;

    public TweenWait(TweenCore? core, int version)
    {
        this.core = core;
        this.version = version;
    }

    public override bool keepWaiting => core != null && core.IsLive(version) && !core.complete;
}
