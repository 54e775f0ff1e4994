using System.Numerics;
using System.Text;

namespace Merrowby.Platform.Text;

/// <summary>Widths of characters at a font size; the window's font or an approximation when headless.</summary>
public interface IGlyphMeasure
{
    float Advance(char c, float size, FontStyles styles);
    float LineHeight(float size);
}

/// <summary>Deterministic widths for headless runs and tests: every glyph is 0.55 em, a space 0.3 em, bold 5% wider.</summary>
public sealed class ApproximateGlyphMeasure : IGlyphMeasure
{
    public static readonly ApproximateGlyphMeasure Instance = new();

    public float Advance(char c, float size, FontStyles styles)
    {
        if (c == '\u200B') return 0;
        float em = c == ' ' ? 0.3f : c == RichTextParser.SpritePlaceholder ? 1f : 0.55f;
        if ((styles & FontStyles.Bold) != 0 && c != ' ') em *= 1.05f;
        return em * size;
    }

    public float LineHeight(float size) => size * 1.2f;
}

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

public enum TextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>One laid-out character.</summary>
public struct GlyphInfo
{
    public char character;
    /// <summary>Index of the character in the plain text.</summary>
    public int index;
    /// <summary>Bottom-left of the glyph's box (baseline minus descent) in the label's local space, y up.</summary>
    public Vector2 position;
    public float advance;
    public float size;
    public FontStyles styles;
    public Color color;
    public bool hasColor;
    public int line;
    /// <summary>False for spaces and line breaks, and for characters past the visible count.</summary>
    public bool isVisible;
    public string? sprite;
}

public struct LineInfo
{
    public int firstGlyph;
    public int glyphCount;
    public float width;
    public float height;
    /// <summary>Bottom of the line in the label's local space.</summary>
    public float y;
}

