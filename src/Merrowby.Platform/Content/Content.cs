using Merrowby.Platform.Host;

namespace Merrowby.Platform.Content;

/// <summary>
/// Loads authored records by address. A record is read once and shared while any handle holds it. Records
/// are JSON files named exactly like their address; a <see cref="TextAsset"/> is the file's bytes as they are.
/// Loads with a callback complete on the main thread, when the host's frame calls <see cref="PumpCallbacks"/>.
/// </summary>
public static class Content
{
    /// <summary>The largest shipped file is a level of a few hundred KB; a file past this is refused unread.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private sealed class Entry
    {
        public object? value;
        public int refs;
    }

    private interface IPending
    {
        void Finish();
    }

    private sealed class Pending<T> : IPending where T : class
    {
        public required string address;
        public readonly List<ContentHandle<T>> handles = new();

        public void Finish()
        {
            lock (gate) inFlight.Remove(Key<T>(address));
            bool failed = false;
            foreach (var h in handles)
            {
                // A handle released while waiting takes no reference.
                if (!h.IsValid || failed) { h.Complete(null); continue; }
                var r = Acquire<T>(address);
                failed = r == null;
                h.Complete(r);
            }
            foreach (var h in handles) h.Notify();
        }
    }

    private static readonly object gate = new();
    static readonly EngineSlot<Dictionary<(string, Type), Entry>> cacheSlot = new(() => new());
    private static Dictionary<(string, Type), Entry> cache => cacheSlot.Value;
    static readonly EngineSlot<Dictionary<(string, Type), IPending>> inFlightSlot = new(() => new());
    private static Dictionary<(string, Type), IPending> inFlight => inFlightSlot.Value;
    static readonly EngineSlot<List<IPending>> queueSlot = new(() => new());
    private static List<IPending> queue => queueSlot.Value;

    /// <summary>How many file reads were made; tests use it to see what a cache saved.</summary>
    static readonly EngineSlot<int> ReadCountSlot = new();
    public static int ReadCount { get => ReadCountSlot.Value; private set => ReadCountSlot.Value = value; }

    private static (string, Type) Key<T>(string address) => (Normalise(address), typeof(T));

    private static string Normalise(string address) => address.Replace('\\', '/');

    /// <summary>Loads at once. The handle holds the record (or none when it is missing or unreadable).</summary>
    public static ContentHandle<T> Load<T>(string address) where T : class
    {
        var h = new ContentHandle<T>(address, Release);
        h.Complete(Acquire<T>(address));
        return h;
    }

    /// <summary>
    /// Starts a load that completes on a later frame. A request for an address already in flight joins it;
    /// a failed load completes with no result.
    /// </summary>
    public static ContentHandle<T> LoadAsync<T>(string address, Action<ContentHandle<T>>? completed = null) where T : class
    {
        var h = new ContentHandle<T>(address, Release) { completed = completed };
        lock (gate)
        {
            var key = Key<T>(address);
            if (!inFlight.TryGetValue(key, out var p))
            {
                p = new Pending<T> { address = address };
                inFlight[key] = p;
                queue.Add(p);
            }
            ((Pending<T>)p).handles.Add(h);
        }
        return h;
    }

    /// <summary>Completes the loads started before this call and runs their callbacks. The host calls it once per frame.</summary>
    public static void PumpCallbacks()
    {
        IPending[] work;
        lock (gate)
        {
            work = queue.Count == 0 ? Array.Empty<IPending>() : queue.ToArray();
            queue.Clear();
        }
        foreach (var p in work) p.Finish();
        Templates.PumpCallbacks();
    }

    /// <summary>Whether any load is still waiting for a pump.</summary>
    public static bool HasPending
    {
        get { lock (gate) return queue.Count > 0 || Templates.HasPending; }
    }

    /// <summary>Whether a file exists for the address (and the address is allowed).</summary>
    public static bool Exists(string address) => ContentAddress.TryResolve(address, out var full) && File.Exists(full);

    private static T? Acquire<T>(string address) where T : class
    {
        var key = Key<T>(address);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var e))
            {
                e.refs++;
                return (T?)e.value;
            }
        }
        var value = Read<T>(address);
        if (value == null) return null;
        lock (gate)
        {
            if (cache.TryGetValue(key, out var e))
            {
                e.refs++;
                return (T?)e.value;
            }
            cache[key] = new Entry { value = value, refs = 1 };
        }
        return value;
    }

    private static void Release<T>(ContentHandle<T> h) where T : class
    {
        if (!h.IsDone || h.Result == null) return;
        var key = Key<T>(h.Address);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var e) && ReferenceEquals(e.value, h.Result) && --e.refs <= 0) cache.Remove(key);
        }
    }

    /// <summary>Number of records currently held by live handles.</summary>
    public static int HeldCount
    {
        get { lock (gate) return cache.Count; }
    }

    /// <summary>Reads a file under the root as the requested type, bypassing the cache; none (logged) when missing or unreadable.</summary>
    public static T? Read<T>(string address) where T : class
    {
        if (!ContentAddress.TryResolve(address, out var full))
        {
            Log.Error($"Content: refused address \"{address}\"");
            return null;
        }
        return ReadFile<T>(full, address);
    }

    internal static T? ReadFile<T>(string full, string address) where T : class
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                Log.Warning($"Content: nothing at \"{address}\"");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"Content: \"{address}\" holds {info.Length} bytes, more than any content file; not read");
                return null;
            }
            bytes = File.ReadAllBytes(full);
            lock (gate) ReadCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Content: cannot read \"{address}\": {e.Message}");
            return null;
        }
        if (typeof(T) == typeof(TextAsset)) return (T)(object)new TextAsset(bytes);
        var text = new TextAsset(bytes).text;
        if (typeof(T) == typeof(string)) return (T)(object)text;
        var record = JsonRecords.FromJson<T>(text);
        if (record == null) Log.Error($"Content: \"{address}\" is not a readable {typeof(T).Name}");
        return record;
    }

    /// <summary>Forgets every cached record and pending load (tests, and a full game reload).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            cache.Clear();
            inFlight.Clear();
            queue.Clear();
            ReadCount = 0;
        }
        Templates.Reset();
    }
}
