using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>The pointer as UI handlers see it. One instance is reused, so handlers must not keep it.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The element the press landed on (the graphic hit).</summary>
    public SceneObject? pointerPressRaycast;
    public bool dragging;
    public bool eligibleForClick;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A list of listeners called in the order they were added. Invoking never allocates.</summary>
public class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var n = new Action[listeners.Length + 1];
        listeners.CopyTo(n, 0);
        n[^1] = call;
        listeners = n;
    }

    /// <summary>Removes the last added copy of the listener.</summary>
    public void RemoveListener(Action call)
    {
        int i = Array.LastIndexOf(listeners, call);
        if (i < 0) return;
        var n = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, n, 0, i);
        Array.Copy(listeners, i + 1, n, i, listeners.Length - i - 1);
        listeners = n;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();
    public int GetPersistentEventCount() => listeners.Length;

    /// <summary>Gives a cloned control listeners of its own (starting with the template's).</summary>
    internal T CopyInto<T>(T fresh) where T : UiEvent { fresh.listeners = listeners; return fresh; }

    /// <summary>Calls every listener; one that throws is logged and the others still run.</summary>
    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

public class UiEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var n = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(n, 0);
        n[^1] = call;
        listeners = n;
    }

    public void RemoveListener(Action<T> call)
    {
        int i = Array.LastIndexOf(listeners, call);
        if (i < 0) return;
        var n = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, n, 0, i);
        Array.Copy(listeners, i + 1, n, i, listeners.Length - i - 1);
        listeners = n;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();
    public int GetPersistentEventCount() => listeners.Length;

    internal E CopyInto<E>(E fresh) where E : UiEvent<T> { fresh.listeners = listeners; return fresh; }

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>What the UI knows about the pointer and the selected control, for the engine on this thread.</summary>
public static class EventSystem
{
    /// <summary>The control last pressed (a button or toggle), or null.</summary>
    public static SceneObject? currentSelectedGameObject
    {
        get
        {
            var e = Engine.Current;
            var s = e != null ? UiSystem.For(e).selected : null;
            return s != null && s.IsAlive ? s : null;
        }
    }

    public static void SetSelectedGameObject(SceneObject? o)
    {
        var e = Engine.Current;
        if (e != null) UiSystem.For(e).selected = o;
    }

    /// <summary>Whether the pointer is over a tap-receiving UI element now.</summary>
    public static bool IsPointerOverGameObject()
    {
        var e = Engine.Current;
        return e != null && UiSystem.For(e).RaycastTop(e.Input.PointerPosition) != null;
    }

    /// <summary>Pixels the pointer must travel before a press turns into a drag.</summary>
    static readonly EngineSlot<float> pixelDragThresholdSlot = new(() => 10f);
    public static float pixelDragThreshold { get => pixelDragThresholdSlot.Value; set => pixelDragThresholdSlot.Value = value; }
}
