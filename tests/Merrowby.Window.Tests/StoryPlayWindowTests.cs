using Xunit.Abstractions;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Tests.Story;

namespace Merrowby.Tests.Desktop;

/// <summary>A new player from the title to zone 2 in the real window, every tap an instant click there: Play, each
/// dialog's Next, the reward cards, the lessons' targets, the task list, designs and the zone's entry. Levels are won
/// in code, as the headless play-through wins them.</summary>
[Collection("Story window")]
public class StoryPlayWindowTests(ITestOutputHelper output)
{
    const double LessonLimitSeconds = 20;

    [SkippableFact]
    public void A_new_game_reaches_zone_2_through_the_window_with_instant_clicks_and_no_lesson_waits_long()
    {
        Skip.If(ScriptedWindow.Tool("Xvfb") == null, "Xvfb is not installed: story window test skipped");
        Skip.If(ScriptedWindow.Tool("xdotool") == null, "xdotool is not installed: story window test skipped");
        using var w = new StartupWorld { Stories = true };
        var sp = new StoryPlayer(w);
        w.Boot();
        using var window = new WindowWorld(w);
        window.Open();
        // A lesson that never takes its move fails here, not at the next wait for the cafe.
        window.Check = () => sp.LessonUp is { seconds: > LessonLimitSeconds } up ? $"the lesson {up.lesson} has waited {up.seconds:0.0} s for its move" : null;
        try
        {
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 3000), "the title screen never became playable");
            w.Step();
            w.Tap(w.FindButton("PlayButton"));
            Assert.True(w.StepUntil(() => sp.InLevel, 6000), "the first story never reached its level: " + sp.State());
            sp.WinThisLevel();
            sp.Settle("after story 2");
            sp.PlayToZone2();
            var pm = ProgressManager.manager!;
            Assert.True(pm.openZonesIDs.Contains(2), "zone 2 never opened: " + sp.State());
            sp.Settle("at the end");
            Assert.Equal("1,2,3,15,9,6,10,5,4,12,8", string.Join(",", pm.toldStoriesIDs));
            Assert.True(sp.P.Idle(), "the cafe is not the player's at the end");
            Assert.NotEmpty(sp.LessonWaits);
            var slow = sp.LessonWaits.Where(l => l.seconds > LessonLimitSeconds).ToList();
            Assert.True(slow.Count == 0, "lessons that waited more than 20 s for their move: " + string.Join(", ", slow.Select(l => $"{l.lesson} {l.seconds:0.0} s")));
            Assert.Null(sp.LessonUp);
            output.WriteLine($"{w.Frames} frames, {window.Clicks} clicks; the longest lesson wait {sp.LessonWaits.Max(l => l.seconds):0.0} s ({sp.LessonWaits.MaxBy(l => l.seconds).lesson}) of {sp.LessonWaits.Count}");
            Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception($"{sp.State()}\nclicks {window.Clicks}, frames {w.Frames}, screen {window.Shot("merrowby-story-window")}, level {LevelManager.Instance?.gameState}\n{string.Join("\n", window.ClickLog.TakeLast(15))}", e);
        }
        finally { sp.Stop(); }
    }
}
