/*
 * Draws the small moving parts and builds the skeletons that SpineAnimManager fetches by name from
 * SkeletonLibrary and plays over the board. RegisterAll must have run before any of them is
 * fetched: it registers the board's sprites, then the extra parts, then one skeleton after
 * another. Animation and skin names are plain strings that SpineAnimManager repeats, partly as
 * literals, so a rename has to be made on both sides. Lengths matter too, since a break's latest
 * end is its animation's length plus BreakGrace. Drawings count pixels downward from the top,
 * skeletons count cells upward from the centre, at 96 pixels to a cell.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Skeletal;

/// <summary>
/// The board's skeletons: the special pieces' idle loops and the bee's take-off, the rope, and the one-shot breaks
/// of boxes, zip bags, jar lids and popcorn. Their parts are the board's own drawings (or pieces cut from them), so
/// a skeleton looks like the piece it stands in for. One board unit is one skeleton unit.
/// </summary>
public static class TileSkeletons
{
    /// <summary>
    /// Each kind needs a name of its own: DressTrigger compares it with the name of the data a
    /// pooled piece already carries, and initializes the skeleton again just when the two differ.
    /// </summary>
    public const string Bomb = "skel_special_bomb";
    public const string LineHorizontal = "skel_special_line_h";
    public const string LineVertical = "skel_special_line_v";
    public const string Bee = "skel_special_bee";
    public const string Multicolor = "skel_special_multicolor";
    public const string Rope = "skel_rope";
    public const string BoxBreak = "skel_box_break";
    public const string ZipBagBreak = "skel_zipbag_break";
    public const string JarLid = "skel_jar_lid";
    public const string Popcorn = "skel_popcorn";

    // Parts drawn here; the rest are the board's sprites.
    private const string FuseSpark = "skelpart_fuse_spark";
    private const string Shimmer = "skelpart_shimmer";
    private const string BeeBody = "skelpart_bee_body";
    private const string BeeWing = "skelpart_bee_wing";
    private const string BeeBadgeBomb = "skelpart_bee_badge_bomb";
    private const string BeeBadgeLine = "skelpart_bee_badge_line";
    private const string RopeHalf = "skelpart_rope_half";
    private const string BoxLid = "skelpart_box_lid";
    private const string ZipStrip = "skelpart_zip_strip";
    private const string JarLidPart = "skelpart_jar_lid";
    private const string Puff = "skelpart_puff";

    /// <summary>
    /// Guards the registered flag.
    /// </summary>
    private static readonly object gate = new();
    /// <summary>
    /// Set by the first RegisterAll and not cleared afterwards, so a later SpineAnimManager waking
    /// up finds the work done.
    /// </summary>
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue and skeleton library, which keep what was registered")]
    private static bool registered;
    /// <summary>
    /// Outline colour shared by the box lid and the jar lid.
    /// </summary>
    private static readonly Color Ink = new(0.16f, 0.09f, 0.07f);
    /// <summary>
    /// White with no opacity. Tinting from Color.white to this fades a part out without shifting
    /// its hue, which fading to a transparent black would do.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>The skeleton that stands in for a special piece's sprite, by kind.</summary>
    public static string ForTrigger(TriggerType kind) => kind switch
    {
        TriggerType.BOMB => Bomb,
        TriggerType.HORIZONTAL => LineHorizontal,
        TriggerType.VERTICAL => LineVertical,
        TriggerType.BEE => Bee,
        _ => Multicolor,
    };

    /// <summary>
    /// Registers the art and skeletons once per process; further calls return at once.
    /// SpineAnimManager.Awake calls it, ahead of any piece being dressed or broken.
    /// </summary>
    public static void RegisterAll()
    {
        // Test and set happen under one lock, so two callers cannot both see the flag down and
        // build everything twice.
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        // Sprites come first because the skeletons below refer to them by name, both the board's
        // own and the parts drawn here.
        BoardArt.RegisterAll();
        RegisterParts();
        BuildBomb();
        BuildLine(LineHorizontal, BoardSprites.TriggerHorizontal, alongX: true);
        BuildLine(LineVertical, BoardSprites.TriggerVertical, alongX: false);
        BuildBee();
        BuildMulticolor();
        BuildRope();
        BuildBox();
        BuildZipBag();
        BuildJarLid();
        BuildPopcorn();
    }

    /// <summary>
    /// At 96 pixels per unit a 96 by 96 drawing fills one cell. The sizes given when a part is
    /// attached mostly follow from this: the 96 by 24 box lid is attached as 1 by 0.25.
    /// </summary>
    private static void Reg(string name, int w, int h, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = 96f });

    /// <summary>
    /// Coordinates are canvas pixels with y growing downward, so the middle of a 96 by 96 part is
    /// (48, 48), and a pixel row y lies (48 - y) / 96 cells above the centre.
    /// </summary>
    private static void RegisterParts()
    {
        Reg(FuseSpark, 32, 32, c =>
        {
            // The glow's outer colour has zero opacity, so it melts away at its rim instead of
            // ending in a hard edge.
            c.FillCircle(16, 16, 15, Paint.Radial(new Vector2(16, 16), 15, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.5f, 0.05f, 0f)));
            c.FillStar(16, 16, 4, 9, 3, Color.white);
        });
        // A soft bright band that runs along a line clearer's arrow.
        Reg(Shimmer, 24, 96, c =>
        {
            // A narrow core at 0.8 opacity, then a wider band at 0.25 over it, which leaves a
            // faint halo 4 pixels wide on either side.
            c.FillRoundedRect(6, 28, 12, 40, 6, new Color(1f, 1f, 1f, 0.8f));
            c.FillRoundedRect(2, 30, 20, 36, 8, new Color(1f, 1f, 1f, 0.25f));
        });
        // The bee without its wings (the wings are their own parts so they can beat).
        Reg(BeeBody, 96, 96, c =>
        {
            // The body sits 10 pixels below the canvas centre. The stripes reach 22 pixels above
            // and below its middle, about the ellipse's own half height there (24 × √(1 −
            // (12/32)²) ≈ 22.2 at the left stripe's outer edge), and the outline drawn afterwards
            // covers their corners.
            c.FillEllipse(48, 58, 32, 24, new Color(1f, 0.82f, 0.1f));
            c.FillRect(36, 36, 8, 44, new Color(0.12f, 0.1f, 0.08f));
            c.FillRect(54, 36, 8, 44, new Color(0.12f, 0.1f, 0.08f));
            c.StrokeEllipse(48, 58, 32, 24, 3.5f, new Color(0.12f, 0.1f, 0.08f));
            c.FillCircle(80, 54, 3.5f, new Color(0.12f, 0.1f, 0.08f));
        });
        Reg(BeeWing, 40, 48, c =>
        {
            c.FillEllipse(20, 24, 16, 20, new Color(0.9f, 0.97f, 1f, 0.85f));
            c.StrokeEllipse(20, 24, 16, 20, 2.5f, new Color(0.4f, 0.5f, 0.6f));
        });
        Reg(BeeBadgeBomb, 32, 32, c =>
        {
            c.FillCircle(15, 18, 12, new Color(0.15f, 0.14f, 0.18f));
            c.FillStar(25, 6, 5, 6, 3, new Color(1f, 0.75f, 0.1f));
        });
        Reg(BeeBadgeLine, 32, 32, c =>
        {
            c.FillRoundedRect(4, 11, 24, 10, 5, new Color(0.2f, 0.6f, 0.95f));
            c.FillPolygon(new[] { new Vector2(0, 16), new Vector2(7, 8), new Vector2(7, 24) }, Color.white);
            c.FillPolygon(new[] { new Vector2(32, 16), new Vector2(25, 8), new Vector2(25, 24) }, Color.white);
        });
        // Half of the rope, from its upper-left end to the centre; the other half is the same turned round.
        Reg(RopeHalf, 96, 96, c =>
        {
            var rope = new Color(0.8f, 0.6f, 0.3f);
            var dark = new Color(0.45f, 0.3f, 0.1f);
            // The same line twice, 13 wide in dark and then 9 wide in rope colour, leaves a dark
            // border of 2 pixels on each side. It ends near the canvas centre, so the copy turned
            // by 180 degrees meets it there.
            c.Line(6, 20, 50, 49, 13, dark);
            c.Line(6, 20, 50, 49, 9, rope);
            // Three strand marks centred on (18, 28), (30, 36) and (42, 44). The step of 12 across
            // and 8 down keeps them on the rope, whose own slope is 29/44.
            for (int i = 1; i < 4; i++)
            {
                float x = 6 + i * 12, y = 20 + i * 8;
                c.Line(x - 3, y + 4, x + 3, y - 4, 2.5f, dark);
            }
            // The frayed end where it snaps.
            c.Line(48, 48, 54, 44, 2.5f, rope);
            c.Line(48, 48, 55, 52, 2.5f, rope);
        });
        Reg(BoxLid, 96, 24, c =>
        {
            c.FillRoundedRect(1, 2, 94, 20, 5, new Color(0.7f, 0.47f, 0.24f));
            c.StrokeRoundedRect(1, 2, 94, 20, 5, 4, Ink);
            c.Line(20, 12, 76, 12, 3, new Color(0.4f, 0.25f, 0.12f));
        });
        Reg(ZipStrip, 96, 16, c =>
        {
            c.FillRect(8, 4, 80, 8, new Color(0.2f, 0.45f, 0.85f));
            // Nine teeth, 3 pixels wide with gaps of 5, from x = 12 to x = 79, inside the strip
            // that spans 8 to 88.
            for (int i = 0; i < 9; i++) c.FillRect(12 + i * 8, 4, 3, 8, Color.white);
        });
        Reg(JarLidPart, 64, 24, c =>
        {
            c.FillRoundedRect(2, 3, 60, 18, 5, new Color(0.85f, 0.2f, 0.2f));
            c.StrokeRoundedRect(2, 3, 60, 18, 5, 3, Ink);
            c.FillRoundedRect(10, 6, 20, 4, 2, new Color(1f, 1f, 1f, 0.5f));
        });
        Reg(Puff, 96, 96, c =>
        {
            var white = new Color(1f, 0.98f, 0.9f, 0.85f);
            c.FillCircle(34, 54, 20, white);
            c.FillCircle(58, 46, 24, white);
            c.FillCircle(50, 64, 18, white);
        });
    }

    // ---- specials --------------------------------------------------------------------------------

    private static void BuildBomb()
    {
        // The fuse tip of the bomb drawing, in cell units from its centre.
        const float fx = (78 - 48) / 96f, fy = (48 - 6) / 96f;
        // The body bone sits 0.1 below the centre and its sprite 0.1 above the bone, so the bomb
        // stays centred but rocks about a lower point. The fuse hangs from the body and adds the
        // same 0.1 back, landing at (0.3125, 0.4375) from the root. Every track ends on its
        // starting value, so the loop shows no jump.
        new SkeletonBuilder(Bomb)
            .Bone("root")
            .Bone("body", "root", 0, -0.1f)
            .Bone("fuse", "body", fx, fy + 0.1f)
            .Slot("body", "body", "body")
            .Slot("spark", "fuse", "spark")
            .Attach("default", "body", "body", BoardSprites.TriggerBomb, 0, 0.1f, 1, 1)
            .Attach("default", "spark", "spark", FuseSpark, 0, 0, 0.3f, 0.3f)
            .Animation("Idle", 1.2f, a => a
                .Rotate("body", (0, 0), (0.3f, -6), (0.6f, 0), (0.9f, 6), (1.2f, 0))
                .Scale("fuse", (0, 1, 1), (0.1f, 1.4f, 1.4f), (0.2f, 0.7f, 0.7f), (0.35f, 1.3f, 1.3f), (0.5f, 0.8f, 0.8f),
                    (0.7f, 1.5f, 1.5f), (0.85f, 0.9f, 0.9f), (1.0f, 1.2f, 1.2f), (1.2f, 1, 1))
                .Tint("spark", (0, Color.white), (0.2f, new Color(1, 1, 1, 0.5f)), (0.5f, Color.white), (0.8f, new Color(1, 1, 1, 0.6f)), (1.2f, Color.white)))
            .Build();
    }

    /// <summary>
    /// Builds either line clearer: the still sprite plus a shimmer that sweeps left to right, or
    /// top to bottom with the band turned by 90 degrees so that it still lies across its path.
    /// </summary>
    private static void BuildLine(string name, string sprite, bool alongX)
    {
        // Half the sweep, in cells. With the band's half width of 0.125 it reaches 0.465 from the
        // centre, still inside the cell.
        const float reach = 0.34f;
        new SkeletonBuilder(name)
            .Bone("root")
            .Bone("shine", "root")
            .Slot("body", "root", "body")
            .Slot("shine", "shine", "shine")
            .Attach("default", "body", "body", sprite, 0, 0, 1, 1)
            .Attach("default", "shine", "shine", Shimmer, 0, 0, 0.25f, 0.5f, alongX ? 0 : 90)
            .Animation("Idle", 1.4f, a =>
            {
                // The sweep takes 0.9 s, then the band waits at the far end until 1.4 s, which
                // makes the pause between two shimmers.
                if (alongX) a.Translate("shine", (0, -reach, 0), (0.9f, reach, 0), (1.4f, reach, 0));
                else a.Translate("shine", (0, 0, reach), (0.9f, 0, -reach), (1.4f, 0, -reach));
                // The band is clear from 0.9 s on and again at 0, so its leap back to the start
                // when the loop restarts is not seen.
                a.Tint("shine", (0, Clear), (0.2f, Color.white), (0.7f, Color.white), (0.9f, Clear), (1.4f, Clear));
            })
            .Build();
    }

    /// <summary>
    /// The bee's wings, body and badge. The badge exists just in the skins "Bomb" and "VHBomb",
    /// which BeeFlyingAnimation sets by the special carried; with no skin set, as SetTriggerIdle
    /// leaves it, the bee has none.
    /// </summary>
    private static void BuildBee()
    {
        // Wing centres, 14 pixels to each side and 20 above the middle. The bones sit 0.12 lower
        // and the wing drawings 0.12 above their bones, so a wing folds and turns from its base,
        // not its centre.
        const float wy = (48 - 28) / 96f, wx = 14 / 96f;
        // "Flying" repeats as constant keys the body pose on which "Transition" ends, scale 1.15
        // and 0.12 up, because it replaces that animation on the same track and must hold the bee
        // there itself.
        new SkeletonBuilder(Bee)
            .Bone("root")
            .Bone("body", "root")
            .Bone("wingL", "body", -wx, wy - 0.12f)
            .Bone("wingR", "body", wx, wy - 0.12f)
            .Slot("wingL", "wingL", "wing")
            .Slot("wingR", "wingR", "wing")
            .Slot("body", "body", "body")
            .Slot("badge", "body", "badge")
            .Attach("default", "wingL", "wing", BeeWing, 0, 0.12f, 40 / 96f, 48 / 96f)
            .Attach("default", "wingR", "wing", BeeWing, 0, 0.12f, 40 / 96f, 48 / 96f)
            .Attach("default", "body", "body", BeeBody, 0, 0, 1, 1)
            .Attach("Bomb", "badge", "badge", BeeBadgeBomb, -0.02f, -0.1f, 0.3f, 0.3f)
            .Attach("VHBomb", "badge", "badge", BeeBadgeLine, -0.02f, -0.1f, 0.3f, 0.3f)
            .Animation("Idle", 0.5f, a => a
                .Scale("wingL", (0, 1, 1), (0.12f, 1, 0.55f), (0.25f, 1, 1), (0.37f, 1, 0.55f), (0.5f, 1, 1))
                .Scale("wingR", (0, 1, 1), (0.12f, 1, 0.55f), (0.25f, 1, 1), (0.37f, 1, 0.55f), (0.5f, 1, 1))
                .Translate("body", (0, 0, 0), (0.25f, 0, 0.03f), (0.5f, 0, 0)))
            .Animation("Transition", 0.3f, a => a
                .Scale("body", (0, 1, 1), (0.15f, 1.25f, 1.25f), (0.3f, 1.15f, 1.15f))
                .Translate("body", (0, 0, 0), (0.3f, 0, 0.12f))
                .Rotate("wingL", (0, 0), (0.05f, 25), (0.1f, 0), (0.15f, 25), (0.2f, 0), (0.25f, 25), (0.3f, 0))
                .Rotate("wingR", (0, 0), (0.05f, -25), (0.1f, 0), (0.15f, -25), (0.2f, 0), (0.25f, -25), (0.3f, 0)))
            .Animation("Flying", 0.12f, a => a
                .Scale("body", (0, 1.15f, 1.15f), (0.12f, 1.15f, 1.15f))
                .Translate("body", (0, 0, 0.12f), (0.12f, 0, 0.12f))
                .Scale("wingL", (0, 1, 1), (0.06f, 1, 0.35f), (0.12f, 1, 1))
                .Scale("wingR", (0, 1, 1), (0.06f, 1, 0.35f), (0.12f, 1, 1)))
            .Build();
    }

    /// <summary>
    /// One full turn in 6 s, ending at the angle it began with. The idle is called "animation"
    /// here, unlike the other specials, and has to match multicolorIdle.
    /// </summary>
    private static void BuildMulticolor() =>
        new SkeletonBuilder(Multicolor)
            .Bone("root")
            .Bone("wheel", "root")
            .Slot("wheel", "wheel", "wheel")
            .Attach("default", "wheel", "wheel", BoardSprites.TriggerMulticolor, 0, 0, 1, 1)
            .Animation("animation", 6f, a => a.Rotate("wheel", (0, 0), (3f, -180), (6f, -360)))
            .Build();

    // ---- covers ----------------------------------------------------------------------------------

    private static void BuildRope() =>
        new SkeletonBuilder(Rope)
            .Bone("root")
            .Bone("left", "root")
            .Bone("right", "root")
            .Slot("left", "left", "half")
            .Slot("right", "right", "half")
            .Attach("default", "left", "half", RopeHalf, 0, 0, 1, 1)
            .Attach("default", "right", "half", RopeHalf, 0, 0, 1, 1, 180)
            .Animation("Idle", 2f, a => a.Rotate("root", (0, 0), (2f, 0)))
            .Animation("Rotura", 0.6f, a => a
                .Rotate("left", (0, 0), (0.1f, 12), (0.6f, 40))
                .Translate("left", (0, 0, 0), (0.1f, -0.04f, 0.02f), (0.6f, -0.12f, -0.7f))
                .Rotate("right", (0, 0), (0.1f, -12), (0.6f, -35))
                .Translate("right", (0, 0, 0), (0.1f, 0.04f, 0.02f), (0.6f, 0.14f, -0.8f))
                .Tint("left", (0, Color.white), (0.35f, Color.white), (0.6f, Clear))
                .Tint("right", (0, Color.white), (0.35f, Color.white), (0.6f, Clear)))
            .Animation("Aparicion", 0.5f, a => a
                .Rotate("root", (0, 0), (0.1f, 7), (0.2f, -6), (0.3f, 4), (0.4f, -2), (0.5f, 0))
                .Scale("root", (0, 1, 1), (0.1f, 1.06f, 1.06f), (0.5f, 1, 1)))
            .Build();

    /// <summary>
    /// DestroyBox picks the skin by the layer count before the hit, clamped to 1 to 3, and the
    /// animation with it: 3 plays "Tape_2", 2 plays "Tape_1", 1 plays "Destroy_Box".
    /// </summary>
    private static void BuildBox()
    {
        // Skins by the box's layers before the break, so the skeleton shows the look the box had.
        var b = new SkeletonBuilder(BoxBreak)
            .Bone("root")
            .Bone("box", "root")
            .Bone("lid", "root", 0, 0.42f)
            .Slot("box", "box", "box")
            .Slot("lid", "lid", "lid")
            .Attach("default", "box", "box", BoardSprites.Box1, 0, 0, 1, 1)
            .Attach("default", "lid", "lid", BoxLid, 0, 0, 1, 0.25f);
        // These skins replace just the box drawing; the lid is attached to the default skin alone
        // and is shared by all three.
        for (int n = 1; n <= 3; n++)
            b.Attach(n.ToString(System.Globalization.CultureInfo.InvariantCulture), "box", "box", n switch { 3 => BoardSprites.Box3, 2 => BoardSprites.Box2, _ => BoardSprites.Box1 }, 0, 0, 1, 1);
        // The lid's flight for a box that survives; side is 1 for right and -1 for left. With -1
        // the lid ends 0.35 to the left and turned by +35 degrees. The box squashes briefly and
        // returns to full size, since its sprite is shown again afterwards.
        void Pop(AnimationBuilder a, float side) => a
            .Translate("lid", (0, 0, 0), (0.15f, 0.1f * side, 0.35f), (0.5f, 0.35f * side, 0.1f))
            .Rotate("lid", (0, 0), (0.5f, -35 * side))
            .Tint("lid", (0, Color.white), (0.3f, Color.white), (0.5f, Clear))
            .Scale("box", (0, 1, 1), (0.08f, 1.06f, 0.94f), (0.2f, 1, 1), (0.5f, 1, 1));
        // The two taped layers pop to opposite sides. "Destroy_Box" instead shrinks the box to 0.6
        // and fades it out, as the blocker's own object is removed when this break starts.
        b.Animation("Tape_2", 0.5f, a => Pop(a, 1))
         .Animation("Tape_1", 0.5f, a => Pop(a, -1))
         .Animation("Destroy_Box", 0.55f, a => a
            .Translate("lid", (0, 0, 0), (0.2f, 0.15f, 0.4f), (0.55f, 0.4f, -0.1f))
            .Rotate("lid", (0, 0), (0.55f, -50))
            .Tint("lid", (0, Color.white), (0.35f, Color.white), (0.55f, Clear))
            .Scale("box", (0, 1, 1), (0.1f, 1.1f, 0.9f), (0.55f, 0.6f, 0.6f))
            .Tint("box", (0, Color.white), (0.15f, Color.white), (0.55f, Clear)))
         .Build();
    }

    // The zip bag and the jar lid are placed half a cell below the blocker, so their parts sit half a cell up.
    private static void BuildZipBag()
    {
        // The strip's bone lies at 0.5 + 26.5/96 ≈ 0.776, that is 0.276 above the blocker's centre
        // once the half cell is taken off. DestroyZipBag asks for skin "2" while two or more
        // layers are listed, else "1".
        var b = new SkeletonBuilder(ZipBagBreak)
            .Bone("root")
            .Bone("bag", "root", 0, 0.5f)
            .Bone("strip", "root", 0, 0.5f + (48 - 21.5f) / 96f)
            .Slot("bag", "bag", "bag")
            .Slot("strip", "strip", "strip")
            .Attach("default", "bag", "bag", BoardSprites.ZipBag1, 0, 0, 1, 1)
            .Attach("2", "bag", "bag", BoardSprites.ZipBag2, 0, 0, 1, 1)
            .Attach("1", "bag", "bag", BoardSprites.ZipBag1, 0, 0, 1, 1)
            .Attach("default", "strip", "strip", ZipStrip, 0, 0, 1, 1 / 6f);
        // When just the strip falls, the bag fades over the whole 0.5 s, and Finish then shows the
        // blocker's sprite again. On the last layer the bag swells first and fades from 0.2 s.
        b.Animation("TiraCayendo", 0.5f, a => a
            .Translate("strip", (0, 0, 0), (0.1f, 0.05f, 0.08f), (0.5f, 0.3f, -0.75f))
            .Rotate("strip", (0, 0), (0.5f, -40))
            .Tint("strip", (0, Color.white), (0.3f, Color.white), (0.5f, Clear))
            .Tint("bag", (0, Color.white), (0.5f, Clear)))
         .Animation("DesaparicionBolsa", 0.6f, a => a
            .Translate("strip", (0, 0, 0), (0.6f, -0.25f, -0.6f))
            .Tint("strip", (0, Color.white), (0.3f, Clear))
            .Scale("bag", (0, 1, 1), (0.2f, 1.12f, 1.08f), (0.6f, 1.25f, 1.2f))
            .Tint("bag", (0, Color.white), (0.2f, Color.white), (0.6f, Clear)))
         .Build();
    }

    /// <summary>
    /// Holds the lid alone, 35 pixels above the blocker's centre (0.5 + 35/96 ≈ 0.865 from the
    /// root). It has no skins, so DestroyTopOfJar passes none, and the animation name must equal
    /// jarFalling.
    /// </summary>
    private static void BuildJarLid() =>
        new SkeletonBuilder(JarLid)
            .Bone("root")
            .Bone("lid", "root", 0, 0.5f + (48 - 13) / 96f)
            .Slot("lid", "lid", "lid")
            .Attach("default", "lid", "lid", JarLidPart, 0, 0, 0.64f, 0.25f)
            .Animation("Falling down", 0.6f, a => a
                .Translate("lid", (0, 0, 0), (0.15f, 0.05f, 0.3f), (0.6f, 0.35f, -0.6f))
                .Rotate("lid", (0, 0), (0.15f, -15), (0.6f, -100))
                .Tint("lid", (0, Color.white), (0.4f, Color.white), (0.6f, Clear)))
            .Build();

    /// <summary>
    /// PopcornAnimation chooses the skin by the layers left: 2 gives "1", 1 gives "2", 0 gives "3".
    /// With one left the root is placed 0.5 below the piece and skin "2" lifts the corn by 0.5, so
    /// it lands on the piece; changing either number alone would shift it. Skin "1" has no puff of
    /// its own and relies on the default one.
    /// </summary>
    private static void BuildPopcorn()
    {
        // Skins "1", "2", "3" are the first, second and last change: each shows the look it puffs into. The skeleton
        // is placed 0.05 cell right and 0.35 (or 0.5 for the second change) below the piece, so the parts make up for it.
        var b = new SkeletonBuilder(Popcorn)
            .Bone("root")
            .Bone("corn", "root")
            .Bone("puff", "root")
            .Slot("corn", "corn", "corn")
            .Slot("puff", "puff", "puff")
            .Attach("default", "corn", "corn", BoardSprites.Popcorn2, -0.05f, 0.35f, 1, 1)
            .Attach("1", "corn", "corn", BoardSprites.Popcorn2, -0.05f, 0.35f, 1, 1)
            .Attach("2", "corn", "corn", BoardSprites.Popcorn1, -0.05f, 0.5f, 1, 1)
            .Attach("3", "corn", "corn", BoardSprites.Popcorn1, -0.05f, 0.35f, 1, 1)
            .Attach("default", "puff", "puff", Puff, -0.05f, 0.4f, 1, 1)
            .Attach("2", "puff", "puff", Puff, -0.05f, 0.55f, 1, 1)
            .Attach("3", "puff", "puff", Puff, -0.05f, 0.4f, 1, 1);
        // Both bones sit at the root, below the drawings, so scaling also moves the parts: at 1.2
        // a corn attached at 0.35 has its centre at 0.42. It settles at scale 1, matching the
        // tile's sprite that Finish shows again if layers remain.
        b.Animation("Cambio", 0.6f, a => a
            .Scale("corn", (0, 1.2f, 1.2f), (0.15f, 0.85f, 0.85f), (0.3f, 1.12f, 1.12f), (0.45f, 0.96f, 0.96f), (0.6f, 1, 1))
            .Scale("puff", (0, 0.5f, 0.5f), (0.3f, 1.3f, 1.3f), (0.6f, 1.5f, 1.5f))
            .Tint("puff", (0, Clear), (0.1f, Color.white), (0.6f, Clear)))
         .Build();
    }
}
