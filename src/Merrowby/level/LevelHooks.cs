/// <summary>What the level controller asks of services outside the board and the level (the bank, ads, live
/// events, the player's progress, tutorials, the scene flow). The level names none of those services: the scene
/// flow fills these in when it registers the level scene. Unfilled they answer as an offline game with no bank,
/// no ads and no live event would.</summary>
public static class LevelHooks
{
    /// <summary>The bank's catalogue; none while no bank runs.</summary>
    public static Func<ILevelBank?> Bank = static () => null;

    /// <summary>The ad manager; none while ads are not running.</summary>
    public static Func<ILevelAds?> Ads = static () => null;

    /// <summary>The win-streak event available now, kept by the level from its start; none without one.</summary>
    public static Func<ILiveOp?> AvailableStreak = static () => null;

    /// <summary>The booster streak, when it runs.</summary>
    public static Func<LevelStreakInfo?> BoosterStreak = static () => null;

    /// <summary>A win-streak event is on a streak (keeps levels at normal difficulty).</summary>
    public static Func<bool> IsAnyStreakLiveOpOnStreak = static () => false;

    /// <summary>Extra moves of an available season pass, 0 without one.</summary>
    public static Func<int> SeasonPassExtraMoves = static () => 0;

    /// <summary>The player's last exit date as stored text, and its writer.</summary>
    public static Func<string?> GetDateOfExit = () => null;
    public static Action<string> SetDateOfExit = _ => { };

    /// <summary>Loads a level tutorial script by asset name; none (logged) when it is missing, unreadable or refused.</summary>
    public static Func<string, object?> LoadTutorial = static name => TutorialSO.Load(name);

    /// <summary>Tells the ads service whether the next loss is the level's first.</summary>
    public static Action<bool> SetFirstLoss = static first => { if (Ads() is { } ads) ads.isFirstLoss = first; };

    /// <summary>A level could not be loaded: the scene flow shows the notice and goes back to the cafe.
    /// Lives and progress are not touched.</summary>
    public static Action<int, IReadOnlyList<string>> LevelUnavailable = (_, _) => { };
}
