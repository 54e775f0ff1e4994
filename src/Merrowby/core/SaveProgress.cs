using System.Text;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Storage;
using Newtonsoft.Json;
using Merrowby.Platform.Host;

/// <summary>
/// Owns the progress file. Writes go to a temporary file that then replaces the progress file, the old one
/// becoming the backup. Reads tell the format from the file's own bytes and fall back to the backup, then to
/// the "Progress" preference, so a damaged file never costs the player their progress.
/// </summary>
public static partial class SaveProgress
{
    public const string fileName = "ProgressInfo";
    public static readonly string filePath = string.Format("{0}.pso", fileName);
    public static readonly string filePathTemp = string.Format("{0}_temp.pso", fileName);
    public static readonly string filePathBackup = string.Format("{0}.pso.bak", fileName);

    /// <summary>File in the data folder holding the key and vector of the oldest format, when an install needs them.</summary>
    public const string LegacySettingsFile = "legacy_progress.json";

    /// <summary>Key text of the oldest (encrypted) format; read from the settings, never written in the source.</summary>
    static readonly EngineSlot<string?> encryptionKeySlot = new();
    public static string? encryptionKey { get => encryptionKeySlot.Value; set => encryptionKeySlot.Value = value; }
    /// <summary>Initialisation-vector text of the oldest format.</summary>
    static readonly EngineSlot<string?> encryptionIVSlot = new();
    public static string? encryptionIV { get => encryptionIVSlot.Value; set => encryptionIVSlot.Value = value; }
    static readonly EngineSlot<bool> legacySettingsReadSlot = new();
    static ref bool legacySettingsRead => ref legacySettingsReadSlot.Ref;

    /// <summary>Test hook: when set, writing the temporary file fails with this error.</summary>
    static readonly EngineSlot<Func<string, string, FileResult>?> writeOverrideSlot = new();
    internal static Func<string, string, FileResult>? writeOverride { get => writeOverrideSlot.Value; set => writeOverrideSlot.Value = value; }

    static readonly byte[] nrbfHeader = { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF };

    public enum SourceKind { File, Backup, Temp, Preference, NewPlayer }

    /// <summary>Where the last read came from; NewPlayer when nothing stored could be used.</summary>
    static readonly EngineSlot<SourceKind> lastReadSourceSlot = new(() => SourceKind.NewPlayer);
    public static ref SourceKind lastReadSource => ref lastReadSourceSlot.Ref;

    /// <summary>What the title screen should say about the last read, once. Partial: only the readable members of a damaged file were kept.</summary>
    public enum Notice { None, Restored, NewGame, Partial }

    static readonly EngineSlot<Notice> pendingNoticeSlot = new();
    static ref Notice pendingNotice => ref pendingNoticeSlot.Ref;
    /// <summary>The name the damaged progress file was kept under, for the title screen's line.</summary>
    static readonly EngineSlot<string> keptAsSlot = new(() => "");
    static string keptAs { get => keptAsSlot.Value; set => keptAsSlot.Value = value; }
    /// <summary>False while a damaged progress file could not be set aside: a save must not rotate it into the backup.</summary>
    static readonly EngineSlot<bool> mainTrustedSlot = new(() => true);
    static ref bool mainTrusted => ref mainTrustedSlot.Ref;
    static readonly EngineSlot<FileError> lastWriteErrorSlot = new();
    static ref FileError lastWriteError => ref lastWriteErrorSlot.Ref;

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

