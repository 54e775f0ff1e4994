using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;

/// <summary>
/// The art of the board's frame, shadow, tablecloth and honey overlay: every template the drawing rules place,
/// with its procedural sprite. Each piece is authored as an area in cell units (cell centre at the origin,
/// y up, a cell one unit wide) around the point it is placed at, so neighbouring pieces meet without seams.
/// </summary>
public static class BoardDrawingArt
{
    private const float Ppu = 100f;

    // Frame: a band of this width just outside the board's outline.
    private const float E = 0.5f, T = 0.12f, O = E + T;
    // Shadow: a soft band beyond the frame.
    private const float S = 0.16f, Far = O + S, Mid = 0.44f, ShadowAlpha = 0.3f;
    // Tablecloth: the cell is sliced at ±C into corners, sides and centre; the hem runs along open edges.
    private const float C = 0.3f, Hem = 0.06f;
    // Honey: sliced at ±H; the rim runs along open edges.
    private const float H = 0.25f, Rim = 0.06f;

    public const int FrameOrder = 1;
    public const int ShadowOrder = 0;
    public const int ClothOrder = 1;
    public const int HoneyOrder = 6;

    private static readonly Color frameLight = new(0.82f, 0.60f, 0.38f);
    private static readonly Color frameDark = new(0.50f, 0.31f, 0.17f);
    private static readonly Color shadowInk = new(0.10f, 0.06f, 0.03f, ShadowAlpha);
    private static readonly Color shadowClear = new(0.10f, 0.06f, 0.03f, 0f);
    private static readonly Color cloth = new(0.98f, 0.95f, 0.88f);
    private static readonly Color check = new(0.85f, 0.30f, 0.30f, 0.22f);
    private static readonly Color hem = new(0.78f, 0.26f, 0.26f);
    private static readonly Color honey = new(0.98f, 0.72f, 0.18f, 0.92f);
    private static readonly Color honeyRim = new(0.82f, 0.47f, 0.08f, 0.95f);
    private static readonly Color honeyShine = new(1f, 0.93f, 0.65f, 0.55f);

    [Merrowby.Platform.Host.ProcessWide("drawings built from code under the gate, the same in every world")]
    private static readonly Dictionary<string, BoardDrawingTemplate> templates = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue, which keeps what was registered")]
    private static bool registered;

    /// <summary>The template of that name (registering the art first).</summary>
    public static BoardDrawingTemplate Get(string name)
    {
        EnsureRegistered();
        return templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No board drawing template '{name}'.");
    }

    /// <summary>The honey grid's template of row r, column c (6 × 6; rows and columns 4 are never placed).</summary>
    public static BoardDrawingTemplate HoneyGrid(int r, int c) => Get($"honey{r}{c}");

    public static IReadOnlyCollection<BoardDrawingTemplate> All
    {
        get { EnsureRegistered(); return templates.Values; }
    }

    public static void EnsureRegistered()
    {
        lock (gate)
        {
            if (registered) return;
            RegisterFrame();
            RegisterShadow();
            RegisterCloth();
            RegisterHoney();
            registered = true;
        }
    }

    // ---- frame -------------------------------------------------------------------------------------

