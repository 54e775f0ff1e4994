/// <summary>The running level controller as a session to give up or leave.</summary>
public sealed class LiveLevelSession : ILevelSession
{
    /// <summary>
    /// Nothing is cached here, so two reads of a property may differ as the level runs.
    /// </summary>
    private readonly LevelManager lm;

    public LiveLevelSession(LevelManager lm) => this.lm = lm;

    public int LevelNumber => lm.levelNumber;
    /// <summary>
    /// With 20 of 20 moves left, this is still true once powerUpUsed is set.
    /// </summary>
    public bool MoveMade => lm.remainingMovs != lm.numMovs || lm.powerUpUsed;
    public bool IsTestLevel => lm.isTestLevel;
    public float Progress => lm.GetProgressInLevel();
    public BoosterInfo Boosters => lm.boosterInfo;
    /// <summary>
    /// The streak is reached through static LevelEndHooks, not through lm.
    /// </summary>
    public int StreakState => LevelEndHooks.StreakState();
    public void LowerStreak() => LevelEndHooks.LowerStreak();
    public void RecordRemainingMoves() => lm.UpdateRemainingMovsBeforeParty();
    public void ReportEnd(string result) => lm.FireLevelEndedEvent(result);
}
