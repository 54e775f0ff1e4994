using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.RaylibBackend;

namespace Merrowby.Desktop;

/// <summary>Sets up the layers that depend on where the game runs: window or headless.</summary>
internal static class PlatformSetup
{
    public static void Configure(Engine engine, CommandLine cl)
    {
        DeviceInfo.ApplicationVersion = Program.AppVersion;
        var texts = Path.Combine(AppContext.BaseDirectory, "content", "texts");
        var loc = LocalizationService.LoadFromFolder(texts);
        Localization.Use(loc);
        var wanted = cl.Language ?? DeviceInfo.SystemLanguage;
        if (loc.HasLanguage(wanted)) loc.CurrentLanguage = wanted;
        else if (cl.Language != null) Log.Warning($"Language '{cl.Language}' has no texts; keeping {loc.CurrentLanguage}");
        if (cl.Headless) Sound.Engine.Initialize(new SilentSoundOutput());
    }

    public static int RunWindow(Engine engine, CommandLine cl)
    {
        var sound = new RaylibSoundOutput();
        Sound.Engine.Initialize(sound);
        var options = new RaylibHostOptions
        {
            FrameLimit = cl.Frames,
            ScreenshotPath = cl.Screenshot,
            FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf"),
            Glyphs = Localization.AllGlyphs(),
            Sound = sound,
        };
        return RaylibHost.Run(engine, options);
    }
}
