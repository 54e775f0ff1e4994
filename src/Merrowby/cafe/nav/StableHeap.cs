/*
 * Hands out int values lowest priority first, and in arrival order among equals. Enqueue stamps
 * every entry with a rising sequence number; it and Dequeue both compare through Less, so no
 * parent ranks after its children. PathSearch clears the heap before each search and reuses its
 * grown array.
 */
namespace TavrinAStar;

/// <summary>
/// A binary min-heap of ints keyed by (priority, insertion order): equal priorities leave in the order they came,
/// as a sorted map of first-in-first-out queues would give them.
/// </summary>
public sealed class StableHeap
{
    struct Entry { public float priority; public long seq; public int value; }

    Entry[] items = new Entry[256];
    int count;
    long nextSeq;

    public bool IsEmpty => count == 0;
    public int Count => count;

    public void Clear() { count = 0; nextSeq = 0; }

    public void Enqueue(float priority, int value)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        var e = new Entry { priority = priority, seq = nextSeq++, value = value };
        int k = count++;
        // Larger parents move down until the new entry fits. With 5, 3, 3 queued, the second 3
        // stops below the first, whose number is lower.
        while (k > 0)
        {
            int parent = (k - 1) >> 1;
            if (!Less(e, items[parent])) break;
            items[k] = items[parent];
            k = parent;
        }
        items[k] = e;
    }

    public int Dequeue()
    {
        if (count == 0) throw new InvalidOperationException("The queue is empty.");
        int top = items[0].value;
        var last = items[--count];
        int k = 0;
        while (true)
        {
            int child = 2 * k + 1;
            if (child >= count) break;
            if (child + 1 < count && Less(items[child + 1], items[child])) child++;
            if (!Less(items[child], last)) break;
            items[k] = items[child];
            k = child;
        }
        // When the heap is now empty, there is no entry left to place.
        if (count > 0) items[k] = last;
        return top;
    }

    static bool Less(in Entry a, in Entry b) => a.priority < b.priority || (a.priority == b.priority && a.seq < b.seq);
}
