/*
 * Draws the settings panel's pictures in code and registers them by name in the art catalogue.
 * RegisterAll passes each picture's size and drawing routine to Reg, which skips names already
 * present, so it can run before every build of the panel. Flag turns a language name into the
 * matching key. Shapes are painted in order, later ones over earlier ones, and y grows downwards.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

/// <summary>The settings panel's drawings: the two flags, the switch pills and the row icons.</summary>
public static class SettingsArt
{
    public const string FlagPrefix = "Flags/";
    public const string PillOn = "ui_pill_on", PillOff = "ui_pill_off", Music = "ui_music", Sound = "ui_sound", Bell = "ui_bell",
        Lock = "ui_settings_lock", Tree = "ui_festive_tree";

    static readonly Color Knob = new(0.98f, 0.98f, 0.96f), Shade = new(0.2f, 0.2f, 0.2f, 0.35f);

    public static void RegisterAll()
    {
        // Layer order makes this flag: field, white diagonals, thinner red diagonals, then the
        // upright cross over them. Red 9 inside white 26 leaves a rim of 8.5 on each side; the
        // cross has red 20 inside white 36, a rim of 8.
        Reg(FlagPrefix + "English", 192, 128, c =>
        {
            var blue = new Color(0.0f, 0.14f, 0.45f);
            var red = new Color(0.8f, 0.07f, 0.18f);
            c.FillRect(0, 0, 192, 128, blue);
            c.Line(0, 0, 192, 128, 26, Color.white);
            c.Line(192, 0, 0, 128, 26, Color.white);
            c.Line(0, 0, 192, 128, 9, red);
            c.Line(192, 0, 0, 128, 9, red);
            c.FillRect(78, 0, 36, 128, Color.white);
            c.FillRect(0, 46, 192, 36, Color.white);
            c.FillRect(86, 0, 20, 128, red);
            c.FillRect(0, 54, 192, 20, red);
        });
        // Bands of 32, 64 and 32 fill the height of 128; the small emblem is painted last, on the
        // middle band.
        Reg(FlagPrefix + "Spanish", 192, 128, c =>
        {
            var red = new Color(0.78f, 0.1f, 0.12f);
            c.FillRect(0, 0, 192, 32, red);
            c.FillRect(0, 32, 192, 64, new Color(1f, 0.77f, 0.0f));
            c.FillRect(0, 96, 192, 32, red);
            c.FillRoundedRect(44, 48, 22, 30, 6, new Color(0.7f, 0.15f, 0.12f));
        });
        // The two pills are the same shape with mirrored knobs: centre x 143 here and 192 - 143 =
        // 49 on the other. Corner radii of half the height (43 of 86, 39 of 78) give fully round
        // ends. Change both together, or the switch will appear to jump.
        Reg(PillOn, 192, 96, c =>
        {
            c.FillRoundedRect(2, 6, 188, 86, 43, new Color(0.25f, 0.6f, 0.3f));
            c.FillRoundedRect(6, 10, 180, 78, 39, new Color(0.38f, 0.78f, 0.42f));
            // The shade is painted before the knob, 3 lower and 2 larger, so only a soft edge
            // shows beneath it.
            c.FillCircle(143, 52, 36, Shade);
            c.FillCircle(143, 49, 34, Knob);
        });
        Reg(PillOff, 192, 96, c =>
        {
            c.FillRoundedRect(2, 6, 188, 86, 43, new Color(0.45f, 0.45f, 0.48f));
            c.FillRoundedRect(6, 10, 180, 78, 39, new Color(0.66f, 0.66f, 0.69f));
            c.FillCircle(49, 52, 36, Shade);
            c.FillCircle(49, 49, 34, Knob);
        });
        Reg(Music, 128, 128, c =>
        {
            c.FillEllipse(38, 98, 20, 15, Color.white);
            c.FillEllipse(92, 86, 20, 15, Color.white);
            c.FillRect(50, 24, 10, 76, Color.white);
            c.FillRect(104, 12, 10, 76, Color.white);
            // The beam's upper corners match the tops of the two stems, y 24 on the left and 12 on
            // the right, so it joins them without a step.
            Span<Vector2> beam = stackalloc Vector2[] { new(50, 24), new(114, 12), new(114, 34), new(50, 46) };
            c.FillPolygon(beam, Color.white);
        });
        Reg(Sound, 128, 128, c =>
        {
            Span<Vector2> cone = stackalloc Vector2[] { new(18, 48), new(44, 48), new(74, 20), new(74, 108), new(44, 80), new(18, 80) };
            c.FillPolygon(cone, Color.white);
            c.Line(88, 48, 96, 64, 8, Color.white);
            c.Line(96, 64, 88, 80, 8, Color.white);
            c.Line(100, 32, 114, 64, 8, Color.white);
            c.Line(114, 64, 100, 96, 8, Color.white);
        });
        Reg(Bell, 128, 128, c =>
        {
            c.FillCircle(64, 52, 34, Color.white);
            c.FillRect(30, 52, 68, 36, Color.white);
            c.FillRoundedRect(18, 84, 92, 14, 7, Color.white);
            c.FillCircle(64, 108, 11, Color.white);
            c.FillCircle(64, 16, 8, Color.white);
        });
        // The body is painted after the ring and hides its lower part, leaving the shackle.
        Reg(Lock, 128, 128, c =>
        {
            c.FillRing(64, 52, 32, 20, new Color(0.55f, 0.55f, 0.58f));
            c.FillRoundedRect(24, 56, 80, 60, 12, new Color(0.85f, 0.68f, 0.2f));
            c.FillCircle(64, 80, 9, new Color(0.35f, 0.25f, 0.1f));
            c.FillRect(60, 84, 8, 18, new Color(0.35f, 0.25f, 0.1f));
        });
        Reg(Tree, 128, 128, c =>
        {
            var green = new Color(0.15f, 0.55f, 0.25f);
            Span<Vector2> top = stackalloc Vector2[] { new(64, 10), new(100, 60), new(28, 60) };
            c.FillPolygon(top, green);
            Span<Vector2> low = stackalloc Vector2[] { new(64, 36), new(112, 100), new(16, 100) };
            c.FillPolygon(low, green);
            c.FillRect(54, 100, 20, 20, new Color(0.5f, 0.3f, 0.15f));
            c.FillCircle(48, 76, 7, new Color(0.9f, 0.2f, 0.2f));
            c.FillCircle(80, 64, 7, new Color(1f, 0.85f, 0.2f));
            c.FillCircle(70, 90, 7, new Color(0.3f, 0.5f, 0.95f));
        });
    }

    /// <summary>The flag of a language by its name; every offered language has one, an unknown one shows none.</summary>
    public static string Flag(string language) => FlagPrefix + language;

    static void Reg(string name, int w, int h, Action<PixelCanvas> draw)
    {
        // Taking the longer side as pixels per unit makes that side one unit long: a 192 by 128
        // flag measures 1 by 0.67, a square icon 1 by 1.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Math.Max(w, h) });
    }
}
