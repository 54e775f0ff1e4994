/*
 * Times how the life clock in ProgressManager catches up after time away, then times frames with
 * the lives card open. RunQuick does both on one headless host and one ProgressManager. The four
 * catch-up cases run first and leave their last state behind, so the second half sets the lives
 * fields again before it starts the counter. Within a case the fields are reset before each call,
 * so that each catch-up has the same work to do. Both halves check their outcome and throw before
 * printing a figure that would describe something else.
 */
using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The lives clock: the catch-up after a minute away against a year away (the same work, no loop over the
/// intervals), and status-bar frames with the lives card open while both countdowns tick on the wall clock.
/// </summary>
public static class LivesBench
{
    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var progress = new SceneObject("Progress");
        var counter = progress.AddComponent<LifesCounter>();
        var pm = progress.AddComponent<ProgressManager>();
        pm.lifesCounter = counter;
        pm.maxLifes = 5;
        new SceneObject("Bank").AddComponent<BankManager>();
        var ui = SharedCanvasBuilder.Build();

        // Taken once and passed to each catch-up, so the time away stays the same however long the
        // loops run.
        var now = DateTime.UtcNow;
        var cases = new (string name, TimeSpan away, bool infinite)[]
        {
            ("a minute away, below the maximum", TimeSpan.FromMinutes(1), false),
            ("a year away, below the maximum", TimeSpan.FromDays(365), false),
            ("a minute away, infinite lives running", TimeSpan.FromMinutes(1), true),
            ("a year away, infinite lives ran out", TimeSpan.FromDays(365), true),
        };
        foreach (var c in cases)
        {
            // Two equal texts that are different strings, so every catch-up reads its moment again, as a start does.
            string moment = ProgressManager.MomentText(c.infinite ? now - c.away + TimeSpan.FromMinutes(30) : now - c.away);
            // With infinite lives the text is their end: a minute away puts it 29 minutes ahead of
            // now, a year away far behind it. Otherwise it is the moment the refill started.
            var texts = new[] { new string(moment.AsSpan()), new string(moment.AsSpan()) };
            int n = 0;
            void Prepare()
            {
                string t = texts[n++ & 1];
                pm.infiniteLifes = c.infinite;
                pm.lifes = c.infinite ? 5 : 1;
                pm.infiniteLifesEnd = c.infinite ? t : "";
                pm.lifeRegenStart = c.infinite ? "" : t;
            }
            void CatchUp() => pm.UpdateLifeClock(now);
            FrameStats.WarmUp(1.5, () => { Prepare(); CatchUp(); });
            var stats = new FrameStats();
            // Prepare stays outside the timed call, so writing the fields does not count towards
            // the figure.
            for (int i = 0; i < 100_000; i++) { Prepare(); stats.Time(CatchUp); }
            Prepare();
            CatchUp();
            // After a minute one life is enough to pass; after a year the lives must be at the
            // maximum of 5 with infinite lives off.
            if (pm.lifes < 1 || (c.away.TotalDays > 1 && (pm.lifes != 5 || pm.infiniteLifes)))
                throw new InvalidOperationException($"Lives bench: the catch-up after {c.name} gave {pm.lifes} lives.");
            Console.WriteLine($"catch-up, {c.name}: mean {stats.Mean:0.000} us, p99 {stats.P99:0.000} us, worst {stats.Worst:0.0} us over {stats.Frames} calls; {stats.BytesPerFrame:0.#} bytes per call, worst {stats.WorstBytes}");
        }

        // The countdowns on the wall clock: two lives, a life due in 20 minutes, the card open beside the pill.
        var start = Clock.UtcNow;
        pm.infiniteLifes = false;
        pm.infiniteLifesEnd = "";
        pm.lifes = 2;
        pm.lifeRegenStart = ProgressManager.MomentText(start.AddMinutes(-10));
        pm.progressInitialized = true;
        counter.StartLifesCounter();
        ui.OpenLifesPanel();
        for (int i = 0; i < 120 && !ui.IsLifesPanelOpened(); i++) host.Step();
        ui.ShowStatusPanel();
        if (!ui.IsLifesPanelOpened() || !ui.moreLifesPanel!.activeInHierarchy)
            throw new InvalidOperationException("Lives bench: the lives card did not open on its refilling state.");
        FrameStats.WarmUp(3.0, () => host.Step());
        var frames = new FrameStats();
        var wall = Stopwatch.StartNew();
        // Read after the warm-up and again five seconds later: equal texts would mean the frames
        // were timed with a countdown standing still.
        string first = ui.ShownLivesCountdown();
        while (wall.Elapsed.TotalSeconds < 5.0) frames.Time(() => host.Step());
        string last = ui.ShownLivesCountdown();
        var card = ui.lifesPanelCountdown!.GetComponent<CopyTimeForNewLife>()!.Shown();
        if (first == last || card != last)
            throw new InvalidOperationException($"Lives bench: the countdown did not run ({first} -> {last}, card {card}).");
        Console.WriteLine($"status bar and lives card frames with the countdown running ({first} -> {last}): {frames}");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }
}
