using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The cafe's heads-up display.</summary>
public class UIManager : Component
{
    /// <summary>How long the cafe's buttons and the status bar take to slide.</summary>
    public const float DefaultButtonsTweenDuration = 0.5f;

    public Canvas? mainCanvas;
    /// <summary>The overlay that covers the cafe while it first draws.</summary>
    public SceneObject? postLoading;
    public Toggle? taskSignsToggle;
    /// <summary>The title panel's instance while it is shown.</summary>
    public SceneObject? firstLoading;
    public bool uiStarted;
    public bool uiShown;
    public float buttonsTweenDuration = DefaultButtonsTweenDuration;
    /// <summary>The side columns of buttons; panels loaded for them hang here.</summary>
    public Transform? leftButtons, rightButtons;
    /// <summary>The guided tutorial's text box: opened through the stack but never on it.</summary>
    public RectTransform? tutorialBox;
    public RectTransform? exitPanel;
    public RectTransform? howToPlayPanel;
    public RectTransform? rewardPanel;
    public bool buttonsShown = true;
    public bool taskSignsShown = true;

    public void StartUI() => uiStarted = true;
    public void ShowAllUI() => uiShown = true;
    public void HideAllUI(bool hideStatusPanelTween) => uiShown = false;
    public void OpenTaskPanel(TaskType taskType, int taskIndex, bool closeButtonPresent) { }
    public void ShowButtons(bool show) => buttonsShown = show;
    public void ShowTaskSigns() => taskSignsShown = true;
    /// <summary>Ends the guided counter step of a story; nothing until the guided tutorial exists.</summary>
    public void SkipTutorial() { }
    public void CloseRewardPanel() { }

    /// <summary>"Leave Merrowby?": the back key with nothing open in the cafe.</summary>
    public void OpenExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        if (!SceneObject.Alive(exitPanel)) exitPanel = ExitPanel.Build(this).rectTransform;
        if (ui.IsOpened(exitPanel)) return;
        ui.metagameUIBlocked = true;
        ShowButtons(false);
        ui.OpenPanel(exitPanel!, false);
    }

    public void CloseExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !SceneObject.Alive(exitPanel)) return;
        ui.GenericClosePanel(exitPanel!);
    }
}
