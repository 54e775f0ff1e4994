/*
 * Settles how hard an attempt is and turns that into one probability per allowed colour. The
 * load-time rule either picks a fixed level or hands the retries to GetDifficulty, which walks
 * through a stored pattern, one step per retry. An eased level first evens out the probabilities,
 * then gives the values of a table to the goal colours and some random others. colorsAllowed must
 * be filled beforehand, because positions and array lengths follow it. The pattern index and its
 * finished flag are kept in the preferences under a key per level number, so a pattern carries on
 * from one load to the next.
 */
using Merrowby.Platform;

// Choosing the difficulty of an attempt and the colour probabilities of new pieces.
public partial class LevelManager
{
    /// <summary>
    /// Rows are patterns and columns are steps. numDifficultyPatterns must not exceed the 4 rows,
    /// nor numOptionsPerPattern the 6 columns, or the lookup in SetLevelProbabilities runs out of
    /// range.
    /// </summary>
    private static readonly DifficultyLevel[][] patterns =
    {
        new[] { DifficultyLevel.EASY, DifficultyLevel.NORMAL, DifficultyLevel.VERY_EASY, DifficultyLevel.SUPER_EASY, DifficultyLevel.NORMAL, DifficultyLevel.SUPER_EASY },
        new[] { DifficultyLevel.EASY, DifficultyLevel.VERY_EASY, DifficultyLevel.NORMAL, DifficultyLevel.SUPER_EASY, DifficultyLevel.EASY, DifficultyLevel.SUPER_EASY },
        new[] { DifficultyLevel.EASY, DifficultyLevel.VERY_EASY, DifficultyLevel.EASY, DifficultyLevel.SUPER_EASY, DifficultyLevel.NORMAL, DifficultyLevel.SUPER_EASY },
        new[] { DifficultyLevel.EASY, DifficultyLevel.VERY_EASY, DifficultyLevel.SUPER_EASY, DifficultyLevel.NORMAL, DifficultyLevel.EASY, DifficultyLevel.SUPER_EASY },
    };

