using Merrowby.Platform;
using Merrowby.Platform.Host;

// The grant: one change of the progress with the day's rewarded mark, saved once, before the panel asks for
// anything. Collect only closes the panel and flies the counters.
public sealed partial class EndDayRewardPanel
{
    /// <summary>Infinite lives were running when the grant was made, and how long they had left (seconds).</summary>
    public bool keptInfinite;
    public double keptInfiniteLeft;

    /// <summary>What the jar really took (the jar stops at its size), for its counter's flight.</summary>
    public int tipsGranted;

    public static string Source(int passedDay) => string.Format("{0}_{1}", SOURCE_ID_PREFIX.ENDDAY, passedDay);

    /// <summary>
    /// Grants the plan for the finished day and marks the day rewarded, then saves once. A day already marked
    /// gives nothing again. Returns the jar's share.
    /// </summary>
    public static bool Grant(ProgressManager pm, EndDayRewardPlan plan, int passedDay, out int tipsGranted, out bool keptInfinite, out double keptLeft)
    {
        tipsGranted = 0;
        keptInfinite = false;
        keptLeft = 0;
        if (pm.lastRewardedDayID >= passedDay)
        {
            Log.Warning($"Days: day {passedDay + 1}'s reward was already granted; it is not granted again");
            return false;
        }
        var bank = BankManager.manager;

        pm.Grant(Currency.Coins, plan.coins, Source(passedDay), save: false);

        int cap = bank?.tipCoinsToBuy ?? int.MaxValue;
        if (pm.tipCoins < cap)
        {
            int before = pm.tipCoins;
            int after = (int)Math.Min((long)before + plan.tipCoins, cap);
            pm.tipCoins = after;
            tipsGranted = after - before;
            if (after == cap) pm.maxTipsReached = true;
            int middle = bank?.middleTipCoinsToBuy ?? int.MaxValue;
            if (before < middle && after >= middle) pm.middleTipsReached = true;
            EventsManager.FireTipsUpdated(after);
        }

        for (int i = 0; i < plan.giftCount; i++)
        {
            var g = plan.gifts[i];
            if (g.powerUp)
            {
                var pu = bank?.GetPowerUpByType(g.power);
                if (pu == null) { Log.Error($"Days: power-up {g.power} of the reward is not in the catalogue; skipped"); continue; }
                pm.availablePowerUps.TryGetValue(pu, out int n);
                pm.availablePowerUps[pu] = n + g.quantity;
                EventsManager.FirePowerUpUpdated(g.power, n + g.quantity);
            }
            else
            {
                var b = bank?.GetBoosterByType(g.booster);
                if (b == null) { Log.Error($"Days: booster {g.booster} of the reward is not in the catalogue; skipped"); continue; }
                pm.availableBoosters.TryGetValue(b, out int n);
                pm.availableBoosters[b] = n + g.quantity;
                EventsManager.FireBoosterUpdated(g.booster, n + g.quantity, b.IsInfinite());
            }
        }

        pm.RefillLifes();
        if (plan.minutes > 0)
        {
            keptInfinite = pm.TryGetLifeCountdown(Clock.UtcNow, out var left, out bool infinite) && infinite;
            keptLeft = keptInfinite ? Math.Max(0, left.TotalSeconds) : 0;
            pm.AddInfiniteLifesMinutes(plan.minutes);
            pm.hoursInfiniteLifes += plan.minutes / 60;
        }

        pm.nManagementTasks = pm.nProductTasks = pm.nFurnitureTasks = 0;
        pm.lastRewardedDayID = passedDay;
        if (!pm.SavePlayerProgressAndWait()) Log.Warning($"Days: day {passedDay + 1}'s reward was granted but the progress could not be written now");
        return true;
    }
}
