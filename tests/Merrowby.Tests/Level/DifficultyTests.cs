/*
 * Pins down how a level chooses its difficulty and how that choice becomes a probability for each
 * allowed colour. The first class calls GetDifficulty and the difficulty setters directly; the
 * second goes through ChooseDifficultyAtLoad, where a test level, a streak, an absence and the
 * retry count compete. Both give the manager its own PreferenceStore and a clock fixed at Noon, so
 * the easing pattern, stored under keys ending in the level number, can be set and read by the
 * test. The second class also replaces static LevelHooks delegates and resets them in Dispose.
 */
using Merrowby.Platform.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Level;

public class DifficultyTests
{
    private static readonly DateTimeOffset Noon = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private static LevelManager Controller(int colours = 5, int level = 20)
    {
        var lm = new LevelManager
        {
            preferences = new PreferenceStore(),
            clock = new FakeTimeProvider(Noon),
            levelNumber = level,
            retriesBeforeEasyDiff = 3, // 1 in the file
            colorsAllowed = Enum.GetValues<TileColor>().Take(colours).ToList(),
        };
        // One slot per allowed colour, at the same position as in colorsAllowed, so the two
        // lengths must agree.
        lm.probabilities = new float[colours];
        return lm;
    }

    private static void AssertDistribution(float[] p)
    {
        // Checked value by value, because a negative entry could hide in a sum that still comes to
        // 1.
        Assert.All(p, v => Assert.True(v >= 0f));
        Assert.Equal(1f, p.Sum(), 4);
    }

    [Fact]
    public void Three_normal_attempts_then_the_six_steps_of_the_stored_pattern_then_a_new_draw()
    {
        var lm = Controller();
        var prefs = lm.preferences!;
        // Retries 0, 1 and 2 are below retriesBeforeEasyDiff, which is 3 here, so easing has not
        // started.
        for (int r = 0; r < 3; r++) Assert.Equal(DifficultyLevel.NORMAL, lm.GetDifficulty(r));

        // Selects pattern 2 before the first eased attempt, so that the six steps listed next are
        // known in advance.
        prefs.SetInt("LastPatternUsedInLevel20", 2);
        var expected = new[] { DifficultyLevel.EASY, DifficultyLevel.VERY_EASY, DifficultyLevel.EASY, DifficultyLevel.SUPER_EASY, DifficultyLevel.NORMAL, DifficultyLevel.SUPER_EASY };
        for (int step = 0; step < 6; step++)
        {
            // The step is the retry count less the three normal attempts: retry 3 plays step 0 and
            // retry 8 plays step 5.
            Assert.Equal(expected[step], lm.GetDifficulty(3 + step));
            Assert.Equal(expected[step], lm.difficulty);
            // The finished flag turns to 1 only at the last step. The default of -1 makes the
            // check fail if the key was not written at all.
            Assert.Equal(step == 5 ? 1 : 0, prefs.GetInt("FinishedPatternInLevel20", -1));
            AssertDistribution(lm.probabilities);
        }

        prefs.SetInt("LastPatternUsedInLevel20", 99); // marks whether a new pattern gets drawn
        // Retry 9 is six steps past the start of easing, so a new pattern begins at its step 0.
        // EASY is expected whichever pattern is drawn.
        Assert.Equal(DifficultyLevel.EASY, lm.GetDifficulty(9));
        // The marker 99 lies outside 0 to 3, so a value in that range shows that a draw has
        // overwritten it.
        Assert.InRange(prefs.GetInt("LastPatternUsedInLevel20", -1), 0, 3);
        Assert.Equal(0, prefs.GetInt("FinishedPatternInLevel20", -1));
    }

    [Fact]
    public void A_level_with_no_grace_attempts_is_eased_from_the_first_attempt()
    {
        var lm = Controller();
        lm.retriesBeforeEasyDiff = 0;
        // With a threshold of 0, retry 0 is already step 0 of a pattern. No pattern is stored
        // beforehand, so the result must not depend on which one is used.
        Assert.Equal(DifficultyLevel.EASY, lm.GetDifficulty(0));
    }

    [Fact]
    public void The_worked_example_of_favoured_colours()
    {
        var lm = Controller(5);
        lm.SetNormalDifficulty();
        lm.SetProbabilitiesColors(new[] { 2, 4 }, new[] { 30f, 25f });
        // Positions 2 and 4 take 30 and 25 percent. The remaining 45 is shared by the other three
        // colours, 15 each, and the results are stored as fractions.
        Assert.Equal(new[] { 0.15f, 0.15f, 0.30f, 0.15f, 0.25f }, lm.probabilities.Select(p => MathF.Round(p, 4)).ToArray());
    }

