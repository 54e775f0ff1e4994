/// <summary>What the level controller asks of services outside the board and the level (live events, the
/// player's progress, tutorials, the scene flow). Each is wired by its owner; unwired they answer as an
/// offline game with no live event would.</summary>
public static class LevelHooks
{
    /// <summary>A win-streak event is on a streak (keeps levels at normal difficulty).</summary>
    public static Func<bool> IsAnyStreakLiveOpOnStreak = static () => LiveOpsLocator.IsAnyStreakLiveOpOnStreak();

    /// <summary>Extra moves of an available season pass, 0 without one.</summary>
    public static Func<int> SeasonPassExtraMoves = static () => LiveOpsLocator.GetSeasonPassExtraMoves();

    /// <summary>The player's last exit date as stored text, and its writer.</summary>
    public static Func<string?> GetDateOfExit = () => null;
    public static Action<string> SetDateOfExit = _ => { };

    /// <summary>Loads a level tutorial script by asset name; none (logged) when it is missing, unreadable or refused.</summary>
    public static Func<string, object?> LoadTutorial = static name => TutorialSO.Load(name);

    /// <summary>Tells the ads service whether the next loss is the level's first.</summary>
    public static Action<bool> SetFirstLoss = static first => { if (AdsManager.instance != null) AdsManager.instance.isFirstLoss = first; };

    /// <summary>A level could not be loaded: the scene flow shows the notice and goes back to the cafe.
    /// Lives and progress are not touched.</summary>
    public static Action<int, IReadOnlyList<string>> LevelUnavailable = (_, _) => { };
}
