using Merrowby.Platform.Host;

/// <summary>
/// Fills the level's port with the game's bank, ads, live events and scene flow, so the level plays with them while naming
/// none of them. The scene flow does this when it registers the level scene.
/// </summary>
public static class LevelServices
{
    public static void Fill()
    {
        LevelHooks.Bank = static () => BankManager.manager;
        LevelHooks.Ads = static () => AdsManager.instance;
        LevelHooks.AvailableStreak = static () => LiveOpsLocator.GetAvailableStreakLiveOp();
        LevelHooks.BoosterStreak = static () =>
            LiveOpsLocator.GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is StreakLiveOp s && s.IsAvailable()
                ? new LevelStreakInfo(s.GetState(), s.GetBoughtStreak(), s.liveOpInfo, s.liveOpArt?.prelevelIcon ?? "")
                : null;
        LevelHooks.IsAnyStreakLiveOpOnStreak = static () => LiveOpsLocator.IsAnyStreakLiveOpOnStreak();
        LevelHooks.SeasonPassExtraMoves = static () => LiveOpsLocator.GetSeasonPassExtraMoves();
        LevelEndHooks.StreakState = static () => LiveOpsLocator.GetBoosterStreakState();
        LevelEndHooks.LowerStreak = static () => LiveOpsLocator.GetAvailableStreakLiveOp()?.DecreaseState();
        LevelEndHooks.RaiseStreak = static () => LiveOpsLocator.GetAvailableStreakLiveOp()?.IncreaseState();
        LevelScreens.ToCafe = static () =>
        {
            var st = ScenesTransitionManager.instance;
            if (st != null && st.IsAlive) st.StartRoutine(st.ToMetagameFromLevel());
            else SceneManager.LoadScene(Merrowby.GameBoot.CafeScene);
        };
    }
}
