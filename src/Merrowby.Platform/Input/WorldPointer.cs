using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Input;

/// <summary>Told when the pointer presses on one of its object's colliders.</summary>
public interface IPointerPressHandler { void OnPointerPress(); }

/// <summary>Told when the pointer is released after pressing on one of its object's colliders.</summary>
public interface IPointerReleaseHandler { void OnPointerRelease(); }

/// <summary>
/// Sends a press to the top-most collider under the pointer and the release to the one pressed. A press the UI
/// took never reaches the world.
/// </summary>
public sealed class WorldPointer
{
    Collider2D? pressed;
    readonly List<Component> handlers = new();

    public Collider2D? Pressed => pressed;

    public void Dispatch(InputState input, Camera camera)
    {
        if (input.PointerDown && !input.ConsumedByUi)
        {
            var w = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0));
            pressed = Physics2D.OverlapPoint(new Vector2(w.X, w.Y));
            if (pressed != null)
            {
                Collect(pressed);
                foreach (var h in handlers) if (h is IPointerPressHandler p && h.isActiveAndEnabled) p.OnPointerPress();
            }
        }
        if (input.PointerUp && pressed != null)
        {
            var c = pressed;
            pressed = null;
            if (!c.IsAlive) return;
            Collect(c);
            foreach (var h in handlers) if (h is IPointerReleaseHandler r && h.isActiveAndEnabled) r.OnPointerRelease();
        }
    }

    void Collect(Collider2D c)
    {
        handlers.Clear();
        foreach (var comp in c.gameObject.GetComponents<Component>()) handlers.Add(comp);
        // A character's colliders sit on its views; its handlers on the root.
        var parent = c.transform.parent;
        if (parent != null) foreach (var comp in parent.gameObject.GetComponents<Component>()) handlers.Add(comp);
    }
}
