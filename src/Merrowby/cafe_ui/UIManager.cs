using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The cafe's heads-up display.</summary>
public class UIManager : Component
{
    public Canvas? mainCanvas;
    /// <summary>The overlay that covers the cafe while it first draws.</summary>
    public SceneObject? postLoading;
    public Toggle? taskSignsToggle;
    /// <summary>The title panel's instance while it is shown.</summary>
    public SceneObject? firstLoading;
    public bool uiStarted;
    public bool uiShown;

    public void StartUI() => uiStarted = true;
    public void ShowAllUI() => uiShown = true;
    public void HideAllUI(bool hideStatusPanelTween) => uiShown = false;
    public void OpenTaskPanel(TaskType taskType, int taskIndex, bool closeButtonPresent) { }
}
