using Merrowby.Platform.Host;

namespace Merrowby.Platform.Content;

/// <summary>The folder authored content is read from: "content" beside the executable unless told otherwise.</summary>
public static class ContentRoot
{
    static readonly EngineSlot<string?> pathSlot = new();
    private static string? path { get => pathSlot.Value; set => pathSlot.Value = value; }

    public static string Path
    {
        get => path ??= System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        set => path = string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
    }
}

/// <summary>
/// Turns an address ("Assets/Hollowmere/Days/day0.asset", "Resources/Zones/zone0.json") into a file under
/// the content root. Addresses come from data (level numbers, task ids, remote texts), so anything that
/// could reach outside the root is refused.
/// </summary>
public static class ContentAddress
{
    public static bool TryResolve(string? address, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(address) || address.IndexOf('\0') >= 0) return false;
        string a = address.Replace('\\', '/');
        if (a.StartsWith('/') || System.IO.Path.IsPathRooted(a) || (a.Length >= 2 && a[1] == ':')) return false;
        var parts = new List<string>();
        foreach (var seg in a.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == ".." || seg.IndexOf(':') >= 0) return false;
            parts.Add(seg);
        }
        if (parts.Count == 0) return false;
        string root = System.IO.Path.GetFullPath(ContentRoot.Path);
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, System.IO.Path.Combine(parts.ToArray())));
        string rootWithSep = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return false;
        fullPath = full;
        return true;
    }
}
