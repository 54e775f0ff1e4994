using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The lives card, the tip jar, the disk-full notice, how-to-play, the settings entry and the end-of-content card.
public partial class UIPanelManager
{
    public void OpenLifesPanel() { if (lifesPanelRectTransform != null) OpenPanel(lifesPanelRectTransform, false); }
    public void OpenTipsPanel() { if (tipsRectTransform != null) OpenPanel(tipsRectTransform, false); }
    public void OpenEndPanel() { }
    public void OpenSettingsPanel(bool fromInitialScreen) => TapAcknowledgement();
    public void OpenHowToPlayPanel() { }

    /// <summary>The failed save reaches the panel manager; the notice with its buttons comes with the shared panels.</summary>
    public void OpenDiskFullPanel() => Log.Warning(SaveProgress.WriteProblemText());

    public void CloseLifesPanel(bool fromButton) { if (lifesPanelRectTransform != null) GenericClosePanel(lifesPanelRectTransform); }
    public void CloseTipsPanel(bool fromButton) { if (tipsRectTransform != null) GenericClosePanel(tipsRectTransform); }
    public void CloseEndPanel() { if (endPanelRectTransform != null) GenericClosePanel(endPanelRectTransform); }
}
