using System.Numerics;
using System.Runtime.CompilerServices;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>What a canvas needs to emit draw items: the list, the map from canvas world space to pixels, group alpha.</summary>
public sealed class UiDrawContext
{
    public DrawList list = null!;
    public float alpha = 1f;
    internal Sprite White = null!;
    internal int height;
    internal bool worldSpace;
    internal CameraView view;

    /// <summary>Pixels per canvas world unit along y, to turn UI sizes into font pixels.</summary>
    internal float PixelScale(in Matrix4x4 m)
    {
        var a = MapOf(m);
        return a.axisY.Length();
    }

    /// <summary>Maps a transform's local plane (y up) into target pixels (y down).</summary>
    internal Affine2 MapOf(in Matrix4x4 m)
    {
        if (worldSpace) return view.MapOf(m);
        return new Affine2(new Vector2(m.M41, height - m.M42), new Vector2(m.M11, -m.M12), new Vector2(m.M21, -m.M22));
    }

    internal Vector2 ToPixels(Vector2 world) => worldSpace ? view.Project(new Vector3(world, 0)) : new Vector2(world.X, height - world.Y);

    internal ClipRect ToPixels(Rect world)
    {
        var a = ToPixels(world.min);
        var b = ToPixels(world.max);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        return new ClipRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// The UI of one engine: its canvases in drawing order, the pointer routing (top-most tap-receiving element wins, the
/// world never sees a press the UI took), layout before drawing, cross-fades, and the canvases' draw sources.
/// </summary>
internal sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Engine, UiSystem> systems = new();

    public static UiSystem For(Engine e) => systems.GetValue(e, static x => new UiSystem(x));
    public static UiSystem Of(SceneObject o) => For(Engine.Of(o));

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<Canvas, CanvasSource> sources = new();
    private readonly List<Graphic> fades = new();
    private readonly List<Hit> hits = new(256);
    private readonly PointerEventData data = new();
    private readonly UiDrawContext ctx = new();
    private int canvasSeq;

    internal SceneObject? selected;
    private Component? pressHandler, clickHandler, dragHandler;
    private bool pressActive;
    private Vector2 lastPointer;
    private InputField? focused;

    private struct Hit
    {
        public Graphic graphic;
        public Rect clip;
        public bool hasClip;
        public int surface;
    }

    private UiSystem(Engine e)
    {
        engine = e;
        e.AddFrameStartHook(ProcessInput);
        e.AddLateHook(LateStep);
    }

    // ---- canvases ----------------------------------------------------------------------------

    public void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registeredOrder = ++canvasSeq;
        canvases.Add(c);
        var src = new CanvasSource(this, c);
        sources[c] = src;
        RenderHook.Add(engine, src);
    }

    public void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        if (sources.Remove(c, out var src)) RenderHook.Remove(engine, src);
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    // A cached delegate: List.Sort with an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
    {
        int c = SortKey(a).CompareTo(SortKey(b));
        return c != 0 ? c : a.registeredOrder.CompareTo(b.registeredOrder);
    };

    internal static int SortKey(Canvas c)
    {
        var surface = c.overrideSorting || c.isRootCanvas ? c : c.rootCanvas;
        return surface.sortingLayerID * 65536 + Math.Clamp(surface.sortingOrder, -32768, 32767);
    }

    private void SortCanvases()
    {
        // Orders can change at any time (panels raise their canvases), so sort every time; it never allocates.
        canvases.Sort(CanvasOrder);
    }

    // ---- per frame ----------------------------------------------------------------------------

    private void LateStep()
    {
        StepFades();
        UpdateLayout();
    }

