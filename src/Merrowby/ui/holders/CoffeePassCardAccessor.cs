using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The season pass's buy card or information card.</summary>
public sealed class CoffeePassCardAccessor : Component
{
    public RectTransform? panel;
    public Image? darklayer;
    public Button? closeButton, actionButton, infoButton;
    public TextLabel? price;
}
