using Merrowby.Platform.Input;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Tutorial;

/// <summary>No lesson holds the player: over many boards (seeds) where the taught swap makes more than the author
/// planned, every shipped lesson lights only what can be done and ends with play free, and Escape leads out of it.</summary>
public class LessonTrapTests
{
    private const int Seeds = 24;

    private static void NeedBank()
    {
        // The power-up buttons read their records from the bank, as in the game.
        if (BankManager.manager == null) new Merrowby.Platform.Host.SceneObject("Bank").AddComponent<BankManager>();
    }

    [Theory]
    [MemberData(nameof(AuthoredTutorialTests.TutorialLevels), MemberType = typeof(AuthoredTutorialTests))]
    public void Over_many_seeds_every_lesson_lights_only_what_can_be_done_and_ends_with_play_free(int level)
    {
        var problems = new List<string>();
        var kinds = new Dictionary<TriggerType, List<int>>();
        int cascaded = 0;
        bool teachesASwap = false;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            using var h = new PlayHarness(level, seed, tutorial: true);
            NeedBank();
            teachesASwap |= h.lm.tutorialCore!.actionsInfo.Any(a => a.when == ActionTime.Event && a.eventType is TutorialEventType.MatchHappened or TutorialEventType.TriggerDragged or TutorialEventType.HandDragged);
            var p = new LessonPlayer(h);
            bool ended = p.Play();
            if (p.cascades > 0) cascaded++;
            foreach (var k in p.specialsUsed.Take(1)) (kinds.TryGetValue(k, out var l) ? l : kinds[k] = new List<int>()).Add(seed);
            string where = $"seed {seed}: {p}";
            problems.AddRange(p.faults.Select(f => $"{where}: {f}"));
            if (!ended) { problems.Add($"{where}: the lesson still held the level after {LessonPlayer.PatienceFrames / 60} s"); continue; }
            var lm = h.lm;
            if (lm.inTutorial || lm.maskShown || lm.squaresArray.Any(s => s is { exists: true, dragBlocked: true }))
                problems.Add($"{where}: the lesson ended but left the board held (mask {lm.maskShown})");
        }
        // The board around the taught cells is authored so that the taught swap makes the special the lesson names, whatever the seed.
        if (kinds.Count > 1) problems.Add("the taught swap makes different specials: " + string.Join(", ", kinds.Select(k => $"{k.Key} in seeds {string.Join(" ", k.Value)}")));
        Assert.True(problems.Count == 0, $"level {level}:\n" + string.Join("\n", problems));
        // The seeds do give boards where the taught swap sets off more matches than the lesson planned.
        if (teachesASwap) Assert.True(cascaded > 0, $"level {level}: the taught swap never cascaded in {Seeds} seeds");
    }

    [Theory]
    [MemberData(nameof(AuthoredTutorialTests.TutorialLevels), MemberType = typeof(AuthoredTutorialTests))]
    public void At_every_step_of_every_lesson_Escape_opens_the_exit_panel_and_Stay_goes_back_to_the_lesson(int level)
    {
        // At the lesson's first step, before any move, the key leaves the level as the door does: nothing is at stake.
        using (var first = new PlayHarness(level, tutorial: true))
        {
            NeedBank();
            if (UIPanelManager.manager == null) SharedCanvasBuilder.Build();
            first.host.Step(30);
            var toCafe = LevelScreens.ToCafe;
            int left = 0;
            LevelScreens.ToCafe = () => left++;
            try { first.host.PressKey(KeyCode.Escape); first.host.Step(2); }
            finally { LevelScreens.ToCafe = toCafe; }
            Assert.True(first.lm.tutorialCore != null && left == 1, $"level {level}: Escape at the lesson's first step did not leave the level");
        }
        using var h = new PlayHarness(level, tutorial: true);
        NeedBank();
        if (UIPanelManager.manager == null) SharedCanvasBuilder.Build();
        var gui = GUIEvents.Live!;
        var lm = h.lm;
        int asked = 0;
        var p = new LessonPlayer(h)
        {
            BeforeEachAnswer = () =>
            {
                // Before the first move the key leaves at no cost (above).
                if (!gui.Session.MoveMade) return;
                h.host.PressKey(KeyCode.Escape);
                h.host.Step(150);
                Assert.True(gui.exitRectTransform.gameObject.activeSelf, $"level {level}: Escape during the lesson ({lm.tutorialCore?.nextActionIndex}) opened nothing");
                gui.CloseExitPanel();
                // Play is back once the panel and the dark layer under it have gone.
                var ui = UIPanelManager.manager!;
                Assert.True(h.host.StepUntil(() => !gui.exitRectTransform.gameObject.activeSelf && lm.gameState == GameState.Playing && !lm.gameIsPaused
                    && !(ui.darkLayerImage?.gameObject.activeSelf ?? false), 120));
                asked++;
            },
        };
        Assert.True(p.Play(), $"level {level}: {p}");
        Assert.Empty(p.faults);
        Assert.False(lm.inTutorial);
        // Lessons of one move end with it; the others were asked at each later step.
        Assert.True(asked > 0 || p.done.Count(d => d != "tap" && !d.StartsWith("tap ", StringComparison.Ordinal)) <= 1, $"level {level}: {p}");
    }
}
