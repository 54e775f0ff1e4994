/// <summary>The level controller's authored tunables and colour tables (content values, kept in one place).</summary>
public static class LevelTunables
{
    public const int DaysForVeryEasyDifficulty = 3;
    public const int LastFTUELevel = 3;
    public const int MinCoinsWon = 10;
    public const int LevelFromWhichThereIsWinParty = 5;
    public const int LevelFromWhichWinPartyCanBeSkipped = 5;
    public const int LevelFromWhichThereAreTips = 8;
    public const int CoinsForTipsAfterLevel = 5;

    // Percentages for the goal colours (or, with no goal colour, for random colours) per eased difficulty.
    internal static void ApplyColourTables(LevelManager lm)
    {
        lm.DynDiff4SO_EASY = new(new[] { 30f }, new[] { 35f }, new[] { 30f, 30f });
        lm.DynDiff4SO_VERYEASY = new(new[] { 35f }, new[] { 40f }, new[] { 33f, 33f });
        lm.DynDiff4SO_SUPEREASY = new(new[] { 40f }, new[] { 45f }, new[] { 35f, 35f });
        lm.DynDiff5SO_EASY = new(new[] { 25f }, new[] { 30f }, new[] { 26f, 26f });
        lm.DynDiff5SO_VERYEASY = new(new[] { 30f }, new[] { 35f }, new[] { 30f, 30f });
        lm.DynDiff5SO_SUPEREASY = new(new[] { 35f }, new[] { 40f }, new[] { 32f, 32f });
        lm.DynDiff6SO_EASY = new(new[] { 22f }, new[] { 26f }, new[] { 22f, 22f });
        lm.DynDiff6SO_VERYEASY = new(new[] { 26f }, new[] { 30f }, new[] { 25f, 25f });
        lm.DynDiff6SO_SUPEREASY = new(new[] { 30f }, new[] { 35f }, new[] { 28f, 28f });
    }
}
