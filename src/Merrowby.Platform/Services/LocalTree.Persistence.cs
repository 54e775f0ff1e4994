using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Merrowby.Platform.Storage;

namespace Merrowby.Platform.Services;

// Keeping the document on disk: the file is re-read when another process changed it, and this process's changes
// are replayed on the newest file under the store's lock, off the frame.
public partial class LocalTree
{
    readonly record struct PendingChange(string[] Segments, string? Raw);

    readonly TimeProvider clock;
    readonly object gate = new();
    readonly object persistGate = new();
    JObject root = new();
    (long, long) knownStamp = (0, -1);
    bool loaded;
    // Changes not yet on disk, oldest first; the writer removes the ones it wrote.
    readonly List<PendingChange> pending = new();
    DateTimeOffset lastWriteAt = DateTimeOffset.MinValue;
    int scheduledGeneration;
    bool scheduled;
    bool failing;
    Task persisting = Task.CompletedTask;

    /// <summary>Files written so far (tests).</summary>
    internal int WritesDone;
    /// <summary>The write scheduled or running (tests).</summary>
    internal Task Persisting { get { lock (gate) return persisting; } }

    void Change(string[] segments, JToken? value, string? raw)
    {
        lock (gate)
        {
            RefreshIfChanged();
            Apply(root, segments, value);
            pending.Add(new PendingChange(segments, raw));
            Schedule();
        }
    }

    /// <summary>Writes what is held now and waits for it (focus lost, quit).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            // A timer already running would otherwise write again at once after this.
            scheduledGeneration++;
            scheduled = false;
        }
        Persist(null);
    }

    void RefreshIfChanged()
    {
        var stamp = store.Stamp(TreeFile);
        if (loaded && stamp == knownStamp) return;
        JObject? parsed = null;
        var r = store.ReadText(TreeFile, out _, t => (parsed = ParseDocument(t)) != null);
        if (r.Ok && parsed != null) root = parsed;
        else if (r.Error == FileError.NotFound) root = new JObject();
        else
        {
            // Memory stays as it was; the next write sets the damaged file aside before replacing it.
            Log.Error($"Tree: \"{TreeFile}\" could not be read ({r.Error}); what was read before is used");
            knownStamp = stamp;
            loaded = true;
            return;
        }
        // The newer file wins; only this process's own unwritten changes go on top.
        foreach (var c in pending) Apply(root, c.Segments, c.Raw == null ? null : ParseToken(c.Raw));
        knownStamp = stamp;
        loaded = true;
    }

    void Schedule()
    {
        if (scheduled) return;
        scheduled = true;
        int generation = ++scheduledGeneration;
        var wait = lastWriteAt == DateTimeOffset.MinValue ? TimeSpan.Zero : lastWriteAt + WriteInterval - clock.GetUtcNow();
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        persisting = Task.Delay(wait, clock).ContinueWith(_ => Persist(generation), TaskScheduler.Default);
    }

    void Persist(int? generation)
    {
        lock (persistGate)
        {
            PendingChange[] changes;
            lock (gate)
            {
                // A timer overtaken by a flush has nothing left to do.
                if (generation != null && generation != scheduledGeneration) return;
                scheduled = false;
                if (pending.Count == 0) return;
                changes = pending.ToArray();
            }

            JObject? merged = null;
            JObject? parsed = null;
            FileResult r;
            (long, long) stamp = (0, -1);
            try
            {
                r = store.Update(TreeFile, text =>
                {
                    merged = text == null ? new JObject() : parsed ?? ParseDocument(text) ?? new JObject();
                    foreach (var c in changes) Apply(merged, c.Segments, c.Raw == null ? null : ParseToken(c.Raw));
                    return merged.ToString(Formatting.None);
                }, out stamp, t => (parsed = ParseDocument(t)) != null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                r = new FileResult(FileError.Other, e.GetType().Name);
            }

            lock (gate)
            {
                lastWriteAt = clock.GetUtcNow();
                if (r.Ok && merged != null)
                {
                    WritesDone++;
                    pending.RemoveRange(0, changes.Length);
                    // The file as written, plus what arrived while it was being written.
                    foreach (var c in pending) Apply(merged, c.Segments, c.Raw == null ? null : ParseToken(c.Raw));
                    root = merged;
                    knownStamp = stamp;
                    loaded = true;
                    if (failing) Log.Info($"Tree: \"{TreeFile}\" is written again");
                    failing = false;
                }
                else
                {
                    // Kept for the next try; logged once per spell of failures.
                    if (!failing) Log.Error($"Tree: \"{TreeFile}\" could not be written ({r.Error}); the changes are kept and tried again");
                    failing = true;
                }
                if (pending.Count > 0) Schedule();
            }
        }
    }

    static JObject? ParseDocument(string text)
    {
        if (text.Length == 0) return new JObject();
        return ParseToken(text) as JObject;
    }
}
