using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Crypto;

namespace Merrowby.Platform.Services;

/// <summary>What is wrong with a typed profile name; None when it may be used.</summary>
public enum ProfileNameProblem { None, Empty, TooLong, BadCharacter }

/// <summary>
/// The profiles the local sign-in stand-ins keep on this machine, one list per provider, in the store folder so that
/// two data folders on one store see the same people. Ids are stable: Facebook's are 15 digits, Google's "g" and
/// 18 digits. Names are never logged. A profile's friends are every other profile of its provider (a household),
/// unless its entry lists them by id ("friends").
/// </summary>
public sealed class LocalProfiles
{
    public const string FileName = "social/profiles.json";
    public const int MaxNameLength = 24;

    sealed class Entry
    {
        [JsonProperty("id")] public string Id = "";
        [JsonProperty("name")] public string Name = "";
    }

    readonly StoreFolder store;
    // Lists of providers this build does not know are kept as they were read, so a write never drops them.
    JObject document = new();
    readonly Dictionary<string, List<LocalProfile>> byProvider = new(StringComparer.Ordinal);
    // Profiles that list their friends, by (provider, id); the others are a household.
    readonly Dictionary<(string provider, string id), string[]> listed = new();
    (long ticks, long length) seen = (long.MinValue, long.MinValue);
    bool damagedInPlace;

    public LocalProfiles(StoreFolder store) { this.store = store; }

    /// <summary>The profiles of one provider, as the store holds them now.</summary>
    public IReadOnlyList<LocalProfile> Of(string providerId)
    {
        Refresh();
        return byProvider.TryGetValue(providerId, out var list) ? list.ToArray() : Array.Empty<LocalProfile>();
    }

    public LocalProfile? Find(string providerId, string id)
    {
        Refresh();
        if (!byProvider.TryGetValue(providerId, out var list)) return null;
        foreach (var p in list) if (p.Id == id) return p;
        return null;
    }

    /// <summary>The friends of a profile, in the store's order: the ones it lists, or every other profile of its provider.</summary>
    public IReadOnlyList<LocalProfile> FriendsOf(string providerId, string id)
    {
        if (Find(providerId, id) == null) return Array.Empty<LocalProfile>();
        listed.TryGetValue((providerId, id), out var ids);
        var friends = new List<LocalProfile>();
        foreach (var p in byProvider[providerId])
            if (p.Id != id && (ids == null || Array.IndexOf(ids, p.Id) >= 0)) friends.Add(p);
        return friends;
    }

    /// <summary>Whether <paramref name="other"/> is among the friends of <paramref name="id"/>.</summary>
    public bool AreFriends(string providerId, string id, string other)
    {
        if (id == other || Find(providerId, other) == null || Find(providerId, id) == null) return false;
        return !listed.TryGetValue((providerId, id), out var ids) || Array.IndexOf(ids, other) >= 0;
    }

