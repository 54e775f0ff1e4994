// A free reward event's kind; the gift is its first deal of offer type Reward.
public partial class LiveOpInfo
{
    public RewardLiveOpType rewardLiveOpType;
}
