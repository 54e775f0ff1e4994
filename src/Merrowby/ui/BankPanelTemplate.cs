/*
 * Builds the bank's panels in code and registers each builder under the address it is loaded by.
 * BuildBank and BuildCompleteBank both make their rows with BuildRow, which stores every part an
 * owner must fill in a DealFields component; the accessors on the roots collect those rows and the
 * panel's controls. The roots, and the optional parts such as badges and content blocks, start
 * inactive. After an owner has switched a row's content blocks on or off, LayOutContents has to
 * run to place the ones that show.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// The bank's templates: the card with the small bank's five rows, the complete bank's scrolling list of one row
/// per bank deal (built inside the card), and the full-screen purchase blocker. Rows are filled from the catalogue
/// by the bank's owner; the templates only lay them out.
/// </summary>
public static class BankPanelTemplate
{
    public static readonly Vector2 CardSize = new(1560, 960);
    public const float CardY = -40f;
    /// <summary>
    /// RowStep is the row height plus a gap of 12. The badge tabs stick 6 above their row into that
    /// gap, so a smaller step brings them closer to the row above.
    /// </summary>
    public const float RowWidth = 1440f, RowHeight = 136f, RowStep = 148f;
    public const int SmallRows = 5;
    /// <summary>
    /// ListTop is measured up from the card's centre and shared by the small bank's rows and the
    /// scrolling list, so both start at the same height. ListHeight is five row steps, 5 x 148 =
    /// 740.
    /// </summary>
    const float ListTop = 335f, ListHeight = 740f;

    static readonly Color rowColour = new(1f, 0.97f, 0.9f), packRowColour = new(1f, 0.9f, 0.78f), saleColour = new(0.86f, 0.2f, 0.25f),
        popularColour = new(0.3f, 0.55f, 0.9f), valueColour = new(0.45f, 0.7f, 0.3f), blockerColour = new(0, 0, 0, 0.25f);

    public static void Register()
    {
        Templates.Register(SharedCanvasMemoryManager.BankPanelAddress, BuildBank);
        Templates.Register(SharedCanvasMemoryManager.CompleteBankPanelAddress, BuildCompleteBank);
        Templates.Register(SharedCanvasMemoryManager.PurchaseBlockingPanelAddress, BuildBlocker);
    }

    static SceneObject BuildBank()
    {
        BankArt.RegisterAll();
        var root = SceneObject.CreateTemplate("BankPanel");
        var rootRt = root.AddComponent<RectTransform>();
        rootRt.sizeDelta = CardSize;
        rootRt.anchoredPosition = new Vector2(0, CardY);
        var card = PanelArt.Card("Card", root.transform, CardSize, "UI/Bank/Title", out var close);
        card.gameObject.SetActive(true);
        var h = root.AddComponent<BankPanelAccessor>();
        h.rectTransform = rootRt;
        h.closeButton = close;
        // The lookups below depend on the child names that PanelArt.Card gives its header and
        // title; a renamed child makes them fail here.
        var title = card.transform.Find("Header")!;
        h.normalTitle = title.Find("Title")!.gameObject;
        // During a sale the ribbon turns red and reads "Sale!"; both sit under the close button.
        var saleRibbon = Ui.Image("SaleRibbon", card.transform, title.gameObject.GetComponent<RectTransform>()!.anchoredPosition,
            new Vector2(CardSize.X - 110f, 118f), saleColour, "rounded");
        saleRibbon.raycastTarget = false;
        // New children are added last, so the ribbon is moved to just after the header and the
        // sale title to just after the ribbon: with the header at index 0 they take 1 and 2.
        saleRibbon.transform.SetSiblingIndex(title.GetSiblingIndex() + 1);
        saleRibbon.gameObject.SetActive(false);
        h.specialDecorations.Add(SaleEntry(saleRibbon.gameObject));
        var saleTitle = PanelArt.OutlinedLabel("SaleTitle", card.transform, saleRibbon.rectTransform.anchoredPosition, new Vector2(CardSize.X - 200f, 96f), "UI/Bank/SaleTitle", 60);
        saleTitle.transform.SetSiblingIndex(saleRibbon.transform.GetSiblingIndex() + 1);
        saleTitle.gameObject.SetActive(false);
        h.specialTitles.Add(SaleEntry(saleTitle.gameObject));

        var small = Ui.Element("SmallBank", card.transform, Vector2.Zero, CardSize);
        h.smallBankPanel = small.gameObject;
        // Row centres fall at 267, 119, -29, -177 and -325, so the last row ends at -393, 5 above
        // the More Offers button, whose top is at -398. A sixth row would cover that button. The
        // first two rows get the pack tint.
        for (int i = 0; i < SmallRows; i++)
            h.dealFields.Add(BuildRow("Deal" + i, small.transform, new Vector2(0, ListTop - RowHeight / 2f - i * RowStep), i < 2));
        h.showMoreButton = Ui.Button("MoreOffers", small.transform, new Vector2(0, -CardSize.Y / 2f + 46f), new Vector2(360, 72), PanelArt.Green, "UI/Bank/MoreOffers");
        // Takes no press until interactable is set on the loaded panel.
        h.showMoreButton.interactable = false;

        var note = Ui.Image("PurchaseFailed", card.transform, new Vector2(0, 0), new Vector2(900, 130), new Color(0.25f, 0.12f, 0.1f, 0.92f), "rounded");
        note.raycastTarget = false;
        // The accessor holds the label, but the inactive object is the note around it, so showing
        // the message means activating the label's parent.
        h.purchaseFailedNote = PanelArt.OutlinedLabel("Text", note.transform, Vector2.Zero, new Vector2(840, 100), "UI/Bank/PurchaseFailed", 48);
        note.gameObject.SetActive(false);

        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Tags a sale decoration with the live op it belongs to; the caller files it under decorations
    /// or titles.
    /// </summary>
    static LiveOpDecorationObject SaleEntry(SceneObject o)
    {
        var e = o.AddComponent<LiveOpDecorationObject>();
        e.liveOpName = ConstantStrings.GenericSalesLiveOpName;
        return e;
    }

    static SceneObject BuildCompleteBank()
    {
        BankArt.RegisterAll();
        var root = SceneObject.CreateTemplate("CompleteBank");
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(RowWidth + 40f, ListHeight);
        rt.anchoredPosition = new Vector2(0, ListTop - ListHeight / 2f);
        var h = root.AddComponent<CompleteBankPanelAccessor>();
        h.completeBankPanel = rt;
        // Row backgrounds take no raycasts, so this faint image is the surface that drags between
        // the buttons land on.
        var view = root.AddComponent<Image>();
        view.color = new Color(0, 0, 0, 0.04f);
        root.AddComponent<RectMask2D>();
        var scroll = root.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        h.dealsScroll = scroll;
        var content = Ui.Element("Content", root.transform, Vector2.Zero, Vector2.Zero);
        // Anchored and pivoted at the top, the content grows downward and starts at its first row;
        // its width follows the view.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;
        // The row count is fixed when this builder runs: deals added afterwards get no row, and
        // without a bank manager the list is empty. The first rows, as many as there are pack
        // deals, get the pack tint, which relies on packs leading bankDeals.
        var bank = BankManager.manager;
        int n = bank?.bankDeals.Count ?? 0;
        int packs = bank?.packDeals.Count ?? 0;
        // Never shorter than the view. Four deals need 604 and get 740; twenty get 2972, which
        // leaves 18 under the last row.
        content.sizeDelta = new Vector2(0, Math.Max(ListHeight, n * RowStep + 12f));
        content.anchoredPosition = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var row = BuildRow("Deal" + i, content.transform, Vector2.Zero, i < packs);
            var r = row.GetComponent<RectTransform>()!;
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            // Measured from the content's top, hence the anchors set above. The first row starts 6
            // down, just the room its badge tab needs before the mask would cut it.
            r.anchoredPosition = new Vector2(0, -6f - RowHeight / 2f - i * RowStep);
            h.completeDealFields.Add(row);
        }
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildBlocker()
    {
        var root = SceneObject.CreateTemplate("PurchaseBlocker");
        var rt = root.AddComponent<RectTransform>();
        rt.StretchToParent();
        var img = root.AddComponent<Image>();
        img.color = blockerColour;
        // The image has to catch raycasts, since that is what keeps presses from reaching the
        // panels beneath while it shows.
        img.raycastTarget = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>One deal row: picture, coins, name over its contents, badges, price and Buy.</summary>
    static DealFields BuildRow(string name, Transform parent, Vector2 pos, bool pack)
    {
        var bg = Ui.Image(name, parent, pos, new Vector2(RowWidth, RowHeight), pack ? packRowColour : rowColour, "rounded");
        bg.raycastTarget = false;
        var f = bg.gameObject.AddComponent<DealFields>();
        // Positions count from the row's centre, so left is -720. The picture spans -700 to -580,
        // coins -545 to -315, name -280 to 260, price 295 to 485 and Buy 500 to 700; widening one
        // part means checking its neighbours.
        float left = -RowWidth / 2f;

        f.thumbnail = Ui.Image("Thumbnail", bg.transform, new Vector2(left + 80f, 0), new Vector2(120, 120), Color.white, BankArt.Heap);
        f.thumbnail.raycastTarget = false;
        var discount = Ui.Image("Discount", bg.transform, new Vector2(left + 34f, 36f), new Vector2(84, 84), Color.white, BankArt.Badge);
        discount.raycastTarget = false;
        var discountText = PanelArt.OutlinedLabel("Text", discount.transform, Vector2.Zero, new Vector2(66, 40), "UI/Bank/Discount", 30);
        f.discountParamsManager = discountText.GetComponent<LocalizedText>();
        // Needs the LocalizedText on the label, so this text has to stay a translated one.
        f.discountParamsManager!.SetParameter("DISCOUNT", "50%");
        f.discountImage = discount.gameObject;
        discount.gameObject.SetActive(false);

        var coins = Ui.Element("Coins", bg.transform, new Vector2(left + 290f, 0), new Vector2(230, 80));
        Ui.Image("Icon", coins.transform, new Vector2(-90, 0), new Vector2(56, 56), Color.white, PanelArt.Coin).raycastTarget = false;
        f.textCoins = PanelArt.OutlinedLabel("Count", coins.transform, new Vector2(28, 0), new Vector2(170, 70), "0", 50, translate: false);
        f.coins = coins.gameObject;

        f.packName = Ui.Label("PackName", bg.transform, new Vector2(-10f, 44f), new Vector2(540, 40), "", 34, PanelArt.Ink);
        f.packName.FitOnOneLine(18f);
        f.packNameTerm = f.packName.GetComponent<LocalizedText>();
        // LayOutContents spreads the blocks by infoBoxWidth, not by this element's size, so a
        // later change of that field must resize the box too.
        var info = Ui.Element("InfoBox", bg.transform, new Vector2(-10f, -26f), new Vector2(f.infoBoxWidth, 64));
        f.infoBox = info.gameObject;
        // A big pack's contents take two lines rather than shrink into each other.
        f.infoBoxRows = 2;
        // The unlimited-lives heart in its own red: a white one vanishes on the cream row.
        ContentBlocks(f, info, PanelArt.HeartRed);

        // Made before the price at the same spot, so it lies behind the text.
        var shine = Ui.Image("PriceShine", bg.transform, new Vector2(RowWidth / 2f - 330f, 0), new Vector2(210, 60), new Color(1f, 0.95f, 0.55f), "rounded");
        shine.raycastTarget = false;
        f.priceShine = shine.gameObject;
        f.textPrice = Ui.Label("Price", bg.transform, new Vector2(RowWidth / 2f - 330f, 0), new Vector2(190, 56), "", 40, PanelArt.Ink, translate: false);
        f.textPrice.FitOnOneLine(18f);
        f.mostPopular = Badge(bg.transform, "MostPopular", "UI/Bank/MostPopular", popularColour);
        f.bestValue = Badge(bg.transform, "BestValue", "UI/Bank/BestValue", valueColour);

        f.buyButton = Ui.Button("Buy", bg.transform, new Vector2(RowWidth / 2f - 120f, 0), new Vector2(200, 96), PanelArt.Green, "UI/Bank/Buy");

        // Shares the centre of the coins, so an owner that shows the upgrade should hide the
        // coins.
        var upgrade = Ui.Element("CoffeePassUpgrade", bg.transform, new Vector2(left + 290f, 0), new Vector2(200, 70));
        f.coffeePassUpgradeText = PanelArt.OutlinedLabel("Text", upgrade.transform, Vector2.Zero, new Vector2(200, 70), "", 44, translate: false);
        f.coffeePassUpgrade = upgrade.gameObject;
        upgrade.gameObject.SetActive(false);
        return f;
    }

    /// <summary>
    /// Both badges of a row use this same spot, so if both are active the later one, BestValue,
    /// covers the other. The tab spans y 38 to 74: 6 above the row's edge at 68 and 10 above the
    /// price box, which ends at 28.
    /// </summary>
    static SceneObject Badge(Transform row, string name, string term, Color colour)
    {
        // A tab on the row's top edge, its words clear of the price under it.
        var b = Ui.Image(name, row, new Vector2(RowWidth / 2f - 330f, 56f), new Vector2(230, 36), colour, "rounded");
        b.raycastTarget = false;
        var l = PanelArt.OutlinedLabel("Text", b.transform, Vector2.Zero, new Vector2(214, 34), term, 26);
        l.FitOnOneLine(12f);
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    /// <summary>The deal's content blocks (boosters, power-ups, unlimited windows), each hidden until the deal shows it.</summary>
    internal static void ContentBlocks(DealFields f, RectTransform info, Color heart)
    {
        (f.bombs, f.nBombs) = Block(info, "Bombs", BankArt.Bomb, false);
        (f.infBombs, f.minInfBombs) = Block(info, "InfiniteBombs", BankArt.Bomb, true);
        (f.multicolors, f.nMulticolors) = Block(info, "Multicolors", BankArt.Multicolor, false);
        (f.infMulticolors, f.minInfMulticolors) = Block(info, "InfiniteMulticolors", BankArt.Multicolor, true);
        (f.bees, f.nBees) = Block(info, "Bees", BankArt.Bee, false);
        (f.infBees, f.minInfBees) = Block(info, "InfiniteBees", BankArt.Bee, true);
        (f.straws, f.nStraws) = Block(info, "Straws", BankArt.Straw, false);
        (f.hands, f.nHands) = Block(info, "Hands", BankArt.Hand, false);
        (f.hammers, f.nHammers) = Block(info, "Hammers", BankArt.Hammer, false);
        (f.infiniteLife, f.nInfiniteLife) = Block(info, "InfiniteLives", PanelArt.Heart, true, heart);
    }

    /// <summary>
    /// Makes one hidden block and returns it with its count label for the owner to fill. Blocks
    /// become children in call order, which is also the order LayOutContents places them in. The
    /// icon ends at x -9, the infinity mark at -5, and the count starts at 3.
    /// </summary>
    internal static (SceneObject, TextLabel) Block(RectTransform info, string name, string icon, bool infinite, Color? tint = null)
    {
        var block = Ui.Element(name, info.transform, Vector2.Zero, new Vector2(120, 64));
        Ui.Image("Icon", block.transform, new Vector2(-34, 0), new Vector2(50, 50), tint ?? Color.white, icon).raycastTarget = false;
        if (infinite)
            Ui.Image("Infinite", block.transform, new Vector2(-20, -18), new Vector2(30, 30), new Color(0.3f, 0.55f, 0.95f), PanelArt.Infinity).raycastTarget = false;
        // The count keeps a gap from the icon and its infinity mark.
        var count = PanelArt.OutlinedLabel("Count", block.transform, new Vector2(32, 0), new Vector2(58, 50), "", 30, translate: false);
        count.FitOnOneLine(12f);
        block.gameObject.SetActive(false);
        return (block.gameObject, count);
    }

    /// <summary>Blocks per line before a box that may take two lines (<see cref="DealFields.infoBoxRows"/>) starts its second.</summary>
    public const int BlocksPerLine = 4;
    /// <summary>
    /// A block 64 high shrinks to about 46 at this scale, which matches the pitch, so two lines
    /// meet without overlapping.
    /// </summary>
    const float TwoLineScale = 0.72f, LinePitch = 46f;

    /// <summary>Lays the shown content blocks of a row side by side, centred, sharing the box's width; more than
    /// <see cref="BlocksPerLine"/> in a two-line box go on two lines, the first line taking the odd one.</summary>
    public static void LayOutContents(DealFields f)
    {
        // Counts activeSelf, so a row can be laid out while its panel is still hidden. A row
        // without a box or without shown blocks is left alone, which also keeps onLine below from
        // being zero.
        if (f.infoBox == null) return;
        var t = f.infoBox.transform;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).gameObject.activeSelf) shown++;
        if (shown == 0) return;
        int lines = f.infoBoxRows >= 2 && shown > BlocksPerLine ? 2 : 1;
        int first = lines == 2 ? (shown + 1) / 2 : shown;
        int k = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.gameObject.activeSelf) continue;
            int line = k < first ? 0 : 1;
            int onLine = line == 0 ? first : shown - first;
            int at = line == 0 ? k : k - first;
            // Each block gets an equal share of the width, at most 140, and shrinks once its share
            // drops below its own 120. In a box 540 wide, four blocks get 135 each at full size;
            // five get 140 at scale 0.72, the first line at x -140, 0 and 140, the second at -70
            // and 70.
            float w = Math.Min(140f, f.infoBoxWidth / onLine);
            float scale = Math.Min(1f, w / 120f);
            if (lines == 2) scale = Math.Min(scale, TwoLineScale);
            var rt = c.gameObject.GetComponent<RectTransform>()!;
            float y = lines == 2 ? (line == 0 ? LinePitch / 2f : -LinePitch / 2f) : 0f;
            rt.anchoredPosition = new Vector2(-w * (onLine - 1) / 2f + at * w, y);
            c.localScale = new Vector3(scale, scale, 1f);
            k++;
        }
    }
}
