/// <summary>The gifts waiting for the display, first in first out.</summary>
public sealed class RewardInfoDisplay
{
    public readonly Queue<RewardInfoPanel> rewardInfoPanel = new();

    public void AddRewardInfoPanel(RewardInfoPanel panel) => rewardInfoPanel.Enqueue(panel);

    public RewardInfoPanel? GetNextRewardInfoPanel() => rewardInfoPanel.TryDequeue(out var p) ? p : null;

    public int Count => rewardInfoPanel.Count;
}
