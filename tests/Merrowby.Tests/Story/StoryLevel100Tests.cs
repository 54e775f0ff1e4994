/*
 * Resumes a copied level-100 save in a StartupWorld and plays two stories in a row, 100 for
 * picking the pet and 101 for the errand. The fixture's stories are added to StoryManager while
 * the game boots, because the save already names story 100 as the current one. StoryPlayer records
 * the steps seen, AnswerWithNext taps through the spoken ones, and the asserts compare the live
 * game, the recorded steps and the save file on disk. Story 101 depends on the state story 100
 * leaves behind, so the order of the two halves matters.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Newtonsoft.Json;

namespace Merrowby.Tests.Story;

/// <summary>The level-100 save starts its pet story at once; the pet is picked by a tap, then Zorir runs her errand.</summary>
public class StoryLevel100Tests
{
    static string Fixture => Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "Level100");

    static global::Story Load(int id) =>
        JsonConvert.DeserializeObject<global::Story>(File.ReadAllText(Path.Combine(Fixture, "Stories", $"story{id}.asset")))!;

    /// <summary>
    /// Requires the whole parent chain to be active, so a component under a hidden panel counts as
    /// not shown.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.IsAlive && c.gameObject.activeInHierarchy;

    /// <summary>Answers the story's lines with Next, as a player would, instead of the world's quick reader.</summary>
    static void AnswerWithNext(StartupWorld w, UIDialogManager dialogs, StoryStepType kind)
    {
        var pm = ProgressManager.manager!;
        Assert.True(w.StepUntil(() => dialogs.IsDialogShown(), 600), "no line is shown");
        // Turns off the world's own answering so that the taps below do the work; it is turned on
        // again after the loop for the rest of the run.
        w.PassDialogs = false;
        // Ends once the current step is of another kind or the story is over, so a following step
        // of the same kind would be answered too. The limit of 20 rounds keeps a stuck dialog from
        // hanging the test, and the assert after the loop then fails.
        for (int k = 0; k < 20 && pm.currentStep?.stepType == kind; k++)
        {
            w.Step(40);
            // Either button may carry the current line. When neither is active, the round just
            // lets time pass.
            var next = new[] { dialogs.mainNextButton, dialogs.secondaryNextButton }.FirstOrDefault(b => b != null && b.isActiveAndEnabled);
            if (next != null) w.Tap(next);
        }
        w.PassDialogs = true;
        Assert.NotEqual(kind, pm.currentStep?.stepType);
    }

    [Fact]
    public void The_saved_pet_story_plays_from_its_first_step_keeps_the_tapped_pet_and_leads_to_the_errand()
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-level100-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The game saves into this copy, so the fixture stays as it was and the saved file can be
        // read back below.
        foreach (var f in new[] { "ProgressInfo.pso", "prefs.json" }) File.Copy(Path.Combine(Fixture, f), Path.Combine(dir, f));
        using var w = new StartupWorld(dataDir: dir) { Stories = true };
        var sp = new StoryPlayer(w);
        // The fixture's stories join the authored ones as the director is built, before the cafe resumes the saved one.
        void Add(string script, bool ok)
        {
            // The event reports other scripts too, so the name is checked before the two stories
            // are added.
            if (script == "StoryManager" && StoryManager.instance is { } sm) sm.untoldStories.AddRange(new[] { Load(100), Load(101) });
        }
        // Subscribed before Boot, since the script loads during it, and removed in the finally
        // block so that the handler does not outlive this test.
        EventsManager.OnScriptLoadDone += Add;
        try
        {
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title never became playable");
        }
        finally { EventsManager.OnScriptLoadDone -= Add; }
        var pm = ProgressManager.manager!;
        // The story is already current at step 0 before Play is tapped, which shows that it came
        // from the save and not from a trigger.
        Assert.Equal((100, 0), (pm.currentStoryIndex, pm.currentEventIndex));
        w.Tap(w.FindButton("PlayButton"));

        // The friend's dialog, in her own pictures, answered line by line with Next.
        var dialogs = SceneObject.FindObjectOfType<UIDialogManager>()!;
        Assert.True(w.StepUntil(() => dialogs.IsDialogShown(), 1200), sp.State());
        Assert.Equal((100, 0, StoryStepType.Dialog), sp.Seen[0]);
        Assert.Equal(CharacterEmotion.Enthusiastic, dialogs.Portrait(Character.Friend)?.shown);
        AnswerWithNext(w, dialogs, StoryStepType.Dialog);
        Assert.True(w.StepUntil(() => SceneObject.FindObjectOfType<ChoosePiggyPanelAccessor>() is { } a && Shown(a.rectTransform), 600), sp.State());

        // The fixture's pet wears the first coat: tapping the third must change and keep it.
        var pick = SceneObject.FindObjectOfType<ChoosePiggyPanelAccessor>()!;
        Assert.All(new[] { pick.choosePiggy0, pick.choosePiggy1, pick.choosePiggy2 }, b => Assert.True(b != null && b.isActiveAndEnabled));
        w.Step(30);
        // The dark layer must be more than half opaque; the steps before this give it time to fade
        // in.
        Assert.True(UIPanelManager.manager!.darkLayerImage is { } dark && Shown(dark) && dark.color.a > 0.5f, "the pick is not darkened");
        w.Tap(pick.choosePiggy2!);
        Assert.True(w.StepUntil(() => pm.toldStoriesIDs.Contains(100), 1200), sp.State());
        // Compares the exact sequence, so a skipped, repeated or reordered step fails.
        Assert.Equal(new[] { StoryStepType.Dialog, StoryStepType.ChoosePiggy, StoryStepType.ZorirBringsPiggy, StoryStepType.OpenPiggyNameInput },
            sp.Seen.Where(s => s.story == 100).Select(s => s.kind));
        Assert.Equal("Coco", SettingsManager.manager!.petName);
        Assert.Empty(UIPanelManager.manager!.PanelStack);
        // The choice is stored counting from 0, while the skin name checked below counts from 1:
        // the third button gives 2 here and skin "3" there.
        Assert.Equal(2, pm.piggyChosen);
        // Read from disk to show that the choice was saved and not just held in memory; -1 is the
        // index for no current story.
        var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)), "after story 100")!;
        Assert.Equal((2, true, -1), (saved.piggyChosen, saved.isPiggyInShop, saved.currentStoryIndex));
        Assert.Contains(100, saved.toldStoriesIDs);
        var director = SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
        var pet = director.guineaPigCharacter!;
        Assert.True(Shown(pet) && pet.canMove, "the pet does not run");
        Assert.Equal("3", pet.guineaPigFront!.Skeleton.skin?.name);

        // Back from winning level 101: the errand, then Ziza's sentence.
        pm.lastWonLevelId = 101;
        pm.justWonLevel = true;
        // Takes the place of playing the level: the won level and the flag are set first, so that
        // this call finds a fresh win and story 101 can start.
        w.Cafe!.CheckWonLevel();
        // The errand needs no input, so the test just waits until the story reaches its sentence.
        Assert.True(w.StepUntil(() => pm.currentStep?.stepType == StoryStepType.Sentence, 600), sp.State());
        AnswerWithNext(w, dialogs, StoryStepType.Sentence);
        sp.Settle("after story 101");
        Assert.Equal(new[] { StoryStepType.ZorirRunsErrand, StoryStepType.Sentence }, sp.Seen.Where(s => s.story == 101).Select(s => s.kind));
        Assert.Contains(101, pm.toldStoriesIDs);
        Assert.False(pm.isZorirInShop);
        // The flag checked above can clear while he is still walking, so his leaving gets a wait
        // of its own.
        Assert.True(w.StepUntil(() => !Shown(director.zorirCharacter), 1200), "Zorir never walked out of the shop: " + director.zorirCharacter?.charPosInfo?.currentNode);

        // The cafe is the player's again.
        Assert.Null(pm.currentStory);
        Assert.Equal(-1, pm.currentStoryIndex);
        Assert.False(UIPanelManager.manager!.metagameUIBlocked);
        Assert.True(sp.P.Idle(), sp.State());
        // Looks for exceptions that were logged rather than thrown, which would not fail the test
        // by themselves.
        Assert.DoesNotContain(w.LogLines, l => l.Contains("Exception"));
        sp.Stop();
    }
}
