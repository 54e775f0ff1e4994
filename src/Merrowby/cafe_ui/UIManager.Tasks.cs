using System.Collections;
using Merrowby.Platform.Ui;

/// <summary>What the task flow asks of the heads-up display: signs, the product line, the dark layer, the task panel.</summary>
public partial class UIManager
{
    public RectTransform? productProgressRectTransform;

    public event Action? OnOKPressed;

    public void HideTaskSigns() => taskSignsShown = false;
    public void OpenTaskPanel(TaskType taskType, int taskIndex, bool closeButtonPresent) { }
    public void SpendCoinsAnimation(int coins) { }
    /// <summary>A full-screen dark layer for the given seconds; the flow waits for it.</summary>
    public IEnumerator ShowDarkLayerAllScreen(float seconds, bool fade) { yield return Yielders.WaitFor(seconds); }
    public void RaiseOKPressed() => OnOKPressed?.Invoke();
}
