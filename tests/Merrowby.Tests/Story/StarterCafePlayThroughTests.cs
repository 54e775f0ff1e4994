using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Story;

/// <summary>
/// A new player through the starter cafe with the real frame loop: levels won for tokens, the first offers with
/// their dialogs, executions with design options, the lemonade, zone 2, and a restart that shows the same cafe.
/// </summary>
[Collection("Statics")]
public class StarterCafePlayThroughTests
{
    internal sealed class Player
    {
        public readonly StartupWorld W;
        public int TokensEarned;
        public Player(StartupWorld w) => W = w;

        /// <summary>Every distinct progress file the session wrote, in order.</summary>
        public readonly List<string> Saves = new();
        public int EmptySeen;
        int frames;

        /// <summary>Keeps a copy of each save and, every few seconds, loses and regains focus (which saves too).</summary>
        public void WatchSaves(int focusLossEvery)
        {
            string file = Path.Combine(W.DataDir, SaveProgress.filePath);
            W.AfterStep = () =>
            {
                if (focusLossEvery > 0 && ++frames % focusLossEvery == 0)
                {
                    W.Engine.SendFocus(false);
                    W.Engine.SendFocus(true);
                }
                if (!File.Exists(file)) return;
                var text = File.ReadAllText(file);
                // Before the first save a new player's file may stand empty; once written it never is again.
                if (text.Length == 0) { if (Saves.Count > 0) EmptySeen++; return; }
                if (Saves.Count == 0 || Saves[^1] != text) Saves.Add(text);
            };
        }

        public ProgressManager Pm => ProgressManager.manager!;
        public TasksManager Tm => SceneObject.FindObjectOfType<TasksManager>()!;
        public UITasksManager List => Tm.uiTasksManager!;

        /// <summary>The cafe belongs to the player: no flow, no dialog, no panel holds it.</summary>
        public bool Idle() =>
            W.Cafe is { sequenceEnded: true } && LevelManager.Instance == null && !UIPanelManager.manager!.metagameUIBlocked
            && !Tm.executingTask && UIPanelManager.manager.PanelStack.Count == 0;

        public void WaitIdle(string what) => Assert.True(W.StepUntil(Idle, 3000), "the cafe never came back to the player " + what +
            $": sequence {W.Cafe?.sequenceEnded}, blocked {UIPanelManager.manager!.metagameUIBlocked}, executing {Tm.executingTask}, " +
            $"panels {string.Join(",", UIPanelManager.manager.PanelStack.Select(p => p.name))}, dialog {SceneObject.FindObjectOfType<UIDialogManager>()?.IsDialogShown()}");

        public void WinALevel()
        {
            WaitIdle("before a level");
            var hud = Tm.uiManager!;
            Assert.True(hud.buttonsShown, "the cafe's buttons are away");
            W.Step(60); // they slide back in for half a second
            int tokens = Pm.tokens;
            W.TapPlayThroughLevelPanel();
            Assert.True(W.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
            var lm = LevelManager.Instance!;
            lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
            lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
            Assert.True(W.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 1800), "the win never let the player go");
            TokensEarned += Pm.tokens - tokens;
            var at = new System.Numerics.Vector2(640, 360);
            W.Host.PointerPress(at);
            W.Step();
            W.Host.PointerRelease(at);
            Assert.True(W.StepUntil(() => LevelManager.Instance == null && W.Cafe != null, 1200), "the game never came back to the cafe");
            WaitIdle("after a level");
        }

        public SaveProgressData Snapshot()
        {
            Pm.SavePlayerProgress();
            return SaveProgress.ParseText(File.ReadAllText(Path.Combine(W.DataDir, SaveProgress.filePath)), "test")!;
        }

        public bool Pending(TaskID id) => Pm.uiPendingTasksByType.Values.Any(l => l.Any(t => t.id.Equals(id)));

        /// <summary>Opens the task list, presses Execute on the task's row and, with designs, picks one and accepts.</summary>
        public void Execute(TaskID id, int option = 0)
        {
            WaitIdle("before executing " + id);
            var task = AssetLoader.LoadTask(id)!;
            int index = Pm.uiPendingTasksByType[task.taskType].FindIndex(t => t.id.Equals(id));
            Assert.True(index >= 0, $"{id} is not pending");
            W.Step(60);
            W.Tap(W.FindButton(UITasksManager.TaskListButtonName));
            Assert.True(W.StepUntil(() => List.TaskListOpen, 120), "the task list did not open");
            W.Tap(List.tabButtons[Array.IndexOf(UITasksManager.NotebookTypes, task.taskType)]!);
            var row = List.taskListRows.Single(r => r.name == $"TaskEntry {task.taskType} {index}");
            W.Tap(row.transform.Find("Execute")!.gameObject.GetComponent<Button>()!);
            if (task.options && task.optionsSprites.Count > 1)
            {
                Assert.True(W.StepUntil(() => List.ShownOptionCards == task.optionsSprites.Count && List.acceptOptionButton != null, 600), "no design cards");
                W.Step(150);
                W.Tap(List.taskOptions[option].chooseOptionButton);
                W.Step(40);
                Assert.True(Tm.chosenOption == option, $"the design card {option} did not take: {Tm.chosenOption}; at {List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter} stack {string.Join(",", UIPanelManager.manager!.PanelStack.Select(p => p.name))} list {List.TaskListOpen} over {string.Join(",", SceneObject.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled && b.GetComponent<RectTransform>()!.ContainsWorldPoint(new System.Numerics.Vector2(List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter.X, List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter.Y))).Select(b => b.name))}");
                W.Tap(List.acceptOptionButton!);
            }
            WaitIdle("after executing " + id);
        }

