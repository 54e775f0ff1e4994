using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Localisation;

/// <summary>
/// Translation tables per language (code such as "en" or "pt-br", one flat term -> text table each), the current
/// language, "{[NAME]}" parameters and the signal that makes live texts relocalise.
/// Languages are found by code or by English name, with or without a region ("en-GB", "English (Canada)").
/// </summary>
public sealed class LocalizationService
{
    [Merrowby.Platform.Host.ProcessWide("a fixed table of language names")]
    private static readonly Dictionary<string, string> knownNames = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["es"] = "Spanish", ["fr"] = "French", ["de"] = "German", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["ru"] = "Russian", ["pl"] = "Polish", ["tr"] = "Turkish",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese", ["ca"] = "Catalan", ["sv"] = "Swedish",
        ["da"] = "Danish", ["nb"] = "Norwegian", ["fi"] = "Finnish", ["el"] = "Greek", ["ar"] = "Arabic",
    };

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly List<string> languages = new();
    private readonly List<Func<string, string?>> sources = new();
    private string current = "";
    private bool chosen;

    /// <summary>Raised by <see cref="LocalizeAll"/>; live texts translate themselves again.</summary>
    public event Action? LanguageChanged;

    public LocalizationService() { }

    /// <param name="tables">language code -> (term -> text)</param>
    public LocalizationService(IEnumerable<KeyValuePair<string, IReadOnlyDictionary<string, string>>> tables)
    {
        foreach (var (code, table) in tables) AddLanguage(code, table);
    }

    /// <summary>Loads every "&lt;code&gt;.json" in the folder. A broken file is logged and its language left out.</summary>
    public static LocalizationService LoadFromFolder(string dir)
    {
        var service = new LocalizationService();
        string[] files;
        try { files = Directory.GetFiles(dir, "*.json"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Localisation: cannot list texts in {dir}: {e.Message}");
            return service;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string f in files)
        {
            string code = Path.GetFileNameWithoutExtension(f);
            try
            {
                var table = ParseTable(File.ReadAllText(f, Encoding.UTF8), code);
                if (table != null) service.AddLanguage(code, table);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Localisation: cannot read {f}: {e.Message}");
            }
        }
        if (service.languages.Count == 0) Log.Error($"Localisation: no languages found in {dir}");
        return service;
    }

    /// <summary>Parses a flat JSON object of texts. Non-text values are skipped with a warning; a broken document gives null.</summary>
    public static IReadOnlyDictionary<string, string>? ParseTable(string json, string code)
    {
        JObject root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject o) { Log.Error($"Localisation: texts of \"{code}\" are not a JSON object"); return null; }
            root = o;
        }
        catch (JsonException e)
        {
            Log.Error($"Localisation: texts of \"{code}\" are broken: {e.Message}");
            return null;
        }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.Properties())
        {
            if (p.Value.Type == JTokenType.String) table[p.Name] = p.Value.Value<string>()!;
            else Log.Warning($"Localisation: \"{code}\" term \"{p.Name}\" is not a text; skipped");
        }
        return table;
    }

    public void AddLanguage(string code, IReadOnlyDictionary<string, string> table)
    {
        string c = Normalize(code);
        if (c.Length == 0) { Log.Error("Localisation: a language needs a code"); return; }
        if (!tables.ContainsKey(c)) languages.Add(c);
        tables[c] = table;
        // Until someone chooses, English if present, else the first language loaded.
        if (!chosen && (current.Length == 0 || c == "en")) current = c;
    }

    /// <summary>Language codes, in load order.</summary>
    public IReadOnlyList<string> Languages => languages;

    public bool HasLanguage(string codeOrName) => Resolve(codeOrName) != null;

    /// <summary>The English name of a loaded language ("en" -> "English"); the code itself when no name is known.</summary>
    public string LanguageName(string code)
    {
        string c = Normalize(code);
        string baseCode = BaseOf(c);
        return knownNames.TryGetValue(baseCode, out string? name) ? name : c;
    }

    /// <summary>The loaded language code that a code or a name stands for, or null.</summary>
    public string? Resolve(string? codeOrName)
    {
        if (string.IsNullOrWhiteSpace(codeOrName)) return null;
        string n = Normalize(codeOrName);
        if (tables.ContainsKey(n)) return n;
        string b = BaseOf(n);
        if (tables.ContainsKey(b)) return b;
        foreach (string c in languages) if (BaseOf(c) == b) return c;
        // By name: "English", "english", "English (United Kingdom)".
        string name = codeOrName.Trim();
        int paren = name.IndexOf('(');
        if (paren > 0) name = name[..paren].Trim();
        foreach (string c in languages)
            if (string.Equals(LanguageName(c), name, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>The current language's code. Setting a code or name that is not loaded keeps the current one.</summary>
    public string CurrentLanguage
    {
        get => current;
        set
        {
            string? c = Resolve(value);
            if (c == null) { Log.Warning($"Localisation: unknown language \"{value}\"; keeping \"{current}\""); return; }
            current = c;
            chosen = true;
        }
    }

    public string? Translate(string term) => Translate(term, null);

    /// <summary>The term's text in the current language with its parameters filled in; null when there is no translation.</summary>
    public string? Translate(string term, IReadOnlyDictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(term) || !tables.TryGetValue(current, out var table)) return null;
        if (!table.TryGetValue(term, out string? text) || string.IsNullOrEmpty(text)) return null;
        return ApplyParameters(text, parameters);
    }

    /// <summary>Replaces each "{[NAME]}" from the given parameters, then from the registered sources. Unknown ones stay as written.</summary>
    public string ApplyParameters(string text, IReadOnlyDictionary<string, string>? parameters = null)
    {
        int start = text.IndexOf("{[", StringComparison.Ordinal);
        if (start < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        int pos = 0;
        while (start >= 0)
        {
            int end = text.IndexOf("]}", start + 2, StringComparison.Ordinal);
            if (end < 0) break;
            string name = text.Substring(start + 2, end - start - 2);
            string? value = ParameterValue(name, parameters);
            sb.Append(text, pos, start - pos);
            // Values are inserted as they are, never scanned again: a player's name cannot pull in other parameters.
            sb.Append(value ?? text.Substring(start, end + 2 - start));
            pos = end + 2;
            start = text.IndexOf("{[", pos, StringComparison.Ordinal);
        }
        sb.Append(text, pos, text.Length - pos);
        return sb.ToString();
    }

    private string? ParameterValue(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        if (parameters != null && parameters.TryGetValue(name, out string? v)) return v;
        foreach (var source in sources.ToArray())
        {
            try
            {
                string? s = source(name);
                if (s != null) return s;
            }
            catch (Exception e) { Log.Exception(e, $"Localisation: parameter source for \"{name}\""); }
        }
        return null;
    }

    public void AddParameterSource(Func<string, string?> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveParameterSource(Func<string, string?> source) => sources.Remove(source);

    public bool HasParameterSource(Func<string, string?> source) => sources.Contains(source);

    /// <summary>Tells every live text to translate itself again. A failing listener is logged and the rest still run.</summary>
    public void LocalizeAll()
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "Localisation: relocalising a text"); }
        }
    }

    /// <summary>Every character any loaded translation uses, so the font can hold them all.</summary>
    public IReadOnlySet<char> AllGlyphs()
    {
        var set = new HashSet<char>();
        foreach (var table in tables.Values)
            foreach (string text in table.Values)
                foreach (char ch in text) set.Add(ch);
        return set;
    }

    private static string Normalize(string code) => code.Trim().Replace('_', '-').ToLowerInvariant();

    private static string BaseOf(string normalized)
    {
        int dash = normalized.IndexOf('-');
        return dash > 0 ? normalized[..dash] : normalized;
    }
}

