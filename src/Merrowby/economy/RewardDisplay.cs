using Merrowby.Platform.Host;

/// <summary>Shows received rewards one after another. No reward panel exists yet, so nothing is ever shown.</summary>
public class RewardDisplay : Component
{
    /// <summary>True while a reward is being shown; otherwise starts the next collected one and says whether there was one.</summary>
    public virtual bool DisplayReward(bool showPanel) => false;

    /// <summary>Whether a reward is current or queued; shows nothing.</summary>
    public virtual bool IsRewardWaiting() => false;

    /// <summary>Whether a reward's panel is on screen now.</summary>
    public virtual bool IsRewardShown() => false;

    /// <summary>The gift panel's claim.</summary>
    public virtual void ClaimReward() { }
}
