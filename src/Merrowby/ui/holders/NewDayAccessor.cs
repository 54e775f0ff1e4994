/*
 * Holds the new-day screen's picture and description, with no list to clear.
 */
using Merrowby.Platform.Ui;

public sealed class NewDayAccessor : PanelHolder
{
    public Image? dayThumbnail;
    public TextLabel? dayDescription;

    public override void ClearLists() { }
}
