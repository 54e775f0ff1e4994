using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;

/// <summary>The sign over a pending task, at its index in the pending list of its type: a tap opens the task's panel.</summary>
public class OnClickOpenTaskPanel : Component, IPointerPressHandler
{
    public TaskType taskType;
    public int taskIndex;
    public TaskID? taskID;
    public UIManager? uiManager;
    public UITasksManager? uiTasksManager;
    public SpriteRenderer? signRenderer, iconRenderer;
    /// <summary>The sign's own place over its task; it leaves it only to stay clear of a head or the status bar.</summary>
    public System.Numerics.Vector3 restPosition;

    public void OnPointerPress() => MouseDown();

    public void MouseDown()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || ui.metagameUIBlocked || uiTasksManager?.canOpenTaskPanelsInShop == false || uiManager == null || taskID == null) return;
        uiTasksManager?.HideTaskThumbnails();
        if (uiTasksManager != null) uiTasksManager.fromPanelInShop = true;
        // The world stays open when the panel cannot be shown.
        if (uiManager.OpenTaskPanel(taskType, taskIndex, true)) ui.metagameUIBlocked = true;
    }
}
