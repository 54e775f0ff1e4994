/*
 * Checks the day rewards and the daily reward weeks, and gathers a message for each problem
 * instead of stopping at the first. Validate walks the day ids from 0 to the last available one,
 * passing the three threshold lists to Tiers, and then walks the weeks against the bank catalogue.
 * An empty list means the records passed. Messages start with the day or week they concern, which
 * the tests match by text.
 */
using System.Globalization;

namespace Merrowby.Tests.Records;

/// <summary>
/// The day records and the daily reward weeks: every day up to the last present with a reward a player can be
/// given, and weeks of seven real gifts. The order and contiguity of the day ranges are the task validator's.
/// </summary>
public static class DaysContentValidator
{
    public static List<string> Validate(IReadOnlyDictionary<int, Day> days, IReadOnlyList<DailyRewardWeek> weeks, BankCatalogue catalogue)
    {
        var p = new List<string>();
        for (int id = 0; id <= ProgressManager.lastDayIDAvailable; id++)
        {
            // A missing day, like one without a reward below, is reported once and skipped, as
            // nothing is left to inspect. Days past the last available id are not looked at.
            if (!days.TryGetValue(id, out var d)) { p.Add($"day{id}: missing; the days run to {ProgressManager.lastDayIDAvailable}"); continue; }
            if (d.reward == null) { p.Add($"day{id}: no end-of-day reward"); continue; }
            Tiers(p, id, "productTasksTiers", d.reward.productTasksTiers);
            Tiers(p, id, "furnitureTasksTiers", d.reward.furnitureTasksTiers);
            Tiers(p, id, "managementTasksTiers", d.reward.managementTasksTiers);
            if (d.reward.giftPerTier == null || d.reward.giftPerTier.Count != 3)
                p.Add($"day{id}: giftPerTier holds {d.reward.giftPerTier?.Count ?? 0} gifts, not 3");
            // A wrong number of gifts does not stop the check: the gifts that are there are still
            // examined, and a null list counts as empty.
            var gifts = d.reward.giftPerTier ?? new List<Gift>();
            for (int t = 0; t < gifts.Count; t++)
            {
                var g = gifts[t];
                string at = $"day{id}: tier {t}";
                if (g.gift1Quantity > 0 && g.gift1 == BoosterType.NONE) p.Add($"{at} gives {g.gift1Quantity} of no booster");
                if (g.gift2Quantity > 0 && g.gift2 == BoosterType.NONE) p.Add($"{at} gives {g.gift2Quantity} of no booster");
                if (g.gift3Quantity > 0 && g.gift3 == PowerUpType.NONE) p.Add($"{at} gives {g.gift3Quantity} of no power-up");
                // One positive amount is enough, so a tier of coins alone passes. Two of booster
                // NONE is caught above but does not count as nothing here.
                if (g.gift1Quantity <= 0 && g.gift2Quantity <= 0 && g.gift3Quantity <= 0 && g.coins <= 0) p.Add($"{at} gives nothing");
            }
        }
        if (weeks.Count == 0) p.Add("daily reward: no weeks; the daily reward would be off");
        for (int w = 0; w < weeks.Count; w++)
        {
            var week = weeks[w];
            string at = "week " + w.ToString(CultureInfo.InvariantCulture);
            if (week.dailyRewards.Count != DailyRewardWeek.Days) p.Add($"{at}: holds {week.dailyRewards.Count} days, not {DailyRewardWeek.Days}");
            if (week.finalMultiplier < 1) p.Add($"{at}: finalMultiplier {week.finalMultiplier} is below 1");
            for (int i = 0; i < week.dailyRewards.Count; i++)
            {
                var r = week.dailyRewards[i];
                // Days are shown from 1 while weeks keep their index from 0, so the first cell
                // reads "week 0, day 1".
                string cell = $"{at}, day {i + 1}";
                switch (r.type)
                {
                    // The guards match only faulty rewards. A sound one, such as 50 coins, fails
                    // its own guard, falls to the last case, is found to be a defined type and
                    // adds no message.
                    case DailyRewardType.InfiniteLifes when r.minutesInfiniteLifes <= 0: p.Add($"{cell}: {r.minutesInfiniteLifes} minutes of lives"); break;
                    case DailyRewardType.Coins when r.coins <= 0: p.Add($"{cell}: {r.coins} coins"); break;
                    case DailyRewardType.Booster when !catalogue.boosters.Exists(b => b.boosterType == r.boosterType):
                        p.Add($"{cell}: booster {r.boosterType} is not in the catalogue"); break;
                    case DailyRewardType.PowerUp when !catalogue.powerUps.Exists(u => u.type == r.powerUpType):
                        p.Add($"{cell}: power-up {r.powerUpType} is not in the catalogue"); break;
                    case DailyRewardType t when !Enum.IsDefined(t): p.Add($"{cell}: unknown type {(int)t}"); break;
                }
            }
        }
        return p;
    }

    // Three thresholds, each at least the one before: a tier is reached from the lowest up.
    static void Tiers(List<string> p, int id, string name, List<int>? tiers)
    {
        // Returns before the indexing below, which needs exactly three values.
        if (tiers == null || tiers.Count != 3) { p.Add($"day{id}: {name} holds {tiers?.Count ?? 0} values, not 3"); return; }
        // Equal neighbours are allowed: [0, 1, 1] passes, while [4, 2, 6] fails because 2 is below
        // 4.
        if (tiers[1] < tiers[0] || tiers[2] < tiers[1]) p.Add($"day{id}: {name} [{string.Join(", ", tiers)}] is not ascending");
    }
}