    private static void RegisterFrame()
    {
        // Straight bands, light next to the board and dark outside.
        Band("outTopMediumBorder", new(-E, E, E, O), 0, E, 0, O);
        Band("outBottomMediumBorder", new(-E, -O, E, -E), 0, -E, 0, -O);
        Band("outLeftBorder", new(-O, -E, -E, E), -E, 0, -O, 0);
        Band("outRightBorder", new(E, -E, O, E), E, 0, O, 0);

        // Joints where a band carries on into the next cell's band.
        float j = T / 2;
        Band("outTL_HBorder", new(-E - j, E, -E + j, O), 0, E, 0, O);
        Band("outTR_HBorder", new(E - j, E, E + j, O), 0, E, 0, O);
        Band("outBL_HBorder", new(-E - j, -O, -E + j, -E), 0, -E, 0, -O);
        Band("outBR_HBorder", new(E - j, -O, E + j, -E), 0, -E, 0, -O);
        Band("outTL_VBorder", new(-O, E - j, -E, E + j), -E, 0, -O, 0);
        Band("outBL_VBorder", new(-O, -E - j, -E, -E + j), -E, 0, -O, 0);
        Band("outTR_VBorder", new(E, E - j, O, E + j), E, 0, O, 0);
        Band("outBR_VBorder", new(E, -E - j, O, -E + j), E, 0, O, 0);

        // Outer corners: a quarter disc round the cell's corner.
        OuterCorner("outTopLeftBorder", -1, 1);
        OuterCorner("outTopRightBorder", 1, 1);
        OuterCorner("outBottomLeftBorder", -1, -1);
        OuterCorner("outBottomRightBorder", 1, -1);

        // Inner corners sit in the corner of a cell outside the board, where two bands meet at a right angle,
        // and round that angle off.
        InnerCorner("inTopRightBorder", 1, 1);
        InnerCorner("inTopLeftBorder", -1, 1);
        InnerCorner("inBottomRightBorder", 1, -1);
        InnerCorner("inBottomLeftBorder", -1, -1);
    }

    private static void Band(string name, Area a, float lx, float ly, float dx, float dy) =>
        Add(name, "frame_" + name, a, Vector2.Zero, FrameOrder, p => p.Fill(a.Box, p.Linear(lx, ly, dx, dy, frameLight, frameDark)));

    private static void OuterCorner(string name, int sx, int sy)
    {
        var a = Area.Of(sx * E, sy * E, sx * O, sy * O);
        float cx = sx * E, cy = sy * E;
        Add(name, "frame_" + name, a, Vector2.Zero, FrameOrder, p =>
            p.Fill((x, y) => MathF.Max(a.Box(x, y), Sd.Circle(x, y, cx, cy, T)), p.Radial(cx, cy, T, frameLight, frameDark)));
    }

    private static void InnerCorner(string name, int sx, int sy)
    {
        float inner = E - T, fillet = E - 2 * T;
        var a = Area.Of(sx * fillet, sy * fillet, sx * inner, sy * inner);
        float cx = sx * fillet, cy = sy * fillet;
        Add(name, "frame_" + name, a, Vector2.Zero, FrameOrder, p =>
            p.Fill((x, y) => MathF.Max(a.Box(x, y), T - Sd.Length(x - cx, y - cy)), frameDark));
    }

    // ---- shadow ------------------------------------------------------------------------------------

    private static void RegisterShadow()
    {
        // Middles, then the short ends where a side carries on ("S"), or meets a diagonal neighbour ("I").
        ShadowBand("shadowLC", new(-Far, -Mid, -O, Mid), 'L');
        ShadowBand("shadowTC", new(-Mid, O, Mid, Far), 'T');
        ShadowBand("shadowRC", new(O, -Mid, Far, Mid), 'R');
        ShadowBand("shadowBC", new(-Mid, -Far, Mid, -O), 'B');

        foreach (var suffix in new[] { "S", "I" })
        {
            ShadowBand("shadowLB" + suffix, new(-Far, -E, -O, -Mid), 'L');
            ShadowBand("shadowLT" + suffix, new(-Far, Mid, -O, E), 'L');
            ShadowBand("shadowTL" + suffix, new(-E, O, -Mid, Far), 'T');
            ShadowBand("shadowTR" + suffix, new(Mid, O, E, Far), 'T');
            ShadowBand("shadowRT" + suffix, new(O, Mid, Far, E), 'R');
            ShadowBand("shadowRB" + suffix, new(O, -E, Far, -Mid), 'R');
            ShadowBand("shadowBR" + suffix, new(Mid, -Far, E, -O), 'B');
            ShadowBand("shadowBL" + suffix, new(-E, -Far, -Mid, -O), 'B');
        }

        ShadowCorner("shadowTL", -1, 1);
        ShadowCorner("shadowTR", 1, 1);
        ShadowCorner("shadowBR", 1, -1);
        ShadowCorner("shadowBL", -1, -1);

        // A whole-cell shade; authored with the others though no rule places it.
        var c = new Area(-E, -E, E, E);
        Add("shadowC", "shadow_shadowC", c, Vector2.Zero, ShadowOrder, p => p.Fill(c.Box, shadowInk.WithAlpha(ShadowAlpha * 0.5f)));
    }

