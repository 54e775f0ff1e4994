/// <summary>What the level controller asks of services outside the board and the level (the bank, ads, live
/// events, the player's progress, tutorials, the scene flow). The level names none of those services: the scene
/// flow fills these in when it registers the level scene. Unfilled they answer as an offline game with no bank,
/// no ads and no live event would.</summary>
using Merrowby.Platform.Host;

public static class LevelHooks
{
    /// <summary>The bank's catalogue; none while no bank runs.</summary>
    static readonly EngineSlot<Func<ILevelBank?>> BankSlot = new(() => static () => null);
    public static Func<ILevelBank?> Bank { get => BankSlot.Value; set => BankSlot.Value = value; }

    /// <summary>The ad manager; none while ads are not running.</summary>
    static readonly EngineSlot<Func<ILevelAds?>> AdsSlot = new(() => static () => null);
    public static Func<ILevelAds?> Ads { get => AdsSlot.Value; set => AdsSlot.Value = value; }

    /// <summary>The win-streak event available now, kept by the level from its start; none without one.</summary>
    static readonly EngineSlot<Func<ILiveOp?>> AvailableStreakSlot = new(() => static () => null);
    public static Func<ILiveOp?> AvailableStreak { get => AvailableStreakSlot.Value; set => AvailableStreakSlot.Value = value; }

    /// <summary>The booster streak, when it runs.</summary>
    static readonly EngineSlot<Func<LevelStreakInfo?>> BoosterStreakSlot = new(() => static () => null);
    public static Func<LevelStreakInfo?> BoosterStreak { get => BoosterStreakSlot.Value; set => BoosterStreakSlot.Value = value; }

    /// <summary>A win-streak event is on a streak (keeps levels at normal difficulty).</summary>
    static readonly EngineSlot<Func<bool>> IsAnyStreakLiveOpOnStreakSlot = new(() => static () => false);
    public static Func<bool> IsAnyStreakLiveOpOnStreak { get => IsAnyStreakLiveOpOnStreakSlot.Value; set => IsAnyStreakLiveOpOnStreakSlot.Value = value; }

    /// <summary>Extra moves of an available season pass, 0 without one.</summary>
    static readonly EngineSlot<Func<int>> SeasonPassExtraMovesSlot = new(() => static () => 0);
    public static Func<int> SeasonPassExtraMoves { get => SeasonPassExtraMovesSlot.Value; set => SeasonPassExtraMovesSlot.Value = value; }

    /// <summary>The player's last exit date as stored text, and its writer.</summary>
    static readonly EngineSlot<Func<string?>> GetDateOfExitSlot = new(() => () => null);
    public static Func<string?> GetDateOfExit { get => GetDateOfExitSlot.Value; set => GetDateOfExitSlot.Value = value; }
    static readonly EngineSlot<Action<string>> SetDateOfExitSlot = new(() => _ => { });
    public static Action<string> SetDateOfExit { get => SetDateOfExitSlot.Value; set => SetDateOfExitSlot.Value = value; }

    /// <summary>Loads a level tutorial script by asset name; none (logged) when it is missing, unreadable or refused.</summary>
    static readonly EngineSlot<Func<string, object?>> LoadTutorialSlot = new(() => static name => TutorialSO.Load(name));
    public static Func<string, object?> LoadTutorial { get => LoadTutorialSlot.Value; set => LoadTutorialSlot.Value = value; }

    /// <summary>Tells the ads service whether the next loss is the level's first.</summary>
    static readonly EngineSlot<Action<bool>> SetFirstLossSlot = new(() => static first => { if (Ads() is { } ads) ads.isFirstLoss = first; });
    public static Action<bool> SetFirstLoss { get => SetFirstLossSlot.Value; set => SetFirstLossSlot.Value = value; }

    /// <summary>A level could not be loaded: the scene flow shows the notice and goes back to the cafe.
    /// Lives and progress are not touched.</summary>
    static readonly EngineSlot<Action<int, IReadOnlyList<string>>> LevelUnavailableSlot = new(() => (_, _) => { });
    public static Action<int, IReadOnlyList<string>> LevelUnavailable { get => LevelUnavailableSlot.Value; set => LevelUnavailableSlot.Value = value; }
}
