/*
 * Creates four UI object trees in code and keys their builder methods to addresses of the shared
 * canvas memory manager. The panel, buy card and tip builders first run RegisterArt, then make a
 * root stretched over its parent, hang images, labels and buttons below it, and return that root
 * switched off. Along the way they store references to the parts in an accessor component on the
 * root, which is how other code reaches them. The level panel passes its accessor through private
 * helpers that fill its fields and lists; the per-slot lists are filled in slot order, so one
 * index means the same booster in each. The blocker is simpler: it has no accessor or art and
 * stays switched on.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The templates of the level panel and its companions: the panel itself (day bar, card, three booster slots,
/// streak bar and the available-in-level bubbles), the booster buy card, the booster tip and the bubbles'
/// blocker. Buttons are left unwired here; the loader wires the instance.
/// </summary>
public static class LevelPanelTemplate
{
    /// <summary>
    /// Catalogue keys for the art drawn in RegisterArt. Images refer to them by name, so a key and
    /// its Reg call have to change together.
    /// </summary>
    public const string Flame = "ui_flame", Padlock = "ui_padlock", Tick = "ui_tick", SelectedRing = "ui_selected_ring", Gift = "ui_gift";
    /// <summary>
    /// Slots 190 wide at a spacing of 250 leave gaps of 60. The slots are placed on the card body
    /// and the bubbles on their own layer with these same numbers, so the columns line up only
    /// while both parents share the same origin.
    /// </summary>
    public const float SlotSize = 190f, SlotSpacing = 250f, SlotsY = -130f;
    /// <summary>
    /// Full height of the day bar. The back, the level marks and the empty fill are all measured
    /// against it, so a full fill is 460 high.
    /// </summary>
    public const float DayBarHeight = 460f;

    static readonly Color hardRed = new(0.85f, 0.22f, 0.2f);
    static readonly Color superHardPurple = new(0.55f, 0.25f, 0.75f);
    static readonly Color slotBack = new(0.9f, 0.8f, 0.66f);
    static readonly Color goalsBack = new(0.94f, 0.85f, 0.72f);

    /// <summary>
    /// Hands over the methods, not finished objects, so nothing is built or drawn here. Each
    /// builder that needs art registers it itself, so no separate art step has to come before this
    /// call.
    /// </summary>
    public static void Register()
    {
        Templates.Register(SharedCanvasMemoryManager.LevelPanelAddress, BuildLevelPanel);
        Templates.Register(SharedCanvasMemoryManager.BoosterPanelAddress, BuildBoosterCard);
        Templates.Register(SharedCanvasMemoryManager.BoosterTipPanelAddress, BuildTipCard);
        Templates.Register(SharedCanvasMemoryManager.AvailableInLevelBlockerAddress, BuildBlocker);
    }

    // ---- art ------------------------------------------------------------------------------------

    public static void RegisterArt()
    {
        // Runs at the start of three builders, so it has to bear repetition; the entries made
        // through Reg do, because names already present are skipped.
        PanelArt.RegisterAll();
        // Goal icons are the board's own pieces.
        BoardArt.RegisterAll();
        // Canvas y grows downwards: the flame's tip is at y 4 and its base at y 94. The smaller
        // yellow shape is drawn second so that it lies on the orange one.
        Reg(Flame, 96, c =>
        {
            c.FillPolygon(new[] { new Vector2(48, 4), new Vector2(80, 50), new Vector2(76, 80), new Vector2(48, 94), new Vector2(20, 80), new Vector2(16, 50) }, new Color(0.95f, 0.4f, 0.1f));
            c.FillPolygon(new[] { new Vector2(48, 36), new Vector2(66, 64), new Vector2(62, 82), new Vector2(48, 90), new Vector2(34, 82), new Vector2(30, 64) }, new Color(1f, 0.85f, 0.25f));
        });
        Reg(Padlock, 128, c =>
        {
            // The shackle is a whole ring spanning y 18 to 86. The body, drawn next from y 52
            // down, covers its lower half and leaves an arch.
            c.FillRing(64, 52, 34, 22, new Color(0.55f, 0.55f, 0.6f));
            c.FillRoundedRect(24, 52, 80, 64, 12, new Color(0.85f, 0.65f, 0.2f));
            c.FillCircle(64, 78, 9, new Color(0.35f, 0.22f, 0.1f));
            c.FillRect(60, 80, 8, 20, new Color(0.35f, 0.22f, 0.1f));
        });
        Reg(Tick, 128, c =>
        {
            c.FillCircle(64, 64, 63, PanelArt.Green);
            c.Line(34, 66, 56, 88, 14, Color.white);
            c.Line(56, 88, 96, 42, 14, Color.white);
        });
        Reg(SelectedRing, 128, c => c.FillRing(64, 64, 63, 54, new Color(0.3f, 0.85f, 0.35f)));
        Reg(Gift, 64, c =>
        {
            c.FillRect(10, 24, 44, 34, new Color(0.9f, 0.3f, 0.35f));
            c.FillRect(6, 16, 52, 12, new Color(0.95f, 0.4f, 0.45f));
            c.FillRect(28, 16, 8, 42, new Color(1f, 0.85f, 0.3f));
        });
        Reg("spr_booster_bhv", 128, c =>
        {
            c.FillCircle(56, 72, 40, new Color(0.2f, 0.2f, 0.25f));
            c.FillCircle(44, 60, 10, new Color(0.5f, 0.5f, 0.6f));
            c.Line(80, 40, 100, 18, 7, new Color(0.6f, 0.45f, 0.25f));
            c.FillStar(104, 14, 5, 13, 6, new Color(1f, 0.75f, 0.2f));
            c.FillRoundedRect(70, 96, 54, 16, 8, new Color(0.3f, 0.6f, 0.95f));
        });
        Reg("spr_booster_multicolor", 128, c =>
        {
            var hues = new[] { new Color(0.9f, 0.25f, 0.25f), new Color(1f, 0.6f, 0.15f), new Color(1f, 0.9f, 0.2f), new Color(0.3f, 0.8f, 0.35f), new Color(0.25f, 0.5f, 0.95f), new Color(0.65f, 0.3f, 0.85f) };
            // Each ring is 8 thick and starts where the previous one ends: 60 to 52, 52 to 44,
            // down to 20 to 12. The white disc of radius 12 then fills the remaining hole, so a
            // seventh hue would need a different step.
            for (int i = 0; i < hues.Length; i++) c.FillRing(64, 64, 60 - i * 8, 52 - i * 8, hues[i]);
            c.FillCircle(64, 64, 12, Color.white);
        });
        Reg("spr_booster_doublebee", 128, c =>
        {
            Bee(c, 42, 56);
            Bee(c, 86, 78);
        });
    }

    /// <summary>
    /// Draws one bee with its body centred on x, y. The wings come first so the body overlaps their
    /// lower edge, and the stripes come last. The second stripe is shorter, 34 against 38, because
    /// the ellipse is lower there: at x + 14 its half height is about 17.3, so a half stripe of 17
    /// still fits inside.
    /// </summary>
    static void Bee(PixelCanvas c, int x, int y)
    {
        c.FillEllipse(x - 6, y - 22, 14, 12, new Color(0.85f, 0.95f, 1f, 0.9f));
        c.FillEllipse(x + 8, y - 22, 14, 12, new Color(0.85f, 0.95f, 1f, 0.9f));
        c.FillEllipse(x, y, 28, 20, new Color(1f, 0.82f, 0.15f));
        c.FillRect(x - 6, y - 19, 6, 38, new Color(0.2f, 0.15f, 0.1f));
        c.FillRect(x + 8, y - 17, 6, 34, new Color(0.2f, 0.15f, 0.1f));
    }

    static void Reg(string name, int size, Action<PixelCanvas> draw)
    {
        // The first registration of a name wins, and later calls leave it alone. Setting
        // pixelsPerUnit to the pixel size makes each sprite one unit across whatever its
        // resolution, so 64 and 128 pixel art have the same natural size.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(size, size, draw) { pixelsPerUnit = size });
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>A button without listeners: the loader gives the copy its acknowledgement and its action.</summary>
    static Button PlainButton(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string sprite, string? term = null)
    {
        // The image is both the look and the click target, so its raycastTarget must stay on,
        // unlike the decorative images elsewhere here.
        var img = Ui.Image(name, parent, pos, size, color, sprite);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // Without a term the button has no label, which the icon badges rely on. With one, the
        // label is inset by 20 at the sides and 10 at top and bottom, and the font follows the
        // height: a 380 by 130 button gets a 340 by 110 label at about 54.6.
        if (term != null)
        {
            var label = PanelArt.OutlinedLabel("Label", img.transform, Vector2.Zero, size - new Vector2(40, 20), term, size.Y * 0.42f);
            label.FitOnOneLine();
        }
        return b;
    }

    /// <summary>
    /// Text may shrink to half the given size before it stops fitting, so 60 ranges from 30 to 60.
    /// Pass translate as false when the text is a value such as a count or price rather than a
    /// translation term.
    /// </summary>
    static TextLabel InkLabel(string name, Transform parent, Vector2 pos, Vector2 size, string term, float fontSize, bool translate = true)
    {
        var l = Ui.Label(name, parent, pos, size, term, fontSize, PanelArt.Ink, translate);
        l.enableAutoSizing = true;
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        return l;
    }

    static RectTransform Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var rt = root.AddComponent<RectTransform>();
        rt.StretchToParent();
        return rt;
    }

    // ---- the level panel ------------------------------------------------------------------------

    public static SceneObject BuildLevelPanel()
    {
        RegisterArt();
        var root = Root("LevelPanel");
        // The accessor is added before any part is built because the helpers below write straight
        // into it. Its lists must already exist at this point, since they are only added to.
        var h = root.gameObject.AddComponent<LevelPanelAccessor>();
        h.levelPanelRectTransform = root;

        BuildDayProgress(root.transform, h);

        var body = PanelArt.Card("LevelPanelBody", root.transform, new Vector2(960, 860), "Metagame/LevelN", out var close);
        h.onlyLevelPanel = body.gameObject;
        h.closeButton = close;
        h.closeLevelPanelButton = close.gameObject;
        // Card returns only the body and the close button, so the title is fetched by its path.
        // Renaming Header or Title inside Card would make this line fail.
        h.levelTextOnInitialPanel = body.transform.Find("Header")!.Find("Title")!.gameObject.GetComponent<TextLabel>();

        // Both ribbons sit at the same spot and start hidden. They go into separate lists so that
        // one can be shown without the other; showing both would stack them.
        Difficulty(body.transform, "HardMark", hardRed, "Metagame/Hard", 1, h.hardLevelObjects);
        Difficulty(body.transform, "SuperHardMark", superHardPurple, "Metagame/SuperHard", 2, h.superHardLevelObjects);

        var goals = Ui.Image("Goals", body.transform, new Vector2(0, 120), new Vector2(620, 160), goalsBack, "rounded");
        goals.raycastTarget = false;
        // The one-goal and two-goal layouts share the same box, each with its own icons and
        // counts, and both start hidden. Whoever fills the goals has to switch on the matching
        // group and write to that group's fields.
        var one = Ui.Element("OneGoal", goals.transform, Vector2.Zero, new Vector2(600, 150));
        h.slotFor1WinningCondition = one.gameObject;
        Goal(one.transform, Vector2.Zero, out h.image1_1Slot, out h.text1_1Slot);
        var two = Ui.Element("TwoGoals", goals.transform, Vector2.Zero, new Vector2(600, 150));
        h.slotsFor2WinningConditions = two.gameObject;
        Goal(two.transform, new Vector2(-150, 0), out h.image1_2Slots, out h.text1_2Slots);
        Goal(two.transform, new Vector2(150, 0), out h.image2_2Slots, out h.text2_2Slots);
        one.gameObject.SetActive(false);
        two.gameObject.SetActive(false);

        var moves = Ui.Image("CoffeePassMoves", body.transform, new Vector2(395, 120), new Vector2(150, 90), PanelArt.Green, "rounded");
        moves.raycastTarget = false;
        h.levelPanelNMoves = PanelArt.OutlinedLabel("Moves", moves.transform, new Vector2(0, 8), new Vector2(130, 50), "+0", 44, translate: false);
        PanelArt.OutlinedLabel("Label", moves.transform, new Vector2(0, -26), new Vector2(130, 30), "Metagame/Moves", 26);
        h.levelPanelCoffeePassMoves = moves.gameObject;
        moves.gameObject.SetActive(false);

        InkLabel("BoostersTitle", body.transform, new Vector2(0, 10), new Vector2(700, 50), "Metagame/ChooseBoosters", 38);
        // Slots must be built in the order 0, 1, 2, because each call appends to the accessor's
        // lists and the position there becomes the slot's index.
        for (int i = 0; i < 3; i++) Slot(body.transform, i, h);

        // Two empty, zero-sized elements that only mark where the play button belongs without and
        // with the ad button. The ad button covers x -340 to -80. Play is 380 wide, so at x 0 it
        // would reach -190 and overlap, while at 170 it starts at -20 and leaves a gap of 60.
        h.playButtonNoAdTransform = Ui.Element("PlayNoAd", body.transform, new Vector2(0, -345), Vector2.Zero);
        h.playButtonAdTransform = Ui.Element("PlayAd", body.transform, new Vector2(170, -345), Vector2.Zero);
        h.boosterPreLevelAdButton = AdVideoButton.Build("BoosterAdButton", body.transform, new Vector2(-210, -345), new Vector2(260, 120), AdType.BoosterPreLevel, AdVideoButton.BeeArt, "x1").myButton!;
        h.boosterPreLevelAdButton.gameObject.SetActive(false);
        // Starts at the same position as the no-ad marker, which matches the ad button being
        // hidden.
        h.playButton = PlainButton("LevelPanelPlayButton", body.transform, new Vector2(0, -345), new Vector2(380, 130), PanelArt.Green, "rounded", "Core/Play");

        BuildStreakBar(root.transform, h);

        // Above the slots and the card: the blocker goes right below this layer while a bubble shows.
        var bubbles = Ui.Element("Bubbles", root.transform, Vector2.Zero, Vector2.Zero);
        bubbles.StretchToParent();
        h.bubbleLayer = bubbles.transform;
        for (int i = 0; i < 3; i++)
        {
            // The bubble's centre is at y 20, so its lower edge at -25 clears the slot's top at
            // -35 by 10. Bubbles are 420 wide at a spacing of 250, so two neighbours shown
            // together would overlap by 170.
            var bubble = Ui.Image("AvailableLevel" + i, bubbles.transform, new Vector2((i - 1) * SlotSpacing, SlotsY + 150), new Vector2(420, 90), Color.white, "rounded");
            bubble.raycastTarget = false;
            var text = InkLabel("Text", bubble.transform, Vector2.Zero, new Vector2(390, 70), "", 34, translate: false);
            // Wrapping is off, so a long text has to shrink, down to 17, rather than break into a
            // second line.
            text.enableWordWrapping = false;
            h.availableLevelTexts.Add(text);
            h.availableLevelRectTransforms.Add(bubble.rectTransform);
            bubble.gameObject.SetActive(false);
        }

        // Switched off last, once all parts are in place. Parts hidden individually above stay
        // hidden when the root is switched on.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>
    /// Builds one hidden ribbon and appends it to the given list; hiding the ribbon hides its text
    /// and flames too. Only one or two flames are laid out: the label shifts from 24 to 36 and
    /// narrows from 300 to 270 for the second. A third flame would be centred at x -70, inside the
    /// label's box, which starts at -99.
    /// </summary>
    static void Difficulty(Transform body, string name, Color colour, string term, int flames, List<SceneObject> into)
    {
        var ribbon = Ui.Image(name, body, new Vector2(0, 248), new Vector2(420, 72), colour, "rounded");
        ribbon.raycastTarget = false;
        PanelArt.OutlinedLabel("Text", ribbon.transform, new Vector2(flames == 1 ? 24 : 36, 0), new Vector2(flames == 1 ? 300 : 270, 60), term, 42);
        for (int f = 0; f < flames; f++)
            Ui.Image("Flame" + f, ribbon.transform, new Vector2(-170 + f * 50, 4), new Vector2(64, 64), Color.white, Flame).raycastTarget = false;
        ribbon.gameObject.SetActive(false);
        into.Add(ribbon.gameObject);
    }

    /// <summary>
    /// Places an icon 55 left and a count 60 right of the given point, and returns both through out
    /// parameters so the caller can write them directly into accessor fields. For the left goal of
    /// two, at x -150, that gives -205 and -90. The sprite and the zero are only starting values.
    /// </summary>
    static void Goal(Transform parent, Vector2 at, out Image? icon, out TextLabel? count)
    {
        icon = Ui.Image("GoalIcon", parent, at + new Vector2(-55, 0), new Vector2(110, 110), Color.white, BoardSprites.CellLight);
        icon.raycastTarget = false;
        count = InkLabel("GoalCount", parent, at + new Vector2(60, 0), new Vector2(110, 80), "0", 60, translate: false);
    }

    /// <summary>
    /// Builds one booster slot with all its looks stacked on the same centre, and tells them apart
    /// by switching objects on and off. Each list touched here gets exactly one entry per call;
    /// adding conditionally would shift the later slots and break the shared index.
    /// </summary>
    static void Slot(Transform body, int i, LevelPanelAccessor h)
    {
        var at = new Vector2((i - 1) * SlotSpacing, SlotsY);
        // This image is fully transparent and serves as the circle button's target graphic. The
        // visible layers above it have raycastTarget off so that they do not take its taps.
        var slot = Ui.Image("BoosterSlot" + i, body, at, new Vector2(SlotSize, SlotSize), new Color(1, 1, 1, 0), "circle");
        var circle = slot.gameObject.AddComponent<Button>();
        circle.targetGraphic = slot;
        h.circleButtons.Add(circle);
        h.boostersRectTransforms.Add(slot.rectTransform);

        var off = Ui.Image("Unselected", slot.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize), slotBack, "circle");
        off.raycastTarget = false;
        h.unactiveCircles.Add(off.gameObject);
        // The selected look lies over the unselected one and starts hidden. The ring is its child,
        // so one switch shows or hides both.
        var on = Ui.Image("Selected", slot.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize), new Color(0.8f, 0.95f, 0.75f), "circle");
        on.raycastTarget = false;
        Ui.Image("Ring", on.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize), Color.white, SelectedRing).raycastTarget = false;
        on.gameObject.SetActive(false);
        h.activeCircles.Add(on.gameObject);

        var enabled = Ui.Element("Enabled", slot.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize));
        var thumb = Ui.Image("Icon", enabled.transform, Vector2.Zero, new Vector2(140, 140), Color.white, "white");
        thumb.raycastTarget = false;
        h.boosterImages.Add(thumb);
        h.boostersEnabled.Add(enabled.gameObject);

        // The locked look covers the whole slot and has its own button, so while it shows, taps
        // reach lockedButtons instead of circleButtons. Its icon and padlock ignore raycasts for
        // that reason.
        var disabled = Ui.Image("Locked", slot.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize), new Color(0.75f, 0.72f, 0.68f), "circle");
        var lockButton = disabled.gameObject.AddComponent<Button>();
        lockButton.targetGraphic = disabled;
        h.lockedButtons.Add(lockButton);
        var lockedThumb = Ui.Image("Icon", disabled.transform, Vector2.Zero, new Vector2(130, 130), new Color(0.55f, 0.55f, 0.55f, 0.7f), "white");
        lockedThumb.raycastTarget = false;
        h.lockedImages.Add(lockedThumb);
        Ui.Image("Padlock", disabled.transform, new Vector2(0, -10), new Vector2(110, 110), Color.white, Padlock).raycastTarget = false;
        disabled.gameObject.SetActive(false);
        h.boostersDisabled.Add(disabled.gameObject);

        // The badges live in the unlocked look, so a locked slot hides them whatever they showed.
        var badgeAt = new Vector2(SlotSize * 0.36f, -SlotSize * 0.36f);
        // The add, count, tick and infinity badges share one spot and all start hidden, so only
        // one should be shown at a time. The offset is 190 * 0.36 = 68.4 right and down, about 97
        // from the centre, which puts the badge on the rim of the circle of radius 95.
        var add = PlainButton("Add", enabled.transform, badgeAt, new Vector2(72, 72), Color.white, PanelArt.Plus);
        add.gameObject.SetActive(false);
        h.addButton.Add(add);

        var number = PlainButton("Count", enabled.transform, badgeAt, new Vector2(76, 76), new Color(0.25f, 0.5f, 0.9f), "circle");
        h.boosterNumberButtonTexts.Add(PanelArt.OutlinedLabel("Text", number.transform, Vector2.Zero, new Vector2(66, 56), "0", 44, translate: false));
        number.gameObject.SetActive(false);
        h.numberButton.Add(number);

        var tick = PlainButton("Tick", enabled.transform, badgeAt, new Vector2(76, 76), Color.white, Tick);
        tick.gameObject.SetActive(false);
        h.activeButton.Add(tick);

        // Groups the infinity badge with its time label, so a single switch controls both.
        var infinite = Ui.Element("Infinite", enabled.transform, Vector2.Zero, new Vector2(SlotSize, SlotSize));
        var badge = Ui.Image("Badge", infinite.transform, badgeAt, new Vector2(80, 80), new Color(0.55f, 0.3f, 0.8f), "circle");
        badge.raycastTarget = false;
        Ui.Image("Sign", badge.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Infinity).raycastTarget = false;
        // The centre is at -95 - 23 = -118, so the 40 high label begins 3 below the slot. On the
        // card it ends at y -268, 12 above the play button's top edge at -280; moving either one
        // uses up that margin.
        var time = PanelArt.OutlinedLabel("Time", infinite.transform, new Vector2(0, -SlotSize / 2f - 23), new Vector2(200, 40), "00:00", 34, translate: false);
        infinite.gameObject.SetActive(false);
        h.infiniteObjects.Add(infinite.gameObject);
        // The timer sits on the slot and not on the group it is given as ui, so hiding that group
        // does not switch off the object that carries the timer.
        var timer = slot.gameObject.AddComponent<InfiniteBoosterTimer>();
        timer.id = i;
        timer.timeText = time;
        timer.ui = infinite.gameObject;
    }

    static void BuildDayProgress(Transform root, LevelPanelAccessor h)
    {
        var part = Ui.Image("DayProgress", root, new Vector2(-640, 20), new Vector2(170, 640), PanelArt.Cream, "rounded");
        part.raycastTarget = false;
        h.dayProgressRectTransform = part.rectTransform;
        var back = Ui.Image("BarBack", part.transform, new Vector2(0, 40), new Vector2(64, DayBarHeight), new Color(0.8f, 0.7f, 0.58f), "rounded");
        back.raycastTarget = false;
        var fill = Ui.Image("Bar", back.transform, Vector2.Zero, new Vector2(64, DayBarHeight), new Color(0.98f, 0.72f, 0.2f), "white");
        fill.raycastTarget = false;
        var frt = fill.rectTransform;
        // Anchor and pivot both move to the bottom centre, so changing only the height makes the
        // fill grow upwards from the bar's foot. The position is reset afterwards to sit exactly
        // on that anchor. The height starts at 0; half progress would be 230.
        frt.anchorMin = frt.anchorMax = new Vector2(0.5f, 0f);
        frt.pivot = new Vector2(0.5f, 0f);
        frt.anchoredPosition = Vector2.Zero;
        frt.sizeDelta = new Vector2(64, 0);
        h.dayProgressFill = frt;
        // Three alternative scales for days of 10, 15 or 20 levels, all hidden at first. They are
        // created after the fill so that the marks are drawn over it.
        h.marks10levels = Marks(back.transform, 10);
        h.marks15levels = Marks(back.transform, 15);
        h.marks20levels = Marks(back.transform, 20);
        h.nDayText = InkLabel("Day", part.transform, new Vector2(0, -260), new Vector2(150, 70), "Metagame/DayN", 40);
    }

    /// <summary>
    /// Draws the dividers between levels, so there are levels - 1 of them and none at the ends. For
    /// 10 levels they are 46 apart, from y -184 to 184. Each fifth mark spans the full width of 64,
    /// the others 36; with 10 levels that is the one at y 0. Another level count works here but
    /// needs its own accessor field.
    /// </summary>
    static SceneObject Marks(Transform bar, int levels)
    {
        var group = Ui.Element("Marks" + levels, bar, Vector2.Zero, new Vector2(64, DayBarHeight));
        for (int k = 1; k < levels; k++)
        {
            float y = -DayBarHeight / 2f + DayBarHeight * k / levels;
            Ui.Image("Mark" + k, group.transform, new Vector2(0, y), new Vector2(k % 5 == 0 ? 64 : 36, 4), PanelArt.Ink, "white").raycastTarget = false;
        }
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    /// <summary>
    /// Builds the bar to the right of the card, hidden as a whole until it is wanted.
    /// </summary>
    static void BuildStreakBar(Transform root, LevelPanelAccessor h)
    {
        var bar = Ui.Image("BoosterStreakBar", root, new Vector2(640, 20), new Vector2(190, 600), PanelArt.Cream, "rounded");
        h.boosterOpenBarRectTransform = bar.rectTransform;
        h.boosterOpenBarIcon = Ui.Image("Icon", bar.transform, new Vector2(0, 235), new Vector2(100, 100), Color.white, PanelArt.Token);
        h.boosterOpenBarIcon.raycastTarget = false;
        h.boosterOpenBarJarImage = Ui.Image("Jar", bar.transform, new Vector2(0, 20), new Vector2(140, 240), Color.white, PanelArt.Jar);
        h.boosterOpenBarJarImage.raycastTarget = false;
        for (int g = 0; g < 3; g++)
        {
            // The gifts stand at x -50, 0 and 50 and enter the list from left to right. Each one
            // is hidden separately, so showing the bar alone reveals none of them.
            var gift = Ui.Image("Gift" + g, bar.transform, new Vector2(-50 + g * 50, -140), new Vector2(44, 44), Color.white, Gift);
            gift.raycastTarget = false;
            gift.gameObject.SetActive(false);
            h.boosterOpenBarGifts.Add(gift.gameObject);
        }
        h.boosterOpenBarActivateButton = PlainButton("Activate", bar.transform, new Vector2(0, -235), new Vector2(160, 80), PanelArt.Green, "rounded", "Metagame/Streak/Activate");
        bar.gameObject.SetActive(false);
    }

    // ---- the booster buy card, the tip and the blocker ------------------------------------------

    public static SceneObject BuildBoosterCard()
    {
        RegisterArt();
        var rootObject = SceneObject.CreateTemplate("BoosterPanelRoot");
        var root = rootObject.AddComponent<RectTransform>();
        root.StretchToParent();
        // The title is left empty because it differs per booster; its label is fetched by path
        // below as boosterName and filled in later.
        var card = PanelArt.Card("BoosterPanel", root.transform, new Vector2(760, 700), "", out var close);
        var h = rootObject.AddComponent<BoosterPanelAccessor>();
        // The accessor gets the stretched root, not the visible card, so moving or scaling this
        // transform affects everything below it.
        h.boosterRectTransform = root;
        h.closeButton = close;
        h.boosterName = card.transform.Find("Header")!.Find("Title")!.gameObject.GetComponent<TextLabel>();
        h.boosterImage = Ui.Image("Icon", card.transform, new Vector2(0, 115), new Vector2(170, 170), Color.white, "white");
        h.boosterImage.raycastTarget = false;
        h.boosterDescription = InkLabel("Description", card.transform, new Vector2(0, -40), new Vector2(640, 100), "", 38, translate: false);
        // The description may wrap and may also shrink from 38 down to 19, so that longer texts
        // can fit the 640 by 100 box.
        h.boosterDescription.enableWordWrapping = true;
        Ui.Image("Coin", card.transform, new Vector2(-70, -135), new Vector2(64, 64), Color.white, PanelArt.Coin).raycastTarget = false;
        h.boosterPrice = InkLabel("Price", card.transform, new Vector2(40, -135), new Vector2(160, 64), "0", 52, translate: false);
        h.buyBoosterButton = PlainButton("BuyBoosterButton", card.transform, new Vector2(0, -255), new Vector2(320, 110), PanelArt.Green, "rounded", "Metagame/Buy");
        // The card stays on and only the root is off, so switching on the root is enough to show
        // the whole panel.
        card.gameObject.SetActive(true);
        rootObject.SetActive(false);
        return rootObject;
    }

    /// <summary>
    /// Follows the same steps as the buy card, but the title is a fixed term, so the accessor keeps
    /// no reference to it. Only the icon and description are left to be filled in.
    /// </summary>
    public static SceneObject BuildTipCard()
    {
        RegisterArt();
        var rootObject = SceneObject.CreateTemplate("BoosterTipRoot");
        var root = rootObject.AddComponent<RectTransform>();
        root.StretchToParent();
        var card = PanelArt.Card("BoosterTip", root.transform, new Vector2(760, 640), "Metagame/BoosterTip/Title", out var close);
        var h = rootObject.AddComponent<BoosterTipAccessor>();
        h.boostersTipPanel = root;
        h.closeButton = close;
        h.boostersTipImage = Ui.Image("Icon", card.transform, new Vector2(0, 95), new Vector2(170, 170), Color.white, "white");
        h.boostersTipImage.raycastTarget = false;
        h.descriptionText = InkLabel("Description", card.transform, new Vector2(0, -60), new Vector2(640, 100), "", 38, translate: false);
        h.descriptionText.enableWordWrapping = true;
        h.boostersTipButton = PlainButton("BoosterTipButton", card.transform, new Vector2(0, -215), new Vector2(340, 110), PanelArt.Green, "rounded", "Metagame/BoosterTip/Take");
        card.gameObject.SetActive(true);
        rootObject.SetActive(false);
        return rootObject;
    }

    /// <summary>
    /// Builds a full-size invisible button. The image is needed even at alpha 0, because it is the
    /// graphic that receives the taps. The root is left active, so a copy blocks what lies beneath
    /// it as soon as it is placed.
    /// </summary>
    public static SceneObject BuildBlocker()
    {
        var rootObject = SceneObject.CreateTemplate("AvailableInLevelBlocker");
        var rt = rootObject.AddComponent<RectTransform>();
        rt.StretchToParent();
        var img = rootObject.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0);
        var b = rootObject.AddComponent<Button>();
        b.targetGraphic = img;
        return rootObject;
    }
}
