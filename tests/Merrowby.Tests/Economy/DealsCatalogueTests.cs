/*
 * Checks the authored shop data against what its readers rely on, then the bank's look-ups. The
 * first test loads the catalogue resource for its order and goes through the bank for the rest:
 * identifiers, boosters, amounts, drawings, store defaults and texts. The other two call the
 * look-ups with bad indexes and with live event deals added by hand. A failure in the first test
 * usually points at a content file, one in the others at look-up code.
 */
using System.Reflection;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Economy;

/// <summary>The authored bank catalogue, as the game reads it, holds together.</summary>
public class DealsCatalogueTests
{
    /// <summary>
    /// Reads from the content folder beside the test binaries, so a file that was not copied there
    /// throws and fails the test.
    /// </summary>
    static JObject Json(params string[] parts) =>
        JObject.Parse(File.ReadAllText(Path.Combine(new[] { AppContext.BaseDirectory, "content" }.Concat(parts).ToArray())));

    [Fact]
    public void The_catalogue_is_sound()
    {
        using var f = new BankFixture();
        var authored = Resources.Load<BankCatalogue>(BankManager.CatalogueResource);
        Assert.NotNull(authored);

        // Coin deal j is addressed as packs + j, so the authored list must not mix them.
        int firstCoin = authored!.bankDeals.FindIndex(d => !d.isPack);
        // FindIndex gives -1 when there are no coin deals and 0 when the list starts with one, so
        // a single comparison rules out both. With six packs, coin deal 1 is addressed as 6 + 1 =
        // 7, which holds only while packs fill the front.
        Assert.True(firstCoin > 0, "no packs or no coin deals");
        Assert.All(authored.bankDeals.Skip(firstCoin), d => Assert.False(d.isPack, d.uniquePackID));

        var bank = f.Bank;
        var all = bank.AllDeals();
        Assert.All(all, d => Assert.False(string.IsNullOrEmpty(d.uniquePackID)));
        Assert.Equal(all.Count, all.Select(d => d.uniquePackID).Distinct().Count());
        // The IDs are pooled over all deals, so one shared by two deals fails as well as one
        // repeated within a deal. GetDealByID finds deals by these, and a shared ID would make its
        // answer ambiguous.
        var ids = all.SelectMany(d => d.possibleIDs).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());

        foreach (var t in new[] { BoosterType.BHV, BoosterType.MULTICOLOR, BoosterType.DOUBLEBEE })
            Assert.Single(bank.boosters, b => b.boosterType == t);
        foreach (var t in new[] { PowerUpType.STRAW, PowerUpType.HAND, PowerUpType.HAMMER })
            Assert.Single(bank.powerUps, p => p.type == t);

        // A free tip-jar deal would hand out its empty contents instead of the jar.
        foreach (var t in new[] { NonBankDealType.Tips, NonBankDealType.MiddleTips })
            Assert.False(Assert.IsType<Deal>(bank.GetNonBankDealByType(t)).isFree, t.ToString());

        Assert.Contains(bank.moveDeals, m => m.moves > 0);
        Assert.Equal(bank.moveDeals.Count, bank.moveDeals.Distinct().Count());
        Assert.All(bank.moveDeals, m => Assert.True(m.coins >= 0 && m.moves >= 0 && m.numBoosters >= 0, "move deal " + m.id));
        // Reflection picks up the public int fields, so a new amount of that type is covered
        // without a change here; properties and other number types are not.
        foreach (var d in all)
            foreach (var field in typeof(Deal).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(x => x.FieldType == typeof(int)))
                Assert.True((int)field.GetValue(d)! >= 0, $"{d.uniquePackID}.{field.Name}");

        // The drawings have to be registered before the check, since Has is asked about them by
        // name below.
        BankArt.RegisterAll();
        LevelPanelTemplate.RegisterArt();
        SpecialsArt.Register();
        var pictures = all.Select(d => d.thumbnail).Concat(bank.boosters.Select(b => b.thumbnail)).Concat(bank.powerUps.Select(p => p.thumbnail));
        Assert.All(pictures, p => Assert.True(ArtCatalogue.Has(p), "no drawing " + p));

        // Offline the store and analytics read the deal's name from these defaults.
        var defaults = Json("Resources", "IAP_Defaults_Common.json");
        // A missing key reads as null, so an absent default fails the same way as an empty one.
        Assert.All(all, d => Assert.False(string.IsNullOrEmpty((string?)defaults[d.packID]), "no default for " + d.packID));

