using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The design-options card of a task being executed or re-decorated.</summary>
public partial class UITasksManager
{
    public event Action? OnOptionAccepted, OnOptionChosen, OnOptionsPanelOpened;
    public void RaiseOptionAccepted() => OnOptionAccepted?.Invoke();
    public void RaiseOptionChosen() => OnOptionChosen?.Invoke();
    public void RaiseOptionsPanelOpened() => OnOptionsPanelOpened?.Invoke();

    public void CancelOption() { }

    /// <summary>A plain "design options" panel with Close.</summary>
    public void OpenTaskOptionsPanel(bool canCancel)
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        if (!SceneObject.Alive(taskOptionsPanel))
        {
            var canvasObject = new SceneObject("TaskOptionsCanvas");
            Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
            var card = PanelArt.Card("TaskOptionsPanel", canvasObject.transform, new Vector2(820, 420), "Cafe/DesignOptions", out var close);
            taskOptionsPanel = card;
            close.onClick.AddListener(() => { SetChangingOption(false); UIPanelManager.manager?.GenericClosePanel(card); });
        }
        if (!ui.IsOpened(taskOptionsPanel)) ui.OpenPanel(taskOptionsPanel!, false);
    }

}
