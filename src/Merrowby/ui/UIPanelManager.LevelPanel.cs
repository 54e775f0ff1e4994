using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The level panel before every attempt, its booster slots, the booster buy card, the booster tip and the
// available-in-level bubbles.
public partial class UIPanelManager
{
    public void OpenLevelPanel() { }
    public void LoadLevelInfo() { }
    public void ManageBoosters() { }
    public void ActivateBoosterAfterPurchase(Booster booster, int nBooster) { }

    public void CloseLevelPanel() { if (levelPanelRectTransform != null) GenericClosePanel(levelPanelRectTransform); }

    /// <summary>The booster tip goes when it is closed; the level panel it leads to comes with its own screen.</summary>
    public void CloseProcessBoosterFromTipAndOpenPanelLevel()
    {
        var tip = boostersTipPanel;
        if (tip == null) return;
        GenericClosePanel(tip);
        if (SceneObject.Alive(tip)) SharedCanvasMemoryManager.Release(tip.gameObject);
    }

    public void CloseAvailableLevelForBooster()
    {
        if (SceneObject.Alive(availableInLevelBlockerPanel)) availableInLevelBlockerPanel!.SetActive(false);
    }
}
