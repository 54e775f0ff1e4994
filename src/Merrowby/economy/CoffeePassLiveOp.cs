public class CoffeePassReward
{
    public bool standardRewardClaimed;
    public bool paidRewardClaimed;
}


public partial class CoffeePassLiveOp : LiveOpWithTimer
{
    public int AvailableTokens;
    public int CurrentLevel;
    public bool CoffeePassPurchased;
    public bool FinalPrizeClaimed;
    public int ExtraMoves;
    /// <summary>The pass's end in the comma date form.</summary>
    public string StoredEndDateString = "";
    public List<CoffeePassReward> rewards = new();

    public CoffeePassLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>The bought pass's rewards open up.</summary>
    public virtual void ReceiveCoffeePass() => CoffeePassPurchased = true;

    public int GetMaxLifes() => liveOpInfo.maxLifes;
}

