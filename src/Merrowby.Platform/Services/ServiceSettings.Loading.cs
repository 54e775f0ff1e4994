/*
 * Gathers raw setting texts into two maps, one for named settings and one for placement names, and
 * turns them into a ServiceSettings. Load has ReadFile fill the maps before ReadEnvironment, so a
 * variable replaces a file entry under the same key, and validation starts only once both are
 * done. Checked then looks up each named setting and applies a small predicate such as IsToken,
 * while LoadAccounts and LoadPictures take their settings from the same map. The helpers share no
 * state beyond these maps and the fixed name tables. Load returns a new object and leaves Current
 * alone, so putting the result to use is up to the caller.
 */
using System.Collections;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

// Where the settings come from: the data folder's settings file, then the environment, which wins. A value that
// fails its check is left empty with a log line that names the setting, never the value.
public sealed partial class ServiceSettings
{
    public const string SettingsFile = "settings/services.json";
    /// <summary>A few dozen settings are a few KB.</summary>
    public const long MaxFileBytes = 256 * 1024;
    public const string EnvironmentPrefix = "MERROWBY_";
    public const string PlacementVariablePrefix = "MERROWBY_AD_PLACEMENT_";

    // Setting name in the file, its environment variable.
    static readonly (string key, string variable)[] names =
    {
        ("adAppKey", "MERROWBY_AD_APP_KEY"),
        ("attributionAppToken", "MERROWBY_ATTRIBUTION_APP_TOKEN"),
        ("attributionAdViewToken", "MERROWBY_ATTRIBUTION_AD_VIEW_TOKEN"),
        ("attributionAppSecret", "MERROWBY_ATTRIBUTION_APP_SECRET"),
        ("storePageAddress", "MERROWBY_STORE_PAGE_ADDRESS"),
        ("supportRecipient", "MERROWBY_SUPPORT_RECIPIENT"),
        ("downloadRewardAddress", "MERROWBY_DOWNLOAD_REWARD_ADDRESS"),
        ("backendDir", "MERROWBY_BACKEND_DIR"),
        ("facebookInitFails", "MERROWBY_FACEBOOK_INIT_FAILS"),
        ("facebookAppId", "MERROWBY_FACEBOOK_APP_ID"),
        ("googleClientId", "MERROWBY_GOOGLE_CLIENT_ID"),
        ("backendApiKey", "MERROWBY_BACKEND_API_KEY"),
        ("picturesOnline", "MERROWBY_PICTURES_ONLINE"),
        ("pictureHosts", "MERROWBY_PICTURE_HOSTS"),
    };
    /// <summary>
    /// Not in the names table: ReadFile must handle it before its IsKnownKey test, which would
    /// report it as unknown.
    /// </summary>
    const string PlacementsKey = "adPlacements";

    // Prefixes of this file's variables: another MERROWBY_ variable (a test switch) is none of its business.
    static readonly string[] ownPrefixes = { "MERROWBY_AD_", "MERROWBY_ATTRIBUTION_", "MERROWBY_STORE_", "MERROWBY_SUPPORT_", "MERROWBY_DOWNLOAD_", "MERROWBY_BACKEND_", "MERROWBY_FACEBOOK_", "MERROWBY_GOOGLE_", "MERROWBY_PICTURE" };

