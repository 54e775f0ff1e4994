using System.Diagnostics;
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Merrowby.Tests.Story;
using Xunit.Abstractions;
using Merrowby.Level;
using Merrowby.Metagame;

namespace Merrowby.Tests.LongPlay;

/// <summary>
/// A new game from the title with the stories told: every level played by the greedy bot through the pointer, the
/// cafe by taps, and a restart at every change of day that must show the same cafe. The short run stops once zone 2
/// is open; with MERROWBY_PLAYTHROUGH=full the week's run plays on to zone 3 and the start of day 7.
/// </summary>
[Collection("Statics")]
public class PlayThroughTests
{
    private readonly ITestOutputHelper output;
    public PlayThroughTests(ITestOutputHelper output) => this.output = output;

    static string? Mode => Environment.GetEnvironmentVariable("MERROWBY_PLAYTHROUGH");

    [Fact]
    public void A_new_player_reaches_zone_2_and_finds_the_same_cafe_after_every_new_day()
    {
        using var walk = new Walk(output);
        walk.Run(done: pm => pm.openZonesIDs.Contains(2), goal: "zone 2 open");
        walk.CheckEnd(lastZone: 2, daysPassed: -1);
    }

    [SkippableFact]
    public void A_new_player_reaches_zone_3_and_day_7_and_finds_the_same_cafe_after_every_new_day()
    {
        // Two minutes alone but several beside the other suites: the short run above keeps the path in every test run.
        Skip.IfNot(Mode == "full", "set MERROWBY_PLAYTHROUGH=full for the week's play-through");
        using var walk = new Walk(output);
        walk.RequireTheWeek();
        walk.Run(done: pm => pm.openZonesIDs.Contains(3) && pm.currentDayID >= 7, goal: "zone 3 open and day 7 begun");
        // Zone 3 has only just opened; every product before it has been made and earns.
        walk.CheckProductsMade(zones: new[] { 1, 2 });
        walk.CheckEnd(lastZone: 3, daysPassed: 6);
    }

    sealed class Walk : IDisposable
    {
        readonly ITestOutputHelper output;
        string dir = "";
        readonly Stopwatch wall = Stopwatch.StartNew();
        StartupWorld w = null!;
        StoryPlayer sp = null!;
        CafePlayer P => sp.P;
        ProgressManager Pm => ProgressManager.manager!;

        int levelsWon, levelsLost, restarts;
        bool restarting;
        long framesBefore, worstTicks;
        string worstAt = "";
        double clockMovedSeconds;
        // Tokens as the progress held them a frame ago, and every rise since the first frame of the game.
        int lastTokens = -1, tokensEarned, tokensSpent;
        ProgressManager? tokensOf;
        readonly List<TaskID> offered = new();
        readonly List<int> daysSeen = new();
        readonly List<string> logProblems = new();

        public Walk(ITestOutputHelper output)
        {
            this.output = output;
            Start(StartupWorld.DefaultNow, first: true);
        }

        /// <summary>Names what the week needs and is not shipped, rather than playing for minutes into it.</summary>
        public void RequireTheWeek()
        {
            var missing = new List<string>();
            int last = AssetLoader.LoadDay(6)?.lastLevel ?? 60;
            var absent = Enumerable.Range(1, last).Where(n => !File.Exists(Shipped($"Assets/Hollowmere/Levels/{n}.bytes"))).ToList();
            if (absent.Count > 0) missing.Add($"level {absent[0]} is not shipped ({absent.Count} of levels 1-{last} missing)");
            if (!File.Exists(Shipped("Resources/Zones/zone3.json"))) missing.Add("zone 3 is not shipped");
            Assert.True(missing.Count == 0, "the week cannot be played: " + string.Join("; ", missing));
        }

