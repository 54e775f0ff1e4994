using System.Numerics;

namespace Merrowby.Platform.Skeletal;

public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent) { this.data = data; this.parent = parent; SetToSetupPose(); }

    public readonly BoneData data;
    public readonly Bone? parent;
    public float x, y, rotation, scaleX, scaleY;
    /// <summary>Bone space to skeleton space.</summary>
    public Matrix3x2 world = Matrix3x2.Identity;

    public string name => data.name;

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }

    internal void UpdateWorld()
    {
        var local = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
        world = parent != null ? local * parent.world : local;
    }

    public Vector2 WorldPosition => world.Translation;
}

public sealed class Slot
{
    private readonly Skeleton skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        this.data = data; this.bone = bone; this.skeleton = skeleton;
        color = data.color;
    }

    public readonly SlotData data;
    public readonly Bone bone;
    /// <summary>Tint of the slot; animations may key it, the game may set it.</summary>
    public Color color;
    public Attachment? attachment;
    /// <summary>Name under which the current attachment was looked up (kept so a skin change can swap it).</summary>
    public string? attachmentName { get; private set; }

    public string name => data.name;

    public void SetColor(Color c) => color = c;

    public void SetToSetupPose()
    {
        color = data.color;
        SetAttachmentByName(data.attachmentName);
    }

    internal void SetAttachmentByName(string? n)
    {
        attachmentName = n;
        attachment = n == null ? null : skeleton.GetAttachment(data.index, n);
    }
}

/// <summary>
/// A posed skeleton: bones with their current transforms, slots with colours and attachments, a skin. Flip with a
/// negative scale (or <see cref="FlipX"/>).
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        bones = new Bone[data.bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var bd = data.bones[i];
            bones[i] = new Bone(bd, bd.parent != null ? bones[bd.parent.index] : null);
        }
        slots = new Slot[data.slots.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = new Slot(data.slots[i], bones[data.slots[i].bone.index], this);
        drawOrder = new List<Slot>(slots);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public readonly SkeletonData data;
    public readonly Bone[] bones;
    public readonly Slot[] slots;
    public readonly List<Slot> drawOrder;
    public Skin? skin { get; private set; }
    public Color color = Color.white;
    public float ScaleX = 1, ScaleY = 1;
    public float X, Y;

    public bool FlipX { get => ScaleX < 0; set => ScaleX = value ? -MathF.Abs(ScaleX) : MathF.Abs(ScaleX); }
    public bool FlipY { get => ScaleY < 0; set => ScaleY = value ? -MathF.Abs(ScaleY) : MathF.Abs(ScaleY); }

    public Bone? FindBone(string name) => Array.Find(bones, b => b.data.name == name);
    public Slot? FindSlot(string name) => Array.Find(slots, s => s.data.name == name);

    /// <summary>Sets a skin of the skeleton's data by name; an unknown name is logged and changes nothing.</summary>
    public bool SetSkin(string skinName)
    {
        var s = data.FindSkin(skinName);
        if (s == null)
        {
            Log.Error($"Skeleton \"{data.name}\" has no skin \"{skinName}\"");
            return false;
        }
        SetSkin(s);
        return true;
    }

    /// <summary>Sets a skin (possibly composed); slots showing an attachment take the new skin's one of the same name.</summary>
    public void SetSkin(Skin? newSkin)
    {
        skin = newSkin;
        foreach (var s in slots)
        {
            var n = s.attachmentName ?? s.data.attachmentName;
            s.SetAttachmentByName(n);
        }
    }

    /// <summary>The attachment for a slot and name: the skin's, else the default skin's.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        skin?.GetAttachment(slotIndex, name) ?? data.defaultSkin?.GetAttachment(slotIndex, name);

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < bones.Length; i++) bones[i].SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        for (int i = 0; i < slots.Length; i++) slots[i].SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        // Bones are stored parents first.
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorld();
    }

    /// <summary>Skeleton space (with flip and offset) for the root transform.</summary>
    public Matrix3x2 RootMatrix => Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateTranslation(X, Y);
}