        public void OpenZone2()
        {
            WaitIdle("before opening zone 2");
            W.Step(60);
            W.Tap(W.FindButton(UITasksManager.TaskListButtonName));
            Assert.True(W.StepUntil(() => List.TaskListOpen, 120), "the task list did not open");
            W.Tap(List.tabButtons[0]!);
            var row = List.taskListRows.Single(r => r.name == "OpenZoneEntry");
            W.Tap(row.transform.Find("Open")!.gameObject.GetComponent<Button>()!);
            Assert.True(W.StepUntil(() => Pm.openZonesIDs.Contains(2), 900), "zone 2 never opened");
            // Zone 2's first task is offered and opens the task list for the player, who closes it.
            Assert.True(W.StepUntil(() => Pending(new TaskID(2, 0)) && List.TaskListOpen, 1800), "zone 2's first task was not offered with the list");
            W.Step(60);
            W.Tap(List.taskListCloseButton!);
            WaitIdle("after opening zone 2");
        }

        /// <summary>Wins levels until the task is offered.</summary>
        public void PlayUntilPending(TaskID id, int most = 12)
        {
            for (int k = 0; k < most && !Pending(id) && !Pm.tasksExecuted.Contains(id); k++) WinALevel();
            Assert.True(Pending(id), $"{id} was never offered");
        }

        public void PlayUntilTokens(int tokens)
        {
            for (int k = 0; k < 12 && Pm.tokens < tokens; k++) WinALevel();
            Assert.True(Pm.tokens >= tokens);
        }
    }

    static int Price(TaskID id) => AssetLoader.LoadTask(id)!.nTokens;

    /// <summary>
    /// What any saved moment must hold: the tokens left and the prices of everything recorded add up to the tokens won
    /// (one a level), no task is both pending and executed, and every executed or stepping task with designs has one.
    /// </summary>
    static void CheckSaved(SaveProgressData d, int tokensAtStart, int startLevel)
    {
        var executed = d.prerequisitesIDsByZone.SelectMany(e => e.value ?? new()).ToList();
        int paid = executed.Where(id => id.zone > 0).Sum(id => AssetLoader.LoadTask(id)!.nTokens);
        foreach (var s in d.nStepsDone)
            if (s.key != null && !executed.Contains(s.key)) paid += s.value * TasksManager.TaskCost(AssetLoader.LoadTask(s.key)!);
        foreach (int z in d.openZonesIDs) if (z >= 2) paid += AssetLoader.LoadZone(z)!.tokens;
        if (d.productInProgress)
        {
            var products = d.pendingTasksIDs.Where(id => AssetLoader.LoadTask(id)?.taskType == TaskType.Product).ToList();
            Assert.True(d.currentProductTaskIndex >= 0 && d.currentProductTaskIndex < products.Count, "the product in production is not pending");
            paid += AssetLoader.LoadTask(products[d.currentProductTaskIndex])!.nTokens;
        }
        int won = d.currentLevel - startLevel;
        Assert.True(d.tokens + paid == tokensAtStart + won, $"tokens {d.tokens} + paid {paid} != {tokensAtStart} + {won} won");
        foreach (var id in d.pendingTasksIDs) Assert.DoesNotContain(id, executed);
        foreach (var id in executed.Concat(d.nStepsDone.Where(s => s.key != null).Select(s => s.key!)))
        {
            var t = AssetLoader.LoadTask(id);
            if (t == null || !t.options || t.optionsSprites.Count < 2) continue;
            Assert.True(d.chosenOptions.Any(o => id.Equals(o.key)), $"{id} is recorded without its design");
        }
    }

