using System.Text.Json.Nodes;
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Core;

/// <summary>
/// Whole runs on one data folder with the clock moved back and forth between them, as a player winding the
/// system clock would: the comeback gift comes once per real absence and the infinite lives it gives never
/// grow.
/// </summary>
public class ClockAcrossRestartsTests
{
    const string Behind = "earlier than the latest time seen";

    static string Save(string dir) => Path.Combine(dir, SaveProgress.filePath);
    static string PrefsFile(string dir) => Path.Combine(dir, "prefs.json");

    sealed record Run(bool gift, long shownSeconds, bool infinite, int behindLines);

    static Run Play(string dir, double hours)
    {
        using var w = new StartupWorld(StartupWorld.DefaultNow.AddHours(hours), dataDir: dir, keepDataDir: true);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 900), "the title never became playable");
        w.Tap(w.FindButton("PlayButton"));
        var cafe = w.Cafe!;
        Assert.True(w.StepUntil(() => cafe.sequenceEnded || cafe.rewardDisplay!.IsRewardShown(), 900));
        bool gift = cafe.rewardDisplay!.IsRewardShown();
        if (gift)
        {
            w.Tap(w.FindButton("ClaimRewardButton"));
            Assert.True(w.StepUntil(() => cafe.sequenceEnded, 900), "the cafe's sequence did not go on after the gift");
        }
        var counter = SceneObject.FindObjectOfType<LifesCounter>()!;
        counter.TryGetShownCountdown(out long early, out _);
        // Three seconds of play: the window runs down even while the clock is behind.
        w.Step((int)Math.Ceiling(3 / HeadlessHost.FrameDelta));
        counter.TryGetShownCountdown(out long shown, out bool infinite);
        Assert.True(shown <= early - 2, $"the countdown stood at {early} then {shown}");
        int behind = w.LogLines.Count(l => l.Contains(Behind, StringComparison.Ordinal));
        w.Engine.SendQuit();
        w.Step();
        return new Run(gift, shown, infinite, behind);
    }

    static void Forget(string dir, string where)
    {
        if (where == "record")
        {
            var json = JsonNode.Parse(File.ReadAllText(Save(dir)))!.AsObject();
            Assert.True(json.Remove("latestTimeSeen"), "the save kept no latest time");
            File.WriteAllText(Save(dir), json.ToJsonString());
        }
        else
        {
            var prefs = JsonNode.Parse(File.ReadAllText(PrefsFile(dir)))!.AsObject();
            Assert.True(prefs["string"]!.AsObject().Remove("LatestTimeSeen"), "the preferences kept no latest time");
            File.WriteAllText(PrefsFile(dir), prefs.ToJsonString());
        }
    }

    // Each run (all within the hour of infinite lives the first gift gives): hours from the first start, then what the folder forgot before it ("record": the save lost its
    // latest time, as an older build's save; "prefs": the preferences did). Gifts: 1 where a comeback gift is due.
    [Theory]
    [InlineData("0 -72 0 -72 0.9", "1 0 0 0 0")]
    [InlineData("0 -72/prefs 0.5 -72/record 0.75", "1 0 0 0 0")]
    [InlineData("0 -1 -1 -1", "1 0 0 0")]
    [InlineData("0 -72 50 -72", "1 0 1 0")]   // a real absence after a wound-back run still earns its gift, once
    public void A_clock_wound_back_between_runs_repeats_no_gift_and_lengthens_no_countdown(string runs, string gifts)
    {
        var dir = CafeSceneTests.CopyFixture();
        try
        {
            // Away three calendar days before the first run, and with a save from before the latest time was kept.
            var json = JsonNode.Parse(File.ReadAllText(Save(dir)))!.AsObject();
            json["dateOfExit"] = "3/4/2024 10:00:00 AM";
            Assert.False(json.ContainsKey("latestTimeSeen"));
            File.WriteAllText(Save(dir), json.ToJsonString());

            var steps = runs.Split(' ');
            var expected = gifts.Split(' ').Select(g => g == "1").ToArray();
            double latest = double.MinValue;
            Run? before = null;
            for (int i = 0; i < steps.Length; i++)
            {
                var parts = steps[i].Split('/');
                double hours = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                if (parts.Length > 1) Forget(dir, parts[1]);
                var run = Play(dir, hours);
                string at = $"run {i + 1} at {steps[i]} h: {run}";
                Assert.True(expected[i] == run.gift, at);
                Assert.True(run.infinite, at);
                // Nothing given in this run: the window can only have shrunk since the last one.
                if (!run.gift && before != null) Assert.True(run.shownSeconds <= before.shownSeconds, $"{at}, before: {before}");
                Assert.True(run.shownSeconds <= 3600, at);
                // Each run moves the clock on a little, so a run at the same hour is behind too.
                Assert.True(run.behindLines == (hours <= latest ? 1 : 0), at);
                latest = Math.Max(latest, hours);
                before = run;
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
