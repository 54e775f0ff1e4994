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
    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string Root { get; }

    public StoreFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The default: "backend/" in the data folder.</summary>
    public static StoreFolder InDataFolder() => new(Path.Combine(DataFolder.Path, DefaultFolderName));

    /// <summary>The store folder a setting names, or the default when it names none.</summary>
    public static StoreFolder FromSetting(string setting) =>
        string.IsNullOrWhiteSpace(setting) ? InDataFolder() : new StoreFolder(setting);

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

    /// <summary>The file's text; NotFound when it is not there. Falls back to the last good copy when the file is damaged.</summary>
    public FileResult ReadText(string name, out string text)
    {
        text = "";
        string full = PathOf(name);
        foreach (var candidate in new[] { full, full + ".bak" })
        {
            try
            {
                if (!File.Exists(candidate)) continue;
                var info = new FileInfo(candidate);
                if (info.Length > SafeFile.MaxReadBytes * 4)
                {
                    Log.Error($"Store: \"{name}\" is larger than any store file; not read");
                    continue;
                }
                text = File.ReadAllText(candidate, utf8);
                if (candidate != full) Log.Warning($"Store: \"{name}\" could not be read; its last good copy is used");
                return FileResult.Success;
            }
            catch (Exception e) when (DataFiles.IsFileException(e))
            {
                Log.Error($"Store: reading \"{name}\" failed ({e.GetType().Name})");
            }
        }
        return new FileResult(FileError.NotFound, null);
    }

    /// <summary>Writes the file whole, under the folder's lock: a crash leaves the old or the new text.</summary>
    public FileResult WriteText(string name, string text)
    {
        string full = PathOf(name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using var held = Lock();
            string tmp = full + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(utf8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(full)) File.Copy(full, full + ".bak", overwrite: true);
            File.Move(tmp, full, overwrite: true);
            return FileResult.Success;
        }
        catch (Exception e) when (DataFiles.IsFileException(e) || e is TimeoutException)
        {
            Log.Error($"Store: writing \"{name}\" failed ({e.GetType().Name})");
            return new FileResult(FileError.Other, e.GetType().Name);
        }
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
}