    /// <summary>
    /// Inputs that break the simple rule of giving the other colours whatever is left of 100. For
    /// example, 80 + 70 would leave -50 to share and 140 would leave -40, while five colours at 10
    /// use only 50 and leave no other colour to take the rest.
    /// </summary>
    public static TheoryData<int[], float[]> Awkward => new()
    {
        { new[] { 1, 1 }, new[] { 40f, 40f } },              // the same position twice
        { new[] { 0, 1 }, new[] { 80f, 70f } },              // more than 100 together
        { new[] { 0, 1, 2, 3, 4 }, new[] { 10f, 10f, 10f, 10f, 10f } }, // every colour
        { new[] { 3, 9, -1 }, new[] { 50f, 20f, 20f } },     // positions off the list
        { new[] { 0 }, new[] { 140f } },
    };

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Probabilities_always_sum_to_one_and_never_go_negative(int[] idx, float[] probs)
    {
        var lm = Controller(5);
        lm.SetNormalDifficulty();
        lm.SetProbabilitiesColors(idx, probs);
        // Only the shape of the result is promised for such input, not which colour ends up with
        // how much.
        AssertDistribution(lm.probabilities);
    }

    [Fact]
    public void Goal_colours_are_favoured_and_any_colour_goals_favour_none()
    {
        var lm = Controller(5);
        lm.breakWinningConditions.Add(new WinningCondition { goal = GoalType.BREAK, num = 10, pieceType = new TypeInfo { tColor = TileColor.BLUE } });
        lm.SetEasyDifficulty();
        int blue = lm.colorsAllowed.IndexOf(TileColor.BLUE);
        // The table holds percentages, hence the division by 100. Its first entry for a single
        // goal colour must end up at the position of blue in colorsAllowed.
        Assert.Equal(lm.DynDiff5SO_EASY!.probs1ColorGoal[0] / 100f, lm.probabilities[blue], 4);
        AssertDistribution(lm.probabilities);

        lm.breakWinningConditions[0] = new WinningCondition { goal = GoalType.BREAK, num = 10, pieceType = new TypeInfo { tColor = TileColor.NONE } };
        Assert.Empty(lm.GetIndicesGoalColors());
        // This goal names a trigger and sets no colour, so it must not be taken for a goal of some
        // colour.
        lm.breakWinningConditions[0] = new WinningCondition { goal = GoalType.BREAK, num = 10, pieceType = new TypeInfo { triggerType = TriggerType.BEE } };
        Assert.Empty(lm.GetIndicesGoalColors());
    }

    [Fact]
    public void Topping_up_colour_positions_stops_at_the_number_of_colours()
    {
        var lm = Controller(4);
        // Asks for seven positions when only four exist and one is already given. Waiting for
        // seven different ones would go on without end, so the top-up has to stop once all four
        // are in.
        var got = lm.GetNRandomColorIndices(7, new List<int> { 1 });
        Assert.Equal(4, got.Distinct().Count());
    }

    [Fact]
    public void A_colour_count_no_table_covers_keeps_even_colours()
    {
        var lm = Controller(3);
        lm.SetSuperEasyDifficulty();
        // The difficulty is still recorded as asked; only the colour weighting is left even, at
        // one third each.
        Assert.Equal(DifficultyLevel.SUPER_EASY, lm.difficulty);
        Assert.All(lm.probabilities, p => Assert.Equal(1f / 3, p, 4));
    }

    [Fact]
    public void Three_goal_colours_keep_even_colours()
    {
        var lm = Controller(6);
        foreach (var c in new[] { TileColor.RED, TileColor.BLUE, TileColor.GREEN })
            lm.breakWinningConditions.Add(new WinningCondition { goal = GoalType.BREAK, num = 5, pieceType = new TypeInfo { tColor = c } });
        lm.SetVeryEasyDifficulty();
        // Half of the six colours are goals, yet none is favoured: each stays at 1/6.
        Assert.All(lm.probabilities, p => Assert.Equal(1f / 6, p, 4));
    }
}

