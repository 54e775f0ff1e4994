using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using static Merrowby.Tests.Story.StoryWorld;

namespace Merrowby.Tests.Story;

/// <summary>A game killed during a story starts again at the step it was on, from the file the kill left.</summary>
public class StoryResumeTests
{
    static string CopyFixture(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Story", "Fixtures", name)))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>The fixture, the story and step it resumes at (the first step it performs), and what kind that is.</summary>
    public static TheoryData<string, int, int, StoryStepType> KillPoints() => new()
    {
        // Story 1 goes back to its dialog, not to the facade fading again.
        { "Story1AtNameInput", 1, 1, StoryStepType.Dialog },
        { "Story2AtCheckTask", 2, 3, StoryStepType.CheckTask },
        { "Story2AtChooseOption", 2, 6, StoryStepType.Tutorial },
        { "Story6ListOpen", 6, 0, StoryStepType.Tutorial },
    };

    [Theory, MemberData(nameof(KillPoints))]
    public void A_killed_story_resumes_at_its_step_and_ends(string fixture, int story, int step, StoryStepType kind)
    {
        var dir = CopyFixture(fixture);
        var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)), fixture)!;
        using var w = new StartupWorld(dataDir: dir) { Stories = true };
        var sp = new StoryPlayer(w);
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title never became playable");
        var pm = ProgressManager.manager!;
        int offersBefore = pm.uiPendingTasksByType.Values.Sum(l => l.Count);
        w.Tap(w.FindButton("PlayButton"));
        Assert.True(w.StepUntil(() => sp.Seen.Count > 0, 1200), "the story did not resume");
        Assert.Equal((story, step, kind), sp.Seen[0]);
        Assert.True(sp.Resumed[0], "the first step after the kill was not told it resumes");
        if (kind == StoryStepType.CheckTask)
        {
            // Only the offer's dialog plays again: the task is not offered a second time, nothing else is.
            Assert.Equal(offersBefore, pm.uiPendingTasksByType.Values.Sum(l => l.Count));
            Assert.Equal(saved.lastTaskCheckedID, pm.lastTaskCheckedID);
        }
        sp.Settle(fixture);
        // The story's lessons go on to execute the offer; what was offered at the kill is pending once or done.
        if (kind == StoryStepType.CheckTask)
            foreach (var id in saved.pendingTasksIDs)
                Assert.True(pm.pendingTasksIDs.Count(p => p.Equals(id)) + (pm.tasksExecuted.Contains(id) ? 1 : 0) == 1, $"{id} offered again");
        Assert.True(1 == pm.toldStoriesIDs.Count(id => id == story), sp.State());
        Assert.Null(pm.currentStory);
        Assert.Equal(-1, pm.currentStoryIndex);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
        sp.Stop();
    }

    [Fact]
    public void An_unknown_stored_story_is_cleared_with_a_log_and_the_cafe_is_free()
    {
        var dir = CopyFixture("UnknownStory");
        using var w = new StartupWorld(dataDir: dir) { Stories = true };
        var sp = new StoryPlayer(w);
        w.BootToPlayedCafe();
        sp.Settle("after the start");
        var pm = ProgressManager.manager!;
        Assert.Equal(-1, pm.currentStoryIndex);
        Assert.Contains(w.LogLines, l => l.Contains("Story 77") && l.Contains("cleared"));
        Assert.Empty(sp.Seen);
        sp.Stop();
    }

    [Fact]
    public void A_story_that_does_not_resume_after_a_kill_is_cleared_and_waits_for_its_trigger_again()
    {
        GameStatics.Reset();
        using var w = new StoryWorld();
        var s = NewStory(50, StoryTriggerType.DayStarted, Step(StoryStepType.OpenChristmasEventPanel), Step(StoryStepType.OpenChristmasEventPanel));
        s.resumeIfAbandoned = false;
        s.dayID = 3;
        w.Director.untoldStories.Add(s);
        w.Pm.currentStoryIndex = 50;
        w.Pm.currentEventIndex = 1;
        w.Pm.justLaunched = true;
        w.Cafe.InitStories(true);
        Assert.Equal(-1, w.Pm.currentStoryIndex);
        Assert.Null(w.Pm.currentStory);
        Assert.False(w.Cafe.storyAbandoned);
        Assert.True(w.Director.IsSubscribed(s));
        Assert.Contains(w.Log, l => l.Contains("Story 50") && l.Contains("cleared"));
    }
}