    [Fact]
    public void A_new_player_restores_the_starter_cafe_opens_zone_2_and_finds_it_all_after_a_restart()
    {
        string dir;
        SaveProgressData saved;
        List<string> saves;
        int startLevel, tokensAtStart;
        List<TaskID> executed;
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            w.BootToPlayedCafe();
            var p = new Player(w);
            int startTokens = p.Pm.tokens;
            p.WatchSaves(focusLossEvery: 97);
            // Level 1 is won from the cafe's Play; the first offer comes on the way back from the next one.
            p.PlayUntilPending(new TaskID(1, 0));
            p.PlayUntilTokens(Price(new TaskID(1, 0)));
            p.Execute(new TaskID(1, 0), option: 2);
            Assert.Equal(2, p.Pm.chosenOptions[new TaskID(1, 0)]);
            Assert.Equal("floorTerracotta", p.Tm.ZoneManager(1)!.taskInfos[0].floorsWithTiles[0].tiles[0].sprRenderer!.sprite!.name);

            p.PlayUntilPending(new TaskID(1, 2));
            p.PlayUntilTokens(Price(new TaskID(1, 2)));
            p.Execute(new TaskID(1, 2), option: 1);
            Assert.Contains(new TaskID(1, 2), p.Pm.tasksExecuted);

            // The lemonade: paid at once, made over two won levels, finished on the next arrival.
            p.PlayUntilPending(new TaskID(1, 4));
            p.PlayUntilTokens(Price(new TaskID(1, 4)));
            p.Execute(new TaskID(1, 4));
            Assert.True(p.Pm.productInProgress);
            for (int k = 0; k < 4 && !p.Pm.tasksExecuted.Contains(new TaskID(1, 4)); k++) p.WinALevel();
            Assert.Contains(new TaskID(1, 4), p.Pm.tasksExecuted);
            Assert.False(p.Pm.productInProgress);
            Assert.Equal(new[] { 20 }, p.Pm.productEarnings);

            // Zone 2 needs day 1 and level 4 besides (1,2), and its price.
            var zone2 = p.Pm.nextZone!;
            Assert.Equal(2, zone2.id);
            for (int k = 0; k < 8 && !(p.Pm.currentDayID >= zone2.day && p.Pm.currentLevel >= zone2.neededLevel && p.Pm.tokens >= zone2.tokens); k++) p.WinALevel();
            p.WaitIdle("before zone 2");
            Assert.True(p.Tm.ZoneManager(2) != null, "zone 2's template was never loaded");
            p.OpenZone2();
            Assert.Contains(2, p.Pm.openZonesIDs);

            // Tokens are never lost or doubled: what is left and what was paid add up to what was won.
            int paid = p.Pm.tasksExecuted.Where(id => id.zone > 0).Sum(id => AssetLoader.LoadTask(id)!.nTokens) + zone2.tokens;
            foreach (var (id, steps) in p.Pm.nStepsDone)
                if (!p.Pm.tasksExecuted.Contains(id)) paid += steps * TasksManager.TaskCost(AssetLoader.LoadTask(id)!);
            Assert.Equal(startTokens + p.TokensEarned, p.Pm.tokens + paid);
            p.Pm.SavePlayerProgress();
            saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)), "test")!;
            executed = p.Pm.tasksExecuted.ToList();
            Assert.DoesNotContain(w.LogLines, l => l.Contains("[Error]"));
            w.AfterStep = null;
            saves = p.Saves;
            Assert.True(saves.Count > 20, $"only {saves.Count} saves were seen");
            Assert.True(p.EmptySeen == 0, $"the progress file stood empty after {p.EmptySeen} frames");
            startLevel = 1;
            tokensAtStart = startTokens;
            // A kill at any save: the file holds together, and a start from it restores the cafe.
            for (int k = 0; k < saves.Count; k++)
            {
                var d = SaveProgress.ParseText(saves[k], "test");
                Assert.True(d != null, $"save {k} does not read: {saves[k][..Math.Min(80, saves[k].Length)]}");
                CheckSaved(d!, tokensAtStart, startLevel);
            }
        }
        for (int k = 0; k < saves.Count; k += Math.Max(1, saves.Count / 25))
        {
            var copy = Path.Combine(Path.GetTempPath(), "merrowby-kill-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(dir, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            File.WriteAllText(Path.Combine(copy, SaveProgress.filePath), saves[k]);
            using var killed = new StartupWorld(dataDir: copy);
            killed.BootToPlayedCafe();
            var tm = SceneObject.FindObjectOfType<TasksManager>()!;
            Assert.True(tm.allZonesDrawn, $"save {k}: the restore did not complete");
            Assert.DoesNotContain(killed.LogLines, l => l.Contains("Exception"));
            CheckSaved(new Player(killed).Snapshot(), tokensAtStart, startLevel);
        }
        using (var again = new StartupWorld(dataDir: dir))
        {
            again.BootToPlayedCafe();
            var p = new Player(again);
            p.WaitIdle("after the restart");
            Assert.Equal(saved.tokens, p.Pm.tokens);
            Assert.Equal(saved.coins, p.Pm.coins);
            Assert.Equal(executed.OrderBy(t => t.ToString()), p.Pm.tasksExecuted.OrderBy(t => t.ToString()));
            Assert.Equal(new[] { 0, 1, 2 }, p.Tm.drawnZones.OrderBy(z => z));
            Assert.Equal("floorTerracotta", p.Tm.ZoneManager(1)!.taskInfos[0].floorsWithTiles[0].tiles[0].sprRenderer!.sprite!.name);
            Assert.Equal(AssetLoader.LoadTask(new TaskID(1, 2))!.optionsSprites[1][0], p.Tm.ZoneManager(1)!.taskInfos[2].spritesRenderers[0].spriteName);
            foreach (var (type, list) in p.Pm.uiPendingTasksByType)
                Assert.Equal(list.Count, p.List.pendingTaskSignsByType[type].Count);
        }
    }
}
