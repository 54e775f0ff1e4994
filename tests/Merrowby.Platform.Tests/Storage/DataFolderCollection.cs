using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Tests.Storage;

/// <summary>Tests that touch the static data folder, preferences or safe-write hook run one at a time.</summary>
[CollectionDefinition("DataFolder", DisableParallelization = true)]
public sealed class DataFolderCollection { }

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "merrowby-test-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder() => DataFolder.Use(Dir);

    public string PathOf(string rel) => Path.Combine(Dir, rel);

    public void Dispose()
    {
        SafeFile.CrashAt = null;
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public int Count(string contains) => Lines.Count(l => l.Message.Contains(contains, StringComparison.Ordinal));

    public void Dispose() => Log.Written -= OnWritten;
}
