namespace Merrowby.Platform.Content;

/// <summary>
/// Built-in resources by path, without extension: "Zones/zone0" is content/Resources/Zones/zone0.json. A folder
/// may hold records of several types; a record file names its type before the extension
/// ("LiveOps/Streak.LiveOpInfo.json"), which is how <see cref="LoadAll{T}"/> picks them.
/// </summary>
public static class Resources
{
    public const string Folder = "Resources";

    private static readonly string[] textExtensions = { ".json", ".txt", ".bytes" };

    /// <summary>The record at the path, or none (logged) when missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        string baseAddress = Folder + "/" + path;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(string))
        {
            foreach (var ext in textExtensions)
                if (Content.Exists(baseAddress + ext)) return Content.Read<T>(baseAddress + ext);
            Log.Warning($"Content: no resource \"{path}\"");
            return null;
        }
        string typed = baseAddress + "." + typeof(T).Name + ".json";
        return Content.Read<T>(Content.Exists(typed) ? typed : baseAddress + ".json");
    }

    /// <summary>Every record of the type under the folder (sub-folders included), in ordinal order of their paths.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        if (!ContentAddress.TryResolve(Folder + "/" + folder, out var dir))
        {
            Log.Error($"Content: refused resource folder \"{folder}\"");
            return list;
        }
        if (!Directory.Exists(dir)) return list;
        string suffix = "." + typeof(T).Name + ".json";
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            if (f.EndsWith(suffix, StringComparison.Ordinal)) files.Add(f);
        var rels = new List<(string rel, string full)>();
        foreach (var f in files) rels.Add((Path.GetRelativePath(dir, f).Replace('\\', '/'), f));
        rels.Sort((a, b) => string.CompareOrdinal(a.rel, b.rel));
        foreach (var (rel, full) in rels)
        {
            var r = Content.ReadFile<T>(full, Folder + "/" + folder + "/" + rel);
            if (r != null) list.Add(r);
        }
        return list;
    }
}