    private static void ShadowBand(string name, Area a, char side)
    {
        Add(name, "shadow_" + name, a, Vector2.Zero, ShadowOrder, p =>
        {
            var paint = side switch
            {
                'L' => p.Linear(-O, 0, -Far, 0, shadowInk, shadowClear),
                'R' => p.Linear(O, 0, Far, 0, shadowInk, shadowClear),
                'T' => p.Linear(0, O, 0, Far, shadowInk, shadowClear),
                _ => p.Linear(0, -O, 0, -Far, shadowInk, shadowClear),
            };
            p.Fill(a.Box, paint);
        });
    }

    private static void ShadowCorner(string name, int sx, int sy)
    {
        var a = Area.Of(sx * Mid, sy * Mid, sx * Far, sy * Far);
        float cx = sx * E, cy = sy * E;
        Add(name, "shadow_" + name, a, Vector2.Zero, ShadowOrder, p =>
        {
            // The round part fades from the frame's rounded corner outwards; the two short strips carry the
            // neighbouring bands' fade up to it.
            var quadrant = Area.Of(sx * E, sy * E, sx * Far, sy * Far);
            float r = T + S, inner = ShadowAlpha * r / S;
            p.Fill((x, y) => MathF.Max(MathF.Max(quadrant.Box(x, y), Sd.Circle(x, y, cx, cy, r)), T - Sd.Length(x - cx, y - cy)),
                p.Radial(cx, cy, r, shadowInk.WithAlpha(inner), shadowClear));
            var vertical = Area.Of(sx * Mid, sy * O, sx * E, sy * Far);
            p.Fill(vertical.Box, p.Linear(0, sy * O, 0, sy * Far, shadowInk, shadowClear));
            var horizontal = Area.Of(sx * O, sy * Mid, sx * Far, sy * E);
            p.Fill(horizontal.Box, p.Linear(sx * O, 0, sx * Far, 0, shadowInk, shadowClear));
        });
    }

    // ---- tablecloth --------------------------------------------------------------------------------

    private static void RegisterCloth()
    {
        // Inside pieces: plain cloth filling each of the nine slices.
        string[] rows = { "T", "M", "B" }, cols = { "L", "M", "R" };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Cloth($"innerTC_{rows[r]}{cols[c]}", Slice(r, c, C), hemTop: false, hemBottom: false, hemLeft: false, hemRight: false);

        // Borders of a covered cell's open sides.
        Cloth("TCOutBorder_TM", Slice(0, 1, C), hemTop: true);
        Cloth("TCOutBorder_BM", Slice(2, 1, C), hemBottom: true);
        Cloth("TCOutBorder_ML", Slice(1, 0, C), hemLeft: true);
        Cloth("TCOutBorder_MR", Slice(1, 2, C), hemRight: true);
        ClothCorner("TCOutBorder_TL", -1, 1);
        ClothCorner("TCOutBorder_TR", 1, 1);
        ClothCorner("TCOutBorder_BL", -1, -1);
        ClothCorner("TCOutBorder_BR", 1, -1);

        // A corner slice where one open side's hem runs straight on into the neighbour.
        Cloth("TCOutBorderStraight_TLUP", Slice(0, 0, C), hemTop: true);
        Cloth("TCOutBorderStraight_TLLEFT", Slice(0, 0, C), hemLeft: true);
        Cloth("TCOutBorderStraight_TRUP", Slice(0, 2, C), hemTop: true);
        Cloth("TCOutBorderStraight_TRRIGHT", Slice(0, 2, C), hemRight: true);
        Cloth("TCOutBorderStraight_BLDOWN", Slice(2, 0, C), hemBottom: true);
        Cloth("TCOutBorderStraight_BLLEFT", Slice(2, 0, C), hemLeft: true);
        Cloth("TCOutBorderStraight_BRRIGHT", Slice(2, 2, C), hemRight: true);
        Cloth("TCOutBorderStraight_BRDOWN", Slice(2, 2, C), hemBottom: true);

        // Concave corners in an uncovered cell between two covered neighbours.
        ClothFillet("TCInBorder_TL", -1, 1);
        ClothFillet("TCInBorder_TR", 1, 1);
        ClothFillet("TCInBorder_BL", -1, -1);
        ClothFillet("TCInBorder_BR", 1, -1);
    }

