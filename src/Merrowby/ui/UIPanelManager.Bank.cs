using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The bank: the small bank of five rows, the complete bank behind it, and the purchase of a deal.
public partial class UIPanelManager
{
    /// <summary>The small bank must be refilled at its next opening (a pack was granted).</summary>
    public bool dealsNeedToBeUpdated;

    public void OpenBankPanel(bool fromStatusPanel) { }
    public void OpenBankPanelFromOtherPanel(RectTransform otherPanel, bool darkenScreen) { }
    public void ResetUIAfterPurchaseOrAfterClosingBankPanel(bool isSpecialEvent) { }
    public void CloseBankPanel(bool fromButton) { if (bankPanelRectTransform != null) GenericClosePanel(bankPanelRectTransform); }
}
