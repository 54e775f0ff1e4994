using Merrowby.Platform.Host;

/// <summary>Listens for announced gifts while enabled and sums them for the filler.</summary>
public class RewardGatherer : Component
{
    public RewardReceivedInfo unprocessedRewards = new();

    public override void OnEnable() => EventsManager.OnRewardReceived += Gather;

    public override void OnDisable() => EventsManager.OnRewardReceived -= Gather;

    void Gather(string name, int quantity) => unprocessedRewards.AddReward(name, quantity);
}
