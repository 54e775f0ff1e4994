using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Desktop;

/// <summary>
/// A world's game in the real window, on a virtual screen of its own: the window's frame loop runs on its own thread
/// and waits after each frame until the test asks for the next, so the test reads the scene only between frames.
/// Clicks and keys go through the X server with xdotool, press and release together.
/// </summary>
internal sealed class WindowWorld : IWorldWindow, IDisposable
{
    const int Width = 1280, Height = 720;
    readonly StartupWorld w;
    readonly Process xvfb;
    readonly string display;
    readonly Thread loop;
    readonly SemaphoreSlim go = new(0), done = new(0);
    volatile bool stop, ended;
    Exception? failure;
    long releases;
    public int Clicks { get; private set; }
    public readonly List<string> ClickLog = new();

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
    readonly string? displayBefore = Environment.GetEnvironmentVariable("DISPLAY");

    public WindowWorld(StartupWorld world)
    {
        w = world;
        xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "the virtual screen did not start");
        display = ":" + number!.Trim();
        // The window library reads the C environment, which the runtime's own does not reach.
        SetEnv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        w.Engine.AddFrameStartHook(() => { if (w.Engine.Input.PointerUp) Interlocked.Increment(ref releases); });
        w.Window = this;
        loop = new Thread(Run) { IsBackground = true, Name = "window" };
    }

    /// <summary>Opens the window and runs its first frame; the world has been booted.</summary>
    public void Open()
    {
        loop.Start();
        Wait("the window's first frame");
        var geometry = Xdotool("search --sync --onlyvisible --name Merrowby getwindowgeometry");
        Assert.True(geometry.Contains("Position: 0,0") && geometry.Contains($"Geometry: {Width}x{Height}"), "the window is not where the clicks go:\n" + geometry);
    }

    void Run()
    {
        try
        {
            RaylibHost.Run(w.Engine, new RaylibHostOptions
            {
                Width = Width, Height = Height, VSync = false, TargetFps = 0, FixedDelta = Merrowby.Platform.Host.HeadlessHost.FrameDelta,
                FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf"),
                Glyphs = Localization.AllGlyphs(),
                AfterFrame = () =>
                {
                    done.Release();
                    go.Wait();
                    if (stop) w.Engine.SendQuit();
                },
            });
        }
        catch (Exception e) { failure = e; }
        finally { ended = true; done.Release(); }
    }

    void Wait(string what)
    {
        // Generous: a frame on a machine with every core busy, software drawing included.
        if (!done.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the window stopped drawing at " + what);
        if (ended) throw new InvalidOperationException("the window closed at " + what, failure);
        w.Engine.MakeCurrent();
    }

    /// <summary>Checked after every frame: a message ends the test there and then.</summary>
    public Func<string?>? Check { get; set; }

    public void Frame()
    {
        go.Release();
        Wait("a frame");
        if (Check?.Invoke() is { } fault) throw new TimeoutException(fault);
    }

    /// <summary>Screen points (view pixels from the bottom left) to the window's, the view letterboxed inside it.</summary>
    Vector2 ToWindow(Vector2 screen)
    {
        int vw = w.Engine.Screen.width, vh = w.Engine.Screen.height;
        return new Vector2((Width - vw) / 2 + screen.X, (Height - vh) / 2 + vh - screen.Y);
    }

    public void Send(Vector2 screen)
    {
        var p = ToWindow(screen);
        Clicks++;
        ClickLog.Add($"frame {w.Frames} at {screen} over {string.Join("/", Merrowby.Platform.Host.SceneObject.FindObjectsOfType<Merrowby.Platform.Ui.Button>().Where(b => b.isActiveAndEnabled && b.GetComponent<Merrowby.Platform.Ui.RectTransform>()!.ContainsWorldPoint(screen)).Select(b => b.name))}");
        Xdotool($"mousemove {(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)} click 1");
    }

    public void Click(Vector2 screen)
    {
        long before = Interlocked.Read(ref releases);
        Send(screen);
        long sent = TimeProvider.System.GetTimestamp();
        while (Interlocked.Read(ref releases) == before)
        {
            if (TimeProvider.System.GetElapsedTime(sent) > TimeSpan.FromSeconds(30)) throw new TimeoutException($"the game never saw the click at {screen}");
            w.Step();
        }
    }

    /// <summary>The screen as it stands, to a PNG, for a failure's message.</summary>
    public string Shot(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name + ".png");
        var psi = new ProcessStartInfo("import", $"-window root \"{path}\"") { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        return path;
    }

    public void Key(string name) => Xdotool("key " + name);

    string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool " + args + " never returned");
        return output;
    }

    public void Dispose()
    {
        stop = true;
        go.Release();
        loop.Join(TimeSpan.FromSeconds(30));
        w.Window = null;
        // Later tests in this process see the display they had.
        if (displayBefore != null) SetEnv("DISPLAY", displayBefore, 1);
        else UnsetEnv("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", displayBefore);
        try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}
