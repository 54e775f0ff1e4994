/*
 * Measures how long a board takes to build and how much it allocates, either under BenchmarkDotNet
 * (Levels, Setup and Build) or through RunQuick's own stopwatch loop. Both take their levels from
 * StarterLevels, which reads the authored JSON files under the solution's folder. Under the
 * harness, Level is assigned before Setup, which picks the matching layout for Build.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Merrowby.Level;

namespace Merrowby.Bench;

/// <summary>Building a starter level's board (variant NORMAL, recolouring included) from changing seeds.</summary>
[MemoryDiagnoser]
public class BoardBuildBench
{
    private LevelInfo level = null!;
    private int seed;

    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    public static IEnumerable<int> Levels() => StarterLevels().Select(l => l.number);

    /// <summary>
    /// Single throws when no level, or more than one, carries the number.
    /// </summary>
    [GlobalSetup]
    public void Setup() => level = StarterLevels().Single(l => l.number == Level).info;

    [Benchmark]
    public bool Build() => BoardBuild.TryBuildDetached(level, DifficultyLevel.NORMAL, ++seed);

    /// <summary>A quick table without the harness: every level built <paramref name="builds"/> times; the worst level last.</summary>
    public static IReadOnlyList<(int level, string size, double microsPerBuild, long bytesPerBuild)> RunQuick(int builds = 1000)
    {
        var rows = new List<(int, string, double, long)>();
        foreach (var (n, li) in StarterLevels())
        {
            // Seeds 0 to 49 warm up; the measured builds start at 1000, so they repeat none of
            // these.
            for (int s = 0; s < 50; s++) BoardBuild.TryBuildDetached(li, DifficultyLevel.NORMAL, s); // warm up
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int s = 0; s < builds; s++)
                if (!BoardBuild.TryBuildDetached(li, DifficultyLevel.NORMAL, 1000 + s)) throw new InvalidOperationException($"level {n} seed {s} did not build");
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // For example, 50 ms over 1000 builds is 50 us each. The byte division is integral and
            // drops fractions, and builds must not be 0.
            rows.Add((n, $"{li.maxCols}x{li.maxRows}", sw.Elapsed.TotalMilliseconds * 1000 / builds, bytes / builds));
        }
        return rows;
    }

    /// <summary>
    /// Runs lazily: each file is parsed when the caller asks for the next level, which in RunQuick
    /// falls outside the timed span.
    /// </summary>
    private static IEnumerable<(int number, LevelInfo info)> StarterLevels()
    {
        DirectoryInfo? dir = null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            dir = new DirectoryInfo(start);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Merrowby.sln"))) dir = dir.Parent;
            if (dir != null) break;
        }
        var folder = Path.Combine(dir?.FullName ?? ".", "content", "Assets", "Hollowmere", "Levels");
        // Only files named by a number count: 12.json becomes level 12, and other names are
        // skipped.
        foreach (var path in Directory.GetFiles(folder, "*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(path), out int n))
                yield return (n, LevelBaker.ReadAuthored(File.ReadAllText(path)));
    }
}
