using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The widgets of an event panel that the common skinning and texts reach; the kinds add their own.</summary>
public sealed class LiveOpPanelAccessor : PanelHolder
{
    public RectTransform? panel;
    public SceneObject? particleSystem;
    public Button? closeButton;
    public Image? closeButtonImage;
    /// <summary>The panel's own dark layer; none darkens the shared screen.</summary>
    public Image? darklayer;
    public TextLabel? title, beneathTitle, description;
    public LiveOpTitleWarp? warpTitle, warpBeneathTitle;
    public Image? popUp, header;
    public Image? topLeftDeco, topRightDeco, bottomRightDeco, bottomLeftDeco, topDeco, bottomDeco;
    /// <summary>The countdown pill; only timed events show it.</summary>
    public SceneObject? timeLeft;
    public LocalizedText? daysLeftParamsManager;
    public TextLabel? hoursLeftText;
    /// <summary>The kind's action; hidden until the kind fills it.</summary>
    public Button? actionButton;

    public override void ClearLists() { }
}