        // A deal that is not a pack may leave its name empty and is then skipped; once it has a
        // name, its info term needs a text too.
        var terms = all.Where(d => d.isPack || d.packName.Length > 0).SelectMany(d => new[] { d.packName, d.packInfo })
            .Concat(bank.boosters.SelectMany(b => new[] { b.name, b.description }))
            .Concat(bank.powerUps.SelectMany(p => new[] { p.name, p.description }))
            .Concat(new[] { UIPanelManager.OfferEndedTerm, "Deals/Continue/Moves", "Deals/Continue/MovesAndBomb", "Deals/Continue/MovesAndMulticolor" });
        foreach (var lang in new[] { "en", "es" })
        {
            var texts = Json("texts", lang + ".json");
            Assert.All(terms, t => Assert.False(string.IsNullOrEmpty((string?)texts[t]), $"{lang}: {t}"));
        }

        // The lives countdown shows minutes and seconds only, so one life must come within the hour.
        var pm = new ProgressManager();
        // The upper bound of 3599 is 59 minutes 59 seconds; a setting of 60 minutes gives 3600 and
        // fails. Zero fails too.
        double interval = pm.totalTimeForRestLifeMin * 60 + pm.totalTimeForRestLifeSec;
        Assert.InRange(interval, 1, 3599);
    }

    [Fact]
    public void Look_ups_out_of_range_answer_none_and_move_deals_clamp_at_both_ends()
    {
        using var f = new BankFixture();
        var bank = f.Bank;
        // One index below the range and one far above it: these look-ups answer null instead of
        // throwing, and callers have to expect that.
        foreach (int i in new[] { -1, 99 })
        {
            Assert.Null(bank.GetBankPackDealByIndex(i));
            Assert.Null(bank.GetBankCoinsDealByIndex(i));
            Assert.Null(bank.GetBooster(i));
            Assert.Null(bank.GetPowerUp(i));
        }
        // Unlike the look-ups above, move deals clamp: -3 gives the first and 10 the last, so a
        // count that runs past the list keeps getting the final deal.
        Assert.Same(bank.moveDeals[0], bank.GetMoveDeal(-3));
        Assert.Same(bank.moveDeals[^1], bank.GetMoveDeal(10));
        // The search goes by an entry of possibleIDs; an unknown ID answers null.
        Assert.Same(bank.coinDeals[1], bank.GetDealByID(bank.coinDeals[1].possibleIDs[0]));
        Assert.Null(bank.GetDealByID("no such deal"));
    }

    [Fact]
    public void Live_event_deals_are_listed_and_found_by_name_position_or_role()
    {
        using var f = new BankFixture();
        var a = new Deal { uniquePackID = "w0" };
        var b = new Deal { uniquePackID = "w1", possibleIDs = { "weekend.b" } };
        var reward = new Deal { uniquePackID = "r", offerType = OfferType.Reward };
        // The events are added after the fixture has built its bank, so the look-ups must read
        // this list when called and not from a copy taken at start.
        LiveOpsLocator.liveOpInfos.Add(new LiveOpInfo
        {
            liveOpName = "WeekendOffer", liveOpType = LiveOpType.Offer,
            deals = { new OfferTypeDeal { deal = a }, new OfferTypeDeal { deal = b } },
        });
        LiveOpsLocator.liveOpInfos.Add(new LiveOpInfo
        {
            liveOpName = "Road", liveOpType = LiveOpType.Roadmap,
            deals = { new OfferTypeDeal { offerType = OfferType.Roadmap1, deal = a }, new OfferTypeDeal { offerType = OfferType.Reward, deal = reward } },
        });
        // In an Offer event the position decides: 1 gives b, although the role asked for is
        // Reward.
        Assert.Same(b, f.Bank.GetLiveOpDeal("WeekendOffer", OfferType.Reward, 1));
        // In a Roadmap event the role decides: position 0 holds a, yet asking for Reward finds the
        // second entry.
        Assert.Same(reward, f.Bank.GetLiveOpDeal("Road", OfferType.Reward, 0));
        // Position 5 lies past the two deals of the event, which answers null.
        Assert.Null(f.Bank.GetLiveOpDeal("WeekendOffer", OfferType.Offer, 5));
        Assert.Same(b, f.Bank.GetDealByID("weekend.b"));
        Assert.Contains(reward, f.Bank.AllDeals());
    }
}
