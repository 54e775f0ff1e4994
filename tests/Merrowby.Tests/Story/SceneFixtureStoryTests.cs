/*
 * Checks saved story records in two ways. The first test reads each record from the fixtures,
 * compares its step types in order and looks up its terms in the English and Spanish tables. The
 * second starts a nine-zone cafe from a progress save, takes the step that save points at, and
 * runs the matching scene until its end event.
 */
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Newtonsoft.Json;
using Xunit;

namespace Merrowby.Tests.Story;

/// <summary>The fixture stories of the level-100 and nine-zone saves: what they hold, and the nine-zone ones played from their saved step.</summary>
public class SceneFixtureStoryTests
{
    static string Fixtures => Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures");

    static global::Story Load(string fixture, int id) =>
        JsonConvert.DeserializeObject<global::Story>(File.ReadAllText(Path.Combine(Fixtures, fixture, "Stories", $"story{id}.asset")))!;

    [Theory]
    [InlineData("Level100", 100, new[] { StoryStepType.Dialog, StoryStepType.ChoosePiggy, StoryStepType.ZorirBringsPiggy, StoryStepType.OpenPiggyNameInput })]
    [InlineData("Level100", 101, new[] { StoryStepType.ZorirRunsErrand, StoryStepType.Sentence })]
    [InlineData("NineZones", 56, new[] { StoryStepType.EnjoyZorirParty })]
    [InlineData("NineZones", 83, new[] { StoryStepType.GreetViewers })]
    public void A_fixture_story_holds_its_scenes_and_every_term_it_shows_reads_in_both_languages(string fixture, int id, StoryStepType[] steps)
    {
        var s = Load(fixture, id);
        Assert.Equal(id, s.id);
        Assert.Equal(steps, s.sequence.Select(x => x.stepType));
        // Gathers each dialog line's term and each step's own sentence. A step without a dialog
        // adds only its sentence, and empty terms are dropped because they show no text.
        var terms = s.sequence.SelectMany(x => (x.dialog?.dialogLines.Select(l => l.sentence) ?? Enumerable.Empty<string>())
            .Append(x.sentence)).Where(t => t != "").ToList();
        // The party's seven terms and the greeting's eight are listed by number, one for each line
        // spoken when everyone is present.
        if (id == 56) terms.AddRange(Enumerable.Range(1, 7).Select(k => $"Stories_Zone4/Story56_{k}"));
        if (id == 83) terms.AddRange(Enumerable.Range(1, 8).Select(k => $"Stories_Zone8/Story83_{k}"));
        if (id == 100) Assert.Contains(s.sequence[0].dialog!.dialogLines, l => l.character == Character.Friend && l.emotion == CharacterEmotion.Enthusiastic);
        var texts = Path.Combine(AppContext.BaseDirectory, "content", "texts");
        foreach (var lang in new[] { "en", "es" })
        {
            var table = JsonConvert.DeserializeObject<Dictionary<string, string>>(File.ReadAllText(Path.Combine(texts, lang + ".json")))!;
            // A term with a blank text fails just like one that is absent from the table.
            foreach (var t in terms) Assert.True(table.TryGetValue(t, out var v) && !string.IsNullOrWhiteSpace(v), $"{lang} lacks {t}");
        }
    }

    [Theory]
    [InlineData("PartyStory", 56)]
    [InlineData("GreetStory", 83)]
    public void A_nine_zone_story_saved_at_its_first_step_plays_its_scene_to_the_end(string progress, int id)
    {
        GameStatics.Reset();
        var host = HeadlessHost.Create();
        // The story manager exists before the world is built, so zones that arrive with it can
        // find the manager.
        var sm = new SceneObject("StoryManager").AddComponent<StoryManager>();
        using var w = new NineZoneWorld(progress, null, host);
        sm.metagameAnimationManager = w.Director;
        sm.tasksManager = w.World.tasks;
        Assert.Equal(id, w.Progress.currentStoryIndex);
        var story = Load("NineZones", id);
        var step = story.sequence[w.Progress.currentEventIndex];
        int ended = 0;
        // Both end events feed one counter, so a total of 1 also shows that the other scene did
        // not end.
        sm.OnZorirPartyEnded += () => ended++;
        sm.OnGreetViewersEnded += () => ended++;
        // The rows hold only these two step types, so whatever is not the party is the greeting.
        if (step.stepType == StoryStepType.EnjoyZorirParty) sm.EnjoyZorirParty(); else sm.GreetViewers();
        for (int k = 0; k < 3000 && ended == 0; k++) w.Step();
        Assert.Equal(1, ended);
        // The index still names the step just played: with a single step, 0 + 1 equals the count
        // of 1.
        Assert.True(w.Progress.currentEventIndex + 1 == story.sequence.Count, "the scene is the story's last step");
    }
}
