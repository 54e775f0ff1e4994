/*
 * Holds the widget references of the tips panel, with separate objects for the jar's three fill
 * levels and for the can-buy and cannot-buy states.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class TipsPanelAccessor : PanelHolder
{
    public RectTransform? tipsRectTransform;
    public Button? closeButton, canBuyButton, canBuyMiddleButton;
    public TextLabel? coinsText, canBuyPrice, canBuyMiddlePrice;
    public SceneObject? emptyJar, mediumJar, fullJar, cannotBuy, canBuyMiddle, canBuy, progressBar;
    public LocalizedText? cannotBuyText;
    public RectTransform? progressFill;

    public override void ClearLists() { }
}
