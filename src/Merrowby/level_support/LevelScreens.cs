using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>What the level asks of its screens beyond the board: hints on the power-up buttons, the way back to
/// the cafe. The full level screens replace these; until then they do the least that keeps a level playable.</summary>
public static class LevelScreens
{
    static readonly EngineSlot<Action> ShowPowerUpTipSlot = new(() => static () => { });
    public static Action ShowPowerUpTip { get => ShowPowerUpTipSlot.Value; set => ShowPowerUpTipSlot.Value = value; }

    /// <summary>No move is left and no special can help: the reshuffle's place. Said once per board.</summary>
    static readonly EngineSlot<Action<LevelManager>> NoMovesLeftSlot = new(() => static lm => Log.Once($"no-moves:{lm.levelNumber}:{lm.switchID}", LogLevel.Info,
        $"Level {lm.levelNumber}: the move finder knows no move yet; the board stays as it is"));
    public static Action<LevelManager> NoMovesLeft { get => NoMovesLeftSlot.Value; set => NoMovesLeftSlot.Value = value; }

    /// <summary>Back to the cafe: the scene flow puts its own way in; without it, straight to the cafe scene.</summary>
    static readonly EngineSlot<Action> ToCafeSlot = new(() => static () => SceneManager.LoadScene(Merrowby.GameBoot.CafeScene));
    public static Action ToCafe { get => ToCafeSlot.Value; set => ToCafeSlot.Value = value; }
}