        void Start(DateTimeOffset now, bool first)
        {
            w = new StartupWorld(now, keepDataDir: true, dataDir: first ? null : dir) { Stories = true };
            // The first world chose its own folder: the walk keeps playing in it.
            if (first) dir = w.DataDir;
            sp = new StoryPlayer(w) { PlayLevel = PlayThisLevel };
            var story = w.AfterStep;
            w.AfterStep = () => { story?.Invoke(); WatchTokens(); };
            // The level lessons are answered by their own tests; this player knows the moves already.
            foreach (var n in TutorialLevels()) Prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + n, 1);
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 3000), "the title screen never became playable");
            w.Step();
            w.Tap(w.FindButton("PlayButton"));
        }

        static string Shipped(string relative) => Path.Combine(AppContext.BaseDirectory, "content", relative);

        static readonly Lazy<List<int>> tutorialLevels = new(() =>
            Directory.GetFiles(Shipped("Assets/Hollowmere/Levels"), "*.json")
                .Where(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out _)
                    && !string.IsNullOrEmpty(Merrowby.Level.LevelBaker.ReadAuthored(File.ReadAllText(f)).tutorialAssetName))
                .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f))).ToList());
        static IEnumerable<int> TutorialLevels() => tutorialLevels.Value;

        void WatchTokens()
        {
            var pm = ProgressManager.manager;
            if (pm == null || restarting) return;
            if (!ReferenceEquals(pm, tokensOf))
            {
                // A restarted game carries on from the tokens the last one saved.
                if (tokensOf == null) tokensEarned = pm.tokens;
                tokensOf = pm;
                lastTokens = pm.tokens;
                return;
            }
            if (pm.tokens > lastTokens) tokensEarned += pm.tokens - lastTokens;
            else if (pm.tokens < lastTokens) tokensSpent += lastTokens - pm.tokens;
            lastTokens = pm.tokens;
        }

        public void Run(Func<ProgressManager, bool> done, string goal)
        {
            sp.Settle("at the start");
            daysSeen.Add(Pm.currentDayID);
            for (int round = 0; round < 2000; round++)
            {
                sp.Settle($"in round {round}");
                if (Pm.currentDayID != daysSeen[^1]) NewDayRestart();
                if (done(Pm)) { Report(goal); return; }
                var zone = P.List.NextZoneReady();
                if (zone != null && Pm.tokens >= zone.tokens)
                {
                    Try($"opening zone {zone.id}", () => P.OpenZone(zone.id));
                    continue;
                }
                // Once a zone is offered the player saves up for it.
                if (zone == null && NextTask() is { } task && Pm.tokens >= TasksManager.TaskCost(AssetLoader.LoadTask(task)!))
                {
                    Try($"executing {task}", () => P.Execute(task, option: 0));
                    continue;
                }
                Try($"playing level {Pm.currentLevel}", PlayFromCafe);
            }
            Assert.Fail($"{goal} was not reached in 2000 rounds: {sp.State()}");
        }

        void Try(string what, Action a)
        {
            try { a(); }
            catch (Exception e)
            {
                throw new Exception($"{e.Message}\n while {what} (level {ProgressManager.manager?.currentLevel}, day {ProgressManager.manager?.currentDayID}): {sp.State()}", e);
            }
        }

        /// <summary>The first task offered and still pending that can be started now: one product at a time.</summary>
        TaskID? NextTask()
        {
            foreach (var type in UITasksManager.NotebookTypes)
                if (Pm.uiPendingTasksByType.TryGetValue(type, out var list))
                    foreach (var t in list)
                        if (!offered.Contains(t.id)) offered.Add(t.id);
            foreach (var id in offered)
            {
                if (!P.Pending(id) || Pm.tasksExecuted.Contains(id)) continue;
                var t = AssetLoader.LoadTask(id);
                // One product at a time, and what needs Zorir waits until he is in the shop.
                if (t == null || t.taskType == TaskType.Product && Pm.productInProgress || t.taskType != TaskType.Product && t.needsZorir && !Pm.isZorirInShop) continue;
                return id;
            }
            return null;
        }

        void PlayFromCafe()
        {
            P.WaitIdle("before a level");
            Assert.False(UIPanelManager.IsPastLastLevel(Pm.currentLevel), $"level {Pm.currentLevel} is not shipped");
            if (Pm.lifes <= 0 && !Pm.infiniteLifes) WaitForALife();
            w.Step(60); // the cafe's buttons slide back in
            w.TapPlayThroughLevelPanel();
            // A lesson on the level panel holds Play until it is answered; then the player presses Play again.
            for (int k = 0; k < 8 && !sp.InLevel; k++)
                if (w.StepUntil(() => sp.InLevel || (Pm.currentStep == null && ScenesTransitionManager.instance?.inTransition != true && CafePlay.LevelPanelPlayShown()), 1200) && !sp.InLevel)
                    w.Tap(w.FindButton("LevelPanelPlayButton"));
            Assert.True(w.StepUntil(() => sp.InLevel, 1200), "the level never started");
            PlayThisLevel();
            sp.Settle("after a level");
        }

        /// <summary>Out of lives, the cafe shows the lives card: the player waits for a life, then closes it.</summary>
        void NoLivesBackInCafe()
        {
            if (Pm.lifes > 0 || Pm.infiniteLifes) return;
            bool Card() => UIPanelManager.manager!.PanelStack.Any(p => p.name == "LifesPanel");
            w.StepUntil(() => Card() || P.Idle(), 1200);
            WaitForALife();
            if (Card()) UIPanelManager.manager!.CloseLifesPanel(true);
        }

        /// <summary>Moves the world's clock on to the next life, as a player waits for it.</summary>
        void WaitForALife()
        {
            double wait = Pm.restLifeTimer is > 0 and < 100_000 ? Pm.restLifeTimer + 1 : Pm.LifeIntervalSeconds + 1;
            w.Clock.Advance(TimeSpan.FromSeconds(wait));
            clockMovedSeconds += wait;
            Assert.True(w.StepUntil(() => Pm.lifes > 0 || Pm.infiniteLifes, 180), $"no life came back after {wait:0} s");
        }

        /// <summary>The greedy bot in the level on screen, through the pointer, until the game is back in the cafe;
        /// a loss is retried from the level panel while lives last.</summary>
        void PlayThisLevel()
        {
            var pick = new Random((levelsWon + levelsLost) * 7919 + 17);
            for (int guard = 0; guard < 5000; guard++)
            {
                var lm = LevelManager.Instance;
                if (lm == null)
                {
                    Assert.True(w.StepUntil(() => LevelManager.Instance != null || w.Cafe != null, 1200), "the game went nowhere after the level");
                    if (LevelManager.Instance == null) { NoLivesBackInCafe(); return; }
                    continue;
                }
                var ui = UIPanelManager.manager;
                if (lm.canTapToGoToMetagameAfterWonLevel)
                {
                    levelsWon++;
                    var at = new Vector2(640, 360);
                    w.Host.PointerPress(at);
                    w.Step();
                    w.Host.PointerRelease(at);
                    Assert.True(w.StepUntil(() => LevelManager.Instance == null && w.Cafe != null, 1200), "the game never came back to the cafe after a win");
                    return;
                }
                if (lm.currentOffer is { } offer)
                {
                    // The first continue is a gift with no way out; a coin continue is refused to keep the coins for designs.
                    if (offer.kind == ContinueOfferKind.Free) lm.ContinuePlaying(false);
                    else
                    {
                        levelsLost++;
                        lm.CloseNoMoreMovesPanel();
                        w.Step();
                        if (lm.currentOffer != null) GUIEvents.Live?.ImSure();
                    }
                    w.Step(30);
                    continue;
                }
                if (GUIEvents.Live is { } gui && gui.infiniteLifesGiftPanel is { IsAlive: true } gift && gift.gameObject.activeInHierarchy)
                {
                    gui.CloseInfiniteLifesGiftPanel();
                    w.Step(30);
                    continue;
                }
                if (ui?.boostersTipPanel is { IsAlive: true } tip && tip.gameObject.activeInHierarchy)
                {
                    ui.CloseProcessBoosterFromTipAndOpenPanelLevel();
                    w.Step(30);
                    continue;
                }
                if (lm.gameState != GameState.Playing && CafePlay.LevelPanelPlayShown() && ScenesTransitionManager.instance?.inTransition != true)
                {
                    w.Step(30);
                    if (Pm.lifes <= 0 && !Pm.infiniteLifes) { ui!.CloseLevelPanel(); continue; }
                    w.Tap(w.FindButton("LevelPanelPlayButton"));
                    w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing } l && !ReferenceEquals(l, lm) || !CafePlay.LevelPanelPlayShown(), 600);
                    continue;
                }
                if (lm.gameState == GameState.Playing && !lm.win && !lm.lose) { Move(lm, pick); continue; }
                w.Step();
            }
            var last = LevelManager.Instance;
            Assert.Fail($"level {last?.levelNumber} never ended: state {last?.gameState}, moves {last?.remainingMovs}, tutorial {last?.inTutorial}, " +
                $"quiet {last?.IsBoardQuiet()}, pending {last?.matchesPendingAfterTrigger.Count}, moving {(last == null ? null : AnyMoving(last))}, found {AI.Instance?.CheckPossibleCombines()} {AI.Instance?.lastTipItem?.pieceInfo.square}, " +
                $"no move {noMove}, win {last?.win} lose {last?.lose} quiet for {last?.timeWithoutInteraction:0.0} s, paused {last?.gameIsPaused}, goals {(last == null ? "" : Goals(last))}, " +
                $"board {(last == null ? "" : Board(last))}, panels {string.Join(",", UIPanelManager.manager?.PanelStack.Select(p => p.name) ?? Array.Empty<string>())}");
        }

        /// <summary>Waits for a still board, then drags the move finder's best swap.</summary>
        void Move(LevelManager lm, Random pick)
        {
            int calm = 0;
            for (int i = 0; i < 1200 && calm < 20; i++)
            {
                if (lm.gameState != GameState.Playing || lm.win || lm.lose || lm.currentOffer != null) return;
                calm = lm.IsBoardQuiet() && lm.matchesPendingAfterTrigger.Count == 0 && !AnyMoving(lm) ? calm + 1 : 0;
                w.Step();
            }
            if (lm.gameState != GameState.Playing || lm.win || lm.lose) return;
            var ai = AI.Instance!;
            bool found;
            using (BoardRandom.Use(pick.Next())) found = ai.CheckPossibleCombines();
            if (!found || ai.lastTipItem?.pieceInfo.square is not { } from)
            {
                // No line to make: a player swaps a special, if one stands free; else the board reshuffles itself.
                if (Merrowby.Tests.LevelSupport.GreedyBotTests.SpecialSwap(lm) is { } s) { Drag(lm, s.col, s.row, s.dc, s.dr); return; }
                w.Step(90);
                noMove++;
                return;
            }
            var d = ai.lastDirection;
            Drag(lm, from.col, from.row, (int)MathF.Round(d.X), -(int)MathF.Round(d.Y));
        }

        int noMove;

        static string Goals(LevelManager lm) => string.Join(";", lm.breakWinningConditions.Concat(lm.revealWinningConditions)
            .Append(lm.dropWinningCondition).Append(lm.coverWinningCondition).Append(lm.honeyWinningCondition).Append(lm.sugarWinningCondition)
            .Where(c => c != null).Select(c => $"{c!.goal} {c.pending} left, {c.numTilesMoving} on the way"));

        static string Board(LevelManager lm)
        {
            var sb = new System.Text.StringBuilder();
            for (int r = 0; r < lm.maxRows; r++)
            {
                for (int c = 0; c < lm.maxCols; c++)
                {
                    var q = lm.GetSquare(c, r, false);
                    sb.Append(q is not { exists: true } ? '#' : q.tile is not { } t ? '.' : t.tileType == TileType.NORMAL ? (char)('0' + (int)t.color) : t.tileType.ToString()[0]);
                }
                sb.Append('/');
            }
            return sb.ToString();
        }

        static bool AnyMoving(LevelManager lm)
        {
            foreach (var s in lm.squaresArray) if (s.tile is { } t && (t.isSwitching || t.destroying || t.inPendingMatch || t.falling)) return true;
            return false;
        }

        Vector2 Screen(LevelManager lm, int col, int row)
        {
            var world = lm.GameField!.TransformPoint(lm.GetSquare(col, row, false)!.localPosition);
            var s = Camera.main!.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        void Drag(LevelManager lm, int col, int row, int dc, int dr)
        {
            var from = Screen(lm, col, row);
            var to = Screen(lm, col + dc, row + dr);
            w.Host.PointerMove(from);
            w.Step();
            w.Host.PointerPress(from);
            w.Step();
            w.Host.PointerMove(Vector2.Lerp(from, to, 0.5f));
            w.Step();
            w.Host.PointerMove(to);
            w.Step();
            w.Host.PointerRelease(to);
            w.Step();
        }

        /// <summary>Saves, ends the game, starts it again on the same folder at the same moment, and compares the cafes.</summary>
        void NewDayRestart()
        {
            int day = Pm.currentDayID;
            Assert.True(day == daysSeen[^1] + 1, $"day {daysSeen[^1]} was followed by day {day}");
            daysSeen.Add(day);
            var before = CafeShown();
            var now = w.Clock.GetUtcNow();
            EndWorld();
            restarts++;
            // The new game reads its tokens from the file: that is no win. Watching resumes from what it shows.
            restarting = true;
            Start(now, first: false);
            sp.Settle($"after the restart on day {day}");
            restarting = false;
            tokensOf = Pm;
            lastTokens = Pm.tokens;
            var after = CafeShown();
            Assert.True(before == after, $"the cafe after the restart on day {day} differs:\nbefore {before}\nafter  {after}");
        }

        void EndWorld()
        {
            Pm.SavePlayerProgress();
            var lines = w.LogLines.ToList();
            for (int i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                // The week ends on the first level past the content: its panel says it has no file, as it should.
                if (l.Contains($"level {AssetLoader.LastLevelOfContent() + 1} has no level file", StringComparison.Ordinal)) continue;
                // With the few lines before it, so a failure says what the game was doing.
                if (l.StartsWith("Error:", StringComparison.Ordinal) || l.Contains("[Error]") || l.Contains("Exception"))
                    logProblems.Add(string.Join("\n   ", lines.Skip(Math.Max(0, i - 6)).Take(Math.Min(i, 6)).Append(l)));
            }
            framesBefore += w.Frames;
            if (w.WorstStepTicks > worstTicks) { worstTicks = w.WorstStepTicks; worstAt = w.WorstStepAt; }
            sp.Stop();
            w.Dispose();
        }

        /// <summary>What the cafe shows and holds, as one line to compare.</summary>
        string CafeShown()
        {
            var tm = P.Tm;
            var parts = new List<string>
            {
                "open " + string.Join(",", Pm.openZonesIDs.OrderBy(z => z)),
                "drawn " + string.Join(",", tm.drawnZones.OrderBy(z => z)),
                $"tokens {Pm.tokens} coins {Pm.coins} level {Pm.currentLevel} day {Pm.currentDayID}",
                $"product {Pm.productInProgress} {Pm.currentProductTaskIndex} {Pm.productProgress}",
            };
            foreach (var z in tm.drawnZones.OrderBy(z => z))
            {
                var zm = tm.ZoneManager(z);
                if (zm == null) continue;
                for (int i = 0; i < zm.taskInfos.Count; i++)
                {
                    var ti = zm.taskInfos[i];
                    if (ti == null) continue;
                    var names = ti.spritesRenderers.Where(r => r != null && r.gameObject.activeInHierarchy).Select(r => r.spriteName)
                        .Concat(ti.floorsWithTiles.SelectMany(f => f.tiles).Where(t => t.sprRenderer?.sprite != null).Select(t => t.sprRenderer!.sprite!.name).Distinct());
                    parts.Add($"{z}-{i} {(ti.isExecuted ? "done" : "open")} {string.Join(" ", names)}");
                }
            }
            foreach (var (type, list) in Pm.uiPendingTasksByType.OrderBy(e => e.Key))
                // In order: the notebook shows them so, and the running product is found again by its place.
                parts.Add($"{type} pending {string.Join(" ", list.Select(t => t.id.ToString()))} signs {P.List.pendingTaskSignsByType.GetValueOrDefault(type)?.Count ?? 0}");
            return string.Join("\n", parts);
        }

        public void CheckEnd(int lastZone, int daysPassed)
        {
            Assert.Contains(lastZone, Pm.openZonesIDs);
            if (daysPassed >= 0) Assert.True(Pm.currentDayID > daysPassed, $"day {Pm.currentDayID}: days 0-{daysPassed} have not all passed");
            Assert.Equal(Enumerable.Range(0, Pm.currentDayID + 1), daysSeen);
            var pending = Pm.uiPendingTasksByType.Values.SelectMany(l => l.Select(t => t.id)).ToList();
            foreach (var id in pending) Assert.DoesNotContain(id, Pm.tasksExecuted);

            // Every token won is held, or paid for something the progress records.
            var general = AssetLoader.LoadGeneralTasks();
            // What the game charges: a task in steps pays its step price at each step.
            static int Charged(Task t) => t.isMultiple && t.nSteps > 0 ? t.nSteps * TasksManager.TaskCost(t) : t.nTokens;
            int Price(TaskID id) => Charged(id.zone < 0 ? general[id.nTask] : AssetLoader.LoadTask(id)!);
            int paid = Pm.tasksExecuted.Where(id => id.zone != 0).Sum(Price);
            foreach (var (id, steps) in Pm.nStepsDone)
                if (!Pm.tasksExecuted.Contains(id)) paid += steps * TasksManager.TaskCost(AssetLoader.LoadTask(id)!);
            foreach (int z in Pm.openZonesIDs) if (z >= UITasksManager.FirstZoneToOpen) paid += AssetLoader.LoadZone(z)!.tokens;
            if (Pm.productInProgress)
            {
                var products = Pm.uiPendingTasksByType.GetValueOrDefault(TaskType.Product) ?? new();
                Assert.True(Pm.currentProductTaskIndex >= 0 && Pm.currentProductTaskIndex < products.Count, "the product being made is not pending");
                paid += products[Pm.currentProductTaskIndex].nTokens;
            }
            Assert.True(tokensEarned == paid + Pm.tokens, $"tokens earned {tokensEarned} != paid {paid} + held {Pm.tokens} (seen spent {tokensSpent}; " +
                $"executed {string.Join(" ", Pm.tasksExecuted.Select(id => $"{id}:{Price(id)}"))}; steps {string.Join(" ", Pm.nStepsDone.Select(e => $"{e.Key}:{e.Value}"))}; " +
                $"zones {string.Join(" ", Pm.openZonesIDs)}; product {Pm.productInProgress})");
            EndWorld();
            ended = true;
            Assert.True(logProblems.Count == 0, "the log has errors:\n" + string.Join("\n", logProblems.Take(20)));
        }

        bool ended;

        public void CheckProductsMade(int[] zones)
        {
            foreach (int z in zones)
                for (int n = 0; n <= AssetLoader.LoadZone(z)!.lastTask; n++)
                {
                    var t = AssetLoader.LoadTask(new TaskID(z, n));
                    if (t?.taskType != TaskType.Product) continue;
                    Assert.True(Pm.tasksExecuted.Contains(t.id), $"the product of task {t.id} was never made (pending {P.Pending(t.id)}, in progress {Pm.productInProgress})");
                    Assert.Contains(t.product!.benefitsPerDay, Pm.productEarnings);
                }
        }

        void Report(string goal)
        {
            long frames = framesBefore + w.Frames;
            double worst = Math.Max(worstTicks, w.WorstStepTicks) * 1000.0 / Stopwatch.Frequency;
            double simulated = frames / 60.0 + clockMovedSeconds;
            output.WriteLine($"reached {goal}: levels played {levelsWon + levelsLost} ({levelsWon} won, {levelsLost} lost), level {Pm.currentLevel}, day {Pm.currentDayID}, restarts {restarts}");
            output.WriteLine($"simulated play {TimeSpan.FromSeconds(simulated):hh\\:mm\\:ss} ({frames} frames, {clockMovedSeconds / 60:0} min waited for lives), wall {wall.Elapsed:mm\\:ss}, worst frame {worst:0.0} ms ({worstAt})");
        }

        public void Dispose()
        {
            if (!ended) EndWorld();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
