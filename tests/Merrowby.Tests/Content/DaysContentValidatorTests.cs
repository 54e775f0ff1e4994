/*
 * Runs DaysContentValidator over the shipped content, which must pass, and over deliberately
 * broken copies, which must be refused with a particular message. Load reads the days, weeks and
 * catalogue after resetting the game's statics and pointing the content root at the test output.
 * The theory takes its cases from Breaks, applies the named damage to copies of those records and
 * looks for the expected text among the messages.
 */
using Merrowby.Platform.Content;

namespace Merrowby.Tests.Records;

public class DaysContentValidatorTests
{
    sealed record Shipped(Dictionary<int, Day> Days, List<DailyRewardWeek> Weeks, BankCatalogue Catalogue);

    static Shipped Load()
    {
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        var days = new Dictionary<int, Day>();
        // Reads one id past the last available day. Ids that load as null are left out of the
        // dictionary, so a gap shows up as a missing key.
        for (int id = 0; id <= ProgressManager.lastDayIDAvailable + 1; id++)
            if (AssetLoader.LoadDay(id) is { } d) days[id] = d;
        return new Shipped(days, DailyRewardWeeks.Load(), Resources.Load<BankCatalogue>(BankManager.CatalogueResource)!);
    }

    [Fact]
    public void The_shipped_days_and_weeks_hold_together()
    {
        var s = Load();
        var problems = DaysContentValidator.Validate(s.Days, s.Weeks, s.Catalogue);
        Assert.True(problems.Count == 0, "Refused:\n" + string.Join("\n", problems));
        Assert.Equal(2, s.Weeks.Count);
        Assert.All(s.Weeks, w => Assert.Equal(2, w.finalMultiplier));
    }

    /// <summary>
    /// The first string selects a case in the switch of the theory below and the second is a piece
    /// of the message it must cause. A label with no matching case would leave the records
    /// unbroken, so both places change together.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "no weeks", "no weeks" },
        { "six days", "holds 6 days" },
        { "missing booster", "not in the catalogue" },
        { "no coins", "0 coins" },
        { "day 14 missing", "day14: missing" },
        { "a gift of no booster", "of no booster" },
        { "two tiers", "productTasksTiers holds 2 values, not 3" },
        { "tiers out of order", "managementTasksTiers [4, 2, 6] is not ascending" },
        { "two gifts", "giftPerTier holds 2 gifts, not 3" },
    };

    /// <summary>
    /// Builds a new Day whose reward has its own lists, then lets the caller change that reward.
    /// The gifts inside are carried over uncloned, so a change should replace or drop entries
    /// rather than edit one. The day must have a reward. Only the fields set here are carried over;
    /// the level range is not among them.
    /// </summary>
    static Day Reworked(Day day, Action<Reward> change)
    {
        var r = day.reward!;
        var copy = new Reward
        {
            minimumCoins = r.minimumCoins, minimumTips = r.minimumTips, infiniteLifes = r.infiniteLifes,
            productTasksTiers = new(r.productTasksTiers), furnitureTasksTiers = new(r.furnitureTasksTiers),
            managementTasksTiers = new(r.managementTasksTiers), giftPerTier = new(r.giftPerTier),
        };
        change(copy);
        return new Day { id = day.id, name = day.name, thumbnail = day.thumbnail, reward = copy };
    }

    [Theory, MemberData(nameof(Breaks))]
    public void A_broken_record_is_refused_by_name(string what, string expected)
    {
        // Fresh copies: the loaded records are the content cache's own.
        var l = Load();
        // The dictionary is new but its Day objects are shared with the loaded set, so the cases
        // below replace or remove whole days. Weeks and their rewards are rebuilt one by one,
        // which lets a case edit them in place; the catalogue gets new lists over the same
        // entries.
        var s = new Shipped(new Dictionary<int, Day>(l.Days),
            l.Weeks.Select(w => new DailyRewardWeek { finalMultiplier = w.finalMultiplier, dailyRewards = w.dailyRewards.Select(r => new DailyReward
                { type = r.type, coins = r.coins, boosterType = r.boosterType, powerUpType = r.powerUpType, minutesInfiniteLifes = r.minutesInfiniteLifes }).ToList() }).ToList(),
            new BankCatalogue { boosters = new(l.Catalogue.boosters), powerUps = new(l.Catalogue.powerUps) });
        switch (what)
        {
            case "no weeks": s.Weeks.Clear(); break;
            // Index 6 is the seventh day, so a full week is left with six.
            case "six days": s.Weeks[0].dailyRewards.RemoveAt(6); break;
            case "missing booster": s.Catalogue.boosters.RemoveAll(b => b.boosterType == BoosterType.BHV); break;
            // Works only while the first reward of the second week is of type Coins, since the
            // validator reads the amount for that type alone.
            case "no coins": s.Weeks[1].dailyRewards[0].coins = 0; break;
            case "day 14 missing": s.Days.Remove(14); break;
            // The braces after giftPerTier add to the list Reward already holds, so this day has a
            // single gift. That also breaks the rule of three gifts, which does no harm as the
            // assertion looks for one message among several.
            case "a gift of no booster": s.Days[3] = new Day { id = 3, reward = new Reward { giftPerTier = { new Gift { gift1 = BoosterType.NONE, gift1Quantity = 2 } } } }; break;
            case "two tiers": s.Days[2] = Reworked(l.Days[2], r => r.productTasksTiers = new() { 0, 1 }); break;
            case "tiers out of order": s.Days[2] = Reworked(l.Days[2], r => r.managementTasksTiers = new() { 4, 2, 6 }); break;
            case "two gifts": s.Days[2] = Reworked(l.Days[2], r => r.giftPerTier = r.giftPerTier.Take(2).ToList()); break;
        }
        Assert.Contains(DaysContentValidator.Validate(s.Days, s.Weeks, s.Catalogue), p => p.Contains(expected, StringComparison.Ordinal));
    }
}
