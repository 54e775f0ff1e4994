namespace Merrowby.Platform.Drawing;

/// <summary>
/// One camera's sorted drawing, kept from the previous build. While no renderer came or went, the items stay where
/// they are: renderers whose look changed are emitted again in place, and the few whose sort keys changed are taken
/// out and merged back at their new place, moving only the items between. Otherwise the pass is rebuilt, its sort
/// starting from the previous order.
/// </summary>
internal sealed class RetainedPass
{
    private struct Entry
    {
        public Renderer renderer;
        public ulong k1, k2;
        public int start, count, revision;
        // While moved renderers are patched: one past where their new items wait; -1 for one that went; 0 otherwise.
        public int waitingAt;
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
    // Beyond this many renderers changing place in one frame the pass is rebuilt instead of patched.
    private const int MoveLimit = 64;

    // What patching the moved renderers works with, kept from frame to frame.
    private readonly int[] moved = new int[MoveLimit];
    private readonly Entry[] movers = new Entry[MoveLimit * 2];
    private DrawItem[] moverItems = new DrawItem[128];
    private DrawItem[] held = new DrawItem[256];

    [Merrowby.Platform.Host.ProcessWide("stamps only need to differ; one counter serves every world")]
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
        // Sized with the scene, so a patch that moves many items does not grow it inside a frame.
        if (held.Length < size) held = new DrawItem[size];
    }

    internal void Build(DrawList list, RenderWorld world, Camera cam, in CameraView v, IReadOnlyList<Renderer> renderers)
    {
        int at = list.Count;
        int layers = Renderer.LayerEpoch;
        // Renderers that came since the last build are in the world's log, complete only if this pass built last frame.
        LastKept = serial == list.Serial - 1 && start == at && (structure == world.StructureVersion || world.ArrivalsComplete)
            && epoch == layers && mask == cam.cullingMask && view.Same(v) && TryPatch(list, world, cam, v, at, structure != world.StructureVersion);
        if (LastKept) list.Keep(itemCount);
        else Rebuild(list, cam, v, renderers, world);
        serial = list.Serial;
        start = at;
        structure = world.StructureVersion;
        epoch = layers;
        mask = cam.cullingMask;
        view = v;
    }

