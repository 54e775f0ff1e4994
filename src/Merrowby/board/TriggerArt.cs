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

    private static bool registered;

    public static IReadOnlyList<string> All() => new[] { Spark, Ring, LineStream, Target, Ray, Coin, PowerUpButton, Straw, Hammer, Hand, Plus };

    public static void Register()
    {
        if (registered) return;
        registered = true;
        ArtCatalogue.Register(Spark, new SpriteDef(32, 32, c => c.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, Color.white, new Color(1, 1, 1, 0)))) { pixelsPerUnit = 32 });
        ArtCatalogue.Register(Ring, new SpriteDef(128, 128, c => c.FillRing(64, 64, 63, 52, new Color(1f, 0.8f, 0.4f, 0.9f))) { pixelsPerUnit = 128 });
        ArtCatalogue.Register(LineStream, new SpriteDef(128, 32, c =>
        {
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
        ArtCatalogue.Register(Ray, new SpriteDef(32, 16, c =>
            c.FillRect(0, 4, 32, 8, Paint.Linear(new Vector2(16, 0), new Vector2(16, 16), new Color(1f, 0.6f, 1f, 0.2f), new Color(1f, 1f, 1f, 0.95f)))) { pixelsPerUnit = 32 });
        ArtCatalogue.Register(Coin, new SpriteDef(64, 64, c =>
        {
            c.FillCircle(32, 32, 30, new Color(0.85f, 0.6f, 0.05f));
            c.FillCircle(32, 32, 24, new Color(1f, 0.82f, 0.2f));
            c.FillRect(29, 18, 6, 28, new Color(0.85f, 0.6f, 0.05f));
        }) { pixelsPerUnit = 64 });
        ArtCatalogue.Register(PowerUpButton, new SpriteDef(128, 128, c =>
        {
            c.FillCircle(64, 64, 62, new Color(0.35f, 0.2f, 0.12f));
            c.FillCircle(64, 64, 56, Paint.Radial(new Vector2(64, 48), 70, new Color(1f, 0.93f, 0.75f), new Color(0.95f, 0.75f, 0.45f)));
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Straw, new SpriteDef(64, 128, c =>
        {
            c.Line(20, 120, 44, 8, 10, new Color(0.95f, 0.3f, 0.35f));
            c.Line(24, 100, 40, 30, 4, Color.white);
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Hammer, new SpriteDef(128, 128, c =>
        {
            c.Line(64, 120, 64, 40, 12, new Color(0.6f, 0.4f, 0.2f));
            c.FillRoundedRect(24, 12, 80, 36, 8, new Color(0.55f, 0.58f, 0.62f));
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Hand, new SpriteDef(128, 128, c =>
        {
            var skin = new Color(1f, 0.8f, 0.62f);
            c.FillRoundedRect(30, 50, 64, 62, 20, skin);
            for (int i = 0; i < 4; i++) c.FillRoundedRect(32 + i * 16, 14, 13, 48, 6, skin);
            c.FillRoundedRect(88, 58, 30, 14, 7, skin);
        }) { pixelsPerUnit = 100 });
        ArtCatalogue.Register(Plus, new SpriteDef(48, 48, c =>
        {
            c.FillCircle(24, 24, 23, new Color(0.3f, 0.75f, 0.3f));
            c.FillRect(20, 10, 8, 28, Color.white);
            c.FillRect(10, 20, 28, 8, Color.white);
        }) { pixelsPerUnit = 100 });
    }
}
