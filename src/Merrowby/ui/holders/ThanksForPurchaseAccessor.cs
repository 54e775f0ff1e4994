using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The purchase thanks pop-up: the deal's picture and text, the title, Claim, and the season-pass and endless-lives marks.</summary>
public sealed class ThanksForPurchaseAccessor : PanelHolder
{
    public RectTransform? thanksForPurchasePopup;
    public LocalizedText? thanksForPurchasePopUpTitle, purchasedDealInfoText, claimPurchaseText;
    public Image? purchasedDealImage;
    public Button? claimPurchaseButton;
    public SceneObject? coffeePass, lifesStatus;

    public override void ClearLists() { }
}
