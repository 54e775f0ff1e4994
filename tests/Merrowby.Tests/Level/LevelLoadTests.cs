/*
 * Loads real levels through LevelManager.LoadLevel and checks refusal, building and replay. The
 * constructor points the static ContentRoot at the repository's content and records unavailable
 * levels through a static hook; Dispose undoes both. A board is built only after its level has
 * loaded, since BuildBoard works from what LoadLevel left in the manager.
 */
using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Level;

public class LevelLoadTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor changes it.
    /// </summary>
    private readonly string previousRoot = ContentRoot.Path;
    private readonly List<int> unavailable = new();

    public LevelLoadTests()
    {
        ContentRoot.Path = Path.Combine(LevelContent.RepoRoot, "content");
        LevelHooks.LevelUnavailable = (n, _) => unavailable.Add(n);
    }

    public void Dispose()
    {
        ContentRoot.Path = previousRoot;
        LevelHooks.LevelUnavailable = (_, _) => { };
        // Only one test sets the extra moves, but resetting them here covers a failure halfway
        // through it.
        LevelHooks.SeasonPassExtraMoves = () => 0;
    }

    private static LevelManager NewController() => new()
    {
        preferences = new PreferenceStore(),
        clock = new FakeTimeProvider(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero)),
    };

    [Fact]
    public void A_missing_or_broken_level_is_refused_and_changes_nothing()
    {
        var lm = NewController();
        // A recognisable earlier number, which the refused load of 777 must leave untouched.
        lm.levelNumber = 4;
        Assert.False(lm.LoadLevel(777));
        Assert.Equal(new[] { 777 }, unavailable);
        Assert.Equal(4, lm.levelNumber);
        Assert.Empty(lm.winningConditions);

        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Assets", "Hollowmere", "Levels"));
            // The file exists but its three bytes are not a level, so this refusal comes from
            // reading the content and not from a missing file.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Assets", "Hollowmere", "Levels", "5.bytes"), new byte[] { 1, 2, 3 });
            ContentRoot.Path = dir.FullName;
            Assert.False(lm.LoadLevel(5));
            Assert.Equal(new[] { 777, 5 }, unavailable);
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [MemberData(nameof(LevelContent.Levels), MemberType = typeof(LevelContent))]
    public void Every_starter_level_loads_and_builds(int n)
    {
        var lm = NewController();
        Assert.True(lm.LoadLevel(n));
        Assert.Equal(n, lm.levelNumber);
        Assert.Equal(lm.colorsAllowed.Count, lm.probabilities.Length);
        Assert.Equal(1f, lm.probabilities.Sum(), 3);
        Assert.True(lm.BuildBoard());
        // A fresh board must not start with a ready match of three, nor with anything for the tile
        // check to report.
        Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        Assert.Empty(lm.CheckTilesInSquares(false));
    }

    [Fact]
    public void Season_pass_moves_are_added_and_a_replay_starts_from_the_document_again()
    {
        LevelHooks.SeasonPassExtraMoves = () => 3;
        var lm = NewController();
        Assert.True(lm.LoadLevel(10));
        var li = lm.loadedLevel!;
        // The season pass adds its 3 moves on top of the limit in the document, which itself keeps
        // the authored number.
        Assert.Equal(li.limit + 3, lm.numMovs);
        int walls = lm.barriers.Count;
        int colours = lm.colorsAllowed.Count;
        Assert.True(lm.BuildBoard());

        // Alters walls, colours and goal progress in turn, because Reset has to restore all three
        // from the document.
        lm.DestroyBarriersInSquare(lm.GetSquare(3, 3)!);
        lm.colorsAllowed.Add(TileColor.PURPLE);
        lm.winningConditions[0].UpdateWC(5);
        // Confirms that cell (3, 3) really had a wall. Otherwise the equal counts after Reset
        // would prove nothing.
        Assert.True(lm.barriers.Count < walls);

        lm.Reset();
        Assert.Equal(walls, lm.barriers.Count);
        Assert.Equal(colours, lm.colorsAllowed.Count);
        Assert.Equal(lm.winningConditions[0].num, lm.winningConditions[0].pending);
        Assert.Equal(walls, li.barriers!.Count); // the document itself is never changed
    }
}
