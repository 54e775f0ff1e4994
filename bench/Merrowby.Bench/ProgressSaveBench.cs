using BenchmarkDotNet.Attributes;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>Save and load of a late-game progress record: 300 executed tasks and every map full.</summary>
[MemoryDiagnoser]
public class ProgressSaveBench
{
    SaveProgressData record = new();
    string json = "";
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(dir);
        Prefs.Use(new PreferenceStore());
        record = LateGame();
        json = JsonRecords.ToJson(record);
        SaveProgress.Load();
        // The load below must read this record, not time a missing file.
        if (!Save()) throw new InvalidOperationException("the late-game record could not be saved");
        if (!File.Exists(Path.Combine(dir, SaveProgress.filePath))) throw new InvalidOperationException("the save left no progress file");
        if (Load() is not { currentLevel: 340 }) throw new InvalidOperationException("the saved record does not read back");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static SaveProgressData LateGame()
    {
        var d = new SaveProgressData { coins = 123456, currentLevel = 340, currentDayID = 14, dateOfExit = "3/7/2024 15:04:05 PM", userName = "Zïza" };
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
            d.acquiredDecorations.Add(new StringListStringDic(((DecoratedObjectType)s).ToString(), new List<string> { "Garden", "Spring" }));
            d.enabledDecorations.Add(new StringStringDic(((DecoratedObjectType)s).ToString(), "Garden"));
        }
        return d;
    }

    [Benchmark]
    public bool Save() => SaveProgress.PersistPlayerData(JsonRecords.ToJson(record));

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
}
