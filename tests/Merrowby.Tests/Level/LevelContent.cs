/*
 * Locates the repository's level documents and test fixtures on disk and reads them for the level
 * tests. The paths all start from RepoRoot, so the tests must run from a build folder inside the
 * checkout. Starter uses the strict authored reader, which refuses missing or unknown keys, while
 * Fixture uses plain JSON reading.
 */
using Merrowby.Level;
using Merrowby.Platform.Content;

namespace Merrowby.Tests.Level;

internal static class LevelContent
{
    /// <summary>The repository's level folder (the authored JSON and the committed binaries).</summary>
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries until a folder holds the solution file. Past the
            // drive's root the parent is null, which the assert reports.
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d != null && !File.Exists(Path.Combine(d.FullName, "Merrowby.sln"))) d = d.Parent;
            Assert.NotNull(d);
            return d!.FullName;
        }
    }

    public static string SourceFolder => Path.Combine(RepoRoot, "content", "Assets", "Hollowmere", "Levels");

    public static string FixtureFolder => Path.Combine(RepoRoot, "tests", "Merrowby.Tests", "Level", "Fixtures");

    /// <summary>
    /// Only files whose whole name is a number count as levels. They are sorted as numbers, so 2
    /// comes before 10.
    /// </summary>
    public static IEnumerable<int> StarterLevels() =>
        Directory.GetFiles(SourceFolder, "*.json").Select(p => Path.GetFileNameWithoutExtension(p))
            .Where(n => int.TryParse(n, out _)).Select(int.Parse).OrderBy(n => n);

    public static LevelInfo Starter(int n) => LevelBaker.ReadAuthored(File.ReadAllText(Path.Combine(SourceFolder, n + ".json")));

    public static LevelInfo Fixture(string relative) =>
        JsonRecords.FromJson<LevelInfo>(File.ReadAllText(Path.Combine(FixtureFolder, relative)))!;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var n in StarterLevels()) data.Add(n);
        return data;
    }
}
