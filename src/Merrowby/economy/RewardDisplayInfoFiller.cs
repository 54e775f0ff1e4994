using Merrowby.Platform.Host;

/// <summary>Collects the rewards received for the reward display.</summary>
public class RewardDisplayInfoFiller : Component
{
    public virtual void FillRewardData() { }
}
