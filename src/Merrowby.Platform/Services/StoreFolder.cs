using System.Text;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

/// <summary>
/// The folder the local backend, the tree and the local sign-in profiles share. Two data folders may point at one
/// store folder (two "devices" on one machine), so every write holds the folder's lock file and goes through a
/// temporary file and a rename, and readers notice a file another process changed by its stamp.
/// </summary>
public sealed class StoreFolder
{
    public const string DefaultFolderName = "backend";
    const string LockName = ".lock";
    const string Damaged = "damaged";
    /// <summary>The message of a read that found the file damaged (rather than unreadable for now).</summary>
    public const string DamagedMark = Damaged;
    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The tree holds several accounts' copies of up to 1 MB each; nothing the store keeps comes near this.</summary>
    public const long MaxFileBytes = SafeFile.MaxReadBytes * 4;

    public string Root { get; }

    public StoreFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The default: "backend/" in the data folder.</summary>
    public static StoreFolder InDataFolder() => new(Path.Combine(DataFolder.Path, DefaultFolderName));

    /// <summary>The store folder a setting names (a relative one inside the data folder), or the default when it names none.</summary>
    public static StoreFolder FromSetting(string setting) =>
        string.IsNullOrWhiteSpace(setting) ? InDataFolder()
        : new StoreFolder(Path.IsPathRooted(setting) ? setting : Path.Combine(DataFolder.Path, setting));

