using Merrowby.Platform;

namespace Merrowby.Events;

/// <summary>
/// The cafe UI's own events. Each list is an immutable delegate: a fire runs over the list it read, so a listener
/// that unsubscribes (or hides itself) during a fire never disturbs it, and removing takes off the last equal
/// callback. A failing listener is logged and the rest still run.
/// </summary>
public static class GUIEventsManager
{
    public static event Action? OnProductCatalogOpened;
    public static event Action? OnProductCatalogClosed;
    public static event Action? OnNotepadOpened;
    public static event Action<bool>? OnShowButtons;
    public static event Action<bool>? OnHideButtons;

    public static void FireProductCatalogOpened() => Raise(OnProductCatalogOpened);
    public static void FireProductCatalogClosed() => Raise(OnProductCatalogClosed);
    public static void FireNotepadOpened() => Raise(OnNotepadOpened);
    public static void FireShowButtons(bool tween) => Raise(OnShowButtons, tween);
    public static void FireHideButtons(bool tween) => Raise(OnHideButtons, tween);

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
