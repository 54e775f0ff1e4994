/*
 * Draws nine small sprites in code and puts them in the art catalogue under the name constants.
 * Register is the way in: it runs its work once per process, registers the specials' art first,
 * then passes each drawing to Reg, which wraps it in a 32 by 32 sprite definition. Within a
 * drawing, later shapes cover earlier ones, so the rim is laid down before the lighter face.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The small drawings that board effects throw about. Most are light grey with a darker rim, so the
/// emitter's colour tints them and they still read as solid bits rather than blurs.</summary>
public static class EffectArt
{
    public const string Shard = "fx_shard";
    public const string Chunk = "fx_chunk";
    public const string Sliver = "fx_sliver";
    public const string Petal = "fx_petal";
    public const string Bubble = "fx_bubble";
    public const string Bean = "fx_bean";
    public const string Crystal = "fx_crystal";
    public const string Stone = "fx_stone";
    public const string Puff = "fx_puff";

    private static readonly Color Light = new(1f, 1f, 1f);
    /// <summary>
    /// Under a multiplying tint, Light takes the emitter's colour unchanged and Rim comes out at
    /// 62% of it.
    /// </summary>
    private static readonly Color Rim = new(0.62f, 0.62f, 0.62f);
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    private static bool registered;

    /// <summary>
    /// Nothing ties this list to the registrations: a new drawing needs its constant, an entry here
    /// and a Reg call.
    /// </summary>
    public static IReadOnlyList<string> All() => new[] { Shard, Chunk, Sliver, Petal, Bubble, Bean, Crystal, Stone, Puff };

    public static void Register()
    {
        if (registered) return;
        // Set before the work starts, so a call that comes back here during registration returns
        // at once.
        registered = true;
        SpecialsArt.Register();
        Reg(Shard, c =>
        {
            var pts = new[] { new Vector2(6, 26), new Vector2(16, 3), new Vector2(27, 22) };
            c.FillPolygon(pts, Rim);
            c.FillPolygon(new[] { new Vector2(9, 23), new Vector2(16, 8), new Vector2(23, 20) }, Light);
        });
        Reg(Chunk, c => { c.FillRoundedRect(4, 5, 24, 22, 5, Rim); c.FillRoundedRect(6, 6, 19, 16, 4, Light); });
        Reg(Sliver, c => { c.Line(5, 27, 27, 5, 5, Rim); c.Line(6, 26, 26, 6, 2.5f, Light); });
        Reg(Petal, c => { c.FillEllipse(16, 16, 9, 14, Rim); c.FillEllipse(16, 15, 7, 11, Light); });
        Reg(Bubble, c =>
        {
            // The ring's inner radius equals the radius of the faint disc, so the two meet without
            // a gap or a doubled band.
            c.FillRing(16, 16, 13, 10, Light.WithAlpha(0.9f));
            c.FillCircle(16, 16, 10, Light.WithAlpha(0.18f));
            c.FillCircle(11, 11, 3.5f, Light);
        });
        Reg(Bean, c =>
        {
            c.FillEllipse(16, 16, 10, 14, Rim);
            c.FillEllipse(15, 15, 8, 12, Light);
            // The crease comes last, or the light ellipse would cover it.
            c.Line(16, 5, 16, 27, 2.5f, Rim);
        });
        Reg(Crystal, c =>
        {
            c.FillPolygon(new[] { new Vector2(16, 2), new Vector2(28, 16), new Vector2(16, 30), new Vector2(4, 16) }, Rim);
            c.FillPolygon(new[] { new Vector2(16, 6), new Vector2(24, 16), new Vector2(16, 26), new Vector2(8, 16) }, Light);
        });
        // The face is shifted by 2 each way, leaving a rim 1 wide on the low side (3 to 4) and 5
        // wide on the high side (24 to 29).
        Reg(Stone, c => { c.FillCircle(16, 16, 13, Rim); c.FillCircle(14, 14, 10, Light); });
        // The gradient reaches zero alpha at the circle's own radius, 15, so the puff has no hard
        // edge.
        Reg(Puff, c => c.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, Light, Light.WithAlpha(0f))));
    }

    /// <summary>
    /// The canvas size and pixelsPerUnit match, so a sprite spans one unit; change both together to
    /// keep that.
    /// </summary>
    private static void Reg(string name, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(32, 32, draw) { pixelsPerUnit = 32 });
}
