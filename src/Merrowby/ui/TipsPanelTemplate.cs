/*
 * Builds the tips panel in code and draws the jar pictures it needs. Build first registers the jar
 * art, then asks SmallPanelTemplates for a card with its accessor and close button, and stores in
 * that accessor the objects whose look depends on the player's tips. It returns the card with
 * placeholder texts and a full-width bar, so the holder of the accessor sets the amounts, the
 * prices and the choice of jar and lower block.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The tip jar: the jar drawn empty, part full or full, the tips collected, a fill bar towards the full jar,
/// and below it either how many tips are still missing or the half-jar and full-jar buttons.
/// </summary>
public static class TipsPanelTemplate
{
    public static readonly Vector2 Size = new(1200, 820);
    public const string EmptyJarSprite = "ui_jar_empty", MediumJarSprite = "ui_jar_medium", FullJarSprite = "ui_jar_full";
    /// <summary>
    /// Width of the full fill. Build also derives the frame from it (576 wide) and the fill's start
    /// at -280, so all three change together.
    /// </summary>
    public const float BarWidth = 560f;

    public static void RegisterArt()
    {
        // The fill sets the number of coin rows: 0 gives none, 0.45 puts the top at 159.5 for
        // three rows (y 220, 194, 168), and 1 puts it at 66 for six.
        Reg(EmptyJarSprite, 0f);
        Reg(MediumJarSprite, 0.45f);
        Reg(FullJarSprite, 1f);
    }

    static void Reg(string name, float fill)
    {
        // A name already in the catalogue is left alone, so Build can run again without
        // registering the art twice.
        if (ArtCatalogue.Has(name)) return;
        ArtCatalogue.Register(name, new SpriteDef(256, 256, c => Jar(c, fill)) { pixelsPerUnit = 256 });
    }

    static void Jar(PixelCanvas c, float fill)
    {
        var glass = new Color(0.62f, 0.86f, 0.9f, 0.85f);
        var rim = new Color(0.3f, 0.5f, 0.55f);
        // Later shapes cover earlier ones: glass, coins, rim, highlight, lid. The rim has to
        // follow the coins to stay unbroken at the sides.
        c.FillRoundedRect(40, 56, 176, 190, 44, glass);
        // Coins pile from the bottom of the jar.
        if (fill > 0f)
        {
            float top = 236 - 170 * fill;
            var gold = new Color(1f, 0.8f, 0.25f);
            var dark = new Color(0.85f, 0.6f, 0.15f);
            for (float y = 220; y >= top; y -= 26)
                for (float x = 74; x <= 182; x += 36)
                {
                    // Shifts every other row by half a column: y 220 gives 8 and no shift, y 194
                    // gives 7 and 18 pixels, y 168 gives 6 and none. A row step other than 26
                    // would break this alternation.
                    float dx = ((int)(y / 26) % 2) * 18;
                    // The smaller gold disc sits 2 pixels higher than the dark one, which leaves a
                    // thicker dark edge below each coin.
                    c.FillCircle(x + dx - 9, y, 20, dark);
                    c.FillCircle(x + dx - 9, y - 2, 16, gold);
                }
        }
        c.StrokeRoundedRect(40, 56, 176, 190, 44, 10, rim);
        c.FillRoundedRect(70, 80, 18, 120, 9, new Color(1f, 1f, 1f, 0.45f));
        c.FillRoundedRect(56, 18, 144, 48, 14, new Color(0.7f, 0.45f, 0.25f));
        c.StrokeRoundedRect(56, 18, 144, 48, 14, 6, new Color(0.45f, 0.27f, 0.14f));
    }

    public static SceneObject Build()
    {
        // Must come before the jar images, which refer to the sprites by name.
        RegisterArt();
        var card = SmallPanelTemplates.Card<TipsPanelAccessor>("TipsPanel", Size, "UI/Tips/Title", out var h, out var close);
        var t = card.transform;
        h.tipsRectTransform = card;
        h.closeButton = close;

        // The three jars lie exactly on top of each other and none is hidden here, so the
        // accessor's user has to leave one showing.
        var jarAt = new Vector2(-300, -40);
        h.emptyJar = JarImage("EmptyJar", t, jarAt, EmptyJarSprite);
        h.mediumJar = JarImage("MediumJar", t, jarAt, MediumJarSprite);
        h.fullJar = JarImage("FullJar", t, jarAt, FullJarSprite);

        var count = Ui.Image("Tips", t, new Vector2(230, 200), new Vector2(320, 100), new Color(0f, 0f, 0f, 0.25f), "rounded");
        count.raycastTarget = false;
        Ui.Image("Icon", count.transform, new Vector2(-110, 0), new Vector2(84, 84), Color.white, PanelArt.Jar).raycastTarget = false;
        h.coinsText = PanelArt.OutlinedLabel("Count", count.transform, new Vector2(40, 0), new Vector2(200, 84), "0", 64, translate: false);

        var bar = Ui.Image("ProgressBar", t, new Vector2(230, 80), new Vector2(BarWidth + 16, 60), new Color(0.55f, 0.4f, 0.3f), "rounded");
        bar.raycastTarget = false;
        h.progressBar = bar.gameObject;
        var fill = Ui.Image("Fill", bar.transform, new Vector2(-BarWidth / 2f, 0), new Vector2(BarWidth, 44), new Color(1f, 0.8f, 0.25f), "rounded");
        fill.raycastTarget = false;
        // With the pivot at the left middle, a change of width moves just the right end, so the
        // bar fills from left to right.
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        h.progressFill = fill.rectTransform;

        // This block and the two purchase blocks below share one place and size; they are
        // alternatives, to be switched through the accessor.
        h.cannotBuy = SmallPanelTemplates.Block("CannotBuy", t, new Vector2(230, -150), new Vector2(600, 260));
        var cannot = SmallPanelTemplates.Body("Text", h.cannotBuy.transform, Vector2.Zero, new Vector2(600, 240), "", 46, translate: false);
        // The label starts empty and untranslated; its text is meant to come through this
        // component, which the accessor keeps.
        h.cannotBuyText = cannot.gameObject.AddComponent<LocalizedText>();

        h.canBuyMiddle = SmallPanelTemplates.Block("CanBuyMiddle", t, new Vector2(230, -150), new Vector2(600, 260));
        SmallPanelTemplates.Body("Text", h.canBuyMiddle.transform, new Vector2(0, 70), new Vector2(600, 100), "UI/Tips/HalfJarText", 42);
        h.canBuyMiddleButton = JarButton("OpenMiddleTipsJar", h.canBuyMiddle.transform, "UI/Tips/OpenHalf", out h.canBuyMiddlePrice);

        h.canBuy = SmallPanelTemplates.Block("CanBuy", t, new Vector2(230, -150), new Vector2(600, 260));
        SmallPanelTemplates.Body("Text", h.canBuy.transform, new Vector2(0, 70), new Vector2(600, 100), "UI/Tips/FullJarText", 42);
        h.canBuyButton = JarButton("OpenTipsJar", h.canBuy.transform, "UI/Tips/OpenFull", out h.canBuyPrice);
        return card.gameObject;
    }

    static SceneObject JarImage(string name, Transform parent, Vector2 pos, string sprite)
    {
        var img = Ui.Image(name, parent, pos, new Vector2(420, 420), Color.white, sprite);
        img.raycastTarget = false;
        return img.gameObject;
    }

    static Button JarButton(string name, Transform parent, string term, out TextLabel price)
    {
        // The label spans -235 to 95 and the price 90 to 240, which keeps both inside the 500 wide
        // button. A wider price would run into the label.
        var img = Ui.Image(name, parent, new Vector2(0, -60), new Vector2(500, 120), PanelArt.Green, "rounded");
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        PanelArt.OutlinedLabel("Label", img.transform, new Vector2(-70, 0), new Vector2(330, 96), term, 48);
        price = PanelArt.OutlinedLabel("Price", img.transform, new Vector2(165, 0), new Vector2(150, 80), "", 40, translate: false);
        return b;
    }
}
