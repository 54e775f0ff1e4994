using System.Collections.Concurrent;
using Merrowby.Platform.Host;

namespace Merrowby.Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The one way the game and the platform report what happened. Sinks are added by the executable.</summary>
public static class Log
{
    static readonly EngineSlot<List<ILogSink>> sinksSlot = new(() => new());
    private static List<ILogSink> sinks => sinksSlot.Value;
    private static readonly object gate = new();
    static readonly EngineSlot<ConcurrentDictionary<string, byte>> onceKeysSlot = new(() => new());
    private static ConcurrentDictionary<string, byte> onceKeys => onceKeysSlot.Value;

    /// <summary>Raised after every line; tests listen here.</summary>
    static readonly EngineSlot<Action<LogLevel, string>?> WrittenHub = new();
    public static event Action<LogLevel, string>? Written { add => WrittenHub.Value += value; remove => WrittenHub.Value -= value; }

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Writes the line only the first time this key is seen in the process.</summary>
    public static void Once(string key, LogLevel level, string message)
    {
        if (onceKeys.TryAdd(key, 0)) Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            foreach (var s in sinks)
            {
                try { s.Write(level, message); }
                catch { /* a broken sink must never take the game down */ }
            }
        }
        try { WrittenHub.Value?.Invoke(level, message); }
        catch { /* listeners are diagnostics only */ }
    }
}

/// <summary>Appends timestamped lines to a file; used for Logs/merrowby.log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;
    private readonly TimeProvider clock;
    private readonly object gate = new();

    /// <summary>Why the file could not be opened; null when it is open. The game goes on without the file.</summary>
    public string? OpenError { get; }

    public FileLogSink(string path, TimeProvider clock)
    {
        this.clock = clock;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            writer = null;
            OpenError = e is UnauthorizedAccessException ? "permission denied" : e.Message;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (gate)
        {
            if (writer == null) return;
            try { writer.WriteLine($"{clock.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full or vanished disk: say so once on the other sinks and stop trying.
                try { writer.Dispose(); } catch (IOException) { }
                writer = null;
                failure = e.Message;
            }
        }
        if (failure != null) Log.Warning($"The log file can no longer be written ({failure}); logging goes on without it");
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); } catch (IOException) { }
            writer = null;
        }
    }
}
