using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Newtonsoft.Json.Linq;

/// <summary>Where fetched remote values come from.</summary>
public interface IRemoteConfigSource
{
    /// <summary>
    /// Fetches unless the values fetched last are younger than <paramref name="minimumInterval"/>. True with
    /// the values on success (the cached ones when too young); false when nothing could be fetched.
    /// </summary>
    bool TryFetch(TimeSpan minimumInterval, out Dictionary<string, string> values);
}

/// <summary>
/// Serves remote configuration from a local file: the shipped "RemoteConfig/remote_config.json" of the
/// content, overridden key by key by "remote_config.json" in the data folder.
/// </summary>
public sealed class LocalFileRemoteConfigSource : IRemoteConfigSource
{
    public const string ContentAddress = "RemoteConfig/remote_config.json";
    public const string DataFile = "remote_config.json";
    /// <summary>A real configuration is a few KB; a larger file in the data folder is set aside unread.</summary>
    public const long MaxDataFileBytes = 1024 * 1024;

    Dictionary<string, string>? cached;
    DateTime fetchedAtUtc;

    public bool TryFetch(TimeSpan minimumInterval, out Dictionary<string, string> values)
    {
        var now = Clock.UtcNow;
        if (cached != null && now - fetchedAtUtc < minimumInterval)
        {
            values = new(cached);
            return true;
        }
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        bool any = false;
        var shipped = Content.Read<string>(ContentAddress);
        if (shipped != null) any |= Merge(shipped, result, ContentAddress);
        // The data folder's file is set aside when it cannot be used, and the shipped values stand alone.
        var r = SafeFile.ReadJson(DataFile, JTokenType.Object, out var local, MaxDataFileBytes);
        if (local is JObject o) any |= Merge(o, result, DataFile);
        else if (r.Error != FileError.NotFound) Log.Error($"Error: remote configuration \"{DataFile}\" unreadable ({r.Error}); the shipped values stand");
        values = result;
        if (!any) return false;
        cached = new(result);
        fetchedAtUtc = now;
        return true;
    }

    static bool Merge(string json, Dictionary<string, string> into, string from)
    {
        JObject o;
        try { o = JObject.Parse(json); }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"Error: remote configuration \"{from}\" unreadable: {e.Message}");
            return false;
        }
        return Merge(o, into, from);
    }

    static bool Merge(JObject o, Dictionary<string, string> into, string from)
    {
        int dropped = 0;
        foreach (var p in o.Properties())
        {
            if (p.Value is JValue v && v.Value != null)
                into[p.Name] = v.Type == JTokenType.Boolean ? ((bool)v.Value ? "true" : "false") : Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "";
            else dropped++;
        }
        if (dropped > 0) Log.Warning($"Remote configuration: {dropped} value(s) in \"{from}\" are not plain values; their defaults stand");
        return true;
    }
}
