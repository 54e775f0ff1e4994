/*
 * Lays out a rich-text string into glyphs and draws them as text runs, sprites and line quads.
 * Setters that affect layout only mark it stale; whatever needs glyphs calls EnsureLayout, which
 * lays out again when the label is stale or its box has changed size. Preferred sizes go through a
 * scratch layout with a one-entry cache, so measuring leaves the drawn layout alone. Per-glyph
 * offsets and scales are kept by glyph index outside the layout and applied in Draw, which joins
 * neighbouring glyphs of one look into runs unless an effect needs them singly.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;

namespace Merrowby.Platform.Ui;

/// <summary>What a label exposes about its laid-out characters.</summary>
public sealed class TextInfo
{
    internal RichTextLayout layout = null!;
    public int characterCount => layout.GlyphCount;
    public int lineCount => layout.LineCount;
    public ReadOnlySpan<GlyphInfo> characterInfo => layout.Glyphs;
    public ReadOnlySpan<LineInfo> lineInfo => layout.Lines;
}

/// <summary>
/// UI text with the game's rich-text tags, outline and underlay (shadow), alignment, wrapping, auto-fit to its box,
/// a visible-character limit (typing letters out), per-glyph offset and scale (a letter punch) and a curve warp for titles.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutSize
{
    private string textV = "";
    private float size = 36f;
    private TextAlignment align = TextAlignment.TopLeft;
    private bool wrap = true, rich = true, autoSize;
    private float minSize = 18f, maxSize = 72f;
    private FontStyles styles;
    private float lineSpace, charSpace;
    private int maxVisible = -1;
    private TextOverflow overflowV = TextOverflow.Overflow;
    private bool dirty = true;
    private Vector2 laidOutFor = new(-1, -1);
    private RichTextLayout layout = new();
    private TextInfo info = new();
    /// <summary>
    /// Indexed by glyph, and grown but not shrunk; a new text keeps the modifiers set at the same
    /// indices until ClearGlyphModifiers.
    /// </summary>
    private Vector2[] glyphOffset = Array.Empty<Vector2>();
    private float[] glyphScale = Array.Empty<float>();
    private bool hasGlyphMods;
    /// <summary>
    /// Pieces of the plain text by start and length. The keys say nothing of the characters, so the
    /// text setter empties it; otherwise a new text would draw pieces of the old one.
    /// </summary>
    private readonly Dictionary<long, string> runCache = new();
    private Vector2 prefCache = new(-1, -1);
    private float prefWidthFor = -1;

    // Whose buffers the layout is: a clone arrives with its original's.
    private TextLabel? layoutOwner;

    public TextLabel() { raycastTarget = false; info.layout = layout; layoutOwner = this; }

    // Measuring a text lays it out into scratch buffers, shared by the labels of a thread: a panel sizing its rows
    // would otherwise make a layout's buffers for every row it measures.
    [ThreadStatic] private static RichTextLayout? probeLayout;
    /// <summary>
    /// Created on first use because an initialiser on a ThreadStatic field runs for one thread
    /// only. The next measurement overwrites the buffers, so callers keep just the returned size.
    /// </summary>
    private static RichTextLayout Probe => probeLayout ??= new RichTextLayout();

    public override void Awake()
    {
        base.Awake();
        // A clone lays out into buffers of its own.
        if (!ReferenceEquals(layoutOwner, this))
        {
            layout = new RichTextLayout();
            info = new TextInfo { layout = layout };
            layoutOwner = this;
        }
        dirty = true;
    }

    public string text
    {
        get => textV;
        set
        {
            value ??= "";
            if (value == textV) return;
            textV = value;
            Dirty();
            runCache.Clear();
        }
    }

    /// <summary>
    /// Sizes under 0.1 are stored as 0.1, so a zero or negative size does not reach the layout.
    /// </summary>
    public float fontSize { get => size; set { if (value != size) { size = Math.Max(0.1f, value); Dirty(); } } }
    public TextAlignment alignment { get => align; set { if (value != align) { align = value; Dirty(); } } }
    public bool enableWordWrapping { get => wrap; set { if (value != wrap) { wrap = value; Dirty(); } } }
    public bool richText { get => rich; set { if (value != rich) { rich = value; Dirty(); } } }
    public bool enableAutoSizing { get => autoSize; set { if (value != autoSize) { autoSize = value; Dirty(); } } }
    public float fontSizeMin { get => minSize; set { if (value != minSize) { minSize = value; Dirty(); } } }
    public float fontSizeMax { get => maxSize; set { if (value != maxSize) { maxSize = value; Dirty(); } } }
    public FontStyles fontStyle { get => styles; set { if (value != styles) { styles = value; Dirty(); } } }
    /// <summary>Extra space between lines, in fractions of a line.</summary>
    public float lineSpacing { get => lineSpace; set { if (value != lineSpace) { lineSpace = value; Dirty(); } } }
    /// <summary>Extra space between characters, in fractions of an em.</summary>
    public float characterSpacing { get => charSpace; set { if (value != charSpace) { charSpace = value; Dirty(); } } }
    public TextOverflow overflowMode { get => overflowV; set { if (value != overflowV) { overflowV = value; Dirty(); } } }

    /// <summary>How many characters show (counting from the first); negative shows all.</summary>
    public int maxVisibleCharacters
    {
        get => maxVisible;
        set { if (value != maxVisible) { maxVisible = value; Dirty(); } }
    }

    /// <summary>
    /// Read while drawing and not by the layout, as are the colours, underlay and curve below, so
    /// changing them does not mark the layout stale.
    /// </summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = Color.black;
    public bool underlay { get; set; }
    public Color underlayColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in UI units (x right, y up).</summary>
    public Vector2 underlayOffset { get; set; } = new(2, -3);

    /// <summary>Height of the arc the characters follow, in UI units (positive bows up); 0 keeps lines straight.</summary>
    public float curveAmount { get; set; }

    /// <summary>When set, the characters shade from <see cref="gradientStart"/> (first) to <see cref="gradientEnd"/> (last) instead of the label's colour.</summary>
    public bool gradient { get; set; }
    public Color gradientStart { get; set; } = Color.white;
    public Color gradientEnd { get; set; } = Color.white;

    /// <summary>The font size in use (after auto-fit).</summary>
    public float fontSizeInUse { get { EnsureLayout(); return layout.FontSize; } }

    public TextInfo textInfo { get { EnsureLayout(); return info; } }

    /// <summary>The characters shown, tags removed.</summary>
    public string GetParsedText() { EnsureLayout(); return layout.PlainText.ToString(); }

    public bool isTextOverflowing { get { EnsureLayout(); return layout.Overflowed; } }

    /// <summary>Keeps the text on one line inside its box, shrinking it from its size (not below <paramref name="smallest"/>) when it must.</summary>
    public void FitOnOneLine(float smallest = 12f)
    {
        // The current size becomes the ceiling, and a later fontSize change does not move it. The
        // floor is capped at that ceiling: with the default argument, size 36 gives a range of 12
        // to 36, while size 10 gives 10 to 10.
        enableWordWrapping = false;
        fontSizeMax = size;
        fontSizeMin = Math.Min(smallest, size);
        enableAutoSizing = true;
    }

    /// <summary>Whether the text as laid out stands on one line inside its box.</summary>
    public bool fitsOnOneLine { get { EnsureLayout(); return layout.LineCount <= 1 && !layout.Overflowed; } }

    private void Dirty()
    {
        dirty = true;
        prefCache = new Vector2(-1, -1);
    }

    /// <summary>Lays the text out now.</summary>
    public void ForceMeshUpdate() { dirty = true; EnsureLayout(); }

    internal static IGlyphMeasure Measure
    {
        // With no engine current, text is still laid out, using approximate widths. Otherwise one
        // measure is kept per thread and rebuilt when the metrics object differs from the one it
        // was made for.
        get
        {
            var e = Engine.Current;
            if (e == null) return ApproximateGlyphMeasure.Instance;
            var m = RenderWorld.Of(e).Metrics;
            if (measureFor != m) { measureFor = m; measure = new FontGlyphMeasure(m); }
            return measure!;
        }
    }

    [ThreadStatic] private static IFontMetrics? measureFor;
    [ThreadStatic] private static FontGlyphMeasure? measure;

    private RichTextLayout.Settings Settings(Rect r) => new()
    {
        fontSize = size,
        richText = rich,
        wrap = wrap,
        autoSize = autoSize,
        minSize = minSize,
        maxSize = maxSize,
        alignment = align,
        lineSpacing = lineSpace,
        characterSpacing = charSpace,
        rectMin = r.min,
        rectSize = r.size,
        baseStyles = styles,
        maxVisibleCharacters = maxVisible,
        overflow = overflowV,
    };

    private void EnsureLayout()
    {
        // A label without an owner lays out in an empty box; the size check below lays it out
        // again once it has a real one.
        var r = owner != null ? rectTransform.rect : default;
        if (!dirty && laidOutFor == r.size) return;
        layout.Layout(textV, Settings(r), Measure);
        laidOutFor = r.size;
        dirty = false;
        int n = layout.GlyphCount;
        if (glyphOffset.Length < n)
        {
            Array.Resize(ref glyphOffset, Math.Max(n, glyphOffset.Length * 2));
            int old = glyphScale.Length;
            Array.Resize(ref glyphScale, glyphOffset.Length);
            // Array.Resize fills with zeros, and a zero scale would make letters vanish. Growing
            // from 10 slots for 12 glyphs gives 20, with slots 10 to 19 set to 1 here.
            for (int i = old; i < glyphScale.Length; i++) glyphScale[i] = 1f;
        }
    }

    // ---- per-glyph effects ------------------------------------------------------------------

    /// <summary>Moves one character (UI units) without changing the layout.</summary>
    public void SetGlyphOffset(int index, Vector2 offset)
    {
        // Laid out first so the index is checked against the current text. The unsigned cast turns
        // a negative index into a huge one, so one comparison rejects both ends.
        EnsureLayout();
        if ((uint)index >= (uint)layout.GlyphCount) return;
        glyphOffset[index] = offset;
        hasGlyphMods = true;
    }

    /// <summary>Scales one character about its centre.</summary>
    public void SetGlyphScale(int index, float scale)
    {
        EnsureLayout();
        if ((uint)index >= (uint)layout.GlyphCount) return;
        glyphScale[index] = scale;
        hasGlyphMods = true;
    }

    public Vector2 GetGlyphOffset(int index) => (uint)index < (uint)glyphOffset.Length ? glyphOffset[index] : Vector2.Zero;
    public float GetGlyphScale(int index) => (uint)index < (uint)glyphScale.Length ? glyphScale[index] : 1f;

    public void ClearGlyphModifiers()
    {
        Array.Clear(glyphOffset);
        Array.Fill(glyphScale, 1f);
        hasGlyphMods = false;
    }

    // ---- sizes -----------------------------------------------------------------------------

    public float preferredWidth => GetPreferred(0);
    public float preferredHeight => GetPreferred(1);

    public float GetPreferred(int axis)
    {
        // Only a wrapped height depends on the box width. Since one entry is cached, a wrapped
        // label 200 wide that is asked for its width (measured with 0) and then its height
        // (measured with 200) is measured twice.
        float width = axis == 1 && wrap && owner != null ? rectTransform.rect.width : 0;
        if (prefCache.X < 0 || prefWidthFor != width)
        {
            var s = Settings(default);
            prefCache = Probe.Preferred(textV, s, Measure, width);
            prefWidthFor = width;
        }
        return axis == 0 ? prefCache.X : prefCache.Y;
    }

    /// <summary>Size a text would need at this label's settings (unwrapped).</summary>
    public Vector2 GetPreferredValues(string value)
    {
        return Probe.Preferred(value, Settings(default), Measure);
    }

    // ---- drawing ------------------------------------------------------------------------------

    internal override void Draw(UiDrawContext ctx)
    {
        if (textV.Length == 0) return;
        EnsureLayout();
        var baseColor = FinalColor(ctx);
        // Tagged colours and sprites are multiplied by this alpha too, so at zero nothing would
        // show.
        if (baseColor.a <= 0f) return;
        var m = transform.WorldMatrix;
        var map = ctx.MapOf(m);
        // Screen length of one UI unit, by which font size, outline and shadow are multiplied. The
        // near-zero test that follows also protects the division by unit for line thickness.
        float unit = map.axisY.Length();
        if (unit <= 1e-6f) return;
        float rotation = MathF.Atan2(map.axisX.Y, map.axisX.X) * 180f / MathF.PI;
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        var measure = Measure;
        bool perGlyph = hasGlyphMods || curveAmount != 0 || gradient;
        // Range of glyph centres over the whole label, all lines together. With centres at 10, 60
        // and 110 the middle glyph gets t = 0.5; a lone glyph has no range and takes
        // gradientStart.
        float gradMin = float.MaxValue, gradMax = float.MinValue;
        if (gradient)
            for (int k = 0; k < glyphs.Length; k++)
            {
                float x = glyphs[k].position.X + glyphs[k].advance / 2;
                if (x < gradMin) gradMin = x;
                if (x > gradMax) gradMax = x;
            }
        // Outline and shadow carry the context's alpha and the label's fade, so they fade along
        // with the letters. The shadow's y is negated because screen y runs down: at 2 pixels per
        // unit an offset of (2, -3) becomes (4, 6), right and below.
        var style = new Drawing.TextStyle
        {
            outlineColor = outlineColor * new Color(1, 1, 1, ctx.alpha * fadeAlpha),
            outlineWidth = outlineWidth * unit,
            shadowColor = underlay ? underlayColor * new Color(1, 1, 1, ctx.alpha * fadeAlpha) : default,
            shadowOffset = underlay ? new Vector2(underlayOffset.X * unit, -underlayOffset.Y * unit) : default,
            rotation = rotation,
        };

        int i = 0;
        while (i < glyphs.Length)
        {
            ref readonly var g = ref glyphs[i];
            if (!g.isVisible) { i++; continue; }
            var color = g.hasColor ? new Color(g.color.r, g.color.g, g.color.b, g.color.a * baseColor.a) : baseColor;
            if (gradient && !g.hasColor)
            {
                float t = gradMax > gradMin ? (g.position.X + g.advance / 2 - gradMin) / (gradMax - gradMin) : 0f;
                var c = Color.Lerp(gradientStart, gradientEnd, t);
                color = new Color(c.r, c.g, c.b, c.a * baseColor.a);
            }
            float lineBottom = lines[g.line].y;
            if (g.sprite != null)
            {
                var sp = ArtCatalogue.GetOrMissing(g.sprite);
                // Sprites are squares of the glyph's size, centred in the advance and the line
                // height, so scaling keeps the centre. With advance 40 and size 36 the left edge
                // lies 2 units in; at scale 0.5 it lies 11 in, and the centre is at 20 both times.
                float s = g.size * GetGlyphScale(i);
                var off = GetGlyphOffset(i) + Curve(g.position.X + g.advance / 2, g.line);
                float x0 = g.position.X + off.X + (g.advance - s) / 2, y0 = lineBottom + off.Y + (measure.LineHeight(g.size) - s) / 2;
                var tint = g.hasColor ? color : new Color(1, 1, 1, baseColor.a);
                ctx.list.AddQuad(sp, map, x0, y0, x0 + s, y0 + s, sp.uvMin, sp.uvMax, tint, default, BlendMode.Alpha);
                i++;
                continue;
            }
            // A run: same line, same look, no per-glyph effects.
            int j = i + 1;
            if (!perGlyph)
            {
                // A run is drawn with its first glyph's look, so any difference in line, size,
                // style or colour ends it. Spaces are let through even when not visible, which
                // keeps a phrase in one text call.
                while (j < glyphs.Length)
                {
                    ref readonly var h = ref glyphs[j];
                    if (h.line != g.line || h.sprite != null || h.size != g.size || h.styles != g.styles || h.hasColor != g.hasColor || (h.hasColor && h.color != g.color)) break;
                    if (!h.isVisible && h.character != ' ') break;
                    j++;
                }
                // Trailing spaces add nothing.
                while (j > i + 1 && glyphs[j - 1].character == ' ') j--;
            }
            float scale = perGlyph ? GetGlyphScale(i) : 1f;
            var offset = perGlyph ? GetGlyphOffset(i) + Curve(g.position.X + g.advance / 2, g.line) : Vector2.Zero;
            float lh = measure.LineHeight(g.size);
            // Half of what scaling takes off goes on each side, so the letter scales about its
            // centre. py is the top edge: with line height 40 and scale 0.5 it lies 30 above the
            // line's bottom, and the letter fills 10 to 30.
            float px = g.position.X + offset.X + g.advance * (1 - scale) / 2;
            float py = lineBottom + offset.Y + lh - lh * (1 - scale) / 2;
            var runStyle = style;
            if (perGlyph && curveAmount != 0) runStyle.rotation = rotation + CurveAngle(g.position.X + g.advance / 2, g.line);
            string s2 = RunText(i, j - i);
            var pos = map.Map(px, py);
            float fontPx = g.size * scale * unit;
            ctx.list.AddText(s2, pos, fontPx, color, runStyle);
            if ((g.styles & FontStyles.Bold) != 0)
            {
                // Bold is made by drawing the text again, shifted along its direction by 4% of its
                // size, or 2 pixels for size 50 at one pixel per unit. The copy has no outline or
                // shadow, which would otherwise paint over the first.
                var nudge = Vector2.Normalize(map.axisX) * (g.size * 0.04f * unit);
                ctx.list.AddText(s2, pos + nudge, fontPx, color, new Drawing.TextStyle { rotation = runStyle.rotation });
            }
            if ((g.styles & (FontStyles.Underline | FontStyles.Strikethrough)) != 0)
            {
                float runW = 0;
                for (int k = i; k < j; k++) runW += glyphs[k].advance;
                // In UI units, but at least one screen pixel: size 36 gives 2.16, yet at 0.25
                // pixels per unit the minimum of 4 wins.
                float thick = Math.Max(1f / unit, g.size * 0.06f);
                var white = ctx.White;
                if ((g.styles & FontStyles.Underline) != 0)
                {
                    float uy = lineBottom + offset.Y + lh * 0.12f;
                    ctx.list.AddQuad(white, map, px, uy, px + runW * scale, uy + thick, white.uvMin, white.uvMax, color, default, BlendMode.Alpha);
                }
                if ((g.styles & FontStyles.Strikethrough) != 0)
                {
                    float sy = lineBottom + offset.Y + lh * 0.45f;
                    ctx.list.AddQuad(white, map, px, sy, px + runW * scale, sy + thick, white.uvMin, white.uvMax, color, default, BlendMode.Alpha);
                }
            }
            i = j;
        }
    }

    /// <summary>
    /// Includes the state tint, so a control's disabled colour with alpha 0.5 halves outline and
    /// shadow too.
    /// </summary>
    private float fadeAlpha => crossFadeColor.a * stateTint.a;

    // The arc spans the glyph's own line, so a short title in a wide box still bends.
    private (float start, float width) LineSpan(int line)
    {
        var l = layout.Lines[line];
        return (layout.Glyphs[l.firstGlyph].position.X, l.width);
    }

    private Vector2 Curve(float x, int line)
    {
        var (x0, w) = LineSpan(line);
        if (curveAmount == 0 || w <= 0) return Vector2.Zero;
        // Runs from -1 at the line's start to 1 at its end, giving a parabola that is 0 at both
        // ends. A point a quarter of the way along has t = -0.5, so with curveAmount 20 it rises
        // 15.
        float t = (x - x0) / w * 2f - 1f;
        return new Vector2(0, curveAmount * (1 - t * t));
    }

    // Slope of the arc, turned into degrees on screen (y down, so rising is negative).
    private float CurveAngle(float x, int line)
    {
        var (x0, w) = LineSpan(line);
        if (curveAmount == 0 || w <= 0) return 0;
        float t = (x - x0) / w * 2f - 1f;
        float slope = -2f * curveAmount * t * (2f / w);
        return -MathF.Atan(slope) * 180f / MathF.PI;
    }

    /// <summary>
    /// One-letter strings by character code, shared between labels, so drawing glyph by glyph does
    /// not make a new string for each letter.
    /// </summary>
    static readonly EngineSlot<string[]> singleSlot = new(() => new string[128]);
    private static string[] single => singleSlot.Value;

    /// <summary>
    /// Takes glyph indices as positions in the plain text, which relies on each glyph, sprites
    /// included, matching one character there.
    /// </summary>
    private string RunText(int start, int length)
    {
        var plain = layout.PlainText;
        if (length == 1)
        {
            char c = plain[start];
            if (c < 128) return single[c] ??= c.ToString();
        }
        long key = ((long)start << 32) | (uint)length;
        if (!runCache.TryGetValue(key, out var s))
        {
            s = plain.ToString(start, length);
            // Emptying the cache once it is past 256 entries bounds its size; pieces still in use
            // are made again when next asked for.
            if (runCache.Count > 256) runCache.Clear();
            runCache[key] = s;
        }
        return s;
    }
}
