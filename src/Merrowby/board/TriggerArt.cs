/*
 * Registers drawing code for small sprites in the art catalogue under fixed names, which
 * SpecialsEffects then puts on its renderers and particles. Register runs through the whole set
 * once per process, and All lists the same names. Each picture is painted back to front, so the
 * order of the calls inside a drawing decides what stays visible. Canvas size divided by
 * pixelsPerUnit gives the size on the board, which some effects rely on when they scale a sprite.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The sprites of the special pieces' effects and of the power-up buttons and figures, drawn by code.</summary>
public static class SpecialsArt
{
    public const string Spark = "fx_spark";
    public const string Ring = "fx_ring";
    public const string LineStream = "fx_line_stream";
    public const string Target = "fx_bee_target";
    public const string Ray = "fx_multicolor_ray";
    public const string Coin = "fx_coin";
    public const string PowerUpButton = "powerup_button";
    public const string Straw = "powerup_straw";
    public const string Hammer = "powerup_hammer";
    public const string Hand = "powerup_hand";
    public const string Plus = "powerup_plus";
    public const string CountBadge = "powerup_count_badge";
    public const string Padlock = "powerup_padlock";

    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    private static bool registered;

    /// <summary>
    /// A new sprite needs a constant, an entry here and a registration below; nothing ties the
    /// three together.
    /// </summary>
    public static IReadOnlyList<string> All() => new[] { Spark, Ring, LineStream, Target, Ray, Coin, PowerUpButton, Straw, Hammer, Hand, Plus, CountBadge, Padlock };

    public static void Register()
    {
        // The flag lives as long as the catalogue's entries, so building a second level scene does
        // not register the names again.
        if (registered) return;
        registered = true;
        ArtCatalogue.Register(Spark, new SpriteDef(32, 32, c => c.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, Color.white, new Color(1, 1, 1, 0)))) { pixelsPerUnit = 32 });
        // At 128 pixels per unit the ring is one unit wide, so BombBurst can use its reach as the
        // scale: radius 2 gives 2 * 2 + 1 = 5 units.
        ArtCatalogue.Register(Ring, new SpriteDef(128, 128, c => c.FillRing(64, 64, 63, 52, new Color(1f, 0.8f, 0.4f, 0.9f))) { pixelsPerUnit = 128 });
        ArtCatalogue.Register(LineStream, new SpriteDef(128, 32, c =>
        {
            // The tail fades in from clear at x 0 to nearly white at x 128, and the disc at x 112
            // forms the bright head, ending at 126 and so inside the canvas.
            c.FillRoundedRect(0, 8, 128, 16, 8, Paint.Linear(new Vector2(0, 16), new Vector2(128, 16), new Color(0.5f, 0.9f, 1f, 0f), new Color(0.9f, 1f, 1f, 1f)));
            c.FillCircle(112, 16, 14, Color.white);
        }) { pixelsPerUnit = 64 });
        ArtCatalogue.Register(Target, new SpriteDef(96, 96, c =>
        {
            c.FillRing(48, 48, 46, 38, new Color(1f, 0.85f, 0.2f));
            c.Line(48, 4, 48, 28, 6, new Color(1f, 0.85f, 0.2f));
            c.Line(48, 68, 48, 92, 6, new Color(1f, 0.85f, 0.2f));
            c.Line(4, 48, 28, 48, 6, new Color(1f, 0.85f, 0.2f));
            c.Line(68, 48, 92, 48, 6, new Color(1f, 0.85f, 0.2f));
        }) { pixelsPerUnit = 96 });
        // One unit long at scale 1, so MulticolorRay sets the x scale to the distance between the
        // pieces. The gradient spans y 0 to 16 but the bar covers 4 to 12, so alpha runs from
        // about 0.39 to 0.76.
        ArtCatalogue.Register(Ray, new SpriteDef(32, 16, c =>
            c.FillRect(0, 4, 32, 8, Paint.Linear(new Vector2(16, 0), new Vector2(16, 16), new Color(1f, 0.6f, 1f, 0.2f), new Color(1f, 1f, 1f, 0.95f)))) { pixelsPerUnit = 32 });
        ArtCatalogue.Register(Coin, new SpriteDef(64, 64, c =>
        {
            c.FillCircle(32, 32, 30, new Color(0.85f, 0.6f, 0.05f));
            c.FillCircle(32, 32, 24, new Color(1f, 0.82f, 0.2f));
            c.FillRect(29, 18, 6, 28, new Color(0.85f, 0.6f, 0.05f));
        }) { pixelsPerUnit = 64 });
        // A deep blue disc with a light rim: the icons' warm colours and dark outlines stand out on it.
        ArtCatalogue.Register(PowerUpButton, new SpriteDef(128, 128, c =>
        {
            c.FillCircle(64, 64, 62, new Color(0.1f, 0.16f, 0.32f));
            // The gradient's centre sits 20 pixels off the disc's, which puts the highlight to one
            // side. The radius of 57 over 62 leaves a 5 pixel dark edge.
            c.FillCircle(64, 64, 57, Paint.Radial(new Vector2(64, 44), 74, new Color(0.42f, 0.62f, 0.95f), new Color(0.16f, 0.3f, 0.62f)));
            c.StrokeEllipse(64, 64, 55, 55, 3, new Color(1f, 1f, 1f, 0.55f));
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Straw, new SpriteDef(64, 128, c =>
        {
            var ink = new Color(0.2f, 0.05f, 0.05f);
            // The wide ink line goes first; the white line of width 10 over 16 leaves a 3 pixel
            // outline on each side.
            c.Line(20, 120, 44, 8, 16, ink);
            c.Line(20, 120, 44, 8, 10, Color.white);
            for (int i = 0; i < 5; i++)
            {
                float t = 0.1f + i * 0.2f;
                // 24 and -112 are the run from (20, 120) to (44, 8), so moving the straw means
                // changing them too. The stripes sit at t 0.1, 0.3, 0.5, 0.7 and 0.9; at 0.5 the
                // centre is (32, 64).
                float x = 20 + 24 * t, y = 120 - 112 * t;
                c.Line(x - 1.5f, y + 5, x + 1.5f, y - 5, 10, new Color(0.95f, 0.2f, 0.25f));
            }
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Hammer, new SpriteDef(128, 128, c =>
        {
            var ink = new Color(0.12f, 0.08f, 0.05f);
            c.Line(64, 122, 64, 40, 18, ink);
            c.Line(64, 120, 64, 42, 12, new Color(0.85f, 0.55f, 0.25f));
            // Drawn after the handle, whose end at y 40 disappears under the head, which reaches y
            // 50.
            c.FillRoundedRect(20, 10, 88, 40, 9, ink);
            c.FillRoundedRect(24, 14, 80, 32, 7, Paint.Linear(new Vector2(0, 14), new Vector2(0, 46), new Color(0.92f, 0.93f, 0.96f), new Color(0.55f, 0.58f, 0.64f)));
        }) { pixelsPerUnit = 100 });
        // A white glove with a dark outline, pointing: it reads at a glance on the blue button.
        ArtCatalogue.Register(Hand, new SpriteDef(128, 128, c =>
        {
            var ink = new Color(0.12f, 0.1f, 0.16f);
            var glove = new Color(1f, 1f, 1f);
            void Part(float x, float y, float w, float h, float r)
            {
                c.FillRoundedRect(x - 4, y - 4, w + 8, h + 8, r + 4, ink);
            }
            void Fill(float x, float y, float w, float h, float r) => c.FillRoundedRect(x, y, w, h, r, glove);
            // Every outline is drawn before the first white shape. Drawing each part with its fill
            // in turn would leave dark lines across the glove where fingers and palm overlap. A
            // part's numbers must be the same in both rows to keep the 4 pixel edge even.
            Part(52, 8, 20, 66, 10); Part(74, 46, 17, 36, 8); Part(93, 50, 15, 32, 7); Part(30, 60, 16, 30, 8); Part(36, 58, 70, 58, 18);
            Fill(52, 8, 20, 66, 10); Fill(74, 46, 17, 36, 8); Fill(93, 50, 15, 32, 7); Fill(30, 60, 16, 30, 8); Fill(36, 58, 70, 58, 18);
            c.FillRect(40, 104, 62, 6, new Color(0.3f, 0.55f, 0.95f));
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(CountBadge, new SpriteDef(48, 48, c =>
        {
            c.FillCircle(24, 24, 23, Color.white);
            c.FillCircle(24, 24, 20, new Color(0.85f, 0.2f, 0.25f));
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Padlock, new SpriteDef(48, 48, c =>
        {
            var ink = new Color(0.1f, 0.1f, 0.12f);
            c.FillCircle(24, 24, 23, ink);
            // The ring spans y 9 to 29 and the body, drawn next from y 20, hides its lower part,
            // which leaves the shackle's arch.
            c.FillRing(24, 19, 10, 6, new Color(0.85f, 0.85f, 0.9f));
            c.FillRoundedRect(12, 20, 24, 18, 4, new Color(1f, 0.78f, 0.2f));
            c.FillCircle(24, 28, 3, ink);
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Plus, new SpriteDef(48, 48, c =>
        {
            c.FillCircle(24, 24, 23, new Color(0.3f, 0.75f, 0.3f));
            // Both bars are centred on 24: 20 + 8 / 2 and 10 + 28 / 2.
            c.FillRect(20, 10, 8, 28, Color.white);
            c.FillRect(10, 20, 28, 8, Color.white);
        }) { pixelsPerUnit = 100 });
    }
}
