using System.Text;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Storage;

/// <summary>
/// The one way the game writes a file it cares about: new text goes to "name.tmp" and is flushed to disk, the old
/// file is kept as "name.bak", then the new file is renamed into place. Whatever step a crash stops at, the old or
/// the new text is still whole on disk, and <see cref="Read(string, out string, Func{string, bool}?)"/> finds it.
/// </summary>
public static partial class SafeFile
{
    private static readonly object gate = new();
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Test hook: called after each step ("temp-written", "backup-made", "renamed"); throwing from it acts as a crash.</summary>
    static readonly EngineSlot<Action<string>?> CrashAtSlot = new();
    internal static Action<string>? CrashAt { get => CrashAtSlot.Value; set => CrashAtSlot.Value = value; }

    /// <summary>No file the game keeps comes near this; a larger one is set aside unread rather than parsed.</summary>
    public const long MaxReadBytes = 4L * 1024 * 1024;

    public static string TempName(string rel) => rel + ".tmp";
    public static string BackupName(string rel) => rel + ".bak";

    public static FileResult Write(string rel, string text)
    {
        lock (gate)
        {
            var r = DataFiles.Resolve(rel, out string full);
            if (!r.Ok) return r;
            string tmp = full + ".tmp", bak = full + ".bak";

            try
            {
                DataFiles.EnsureParent(full);
                byte[] bytes = DataFiles.Utf8.GetBytes(text);
                using var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            catch (Exception e) when (DataFiles.IsFileException(e)) { return Abandon(e, tmp, rel); }
            Step("temp-written");

            // A folder in the backup's place would fail every write from here on.
            if (Directory.Exists(bak)) SetAsideFull(bak, BackupName(rel));
            try
            {
                if (File.Exists(full)) File.Copy(full, bak, overwrite: true);
            }
            catch (Exception e) when (DataFiles.IsFileException(e)) { return Abandon(e, tmp, rel); }
            Step("backup-made");

            try { File.Move(tmp, full, overwrite: true); }
            catch (Exception e) when (DataFiles.IsFileException(e)) { return Abandon(e, tmp, rel); }
            DataFiles.FlushFolderOf(full);
            Step("renamed");
            return FileResult.Success;
        }
    }

    public static FileResult Read(string rel, out string text) => Read(rel, out text, null);

    public static FileResult Read(string rel, out string text, Func<string, bool>? isValid) => Read(rel, out text, isValid, MaxReadBytes);

    /// <summary>
    /// Reads the file; when it is damaged (larger than <paramref name="maxBytes"/>, not UTF-8 text, holds NUL bytes, fails
    /// <paramref name="isValid"/>, or is a folder) it is set aside as "name.damaged-N" and the backup is read instead.
    /// NotFound when neither file exists.
    /// </summary>
    public static FileResult Read(string rel, out string text, Func<string, bool>? isValid, long maxBytes)
    {
        text = "";
        lock (gate)
        {
            var r = DataFiles.Resolve(rel, out string full);
            if (!r.Ok) return r;

            var main = TryRead(full, rel, isValid, maxBytes, out string mainText);
            if (main.Ok) { text = mainText; return main; }
            if (main.Error == FileError.Other && main.Message == Damaged) SetAsideFull(full, rel);

            var backup = TryRead(full + ".bak", BackupName(rel), isValid, maxBytes, out string backupText);
            if (backup.Error == FileError.Other && backup.Message == Damaged) SetAsideFull(full + ".bak", BackupName(rel));
            if (backup.Ok)
            {
                Log.Warning($"Storage: \"{rel}\" could not be used ({main.Error}), read its backup instead");
                text = backupText;
                return backup;
            }
            if (main.Error == FileError.NotFound && backup.Error == FileError.NotFound) return main;
            Log.Error($"Storage: \"{rel}\" and its backup are both unusable ({main.Error}, {backup.Error})");
            return main.Error == FileError.NotFound ? backup : main;
        }
    }

    private const string Damaged = "damaged";

    private static FileResult TryRead(string full, string rel, Func<string, bool>? isValid, long maxBytes, out string text)
    {
        text = "";
        byte[] bytes;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                if (!Directory.Exists(full)) return new FileResult(FileError.NotFound, null);
                // A folder where the file belongs would make every later write fail.
                Log.Error($"Storage: \"{rel}\" is a folder, not a file");
                return new FileResult(FileError.Other, Damaged);
            }
            if (info.Length > maxBytes)
            {
                Log.Error($"Storage: \"{rel}\" holds {info.Length} bytes, more than any real record; not read");
                return new FileResult(FileError.Other, Damaged);
            }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { return DataFiles.Fail(e, "read", rel); }

        try
        {
            int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = strictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException) { return new FileResult(FileError.Other, Damaged); }

        // A crash on some file systems leaves a file of zero bytes of the right length.
        bool valid = text.IndexOf('\0') < 0;
        if (valid && isValid != null)
        {
            try { valid = isValid(text); }
            catch (Exception e) { Log.Exception(e, $"Storage: checking \"{rel}\""); valid = false; }
        }
        if (!valid) { text = ""; return new FileResult(FileError.Other, Damaged); }
        return FileResult.Success;
    }

    /// <summary>
    /// Keeps a damaged file for inspection as "name.damaged-N", so no later save can overwrite, rotate or delete it.
    /// Returns the name it was kept under, or null when it could not be moved (the file then stays where it was).
    /// </summary>
    public static string? SetAside(string rel)
    {
        lock (gate)
        {
            if (!DataFiles.Resolve(rel, out string full).Ok) return null;
            return SetAsideFull(full, rel);
        }
    }

    private static string? SetAsideFull(string full, string rel)
    {
        try
        {
            bool folder = !File.Exists(full) && Directory.Exists(full);
            if (!folder && !File.Exists(full)) return null;
            for (int n = 1; n < 1000; n++)
            {
                string aside = $"{full}.damaged-{n}";
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                if (folder) Directory.Move(full, aside);
                else File.Move(full, aside);
                DataFiles.FlushFolderOf(full);
                string kept = Path.GetFileName(aside);
                Log.Error($"Storage: \"{rel}\" is damaged; kept it as \"{kept}\"");
                return kept;
            }
            Log.Error($"Storage: \"{rel}\" is damaged and too many damaged copies exist already; left in place");
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { DataFiles.Fail(e, "set aside", rel); }
        return null;
    }

    private static FileResult Abandon(Exception e, string tmp, string rel)
    {
        try { File.Delete(tmp); } catch (Exception d) when (DataFiles.IsFileException(d)) { }
        return DataFiles.Fail(e, "safe write", rel);
    }

    private static void Step(string name) => CrashAt?.Invoke(name);
}
