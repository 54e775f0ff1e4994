/*
 * Gives the tween tests a log listener and a component with one plain field to animate. The
 * listener hears the log from its construction until Dispose, so tests hold it in a using
 * declaration.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Tweens;

/// <summary>Collects log lines of this thread's engine while alive.</summary>
internal sealed class TweenLog : IDisposable
{
    private readonly List<string> lines = new();
    private bool errors;
    private readonly int thread = Environment.CurrentManagedThreadId;

    public TweenLog() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        // Written is shared by the whole process, so lines from tests running on other threads are
        // dropped here.
        if (Environment.CurrentManagedThreadId != thread) return;
        lock (lines) { lines.Add(message); errors |= level == LogLevel.Error; }
    }

    public bool Has(string part)
    {
        lock (lines) return lines.Exists(l => l.Contains(part, StringComparison.Ordinal));
    }

    public bool HasErrors { get { lock (lines) return errors; } }

    public void Dispose() => Log.Written -= OnWritten;
}

internal sealed class Holder : Component
{
    public float value;
}
