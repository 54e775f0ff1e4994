/*
 * Holds references to the widgets of the rating and gift panels in public fields that other code
 * fills and reads. Its only behaviour is emptying its two lists.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class RateUsPanelAccessor : PanelHolder
{
    public RectTransform? rateUsAppPanel, rateUsLikeMerrowby, rateUsAcceptGift, rateUsSpreadLove, rateUsInternally, coinsTransform;
    public SceneObject? starsOkButton;
    public TextLabel? giftAmountText;
    public List<Image> stars = new();
    public Button? playerLikesMerrowbyButton, playerDoesntLikeMerrowbyButton, closePlayerLikesMerrowbyButton, acceptGiftButton,
        closeGiftButton, spreadLoveButton, dontSpreadLoveButton, closeSpreadLoveButton, giveRateStarsButton, closeRateAppButton;
    public List<Button> markNStarsButtons = new();

    public override void ClearLists()
    {
        // Both lists are emptied in place, so the list objects stay the same; the single-widget
        // fields keep their references.
        stars.Clear();
        markNStarsButtons.Clear();
    }
}
