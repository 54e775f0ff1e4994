using System.Globalization;
using System.Text;

namespace Merrowby.Platform.Text;

[Flags]
public enum FontStyles { Normal = 0, Bold = 1, Italic = 2, Underline = 4, Strikethrough = 8 }

/// <summary>The look of one stretch of text after its tags were applied.</summary>
public struct RichStyle : IEquatable<RichStyle>
{
    public FontStyles styles;
    /// <summary>Font size of the stretch; the label's size when no size tag applies.</summary>
    public float size;
    public Color color;
    /// <summary>True when a colour tag set <see cref="color"/>; otherwise the label's colour is used.</summary>
    public bool hasColor;

    public readonly bool Equals(RichStyle o) => styles == o.styles && size == o.size && color == o.color && hasColor == o.hasColor;
    public override readonly bool Equals(object? obj) => obj is RichStyle s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(styles, size, color, hasColor);
}

/// <summary>A run of plain characters sharing one style, or an inline sprite (one placeholder character).</summary>
public struct TextSpan
{
    public int start;
    public int length;
    public RichStyle style;
    /// <summary>Name of an inline sprite; the span then covers one placeholder character.</summary>
    public string? sprite;
}

/// <summary>
/// Parses the small, safe tag set the game's texts use: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;s&gt;, &lt;color=#RRGGBB[AA]&gt; (or a colour name),
/// &lt;size=N&gt; (also N%, +N, -N), &lt;sprite name=x&gt; and &lt;br&gt;. Anything else between angle brackets is shown as written.
/// Values from outside (player names) go through <see cref="Escape"/> so they can never become tags.
/// </summary>
public sealed class RichTextParser
{
    /// <summary>Stands in for an inline sprite in the plain text.</summary>
    public const char SpritePlaceholder = '\uFFFC';

    private readonly List<Color> colorStack = new(4);
    private readonly List<float> sizeStack = new(4);
    private int bold, italic, underline, strike;