    /// <summary>Slice (row, col) of a cell cut at ±cut: row 0 top, col 0 left.</summary>
    private static Area Slice(int row, int col, float cut)
    {
        float[] xs = { -E, -cut, cut, E };
        float[] ys = { E, cut, -cut, -E };
        return new Area(xs[col], ys[row + 1], xs[col + 1], ys[row]);
    }

    private static void Checks(Pen p, Func<float, float, float> clip)
    {
        // Gingham, aligned on the cell so that slices and cells tile into one cloth.
        p.Fill((x, y) => MathF.Max(clip(x, y), Sd.Stripes(x)), check);
        p.Fill((x, y) => MathF.Max(clip(x, y), Sd.Stripes(y)), check);
    }

    private static void Cloth(string name, Area a, bool hemTop = false, bool hemBottom = false, bool hemLeft = false, bool hemRight = false)
    {
        Add(name, "cloth_" + name, a, Vector2.Zero, ClothOrder, p =>
        {
            p.Fill(a.Box, cloth);
            Checks(p, a.Box);
            if (hemTop) p.Fill(new Area(a.x0, E - Hem, a.x1, E).Box, hem);
            if (hemBottom) p.Fill(new Area(a.x0, -E, a.x1, -E + Hem).Box, hem);
            if (hemLeft) p.Fill(new Area(-E, a.y0, -E + Hem, a.y1).Box, hem);
            if (hemRight) p.Fill(new Area(E - Hem, a.y0, E, a.y1).Box, hem);
        });
    }

    private static void ClothCorner(string name, int sx, int sy)
    {
        var a = Area.Of(sx * C, sy * C, sx * E, sy * E);
        float cx = sx * C, cy = sy * C, r = E - C;
        Add(name, "cloth_" + name, a, Vector2.Zero, ClothOrder, p =>
        {
            Func<float, float, float> disc = (x, y) => MathF.Max(a.Box(x, y), Sd.Circle(x, y, cx, cy, r));
            p.Fill(disc, cloth);
            Checks(p, disc);
            p.Fill((x, y) => MathF.Max(disc(x, y), (r - Hem) - Sd.Length(x - cx, y - cy)), hem);
        });
    }

    private static void ClothFillet(string name, int sx, int sy)
    {
        float r = 0.1f;
        var a = Area.Of(sx * (E - r), sy * (E - r), sx * E, sy * E);
        float cx = sx * (E - r), cy = sy * (E - r);
        Add(name, "cloth_" + name, a, Vector2.Zero, ClothOrder, p =>
        {
            Func<float, float, float> outside = (x, y) => MathF.Max(a.Box(x, y), r - Sd.Length(x - cx, y - cy));
            p.Fill(outside, cloth);
            p.Fill((x, y) => MathF.Max(outside(x, y), Sd.Length(x - cx, y - cy) - (r + Hem)), hem);
        });
    }

    // ---- honey -------------------------------------------------------------------------------------

