// Every sprite name the board asks the art catalogue for, in one place, so the catalogue can be checked
// against this list and nothing on the board ever asks for a name that does not draw.
public static class BoardSprites
{
    /// <summary>
    /// These names must stay public constants, since All() collects only public literal fields; a
    /// static readonly string would be left out of the list.
    /// </summary>
    public const string CellLight = "cell_light";
    public const string CellDark = "cell_dark";
    public const string CellCornerStraight = "cell_corner_straight";
    public const string CellCornerRounded = "cell_corner_rounded";

    // Six colours with six distinct shapes, so colour alone never tells pieces apart.
    public const string PieceRed = "piece_red";       // heart
    public const string PieceOrange = "piece_orange"; // rounded square
    public const string PiecePurple = "piece_purple"; // diamond
    public const string PieceBlue = "piece_blue";     // drop
    public const string PieceGreen = "piece_green";   // leaf
    public const string PieceYellow = "piece_yellow"; // star

    /// <summary>
    /// A stem, not a drawable name: PerColour appends the colour. The field's own name has to end
    /// in "Prefix", because that ending is what makes All() skip it.
    /// </summary>
    public const string ShadowPrefix = "piece_shadow_";

    public const string TriggerBomb = "special_bomb";
    public const string TriggerHorizontal = "special_line_h";
    public const string TriggerVertical = "special_line_v";
    public const string TriggerBee = "special_bee";
    public const string TriggerMulticolor = "special_multicolor";

    public const string Drop = "drop_milk";
    public const string DropShadow = "drop_milk_shadow";
    public const string DropArrow = "drop_arrow";

    /// <summary>
    /// The digit is the number of layers left, so a fresh popcorn shows 3 and the last hit is taken
    /// while showing 1. BoardTemplates lists them in that order.
    /// </summary>
    public const string Popcorn3 = "obstacle_popcorn_3";
    public const string Popcorn2 = "obstacle_popcorn_2";
    public const string Popcorn1 = "obstacle_popcorn_1";
    public const string Flower = "obstacle_flower";
    public const string Coffee = "obstacle_coffee";
    public const string Honey = "obstacle_honey";
    public const string Avocado = "obstacle_avocado";
    public const string HalfAvocado = "obstacle_avocado_half";
    public const string UmbrellaPrefix = "obstacle_umbrella_";
    public const string Hay = "obstacle_hay";
    public const string HayCarrot = "obstacle_hay_carrot";
    public const string Carrot = "obstacle_carrot";

    public const string Box3 = "blocker_box_3";
    public const string Box2 = "blocker_box_2";
    public const string Box1 = "blocker_box_1";
    public const string Rope = "blocker_rope";
    public const string JarCap = "blocker_jar_cap";
    public const string Jar = "blocker_jar";
    public const string ZipBag2 = "blocker_zipbag_2";
    public const string ZipBag1 = "blocker_zipbag_1";

    /// <summary>
    /// The fresh look. BoardPiece.DestroyLayer drops the front entry and shows the next, so the
    /// piece goes from this sprite to Chocolate1 and then to no sprite.
    /// </summary>
    public const string Chocolate2 = "boardpiece_chocolate_2";
    public const string Chocolate1 = "boardpiece_chocolate_1";
    public const string Tablecloth = "boardpiece_tablecloth";
    public const string Sugar = "boardpiece_sugar";
    public const string Decorative = "boardpiece_decorative";

    public const string Wall = "wall";
    public const string WhiteSquare = "board_white_square";
    public const string GoalTick = "goal_tick";
    public const string Chilli1x1 = "object_chilli_1x1";
    public const string Chilli2x1 = "object_chilli_2x1";
    public const string ChilliGoal = "object_chilli_goal";

    /// <summary>
    /// Indexed by the numeric value of TileColor, so the order here must follow that enum. A colour
    /// added before NONE without an entry here makes ForColor throw while BoardTemplates is
    /// building its colour layers.
    /// </summary>
    private static readonly string[] tileSprites = { PieceRed, PieceOrange, PiecePurple, PieceBlue, PieceGreen, PieceYellow };
    /// <summary>
    /// Indexed by the numeric value of TriggerType; a swapped pair would give no error, just the
    /// wrong picture on a special piece.
    /// </summary>
    private static readonly string[] triggerSprites = { TriggerBomb, TriggerHorizontal, TriggerVertical, TriggerBee, TriggerMulticolor };

    /// <summary>
    /// No range check: a value outside the table throws IndexOutOfRangeException, so callers rule
    /// out colourless pieces first.
    /// </summary>
    public static string ForColor(TileColor c) => tileSprites[(int)c];
    // Built once: a name made per new piece would be garbage in every cascade.
    private static readonly string[] shadowSprites = PerColour(ShadowPrefix);
    private static readonly string[] umbrellaSprites = PerColour(UmbrellaPrefix);

    private static string[] PerColour(string prefix)
    {
        // NONE doubles as the count of colours, so it must stay after every real colour in the
        // enum. Passing NONE to ShadowFor or UmbrellaFor lands one past the end and throws.
        var names = new string[(int)TileColor.NONE];
        // The sprite name comes from the enum member's own name: RED with "piece_shadow_" gives
        // "piece_shadow_red". Renaming a colour therefore changes which art is asked for.
        for (var c = TileColor.RED; c < TileColor.NONE; c++) names[(int)c] = prefix + c.ToString().ToLowerInvariant();
        return names;
    }

    public static string ShadowFor(TileColor c) => shadowSprites[(int)c];
    public static string ForTrigger(TriggerType t) => triggerSprites[(int)t];
    public static string UmbrellaFor(TileColor c) => umbrellaSprites[(int)c];

    /// <summary>Every name above, including the per-colour families.</summary>
    public static IReadOnlyList<string> All()
    {
        var names = new List<string>();
        // GetFields() without flags returns public fields only, which keeps the private lookup
        // arrays out. Reflection promises no order, so don't rely on the order of the result.
        foreach (var f in typeof(BoardSprites).GetFields())
            if (f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Prefix", StringComparison.Ordinal))
                names.Add((string)f.GetRawConstantValue()!);
        // The per-colour names are not constants, so reflection can't find them. A new per-colour
        // family has to be added to this loop by hand.
        for (var c = TileColor.RED; c < TileColor.NONE; c++) { names.Add(ShadowFor(c)); names.Add(UmbrellaFor(c)); }
        return names;
    }
}
