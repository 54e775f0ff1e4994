/*
 * Measures what raising analytics events costs the frame that raises them, apart from what writing
 * them out costs. RunQuick makes a LocalAnalyticsService the game's analytics service, then fires
 * events through EventsManager and flushes after each batch. A second pass calls LogEvent directly
 * with one ready-made parameter list, so the difference between the two passes is the cost of the
 * hub and of building lists. Both passes warm up before they are sampled.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// 100 analytics records raised in one frame through the hub into the local writer: the time the frame gains,
/// bytes per record, and the queueing alone. The write-out runs off the frame and is timed on its own.
/// </summary>
public static class AnalyticsBench
{
    /// <summary>
    /// Must stay a multiple of 4, because Frame raises four events a pass: 100 gives 25 passes and
    /// 100 records, while 102 would give 26 passes and 104 records, and the figures divided by it
    /// would be off.
    /// </summary>
    const int PerFrame = 100;

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var m = new SceneObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        m.Load();
        m.Init();
        m.InitParameters();
        var local = new LocalAnalyticsService("bench-install");
        GameServices.Analytics = local;
        string source = "LEVEL_12", item = "BOOSTER_BHV_12", adId = "ad-1", achievement = "ZONE_3";

        void Frame()
        {
            for (int i = 0; i < PerFrame; i += 4)
            {
                EventsManager.FireVirtualCurrencyEarned(2000, 50, source);
                EventsManager.FireVirtualCurrencySpent(1950, 50, item);
                EventsManager.FireAdViewPossible(adId);
                EventsManager.FireTokenSpent(3, achievement);
            }
        }

        var frames = new FrameStats();
        var writes = new FrameStats();
        // Flushing inside the warm-up keeps records from piling up and exercises the write path
        // before it is timed.
        FrameStats.WarmUp(3.0, () => { Frame(); local.Flush(); });
        for (int f = 0; f < 2000; f++)
        {
            frames.Time(Frame);
            writes.Time(local.Flush);
        }
        // Reading the day's file back proves that the events travelled all the way to disk;
        // otherwise the timings could describe events that nobody recorded.
        string file = Path.Combine(local.FolderPath, LocalAnalyticsService.FilePrefix + Clock.UtcNow.ToString("yyyy-MM-dd") + LocalAnalyticsService.FileSuffix);
        if (LocalAnalyticsService.ReadRecords(file).Count == 0) throw new InvalidOperationException("Analytics bench: no record reached the file.");

        // The queue alone, with a list built once.
        var list = new AnalyticsParameter[13];
        m.AddCommonParameters(list);
        var queue = new FrameStats();
        FrameStats.WarmUp(1.0, () => { for (int i = 0; i < PerFrame; i++) local.LogEvent("ad_view_possible", list); local.Flush(); });
        for (int f = 0; f < 2000; f++)
        {
            queue.Time(() => { for (int i = 0; i < PerFrame; i++) local.LogEvent("ad_view_possible", list); });
            local.Flush();
        }

        Console.WriteLine($"{PerFrame} records raised in one frame (added time): {frames.Times()}");
        Console.WriteLine($"  bytes per record: {frames.BytesPerFrame / PerFrame:0.#} (its parameter list: 11 to 13 parameters of 40 bytes, 504 bytes on average in this mix; worst frame {frames.WorstBytes} bytes)");
        // These are frame figures divided by 100, not timings of single records: a frame p99 of
        // 150 us prints as 1.500 us.
        Console.WriteLine($"  per record: mean {frames.Mean / PerFrame:0.000} us, p99 {frames.P99 / PerFrame:0.000} us, worst {frames.Worst / PerFrame:0.000} us");
        Console.WriteLine($"queueing alone, per record: mean {queue.Mean / PerFrame:0.000} us, p99 {queue.P99 / PerFrame:0.000} us, worst {queue.Worst / PerFrame:0.000} us; {queue.BytesPerFrame / PerFrame:0.#} bytes");
        Console.WriteLine($"write-out of {PerFrame} records (off the frame): {writes.Times()}");
        // Going over the target only changes the printed word; the exit code stays 0.
        Console.WriteLine($"target queueing < 2 us per record: p99 {(queue.P99 / PerFrame < 2 ? "within" : "OVER")}");
        local.Dispose();
        _ = host;
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
