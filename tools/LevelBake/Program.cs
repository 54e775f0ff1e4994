/*
 * Runs LevelBaker over one folder, printing problems to stderr and a summary to stdout; any
 * problem makes the exit code 1.
 */
using Merrowby.Level;

// Converts content/Assets/Hollowmere/Levels/<n>.json into <n>.bytes. "--check" only compares.
bool check = args.Contains("--check");
// The first argument without a leading "--" is the folder, so it may stand before or after
// "--check".
string folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal))
                ?? Path.Combine(FindRepoRoot(), "content", "Assets", "Hollowmere", "Levels");
var problems = LevelBaker.BakeFolder(folder, write: !check);
foreach (var p in problems) Console.Error.WriteLine(p);
Console.WriteLine(problems.Count == 0 ? $"levels in {folder}: ok" : $"levels in {folder}: {problems.Count} problem(s)");
return problems.Count == 0 ? 0 : 1;

static string FindRepoRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Merrowby.sln"))) d = d.Parent;
    // Past the filesystem root d is null, and the current directory is used.
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
