/*
 * Holds the full bank's panel, its scroll and its deals; only the deal list is emptied on destroy.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class CompleteBankPanelAccessor : PanelHolder
{
    public RectTransform? completeBankPanel;
    public ScrollRect? dealsScroll;
    public List<DealFields> completeDealFields = new();

    public override void ClearLists() => completeDealFields.Clear();
}
