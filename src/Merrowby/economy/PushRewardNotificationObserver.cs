using Merrowby.Platform.Host;

/// <summary>
/// Every few seconds turns gifts announced meanwhile into the gift box. The cafe's start sequence keeps it off
/// until its own gift has been shown.
/// </summary>
public class PushRewardNotificationObserver : Component
{
    public float timeForCheck = 5f;
    public float accumTime;
    public RewardDisplay? rewardDisplay;
    public RewardDisplayInfoFiller? rewardInfoFiller;

    public override void Update()
    {
        accumTime += Time.unscaledDeltaTime;
        if (accumTime < timeForCheck) return;
        accumTime = 0f;
        rewardInfoFiller?.FillRewardData();
        rewardDisplay?.DisplayReward(false);
    }
}
