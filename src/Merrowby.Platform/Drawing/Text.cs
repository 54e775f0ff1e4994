/*
 * Measures, wraps and draws text placed in the world. TextRenderer keeps its lines and their
 * widths from TextLayout.Wrap and lays out again only when a property that marks it dirty changes
 * or another font metrics object is in use. Box then places the text block around the transform,
 * and Emit walks the lines from the top down, aligning each one and scaling sizes by the camera
 * map. Layout must run before the lines, widths or block height are read.
 */
using System.Numerics;

namespace Merrowby.Platform.Drawing;

/// <summary>Widths and line height of the font text is drawn with; sizes are the font size in any unit.</summary>
public interface IFontMetrics
{
    float Measure(string text, float size);
    float LineHeight(float size);
    float Measure(ReadOnlySpan<char> text, float size) => Measure(text.ToString(), size);
}

/// <summary>A fixed per-character estimate, used without a window so layout is the same on every machine.</summary>
public sealed class ApproxFontMetrics : IFontMetrics
{
    public static readonly ApproxFontMetrics Instance = new();

    public float Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>
    /// Adds the character advances and scales by the size, with no kerning. "Hi 2" at size 1 gives
    /// 0.65 + 0.28 + 0.3 + 0.55 = 1.78.
    /// </summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c);
        return w * size;
    }

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// The order of the tests matters: M and W must be caught before the general upper-case case.
    /// </summary>
    public static float Advance(char c)
    {
        if (c == ' ') return 0.3f;
        if (c >= 0x2E80) return 1f; // CJK and other wide scripts
        if ("il.,:;'!|".Contains(c)) return 0.28f;
        if ("mwMW".Contains(c)) return 0.8f;
        if (char.IsUpper(c)) return 0.65f;
        if (char.IsDigit(c)) return 0.55f;
        return 0.52f;
    }
}

/// <summary>
/// The order is relied on: value % 3 is the column and value / 3 the row. MiddleRight is 5, giving
/// column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public static class TextLayout
{
    /// <summary>
    /// Breaks text into lines: at every newline, and at spaces (or inside a word too long for a line) when
    /// <paramref name="maxWidth"/> is positive.
    /// </summary>
    public static void Wrap(string text, float size, float maxWidth, IFontMetrics metrics, List<string> lines, List<float> widths)
    {
        lines.Clear();
        widths.Clear();
        // Splitting gives at least one paragraph, so empty text still yields one empty line.
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0) { Push(para, size, metrics, lines, widths); continue; }
            var line = new System.Text.StringBuilder();
            // Repeated spaces give empty words: they survive inside a line but vanish at the start
            // of a wrapped one.
            foreach (var word in para.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (metrics.Measure(candidate, size) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { Push(line.ToString(), size, metrics, lines, widths); line.Clear(); }
                // A word wider than the line is split where it overflows.
                var rest = word;
                // With the approximate metrics at size 1 and a width of 1.2, "aaaa" measures 2.08;
                // "aa" (1.04) is pushed and the other "aa" fits.
                while (rest.Length > 0 && metrics.Measure(rest, size) > maxWidth)
                {
                    // Starting at one character guarantees progress even when that character alone
                    // is too wide.
                    int n = 1;
                    while (n < rest.Length && metrics.Measure(rest.AsSpan(0, n + 1), size) <= maxWidth) n++;
                    Push(rest[..n], size, metrics, lines, widths);
                    rest = rest[n..];
                }
                // The remainder opens the next line, so following words can still join it.
                line.Append(rest);
            }
            Push(line.ToString(), size, metrics, lines, widths);
        }
    }

    /// <summary>
    /// Trailing spaces are cut before measuring, so they do not shift centred or right-aligned
    /// lines. Adding to both lists here keeps their indexes matched.
    /// </summary>
    private static void Push(string line, float size, IFontMetrics metrics, List<string> lines, List<float> widths)
    {
        line = line.TrimEnd(' ');
        lines.Add(line);
        widths.Add(metrics.Measure(line, size));
    }

    /// <summary>
    /// Content wider than the box gives a negative offset, so centred text overhangs both sides
    /// equally.
    /// </summary>
    internal static float AlignX(TextAnchor a, float box, float content) => ((int)a % 3) switch
    {
        0 => 0,
        1 => (box - content) / 2,
        _ => box - content,
    };

    internal static float AlignY(TextAnchor a, float box, float content) => ((int)a / 3) switch
    {
        0 => 0,
        1 => (box - content) / 2,
        _ => box - content,
    };
}

/// <summary>Text in the world: size in world units, alignment, wrapping in a rectangle, outline and shadow.</summary>
public sealed class TextRenderer : Renderer
{
    private string textValue = "";
    private float size = 0.5f;
    private Vector2 rect;
    private bool wrap = true;
    private float spacing = 1f;
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();
    private bool dirty = true;
    private IFontMetrics? laidOutWith;

