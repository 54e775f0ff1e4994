using Merrowby.Platform.Drawing;

namespace Merrowby.Platform.Text;

/// <summary>Per-character widths read once from a font's metrics and kept, so laying out text never allocates.</summary>
public sealed class FontGlyphMeasure : IGlyphMeasure
{
    private readonly IFontMetrics metrics;
    private readonly Dictionary<char, float> ems = new();
    private const float Probe = 100f;

    public FontGlyphMeasure(IFontMetrics metrics) { this.metrics = metrics; }

    public IFontMetrics Metrics => metrics;

    public float Advance(char c, float size, FontStyles styles)
    {
        if (c == '\u200B' || c == '\n') return 0;
        if (c == RichTextParser.SpritePlaceholder) return size;
        if (!ems.TryGetValue(c, out float em))
        {
            em = metrics.Measure(new ReadOnlySpan<char>(in c), Probe) / Probe;
            ems[c] = em;
        }
        float w = em * size;
        // Bold is drawn twice, slightly apart.
        if ((styles & FontStyles.Bold) != 0 && c != ' ') w += size * 0.04f;
        return w;
    }

    public float LineHeight(float size) => metrics.LineHeight(size);
}
