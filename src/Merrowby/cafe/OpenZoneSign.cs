using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>The sign on the next zone while it may be opened: a tap opens the zone's panel.</summary>
public class OpenZoneSign : Component, IPointerPressHandler
{
    public int taskIndex;
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public SpriteRenderer? signRenderer, iconRenderer;

    public void OnPointerPress() => MouseDown();

    public void MouseDown()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || ui.metagameUIBlocked || uiTasksManager?.canOpenTaskPanelsInShop == false || uiManager == null) return;
        uiTasksManager?.HideTaskThumbnails();
        if (uiTasksManager != null) uiTasksManager.fromPanelInShop = true;
        if (uiManager.OpenZonePanel()) ui.metagameUIBlocked = true;
    }
}
