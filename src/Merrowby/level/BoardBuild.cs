namespace Merrowby.Level;

/// <summary>Builds a level's board as a model only (no scene, its own seeded random): the build check of the
/// validator, the benchmark and the tests use it.</summary>
public static class BoardBuild
{
    public static bool TryBuildDetached(LevelInfo li, DifficultyLevel variant, int seed) => BuildDetached(li, variant, seed, out _);

    public static bool BuildDetached(LevelInfo li, DifficultyLevel variant, int seed, out LevelManager board)
    {
        board = new LevelManager();
        using (BoardRandom.Use(seed))
        {
            board.ApplyBoardData(li, variant);
            return board.BuildBoard();
        }
    }
}
