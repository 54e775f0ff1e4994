using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Services;

/// <summary>
/// A friend's round avatar: a disc coloured from the friend's id with the name's initials until a picture comes,
/// a grey disc with a question mark when there is neither, and the picture itself cut round.
/// </summary>
public static class FriendAvatarArt
{
    /// <summary>Pictures are kept at this size: rows show them small, and a bigger one would cost the frame it arrives on.</summary>
    public const int Size = 96;
    /// <summary>The largest picture taken; the loader never hands in more.</summary>
    public const int MaxSide = 512;
    public const string SpritePrefix = "friend_avatar:";

    public static readonly Color Unknown = new(0.62f, 0.6f, 0.6f);

    static readonly Color[] colours =
    {
        new(0.26f, 0.52f, 0.86f), new(0.35f, 0.66f, 0.38f), new(0.86f, 0.45f, 0.38f), new(0.62f, 0.42f, 0.78f),
        new(0.95f, 0.62f, 0.2f), new(0.2f, 0.62f, 0.66f), new(0.8f, 0.36f, 0.56f), new(0.5f, 0.5f, 0.56f),
    };

    /// <summary>The disc's colour: the same id always gets the same colour, on every machine.</summary>
    public static Color DiscColour(string? id)
    {
        if (string.IsNullOrEmpty(id)) return Unknown;
        uint h = 2166136261;
        foreach (char c in id) h = (h ^ c) * 16777619;
        return colours[h % (uint)colours.Length];
    }

    /// <summary>The first letters of the first two words, capitals; "?" when the name has no letter or digit.</summary>
    public static string Initials(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "?";
        Span<char> two = stackalloc char[2];
        int n = 0;
        bool start = true;
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c)) { start = true; continue; }
            if (start && n < 2) two[n++] = char.ToUpperInvariant(c);
            start = false;
        }
        return n == 0 ? "?" : new string(two[..n]);
    }

    /// <summary>Whether the placeholder is the unknown one (grey, question mark).</summary>
    public static bool IsUnknown(string? name) => Initials(name) == "?";

    /// <summary>
    /// The picture as a round sprite of <see cref="Size"/> pixels, registered in the art catalogue under the friend's
    /// id; none (logged) when the result is a failure or its pixels do not match its size.
    /// </summary>
    public static Sprite? ToSprite(PictureResult result, string id)
    {
        if (!result.Ok) return null;
        int w = result.Width, h = result.Height;
        var rgba = result.Rgba!;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || rgba.Length != w * h * 4)
        {
            Log.Warning($"Friends: a picture of {w}x{h} with {rgba.Length} bytes is not taken; the avatar stays");
            return null;
        }
        var square = Scale(rgba, w, h);
        string name = SpritePrefix + id;
        ArtCatalogue.Register(name, new SpriteDef(Size, Size, c => c.WritePixels(square)) { pixelsPerUnit = Size });
        return ArtCatalogue.Get(name);
    }

    // The centre square of the picture, box-averaged down (or sampled up) to the avatar's size, cut round with a
    // soft rim, premultiplied as the canvas keeps it. Done once here, so the catalogue's drawing is a plain copy.
    static byte[] Scale(byte[] src, int w, int h)
    {
        var dst = new byte[Size * Size * 4];
        int side = Math.Min(w, h);
        int ox = (w - side) / 2, oy = (h - side) / 2;
        const float r = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            int sy0 = oy + y * side / Size, sy1 = Math.Max(sy0 + 1, oy + (y + 1) * side / Size);
            float dy = y + 0.5f - r;
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - r;
                float edge = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (edge <= 0f) continue;
                int sx0 = ox + x * side / Size, sx1 = Math.Max(sx0 + 1, ox + (x + 1) * side / Size);
                int cr = 0, cg = 0, cb = 0, ca = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    int i = (sy * w + sx0) * 4;
                    for (int sx = sx0; sx < sx1; sx++, i += 4)
                    {
                        cr += src[i]; cg += src[i + 1]; cb += src[i + 2]; ca += src[i + 3];
                        n++;
                    }
                }
                float a = ca / (float)n / 255f * edge;
                int d = (y * Size + x) * 4;
                dst[d] = (byte)(cr / n * a + 0.5f);
                dst[d + 1] = (byte)(cg / n * a + 0.5f);
                dst[d + 2] = (byte)(cb / n * a + 0.5f);
                dst[d + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        return dst;
    }
}
