using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Newtonsoft.Json.Linq;

/// <summary>
/// Registers a default for every remote key, fetches at most once every 12 hours and answers typed
/// look-ups: the activated remote value, else the registered default. A failed fetch keeps what is active.
/// </summary>
public static class RemoteConfigManager
{
    public static readonly TimeSpan FetchInterval = TimeSpan.FromHours(12);

    /// <summary>The loaded live events' records, whose keys get defaults; none until the live events are wired in.</summary>
    static readonly EngineSlot<Func<IReadOnlyList<LiveOpInfo>>> liveOpInfosSlot = new(() => static () => Array.Empty<LiveOpInfo>());
    public static Func<IReadOnlyList<LiveOpInfo>> LiveOpInfos { get => liveOpInfosSlot.Value; set => liveOpInfosSlot.Value = value; }

    static readonly EngineSlot<IRemoteConfigSource> sourceSlot = new(() => new LocalFileRemoteConfigSource());
    public static IRemoteConfigSource source { get => sourceSlot.Value; set => sourceSlot.Value = value; }

    static readonly EngineSlot<Dictionary<string, object>> defaultsSlot = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, object> defaults { get => defaultsSlot.Value; set => defaultsSlot.Value = value; }
    static readonly EngineSlot<Dictionary<string, string>> fetchedSlot = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, string> fetched { get => fetchedSlot.Value; set => fetchedSlot.Value = value; }
    static readonly EngineSlot<Dictionary<string, string>> activeSlot = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, string> active { get => activeSlot.Value; set => activeSlot.Value = value; }

    public static void Init(bool developerMode)
    {
        // Relative event dates count from the first start; it is stored before any of them is read.
        DatesManager.GetInstallDate();
        InitDefaultValues();
        FetchData(developerMode ? TimeSpan.Zero : FetchInterval);
    }