    private void StepFades()
    {
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var g = fades[i];
            if (!g.IsAlive || !g.StepFade(engine.TimeState))
            {
                g.fading = false;
                fades.RemoveAt(i);
            }
        }
    }

    public void AddFade(Graphic g) => fades.Add(g);

    /// <summary>Sizes root canvases to the window and runs their layout groups and size fitters.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        int w = engine.Screen.width, h = engine.Screen.height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive || !c.isRootCanvas) continue;
            c.FitScreen(w, h);
            LayoutRebuilder.RebuildTree(c.rectTransform);
        }
    }

    // ---- hit testing ---------------------------------------------------------------------------

    private void BuildHits()
    {
        hits.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive || !c.isActiveAndEnabled || !c.IsSurface) continue;
            Walk(c.transform, c, i, 1f, true, true, default, false, null);
        }
    }

    /// <summary>The top-most tap-receiving graphic under a screen point.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        BuildHits();
        var top = TopHit(screen);
        ForgetHits();
        return top;
    }

    // The hits are only good for the frame that built them; kept, they would hold a scene that has since gone.
    private void ForgetHits() => hits.Clear();

    private Graphic? TopHit(Vector2 screen)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            var c = canvases[h.surface];
            var p = ScreenToCanvasWorld(c, screen);
            if (p == null) continue;
            if (h.hasClip && !h.clip.Contains(p.Value)) continue;
            if (h.graphic.Raycast(p.Value)) return h.graphic;
        }
        return null;
    }

    /// <summary>Where a window pixel falls in a canvas's world space; null when it cannot be mapped.</summary>
    internal static Vector2? ScreenToCanvasWorld(Canvas c, Vector2 screen)
    {
        var root = c.rootCanvas;
        if (root.renderMode != RenderMode.WorldSpace) return screen;
        var cam = root.worldCamera ?? Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    // ---- walking a canvas ----------------------------------------------------------------------

    /// <summary>
    /// Visits a canvas subtree in drawing order. With a draw context it draws; without, it records the tap receivers.
    /// Nested canvases with their own sorting are skipped: they are surfaces of their own.
    /// </summary>
    private void Walk(Transform t, Canvas surface, int surfaceIndex, float alpha, bool blocks, bool interact, Rect clip, bool hasClip, UiDrawContext? draw)
    {
        var o = t.gameObject;
        if (!o.activeSelf) return;
        var comps = o.components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is RectTransform r) { rt = r; break; }
        Mask? mask = null;
        if (rt != null)
        {
            rt.Apply();
            var here = rt.canvasHere;
            if (here != null && here != surface && here.enabled && here.overrideSorting) return;
            var g = rt.group;
            if (g != null && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interact = g.interactable; }
                else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interact &= g.interactable; }
            }
            mask = rt.clipper as Mask;
        }
        bool clippedAway = draw != null && hasClip && rt != null && OutsideClip(rt, clip);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Selectable s) s.groupsAllowInteraction = interact;
            if (c is not IUiDrawable d || !c.enabled || c.destroyed) continue;
            if (draw != null)
            {
                if (alpha <= 0f || clippedAway) continue;
                if (mask != null && !mask.showMaskGraphic && c == rt!.graphic) continue;
                draw.alpha = alpha;
                draw.list.Clip = hasClip ? draw.ToPixels(clip) : null;
                try { d.DrawUi(draw); }
                catch (Exception e) { Log.Exception(e, $"Drawing UI element '{o.name}'"); }
            }
            else if (c is Graphic gr && gr.raycastTarget && blocks)
            {
                hits.Add(new Hit { graphic = gr, clip = clip, hasClip = hasClip, surface = surfaceIndex });
            }
        }
        if (rt != null && rt.clipper != null && rt.clipper.clipping)
        {
            var wr = rt.WorldRect();
            clip = hasClip ? clip.Intersect(wr) : wr;
            hasClip = true;
        }
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), surface, surfaceIndex, alpha, blocks, interact, clip, hasClip, draw);
    }

    /// <summary>An element well clear of its clip draws nothing: long scrolled lists would otherwise record every
    /// row each frame. Its children are still visited, since they may sit elsewhere. A margin of the element's own
    /// size keeps outlines and overflowing text that reach into view.</summary>
    private static bool OutsideClip(RectTransform rt, Rect clip)
    {
        var r = rt.WorldRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        var grown = new Rect(r.x - r.width * 0.5f, r.y - r.height * 0.5f, r.width * 2f, r.height * 2f);
        return !grown.Overlaps(clip);
    }

    /// <summary>Draws one surface canvas into the list.</summary>
    internal void DrawCanvas(Canvas c, DrawList list)
    {
        if (!c.IsAlive || !c.isActiveAndEnabled || !c.IsSurface) return;
        var root = c.rootCanvas;
        ctx.list = list;
        ctx.White = ArtCatalogue.GetOrMissing("white");
        ctx.height = list.TargetHeight > 0 ? list.TargetHeight : engine.Screen.height;
        ctx.worldSpace = root.renderMode == RenderMode.WorldSpace;
        if (ctx.worldSpace)
        {
            var cam = root.worldCamera ?? Camera.main;
            if (cam == null) return;
            int w = list.TargetWidth > 0 ? list.TargetWidth : engine.Screen.width;
            var cp = cam.transform.position;
            ctx.view = new CameraView(cp.X, cp.Y, ctx.height / (2f * Math.Max(1e-4f, cam.orthographicSize)), w, ctx.height);
        }
        // Inherit the groups above a nested surface.
        float alpha = 1f; bool blocks = true, interact = true;
        Inherited(c.transform.parent, ref alpha, ref blocks, ref interact);
        Walk(c.transform, c, 0, alpha, blocks, interact, default, false, ctx);
        list.Clip = null;
    }

    private static void Inherited(Transform? t, ref float alpha, ref bool blocks, ref bool interact)
    {
        for (; t != null; t = t.parent)
        {
            var rt = t.gameObject.GetComponent<RectTransform>();
            var g = rt?.group;
            if (g == null || !g.enabled) continue;
            alpha *= g.alpha; blocks &= g.blocksRaycasts; interact &= g.interactable;
            if (g.ignoreParentGroups) return;
        }
    }

    // ---- pointer routing ------------------------------------------------------------------------

    private void ProcessInput()
    {
        var input = engine.Input;
        bool any = input.PointerDown || input.PointerUp || pressActive || input.Wheel != 0;
        if (!any || canvases.Count == 0) return;
        BuildHits();
        var p = input.PointerPosition;
        data.position = p;
        data.delta = p - lastPointer;
        lastPointer = p;

        // A release is also the last move: a flick that no frame saw in between still drags by where it let go.
        if (input.PointerDown) Press(p);
        else if (pressActive && (input.PointerHeld || input.PointerUp)) Move(p);
        if (input.PointerUp && pressActive) Release(p);
        if (pressActive || input.PointerUp) input.ConsumedByUi |= pressActive;

        if (input.Wheel != 0)
        {
            var hit = TopHit(p);
            if (hit != null)
            {
                input.ConsumedByUi = true;
                data.scrollDelta = new Vector2(0, input.Wheel);
                (FindUp<IScrollHandler>(hit.gameObject) as IScrollHandler)?.OnScroll(data);
            }
        }
        ForgetHits();
    }

    private void Press(Vector2 p)
    {
        var hit = TopHit(p);
        data.pressPosition = p;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.eligibleForClick = true;
        data.pointerPressRaycast = hit?.gameObject;
        lastPointer = p;
        if (hit == null)
        {
            pressActive = false;
            selected = null;
            if (focused != null) { var f = focused; focused = null; f.Deactivate(); }
            return;
        }
        engine.Input.ConsumedByUi = true;
        pressActive = true;
        var o = hit.gameObject;
        pressHandler = FindUp<IPointerDownHandler>(o) ?? FindUp<IPointerClickHandler>(o);
        clickHandler = FindUp<IPointerClickHandler>(o);
        dragHandler = FindUp<IDragHandler>(o);
        var sel = FindUp<Selectable>(o);
        selected = sel?.gameObject;
        if (focused != null && sel != focused) { var f = focused; focused = null; f.Deactivate(); }
        if (sel is InputField field && field.IsInteractable()) focused = field;
        (pressHandler as IPointerDownHandler)?.OnPointerDown(data);
    }

    private void Move(Vector2 p)
    {
        engine.Input.ConsumedByUi = true;
        if (!data.dragging && dragHandler != null && Vector2.Distance(p, data.pressPosition) >= EventSystem.pixelDragThreshold)
        {
            data.dragging = true;
            data.eligibleForClick = false;
            // The press on a button under the drag is let go without a click.
            (pressHandler as IPointerUpHandler)?.OnPointerUp(data);
            pressHandler = null;
            if (dragHandler.IsAlive) (dragHandler as IBeginDragHandler)?.OnBeginDrag(data);
        }
        if (data.dragging && dragHandler != null && dragHandler.IsAlive && data.delta != Vector2.Zero)
            ((IDragHandler)dragHandler).OnDrag(data);
    }

    private void Release(Vector2 p)
    {
        engine.Input.ConsumedByUi = true;
        if (pressHandler != null && pressHandler.IsAlive) (pressHandler as IPointerUpHandler)?.OnPointerUp(data);
        if (data.eligibleForClick && clickHandler != null && clickHandler.IsAlive)
        {
            var now = TopHit(p);
            if (now != null && FindUp<IPointerClickHandler>(now.gameObject) == clickHandler)
                ((IPointerClickHandler)clickHandler).OnPointerClick(data);
        }
        if (data.dragging && dragHandler != null && dragHandler.IsAlive) (dragHandler as IEndDragHandler)?.OnEndDrag(data);
        data.dragging = false;
        pressActive = false;
        pressHandler = clickHandler = dragHandler = null;
    }

    internal void ReleaseFocus(InputField f) { if (focused == f) focused = null; }
    internal InputField? Focused => focused;

    /// <summary>The first live, enabled component of a kind on the object or above it.</summary>
    private static Component? FindUp<T>(SceneObject o) where T : class
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T && c.isActiveAndEnabled) return c;
            }
            if (t.gameObject.GetComponent<Canvas>() is Canvas cv && cv.isRootCanvas) break;
        }
        return null;
    }

    private sealed class CanvasSource : IDrawSource
    {
        private readonly UiSystem system;
        private readonly Canvas canvas;
        public CanvasSource(UiSystem s, Canvas c) { system = s; canvas = c; }
        public int SortOrder => SortKey(canvas);
        public void Draw(DrawList list) => system.DrawCanvas(canvas, list);
    }
}
