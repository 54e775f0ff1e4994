using Merrowby.Platform;
using Merrowby.Platform.Content;

public enum DailyRewardType { InfiniteLifes = 0, Booster = 1, PowerUp = 2, Coins = 3 }

/// <summary>Where one daily reward stands: shown and waiting, or taken (once) with or without the video.</summary>
public enum DailyRewardState { None, Offered, Claimed, ClaimedWithAd }

/// <summary>One day's gift; only the field of its type is read.</summary>
public class DailyReward
{
    public DailyRewardType type;
    public int minutesInfiniteLifes = 30;
    public BoosterType boosterType = BoosterType.NONE;
    public PowerUpType powerUpType = PowerUpType.NONE;
    public int coins;

    /// <summary>How many coins fly for a daily gift.</summary>
    public const int FlyingCoins = 5;

    /// <summary>The amount split over the flying coins, the remainder on the last: 103 is 20, 20, 20, 20, 23.</summary>
    public static void CoinShares(int amount, Span<int> shares)
    {
        int n = shares.Length;
        if (n == 0) return;
        int each = Math.Max(0, amount) / n;
        for (int i = 0; i < n; i++) shares[i] = each;
        shares[n - 1] += Math.Max(0, amount) - each * n;
    }
}

/// <summary>One authored week of the daily reward cycle: seven gifts, the seventh item multiplied.</summary>
public class DailyRewardWeek
{
    public const int Days = 7;
    public List<DailyReward> dailyRewards = new();
    public int finalMultiplier = 1;

    /// <summary>How many items the day's booster or power-up gives.</summary>
    public int ItemCount(int dayIndex) => dayIndex == Days - 1 ? Math.Max(1, finalMultiplier) : 1;
}

/// <summary>The authored weeks, in order.</summary>
public class DailyRewardWeeks
{
    public const string Resource = "DailyReward/DailyRewardWeeks";
    public List<DailyRewardWeek> weeks = new();

    /// <summary>The content's weeks; none (logged by the loader) when the record is missing.</summary>
    public static List<DailyRewardWeek> Load() => Resources.Load<DailyRewardWeeks>(Resource)?.weeks ?? new List<DailyRewardWeek>();
}