/// <summary>
/// Lays out parsed text in a rectangle: wrapping at spaces (a word longer than the line breaks anywhere), explicit line
/// breaks, alignment and optional auto-fit between a minimum and maximum size. Buffers are reused between layouts.
/// </summary>
public sealed class RichTextLayout
{
    private readonly RichTextParser parser = new();
    private readonly StringBuilder plain = new();
    private readonly List<TextSpan> spans = new();
    // Sized by the first text laid out: most labels hold a few words, and panels make many of them.
    private GlyphInfo[] glyphs = Array.Empty<GlyphInfo>();
    private LineInfo[] lines = Array.Empty<LineInfo>();

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }
    public ReadOnlySpan<GlyphInfo> Glyphs => glyphs.AsSpan(0, GlyphCount);
    public Span<GlyphInfo> GlyphsMutable => glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<LineInfo> Lines => lines.AsSpan(0, LineCount);
    public StringBuilder PlainText => plain;
    public IReadOnlyList<TextSpan> Spans => spans;

    /// <summary>Size of the text block after layout.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>Font size used (differs from the asked one when auto-fitting).</summary>
    public float FontSize { get; private set; }
    public bool Overflowed { get; private set; }

    public struct Settings
    {
        public float fontSize;
        public bool richText;
        public bool wrap;
        public bool autoSize;
        public float minSize;
        public float maxSize;
        public TextAlignment alignment;
        public float lineSpacing;     // extra, in fractions of a line
        public float characterSpacing; // extra, in fractions of an em
        public Vector2 rectMin;
        public Vector2 rectSize;
        public FontStyles baseStyles;
        public int maxVisibleCharacters;
        public TextOverflow overflow;
    }

    public void Layout(string? text, in Settings s, IGlyphMeasure measure)
    {
        float baseSize = s.fontSize > 0 ? s.fontSize : 1f;
        parser.Parse(text, baseSize, s.richText, plain, spans);
        if (!s.autoSize)
        {
            Place(s, measure, 1f);
            FontSize = baseSize;
        }
        else
        {
            // Sizes scale linearly, so fit a scale factor on the parsed sizes.
            float lo = Math.Max(1f, s.minSize > 0 ? s.minSize : 1f) / baseSize;
            float hi = (s.maxSize > 0 ? s.maxSize : baseSize) / baseSize;
            if (hi < lo) hi = lo;
            Place(s, measure, hi);
            if (!Fits(s))
            {
                for (int iter = 0; iter < 12; iter++)
                {
                    float mid = (lo + hi) * 0.5f;
                    Place(s, measure, mid);
                    if (Fits(s)) lo = mid; else hi = mid;
                }
                Place(s, measure, lo);
            }
            FontSize = baseSize * lastScale;
        }
        Overflowed = !Fits(s);
        ApplyVisibility(s);
    }

    private float lastScale = 1f;

    private bool Fits(in Settings s) =>
        (s.rectSize.Y <= 0 || Size.Y <= s.rectSize.Y + 0.01f) && (s.wrap || s.rectSize.X <= 0 || Size.X <= s.rectSize.X + 0.01f);

    private void Place(in Settings s, IGlyphMeasure measure, float scale)
    {
        lastScale = scale;
        int n = plain.Length;
        if (glyphs.Length < n) glyphs = new GlyphInfo[Math.Max(n, glyphs.Length * 2)];
        GlyphCount = n;
        int spanIndex = 0;
        for (int i = 0; i < n; i++)
        {
            while (spanIndex < spans.Count - 1 && i >= spans[spanIndex].start + spans[spanIndex].length) spanIndex++;
            var span = spans.Count > 0 ? spans[spanIndex] : default;
            char c = plain[i];
            float size = (span.style.size > 0 ? span.style.size : s.fontSize) * scale;
            var st = span.style.styles | s.baseStyles;
            ref var g = ref glyphs[i];
            g.character = c;
            g.index = i;
            g.size = size;
            g.styles = st;
            g.color = span.style.color;
            g.hasColor = span.style.hasColor;
            g.sprite = span.sprite;
            g.advance = c == '\n' ? 0 : measure.Advance(c, size, st) + s.characterSpacing * size;
        }

        // Break into lines.
        LineCount = 0;
        float maxWidth = s.wrap && s.rectSize.X > 0 ? s.rectSize.X : float.PositiveInfinity;
        int lineStart = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < n; i++)
        {
            char c = glyphs[i].character;
            if (c == '\n')
            {
                EndLine(lineStart, i + 1);
                lineStart = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            if (c == ' ') lastSpace = i;
            float w = glyphs[i].advance;
            if (x + w > maxWidth && i > lineStart && c != ' ')
            {
                int breakAt = lastSpace >= lineStart ? lastSpace + 1 : i;
                EndLine(lineStart, breakAt);
                lineStart = breakAt; lastSpace = -1;
                x = 0;
                for (int k = lineStart; k < i; k++) x += glyphs[k].advance;
            }
            x += w;
        }
        EndLine(lineStart, n);

        // Measure lines (trailing spaces do not count toward alignment).
        float blockW = 0, blockH = 0;
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref lines[l];
            float w = 0, maxSize = 0, trailing = 0;
            for (int k = line.firstGlyph; k < line.firstGlyph + line.glyphCount; k++)
            {
                ref var g = ref glyphs[k];
                if (g.character == ' ') trailing += g.advance; else if (g.character != '\n') { w += trailing + g.advance; trailing = 0; }
                maxSize = Math.Max(maxSize, g.size);
            }
            if (maxSize <= 0) maxSize = s.fontSize * scale;
            line.width = w;
            line.height = measure.LineHeight(maxSize) * (1f + s.lineSpacing);
            blockW = Math.Max(blockW, w);
            blockH += line.height;
        }
        Size = new Vector2(blockW, blockH);

        // Place in the rectangle: rows from the top, each aligned horizontally.
        int col = (int)s.alignment % 3, row = (int)s.alignment / 3;
        float top = row switch
        {
            0 => s.rectMin.Y + s.rectSize.Y,
            1 => s.rectMin.Y + (s.rectSize.Y + blockH) * 0.5f,
            _ => s.rectMin.Y + blockH,
        };
        float y = top;
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref lines[l];
            y -= line.height;
            line.y = y;
            float lx = col switch
            {
                0 => s.rectMin.X,
                1 => s.rectMin.X + (s.rectSize.X - line.width) * 0.5f,
                _ => s.rectMin.X + s.rectSize.X - line.width,
            };
            for (int k = line.firstGlyph; k < line.firstGlyph + line.glyphCount; k++)
            {
                ref var g = ref glyphs[k];
                g.line = l;
                g.position = new Vector2(lx, y);
                lx += g.advance;
            }
        }
    }

    private void EndLine(int start, int end)
    {
        if (LineCount == lines.Length) Array.Resize(ref lines, Math.Max(2, lines.Length * 2));
        lines[LineCount++] = new LineInfo { firstGlyph = start, glyphCount = end - start };
    }

    private void ApplyVisibility(in Settings s)
    {
        int limit = s.maxVisibleCharacters >= 0 ? s.maxVisibleCharacters : int.MaxValue;
        float bottom = s.rectMin.Y;
        bool clipRows = s.overflow != TextOverflow.Overflow && s.rectSize.Y > 0;
        for (int i = 0; i < GlyphCount; i++)
        {
            ref var g = ref glyphs[i];
            bool shown = i < limit && g.character != ' ' && g.character != '\n' && g.character != '\u200B';
            if (clipRows && g.position.Y < bottom - 0.01f) shown = false;
            g.isVisible = shown;
        }
    }

    /// <summary>Width and height the text needs at its size, unwrapped unless a width is given.</summary>
    public Vector2 Preferred(string? text, Settings s, IGlyphMeasure measure, float width = 0)
    {
        s.autoSize = false;
        s.wrap = width > 0;
        s.rectSize = new Vector2(width, 0);
        s.rectMin = Vector2.Zero;
        Layout(text, s, measure);
        return Size;
    }
}