    /// <summary>Trims the name and checks it: letters, digits and spaces, 1 to 24 characters.</summary>
    public static ProfileNameProblem CheckName(string? raw, out string name)
    {
        name = (raw ?? "").Trim();
        if (name.Length == 0) return ProfileNameProblem.Empty;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c == ' ')) return ProfileNameProblem.BadCharacter;
        if (name.Length > MaxNameLength) return ProfileNameProblem.TooLong;
        return ProfileNameProblem.None;
    }

    public static string Describe(ProfileNameProblem problem) => problem switch
    {
        ProfileNameProblem.Empty => "A profile needs a name",
        ProfileNameProblem.TooLong => $"A profile name has at most {MaxNameLength} characters",
        ProfileNameProblem.BadCharacter => "A profile name holds only letters, digits and spaces",
        _ => "",
    };

    /// <summary>
    /// Adds a profile and writes the store. Null, with the reason, when the name is refused or the store could not
    /// keep it: a profile that is not on disk would vanish with its account at the next start.
    /// </summary>
    public LocalProfile? Add(string providerId, string rawName, out string error)
    {
        var problem = CheckName(rawName, out string name);
        if (problem != ProfileNameProblem.None) { error = Describe(problem); return null; }
        // Another device may have added someone since we last looked.
        Refresh();
        var list = ListOf(providerId);
        string id;
        do id = NewId(providerId); while (list.Exists(p => p.Id == id));
        var profile = new LocalProfile(id, name);
        list.Add(profile);
        if (!Write())
        {
            list.Remove(profile);
            error = "The profile could not be kept on this machine";
            return null;
        }
        Log.Info($"Profiles: a {providerId} profile was added ({Short(id)})");
        error = "";
        return profile;
    }

    /// <summary>An id as it may appear in a log.</summary>
    public static string Short(string id) => CryptoHelpers.Sha256Hex(id)[..8];

    List<LocalProfile> ListOf(string providerId)
    {
        if (!byProvider.TryGetValue(providerId, out var list)) byProvider[providerId] = list = new List<LocalProfile>();
        return list;
    }

    static string NewId(string providerId)
    {
        var sb = new StringBuilder(providerId == BackendProviderIds.Facebook ? "" : "g");
        int digits = providerId == BackendProviderIds.Facebook ? 15 : 18;
        // Never a leading zero: the id reads as a number.
        sb.Append((char)('1' + RandomNumberGenerator.GetInt32(9)));
        for (int i = 1; i < digits; i++) sb.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return sb.ToString();
    }

    bool Write()
    {
        if (damagedInPlace)
        {
            Log.Error("Profiles: the damaged profile file is not written over until it can be kept aside");
            return false;
        }
        foreach (var (provider, list) in byProvider)
        {
            // An entry's other members (its friends list) are kept as they were read.
            var kept = new Dictionary<string, JObject>(StringComparer.Ordinal);
            if (document[provider] is JArray old)
                foreach (var item in old)
                    if (item is JObject o && o["id"]?.Type == JTokenType.String) kept.TryAdd((string)o["id"]!, o);
            var arr = new JArray();
            foreach (var p in list)
            {
                var entry = kept.TryGetValue(p.Id, out var o) ? (JObject)o.DeepClone() : new JObject { ["id"] = p.Id };
                entry["name"] = p.Name;
                arr.Add(entry);
            }
            document[provider] = arr;
        }
        var r = store.WriteText(FileName, document.ToString(Formatting.Indented));
        if (!r.Ok) return false;
        seen = store.Stamp(FileName);
        return true;
    }

    /// <summary>Reads the file again when it changed since we last read or wrote it.</summary>
    void Refresh()
    {
        var stamp = store.Stamp(FileName);
        if (stamp == seen) return;
        seen = stamp;
        damagedInPlace = false;
        byProvider.Clear();
        listed.Clear();
        document = new JObject();
        if (stamp.length < 0 && !File.Exists(store.PathOf(FileName + ".bak"))) return;
        if (!store.ReadText(FileName, out string text).Ok) return;
        if (Parse(text, out var doc)) { Take(doc); return; }

        // Set the damaged text aside before anything can write over it, then go on from the last good copy.
        string? kept = SetAside(text);
        Log.Error(kept != null
            ? $"Profiles: \"{FileName}\" is damaged; kept as \"{kept}\", the profiles start from its last good copy"
            : $"Profiles: \"{FileName}\" is damaged and could not be kept aside; it is left as it is");
        if (store.ReadText(FileName + ".bak", out string backup).Ok && Parse(backup, out var fromBackup)) Take(fromBackup);
        else Log.Warning("Profiles: no good copy was found; the profile lists start empty");
        if (kept == null) { damagedInPlace = true; return; }
        // Written back at once, so other readers stop finding the damage; the damaged text is kept already.
        Write();
    }

    string? SetAside(string text)
    {
        string name = FileName + ".damaged";
        for (int n = 2; File.Exists(store.PathOf(name)) && n < 1000; n++) name = $"{FileName}.damaged-{n}";
        return store.WriteText(name, text).Ok ? Path.GetFileName(name) : null;
    }

    static bool Parse(string text, out JObject doc)
    {
        doc = new JObject();
        try
        {
            if (JToken.Parse(text) is not JObject o) return false;
            foreach (var (provider, value) in o)
            {
                if (value is not JArray arr) return false;
                foreach (var item in arr)
                {
                    var e = item.ToObject<Entry>();
                    if (e == null || e.Id.Length == 0 || CheckName(e.Name, out _) != ProfileNameProblem.None) return false;
                }
            }
            doc = o;
            return true;
        }
        catch (JsonException) { return false; }
        catch (ArgumentException) { return false; }
    }

    void Take(JObject doc)
    {
        document = doc;
        foreach (var (provider, value) in doc)
        {
            var list = ListOf(provider);
            foreach (var item in (JArray)value!)
            {
                var e = item.ToObject<Entry>()!;
                if (list.Exists(p => p.Id == e.Id)) continue;
                list.Add(new LocalProfile(e.Id, e.Name.Trim()));
                var friends = ((JObject)item)["friends"];
                if (friends == null || friends.Type == JTokenType.Null) continue;
                if (friends is JArray ids && ids.All(f => f.Type == JTokenType.String))
                    listed[(provider, e.Id)] = ids.Select(f => (string)f!).ToArray();
                else
                    Log.Once("profiles:friends", LogLevel.Warning, $"Profiles: a friends list in \"{FileName}\" is not a list of ids; that profile's friends are the household");
            }
        }
    }
}
