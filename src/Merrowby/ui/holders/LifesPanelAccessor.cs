using Merrowby.Platform.Ui;

public sealed class LifesPanelAccessor : PanelHolder
{
    public RectTransform? lifesPanelRectTransform;
    public Button? closeButton, buyLifesButton;

    public override void ClearLists() { }
}
