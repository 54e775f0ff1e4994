using System.Text;
using Xunit.Abstractions;

namespace Merrowby.Tests.Core;

/// <summary>
/// The game's folders depend one way: each may name what sits in its own layer or below, never above.
/// A reference upward is a back-edge; the ones the code still has are listed with their present count,
/// which may only fall.
/// </summary>
public class LayeringTests
{
    /// <summary>Top to bottom. Folders on one line are peers and may name each other.</summary>
    public static readonly string[][] Layers =
    {
        new[] { "startup" },
        new[] { "ui", "cafe_ui" },
        new[] { "story" },
        new[] { "cafe" },
        new[] { "economy", "services", "social" },
        new[] { "level", "level_support" },
        new[] { "board" },
        new[] { "core" },
    };

    /// <summary>Back-edges still in the code: (from folder, to folder) -> most references allowed.</summary>
    public static readonly Dictionary<(string From, string To), int> KnownBackEdges = new()
    {
        [("board", "level")] = 612,
        [("board", "level_support")] = 141,
        [("cafe", "cafe_ui")] = 104,
        [("cafe", "story")] = 323,
        [("cafe", "ui")] = 100,
        [("cafe_ui", "startup")] = 2,
        [("core", "story")] = 1,
        [("economy", "cafe")] = 50,
        [("economy", "cafe_ui")] = 40,
        [("economy", "startup")] = 2,
        [("economy", "story")] = 15,
        [("economy", "ui")] = 904,
        [("level", "ui")] = 182,
        [("level_support", "ui")] = 1,
        [("services", "cafe")] = 21,
        [("services", "cafe_ui")] = 32,
        [("services", "startup")] = 9,
        [("services", "story")] = 4,
        [("services", "ui")] = 203,
        [("social", "cafe_ui")] = 3,
        [("social", "startup")] = 6,
        [("social", "ui")] = 210,
        [("story", "cafe_ui")] = 463,
        [("story", "startup")] = 56,
        [("story", "ui")] = 312,
        [("ui", "startup")] = 26,
    };

    readonly ITestOutputHelper output;
    public LayeringTests(ITestOutputHelper output) => this.output = output;

    static readonly Lazy<TypeReferenceMap> Map = new(() => TypeReferenceMap.Of(typeof(ProgressManager).Assembly));

    static int Rank(string folder)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], folder) >= 0) return i;
        return -1;
    }

    public static bool IsBackEdge(string from, string to) => Rank(to) < Rank(from);

    /// <summary>The known list as it should read for the code as it is now, ready to paste.</summary>
    static string PresentList(TypeReferenceMap map)
    {
        var sb = new StringBuilder();
        foreach (var ((from, to), n) in map.Counts.Where(kv => IsBackEdge(kv.Key.From, kv.Key.To)).OrderBy(kv => kv.Key))
            sb.AppendLine($"        [(\"{from}\", \"{to}\")] = {n},");
        return sb.ToString();
    }

    /// <summary>The map must see calls, field reads, generic arguments and partial classes split over folders,
    /// or the order test would pass on an empty map.</summary>
    [Theory]
    [InlineData("level", "board", "LevelManager", "Tile")]
    [InlineData("level", "core", "LevelManager", "ProgressManager")]
    [InlineData("cafe_ui", "core", "UIManager", "ProgressManager")]
    public void The_map_sees_known_references(string from, string to, string fromType, string toType)
    {
        var pairs = Map.Value.Pairs;
        Assert.True(pairs.TryGetValue((from, to), out var byType) && byType.ContainsKey((fromType, toType)),
            $"{fromType} ({from}) -> {toType} ({to}) not seen");
    }

    [Fact]
    public void Every_game_folder_has_a_layer()
    {
        var missing = Map.Value.Folders.Where(f => Rank(f) < 0).ToList();
        Assert.True(missing.Count == 0, "folders with no place in the layer table: " + string.Join(", ", missing));
    }

    [Fact]
    public void No_folder_names_one_above_it_beyond_the_known_list()
    {
        var map = Map.Value;
        var report = new StringBuilder();
        foreach (var ((from, to), n) in map.Counts.OrderBy(kv => kv.Key))
        {
            if (!IsBackEdge(from, to)) continue;
            int allowed = KnownBackEdges.GetValueOrDefault((from, to));
            if (n <= allowed) continue;
            report.AppendLine($"{from} -> {to}: {n} references (allowed {allowed})");
            foreach (var ((ft, tt), c) in map.Pairs[(from, to)].OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key))
                report.AppendLine($"    {ft} -> {tt} x{c}");
        }
        Assert.True(report.Length == 0, "references against the layer order:\n" + report
            + "\nRemove them; only if one must stay for now, the known list for the code as it is reads:\n" + PresentList(map));
    }

    [Fact]
    public void The_known_list_holds_only_back_edges_that_are_still_there()
    {
        var map = Map.Value;
        var stale = new List<string>();
        foreach (var ((from, to), allowed) in KnownBackEdges)
        {
            int n = map.Counts.GetValueOrDefault((from, to));
            if (!IsBackEdge(from, to)) stale.Add($"{from} -> {to} runs downward; take it off the list");
            else if (n < allowed) stale.Add($"{from} -> {to} fell to {n}; lower its bound from {allowed}");
        }
        Assert.True(stale.Count == 0, string.Join("\n", stale) + "\nThe known list for the code as it is reads:\n" + PresentList(map));
    }

    /// <summary>Prints the folder matrix: run with a detailed console logger to read it.</summary>
    [Fact]
    public void Prints_the_folder_matrix()
    {
        var map = Map.Value;
        var order = Layers.SelectMany(l => l).Where(map.Folders.Contains).ToList();
        var sb = new StringBuilder();
        sb.AppendLine("from \\ to".PadRight(14) + string.Concat(order.Select(f => f.PadLeft(14))));
        foreach (var from in order)
        {
            sb.Append(from.PadRight(14));
            foreach (var to in order)
            {
                int n = map.Counts.GetValueOrDefault((from, to));
                string cell = n == 0 ? "." : IsBackEdge(from, to) ? n + "!" : n.ToString();
                sb.Append(cell.PadLeft(14));
            }
            sb.AppendLine();
        }
        sb.AppendLine("(! = against the layer order)");
        foreach (var ((from, to), n) in map.Counts.Where(kv => IsBackEdge(kv.Key.From, kv.Key.To)).OrderBy(kv => kv.Key))
        {
            sb.AppendLine($"back-edge {from} -> {to}: {n}");
            foreach (var ((ft, tt), c) in map.Pairs[(from, to)].OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key))
                sb.AppendLine($"    {ft} -> {tt} x{c}");
        }
        sb.AppendLine().AppendLine("known list:").Append(PresentList(map));
        output.WriteLine(sb.ToString());
        Assert.NotEmpty(order);
    }
}
