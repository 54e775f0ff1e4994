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
    public static LocalizationService LoadTexts() =>
        LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts"));

    /// <summary>The language asked for has already been checked against <paramref name="loc"/>.</summary>
    public static void Configure(Engine engine, CommandLine cl, LocalizationService loc)
    {
        DeviceInfo.ApplicationVersion = Program.AppVersion;
        Localization.Use(loc);
        var wanted = cl.Language ?? DeviceInfo.SystemLanguage;
        if (loc.HasLanguage(wanted)) loc.CurrentLanguage = wanted;
        if (cl.Headless) Sound.Engine.Initialize(new SilentSoundOutput());
        else Application.urlOpener = OpenInBrowser;
    }

    // Only the game's own fixed addresses reach here; the shell hands them to the default browser.
    static void OpenInBrowser(string url) =>
        System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();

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
