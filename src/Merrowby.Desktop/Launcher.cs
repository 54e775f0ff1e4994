using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;

namespace Merrowby.Desktop;

/// <summary>Wires the platform layers and the game together and runs the main loop.</summary>
internal static class Launcher
{
    public const int ExitUsage = 2;

    public static int Run(CommandLine cl)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        // Checked before any file is written, so a refused start leaves nothing behind but its one line.
        var texts = PlatformSetup.LoadTexts();
        string dataDir = cl.DataDir ?? DataFolder.Default();
        DataFolderLock? folderLock = null;
        string? problem = StartChecks.LanguageProblem(cl.Language, texts)
                          ?? StartChecks.DataFolderProblem(dataDir, out folderLock)
                          ?? StartChecks.LevelProblem(cl.Level);
        if (problem != null)
        {
            folderLock?.Dispose();
            Log.RemoveSink(console);
            Console.Error.WriteLine(problem == StartChecks.AlreadyRunning ? problem : $"Merrowby: {problem}");
            return ExitUsage;
        }

        FileLogSink? fileLog = null;
        // Held to the last line: a second game on this folder would share its saves, temporary files and log.
        using var held = folderLock;
        try
        {
            DataFolder.Use(dataDir);
            // Every later start compiles the code this start ran on spare cores while the window opens; the runtime
            // keeps the list of methods in this file and ignores one it cannot read.
            System.Runtime.ProfileOptimization.SetProfileRoot(DataFolder.Path);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
            var logPath = Path.Combine(DataFolder.Path, "Logs", "merrowby.log");
            fileLog = new FileLogSink(logPath, TimeProvider.System);
            if (fileLog.OpenError == null) Log.AddSink(fileLog);
            else
            {
                console.All = true;
                Log.Warning($"The log file {logPath} could not be opened ({fileLog.OpenError}); logging to the console only");
            }
            var starting = $"Merrowby {Program.AppVersion} starting; data folder {DataFolder.Path}";
            console.Show(starting);
            Log.Info(starting);
            Application.version = Program.AppVersion;
            GameServices.LaunchNotification = cl.FromNotification;

            TimeProvider clock = cl.ClockOffsetFile != null ? new OffsetFileClock(cl.ClockOffsetFile) : TimeProvider.System;
            var engine = new Engine(clock, cl.Seed);
            using var signals = new QuitSignals(engine);
            Prefs.Use(PreferenceStore.Load());
            // Saves leave the frame; quit below waits for the last one.
            SaveProgress.writeInBackground = true;
            PlatformSetup.Configure(engine, cl, texts);
            // The desktop has no outside store: purchases complete at once on the machine and keep a receipt.
            PurchaseManager.store = new Merrowby.Platform.Services.LocalStore();
            if (cl.BackendDir != null) GameServices.Store = new Merrowby.Platform.Services.StoreFolder(cl.BackendDir);
            GameServices.UseLocalDefaults();
            // Web pictures are decoded by Raylib's image loader, which the headless run does not load.
            if (!cl.Headless && GameServices.Pictures is Merrowby.Platform.Services.LocalPictureLoader pictures)
                pictures.Decoder = Merrowby.Platform.RaylibBackend.RaylibPictureDecoder.Decode;
            GameBoot.Start(engine, new GameBootOptions { TestLevel = cl.Level, Headless = cl.Headless, Language = cl.Language, Stories = !cl.NoStories, Dev = cl.Dev, LiveEvents = cl.LiveEvents, Moves = cl.MovesLeft, GoalsMet = cl.GoalsMet });

            int code = cl.Headless ? RunHeadless(engine, cl.Frames) : PlatformSetup.RunWindow(engine, cl);
            // Whatever way the run ended, a save still on its way reaches the disk (or its failure is kept) first.
            SaveProgress.FlushWrites();
            Prefs.Save();
            var stopped = $"Merrowby stopped ({code})";
            console.Show(stopped);
            Log.Info(stopped);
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
