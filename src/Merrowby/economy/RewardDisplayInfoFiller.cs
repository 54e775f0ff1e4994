using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

/// <summary>
/// Turns gathered gifts into display records. A gift is written into the progress the moment it is queued and
/// leaves it only when claimed, so a gift left unclaimed when the game closes is queued again at the next cafe.
/// </summary>
public class RewardDisplayInfoFiller : Component
{
    public const string InfiniteLives = "InfiniteLives";
    public const string LineTerm = "Rewards/InfiniteLivesLine";

    public RewardReceivedInfo rewards = new();
    public RewardInfoDisplay rewardInfoForDisplay = new();
    bool unclaimedRestored;
    readonly List<string> unusable = new();

    public virtual void FillRewardData()
    {
        var pm = ProgressManager.manager;
        // The saved gifts go first, so a gift announced now is never counted into them twice.
        if (!unclaimedRestored && pm != null)
        {
            unclaimedRestored = true;
            RestoreUnclaimed(pm);
        }
        var gathered = rewards.GetRewards();
        if (gathered.Count == 0) return;
        bool kept = false;
        foreach (var (name, quantity) in gathered)
        {
            var info = GetInfoFromRewardType(name, quantity);
            if (info == null) { Log.Warning($"Gift: a reward \"{name}\" x{quantity} is not one the game knows; dropped"); continue; }
            rewardInfoForDisplay.AddRewardInfoPanel(info);
            if (pm == null) continue;
            pm.unclaimedRewards.TryGetValue(info.rewardType, out int had);
            pm.unclaimedRewards[info.rewardType] = (int)Math.Min((long)had + info.quantity, int.MaxValue);
            kept = true;
        }
        rewards.ClearRewards();
        if (kept) pm!.SavePlayerProgress();
    }

    void RestoreUnclaimed(ProgressManager pm)
    {
        // Saved entries under another spelling are merged into the one the claim takes off; entries that can
        // never be shown would be offered (and fail) at every start.
        unusable.Clear();
        foreach (var (name, quantity) in pm.unclaimedRewards)
            if (GetInfoFromRewardType(name, quantity) is not { } info || info.rewardType != name) unusable.Add(name);
        foreach (var name in unusable)
        {
            int quantity = pm.unclaimedRewards[name];
            pm.unclaimedRewards.Remove(name);
            var info = GetInfoFromRewardType(name, quantity);
            if (info == null) { Log.Warning($"Gift: the saved reward \"{name}\" x{quantity} cannot be shown; dropped"); continue; }
            pm.unclaimedRewards.TryGetValue(info.rewardType, out int had);
            pm.unclaimedRewards[info.rewardType] = (int)Math.Min((long)had + quantity, int.MaxValue);
        }
        foreach (var (name, quantity) in pm.unclaimedRewards)
            rewardInfoForDisplay.AddRewardInfoPanel(GetInfoFromRewardType(name, quantity)!);
    }

    /// <summary>The display record of a gift, or none for a type the game does not know or a count below one.</summary>
    public static RewardInfoPanel? GetInfoFromRewardType(string name, int quantity)
    {
        if (quantity <= 0 || !string.Equals(name, InfiniteLives, StringComparison.OrdinalIgnoreCase)) return null;
        return new RewardInfoPanel("", FormatLine(quantity), "", InfiniteLives, quantity);
    }

    static string FormatLine(int minutes)
    {
        string format = Localization.Translate(LineTerm) ?? "+{0} m";
        try { return string.Format(CultureInfo.InvariantCulture, format, minutes); }
        catch (FormatException)
        {
            Log.Error($"Error: the text \"{LineTerm}\" is not a valid format; the English line is used");
            return string.Format(CultureInfo.InvariantCulture, "+{0} m", minutes);
        }
    }
}
