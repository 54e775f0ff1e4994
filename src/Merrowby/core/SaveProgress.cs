using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;

/// <summary>
/// Owns the progress file. Writes go to a temporary file that then replaces the progress file, the old one
/// becoming the backup. Reads tell the format from the file's own bytes and fall back to the backup, then to
/// the "Progress" preference, so a damaged file never costs the player their progress.
/// </summary>
public static class SaveProgress
{
    public const string fileName = "ProgressInfo";
    public static readonly string filePath = string.Format("{0}.pso", fileName);
    public static readonly string filePathTemp = string.Format("{0}_temp.pso", fileName);
    public static readonly string filePathBackup = string.Format("{0}.pso.bak", fileName);

    /// <summary>File in the data folder holding the key and vector of the oldest format, when an install needs them.</summary>
    public const string LegacySettingsFile = "legacy_progress.json";

    /// <summary>Key text of the oldest (encrypted) format; read from the settings, never written in the source.</summary>
    public static string? encryptionKey;
    /// <summary>Initialisation-vector text of the oldest format.</summary>
    public static string? encryptionIV;
    static bool legacySettingsRead;

    /// <summary>Test hook: when set, writing the temporary file fails with this error.</summary>
    internal static Func<string, FileResult>? writeOverride;

    static readonly byte[] nrbfHeader = { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF };

    public enum SourceKind { File, Backup, Preference }

    /// <summary>Where the last successful read came from.</summary>
    public static SourceKind lastReadSource;

    public static bool Load()
    {
        bool ok = DataFiles.CreateEmpty(filePath).Ok;
        ok &= DataFiles.CreateEmpty(filePathBackup).Ok;
        EventsManager.FireScriptLoadDone("SaveProgress", ok);
        return ok;
    }

    public static void Init() => EventsManager.FireScriptInitDone("SaveProgress", true);

    public static bool IsReady()
    {
        bool r = DataFiles.Exists(filePath) && DataFiles.Exists(filePathBackup);
        EventsManager.FireScriptReadyDone("SaveProgress", r);
        return r;
    }

    /// <summary>Whether any stored progress exists: a non-empty file or backup, or the fallback preference.</summary>
    public static bool HasStoredProgress()
    {
        return NonEmpty(filePath) || NonEmpty(filePathBackup) || Prefs.GetString(ConstantStrings.PlayerPrefs_Progress, "").Length > 0;

        static bool NonEmpty(string rel) => DataFiles.Exists(rel) && DataFiles.ReadAllBytes(rel, out var b).Ok && b.Length > 0;
    }

    /// <summary>
    /// Reads the stored progress into <paramref name="progressData"/>. The progress file is used when it is good,
    /// else the backup; a "Progress" preference left by a failed write competes with either and wins unless its
    /// exit date is the earlier. False when nothing readable exists.
    /// </summary>
    public static bool ReadProgress(ref SaveProgressData progressData)
    {
        var primary = ReadFile(filePath);
        var source = SourceKind.File;
        if (primary == null)
        {
            if (DataFiles.Exists(filePath) && DataFiles.ReadAllBytes(filePath, out var b) .Ok && b.Length > 0)
                Log.Error("Error: the progress file is damaged; reading its backup");
            primary = ReadFile(filePathBackup);
            source = SourceKind.Backup;
        }
        var fallbackText = Prefs.GetString(ConstantStrings.PlayerPrefs_Progress, "");
        var fallback = fallbackText.Length > 0 ? ParseText(fallbackText, "the Progress preference") : null;
        // The preference only exists while the latest write failed, so it wins unless it is plainly older.
        if (fallback != null && (primary == null || ExitMoment(fallback) >= ExitMoment(primary)))
        {
            primary = fallback;
            source = SourceKind.Preference;
        }
        if (primary == null) return false;
        progressData = primary;
        lastReadSource = source;
        return true;
    }

    static DateTime ExitMoment(SaveProgressData d) =>
        DatesManager.TryParseDateTimeFromString(d.dateOfExit) ? DatesManager.ParseDateTimeFromString(d.dateOfExit) : DateTime.MinValue;

    static SaveProgressData? ReadFile(string rel)
    {
        if (!DataFiles.Exists(rel)) return null;
        if (!DataFiles.ReadAllBytes(rel, out var bytes).Ok || bytes.Length == 0) return null;
        return ParseBytes(bytes, rel);
    }

