/*
 * Keeps the bank panel's widgets together for the code that fills them, with the deals and the
 * special titles and decorations as lists.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class BankPanelAccessor : PanelHolder
{
    public RectTransform? rectTransform;
    public SceneObject? smallBankPanel, normalTitle;
    public Button? closeButton, showMoreButton;
    public TextLabel? purchaseFailedNote;
    public List<DealFields> dealFields = new();
    public List<LiveOpDecorationObject> specialTitles = new();
    public List<LiveOpDecorationObject> specialDecorations = new();

    public override void ClearLists()
    {
        // Emptied in place rather than replaced; the single references above stay set.
        dealFields.Clear();
        specialTitles.Clear();
        specialDecorations.Clear();
    }
}
