using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tweens;

/// <summary>The static face of the tweens of the engine running on this thread.</summary>
public static class TweenEngine
{
    /// <summary>The ease a new tween starts with (sequences, delayed calls, punches and shakes start linear).</summary>
    static readonly EngineSlot<Ease> DefaultEaseSlot = new(() => Ease.OutQuad);
    public static Ease DefaultEase { get => DefaultEaseSlot.Value; set => DefaultEaseSlot.Value = value; }

    public static TweenManager Manager => TweenManager.Current;

    public static void SetTweensCapacity(int tweens, int sequences) => Manager.SetCapacity(tweens, sequences);

    public static Sequence Sequence() => new(Manager.Take(isSequence: true));

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var c = NewValue(Manager, Plug.Float, duration);
        c.getF = getter;
        c.setF = setter;
        c.end = new Vector4(endValue, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>An integer moved as a float and rounded on every write.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
    {
        var c = NewValue(Manager, Plug.Int, duration);
        c.getI = getter;
        c.setI = setter;
        c.end = new Vector4(endValue, 0, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var c = NewValue(Manager, Plug.Vector2, duration);
        c.getV2 = getter;
        c.setV2 = setter;
        c.end = new Vector4(endValue, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var c = NewValue(Manager, Plug.Vector3, duration);
        c.getV3 = getter;
        c.setV3 = setter;
        c.end = new Vector4(endValue, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var c = NewValue(Manager, Plug.Color, duration);
        c.getC = getter;
        c.setC = setter;
        c.end = new Vector4(endValue.r, endValue.g, endValue.b, endValue.a);
        return new Tween(c);
    }

    /// <summary>Only the alpha of a colour; its red, green and blue stay whatever they are.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        var c = NewValue(Manager, Plug.Color, duration);
        c.getC = getter;
        c.setC = setter;
        c.axes = 0b1000;
        c.end = new Vector4(0, 0, 0, endAlpha);
        return new Tween(c);
    }

    /// <summary>A tween of a property of <paramref name="obj"/> through static accessors; the object is also the target.</summary>
    internal static TweenCore OnObject(TweenManager m, object obj, string? key, Plug plug, float duration, Vector4 end, byte axes = 0b1111)
    {
        var c = NewValue(m, plug, duration);
        c.plugObject = obj;
        c.plugKey = key;
        c.target = obj;
        c.end = end;
        c.axes = axes;
        return c;
    }

    internal static TweenManager ManagerOf(Host.Component c) =>
        c.IsAlive ? TweenManager.For(Host.Engine.Of(c.gameObject)) : Manager;

    internal static TweenCore NewValue(TweenManager m, Plug plug, float duration)
    {
        var c = m.Take(isSequence: false);
        c.plug = plug;
        c.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        return c;
    }

    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);
    public static int KillById(int id, bool complete = false) => Manager.KillById(id, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static int KillGroup(TweenGroup group, bool complete = false) => Manager.KillGroup(group, complete);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
    public static void PauseGroup(TweenGroup group) => Manager.PauseGroup(group);
    public static void PlayGroup(TweenGroup group) => Manager.PlayGroup(group);
}

/// <summary>Tweens of nothing in particular: delays and plain numbers.</summary>
public static class DOVirtual
{
    /// <summary>Calls back after a delay on tween time: level time (pausing with the level) unless it ignores the time scale.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var c = TweenEngine.NewValue(TweenEngine.Manager, Plug.None, delay);
        c.ease = Ease.Linear;
        c.callback = callback;
        c.group = ignoreTimeScale ? TweenGroup.UI : TweenGroup.Level;
        return new Tween(c);
    }

    public static Tween Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        var c = TweenEngine.NewValue(TweenEngine.Manager, Plug.Float, duration);
        c.setF = onVirtualUpdate;
        c.start = new Vector4(from, 0, 0, 0);
        c.end = new Vector4(to, 0, 0, 0);
        c.hasStart = true;
        return new Tween(c);
    }
}
