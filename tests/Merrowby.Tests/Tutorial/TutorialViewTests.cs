/*
 * Checks the tutorial overlay in two ways: as plain geometry, and inside levels run by a
 * PlayHarness. The geometry test samples points against the rectangles that
 * LevelTutorialView.Complement returns. The dialog tests show texts on a live view, step the host,
 * and then read the view's rectangles and overflow flags. They gather problems in a list and
 * assert once at the end, so one run reports all the misfits it met. The lesson test swaps the
 * shared Localization service and puts a new one in place when it ends.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Localisation;
using Merrowby.Tests.Level;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Tutorial;

/// <summary>What the tutorial shows: the dark layer leaves exactly its holes free, and every authored dialog fits its box.</summary>
public class TutorialViewTests
{
    // Each hole as x0, y0, x1, y1.
    public static TheoryData<string, float[]> HoleSets() => new()
    {
        { "none", Array.Empty<float>() },
        { "one cell", new[] { -10f, -10f, 10f, 10f } },
        { "a row of touching cells", new[] { 0f, 0f, 10f, 10f, 10f, 0f, 20f, 10f, 20f, 0f, 30f, 10f } },
        { "an L and a far button", new[] { 0f, 0f, 10f, 10f, 0f, 10f, 10f, 20f, 10f, 0f, 20f, 10f, -90f, -90f, -70f, -70f } },
        { "overlapping and past the edge", new[] { -5f, -5f, 15f, 15f, 5f, 5f, 25f, 25f, 80f, 80f, 140f, 140f } },
    };

    /// <summary>
    /// Samples a grid from -99.5 to 98.5 in steps of 3. The sample points end in .5 and the holes
    /// have whole-number edges, so no point falls on a hole's edge and the strict comparisons below
    /// leave no doubtful case.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoleSets))]
    public void The_dark_layer_covers_everything_but_its_holes_once(string name, float[] flat)
    {
        // Four floats make one hole: index 1 reads flat[4] to flat[7], so 16 floats give four
        // holes. An empty array gives no holes, and then each sampled point must be dark.
        var holes = Enumerable.Range(0, flat.Length / 4).Select(i => (x0: flat[4 * i], y0: flat[4 * i + 1], x1: flat[4 * i + 2], y1: flat[4 * i + 3])).ToList();
        var dark = LevelTutorialView.Complement(holes, -100, -100, 100, 100);
        for (float x = -99.5f; x < 100; x += 3f)
            for (float y = -99.5f; y < 100; y += 3f)
            {
                bool inHole = holes.Any(h => x > h.x0 && x < h.x1 && y > h.y0 && y < h.y1);
                // Counting, instead of asking whether any rectangle matches, tells a gap (0) from
                // two dark rectangles lying over each other (2). Outside the holes only 1 passes.
                int covered = dark.Count(r => x > r.x0 && x < r.x1 && y > r.y0 && y < r.y1);
                Assert.True(covered == (inHole ? 0 : 1), $"{name}: ({x}, {y}) covered {covered} times, in a hole: {inHole}");
            }
    }

    // The dialog is laid out in canvas units matched to the screen's height: 1280x720 and 1920x1080 lay out alike.
    [Fact]
    public void Every_authored_dialog_fits_its_box_in_every_language()
    {
        // Level 2 merely supplies a live tutorial view. The texts come from the JSON files below,
        // so they are not limited to that level's lesson.
        using var h = new PlayHarness(2, tutorial: true);
        h.host.Step(2);
        var view = h.lm.tutorialView;
        Assert.NotNull(view);
        var problems = new List<string>();
        foreach (var lang in new[] { "en", "es" })
        {
            var texts = JsonRecords.FromJson<Dictionary<string, string>>(File.ReadAllText(Path.Combine(LevelContent.RepoRoot, "content", "texts", lang + ".json")))!;
            foreach (var (key, text) in texts.Where(t => t.Key.StartsWith("Core/Tutorials/", StringComparison.Ordinal)))
                foreach (DialogPos pos in Enum.GetValues<DialogPos>())
                {
                    view!.ShowDialog(new DialogData { pos = pos }, text);
                    // The flags are read one frame after ShowDialog, so the layout being judged is
                    // that of this text and position.
                    h.host.Step();
                    if (view.DialogTextOverflows) problems.Add($"{lang} {key} at {pos}");
                    if (!view.DialogInsideScreen) problems.Add($"{lang} {key}: the box at {pos} leaves the screen");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Pairs each tutorial level with both languages, so three levels would give six cases.
    /// </summary>
    public static TheoryData<int, string> LessonsAndLanguages()
    {
        var data = new TheoryData<int, string>();
        foreach (int level in AuthoredTutorialTests.TutorialLevels()) foreach (var lang in new[] { "en", "es" }) data.Add(level, lang);
        return data;
    }

    // The usual window, a squarer one and a wide one: the board and the room beside it change with the shape.
    private static readonly (int w, int h)[] WindowShapes = { (1280, 720), (1024, 768), (1920, 800) };

    [Theory]
    [MemberData(nameof(LessonsAndLanguages))]
    public void At_every_step_of_every_lesson_the_dialog_and_Ziza_leave_what_it_shows_free(int level, string lang)
    {
        // Localization is shared by all tests in the process, hence the finally that replaces it
        // even when an assertion throws.
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        Localization.CurrentLanguage = lang;
        try
        {
            var problems = new List<string>();
            int seen = 0;
            foreach (var (w, hgt) in WindowShapes)
            {
                using var h = new PlayHarness(level, tutorial: true, width: w, height: hgt);
                if (BankManager.manager == null) new Merrowby.Platform.Host.SceneObject("Bank").AddComponent<BankManager>();
                var lm = h.lm;
                // The callback runs before the player answers a step, while the dialog and its
                // targets are still up. It only records problems; the lesson goes on, and Play
                // must still return true.
                var p = new LessonPlayer(h)
                {
                    BeforeEachAnswer = () =>
                    {
                        // Once the opening tween is over.
                        h.host.Step(20);
                        var view = lm.tutorialView;
                        if (view == null || !lm.dialogShown) return;
                        // Counts the dialogs inspected. Without it, a lesson that showed none
                        // would leave the problem list empty and pass.
                        seen++;
                        string at = $"{w}x{hgt} step {lm.tutorialCore?.nextActionIndex} \"{lm.dialogText}\"";
                        foreach (var t in view.TargetRects)
                        {
                            if (view.BubbleRect.Overlaps(t)) problems.Add($"{at}: the bubble {view.BubbleRect} covers {t}");
                            if (view.FigureRect.Overlaps(t)) problems.Add($"{at}: Ziza {view.FigureRect} covers {t}");
                        }
                        // With room beside the board (a Ziza-wide strip at least), the dialog covers none of it.
                        var l = LevelView.Current();
                        // UiPerWorld turns the world-space board limits into the UI units of
                        // BoardBounds. The wider of the two side gaps decides: gaps of 340 and 120
                        // give 340, so the dialog must clear the board, while 250 and 250 ask
                        // nothing of it.
                        float k = LevelView.Layout.UiPerWorld;
                        if (view.BoardBounds is { } b && Math.Max(b.x0 - l.BoardLeft * k, l.BoardRight * k - b.x1) >= 300
                            && (view.BubbleRect.Overlaps(b) || view.FigureRect.Overlaps(b)))
                            problems.Add($"{at}: the dialog covers the board though there is room beside it");
                        if (!view.DialogInsideScreen) problems.Add($"{at}: the dialog leaves the screen");
                        if (view.DialogTextOverflows) problems.Add($"{at}: the text runs out of its bubble");
                    },
                };
                Assert.True(p.Play(), $"{w}x{hgt}: {p}");
            }
            Assert.True(seen > 0, "no dialog was shown");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { Localization.Use(new LocalizationService()); }
    }

    [Fact]
    public void A_lesson_holding_every_swap_back_never_reshuffles_the_board_under_it()
    {
        using var h = new PlayHarness(6, tutorial: true);
        var before = h.Colors();
        bool shuffled = false;
        // The flag is gathered over all 240 frames, so a reshuffle that starts and ends between
        // two checks of the final state is still caught.
        for (int i = 0; i < 240; i++) { h.host.Step(); shuffled |= h.lm.reshuffling; }
        Assert.True(h.lm.inTutorial && h.lm.TutorialHoldsSwaps());
        Assert.False(shuffled);
        Assert.Equal(before, h.Colors());
    }
}
