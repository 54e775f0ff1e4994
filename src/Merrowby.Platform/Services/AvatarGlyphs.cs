/*
 * Parses a table of compact stroke strings into float arrays once, before the first lookup, and
 * then answers lookups by character from the finished dictionary. Only the exact keys match, so a
 * caller must upper-case a letter first and decide what to draw when TryGet returns false. The
 * arrays handed out are the shared ones, not copies, so writing into one would change that glyph
 * for every later caller.
 */
namespace Merrowby.Platform.Services;

/// <summary>
/// Capital letters, digits and "?" as strokes on a 4×6 grid (x right, y down), for the drawn avatars' initials
/// off the frame, where no font is at hand.
/// </summary>
internal static class AvatarGlyphs
{
    /// <summary>
    /// Strokes reach the edges themselves (x from 0 to 4, y from 0 to 6), so a caller scaling to a
    /// cell needs a margin for the pen's width.
    /// </summary>
    public const float GridWidth = 4, GridHeight = 6;

    // Each stroke is a polyline: "x,y x,y ...", strokes split by "|".
    [Merrowby.Platform.Host.ProcessWide("a fixed table of strokes")]
    static readonly Dictionary<char, float[][]> glyphs = Build(new Dictionary<char, string>
    {
        ['A'] = "0,6 2,0 4,6|0.7,4 3.3,4",
        ['B'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3|0,0 3,0 4,1 4,2 3,3",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "1,0 3,0|2,0 2,6|1,6 3,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6|4,0 0,3.5|1.2,2.8 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|2.5,4.5 4,6",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3|2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,3 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0|0.5,5 3.5,1",
        ['1'] = "1,1 2,0 2,6|1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 4,4 4,5 3,6 1,6 0,5|1.5,3 3,3",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6",
        ['6'] = "4,0 2,0 0,2 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3|1,3 0,2 0,1 1,0",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,4 2,6 0,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.5 2,4.3|2,5.7 2,6",
    });

    /// <summary>The strokes of a glyph as flat x,y pairs; false when the character has none.</summary>
    public static bool TryGet(char c, out float[][] strokes) => glyphs.TryGetValue(c, out strokes!);

    /// <summary>
    /// For 'A', "0,6 2,0 4,6|0.7,4 3.3,4" becomes two strokes: [0,6,2,0,4,6] and [0.7,4,3.3,4].
    /// </summary>
    static Dictionary<char, float[][]> Build(Dictionary<char, string> source)
    {
        // A culture with a decimal comma could read "0.7" as 7, so the machine's own culture must
        // not be used.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var result = new Dictionary<char, float[][]>();
        // A malformed number throws here, inside the static initializer, which makes the whole
        // class unusable rather than one glyph.
        foreach (var (c, text) in source)
            result[c] = text.Split('|').Select(stroke => stroke.Split(' ').SelectMany(pt => pt.Split(',')).Select(v => float.Parse(v, inv)).ToArray()).ToArray();
        return result;
    }
}