    /// <summary>
    /// Reads the settings file of the data folder and the environment (<paramref name="environment"/> in tests,
    /// the process's own otherwise). Never throws; what is missing stays empty.
    /// </summary>
    public static ServiceSettings Load(IReadOnlyDictionary<string, string>? environment = null)
    {
        var s = new ServiceSettings();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var placements = new Dictionary<string, string>(StringComparer.Ordinal);
        ReadFile(values, placements);
        // Only null selects the process's variables; an empty dictionary shuts them out, so a test
        // can load from the file alone.
        ReadEnvironment(environment ?? ProcessEnvironment(), values, placements);

        s.AdAppKey = Checked(values, "adAppKey", IsAppKey, "is not 8 hexadecimal digits");
        s.AttributionAppToken = Checked(values, "attributionAppToken", IsToken, "is not a plain token");
        s.AttributionAdViewToken = Checked(values, "attributionAdViewToken", IsToken, "is not a plain token");
        s.AttributionAppSecret = Checked(values, "attributionAppSecret", IsToken, "is not a plain token");
        s.StorePageAddress = Checked(values, "storePageAddress", IsWebAddress, "is not an https or http address").Reveal();
        s.DownloadRewardAddress = Checked(values, "downloadRewardAddress", IsWebAddress, "is not an https or http address").Reveal();
        s.SupportRecipient = Checked(values, "supportRecipient", IsPlainAddress, "is not a plain mail address; the support mail stays off").Reveal();
        LoadAccounts(s, values);
        LoadPictures(s, values);
        // AdPlacements starts empty, so a refused name simply adds no entry. An empty name is
        // refused and logged here, whereas Checked passes over an empty setting silently.
        foreach (var (kind, name) in placements)
        {
            if (IsPlacementName(name)) s.AdPlacements[kind] = name;
            else Log.Error($"Settings: the placement name of \"{kind}\" is not a plain name; the kind keeps its own");
        }
        return s;
    }

    /// <summary>
    /// Returns a Secret even for plain settings, whose callers reveal it at once, so a missing or
    /// refused value reaches them as "". The problem text is logged, so it must describe the rule
    /// and never quote the value.
    /// </summary>
    static Secret Checked(Dictionary<string, string> values, string key, Func<string, bool> valid, string problem)
    {
        // Absent and empty count alike as "not set", without a log line. The predicates therefore
        // need not refuse "" themselves; IsToken, for one, would accept it.
        if (!values.TryGetValue(key, out var v) || v.Length == 0) return Secret.Empty;
        if (valid(v)) return new Secret(v);
        Log.Error($"Settings: \"{key}\" {problem}; it is left empty");
        return Secret.Empty;
    }

    /// <summary>
    /// Each early return leaves the maps as they are, so a missing or unreadable file still lets
    /// the environment supply settings.
    /// </summary>
    static void ReadFile(Dictionary<string, string> values, Dictionary<string, string> placements)
    {
        if (!DataFiles.Exists(SettingsFile)) return;
        // Left where it is when too large: a copy set aside would be one more copy of the secrets.
        long size = DataFiles.SizeOf(SettingsFile);
        if (size > MaxFileBytes)
        {
            Log.Error($"Settings: \"{SettingsFile}\" holds {size} bytes, far more than any settings; its settings are ignored");
            return;
        }
        if (!DataFiles.ReadAllText(SettingsFile, out var text).Ok) return;
        JObject root;
        // Valid JSON with another root, such as an array, also throws here and ends in the same
        // catch.
        try { root = JObject.Parse(text); }
        catch (JsonException)
        {
            // The parser's message can quote the file, secrets and all: name the file only.
            Log.Error($"Settings: \"{SettingsFile}\" is not a JSON object; its settings are ignored");
            return;
        }
        foreach (var p in root.Properties())
        {
            if (p.Name == PlacementsKey)
            {
                if (p.Value is JObject kinds)
                {
                    // Entries are judged one by one: a kind whose value is a number is skipped and
                    // the others are kept.
                    foreach (var k in kinds.Properties())
                        if (k.Value.Type == JTokenType.String) placements[k.Name] = (string)k.Value!;
                        else Log.Error($"Settings: the placement name of \"{k.Name}\" in \"{SettingsFile}\" is not a text; ignored");
                }
                else Log.Error($"Settings: \"{PlacementsKey}\" in \"{SettingsFile}\" is not an object of names; ignored");
                continue;
            }
            if (!IsKnownKey(p.Name))
            {
                Log.Warning($"Settings: \"{SettingsFile}\" holds the unknown setting \"{p.Name}\"; ignored");
                continue;
            }
            // A bare true or false becomes the text the on/off checks accept, so facebookInitFails
            // may be written without quotes. A bare 1 is logged and ignored, though the text "1"
            // passes. A null counts as not set and is not logged.
            if (p.Value.Type == JTokenType.String) values[p.Name] = ((string)p.Value!).Trim();
            else if (p.Value.Type == JTokenType.Boolean) values[p.Name] = (bool)p.Value ? "true" : "false";
            else if (p.Value.Type != JTokenType.Null) Log.Error($"Settings: \"{p.Name}\" in \"{SettingsFile}\" is not a text; ignored");
        }
    }

