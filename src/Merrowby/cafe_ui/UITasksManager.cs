using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The task list and task panels of the cafe.</summary>
public class UITasksManager : Component
{
    public object? uiCamera;
    public void UnloadTaskOptionsPanel() { }
}
