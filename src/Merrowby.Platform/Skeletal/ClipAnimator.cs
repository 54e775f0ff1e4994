/*
 * Animates scene objects from curves keyed over time and calls methods by name as events fall due.
 * Clips are built in code from curves and a sorted event list, then registered on the animator as
 * states. Play binds each curve to an object, records its position, poses time zero and raises the
 * events there; Update then moves the clock, raising the events it passed before posing the
 * objects. An event can run outside code that starts another state, so the playing state is
 * compared again after each one, and the rest of the step is dropped if it changed.
 */
using System.Numerics;
using System.Reflection;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Skeletal;

/// <summary>
/// Position values are offsets from where the object stood when the state was played. Scale,
/// rotation and alpha values replace what is there, and Active is on from 0.5 up.
/// </summary>
public enum ClipProperty { PositionX, PositionY, Scale, ScaleX, ScaleY, Rotation, Alpha, Active }

/// <summary>Keys of one property of an object under the animator (path "" is the animator's own object).</summary>
public sealed class ClipCurve
{
    public string path = "";
    public ClipProperty property;
    public float[] times = Array.Empty<float>();
    public float[] values = Array.Empty<float>();

    /// <summary>
    /// Keys must be given in ascending time: their order is kept, and Evaluate stops at the first
    /// key at or after t.
    /// </summary>
    public ClipCurve(string path, ClipProperty property, params (float time, float value)[] keys)
    {
        this.path = path;
        this.property = property;
        times = keys.Select(k => k.time).ToArray();
        values = keys.Select(k => k.value).ToArray();
    }

    /// <summary>
    /// Holds the first value before the first key and the last one after the last key. Two keys at
    /// one time make a jump: with (0, 0), (1, 5), (1, 9), t = 1 gives 5 and anything later gives 9.
    /// </summary>
    public float Evaluate(float t)
    {
        if (times.Length == 0) return 0;
        if (t <= times[0]) return values[0];
        for (int i = 1; i < times.Length; i++)
        {
            if (t > times[i]) continue;
            // Steps instead of blending, and a key counts only once its time has passed: with (0,
            // 1) and (0.5, 0), t = 0.5 still gives 1.
            if (property == ClipProperty.Active) return values[i - 1];
            float span = times[i] - times[i - 1];
            return values[i - 1] + (values[i] - values[i - 1]) * (span > 0 ? (t - times[i - 1]) / span : 1);
        }
        return values[^1];
    }
}

/// <summary>An authored timeline: property curves and named events at times.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public readonly List<ClipCurve> curves = new();
    public readonly List<(float time, string name)> events = new();

    public AnimationClip(string name, float length, bool loop = false) { this.name = name; this.length = Math.Max(0, length); this.loop = loop; }

    public AnimationClip Curve(string path, ClipProperty p, params (float time, float value)[] keys) { curves.Add(new ClipCurve(path, p, keys)); return this; }
    /// <summary>
    /// Sorted so that a long frame raises its events in time order. List.Sort is not stable, so
    /// events sharing a time have no fixed order.
    /// </summary>
    public AnimationClip Event(float time, string eventName) { events.Add((time, eventName)); events.Sort((a, b) => a.time.CompareTo(b.time)); return this; }
}

/// <summary>
/// Plays named states, each an <see cref="AnimationClip"/>: curves move, scale, turn, fade and show the objects under
/// it, and events at their times call the method of that name on the components of this object (and
/// <see cref="onEvent"/>). A one-shot state ends at its length (going on to its next state, if any); it never stalls,
/// so whoever waits on <see cref="onStateFinished"/> goes on.
/// </summary>
public sealed class ClipAnimator : Component
{
    private sealed class State
    {
        public AnimationClip clip = null!;
        public string? next;
        public Transform?[] targets = Array.Empty<Transform?>();
        public Vector3[] basePos = Array.Empty<Vector3>();
    }

    private Dictionary<string, State> states = new();
    private State? current;
    private float t;
    [Merrowby.Platform.Host.ProcessWide("a cache of reflection lookups under its lock")]
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    public float speed { get; set; } = 1f;
    public bool unscaledTime { get; set; }
    public string? currentStateName => current?.clip.name;
    /// <summary>
    /// Reads 1 when nothing plays or the clip has no length. It can pass 1 inside a handler, as
    /// Update advances t before raising events.
    /// </summary>
    public float normalizedTime => current == null || current.clip.length <= 0 ? 1f : t / current.clip.length;
    public bool isPlaying => current != null;

    public event Action<string>? onEvent;
    public event Action<string>? onStateFinished;

    /// <summary>
    /// The dictionary is copied so a later AddState does not reach whoever else holds the former
    /// one; the State objects in it are carried over, not copied.
    /// </summary>
    public override void Awake() => states = new Dictionary<string, State>(states);

    /// <summary>Adds a state; <paramref name="next"/> plays when a one-shot state ends.</summary>
    public void AddState(AnimationClip clip, string? next = null) => states[clip.name] = new State { clip = clip, next = next };

    public bool HasState(string stateName) => states.ContainsKey(stateName);

    public bool IsPlaying(string stateName) => current != null && current.clip.name == stateName;

