using System.Runtime.InteropServices;
using System.Text;

namespace Merrowby.Platform.Storage;

/// <summary>
/// Whole-file operations inside the data folder. Paths are relative to it; anything that would
/// reach outside is refused. Failures come back as a <see cref="FileResult"/> and are logged, never thrown.
/// </summary>
public static class DataFiles
{
    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static string FullPath(string rel)
    {
        var r = Resolve(rel, out string full);
        return r.Ok ? full : "";
    }

    public static bool Exists(string rel)
    {
        if (!TryResolveQuiet(rel, out string full)) return false;
        return File.Exists(full);
    }

    /// <summary>The file's length in bytes; -1 when it does not exist or cannot be asked.</summary>
    public static long SizeOf(string rel)
    {
        if (!TryResolveQuiet(rel, out string full)) return -1;
        try
        {
            var info = new FileInfo(full);
            return info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (IsFileException(e)) { return -1; }
    }

    public static FileResult ReadAllText(string rel, out string text)
    {
        text = "";
        var r = Resolve(rel, out string full);
        if (!r.Ok) return r;
        try { text = File.ReadAllText(full, Utf8); return FileResult.Success; }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "read", rel); }
    }

    public static FileResult ReadAllBytes(string rel, out byte[] data)
    {
        data = [];
        var r = Resolve(rel, out string full);
        if (!r.Ok) return r;
        try { data = File.ReadAllBytes(full); return FileResult.Success; }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "read", rel); }
    }

    /// <summary>
    /// Plain write, no backup, flushed to disk so that a following <see cref="Replace"/> never moves a file whose
    /// bytes are still in memory. Use <see cref="SafeFile.Write"/> for anything the player would miss.
    /// </summary>
    public static FileResult WriteAllText(string rel, string text)
    {
        var r = Resolve(rel, out string full);
        if (!r.Ok) return r;
        try
        {
            EnsureParent(full);
            byte[] bytes = Utf8.GetBytes(text);
            using var fs = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            return FileResult.Success;
        }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "write", rel); }
    }

    public static FileResult Delete(string rel)
    {
        var r = Resolve(rel, out string full);
        if (!r.Ok) return r;
        try { File.Delete(full); return FileResult.Success; }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "delete", rel); }
    }

    /// <summary>Makes sure the file exists. An existing file is left as it is, so nothing saved can be lost here.</summary>
    public static FileResult CreateEmpty(string rel)
    {
        var r = Resolve(rel, out string full);
        if (!r.Ok) return r;
        try
        {
            EnsureParent(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            return FileResult.Success;
        }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "create", rel); }
    }

    /// <summary>
    /// Moves <paramref name="sourceRel"/> onto <paramref name="targetRel"/> in one step; the previous target becomes
    /// <paramref name="backupRel"/>. When there is no target yet the source is simply moved into place and an
    /// existing backup is kept.
    /// </summary>
    public static FileResult Replace(string sourceRel, string targetRel, string backupRel)
    {
        var r = Resolve(sourceRel, out string source);
        if (!r.Ok) return r;
        r = Resolve(targetRel, out string target);
        if (!r.Ok) return r;
        r = Resolve(backupRel, out string backup);
        if (!r.Ok) return r;
        try
        {
            if (!File.Exists(source))
                return Fail(new FileNotFoundException("The replacing file does not exist", sourceRel), "replace", targetRel);
            if (File.Exists(target))
                File.Replace(source, target, backup, ignoreMetadataErrors: true);
            else
            {
                EnsureParent(target);
                File.Move(source, target);
            }
            FlushFolderOf(target);
            return FileResult.Success;
        }
        catch (Exception e) when (IsFileException(e)) { return Fail(e, "replace", targetRel); }
    }

    /// <summary>
    /// A rename is only durable once the folder's entry is on disk too, so flush the folder the way databases do.
    /// Only Linux lets a folder be opened and flushed; elsewhere, or when refused, this does nothing.
    /// </summary>
    internal static void FlushFolderOf(string fullFile)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? dir = Path.GetDirectoryName(fullFile);
        if (string.IsNullOrEmpty(dir)) return;
        try
        {
            int fd = Native.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }

    internal static bool IsFileException(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    internal static FileResult Fail(Exception e, string operation, string rel)
    {
        var result = FileResult.From(e);
        Log.Error($"Storage: {operation} \"{rel}\" failed ({result.Error}): {e.Message}");
        return result;
    }

    internal static void EnsureParent(string full)
    {
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    /// <summary>Maps a relative path into the data folder, refusing rooted paths and paths that climb out of it.</summary>
    internal static FileResult Resolve(string rel, out string full)
    {
        if (TryResolveQuiet(rel, out full)) return FileResult.Success;
        const string why = "The path must stay inside the data folder";
        Log.Error($"Storage: refused path \"{rel}\": {why}");
        full = "";
        return new FileResult(FileError.AccessDenied, why);
    }

    private static bool TryResolveQuiet(string rel, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(rel) || rel.IndexOf('\0') >= 0) return false;
        // "C:foo" and "\\server\x" are not rooted everywhere, so check all the forms by hand as well.
        if (Path.IsPathRooted(rel) || rel.StartsWith('/') || rel.StartsWith('\\') || (rel.Length >= 2 && rel[1] == ':'))
            return false;
        string root = DataFolder.Path;
        string candidate;
        try { candidate = Path.GetFullPath(Path.Combine(root, rel)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, cmp) || candidate.Length == prefix.Length) return false;
        full = candidate;
        return true;
    }
}
