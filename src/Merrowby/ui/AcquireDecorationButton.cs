using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>One decoration on the event's panel: its picture, name and price, greyed and marked once collected.</summary>
public sealed class AcquireDecorationButton : Component
{
    public DecoratedObjectType decoratedObjectType;
    public Button? button;
    public Image? background;
    public TextLabel? decorationName;
    public Image? decorationThumbnail;
    public TextLabel? tokensNeeded;
    public Image? tokenImage;
    public Image? acquiredMask;
    public TextLabel? collectedText;
}
