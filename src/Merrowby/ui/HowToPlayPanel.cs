/*
 * Builds a three-page help card in code and turns its pages. Build makes the canvas, the card, the
 * pages, the dots and the arrows, then calls ShowPage, which from then on keeps the page number,
 * the visible page, the dots and the arrows in step. The pages are drawn once and only switched on
 * or off afterwards. Their pictures share the small Piece, Cells, Label and Shape helpers, whose
 * positions count from the parent's centre with y upwards.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// How to play, in three pages with drawn examples: swapping two pieces into a line, the specials that longer
/// lines make, and the goals and moves of a level. On a canvas of the cafe scene, so it ends with the cafe.
/// </summary>
public sealed class HowToPlayPanel : Component
{
    public const int CanvasOrder = 55;
    /// <summary>
    /// Sizes both arrays and bounds ShowPage, but Build fills the pages one by one: a fourth needs
    /// its own assignment there, or ShowPage meets a null entry. The dots' start at -50 also
    /// centres only three.
    /// </summary>
    public const int PageCount = 3;
    public static readonly Vector2 Size = new(1400, 900);

    public RectTransform rectTransform = null!;
    public readonly SceneObject[] pages = new SceneObject[PageCount];
    public readonly Image[] dots = new Image[PageCount];
    public Button previousButton = null!, nextButton = null!, closeButton = null!;
    /// <summary>
    /// Change it through ShowPage; assigning it directly leaves the visible page, the dots and the
    /// arrows as they were.
    /// </summary>
    public int page;

    static readonly Color dotOn = new(0.86f, 0.45f, 0.38f), dotOff = new(0.8f, 0.72f, 0.62f);

    public const string SwapArrows = "ui_swap_arrows";

    /// <summary>
    /// Has to run before any page is built, since the swap page asks for the arrows by name. The
    /// board art call comes ahead of the early return, so it is made on every Build.
    /// </summary>
    static void RegisterArt()
    {
        BoardArt.RegisterAll();
        if (ArtCatalogue.Has(SwapArrows)) return;
        ArtCatalogue.Register(SwapArrows, new SpriteDef(128, 128, c =>
        {
            var ink = new Color(0.35f, 0.2f, 0.14f);
            // The shaft spans y 30 to 98 and each head's base lies 10 inside it, at 40 and 88, so
            // no gap shows between them.
            c.FillRoundedRect(54, 30, 20, 68, 6, ink);
            c.FillPolygon(new[] { new Vector2(64, 4), new Vector2(94, 40), new Vector2(34, 40) }, ink);
            c.FillPolygon(new[] { new Vector2(64, 124), new Vector2(94, 88), new Vector2(34, 88) }, ink);
        }) { pixelsPerUnit = 128 });
    }

    public static HowToPlayPanel Build(UIPanelManager ui)
    {
        RegisterArt();
        var canvasObject = new SceneObject("HowToPlayCanvas");
        Ui.Canvas(canvasObject, CanvasOrder);
        var card = PanelArt.Card("HowToPlayPanel", canvasObject.transform, Size, "UI/HowToPlay/Title", out var close);
        var panel = card.gameObject.AddComponent<HowToPlayPanel>();
        panel.rectTransform = card;
        panel.closeButton = close;
        // The close button goes to this component as well as to the panel's field; the listeners
        // Build adds itself are for the two arrows.
        card.gameObject.AddComponent<ReassignButtonHowToPlay>().closeButton = close;
        var t = card.transform;
        panel.pages[0] = SwapPage(t);
        panel.pages[1] = SpecialsPage(t);
        panel.pages[2] = GoalsPage(t);
        for (int i = 0; i < PageCount; i++)
            panel.dots[i] = Ui.Image("Dot" + i, t, new Vector2(-50 + i * 50, -395), new Vector2(30, 30), dotOff, "circle");
        panel.previousButton = Arrow("PreviousPage", t, -1);
        panel.nextButton = Arrow("NextPage", t, 1);
        // The page is read when the button is pressed, not when the listener is added, so each
        // press steps from the page then showing.
        panel.previousButton.onClick.AddListener(() => panel.ShowPage(panel.page - 1));
        panel.nextButton.onClick.AddListener(() => panel.ShowPage(panel.page + 1));
        // Comes last because it touches all the pages, dots and both arrow buttons, which must
        // exist by now.
        panel.ShowPage(0);
        return panel;
    }

    public void ShowPage(int n)
    {
        // Out-of-range requests stop at the ends: -1 gives page 0 and 3 gives page 2.
        page = Math.Clamp(n, 0, PageCount - 1);
        for (int i = 0; i < PageCount; i++)
        {
            pages[i].SetActive(i == page);
            dots[i].color = i == page ? dotOn : dotOff;
        }
        // An arrow with nowhere to go is hidden: previous on page 0, next on page 2.
        previousButton.gameObject.SetActive(page > 0);
        nextButton.gameObject.SetActive(page < PageCount - 1);
    }

    /// <summary>
    /// The direction is -1 or 1 and sets the side, the sign and the label's small nudge: with a
    /// card 1400 wide the circle lands at x -610 or 610.
    /// </summary>
    static Button Arrow(string name, Transform parent, int direction)
    {
        var img = Ui.Image(name, parent, new Vector2(direction * (Size.X / 2f - 90), 0), new Vector2(110, 110), PanelArt.Green, "circle");
        var b = Ui.Acknowledged(img.gameObject.AddComponent<Button>());
        b.targetGraphic = img;
        var label = PanelArt.OutlinedLabel("Arrow", img.transform, new Vector2(direction * 3, 4), new Vector2(90, 90), direction < 0 ? "<" : ">", 80, translate: false);
        // The sign lies over the circle, so it lets the press through to the button's own graphic.
        label.raycastTarget = false;
        return b;
    }

    /// <summary>
    /// The text takes the lower part, y -335 to -165 within the page, so examples have to stay
    /// above that.
    /// </summary>
    static SceneObject Page(Transform parent, string name, string text)
    {
        var p = Ui.Element(name, parent, new Vector2(0, -30), new Vector2(1150, 760)).gameObject;
        SmallPanelTemplates.Body("Text", p.transform, new Vector2(0, -250), new Vector2(1050, 170), text, 46);
        return p;
    }

    static Image Piece(Transform parent, Vector2 pos, string sprite, float size = 110)
    {
        var img = Ui.Image("Piece", parent, pos, new Vector2(size, size), Color.white, sprite);
        img.raycastTarget = false;
        return img;
    }

    static void Cells(Transform parent, Vector2 centre, int cols, int rows, float cell)
    {
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                // Centres the grid for odd and even counts alike: four columns of 120 give x
                // offsets -180, -60, 60 and 180, three rows give -120, 0 and 120.
                var pos = centre + new Vector2((c - (cols - 1) / 2f) * cell, (r - (rows - 1) / 2f) * cell);
                Ui.Image("Cell", parent, pos, new Vector2(cell, cell), Color.white, (c + r) % 2 == 0 ? BoardSprites.CellLight : BoardSprites.CellDark).raycastTarget = false;
            }
    }

    static void Label(Transform parent, Vector2 pos, string text, float size = 60) =>
        PanelArt.OutlinedLabel("Sign", parent, pos, new Vector2(140, 100), text, size, translate: false);

    // Swap: a red piece moves down into a row of two reds and makes three.
    static SceneObject SwapPage(Transform parent)
    {
        var p = Page(parent, "SwapPage", "UI/HowToPlay/Swap");
        var t = p.transform;
        const float cell = 120;
        Cells(t, new Vector2(0, 110), 4, 3, cell);
        string red = BoardSprites.ForColor(TileColor.RED), blue = BoardSprites.ForColor(TileColor.BLUE),
            green = BoardSprites.ForColor(TileColor.GREEN), yellow = BoardSprites.ForColor(TileColor.YELLOW);
        // Row 0 is the top. No three match as it stands; exchanging the red at [0, 2] with the
        // blue at [1, 2] makes row 1 red, red, red, green. Keep both true when changing a colour.
        string[,] grid =
        {
            { blue, green, red, yellow },
            { red, red, blue, green },
            { green, yellow, green, blue },
        };
        // Uses the same centre and cell size as the Cells call, so pieces sit on their cells; 1 -
        // r turns the row downwards, giving y 230, 110 and -10.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Piece(t, new Vector2((c - 1.5f) * cell, 110 + (1 - r) * cell), grid[r, c]);
        // The swap: the top red and the blue under it change places.
        var ring = Ui.Image("Swap", t, new Vector2(0.5f * cell, 110 + 0.5f * cell), new Vector2(cell * 0.9f, cell * 2f), new Color(1f, 1f, 1f, 0.35f), "rounded");
        // Column 2 is at x 60, and y 170 is halfway between the top two rows, so the ring, 240
        // high, frames just that pair.
        ring.raycastTarget = false;
        Piece(t, new Vector2(0.5f * cell + 110, 110 + 0.5f * cell), SwapArrows, 100);
        return p;
    }

    // Specials: four in a line makes a striped piece, an L or a T a bomb, a square a bee, five the rainbow.
    static SceneObject SpecialsPage(Transform parent)
    {
        var p = Page(parent, "SpecialsPage", "UI/HowToPlay/Specials");
        var t = p.transform;
        string orange = BoardSprites.ForColor(TileColor.ORANGE), purple = BoardSprites.ForColor(TileColor.PURPLE),
            blue = BoardSprites.ForColor(TileColor.BLUE), green = BoardSprites.ForColor(TileColor.GREEN);
        Shape(t, new Vector2(-520, 230), orange, BoardSprites.TriggerVertical, (0, 0), (1, 0), (2, 0), (3, 0));
        Shape(t, new Vector2(-520, 20), blue, BoardSprites.TriggerMulticolor, (0, 0), (1, 0), (2, 0), (3, 0), (4, 0));
        // An L: three cells down, then two to the right along the bottom. Lower rows have negative
        // y.
        Shape(t, new Vector2(100, 280), purple, BoardSprites.TriggerBomb, (0, 0), (0, -1), (0, -2), (1, -2), (2, -2));
        Shape(t, new Vector2(100, 30), green, BoardSprites.TriggerBee, (0, 0), (1, 0), (0, -1), (1, -1));
        return p;
    }

    /// <summary>Pieces at the given cells from the top-left one, then "=" and the special they make.</summary>
    static void Shape(Transform t, Vector2 topLeft, string sprite, string special, params (int x, int y)[] cells)
    {
        const float size = 66;
        int width = 0, height = 0;
        foreach (var (x, y) in cells)
        {
            Piece(t, topLeft + new Vector2(x * size, y * size), sprite, size);
            width = Math.Max(width, x + 1);
            // Rows go down as 0, -1, -2, so the sign is flipped to count them. The size is right
            // only when cells start at (0, 0) and run right and down.
            height = Math.Max(height, -y + 1);
        }
        float midY = topLeft.Y - (height - 1) * size / 2f;
        // The right edge of the last column, as topLeft is the centre of the first piece. Four in
        // a row from x -520 end at -289, which puts "=" at -239 and the special at -149.
        float right = topLeft.X + (width - 0.5f) * size;
        Label(t, new Vector2(right + 50, midY), "=", 60);
        Piece(t, new Vector2(right + 140, midY), special, 96);
    }

    // Goals: what to clear, and the moves left to clear it.
    static SceneObject GoalsPage(Transform parent)
    {
        var p = Page(parent, "GoalsPage", "UI/HowToPlay/Goals");
        var t = p.transform;
        // This box spans x -440 to 40 and the moves box 100 to 400, leaving 60 between them. What
        // is inside each is placed from its own centre.
        var goals = Ui.Image("Goals", t, new Vector2(-200, 110), new Vector2(480, 260), new Color(0.45f, 0.3f, 0.22f, 0.85f), "rounded");
        goals.raycastTarget = false;
        PanelArt.OutlinedLabel("Caption", goals.transform, new Vector2(0, 90), new Vector2(440, 60), "UI/HowToPlay/GoalsCaption", 40);
        Piece(goals.transform, new Vector2(-110, -20), BoardSprites.ForColor(TileColor.RED), 110);
        // The counts here and in the moves box are fixed sample figures, not read from a level, so
        // they skip translation while the captions go through it.
        PanelArt.OutlinedLabel("Count", goals.transform, new Vector2(-110, -95), new Vector2(120, 60), "12", 48, translate: false);
        Piece(goals.transform, new Vector2(110, -20), BoardSprites.Popcorn3, 110);
        PanelArt.OutlinedLabel("Count", goals.transform, new Vector2(110, -95), new Vector2(120, 60), "6", 48, translate: false);
        var moves = Ui.Image("Moves", t, new Vector2(250, 110), new Vector2(300, 260), new Color(0.45f, 0.3f, 0.22f, 0.85f), "rounded");
        moves.raycastTarget = false;
        PanelArt.OutlinedLabel("Caption", moves.transform, new Vector2(0, 90), new Vector2(260, 60), "UI/HowToPlay/MovesCaption", 40);
        PanelArt.OutlinedLabel("Count", moves.transform, new Vector2(0, -20), new Vector2(200, 130), "25", 110, translate: false);
        return p;
    }
}
