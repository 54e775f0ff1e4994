using Raylib_cs;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Loads a TrueType font into one atlas. Raylib's own loader packs the atlas in rows as high as the font size,
/// but letters with marks above and below (ģ, Ǵ...) stand taller than that and would run into the row beneath;
/// here the rows are as high as the tallest glyph.
/// </summary>
internal static unsafe class RaylibFonts
{
    // Raylib's padding around each glyph in a TrueType atlas.
    private const int Padding = 4;

    /// <summary>The font, or null when the file gives no glyphs.</summary>
    public static Font? Load(string path, int baseSize, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, baseSize, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int tallest = baseSize;
        for (int i = 0; i < codepoints.Length; i++) tallest = Math.Max(tallest, glyphs[i].Image.Height);
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, tallest, Padding, 0);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        return font;
    }
}