    public static void InitDefaultValues()
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        Add(map, ConstantStrings.Probability_Life_Ad, 1500);
        Add(map, ConstantStrings.Probability_Ad_End_Level_First_Segment, 40);
        Add(map, ConstantStrings.Probability_Ad_End_Level_Second_Segment, 60);
        Add(map, ConstantStrings.Probability_Ad_End_Level_Third_Segment, 80);
        Add(map, ConstantStrings.roadmapIAP, false);
        Add(map, ConstantStrings.discountSalesEventKey, 50);
        Add(map, ConstantStrings.Compulsory_Init_Game_Panel_Threshold, 3);
        Add(map, ConstantStrings.Optional_Init_Game_Panel_Threshold, 2);
        Add(map, ConstantStrings.showMovesAd, true);
        Add(map, ConstantStrings.showInterstitials, true);
        Add(map, ConstantStrings.interstitialsRequiredLevel, 200);
        Add(map, ConstantStrings.interstitialsModule, 3);
        SetLiveOpsRCKeysDefaultValues(map);
        SetIAPDefaultValues(map, "IAP_Defaults_Common");
        SetIAPDefaultValues(map, "IAP_Defaults_Android");
        SetDefaults(map);
    }

    /// <summary>Adds a default; a key already registered keeps its first value and the repeat is logged.</summary>
    static void Add(Dictionary<string, object> map, string key, object value)
    {
        if (!map.TryAdd(key, value)) Log.Warning($"Remote configuration: default for \"{key}\" given twice; the first is kept");
    }

    /// <summary>
    /// The records' keys, in registry order. Date defaults may be relative ("@install+3d"); they are turned into the
    /// comma form here, so the game reads only that form. An empty level key registers nothing: that record
    /// reads its own default.
    /// </summary>
    public static void SetLiveOpsRCKeysDefaultValues(Dictionary<string, object> map)
    {
        foreach (var info in LiveOpInfos())
        {
            if (info == null) continue;
            if (!string.IsNullOrEmpty(info.activationKey)) Add(map, info.activationKey, true);
            if (!string.IsNullOrEmpty(info.daysActiveKey)) Add(map, info.daysActiveKey, info.daysActiveDefault ?? "");
            // Events share their window keys; the first record's default stands.
            if (!string.IsNullOrEmpty(info.startDateKey)) map.TryAdd(info.startDateKey, DatesManager.ResolveRelativeDate(info.startDateDefault ?? ""));
            if (!string.IsNullOrEmpty(info.endDateKey)) map.TryAdd(info.endDateKey, DatesManager.ResolveRelativeDate(info.endDateDefault ?? ""));
            if (!string.IsNullOrEmpty(info.levelRequiredKey)) map.TryAdd(info.levelRequiredKey, info.levelRequiredDefault);
        }
    }

    /// <summary>Fetched relative dates in the comma form, the same as the registered defaults.</summary>
    static Dictionary<string, string> ResolveRelativeDates(Dictionary<string, string> values)
    {
        var keys = new List<string>();
        foreach (var kv in values) if (kv.Value.TrimStart().StartsWith('@')) keys.Add(kv.Key);
        foreach (var k in keys) values[k] = DatesManager.ResolveRelativeDate(values[k]);
        return values;
    }

    /// <summary>Adds every pair of one resource table (a JSON object of texts); a missing or broken table adds nothing.</summary>
    public static void SetIAPDefaultValues(Dictionary<string, object> map, string fileNameInResourcesFolder)
    {
        var text = Resources.Load<string>(fileNameInResourcesFolder);
        if (text == null)
        {
            Log.Warning($"Remote configuration: table \"{fileNameInResourcesFolder}\" missing");
            return;
        }
        JObject o;
        try { o = JObject.Parse(text); }
        catch (Newtonsoft.Json.JsonException e)
        {
            Log.Error($"Error: table \"{fileNameInResourcesFolder}\" unreadable: {e.Message}");
            return;
        }
        foreach (var p in o.Properties())
        {
            if (p.Value.Type == JTokenType.String) Add(map, p.Name, (string)p.Value!);
            else Log.Warning($"Remote configuration: \"{p.Name}\" in \"{fileNameInResourcesFolder}\" is not a text; skipped");
        }
    }

    public static void SetDefaults(Dictionary<string, object> map) => defaults = new Dictionary<string, object>(map, StringComparer.Ordinal);

    public static void FetchData(TimeSpan minimumInterval)
    {
        bool ok;
        Dictionary<string, string> values;
        try { ok = source.TryFetch(minimumInterval, out values); }
        catch (Exception e)
        {
            Log.Error($"Error: remote configuration fetch failed: {e.Message}");
            ok = false;
            values = new();
        }
        if (ok) fetched = ResolveRelativeDates(values);
        FetchCompleted(ok);
    }

    /// <summary>Activates what the last good fetch brought; after a failed fetch the active values stay.</summary>
    public static void FetchCompleted(bool fetchSucceeded)
    {
        if (fetchSucceeded) active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
    }

    /// <summary>Forgets defaults and values (tests, and a full reload).</summary>
    public static void Reset()
    {
        defaults = new(StringComparer.Ordinal);
        fetched = new(StringComparer.Ordinal);
        active = new(StringComparer.Ordinal);
    }

    static bool TryGet(string key, out object? value)
    {
        if (active.TryGetValue(key, out var s)) { value = s; return true; }
        if (defaults.TryGetValue(key, out var d)) { value = d; return true; }
        value = null;
        return false;
    }

    public static string GetStringValue(string key)
    {
        if (!TryGet(key, out var v) || v == null) return "";
        return v switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };
    }

    /// <summary>"true", "1", "yes" and "on" (any case) are true; anything else false.</summary>
    public static bool GetBooleanValue(string key)
    {
        if (!TryGet(key, out var v) || v == null) return false;
        switch (v)
        {
            case bool b: return b;
            case int i: return i != 0;
            case long l: return l != 0;
        }
        var s = GetStringValue(key).Trim();
        return s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1" ||
               s.Equals("yes", StringComparison.OrdinalIgnoreCase) || s.Equals("on", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Whole numbers as they are; decimals truncated; true and false as 1 and 0; anything else 0.</summary>
    public static long GetLongValue(string key)
    {
        if (!TryGet(key, out var v) || v == null) return 0;
        switch (v)
        {
            case bool b: return b ? 1 : 0;
            case int i: return i;
            case long l: return l;
        }
        var s = GetStringValue(key).Trim();
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) &&
            d >= long.MinValue && d <= long.MaxValue) return (long)d;
        if (bool.TryParse(s, out var bb)) return bb ? 1 : 0;
        return 0;
    }

    public static double GetDoubleValue(string key)
    {
        if (!TryGet(key, out var v) || v == null) return 0;
        switch (v)
        {
            case bool b: return b ? 1 : 0;
            case int i: return i;
            case long l: return l;
        }
        var s = GetStringValue(key).Trim();
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d;
        if (bool.TryParse(s, out var bb)) return bb ? 1 : 0;
        return 0;
    }

    /// <summary>The text value read as a number with a dot, whatever the machine's number format.</summary>
    public static float GetFloatValue(string key) => (float)GetDoubleValue(key);
}
