// The win streak's record: its states, gifts, tiers, the wait after a loss and the keys it stores its state under.
public partial class LiveOpInfo
{
    /// <summary>States 0 to nStates - 1; one gift per state above 0.</summary>
    public int nStates;
    /// <summary>Gift i comes with state i + 1.</summary>
    public List<StreakLiveOpGift> giftPerStatus = new();
    /// <summary>Player levels, ascending; reaching entry i opens tier i + 1.</summary>
    public List<int> levelTiers = new();
    public double nHoursToWait;
    public int coinsToActive;
    /// <summary>Per tier: the term of its "available from level" text and the parameter that takes the level.</summary>
    public List<string> locKeyAvailableTexts = new();
    public List<string> paramAvailableTexts = new();

    public string playerPrefStreakState = "";
    public string playerPrefLostLevelDate = "";
    public string playerPrefBoughtStreak = "";
}

/// <summary>One state's gift: the special piece it puts on the board and its picture in the level's streak bar.</summary>
public class StreakLiveOpGift
{
    public TriggerType triggerType = TriggerType.NONE;
    public string giftSprite = "";
}
