/// <summary>The gifts announced and not yet turned into display records, summed by type.</summary>
public sealed class RewardReceivedInfo
{
    // Types are matched ignoring case, so their sums are too.
    readonly Dictionary<string, int> rewards = new(StringComparer.OrdinalIgnoreCase);

    public void AddReward(string name, int quantity)
    {
        rewards.TryGetValue(name, out int had);
        // A flood of notices must not wrap round to a negative gift.
        rewards[name] = (int)Math.Clamp((long)had + quantity, int.MinValue, int.MaxValue);
    }

    public void ClearRewards() => rewards.Clear();

    public Dictionary<string, int> GetRewards() => rewards;
}
