using System.Runtime.InteropServices;
using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Desktop;

/// <summary>
/// SIGTERM (a desktop session ending) and SIGINT (Ctrl+C) ask for the same quit as closing the window: the main
/// loop sees the request at its next frame and leaves through focus loss, save and the closing log line.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly Engine engine;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int raised;

    public QuitSignals(Engine engine)
    {
        this.engine = engine;
        foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    // Runs on a signal thread: it only hands the request to the main thread.
    private void OnSignal(PosixSignalContext context)
    {
        // The default would end the process at once, with nothing saved.
        context.Cancel = true;
        if (Interlocked.Exchange(ref raised, 1) != 0) return;
        var name = context.Signal.ToString();
        engine.Post(() =>
        {
            Log.Info($"{name} received; quitting");
            Application.Quit();
        });
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
