using System.Reflection;
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Services;

/// <summary>
/// Where configured setting values turn up that they must not: in the log lines captured and in the files of the data
/// folder (the settings file itself aside). Secrets and plain settings alike count.
/// </summary>
public static class ConfiguredValues
{
    /// <summary>Every non-empty value the settings hold, secrets revealed.</summary>
    public static IReadOnlyList<(string setting, string value)> Of(ServiceSettings s)
    {
        var list = new List<(string, string)>();
        foreach (var f in typeof(ServiceSettings).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            switch (f.GetValue(s))
            {
                case Secret secret when !secret.IsEmpty: list.Add((f.Name, secret.Reveal())); break;
                case string text when text.Length > 0: list.Add((f.Name, text)); break;
                case Dictionary<string, string> names:
                    foreach (var (k, v) in names) if (v.Length > 0) list.Add(($"{f.Name}[{k}]", v));
                    break;
            }
        }
        return list;
    }

    /// <summary>One line per value found, naming the setting and where; empty when nothing leaked.</summary>
    public static List<string> Leaks(ServiceSettings s, IEnumerable<string> logLines, string dataDir)
    {
        var values = Of(s);
        var found = new List<string>();
        int n = 0;
        foreach (var line in logLines)
        {
            n++;
            foreach (var (setting, value) in values)
                if (line.Contains(value, StringComparison.Ordinal)) found.Add($"{setting} in log line {n}");
        }
        if (!Directory.Exists(dataDir)) return found;
        string settingsFile = Path.GetFullPath(Path.Combine(dataDir, ServiceSettings.SettingsFile));
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFullPath(file) == settingsFile) continue;
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            foreach (var (setting, value) in values)
                if (text.Contains(value, StringComparison.Ordinal)) found.Add($"{setting} in {Path.GetRelativePath(dataDir, file)}");
        }
        return found;
    }
}
