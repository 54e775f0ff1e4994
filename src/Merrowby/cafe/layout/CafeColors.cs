/*
 * Builds a colour from RGB or RGBA floats, defaulting to white.
 */
using Merrowby.Platform;

static class CafeColors
{
    public static Color From(float[]? c) => c == null || c.Length < 3 ? Color.white : new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
}
