using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>The cafe's heads-up display.</summary>
public partial class UIManager : Component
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

    /// <summary>Brings the whole display back: buttons, task signs, the next zone's thumbnail and the status bar.</summary>
    public void ShowAllUI()
    {
        uiShown = true;
        ShowButtons(true);
        ShowTaskSigns();
        var tasks = TaskUI();
        tasks?.ShowNewZoneThumbnail(true);
        UIPanelManager.manager?.ShowStatusPanelTween();
    }

    /// <summary>Clears the display for a cafe flow; the status bar slides away only when asked.</summary>
    public void HideAllUI(bool hideStatusPanelTween)
    {
        uiShown = false;
        HideButtons(true);
        HideTaskSigns();
        var tasks = TaskUI();
        tasks?.HideZoneThumbnail(true);
        tasks?.HideTaskThumbnails();
        if (hideStatusPanelTween) UIPanelManager.manager?.HideStatusPanelTween();
    }
    public void CloseRewardPanel() { }

    /// <summary>The cafe's Play: the end card past the last level, the lives card with no lives left, else the level panel.</summary>
    public void ShowLevelPanel()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        if (ui == null || pm == null || ui.metagameUIBlocked) return;
        if (UIPanelManager.IsPastLastLevel(pm.currentLevel)) ui.OpenEndPanel();
        else if (pm.lifes <= 0 && !pm.infiniteLifes)
        {
            ui.metagameUIBlocked = false;
            ui.OpenLifesPanel();
        }
        else ui.OpenLevelPanel();
    }

    /// <summary>"Leave Merrowby?": the back key with nothing open in the cafe.</summary>
    public void OpenExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        if (!SceneObject.Alive(exitPanel)) exitPanel = ExitPanel.Build(this).rectTransform;
        if (ui.IsOpened(exitPanel)) return;
        // Only a block this opening set is lifted on closing; someone else's stays.
        unlockMetagameWhenClosed = !ui.movementBlocked;
        exitOpenedOverTitle = SceneObject.Alive(firstLoading);
        uiBlockedBeforeExit = ui.metagameUIBlocked;
        ui.movementBlocked = true;
        ui.metagameUIBlocked = true;
        HideButtons(true);
        ui.OpenPanel(exitPanel!, false);
    }

    // Opened over the title, the panel closes back to the title: the cafe's buttons and status bar stay away.
    bool exitOpenedOverTitle, uiBlockedBeforeExit;

    public void CloseExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !SceneObject.Alive(exitPanel) || !ui.IsOpened(exitPanel)) return;
        if (unlockMetagameWhenClosed) ui.movementBlocked = false;
        unlockMetagameWhenClosed = false;
        if (exitOpenedOverTitle && SceneObject.Alive(firstLoading))
        {
            exitOpenedOverTitle = false;
            ui.ClosePanelTween(exitPanel!, false, true, false);
            var top = ui.LastOpenedPanel();
            if (top != null) ui.LightenPanel(top);
            else ui.LightenScreen(null);
            ui.metagameUIBlocked = uiBlockedBeforeExit;
            return;
        }
        exitOpenedOverTitle = false;
        ui.GenericClosePanel(exitPanel!);
    }
}
