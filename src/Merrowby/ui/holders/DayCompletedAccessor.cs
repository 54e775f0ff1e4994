/*
 * Holds the completed-day screen's continue button and day label, with no list to clear.
 */
using Merrowby.Platform.Ui;

public sealed class DayCompletedAccessor : PanelHolder
{
    public Button? clickToContinue;
    public TextLabel? nDayCompleted;

    public override void ClearLists() { }
}
