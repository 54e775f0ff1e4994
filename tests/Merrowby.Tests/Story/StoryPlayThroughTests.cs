using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Story;

/// <summary>
/// A new player from a fresh install to zone 2 with the stories told: each starter story the path reaches plays to
/// its end, a kill at a story's step resumes it there, and the cafe is the player's again at the end.
/// </summary>
public class StoryPlayThroughTests
{
    [Fact]
    public void A_new_player_is_told_every_starter_story_on_the_way_to_zone_2_and_a_kill_resumes_each_story()
    {
        string dir;
        List<(int story, int step, StoryStepType kind)> seen;
        List<(int story, int step, StoryStepType kind, string save)> kills;
        using (var w = new StartupWorld(keepDataDir: true) { Stories = true })
        {
            dir = w.DataDir;
            var sp = new StoryPlayer(w);
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
            w.Step();
            w.Tap(w.FindButton("PlayButton"));
            // Story 1 sends the player to level 1 by itself.
            Assert.True(w.StepUntil(() => sp.InLevel, 3000), "the first story never reached its level");
            Assert.Contains(1, ProgressManager.manager!.toldStoriesIDs);
            sp.WinThisLevel();
            sp.Settle("after story 2");
            var pm = ProgressManager.manager!;
            Assert.Contains(2, pm.toldStoriesIDs);

            sp.PlayToZone2();
            Assert.Contains(2, pm.openZonesIDs);
            sp.Settle("at the end");
            seen = sp.Seen.ToList();
            kills = sp.KillPoints.ToList();
            Assert.True(pm.currentStory == null, sp.State());
            Assert.Equal(-1, pm.currentStoryIndex);
            Assert.False(pm.storyLoaded);
            Assert.True(sp.P.Idle(), "the cafe is not the player's at the end");
            // The stories the path reaches, in the order their triggers come (15 explains the first day's reward);
            // 7, 11, 13 and 14 lie beyond zone 2.
            Assert.Equal("1,2,3,15,9,6,10,5,4,12,8", string.Join(",", pm.toldStoriesIDs));
            Assert.Equal(pm.toldStoriesIDs.Count, pm.toldStoriesIDs.Distinct().Count());
            Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
            // No lesson on the way covered what it showed.
            Assert.True(sp.Covers.Count == 0, string.Join("\n", sp.Covers));
            sp.Stop();
        }
        Assert.Contains(seen, s => s.story == 1 && s.kind == StoryStepType.Animation);
        Assert.Contains(kills, k => k.story == 2 && k.kind == StoryStepType.CheckTask);
        foreach (var (story, step, kind, save) in kills) KillAndRestart(dir, story, step, kind, save);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A start from the file a kill left: the story resumes at its step (story 1 at its dialog) and ends.</summary>
    static void KillAndRestart(string dir, int story, int step, StoryStepType kind, string save)
    {
        string at = $"killed in story {story} at step {step} ({kind})";
        var copy = Path.Combine(Path.GetTempPath(), "merrowby-story-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(dir, "*.json")) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(copy, SaveProgress.filePath), save);
        var stored = SaveProgress.ParseText(save, at)!;
        Assert.True(stored.currentStoryIndex == story && stored.currentEventIndex == step, $"{at}: the file holds story {stored.currentStoryIndex} step {stored.currentEventIndex}");
        using var w = new StartupWorld(dataDir: copy) { Stories = true };
        var sp = new StoryPlayer(w);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), $"{at}: the title never became playable");
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => sp.Seen.Count > 0 || sp.InLevel, 1200), $"{at}: the story did not resume");
        int expected = story == 1 && step > 0 ? 1 : step;
        Assert.True(sp.Seen[0] == (story, expected, sp.Seen[0].kind) && sp.Resumed[0], $"{at}: resumed at {sp.Seen[0]}");
        Assert.DoesNotContain(true, sp.Resumed.Skip(1));
        sp.Settle(at);
        var pm = ProgressManager.manager!;
        Assert.Contains(story, pm.toldStoriesIDs);
        Assert.Equal(1, pm.toldStoriesIDs.Count(id => id == story));
        Assert.Null(pm.currentStory);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
        sp.Stop();
    }
}
