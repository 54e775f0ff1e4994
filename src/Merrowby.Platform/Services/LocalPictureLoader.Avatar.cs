using System.Text;
using Merrowby.Platform.Drawing;

namespace Merrowby.Platform.Services;

// The drawn avatar: a disc whose colour comes from the id, with up to two initials; "?" without a name.
public sealed partial class LocalPictureLoader
{
    public static PictureResult Avatar(string id, string? name)
    {
        const int size = PictureChecks.AvatarSize;
        var canvas = new PixelCanvas(size, size);
        canvas.FillCircle(size / 2f, size / 2f, size / 2f - 1, DiscColour(id));
        DrawText(canvas, Initials(name), Color.white);
        return PictureResult.Pixels(size, size, Straight(canvas.Pixels));
    }

    /// <summary>A steady hue per id (FNV-1a), soft enough for white letters.</summary>
    public static Color DiscColour(string id)
    {
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        float hue = (h % 360) / 360f;
        return FromHsv(hue, 0.55f, 0.78f);
    }

    /// <summary>The first letters of the first and last words, in capitals; "?" when none can be drawn.</summary>
    public static string Initials(string? name)
    {
        var words = (name ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder(2);
        if (words.Length > 0) Add(sb, words[0]);
        if (words.Length > 1) Add(sb, words[^1]);
        return sb.Length > 0 ? sb.ToString() : "?";

        static void Add(StringBuilder sb, string word)
        {
            char c = Plain(char.ToUpperInvariant(word[0]));
            if (AvatarGlyphs.TryGet(c, out _)) sb.Append(c);
        }
    }

    // "Élise" draws an E; the build has no normalisation tables (invariant globalisation), so the common accents are folded here.
    const string Accented = "ÀÁÂÃÄÅÇÈÉÊËÌÍÎÏÑÒÓÔÕÖØÙÚÛÜÝ", Folded = "AAAAAACEEEEIIIINOOOOOOUUUUY";

    static char Plain(char c)
    {
        int i = Accented.IndexOf(c);
        return i < 0 ? c : Folded[i];
    }

    static void DrawText(PixelCanvas canvas, string text, Color colour)
    {
        float size = canvas.Width;
        float h = size * 0.36f, cell = h / AvatarGlyphs.GridHeight, w = AvatarGlyphs.GridWidth * cell, gap = cell * 1.6f, thick = cell * 0.9f;
        float total = text.Length * w + (text.Length - 1) * gap;
        float x0 = (size - total) / 2, y0 = (size - h) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            if (!AvatarGlyphs.TryGet(text[i], out var strokes)) continue;
            float ox = x0 + i * (w + gap);
            foreach (var s in strokes)
            {
                if (s.Length == 2) canvas.Line(ox + s[0] * cell, y0 + s[1] * cell, ox + s[0] * cell, y0 + s[1] * cell, thick, colour);
                for (int p = 2; p + 1 < s.Length; p += 2)
                    canvas.Line(ox + s[p - 2] * cell, y0 + s[p - 1] * cell, ox + s[p] * cell, y0 + s[p + 1] * cell, thick, colour);
            }
        }
    }

    // The canvas keeps premultiplied colour; pictures are handed out in straight alpha, as decoded files are.
    static byte[] Straight(ReadOnlySpan<byte> premultiplied)
    {
        var px = premultiplied.ToArray();
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, (px[i + k] * 255 + a / 2) / a);
        }
        return px;
    }

    static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
