using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Desktop;

public static class Program
{
    public const string AppVersion = "0.1.0";

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"Merrowby: {error} (see --help)");
            return Launcher.ExitUsage;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (cl.Version) { Console.WriteLine($"Merrowby {AppVersion}"); return 0; }
        return Launcher.Run(cl);
    }
}

/// <summary>
/// Writes warnings and errors to the console, and only the few info lines marked for it (the version and data
/// folder at the start, the exit code at the end): everything else a run says goes to the log file alone.
/// </summary>
internal sealed class ConsoleLogSink : ILogSink
{
    private readonly HashSet<string> shown = new(StringComparer.Ordinal);
    private readonly object gate = new();

    /// <summary>Every line, for when there is no log file to hold the rest.</summary>
    public bool All { get; set; }

    /// <summary>The next info line with exactly this text is shown on the console too.</summary>
    public void Show(string message) { lock (gate) shown.Add(message); }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !All) { lock (gate) if (!shown.Remove(message)) return; }
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine($"[{level}] {message}");
    }
}
