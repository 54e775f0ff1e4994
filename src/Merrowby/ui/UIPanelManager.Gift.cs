// The comeback gift's heart: endless lives (and the lives topped up with them) granted at Claim show on the
// lives pill only when the heart lands.
public partial class UIPanelManager
{
    bool giftLivesHeld;
    int giftLivesRaised;

    public void HoldGiftLives(int livesRaised)
    {
        if (giftLivesHeld) return;
        giftLivesHeld = true;
        giftLivesRaised = Math.Max(0, livesRaised);
        Hold(ref statusBar.endlessInFlight, 1);
        Hold(ref statusBar.lifesInFlight, giftLivesRaised);
        SetCountLifesText();
    }

    public void LandGiftLives()
    {
        if (!giftLivesHeld) return;
        giftLivesHeld = false;
        statusBar.Land(ref statusBar.endlessInFlight, 1);
        statusBar.Land(ref statusBar.lifesInFlight, giftLivesRaised);
        giftLivesRaised = 0;
        SetCountLifesText();
    }
}
