// The comeback gift's heart: endless lives granted at Claim show on the lives pill only when the heart lands.
public partial class UIPanelManager
{
    bool giftLivesHeld;

    public void HoldGiftLives()
    {
        if (giftLivesHeld) return;
        giftLivesHeld = true;
        Hold(ref endlessInFlight, 1);
        SetCountLifesText();
    }

    public void LandGiftLives()
    {
        if (!giftLivesHeld) return;
        giftLivesHeld = false;
        Land(ref endlessInFlight, 1);
        SetCountLifesText();
    }
}
