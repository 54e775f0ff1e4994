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

/// <summary>Writes log lines to the console.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine($"[{level}] {message}");
    }
}