    /// <summary>
    /// Overwrites before anything is checked, so a bad variable does not fall back to the file:
    /// with "0a1b2c3d" in the file and "xyz" in MERROWBY_AD_APP_KEY, the key ends up empty. A blank
    /// variable likewise clears the file's value.
    /// </summary>
    static void ReadEnvironment(IReadOnlyDictionary<string, string> env, Dictionary<string, string> values, Dictionary<string, string> placements)
    {
        foreach (var (name, raw) in env)
        {
            if (!name.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) || raw == null) continue;
            string value = raw.Trim();
            // The rest of the name is the kind, case kept: MERROWBY_AD_PLACEMENT_Banner sets
            // "Banner". The bare prefix names no kind and falls through to the unknown-variable
            // warning.
            if (name.StartsWith(PlacementVariablePrefix, StringComparison.Ordinal) && name.Length > PlacementVariablePrefix.Length)
            {
                placements[name.Substring(PlacementVariablePrefix.Length)] = value;
                continue;
            }
            string? key = null;
            foreach (var (k, v) in names) if (v == name) key = k;
            if (key != null) values[key] = value;
            else if (IsOwnPrefix(name)) Log.Warning($"Settings: the environment variable \"{name}\" is no known setting; ignored");
        }
    }

    /// <summary>
    /// Keeps only variables with this program's prefix. If reading them is refused, the map comes
    /// back without them and Load carries on.
    /// </summary>
    static IReadOnlyDictionary<string, string> ProcessEnvironment()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
                if (e.Key is string k && e.Value is string v && k.StartsWith(EnvironmentPrefix, StringComparison.Ordinal)) d[k] = v;
        }
        catch (System.Security.SecurityException) { Log.Warning("Settings: the environment cannot be read; the settings file alone counts"); }
        return d;
    }

    /// <summary>
    /// A new setting needs its row in the names table as well as its Checked call; without the row
    /// the file's key is dropped here and its variable is never matched.
    /// </summary>
    static bool IsKnownKey(string key)
    {
        foreach (var (k, _) in names) if (k == key) return true;
        return false;
    }

    static bool IsOwnPrefix(string name)
    {
        foreach (var p in ownPrefixes) if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool IsAppKey(string v)
    {
        if (v.Length != 8) return false;
        foreach (char c in v) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// Leaves the visible ASCII characters, '!' to '~'; DEL lies above '~' and is refused too.
    /// </summary>
    static bool IsToken(string v)
    {
        if (v.Length > 256) return false;
        foreach (char c in v) if (char.IsWhiteSpace(c) || char.IsControl(c) || c > '~') return false;
        return true;
    }

    /// <summary>
    /// Must refuse "" itself, because placement names do not pass through Checked.
    /// </summary>
    static bool IsPlacementName(string v)
    {
        if (v.Length == 0 || v.Length > 64) return false;
        foreach (char c in v) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-' && c != '.') return false;
        return true;
    }

    /// <summary>
    /// An absolute address alone could be file: or mailto:, hence the scheme test. IsToken also
    /// refuses blanks and non-ASCII letters, which Uri parsing can let through.
    /// </summary>
    static bool IsWebAddress(string v) =>
        v.Length <= 2048 && Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
        && u.Host.Length > 0 && IsToken(v);

    /// <summary>One address, name@domain, with nothing that would change a mailto: address (query, escapes, a second recipient).</summary>
    public static bool IsPlainAddress(string v)
    {
        if (v.Length < 3 || v.Length > 254) return false;
        int at = v.IndexOf('@');
        // The first test covers both no @ (-1) and a leading one (0); the others refuse a second @
        // and an empty domain.
        if (at <= 0 || at != v.LastIndexOf('@') || at == v.Length - 1) return false;
        foreach (char c in v)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c > '~') return false;
            if ("?&%#,;:<>\"\\/()[]".IndexOf(c) >= 0) return false;
        }
        string domain = v[(at + 1)..];
        return domain.IndexOf('.') > 0 && !domain.EndsWith('.') && !domain.Contains("..", StringComparison.Ordinal);
    }
}
