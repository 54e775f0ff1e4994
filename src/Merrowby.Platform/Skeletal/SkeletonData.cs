using System.Numerics;

namespace Merrowby.Platform.Skeletal;

public sealed class BoneData
{
    public string name = "";
    public int index;
    public BoneData? parent;
    public float x, y, rotation, scaleX = 1, scaleY = 1;
}

public sealed class SlotData
{
    public string name = "";
    public int index;
    public BoneData bone = null!;
    public Color color = Color.white;
    /// <summary>Attachment shown in the setup pose (looked up in the skin), or none.</summary>
    public string? attachmentName;
}

/// <summary>A sprite from the art catalogue placed on a bone.</summary>
public sealed class Attachment
{
    public string name = "";
    public string sprite = "";
    public float x, y, rotation, scaleX = 1, scaleY = 1;
    /// <summary>Size in skeleton units; zero takes the sprite's own size.</summary>
    public float width, height;
    public Color color = Color.white;

    // The catalogue slot of the sprite, found on the first draw and again only when the name changes.
    private Drawing.ArtSlot? art;

    internal Drawing.Sprite DrawnSprite()
    {
        var name = sprite;
        var slot = art;
        if (slot == null || !string.Equals(slot.Name, name, StringComparison.Ordinal)) art = slot = Drawing.ArtCatalogue.Slot(name);
        return slot.SpriteOrMissing;
    }

    // The quad's place on its bone, kept while the numbers it was made from stay the same.
    private Matrix3x2 placed;
    private float placedX, placedY, placedRotation, placedW = float.NaN, placedH;

    internal Matrix3x2 Placement(float w, float h)
    {
        if (w != placedW || h != placedH || x != placedX || y != placedY || rotation != placedRotation)
        {
            placed = Matrix3x2.CreateScale(w, h) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
            placedW = w; placedH = h; placedX = x; placedY = y; placedRotation = rotation;
        }
        return placed;
    }

    public Attachment Copy() => (Attachment)MemberwiseClone();
}

/// <summary>Attachments by slot and name. Skins can be composed: adding a skin replaces entries with the same slot and name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int slot, string name), Attachment> entries = new();

    public Skin(string name) { this.name = name; }

    public string name { get; }

    public void SetAttachment(int slotIndex, string attachmentName, Attachment attachment) => entries[(slotIndex, attachmentName)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        entries.TryGetValue((slotIndex, attachmentName), out var a) ? a : null;

    public void RemoveAttachment(int slotIndex, string attachmentName) => entries.Remove((slotIndex, attachmentName));

    /// <summary>Adds every attachment of another skin, replacing any stored under the same slot and name.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var e in other.entries) entries[e.Key] = e.Value;
    }

    public void Clear() => entries.Clear();

    public IEnumerable<(int slotIndex, string name, Attachment attachment)> Attachments
    {
        get { foreach (var e in entries) yield return (e.Key.slot, e.Key.name, e.Value); }
    }

    public int Count => entries.Count;
}

public sealed class EventData
{
    public string name = "";
    public int intValue;
    public float floatValue;
    public string? stringValue;
}

/// <summary>A named event of an animation, raised when playback passes its time.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(EventData data, float time) { Data = data; Time = time; }
    public EventData Data { get; }
    public float Time { get; }
    public string Name => Data.name;
}

public enum BoneProperty { Rotate, Translate, Scale }

/// <summary>Keys of one property over an animation's time; linear between keys.</summary>
public abstract class Timeline
{
    public float[] times = Array.Empty<float>();

    /// <summary>Index of the last key at or before t, or -1 before the first.</summary>
    protected int KeyAt(float t)
    {
        if (times.Length == 0 || t < times[0]) return -1;
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    protected float Mix(int k, float t)
    {
        if (k + 1 >= times.Length) return 0;
        float span = times[k + 1] - times[k];
        return span > 0 ? (t - times[k]) / span : 0;
    }

    internal abstract void Apply(Skeleton s, float t);
}

/// <summary>Rotation (degrees, added to the setup), translation (added) or scale (multiplied) of a bone.</summary>
public sealed class BoneTimeline : Timeline
{
    public int bone;
    public BoneProperty property;
    /// <summary>One value per key for rotation, two (x, y) for translation and scale.</summary>
    public float[] values = Array.Empty<float>();