public class DifficultyAtLoadTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Backs both exit-date hooks, so a test sets the length of an absence by assigning it and can
    /// see whether loading rewrote the date by reading it back.
    /// </summary>
    private string? exitDate;

    public DifficultyAtLoadTests()
    {
        LevelHooks.GetDateOfExit = () => exitDate;
        LevelHooks.SetDateOfExit = d => exitDate = d;
    }

    public void Dispose()
    {
        // The hooks are static and outlive the test, so they go back to no exit date, no recording
        // and no streak.
        LevelHooks.GetDateOfExit = () => null;
        LevelHooks.SetDateOfExit = _ => { };
        LevelHooks.IsAnyStreakLiveOpOnStreak = () => false;
    }

    private static LevelManager Controller(int level)
    {
        var lm = new LevelManager
        {
            preferences = new PreferenceStore(),
            clock = new FakeTimeProvider(Noon),
            levelNumber = level,
            retriesBeforeEasyDiff = 3,
            colorsAllowed = Enum.GetValues<TileColor>().Take(5).ToList(),
        };
        lm.probabilities = new float[5];
        // Fixes the pattern at 0, which makes the retry-based result predictable; its step 1 is
        // NORMAL.
        lm.preferences.SetInt("LastPatternUsedInLevel" + level, 0);
        return lm;
    }

    /// <summary>
    /// An exit date the given number of days before the fixed clock, in local time and in the text
    /// form of DatesManager, so it can be compared directly with what loading stores.
    /// </summary>
    private static string Days(double ago) => DatesManager.GetStringFromDateTime(Noon.LocalDateTime.AddDays(-ago));

    [Fact]
    public void Test_level_beats_streak_beats_absence_beats_retries()
    {
        // All four reasons apply at once: a test level, a running streak, ten days away and four
        // retries. They are removed one at a time, so each load shows the next in rank.
        exitDate = Days(10);
        LevelHooks.IsAnyStreakLiveOpOnStreak = () => true;
        var lm = Controller(20);
        lm.preferences!.SetInt("TestLevel", 1);
        lm.preferences.SetInt("TestLevelDifficulty", 2);
        lm.ChooseDifficultyAtLoad(4);
        Assert.Equal(DifficultyLevel.VERY_EASY, lm.difficulty);

        lm.preferences.SetInt("TestLevel", 0);
        lm.ChooseDifficultyAtLoad(4);
        // The streak alone decides here. It must also leave the old exit date in place, because
        // the next load still has to find the ten-day absence.
        Assert.Equal(DifficultyLevel.NORMAL, lm.difficulty);

        LevelHooks.IsAnyStreakLiveOpOnStreak = () => false;
        lm.ChooseDifficultyAtLoad(4);
        Assert.Equal(DifficultyLevel.SUPER_EASY, lm.difficulty);
        Assert.Equal(Days(0), exitDate); // eases one level only

        // The call is the same as before, but the exit date is now the current time, so no absence
        // is left and the retries decide: 4 less 3 is step 1.
        lm.ChooseDifficultyAtLoad(4);
        Assert.Equal(DifficultyLevel.NORMAL, lm.difficulty); // retries 4, pattern 0 step 1
    }

    [Fact]
    public void Early_levels_are_super_easy_and_a_short_absence_changes_nothing()
    {
        exitDate = Days(2.9);
        // LastFTUELevel itself still counts as an early level; the level after it, used below, is
        // the first that does not.
        var early = Controller(LevelTunables.LastFTUELevel);
        early.ChooseDifficultyAtLoad(0);
        Assert.Equal(DifficultyLevel.SUPER_EASY, early.difficulty);

        // Set again so that the second case does not depend on what the first load did to the
        // date.
        exitDate = Days(2.9);
        var later = Controller(LevelTunables.LastFTUELevel + 1);
        later.ChooseDifficultyAtLoad(0);
        Assert.Equal(DifficultyLevel.NORMAL, later.difficulty);
        // An absence too short to ease the level must not restart the count, so the date stays as
        // it was.
        Assert.Equal(Days(2.9), exitDate);
    }

    [Fact]
    public void A_damaged_test_difficulty_plays_at_normal_with_even_colours()
    {
        var lm = Controller(20);
        lm.preferences!.SetInt("TestLevel", 1);
        // The number 7 matches no difficulty, so the level falls back to NORMAL, with 0.2 for each
        // of the five colours.
        lm.preferences.SetInt("TestLevelDifficulty", 7);
        lm.ChooseDifficultyAtLoad(0);
        Assert.Equal(DifficultyLevel.NORMAL, lm.difficulty);
        Assert.All(lm.probabilities, p => Assert.Equal(0.2f, p, 4));
    }
}
