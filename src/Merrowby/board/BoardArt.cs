/*
 * Paints the board's sprites from shapes in code and registers them by name with ArtCatalogue.
 * RegisterAll does its work once per process: it passes each name, pixel size and drawing callback
 * to Reg, which adds the common scale. The callbacks paint on a PixelCanvas in pixels with y
 * pointing down, mostly on a 96 by 96 cell, and later calls cover earlier ones, so the order of
 * the drawing lines matters. Helpers such as Hexagon, DropShape and Leaf only compute outlines,
 * and Badge adds the dots that show how many layers are left.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>The board's drawings. Every piece colour has its own shape as well as its own hue and brightness,
/// so pieces are told apart without colour; covers and obstacles with several layers show how many are left.</summary>
public static class BoardArt
{
    /// <summary>The floor of a cell that no piece ever falls into after the start.</summary>
    public const string CellUnfed = "cell_unfed";

    private const int S = 96;          // pixels of one cell
    /// <summary>
    /// Dividing a sprite's pixels by this gives its size on the board: a 48-pixel corner spans half
    /// a cell, and the 192-pixel-high chilli spans two.
    /// </summary>
    private const float Ppu = 96f;     // one cell is one board unit
    private static readonly Color Ink = new(0.16f, 0.09f, 0.07f);
    private static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    private static bool registered;

    /// <summary>
    /// Three shades of one colour: light starts the gradients, dark ends the glossy one and draws
    /// outlines, and mid is the flat colour used by PieceColor and the multicolour wheel.
    /// </summary>
    private readonly record struct Hue(Color light, Color mid, Color dark);

    private static readonly Hue Red = new(new(1f, 0.45f, 0.45f), new(0.86f, 0.12f, 0.18f), new(0.5f, 0.04f, 0.08f));
    private static readonly Hue Orange = new(new(1f, 0.78f, 0.42f), new(0.98f, 0.5f, 0.08f), new(0.6f, 0.25f, 0.02f));
    private static readonly Hue Purple = new(new(0.85f, 0.6f, 1f), new(0.55f, 0.22f, 0.8f), new(0.28f, 0.08f, 0.45f));
    private static readonly Hue Blue = new(new(0.55f, 0.82f, 1f), new(0.12f, 0.45f, 0.92f), new(0.04f, 0.18f, 0.5f));
    private static readonly Hue Green = new(new(0.7f, 0.95f, 0.5f), new(0.22f, 0.68f, 0.2f), new(0.07f, 0.33f, 0.08f));
    private static readonly Hue Yellow = new(new(1f, 0.98f, 0.65f), new(1f, 0.84f, 0.1f), new(0.62f, 0.45f, 0.02f));

    /// <summary>
    /// Yellow is the fallback, so a value not listed here comes out yellow rather than failing.
    /// PieceColor checks the range first and therefore gives white for NONE.
    /// </summary>
    private static Hue HueOf(TileColor c) => c switch
    {
        TileColor.RED => Red,
        TileColor.ORANGE => Orange,
        TileColor.PURPLE => Purple,
        TileColor.BLUE => Blue,
        TileColor.GREEN => Green,
        _ => Yellow,
    };

    /// <summary>The colour a piece of this colour is drawn in, for what must match it (effects); white for none.</summary>
    public static Color PieceColor(TileColor c) => c is >= TileColor.RED and < TileColor.NONE ? HueOf(c).mid : Color.white;

    public static void RegisterAll()
    {
        // Test and set share one lock, so two threads cannot both get past the check and register
        // the same names twice.
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        Cell(BoardSprites.CellLight, new Color(0.96f, 0.9f, 0.8f), new Color(0.9f, 0.83f, 0.72f));
        Cell(BoardSprites.CellDark, new Color(0.88f, 0.8f, 0.68f), new Color(0.82f, 0.73f, 0.6f));
        Reg(CellUnfed, S, S, UnfedCell);
        // Two bars, each 8 pixels thick, run along the top and left edges and meet in the upper
        // left corner.
        Reg(BoardSprites.CellCornerStraight, 48, 48, c => { c.FillRect(0, 0, 48, 8, Ink); c.FillRect(0, 0, 8, 48, Ink); });
        // The ring is centred on the sprite's lower right corner, so only a quarter of it lands on
        // the canvas. Its radii of 46 and 38 give the same thickness of 8 as the straight corner.
        Reg(BoardSprites.CellCornerRounded, 48, 48, c => c.FillRing(48, 48, 46, 38, Ink));

        // Relies on the enum listing the piece colours in one run from RED up to NONE. A colour
        // added before NONE gets sprites by itself, but shares yellow's hue and star until HueOf
        // and PieceShape name it.
        for (var colour = TileColor.RED; colour < TileColor.NONE; colour++)
        {
            // Worked out in locals because the callbacks capture them. Each pass has its own pts
            // and hue, whereas the loop variable is shared, and a callback run after the loop
            // would read its last value.
            var pts = PieceShape(colour);
            var hue = HueOf(colour);
            Reg(BoardSprites.ForColor(colour), S, S, c => Glossy(c, pts, hue));
            // A soft glow, not a dark shadow: the light shade fades from 0.9 opacity in the middle
            // to nothing at the circle's rim, so no edge shows.
            Reg(BoardSprites.ShadowFor(colour), S, S, c => c.FillCircle(48, 50, 46, Paint.Radial(new Vector2(48, 50), 46, hue.light.WithAlpha(0.9f), hue.light.WithAlpha(0f))));
            Reg(BoardSprites.UmbrellaFor(colour), S, S, c => Umbrella(c, hue));
        }

        Reg(BoardSprites.TriggerHorizontal, S, S, c => LineClearer(c, horizontal: true));
        Reg(BoardSprites.TriggerVertical, S, S, c => LineClearer(c, horizontal: false));
        Reg(BoardSprites.TriggerBomb, S, S, Bomb);
        Reg(BoardSprites.TriggerBee, S, S, Bee);
        Reg(BoardSprites.TriggerMulticolor, S, S, Multicolor);

        Reg(BoardSprites.Drop, S, S, MilkDrop);
        Reg(BoardSprites.DropShadow, S, S, c => c.FillCircle(48, 54, 44, Paint.Radial(new Vector2(48, 54), 44, new Color(0.7f, 0.9f, 1f, 0.9f), new Color(0.7f, 0.9f, 1f, 0f))));
        Reg(BoardSprites.DropArrow, S, S, DropArrow);

        // The number is the count of layers left, which sets both the puffs and the badge dots.
        Reg(BoardSprites.Popcorn3, S, S, c => Popcorn(c, 3));
        Reg(BoardSprites.Popcorn2, S, S, c => Popcorn(c, 2));
        Reg(BoardSprites.Popcorn1, S, S, c => Popcorn(c, 1));
        Reg(BoardSprites.Flower, S, S, Flower);
        Reg(BoardSprites.Coffee, S, S, Coffee);
        Reg(BoardSprites.Honey, S, S, Honey);
        Reg(BoardSprites.Avocado, S, S, c => Avocado(c, whole: true));
        Reg(BoardSprites.HalfAvocado, S, S, c => Avocado(c, whole: false));
        Reg(BoardSprites.Hay, S, S, c => Hay(c, carrot: false));
        Reg(BoardSprites.HayCarrot, S, S, c => Hay(c, carrot: true));
        Reg(BoardSprites.Carrot, S, S, Carrot);

        Reg(BoardSprites.Box3, S, S, c => Box(c, 3));
        Reg(BoardSprites.Box2, S, S, c => Box(c, 2));
        Reg(BoardSprites.Box1, S, S, c => Box(c, 1));
        Reg(BoardSprites.Rope, S, S, Rope);
        Reg(BoardSprites.JarCap, S, S, c => Jar(c, lid: true));
        Reg(BoardSprites.Jar, S, S, c => Jar(c, lid: false));
        Reg(BoardSprites.ZipBag2, S, S, c => ZipBag(c, 2));
        Reg(BoardSprites.ZipBag1, S, S, c => ZipBag(c, 1));

        Reg(BoardSprites.Chocolate2, S, S, c => Chocolate(c, 2));
        Reg(BoardSprites.Chocolate1, S, S, c => Chocolate(c, 1));
        Reg(BoardSprites.Tablecloth, S, S, Tablecloth);
        Reg(BoardSprites.Sugar, S, S, Sugar);
        Reg(BoardSprites.Decorative, S, S, Decorative);

        Reg(BoardSprites.Wall, 20, S, c =>
        {
            c.FillRoundedRect(1, 0, 18, S, 8, Paint.Linear(new Vector2(0, 0), new Vector2(20, 0), new Color(0.55f, 0.36f, 0.22f), new Color(0.35f, 0.2f, 0.12f)));
            c.StrokeRoundedRect(1, 0, 18, S, 8, 3, Ink);
        });
        Reg(BoardSprites.WhiteSquare, S, S, c => c.FillRoundedRect(2, 2, S - 4, S - 4, 16, Color.white));
        Reg(BoardSprites.GoalTick, 64, 64, c =>
        {
            // The two strokes share the point (28, 43), where the short and the long arm of the
            // tick join.
            c.FillCircle(32, 32, 30, new Color(0.2f, 0.7f, 0.25f));
            c.StrokeEllipse(32, 32, 29, 29, 4, Color.white);
            c.Line(18, 33, 28, 43, 8, Color.white);
            c.Line(28, 43, 46, 22, 8, Color.white);
        });
        Reg(BoardSprites.Chilli1x1, S, S, c => Chilli(c, S, S));
        // Here 2x1 means two rows by one column: the sprite is one cell wide and two cells high.
        Reg(BoardSprites.Chilli2x1, S, 2 * S, c => Chilli(c, S, 2 * S));
        Reg(BoardSprites.ChilliGoal, S, S, c => Chilli(c, S, S));
    }

    /// <summary>
    /// The one way into the catalogue for this class, so that every sprite gets the same scale.
    /// </summary>
    private static void Reg(string name, int w, int h, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = Ppu });

    /// <summary>
    /// Fills the square right to its edges, without margin or outline, so that neighbouring cells
    /// meet without a gap.
    /// </summary>
    private static void Cell(string name, Color top, Color bottom) =>
        Reg(name, S, S, c => c.FillRect(0, 0, S, S, Paint.Linear(new Vector2(0, 0), new Vector2(0, S), top, bottom)));

    // ---- pieces --------------------------------------------------------------------------------

    private static Vector2[] PieceShape(TileColor colour) => colour switch
    {
        TileColor.RED => PixelCanvas.HeartPoints(48, 50, 78),
        TileColor.ORANGE => RoundedSquare(48, 48, 34, 12),
        TileColor.PURPLE => new[] { new Vector2(48, 8), new Vector2(86, 48), new Vector2(48, 88), new Vector2(10, 48) },
        // A gem, not a drop: the drop is the falling goal piece's own shape.
        TileColor.BLUE => Hexagon(48, 50, 40),
        TileColor.GREEN => Leaf(48, 48, 40, 26),
        _ => PixelCanvas.StarPoints(48, 52, 5, 42, 19),
    };

    /// <summary>
    /// The gradient runs from y 10 to y 88 of the canvas whatever the shape, so pieces are lit
    /// alike. The white highlight comes last and lies over the fill.
    /// </summary>
    private static void Glossy(PixelCanvas c, Vector2[] pts, Hue hue)
    {
        c.FillPolygon(pts, Paint.Linear(new Vector2(0, 10), new Vector2(0, 88), hue.light, hue.dark));
        c.StrokePolygon(pts, 4.5f, hue.dark);
        c.FillEllipse(38, 30, 13, 7, new Color(1f, 1f, 1f, 0.55f));
    }

    /// <summary>
    /// Each corner adds an arc of seven points, 15 degrees apart, and the straight sides arise from
    /// joining one arc's end to the next one's start. The corners must therefore stay in clockwise
    /// order. For (48, 48, 34, 12) the first arc has its centre at (70, 26) and runs from (70, 14)
    /// to (82, 26).
    /// </summary>
    private static Vector2[] RoundedSquare(float cx, float cy, float half, float r)
    {
        var pts = new List<Vector2>();
        (float x, float y, float a0)[] corners = { (cx + half - r, cy - half + r, -90), (cx + half - r, cy + half - r, 0), (cx - half + r, cy + half - r, 90), (cx - half + r, cy - half + r, 180) };
        foreach (var (x, y, a0) in corners)
            for (int i = 0; i <= 6; i++)
            {
                float a = (a0 + i * 15f) * MathF.PI / 180f;
                pts.Add(new Vector2(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r));
            }
        return pts.ToArray();
    }

    /// <summary>
    /// Starting at 30 degrees puts corners at the very top and bottom and leaves the left and right
    /// sides upright. With centre (48, 50) and radius 40 the tips lie at y 10 and y 90.
    /// </summary>
    private static Vector2[] Hexagon(float cx, float cy, float r)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (30f + i * 60f) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// The tip comes first, then 25 arc points; closing the polygon draws the two straight flanks.
    /// The arc's centre sits 6 pixels below cy, so for (48, 56, 31) the drop reaches from about y 0
    /// to y 93 and nearly fills the cell.
    /// </summary>
    private static Vector2[] DropShape(float cx, float cy, float r)
    {
        var pts = new List<Vector2> { new(cx, cy - r * 1.8f) };
        for (int i = 0; i <= 24; i++)
        {
            float a = (-30f + i * 240f / 24f) * MathF.PI / 180f; // the round bottom, from upper right to upper left
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + 6 + MathF.Sin(a) * r));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Both len and width are half sizes, measured from the centre. The edge is a sine arch, zero
    /// at the tips and widest in the middle. The first loop follows the upper edge from left to
    /// right, the second returns along the lower one.
    /// </summary>
    private static Vector2[] Leaf(float cx, float cy, float len, float width)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            float x = -len + 2 * len * t;
            float y = -width * MathF.Sin(t * MathF.PI);
            pts.Add(Rotate(new Vector2(x, y), -40f) + new Vector2(cx, cy));
        }
        // Skips both ends, since the first loop has already added the two tips.
        for (int i = 1; i < 20; i++)
        {
            float t = 1 - i / 20f;
            float x = -len + 2 * len * t;
            float y = width * MathF.Sin(t * MathF.PI);
            // Turned about the origin first and moved to the centre afterwards; the other way
            // round the leaf would swing away from its place. The right tip (40, 0) ends up at
            // about (79, 22), so the leaf points up to the right.
            pts.Add(Rotate(new Vector2(x, y), -40f) + new Vector2(cx, cy));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// With y pointing down, a positive angle turns clockwise on screen and a negative one
    /// anticlockwise.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    }

    // ---- specials ------------------------------------------------------------------------------

    private static void LineClearer(PixelCanvas c, bool horizontal)
    {
        // The picture is written once, for the horizontal case. R and P swap x with y, and width
        // with height, for the vertical one: the body (14, 28, 68, 40) becomes (28, 14, 40, 68).
        // Any new shape has to go through them too, or it will stay horizontal in both sprites.
        void R(float x, float y, float w, float h, float rad, Paint p) { if (horizontal) c.FillRoundedRect(x, y, w, h, rad, p); else c.FillRoundedRect(y, x, h, w, rad, p); }
        Vector2 P(float x, float y) => horizontal ? new Vector2(x, y) : new Vector2(y, x);
        R(14, 28, 68, 40, 20, Paint.Linear(P(0, 28), P(0, 68), new Color(0.75f, 0.95f, 1f), new Color(0.1f, 0.5f, 0.85f)));
        for (int i = 0; i < 3; i++) R(30 + i * 14, 28, 6, 40, 2, new Color(1f, 1f, 1f, 0.75f));
        // The arrowheads follow the body because they overlap its ends by 6 pixels.
        c.FillPolygon(new[] { P(2, 48), P(20, 26), P(20, 70) }, Color.white);
        c.FillPolygon(new[] { P(94, 48), P(76, 26), P(76, 70) }, Color.white);
        c.StrokePolygon(new[] { P(2, 48), P(20, 26), P(20, 70) }, 3, new Color(0.05f, 0.25f, 0.5f));
        c.StrokePolygon(new[] { P(94, 48), P(76, 26), P(76, 70) }, 3, new Color(0.05f, 0.25f, 0.5f));
    }

    private static void Bomb(PixelCanvas c)
    {
        // The gradient starts up and to the left of the ball's own centre, which makes the ball
        // look round and lit from that side.
        c.FillCircle(46, 54, 34, Paint.Radial(new Vector2(36, 44), 44, new Color(0.45f, 0.42f, 0.5f), new Color(0.08f, 0.07f, 0.1f)));
        c.FillRoundedRect(50, 14, 18, 14, 3, new Color(0.3f, 0.28f, 0.32f));
        c.Line(60, 16, 74, 6, 4, new Color(0.6f, 0.45f, 0.25f));
        c.FillStar(78, 6, 6, 9, 4, new Color(1f, 0.75f, 0.1f));
        c.FillEllipse(34, 42, 9, 6, new Color(1f, 1f, 1f, 0.45f));
    }

    private static void Bee(PixelCanvas c)
    {
        // The wings come before the body, which hides their lower ends.
        c.FillEllipse(34, 28, 16, 20, new Color(0.9f, 0.97f, 1f, 0.85f));
        c.FillEllipse(62, 28, 16, 20, new Color(0.9f, 0.97f, 1f, 0.85f));
        c.StrokeEllipse(34, 28, 16, 20, 2.5f, new Color(0.4f, 0.5f, 0.6f));
        c.StrokeEllipse(62, 28, 16, 20, 2.5f, new Color(0.4f, 0.5f, 0.6f));
        c.FillEllipse(48, 58, 32, 24, new Color(1f, 0.82f, 0.1f));
        // The stripes are plain rectangles. Their span from y 36 to y 80 ends close to the body's
        // edge at these x positions, and the outline drawn next hides what little sticks out.
        // Moving or resizing the body means adjusting them.
        c.FillRect(36, 36, 8, 44, new Color(0.12f, 0.1f, 0.08f));
        c.FillRect(54, 36, 8, 44, new Color(0.12f, 0.1f, 0.08f));
        c.StrokeEllipse(48, 58, 32, 24, 3.5f, new Color(0.12f, 0.1f, 0.08f));
        c.FillCircle(80, 54, 3.5f, new Color(0.12f, 0.1f, 0.08f));
    }

    private static void Multicolor(PixelCanvas c)
    {
        // One entry for each of the six wedges below.
        var hues = new[] { Red, Orange, Yellow, Green, Blue, Purple };
        for (int i = 0; i < 6; i++)
        {
            // Wedges of 60 degrees start at the top and go clockwise: red covers -90 to -30,
            // orange takes over at -30. Each is the centre plus nine arc points, and neighbours
            // share an edge, so no gap shows.
            float a0 = (-90 + i * 60) * MathF.PI / 180f, a1 = (-90 + (i + 1) * 60) * MathF.PI / 180f;
            var pts = new List<Vector2> { new(48, 48) };
            for (int k = 0; k <= 8; k++)
            {
                float a = a0 + (a1 - a0) * k / 8f;
                pts.Add(new Vector2(48 + MathF.Cos(a) * 42, 48 + MathF.Sin(a) * 42));
            }
            c.FillPolygon(pts.ToArray(), hues[i].mid);
        }
        c.StrokeEllipse(48, 48, 42, 42, 4, Ink);
        // Covers the point where the wedges meet.
        c.FillCircle(48, 48, 15, Paint.Radial(new Vector2(44, 44), 18, Color.white, new Color(0.85f, 0.85f, 0.9f)));
        c.FillStar(48, 48, 4, 12, 4, new Color(1f, 0.8f, 0.2f));
    }

    // ---- drops ---------------------------------------------------------------------------------

    // The only drop-shaped piece: milk white in a thick navy outline, with a green arrow showing where it goes.
    private static void MilkDrop(PixelCanvas c)
    {
        var pts = DropShape(48, 56, 31);
        c.FillPolygon(pts, Paint.Linear(new Vector2(0, 4), new Vector2(0, 92), Color.white, new Color(0.9f, 0.93f, 0.97f)));
        c.StrokePolygon(pts, 7f, new Color(0.08f, 0.14f, 0.36f));
        c.FillEllipse(36, 50, 6, 11, new Color(0.75f, 0.85f, 1f, 0.9f));
        // The arrow points down with its tip at (57, 80). It stands right of the middle, clear of
        // the highlight, which ends at x 42.
        var arrow = new[] { new Vector2(52, 50), new Vector2(62, 50), new Vector2(62, 64), new Vector2(70, 64), new Vector2(57, 80), new Vector2(44, 64), new Vector2(52, 64) };
        c.FillPolygon(arrow, new Color(0.25f, 0.7f, 0.3f));
        c.StrokePolygon(arrow, 2.5f, new Color(0.08f, 0.3f, 0.1f));
    }

    // Darker and striped, so that an empty cell here reads as built that way rather than as waiting for a refill.
    private static void UnfedCell(PixelCanvas c)
    {
        c.FillRect(0, 0, S, S, new Color(0.55f, 0.47f, 0.42f));
        // Each stripe rises from the bottom edge to the top edge, 96 pixels further right.
        // Starting at -96 instead of 0 is what covers the upper left half; from 0 on, the stripes
        // fill only the lower right.
        for (int k = -S; k < S; k += 24) c.Line(k, S, k + S, 0, 7, new Color(0.47f, 0.39f, 0.35f));
        c.StrokeRect(3, 3, S - 6, S - 6, 3, new Color(0.42f, 0.34f, 0.3f));
    }

    private static void DropArrow(PixelCanvas c)
    {
        var pts = new[] { new Vector2(36, 12), new Vector2(60, 12), new Vector2(60, 48), new Vector2(78, 48), new Vector2(48, 84), new Vector2(18, 48), new Vector2(36, 48) };
        c.FillPolygon(pts, new Color(0.3f, 0.75f, 0.35f));
        c.StrokePolygon(pts, 4, new Color(0.1f, 0.35f, 0.12f));
    }

    // ---- obstacles -----------------------------------------------------------------------------

    private static void Badge(PixelCanvas c, int n, float x = 76, float y = 76)
    {
        c.FillCircle(x, y, 15, Ink);
        c.FillCircle(x, y, 12, new Color(1f, 0.95f, 0.85f));
        for (int i = 0; i < n; i++)
        {
            // Centres the row of dots: three sit at -7, 0 and 7, two at -3.5 and 3.5, one at 0.
            // Three reach 9.8 pixels from the middle of a disc with radius 12; a fourth would
            // spill over its edge.
            float dx = (i - (n - 1) / 2f) * 7f;
            c.FillCircle(x + dx, y, 2.8f, Ink);
        }
    }

    private static void Popcorn(PixelCanvas c, int layers)
    {
        var cup = new[] { new Vector2(22, 44), new Vector2(74, 44), new Vector2(66, 90), new Vector2(30, 90) };
        c.FillPolygon(cup, Color.white);
        // The stripes are 17 pixels apart at the rim but 15 at the base, so they lean with the
        // tapering cup.
        for (int i = 0; i < 3; i++) c.FillPolygon(new[] { new Vector2(28 + i * 17, 44), new Vector2(36 + i * 17, 44), new Vector2(35 + i * 15, 90), new Vector2(31 + i * 15, 90) }, new Color(0.9f, 0.15f, 0.15f));
        c.StrokePolygon(cup, 3.5f, Ink);
        (float x, float y)[] puffs = { (36, 36), (60, 36), (48, 24) };
        // There are three puff positions, so layers must not exceed 3, or the index would run past
        // the array.
        for (int i = 0; i < layers; i++)
        {
            c.FillCircle(puffs[i].x, puffs[i].y, 14, new Color(1f, 0.96f, 0.75f));
            c.StrokeEllipse(puffs[i].x, puffs[i].y, 14, 14, 2.5f, new Color(0.7f, 0.55f, 0.2f));
        }
        Badge(c, layers, 80, 80);
    }

    private static void Flower(PixelCanvas c)
    {
        // Petals sit 72 degrees apart, the first at the top. Neighbouring centres are about 26
        // pixels apart, less than two radii of 17, so the petals overlap and leave no gaps.
        for (int i = 0; i < 5; i++)
        {
            float a = (-90 + i * 72) * MathF.PI / 180f;
            float x = 48 + MathF.Cos(a) * 22, y = 48 + MathF.Sin(a) * 22;
            c.FillCircle(x, y, 17, new Color(1f, 0.6f, 0.8f));
            c.StrokeEllipse(x, y, 17, 17, 2.5f, new Color(0.7f, 0.2f, 0.45f));
        }
        c.FillCircle(48, 48, 14, new Color(1f, 0.85f, 0.2f));
        c.StrokeEllipse(48, 48, 14, 14, 2.5f, new Color(0.6f, 0.4f, 0.05f));
    }

    private static void Coffee(PixelCanvas c)
    {
        // The handle is drawn first; the cup then covers its left half and leaves a loop.
        c.StrokeEllipse(74, 58, 10, 12, 6, new Color(0.95f, 0.95f, 0.95f));
        c.FillRoundedRect(18, 36, 56, 50, 14, new Color(0.97f, 0.95f, 0.92f));
        c.StrokeRoundedRect(18, 36, 56, 50, 14, 3.5f, Ink);
        c.FillEllipse(46, 40, 24, 6, new Color(0.45f, 0.26f, 0.12f));
        c.Line(36, 28, 40, 12, 4, new Color(0.8f, 0.8f, 0.8f, 0.8f));
        c.Line(52, 28, 56, 10, 4, new Color(0.8f, 0.8f, 0.8f, 0.8f));
    }

    private static void Honey(PixelCanvas c)
    {
        var hex = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (30 + i * 60) * MathF.PI / 180f;
            hex[i] = new Vector2(48 + MathF.Cos(a) * 44, 48 + MathF.Sin(a) * 44);
        }
        // The gradient's ends, y 4 and y 92, are the hexagon's top and bottom tips (48 minus and
        // plus 44), so change them together with the radius.
        c.FillPolygon(hex, Paint.Linear(new Vector2(0, 4), new Vector2(0, 92), new Color(1f, 0.85f, 0.35f, 0.95f), new Color(0.85f, 0.5f, 0.05f, 0.95f)));
        c.StrokePolygon(hex, 4, new Color(0.55f, 0.3f, 0.02f));
        c.FillEllipse(36, 32, 10, 6, new Color(1f, 1f, 0.9f, 0.6f));
    }

    private static void Avocado(PixelCanvas c, bool whole)
    {
        c.FillEllipse(48, 52, 32, 40, new Color(0.2f, 0.4f, 0.12f));
        // The whole fruit has green flesh, no stone and two badge dots; the half has pale flesh, a
        // stone and one dot.
        c.FillEllipse(48, 54, 26, 33, whole ? new Color(0.35f, 0.6f, 0.2f) : new Color(0.85f, 0.92f, 0.5f));
        if (!whole) c.FillCircle(48, 62, 14, Paint.Radial(new Vector2(44, 58), 16, new Color(0.75f, 0.5f, 0.3f), new Color(0.45f, 0.25f, 0.1f)));
        c.StrokeEllipse(48, 52, 32, 40, 3.5f, Ink);
        if (whole) Badge(c, 2, 80, 82); else Badge(c, 1, 80, 82);
    }

    private static void Umbrella(PixelCanvas c, Hue hue)
    {
        var dome = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            // Half a turn from pi to two pi, which with y down passes over the top: from (8, 50)
            // through (48, 14) to (88, 50).
            float a = MathF.PI + i * MathF.PI / 24f;
            dome.Add(new Vector2(48 + MathF.Cos(a) * 40, 50 + MathF.Sin(a) * 36));
        }
        // Goes back from right to left to carry on the outline, through (68, 50), (48, 44) and
        // (28, 50). Only the even step is raised by 6, which notches the lower edge in the middle.
        for (int i = 3; i >= 1; i--) dome.Add(new Vector2(8 + i * 20, 50 - 6 * ((i & 1) == 0 ? 1 : 0)));
        var pts = dome.ToArray();
        c.Line(48, 48, 48, 82, 5, Ink);
        c.StrokeEllipse(56, 82, 8, 6, 4, Ink);
        c.FillPolygon(pts, Paint.Linear(new Vector2(0, 14), new Vector2(0, 50), hue.light, hue.mid));
        c.StrokePolygon(pts, 3.5f, hue.dark);
    }

    private static void Hay(PixelCanvas c, bool carrot)
    {
        c.FillRoundedRect(10, 22, 76, 60, 12, new Color(0.93f, 0.78f, 0.35f));
        for (int i = 0; i < 5; i++) c.Line(18 + i * 14, 26, 14 + i * 14, 78, 2.5f, new Color(0.7f, 0.52f, 0.15f));
        c.FillRect(10, 44, 76, 8, new Color(0.55f, 0.3f, 0.15f));
        c.StrokeRoundedRect(10, 22, 76, 60, 12, 3.5f, Ink);
        if (carrot)
        {
            // Only the leaves show, rooted on the bale's top edge at y 22. The two badge dots also
            // appear on this variant alone.
            c.FillPolygon(new[] { new Vector2(44, 22), new Vector2(48, 4), new Vector2(52, 22) }, new Color(0.3f, 0.7f, 0.2f));
            c.FillPolygon(new[] { new Vector2(48, 22), new Vector2(58, 6), new Vector2(58, 22) }, new Color(0.3f, 0.7f, 0.2f));
            Badge(c, 2, 80, 80);
        }
    }

    private static void Carrot(PixelCanvas c)
    {
        var body = new[] { new Vector2(30, 30), new Vector2(66, 30), new Vector2(48, 90) };
        // Shaded from side to side, over just the width of the carrot's top.
        c.FillPolygon(body, Paint.Linear(new Vector2(30, 0), new Vector2(66, 0), new Color(1f, 0.65f, 0.2f), new Color(0.9f, 0.4f, 0.05f)));
        c.StrokePolygon(body, 3.5f, new Color(0.55f, 0.22f, 0.02f));
        c.FillPolygon(new[] { new Vector2(42, 30), new Vector2(36, 6), new Vector2(50, 28) }, new Color(0.3f, 0.7f, 0.2f));
        c.FillPolygon(new[] { new Vector2(48, 30), new Vector2(60, 6), new Vector2(56, 30) }, new Color(0.25f, 0.62f, 0.18f));
    }

    // ---- covers --------------------------------------------------------------------------------

    private static void Box(PixelCanvas c, int layers)
    {
        // The wood gets lighter as layers go, and any count other than 3 or 2 takes the lightest
        // tone. The second plank is drawn from two layers up, so the last box has a single
        // diagonal.
        var wood = layers switch { 3 => new Color(0.62f, 0.4f, 0.2f), 2 => new Color(0.72f, 0.5f, 0.27f), _ => new Color(0.82f, 0.62f, 0.36f) };
        c.FillRoundedRect(1, 1, 94, 94, 8, wood);
        c.StrokeRoundedRect(1, 1, 94, 94, 8, 5, Ink);
        c.StrokeRoundedRect(14, 14, 68, 68, 4, 3, new Color(0.35f, 0.2f, 0.1f));
        c.Line(16, 16, 80, 80, 6, new Color(0.4f, 0.25f, 0.12f));
        if (layers >= 2) c.Line(80, 16, 16, 80, 6, new Color(0.4f, 0.25f, 0.12f));
        Badge(c, layers, 48, 48);
    }

    private static void Rope(PixelCanvas c)
    {
        var rope = new Color(0.8f, 0.6f, 0.3f);
        var dark = new Color(0.45f, 0.3f, 0.1f);
        // The same line is drawn twice, 13 wide in dark and then 9 wide in the rope's colour,
        // which leaves a rim of 2 pixels on either side.
        c.Line(6, 20, 90, 76, 13, dark);
        c.Line(6, 20, 90, 76, 9, rope);
        for (int i = 1; i < 7; i++)
        {
            // Steps of 12 across and 8 down keep the marks on the rope, which falls 56 over 84,
            // the same slope.
            float x = 6 + i * 12, y = 20 + i * 8;
            c.Line(x - 3, y + 4, x + 3, y - 4, 2.5f, dark);
        }
    }

    private static void Jar(PixelCanvas c, bool lid)
    {
        // The glass has an opacity of 0.35, so whatever lies under the jar stays visible.
        c.FillRoundedRect(14, 18, 68, 74, 16, new Color(0.75f, 0.9f, 1f, 0.35f));
        c.StrokeRoundedRect(14, 18, 68, 74, 16, 4, new Color(0.35f, 0.55f, 0.75f, 0.95f));
        c.FillRoundedRect(22, 26, 8, 50, 4, new Color(1f, 1f, 1f, 0.55f));
        if (lid)
        {
            c.FillRoundedRect(18, 4, 60, 18, 5, new Color(0.85f, 0.2f, 0.2f));
            c.StrokeRoundedRect(18, 4, 60, 18, 5, 3, Ink);
        }
        Badge(c, lid ? 2 : 1, 80, 82);
    }

    private static void ZipBag(PixelCanvas c, int layers)
    {
        // The bag is more opaque with two layers (0.55) than with one (0.35), so the contents show
        // more clearly after the first hit.
        c.FillRoundedRect(8, 10, 80, 80, 10, new Color(0.8f, 0.95f, 1f, layers == 2 ? 0.55f : 0.35f));
        c.StrokeRoundedRect(8, 10, 80, 80, 10, 3.5f, new Color(0.3f, 0.55f, 0.7f));
        c.FillRect(8, 18, 80, 7, new Color(0.2f, 0.45f, 0.85f));
        for (int i = 0; i < 9; i++) c.FillRect(12 + i * 8, 18, 3, 7, Color.white);
        if (layers == 2) { c.Line(16, 40, 30, 34, 3, new Color(1f, 1f, 1f, 0.8f)); c.Line(60, 70, 80, 62, 3, new Color(1f, 1f, 1f, 0.8f)); }
        Badge(c, layers, 80, 82);
    }

    // ---- board pieces --------------------------------------------------------------------------

    private static void Chocolate(PixelCanvas c, int layers)
    {
        // Edge to edge, so nothing under it shows between neighbouring bars.
        c.FillRect(0, 0, S, S, new Color(0.4f, 0.22f, 0.1f));
        // Four bars of 38 pixels start at 8 and 50, which leaves a groove of 4 between them. The
        // gradient's ends move with the row, so each bar is shaded from its own top to its own
        // bottom.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                c.FillRoundedRect(8 + x * 42, 8 + y * 42, 38, 38, 6, Paint.Linear(new Vector2(0, 8 + y * 42), new Vector2(0, 46 + y * 42), new Color(0.6f, 0.36f, 0.18f), new Color(0.45f, 0.25f, 0.12f)));
        // The last layer is cracked: three lines meet at (44, 50).
        if (layers == 1)
        {
            c.Line(20, 10, 44, 50, 4, new Color(0.25f, 0.12f, 0.05f));
            c.Line(44, 50, 36, 86, 4, new Color(0.25f, 0.12f, 0.05f));
            c.Line(44, 50, 84, 60, 4, new Color(0.25f, 0.12f, 0.05f));
        }
        Badge(c, layers, 80, 80);
    }

    private static void Tablecloth(PixelCanvas c)
    {
        c.FillRect(0, 0, S, S, new Color(1f, 0.97f, 0.94f));
        // Four squares of 24 fill the 96 pixels exactly. As four is even, the checks also
        // alternate across the border between neighbouring cells.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                if (((x + y) & 1) == 0) c.FillRect(x * 24, y * 24, 24, 24, new Color(0.86f, 0.26f, 0.3f, 0.85f));
    }

    // Sugar is a heap of white cubes on a pale blue plate; the decorative floor is a flat terracotta tile.
    private static void Sugar(PixelCanvas c)
    {
        c.FillCircle(48, 52, 44, new Color(0.72f, 0.84f, 0.98f));
        c.StrokeEllipse(48, 52, 43, 43, 3, new Color(0.36f, 0.5f, 0.78f));
        (float x, float y)[] cubes = { (22, 50), (50, 50), (36, 24) };
        // The top cube is last in the list, and its lower edge at 24 + 26 = 50 rests exactly on
        // the other two.
        foreach (var (x, y) in cubes)
        {
            c.FillRoundedRect(x, y, 26, 26, 4, Paint.Linear(new Vector2(0, y), new Vector2(0, y + 26), Color.white, new Color(0.86f, 0.88f, 0.95f)));
            c.StrokeRoundedRect(x, y, 26, 26, 4, 2.5f, new Color(0.45f, 0.5f, 0.68f));
            c.FillCircle(x + 8, y + 8, 2, new Color(0.7f, 0.75f, 0.9f));
            c.FillCircle(x + 17, y + 16, 2, new Color(0.7f, 0.75f, 0.9f));
        }
    }

    private static void Decorative(PixelCanvas c)
    {
        c.FillRect(0, 0, S, S, new Color(0.78f, 0.42f, 0.28f));
        c.StrokeRect(2, 2, S - 4, S - 4, 4, new Color(0.58f, 0.28f, 0.18f));
        var diamond = new[] { new Vector2(48, 14), new Vector2(82, 48), new Vector2(48, 82), new Vector2(14, 48) };
        c.FillPolygon(diamond, new Color(0.9f, 0.62f, 0.4f));
        c.StrokePolygon(diamond, 3, new Color(0.58f, 0.28f, 0.18f));
        c.FillCircle(48, 48, 8, new Color(0.58f, 0.28f, 0.18f));
    }

    /// <summary>
    /// The outline runs down the right side and back up the left, 17 points each. Only the length
    /// follows h: the body ends at y 86 for one cell and y 182 for two, while the thickness stays
    /// the same.
    /// </summary>
    private static void Chilli(PixelCanvas c, int w, int h)
    {
        float cx = w / 2f, top = 14, bottom = h - 10;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            float y = top + (bottom - top) * t;
            // Half the thickness: about 16 at the top, 22 at its widest near t 0.28, and 2 from t
            // 0.83 on. Without the Min the sine would turn negative there and the two sides would
            // cross at the tail.
            float half = 20 * MathF.Sin(MathF.PI * Math.Min(1f, 0.25f + t * 0.9f)) + 2;
            // The sine term bends the pod sideways by up to 8 pixels. It has to be the same in
            // both loops, or the bend would alter the thickness instead.
            pts.Add(new Vector2(cx + half + 8 * MathF.Sin(t * 3f), y));
        }
        for (int i = 16; i >= 0; i--)
        {
            float t = i / 16f;
            float y = top + (bottom - top) * t;
            float half = 20 * MathF.Sin(MathF.PI * Math.Min(1f, 0.25f + t * 0.9f)) + 2;
            pts.Add(new Vector2(cx - half + 8 * MathF.Sin(t * 3f), y));
        }
        var arr = pts.ToArray();
        c.FillPolygon(arr, Paint.Linear(new Vector2(0, top), new Vector2(0, bottom), new Color(1f, 0.35f, 0.25f), new Color(0.7f, 0.05f, 0.05f)));
        c.StrokePolygon(arr, 3.5f, new Color(0.4f, 0.02f, 0.02f));
        // The stem comes last and overlaps the blunt top, which starts at y 14.
        c.FillRoundedRect(cx - 10, 4, 20, 14, 5, new Color(0.3f, 0.65f, 0.2f));
    }
}
