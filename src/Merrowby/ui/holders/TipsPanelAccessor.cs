using Merrowby.Platform.Ui;

public sealed class TipsPanelAccessor : PanelHolder
{
    public RectTransform? tipsRectTransform;
    public Button? closeButton, canBuyButton, canBuyMiddleButton;
    public TextLabel? coinsText;

    public override void ClearLists() { }
}