        static bool NonEmpty(string rel) => DataFiles.SizeOf(rel) > 0;
    }

    enum FileState { Absent, Good, Partial, Damaged }

    /// <summary>
    /// Reads the stored progress into <paramref name="progressData"/>. The progress file is used when it reads and
    /// validates whole; otherwise the newest valid of the temporary file and the backup. A "Progress" preference left
    /// by a failed write competes with either and wins unless its exit date is the earlier. A file that fails, or has a
    /// member that cannot be read, is set aside, never reused by a save; the readable members of such a file are used
    /// only when no whole copy exists. False when nothing usable exists.
    /// </summary>
    public static bool ReadProgress(ref SaveProgressData progressData)
    {
        FlushWrites();
        mainTrusted = true;
        bool anyDamaged = false;
        // The best record that lost members, should no whole copy exist, and the name its file was kept under.
        SaveProgressData? salvage = null;
        var salvageSource = SourceKind.NewPlayer;
        string salvageKeptAs = "";
        string mainKeptAs = "";

        var mainState = ReadCandidate(filePath, out var main);
        if (mainState is FileState.Damaged or FileState.Partial)
        {
            anyDamaged = true;
            var aside = SafeFile.SetAside(filePath);
            mainKeptAs = aside ?? filePath;
            mainTrusted = aside != null;
            if (mainState == FileState.Partial) (salvage, salvageSource, salvageKeptAs) = (main, SourceKind.File, mainKeptAs);
        }

        SaveProgressData? chosen = null;
        var source = SourceKind.NewPlayer;
        if (mainState == FileState.Good) { chosen = main; source = SourceKind.File; }
        else
        {
            foreach (var (rel, kind) in new[] { (filePathTemp, SourceKind.Temp), (filePathBackup, SourceKind.Backup) })
            {
                var state = ReadCandidate(rel, out var candidate);
                string? aside = null;
                if (state is FileState.Damaged or FileState.Partial)
                {
                    anyDamaged = true;
                    aside = SafeFile.SetAside(rel);
                }
                if (candidate == null) continue;
                // Newest valid first; the temporary file wins a tie, being the later write.
                if (state == FileState.Good)
                {
                    if (chosen == null || ExitMoment(candidate) > ExitMoment(chosen)) (chosen, source) = (candidate, kind);
                }
                else if (salvage == null || ExitMoment(candidate) > ExitMoment(salvage))
                    (salvage, salvageSource, salvageKeptAs) = (candidate, kind, aside ?? rel);
            }
        }

        var fallbackText = Prefs.GetString(ConstantStrings.PlayerPrefs_Progress, "");
        bool fallbackPartial = false;
        var fallback = fallbackText.Length > 0 ? ParseText(fallbackText, "the Progress preference", out fallbackPartial) : null;
        if (fallback != null && !IsValid(fallback, "the Progress preference")) fallback = null;
        if (fallback != null && fallbackPartial)
        {
            if (salvage == null || ExitMoment(fallback) >= ExitMoment(salvage))
                (salvage, salvageSource, salvageKeptAs) = (fallback, SourceKind.Preference, "");
            fallback = null;
        }
        // The preference only exists while the latest write failed, so it wins unless it is plainly older.
        if (fallback != null && (chosen == null || ExitMoment(fallback) >= ExitMoment(chosen)))
        {
            chosen = fallback;
            source = SourceKind.Preference;
        }

        bool salvaged = false;
        if (chosen == null && salvage != null)
        {
            (chosen, source, salvaged) = (salvage, salvageSource, true);
            Log.Error($"Progress: no whole copy exists; the readable members of {Describe(source)} are used, the rest start from their defaults");
            if (source != SourceKind.Preference) KeepSalvaged(JsonRecords.ToJson(salvage));
        }

        if (chosen == null)
        {
            lastReadSource = SourceKind.NewPlayer;
            if (anyDamaged)
            {
                SetNotice(Notice.NewGame, mainKeptAs);
                Log.Error("Progress: no stored copy could be used; a new player starts");
            }
            return false;
        }
        lastReadSource = source;
        if (salvaged) SetNotice(Notice.Partial, salvageKeptAs.Length > 0 ? salvageKeptAs : mainKeptAs);
        else if (mainState is FileState.Damaged or FileState.Partial) SetNotice(Notice.Restored, mainKeptAs);
        Log.Info($"Progress: read from {Describe(source)}");
        progressData = chosen;
        return true;
    }

    /// <summary>
    /// The damaged file is aside now, so the members read from it are written as the progress file at once: a start
    /// that ends before any save (at the title, say) must find them again. A failed write keeps them in "Progress".
    /// </summary>
    static void KeepSalvaged(string json)
    {
        // The damaged file could not be moved: it stays in place and gives the same members next time.
        if (!mainTrusted) return;
        FileResult r;
        try
        {
            r = writeOverride != null ? writeOverride(filePathTemp, json) : DataFiles.WriteAllText(filePathTemp, json);
            if (r.Ok && DataFiles.SizeOf(filePath) == 0) DataFiles.Delete(filePath);
            if (r.Ok) r = DataFiles.Replace(filePathTemp, filePath, filePathBackup);
        }
        catch (Exception e)
        {
            r = new FileResult(FileError.Other, e.Message);
        }
        if (r.Ok) return;
        Log.Error($"Error: the readable members could not be written as the progress file ({r.Error}); kept under \"Progress\"");
        Prefs.SetString(ConstantStrings.PlayerPrefs_Progress, json);
        Prefs.Save();
        if (DataFiles.Exists(filePathTemp)) DataFiles.Delete(filePathTemp);
    }

    /// <summary>The title's line waits for the title, whichever read of this run found the damage.</summary>
    static void SetNotice(Notice n, string kept)
    {
        pendingNotice = n;
        keptAs = kept;
    }

    static string Describe(SourceKind s) => s switch
    {
        SourceKind.File => "the progress file",
        SourceKind.Backup => "the backup",
        SourceKind.Temp => "the temporary file",
        SourceKind.Preference => "the Progress preference",
        _ => "nothing (a new player)",
    };

    /// <summary>The title screen's line about the last read; the second call gives None.</summary>
    public static Notice TakeNotice(out string damagedFileName)
    {
        var n = pendingNotice;
        damagedFileName = keptAs;
        pendingNotice = Notice.None;
        return n;
    }

    static DateTime ExitMoment(SaveProgressData d) =>
        DatesManager.TryParseDateTimeFromString(d.dateOfExit) ? DatesManager.ParseDateTimeFromString(d.dateOfExit) : DateTime.MinValue;

    /// <summary>
    /// Absent covers a missing file and the empty file a first launch leaves. Partial: the record is usable but some
    /// member could not be read; the file is damaged all the same, the record only a last resort.
    /// </summary>
    static FileState ReadCandidate(string rel, out SaveProgressData? record)
    {
        record = null;
        long size = DataFiles.SizeOf(rel);
        if (size <= 0) return FileState.Absent;
        if (size > MaxFileBytes)
        {
            Log.Error($"Error: {rel} holds {size} bytes, far more than any real progress; not read");
            return FileState.Damaged;
        }
        if (!DataFiles.ReadAllBytes(rel, out var bytes).Ok) return FileState.Damaged;
        if (bytes.Length == 0) return FileState.Absent;
        var parsed = ParseBytes(bytes, rel, out bool partial);
        if (parsed == null || !IsValid(parsed, rel)) return FileState.Damaged;
        record = parsed;
        return partial ? FileState.Partial : FileState.Good;
    }

    /// <summary>Reads a record from a file's bytes, whatever form they are in; none when they hold no record.</summary>
    public static SaveProgressData? ParseBytes(byte[] bytes, string what) => ParseBytes(bytes, what, out _);

    /// <summary><paramref name="partial"/>: some member could not be read and holds its default.</summary>
    static SaveProgressData? ParseBytes(byte[] bytes, string what, out bool partial)
    {
        partial = false;
        if (StartsWith(bytes, nrbfHeader)) return ParseLegacy(bytes, what, out partial);
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            Log.Error($"Error: {what} is not text");
            return null;
        }
        return ParseText(text, what, out partial);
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
    public static SaveProgressData? ParseText(string text, string what) => ParseText(text, what, out _);

    /// <inheritdoc cref="ParseText(string, string)"/>
    /// <param name="partial">Some member could not be read and holds its default.</param>
    public static SaveProgressData? ParseText(string text, string what, out bool partial)
    {
        partial = false;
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
        return ReadMembers(t, what, out partial);
    }

    static SaveProgressData? ParseLegacy(byte[] bytes, string what, out bool partial)
    {
        partial = false;
        var s = NrbfReader.ReadRootString(bytes);
        if (s != null) return ParseText(s, what, out partial);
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
        return plain == null ? null : ParseText(plain, what, out partial);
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
        if (!DataFiles.Exists(LegacySettingsFile)) return;
        if (DataFiles.SizeOf(LegacySettingsFile) > MaxStoredTextLength)
        {
            Log.Error($"Error: {LegacySettingsFile} is far larger than a key and a vector; not read");
            return;
        }
        if (!DataFiles.ReadAllText(LegacySettingsFile, out var text).Ok) return;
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
        // Writes handed to the writer thread go first: they are older, and they use the same temporary file.
        FlushWrites();
        FileResult r;
        try
        {
            r = writeOverride != null ? writeOverride(filePathTemp, progressData) : DataFiles.WriteAllText(filePathTemp, progressData);
            if (r.Ok && !mainTrusted && DataFiles.Exists(filePath))
            {
                // A damaged file must never become the backup: move it aside first, or do not save over it.
                if (SafeFile.SetAside(filePath) != null) mainTrusted = true;
                else r = new FileResult(FileError.Other, "the damaged progress file could not be set aside");
            }
            // The empty file a start leaves in place of one set aside holds nothing: it must not push out the backup.
            if (r.Ok && DataFiles.SizeOf(filePath) == 0) DataFiles.Delete(filePath);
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
        if (DataFiles.Exists(filePathTemp)) DataFiles.Delete(filePathTemp);
        WriteFailed(r, progressData);
        return false;
    }

    /// <summary>A failed save keeps its text under "Progress" (flushed at once) and raises <see cref="EventsManager.OnProblemSavingData"/>.</summary>
    static void WriteFailed(FileResult r, string progressData)
    {
        lastWriteError = r.Error;
        Log.Error($"Error: progress not written ({r.Error}): {r.Message}");
        Prefs.SetString(ConstantStrings.PlayerPrefs_Progress, progressData);
        Prefs.Save();
        EventsManager.FireProblemSavingData();
    }

    /// <summary>The warning for the last failed save, following how the storage classified it.</summary>
    public static string WriteProblemText() => lastWriteError switch
    {
        FileError.DiskFull => "The progress could not be saved: the disk is full",
        FileError.AccessDenied => "The progress could not be saved: access to the data folder was denied",
        _ => "The progress could not be saved: the data folder could not be written",
    };

    /// <summary>Forgets the configured legacy key and the last read's outcome (tests).</summary>
    internal static void ResetSettings()
    {
        pendingNotice = Notice.None;
        keptAs = "";
        mainTrusted = true;
        lastWriteError = FileError.None;
        lastReadSource = SourceKind.NewPlayer;
        encryptionKey = null;
        encryptionIV = null;
        legacySettingsRead = false;
        writeOverride = null;
    }
}
