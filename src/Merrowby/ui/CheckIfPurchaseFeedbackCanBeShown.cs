using Merrowby.Platform.Host;

/// <summary>Every two seconds, shows the thanks still owed when the cafe allows it; one run at a time.</summary>
public sealed class CheckIfPurchaseFeedbackCanBeShown : Component
{
    public float time;
    public float period = 2f;

    bool pendingRead;

    public override void Update()
    {
        var ui = UIPanelManager.manager;
        // The owed thanks of an earlier run are read once, as soon as the bank is there.
        if (!pendingRead && ui != null && BankManager.manager != null)
        {
            pendingRead = true;
            if (ui.IsThanksForPurchaseFeedbackPending()) ui.thanksForPurchaseFeedbackPending = true;
        }
        time += Time.unscaledDeltaTime;
        if (time < period) return;
        time = 0f;
        Check();
    }

    public void Check()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive || !ui.thanksForPurchaseFeedbackPending || ui.thanksForPurchaseFeedbackRunning) return;
        if (!ui.CanOpenPurchaseFeedbackPopUp()) return;
        ui.StartRoutine(ui.ShowThanksForPurchaseFeedback());
    }
}
