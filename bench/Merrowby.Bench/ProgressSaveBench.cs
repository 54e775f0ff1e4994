/*
 * Times saving, loading and parsing a player's progress record, both as BenchmarkDotNet benchmarks
 * and as two console runs. Setup points the data folder at a temporary directory and writes a
 * synthetic record there before anything is timed. RunQuick drives that same setup by hand, while
 * RunFrameShare starts a game and passes pairs of save delegates to Report, which has Measure time
 * them with SaveProgress.writeInBackground off and then on. That flag is static, so Report sets it
 * before each measurement and RunFrameShare puts it back to false at the end.
 */
using BenchmarkDotNet.Attributes;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>Save and load of a late-game progress record: 300 executed tasks and every map full.</summary>
[MemoryDiagnoser]
public class ProgressSaveBench
{
    SaveProgressData record = new();
    /// <summary>
    /// Serialised once in Setup, so Parse measures reading the text without the cost of making it.
    /// </summary>
    string json = "";
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        // The fresh GUID gives each Setup its own folder, so a progress file from an earlier run
        // cannot be read by mistake.
        dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dir);
        Prefs.Use(new PreferenceStore());
        record = LateGame();
        json = JsonRecords.ToJson(record);
        SaveProgress.Load();
        // The load below must read this record, not time a missing file.
        if (!Save()) throw new InvalidOperationException("the late-game record could not be saved");
        if (!File.Exists(Path.Combine(dir, SaveProgress.filePath))) throw new InvalidOperationException("the save left no progress file");
        // The pattern rejects null as well as any other level; 340 is the number LateGame sets, so
        // the two must change together.
        if (Load() is not { currentLevel: 340 }) throw new InvalidOperationException("the saved record does not read back");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that cannot be deleted is left behind rather than failing the run; only
        // IOException is swallowed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds the record from fixed values, so each call gives the same content and figures from
    /// different runs stay comparable.
    /// </summary>
    public static SaveProgressData LateGame()
    {
        var d = new SaveProgressData { coins = 123456, currentLevel = 340, currentDayID = 14, dateOfExit = "3/7/2024 15:04:05 PM", userName = "Zïza" };
        // Zones -1 to 8 make ten, with 30 done tasks each: the 300 of the summary. Zone -1 gets no
        // next tasks; the other nine get 15 each, numbered 30 to 44.
        for (int z = -1; z <= 8; z++)
        {
            var done = new List<TaskID>();
            for (int n = 0; n < 30; n++) done.Add(new TaskID(z, n));
            d.prerequisitesIDsByZone.Add(new IntListTaskIDDic(z, done));
            var next = new List<TaskID>();
            for (int n = 30; n < 45; n++) next.Add(new TaskID(z, n));
            if (z >= 0) d.nextTasksIDsByZone.Add(new IntListTaskIDDic(z, next));
            d.openZonesIDs.Add(z);
            for (int n = 0; n < 30; n++)
            {
                // Each done task adds one entry to four lists, so each of those ends with 300.
                // Task 4, for instance, chooses option 4 % 3 = 1.
                var id = new TaskID(z, n);
                d.chosenOptions.Add(new TaskIDIntDic(id, n % 3));
                d.boughtOptions.Add(new TaskIDListIntDic(id, new List<int> { 0, 1 }));
                d.taskSpritesPaths.Add(new TaskIDListStringDic(id, new List<string> { $"spr_task_{z}_{n}_a", $"spr_task_{z}_{n}_b" }));
                d.nStepsDone.Add(new TaskIDIntDic(id, 2));
            }
        }
        for (int i = 0; i < 3; i++)
        {
            d.availableBoostersId.Add(new IntIntDic(i, 9));
            d.availablePowerUpsId.Add(new IntIntDic(i, 9));
            d.endDatesInfiniteBoosters.Add(new IntStringDic(i, "3/8/2024 10:00:00 AM"));
        }
        for (int i = 0; i < 20; i++)
        {
            d.roadmapStates.Add(new StringIntDic($"Roadmap{i}State", i));
            d.liveOpsActivationTimes.Add(new StringStringDic($"LiveOp{i}Activation", "3/1/2024 10:00:00 AM"));
            d.pendingLiveOpRewards.Add(new StringIntDic($"Reward{i}Pending", 1));
            d.receivedLiveOpRewards.Add(new StringIntDic($"Reward{i}Received", 1));
            d.toldStoriesIDs.Add(i);
            d.productEarnings.Add(i * 10);
            d.packsPurchased.Add(i % 2 == 0);
            d.coffeePassStandardRewardsClaimed.Add(true);
            d.coffeePassPaidRewardsClaimed.Add(false);
        }
        for (int s = 0; s < 17; s++)
        {
            // The key is the enum member's name; a number without a named member would give its
            // digits instead.
            d.acquiredDecorations.Add(new StringListStringDic(((DecoratedObjectType)s).ToString(), new List<string> { "Garden", "Spring" }));
            d.enabledDecorations.Add(new StringStringDic(((DecoratedObjectType)s).ToString(), "Garden"));
        }
        return d;
    }

    /// <summary>
    /// The text is made anew on each call, so the figure covers serialising as well as persisting.
    /// </summary>
    [Benchmark]
    public bool Save() => SaveProgress.PersistPlayerData(JsonRecords.ToJson(record));

    /// <summary>
    /// Reads into a new record each time, and throws on a failed read so that a failure is not
    /// counted as a fast load.
    /// </summary>
    [Benchmark]
    public SaveProgressData? Load()
    {
        var d = new SaveProgressData();
        return SaveProgress.ReadProgress(ref d) ? d : throw new InvalidOperationException("the progress file did not read");
    }

    /// <summary>Save and load timed one by one after a warm-up of seconds: mean, 99th percentile and worst.</summary>
    public static int RunQuick()
    {
        var b = new ProgressSaveBench();
        b.Setup();
        try
        {
            FrameStats.WarmUp(2, () => { b.Save(); b.Load(); });
            var save = new FrameStats();
            var load = new FrameStats();
            // Save and load alternate, so each load follows a fresh save and both are sampled over
            // the same stretch of time.
            for (int i = 0; i < 200; i++)
            {
                save.Time(() => b.Save());
                load.Time(() => b.Load());
            }
            Console.WriteLine($"late-game record ({b.json.Length} characters of JSON), save: {save.Times()}");
            Console.WriteLine($"late-game record, load: {load.Times()}");
        }
        finally { b.Cleanup(); }
        return 0;
    }

    [Benchmark]
    public SaveProgressData? Parse() => SaveProgress.ParseText(json, "bench");

    /// <summary>
    /// The main thread's share of a save, in step (the text made fresh, the file written, synced and renamed) and off
    /// the frame (the text made in the reused buffer, the write handed to the writer thread), for the synthetic record
    /// and for a real late-game one: every zone of the content open and every task in it done, saved through the game.
    /// The writer's disk time is timed apart, outside the frame.
    /// </summary>
    public static int RunFrameShare()
    {
        var host = BenchContent.PanelHost();
        try
        {
            var pm = RestoredCafe(out int tasks);
            var synthetic = LateGame();

            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, shared with other work; cpu figures are the main thread's own");
            // Serialising happens inside both delegates, so making the text counts towards the
            // main thread's share in either mode.
            Report($"synthetic 300-task record ({JsonRecords.ToJson(synthetic).Length} characters)",
                () => SaveProgress.PersistPlayerData(JsonRecords.ToJson(synthetic)),
                () => SaveProgress.PersistPlayerDataInBackground(JsonRecords.ToJsonReused(synthetic)));
            Report($"restored cafe, {tasks} tasks done in {pm.openZonesIDs.Count} zones ({pm.GetProgressJSON().Length} characters)",
                () => pm.SavePlayerProgressAndWait(),
                () => pm.SavePlayerProgress());

            // The figures are only worth something if the last save is the record on disk.
            if (!SaveProgress.FlushWrites()) throw new InvalidOperationException("Save bench: the writer did not drain");
            var back = new SaveProgressData();
            // Counted from the manager's lists and not from tasks, which leaves out any task that
            // was already done when RestoredCafe reached it.
            int expected = pm.prerequisitesIDsByZone.Values.Sum(l => l.Count);
            if (!SaveProgress.ReadProgress(ref back) || back.prerequisitesIDsByZone.Sum(z => z?.value?.Count ?? 0) != expected)
                throw new InvalidOperationException("Save bench: the restored cafe's save does not read back with every task done");
        }
        finally
        {
            // Drains the writer before the folder goes, so that no queued write is still using it,
            // also when a measurement threw.
            SaveProgress.FlushWrites();
            SaveProgress.writeInBackground = false;
            try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
            _ = host;
        }
        return 0;
    }

    /// <summary>
    /// Measures one record both ways and prints three lines. Both delegates must return whether the
    /// save succeeded, because Measure stops on false. The flag is still true on return, so a
    /// caller has to reset it.
    /// </summary>
    static void Report(string what, Func<bool> inStep, Func<bool> offFrame)
    {
        SaveProgress.writeInBackground = false;
        var step = Measure(inStep, flushAfter: false);
        SaveProgress.writeInBackground = true;
        var disk = new FrameStats();
        // Flushing after each save keeps the hand-off in one set of figures and the wait for the
        // writer in the other.
        var off = Measure(offFrame, flushAfter: true, disk);
        Console.WriteLine($"{what}, save in step: {step}");
        Console.WriteLine($"{what}, save off the frame (main thread): {off}");
        Console.WriteLine($"{what}, the writer's disk work, waited for outside the frame: {disk.Times()}");
    }

    /// <summary>
    /// Runs 300 timed saves after a warm-up and returns their statistics. With flushAfter the
    /// writer is drained between saves, and a given disk collects those waits; without disk they
    /// are only checked.
    /// </summary>
    static FrameStats Measure(Func<bool> save, bool flushAfter, FrameStats? disk = null)
    {
        // The warm-up flushes too, so no write is left queued when the first timed save starts.
        FrameStats.WarmUp(2, () => { Check(save()); SaveProgress.FlushWrites(); });
        var stats = new FrameStats();
        for (int i = 0; i < 300; i++)
        {
            stats.Time(() => Check(save()));
            // Each save is timed on its own: the one before it is on disk, nothing is merged away.
            if (flushAfter)
            {
                // Starts after stats.Time has returned, so this wait stays out of the save's own
                // figure.
                if (disk != null) disk.Time(() => Check(SaveProgress.FlushWrites()));
                else Check(SaveProgress.FlushWrites());
            }
        }
        return stats;

        static void Check(bool ok)
        {
            if (!ok) throw new InvalidOperationException("Save bench: a save failed; the figures would be of a failure");
        }
    }

    /// <summary>A started game in which every task the content has is done, with its option chosen and bought.</summary>
    static ProgressManager RestoredCafe(out int tasks)
    {
        var managers = new Merrowby.Platform.Host.SceneObject("Managers");
        managers.AddComponent<BankManager>();
        managers.AddComponent<AdsManager>();
        managers.AddComponent<LifesCounter>();
        var pm = managers.AddComponent<ProgressManager>();
        SaveProgress.Load();
        pm.Load();
        pm.Init(false);
        pm.InInitialScreen = false;
        // Everything below edits the manager's collections directly, which only makes sense on a
        // game that has started.
        if (!pm.progressInitialized) throw new InvalidOperationException("Save bench: the progress did not start");
        tasks = 0;
        // Walks the zones up to the last available one and skips those without content, so gaps in
        // the numbering are allowed here.
        for (int z = 0; z <= ProgressManager.lastZoneIDAvailable; z++)
        {
            if (AssetLoader.LoadZone(z) == null) continue;
            if (!pm.openZonesIDs.Contains(z)) pm.openZonesIDs.Add(z);
            // A zone without a list gets a new one stored in the map, so adding to done below
            // changes the manager's own record.
            if (!pm.prerequisitesIDsByZone.TryGetValue(z, out var done)) pm.prerequisitesIDsByZone[z] = done = new();
            // No task may stay pending in a zone where all of them are about to be marked done.
            if (pm.nextTasksIDsByZone.TryGetValue(z, out var next)) next.Clear();
            // Has no upper bound: task numbers run from 0 without gaps, and the first one that
            // does not load ends the zone.
            for (int n = 0; ; n++)
            {
                var id = new TaskID(z, n);
                var task = AssetLoader.LoadTask(id);
                if (task == null) break;
                // Tasks already done keep their recorded options and steps, and are not added to
                // the count.
                if (done.Contains(id)) continue;
                done.Add(id);
                pm.tasksExecuted.Add(id);
                // Options cycle through 0, 1 and 2: task 5 chooses 2 and has 0 and 2 bought.
                pm.chosenOptions[id] = n % 3;
                pm.boughtOptions[id] = new List<int> { 0, n % 3 };
                // A task with nSteps of 0 is still recorded with one step done.
                pm.nStepsDone[id] = Math.Max(1, task.nSteps);
                pm.taskSpritesPaths[id] = new List<string> { $"spr_task_{z}_{n}", task.altThumbnail };
                tasks++;
            }
        }
        pm.currentDayID = 40;
        pm.currentLevel = 340;
        // The shipped content is the late game: every zone it has, each with tasks, or the record is not the real one.
        int emptyZones = pm.openZonesIDs.Count(z => !pm.prerequisitesIDsByZone.TryGetValue(z, out var l) || l.Count == 0);
        // Throwing here keeps a thin or missing content set from yielding figures that look valid
        // but describe a small record.
        if (pm.openZonesIDs.Count < 2 || emptyZones > 0 || tasks == 0)
            throw new InvalidOperationException($"Save bench: the content gave {tasks} tasks in {pm.openZonesIDs.Count} zones ({emptyZones} without any); that is no late game");
        return pm;
    }
}
