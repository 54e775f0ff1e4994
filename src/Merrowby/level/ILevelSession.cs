/// <summary>What giving up and leaving need of the running level; the level controller answers through
/// <see cref="LiveLevelSession"/>, tests through a fake.</summary>
public interface ILevelSession
{
    int LevelNumber { get; }
    /// <summary>A move was made or a power-up used in this attempt.</summary>
    bool MoveMade { get; }
    /// <summary>The developer's test level: nothing of it reaches the player's lives or retries.</summary>
    bool IsTestLevel { get; }
    /// <summary>The progress estimate of the attempt, in per cent.</summary>
    float Progress { get; }
    BoosterInfo Boosters { get; }
    /// <summary>The booster win streak's state; 0 when no streak runs.</summary>
    int StreakState { get; }
    void LowerStreak();
    void RecordRemainingMoves();
    void ReportEnd(string result);
}
