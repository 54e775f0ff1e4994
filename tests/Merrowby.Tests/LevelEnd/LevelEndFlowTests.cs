/*
 * Plays whole games in a StartupWorld: boot to the cafe, enter a level, force its state to a win
 * or to no moves, then let stepped frames carry out the consequences. The helpers wait for a
 * condition and fail with a message if it does not come in time, so each test moves from one known
 * state to the next. Results are read from ProgressManager and Prefs and compared with a snapshot
 * taken before the level. The restart tests dispose the first world and then boot a second one
 * over the same data folder, or over a copy of it.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.LevelEnd;

/// <summary>Whole games: from the cafe into a level, to its end through the real frame loop, back, and a restart.</summary>
public class LevelEndFlowTests
{
    /// <summary>
    /// Needs a world already standing in the cafe. The pattern is false for a null Instance, so one
    /// wait covers both the scene change and the moment play begins.
    /// </summary>
    private static LevelManager EnterLevel(StartupWorld w)
    {
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        return LevelManager.Instance!;
    }

    /// <summary>
    /// Waits for both halves of the scene change, the level manager gone and the cafe present, so
    /// that the caller does not go on with only one of them done.
    /// </summary>
    private static void BackInCafe(StartupWorld w) =>
        Assert.True(w.StepUntil(() => LevelManager.Instance == null && w.Cafe != null, 1200), "the game never came back to the cafe");

    /// <summary>
    /// The tuple copies four numbers, so a snapshot stays as it was while the manager changes, and
    /// Assert.Equal compares all four at once. The manager must exist, which means calling it after
    /// the boot.
    /// </summary>
    private static (int coins, int tokens, int lifes, int level) Progress() =>
        (ProgressManager.manager!.coins, ProgressManager.manager.tokens, ProgressManager.manager.lifes, ProgressManager.manager.currentLevel);

    /// <summary>
    /// Only removes the goals and leaves gameState alone; the caller has to step frames until the
    /// state it wants appears.
    /// </summary>
    private static void WinNow(LevelManager lm)
    {
        // Every goal met at once: the next check of the frame loop declares the win.
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
    }

    /// <summary>
    /// Ends with the panel open and currentOffer set, which callers then read without a null check.
    /// An offer still open from an earlier call would satisfy the wait without a new panel, so play
    /// has to be continued between two calls.
    /// </summary>
    private static void RunOutOfMoves(StartupWorld w, LevelManager lm)
    {
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
        Assert.Equal(GameState.PanelOpened, lm.gameState);
    }

    [Fact]
    public void Losing_focus_mid_level_keeps_the_attempt_for_the_next_start_and_saves()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var lm = EnterLevel(w);
        Assert.Same(lm, RunningLevel.current);
        // Cleared first, so the 1 read below can only have been written by the loss of focus.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0);
        // No frame is stepped before the checks, so the saving has to happen while the focus event
        // itself is handled.
        w.Host.Engine.SendFocus(false);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0));
        Assert.Equal(LevelManager.LevelName(lm.levelNumber), Prefs.GetString(ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, ""));
        w.Host.Engine.SendFocus(true);
        // Running out of moves after the focus has returned shows that the frame loop still drives
        // the same level.
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600));
    }

    [Fact]
    public void A_won_level_pays_its_coins_and_token_moves_on_and_survives_a_restart()
    {
        string dir;
        (int coins, int tokens, int lifes, int level) after;
        var reports = new List<(int total, string name, string success, string results)>();
        void OnReport(int total, string mission, string name, string success, string initials, string results, string help) => reports.Add((total, name, success, results));
        // The data folder must outlive this world, because the second world below boots from it.
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            w.BootToPlayedCafe();
            var before = Progress();
            // The event is static, so the handler is removed in the finally block; otherwise it
            // would go on collecting reports from later tests.
            EventsManager.OnLevelCompleted += OnReport;
            try
            {
                var lm = EnterLevel(w);
                int level = lm.levelNumber;
                WinNow(lm);
                Assert.True(w.StepUntil(() => lm.gameState == GameState.Win, 1200), "never won");
                // The win pays what the side panel counted on top of the coins held before it; nothing is read from a text.
                Assert.Equal(before.coins + lm.celebrationCoins, ProgressManager.manager!.coins);
                // celebrationCoins is also the value used in the check above, so this lower bound
                // keeps a win that pays nothing from passing.
                Assert.True(lm.celebrationCoins >= lm.minCoinsWon.myInt);
                Assert.Equal(before.tokens + 1, ProgressManager.manager.tokens);
                Assert.Equal(level + 1, ProgressManager.manager.currentLevel);
                Assert.Equal(level, ProgressManager.manager.lastWonLevelId);
                // The default of -1 makes a missing key fail: the win has to leave a stored 0.
                Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, -1));
                Assert.Contains(reports, r => r.success == "1" && r.name == LevelManager.LevelName(level) && r.total == level && r.results.EndsWith("_100", StringComparison.Ordinal));

                // The tap that leaves the level is sent only once this flag is up, after the win
                // state has already been reached.
                Assert.True(w.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 300));
                w.Host.PointerPress(new System.Numerics.Vector2(640, 360));
                // A frame between press and release lets the loop see the pointer down before it
                // goes up.
                w.Step();
                w.Host.PointerRelease(new System.Numerics.Vector2(640, 360));
                BackInCafe(w);
                after = Progress();
                Assert.Equal(before.lifes, after.lifes);
                // Saved right after the snapshot, so the restarted game is compared with the same
                // numbers that went to disk.
                ProgressManager.manager.SavePlayerProgress();
            }
            finally { EventsManager.OnLevelCompleted -= OnReport; }
        }
        using (var again = new StartupWorld(dataDir: dir))
        {
            again.BootToPlayedCafe();
            Assert.Equal(after, Progress());
        }
    }

    /// <summary>
    /// Copies the whole tree by recursion. File.Copy without an overwrite flag throws on an
    /// existing file, so the target must be a fresh folder; the caller gets one by putting a new
    /// Guid in its name.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public void A_game_killed_during_the_win_celebration_keeps_the_sure_coins_of_the_win()
    {
        var killed = Path.Combine(Path.GetTempPath(), "merrowby-kill-" + Guid.NewGuid().ToString("N"));
        (int coins, int tokens, int lifes, int level) before;
        int expected;
        using (var w = new StartupWorld())
        {
            w.BootToPlayedCafe();
            before = Progress();
            var lm = EnterLevel(w);
            const int movesLeft = 7;
            lm.remainingMovs = movesLeft;
            // Counted before the win, while the specials still stand on the board. With 3 of them
            // and a least win of 10, the expected gain would be 10 + 7 + 3 = 20 coins.
            int specials = lm.GetNumTriggersOnBoard();
            WinNow(lm);
            // Stops at PreWinAnimations and not at Win, because the sum has to be on disk before
            // the celebration has played out.
            Assert.True(w.StepUntil(() => lm.gameState == GameState.PreWinAnimations, 600), "never won");
            // What the win pays for sure: the least a win pays, one coin a move left and one a special on the board.
            expected = before.coins + lm.minCoinsWon.myInt + movesLeft + specials;
            Assert.Equal(expected, before.coins + lm.coinsForSure);
            // Killed now, while the party's coins are still flying: the folder as the kill leaves it.
            CopyFolder(w.DataDir, killed);
            // The copied save is parsed on its own before any restart, so a failure here points at
            // the writing and a failure below at the loading.
            var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(killed, SaveProgress.filePath)), "test")!;
            Assert.Equal((expected, before.tokens + 1, before.level + 1), (saved.coins, saved.tokens, saved.currentLevel));
        }
        using (var again = new StartupWorld(dataDir: killed))
        {
            again.BootToPlayedCafe();
            // Paid once, and the won level costs no life.
            Assert.Equal((expected, before.tokens + 1, before.lifes, before.level + 1), Progress());
        }
    }

    [Fact]
    public void Continues_rise_in_price_a_loss_costs_a_life_and_both_survive_a_restart()
    {
        string dir;
        (int coins, int tokens, int lifes, int level) after;
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            w.BootToPlayedCafe();
            var pm = ProgressManager.manager!;
            var before = Progress();
            var lm = EnterLevel(w);
            int deals = BankManager.manager!.moveDeals.Count;
            // With a single deal the loop below could not tell a rising price from a fixed one.
            Assert.True(deals >= 2, "the catalogue needs tiers to rise through");

            // The very first continue is a gift: no close button, no charge, the tier stays.
            RunOutOfMoves(w, lm);
            Assert.Equal(ContinueOfferKind.Free, lm.currentOffer!.kind);
            Assert.False(lm.currentOffer.showCloseButton);
            // False stands for a continue that is not from an ad: here it takes the gift, further
            // down it pays the offer's price.
            lm.ContinuePlaying(false);
            Assert.Equal(GameState.Playing, lm.gameState);
            // The moves were at zero, so the count now equals what the first deal gives.
            Assert.Equal(BankManager.manager.GetMoveDeal(0)!.moves, lm.remainingMovs);
            Assert.Equal(0, lm.nMoveDeal);
            Assert.Equal(before.coins, pm.coins);

            // Then the tiers in turn, each paid once; past the last deal the price stays and the tier stops at 4.
            pm.SetCoinsForTests(100_000);
            int expectedCoins = pm.coins;
            // With the tier stopping at 4, k = 0 to 5 pays for deals 0, 1, 2, 3, 4, 4 and leaves
            // the tier at 1, 2, 3, 4, 4, 4. The last two rounds are the ones that show the cap.
            for (int k = 0; k < 6; k++)
            {
                RunOutOfMoves(w, lm);
                var deal = BankManager.manager.GetMoveDeal(Math.Min(k, LevelManager.maxMoveDealTier))!;
                Assert.Equal(ContinueOfferKind.Coins, lm.currentOffer!.kind);
                Assert.Equal(deal.coins, lm.currentOffer.price);
                lm.ContinuePlaying(false);
                expectedCoins -= deal.coins;
                Assert.Equal(expectedCoins, pm.coins);
                Assert.Equal(Math.Min(k + 1, LevelManager.maxMoveDealTier), lm.nMoveDeal);
                Assert.Equal(deal.moves, lm.remainingMovs);
                Assert.NotEqual(DifficultyLevel.NORMAL, lm.difficulty);
            }
            // One free continue and six paid ones.
            Assert.Equal(7, lm.levelStatistics.continuesUsed);

            // Too few coins: nothing is charged and the offer stays.
            pm.SetCoinsForTests(1);
            RunOutOfMoves(w, lm);
            // Read while the offer is open, to show that a refused payment leaves the tier alone
            // as well as the coins.
            int tier = lm.nMoveDeal;
            lm.ContinuePlaying(false);
            Assert.Equal(1, pm.coins);
            Assert.Equal(tier, lm.nMoveDeal);
            Assert.NotNull(lm.currentOffer);

            // Giving up from the panel costs a life and counts a retry.
            int retries = Prefs.GetInt(ConstantStrings.PlayerPrefs_NumRetries + lm.levelNumber, 0);
            // Kept in a local because the retry count is checked after the level is gone; its key
            // ends in this number.
            int level = lm.levelNumber;
            lm.CloseNoMoreMovesPanel();
            // The continues' bombs and multicolours may have moved the goals far enough to ask "are you sure?".
            GUIEvents.Live?.ImSure();
            // With lives left the level panel opens over the lost level; its close leads back to the cafe.
            Assert.True(w.StepUntil(Merrowby.Tests.Startup.CafePlay.LevelPanelPlayShown, 600), "no level panel after the give-up");
            UIPanelManager.manager!.CloseLevelPanel();
            BackInCafe(w);
            Assert.Equal(before.lifes - 1, pm.lifes);
            Assert.Equal(retries + 1, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumRetries + level, 0));
            // As with the win, the default of -1 demands a stored 0: the life is already taken,
            // and no removal may stay pending for the next start.
            Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, -1));
            Assert.Equal(before.level, pm.currentLevel);
            after = Progress();
            pm.SavePlayerProgress();
        }
        using (var again = new StartupWorld(dataDir: dir))
        {
            again.BootToPlayedCafe();
            Assert.Equal(after, Progress());
            // The mark of the gift has to survive the restart, or the next game would offer a free
            // continue again.
            Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 0));
        }
    }

    [Fact]
    public void A_continue_from_an_ad_without_stored_moves_still_gives_moves()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var lm = EnterLevel(w);
        // Marks the free gift as already received, so the panel does not make the first-time
        // offer.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 1);
        RunOutOfMoves(w, lm);
        // Deleted only after the panel is up, so a number stored while it opened cannot remain.
        Prefs.Store.DeleteKey(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd);
        int coins = ProgressManager.manager!.coins;
        lm.ContinuePlaying(true);
        Assert.True(lm.remainingMovs > 0);
        Assert.Equal(coins, ProgressManager.manager.coins);
        // A continue from an ad costs no coins and does not raise the price of the next paid one.
        Assert.Equal(0, lm.nMoveDeal);
        Assert.Equal(GameState.Playing, lm.gameState);
    }
}
