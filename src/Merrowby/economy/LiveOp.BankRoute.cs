using Merrowby.Platform.Host;

// A card whose action is the bank: the card goes, the cafe comes back, and the bank opens over it.
public partial class LiveOp
{
    public void ToBankFromPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive) return;
        if (ui.metagame && !ui.initMetagameFlowInCourse) ui.uiManager?.ShowAllUI();
        if (SceneObject.Alive(panel))
        {
            ui.ForgetClose(panel!);
            if (ui.IsOpened(panel)) ui.ClosePanelTween(panel!, false, true, false);
        }
        if (SceneObject.Alive(darkLayer)) darkLayer!.gameObject.SetActive(false);
        else ui.LightenScreen(null);
        ui.metagameUIBlocked = false;
        // The card's flow ends here; the bank is a panel of its own.
        LiveOpsLocator.StopLiveOpFlow();
        OpenBankFromStatusPanel();
    }

    public static void OpenBankFromStatusPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive) ui.OpenBankPanel(true);
    }
}
