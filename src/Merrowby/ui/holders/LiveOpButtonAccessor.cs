using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The widgets of an event's button in its column: the disc, its icon, the unseen dot and the countdown pill.</summary>
public sealed class LiveOpButtonAccessor : PanelHolder
{
    public Button? button;
    public Image? disc;
    public Image? iconImage;
    public SceneObject? notSeenAlert;
    public SceneObject? timeLeft;
    public LocalizedText? daysLeftParamsManager;
    public TextLabel? hoursLeftText;

    public override void ClearLists() { }
}
