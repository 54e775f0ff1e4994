using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>What the level asks of its screens beyond the board: hints on the power-up buttons, the way back to
/// the cafe. The full level screens replace these; until then they do the least that keeps a level playable.</summary>
public static class LevelScreens
{
    public static Action ShowPowerUpTip = static () => { };

    /// <summary>No move is left and no special can help: the reshuffle's place. Said once per board.</summary>
    public static Action<LevelManager> NoMovesLeft = static lm => Log.Once($"no-moves:{lm.levelNumber}:{lm.switchID}", LogLevel.Info,
        $"Level {lm.levelNumber}: the move finder knows no move yet; the board stays as it is");

    /// <summary>Back to the cafe: the scene flow puts its own way in; without it, straight to the cafe scene.</summary>
    public static Action ToCafe = static () => SceneManager.LoadScene(Merrowby.GameBoot.CafeScene);
}