    private static void RegisterHoney()
    {
        // The 6 × 6 grid: rows 0 (top edge), 1 (middle), 2 (bottom, honey below), 3 (top, honey above), 5 (bottom
        // edge); columns likewise 0 (left edge), 1 (centre), 2 (right, honey beside), 3 (left, honey beside),
        // 5 (right edge). The rules place each at a fixed corner of the cell; the offset undoes that.
        for (int r = 0; r < 6; r++)
            for (int c = 0; c < 6; c++)
            {
                string name = $"honey{r}{c}";
                if (r == 4 || c == 4)
                {
                    var none = new Area(-0.01f, -0.01f, 0.01f, 0.01f);
                    Add(name, "honey_unused", none, Vector2.Zero, HoneyOrder, _ => { });
                    continue;
                }
                int row = r is 0 or 3 ? 0 : r == 1 ? 1 : 2;
                int col = c is 0 or 3 ? 0 : c == 1 ? 1 : 2;
                var shift = new Vector2(c is 3 or 5 ? -E : E, r is 3 or 5 ? E : -E);
                HoneyPiece(name, row, col, shift, top: r == 0, bottom: r == 5, left: c == 0, right: c == 5);
            }

        // Joins placed at the cell itself: edge and corner slices beside a diagonal honey neighbour.
        HoneyPiece("topRightInnerHoneyRight", 0, 0, Vector2.Zero, left: true);
        HoneyPiece("topLeftInnerHoneyLeft", 0, 2, Vector2.Zero, right: true);
        HoneyPiece("cornerDown2Honey", 0, 0, Vector2.Zero, top: true, left: true);
        HoneyPiece("bottomLeftInnerHoneyBottom", 0, 0, Vector2.Zero, top: true);
        HoneyPiece("cornerUp1Honey", 0, 2, Vector2.Zero, top: true, right: true);
        HoneyPiece("bottomRightInnerHoneyBottom", 0, 2, Vector2.Zero, top: true);
        HoneyPiece("bottomRightInnerHoneyRight", 2, 0, Vector2.Zero, left: true);
        HoneyPiece("bottomLeftInnerHoneyLeft", 2, 2, Vector2.Zero, right: true);
        HoneyPiece("cornerUp2Honey", 2, 0, Vector2.Zero, bottom: true, left: true);
        HoneyPiece("topLeftInnerHoneyTop", 2, 0, Vector2.Zero, bottom: true);
        HoneyPiece("cornerDown1Honey", 2, 2, Vector2.Zero, bottom: true, right: true);
        HoneyPiece("topRightInnerHoneyTop", 2, 2, Vector2.Zero, bottom: true);

        // Concave corners in a cell without honey between two honeyed neighbours.
        HoneyFillet("topLeftInnerHoney", -1, 1);
        HoneyFillet("topRightInnerHoney", 1, 1);
        HoneyFillet("bottomLeftInnerHoney", -1, -1);
        HoneyFillet("bottomRightInnerHoney", 1, -1);
    }

    private static void HoneyPiece(string name, int row, int col, Vector2 shift,
        bool top = false, bool bottom = false, bool left = false, bool right = false)
    {
        var a = Slice(row, col, H);
        Add(name, "honey_" + name, a, shift, HoneyOrder, p =>
        {
            // Two rims meeting in a corner slice round it off.
            Func<float, float, float> shape = a.Box;
            if ((top || bottom) && (left || right))
            {
                float cx = left ? -H : H, cy = top ? H : -H;
                shape = (x, y) => MathF.Max(a.Box(x, y), Sd.Circle(x, y, cx, cy, E - H));
                p.Fill(shape, honey);
                p.Fill((x, y) => MathF.Max(shape(x, y), (E - H - Rim) - Sd.Length(x - cx, y - cy)), honeyRim);
                return;
            }
            p.Fill(shape, honey);
            if (row == 1 && col == 1) p.Fill((x, y) => Sd.Circle(x, y, -0.08f, 0.08f, 0.07f), honeyShine);
            if (top) p.Fill(new Area(a.x0, E - Rim, a.x1, E).Box, honeyRim);
            if (bottom) p.Fill(new Area(a.x0, -E, a.x1, -E + Rim).Box, honeyRim);
            if (left) p.Fill(new Area(-E, a.y0, -E + Rim, a.y1).Box, honeyRim);
            if (right) p.Fill(new Area(E - Rim, a.y0, E, a.y1).Box, honeyRim);
        });
    }

