using Merrowby.Platform.Localisation;
using Merrowby.Tests.Desktop;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Story;

/// <summary>The first cafe lessons of a new game (the notebook, the floor's Start, the three floors, Accept), as a
/// player meets them: in both languages and three window shapes, no box covers what its lesson shows (the marked
/// element, its arrow, the floor being chosen) and no arrow covers its element.</summary>
public class LessonPlacementTests
{
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var lang in new[] { "en", "es" })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (1920, 800) }) data.Add(lang, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_lessons_leave_what_they_show_free(string lang, int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-lesson-place-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = StoryWindowTests.AtTheRing(dir);
            using var w = new StartupWorld(dataDir: data, width: width, height: height) { Stories = true };
            var sp = new StoryPlayer(w);
            // The player's chosen language, as the settings store it.
            Merrowby.Platform.Storage.Prefs.SetString(ConstantStrings.PlayerPrefs_Language, Localization.LanguageName(lang));
            w.Boot();
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title never became playable");
            w.Tap(w.FindButton("PlayButton"));
            Assert.True(w.StepUntil(() => sp.Answers.Select(a => a.lesson).Distinct().Count() >= 4, 6000), $"the lessons were not all answered: {sp.State()}");
            sp.Stop();
            Assert.Equal(lang, Localization.CurrentLanguage);
            Assert.True(sp.Covers.Count == 0, string.Join("\n", sp.Covers));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