    /// <summary>Fills <paramref name="plain"/> with the characters to show and <paramref name="spans"/> with their styles.</summary>
    public void Parse(string? source, float baseSize, bool richText, StringBuilder plain, List<TextSpan> spans)
    {
        plain.Clear();
        spans.Clear();
        colorStack.Clear();
        sizeStack.Clear();
        bold = italic = underline = strike = 0;
        if (string.IsNullOrEmpty(source)) return;
        if (!richText)
        {
            plain.Append(source);
            spans.Add(new TextSpan { start = 0, length = source.Length, style = new RichStyle { size = baseSize } });
            return;
        }

        var style = Current(baseSize);
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '&' && TryEntity(source, i, out char decoded, out int entityLength))
            {
                plain.Append(decoded);
                i += entityLength;
                continue;
            }
            if (c == '<')
            {
                int close = source.IndexOf('>', i + 1);
                if (close > i + 1)
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    string? sprite = null;
                    bool lineBreak = false;
                    if (TryApply(tag, baseSize, ref sprite, ref lineBreak))
                    {
                        Flush(plain, spans, ref runStart, style);
                        if (sprite != null)
                        {
                            plain.Append(SpritePlaceholder);
                            spans.Add(new TextSpan { start = runStart, length = 1, style = style, sprite = sprite });
                            runStart = plain.Length;
                        }
                        else if (lineBreak)
                        {
                            plain.Append('\n');
                        }
                        style = Current(baseSize);
                        i = close + 1;
                        continue;
                    }
                }
            }
            plain.Append(c);
            i++;
        }
        Flush(plain, spans, ref runStart, style);
    }

    private static void Flush(StringBuilder plain, List<TextSpan> spans, ref int runStart, RichStyle style)
    {
        if (plain.Length <= runStart) return;
        int len = plain.Length - runStart;
        if (spans.Count > 0)
        {
            var last = spans[^1];
            if (last.sprite == null && last.start + last.length == runStart && last.style.Equals(style))
            {
                last.length += len;
                spans[^1] = last;
                runStart = plain.Length;
                return;
            }
        }
        spans.Add(new TextSpan { start = runStart, length = len, style = style });
        runStart = plain.Length;
    }

    private RichStyle Current(float baseSize)
    {
        var s = new RichStyle { size = sizeStack.Count > 0 ? sizeStack[^1] : baseSize };
        if (bold > 0) s.styles |= FontStyles.Bold;
        if (italic > 0) s.styles |= FontStyles.Italic;
        if (underline > 0) s.styles |= FontStyles.Underline;
        if (strike > 0) s.styles |= FontStyles.Strikethrough;
        if (colorStack.Count > 0) { s.color = colorStack[^1]; s.hasColor = true; }
        return s;
    }

    /// <summary>Applies a known tag; false leaves it to be shown as text.</summary>
    private bool TryApply(ReadOnlySpan<char> tag, float baseSize, ref string? sprite, ref bool lineBreak)
    {
        bool closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        // "a < b > c" is prose, not a tag: a tag name starts right after the bracket.
        if (body.Length == 0 || !char.IsLetter(body[0])) return false;
        int eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        var value = eq >= 0 ? Unquote(body[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;

        if (Is(name, "b")) return Toggle(ref bold, closing, eq);
        if (Is(name, "i")) return Toggle(ref italic, closing, eq);
        if (Is(name, "u")) return Toggle(ref underline, closing, eq);
        if (Is(name, "s")) return Toggle(ref strike, closing, eq);
        if (Is(name, "br") && !closing && eq < 0) { lineBreak = true; return true; }
        if (Is(name, "color"))
        {
            if (closing) { if (eq >= 0) return false; if (colorStack.Count > 0) colorStack.RemoveAt(colorStack.Count - 1); return true; }
            if (!TryColor(value, out var col)) return false;
            colorStack.Add(col);
            return true;
        }
        if (Is(name, "size"))
        {
            if (closing) { if (eq >= 0) return false; if (sizeStack.Count > 0) sizeStack.RemoveAt(sizeStack.Count - 1); return true; }
            float current = sizeStack.Count > 0 ? sizeStack[^1] : baseSize;
            if (!TrySize(value, current, baseSize, out float size)) return false;
            sizeStack.Add(size);
            return true;
        }
        if (!closing && (Is(name, "sprite") || name.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase)))
        {
            var n = SpriteName(tag);
            if (n == null) return false;
            sprite = n;
            return true;
        }
        return false;
    }

    private static bool Toggle(ref int depth, bool closing, int eq)
    {
        if (eq >= 0) return false;
        if (closing) { if (depth > 0) depth--; }
        else depth++;
        return true;
    }

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    // "sprite name=x", "sprite=x" or "sprite name="x"".
    private static string? SpriteName(ReadOnlySpan<char> tag)
    {
        var rest = tag[6..].Trim();
        if (rest.StartsWith("=")) rest = rest[1..];
        else if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase))
        {
            rest = rest[4..].TrimStart();
            if (!rest.StartsWith("=")) return null;
            rest = rest[1..];
        }
        else return null;
        var v = Unquote(rest.Trim());
        if (v.Length == 0) return null;
        foreach (char ch in v)
            if (!(char.IsLetterOrDigit(ch) || ch == '_' || ch == '-' || ch == '.' || ch == '/')) return null;
        return v.ToString();
    }

    internal static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return false;
            color = Color.FromHex(hex.ToString());
            return true;
        }
        Color? named = v.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => null,
        };
        if (named == null) return false;
        color = named.Value;
        return true;
    }

    private static bool TrySize(ReadOnlySpan<char> v, float current, float baseSize, out float size)
    {
        size = current;
        if (v.Length == 0) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        char sign = v.Length > 0 && (v[0] == '+' || v[0] == '-') ? v[0] : '\0';
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || float.IsNaN(n) || float.IsInfinity(n)) return false;
        if (percent) size = baseSize * n / 100f;
        else if (sign != '\0') size = current + n;
        else size = n;
        // A silly size must not blow up the layout.
        size = Math.Clamp(size, 1f, 1000f);
        return true;
    }

    private static bool TryEntity(string s, int i, out char c, out int length)
    {
        if (string.CompareOrdinal(s, i, "&lt;", 0, 4) == 0) { c = '<'; length = 4; return true; }
        if (string.CompareOrdinal(s, i, "&gt;", 0, 4) == 0) { c = '>'; length = 4; return true; }
        if (string.CompareOrdinal(s, i, "&amp;", 0, 5) == 0) { c = '&'; length = 5; return true; }
        c = '\0';
        length = 0;
        return false;
    }
}

public static class RichText
{
    /// <summary>Makes outside text (a player's name, a friend's name) show exactly as written inside rich text.</summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.IndexOfAny(Special) < 0) return value;
        var sb = new StringBuilder(value.Length + 8);
        foreach (char c in value)
        {
            switch (c)
            {
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '&': sb.Append("&amp;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static readonly char[] Special = { '<', '>', '&' };

    /// <summary>Replaces every <paramref name="placeholder"/> in a rich-text template with an escaped value.</summary>
    public static string ReplaceSafe(string template, string placeholder, string? value) =>
        string.IsNullOrEmpty(placeholder) ? template : template.Replace(placeholder, Escape(value), StringComparison.Ordinal);

    /// <summary>The characters a rich text shows, tags removed.</summary>
    public static string Strip(string? source)
    {
        var p = new RichTextParser();
        var sb = new StringBuilder();
        p.Parse(source, 1f, true, sb, new List<TextSpan>());
        return sb.ToString().Replace(RichTextParser.SpritePlaceholder.ToString(), "", StringComparison.Ordinal);
    }
}