    /// <summary>Reads a record from a file's bytes, whatever form they are in; none when they hold no record.</summary>
    public static SaveProgressData? ParseBytes(byte[] bytes, string what)
    {
        if (StartsWith(bytes, nrbfHeader)) return ParseLegacy(bytes, what);
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Log.Error($"Error: {what} is not text");
            return null;
        }
        return ParseText(text, what);
    }

    static bool StartsWith(byte[] b, byte[] prefix)
    {
        if (b.Length < prefix.Length) return false;
        for (int i = 0; i < prefix.Length; i++) if (b[i] != prefix[i]) return false;
        return true;
    }

    /// <summary>
    /// Parses the JSON text of a record. A text written as a JSON string literal is decoded once as a string;
    /// a bare object is parsed as it stands.
    /// </summary>
    public static SaveProgressData? ParseText(string text, string what)
    {
        string t = text.TrimStart('\uFEFF').Trim();
        if (t.StartsWith('"'))
        {
            string? inner;
            try { inner = JsonConvert.DeserializeObject<string>(t); }
            catch (JsonException e)
            {
                Log.Error($"Error: {what} holds a broken string: {e.Message}");
                return null;
            }
            if (inner == null) return null;
            t = inner.Trim();
        }
        if (!t.StartsWith('{'))
        {
            Log.Error($"Error: {what} holds no progress record");
            return null;
        }
        return JsonRecords.FromJson<SaveProgressData>(t);
    }

    static SaveProgressData? ParseLegacy(byte[] bytes, string what)
    {
        var s = NrbfReader.ReadRootString(bytes);
        if (s != null) return ParseText(s, what);
        var cipher = NrbfReader.ReadRootBytes(bytes);
        if (cipher == null)
        {
            Log.Error($"Error: {what} is an unreadable old save");
            return null;
        }
        ReadLegacySettings();
        if (string.IsNullOrEmpty(encryptionKey) || string.IsNullOrEmpty(encryptionIV))
        {
            Log.Error($"Error: {what} is an encrypted old save and no key is configured");
            return null;
        }
        var plain = Decrypt(cipher, encryptionKey, encryptionIV);
        return plain == null ? null : ParseText(plain, what);
    }

    /// <summary>Decrypts the oldest format: key and vector are their texts as ASCII, a non-ASCII character giving '?'.</summary>
    public static string? Decrypt(byte[] encrypted, string key, string iv)
    {
        try
        {
            var plain = CryptoHelpers.AesCbcDecrypt(encrypted, Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(iv));
            return plain == null ? null : new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Error: {0}", e.Message));
            return null;
        }
    }

    static void ReadLegacySettings()
    {
        if (legacySettingsRead || encryptionKey != null) return;
        legacySettingsRead = true;
        if (!DataFiles.Exists(LegacySettingsFile) || !DataFiles.ReadAllText(LegacySettingsFile, out var text).Ok) return;
        var s = JsonRecords.FromJson<LegacySettings>(text);
        encryptionKey = s?.key;
        encryptionIV = s?.iv;
    }

    sealed class LegacySettings
    {
        public string? key = null;
        public string? iv = null;
    }

    /// <summary>
    /// Writes the JSON text as the new progress file. Any failure leaves the file and its backup as they were,
    /// keeps the text under "Progress" (flushed at once) and raises <see cref="EventsManager.OnProblemSavingData"/>.
    /// </summary>
    public static bool PersistPlayerData(string progressData)
    {
        FileResult r;
        try
        {
            r = writeOverride != null ? writeOverride(filePathTemp) : DataFiles.WriteAllText(filePathTemp, progressData);
            if (r.Ok) r = DataFiles.Replace(filePathTemp, filePath, filePathBackup);
        }
        catch (Exception e)
        {
            r = new FileResult(FileError.Other, e.Message);
        }
        if (r.Ok)
        {
            if (Prefs.HasKey(ConstantStrings.PlayerPrefs_Progress))
            {
                Prefs.DeleteKey(ConstantStrings.PlayerPrefs_Progress);
                Prefs.Save();
            }
            return true;
        }
        Log.Error($"Error: progress not written ({r.Error}): {r.Message}");
        Prefs.SetString(ConstantStrings.PlayerPrefs_Progress, progressData);
        Prefs.Save();
        if (DataFiles.Exists(filePathTemp)) DataFiles.Delete(filePathTemp);
        EventsManager.FireProblemSavingData();
        return false;
    }

    /// <summary>Forgets the configured legacy key (tests).</summary>
    internal static void ResetSettings()
    {
        encryptionKey = null;
        encryptionIV = null;
        legacySettingsRead = false;
        writeOverride = null;
    }
}
