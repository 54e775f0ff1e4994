/*
 * Links scene objects into a tree and turns each one's local position, Euler angles and scale into
 * a world matrix on demand. Changes to local values or parent end in MarkDirty, which flags the
 * whole subtree; the next WorldMatrix read rebuilds from the parent's matrix and caches the
 * result. World-space setters convert their value through the parent and store it as local values,
 * so the world matrix is only ever derived. Parent and child links are stored on both sides and
 * must change together.
 */
using System.Numerics;

namespace Merrowby.Platform.Host;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Rotation is kept as the authored
/// Euler angles (degrees) so that mirror flips (y = 180) and turns beyond 360 survive a round trip.
/// </summary>
public sealed class Transform
{
    private Vector3 localPos;
    private Vector3 localEuler;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;
    private Transform? parentRef;
    private readonly List<Transform> children = new();

    internal Transform(SceneObject owner) { gameObject = owner; }

    public SceneObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>Bumped whenever the world matrix changes; renderers use it to skip work.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// A linear search among the siblings; a root asks its scene for the index instead, and gets 0
    /// when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The index counts places after the removal: with three siblings the count here is two, so
        // int.MaxValue clamps to 2 and lands last.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Takes the first child with a matching name at each level and never backtracks: with two
    /// children named "a", "a/b" searches only the first.
    /// </summary>
    public Transform? Find(string childName)
    {
        // "a/b" walks down by names, as templates address their parts.
        Transform? t = this;
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t!.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as its own child; SetParent relies on that
    /// to refuse itself as parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // Must be read before the links change, because a dirty matrix would otherwise be built
        // against the new parent.
        Matrix4x4 keep = WorldMatrix;
        var oldParent = parentRef;
        oldParent?.children.Remove(this);
        parentRef = newParent;
        newParent?.children.Add(this);
        gameObject.OnParentChanged(oldParent, newParent);
        gameObject.NotifyHierarchyChanged();
        if (worldPositionStays)
        {
            var p = newParent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(p, out var inv);
            // World is local * parent, so local is world * inverse parent: a child at world x 5
            // under an unrotated, unscaled parent at x 3 gets local x 2.
            var local = keep * inv;
            if (Matrix4x4.Decompose(local, out var s, out var q, out var tr))
            {
                localPos = tr;
                localScl = s;
                // Keep authored angles when nothing rotated between the two parents.
                if (!(IsIdentityRotation(newParent) && IsIdentityRotation(oldParent))) localEuler = QuaternionToEuler(q);
            }
            else
            {
                // With no clean split into scale, rotation and translation, only the position is
                // kept; scale and angles stay as they were.
                localPos = local.Translation;
            }
        }
        MarkDirty();
    }

    /// <summary>
    /// Compares authored angles up to the root, so a turn of 360 counts as rotated; null, meaning
    /// no parent, counts as unrotated.
    /// </summary>
    private static bool IsIdentityRotation(Transform? t)
    {
        for (; t != null; t = t.parent) if (t.localEuler != Vector3.Zero) return false;
        return true;
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => localEuler; set { localEuler = value; MarkDirty(); } }

    public Quaternion localRotation
    {
        get => EulerToQuaternion(localEuler);
        // Going through a quaternion loses whole turns: 450 degrees comes back as 90, while
        // localEulerAngles keeps 450.
        set { localEuler = QuaternionToEuler(value); MarkDirty(); }
    }

    public Vector3 position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? localRotation : parent.rotation * localRotation;
        // Quaternion products apply the right operand first, so the parent's turn is undone on the
        // left: world z 50 under a parent at z 30 stores 20.
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World Euler angles. For a chain of plain z turns the angles add up exactly.</summary>
    public Vector3 eulerAngles
    {
        get
        {
            if (parent == null) return localEuler;
            var pe = parent.eulerAngles;
            // Adding keeps whole turns: parent z 300 plus local z 100 gives 400, where the
            // quaternion route would give 40.
            if (pe.X == 0 && pe.Y == 0 && localEuler.X == 0 && localEuler.Y == 0) return new Vector3(0, 0, pe.Z + localEuler.Z);
            return QuaternionToEuler(rotation);
        }
        set
        {
            if (parent == null) { localEulerAngles = value; return; }
            var pe = parent.eulerAngles;
            if (pe.X == 0 && pe.Y == 0 && value.X == 0 && value.Y == 0) { localEulerAngles = new Vector3(0, 0, value.Z - pe.Z); return; }
            rotation = EulerToQuaternion(value);
        }
    }

    /// <summary>
    /// Multiplies per axis and ignores rotation, so under a parent scaled (2, 1, 1) a child turned
    /// 90 degrees about z still reports x 2, though its x axis lies along the unstretched y.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parent; p != null; p = p.parent) s *= p.localScl;
            return s;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                // Row vectors apply the left factor first: with scale 2, z 90 and position (5, 0,
                // 0), the point (1, 0, 0) goes to (2, 0, 0), (0, 2, 0), then (5, 2, 0).
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEuler)) * Matrix4x4.CreateTranslation(localPos);
                world = parent == null ? local : local * parent.WorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// TransformNormal leaves out translation and Normalize removes scale, but a mirror flip stays:
    /// y = 180 makes this point to -x.
    /// </summary>
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldMatrix));
    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldMatrix));

    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// Adds to the stored angles axis by axis without wrapping, so 350 plus 20 is kept as 370.
    /// </summary>
    public void Rotate(float x, float y, float z) => localEulerAngles += new Vector3(x, y, z);

    /// <summary>
    /// Descends even into children already dirty, so their versions move too. A version can rise by
    /// more than one per change, so compare it for inequality only.
    /// </summary>
    private void MarkDirty()
    {
        dirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (dirty) { version++; }
        MarkDirty();
    }

    /// <summary>
    /// Cuts only the parent's side of the link, and ClearParentForDestroy only the child's; neither
    /// marks anything dirty or notifies.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);
    internal void ClearParentForDestroy() { parentRef = null; }

    // Rotation order z, then x, then y (yaw last), as 2D engines commonly apply Euler angles.
    public static Quaternion EulerToQuaternion(Vector3 eulerDeg)
    {
        const float d2r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, eulerDeg.X * d2r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, eulerDeg.Y * d2r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerDeg.Z * d2r);
        return qy * qx * qz;
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of EulerToQuaternion (y * x * z).
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector convention: m.M32 holds -sin(x) for this order.
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        // Near x = ±90 (beyond about 89.2) the terms used for y and z shrink towards zero, and
        // both angles turn about the same axis, so the other branch gives the whole turn to y.
        if (MathF.Abs(sx) < 0.9999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        const float r2d = 180f / MathF.PI;
        return new Vector3(Wrap(x * r2d), Wrap(y * r2d), Wrap(z * r2d));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        // Rounding can leave a tiny negative angle: -0.0001 becomes 359.9999 above and is returned
        // as 0 here.
        if (deg > 359.9995f) deg = 0;
        return deg;
    }
}
