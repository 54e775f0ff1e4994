/*
 * Checks how a SpriteRenderer's settings end up in the items that RenderWorld builds: slicing,
 * material values and whether the renderer appears at all. Each test creates a host and a camera,
 * adds renderers, calls Build and inspects the returned list, then changes something and builds
 * again. The camera is needed because its pass is what holds the items.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Drawing;

public class RendererTests
{
    private static RenderWorld WorldWithCamera(out Camera cam)
    {
        var host = HeadlessHost.Create(width: 1000, height: 1000);
        var o = new SceneObject("cam");
        cam = o.AddComponent<Camera>();
        cam.orthographicSize = 5; // 100 pixels per unit
        return RenderWorld.Of(host.Engine);
    }

    [Fact]
    public void Sliced_sprites_keep_their_border_and_stretch_the_middle()
    {
        var world = WorldWithCamera(out _);
        // The art is 40 pixels square with a 10 pixel border on each side, which leaves a 20 pixel
        // middle to stretch.
        ArtCatalogue.Register("test_panel", new SpriteDef(40, 40, c => c.Clear(Color.white)) { pixelsPerUnit = 100, border = new Vector4(10, 10, 10, 10) });
        var r = new SceneObject("panel").AddComponent<SpriteRenderer>();
        r.spriteName = "test_panel";
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(4, 2);

        var list = world.Build();
        // The border cuts the sprite into three columns and three rows, with one item for each
        // cell.
        Assert.Equal(9, list.Count);
        var items = list.Items.ToArray();
        // With no rotation or flip, p0 is a cell's top-left and p2 its bottom-right, so these
        // extremes span the whole panel: 4 by 2 units, or 400 by 200 pixels.
        float minX = items.Min(i => i.p0.X), maxX = items.Max(i => i.p2.X);
        float minY = items.Min(i => i.p0.Y), maxY = items.Max(i => i.p2.Y);
        Assert.Equal(400f, maxX - minX, 2);
        Assert.Equal(200f, maxY - minY, 2);
        // A corner cell is the border's own 10 pixels at 100 pixels per unit.
        var corner = items.First(i => Math.Abs(i.p0.X - minX) < 0.01f && Math.Abs(i.p0.Y - minY) < 0.01f);
        Assert.Equal(10f, corner.p2.X - corner.p0.X, 2);
        Assert.Equal(10f, corner.p2.Y - corner.p0.Y, 2);
        // The top-left cell starts at the sprite's own corner in the atlas, so the border art is
        // not shifted.
        Assert.Equal(r.sprite!.uvMin, corner.uvMin);

        // Too small for its borders: they shrink instead of overlapping.
        r.size = new Vector2(0.1f, 0.1f);
        // The width of 0.1 units is 10 pixels, while the two side borders alone would want 20. The
        // outer edges must still be 10 pixels apart.
        var small = world.Build().Items.ToArray();
        Assert.Equal(10f, small.Max(i => i.p2.X) - small.Min(i => i.p0.X), 2);
        // In sliced mode the bounds follow the size set on the renderer, not the art's natural 0.4
        // units.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.1f, 0.1f, 0)).size.X, r.bounds.size.X, 4);
    }

    [Fact]
    public void Material_fill_and_additive_mode_reach_the_items_and_clones_get_their_own_material()
    {
        var world = WorldWithCamera(out _);
        var r = new SceneObject("piece").AddComponent<SpriteRenderer>();
        r.spriteName = "circle";
        r.color = new Color(1, 0, 0, 0.5f);
        // An untouched material gives a fill alpha of 0, so the fill adds nothing to the sprite.
        Assert.Equal(0f, world.Build()[0].fill.a);

        r.material.SetFloat("_FillPhase", 0.75f);
        // A property that drawing does not use is still stored and can be read back, and it leaves
        // the item's colours alone.
        r.material.SetColor("_MyColor", Color.blue);
        var it = world.Build()[0];
        // The fill packs two properties into one colour: the red, green and blue of "_FillColor",
        // white unless set, with "_FillPhase" as alpha. The renderer's own tint travels
        // separately.
        Assert.Equal(Color.white.WithAlpha(0.75f), it.fill);
        Assert.Equal(new Color(1, 0, 0, 0.5f), it.color);
        Assert.Equal(Color.blue, r.material.GetColor("_MyColor"));

        r.material.SetColor("_FillColor", Color.yellow);
        r.material.blendMode = BlendMode.Additive;
        it = world.Build()[0];
        Assert.Equal(Color.yellow.WithAlpha(0.75f), it.fill);
        Assert.Equal(BlendMode.Additive, it.blend);

        // The clone is changed after copying. If both shared one material, the original's phase
        // would drop to 0 as well.
        var copy = SceneObject.Instantiate(r.gameObject).GetComponent<SpriteRenderer>()!;
        copy.material.SetFloat("_FillPhase", 0f);
        Assert.Equal(0.75f, r.material.GetFloat("_FillPhase"));
        Assert.Equal(0f, copy.material.GetFloat("_FillPhase"));
    }

    [Fact]
    public void Destroyed_and_inactive_renderers_leave_the_list()
    {
        var host = HeadlessHost.Create();
        new SceneObject("cam").AddComponent<Camera>();
        var world = RenderWorld.Of(host.Engine);
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<SpriteRenderer>();
        var c = new SceneObject("c").AddComponent<SpriteRenderer>();
        foreach (var r in new[] { a, b, c }) r.spriteName = "white";
        SceneObject.Destroy(a.gameObject);
        // Runs the host for one frame so that the destruction is carried through before the build.
        host.Step();
        b.gameObject.SetActive(false);
        var list = world.Build();
        Assert.Equal(1, list.Count);
        Assert.Same(c, list[0].source);
        b.gameObject.SetActive(true);
        // Only b comes back. The destroyed renderer stays out while the deactivated one was merely
        // left aside.
        Assert.Equal(2, world.Build().Count);
    }
}
