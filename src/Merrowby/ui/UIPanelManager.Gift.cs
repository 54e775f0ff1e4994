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
        Hold(ref endlessInFlight, 1);
        Hold(ref lifesInFlight, giftLivesRaised);
        SetCountLifesText();
    }

    public void LandGiftLives()
    {
        if (!giftLivesHeld) return;
        giftLivesHeld = false;
        Land(ref endlessInFlight, 1);
        Land(ref lifesInFlight, giftLivesRaised);
        giftLivesRaised = 0;
        SetCountLifesText();
    }
}
