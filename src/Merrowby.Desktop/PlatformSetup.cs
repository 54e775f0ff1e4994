using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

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
        return 0;
    }
}
