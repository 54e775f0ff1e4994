/*
 * Holds the booster tip's widgets as single references, so its ClearLists is deliberately empty.
 */
using Merrowby.Platform.Ui;

public sealed class BoosterTipAccessor : PanelHolder
{
    public RectTransform? boostersTipPanel;
    public Button? boostersTipButton, closeButton;
    public TextLabel? descriptionText;
    public Image? boostersTipImage;

    public override void ClearLists() { }
}
