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
        if (DataFiles.Exists(DataFile) && DataFiles.ReadAllText(DataFile, out var local).Ok) any |= Merge(local, result, DataFile);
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
        foreach (var p in o.Properties())
        {
            if (p.Value is JValue v && v.Value != null)
                into[p.Name] = v.Type == JTokenType.Boolean ? ((bool)v.Value ? "true" : "false") : Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "";
        }
        return true;
    }
}
