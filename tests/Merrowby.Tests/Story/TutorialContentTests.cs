/*
 * Reads the lesson assets and the two language files straight from the repository, so a bad
 * content edit fails here without a cafe being booted. Findings from MetagameTutorial.Problems()
 * and from the text lookups go into one list, which must be empty at the end. The second test
 * breaks a sound lesson one way at a time, to show that those same rules do report a fault.
 */
using Merrowby.Tests.Level;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Story;

/// <summary>The authored lessons: each loads, passes the record rules and has its text in both languages.</summary>
public class TutorialContentTests
{
    static string Folder => Path.Combine(LevelContent.RepoRoot, "content", "Assets", "Hollowmere", "Tutorials");

    /// <summary>
    /// A term such as "Tutorial/OK" is looked up as one flat key, slash included, so the file must
    /// not nest its terms.
    /// </summary>
    static JObject Texts(string lang) => JObject.Parse(File.ReadAllText(Path.Combine(LevelContent.RepoRoot, "content", "texts", lang + ".json")));

    [Fact]
    public void Every_lesson_record_is_sound_and_every_target_the_stories_use_has_one()
    {
        var texts = new[] { Texts("en"), Texts("es") };
        var problems = new List<string>();
        var targets = new HashSet<TutorialTarget>();
        foreach (var file in Directory.GetFiles(Folder, "*.asset"))
        {
            var t = Newtonsoft.Json.JsonConvert.DeserializeObject<MetagameTutorial>(File.ReadAllText(file));
            var name = Path.GetFileNameWithoutExtension(file);
            // An empty file or a bare JSON null gives null here; malformed JSON throws instead and
            // stops the test.
            if (t == null) { problems.Add(name + ": unreadable"); continue; }
            targets.Add(t.tutorialTarget);
            problems.AddRange(t.Problems().Select(p => name + ": " + p));
            foreach (var lang in texts)
                if (string.IsNullOrWhiteSpace((string?)lang[t.text])) problems.Add($"{name}: no text for {t.text}");
        }
        foreach (var term in new[] { "Tutorial/OK", "Tutorial/Skip" })
            foreach (var lang in texts)
                if (string.IsNullOrWhiteSpace((string?)lang[term])) problems.Add("no text for " + term);
        Assert.Empty(problems);
        // The sets must match both ways: an enum value with no lesson fails, as does a lesson
        // whose target is undeclared.
        Assert.Equal(Enum.GetValues<TutorialTarget>().ToHashSet(), targets);
    }

    public static TheoryData<string, Action<MetagameTutorial>> Broken() => new()
    {
        { "not a target", t => t.tutorialTarget = (TutorialTarget)16 },
        { "not an offset", t => t.boxOffset = (BoxOffset)10 },
        { "not a side", t => t.arrowTargetPosition = (ArrowTargetPosition)5 },
        { "has no Start", t => { t.tutorialTarget = TutorialTarget.PreExecuteTaskButton; t.taskType = TaskType.Zone; } },
        { "outside 0-3", t => { t.tutorialTarget = TutorialTarget.DayProgressBar; t.hasOKButton = true; t.nDay = 4; } },
        { "arrow with no target", t => t.tutorialTarget = TutorialTarget.ChangeObject },
        { "has no OK", t => t.tutorialTarget = TutorialTarget.DayProgressBar },
        { "no text term", t => t.text = "" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_lesson_is_refused_with_its_reason(string reason, Action<MetagameTutorial> breakIt)
    {
        // The unbroken lesson has no problems, so a reason found afterwards comes from the change
        // alone.
        var t = new MetagameTutorial { text = "Tutorial/TaskListButton" };
        Assert.Empty(t.Problems());
        breakIt(t);
        Assert.Contains(t.Problems(), p => p.Contains(reason));
    }
}
