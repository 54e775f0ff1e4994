using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The task list and task panels of the cafe.</summary>
public class UITasksManager : Component
{
    public object? uiCamera;
    public bool canOpenTaskPanelsInShop = true;
    public bool newZoneThumbnailShown = true;
    /// <summary>A design option being edited may still be cancelled.</summary>
    public bool _canCancelTask;

    public void UnloadTaskOptionsPanel() { }
    public void ShowNewZoneThumbnail(bool show) => newZoneThumbnailShown = show;
    public void CloseTaskList(bool fromButton) { }
    public void CancelOption() { }
}
