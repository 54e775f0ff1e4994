using Merrowby.Platform;

/// <summary>
/// Applies a claimed gift to the progress, takes it off the unclaimed list and saves, all in one step, so no
/// tap, key or quit can give it twice or lose it. The lives pill keeps its old look until the heart lands.
/// </summary>
public static class RewardProgressUpdater
{
    /// <summary>False when there is no progress to grant into (the gift stays unclaimed).</summary>
    public static bool UpdateProgress(RewardInfoPanel reward)
    {
        var pm = ProgressManager.manager;
        if (pm == null) { Log.Error("Error: a gift was claimed with no progress loaded; it stays unclaimed"); return false; }
        if (string.Equals(reward.rewardType, RewardDisplayInfoFiller.InfiniteLives, StringComparison.OrdinalIgnoreCase))
        {
            if (!pm.infiniteLifes) UIPanelManager.manager?.HoldGiftLives(Math.Max(0, pm.maxLifes - pm.lifes));
            pm.AddInfiniteLifesMinutes(reward.quantity);
        }
        else Log.Warning($"Gift: a claimed reward \"{reward.rewardType}\" has no effect");
        if (pm.unclaimedRewards.TryGetValue(reward.rewardType, out int left))
        {
            left -= reward.quantity;
            if (left > 0) pm.unclaimedRewards[reward.rewardType] = left;
            else pm.unclaimedRewards.Remove(reward.rewardType);
        }
        pm.SavePlayerProgress();
        return true;
    }

    /// <summary>The heart landed (or could not fly): the lives pill shows the gift.</summary>
    public static void ShowProgress() => UIPanelManager.manager?.LandGiftLives();
}