    private static void HoneyFillet(string name, int sx, int sy)
    {
        float r = 0.12f;
        var a = Area.Of(sx * (E - r), sy * (E - r), sx * E, sy * E);
        float cx = sx * (E - r), cy = sy * (E - r);
        Add(name, "honey_" + name, a, Vector2.Zero, HoneyOrder, p =>
        {
            Func<float, float, float> outside = (x, y) => MathF.Max(a.Box(x, y), r - Sd.Length(x - cx, y - cy));
            p.Fill(outside, honey);
            p.Fill((x, y) => MathF.Max(outside(x, y), Sd.Length(x - cx, y - cy) - (r + Rim)), honeyRim);
        });
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private static void Add(string name, string sprite, Area a, Vector2 shift, int order, Action<Pen> draw)
    {
        int w = Math.Max(1, (int)MathF.Round(a.Width * Ppu)), h = Math.Max(1, (int)MathF.Round(a.Height * Ppu));
        if (!ArtCatalogue.Has(sprite) || !templates.ContainsKey(name))
            ArtCatalogue.Register(sprite, new SpriteDef(w, h, c => draw(new Pen(c, a))) { pixelsPerUnit = Ppu });
        templates[name] = new BoardDrawingTemplate
        {
            name = name,
            sprite = sprite,
            offset = new Vector3((a.x0 + a.x1) / 2 - shift.X, (a.y0 + a.y1) / 2 - shift.Y, 0f),
            sortingOrder = order,
        };
    }

    /// <summary>An axis-aligned area in cell units.</summary>
    private readonly record struct Area(float x0, float y0, float x1, float y1)
    {
        public static Area Of(float ax, float ay, float bx, float by) => new(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by));
        public float Width => x1 - x0;
        public float Height => y1 - y0;
        public float Box(float x, float y) => Sd.Box(x, y, x0, y0, x1, y1);
    }

    /// <summary>Draws in cell units on a sprite covering an area.</summary>
    private readonly struct Pen
    {
        private readonly PixelCanvas canvas;
        private readonly Area area;

        public Pen(PixelCanvas canvas, Area area) { this.canvas = canvas; this.area = area; }

        private Vector2 Px(float x, float y) => new((x - area.x0) * Ppu, (area.y1 - y) * Ppu);

        public void Fill(Func<float, float, float> sd, Paint paint)
        {
            var a = area;
            canvas.Cover(0, 0, canvas.Width, canvas.Height, paint, (fx, fy) => sd(a.x0 + fx / Ppu, a.y1 - fy / Ppu) * Ppu);
        }

        public Paint Linear(float x0, float y0, float x1, float y1, Color from, Color to) => Paint.Linear(Px(x0, y0), Px(x1, y1), from, to);
        public Paint Radial(float cx, float cy, float r, Color inner, Color outer) => Paint.Radial(Px(cx, cy), r * Ppu, inner, outer);
    }

    /// <summary>Signed distances (negative inside), in cell units.</summary>
    private static class Sd
    {
        public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

        public static float Circle(float x, float y, float cx, float cy, float r) => Length(x - cx, y - cy) - r;

        public static float Box(float x, float y, float x0, float y0, float x1, float y1)
        {
            float dx = MathF.Max(x0 - x, x - x1), dy = MathF.Max(y0 - y, y - y1);
            return dx > 0 || dy > 0 ? Length(MathF.Max(dx, 0), MathF.Max(dy, 0)) : MathF.Max(dx, dy);
        }

        /// <summary>Stripes an eighth of a unit wide every quarter unit, starting at the cell's edge.</summary>
        public static float Stripes(float v)
        {
            const float period = 0.25f, half = period / 4;
            float m = (v + E) % period;
            if (m < 0) m += period;
            return MathF.Min(MathF.Abs(m - half), MathF.Abs(m - period - half)) - half;
        }
    }
}
