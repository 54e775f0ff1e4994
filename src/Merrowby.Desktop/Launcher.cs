using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Desktop;

/// <summary>Wires the platform layers and the game together and runs the main loop.</summary>
internal static class Launcher
{
    public static int Run(CommandLine cl)
    {
        FileLogSink? fileLog = null;
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            DataFolder.Use(cl.DataDir ?? DataFolder.Default());
            fileLog = new FileLogSink(Path.Combine(DataFolder.Path, "Logs", "merrowby.log"), TimeProvider.System);
            Log.AddSink(fileLog);
            Log.Info($"Merrowby {Program.AppVersion} starting; data folder {DataFolder.Path}");
            Application.version = Program.AppVersion;

            var engine = new Engine(TimeProvider.System, cl.Seed);
            Prefs.Use(PreferenceStore.Load());
            PlatformSetup.Configure(engine, cl);
            GameBoot.Start(engine, new GameBootOptions { TestLevel = cl.Level, Headless = cl.Headless, Language = cl.Language });

            int code = cl.Headless ? RunHeadless(engine, cl.Frames) : PlatformSetup.RunWindow(engine, cl);
            Prefs.Save();
            Log.Info($"Merrowby stopped ({code})");
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Fatal error");
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
            if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
        }
    }

    private static int RunHeadless(Engine engine, int? frames)
    {
        for (int i = 0; frames == null || i < frames; i++)
        {
            engine.Frame(HeadlessHost.FrameDelta);
            if (engine.QuitRequested) break;
        }
        engine.SendQuit();
        return 0;
    }
}
