/*
 * Boots a whole game world, enters a level and checks two money-and-lives rules there. EnterLevel
 * brings the world to a playing level and returns its LevelManager. RunOutOfMoves then forces the
 * offer panel, which has to be open before ContinuePlaying is called. Progress, preferences and
 * the level manager are reached through static members, so the tests read results from there.
 */
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

/// <summary>The continues a level out of moves sells, and the life a started level puts at stake.</summary>
public class DealsContinueTests
{
    static LevelManager EnterLevel(StartupWorld w)
    {
        w.BootToPlayedCafe();
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        return LevelManager.Instance!;
    }

    static void RunOutOfMoves(StartupWorld w, LevelManager lm)
    {
        // Only the counter is changed; the level notices it in later steps and sets currentOffer
        // itself.
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
    }

    [Fact]
    public void Each_continue_sells_its_move_deal_and_puts_its_booster_on_the_board_and_an_ad_continue_is_free()
    {
        using var w = new StartupWorld();
        var lm = EnterLevel(w);
        var pm = ProgressManager.manager!;
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 1);
        pm.SetCoinsForTests(10_000);
        // First, second, third and fifth continue: the last deal repeats past the end.
        var rows = new (int price, string text, TriggerType[] pieces)[]
        {
            (900, "+5 moves", Array.Empty<TriggerType>()),
            (1300, "+5 moves and a bomb", new[] { TriggerType.BOMB }),
            (1900, "+5 moves and a multicolour", new[] { TriggerType.MULTICOLOR }),
            (1900, "+5 moves and a multicolour", new[] { TriggerType.MULTICOLOR }),
            (1900, "+5 moves and a multicolour", new[] { TriggerType.MULTICOLOR }),
        };
        // The expected balance is carried along: 10,000 less 900, 1300 and three times 1900 leaves
        // 2100 before the ad continue.
        int coins = pm.coins;
        foreach (var (price, text, pieces) in rows)
        {
            RunOutOfMoves(w, lm);
            Assert.Equal(text, lm.currentOffer!.dealText);
            lm.ContinuePlaying(false);
            coins -= price;
            Assert.Equal(coins, pm.coins);
            Assert.Equal(5, lm.remainingMovs);
            // A bomb comes with a line clearer of a random direction.
            Assert.Equal(pieces, lm.continueTriggers.Where(t => t is TriggerType.BOMB or TriggerType.MULTICOLOR));
        }

        RunOutOfMoves(w, lm);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 3);
        lm.ContinuePlaying(true);
        Assert.Equal(3, lm.remainingMovs);
        Assert.Equal(coins, pm.coins);
        // The default of -1 tells a stored 0 from a missing key, so the ad's moves must have been
        // used up and written back.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, -1));
        // The last paid continue put a MULTICOLOR in this list; it must not carry over.
        Assert.Empty(lm.continueTriggers);
    }

    [Fact]
    public void The_first_move_puts_the_life_at_stake_and_a_win_clears_it()
    {
        using var w = new StartupWorld();
        var lm = EnterLevel(w);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0));
        lm.MoveTaken();
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0));
        // With no goal left the level counts as won within a few steps, without playing it.
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
        Assert.True(w.StepUntil(() => lm.gameState == GameState.Win, 1200), "never won");
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, -1));
    }
}