    /// <summary>The load-time rule: test level, then a win streak, then a long absence or an early level, then the retries.</summary>
    internal void ChooseDifficultyAtLoad(int numRetries)
    {
        var prefs = Prefs_;
        if (prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) == 1)
        {
            int d = prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevelDifficulty, 0);
            if (d < 0 || d > 3)
            {
                Log.Warning($"Test level difficulty {d} is not a difficulty; playing at normal");
                d = 0;
            }
            ApplyDifficulty((DifficultyLevel)d);
            return;
        }
        // A streak outranks the absence, early-level and retry rules, and returning here leaves
        // the stored exit date untouched.
        if (LevelHooks.IsAnyStreakLiveOpOnStreak())
        {
            SetNormalDifficulty();
            return;
        }
        var now = Clock_.GetLocalNow().DateTime;
        bool longAbsence = false;
        var exitText = LevelHooks.GetDateOfExit();
        // The text is tested before it is parsed, so an unreadable date counts as no absence.
        // TotalDays keeps fractions: with a limit of 7, an absence of 6.9 days is still too short.
        if (DatesManager.TryParseDateTimeFromString(exitText))
            longAbsence = (now - DatesManager.ParseDateTimeFromString(exitText)).TotalDays >= daysForVeryEasyDifficulty.myInt;
        if (longAbsence || levelNumber <= lastFTUELevel.myInt)
        {
            // The absence eases this one level only.
            LevelHooks.SetDateOfExit(DatesManager.GetStringFromDateTime(now));
            SetSuperEasyDifficulty();
            return;
        }
        difficulty = GetDifficulty(numRetries);
    }

    private void ApplyDifficulty(DifficultyLevel d)
    {
        switch (d)
        {
            case DifficultyLevel.EASY: SetEasyDifficulty(); break;
            case DifficultyLevel.VERY_EASY: SetVeryEasyDifficulty(); break;
            case DifficultyLevel.SUPER_EASY: SetSuperEasyDifficulty(); break;
            default: SetNormalDifficulty(); break;
        }
    }

    /// <summary>
    /// Below the threshold the colours stay even and the stored pattern is not touched. From there
    /// on, the retries past the threshold choose the step: with a threshold of 3, retry 3 plays
    /// step 0 and retry 4 plays step 1.
    /// </summary>
    public DifficultyLevel GetDifficulty(int numRetries)
    {
        if (numRetries < retriesBeforeEasyDiff)
        {
            SetUniformProbabilities();
            difficulty = DifficultyLevel.NORMAL;
            return DifficultyLevel.NORMAL;
        }
        var prefs = Prefs_;
        int finished = prefs.GetInt(ConstantStrings.PlayerPrefs_FinishedPattern + levelNumber, 0);
        // The default of -1 means no pattern was stored for this level, which the range test below
        // turns into a fresh draw.
        int pattern = prefs.GetInt(ConstantStrings.PlayerPrefs_LastPatternUsed + levelNumber, -1);
        // A damaged stored pattern draws a new one rather than leaving the colours unset.
        if (finished == 1 || pattern < 0 || pattern >= numDifficultyPatterns)
        {
            pattern = BoardRandom.Range(0, numDifficultyPatterns);
            prefs.SetInt(ConstantStrings.PlayerPrefs_LastPatternUsed + levelNumber, pattern);
        }
        var result = SetLevelProbabilities(numRetries - retriesBeforeEasyDiff, pattern, out int finishedPattern);
        // Stored on each pass: the last step leaves 1, which makes the next call draw a new
        // pattern, and any earlier step puts it back to 0.
        prefs.SetInt(ConstantStrings.PlayerPrefs_FinishedPattern + levelNumber, finishedPattern);
        return result;
    }

    public DifficultyLevel SetLevelProbabilities(int numRetries, int pattern, out int finishedPattern)
    {
        // The second modulo keeps a negative count in range, as % in C# keeps the sign. With 6
        // options, 7 gives step 1 and -1 gives step 5.
        int step = ((numRetries % numOptionsPerPattern) + numOptionsPerPattern) % numOptionsPerPattern;
        finishedPattern = step == numOptionsPerPattern - 1 ? 1 : 0;
        if (pattern < 0 || pattern >= numDifficultyPatterns)
        {
            SetNormalDifficulty();
            return DifficultyLevel.NORMAL;
        }
        var d = patterns[pattern][step];
        ApplyDifficulty(d);
        return d;
    }

    public void SetNormalDifficulty()
    {
        difficulty = DifficultyLevel.NORMAL;
        SetUniformProbabilities();
    }

    public void SetEasyDifficulty() => SetEased(DifficultyLevel.EASY, DynDiff4SO_EASY, DynDiff5SO_EASY, DynDiff6SO_EASY);
    public void SetVeryEasyDifficulty() => SetEased(DifficultyLevel.VERY_EASY, DynDiff4SO_VERYEASY, DynDiff5SO_VERYEASY, DynDiff6SO_VERYEASY);
    public void SetSuperEasyDifficulty() => SetEased(DifficultyLevel.SUPER_EASY, DynDiff4SO_SUPEREASY, DynDiff5SO_SUPEREASY, DynDiff6SO_SUPEREASY);

    /// <summary>
    /// Tables exist for 4, 5 and 6 allowed colours. With any other count dynDiffSO keeps the table
    /// it already held, which may be null.
    /// </summary>
    private void SetEased(DifficultyLevel d, DynDiffColors? four, DynDiffColors? five, DynDiffColors? six)
    {
        difficulty = d;
        dynDiffSO = colorsAllowed.Count switch { 4 => four, 5 => five, 6 => six, _ => dynDiffSO };
        // The reset must come first: SetProbabilitiesColors works from the differences to the
        // current values, so an earlier easing would otherwise leak into this one.
        SetUniformProbabilities();
        ChangeColorsProbabilities(dynDiffSO);
    }

    /// <summary>
    /// Also brings the array to the length of colorsAllowed, which the other methods index by. With
    /// no colours it ends up empty.
    /// </summary>
    private void SetUniformProbabilities()
    {
        int n = colorsAllowed.Count;
        if (probabilities.Length != n) probabilities = new float[n];
        for (int i = 0; i < n; i++) probabilities[i] = 1f / n;
    }

    /// <summary>Favours the goal colours. Without a table (a colour count no table covers) the colours stay even.</summary>
    public void ChangeColorsProbabilities(DynDiffColors? table)
    {
        if (table == null) return;
        var g = GetIndicesGoalColors();
        // The column depends on how many goal positions there are, repeats included. Three or more
        // have no column, so the probabilities stay as they are.
        List<float>? list = g.Count switch { 0 => table.probs0ColorsGoal, 1 => table.probs1ColorGoal, 2 => table.probs2ColorsGoal, _ => null };
        if (list == null || list.Count == 0) return;
        var idx = GetNRandomColorIndices(list.Count, g);
        SetProbabilitiesColors(idx.ToArray(), list.ToArray());
    }

    /// <summary>Positions in the allowed colours of the colours the break goals ask for. A goal for "any colour"
    /// names no colour, so it favours none.</summary>
    public List<int> GetIndicesGoalColors()
    {
        // Returns the shared indices2 list, which the next call clears, so a caller that wants to
        // keep it must copy it. Two goals of one colour add its position twice.
        indices2.Clear();
        foreach (var wc in breakWinningConditions)
        {
            var p = wc.pieceType;
            if (p.isObject || p.isBlocker) continue;
            if ((p.tType == TileType.OBSTACLE || p.tType == TileType.NORMAL) && p.tColor != TileColor.NONE)
                indices2.Add(GetIndexInAllowedColors(p.tColor));
        }
        return indices2;
    }

    /// <summary>The goal positions topped up with random other positions to <paramref name="num"/>, never more than there are colours.</summary>
    public List<int> GetNRandomColorIndices(int num, List<int> indicesGoalColors)
    {
        indices.Clear();
        indices.AddRange(indicesGoalColors);
        int n = colorsAllowed.Count;
        int target = Math.Min(num, n);
        int distinct = 0;
        for (int i = 0; i < indices.Count; i++) if (indices.IndexOf(indices[i]) == i) distinct++;
        // Counting distinct positions lets the loop end once every colour is used, where a search
        // for yet another would never finish. With 5 colours, num 3 and goals at [2], it adds two
        // others, for example [2, 4, 0]. Goal positions beyond num are not trimmed.
        while (indices.Count < num && distinct < target)
        {
            int p = BoardRandom.Range(0, n);
            if (indices.Contains(p)) continue;
            indices.Add(p);
            distinct++;
        }
        return indices;
    }

    /// <summary>Writes the favoured probabilities and spreads the difference over the other colours. Repeated
    /// positions count once, nothing goes below 0, and the result always sums to 1.</summary>
    public void SetProbabilitiesColors(int[] indicesInColorsAllowed, float[] newProbs)
    {
        int n = colorsAllowed.Count;
        if (n == 0) return;
        // The differences below read the old values, so the array must match the colours first.
        if (probabilities.Length != n) SetUniformProbabilities();
        var taken = new bool[n];
        int m = 0;
        float s = 0f;
        int count = Math.Min(indicesInColorsAllowed.Length, newProbs.Length);
        for (int i = 0; i < count; i++)
        {
            int p = indicesInColorsAllowed[i];
            if (p < 0 || p >= n || taken[p]) continue;
            taken[p] = true;
            m++;
            float value = Math.Clamp(newProbs[i] / 100f, 0f, 1f);
            // s gathers what the favoured colours gained, and the rest pay for it equally. With 4
            // even colours and 40 for one of them, s is 0.15, the share is 0.05 and the other
            // three fall to 0.20. A negative s raises them instead.
            s += value - probabilities[p];
            probabilities[p] = value;
        }
        if (m < n)
        {
            float share = s / (n - m);
            for (int p = 0; p < n; p++) if (!taken[p]) probabilities[p] -= share;
        }
        // Flooring at 0 can push the sum past 1, so it is scaled back. With 4 even colours and 60
        // for two of them, the others would reach -0.1, become 0, and the 1.2 left scales to 0.5
        // each. A sum of 0 cannot be scaled and falls back to even colours.
        float total = 0f;
        for (int p = 0; p < n; p++) { if (probabilities[p] < 0f) probabilities[p] = 0f; total += probabilities[p]; }
        if (total <= 0f) { SetUniformProbabilities(); return; }
        for (int p = 0; p < n; p++) probabilities[p] /= total;
    }
}
