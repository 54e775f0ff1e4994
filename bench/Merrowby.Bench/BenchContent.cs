using Merrowby.Level;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>Finds the repository's content folder from wherever the benchmark runs (its own bin folder, the
/// BenchmarkDotNet child's folder, the repository root) and fails loudly when there is none.</summary>
public static class BenchContent
{
    public static string Use()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                foreach (var c in new[] { Path.Combine(dir.FullName, "content"), dir.FullName })
                    if (Directory.Exists(Path.Combine(c, "Assets", "Hollowmere", "Levels")) && File.Exists(Path.Combine(c, "Assets", "Hollowmere", "Levels", "12.bytes")))
                    {
                        ContentRoot.Path = c;
                        return c;
                    }
            }
        }
        throw new InvalidOperationException(
            $"No content folder with the starter levels above {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}; the benchmark would time an empty engine.");
    }

    /// <summary>The content folder, and preferences that make the level scene start level N at once as the test level.</summary>
    public static string UseTestLevel(int level)
    {
        string content = Use();
        var prefs = new PreferenceStore();
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevelNumber, level);
        Prefs.Use(prefs);
        return content;
    }

    /// <summary>A windowed engine loading the level scene; call <see cref="UseTestLevel"/> (and load any texts) first.</summary>
    public static Engine TestLevelEngine(int seed)
    {
        var engine = new Engine(seed: seed);
        engine.MakeCurrent();
        LevelServices.Fill();
        CoreServices.Fill();
        engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        engine.Scenes.LoadScene(2);
        return engine;
    }

    /// <summary>The content folder with its texts, a fresh data folder and preferences, and a headless host whose
    /// frames deliver content callbacks: the ground every panel benchmark stands on.</summary>
    public static HeadlessHost PanelHost()
    {
        string content = Use();
        Merrowby.Platform.Localisation.Localization.Use(
            Merrowby.Platform.Localisation.LocalizationService.LoadFromFolder(Path.Combine(content, "texts")));
        DataFolder.Use(Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N")));
        Prefs.Use(PreferenceStore.Load());
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        host.Engine.AddFrameStartHook(Content.PumpCallbacks);
        // Every frame builds the draw list, as the window's frames do: a panel is timed with its drawing.
        var world = Merrowby.Platform.Drawing.RenderWorld.Of(host.Engine);
        host.Engine.Render = () => world.Build();
        return host;
    }

    /// <summary>Fails loudly when the last frame drew nothing: the figure would be of an empty screen.</summary>
    public static void AssertDrawn(HeadlessHost host, string what)
    {
        if (Merrowby.Platform.Drawing.RenderWorld.Of(host.Engine).List.Count == 0)
            throw new InvalidOperationException($"{what}: the draw list stayed empty, nothing was drawn");
    }

    /// <summary>A window run as fast as it goes, in the game's font, leaving its last frame at
    /// <paramref name="screenshot"/> when one is asked for.</summary>
    public static Merrowby.Platform.RaylibBackend.RaylibHostOptions WindowOptions(string? screenshot, int frameLimit = 100_000)
    {
        var font = Path.Combine(ContentRoot.Path, "fonts", "Comfortaa-Bold.ttf");
        return new Merrowby.Platform.RaylibBackend.RaylibHostOptions
        {
            FrameLimit = frameLimit,
            FontPath = File.Exists(font) ? font : null,
            VSync = false,
            TargetFps = 0,
            ScreenshotPath = screenshot,
        };
    }
}
