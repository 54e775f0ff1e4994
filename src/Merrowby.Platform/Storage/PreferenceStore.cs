/*
 * Holds preferences in a dictionary whose entries carry their kind, and moves them to and from a
 * JSON file with one section per kind. Load has SafeFile check the text with IsStoreText, then
 * Parse fills the dictionary; setters and deletes change memory only and raise a dirty flag, and
 * nothing reaches the disk until Save is called. Each store guards its entries and flag with its
 * own lock. The static Prefs class forwards to one current store, which it loads on first use
 * unless Use has supplied one.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Storage;

/// <summary>
/// Typed key/value preferences (int, float, string). Each key holds one type; asking for another type gives the
/// default. Kept in memory and written as JSON through <see cref="SafeFile"/> on <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStore
{
    private enum Kind { Int, Float, String }
    /// <summary>
    /// Only the field matching Kind carries the value; the others hold fixed fillers (0, 0f, null),
    /// so the generated equality used in Set compares just kind and value.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly string? file;
    /// <summary>
    /// True while memory holds changes no successful save has covered. Loading leaves it false, so
    /// a Save straight after Load writes nothing.
    /// </summary>
    private bool dirty;

    /// <summary>An in-memory store; <see cref="Save"/> writes nothing.</summary>
    public PreferenceStore() { }

    private PreferenceStore(string file) { this.file = file; }

    /// <summary>The file this store saves to, relative to the data folder; null for an in-memory store.</summary>
    public string? File => file;

    /// <summary>Reads the store from the data folder. A damaged file is set aside (see SafeFile) and the store starts from its backup or empty.</summary>
    public static PreferenceStore Load(string rel = "prefs.json")
    {
        var store = new PreferenceStore(rel);
        var r = SafeFile.Read(rel, out string text, IsStoreText);
        // A missing file is normal, as on a first run, and passes silently; other errors are
        // logged, and the caller still gets a working, empty store.
        if (r.Ok) store.Parse(text);
        else if (r.Error != FileError.NotFound)
            Log.Error($"Prefs: could not read \"{rel}\" ({r.Error}); starting with empty preferences");
        return store;
    }

    public int GetInt(string key, int def = 0)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : def;
    }

    public string GetString(string key, string def = "")
    {
        lock (gate) return entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? def : def;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    /// <summary>
    /// Null is stored as an empty string, so a later GetString returns "" and not the caller's
    /// default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    /// <summary>
    /// True for a key of whatever kind: after SetString("a", "x"), HasKey("a") is true while
    /// GetInt("a", 5) still gives 5.
    /// </summary>
    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate) if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count > 0) dirty = true;
            entries.Clear();
        }
    }

    /// <summary>Writes the preferences to disk when something changed since the last successful save.</summary>
    public FileResult Save()
    {
        string text;
        lock (gate)
        {
            if (file == null || !dirty) return FileResult.Success;
            text = Serialize();
            // Cleared together with taking the snapshot, before the write: a Set that lands while
            // the file is being written raises the flag again, and the next Save picks it up.
            // Clearing it afterwards would lose that change.
            dirty = false;
        }
        var r = SafeFile.Write(file, text);
        if (!r.Ok)
        {
            // The snapshot never reached the disk, so the flag goes back up and a later Save tries
            // again.
            lock (gate) dirty = true;
            Log.Error($"Prefs: saving \"{file}\" failed ({r.Error})");
        }
        return r;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Setting an equal value of the same kind leaves the store clean and spares a disk
            // write. A different kind is a change: SetFloat("a", 1f) replaces an int 1 under that
            // key.
            if (entries.TryGetValue(key, out var old) && old == entry) return;
            entries[key] = entry;
            dirty = true;
        }
    }

    // Layout: {"int":{k:v}, "float":{k:v}, "string":{k:v}}
    private string Serialize()
    {
        var ints = new JObject();
        var floats = new JObject();
        var strings = new JObject();
        foreach (var (key, e) in entries)
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[key] = e.Int; break;
                // Non-finite floats would not survive JSON; keep them as text of the invariant form.
                case Kind.Float:
                    // NaN becomes the string "NaN" in the float section; TryEntry parses it back
                    // with the same invariant culture.
                    floats[key] = float.IsFinite(e.Float) ? new JValue(e.Float) : new JValue(e.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: strings[key] = e.Text ?? ""; break;
            }
        }
        var root = new JObject { ["int"] = ints, ["float"] = floats, ["string"] = strings };
        return root.ToString(Formatting.Indented);
    }

    /// <summary>
    /// Decides whether SafeFile accepts the text or sets the file aside and tries the backup. It
    /// checks only that the whole text is one JSON object; single bad values are left for Parse to
    /// skip.
    /// </summary>
    private static bool IsStoreText(string text)
    {
        try { return ParseRoot(text) != null; }
        catch (JsonException) { return false; }
    }

    private static JObject? ParseRoot(string text)
    {
        // With date parsing on, a stored string such as "2020-01-01T00:00:00" would become a date
        // token, and TryEntry would refuse it as a string.
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
        var token = JToken.ReadFrom(reader);
        // ReadFrom stops after the first value, so the rest is read too: "{} {}" gives null, while
        // trailing comments pass.
        while (reader.Read()) { if (reader.TokenType != JsonToken.Comment) return null; }
        return token as JObject;
    }

    /// <summary>
    /// Fills the entries without taking the lock, since Load has not yet handed the store to
    /// anyone.
    /// </summary>
    private void Parse(string text)
    {
        JObject? root;
        try { root = ParseRoot(text); }
        catch (JsonException e) { Log.Exception(e, $"Prefs: \"{file}\""); return; }
        if (root == null) return;
        int skipped = 0;
        // A missing section is passed over. A key present in several sections ends with the last
        // one read: "a" under both "int" and "string" becomes a string.
        foreach (var (kind, section) in new[] { (Kind.Int, "int"), (Kind.Float, "float"), (Kind.String, "string") })
        {
            if (root[section] is not JObject obj) continue;
            foreach (var prop in obj.Properties())
            {
                // A refused value costs only its own key. It stays in the file until a later Save
                // rewrites it from the entries, which do not include it.
                if (TryEntry(kind, prop.Value, out var entry)) entries[prop.Name] = entry;
                else skipped++;
            }
        }
        if (skipped > 0) Log.Warning($"Prefs: skipped {skipped} unreadable value(s) in \"{file}\"");
    }

    private static bool TryEntry(Kind kind, JToken v, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int when v.Type == JTokenType.Integer:
                long l = v.Value<long>();
                // Checked as a long before the cast, which would otherwise wrap: 3000000000 is
                // refused rather than turned into a negative int.
                if (l < int.MinValue || l > int.MaxValue) return false;
                entry = new Entry(Kind.Int, (int)l, 0f, null);
                return true;
            // Whole numbers are accepted as well, so 3 in the float section reads as 3f.
            case Kind.Float when v.Type is JTokenType.Float or JTokenType.Integer:
                entry = new Entry(Kind.Float, 0, (float)v.Value<double>(), null);
                return true;
            case Kind.Float when v.Type == JTokenType.String
                                 && float.TryParse(v.Value<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            case Kind.String when v.Type == JTokenType.String:
                entry = new Entry(Kind.String, 0, 0f, v.Value<string>() ?? "");
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The game's preferences. The executable points it at a loaded store; until then it loads "prefs.json" from the data folder.</summary>
public static class Prefs
{
    private static readonly object gate = new();
    static readonly EngineSlot<PreferenceStore?> storeSlot = new();
    private static PreferenceStore? store { get => storeSlot.Value; set => storeSlot.Value = value; }

    public static PreferenceStore Store
    {
        // Loading happens inside the lock, so threads racing on the first access share one store
        // instead of each reading its own.
        get { lock (gate) return store ??= PreferenceStore.Load(); }
    }

    /// <summary>
    /// Call this before the first access to keep the default file from being loaded. Replacing a
    /// store neither saves it nor carries its unsaved changes over.
    /// </summary>
    public static void Use(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        lock (gate) store = preferences;
    }

    /// <summary>
    /// Each forwarder looks up Store at the call, so it follows a later Use, and the first one
    /// called may read the disk.
    /// </summary>
    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static float GetFloat(string key, float def = 0f) => Store.GetFloat(key, def);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static FileResult Save() => Store.Save();
}
