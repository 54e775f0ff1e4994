/*
 * Moves a content box under a viewport and reports its normalised position whenever that changes.
 * Drag, wheel and LateUpdate each work out a wanted position, pass it through Offset to learn how
 * far it would leave an edge uncovered, and write it with SetContentPosition; the normalised
 * setters compute and write theirs directly. OnBeginDrag must come first in a drag, since OnDrag
 * measures from the start points saved there. While a drag lasts, LateUpdate only samples
 * velocity; after release it uses that velocity to glide, or springs the content back to the edge.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>
/// A scrolling list: content moved inside a clipping viewport by drag (with inertia), by the mouse wheel, or by
/// setting the normalised position (0 = left or bottom, 1 = right or top). Runs on real time so a paused level
/// never freezes a list.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted never applies the edge correction, Elastic lets a drag or glide pass the edge
    /// and springs back, and Clamped corrects in the same step.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UiEvent<Vector2> { }

    public RectTransform? content { get; set; }
    private RectTransform? viewportRef;
    /// <summary>
    /// Without an explicit viewport the list's own box serves as one.
    /// </summary>
    public RectTransform viewport { get => viewportRef ?? rectTransform; set => viewportRef = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second of gliding, not a loss per frame.
    /// </summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>UI units moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 40f;
    public ScrollRectEvent onValueChanged { get; private set; } = new();

    public override void Awake()
    {
        base.Awake();
        onValueChanged = onValueChanged.CopyInto(new ScrollRectEvent());
    }

    public Vector2 velocity { get => vel; set => vel = value; }

    private Vector2 vel;
    private bool dragging;
    /// <summary>
    /// The two start points stay fixed for the whole drag, while prevContent advances each
    /// LateUpdate to give a per-frame velocity.
    /// </summary>
    private Vector2 dragStartContent, dragStartPointer, prevContent;
    /// <summary>
    /// NaN equals nothing, so the first Report raises the event whatever the position is.
    /// </summary>
    private Vector2 lastReported = new(float.NaN, float.NaN);
    /// <summary>
    /// Reused by each ContentBounds call to avoid allocating every frame; its values last only
    /// until the next call.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];

    private bool Axis(int a) => a == 0 ? horizontal : vertical;

    /// <summary>The content's box in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        content.GetWorldCorners(corners);
        var v = viewport.transform;
        var a = v.InverseTransformPoint(corners[0]);
        var b = v.InverseTransformPoint(corners[2]);
        // Opposite corners are sorted by min and max, so a mirrored scale still gives a box of
        // positive size.
        return Rect.MinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)));
    }

    private Rect ViewBounds() => viewport.rect;

    /// <summary>How far the content must move (on the scrolling axes) to sit back inside the viewport.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        // The delta is a trial move from where the content is now; nothing is written. With a
        // viewport from 0 to 100 and content from -200 to 100, a delta of -30 puts the content's
        // top at 70, so the result is +30.
        var c = ContentBounds();
        var v = ViewBounds();
        var off = Vector2.Zero;
        var min = c.min + delta;
        var max = c.max + delta;
        for (int a = 0; a < 2; a++)
        {
            // A locked axis keeps a zero offset, so no correction is asked of it.
            if (!Axis(a)) continue;
            float cmin = a == 0 ? min.X : min.Y, cmax = a == 0 ? max.X : max.Y;
            float vmin = a == 0 ? v.xMin : v.yMin, vmax = a == 0 ? v.xMax : v.yMax;
            float o = 0;
            if (cmax - cmin <= vmax - vmin)
            {
                // Short content rests at the top (vertical) or the left (horizontal).
                o = a == 1 ? vmax - cmax : vmin - cmin;
            }
            else if (cmin > vmin) o = vmin - cmin;
            else if (cmax < vmax) o = vmax - cmax;
            if (a == 0) off.X = o; else off.Y = o;
        }
        return off;
    }

    private Vector2 ContentPosition => content!.anchoredPosition;

    private void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        // A locked axis keeps its present coordinate, whatever drag, wheel or leftover velocity
        // asked for.
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur) content.anchoredPosition = p;
    }

    // ---- normalised position ----------------------------------------------------------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other and each may raise the event, so a handler can see
        // the new X with the old Y.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int a)
    {
        var c = ContentBounds();
        var v = ViewBounds();
        float csize = a == 0 ? c.width : c.height, vsize = a == 0 ? v.width : v.height;
        float cmin = a == 0 ? c.xMin : c.yMin, vmin = a == 0 ? v.xMin : v.yMin;
        float hidden = csize - vsize;
        // Content that fits has no hidden length to divide by, so the answer is only 0 or 1.
        if (hidden <= 0.0001f) return vmin > cmin + 0.001f ? 1f : 0f;
        return (vmin - cmin) / hidden;
    }

    private void SetNormalized(int a, float value)
    {
        if (content == null || float.IsNaN(value)) return;
        // The content's size enters the sum below, so pending layout is settled before it is
        // measured.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        var c = ContentBounds();
        var v = ViewBounds();
        float csize = a == 0 ? c.width : c.height, vsize = a == 0 ? v.width : v.height;
        float cmin = a == 0 ? c.xMin : c.yMin, vmin = a == 0 ? v.xMin : v.yMin;
        float hidden = csize - vsize;
        // With a viewport from 0 to 100 and content 300 long, 200 is hidden: value 0.25 wants the
        // content's lower edge at -50, and GetNormalized reads that back as 50 / 200.
        float wantedMin = vmin - value * hidden;
        float delta = wantedMin - cmin;
        if (MathF.Abs(delta) < 0.0001f) return;
        var p = content.anchoredPosition;
        // Content is a direct child of the viewport, so the viewport's units are its parent's units.
        if (a == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        vel = Vector2.Zero;
        Report();
    }

    public void StopMovement() => vel = Vector2.Zero;

    // ---- pointer ----------------------------------------------------------------------------

    private Vector2 PointerLocal(Vector2 screen)
    {
        var v = viewport.transform;
        // Converting to viewport units keeps content and pointer moving together when the canvas
        // is scaled.
        var p = v.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        dragging = true;
        vel = Vector2.Zero;
        // From the press, so the list keeps up with the finger past the drag threshold.
        dragStartPointer = PointerLocal(e.pressPosition);
        dragStartContent = ContentPosition;
        prevContent = dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        // Measured from the drag's start rather than added to the last position, so edge
        // corrections do not pile up between events.
        var pos = dragStartContent + (PointerLocal(e.position) - dragStartPointer);
        var off = Offset(pos - ContentPosition);
        if (movementType == MovementType.Clamped) pos += off;
        else if (movementType == MovementType.Elastic)
        {
            var v = ViewBounds();
            if (off.X != 0) pos.X -= Rubber(off.X, v.width);
            if (off.Y != 0) pos.Y -= Rubber(off.Y, v.height);
            pos += off;
        }
        SetContentPosition(pos);
        Report();
    }

    /// <summary>
    /// The velocity is kept, and the next LateUpdate carries on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        var d = e.scrollDelta * scrollSensitivity;
        // A wheel on a horizontal-only list scrolls it sideways.
        if (!vertical && horizontal) d = new Vector2(-d.Y, 0);
        else d = new Vector2(0, -d.Y);
        var pos = ContentPosition + d;
        // Elastic lists stop at the edge here too; the wheel never stretches them.
        if (movementType != MovementType.Unrestricted) pos += Offset(pos - ContentPosition);
        vel = Vector2.Zero;
        SetContentPosition(pos);
        Report();
    }

    private static float Rubber(float overStretch, float viewSize)
    {
        if (viewSize <= 0) return 0;
        float give = (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize;
        return MathF.Sign(overStretch) * (MathF.Abs(overStretch) - give);
    }

    // ---- motion ---------------------------------------------------------------------------------

    public override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        // A zero time step would divide by zero in the drag velocity.
        if (dt <= 0) return;
        var pos = ContentPosition;
        if (dragging)
        {
            var frameVel = (pos - prevContent) / dt;
            // Smooths jitter: a 0.02 s frame takes 20% of the new velocity, and one of 0.1 s or
            // more takes it all.
            vel = Vector2.Lerp(vel, frameVel, Math.Min(1f, dt * 10f));
            prevContent = pos;
            return;
        }
        var off = Offset(Vector2.Zero);
        // A resting list still reports, because a resized content or viewport changes the
        // normalised position without any motion.
        if (off == Vector2.Zero && vel == Vector2.Zero) { Report(); return; }
        var next = pos;
        for (int a = 0; a < 2; a++)
        {
            float o = a == 0 ? off.X : off.Y;
            float v = a == 0 ? vel.X : vel.Y;
            float p = a == 0 ? pos.X : pos.Y;
            // The spring goes before inertia on its axis and works with inertia off, while the
            // other axis can still glide.
            if (movementType == MovementType.Elastic && o != 0)
            {
                p = SmoothDamp(p, p + o, ref v, Math.Max(0.01f, elasticity), dt);
                if (MathF.Abs(v) < 1) v = 0;
            }
            else if (inertia)
            {
                v *= MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < 1) v = 0;
                p += v * dt;
            }
            else v = 0;
            if (a == 0) { next.X = p; vel.X = v; } else { next.Y = p; vel.Y = v; }
        }
        if (movementType == MovementType.Clamped)
        {
            // The correction is tested against the planned position, and a blocked axis loses its
            // speed so it does not keep pushing at the edge.
            var o2 = Offset(next - pos);
            next += o2;
            if (o2.X != 0) vel.X = 0;
            if (o2.Y != 0) vel.Y = 0;
        }
        SetContentPosition(next);
        Report();
    }

    /// <summary>Critically damped approach of a target (a spring that never overshoots).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or crossed the target from either side; it then lands exactly
        // there and stops.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    private void Report()
    {
        var n = normalizedPosition;
        if (n == lastReported) return;
        // Stored before the event is raised, so a handler that moves the list compares against the
        // new value and does not repeat this one.
        lastReported = n;
        onValueChanged.Invoke(n);
    }
}
