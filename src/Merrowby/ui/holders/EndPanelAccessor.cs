/*
 * Holds the end panel's card and its close and replay buttons, with no list to clear.
 */
using Merrowby.Platform.Ui;

public sealed class EndPanelAccessor : PanelHolder
{
    public RectTransform? rectTransform;
    public Button? closeButton, replayButton;

    public override void ClearLists() { }
}
