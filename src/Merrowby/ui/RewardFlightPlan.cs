/// <summary>What flies for a reward: how amounts split over the flying coins and icons, and the icons of a deal.
/// Pure arithmetic, so every split is checked without a screen.</summary>
public static class RewardFlightPlan
{
    public const int ThanksCoins = 5;
    public const int MaxIconsPerKind = 6;
    public const int SingleCoinShare = 20;

    /// <summary>The thanks' coins: up to five share the amount, the last one also carries the remainder.</summary>
    public static int ThanksCoinShares(int coins, Span<int> shares)
    {
        if (coins <= 0) return 0;
        int n = Math.Min(ThanksCoins, Math.Min(coins, shares.Length));
        for (int i = 0; i < n; i++) shares[i] = coins / n;
        shares[n - 1] += coins % n;
        return n;
    }

    /// <summary>A single coin flight: coins of twenty, and one more for what is left, leaving with the last full one.
    /// Returns the count; <paramref name="leaveStep"/> is each coin's departure step (0.1 s apart).</summary>
    public static int SingleCoinShares(int amount, List<int> shares, List<int> leaveStep)
    {
        shares.Clear();
        leaveStep.Clear();
        if (amount <= 0) return 0;
        int per = Math.Min(SingleCoinShare, amount);
        int count = amount / per;
        for (int i = 0; i < count; i++) { shares.Add(per); leaveStep.Add(i); }
        if (per * count < amount) { shares.Add(amount - per * count); leaveStep.Add(Math.Max(0, count - 1)); }
        return shares.Count;
    }

    /// <summary>The icons of a deal in flying order; each kind at most six, an infinite window one icon.</summary>
    public static void Icons(Deal deal, List<FlightIcon> icons)
    {
        icons.Clear();
        Add(icons, FlightIcon.DoubleBee, deal.nBees);
        if (deal.minutesInfiniteBees > 0) icons.Add(FlightIcon.DoubleBeeInfinite);
        Add(icons, FlightIcon.Bomb, deal.nBombs);
        if (deal.minutesInfiniteBombs > 0) icons.Add(FlightIcon.BombInfinite);
        Add(icons, FlightIcon.Multicolor, deal.nMulticolors);
        if (deal.minutesInfiniteMulticolors > 0) icons.Add(FlightIcon.MulticolorInfinite);
        Add(icons, FlightIcon.Straw, deal.nStraws);
        Add(icons, FlightIcon.Hand, deal.nHands);
        Add(icons, FlightIcon.Hammer, deal.nHammers);
    }

    static void Add(List<FlightIcon> icons, FlightIcon kind, int n)
    {
        for (int i = 0; i < Math.Min(n, MaxIconsPerKind); i++) icons.Add(kind);
    }

    /// <summary>How many of a stock each of <paramref name="icons"/> icons carries: an even share, the last one the rest.</summary>
    public static int IconShare(int stock, int icons, int k) =>
        icons <= 0 ? 0 : stock / icons + (k == icons - 1 ? stock % icons : 0);

    /// <summary>The power-up button an icon lands on, or -1 for a booster.</summary>
    public static int PowerUpButton(FlightIcon icon) => icon switch
    {
        FlightIcon.Straw => 0,
        FlightIcon.Hand => 1,
        FlightIcon.Hammer => 2,
        _ => -1,
    };

    /// <summary>The fan of boosters in a level: from −60° over 140°; a single icon takes the middle.</summary>
    public static float FanAngleDegrees(int i, int n) => n <= 1 ? -60f + 70f : -60f + i * 140f / (n - 1);

    /// <summary>The wait before the second stage: the last icon or coin has left, plus a second.</summary>
    public static float StageWait(int icons, int coins, bool inLevel) =>
        MathF.Max(inLevel ? 0f : icons * 0.05f, coins * 0.15f) + 1f;
}

public enum FlightIcon { DoubleBee, DoubleBeeInfinite, Bomb, BombInfinite, Multicolor, MulticolorInfinite, Straw, Hand, Hammer }
