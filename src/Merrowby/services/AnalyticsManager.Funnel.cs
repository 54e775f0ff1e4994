/*
 * Reports tutorial progress as a one-way funnel of numbered steps. Level starts, wins, taps, tile
 * switches and drags are each mapped by level number to a step, and FTUE_Step alone decides
 * whether that step is sent. The number of the last step sent is kept in Prefs, so the order also
 * holds across runs, and a step passed over by a later one is not sent afterwards. Reaching the
 * final step also reports the tutorial as completed.
 */
using Merrowby.Platform.Storage;

public partial class AnalyticsManager
{
    static readonly string[] StepNames = BuildStepNames();

    /// <summary>
    /// Needs enum values between 0 and the member count. Three steps numbered 1 to 3 give four
    /// slots with slot 0 left null; a value of 5 would throw during static set-up and make the
    /// class unusable.
    /// </summary>
    static string[] BuildStepNames()
    {
        var values = Enum.GetValues<FTUE_STEP_NAME>();
        var names = new string[values.Length + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    public void FTUE_Started() => Send(AnalyticsNames.TutorialBegin, Begin(0));

    /// <summary>
    /// Reached from the hub event and from the final step in FTUE_Step.
    /// </summary>
    public void FTUE_Completed()
    {
        Send(AnalyticsNames.TutorialComplete, Begin(0));
        Prefs.SetInt(ConstantStrings.PlayerPrefs_FTUECompleted, 1);
        Prefs.Save();
    }

    /// <summary>Sends a funnel step once, and never after a later step.</summary>
    public void FTUE_Step(FTUE_STEP_NAME step)
    {
        int number = (int)step;
        if (number <= 0 || number >= StepNames.Length) return;
        // With 7 stored, a repeated 7 or a late 5 stops here, while 9 passes and shuts out 8.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_lastFTUEStep, 0) >= number) return;
        // Flushed before sending, so a kill never sends the same step twice.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_lastFTUEStep, number);
        Prefs.Save();
        var l = Begin(2);
        l[10] = P(INT_PARAMS.step_number, number);
        l[11] = P(STRING_PARAMS.step_description, StepNames[number]);
        Send(EVENTS.ftue_landmark, l);
        // The member count stands for the last step's number, which holds only while steps are
        // numbered from 1 without gaps.
        if (number == totalFTUESteps) FTUE_Completed();
    }

    void ScreenTap(int level)
    {
        if (level == 1) FTUE_Step(FTUE_STEP_NAME.Tap_Continue_1);
        else if (level == 4) FTUE_Step(FTUE_STEP_NAME.Tutorial_Moves_Tap);
    }

    void SwitchTiles(int level, int switchId)
    {
        // switchId counts the switches within a level, not its moves: in level 2 a drag reports
        // move 2, so the second switch is move 3.
        switch (level, switchId)
        {
            case (1, 1): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_1_1); break;
            case (2, 1): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_2_1); break;
            case (2, 2): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_2_3); break;
            case (3, 1): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_3_1); break;
            case (3, 2): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_3_3); break;
            case (4, 1): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_4_1); break;
            case (5, 1): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_5_1); break;
            case (5, 2): FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_5_3); break;
            case (6, 1):
                // One switch reports two steps; the order matters, because FTUE_Step drops a
                // number that is not above the last one.
                FTUE_Step(FTUE_STEP_NAME.Tutorial_Straw_6);
                FTUE_Step(FTUE_STEP_NAME.Tutorial_Straw_Move_6);
                break;
        }
    }

    void TriggerTap(int level, int tapId)
    {
        if (tapId != 1) return;
        switch (level)
        {
            case 2:
                FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_2_4);
                FTUE_Step(FTUE_STEP_NAME.Tap_Continue_2);
                break;
            case 3: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_3_4); break;
            case 5: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_5_4); break;
        }
    }

    void TriggerDragged(int level, int dragId)
    {
        if (dragId != 1) return;
        switch (level)
        {
            case 2: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_2_2); break;
            case 3: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_3_2); break;
            case 4: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_4_2); break;
            case 5: FTUE_Step(FTUE_STEP_NAME.Tutorial_Move_5_2); break;
        }
    }

    public void CheckFTUEStartLevel(int levelNumber)
    {
        switch (levelNumber)
        {
            case 1: FTUE_Step(FTUE_STEP_NAME.Level_Start_1); break;
            case 2: FTUE_Step(FTUE_STEP_NAME.Level_Start_2); break;
            case 3: FTUE_Step(FTUE_STEP_NAME.Level_Start_3); break;
            case 4: FTUE_Step(FTUE_STEP_NAME.Level_Start_4); break;
            case 5: FTUE_Step(FTUE_STEP_NAME.Level_Start_5); break;
            case 6: FTUE_Step(FTUE_STEP_NAME.Level_Start_6); break;
        }
    }

    /// <summary>
    /// Called for wins only, with the total of completed levels; totals above 6 send nothing.
    /// </summary>
    public void CheckFTUEEndLevel(int levelNumber)
    {
        switch (levelNumber)
        {
            case 1: FTUE_Step(FTUE_STEP_NAME.Level_Completed_1); break;
            case 2: FTUE_Step(FTUE_STEP_NAME.Level_Completed_2); break;
            case 3: FTUE_Step(FTUE_STEP_NAME.Level_Completed_3); break;
            case 4: FTUE_Step(FTUE_STEP_NAME.Level_Completed_4); break;
            case 5: FTUE_Step(FTUE_STEP_NAME.Level_Completed_5); break;
            case 6:
                FTUE_Step(FTUE_STEP_NAME.Level_Completed_6);
                FTUE_Step(FTUE_STEP_NAME.Screen_Bloc_6);
                break;
        }
    }
}
