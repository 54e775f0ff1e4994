/*
 * Runs the shipped stories through StoryContentValidator, then proves the validator itself by
 * breaking a valid pair of stories in one way at a time and looking for the matching message.
 * Shipped() resets the game statics and points ContentRoot at the test content, so the tests that
 * use that content call it before Sources() or a direct AssetLoader call. The last test leaves the
 * validator aside and reads a temporary folder of damaged files through StoryManager.
 * ContentRoot.Path and Log.Written are shared between tests, so a test that changes them has to
 * put them back.
 */
using Merrowby.Platform.Content;
using Newtonsoft.Json;

namespace Merrowby.Tests.Story;

/// <summary>The shipped stories hold together, and each kind of broken story is refused by name.</summary>
public class StoryContentTests
{
    static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Replaces the texts and the task lookup; ZoneExists stays at its default, which asks
    /// AssetLoader.
    /// </summary>
    static StoryContentValidator.Sources Sources()
    {
        Dictionary<string, string> Texts(string lang) =>
            JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentDir, "texts", lang + ".json")))!;
        // General tasks come from the progress model in play; here there is none, so the shipped list answers.
        var general = AssetLoader.LoadGeneralTasks();
        // A TaskID in zone -1 is an index into the general list, and other zones go to
        // AssetLoader. ElementAtOrDefault turns an index past the end into null, which the
        // validator reports as a missing task instead of the test throwing.
        return new StoryContentValidator.Sources
        {
            English = Texts("en"), Spanish = Texts("es"),
            Task = id => id.zone == -1 ? general.ElementAtOrDefault(id.nTask) : AssetLoader.LoadTask(id),
        };
    }

    static List<global::Story> Shipped()
    {
        // The path is set before ReadStories because the order file and the story files are looked
        // up under it, and another test may have pointed it elsewhere.
        GameStatics.Reset();
        ContentRoot.Path = ContentDir;
        return StoryManager.ReadStories(StoryManager.StoriesOrderAddress);
    }

    [Fact]
    public void The_shipped_stories_pass_and_cover_every_starter_trigger_and_lesson()
    {
        var stories = Shipped();
        var problems = StoryContentValidator.Validate(stories, shipped: true, Sources());
        Assert.True(problems.Count == 0, "Refused:\n" + string.Join("\n", problems));
        // Range takes a start and a count, so this demands ids 1 to 17 in exactly that order; a
        // new shipped story must raise the count.
        Assert.Equal(Enumerable.Range(1, 17), stories.Select(s => s.id));
        var triggers = stories.Select(s => s.triggerType).ToHashSet();
        // Walks the underlying numbers between the two ends, so a trigger added between them needs
        // a shipped story at once, while one added after FirstRewardAccepted is not demanded here.
        for (var t = StoryTriggerType.FirstTime; t <= StoryTriggerType.FirstRewardAccepted; t++) Assert.Contains(t, triggers);
        var targets = stories.SelectMany(s => s.sequence).Where(s => s.tutorial != null).Select(s => s.tutorial!.tutorialTarget).ToHashSet();
        // A new TutorialTarget fails here until a shipped lesson points at it or it joins the two
        // exempted ones.
        foreach (var t in Enum.GetValues<TutorialTarget>())
            if (t is not (TutorialTarget.DecorationLiveOpButton or TutorialTarget.DecorationLiveOpPanel)) Assert.Contains(t, targets);
        // Every story the cafe waits on ends by itself or by the player: a Level step is always last.
        Assert.All(stories, s => Assert.DoesNotContain(s.sequence.SkipLast(1), st => st.stepType == StoryStepType.Level));
    }

    [Fact]
    public void The_intro_lines_report_the_first_time_steps()
    {
        // Called for its setup alone; the stories it returns are not needed.
        Shipped();
        var keys = AssetLoader.LoadFTUEKeys();
        var intro = Dialog.Load("story1_intro")!;
        Assert.Equal(6, intro.dialogLines.Count);
        // Line i must map to the enum value i places after Tap_Intro_1, so i = 2 expects
        // Tap_Intro_1 + 2. Single also fails the test when a sentence has no key or has two.
        for (int i = 0; i < 6; i++)
            Assert.Equal(FTUE_STEP_NAME.Tap_Intro_1 + i, (FTUE_STEP_NAME)keys.pairs.Single(p => p.key == intro.dialogLines[i].sentence).value);
    }

    /// <summary>
    /// The level equals the id so that two stories built here with different ids never fall due
    /// together: Valid(2) is due on "LevelWon 2", Valid(3) on "LevelWon 3".
    /// </summary>
    static global::Story Valid(int id, StoryTriggerType type = StoryTriggerType.LevelWon)
    {
        var s = new global::Story { id = id, triggerType = type, nLevel = id };
        s.sequence.Add(new StoryStep { stepType = StoryStepType.Sentence, sentence = "Stories_List/Story3_1" });
        return s;
    }

    /// <summary>
    /// The first string must match a case label in A_broken_story_is_refused_by_name, the second a
    /// part of the validator's message. A row without a case would leave the stories valid and
    /// fail, as no problem would be found.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "duplicate id", "the id is used twice" },
        { "story 1 not first time", "story 1 must be the first-time story" },
        { "level below 1", "level 0 is below 1" },
        { "missing task", "task 9-9 does not exist" },
        { "product trigger on a furniture task", "not a product task" },
        { "zone without record", "zone 42 has no record" },
        { "day outside", "day 15 is outside 0-14" },
        { "two due together", "due on LevelWon 2 as story 2 is" },
        { "kind outside", "step kind 19 is outside 0-18" },
        { "animation without data", "Animation without animationData" },
        { "dialog without lines", "Dialog without a dialog of at least one line" },
        { "reminder without dialog", "OpenZoneReminder without a dialog" },
        { "tutorial without lesson", "Tutorial without a lesson" },
        { "check task zone 0", "CheckTask with zone 0 below 1" },
        { "level not last", "a Level step must be the story's last" },
        { "kind 17 shipped", "kind 17 has no action" },
        { "lesson enum out of range", "an enum is out of range" },
        { "pre-execute of zones", "PreExecuteTaskButton of type Zone" },
        { "nDay above 3", "nDay 4 is above 3" },
        { "change object with arrow", "ChangeObject has no element to point at but shows an arrow" },
        { "day bar without OK", "DayProgressBar can end only by OK" },
        { "term missing in Spanish", "has no Spanish text" },
        { "term empty", "the text term is empty" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_story_is_refused_by_name(string fault, string expected)
    {
        Shipped();
        var src = Sources();
        // A set validated as shipped must hold story 1 with the FirstTime trigger, so the story to
        // be broken needs this companion.
        var first = new global::Story { id = 1, triggerType = StoryTriggerType.FirstTime };
        first.sequence.Add(new StoryStep { stepType = StoryStepType.Sentence, sentence = "Stories_List/Story3_1" });
        var s = Valid(2);
        var list = new List<global::Story> { first, s };
        // Shows the pair is valid before the fault goes in, so a problem found later comes from
        // the fault.
        Assert.Empty(StoryContentValidator.Validate(list, true, src));
        var step = s.sequence[0];
        // Turns the step into a valid lesson and hands it back, so each lesson case spoils one
        // property of it. The step is already in the list, so the change reaches the validator.
        MetagameTutorial Lesson(TutorialTarget t)
        {
            var l = new MetagameTutorial { name = "l", text = "Stories_List/Story3_1", tutorialTarget = t, hasOKButton = true };
            step.stepType = StoryStepType.Tutorial;
            step.tutorial = l;
            return l;
        }
        switch (fault)
        {
            // Moving the copy to level 9 keeps it from also falling due with story 2, which leaves
            // the repeated id as the fault.
            case "duplicate id": list.Add(Valid(2)); list[^1].nLevel = 9; break;
            case "story 1 not first time": first.triggerType = StoryTriggerType.DayStarted; break;
            case "level below 1": s.nLevel = 0; break;
            case "missing task": s.triggerType = StoryTriggerType.TaskExecuted; s.taskID = new TaskID(9, 9); break;
            // Task 1-0 has to exist and be of another type than Product; if it were missing, the
            // message would be "does not exist" and the row would fail.
            case "product trigger on a furniture task": s.triggerType = StoryTriggerType.ProductTaskInitiated; s.taskID = new TaskID(1, 0); break;
            case "zone without record": s.triggerType = StoryTriggerType.ZoneOpened; s.zoneID = 42; break;
            case "day outside": s.triggerType = StoryTriggerType.DayStarted; s.dayID = 15; break;
            // Story 3 moves to level 2, so its key "LevelWon 2" is already held by story 2.
            case "two due together": list.Add(Valid(3)); list[^1].nLevel = 2; break;
            case "kind outside": step.stepType = (StoryStepType)19; break;
            case "animation without data": step.stepType = StoryStepType.Animation; break;
            case "dialog without lines": step.stepType = StoryStepType.Dialog; step.dialog = new Dialog(); break;
            case "reminder without dialog": step.stepType = StoryStepType.OpenZoneReminder; break;
            case "tutorial without lesson": step.stepType = StoryStepType.Tutorial; break;
            case "check task zone 0": step.stepType = StoryStepType.CheckTask; break;
            // The Level step goes to index 0 of two, and the validator accepts it just at the last
            // index, here 1.
            case "level not last": s.sequence.Insert(0, new StoryStep { stepType = StoryStepType.Level }); break;
            case "kind 17 shipped": step.stepType = StoryStepType.OpenChristmasEventPanel; break;
            case "lesson enum out of range": Lesson(TutorialTarget.TaskListButton).boxOffset = (BoxOffset)10; break;
            case "pre-execute of zones": Lesson(TutorialTarget.PreExecuteTaskButton).taskType = TaskType.Zone; break;
            case "nDay above 3": Lesson(TutorialTarget.DayProgressBar).nDay = 4; break;
            case "change object with arrow": Lesson(TutorialTarget.ChangeObject).hasArrow = true; break;
            case "day bar without OK": Lesson(TutorialTarget.DayProgressBar).hasOKButton = false; break;
            case "term missing in Spanish":
                // Works on a copy, since Spanish is exposed as a read-only dictionary. English
                // keeps the term, so the Spanish check alone is put to the test.
                var es = new Dictionary<string, string>(src.Spanish);
                es.Remove("Stories_List/Story3_1");
                src.Spanish = es;
                break;
            case "term empty": step.sentence = ""; break;
        }
        var problems = StoryContentValidator.Validate(list, true, src);
        Assert.Contains(problems, p => p.Contains(expected));
        // Test-only content may hold kind 17.
        if (fault == "kind 17 shipped") Assert.Empty(StoryContentValidator.Validate(list, false, src));
    }

    [Fact]
    public void A_damaged_or_misnamed_story_file_is_left_out_with_a_log_and_the_others_are_told()
    {
        GameStatics.Reset();
        var root = Path.Combine(Path.GetTempPath(), "merrowby-stories-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, StoryManager.StoriesFolder);
        Directory.CreateDirectory(folder);
        // Four entries for one usable story: 1 is good, 2 is cut off in the middle of its JSON, 3
        // holds id 30 instead of 3, and the second 1 repeats the first. The expected result is
        // therefore the single id 1.
        File.WriteAllText(Path.Combine(folder, "Stories.json"), "{\"stories\":[1,2,3,1]}");
        File.WriteAllText(Path.Combine(folder, "story1.asset"), "{\"id\":1,\"sequence\":[{\"stepType\":4}]}");
        File.WriteAllText(Path.Combine(folder, "story2.asset"), "{\"id\":2,\"sequence\":[{\"stepT");
        File.WriteAllText(Path.Combine(folder, "story3.asset"), "{\"id\":30}");
        var lines = new List<string>();
        void OnLog(Merrowby.Platform.LogLevel l, string m) => lines.Add(m);
        Merrowby.Platform.Log.Written += OnLog;
        try
        {
            ContentRoot.Path = root;
            var stories = StoryManager.ReadStories(StoryManager.StoriesOrderAddress);
            Assert.Equal(new[] { 1 }, stories.Select(s => s.id));
            Assert.Contains(lines, l => l.Contains("story2.asset"));
            Assert.Contains(lines, l => l.Contains("holds story 30"));
            Assert.Contains(lines, l => l.Contains("listed twice"));
            // Without the order file the reader must return an empty list, not throw.
            File.Delete(Path.Combine(folder, "Stories.json"));
            Assert.Empty(StoryManager.ReadStories(StoryManager.StoriesOrderAddress));
        }
        finally
        {
            // The handler is a named local function so that this can remove the same one that was
            // added; left in place, it would keep collecting lines from later tests.
            Merrowby.Platform.Log.Written -= OnLog;
            ContentRoot.Path = ContentDir;
            Directory.Delete(root, true);
        }
    }
}
