using Merrowby.Platform.Content;

namespace Merrowby.Bench;

/// <summary>Finds the repository's content folder from wherever the benchmark runs (its own bin folder, the
/// BenchmarkDotNet child's folder, the repository root) and fails loudly when there is none.</summary>
public static class BenchContent
{
    public static string Use()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                foreach (var c in new[] { Path.Combine(dir.FullName, "content"), dir.FullName })
                    if (Directory.Exists(Path.Combine(c, "Assets", "Hollowmere", "Levels")) && File.Exists(Path.Combine(c, "Assets", "Hollowmere", "Levels", "12.bytes")))
                    {
                        ContentRoot.Path = c;
                        return c;
                    }
            }
        }
        throw new InvalidOperationException(
            $"No content folder with the starter levels above {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}; the benchmark would time an empty engine.");
    }
}
