/*
 * Holds two widget references, both null until assigned; ClearLists has nothing to empty.
 */
using Merrowby.Platform.Ui;

public sealed class SomethingWentWrongAccessor : PanelHolder
{
    public RectTransform? rectTransform;
    public Button? closeButton;

    public override void ClearLists() { }
}