    /// <summary>The full path of a file of the store. Names are the code's own ("accounts.json", "social/profiles.json").</summary>
    public string PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal) || name.IndexOf('\0') >= 0)
            throw new ArgumentException("Not a store file name", nameof(name));
        return Path.Combine(Root, name);
    }

    /// <summary>When the file was last changed and how long it is; equal stamps mean nobody wrote it since.</summary>
    public (long ticks, long length) Stamp(string name)
    {
        try
        {
            var info = new FileInfo(PathOf(name));
            return info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : (0, -1);
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { return (0, -1); }
    }

    /// <summary>
    /// The file's text. NotFound when neither it nor its last good copy is there; Other when one is there but
    /// unusable (too large, not UTF-8, failing <paramref name="isValid"/>), so a caller never mistakes a damaged
    /// file for an empty one. A damaged file falls back to its last good copy.
    /// </summary>
    public FileResult ReadText(string name, out string text, Func<string, bool>? isValid = null, long maxBytes = MaxFileBytes) =>
        ReadUnlocked(PathOf(name), name, out text, isValid, setAside: false, maxBytes);

    /// <summary>
    /// The one file's text, with no fallback and nothing logged: NotFound when it is not there, Other ("damaged") when
    /// it is larger than <paramref name="maxBytes"/>, not UTF-8, holds NUL, or a folder stands in its place.
    /// </summary>
    public FileResult ReadOne(string name, out string text, long maxBytes)
    {
        text = "";
        string full = PathOf(name);
        try
        {
            if (Directory.Exists(full)) return new FileResult(FileError.Other, Damaged);
            var info = new FileInfo(full);
            if (!info.Exists) return new FileResult(FileError.NotFound, null);
            if (info.Length > maxBytes) return new FileResult(FileError.Other, Damaged);
            string? t = Decode(full, maxBytes);
            if (t == null) return new FileResult(FileError.Other, Damaged);
            text = t;
            return FileResult.Success;
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { return new FileResult(FileResult.Classify(e), e.GetType().Name); }
    }

    /// <summary>Moves a damaged file (or a folder in its place) to <paramref name="asideName"/>; the caller holds the
    /// lock. False (logged) when it could not be moved.</summary>
    internal bool MoveAside(string name, string asideName)
    {
        string full = PathOf(name), aside = PathOf(asideName);
        try
        {
            if (Directory.Exists(full)) Directory.Move(full, aside);
            else File.Move(full, aside);
            DataFiles.FlushFolderOf(full);
            return true;
        }
        catch (Exception e) when (DataFiles.IsFileException(e))
        {
            Log.Error($"Store: keeping the damaged \"{name}\" aside failed ({e.GetType().Name})");
            return false;
        }
    }

    /// <summary>Writes the file whole, under the folder's lock: a crash leaves the old or the new text.</summary>
    public FileResult WriteText(string name, string text)
    {
        string full = PathOf(name);
        try
        {
            using var held = Lock();
            return WriteUnlocked(full, name, text);
        }
        // A store that cannot be made (a file in its place, no rights) fails the write; it never throws into the game.
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException) { return Failed(name, "writing", e); }
    }

    /// <summary>
    /// Reads, changes and writes the file while holding the lock, so a writer in another process cannot slip in
    /// between and lose one side's change. <paramref name="change"/> gets the text (null when there is none, or
    /// when only damaged copies exist: those are kept aside) and returns the new text, or null to write nothing.
    /// <paramref name="stamp"/> is the file's stamp as left by this call.
    /// </summary>
    public FileResult Update(string name, Func<string?, string?> change, out (long ticks, long length) stamp, Func<string, bool>? isValid = null,
        long maxBytes = MaxFileBytes)
    {
        stamp = (0, -1);
        string full = PathOf(name);
        try
        {
            using var held = Lock();
            var read = ReadUnlocked(full, name, out string text, isValid, setAside: true, maxBytes);
            // A file that could not be read (not one that is damaged) is never written over.
            if (!read.Ok && read.Error != FileError.NotFound && read.Message != Damaged) return read;
            string? next = change(read.Ok ? text : null);
            var result = next == null ? FileResult.Success : WriteUnlocked(full, name, next);
            stamp = Stamp(name);
            return result;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException) { return Failed(name, "updating", e); }
    }

    /// <summary>Holds the folder's lock file until disposed; another holder is waited for about two seconds. Never
    /// called on the frame's own path for long: the writers run off the frame.</summary>
    public IDisposable Lock()
    {
        Directory.CreateDirectory(Root);
        string path = Path.Combine(Root, LockName);
        var spin = new SpinWait();
        for (int attempt = 0; ; attempt++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) when (!(e is FileNotFoundException or DirectoryNotFoundException))
            {
                if (attempt >= 2000) throw new TimeoutException("The store folder stayed locked", e);
                spin.SpinOnce(sleep1Threshold: 10);
            }
        }
    }

    /// <summary>The whole-file write itself; the caller holds the lock.</summary>
    internal FileResult WriteUnlocked(string full, string name, string text)
    {
        string tmp = full + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(utf8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) File.Copy(full, full + ".bak", overwrite: true);
            File.Move(tmp, full, overwrite: true);
            DataFiles.FlushFolderOf(full);
            return FileResult.Success;
        }
        catch (Exception e) when (DataFiles.IsFileException(e))
        {
            try { File.Delete(tmp); } catch (Exception d) when (DataFiles.IsFileException(d)) { }
            return Failed(name, "writing", e);
        }
    }

    FileResult ReadUnlocked(string full, string name, out string text, Func<string, bool>? isValid, bool setAside, long maxBytes)
    {
        text = "";
        bool damaged = false;
        Exception? failure = null;
        foreach (var candidate in new[] { full, full + ".bak" })
        {
            try
            {
                string? t = null;
                if (Directory.Exists(candidate)) Log.Error($"Store: a folder stands where \"{Path.GetFileName(candidate)}\" belongs");
                else if (!File.Exists(candidate)) continue;
                else if (new FileInfo(candidate).Length > maxBytes) Log.Error($"Store: \"{Path.GetFileName(candidate)}\" is larger than that file ever is; not read");
                else
                {
                    t = Decode(candidate, maxBytes);
                    if (t != null && isValid != null && !Valid(isValid, t, name)) t = null;
                    if (t == null) Log.Error($"Store: \"{Path.GetFileName(candidate)}\" is damaged");
                }
                if (t == null)
                {
                    damaged = true;
                    // Only the main file is moved: a later write would otherwise copy the damage over the last good copy.
                    if (setAside && candidate == full) SetAside(full, name);
                    continue;
                }
                if (candidate != full) Log.Warning($"Store: \"{name}\" could not be read; its last good copy is used");
                text = t;
                return FileResult.Success;
            }
            catch (Exception e) when (DataFiles.IsFileException(e))
            {
                Log.Error($"Store: reading \"{name}\" failed ({e.GetType().Name})");
                failure = e;
                // Before a write, the last good copy may be older than the file that failed to read.
                if (setAside && candidate == full) break;
            }
        }
        if (failure != null) return new FileResult(FileResult.Classify(failure) is var k && k != FileError.NotFound ? k : FileError.Other, failure.GetType().Name);
        return new FileResult(damaged ? FileError.Other : FileError.NotFound, damaged ? Damaged : null);
    }

    /// <summary>The file as strict UTF-8 text without NUL, or null. Read through a capped stream: the file may grow
    /// after its length was looked at.</summary>
    static string? Decode(string full, long maxBytes)
    {
        byte[] bytes;
        using (var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (fs.Length > maxBytes) return null;
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        string t;
        try { t = strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return null; }
        return t.IndexOf('\0') >= 0 ? null : t;
    }

    static bool Valid(Func<string, bool> isValid, string text, string name)
    {
        try { return isValid(text); }
        catch (Exception e) { Log.Error($"Store: checking \"{name}\" failed ({e.GetType().Name})"); return false; }
    }

    static void SetAside(string full, string name)
    {
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string aside = $"{full}.damaged-{n}";
                if (File.Exists(aside) || Directory.Exists(aside)) continue;
                if (Directory.Exists(full)) Directory.Move(full, aside);
                else File.Move(full, aside);
                Log.Error($"Store: \"{name}\" is damaged; kept it as \"{Path.GetFileName(aside)}\"");
                return;
            }
        }
        catch (Exception e) when (DataFiles.IsFileException(e)) { Log.Error($"Store: keeping the damaged \"{name}\" aside failed ({e.GetType().Name})"); }
    }

    static FileResult Failed(string name, string what, Exception e)
    {
        Log.Error($"Store: {what} \"{name}\" failed ({e.GetType().Name})");
        return new FileResult(e is TimeoutException ? FileError.Other : FileResult.Classify(e), e.GetType().Name);
    }
}
