/*
 * Checks what PurchaseManager hands out for a deal and which route PayNonBankDeal and
 * ProcessFreePurchase take to it. Events records what the game announces, and is created after the
 * setup so that only the grant itself is heard. The field tests call ReceiveConsumables directly,
 * while the dispatch tests register live ops through OwnedDeal, with Pass and Offer fixing whether
 * the event is open, and then pay through a scripted store. LiveOpsLocator and EventsManager are
 * shared static state, so each test works inside a BankFixture and disposes its listeners.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Economy;

/// <summary>What a deal gives, and which branch of the grant a deal takes.</summary>
public class DealsGrantTests
{
    sealed class Events : IDisposable
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The delegates are kept in fields because unsubscribing needs the same instances that
        /// were subscribed.
        /// </summary>
        readonly Action<int, int, string> earned;
        readonly Action<BoosterType, int, bool> booster;
        readonly Action<PowerUpType, int> powerUp;
        readonly Action<int> lifes, tips;
        readonly Action bankClosed;

        public Events()
        {
            earned = (_, n, _) => Seen.Add("coins " + n);
            // The number is what the event carries: for boosters and power-ups the new stock, for
            // coins the amount added. With 1 in stock, nBombs = 2 gives "BHV 3 False", while coins
            // = 500 gives "coins 500".
            booster = (t, n, inf) => Seen.Add($"{t} {n} {inf}");
            powerUp = (t, n) => Seen.Add($"{t} {n}");
            lifes = n => Seen.Add("lifes " + n);
            tips = n => Seen.Add("tips " + n);
            bankClosed = () => Seen.Add("bank closed");
            EventsManager.OnVirtualCurrencyEarned += earned;
            EventsManager.OnBoosterUpdated += booster;
            EventsManager.OnPowerUpUpdated += powerUp;
            EventsManager.OnLifesUpdated += lifes;
            EventsManager.OnTipsUpdated += tips;
            EventsManager.OnBankPanelClosed += bankClosed;
        }

        public void Dispose()
        {
            // The events are static, so a listener left behind would go on recording during later
            // tests.
            EventsManager.OnVirtualCurrencyEarned -= earned;
            EventsManager.OnBoosterUpdated -= booster;
            EventsManager.OnPowerUpUpdated -= powerUp;
            EventsManager.OnLifesUpdated -= lifes;
            EventsManager.OnTipsUpdated -= tips;
            EventsManager.OnBankPanelClosed -= bankClosed;
        }
    }

    // One field of a deal at a time: the stock it reaches (from 1 in stock) and the one event it raises.
    [Theory]
    [InlineData("coins", 500, "coins 500")]
    [InlineData("nBombs", 2, "BHV 3 False")]
    [InlineData("minutesInfiniteBombs", 30, "BHV 1 True")]
    [InlineData("nMulticolors", 2, "MULTICOLOR 3 False")]
    [InlineData("minutesInfiniteMulticolors", 30, "MULTICOLOR 1 True")]
    [InlineData("nBees", 2, "DOUBLEBEE 3 False")]
    [InlineData("minutesInfiniteBees", 30, "DOUBLEBEE 1 True")]
    [InlineData("nStraws", 2, "STRAW 3")]
    [InlineData("nHands", 2, "HAND 3")]
    [InlineData("nHammers", 2, "HAMMER 3")]
    [InlineData("minutesInfiniteLifes", 30, "lifes -1")]
    [InlineData("coins", 0, null)]
    [InlineData("nBombs", 0, null)]
    public void Each_field_of_a_deal_adds_its_stock_and_raises_its_event(string field, int amount, string? expected)
    {
        using var f = new BankFixture();
        // A stock of 1 tells adding from overwriting: 1 + 2 must give 3, and infinite minutes must
        // leave the count at 1.
        foreach (var b in f.Bank.boosters) f.Pm.availableBoosters[b] = 1;
        foreach (var p in f.Bank.powerUps) f.Pm.availablePowerUps[p] = 1;
        f.Pm.lifes = 2;
        var deal = new Deal();
        // The field is found by its name in the row, so renaming a field of Deal breaks the row at
        // run time and not at compile time.
        typeof(Deal).GetField(field)!.SetValue(deal, amount);
        using var events = new Events();

        f.Bank.purchaseManager.ReceiveConsumables(deal, "test");

        // The whole list is compared, so an extra event fails as well, and an amount of 0 must
        // raise none.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, events.Seen);
        // Infinite lives are announced as -1, and the count is also filled from 2 up to the
        // maximum.
        if (field == "minutesInfiniteLifes") Assert.True(f.Pm.infiniteLifes && f.Pm.lifes == f.Pm.maxLifes);
        if (field.StartsWith("minutesInfinite") && field != "minutesInfiniteLifes")
        {
            // Single also proves that the minutes reached no other booster.
            var booster = f.Bank.boosters.Single(b => b.IsInfinite());
            // The clock is read again after the grant, hence the tolerance of one second.
            Assert.Equal(Clock.Now.AddMinutes(amount), booster.GetInfiniteEndDate(), TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void Booster_minutes_extend_a_running_window_and_a_type_missing_from_the_catalogue_is_skipped()
    {
        using var f = new BankFixture();
        var bomb = f.Bank.GetBoosterByType(BoosterType.BHV)!;
        var end = Clock.Now.AddMinutes(10);
        // The end of a running window is stored as text under the booster's id. With 10 minutes
        // left and 30 bought, the new end must be 40 minutes from now and not 30.
        f.Pm.endDatesInfiniteBoosters[bomb.id] = DatesManager.GetStringFromDateTime(end);
        // The deal below still names this type, both as stock and as minutes. Both have to be
        // passed over without stopping the grant, which the coins and the hand show.
        f.Bank.boosters.RemoveAll(b => b.boosterType == BoosterType.DOUBLEBEE);
        f.Pm.SetCoinsForTests(0);

        f.Bank.purchaseManager.ReceiveConsumables(new Deal { coins = 100, minutesInfiniteBombs = 30, nBees = 4, minutesInfiniteBees = 5, nHands = 1 }, "");

        Assert.Equal(end.AddMinutes(30), bomb.GetInfiniteEndDate(), TimeSpan.FromSeconds(1));
        Assert.Equal(100, f.Pm.coins);
        Assert.Equal(1, f.Pm.availablePowerUps[f.Bank.GetPowerUpByType(PowerUpType.HAND)!]);
    }

    // ---- the dispatch ---------------------------------------------------------------------------

    sealed class Pass(LiveOpInfo i, bool open) : CoffeePassLiveOp(i)
    {
        /// <summary>
        /// The constructor's flag decides, so a row can open or end the pass without setting dates.
        /// </summary>
        public override bool IsAvailable() => open;
    }

    /// <summary>
    /// An offer that closes itself once bought: IsAvailable turns false as soon as IsPurchased is
    /// true, which the one-time row relies on for its refused second purchase.
    /// </summary>
    sealed class Offer(LiveOpInfo i, bool open) : OfferLiveOp(i)
    {
        public bool decoActivated;
        public override bool IsAvailable() => open && !IsPurchased();
        /// <summary>
        /// Only records the last value, so the festive rows can tell whether the grant switched the
        /// decoration on.
        /// </summary>
        public override void SetDecoActivated(bool activated) => decoActivated = activated;
    }

    sealed class Boost(LiveOpInfo i) : RewardLiveOp(i);

    /// <summary>
    /// Builds a deal of 300 coins and a live op that owns it, and registers both the info and the
    /// live op. One id serves as packID, uniquePackID and possible ID, so the deal can be matched
    /// back to its event whichever of them is used.
    /// </summary>
    static Deal OwnedDeal(string id, LiveOpType type, string name, ILiveOpFactory make, bool nonConsumable = false, OfferType role = OfferType.Offer)
    {
        var deal = new Deal { packID = id, uniquePackID = id, coins = 300, offerType = role, possibleIDs = { id } };
        var info = new LiveOpInfo
        {
            liveOpName = name, liveOpType = type, isNonConsumable = nonConsumable,
            playerPrefPurchased = name + "Purchased", deals = { new OfferTypeDeal { offerType = role, deal = deal } },
        };
        LiveOpsLocator.liveOpInfos.Add(info);
        LiveOpsLocator.liveOps.Add(make(info));
        return deal;
    }

    /// <summary>
    /// A delegate despite its name; it lets each row choose the class of live op built around the
    /// info.
    /// </summary>
    delegate ILiveOp ILiveOpFactory(LiveOpInfo info);

    /// <summary>
    /// Gives null both for an unknown name and for a live op that is not an Offer.
    /// </summary>
    static Offer? OfferNamed(string name) => LiveOpsLocator.GetLiveOpByName(name) as Offer;

    // Row: what is bought, the coins it must add, whether the store was asked and the purchase counted, whether the
    // bank closed, and whether the first-purchase boost is armed.
    [Theory]
    [InlineData("pass open", 0, true, true, false, true)]
    [InlineData("pass ended", 0, false, false, false, false)]
    [InlineData("tip jar", 4200, true, true, false, true)]
    [InlineData("festive with flag", 0, true, true, false, true)]
    [InlineData("festive without flag", 0, true, true, false, false)]
    [InlineData("welcome with flag", 300, true, true, true, true)]
    [InlineData("welcome without flag", 0, true, true, true, false)]
    [InlineData("pack", 4000, true, true, true, true)]
    [InlineData("unknown pack", 50, true, true, true, true)]
    [InlineData("special event offer", 300, true, true, false, true)]
    [InlineData("one-time offer", 300, true, true, true, true)]
    [InlineData("free deal", 300, false, false, false, false)]
    public void The_grant_takes_the_branch_of_the_deal(string row, int coinsAdded, bool asked, bool purchaseMade, bool bankClosed, bool boostArmed)
    {
        var store = new ScriptedStore();
        using var f = new BankFixture(store);
        f.LoadBank();
        // A balance above zero shows added coins apart from a balance that was replaced: the tip
        // jar row must end at 1000 + 4200 = 5200.
        f.Pm.SetCoinsForTests(1000);
        f.Pm.tipCoins = 4200;
        // GetRewardPending on this live op is how the test sees that a grant armed the boost.
        var boostInfo = new LiveOpInfo
        {
            liveOpName = ConstantStrings.FirstPurchaseBoostRewardLiveOpName, liveOpType = LiveOpType.Reward,
            playerPrefRewardPending = "BoostPending", playerPrefRewardReceived = "BoostReceived",
        };
        var boost = new Boost(boostInfo);
        LiveOpsLocator.liveOpInfos.Add(boostInfo);
        LiveOpsLocator.liveOps.Add(boost);
        // Offline the remote text of a pack's key is empty: marking must not lean on it.
        var chef = f.Bank.packDeals[1];
        chef.packID = "key_without_default";

        // Unknown row names throw, so a misspelt row cannot pass by testing nothing.
        Deal deal = row switch
        {
            "pass open" => OwnedDeal("pass", LiveOpType.CoffeePass, "Pass", i => new Pass(i, true), role: OfferType.CoffeePass),
            "pass ended" => OwnedDeal("pass", LiveOpType.CoffeePass, "Pass", i => new Pass(i, false), role: OfferType.CoffeePass),
            "tip jar" => f.Bank.GetNonBankDealByType(NonBankDealType.Tips)!,
            "festive with flag" or "festive without flag" =>
                OwnedDeal("festive", LiveOpType.Offer, ConstantStrings.OldChristmasOfferLiveOpName, i => new Offer(i, true)),
            "welcome with flag" or "welcome without flag" =>
                OwnedDeal("welcome", LiveOpType.Offer, ConstantStrings.NiceToMeetYouOfferLiveOpName, i => new Offer(i, true)),
            "pack" => chef,
            "unknown pack" => new Deal { packID = "stray", uniquePackID = "stray", isPack = true, coins = 50 },
            "special event offer" => OwnedDeal("event", LiveOpType.Offer, "SomeOffer", i => new Offer(i, true)),
            "one-time offer" => OwnedDeal("once", LiveOpType.Offer, "OnceOffer", i => new Offer(i, true), nonConsumable: true),
            "free deal" => new Deal { packID = "gift", uniquePackID = "gift", coins = 300, isFree = true },
            _ => throw new ArgumentException(row),
        };
        if (row == "special event offer") deal.specialEventOffer = true;
        // Both flags are written in each row, so one is true only in the row named after it. They
        // must be set before paying, because the grant reads and then clears them.
        f.Pm.christmasDecorationJustBought = row == "festive with flag";
        f.Pm.niceToMeetYouOfferJustBought = row == "welcome with flag";
        using var events = new Events();

        // The results are checked straight after this call, with no frames stepped, so store
        // answer and grant both happen inside it.
        f.Bank.PayNonBankDeal(deal);

        // The festive rows expect 0 although their deal holds 300 coins, and the welcome deal pays
        // its 300 only with the flag set.
        Assert.Equal(1000 + coinsAdded, f.Pm.coins);
        // Two rows never reach the store: the ended pass, refused beforehand, and the free deal,
        // which is granted without it.
        Assert.Equal(asked ? 1 : 0, store.asked.Count);
        Assert.Equal(purchaseMade, f.Pm.purchaseMade);
        Assert.Equal(bankClosed, events.Seen.Contains("bank closed"));
        Assert.Equal(boostArmed, boost.GetRewardPending());
        // Each receipt the store gave out must have been finished, otherwise it would be granted
        // again later.
        Assert.Empty(store.unfinished);
        switch (row)
        {
            case "pass open": Assert.True(((Pass)LiveOpsLocator.GetLiveOpByName("Pass")!).CoffeePassPurchased); break;
            case "pass ended":
                Assert.False(((Pass)LiveOpsLocator.GetLiveOpByName("Pass")!).CoffeePassPurchased);
                // The refusal shows the note and leaves no thanks owed, neither on the UI nor on
                // the deal.
                Assert.True(f.Ui.OfferEndedNoteShown);
                Assert.Null(f.Ui.dealToThank);
                Assert.False(deal.IsThankYouFeedbackPending());
                break;
            case "tip jar":
                Assert.Equal(0, f.Pm.tipCoins);
                Assert.Contains("tips 0", events.Seen);
                break;
            case "festive with flag" or "festive without flag":
                var festive = OfferNamed(ConstantStrings.OldChristmasOfferLiveOpName)!;
                Assert.True(festive.IsPurchased());
                Assert.Equal(row == "festive with flag", festive.decoActivated);
                // The flag is used up by the purchase, so a later one cannot switch the decoration
                // on again.
                Assert.False(f.Pm.christmasDecorationJustBought);
                break;
            case "welcome with flag" or "welcome without flag":
                Assert.True(OfferNamed(ConstantStrings.NiceToMeetYouOfferLiveOpName)!.IsPurchased());
                Assert.False(f.Pm.niceToMeetYouOfferJustBought);
                break;
            // Index 1 matches packDeals[1]: the pack is marked by its place in the list even
            // though its packID was changed above.
            case "pack": Assert.Equal(new[] { false, true, false }, f.Pm.packsPurchased); break;
            // A pack outside the list still pays its 50 coins but marks no entry.
            case "unknown pack": Assert.All(f.Pm.packsPurchased, Assert.False); break;
            case "one-time offer":
                Assert.True(OfferNamed("OnceOffer")!.IsPurchased());
                // Taken once: the ended offer refuses a second purchase before the store.
                Assert.False(f.Bank.purchaseManager.Buy(deal, null));
                Assert.Single(store.asked);
                break;
        }
    }

    [Fact]
    public void A_free_deal_of_an_ended_event_is_refused_and_a_free_one_time_offer_is_marked()
    {
        using var f = new BankFixture(new ScriptedStore());
        // This uses the real RoadmapLiveOp with no dates set, so it is not open; the two flags
        // below make its deal a free step of that event.
        var ended = OwnedDeal("step", LiveOpType.Roadmap, "Road", i => new RoadmapLiveOp(i));
        ended.isFree = ended.isRoadmapDeal = true;
        var gift = OwnedDeal("giftOnce", LiveOpType.Offer, "GiftOffer", i => new Offer(i, true), nonConsumable: true);
        gift.isFree = true;
        f.Pm.SetCoinsForTests(0);

        Assert.False(f.Bank.purchaseManager.ProcessFreePurchase(ended));
        // The refusal must come before the grant, or the deal's 300 coins would be here.
        Assert.Equal(0, f.Pm.coins);
        Assert.True(f.Bank.purchaseManager.ProcessFreePurchase(gift));
        Assert.Equal(300, f.Pm.coins);
        Assert.True(OfferNamed("GiftOffer")!.IsPurchased());
        // Free grants do not count as a purchase, even when they mark a one-time offer as taken.
        Assert.False(f.Pm.purchaseMade);
    }
}
