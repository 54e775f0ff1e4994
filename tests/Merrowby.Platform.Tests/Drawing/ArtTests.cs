/*
 * Checks drawing on a PixelCanvas and the path by which ArtCatalogue turns a registered drawing
 * into a sprite on an atlas page. A test registers a SpriteDef under a name, asks for the sprite,
 * then reads the page at the sprite's x and y to see the pixels that landed there. The catalogue
 * and the log are static and shared with tests running at the same time, so the names registered
 * here start with "test_" and the log listener filters by name.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;

namespace Merrowby.Platform.Tests.Drawing;

public class ArtTests
{
    [Fact]
    public void Shapes_are_filled_inside_empty_outside_and_soft_on_the_edge()
    {
        var c = new PixelCanvas(64, 64);
        // The rim crosses row 32 at about x = 52.25, so pixel 52, which spans 52 to 53, is roughly
        // a quarter covered. A whole-number radius would put the rim on a pixel boundary and leave
        // little to measure.
        c.FillCircle(32, 32, 20.25f, Color.red);
        Assert.Equal(Color.red, c.GetPixel(32, 32));
        Assert.Equal(0f, c.GetPixel(2, 2).a);
        // A pixel the rim cuts through is partly covered.
        float rim = c.GetPixel(52, 32).a;
        Assert.InRange(rim, 0.2f, 0.8f);

        // A concave "U": the notch stays empty while both arms fill.
        var u = new PixelCanvas(30, 30);
        // The notch spans x 10 to 20 and y 0 to 20. Point (15, 5) falls in it, while (15, 25)
        // falls in the base that joins the arms.
        u.FillPolygon(new Vector2[] { new(0, 0), new(10, 0), new(10, 20), new(20, 20), new(20, 0), new(30, 0), new(30, 30), new(0, 30) }, Color.white);
        Assert.Equal(0f, u.GetPixel(15, 5).a);
        Assert.Equal(1f, u.GetPixel(5, 5).a);
        Assert.Equal(1f, u.GetPixel(25, 5).a);
        Assert.Equal(1f, u.GetPixel(15, 25).a);

        var ring = new PixelCanvas(40, 40);
        ring.FillRing(20, 20, 18, 10, Color.white);
        Assert.Equal(0f, ring.GetPixel(20, 20).a);
        Assert.Equal(1f, ring.GetPixel(34, 20).a);
    }

    [Fact]
    public void Gradients_run_between_their_end_colours_and_half_alpha_stays_half()
    {
        var c = new PixelCanvas(101, 10);
        // The gradient's ends sit on the centres of the first and last pixels, so pixel 0 reads
        // pure black and pixel 100 pure white. Pixel 50 has its centre at 50.5, exactly halfway.
        c.FillRect(0, 0, 101, 10, Paint.Linear(new Vector2(0.5f, 0), new Vector2(100.5f, 0), Color.black, Color.white));
        Assert.True(c.GetPixel(0, 5).r < 0.02f);
        Assert.True(c.GetPixel(100, 5).r > 0.98f);
        Assert.InRange(c.GetPixel(50, 5).r, 0.45f, 0.55f);

        var glass = new PixelCanvas(4, 4);
        // Premultiplied, this blue is held as (0, 0, 0.5, 0.5). GetPixel has to divide by alpha to
        // give back a blue of 1, which the last assertion checks.
        glass.FillRect(0, 0, 4, 4, new Color(0, 0, 1, 0.5f));
        var p = glass.GetPixel(1, 1);
        Assert.InRange(p.a, 0.49f, 0.51f);
        Assert.True(p.b > 0.98f && p.r < 0.02f, "straight colour survives premultiplied storage");
    }

    [Fact]
    public void Loading_screen_sprites_resolve_and_land_in_the_atlas()
    {
        foreach (var name in new[] { "white", "circle", "rounded", "missing", "loading_bar_bg", "loading_bar_fill", "sparkle" })
        {
            Assert.True(ArtCatalogue.Has(name), name);
            var s = ArtCatalogue.Get(name)!;
            Assert.NotNull(s.page);
            Assert.Same(s, ArtCatalogue.Get(name)); // rasterised once
        }
        var white = ArtCatalogue.Get("white")!;
        // One unit on each side, so scene tests that use "white" can work out its corners from
        // position and scale alone.
        Assert.Equal(1f, white.width);
        Assert.Equal(1f, white.height);
        Assert.True(ArtCatalogue.Get("rounded")!.HasBorder);
    }

    [Fact]
    public void Atlas_keeps_sprites_apart_and_repeats_their_edges_into_the_padding()
    {
        ArtCatalogue.Register("test_red_block", new SpriteDef(10, 6, c => c.Clear(Color.red)));
        ArtCatalogue.Register("test_green_block", new SpriteDef(10, 6, c => c.Clear(Color.green)));
        var a = ArtCatalogue.Get("test_red_block")!;
        var b = ArtCatalogue.Get("test_green_block")!;

        Assert.Equal(Color.red, a.page!.GetPixel(a.x, a.y));
        // The block is 10 by 6 and x, y is its first pixel, so +9, +5 is the last pixel inside and
        // +10, +6 the first one outside.
        Assert.Equal(Color.red, a.page.GetPixel(a.x + 9, a.y + 5));
        // The ring just outside the rectangle copies the edge, so filtering at the border never reaches a neighbour.
        Assert.Equal(Color.red, a.page.GetPixel(a.x - 1, a.y - 1));
        Assert.Equal(Color.red, a.page.GetPixel(a.x + 10, a.y + 6));
        // A gap on one axis is enough, as is being on different pages. With a.x = 1, the block and
        // its ring cover columns 0 to 11, and b.x must be at least 14, which puts b's ring at 13
        // and leaves column 12 free.
        bool apart = a.page != b.page || a.x + 10 + 1 < b.x - 1 || b.x + 10 + 1 < a.x - 1 || a.y + 6 + 1 < b.y - 1 || b.y + 6 + 1 < a.y - 1;
        Assert.True(apart, "padded rectangles overlap");
        // The texture coordinates start at the sprite's own first pixel, not at the padding around
        // it.
        Assert.Equal(new Vector2(a.x / (float)a.page.width, a.y / (float)a.page.height), a.uvMin);
    }

    [Fact]
    public void Missing_or_broken_art_shows_the_stand_in_and_logs_once()
    {
        // Other tests log at the same time: keep only lines about this test's names.
        var lines = new List<string>();
        // Written can be raised on the threads of other tests, so adding to the list is done under
        // a lock.
        void Listen(LogLevel l, string m)
        {
            if (m.Contains("no_such_sprite_xyz") || m.Contains("test_throws") || m.Contains("test_too_big")) lock (lines) lines.Add(m);
        }
        // Hands out a copy made under the same lock, so an assertion never walks the list while
        // another thread adds to it.
        string[] Lines() { lock (lines) return lines.ToArray(); }
        Log.Written += Listen;
        try
        {
            Assert.Null(ArtCatalogue.Get("no_such_sprite_xyz"));
            Assert.Same(ArtCatalogue.Missing, ArtCatalogue.GetOrMissing("no_such_sprite_xyz"));
            Assert.Single(Lines(), l => l.Contains("no_such_sprite_xyz"));

            ArtCatalogue.Register("test_throws", new SpriteDef(8, 8, _ => throw new InvalidOperationException("boom")));
            Assert.Same(ArtCatalogue.Missing, ArtCatalogue.Get("test_throws"));
            ArtCatalogue.Register("test_too_big", new SpriteDef(5000, 8, c => c.Clear(Color.white)));
            Assert.Same(ArtCatalogue.Missing, ArtCatalogue.Get("test_too_big"));
            Assert.Contains(Lines(), l => l.Contains("test_throws"));
            Assert.Contains(Lines(), l => l.Contains("test_too_big"));
        }
        finally { Log.Written -= Listen; }

        var m = ArtCatalogue.Missing;
        var px = m.page!.GetPixel(m.x + 8, m.y + 8);
        Assert.Equal(new Color(1, 0, 1), px);
    }

    [Fact]
    public void A_kept_slot_shows_the_same_sprite_as_the_catalogue_follows_a_new_drawing_and_a_late_registration()
    {
        ArtCatalogue.Register("test_slot_block", new SpriteDef(6, 6, c => c.Clear(Color.red)));
        var slot = ArtCatalogue.Slot("test_slot_block");
        var first = slot.Sprite!;
        // Until the name is registered again, the slot and the catalogue hand out one and the same
        // sprite object, and asking for the slot twice gives the same slot.
        Assert.Same(ArtCatalogue.Get("test_slot_block"), first);
        Assert.Same(first, slot.Sprite);
        Assert.Same(slot, ArtCatalogue.Slot("test_slot_block"));

        // Drawn anew under the same name: the slot shows the new pixels, as the catalogue does.
        ArtCatalogue.Register("test_slot_block", new SpriteDef(6, 6, c => c.Clear(Color.green)));
        var second = slot.Sprite!;
        // Registering again yields a new sprite object and does not repaint the old one, so code
        // that holds a sprite keeps the old drawing while code that holds the slot moves on.
        Assert.NotSame(first, second);
        Assert.Same(ArtCatalogue.Get("test_slot_block"), second);
        Assert.Equal(Color.green, second.page!.GetPixel(second.x, second.y));

        // A name not drawn yet shows the stand-in until it is registered.
        var late = ArtCatalogue.Slot("test_slot_late");
        // A slot may be taken before its name exists, and the same slot object picks up the sprite
        // later without being asked for again.
        Assert.Null(late.Sprite);
        Assert.Same(ArtCatalogue.Missing, late.SpriteOrMissing);
        ArtCatalogue.Register("test_slot_late", new SpriteDef(4, 4, c => c.Clear(Color.white)));
        Assert.Same(ArtCatalogue.Get("test_slot_late"), late.Sprite);
        Assert.NotSame(ArtCatalogue.Missing, late.SpriteOrMissing);
    }
}
