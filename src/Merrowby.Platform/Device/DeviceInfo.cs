using System.Globalization;
using System.Runtime.InteropServices;
using Merrowby.Platform.Crypto;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Device;

/// <summary>What the game may know about the machine. The identifier is a random one made for this install, never a hardware id.</summary>
public static class DeviceInfo
{
    public const string IdFile = "device-id";
    private const int IdBytes = 16;

    private static readonly object gate = new();
    static readonly EngineSlot<string?> idSlot = new();
    private static string? id { get => idSlot.Value; set => idSlot.Value = value; }
    static readonly EngineSlot<string?> idFolderSlot = new();
    private static string? idFolder { get => idFolderSlot.Value; set => idFolderSlot.Value = value; }

    /// <summary>Random per-install identifier kept in the data folder; remade when the file is missing or damaged.</summary>
    public static string UniqueId
    {
        get
        {
            lock (gate)
            {
                string folder = DataFolder.Path;
                if (id != null && idFolder == folder) return id;
                idFolder = folder;
                id = LoadOrCreateId();
                return id;
            }
        }
    }

    private static string LoadOrCreateId()
    {
        // An id is 32 characters; anything much larger is not one and is set aside unread.
        var r = SafeFile.Read(IdFile, out string text, t => IsId(t.Trim()), 4096);
        if (r.Ok) return text.Trim();
        string fresh = Convert.ToHexStringLower(CryptoHelpers.RandomBytes(IdBytes));
        if (r.Error != FileError.NotFound) Log.Warning("Device: the stored device id was unusable; made a new one");
        var w = SafeFile.Write(IdFile, fresh);
        if (!w.Ok) Log.Error($"Device: could not keep the device id ({w.Error}); it will change next run");
        return fresh;
    }

    private static bool IsId(string t)
    {
        if (t.Length != IdBytes * 2) return false;
        foreach (char c in t) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    public static string OperatingSystem =>
        System.OperatingSystem.IsWindows() ? "Windows"
        : System.OperatingSystem.IsMacOS() ? "macOS"
        : System.OperatingSystem.IsLinux() ? "Linux"
        : System.OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : RuntimeInformation.OSDescription;

    public static string OperatingSystemVersion => Environment.OSVersion.Version.ToString();

    public static string DeviceModel => "Desktop";
    public static string DeviceType => "Desktop";

    /// <summary>Two-letter code of the user's language ("en" when nothing says otherwise).</summary>
    public static string SystemLanguage =>
        LanguageFrom(Environment.GetEnvironmentVariable("LANGUAGE"), Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"), Environment.GetEnvironmentVariable("LANG"),
            CultureInfo.CurrentUICulture.Name);

    /// <summary>The first usable setting in the POSIX order, then the UI culture's name.</summary>
    internal static string LanguageFrom(string? language, string? lcAll, string? lcMessages, string? lang, string? cultureName)
    {
        // LANGUAGE is a colon list and only counts when a locale is set at all (gettext's rule).
        string? locale = FirstSet(lcAll, lcMessages, lang);
        if (locale != null && !IsPosixDefault(locale) && !string.IsNullOrEmpty(language))
        {
            foreach (string part in language.Split(':'))
                if (TwoLetter(part) is string code) return code;
        }
        if (locale != null) return IsPosixDefault(locale) ? "en" : TwoLetter(locale) ?? "en";
        return TwoLetter(cultureName) ?? "en";
    }

    private static string? FirstSet(params string?[] values)
    {
        foreach (var v in values) if (!string.IsNullOrWhiteSpace(v)) return v;
        return null;
    }

    private static bool IsPosixDefault(string locale) =>
        locale == "C" || locale == "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);

    private static string? TwoLetter(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        int end = locale.IndexOfAny(['_', '-', '.', '@']);
        string code = (end >= 0 ? locale[..end] : locale).Trim().ToLowerInvariant();
        if (code.Length is < 2 or > 3) return null;
        foreach (char c in code) if (!char.IsAsciiLetterLower(c)) return null;
        return code;
    }

    /// <summary>Set by the executable at start-up.</summary>
    static readonly EngineSlot<string> ApplicationVersionSlot = new(() => "0.1.0");
    public static string ApplicationVersion { get => ApplicationVersionSlot.Value; set => ApplicationVersionSlot.Value = value; }
}
