namespace Merrowby.Platform.Services;

/// <summary>
/// The tree for tests: a dictionary of path to raw JSON that can be offline (every call fails after its latency),
/// late by some frames, fail its next calls, never answer, or hand reads a given raw text. Writes and removes take
/// effect when they answer; <see cref="Writes"/> logs those that did.
/// </summary>
public sealed class ScriptedTree : IRealtimeTree
{
    public readonly Dictionary<string, string> Nodes = new(StringComparer.Ordinal);
    /// <summary>Writes and removes that took effect, in order; a remove logs a null value.</summary>
    public readonly List<(string path, string? rawJson)> Writes = new();

    public bool Offline;
    public int LatencyFrames;
    /// <summary>The next this many calls fail with <see cref="FailWith"/>.</summary>
    public int FailNext;
    public BackendErrorKind FailWith = BackendErrorKind.Network;
    /// <summary>Calls are taken and never answered (nor applied).</summary>
    public bool Never;
    /// <summary>Reads answer this text whatever the path holds (malformed documents).</summary>
    public string? ReadText;
    public int ReadCalls, WriteCalls, Flushes;

    public void Read(string path, Action<TreeResult> done)
    {
        ReadCalls++;
        Answer(done, () =>
        {
            if (ReadText != null) return TreeResult.Value(ReadText);
            return TreeResult.Value(Nodes.TryGetValue(path, out var v) ? v : null);
        });
    }

    public void Write(string path, string rawJson, Action<TreeResult>? done = null)
    {
        WriteCalls++;
        Answer(done, () =>
        {
            Nodes[path] = rawJson;
            Writes.Add((path, rawJson));
            return TreeResult.Value(null);
        });
    }

    public void Remove(string path, Action<TreeResult>? done = null)
    {
        WriteCalls++;
        Answer(done, () =>
        {
            Nodes.Remove(path);
            Writes.Add((path, null));
            return TreeResult.Value(null);
        });
    }

    public void Flush() => Flushes++;

    void Answer(Action<TreeResult>? done, Func<TreeResult> apply)
    {
        if (Never) return;
        bool fail = Offline || FailNext > 0;
        if (FailNext > 0) FailNext--;
        var kind = Offline ? BackendErrorKind.Network : FailWith;
        Later(LatencyFrames, () =>
        {
            var r = fail ? TreeResult.Fail(kind, "scripted failure") : apply();
            done?.Invoke(r);
        });
    }

    readonly ScriptedDelays delays = new();

    void Later(int frames, Action work) => delays.Later(frames, work);
}
