using System.Text;
using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;

namespace Merrowby.Desktop;

/// <summary>What must hold before the game starts: each check gives one line for the player, or null.</summary>
internal static class StartChecks
{
    // Most file systems refuse a name longer than this, in bytes.
    private const int MaxNameBytes = 255;

    /// <summary>The one line of a start refused because another game holds the data folder.</summary>
    public const string AlreadyRunning = "Merrowby is already running with this data folder";

    /// <summary>The folder must be a folder, exist or be creatable, take a file and be held by no other running
    /// game. On success the folder's lock is held until it is disposed.</summary>
    public static string? DataFolderProblem(string dir, out DataFolderLock? held)
    {
        held = null;
        string shown = Shown(dir);
        if (string.IsNullOrWhiteSpace(dir)) return "the data folder must not be empty";
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException)
        {
            return $"the data folder '{shown}' is not a usable path";
        }
        foreach (var name in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                return $"the data folder '{shown}' has a name longer than {MaxNameBytes} bytes in its path";
        if (File.Exists(full)) return $"the data folder '{shown}' is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder '{shown}' cannot be created ({Reason(e)})";
        }
        // Taking the lock writes the folder's first byte, so it is also the check that the folder takes a file.
        return DataFolderLock.TryTake(full, out held, out var error) switch
        {
            DataFolderLock.Outcome.Taken => null,
            DataFolderLock.Outcome.HeldElsewhere => AlreadyRunning,
            _ => $"the data folder '{shown}' cannot be written ({Reason(error!)})",
        };
    }

    /// <summary>A language asked for must have texts; the answer lists those there are.</summary>
    public static string? LanguageProblem(string? code, LocalizationService texts)
    {
        if (code == null || texts.HasLanguage(code)) return null;
        var known = new StringBuilder();
        foreach (var l in texts.Languages)
        {
            if (known.Length > 0) known.Append(", ");
            known.Append(l).Append(" (").Append(texts.LanguageName(l)).Append(')');
        }
        return known.Length == 0
            ? $"unknown language '{Shown(code)}'; no texts were found"
            : $"unknown language '{Shown(code)}'; the languages are {known}";
    }

    /// <summary>The test level must load and pass the level checks, or the run would open on an empty board.</summary>
    public static string? LevelProblem(int? level)
    {
        if (level is not int n) return null;
        if (!ContentAddress.TryResolve(LevelFile.Address(n), out var file) || !File.Exists(file)) return $"there is no level {n}";
        if (LevelFile.TryLoad(n, out var errors) != null) return null;
        return $"level {n} cannot be played: {(errors.Count > 0 ? errors[0] : "it did not load")}";
    }

    // A huge or multi-line argument must not turn the one line into pages.
    private static string Shown(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s.Length > 80 ? s[..60] : s) sb.Append(char.IsControl(c) ? '?' : c);
        if (s.Length > 80) sb.Append($"… ({s.Length} characters)");
        return sb.ToString();
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        PathTooLongException => "the path is too long",
        DirectoryNotFoundException => "a folder on the way is missing",
        _ => FirstLine(e.Message),
    };

    private static string FirstLine(string s)
    {
        int i = s.IndexOfAny(new[] { '\r', '\n' });
        return i < 0 ? s : s[..i];
    }
}
