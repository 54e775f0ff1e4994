using System.Text;
using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Localisation;

namespace Merrowby.Desktop;

/// <summary>What must hold before the game starts: each check gives one line for the player, or null.</summary>
internal static class StartChecks
{
    // Most file systems refuse a name longer than this, in bytes.
    private const int MaxNameBytes = 255;

    /// <summary>The folder must be a folder, exist or be creatable, and take a file.</summary>
    public static string? DataFolderProblem(string dir)
    {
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
        var probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}");
        try
        {
            using var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            f.WriteByte(1);
            f.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{shown}' cannot be written ({Reason(e)})";
        }
        return null;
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
