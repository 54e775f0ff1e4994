namespace Merrowby.Platform.Host;

/// <summary>What the game may ask of the application as a whole.</summary>
public static class Application
{
    static readonly EngineSlot<string> versionSlot = new(() => "0.1.0");
    public static string version { get => versionSlot.Value; set => versionSlot.Value = value; }
    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    public static bool isFocused => Engine.Current?.HasFocus ?? true;

    /// <summary>Asks the host to end the main loop through the normal quit path.</summary>
    public static void Quit()
    {
        if (Engine.Current != null) Engine.Current.QuitRequested = true;
    }

    /// <summary>Opens a web address in the system browser; set by the desktop, unset when headless.</summary>
    static readonly EngineSlot<Action<string>?> urlOpenerSlot = new();
    public static Action<string>? urlOpener { get => urlOpenerSlot.Value; set => urlOpenerSlot.Value = value; }

    /// <summary>Hands a web address to the system browser; without one (headless) it is only logged.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Links: \"{url}\" is not a web address; not opened");
            return;
        }
        if (urlOpener == null) { Log.Info($"Links: would open {url} (no browser here)"); return; }
        try { urlOpener(url); }
        catch (Exception e) { Log.Warning($"Links: the browser could not open {url}: {e.Message}"); }
    }

    /// <summary>The link the application was opened with; empty on desktop unless given on the command line.</summary>
    static readonly EngineSlot<string> absoluteURLSlot = new(() => "");
    public static string absoluteURL { get => absoluteURLSlot.Value; set => absoluteURLSlot.Value = value; }
    static readonly EngineSlot<Action<string>?> deepLinkActivatedHub = new();
    public static event Action<string>? deepLinkActivated { add => deepLinkActivatedHub.Value += value; remove => deepLinkActivatedHub.Value -= value; }

    public static void RaiseDeepLink(string url)
    {
        absoluteURL = url;
        deepLinkActivatedHub.Value?.Invoke(url);
    }
}

public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    public int sleepTimeout;
}

/// <summary>The window's size in pixels. The safe area is the whole window on the desktop.</summary>
public static class Screen
{
    static readonly EngineSlot<ScreenState> fallbackSlot = new(() => new());
    private static ScreenState fallback => fallbackSlot.Value;
    private static ScreenState S => Engine.Current?.Screen ?? fallback;

    public static int width => S.width;
    public static int height => S.height;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static (float x, float y, float width, float height) safeArea => (0, 0, S.width, S.height);

    public const int NeverSleep = -1;
}
