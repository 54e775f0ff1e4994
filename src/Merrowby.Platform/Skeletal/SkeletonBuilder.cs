/*
 * Builds a SkeletonData through chained calls. Names are looked up the moment they are passed, so
 * a bone must be added before its children and slots, and a slot before anything is attached to it
 * or animated on it. An AnimationBuilder works on the same SkeletonData and collects timelines,
 * which become an Animation once its callback returns. Build hands over the object that was being
 * filled, not a copy.
 */
namespace Merrowby.Platform.Skeletal;

/// <summary>Writes skeleton data in code: bones (parents first), slots in draw order, skins, events and animations.</summary>
public sealed class SkeletonBuilder
{
    private readonly SkeletonData d;

    public SkeletonBuilder(string name)
    {
        d = new SkeletonData { name = name };
        // The default skin has its own field and is not in d.skins, so code that walks d.skins
        // does not meet it.
        d.defaultSkin = new Skin("default");
    }

    public SkeletonBuilder Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        BoneData? p = null;
        if (parent != null) p = d.FindBone(parent) ?? throw new ArgumentException($"Bone \"{parent}\" must come before \"{name}\".");
        // The index equals the position in the list, and timelines use it to pick the bone. A
        // parent's index is therefore lower than its child's.
        d.bones.Add(new BoneData { name = name, index = d.bones.Count, parent = p, x = x, y = y, rotation = rotation, scaleX = scaleX, scaleY = scaleY });
        return this;
    }

    public SkeletonBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        var b = d.FindBone(bone) ?? throw new ArgumentException($"No bone \"{bone}\" for slot \"{name}\".");
        // The attachment is stored as a name only and is not checked here, so Attach may come
        // later.
        d.slots.Add(new SlotData { name = name, index = d.slots.Count, bone = b, attachmentName = attachment, color = color ?? Color.white });
        return this;
    }

    /// <summary>Puts an attachment in a skin ("default" for the default skin); the skin is made when first named.</summary>
    public SkeletonBuilder Attach(string skin, string slot, string attachmentName, string sprite,
        float x = 0, float y = 0, float width = 0, float height = 0, float rotation = 0)
    {
        var s = SkinNamed(skin);
        var sl = d.FindSlot(slot) ?? throw new ArgumentException($"No slot \"{slot}\".");
        // The key is slot index plus attachment name; a second call with the same skin and key
        // replaces the first.
        s.SetAttachment(sl.index, attachmentName, new Attachment { name = attachmentName, sprite = sprite, x = x, y = y, width = width, height = height, rotation = rotation });
        return this;
    }

    private Skin SkinNamed(string name)
    {
        if (name == "default") return d.defaultSkin!;
        var s = d.FindSkin(name);
        if (s == null) { s = new Skin(name); d.skins.Add(s); }
        return s;
    }

    public SkeletonBuilder Animation(string name, float duration, Action<AnimationBuilder> build)
    {
        var a = new AnimationBuilder(d);
        build(a);
        d.animations.Add(new Animation(name, duration, a.timelines));
        return this;
    }

    /// <summary>
    /// Registering puts the skeleton in the library under its name, replacing one already there.
    /// </summary>
    public SkeletonData Build(bool register = true)
    {
        if (register) SkeletonLibrary.Register(d);
        return d;
    }
}

public sealed class AnimationBuilder
{
    private readonly SkeletonData d;
    internal readonly List<Timeline> timelines = new();
    /// <summary>
    /// Made by the first Event call and then reused, because Animation.Events returns only the
    /// first event timeline it finds.
    /// </summary>
    private EventTimeline? events;

    internal AnimationBuilder(SkeletonData d) { this.d = d; }

    private int BoneIndex(string n) => (d.FindBone(n) ?? throw new ArgumentException($"No bone \"{n}\".")).index;
    private int SlotIndex(string n) => (d.FindSlot(n) ?? throw new ArgumentException($"No slot \"{n}\".")).index;

    /// <summary>Degrees added to the bone's setup rotation at each time.</summary>
    public AnimationBuilder Rotate(string bone, params (float time, float degrees)[] keys)
    {
        // Keys are stored in the order given and must rise in time, since KeyAt searches them by
        // halving. At least one is needed, as Apply reads values[0]. With keys (0, 0) and (1, 90),
        // time 0.25 adds 22.5 degrees.
        timelines.Add(new BoneTimeline
        {
            bone = BoneIndex(bone), property = BoneProperty.Rotate,
            times = keys.Select(k => k.time).ToArray(), values = keys.Select(k => k.degrees).ToArray(),
        });
        return this;
    }

    public AnimationBuilder Translate(string bone, params (float time, float x, float y)[] keys) => Pair(bone, BoneProperty.Translate, keys);

    /// <summary>Factors on the bone's setup scale.</summary>
    public AnimationBuilder Scale(string bone, params (float time, float x, float y)[] keys) => Pair(bone, BoneProperty.Scale, keys);

    private AnimationBuilder Pair(string bone, BoneProperty p, (float time, float x, float y)[] keys)
    {
        // Flattens x and y into one array, so key k sits at 2k and 2k + 1: (0, 1, 2), (1, 3, 4)
        // gives 1, 2, 3, 4.
        timelines.Add(new BoneTimeline
        {
            bone = BoneIndex(bone), property = p,
            times = keys.Select(k => k.time).ToArray(), values = keys.SelectMany(k => new[] { k.x, k.y }).ToArray(),
        });
        return this;
    }

    /// <summary>
    /// The colours replace the slot's colour instead of multiplying its setup colour.
    /// </summary>
    public AnimationBuilder Tint(string slot, params (float time, Color color)[] keys)
    {
        timelines.Add(new SlotColorTimeline { slot = SlotIndex(slot), times = keys.Select(k => k.time).ToArray(), colors = keys.Select(k => k.color).ToArray() });
        return this;
    }

    /// <summary>The attachment a slot shows from each time on; null hides it.</summary>
    public AnimationBuilder Show(string slot, params (float time, string? attachment)[] keys)
    {
        // Before the first key the slot is left as it was.
        timelines.Add(new AttachmentTimeline { slot = SlotIndex(slot), times = keys.Select(k => k.time).ToArray(), names = keys.Select(k => k.attachment).ToArray() });
        return this;
    }

    public AnimationBuilder Event(float time, string name, int intValue = 0, float floatValue = 0, string? stringValue = null)
    {
        var data = d.FindEvent(name);
        // Event data is shared by name across the skeleton's animations; the first call with a
        // name sets its values.
        if (data == null) { data = new EventData { name = name, intValue = intValue, floatValue = floatValue, stringValue = stringValue }; d.events.Add(data); }
        if (events == null) { events = new EventTimeline(); timelines.Add(events); }
        // Calls may come in any time order: 0.5 added to 0.2 and 0.8 lands between them. The sort
        // is stable, so events at equal times keep their call order.
        var list = events.times.Zip(events.events).Append((time, new SkeletonEvent(data, time))).OrderBy(p => p.Item1).ToArray();
        events.times = list.Select(p => p.Item1).ToArray();
        events.events = list.Select(p => p.Item2).ToArray();
        return this;
    }
}
