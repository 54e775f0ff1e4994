// The skip of the win celebration and the way back to the cafe after a win.
public partial class GUIEvents
{
    /// <summary>A click or the back key while "Tap to skip" shows: the celebration ends at once and the result
    /// screen shows what the win already paid.</summary>
    public void SkipPartyButtonClicked() => level.SkipParty();

    public void GoToMetagameAfterWonLevel() => level.TapToContinuePressed();
}
