/*
 * Checks the stock, price, unlock and time rules of boosters and power-ups in a CoreWorld, without
 * playing a level. Each test starts the world, which has to come before the bank is used, and
 * writes stock, level, coins or an end date into the progress manager. It then calls
 * BoostersManager, PowerUpsManager or a booster and reads both the answer and what is left in
 * stock. Random picks run under a fixed seed, and static events and hooks are put back in a
 * finally block.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.LevelSupport;

public class BoosterAndPowerUpTests
{
    /// <summary>Stock, whether chosen, whether unlimited -> what the attempt gets and the stock after.</summary>
    [Theory]
    [InlineData(BoosterType.BHV, 0, false, true, 0, "BOMB,LINE", false, false)]
    [InlineData(BoosterType.BHV, 1, true, false, 0, "BOMB,LINE", false, true)]
    [InlineData(BoosterType.MULTICOLOR, 0, true, false, 0, "", false, false)]
    [InlineData(BoosterType.MULTICOLOR, 2, false, false, 2, "", false, false)]
    [InlineData(BoosterType.DOUBLEBEE, 1, true, false, 0, "", true, true)]
    [InlineData(BoosterType.DOUBLEBEE, 3, true, true, 3, "", true, false)]
    public void What_a_level_starts_with(BoosterType type, int stock, bool chosen, bool infinite, int stockAfter, string triggers, bool doubleBee, bool taken)
    {
        // The rows differ in who pays. A chosen BHV with a stock of 1 drops to 0 and counts as
        // taken, while a chosen DOUBLEBEE in an unlimited window keeps its 3. An unlimited BHV
        // works without being chosen, and a chosen MULTICOLOR with no stock gives nothing.
        using var world = new CoreWorld();
        var pm = world.Start();
        var b = BankManager.manager!.GetBoosterByType(type)!;
        pm.availableBoosters[b] = stock;
        if (infinite) b.AddMinutesToEndDate(10);
        if (chosen) BoostersManager.selected.Add(type);
        var events = new List<(BoosterType, int, bool)>();
        void On(BoosterType t, int n, bool i) => events.Add((t, n, i));
        EventsManager.OnBoosterUpdated += On;
        try
        {
            BoosterInfo info;
            using (BoardRandom.Use(5)) info = BoostersManager.GetBoosterInfo();
            Assert.Equal(stockAfter, pm.availableBoosters[b]);
            // The direction of the line may differ with the seed, so both directions are read as
            // LINE. The order still counts: the bomb comes first.
            Assert.Equal(triggers, string.Join(",", info.boosterTriggers.Select(t => t is TriggerType.HORIZONTAL or TriggerType.VERTICAL ? "LINE" : t.ToString())));
            Assert.Equal(doubleBee, info.isDoubleBee);
            Assert.Equal(taken, info.takenFromStock.Contains(type));
            // Using up stock raises exactly one event, carrying the new stock. An unlimited or
            // idle booster raises none.
            Assert.Equal(taken ? new[] { (type, stockAfter, false) } : Array.Empty<(BoosterType, int, bool)>(), events.ToArray());
            Assert.Equal(triggers.Length > 0 || doubleBee, info.activated.Contains(type));
            // The choice is used up by the call, so it cannot carry over to the next level.
            Assert.Empty(BoostersManager.selected);
        }
        finally { EventsManager.OnBoosterUpdated -= On; }
    }

    [Fact]
    public void An_unlimited_window_ends_at_its_stored_end_and_never_before_even_when_extended_while_counting()
    {
        using var world = new CoreWorld();
        var pm = world.Start();
        var b = BankManager.manager!.GetBoosterByID(0)!;
        // One second in the past. IsInfinite does more than answer: when it finds a readable end
        // that has passed, it also clears the stored text.
        pm.endDatesInfiniteBoosters[b.id] = DatesManager.GetStringFromDateTime(Clock.Now.AddSeconds(-1));
        Assert.False(b.IsInfinite());
        Assert.Equal("", pm.endDatesInfiniteBoosters[b.id]);

        b.AddMinutesToEndDate(10);
        // The second window is added to the end of the first and does not start from now: 10 + 30
        // = 40 minutes.
        b.AddMinutesToEndDate(30);
        Assert.Equal(40.0, (b.GetInfiniteEndDate() - Clock.Now).TotalMinutes, 3);

        // The countdown shows a 2-minute window; the window is extended by an hour while it shows.
        pm.endDatesInfiniteBoosters[b.id] = DatesManager.GetStringFromDateTime(Clock.Now.AddMinutes(2));
        var timer = new InfiniteBoosterTimer();
        // Init comes before the extension, so the timer has to notice an end that moves after it
        // began to count.
        timer.Init(b);
        b.AddMinutesToEndDate(60);
        // The clock and the timer advance together, second by second. The window is 2 + 60 = 62
        // minutes long, and 180 seconds use 3 of them, which leaves 59:00.
        for (int s = 0; s < 180; s++) { world.Clock.Advance(TimeSpan.FromSeconds(1)); timer.Tick(1f); }
        Assert.True(b.IsInfinite());
        Assert.Equal("59:00", CountdownText.Format(timer.lastDiff, twoDigitHours: true));
        // Goes exactly as far as the stored end, where the window already counts as over.
        world.Clock.Advance(TimeSpan.FromMinutes(59));
        timer.Tick(1f);
        Assert.False(b.IsInfinite());

        // An end that cannot be read counts as lapsed and keeps its text.
        pm.endDatesInfiniteBoosters[b.id] = "not a date";
        timer.Tick(1f);
        Assert.False(b.IsInfinite());
        Assert.Equal("not a date", pm.endDatesInfiniteBoosters[b.id]);
    }

    /// <summary>
    /// Days are turned into hours: 1 day and 1 hour show as 25:00:00. The hours are left out when
    /// the total is below one hour.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 3, "01:05:03")]
    [InlineData(0, 0, 5, 3, "05:03")]
    [InlineData(1, 0, 2, 0, "24:02:00")]
    [InlineData(1, 1, 0, 0, "25:00:00")]
    [InlineData(0, 0, 0, 0, "00:00")]
    public void The_countdown_counts_every_hour(int days, int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, CountdownText.Format(new TimeSpan(days, hours, minutes, seconds), twoDigitHours: true));

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Buying_a_power_up_takes_its_price_or_changes_nothing(int short_, bool bought)
    {
        using var world = new CoreWorld();
        var pm = world.Start();
        var bank = BankManager.manager!;
        var hammer = bank.GetPowerUpByID(2)!;
        // Set to the hammer's own unlock level, so only the coins decide the purchase.
        pm.currentLevel = hammer.level;
        pm.availablePowerUps[hammer] = 0;
        // short_ is the number of coins missing: 0 gives the exact price, 1 is a coin too few.
        pm.SetCoinsForTests(hammer.price - short_);
        object? bankOpened = null;
        var before = LevelEndHooks.OpenBankFromPanel;
        // Records the caller instead of opening a bank; the earlier hook is kept and restored.
        LevelEndHooks.OpenBankFromPanel = from => bankOpened = from;
        try
        {
            var buttons = new SceneObject("PowerUps").AddComponent<PowerUpsManager>();
            // Frames for the new component to start up in before its buttons are used.
            world.Host.Step(2);
            Assert.Equal(bought, buttons.BuyPowerUp(2));
            // The refused row was one coin short, so price - 1 means that nothing was taken.
            Assert.Equal(bought ? 0 : hammer.price - 1, pm.coins);
            Assert.Equal(bought ? bank.nBoughtPowerUps : 0, pm.availablePowerUps[hammer]);
            // The pair is whether the button is locked and the number it shows, with -1 when there
            // is no stock to show.
            Assert.Equal((false, bought ? bank.nBoughtPowerUps : -1), buttons.Shown(2));
            Assert.Equal(!bought, bankOpened != null);
        }
        finally { LevelEndHooks.OpenBankFromPanel = before; }
    }

    [Fact]
    public void Button_looks_follow_the_stock_and_the_unlock_level()
    {
        using var world = new CoreWorld();
        var pm = world.Start();
        var bank = BankManager.manager!;
        var straw = bank.GetPowerUpByID(0)!;
        var hand = bank.GetPowerUpByID(1)!;
        pm.currentLevel = straw.level;
        // Guards the setup: if the hand were already unlocked, the case of stock granted early
        // would test nothing.
        Assert.True(hand.level > straw.level);
        pm.availablePowerUps[straw] = 1;
        pm.availablePowerUps[hand] = 2; // granted before its level
        pm.availablePowerUps[bank.GetPowerUpByID(2)!] = 0;
        var buttons = new SceneObject("PowerUps").AddComponent<PowerUpsManager>();
        world.Host.Step(2);
        Assert.Equal((false, 1), buttons.Shown(0));
        Assert.Equal((false, 2), buttons.Shown(1));
        // Locked because it has neither stock nor a reached level; the hand above has stock, and
        // that alone keeps it open.
        Assert.Equal((true, -1), buttons.Shown(2));

        buttons.ShowAvailableLevelForPowerUp(2);
        Assert.Contains(bank.GetPowerUpByID(2)!.level.ToString(System.Globalization.CultureInfo.InvariantCulture), buttons.BubbleShown());
        buttons.CloseAvailableLevelForPowerUp();
        Assert.Null(buttons.BubbleShown());

        buttons.RemovePowerUp(0);
        Assert.Equal((false, -1), buttons.Shown(0)); // the last one used: "+"
        Assert.Equal(0, pm.availablePowerUps[straw]);

        int index;
        using (BoardRandom.Use(1)) index = PowerUpsManager.GetRandomAvailablePowerUpsIndex();
        // 0 qualifies by its reached level although its stock is now used up, 1 by its stock
        // although its level is not reached. 2 has neither.
        Assert.Contains(index, new[] { 0, 1 });
    }

    [Fact]
    public void A_random_available_booster_is_a_catalogue_index_of_an_enabled_one()
    {
        using var world = new CoreWorld();
        var pm = world.Start();
        var bank = BankManager.manager!;
        pm.currentLevel = 1;
        foreach (var b in bank.boosters) pm.availableBoosters[b] = 0;
        // At level 1 with no stock at all, nothing can be picked, and -1 says so.
        Assert.Equal(-1, BoostersManager.GetRandomAvailableBoostersIndex());
        pm.availableBoosters[bank.boosters[2]] = 1; // only the last one, by stock
        // With a single candidate the answer must not depend on the seed.
        for (int seed = 0; seed < 10; seed++)
            using (BoardRandom.Use(seed)) Assert.Equal(2, BoostersManager.GetRandomAvailableBoostersIndex());
    }
}
