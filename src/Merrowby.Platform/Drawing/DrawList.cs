using System.Numerics;

namespace Merrowby.Platform.Drawing;

public enum DrawItemKind : byte { Quad, Text }

/// <summary>A clip rectangle in target pixels from the top left.</summary>
public struct ClipRect
{
    public float x, y, width, height;
    public ClipRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
}

/// <summary>
/// One thing to draw. Positions are in target pixels with the origin at the top left and y down, as the GPU draws.
/// A quad has corners p0 top-left, p1 top-right, p2 bottom-right, p3 bottom-left (of the art, after any flip or turn)
/// and texture coordinates uvMin at p0 and uvMax at p2. A text run starts at p0 (top left of the line).
/// </summary>
public struct DrawItem
{
    public DrawItemKind kind;
    public BlendMode blend;
    /// <summary>Atlas page index, or -1 when <see cref="renderTexture"/> is the texture.</summary>
    public int page;
    public RenderTexture? renderTexture;
    public Vector2 p0, p1, p2, p3;
    public Vector2 uvMin, uvMax;
    /// <summary>Tint, straight alpha.</summary>
    public Color color;
    /// <summary>Colour the art is blended towards; alpha is the amount (0 = none).</summary>
    public Color fill;
    public bool hasClip;
    public ClipRect clip;
    public string? text;
    public float fontSize;
    public float rotation;
    public Color outlineColor;
    public float outlineWidth;
    public Color shadowColor;
    public Vector2 shadowOffset;
    /// <summary>What emitted the item (a renderer or a draw source).</summary>
    public object? source;
}

/// <summary>Look of a text run beyond its colour.</summary>
public struct TextStyle
{
    public Color outlineColor;
    public float outlineWidth;
    public Color shadowColor;
    public Vector2 shadowOffset;
    public float rotation;
}

/// <summary>A run of items drawn into one target: a camera's view, or the overlay of draw sources on the screen.</summary>
public struct DrawPass
{
    public RenderTexture? target;
    public int width, height;
    public bool clear;
    public Color clearColor;
    public int start, count;
    public Camera? camera;
}

/// <summary>Something outside the world renderers that draws on top of it (UI canvases); drawn by ascending order.</summary>
public interface IDrawSource
{
    int SortOrder { get; }
    void Draw(DrawList list);
}

