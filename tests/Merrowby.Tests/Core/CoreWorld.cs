using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Core;

/// <summary>
/// A temporary data folder, a fake clock, a headless engine and the managers the progress needs. A restart
/// throws the managers away and reloads the preferences from disk, the way a new process would.
/// </summary>
public sealed class CoreWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2024, 3, 7, 15, 4, 5, TimeSpan.Zero);

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "merrowby-core-" + Guid.NewGuid().ToString("N"));
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; }
    public ProgressManager? Progress { get; private set; }
    readonly List<SceneObject> managers = new();
    readonly List<string> log = new();

    public CoreWorld(string? contentRoot = null, DateTimeOffset? now = null)
    {
        // The world's own values first, so nothing below lands in another test's.
        ResetStatics();
        Clock = new FakeTimeProvider(now ?? DefaultNow);
        Host = HeadlessHost.Create(Clock);
        DataFolder.Use(DataDir);
        Prefs.Use(PreferenceStore.Load());
        ContentRoot.Path = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        ResetStatics();
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string message) { lock (log) log.Add(message); }

    public int LogCount(string part) { lock (log) return log.Count(m => m.Contains(part, StringComparison.Ordinal)); }

    static void ResetStatics() => GameStatics.Reset();

    /// <summary>Creates the managers and runs the progress's start-up steps.</summary>
    public ProgressManager Start(bool shouldLoadFromCloud = false, Action<ProgressManager>? before = null, string? cloudJson = null)
    {
        Host.Engine.MakeCurrent();
        var o = new SceneObject("Managers");
        managers.Add(o);
        o.AddComponent<BankManager>();
        o.AddComponent<AdsManager>();
        var cloud = o.AddComponent<FirebaseManager>();
        cloud.ProgressInCloudJSON = cloudJson;
        o.AddComponent<LifesCounter>();
        o.AddComponent<OnFocusController>();
        var pm = o.AddComponent<ProgressManager>();
        Progress = pm;
        before?.Invoke(pm);
        SaveProgress.Load();
        pm.Load();
        pm.Init(shouldLoadFromCloud);
        return pm;
    }

    /// <summary>The play tap on the title screen: saving is allowed from here on.</summary>
    public ProgressManager Play()
    {
        Progress!.InInitialScreen = false;
        return Progress;
    }

    /// <summary>A new process: same files, preferences re-read from disk, fresh managers and caches.</summary>
    public ProgressManager Restart(bool shouldLoadFromCloud = false, Action<ProgressManager>? before = null, string? cloudJson = null)
    {
        foreach (var o in managers) SceneObject.DestroyImmediate(o);
        managers.Clear();
        var infos = LiveOpsLocator.liveOpInfos;
        var ops = LiveOpsLocator.liveOps;
        ResetStatics();
        // The event registry is content; the same records come back in the new process.
        LiveOpsLocator.liveOpInfos = infos;
        LiveOpsLocator.liveOps = ops;
        Prefs.Use(PreferenceStore.Load());
        return Start(shouldLoadFromCloud, before, cloudJson);
    }

    public byte[] FileBytes(string rel) => File.Exists(Path.Combine(DataDir, rel)) ? File.ReadAllBytes(Path.Combine(DataDir, rel)) : Array.Empty<byte>();
    public string FileText(string rel) => File.Exists(Path.Combine(DataDir, rel)) ? File.ReadAllText(Path.Combine(DataDir, rel)) : "";
    public void WriteFile(string rel, string text) => File.WriteAllText(Path.Combine(DataDir, rel), text);
    public void WriteFile(string rel, byte[] bytes) => File.WriteAllBytes(Path.Combine(DataDir, rel), bytes);
    public bool FileExists(string rel) => File.Exists(Path.Combine(DataDir, rel));

    public void Dispose()
    {
        Log.Written -= OnLog;
        foreach (var o in managers) if (o.IsAlive) SceneObject.DestroyImmediate(o);
        ResetStatics();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A folder of content written by a test.</summary>
public sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "merrowby-content-" + Guid.NewGuid().ToString("N"));

    public TempContent Write(string address, string text)
    {
        var full = Path.Combine(Root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
