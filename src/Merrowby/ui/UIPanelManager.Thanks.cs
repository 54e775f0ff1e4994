using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The thanks pop-up after a grant, the flights of its contents to their counters, and the thanks left pending.
public partial class UIPanelManager
{
    /// <summary>The lives timer to put back when a flying heart lands.</summary>
    public static float restLifeTimerAfterAnimation;

    /// <summary>Refreshes what a grant changed before its thanks show.</summary>
    public void ProcessUIAfterSuccessfulPurchase(bool deferredPurchase) { }

    public void ShowThanksForPurchasePopUp(Deal deal, bool deferred) { }

    public void AddLifeAnimation(Vector3 originLife) { }
    public void AddCoinsAnimation(Vector3 originCoin, int amount) { }
    public void AddBoosterAnimation(BoosterType boosterType, Vector3 originBooster) { }

    /// <summary>Shows the pending thank-you for a granted deal; ends when it is closed.</summary>
    public IEnumerator ShowThanksForPurchaseFeedback()
    {
        thanksForPurchaseFeedbackPending = false;
        yield break;
    }
}
