/*
 * Measures and places UI elements. LayoutRebuilder walks down from an element, running its size
 * fitter, then its layout group, then its children. Groups and fitters ask LayoutUtility for
 * sizes, which reads the LayoutElement override or the element's ILayoutSize components; nested
 * groups are such components, so measuring recurses downwards before anything is placed.
 * Throughout, axis 0 is horizontal and axis 1 vertical.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>An element that knows how big it would like to be (texts, images, layout groups).</summary>
internal interface ILayoutSize
{
    float GetPreferred(int axis);
}

/// <summary>Overrides what a layout group reads from an element.</summary>
public sealed class LayoutElement : UiBehaviour
{
    /// <summary>
    /// Takes the element out of its parent group's arrangement, and also makes LayoutUtility
    /// disregard the sizes set below.
    /// </summary>
    public bool ignoreLayout { get; set; }
    /// <summary>
    /// Negative means not set, here and for the other sizes; zero is a real value.
    /// </summary>
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;

    internal float Min(int axis) => axis == 0 ? minWidth : minHeight;
    internal float Preferred(int axis) => axis == 0 ? preferredWidth : preferredHeight;
    internal float Flexible(int axis) => axis == 0 ? flexibleWidth : flexibleHeight;

    internal override void Register(RectTransform r) => r.layoutElement = this;
    internal override void Unregister(RectTransform r) { if (r.layoutElement == this) r.layoutElement = null; }
}

public static class LayoutUtility
{
    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    /// <summary>
    /// A set preferred size wins over the components but is raised to the minimum: preferred 50
    /// with minimum 80 gives 80. Otherwise the largest answer from the enabled components counts,
    /// again raised to the minimum. With neither, the result is 0.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        bool useLe = le != null && le.enabled && !le.ignoreLayout;
        if (useLe && le!.Preferred(axis) >= 0) return Math.Max(le.Preferred(axis), le.Min(axis));
        float best = 0;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSize s && comps[i].enabled) best = Math.Max(best, s.GetPreferred(axis));
        if (useLe && le!.Min(axis) > best) best = le.Min(axis);
        return best;
    }

    /// <summary>
    /// Only a LayoutElement can supply a minimum; content such as text or a nested group does not,
    /// so without one a controlled child may shrink to 0.
    /// </summary>
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        return le != null && le.enabled && !le.ignoreLayout && le.Min(axis) >= 0 ? le.Min(axis) : 0;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.layoutElement;
        return le != null && le.enabled && !le.ignoreLayout && le.Flexible(axis) >= 0 ? le.Flexible(axis) : 0;
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.layoutElement;
        return le != null && le.enabled && le.ignoreLayout;
    }
}

/// <summary>Arranges the active children of its element.</summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutSize
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    internal override void Register(RectTransform r) => r.layoutGroup = this;

    public override void Awake()
    {
        base.Awake();
        var p = padding;
        // RectOffset is a reference type, so the group takes its own copy; otherwise changing one
        // group's padding would alter any other holding the same instance.
        padding = new RectOffset(p.left, p.right, p.top, p.bottom);
    }
    /// <summary>
    /// Clears the slot only while it still holds this group, so destroying one group does not drop
    /// another registered later.
    /// </summary>
    internal override void Unregister(RectTransform r) { if (r.layoutGroup == this) r.layoutGroup = null; }

    /// <summary>Children that take part, in sibling order (reused list; valid until the next call).</summary>
    private readonly List<RectTransform> kids = new();

    /// <summary>
    /// The list belongs to this group, so measuring nested groups during Arrange does not disturb
    /// it. Calling this group's GetPreferred while looping over the list would refill it.
    /// </summary>
    internal List<RectTransform> Children()
    {
        kids.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.activeSelf) continue;
            var rt = c.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignored(rt)) continue;
            kids.Add(rt);
        }
        return kids;
    }

    public abstract float GetPreferred(int axis);
    internal abstract void Arrange();

    /// <summary>Fraction along an axis the alignment asks for: 0 start (left or top), 0.5 middle, 1 end.</summary>
    protected float AlignFraction(int axis)
    {
        int a = (int)childAlignment;
        // Relies on the anchors being numbered in rows of three from the upper left. Value 5 gives
        // 5 % 3 = 2, so 1 across, and 5 / 3 = 1, so 0.5 down; the integer division must come
        // before the multiplication.
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child with its box starting <paramref name="pos"/> from the left (x) or top (y) edge.</summary>
    protected static void Place(RectTransform child, int axis, float pos, float size, bool setSize)
    {
        var pivot = child.pivot;
        if (axis == 0)
        {
            // Both anchors go to the left edge first, so that the size delta written next is the
            // width itself and not a difference from the parent's.
            child.SetAnchorsAxis(0, 0, 0);
            if (setSize) child.SetSizeDeltaAxis(0, size);
            float s = setSize ? size : child.sizeDelta.X * child.transform.localScale.X;
            // The anchored position refers to the pivot: a box starting at 10, 100 wide with pivot
            // 0.5, gets 60.
            child.SetAnchoredAxis(0, pos + s * pivot.X);
        }
        else
        {
            child.SetAnchorsAxis(1, 1, 1);
            if (setSize) child.SetSizeDeltaAxis(1, size);
            float s = setSize ? size : child.sizeDelta.Y * child.transform.localScale.Y;
            // Positions count down from the top while y grows upwards, hence the negation and the
            // inverted pivot: start 10, height 100 and pivot 0.5 give -60.
            child.SetAnchoredAxis(1, -pos - s * (1 - pivot.Y));
        }
    }

    /// <summary>
    /// Size as it appears in the parent, with the child's own scale included.
    /// </summary>
    protected static float CurrentSize(RectTransform child, int axis)
    {
        var r = child.rect;
        var sc = child.transform.localScale;
        return axis == 0 ? r.width * sc.X : r.height * sc.Y;
    }
}

/// <summary>Rows or columns of children with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; } = true;
    public bool childForceExpandHeight { get; set; } = true;
    public bool reverseArrangement { get; set; }

    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// A controlled child is measured by what it wants, an uncontrolled one by the size it already
    /// has.
    /// </summary>
    private float ChildPreferred(RectTransform c, int axis) =>
        Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : CurrentSize(c, axis);

    /// <summary>
    /// Adds sizes and gaps along the main axis but takes the largest child across it. Three
    /// children of 40 with spacing 10 and padding 5 on both sides prefer 120 + 20 + 10 = 150.
    /// </summary>
    public override float GetPreferred(int axis)
    {
        var kids = Children();
        float total = 0;
        if (axis == MainAxis)
        {
            for (int i = 0; i < kids.Count; i++) total += ChildPreferred(kids[i], axis);
            if (kids.Count > 1) total += spacing * (kids.Count - 1);
        }
        else
        {
            for (int i = 0; i < kids.Count; i++) total = Math.Max(total, ChildPreferred(kids[i], axis));
        }
        return total + Pad(axis);
    }

    internal override void Arrange()
    {
        var kids = Children();
        int n = kids.Count;
        if (n == 0) return;
        var r = rectTransform.rect;
        int main = MainAxis, cross = 1 - main;
        // May be negative when the padding exceeds the box; the steps below clamp where that
        // matters.
        float mainAvail = (main == 0 ? r.width : r.height) - Pad(main);
        float crossAvail = (cross == 0 ? r.width : r.height) - Pad(cross);
        float mainStart = main == 0 ? padding.left : padding.top;
        float crossStart = cross == 0 ? padding.left : padding.top;

        // Sizes along the main axis.
        Span<float> sizes = n <= 128 ? stackalloc float[n] : new float[n];
        float sumPref = 0, sumMin = 0, sumFlex = 0;
        for (int i = 0; i < n; i++)
        {
            sizes[i] = ChildPreferred(kids[i], main);
            sumPref += sizes[i];
            // An uncontrolled child counts its whole size as its minimum, since the group may not
            // shrink it.
            sumMin += Control(main) ? LayoutUtility.GetMinSize(kids[i], main) : sizes[i];
            sumFlex += Flex(kids[i], main);
        }
        float free = mainAvail - sumPref - spacing * (n - 1);
        float extraGap = 0;
        if (Control(main))
        {
            if (free > 0 && sumFlex > 0)
            {
                // Spare space is split by flexible weight: 100 spare with weights 1 and 3 adds 25
                // and 75.
                for (int i = 0; i < n; i++) sizes[i] += free * Flex(kids[i], main) / sumFlex;
                free = 0;
            }
            else if (free < 0 && sumPref > sumMin)
            {
                // Children shrink from preferred towards minimum by one shared fraction. With 150
                // available, no spacing, preferred 100 each and minimum 50 each, t is (150 - 100)
                // / (200 - 100) = 0.5 and each gets 75. At t = 0 they stay at their minimums and
                // may overflow.
                float t = Math.Clamp((mainAvail - spacing * (n - 1) - sumMin) / (sumPref - sumMin), 0f, 1f);
                for (int i = 0; i < n; i++)
                {
                    float mn = LayoutUtility.GetMinSize(kids[i], main);
                    sizes[i] = mn + (sizes[i] - mn) * t;
                }
                free = 0;
            }
        }
        else if (Expand(main) && free > 0)
        {
            // Sizes may not change here, so each child gets an equal share of the space as a wider
            // slot. With 60 spare and three children the gap is 20, and middle alignment shifts
            // each child 10 into its slot.
            extraGap = free / n;
            free = 0;
        }
        // Negative spare space counts as zero, so children that do not fit start at the padding
        // and run over the far end.
        float pos = mainStart + Math.Max(0, free) * AlignFraction(main);
        for (int k = 0; k < n; k++)
        {
            // Only the placing order is reversed; each size stays with its child through the
            // index.
            int i = reverseArrangement ? n - 1 - k : k;
            var c = kids[i];
            Place(c, main, pos + extraGap * AlignFraction(main), sizes[i], Control(main));
            pos += sizes[i] + spacing + extraGap;

            // Across the main axis, an expanded child fills the space, a merely controlled one
            // takes its preferred size up to what is available, and an uncontrolled one keeps its
            // size.
            float cs = Control(cross)
                ? (Expand(cross) ? crossAvail : Math.Min(LayoutUtility.GetPreferredSize(c, cross), Math.Max(crossAvail, 0)))
                : CurrentSize(c, cross);
            if (Control(cross) && Expand(cross)) cs = Math.Max(cs, LayoutUtility.GetMinSize(c, cross));
            // The difference may be negative, so with middle alignment an oversized child sticks
            // out equally on both sides.
            float cpos = crossStart + (crossAvail - cs) * AlignFraction(cross);
            Place(c, cross, cpos, cs, Control(cross));
        }
    }

    private float Flex(RectTransform c, int axis)
    {
        float f = LayoutUtility.GetFlexibleSize(c, axis);
        // Expansion gives each child a weight of at least 1, so even children without a flexible
        // size share the spare space.
        return Expand(axis) ? Math.Max(1f, f) : f;
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filled row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    /// <summary>
    /// Read only for the two fixed constraints, where values below 1 act as 1.
    /// </summary>
    public int constraintCount { get; set; } = 2;

    private void Counts(int n, out int cols, out int rows)
    {
        int k = Math.Max(1, constraintCount);
        // Rounds the other count up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. With fewer
        // children than k the columns drop to the child count, so alignment works on the cells
        // really used.
        if (constraint == Constraint.FixedColumnCount) { cols = Math.Min(k, Math.Max(1, n)); rows = (n + k - 1) / k; return; }
        if (constraint == Constraint.FixedRowCount) { rows = Math.Min(k, Math.Max(1, n)); cols = (n + k - 1) / k; return; }
        var r = rectTransform.rect;
        // One extra spacing is added because the last cell has none after it. A width of 320 with
        // cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The small addition below
        // absorbs rounding, and the floor on the divisor prevents division by zero.
        float w = r.width - padding.horizontal + spacing.X;
        float h = r.height - padding.vertical + spacing.Y;
        if (startAxis == Axis.Horizontal)
        {
            cols = Math.Max(1, (int)MathF.Floor((w + 0.001f) / Math.Max(1e-3f, cellSize.X + spacing.X)));
            cols = Math.Min(cols, Math.Max(1, n));
            rows = (n + cols - 1) / cols;
        }
        else
        {
            rows = Math.Max(1, (int)MathF.Floor((h + 0.001f) / Math.Max(1e-3f, cellSize.Y + spacing.Y)));
            rows = Math.Min(rows, Math.Max(1, n));
            cols = (n + rows - 1) / rows;
        }
    }

    public override float GetPreferred(int axis)
    {
        int n = Children().Count;
        Counts(n, out int cols, out int rows);
        // Counts reports at least one column or row even without children, so both are zeroed and
        // an empty grid prefers just its padding.
        if (n == 0) { cols = rows = 0; }
        return axis == 0
            ? padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X
            : padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
    }

    internal override void Arrange()
    {
        var kids = Children();
        int n = kids.Count;
        if (n == 0) return;
        Counts(n, out int cols, out int rows);
        var r = rectTransform.rect;
        float usedW = cols * cellSize.X + (cols - 1) * spacing.X;
        float usedH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The block of cells is aligned as a whole; an incomplete last row is not aligned
        // separately.
        float startX = padding.left + (r.width - padding.horizontal - usedW) * AlignFraction(0);
        float startY = padding.top + (r.height - padding.vertical - usedH) * AlignFraction(1);
        bool fromRight = startCorner == Corner.UpperRight || startCorner == Corner.LowerRight;
        bool fromBottom = startCorner == Corner.LowerLeft || startCorner == Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index to begin at the other side: with 3 columns, the first child goes
            // to column 2. An incomplete row therefore also fills from that side.
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            // Cells impose their size on both axes; the children's own preferred sizes are not
            // consulted.
            Place(kids[i], 0, startX + col * (cellSize.X + spacing.X), cellSize.X, true);
            Place(kids[i], 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y, true);
        }
    }
}

/// <summary>Sizes its element to what its content prefers (a scroll view's content growing with its rows).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    internal override void Register(RectTransform r) => r.fitter = this;
    internal override void Unregister(RectTransform r) { if (r.fitter == this) r.fitter = null; }

    internal void Fit()
    {
        var rt = rectTransform;
        // Width comes first, because a preferred height can depend on it, as in a flexible grid
        // whose column count follows its width.
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? horizontalFit : verticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
            // Differences up to 0.001 are left alone, so rounding does not cause a write on each
            // pass.
            if (MathF.Abs((axis == 0 ? rt.rect.width : rt.rect.height) - size) > 0.001f)
                rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
        }
    }
}

public static class LayoutRebuilder
{
    /// <summary>Runs size fitters and layout groups of the element and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rt)
    {
        if (rt == null || !rt.IsAlive) return;
        RebuildTree(rt);
    }

    /// <summary>Asks for a rebuild; layout runs every frame before drawing, so this does it at once.</summary>
    public static void MarkLayoutForRebuild(RectTransform rt) => ForceRebuildLayoutImmediate(rt);

    internal static void RebuildTree(RectTransform rt) => Rebuild(rt.transform);

    private static void Rebuild(Transform t)
    {
        var o = t.gameObject;
        // An inactive element ends the walk for its whole subtree.
        if (!o.activeSelf) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            // The fitter must run first because Arrange divides up the size it sets. Children
            // follow last, since their own groups need the sizes this group gives them.
            if (rt.fitter != null && rt.fitter.enabled) rt.fitter.Fit();
            if (rt.layoutGroup != null && rt.layoutGroup.enabled) rt.layoutGroup.Arrange();
        }
        // Elements without a RectTransform are still passed through, so rectangles below them get
        // laid out too.
        for (int i = 0; i < t.childCount; i++) Rebuild(t.GetChild(i));
    }
}