/// <summary>The game's localisation. The executable loads the texts and calls <see cref="Use"/>.</summary>
public static class Localization
{
    static readonly EngineSlot<LocalizationService> serviceSlot = new(() => Attach(new LocalizationService()));
    private static LocalizationService service { get => serviceSlot.Value; set => serviceSlot.Value = value; }
    static readonly EngineSlot<Action?> languageChangedSlot = new();
    private static Action? languageChanged { get => languageChangedSlot.Value; set => languageChangedSlot.Value = value; }

    public static LocalizationService Service => service;

    /// <summary>Switches service; texts subscribed to <see cref="LanguageChanged"/> stay subscribed.</summary>
    public static void Use(LocalizationService s)
    {
        ArgumentNullException.ThrowIfNull(s);
        service.LanguageChanged -= Relay;
        service = Attach(s);
    }

    public static IReadOnlyList<string> Languages => service.Languages;
    public static bool HasLanguage(string codeOrName) => service.HasLanguage(codeOrName);
    public static string CurrentLanguage { get => service.CurrentLanguage; set => service.CurrentLanguage = value; }
    public static string LanguageName(string code) => service.LanguageName(code);
    public static string? Translate(string term) => service.Translate(term);
    public static string? Translate(string term, IReadOnlyDictionary<string, string> parameters) => service.Translate(term, parameters);
    public static void AddParameterSource(Func<string, string?> source) => service.AddParameterSource(source);
    public static void RemoveParameterSource(Func<string, string?> source) => service.RemoveParameterSource(source);
    public static bool HasParameterSource(Func<string, string?> source) => service.HasParameterSource(source);
    public static void LocalizeAll() => service.LocalizeAll();
    public static IReadOnlySet<char> AllGlyphs() => service.AllGlyphs();

    public static event Action? LanguageChanged
    {
        add => languageChanged += value;
        remove => languageChanged -= value;
    }

    private static LocalizationService Attach(LocalizationService s)
    {
        s.LanguageChanged += Relay;
        return s;
    }

    private static void Relay()
    {
        var handlers = languageChanged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, "Localisation: relocalising a text"); }
        }
    }
}
