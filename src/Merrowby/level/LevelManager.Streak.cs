using System.Collections;
using Merrowby.Platform.Host;

// The win streak at a level's start: its gifts show in the streak bar and then stand on the board.
public partial class LevelManager
{
    public const float StreakBarDelay = 0.2f, StreakBarShownSeconds = 1f;

    /// <summary>The streak event running for this level, kept from its start.</summary>
    public ILiveOp? streakLiveOp;

    /// <summary>The special pieces of a streak of <paramref name="state"/>: the gifts of states 1 to it.</summary>
    public static void StreakGifts(LiveOpInfo streak, int state, List<TriggerType> into)
    {
        var gifts = streak.giftPerStatus;
        for (int i = 0; i < state && i < gifts.Count; i++)
            if (gifts[i].triggerType != TriggerType.NONE) into.Add(gifts[i].triggerType);
    }

    /// <summary>The streak's state for the start's report and its gifts; none when the event is not running.</summary>
    static LevelStreakInfo? RunningBoosterStreak() => LevelHooks.BoosterStreak();

    public IEnumerator AddStreakLiveOpGifts()
    {
        yield return null;
        var streak = RunningBoosterStreak();
        int s = streak == null ? 0 : Math.Max(0, streak.State);
        if (streak == null || s <= 0) yield break;
        yield return Waits.RealSeconds(StreakBarDelay);
        StreakLevelBar? bar = null;
        var parent = SharedCanvasMemoryManager.instance?.panelsRoot;
        if (parent != null)
            bar = StreakLevelBar.Show(parent, streak.Info.giftPerStatus, Math.Max(0, streak.Info.nStates - 1), s, streak.Icon);
        yield return Waits.RealSeconds(StreakLevelBar.SlideSeconds + StreakBarShownSeconds);
        bar?.Close();
        if (!IsAlive) yield break;
        var pieces = new List<TriggerType>();
        StreakGifts(streak.Info, s, pieces);
        BoosterTriggersPlacement.AddTriggers(this, pieces);
    }
}
