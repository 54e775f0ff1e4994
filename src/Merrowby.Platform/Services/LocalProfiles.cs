using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Storage;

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

    /// <summary>Like the progress file's cap: tens of thousands of profiles fit, and a larger file is damage.</summary>
    public const long MaxFileBytes = SafeFile.MaxReadBytes;

    readonly StoreFolder store;
    readonly Dictionary<string, List<LocalProfile>> byProvider = new(StringComparer.Ordinal);
    readonly Dictionary<(string provider, string id), LocalProfile> byId = new();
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
        return byId.TryGetValue((providerId, id), out var p) ? p : null;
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
    /// Adds a profile and writes the store, on the file as it is under the store's lock, so a profile another device
    /// adds at the same moment is kept too. Null, with the reason, when the name is refused or the store could not
    /// keep it: a profile that is not on disk would vanish with its account at the next start.
    /// </summary>
    public LocalProfile? Add(string providerId, string rawName, out string error)
    {
        var problem = CheckName(rawName, out string name);
        if (problem != ProfileNameProblem.None) { error = Describe(problem); return null; }
        Refresh();
        error = "The profile could not be kept on this machine";
        if (damagedInPlace)
        {
            Log.Error("Profiles: the damaged profile file is not written over until it can be kept aside");
            return null;
        }
        LocalProfile? added = null;
        var r = store.Update(FileName, text =>
        {
            JObject doc;
            if (text == null) doc = new JObject();
            // Damaged since it was last read: left for the next read to keep aside.
            else if (!TryParse(text, out doc)) return null;
            Take(doc, quiet: true);
            var list = new JArray();
            // The provider's list is written back whole; entries that are not whole are left out of it.
            if (doc[providerId] is JArray old)
                foreach (var item in old)
                    if (Whole(item, out string oldId, out _) && byId.ContainsKey((providerId, oldId))) list.Add(item);
            string id;
            do id = NewId(providerId); while (byId.ContainsKey((providerId, id)));
            list.Add(new JObject { ["id"] = id, ["name"] = name });
            doc[providerId] = list;
            added = new LocalProfile(id, name);
            return doc.ToString(Formatting.Indented);
        }, out var stamp, maxBytes: MaxFileBytes);
        if (!r.Ok || added == null)
        {
            // What was read under the lock may be newer than the file as it is now: read again next time.
            seen = (long.MinValue, long.MinValue);
            return null;
        }
        ListOf(providerId).Add(added);
        byId[(providerId, added.Id)] = added;
        seen = stamp;
        Log.Info($"Profiles: a {providerId} profile was added ({Short(added.Id)})");
        error = "";
        return added;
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

    /// <summary>Reads the file again when it changed since we last read or wrote it.</summary>
    void Refresh()
    {
        var stamp = store.Stamp(FileName);
        if (stamp == seen) return;
        seen = stamp;
        damagedInPlace = false;
        Clear();
        var r = store.ReadOne(FileName, out string text, MaxFileBytes);
        if (r.Ok && Usable(text, out var doc)) { Take(doc); return; }
        if (r.Error == FileError.NotFound) { FromBackup(); return; }
        if (!r.Ok && r.Message != StoreFolder.DamagedMark)
        {
            Log.Error($"Profiles: \"{FileName}\" could not be read ({r.Error}); no profiles are shown for now");
            return;
        }
        try
        {
            using var held = store.Lock();
            Recover();
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Profiles: the damaged \"{FileName}\" could not be kept aside ({e.GetType().Name}); it is left as it is");
            damagedInPlace = true;
        }
    }

    /// <summary>Under the store's lock: sets the damaged file aside before anything can write over it, then goes on
    /// from its last good copy, written back at once so other readers stop finding the damage.</summary>
    void Recover()
    {
        Clear();
        // Another device may have mended it while this one waited for the lock.
        var r = store.ReadOne(FileName, out string text, MaxFileBytes);
        if (r.Ok && Usable(text, out var doc)) { Take(doc); seen = store.Stamp(FileName); return; }
        if (r.Error == FileError.NotFound) { FromBackup(); seen = store.Stamp(FileName); return; }
        string name = FileName + ".damaged";
        for (int n = 2; (File.Exists(store.PathOf(name)) || Directory.Exists(store.PathOf(name))) && n < 1000; n++) name = $"{FileName}.damaged-{n}";
        bool kept = store.MoveAside(FileName, name);
        Log.Error(kept
            ? $"Profiles: \"{FileName}\" is damaged; kept as \"{Path.GetFileName(name)}\", the profiles start from its last good copy"
            : $"Profiles: \"{FileName}\" is damaged and could not be kept aside; it is left as it is");
        string? backup = FromBackup(afterDamage: true);
        if (!kept) damagedInPlace = true;
        // The file is gone, so this write leaves the last good copy as it is.
        else if (backup != null) store.WriteUnlocked(store.PathOf(FileName), FileName, backup);
        seen = store.Stamp(FileName);
    }

    /// <summary>Takes the last good copy; its text, or null (logged) when there is none.</summary>
    string? FromBackup(bool afterDamage = false)
    {
        var r = store.ReadOne(FileName + ".bak", out string text, MaxFileBytes);
        if (r.Error == FileError.NotFound && !afterDamage) return null;
        if (r.Ok && TryParse(text, out var doc))
        {
            Log.Warning($"Profiles: the profiles are taken from the last good copy of \"{FileName}\"");
            Take(doc);
            return text;
        }
        Log.Warning("Profiles: no good copy was found; the profile lists start empty");
        return null;
    }

    void Clear()
    {
        byProvider.Clear();
        byId.Clear();
        listed.Clear();
    }

    /// <summary>The file reads, and it has not lost every profile while its last good copy still holds some (profiles
    /// are never removed, so such a file is damage).</summary>
    bool Usable(string text, out JObject doc)
    {
        if (!TryParse(text, out doc)) return false;
        if (CountWhole(doc) > 0) return true;
        if (!store.ReadOne(FileName + ".bak", out string bak, MaxFileBytes).Ok || !TryParse(bak, out var backup) || CountWhole(backup) == 0) return true;
        Log.Error($"Profiles: \"{FileName}\" holds no profiles while its last good copy does; it is taken as damaged");
        return false;
    }

    static int CountWhole(JObject doc)
    {
        int n = 0;
        foreach (var (_, value) in doc)
            if (value is JArray arr) foreach (var item in arr) if (Whole(item, out _, out _)) n++;
        return n;
    }

    static bool TryParse(string text, out JObject doc)
    {
        var o = StoreJson.WholeObject(text);
        doc = o ?? new JObject();
        return o != null;
    }

    /// <summary>An entry the lists can show: an object with a string id and a usable name.</summary>
    static bool Whole(JToken item, out string id, out string name)
    {
        id = name = "";
        if (item is not JObject o || o["id"]?.Type != JTokenType.String || o["name"]?.Type != JTokenType.String) return false;
        id = (string)o["id"]!;
        return id.Length > 0 && CheckName((string?)o["name"], out name) == ProfileNameProblem.None;
    }

    /// <summary>The lists as the document holds them; entries that are not whole, and an id seen twice, are left out (logged).</summary>
    void Take(JObject doc, bool quiet = false)
    {
        Clear();
        int dropped = 0;
        foreach (var (provider, value) in doc)
        {
            if (value is not JArray arr) { dropped++; continue; }
            var list = ListOf(provider);
            foreach (var item in arr)
            {
                if (!Whole(item, out string id, out string name) || byId.ContainsKey((provider, id))) { dropped++; continue; }
                var profile = new LocalProfile(id, name);
                list.Add(profile);
                byId[(provider, id)] = profile;
                var friends = ((JObject)item)["friends"];
                if (friends == null || friends.Type == JTokenType.Null) continue;
                if (friends is JArray ids && ids.All(f => f.Type == JTokenType.String))
                    listed[(provider, id)] = ids.Select(f => (string)f!).ToArray();
                else
                    Log.Once("profiles:friends", LogLevel.Warning, $"Profiles: a friends list in \"{FileName}\" is not a list of ids; that profile's friends are the household");
            }
        }
        if (dropped > 0 && !quiet) Log.Warning($"Profiles: {dropped} entries of \"{FileName}\" are not whole and are left out");
    }
}
