using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Storage;

// Files the game can do without (reminders, channels, remote values, ids): whatever is in them, the start goes on.
public static partial class SafeFile
{
    /// <summary>
    /// Reads a JSON file whose whole text must be one value of the <paramref name="root"/> kind. A file that is larger
    /// than <paramref name="maxBytes"/>, not text, not that one value, or a folder is set aside as "name.damaged-N"
    /// (its backup is tried next); null when nothing usable is left, so the caller starts from its default.
    /// </summary>
    public static JToken? ReadJson(string rel, JTokenType root, long maxBytes = MaxReadBytes)
    {
        ReadJson(rel, root, out var token, maxBytes);
        return token;
    }

    /// <inheritdoc cref="ReadJson(string, JTokenType, long)"/>
    /// <returns>NotFound when there was nothing to read; another error when what was there could not be used.</returns>
    public static FileResult ReadJson(string rel, JTokenType root, out JToken? token, long maxBytes = MaxReadBytes)
    {
        JToken? parsed = null;
        var r = Read(rel, out _, t => (parsed = ParseWhole(t, root, rel)) != null, maxBytes);
        token = r.Ok ? parsed : null;
        return r;
    }

    /// <summary>
    /// The entries of a JSON list file (see <see cref="ReadJson"/>), each read on its own: an entry that is null, of the
    /// wrong shape, or refused by <paramref name="keep"/> is dropped, and one line says how many were.
    /// </summary>
    public static List<T> ReadList<T>(string rel, Func<T, bool>? keep = null, JsonSerializerSettings? settings = null, long maxBytes = MaxReadBytes)
        where T : class
    {
        var list = new List<T>();
        if (ReadJson(rel, JTokenType.Array, maxBytes) is not JArray array) return list;
        var serializer = JsonSerializer.Create(settings ?? new JsonSerializerSettings());
        int dropped = 0;
        string? firstProblem = null;
        foreach (var token in array)
        {
            T? entry = null;
            try
            {
                if (token.Type == JTokenType.Object) entry = token.ToObject<T>(serializer);
            }
            catch (Exception e) when (IsEntryError(e)) { firstProblem ??= e.Message; }
            bool kept = false;
            if (entry != null)
            {
                try { kept = keep == null || keep(entry); }
                catch (Exception e) when (IsEntryError(e) || e is NullReferenceException) { firstProblem ??= e.Message; }
            }
            if (kept) list.Add(entry!);
            else dropped++;
        }
        if (dropped > 0)
            Log.Error($"Storage: \"{rel}\": dropped {dropped} of {array.Count} entries that cannot be used" + (firstProblem != null ? $" ({firstProblem})" : ""));
        return list;
    }

    static bool IsEntryError(Exception e) =>
        e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException;

    /// <summary>The one JSON value of the text when it is of the wanted kind; dates and decimals stay as written.</summary>
    static JToken? ParseWhole(string text, JTokenType root, string rel)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { CommentHandling = CommentHandling.Ignore });
            while (reader.Read())
            {
                if (reader.TokenType == JsonToken.Comment) continue;
                Log.Error($"Storage: \"{rel}\" holds more than one value");
                return null;
            }
            if (token.Type == root) return token;
            Log.Error($"Storage: \"{rel}\" holds {token.Type}, not {root}");
            return null;
        }
        catch (JsonException e)
        {
            Log.Error($"Storage: \"{rel}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// For files the game only appends to: a folder in the file's place, or a file past <paramref name="maxBytes"/>
    /// (more than the game ever writes there), is set aside so appending can start afresh. True when the place is clear.
    /// </summary>
    public static bool ClearForAppend(string rel, long maxBytes)
    {
        lock (gate)
        {
            if (!DataFiles.Resolve(rel, out string full).Ok) return false;
            try
            {
                bool folder = Directory.Exists(full);
                if (!folder && !(File.Exists(full) && new FileInfo(full).Length > maxBytes)) return true;
                Log.Error(folder ? $"Storage: \"{rel}\" is a folder, not a file" : $"Storage: \"{rel}\" is larger than the game ever writes it");
            }
            catch (Exception e) when (DataFiles.IsFileException(e)) { DataFiles.Fail(e, "check", rel); return false; }
            return SetAsideFull(full, rel) != null;
        }
    }
}
