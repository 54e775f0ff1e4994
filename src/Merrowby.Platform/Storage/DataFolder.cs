using Merrowby.Platform.Host;

namespace Merrowby.Platform.Storage;

/// <summary>The folder every file the game writes lives in. The executable may point it elsewhere (--data-dir); tests always do.</summary>
public static class DataFolder
{
    private static readonly object gate = new();
    static readonly EngineSlot<string?> pathSlot = new();
    private static string? path { get => pathSlot.Value; set => pathSlot.Value = value; }

    public static string Path
    {
        get
        {
            lock (gate)
            {
                if (path == null)
                {
                    path = System.IO.Path.GetFullPath(Default());
                    TryCreate(path);
                }
                return path;
            }
        }
    }

    /// <summary>Switches to another folder, creating it when missing.</summary>
    public static void Use(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("A data folder is needed", nameof(dir));
        string full = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(dir));
        TryCreate(full);
        lock (gate) path = full;
    }

    /// <summary>The platform's usual place for per-user application data.</summary>
    public static string Default()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return System.IO.Path.Combine(string.IsNullOrEmpty(local) ? home : local, "Merrowby");
        }
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Merrowby");
        // XDG says a relative value must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "merrowby");
        return System.IO.Path.Combine(home, ".local", "share", "merrowby");
    }

    private static void TryCreate(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) { Log.Exception(e, $"Storage: cannot create the data folder {dir}"); }
    }
}
