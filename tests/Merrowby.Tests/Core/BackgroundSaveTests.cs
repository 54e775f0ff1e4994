using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Core;

/// <summary>Saves written by the writer thread, as the game writes them: in order, whole, in the world's own folder.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose()
    {
        SaveProgress.FlushWrites();
        world.Dispose();
    }

    static string Record(int coins) =>
        "{\"coins\":" + coins + ",\"openZonesIDs\":[0,1],\"dateOfExit\":\"3/7/2024 15:04:05 PM\",\"currentLevel\":4}";

    static bool WriterIdle(string dir) => SpinWait.SpinUntil(() => !OrderedWriter.Pending(dir), TimeSpan.FromSeconds(30));

    [Fact]
    public void Saves_handed_to_the_writer_keep_their_order_with_saves_written_in_step()
    {
        SaveProgress.Load();
        SaveProgress.writeInBackground = true;
        for (int i = 0; i < 100; i++) Assert.True(SaveProgress.PersistPlayerDataInBackground(Record(i)));
        // A save in step comes after every save handed on before it, never under one of them.
        Assert.True(SaveProgress.PersistPlayerData(Record(1000)));
        Assert.Equal(Record(1000), world.FileText("ProgressInfo.pso"));
        Assert.Equal(Record(99), world.FileText("ProgressInfo.pso.bak"));

        for (int i = 100; i < 150; i++) SaveProgress.PersistPlayerDataInBackground(Record(i));
        Assert.True(SaveProgress.FlushWrites());
        Assert.Equal(Record(149), world.FileText("ProgressInfo.pso"));
        Assert.False(world.FileExists("ProgressInfo_temp.pso"));
        var d = new SaveProgressData();
        Assert.True(SaveProgress.ReadProgress(ref d));
        Assert.Equal(149, d.coins);
    }

    [Fact]
    public void A_failed_background_write_comes_back_at_the_next_frame_logged_warned_and_kept_under_Progress()
    {
        SaveProgress.Load();
        SaveProgress.writeInBackground = true;
        Assert.True(SaveProgress.PersistPlayerDataInBackground(Record(1)));
        Assert.True(SaveProgress.FlushWrites());
        var before = world.FileBytes("ProgressInfo.pso");
        int problems = 0;
        Action h = () => problems++;
        EventsManager.OnProblemSavingData += h;
        try
        {
            // A folder where the temporary file goes: the writer's own write fails, no hook involved.
            Directory.CreateDirectory(Path.Combine(world.DataDir, "ProgressInfo_temp.pso"));
            Assert.True(SaveProgress.PersistPlayerDataInBackground(Record(2)));
            Assert.True(WriterIdle(world.DataDir));
            Assert.True(world.Host.StepUntil(() => problems == 1, 10));
            Assert.Equal(1, world.LogCount("progress not written"));
            Assert.Equal(before, world.FileBytes("ProgressInfo.pso"));
            Assert.Equal(Record(2), PreferenceStore.Load().GetString("Progress"));
            var d = new SaveProgressData();
            Assert.True(SaveProgress.ReadProgress(ref d));
            Assert.Equal(2, d.coins);

            // The next write that lands clears the fallback, once its outcome is back.
            Directory.Delete(Path.Combine(world.DataDir, "ProgressInfo_temp.pso"));
            SaveProgress.PersistPlayerDataInBackground(Record(3));
            Assert.True(SaveProgress.FlushWrites());
            Assert.False(PreferenceStore.Load().HasKey("Progress"));
            Assert.Equal(Record(3), world.FileText("ProgressInfo.pso"));
            Assert.Equal(1, problems);
        }
        finally { EventsManager.OnProblemSavingData -= h; }
    }

    [Fact]
    public void The_game_s_saves_leave_the_frame_and_the_close_waits_for_the_last_one()
    {
        var pm = world.Start();
        world.Play();
        SaveProgress.writeInBackground = true;
        pm.SetCoinsForTests(4321);
        Assert.True(pm.SavePlayerProgress());
        pm.SetCoinsForTests(5555);
        world.Clock.Advance(TimeSpan.FromHours(1));
        world.Host.Quit();
        Assert.False(OrderedWriter.Pending(world.DataDir));
        Assert.Contains("\"coins\":5555", world.FileText("ProgressInfo.pso"));

        // Callers that must know the write landed get it before the call returns.
        pm.SetCoinsForTests(6666);
        Assert.True(pm.SavePlayerProgressAndWait());
        Assert.False(OrderedWriter.Pending(world.DataDir));
        Assert.Contains("\"coins\":6666", world.FileText("ProgressInfo.pso"));
    }

    [Fact]
    public async System.Threading.Tasks.Task Each_world_s_saves_land_in_its_own_data_folder()
    {
        // Two worlds side by side, each saving its own coins; the writer thread belongs to neither.
        var runs = Enumerable.Range(0, 2).Select(w => System.Threading.Tasks.Task.Run(() =>
        {
            using var other = new CoreWorld();
            SaveProgress.Load();
            SaveProgress.writeInBackground = true;
            for (int i = 0; i < 40; i++) SaveProgress.PersistPlayerDataInBackground(Record(w * 1000 + i));
            Assert.True(SaveProgress.FlushWrites());
            return (other.FileText("ProgressInfo.pso"), other.FileText("ProgressInfo.pso.bak"));
        })).ToArray();
        var files = await System.Threading.Tasks.Task.WhenAll(runs);
        for (int w = 0; w < 2; w++)
        {
            Assert.Equal(Record(w * 1000 + 39), files[w].Item1);
            var bak = files[w].Item2;
            // The backup, when the line wrote more than once, is an earlier save of the same world.
            if (bak.Length > 0) Assert.Equal(w, JsonRecords.FromJson<SaveProgressData>(bak)!.coins / 1000);
        }
        Assert.False(world.FileExists("ProgressInfo.pso"));
    }

    [Fact]
    public void The_reused_buffer_writes_the_same_text_as_a_fresh_serialiser_save_after_save()
    {
        var big = new SaveProgressData { coins = 123456, userName = "Zïza \"the\" Baker\\\n\u2028", dateOfExit = "3/7/2024 15:04:05 PM" };
        for (int z = 0; z < 9; z++)
            for (int n = 0; n < 30; n++)
            {
                var id = new TaskID(z, n);
                big.chosenOptions.Add(new TaskIDIntDic(id, n % 3));
                big.taskSpritesPaths.Add(new TaskIDListStringDic(id, new List<string> { $"spr_{z}_{n}", "ü" }));
            }
        var small = new SaveProgressData { coins = 1, userName = null };
        // A short record after a long one must not keep any of the long one's text.
        foreach (var d in new[] { big, small, big, small })
            Assert.Equal(JsonRecords.ToJson(d), JsonRecords.ToJsonReused(d));
    }
}
