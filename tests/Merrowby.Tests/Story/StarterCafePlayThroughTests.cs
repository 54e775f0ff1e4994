using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Story;

/// <summary>
/// A new player through the starter cafe with the real frame loop: levels won for tokens, the first offers with
/// their dialogs, executions with design options, the lemonade, zone 2, and a restart that shows the same cafe.
/// </summary>
public class StarterCafePlayThroughTests
{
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
            var p = new CafePlayer(w);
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
            CheckSaved(new CafePlayer(killed).Snapshot(), tokensAtStart, startLevel);
        }
        using (var again = new StartupWorld(dataDir: dir))
        {
            again.BootToPlayedCafe();
            var p = new CafePlayer(again);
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
