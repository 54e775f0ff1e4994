/*
 * Holds and runs the state of one tween or sequence, from first step to kill. Advance uses up the
 * delay and passes an absolute play position to Goto. A value tween captures its start on the
 * first step, turns the position into a pass and an eased progress, and writes the result through
 * its plug; a sequence instead maps the position to its own timeline and sends each child to its
 * place there. Both end in FinishStep, which fires the pass and completion callbacks. Callbacks
 * and setters can kill the tween halfway through a step, so killed is checked again after many of
 * them.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tweens;

/// <summary>What a tween reads and writes.</summary>
internal enum Plug : byte
{
    /// <summary>
    /// Read and Write carry all of these in a Vector4, so the shapes need no code per type;
    /// components a kind does not use are zero when read.
    /// </summary>
    None, Float, Int, Vector2, Vector3, Color, Position, LocalPosition, LocalScale, Euler, LocalEuler,
    // Through static accessors of an object (and an optional property name), so common shapes allocate nothing.
    ObjectFloat, ObjectVector2, ObjectColor,
}

/// <summary>How progress becomes a value.</summary>
internal enum Shape : byte { Lerp, Blend, Punch, Shake, Jump, Path }

/// <summary>
/// The pooled state of one tween or sequence. Handles hold it with the version they were given; a kill bumps the
/// version, so an old handle goes inert instead of steering whatever tween reuses the object next.
/// Positions are kept in double so that frame deltas add up to a duration without drifting past a frame.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// In seconds. A delay or total missed by less than this counts as reached, so rounding in the
    /// summed frame times does not cost an extra frame.
    /// </summary>
    private const double Epsilon = 1e-6;
    private const byte AllAxes = 0b1111;

    internal readonly TweenManager manager;
    internal readonly bool isSequence;
    internal int version = 1;
    internal bool inUse;

    // settings
    internal float delay;
    internal float duration;
    /// <summary>
    /// Below zero means endless; SetLoops otherwise stores at least 1.
    /// </summary>
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot = Easing.DefaultOvershoot;
    internal TweenGroup group;
    internal bool hasId;
    internal int id;
    internal object? target;
    internal bool relative;
    internal bool autoKill = true;
    /// <summary>
    /// Set by Tween.From, which has already fixed both start and end, so Startup must not apply
    /// relative to them again.
    /// </summary>
    internal bool isFrom;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    /// <summary>
    /// Run by FinishStep on completion, before onComplete. Sequence callbacks are children that
    /// carry this and no plug.
    /// </summary>
    internal Action? callback;

    // state
    internal bool playing;
    /// <summary>
    /// Stays true through Rewind, so a restarted tween reuses the start value it first captured and
    /// does not call OnStart again.
    /// </summary>
    internal bool started;
    internal bool complete;
    internal bool killed;
    /// <summary>
    /// Seconds played across all passes, without the delay.
    /// </summary>
    internal double position;
    internal double delayElapsed;
    internal int loopIndex;
    internal TweenCore? parent;
    /// <summary>
    /// Seconds on the parent's timeline at which this child's own delay begins.
    /// </summary>
    internal double at;

    // value
    internal Plug plug;
    internal Shape shape;
    internal byte axes = AllAxes;
    internal Transform? transform;
    internal Func<float>? getF;
    internal Action<float>? setF;
    internal Func<int>? getI;
    internal Action<int>? setI;
    internal Func<Vector2>? getV2;
    internal Action<Vector2>? setV2;
    internal Func<Vector3>? getV3;
    internal Action<Vector3>? setV3;
    internal Func<Color>? getC;
    internal Action<Color>? setC;
    internal object? plugObject;
    internal string? plugKey;
    internal Func<object, string?, float>? getOF;
    internal Action<object, string?, float>? setOF;
    internal Func<object, string?, Vector2>? getOV2;
    internal Action<object, string?, Vector2>? setOV2;
    internal Func<object, string?, Color>? getOC;
    internal Action<object, string?, Color>? setOC;
    /// <summary>
    /// For a Lerp, change is end minus start. For a Blend, change is the whole offset and blendLast
    /// the part of it already added to the property.
    /// </summary>
    internal Vector4 start, end, change, blendLast;
    internal bool hasStart;
    internal bool isRotation;
    internal RotateMode rotateMode;
    internal bool snapping;

    // punch, shake, jump, path
    internal Vector3 shapeVector;
    internal int vibrato;
    internal float elasticity;
    internal float randomness;
    internal bool fadeOut;
    internal float jumpPower;
    internal int numJumps;
    internal PathType pathType;
    internal int resolution;
    /// <summary>
    /// Swing peaks for a shake; for a path, the start in slot 0 and then the given points. Reset
    /// keeps the array for reuse, so it can be longer than pointCount and hold old entries past it.
    /// </summary>
    internal Vector3[]? pts;
    internal int pointCount;
    /// <summary>
    /// Distance travelled along the path up to each sample, so entries never decrease and the last
    /// of the lenCount entries is the full length.
    /// </summary>
    internal float[]? lens;
    internal int lenCount;

    // sequence
    internal readonly List<TweenCore>? children;
    internal double lastStart;
    /// <summary>
    /// Timeline time last shown to the children; comparing with it tells RenderChildren which way
    /// time is moving.
    /// </summary>
    internal double lastRendered;

    internal TweenCore(TweenManager manager, bool isSequence)
    {
        this.manager = manager;
        this.isSequence = isSequence;
        if (isSequence) children = new List<TweenCore>(8);
    }

    internal bool IsLive(int handleVersion) => inUse && version == handleVersion;

    /// <summary>Puts the object back to a fresh tween; the version keeps counting.</summary>
    internal void Reset()
    {
        // The pts and lens arrays are kept to avoid allocating again; zeroing their counts below
        // retires the old contents.
        delay = 0; duration = 0; loops = 1; loopType = LoopType.Restart;
        ease = Ease.Linear; overshoot = Easing.DefaultOvershoot; group = TweenGroup.Level;
        hasId = false; id = 0; target = null; relative = false; autoKill = true; isFrom = false;
        onStart = onUpdate = onStepComplete = onComplete = onKill = callback = null;
        playing = false; started = false; complete = false; killed = false;
        position = 0; delayElapsed = 0; loopIndex = 0; parent = null; at = 0;
        plug = Plug.None; shape = Shape.Lerp; axes = AllAxes; transform = null;
        getF = null; setF = null; getI = null; setI = null; getV2 = null; setV2 = null;
        getV3 = null; setV3 = null; getC = null; setC = null;
        plugObject = null; plugKey = null; getOF = null; setOF = null; getOV2 = null; setOV2 = null; getOC = null; setOC = null;
        start = end = change = blendLast = Vector4.Zero;
        hasStart = false; isRotation = false; rotateMode = RotateMode.Fast; snapping = false;
        shapeVector = Vector3.Zero; vibrato = 0; elasticity = 0; randomness = 0; fadeOut = false;
        jumpPower = 0; numJumps = 0; pathType = PathType.Linear; resolution = 0; pointCount = 0; lenCount = 0;
        children?.Clear();
        lastStart = 0; lastRendered = 0;
    }

    /// <summary>Length of one pass times the loops; an endless tween counts one pass.</summary>
    internal double Span => loops < 0 ? duration : (double)duration * loops;

    /// <summary>
    /// Follows target, not transform. Null or a target of any other type counts as alive.
    /// </summary>
    internal bool TargetDead() => target switch
    {
        Transform t => !t.gameObject.IsAlive,
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    // ---- time ------------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        double step = dt;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Epsilon) return;
            // Time beyond the delay is played in the same frame: with a delay of 0.5, 0.4 elapsed
            // and a dt of 0.2, the tween moves on by 0.1.
            step = Math.Max(0, delayElapsed - delay);
            delayElapsed = delay;
        }
        Goto(position + step);
    }

    internal void Goto(double p)
    {
        if (isSequence) GotoSequence(p);
        else GotoValue(p);
    }

    /// <summary>
    /// Unlike Span, an endless tween has an infinite total here, so no position reaches it and it
    /// does not complete by itself.
    /// </summary>
    private double Total => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>Which pass a position falls in, and where in it. The very end belongs to the last pass.</summary>
    private void Locate(double p, double total, out int k, out double local)
    {
        if (duration <= 0) { k = Math.Max(0, loops - 1); local = 0; return; }
        // Without this case the end would fall in a pass that does not exist. With duration 2 and
        // 3 loops, position 4 is pass 2 at 0, and position 6 is pass 2 at 2 rather than pass 3 at
        // 0.
        if (p >= total) { k = loops - 1; local = duration; return; }
        k = (int)Math.Floor(p / duration);
        local = p - (double)k * duration;
    }

    /// <summary>
    /// Counts the pass ends reached by p, so the difference between two positions is the number of
    /// ends crossed. With duration 1, going from 0.9 to 2.1 crosses two.
    /// </summary>
    private int PassEnds(double p, double total)
    {
        if (p >= total) return loops;
        return duration <= 0 ? 0 : (int)Math.Floor(p / duration);
    }

    private void GotoValue(double p)
    {
        if (!started)
        {
            Startup();
            // Startup kills the tween when its target is dead or its start value cannot be read,
            // and OnStart may kill it too.
            if (killed) return;
        }
        double total = Total;
        if (p < 0) p = 0;
        if (p >= total - Epsilon) p = total;
        double prev = position;
        position = p;
        Locate(p, total, out int k, out double local);
        // A tween of no length goes straight to its end value.
        float t = duration <= 0 ? 1f : (float)(local / duration);
        // Reversing before the ease makes the way back mirror the way out. A yoyo of two loops
        // thus finishes on its start value.
        if (loopType == LoopType.Yoyo && (k & 1) == 1) t = 1f - t;
        loopIndex = k;
        ApplyGuarded(Easing.Evaluate(ease, t, overshoot), k);
        if (killed) return;
        Safe(onUpdate, "OnUpdate");
        FinishStep(prev, p, total);
    }

    private void FinishStep(double prev, double p, double total)
    {
        if (onStepComplete != null)
        {
            // Moving backwards gives a negative count, which calls nothing.
            int passed = PassEnds(p, total) - PassEnds(prev, total);
            // With no length, both positions already count as the end and their difference is
            // zero, so the one step is counted here.
            if (duration <= 0 && p >= total && !complete) passed = 1;
            for (int i = 0; i < passed && !killed; i++) Safe(onStepComplete, "OnStepComplete");
        }
        bool done = p >= total;
        if (done && !complete)
        {
            // Set before the callbacks, so completing or killing the tween from inside one does
            // not fire the end a second time. Moving back from the end clears it and lets the end
            // fire again.
            complete = true;
            Safe(callback, "delayed call");
            Safe(onComplete, "OnComplete");
        }
        else if (!done) complete = false;
    }

    private void GotoSequence(double p)
    {
        if (!started)
        {
            started = true;
            loopIndex = 0;
            lastRendered = 0;
            Safe(onStart, "OnStart");
            if (killed) return;
        }
        double total = Total;
        if (p < 0) p = 0;
        if (p >= total - Epsilon) p = total;
        double prev = position;
        position = p;
        Locate(p, total, out int k, out double local);
        // Finish every pass that was crossed so its callbacks fire and its ends are reached, then rewind for the next.
        for (int j = loopIndex; j < k && !killed; j++)
        {
            // An odd yoyo pass ends at the start of the timeline. Yoyo needs no rewind, since the
            // next pass begins where this one stopped; Incremental is rewound just like Restart.
            RenderChildren(loopType == LoopType.Yoyo && (j & 1) == 1 ? 0 : duration);
            if (loopType != LoopType.Yoyo) RewindChildren();
        }
        if (killed) return;
        loopIndex = k;
        double s = loopType == LoopType.Yoyo && (k & 1) == 1 ? duration - local : local;
        // The ease bends the time of the whole timeline, on top of each child's own ease. The
        // duration check prevents a division by zero.
        if (ease != Ease.Linear && duration > 0) s = Easing.Evaluate(ease, (float)(s / duration), overshoot) * (double)duration;
        RenderChildren(s);
        if (killed) return;
        Safe(onUpdate, "OnUpdate");
        FinishStep(prev, p, total);
    }

    private void RenderChildren(double s)
    {
        var list = children!;
        // Going forward, children run in the order they were added, so if one frame crosses from
        // one move into the next, the first lands before the second reads its start. Going back,
        // the order is reversed so the earliest child writes last and its value stands.
        bool forward = s >= lastRendered;
        lastRendered = s;
        if (forward)
        {
            for (int i = 0; i < list.Count && !killed; i++) GotoChild(list[i], s - list[i].at);
        }
        else
        {
            for (int i = list.Count - 1; i >= 0 && !killed; i--) GotoChild(list[i], s - list[i].at);
        }
    }

    private void RewindChildren()
    {
        var list = children!;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Rewind();
        lastRendered = 0;
    }

    private static void GotoChild(TweenCore c, double t)
    {
        if (c.killed) return;
        // Only this child ends; the rest of the sequence plays on.
        if (c.TargetDead()) { c.Kill(false); return; }
        double tc = t - c.delay;
        if (tc < 0)
        {
            // Time is now before the child begins, so it shows its start values again and can
            // complete again when time returns.
            if (c.started && (c.position > 0 || c.complete)) c.Rewind();
            c.complete = false;
            return;
        }
        double span = c.Span;
        if (tc > span) tc = span;
        // A finished child is left alone, so it neither repeats its callbacks nor overwrites a
        // later child that drives the same property.
        if (c.complete && tc >= span) return;
        if (c.started && tc == c.position && tc < span) return;
        c.Goto(tc);
    }

    /// <summary>Back to the start of the first pass, showing the start values.</summary>
    internal void Rewind()
    {
        if (isSequence)
        {
            if (started) RewindChildren();
        }
        else if (started && !killed && duration > 0 && (position > 0 || complete))
        {
            position = 0;
            loopIndex = 0;
            // For a Blend this takes back just what the tween had added. No OnUpdate or other
            // callback fires.
            ApplyGuarded(0f, 0);
        }
        position = 0;
        loopIndex = 0;
        complete = false;
    }

    /// <summary>Jumps to the end, firing what the end fires. An endless tween ends with its current pass.</summary>
    internal void CompleteNow()
    {
        if (killed || complete) return;
        delayElapsed = delay;
        // An endless tween becomes finite for good: in pass index 4 it gets 5 loops, so Total is
        // the end of the current pass.
        if (loops < 0) loops = loopIndex + 1;
        Goto(Total);
    }

    internal void Kill(bool withComplete)
    {
        if (killed) return;
        // Completing comes before the version changes, so handles still work inside OnComplete.
        // That callback may kill the tween itself, hence the second check.
        if (withComplete && !complete) CompleteNow();
        if (killed) return;
        killed = true;
        playing = false;
        // Handles go inert before OnKill runs, and killed is already set, so OnKill fires once.
        version++;
        // Children stop where they are, without completing, and their OnKill calls come before the
        // parent's.
        if (children != null)
            for (int i = 0; i < children.Count; i++) children[i].Kill(false);
        Safe(onKill, "OnKill");
    }

    // ---- values ----------------------------------------------------------------------------

    private void Startup()
    {
        started = true;
        if (TargetDead()) { Kill(false); return; }
        try
        {
            switch (shape)
            {
                case Shape.Lerp:
                    if (!hasStart) start = Read();
                    if (relative && !isFrom) end = start + end;
                    // Moves the start by whole turns so no axis turns more than 180 degrees. From
                    // 350 to 10 the difference is -340, which wraps to 20, so the start becomes
                    // -10 and the turn is 20.
                    if (isRotation && rotateMode == RotateMode.Fast) start = end - ShortestTurn(end - start);
                    change = end - start;
                    break;
                case Shape.Blend:
                    // No start is read, because a blend works from the current value at each step.
                    change = end;
                    blendLast = Vector4.Zero;
                    break;
                case Shape.Punch:
                    start = Read();
                    break;
                case Shape.Shake:
                    start = Read();
                    BuildShake();
                    break;
                case Shape.Jump:
                    start = Read();
                    if (relative) end = start + end;
                    break;
                case Shape.Path:
                    start = Read();
                    // Needs start to be read first, as it becomes the first point of the path.
                    BuildPath();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "Tween could not read its start value");
            Kill(false);
            return;
        }
        Safe(onStart, "OnStart");
    }

    private static Vector4 ShortestTurn(Vector4 d)
    {
        static float Wrap(float a)
        {
            // The remainder keeps the sign of a, so both sides need a correction: 270 becomes -90
            // and -340 becomes 20.
            a %= 360f;
            if (a > 180f) a -= 360f;
            else if (a < -180f) a += 360f;
            return a;
        }
        return new Vector4(Wrap(d.X), Wrap(d.Y), Wrap(d.Z), 0);
    }

    private void ApplyGuarded(float e, int pass)
    {
        // A failing getter or setter ends this tween alone; the exception does not reach the
        // caller, and the failure is not repeated every frame.
        try { Apply(e, pass); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tween setter failed; the tween is killed");
            Kill(false);
        }
    }

    private void Apply(float e, int pass)
    {
        if (plug == Plug.None) return;
        // Whole passes already done, used by Lerp and Blend only. From 0 to 10, halfway through
        // pass index 2, gives 10 * 2.5 = 25.
        float inc = loopType == LoopType.Incremental ? pass : 0;
        switch (shape)
        {
            case Shape.Lerp:
            {
                // Land exactly on the end value rather than on start + (end - start).
                var v = e == 1f && inc == 0 ? end : start + change * (e + inc);
                if (snapping) v = Snap(v);
                Write(v);
                break;
            }
            case Shape.Blend:
            {
                var now = change * (e + inc);
                // Only the growth since the last step is added, which keeps movement made by
                // others. For an offset of 10, going from 0.2 to 0.5 adds 3.
                var delta = now - blendLast;
                blendLast = now;
                Write(Read() + delta);
                break;
            }
            case Shape.Punch:
            {
                var v = start + ToV4(shapeVector * PunchWeight(e));
                if (snapping) v = Snap(v);
                Write(v);
                break;
            }
            case Shape.Shake:
            {
                var v = start + ToV4(ShakeOffset(e));
                if (snapping) v = Snap(v);
                Write(v);
                break;
            }
            case Shape.Jump:
            {
                var v = start + (end - start) * e;
                v.Y += JumpOffset(e);
                if (snapping) v = Snap(v);
                Write(v);
                break;
            }
            case Shape.Path:
            {
                var v = ToV4(PathPoint(e));
                if (snapping) v = Snap(v);
                Write(v);
                break;
            }
        }
    }

    /// <summary>
    /// Rounds to whole units, halves to the even neighbour, so 2.5 becomes 2; W is left alone.
    /// </summary>
    private static Vector4 Snap(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), v.W);
    private static Vector4 ToV4(Vector3 v) => new(v.X, v.Y, v.Z, 0);
    private static Vector4 ToV4(Color c) => new(c.r, c.g, c.b, c.a);

    internal Vector4 Read() => plug switch
    {
        Plug.Float => new Vector4(getF != null ? getF() : 0f, 0, 0, 0),
        Plug.Int => new Vector4(getI != null ? getI() : 0, 0, 0, 0),
        Plug.Vector2 => getV2 != null ? new Vector4(getV2(), 0, 0) : Vector4.Zero,
        Plug.Vector3 => getV3 != null ? ToV4(getV3()) : Vector4.Zero,
        Plug.Color => getC != null ? ToV4(getC()) : Vector4.Zero,
        Plug.Position => ToV4(transform!.position),
        Plug.LocalPosition => ToV4(transform!.localPosition),
        Plug.LocalScale => ToV4(transform!.localScale),
        Plug.Euler => ToV4(transform!.eulerAngles),
        Plug.LocalEuler => ToV4(transform!.localEulerAngles),
        Plug.ObjectFloat => new Vector4(getOF!(plugObject!, plugKey), 0, 0, 0),
        Plug.ObjectVector2 => new Vector4(getOV2!(plugObject!, plugKey), 0, 0),
        Plug.ObjectColor => ToV4(getOC!(plugObject!, plugKey)),
        _ => Vector4.Zero,
    };

    internal void Write(Vector4 v)
    {
        if (axes != AllAxes)
        {
            // A one-axis tween leaves the other axes to whoever else moves them.
            var cur = Read();
            // Bits 1, 2, 4 and 8 stand for X, Y, Z and W.
            if ((axes & 1) == 0) v.X = cur.X;
            if ((axes & 2) == 0) v.Y = cur.Y;
            if ((axes & 4) == 0) v.Z = cur.Z;
            if ((axes & 8) == 0) v.W = cur.W;
        }
        switch (plug)
        {
            case Plug.Float: setF?.Invoke(v.X); break;
            case Plug.Int: setI?.Invoke((int)MathF.Round(v.X)); break;
            case Plug.Vector2: setV2?.Invoke(new Vector2(v.X, v.Y)); break;
            case Plug.Vector3: setV3?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case Plug.Color: setC?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
            case Plug.Position: transform!.position = new Vector3(v.X, v.Y, v.Z); break;
            case Plug.LocalPosition: transform!.localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Plug.LocalScale: transform!.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case Plug.Euler: transform!.eulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case Plug.LocalEuler: transform!.localEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case Plug.ObjectFloat: setOF!(plugObject!, plugKey, v.X); break;
            case Plug.ObjectVector2: setOV2!(plugObject!, plugKey, new Vector2(v.X, v.Y)); break;
            case Plug.ObjectColor: setOC!(plugObject!, plugKey, new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    // ---- punch and shake: a row of swings, each smaller than the last, ending at rest -----

    private int Swings => Math.Max(1, (int)MathF.Round(vibrato * duration));

    private float PunchWeight(float e) => PunchCurve.Weight(e, duration, vibrato, elasticity);

    private void BuildShake()
    {
        int h = Swings;
        if (pts == null || pts.Length < h) pts = new Vector3[Math.Max(h, 16)];
        pointCount = h;
        float angle = GameRandom.Range(0f, 360f);
        for (int j = 0; j < h; j++)
        {
            // With 4 swings the sizes are 1, 0.75, 0.5 and 0.25; the return to rest is added by
            // ShakeOffset.
            float amp = fadeOut ? (h - j) / (float)h : 1f;
            float rad = angle * (MathF.PI / 180f);
            pts[j] = new Vector3(MathF.Cos(rad) * shapeVector.X * amp, MathF.Sin(rad) * shapeVector.Y * amp, 0);
            // Each swing goes roughly the other way; randomness widens the fan it picks from.
            angle += 180f + GameRandom.Range(-randomness, randomness);
        }
    }

    private Vector3 ShakeOffset(float e)
    {
        int h = pointCount;
        // One segment more than there are peaks, since the motion starts and ends at rest. With 3
        // peaks, progress 0.5 gives x = 2, exactly on the second peak.
        int segments = h + 1;
        float x = Math.Clamp(e, 0f, 1f) * segments;
        // Keeps progress 1 in the last segment with u = 1, which lands on zero.
        int seg = Math.Min((int)x, segments - 1);
        float u = x - seg;
        var a = seg == 0 ? Vector3.Zero : pts![seg - 1];
        var b = seg >= h ? Vector3.Zero : pts![seg];
        return Vector3.Lerp(a, b, u);
    }

    private float JumpOffset(float e)
    {
        int n = Math.Max(1, numJumps);
        float x = Math.Clamp(e, 0f, 1f) * n;
        float u = x - MathF.Floor(x);
        if (x >= n) u = 0f;
        // A parabola that is 0 at both ends of a hop and jumpPower in the middle. With 2 hops,
        // progress 0.25 gives u = 0.5, the top of the first.
        return jumpPower * 4f * u * (1f - u);
    }

    // ---- paths: even speed along the curve through the start and the given points ----------

    internal void SetPathPoints(Vector3[] points)
    {
        int n = points.Length + 1;
        if (pts == null || pts.Length < n) pts = new Vector3[Math.Max(n, 16)];
        // Slot 0 stays free for the start position, which is known only when the tween starts.
        for (int i = 0; i < points.Length; i++) pts[i + 1] = points[i];
        pointCount = n;
    }

    /// <summary>
    /// A straight segment needs no samples between its ends to measure its length.
    /// </summary>
    private int SamplesPerSegment => pathType == PathType.Linear ? 1 : Math.Max(1, resolution);

    private void BuildPath()
    {
        pts![0] = new Vector3(start.X, start.Y, start.Z);
        int segs = pointCount - 1;
        int res = SamplesPerSegment;
        int need = segs * res + 1;
        if (lens == null || lens.Length < need) lens = new float[Math.Max(need, 32)];
        lenCount = need;
        lens[0] = 0;
        var prev = pts[0];
        for (int s = 0; s < segs; s++)
        {
            for (int i = 1; i <= res; i++)
            {
                var p = SegmentPoint(s, i / (float)res);
                // The end of one segment and the start of the next share an entry, so 2 segments
                // of 10 samples need 21.
                int idx = s * res + i;
                lens[idx] = lens[idx - 1] + Vector3.Distance(prev, p);
                prev = p;
            }
        }
    }

    private Vector3 SegmentPoint(int s, float u)
    {
        var p1 = pts![s];
        var p2 = pts[s + 1];
        if (pathType == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // A Catmull-Rom curve takes its direction from the neighbouring points. At either end of
        // the path the missing neighbour is replaced by the end point itself, and the curve still
        // passes through every point.
        var p0 = s > 0 ? pts[s - 1] : p1;
        var p3 = s + 2 < pointCount ? pts[s + 2] : p2;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private Vector3 PathPoint(float e)
    {
        int segs = pointCount - 1;
        if (segs <= 0) return pts![0];
        // Lands exactly on the last point, and holds there if an ease goes past 1.
        if (e >= 1f) return pts![pointCount - 1];
        if (e <= 0f) return pts![0];
        float total = lens![lenCount - 1];
        if (total <= 0f) return pts![0];
        float want = e * total;
        int lo = 0, hi = lenCount - 1;
        // Narrows to two neighbouring samples, keeping lens[lo] at or below the wanted distance.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lens[mid] <= want) lo = mid; else hi = mid;
        }
        float span = lens[hi] - lens[lo];
        float f = span > 0 ? (want - lens[lo]) / span : 0f;
        int res = SamplesPerSegment;
        int seg = lo / res;
        // Turns the sample index and the fraction past it into a place in the segment. For a
        // linear path with lens 0, 3, 10, progress 0.5 wants 5, so lo is 1, f is 2/7, and the
        // point lies 2/7 along the second segment.
        float u = ((lo % res) + f) / res;
        return SegmentPoint(seg, u);
    }

    // ---- callbacks -------------------------------------------------------------------------

    internal static void Safe(Action? a, string what)
    {
        // A callback that throws is logged and the step carries on, so an error in OnComplete does
        // not keep the tween from being killed afterwards.
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} callback failed"); }
    }
}
