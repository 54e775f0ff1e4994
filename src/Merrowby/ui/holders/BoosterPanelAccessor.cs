/*
 * Holds the widgets of the booster purchase panel as single references, so ClearLists has nothing
 * to empty.
 */
using Merrowby.Platform.Ui;

public sealed class BoosterPanelAccessor : PanelHolder
{
    public RectTransform? boosterRectTransform;
    public TextLabel? boosterName, boosterDescription, boosterPrice;
    public Image? boosterImage;
    public Button? buyBoosterButton, closeButton;

    public override void ClearLists() { }
}
