using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>
/// The box of a UI element inside its parent's box: anchors (fractions of the parent), a pivot (fraction of itself),
/// the pivot's offset from the anchor point and the size beyond the anchored span. It writes the object's
/// transform local position; a move of the transform made by someone else (a tween on position) is read back.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 anchorMinV = new(0.5f, 0.5f);
    private Vector2 anchorMaxV = new(0.5f, 0.5f);
    private Vector2 pivotV = new(0.5f, 0.5f);
    private Vector2 anchoredPos;
    private Vector2 sizeDeltaV = new(100, 100);
    private Vector2 written;
    private bool hasWritten;

    // Cached companions on the same object, kept by the UI components themselves.
    internal Graphic? graphic;
    internal CanvasGroup? group;
    internal Canvas? canvasHere;
    internal IClipper? clipper;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? fitter;
    internal LayoutElement? layoutElement;
    internal readonly List<Component> extraDrawables = new(0);

    public Vector2 anchorMin { get => anchorMinV; set { if (anchorMinV == value) return; Sync(); anchorMinV = value; LayoutChanged(); ApplyTree(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { if (anchorMaxV == value) return; Sync(); anchorMaxV = value; LayoutChanged(); ApplyTree(); } }
    public Vector2 pivot { get => pivotV; set { if (pivotV == value) return; Sync(); pivotV = value; ApplyTree(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { if (sizeDeltaV == value) return; Sync(); sizeDeltaV = value; LayoutChanged(); ApplyTree(); } }

    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredPos; }
        set { Sync(); anchoredPos = value; Apply(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { Sync(); return new Vector3(anchoredPos, transform.localPosition.Z); }
        set
        {
            Sync();
            anchoredPos = new Vector2(value.X, value.Y);
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(lp.X, lp.Y, value.Z);
            Apply();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return anchoredPos - sizeDeltaV * pivotV; }
        set
        {
            Sync();
            var max = anchoredPos + sizeDeltaV * (Vector2.One - pivotV);
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return anchoredPos + sizeDeltaV * (Vector2.One - pivotV); }
        set
        {
            Sync();
            var min = anchoredPos - sizeDeltaV * pivotV;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDeltaV = max - min;
        anchoredPos = min + sizeDeltaV * pivotV;
        LayoutChanged();
        ApplyTree();
    }

    /// <summary>The box in local space, with the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotV * size, size);
        }
    }

    public RectTransform? parentRect
    {
        get
        {
            Size();
            return parentCache;
        }
    }

    private Rect ParentRect()
    {
        Size();
        var p = parentCache;
        return p != null ? p.rect : default;
    }

    // A box's size hangs on every box above it, so it is kept until any box anywhere changes its anchors or size or
    // the tree changes shape; in a frame where nothing is laid out, nothing is computed up to the root.
    [Merrowby.Platform.Host.ProcessWide("an epoch only needs to grow; one counter serves every world")]
    private static int layoutEpoch;
    private int sizeStamp = -1;
    private RectTransform? sizeFor;
    private Vector2 sizeCache;
    private RectTransform? parentCache;

    private static void LayoutChanged() => Interlocked.Increment(ref layoutEpoch);

    private Vector2 Size()
    {
        int epoch = Volatile.Read(ref layoutEpoch);
        // A clone arrives with its original's cache: it is not its own until computed here.
        if (sizeStamp == epoch && ReferenceEquals(sizeFor, this)) return sizeCache;
        var p = transform.parent?.gameObject.GetComponent<RectTransform>();
        var size = SizeIn(p != null ? p.rect : default);
        parentCache = p;
        sizeCache = size;
        sizeFor = this;
        sizeStamp = epoch;
        return size;
    }

    private Vector2 SizeIn(Rect parent) => parent.size * (anchorMaxV - anchorMinV) + sizeDeltaV;

    /// <summary>Sets the size along an axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = sizeDeltaV;
        float span = (i == 0 ? parentSize.X * (anchorMaxV.X - anchorMinV.X) : parentSize.Y * (anchorMaxV.Y - anchorMinV.Y));
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDeltaV = sd;
        LayoutChanged();
        ApplyTree();
    }

    /// <summary>Anchors to one edge of the parent, an inset away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Sync();
        bool horizontal = edge == Edge.Left || edge == Edge.Right;
        bool far = edge == Edge.Right || edge == Edge.Top;
        float a = far ? 1 : 0;
        var amin = anchorMinV; var amax = anchorMaxV; var sd = sizeDeltaV; var ap = anchoredPos;
        if (horizontal)
        {
            amin.X = amax.X = a; sd.X = size;
            ap.X = far ? -inset - size * (1 - pivotV.X) : inset + size * pivotV.X;
        }
        else
        {
            amin.Y = amax.Y = a; sd.Y = size;
            ap.Y = far ? -inset - size * (1 - pivotV.Y) : inset + size * pivotV.Y;
        }
        anchorMinV = amin; anchorMaxV = amax; sizeDeltaV = sd; anchoredPos = ap;
        LayoutChanged();
        ApplyTree();
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void StretchToParent()
    {
        anchorMinV = Vector2.Zero; anchorMaxV = Vector2.One; sizeDeltaV = Vector2.Zero; anchoredPos = Vector2.Zero;
        LayoutChanged();
        ApplyTree();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Apply();
        var r = rect;
        var m = transform.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Centre of the box in world space.</summary>
    public Vector3 worldCenter
    {
        get
        {
            Apply();
            var c = rect.center;
            return transform.TransformPoint(new Vector3(c, 0));
        }
    }

    /// <summary>Whether a world point (screen pixels for a screen canvas) falls inside the box.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Apply();
        if (!Matrix4x4.Invert(transform.WorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The box in world space as an axis-aligned rectangle (bounds of the corners).</summary>
    public Rect WorldRect()
    {
        Apply();
        var r = rect;
        var m = transform.WorldMatrix;
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- writing the transform ---------------------------------------------------------

    /// <summary>Folds a move of the transform made by someone else into the anchored position.</summary>
    private void Sync()
    {
        if (!hasWritten || owner == null) return;
        var lp = transform.localPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != written)
        {
            anchoredPos += now - written;
            written = now;
        }
    }

    /// <summary>The pivot's place in the parent's local space.</summary>
    private Vector2 LocalPivotPosition(Rect parent)
    {
        var anchorRef = anchorMinV + (anchorMaxV - anchorMinV) * pivotV;
        return parent.min + parent.size * anchorRef + anchoredPos;
    }

    /// <summary>Writes this element's transform from its box.</summary>
    internal void Apply()
    {
        if (owner == null) return;
        Sync();
        var pos = LocalPivotPosition(ParentRect());
        if (hasWritten && pos == written) return;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(pos, lp.Z);
        written = pos;
        hasWritten = true;
    }

    /// <summary>Writes this element and everything under it (its size changed, so its children move).</summary>
    internal void ApplyTree()
    {
        if (owner == null) return;
        Apply();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.GetComponent<RectTransform>()?.ApplyTree();
    }

    /// <summary>Sets every field at once without cascading twice (used by layout and the canvas).</summary>
    internal void SetDriven(Vector2 aMin, Vector2 aMax, Vector2 pos, Vector2 size)
    {
        Sync();
        bool sizeChanged = anchorMinV != aMin || anchorMaxV != aMax || sizeDeltaV != size;
        anchorMinV = aMin; anchorMaxV = aMax; anchoredPos = pos; sizeDeltaV = size;
        if (sizeChanged) { LayoutChanged(); ApplyTree(); } else Apply();
    }

    internal void SetSizeDeltaAxis(int axis, float value)
    {
        Sync();
        var sd = sizeDeltaV;
        if (axis == 0) { if (sd.X == value) return; sd.X = value; }
        else { if (sd.Y == value) return; sd.Y = value; }
        sizeDeltaV = sd;
        LayoutChanged();
        ApplyTree();
    }

    internal void SetAnchoredAxis(int axis, float value)
    {
        Sync();
        var ap = anchoredPos;
        if (axis == 0) ap.X = value; else ap.Y = value;
        anchoredPos = ap;
        Apply();
    }

    internal void SetAnchorsAxis(int axis, float min, float max)
    {
        Sync();
        var amin = anchorMinV; var amax = anchorMaxV;
        if (axis == 0) { amin.X = min; amax.X = max; } else { amin.Y = min; amax.Y = max; }
        if (amin == anchorMinV && amax == anchorMaxV) return;
        anchorMinV = amin; anchorMaxV = amax;
        LayoutChanged();
        ApplyTree();
    }

    public override void Awake()
    {
        // Boxes below this object now measure against this one.
        LayoutChanged();
        // Companions added before this component find it here.
        foreach (var c in gameObject.GetComponents<UiBehaviour>()) c.Attach(this);
        Apply();
    }

    public override void OnDestroy()
    {
        parentCache = null;
        sizeFor = null;
        LayoutChanged();
    }

    internal override void OnHierarchyChanged()
    {
        // The old parent is let go at once: a box moved out of a scene must not keep it alive.
        parentCache = null;
        sizeFor = null;
        LayoutChanged();
    }
}