/// <summary>
/// The frame's sorted drawing: camera passes (render textures first, then the screen, each by depth), then one overlay
/// pass with the draw sources. Arrays are reused from frame to frame, and a camera pass keeps its items where nothing
/// changed.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] items = new DrawItem[1024];
    private DrawItem[] scratch = new DrawItem[64];
    private int count, scratchCount;
    private DrawPass[] passes = new DrawPass[8];
    private int passCount;
    private bool inCameraPass, toScratch;
    private object? curSource;

    /// <summary>Counts builds, so a camera pass can tell whether its items from the previous build are still in place.</summary>
    internal int Serial { get; private set; }

    private readonly List<(IDrawSource source, int seq)> sources = new();
    private (IDrawSource source, int seq)[] sourceOrder = new (IDrawSource, int)[8];
    private int sourceSeq;

    public int Count => count;
    public ReadOnlySpan<DrawItem> Items => new(items, 0, count);
    public ref readonly DrawItem this[int i] => ref items[i];
    public int PassCount => passCount;
    public ReadOnlySpan<DrawPass> Passes => new(passes, 0, passCount);

    /// <summary>Size of the target being filled, in pixels.</summary>
    public int TargetWidth { get; private set; }
    public int TargetHeight { get; private set; }

    /// <summary>Clip stamped on the items a source adds from now on; null for none.</summary>
    public ClipRect? Clip { get; set; }

    public void AddSource(IDrawSource source)
    {
        foreach (var s in sources) if (ReferenceEquals(s.source, source)) return;
        sources.Add((source, sourceSeq++));
    }

    public void RemoveSource(IDrawSource source)
    {
        for (int i = 0; i < sources.Count; i++)
            if (ReferenceEquals(sources[i].source, source)) { sources.RemoveAt(i); return; }
    }

    // ---- building -----------------------------------------------------------------------

    internal void Begin()
    {
        count = 0;
        passCount = 0;
        Clip = null;
        Serial++;
    }

    /// <summary>Grows the arrays ahead of need, when a scene is built rather than inside a frame.</summary>
    internal void Reserve(int itemCount)
    {
        if (itemCount <= items.Length) return;
        Array.Resize(ref items, Math.Max(itemCount, items.Length + items.Length / 2));
    }

    internal int Capacity => items.Length;

    internal void BeginCameraPass(Camera camera, int width, int height)
    {
        StartPass(camera.targetTexture, width, height, camera.clearFlags == CameraClearFlags.SolidColor, camera.backgroundColor, camera);
        inCameraPass = true;
    }

    internal void EndCameraPass()
    {
        inCameraPass = false;
        passes[passCount - 1].count = count - passes[passCount - 1].start;
    }

    internal void SetSource(object source) => curSource = source;

    /// <summary>Takes the next items as they already stand in the array (kept from the previous build).</summary>
    internal void Keep(int n)
    {
        EnsureItems(count + n);
        count += n;
    }

    /// <summary>What one renderer adds goes aside until <see cref="EndScratch"/>, to be compared with what it added before.</summary>
    internal void BeginScratch(object source)
    {
        curSource = source;
        scratchCount = 0;
        toScratch = true;
    }

    internal int EndScratch()
    {
        toScratch = false;
        return scratchCount;
    }

    internal void CopyScratchTo(int at) => scratch.AsSpan(0, scratchCount).CopyTo(items.AsSpan(at));

    internal ReadOnlySpan<DrawItem> ScratchItems => new(scratch, 0, scratchCount);

    /// <summary>Items beyond the current count, as the previous build left them (a kept pass rewrites them in place).</summary>
    internal Span<DrawItem> Region(int at, int n)
    {
        EnsureItems(at + n);
        return items.AsSpan(at, n);
    }

    internal void DrawSources(int width, int height)
    {
        if (sources.Count == 0) return;
        StartPass(null, width, height, false, default, null);
        if (sourceOrder.Length < sources.Count) sourceOrder = new (IDrawSource, int)[sources.Count * 2];
        int n = sources.Count;
        for (int i = 0; i < n; i++) sourceOrder[i] = sources[i];
        // Insertion sort: few sources, stable by order of adding.
        for (int i = 1; i < n; i++)
        {
            var x = sourceOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(x, sourceOrder[j])) { sourceOrder[j + 1] = sourceOrder[j]; j--; }
            sourceOrder[j + 1] = x;
        }
        for (int i = 0; i < n; i++)
        {
            var s = sourceOrder[i].source;
            curSource = s;
            Clip = null;
            try { s.Draw(this); }
            catch (Exception e) { Log.Exception(e, $"Draw source {s.GetType().Name}"); }
            sourceOrder[i] = default;
        }
        Clip = null;
        passes[passCount - 1].count = count - passes[passCount - 1].start;
    }

    private static bool Before((IDrawSource source, int seq) a, (IDrawSource source, int seq) b)
    {
        int oa = a.source.SortOrder, ob = b.source.SortOrder;
        return oa < ob || (oa == ob && a.seq < b.seq);
    }

    private void StartPass(RenderTexture? target, int width, int height, bool clear, Color clearColor, Camera? camera)
    {
        if (passCount == passes.Length) Array.Resize(ref passes, passes.Length * 2);
        passes[passCount++] = new DrawPass { target = target, width = width, height = height, clear = clear, clearColor = clearColor, start = count, camera = camera };
        TargetWidth = width;
        TargetHeight = height;
    }

    /// <summary>A new item at the end of the current pass, cleared; fill in what it needs.</summary>
    public ref DrawItem Add()
    {
        if (toScratch)
        {
            if (scratchCount == scratch.Length) Array.Resize(ref scratch, scratch.Length * 2);
            ref var s = ref scratch[scratchCount++];
            s = default;
            s.source = curSource;
            s.page = -1;
            return ref s;
        }
        EnsureItems(count + 1);
        ref var it = ref items[count++];
        it = default;
        it.source = curSource;
        it.page = -1;
        if (!inCameraPass && Clip is ClipRect c) { it.hasClip = true; it.clip = c; }
        return ref it;
    }

    private void EnsureItems(int n)
    {
        if (n <= items.Length) return;
        int size = items.Length;
        while (size < n) size *= 2;
        Array.Resize(ref items, size);
    }

    // ---- helpers for sources ---------------------------------------------------------------

    /// <summary>Draws a sprite on the corners given (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddSprite(Sprite sprite, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color, BlendMode blend = BlendMode.Alpha)
    {
        ref var it = ref Add();
        it.kind = DrawItemKind.Quad;
        it.blend = blend;
        SetTexture(ref it, sprite);
        it.p0 = p0; it.p1 = p1; it.p2 = p2; it.p3 = p3;
        it.uvMin = sprite.uvMin;
        it.uvMax = sprite.uvMax;
        it.color = color;
    }

    /// <summary>
    /// Draws a sprite over an upright pixel rectangle (top-left x, y). With <paramref name="sliced"/> the sprite's border
    /// keeps its size (times <paramref name="borderScale"/>) and the middle stretches.
    /// </summary>
    public void AddSpriteRect(Sprite sprite, float x, float y, float width, float height, Color color, bool sliced = false, float borderScale = 1f, BlendMode blend = BlendMode.Alpha)
    {
        var map = new Affine2(new Vector2(x, y + height), new Vector2(1, 0), new Vector2(0, -1));
        if (sliced && sprite.HasBorder) AddSliced(sprite, map, 0, 0, width, height, borderScale, color, default, blend);
        else AddQuad(sprite, map, 0, 0, width, height, sprite.uvMin, sprite.uvMax, color, default, blend);
    }

    public void AddText(string text, Vector2 topLeft, float sizePx, Color color, in TextStyle style = default)
    {
        ref var it = ref Add();
        it.kind = DrawItemKind.Text;
        it.text = text;
        it.p0 = topLeft;
        it.fontSize = sizePx;
        it.color = color;
        it.outlineColor = style.outlineColor;
        it.outlineWidth = style.outlineWidth;
        it.shadowColor = style.shadowColor;
        it.shadowOffset = style.shadowOffset;
        it.rotation = style.rotation;
    }

    internal static void SetTexture(ref DrawItem it, Sprite sprite)
    {
        if (sprite.renderTexture != null) { it.renderTexture = sprite.renderTexture; it.page = -1; }
        else it.page = sprite.page!.index;
    }

    /// <summary>One quad over a local box (y up), mapped into pixels.</summary>
    internal void AddQuad(Sprite sprite, in Affine2 map, float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, Color color, Color fill, BlendMode blend)
    {
        ref var it = ref Add();
        it.kind = DrawItemKind.Quad;
        it.blend = blend;
        SetTexture(ref it, sprite);
        it.p0 = map.Map(x0, y1);
        it.p1 = map.Map(x1, y1);
        it.p2 = map.Map(x1, y0);
        it.p3 = map.Map(x0, y0);
        it.uvMin = uvMin;
        it.uvMax = uvMax;
        it.color = color;
        it.fill = fill;
    }

    /// <summary>Nine quads over a local box (y up): corners keep the border size, edges and middle stretch.</summary>
    internal void AddSliced(Sprite sprite, in Affine2 map, float x0, float y0, float x1, float y1, float borderUnit, Color color, Color fill, BlendMode blend)
    {
        var b = sprite.border; // left, bottom, right, top in pixels
        float w = x1 - x0, h = y1 - y0;
        float bl = b.X * borderUnit, bb = b.Y * borderUnit, br = b.Z * borderUnit, bt = b.W * borderUnit;
        // A box smaller than its borders shrinks them rather than folding over.
        if (bl + br > w && bl + br > 0) { float k = w / (bl + br); bl *= k; br *= k; }
        if (bb + bt > h && bb + bt > 0) { float k = h / (bb + bt); bb *= k; bt *= k; }
        Span<float> xs = stackalloc float[] { x0, x0 + bl, x1 - br, x1 };
        Span<float> ys = stackalloc float[] { y0, y0 + bb, y1 - bt, y1 };
        float du = (sprite.uvMax.X - sprite.uvMin.X) / sprite.pixelWidth;
        float dv = (sprite.uvMax.Y - sprite.uvMin.Y) / sprite.pixelHeight;
        Span<float> us = stackalloc float[] { sprite.uvMin.X, sprite.uvMin.X + b.X * du, sprite.uvMax.X - b.Z * du, sprite.uvMax.X };
        // Texture rows run top-down while the box runs bottom-up.
        Span<float> vs = stackalloc float[] { sprite.uvMax.Y, sprite.uvMax.Y - b.Y * dv, sprite.uvMin.Y + b.W * dv, sprite.uvMin.Y };
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 1e-6f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 1e-6f) continue;
                AddQuad(sprite, map, xs[i], ys[j], xs[i + 1], ys[j + 1], new Vector2(us[i], vs[j + 1]), new Vector2(us[i + 1], vs[j]), color, fill, blend);
            }
        }
    }
}

/// <summary>An affine map from a local plane (y up) into target pixels.</summary>
internal readonly struct Affine2
{
    public readonly Vector2 origin, axisX, axisY;
    public Affine2(Vector2 origin, Vector2 axisX, Vector2 axisY) { this.origin = origin; this.axisX = axisX; this.axisY = axisY; }
    public Vector2 Map(float x, float y) => origin + axisX * x + axisY * y;
}
