/*
 * Starts a whole game, empties the hooks through which a level reaches the bank, ads and streaks,
 * and then plays on to the out-of-moves panel. The bank is running all the while, so a level that
 * went round its hooks would show a different offer.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Level;

/// <summary>The level reaches the bank, ads and live events only through its port.</summary>
public class LevelPortTests
{
    [Fact]
    public void With_its_port_empty_a_level_ignores_the_running_bank_and_ads_and_offers_the_safe_continue()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Assert.NotNull(BankManager.manager);
        // Emptied after the boot and before the level starts, so the level finds nothing behind
        // its port although BankManager.manager was just seen to exist.
        LevelHooks.Bank = static () => null;
        LevelHooks.Ads = static () => null;
        LevelHooks.AvailableStreak = static () => null;
        LevelHooks.BoosterStreak = static () => null;

        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        var lm = LevelManager.Instance!;
        Assert.Null(lm.streakLiveOp);
        var pm = ProgressManager.manager!;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 1);
        pm.SetCoinsForTests(10_000);
        // The bank's second deal costs more; without the bank every continue is the safe one.
        for (int i = 0; i < 2; i++)
        {
            // Running out of moves brings up the panel. It is done twice because a price that
            // rises with the second continue would show only then.
            lm.remainingMovs = 0;
            Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
            Assert.Equal(ContinueOfferKind.Coins, lm.currentOffer!.kind);
            Assert.Equal((5, 900), (lm.currentOffer.deal.moves, lm.currentOffer.price));
            lm.ContinuePlaying(false);
            Assert.Equal(5, lm.remainingMovs);
        }
        // Two continues at 900 leave 8,200 of the 10,000 coins.
        Assert.Equal(10_000 - 2 * 900, pm.coins);
        Assert.Contains(w.LogLines, l => l.Contains("the bank has no move deals", StringComparison.Ordinal));
    }
}
