/*
 * Checks what a deal puts into the player's progress, from coins, infinite lives, boosters and
 * power-ups to pack flags and the tip jar, and how the catalogue of deals is ordered and looked
 * up. Each test makes its own BankFixture and reads results from its Pm after calling the
 * fixture's Bank. ReceiveConsumables is used for the contents of a deal alone, and GrantDeal where
 * the tip jar, the purchase flags or the pending thanks matter too.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Localisation;

namespace Merrowby.Tests.Economy;

public class GrantTests
{
    [Fact]
    public void Coins_alone_raise_the_coins_with_one_currency_event_and_nothing_else()
    {
        using var f = new BankFixture();
        f.Pm.SetCoinsForTests(40);
        var earned = new List<int>();
        int boosterEvents = 0;
        void OnEarned(int total, int gained, string source) => earned.Add(gained);
        void OnBooster(BoosterType t, int n, bool inf) => boosterEvents++;
        // These events are static, so the handlers are removed in the finally block; left
        // attached, they would go on being called by later tests.
        EventsManager.OnVirtualCurrencyEarned += OnEarned;
        EventsManager.OnBoosterUpdated += OnBooster;
        try
        {
            var deal = new Deal { coins = 500 };
            f.Bank.purchaseManager.ReceiveConsumables(deal, "");
            // An empty deal must raise no currency event: 40 + 500 gives 540, and the list of
            // gains holds the single 500.
            f.Bank.purchaseManager.ReceiveConsumables(new Deal(), "");
            Assert.Equal(540, f.Pm.coins);
            Assert.Equal(new[] { 500 }, earned);
            Assert.Equal(0, boosterEvents);
            Assert.False(deal.MoreThanCoins);
        }
        finally
        {
            EventsManager.OnVirtualCurrencyEarned -= OnEarned;
            EventsManager.OnBoosterUpdated -= OnBooster;
        }
    }

    // 30 minutes of infinite lives: added to a running window, or a fresh window with the lives topped up.
    [Theory]
    [InlineData(true, 600f, 5, 2400f)]
    [InlineData(false, 0f, 2, 1800f)]
    [InlineData(false, 120f, 5, 1800f)]
    public void Infinite_lives_extend_a_running_window_or_open_a_new_one(bool running, float timer, int lifes, float expected)
    {
        using var f = new BankFixture();
        f.Pm.infiniteLifes = running;
        f.Pm.restLifeTimer = timer;
        f.Pm.lifes = lifes;
        // 30 minutes are 1800 seconds. A running window with 600 left becomes 2400, while a timer
        // of 120 without infinite lives is replaced, giving 1800 and not 1920.
        f.Bank.purchaseManager.ReceiveConsumables(new Deal { minutesInfiniteLifes = 30 }, "");
        Assert.True(f.Pm.infiniteLifes);
        Assert.Equal(expected, f.Pm.restLifeTimer);
        Assert.Equal(expected, UIPanelManager.restLifeTimerAfterAnimation);
        Assert.Equal(f.Pm.maxLifes, f.Pm.lifes);
    }

    [Fact]
    public void A_pack_adds_its_boosters_power_ups_and_infinite_bombs_and_the_tip_jar_deal_empties_the_jar()
    {
        using var f = new BankFixture();
        var bomb = f.Bank.GetBoosterByType(BoosterType.BHV)!;
        var hammer = f.Bank.GetPowerUpByType(PowerUpType.HAMMER)!;
        // Starting from one bomb shows that the pack adds to the stock: 1 + 3 gives 4, where
        // replacing it would give 3.
        f.Pm.availableBoosters[bomb] = 1;
        f.Bank.purchaseManager.ReceiveConsumables(new Deal { nBombs = 3, minutesInfiniteBombs = 30, nHammers = 2 }, "");
        Assert.Equal(4, f.Pm.availableBoosters[bomb]);
        Assert.Equal(2, f.Pm.availablePowerUps[hammer]);
        Assert.True(bomb.IsInfinite());

        f.Pm.SetCoinsForTests(10);
        f.Pm.tipCoins = 70;
        // The amount comes from the jar: 10 coins plus 70 tips gives 80, and the jar drops to 0.
        f.Bank.purchaseManager.GrantDeal(f.Bank.GetNonBankDealByType(NonBankDealType.MiddleTips)!);
        Assert.Equal((80, 0), (f.Pm.coins, f.Pm.tipCoins));
        Assert.All(f.Pm.packsPurchased, b => Assert.False(b));
    }

    [Fact]
    public void Without_the_panels_a_grant_still_counts_and_owes_its_thanks()
    {
        using var f = new BankFixture();
        f.Ui.gameObject.SetActive(false);
        SceneObjectDestroy(f.Ui);
        var pack = f.Bank.packDeals[1];
        // Cleared first, so that the pending thanks seen at the end must come from the grant.
        pack.SetThankYouFeedbackPending(false);
        // One flag for three packs, as a short save would hold. Granting the pack at index 1 keeps
        // the first flag, sets the second and fills the third with false.
        f.Pm.packsPurchased = new List<bool> { true };
        f.Bank.purchaseManager.GrantDeal(pack);
        Assert.Equal(new[] { true, true, false }, f.Pm.packsPurchased);
        Assert.True(pack.IsThankYouFeedbackPending());
    }

    /// <summary>
    /// Destroys the panels' object and also clears the static reference, so code that looks up
    /// UIPanelManager.manager finds null instead of a destroyed object.
    /// </summary>
    static void SceneObjectDestroy(UIPanelManager ui)
    {
        Merrowby.Platform.Host.SceneObject.Destroy(ui.gameObject);
        UIPanelManager.manager = null;
    }

    [Fact]
    public void The_catalogue_lists_its_packs_first_with_drawn_pictures_and_texts_in_both_languages()
    {
        using var f = new BankFixture();
        var bank = f.Bank;
        Assert.Equal(3, bank.packDeals.Count);
        Assert.Equal(5, bank.coinDeals.Count);
        // Packs come before coin deals, so a pack has the same index in packDeals as in bankDeals.
        // The purchase flags and the index lookup below count on that order.
        Assert.Equal(bank.packDeals.Concat(bank.coinDeals), bank.bankDeals);
        Assert.NotNull(bank.GetNonBankDealByType(NonBankDealType.Tips));
        Assert.NotNull(bank.GetNonBankDealByType(NonBankDealType.MiddleTips));
        Assert.Contains(bank.bankDeals, d => d.isMostPopular);
        Assert.Contains(bank.bankDeals, d => d.isBestValue);
        Assert.Equal(new[] { "iap_starter_pack", "iap_cafe_pack", "iap_big_pack" }, bank.packDeals.Select(d => d.packID));
        // The drawn pictures have to be registered before ArtCatalogue.Has is asked about the
        // thumbnails.
        BankArt.RegisterAll();
        var dir = Path.Combine(AppContext.BaseDirectory, "content", "texts");
        foreach (var lang in new[] { "en", "es" })
        {
            var texts = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(dir, lang + ".json")));
            foreach (var d in bank.AllDeals())
            {
                Assert.True(d.price.Length > 0 && ArtCatalogue.Has(d.thumbnail), d.packID);
                // packName and packInfo are keys into the language file, so a pack added to the
                // catalogue needs both entries in each language tested here.
                if (d.isPack) Assert.True(texts[d.packName] != null && texts[d.packInfo] != null, lang + " " + d.packID);
            }
        }
        // An unknown id gives the number of bank deals, here 3 + 5 = 8, and not -1. That is one
        // past the last valid index, so a caller has to compare it with the count before indexing.
        Assert.Equal(bank.bankDeals.Count, bank.GetDealIndexById("no such deal"));
        Assert.Equal(1, bank.GetDealIndexById(BankManager.DealId(bank.packDeals[1])));
    }

    [Fact]
    public void An_older_catalogue_with_packs_only_is_read_and_a_short_save_grows_to_the_catalogue()
    {
        using var f = new BankFixture();
        var old = new BankCatalogue { packDeals = new() { new Deal { packID = "a" }, new Deal { packID = "b" } } };
        f.Bank.Apply(old);
        Assert.Equal(2, f.Bank.packDeals.Count);
        Assert.All(f.Bank.bankDeals, d => Assert.True(d.isPack && d.isBankDeal));
        var saved = new List<bool> { true };
        // The list is changed in place and sized to the catalogue applied just above: one flag
        // becomes two, the old value stays and the new one is false.
        BankManager.FitPacksPurchased(saved);
        Assert.Equal(new[] { true, false }, saved);
    }
}
