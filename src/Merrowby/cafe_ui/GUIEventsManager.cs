using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Events;

/// <summary>
/// The cafe UI's own events. Each list is an immutable delegate: a fire runs over the list it read, so a listener
/// that unsubscribes (or hides itself) during a fire never disturbs it, and removing takes off the last equal
/// callback. A failing listener is logged and the rest still run.
/// </summary>
public static class GUIEventsManager
{
    static readonly EngineSlot<Action?> OnProductCatalogOpenedHub = new();
    public static event Action? OnProductCatalogOpened { add => OnProductCatalogOpenedHub.Value += value; remove => OnProductCatalogOpenedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnProductCatalogClosedHub = new();
    public static event Action? OnProductCatalogClosed { add => OnProductCatalogClosedHub.Value += value; remove => OnProductCatalogClosedHub.Value -= value; }
    static readonly EngineSlot<Action?> OnNotepadOpenedHub = new();
    public static event Action? OnNotepadOpened { add => OnNotepadOpenedHub.Value += value; remove => OnNotepadOpenedHub.Value -= value; }
    static readonly EngineSlot<Action<bool>?> OnShowButtonsHub = new();
    public static event Action<bool>? OnShowButtons { add => OnShowButtonsHub.Value += value; remove => OnShowButtonsHub.Value -= value; }
    static readonly EngineSlot<Action<bool>?> OnHideButtonsHub = new();
    public static event Action<bool>? OnHideButtons { add => OnHideButtonsHub.Value += value; remove => OnHideButtonsHub.Value -= value; }

    public static void FireProductCatalogOpened() => Raise(OnProductCatalogOpenedHub.Value);
    public static void FireProductCatalogClosed() => Raise(OnProductCatalogClosedHub.Value);
    public static void FireNotepadOpened() => Raise(OnNotepadOpenedHub.Value);
    public static void FireShowButtons(bool tween) => Raise(OnShowButtonsHub.Value, tween);
    public static void FireHideButtons(bool tween) => Raise(OnHideButtonsHub.Value, tween);

    static void Raise(Action? h)
    {
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action)d)(); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise(Action<bool>? h, bool tween)
    {
        if (h == null) return;
        foreach (var d in h.GetInvocationList())
        {
            try { ((Action<bool>)d)(tween); } catch (Exception e) { Fail(e); }
        }
    }

    static void Fail(Exception e)
    {
        if (EventsManager.RethrowHandlerErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"Error: a cafe UI listener failed: {e}");
    }
}
