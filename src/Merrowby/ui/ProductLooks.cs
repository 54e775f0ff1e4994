using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The product screens' drawings: the cookbook, the padlock, the tick and cross marks, the token jar, and the
/// dark silhouette and black-and-white looks drawn from a product's own picture.
/// </summary>
public static class ProductLooks
{
    public const string Cookbook = "catalog_cookbook", Padlock = "catalog_padlock", Tick = "catalog_tick", Cross = "catalog_cross",
        TokenJar = "catalog_token_jar";
    const string SilhouetteSuffix = "/silhouette", BlackAndWhiteSuffix = "/bw";
    static readonly Color Shadow = new(0.16f, 0.12f, 0.14f), Plate = new(0.9f, 0.88f, 0.85f);
    const float PlateLight = 0.9f;

    public static void RegisterAll()
    {
        PanelArt.RegisterAll();
        Reg(Cookbook, c =>
        {
            c.FillRoundedRect(18, 14, 92, 104, 10, new Color(0.62f, 0.28f, 0.22f));
            c.FillRoundedRect(26, 14, 84, 98, 8, new Color(0.86f, 0.42f, 0.32f));
            c.FillRect(18, 14, 14, 104, new Color(0.5f, 0.2f, 0.16f));
            c.FillRoundedRect(42, 32, 56, 34, 6, new Color(1f, 0.94f, 0.82f));
            // A whisk and a spoon on the cover, so it reads as recipes.
            c.FillEllipse(60, 48, 8, 11, new Color(0.55f, 0.55f, 0.6f));
            c.Line(60, 58, 60, 64, 3, new Color(0.55f, 0.55f, 0.6f));
            c.FillEllipse(80, 44, 6, 8, new Color(0.6f, 0.4f, 0.25f));
            c.Line(80, 52, 80, 64, 3, new Color(0.6f, 0.4f, 0.25f));
            c.FillHeart(70, 88, 26, new Color(1f, 0.85f, 0.5f));
        });
        Reg(Padlock, c =>
        {
            c.StrokeEllipse(64, 50, 26, 30, 10, new Color(0.55f, 0.55f, 0.6f));
            c.FillRoundedRect(28, 52, 72, 62, 12, new Color(0.85f, 0.68f, 0.25f));
            c.FillCircle(64, 78, 9, new Color(0.35f, 0.25f, 0.1f));
            c.FillRect(60, 80, 8, 18, new Color(0.35f, 0.25f, 0.1f));
        });
        Reg(Tick, c =>
        {
            c.FillCircle(64, 64, 62, PanelArt.Green);
            c.Line(34, 66, 56, 88, 14, Color.white);
            c.Line(56, 88, 96, 42, 14, Color.white);
        });
        Reg(Cross, c =>
        {
            c.FillCircle(64, 64, 62, PanelArt.Red);
            c.Line(40, 40, 88, 88, 14, Color.white);
            c.Line(88, 40, 40, 88, 14, Color.white);
        });
        Reg(TokenJar, c =>
        {
            c.FillRoundedRect(20, 34, 88, 88, 24, new Color(0.62f, 0.84f, 0.9f, 0.9f));
            c.StrokeRoundedRect(20, 34, 88, 88, 24, 6, new Color(0.3f, 0.5f, 0.58f));
            c.FillRoundedRect(30, 12, 68, 26, 8, new Color(0.7f, 0.45f, 0.25f));
            c.FillStar(64, 82, 5, 30, 14, new Color(0.35f, 0.62f, 0.92f));
            c.FillStar(64, 82, 5, 22, 10, new Color(0.8f, 0.93f, 1f));
        });
    }

    /// <summary>
    /// The picture as a dark silhouette: its shape, none of its colours. The pale plate a product is drawn on stays
    /// a pale plate, so the shape reads against it.
    /// </summary>
    public static string Silhouette(string picture) =>
        Derived(picture, SilhouetteSuffix, c => Light(c) > PlateLight ? new Color(Plate.r, Plate.g, Plate.b, c.a) : new Color(Shadow.r, Shadow.g, Shadow.b, c.a));

    /// <summary>The picture in greys, by its light.</summary>
    public static string BlackAndWhite(string picture) =>
        Derived(picture, BlackAndWhiteSuffix, c =>
        {
            float l = Light(c);
            return new Color(l, l, l, c.a);
        });

    static float Light(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    /// <summary>The look's name, registered on first use; a picture with no drawing is returned as it is.</summary>
    static string Derived(string picture, string suffix, Func<Color, Color> map)
    {
        if (string.IsNullOrEmpty(picture)) return picture;
        var name = picture + suffix;
        if (ArtCatalogue.Has(name)) return name;
        var source = ArtCatalogue.Definition(picture);
        if (source == null) return picture;
        var draw = source.draw;
        ArtCatalogue.Register(name, new SpriteDef(source.width, source.height, c =>
        {
            draw(c);
            c.MapPixels(map);
        }) { pixelsPerUnit = source.pixelsPerUnit, pivot = source.pivot });
        return name;
    }

    static void Reg(string name, Action<PixelCanvas> draw)
    {
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(128, 128, draw) { pixelsPerUnit = 128 });
    }
}
