using Merrowby.Platform.Host;

namespace Merrowby.Platform.Content;

/// <summary>
/// Object templates (panels, pieces, effects) are code builders registered under an address. Loading an
/// address builds its template once and shares it while handles hold it; instantiating gives a new live copy
/// whose handle destroys it on release. Builders should make their root with <see cref="SceneObject.CreateTemplate"/>
/// so the template itself never wakes.
/// </summary>
public static class Templates
{
    private sealed class Entry
    {
        public SceneObject? template;
        public int refs;
    }

    private sealed class Pending
    {
        public required string address;
        public readonly List<(ContentHandle<SceneObject> handle, bool instantiate, Transform? parent)> requests = new();
    }

    private static readonly object gate = new();
    static readonly EngineSlot<Dictionary<string, Func<SceneObject>>> buildersSlot = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, Func<SceneObject>> builders => buildersSlot.Value;
    static readonly EngineSlot<Dictionary<string, Entry>> loadedSlot = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, Entry> loaded => loadedSlot.Value;
    static readonly EngineSlot<Dictionary<string, Pending>> inFlightSlot = new(() => new(StringComparer.Ordinal));
    private static Dictionary<string, Pending> inFlight => inFlightSlot.Value;
    static readonly EngineSlot<List<Pending>> queueSlot = new(() => new());
    private static List<Pending> queue => queueSlot.Value;
    static readonly EngineSlot<Dictionary<SceneObject, ContentHandle<SceneObject>>> instancesSlot = new(() => new(ReferenceEqualityComparer.Instance));
    private static Dictionary<SceneObject, ContentHandle<SceneObject>> instances => instancesSlot.Value;

    /// <summary>How many times a builder ran; tests use it to see joined requests.</summary>
    static readonly EngineSlot<int> BuildCountSlot = new();
    public static int BuildCount { get => BuildCountSlot.Value; private set => BuildCountSlot.Value = value; }

    public static void Register(string address, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (gate) builders[address] = build;
    }

    public static bool IsRegistered(string address)
    {
        lock (gate) return builders.ContainsKey(address);
    }

    /// <summary>Loads the template at once; the handle's result is none when nothing is registered or the builder failed.</summary>
    public static ContentHandle<SceneObject> Load(string address)
    {
        var h = new ContentHandle<SceneObject>(address, ReleaseTemplate);
        h.Complete(AcquireTemplate(address));
        return h;
    }

    /// <summary>Loads the template on a later frame; a request for an address in flight joins it.</summary>
    public static ContentHandle<SceneObject> LoadAsync(string address, Action<ContentHandle<SceneObject>>? completed = null) =>
        Enqueue(address, false, null, completed);

    /// <summary>A new live copy at once, or a handle without result when the template cannot be had.</summary>
    public static ContentHandle<SceneObject> Instantiate(string address, Transform? parent = null)
    {
        var h = new ContentHandle<SceneObject>(address, ReleaseInstance);
        h.Complete(MakeInstance(address, parent));
        if (h.Result != null) lock (gate) instances[h.Result] = h;
        return h;
    }

    /// <summary>A new live copy on a later frame. Releasing the handle before then means no copy is made.</summary>
    public static ContentHandle<SceneObject> InstantiateAsync(string address, Transform? parent = null, Action<ContentHandle<SceneObject>>? completed = null) =>
        Enqueue(address, true, parent, completed);

    /// <summary>Destroys a copy made by <see cref="Instantiate"/> or <see cref="InstantiateAsync"/>; false when it is not one.</summary>
    public static bool ReleaseInstance(SceneObject instance)
    {
        ContentHandle<SceneObject>? h;
        lock (gate) instances.TryGetValue(instance, out h);
        if (h == null) return false;
        h.Release();
        return true;
    }

    private static ContentHandle<SceneObject> Enqueue(string address, bool instantiate, Transform? parent, Action<ContentHandle<SceneObject>>? completed)
    {
        var h = new ContentHandle<SceneObject>(address, instantiate ? ReleaseInstance : ReleaseTemplate) { completed = completed };
        lock (gate)
        {
            if (!inFlight.TryGetValue(address, out var p))
            {
                p = new Pending { address = address };
                inFlight[address] = p;
                queue.Add(p);
            }
            p.requests.Add((h, instantiate, parent));
        }
        return h;
    }

    internal static bool HasPending
    {
        get { lock (gate) return queue.Count > 0; }
    }

    internal static void PumpCallbacks()
    {
        Pending[] work;
        lock (gate)
        {
            if (queue.Count == 0) return;
            work = queue.ToArray();
            queue.Clear();
        }
        foreach (var p in work)
        {
            lock (gate) inFlight.Remove(p.address);
            foreach (var (h, instantiate, parent) in p.requests)
            {
                if (!h.IsValid) { h.Complete(null); continue; }
                if (instantiate)
                {
                    h.Complete(MakeInstance(p.address, parent));
                    if (h.Result != null) lock (gate) instances[h.Result] = h;
                }
                else h.Complete(AcquireTemplate(p.address));
            }
            foreach (var (h, _, _) in p.requests) h.Notify();
        }
    }

    private static SceneObject? AcquireTemplate(string address)
    {
        Func<SceneObject>? build;
        lock (gate)
        {
            if (loaded.TryGetValue(address, out var e) && SceneObject.Alive(e.template))
            {
                e.refs++;
                return e.template;
            }
            builders.TryGetValue(address, out build);
        }
        if (build == null)
        {
            Log.Error($"Content: no template registered at \"{address}\"");
            return null;
        }
        SceneObject? t;
        try { t = build(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Content: building template \"{address}\"");
            return null;
        }
        if (t == null) return null;
        lock (gate)
        {
            BuildCount++;
            loaded[address] = new Entry { template = t, refs = 1 };
        }
        return t;
    }

    private static void ReleaseTemplate(ContentHandle<SceneObject> h)
    {
        if (h.IsDone && h.Result != null) Unref(h.Address, h.Result);
    }

    private static void Unref(string address, SceneObject template)
    {
        SceneObject? drop = null;
        lock (gate)
        {
            if (loaded.TryGetValue(address, out var e) && ReferenceEquals(e.template, template) && --e.refs <= 0)
            {
                loaded.Remove(address);
                drop = e.template;
            }
        }
        if (drop != null && drop.IsAlive) SceneObject.Destroy(drop);
    }

    private static SceneObject? MakeInstance(string address, Transform? parent)
    {
        var t = AcquireTemplate(address);
        if (t == null) return null;
        try
        {
            var copy = SceneObject.Instantiate(t, parent);
            copy.SetActive(true);
            return copy;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Content: instantiating \"{address}\"");
            return null;
        }
        finally
        {
            // Each copy stands alone; the template goes when no load holds it.
            Unref(address, t);
        }
    }

    private static void ReleaseInstance(ContentHandle<SceneObject> h)
    {
        var o = h.Result;
        if (o == null) return;
        lock (gate) instances.Remove(o);
        if (o.IsAlive) SceneObject.Destroy(o);
    }

    /// <summary>Forgets builders' products and pending requests; registrations stay.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            loaded.Clear();
            inFlight.Clear();
            queue.Clear();
            instances.Clear();
            BuildCount = 0;
        }
    }

    /// <summary>Removes every registration (tests).</summary>
    public static void Clear()
    {
        lock (gate) builders.Clear();
        Reset();
    }
}