    /// <summary>Starts a state from its beginning; an unknown name is logged and ends at once.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            Log.Error($"'{name}' has no animation state \"{stateName}\"");
            // Whatever was playing goes on; only the waiters on the unknown name are released.
            Raise(stateName, finished: true);
            return;
        }
        current = s;
        t = 0;
        Resolve(s);
        Apply(s, 0);
        Events(s, -1, 0);
    }

    public void Stop() => current = null;

    /// <summary>
    /// Runs at each Play, so positions are measured afresh. Apply reads both arrays by curve index,
    /// so they must match the curve list; a path not found leaves a null target, which Apply skips.
    /// </summary>
    private void Resolve(State s)
    {
        var c = s.clip.curves;
        if (s.targets.Length != c.Count) { s.targets = new Transform?[c.Count]; s.basePos = new Vector3[c.Count]; }
        for (int i = 0; i < c.Count; i++)
        {
            s.targets[i] = c[i].path.Length == 0 ? transform : transform.Find(c[i].path);
            if (s.targets[i] == null) Log.Once($"clip:{s.clip.name}:{c[i].path}", LogLevel.Warning, $"Animation \"{s.clip.name}\" on '{name}': no object \"{c[i].path}\"");
            else s.basePos[i] = s.targets[i]!.localPosition;
        }
    }

    public override void Update()
    {
        var s = current;
        if (s == null) return;
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        float before = t;
        t += dt;
        float len = s.clip.length;
        if (s.clip.loop && len > 0)
        {
            int guard = 0;
            // Each lap plays out its tail before wrapping. With length 1, a step from 0.9 to 1.2
            // raises events after 0.9 up to 1, then those from 0 to 0.2. After 16 laps the
            // remaining time stays in t for later frames.
            while (t >= len && guard++ < 16)
            {
                Events(s, before, len);
                if (current != s) return;
                t -= len;
                before = -1;
            }
            Events(s, before, t);
            if (current == s) Apply(s, t);
            return;
        }
        // Clamped so the last pose lands exactly on the length. A looping clip of length 0 also
        // comes this way and finishes at once.
        float end = Math.Min(t, len);
        Events(s, before, end);
        if (current != s) return;
        Apply(s, end);
        if (t >= len)
        {
            // Cleared before raising, so a handler can call Play and its choice wins over the next
            // state.
            current = null;
            Raise(s.clip.name, finished: true);
            if (current == null && s.next != null) Play(s.next);
        }
    }

    /// <summary>
    /// Excludes from and includes to, so adjoining steps do not raise an event twice; a from of -1
    /// lets in events at time 0.
    /// </summary>
    private void Events(State s, float from, float to)
    {
        var ev = s.clip.events;
        for (int i = 0; i < ev.Count; i++)
        {
            if (ev[i].time > from && ev[i].time <= to)
            {
                Raise(ev[i].name, finished: false);
                if (current != s) return;
            }
        }
    }

    private void Raise(string n, bool finished)
    {
        if (finished)
        {
            try { onStateFinished?.Invoke(n); }
            catch (Exception e) { Log.Exception(e, $"Animation state \"{n}\" finished"); }
            return;
        }
        try { onEvent?.Invoke(n); }
        catch (Exception e) { Log.Exception(e, $"Animation event \"{n}\""); }
        foreach (var c in gameObject.GetComponents<Component>())
        {
            // Keeps an event named like one of the animator's own methods, such as Stop, from
            // calling it.
            if (c == this) continue;
            var m = MethodOf(c.GetType(), n);
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Animation event \"{n}\" on {c.GetType().Name}"); }
        }
    }

    private static MethodInfo? MethodOf(Type t, string n)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, n), out var m)) return m;
            m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            // Misses are stored as null too, so a type without the method is searched only once.
            methods[(t, n)] = m;
            return m;
        }
    }

    private static void Apply(State s, float time)
    {
        var c = s.clip.curves;
        for (int i = 0; i < c.Count; i++)
        {
            var tr = s.targets[i];
            if (tr == null || !tr.gameObject.IsAlive) continue;
            float v = c[i].Evaluate(time);
            switch (c[i].property)
            {
                case ClipProperty.PositionX: { var p = tr.localPosition; tr.localPosition = new Vector3(s.basePos[i].X + v, p.Y, p.Z); break; }
                case ClipProperty.PositionY: { var p = tr.localPosition; tr.localPosition = new Vector3(p.X, s.basePos[i].Y + v, p.Z); break; }
                case ClipProperty.Scale: tr.localScale = new Vector3(v, v, 1); break;
                case ClipProperty.ScaleX: { var k = tr.localScale; tr.localScale = new Vector3(v, k.Y, k.Z); break; }
                case ClipProperty.ScaleY: { var k = tr.localScale; tr.localScale = new Vector3(k.X, v, k.Z); break; }
                case ClipProperty.Rotation: tr.localEulerAngles = new Vector3(0, 0, v); break;
                case ClipProperty.Active: tr.gameObject.SetActive(v >= 0.5f); break;
                case ClipProperty.Alpha: SetAlpha(tr.gameObject, v); break;
            }
        }
    }

    /// <summary>
    /// Only the first kind found is changed, with a CanvasGroup taking precedence over the object's
    /// own colour.
    /// </summary>
    private static void SetAlpha(SceneObject o, float a)
    {
        var g = o.GetComponent<CanvasGroup>();
        if (g != null) { g.alpha = a; return; }
        var gr = o.GetComponent<Graphic>();
        if (gr != null) { var c = gr.color; c.a = a; gr.color = c; return; }
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null) { var c = sr.color; c.a = a; sr.color = c; }
    }
}