    /// <summary>
    /// Colours, alignment, outline and shadow are plain fields because they do not affect line
    /// breaking; they are read at drawing time.
    /// </summary>
    public Color color = Color.white;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.black;
    /// <summary>World units; zero for none.</summary>
    public float outlineWidth;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    /// <summary>World units (x right, y up); zero for none.</summary>
    public Vector2 shadowOffset;

    public string text { get => textValue; set { value ??= ""; if (value != textValue) { textValue = value; dirty = true; } } }
    public float fontSize { get => size; set { if (value != size) { size = value; dirty = true; } } }
    /// <summary>Box the text is aligned (and wrapped) in, centred on the transform; zero for none.</summary>
    public Vector2 rectSize { get => rect; set { if (value != rect) { rect = value; dirty = true; } } }
    public bool wordWrap { get => wrap; set { if (value != wrap) { wrap = value; dirty = true; } } }
    public float lineSpacing { get => spacing; set { if (value != spacing) { spacing = value; dirty = true; } } }

    /// <summary>
    /// This is the renderer's own list, refilled in place by a later layout, so copy it to keep it.
    /// </summary>
    public IReadOnlyList<string> Lines { get { Layout(); return lines; } }

    /// <summary>Width and height the laid-out text takes, in world units.</summary>
    public Vector2 preferredSize
    {
        get
        {
            Layout();
            float w = 0;
            foreach (var x in widths) w = Math.Max(w, x);
            return new Vector2(w, BlockHeight());
        }
    }

    private IFontMetrics Metrics => IsAlive ? RenderWorld.Of(Host.Engine.Of(gameObject)).Metrics : ApproxFontMetrics.Instance;

    private float LineStep => Metrics.LineHeight(size) * spacing;
    /// <summary>
    /// The last line counts at full height without spacing. Three lines of height 0.6 with spacing
    /// 1.5 take 2 * 0.9 + 0.6 = 2.4.
    /// </summary>
    private float BlockHeight() => lines.Count == 0 ? 0 : LineStep * (lines.Count - 1) + Metrics.LineHeight(size);

    private void Layout()
    {
        var m = Metrics;
        // The metrics object is checked too, since Metrics depends on whether the renderer is
        // alive and on its world.
        if (!dirty && ReferenceEquals(m, laidOutWith)) return;
        TextLayout.Wrap(textValue, size, wrap && rect.X > 0 ? rect.X : 0, m, lines, widths);
        laidOutWith = m;
        dirty = false;
    }

    /// <summary>
    /// Gives the top-left corner and size in local units, y up. With a rectangle the box is centred
    /// on the transform, and an axis left at zero takes the text's own size. Without one the
    /// transform sits at the anchor: LowerRight text of 2 by 0.6 has left -2 and top 0.6.
    /// </summary>
    private void Box(out float left, out float top, out float w, out float h)
    {
        var pref = preferredSize;
        w = rect.X > 0 ? rect.X : pref.X;
        h = rect.Y > 0 ? rect.Y : pref.Y;
        if (rect.X > 0 || rect.Y > 0) { left = -w / 2; top = h / 2; return; }
        left = ((int)alignment % 3) switch { 0 => 0, 1 => -w / 2, _ => -w };
        top = ((int)alignment / 3) switch { 0 => 0, 1 => h / 2, _ => h };
    }

    public override Bounds bounds
    {
        get
        {
            if (!IsAlive) return default;
            Box(out float left, out float top, out float w, out float h);
            var m = transform.WorldMatrix;
            var a = Vector3.Transform(new Vector3(left, top - h, 0), m);
            var b = Vector3.Transform(new Vector3(left + w, top, 0), m);
            return Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
        }
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        if (textValue.Length == 0 || color.a <= 0f) return;
        Layout();
        var map = view.MapOf(transform.WorldMatrix);
        float unitY = map.axisY.Length();
        // A map squashed to almost no height would give text of no visible size.
        if (unitY <= 1e-6f) return;
        float rotation = MathF.Atan2(map.axisX.Y, map.axisX.X) * 180f / MathF.PI;
        Box(out float left, out float top, out float w, out float h);
        float blockH = BlockHeight();
        float step = LineStep;
        // AlignY measures down from the top, hence the subtraction. A block 1.2 high, centred in a
        // box of 2, starts 0.4 below the top.
        float y = top - TextLayout.AlignY(alignment, h, blockH);
        // World lengths are scaled by the map's axes, and the shadow's y changes sign to turn an
        // upward offset into a downward-positive one.
        var style = new TextStyle
        {
            outlineColor = outlineColor,
            outlineWidth = outlineWidth * unitY,
            shadowColor = shadowColor,
            shadowOffset = new Vector2(shadowOffset.X * map.axisX.Length(), -shadowOffset.Y * unitY),
            rotation = rotation,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            // An empty line draws nothing but still moves y down, which keeps blank lines as gaps.
            if (lines[i].Length > 0)
            {
                float x = left + TextLayout.AlignX(alignment, w, widths[i]);
                list.AddText(lines[i], map.Map(x, y), size * unitY, color, style);
            }
            y -= step;
        }
    }
}
