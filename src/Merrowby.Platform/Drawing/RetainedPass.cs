namespace Merrowby.Platform.Drawing;

/// <summary>
/// One camera's sorted drawing, kept from the previous build. While no renderer came, went or changed its place,
/// the items stay where they are and only renderers whose look changed are emitted again, in place; otherwise the
/// pass is rebuilt, its sort starting from the previous order.
/// </summary>
internal sealed class RetainedPass
{
    private struct Entry
    {
        public Renderer renderer;
        public ulong k1, k2;
        public int start, count, revision;
    }

    // A struct comparer sorts without a delegate call per comparison and without allocating.
    private readonly struct ByKey : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            int c = a.k1.CompareTo(b.k1);
            return c != 0 ? c : a.k2.CompareTo(b.k2);
        }
    }

    // Beyond this many out-of-order neighbours a full sort beats insertion.
    private const int InsertionLimit = 32;

    private static int stampSource;

    private Entry[] entries = new Entry[256];
    private Entry[] next = new Entry[256];
    private int entryCount;
    private int serial = -1, start = -1, itemCount, structure = -1, epoch = -1, mask;
    private CameraView view;

    /// <summary>How the last build went: true when it kept the previous items.</summary>
    internal bool LastKept { get; private set; }

    internal void Reserve(int renderers)
    {
        if (renderers <= entries.Length) return;
        int size = Math.Max(renderers, entries.Length + entries.Length / 2);
        Array.Resize(ref entries, size);
        next = new Entry[size];
    }

    internal void Build(DrawList list, RenderWorld world, Camera cam, in CameraView v, IReadOnlyList<Renderer> renderers)
    {
        int at = list.Count;
        int layers = Renderer.LayerEpoch;
        LastKept = serial == list.Serial - 1 && start == at && structure == world.StructureVersion && epoch == layers
            && mask == cam.cullingMask && view.Same(v) && TryPatch(list, v, at);
        if (LastKept) list.Keep(itemCount);
        else Rebuild(list, cam, v, renderers, world);
        serial = list.Serial;
        start = at;
        structure = world.StructureVersion;
        epoch = layers;
        mask = cam.cullingMask;
        view = v;
    }

    private bool TryPatch(DrawList list, in CameraView v, int at)
    {
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            var r = e.renderer;
            r.SortKeys(out var k1, out var k2, out _);
            if (k1 != e.k1 || k2 != e.k2) return false;
            int rev = r.Revision(v);
            if (rev == e.revision) continue;
            list.BeginScratch(r);
            Emit(list, r, v);
            int n = list.EndScratch();
            if (n != e.count) return false;
            list.CopyScratchTo(at + e.start);
            e.revision = rev;
        }
        return true;
    }

    private void Rebuild(DrawList list, Camera cam, in CameraView v, IReadOnlyList<Renderer> renderers, RenderWorld world)
    {
        Reserve(renderers.Count);
        int stamp = Interlocked.Increment(ref stampSource);
        int n = 0;
        // Last frame's order first, newcomers after: the sort then has little to do.
        for (int i = 0; i < entryCount; i++)
        {
            var r = entries[i].renderer;
            entries[i].renderer = null!;
            if (!world.IsRegistered(r) || r.visitStamp == stamp) continue;
            r.visitStamp = stamp;
            n = Take(cam, r, n);
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.visitStamp == stamp) continue;
            r.visitStamp = stamp;
            n = Take(cam, r, n);
        }
        Sort(next.AsSpan(0, n));

        int at = list.Count;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref next[i];
            e.revision = e.renderer.Revision(v);
            e.start = list.Count - at;
            list.SetSource(e.renderer);
            Emit(list, e.renderer, v);
            e.count = list.Count - at - e.start;
        }
        (entries, next) = (next, entries);
        entryCount = n;
        itemCount = list.Count - at;
    }

    private int Take(Camera cam, Renderer r, int n)
    {
        r.SortKeys(out var k1, out var k2, out int layer);
        if (!cam.DrawsLayer(layer)) return n;
        next[n++] = new Entry { renderer = r, k1 = k1, k2 = k2 };
        return n;
    }

    private static void Sort(Span<Entry> span)
    {
        var by = new ByKey();
        int descents = 0;
        for (int i = 1; i < span.Length; i++)
            if (by.Compare(span[i - 1], span[i]) > 0 && ++descents > InsertionLimit) break;
        if (descents == 0) return;
        if (descents > InsertionLimit) { span.Sort(by); return; }
        for (int i = 1; i < span.Length; i++)
        {
            var x = span[i];
            int j = i - 1;
            while (j >= 0 && by.Compare(span[j], x) > 0) { span[j + 1] = span[j]; j--; }
            span[j + 1] = x;
        }
    }

    private static void Emit(DrawList list, Renderer r, in CameraView v)
    {
        try { r.Emit(list, v); }
        catch (Exception e) { Log.Once("emit:" + r.GetType().Name, LogLevel.Error, $"{r.GetType().Name} on '{r.name}' failed to draw: {e.Message}"); }
    }
}
