using Merrowby.Platform.Ui;

/// <summary>The widgets of a small notice: the card, its close cross and its continue button.</summary>
public abstract class LifeRequestsNoticeAccessor : PanelHolder
{
    public RectTransform? panelRectTransform;
    public Button? closeButton, continueButton;

    public override void ClearLists() { }
}