    private bool TryPatch(DrawList list, RenderWorld world, Camera cam, in CameraView v, int at, bool structureChanged)
    {
        // Movers: renderers that went, changed place or changed their number of items, and those that came.
        int movedCount = 0, gone = 0;
        int stamp = structureChanged ? Interlocked.Increment(ref stampSource) : 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            var r = e.renderer;
            if (structureChanged)
            {
                if (!world.IsRegistered(r)) { gone++; e.waitingAt = -1; continue; }
                r.visitStamp = stamp;
            }
            r.SortKeys(out var k1, out var k2, out int layer);
            if (k1 != e.k1 || k2 != e.k2)
            {
                // Off and on again since the last build, it may have moved to a layer this camera skips.
                if (!cam.DrawsLayer(layer)) { gone++; e.waitingAt = -1; continue; }
                if (movedCount == MoveLimit) return false;
                e.k1 = k1;
                e.k2 = k2;
                moved[movedCount++] = i;
                continue;
            }
            int rev = r.Revision(v);
            if (rev == e.revision) continue;
            list.BeginScratch(r);
            Emit(list, r, v);
            int n = list.EndScratch();
            if (n != e.count)
            {
                if (movedCount == MoveLimit) return false;
                moved[movedCount++] = i;
                continue;
            }
            list.CopyScratchTo(at + e.start);
            e.revision = rev;
        }
        int arrivals = 0;
        if (structureChanged)
        {
            var came = world.Arrivals;
            for (int i = 0; i < came.Count; i++)
            {
                var r = came[i];
                if (!world.IsRegistered(r) || r.visitStamp == stamp) continue;
                r.visitStamp = stamp;
                r.SortKeys(out var k1, out var k2, out int layer);
                if (!cam.DrawsLayer(layer)) continue;
                if (movedCount + arrivals == MoveLimit) return false;
                movers[movedCount + arrivals++] = new Entry { renderer = r, k1 = k1, k2 = k2 };
            }
        }
        if (movedCount == 0 && arrivals == 0 && gone == 0) return true;
        return PatchMoves(list, v, at, movedCount, arrivals, gone);
    }

    /// <summary>
    /// Puts the movers at their place. Keys are unique (they end in the creation order), so merging the sorted movers
    /// into the others, which kept their order, gives the order a full sort would. Items move only from the first
    /// place that changed to the last (to the end when the number of items changed).
    /// </summary>
    private bool PatchMoves(DrawList list, in CameraView v, int at, int movedCount, int arrivals, int gone)
    {
        // The arrivals were put after the moved ones; the moved ones are copied in front of them.
        for (int j = 0; j < movedCount; j++) movers[j] = entries[moved[j]];
        int moverCount = movedCount + arrivals;
        int waiting = 0;
        for (int j = 0; j < moverCount; j++)
        {
            ref var e = ref movers[j];
            e.revision = e.renderer.Revision(v);
            list.BeginScratch(e.renderer);
            Emit(list, e.renderer, v);
            int n = list.EndScratch();
            if (waiting + n > moverItems.Length) Array.Resize(ref moverItems, Math.Max(moverItems.Length * 2, waiting + n));
            list.ScratchItems.CopyTo(moverItems.AsSpan(waiting));
            e.count = n;
            e.waitingAt = waiting + 1;
            waiting += n;
        }
        var by = new ByKey();
        for (int j = 1; j < moverCount; j++)
        {
            var x = movers[j];
            int k = j - 1;
            while (k >= 0 && by.Compare(movers[k], x) > 0) { movers[k + 1] = movers[k]; k--; }
            movers[k + 1] = x;
        }

        // The others in their order, each mover just before the first other that sorts after it.
        int count = 0, m = 0, skip = 0, newItems = 0;
        for (int i = 0; i < entryCount; i++)
        {
            if (skip < movedCount && moved[skip] == i) { skip++; continue; }
            if (entries[i].waitingAt < 0) continue;
            while (m < moverCount && by.Compare(movers[m], entries[i]) < 0) { newItems += movers[m].count; next[count++] = movers[m++]; }
            newItems += entries[i].count;
            next[count++] = entries[i];
        }
        while (m < moverCount) { newItems += movers[m].count; next[count++] = movers[m++]; }

        // The run that changed: from the first place whose renderer or number of items differs, to the last such
        // place when the number of items stayed (the same renderers then fill the same stretch), else to the end.
        int lo = 0, limit = Math.Min(count, entryCount);
        while (lo < limit && ReferenceEquals(next[lo].renderer, entries[lo].renderer) && next[lo].count == entries[lo].count
            && entries[lo].waitingAt >= 0) lo++;
        int hi = count, oldHi = entryCount;
        if (newItems == itemCount)
            while (hi > lo && oldHi > lo && ReferenceEquals(next[hi - 1].renderer, entries[oldHi - 1].renderer)
                && next[hi - 1].count == entries[oldHi - 1].count && entries[oldHi - 1].waitingAt >= 0) { hi--; oldHi--; }
        var region = list.Region(at, Math.Max(itemCount, newItems));
        if (lo < hi || lo < oldHi)
        {
            int from = lo < entryCount ? entries[lo].start : itemCount;
            int oldTo = oldHi > 0 && oldHi > lo ? entries[oldHi - 1].start + entries[oldHi - 1].count : from;
            int span = oldTo - from;
            if (held.Length < span) held = new DrawItem[Math.Max(span, held.Length * 2)];
            region.Slice(from, span).CopyTo(held);
            int write = from;
            for (int i = lo; i < hi; i++)
            {
                ref var e = ref next[i];
                var src = e.waitingAt > 0 ? moverItems.AsSpan(e.waitingAt - 1, e.count) : held.AsSpan(e.start - from, e.count);
                src.CopyTo(region.Slice(write));
                e.start = write;
                write += e.count;
            }
            held.AsSpan(0, span).Clear();
            // What lay after the run, when the run changed length, moved with it (only at the end, by construction).
            if (write != oldTo && hi < count) return false;
            if (newItems < itemCount) region.Slice(newItems, itemCount - newItems).Clear();
        }
        for (int i = 0; i < count; i++)
        {
            ref var e = ref next[i];
            if (e.waitingAt == 0) continue;
            // A mover outside the run kept its place and its number of items: its new items go over its old ones.
            if (i < lo || i >= hi) moverItems.AsSpan(e.waitingAt - 1, e.count).CopyTo(region.Slice(e.start));
            e.waitingAt = 0;
        }
        moverItems.AsSpan(0, waiting).Clear();
        // The old order no longer holds renderers that went.
        int oldCount = entryCount;
        (entries, next) = (next, entries);
        next.AsSpan(0, oldCount).Clear();
        movers.AsSpan(0, moverCount).Clear();
        entryCount = count;
        itemCount = newItems;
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
