using Merrowby.Events;
using Merrowby.Platform.Host;

/// <summary>
/// Hides the progress-to-next-zone indicator while the product catalogue is open. Hiding disables it and so drops
/// its subscriptions: only the task list, activating it again, brings it back.
/// </summary>
public class ProgressNextZoneVisibilityController : Component
{
    Action? show, hide;

    public override void OnEnable()
    {
        show ??= Show;
        hide ??= Hide;
        GUIEventsManager.OnProductCatalogOpened += hide;
        GUIEventsManager.OnProductCatalogClosed += show;
        GUIEventsManager.OnNotepadOpened += show;
    }

    public override void OnDisable()
    {
        GUIEventsManager.OnProductCatalogOpened -= hide;
        GUIEventsManager.OnProductCatalogClosed -= show;
        GUIEventsManager.OnNotepadOpened -= show;
    }

    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
}