    internal override void Apply(Skeleton s, float t)
    {
        int k = KeyAt(t);
        if (k < 0) k = 0;
        float m = Mix(k, t);
        var b = s.bones[bone];
        var d = b.data;
        if (property == BoneProperty.Rotate)
        {
            float v = values[k] + (k + 1 < times.Length ? (values[k + 1] - values[k]) * m : 0);
            b.rotation = d.rotation + v;
            return;
        }
        float vx = values[2 * k], vy = values[2 * k + 1];
        if (k + 1 < times.Length) { vx += (values[2 * k + 2] - vx) * m; vy += (values[2 * k + 3] - vy) * m; }
        if (property == BoneProperty.Translate) { b.x = d.x + vx; b.y = d.y + vy; }
        else { b.scaleX = d.scaleX * vx; b.scaleY = d.scaleY * vy; }
    }
}

public sealed class SlotColorTimeline : Timeline
{
    public int slot;
    public Color[] colors = Array.Empty<Color>();

    internal override void Apply(Skeleton s, float t)
    {
        int k = Math.Max(0, KeyAt(t));
        var c = k + 1 < times.Length ? Color.LerpUnclamped(colors[k], colors[k + 1], Mix(k, t)) : colors[k];
        s.slots[slot].color = c;
    }
}

/// <summary>Which attachment a slot shows from each key on (none hides the slot).</summary>
public sealed class AttachmentTimeline : Timeline
{
    public int slot;
    public string?[] names = Array.Empty<string?>();

    internal override void Apply(Skeleton s, float t)
    {
        int k = KeyAt(t);
        if (k < 0) return;
        var sl = s.slots[slot];
        sl.SetAttachmentByName(names[k]);
    }
}

public sealed class EventTimeline : Timeline
{
    public SkeletonEvent[] events = Array.Empty<SkeletonEvent>();
    internal override void Apply(Skeleton s, float t) { }
}

public sealed class Animation
{
    public Animation(string name, float duration, List<Timeline>? timelines = null)
    {
        this.name = name;
        this.duration = Math.Max(0, duration);
        this.timelines = timelines ?? new List<Timeline>();
    }

    public string name { get; }
    public float duration { get; }
    public List<Timeline> timelines { get; }

    internal static readonly Animation Empty = new("<empty>", 0);

    internal void Apply(Skeleton s, float time)
    {
        for (int i = 0; i < timelines.Count; i++) timelines[i].Apply(s, time);
    }

    internal EventTimeline? Events
    {
        get
        {
            for (int i = 0; i < timelines.Count; i++) if (timelines[i] is EventTimeline e) return e;
            return null;
        }
    }
}

/// <summary>A skeleton as data: bones, slots in draw order, skins and animations.</summary>
public sealed class SkeletonData
{
    public string name = "";
    public readonly List<BoneData> bones = new();
    public readonly List<SlotData> slots = new();
    public readonly List<Skin> skins = new();
    public readonly List<Animation> animations = new();
    public readonly List<EventData> events = new();
    public Skin? defaultSkin;

    // Plain loops: a look-up by name is made on every animation change, and a lambda over the name allocates each time.
    public BoneData? FindBone(string n) { foreach (var b in bones) if (b.name == n) return b; return null; }
    public SlotData? FindSlot(string n) { foreach (var s in slots) if (s.name == n) return s; return null; }
    public Skin? FindSkin(string n)
    {
        if (n == "default" && defaultSkin != null) return defaultSkin;
        foreach (var s in skins) if (s.name == n) return s;
        return null;
    }
    public Animation? FindAnimation(string n) { foreach (var a in animations) if (a.name == n) return a; return null; }
    public EventData? FindEvent(string n) { foreach (var e in events) if (e.name == n) return e; return null; }
}

/// <summary>Skeletons known by name, so templates and content can refer to them.</summary>
public static class SkeletonLibrary
{
    [Merrowby.Platform.Host.ProcessWide("the skeleton library: rigs built from code, the same for every world")]
    private static readonly Dictionary<string, SkeletonData> all = new();
    private static readonly object gate = new();

    public static void Register(SkeletonData data)
    {
        lock (gate) all[data.name] = data;
    }

    public static SkeletonData? Get(string name)
    {
        lock (gate)
        {
            if (all.TryGetValue(name, out var d)) return d;
        }
        Log.Once("skeleton:" + name, LogLevel.Error, $"Unknown skeleton \"{name}\"");
        return null;
    }

    public static bool Has(string name) { lock (gate) return all.ContainsKey(name); }
    public static IReadOnlyCollection<string> Names { get { lock (gate) return all.Keys.ToArray(); } }
}
