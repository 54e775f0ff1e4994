/*
 * Sets up what event code reads in a test: a current engine, a fake clock, a progress at level 50
 * and a remote source that the test edits. Tests call Configure to register records, then Set to
 * change a value and fetch it at once. The progress manager, config source and record list are
 * static, so a second world takes them over from the first.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.LiveOps;

/// <summary>A fake clock, a progress at a chosen level and remote values set by the test.</summary>
public sealed class LiveOpWorld : IDisposable
{
    public sealed class Remote : IRemoteConfigSource
    {
        public Dictionary<string, string> values = new();
        public bool TryFetch(TimeSpan minimumInterval, out Dictionary<string, string> v)
        {
            // Hands out a copy, so later edits reach the config only through another fetch.
            v = new(values);
            return true;
        }
    }

    public readonly CoreWorld World;
    public readonly Remote Source = new();
    public readonly ProgressManager Progress;

    public LiveOpWorld(DateTime? localNow = null, string? contentRoot = null)
    {
        World = new CoreWorld(contentRoot, localNow is { } n ? new DateTimeOffset(n, TimeSpan.Zero) : null);
        World.Host.Engine.MakeCurrent();
        Progress = new SceneObject("Progress").AddComponent<ProgressManager>();
        ProgressManager.manager = Progress;
        Progress.currentLevel = 50;
        RemoteConfigManager.source = Source;
    }

    public DateTime Now => Clock.Now;

    /// <summary>Registers the records' defaults and activates the remote values given.</summary>
    public void Configure(params LiveOpInfo[] infos)
    {
        LiveOpsLocator.liveOpInfos = infos.ToList();
        RemoteConfigManager.Init(false);
    }

    public void Set(string key, string value)
    {
        Source.values[key] = value;
        RemoteConfigManager.FetchData(TimeSpan.Zero);
    }

    public void Advance(TimeSpan by) => World.Clock.Advance(by);
    /// <summary>
    /// Takes local time as UTC, so the two agree only while the clock's zone has no offset.
    /// </summary>
    public void SetNow(DateTime local) => World.Clock.SetUtcNow(new DateTimeOffset(local, TimeSpan.Zero));

    public int LogCount(string part) => World.LogCount(part);

    public static string Pref(string key) => Prefs.GetString(key, "");

    public void Dispose() => World.Dispose();
}
