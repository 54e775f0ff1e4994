/*
 * Registers the drawn festive sprites once per process and composes them into a scene tree under a
 * controller. RegisterArt fills the art catalogue, and Build then makes the controller's object, a
 * scaled-down decoration root with its pieces, and a snow emitter beside it. Pieces and snow find
 * their sprites by name, so registration has to come first. Build leaves both decoration and snow
 * inactive and hands them to the controller, which decides when they show.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;

/// <summary>
/// Builds the festive decoration of the cafe front from drawn pieces: a tree with its star, a snowman, presents,
/// lanterns and a string of lights, in the order they pop in, with the snow that falls over the view.
/// </summary>
public static class ChristmasDecorationBuilder
{
    /// <summary>The pieces stand in a tenth of the world's unit, so a piece's hop of 3 is a small one.</summary>
    public const float RootScale = 0.1f;
    /// <summary>
    /// Pivots as fractions of the sprite. Foot is the middle of the bottom edge, so a standing
    /// piece's position is where it touches the ground; Centre suits the star, the lights and the
    /// flakes.
    /// </summary>
    static readonly Vector2 Foot = new(0.5f, 0), Centre = new(0.5f, 0.5f);
    static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    static bool registered;

    static Color C(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    static void Reg(string name, int w, int h, Vector2 pivot, Action<PixelCanvas> draw)
    {
        // A name already in the catalogue keeps its sprite; the new drawing is then ignored.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = CafeArt.Ppu, pivot = pivot });
    }

    public static void RegisterArt()
    {
        // The flag is tested and set under one lock, so a single caller goes on to the
        // registrations below.
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        Reg("festive_tree", 160, 240, Foot, c =>
        {
            c.FillRect(70, 200, 20, 40, C(120, 80, 50));
            // Three overlapping tiers, each wider than the one above. The first runs from 20 to
            // 110 with a half width of 40, the second from 75 to 155 with 58, the third from 130
            // to 200 with 76, ending where the trunk begins.
            for (int k = 0; k < 3; k++)
            {
                float top = 20 + k * 55, bottom = 110 + k * 45, half = 40 + k * 18;
                var tri = new Vector2[] { new(80, top), new(80 + half, bottom), new(80 - half, bottom) };
                c.FillPolygon(tri, C(40, 120 - k * 8, 70));
            }
            var balls = new[] { (60f, 90f, C(230, 60, 60)), (100f, 120f, C(250, 210, 80)), (70f, 150f, C(90, 150, 230)), (110f, 175f, C(230, 60, 60)), (50f, 185f, C(250, 210, 80)) };
            foreach (var (x, y, col) in balls) c.FillCircle(x, y, 7, col);
        });
        Reg("festive_star", 64, 64, Centre, c => c.FillStar(32, 32, 5, 30, 13, C(255, 215, 70)));
        Reg("festive_snowman", 120, 170, Foot, c =>
        {
            c.FillCircle(60, 125, 44, C(245, 248, 255)); c.FillCircle(60, 60, 32, C(250, 252, 255));
            c.FillCircle(50, 52, 4, C(40, 40, 50)); c.FillCircle(70, 52, 4, C(40, 40, 50));
            Span<Vector2> nose = stackalloc Vector2[] { new(60, 60), new(82, 66), new(60, 68) };
            c.FillPolygon(nose, C(240, 140, 50));
            c.FillRect(28, 86, 64, 12, C(200, 50, 50));
            c.FillRect(40, 6, 40, 24, C(40, 40, 50)); c.FillRect(30, 26, 60, 8, C(40, 40, 50));
        });
        // Drawn in near-white and greys because Build tints it: one sprite serves for the red, the
        // blue and the green present.
        Reg("festive_present", 80, 70, Foot, c =>
        {
            c.FillRoundedRect(4, 16, 72, 54, 6, C(245, 245, 245));
            c.FillRect(34, 16, 12, 54, C(200, 200, 200));
            c.FillEllipse(28, 12, 12, 8, C(220, 220, 220)); c.FillEllipse(52, 12, 12, 8, C(220, 220, 220));
        });
        Reg("festive_lantern", 40, 150, Foot, c =>
        {
            c.FillRect(16, 40, 8, 110, C(60, 60, 70));
            c.FillRoundedRect(4, 6, 32, 40, 8, C(60, 60, 70)); c.FillRoundedRect(9, 12, 22, 28, 6, C(255, 220, 120));
        });
        Reg("festive_lights", 480, 60, Centre, c =>
        {
            // The wire is a row of dots along half a sine wave, at 14 by both ends and 36 in the
            // middle.
            for (int x = 0; x < 480; x += 6) c.FillCircle(x, 14 + 22 * MathF.Sin(x / 480f * MathF.PI), 2.5f, C(60, 110, 60));
            var cols = new[] { C(240, 70, 70), C(255, 215, 80), C(90, 170, 240), C(120, 220, 120) };
            // Twelve bulbs at x 20, 60 and so on to 460, following the same curve 8 pixels further
            // down. The four colours repeat, so each is used three times.
            for (int k = 0; k < 12; k++)
            {
                float x = 20 + k * 40;
                c.FillCircle(x, 22 + 22 * MathF.Sin(x / 480f * MathF.PI), 8, cols[k % cols.Length]);
            }
        });
        Reg("festive_snowflake", 24, 24, Centre, c => { c.FillCircle(12, 12, 10, C(255, 255, 255, 0.9f)); });
    }

    /// <summary>The controller at the cafe front, its decoration hidden and its snow still; the switch shows them.</summary>
    public static SceneObject Build(Transform? parent, Vector3 front)
    {
        RegisterArt();
        var root = new SceneObject("ChristmasController", parent);
        // Set before the pieces are made, since Piece reads this height to work out the sorting
        // order.
        root.transform.position = front;
        var ctl = root.AddComponent<ChristmasDecorationController>();
        var deco = new SceneObject("ChristmasDecoration", root.transform);
        deco.transform.localScale = new Vector3(RootScale, RootScale, 1);
        // Cancels the root's shrinking: RootScale times s is TileFields.Scale, so the sprites keep
        // the tile scale while positions and hops count in tenths.
        float s = TileFields.Scale / RootScale;
        // In popping order: the big pieces first, the small ones after.
        Piece(deco, "festive_tree", -34, 2, s, Color.white);
        // The tree's foot is at 2 and its height is its 240 pixels over the pixels per unit, times
        // s. One unit less puts the star's centre just under the tip.
        Piece(deco, "festive_star", -34, 2 + 240 / CafeArt.Ppu * s - 1, s * 0.8f, Color.white);
        Piece(deco, "festive_snowman", 34, 0, s, Color.white);
        Piece(deco, "festive_present", -22, -8, s * 0.9f, C(220, 70, 70));
        Piece(deco, "festive_present", -14, -12, s * 0.7f, C(90, 150, 230));
        Piece(deco, "festive_present", 22, -10, s * 0.8f, C(120, 200, 120));
        Piece(deco, "festive_lantern", -50, -14, s, Color.white);
        Piece(deco, "festive_lantern", 50, -14, s, Color.white);
        Piece(deco, "festive_lights", 0, 28, s, Color.white);
        deco.SetActive(false);
        ctl.christmasDecoration = deco;

        // At 18 flakes a second living at most 9 seconds, about 162 are in the air at once, so the
        // limit of 240 is not reached. Each flake fades in over the first tenth of its life and
        // out over the last 15 percent, so none appears or vanishes abruptly.
        var snow = ParticleSystem.Create(new ParticleEmitterDescription
        {
            name = "Snow", loop = true, duration = 5f, playOnAwake = false,
            startLifetimeMin = 6f, startLifetimeMax = 9f, startSpeedMin = 1.5f, startSpeedMax = 3f,
            startSizeMin = 0.15f, startSizeMax = 0.35f, direction = 265f, spread = 25f,
            shape = EmitterShape.Rectangle, boxSize = new Vector2(44f, 1f), rateOverTime = 18f, maxParticles = 240,
            colorOverLifetime = new LifeGradient((0f, new Color(1, 1, 1, 0)), (0.1f, Color.white), (0.85f, Color.white), (1f, new Color(1, 1, 1, 0))),
            sprite = "festive_snowflake", sortingOrder = 30000,
        }, root.transform);
        snow.transform.localPosition = new Vector3(0, 14f, 0);
        snow.gameObject.SetActive(false);
        ctl.psSnow = snow;
        // Kept because the controller puts the snow back to this local position each time it shows
        // it.
        ctl.psSnowOriginalPosition = snow.transform.localPosition;
        return root;
    }

    static void Piece(SceneObject deco, string sprite, float x, float y, float scale, Color tint)
    {
        var o = new SceneObject(sprite, deco.transform);
        o.transform.localPosition = new Vector3(x, y, 0);
        o.transform.localScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = sprite;
        r.color = tint;
        // Sorted by the height of the piece's foot or centre in the world. The y is in the
        // decoration's units, so a lantern at -14 counts as 1.4 below the front. A changed
        // RootScale is followed here as well.
        r.sortingOrder = SortingOrderCalculator.GetSortingOrder(deco.transform.parent!.position.Y + y * RootScale);
    }
}
