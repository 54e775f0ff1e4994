using System.Globalization;
using System.Numerics;
using Merrowby.Events;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The product catalogue in the notebook: the cookbook button beside the Products tab, a scrolling grid with one
/// card per product of every zone, and a product's detail page with its requirements and costs.
/// </summary>
public partial class UITasksManager
{
    public const int CatalogColumns = 5;
    public const float CatalogCardWidth = 256, CatalogCardHeight = 300, CatalogStepX = 272, CatalogStepY = 316;
    static readonly Color LockedGrey = new(0.72f, 0.72f, 0.72f), CatalogCardColor = new(1, 0.97f, 0.9f);

    public Button? productCatalogButton, productCatalogBackButton;
    public RectTransform? embeddedProductCatalogRectTransform, productCatalogGrid, productCatalogCard;
    public ScrollRect? catalogScroll;
    public TextLabel? productCatalogTitle;
    public readonly List<ProductFields> productCatalogItems = new();
    /// <summary>The detail page's own card model, for its status queries only: it listens to nothing.</summary>
    public ProductFields? productCatalogCardItem;
    public SceneObject? lockedInfo, unlockedInfo, notCreatedText, inProgressText, createdText, cost;
    public SceneObject? dayReqMet, dayReqNotMet, zoneReqMet, zoneReqNotMet, lockedTaskReq, taskReqMet, taskReqNotMet;
    public SceneObject? tokenCostMet, tokenCostNotMet, levelCostMet, levelCostNotMet;
    public TextLabel? productName, productLine1, productLine2, reqDay, reqZone, reqTask, tokenCost, levelCost;
    public Image? productCardPicture;

    public event Action? OnProductCatalogOpened;

    public bool ProductCatalogShown => SceneObject.Alive(embeddedProductCatalogRectTransform) && embeddedProductCatalogRectTransform!.gameObject.activeSelf;
    public bool ProductCardShown => SceneObject.Alive(productCatalogCard) && productCatalogCard!.gameObject.activeSelf;

    // ---- the button and the pages ------------------------------------------------------------------

    internal void BuildProductCatalogButton(RectTransform notebook)
    {
        ProductLooks.RegisterAll();
        var icon = Ui.Image("ProductCatalogButton", notebook.transform, new Vector2(688, 250), new Vector2(110, 100), Color.white, ProductLooks.Cookbook);
        icon.preserveAspect = true;
        var b = Ui.Acknowledged(icon.gameObject.AddComponent<Button>());
        b.targetGraphic = icon;
        b.onClick.AddListener(ShowProductCatalog);
        icon.gameObject.SetActive(false);
        productCatalogButton = b;
        if (Hud is { } hud) hud.productCatalogButtonRectTransform = icon.rectTransform;

        // Where the bar toward the next zone stands: Back and the page's title while the catalogue is up.
        productCatalogBackButton = Ui.Button("ProductCatalogBack", notebook.transform, new Vector2(-560, -365), new Vector2(240, 80), PanelArt.Ribbon, "Cafe/TaskList/Previous", closing: true);
        productCatalogBackButton.onClick.AddListener(HideProductCatalog);
        productCatalogBackButton.gameObject.SetActive(false);
        productCatalogTitle = Ui.Label("ProductCatalogTitle", notebook.transform, new Vector2(60, -365), new Vector2(800, 70), "Metagame/Catalog/Title", 46, PanelArt.Ink);
        productCatalogTitle.raycastTarget = false;
        productCatalogTitle.gameObject.SetActive(false);
    }

    /// <summary>After a tab switch or the notebook's close: the catalogue's pages go, its button shows on the Products tab.</summary>
    internal void SyncProductCatalog(TaskType shownTab)
    {
        SetActive(embeddedProductCatalogRectTransform?.gameObject, false);
        SetActive(productCatalogCard?.gameObject, false);
        SetActive(productCatalogBackButton?.gameObject, false);
        SetActive(productCatalogTitle?.gameObject, false);
        SetActive(productCatalogButton?.gameObject, shownTab == TaskType.Product);
        if (SceneObject.Alive(progressUntilNextZoneGO)) taskList.FillNextZoneBar(ProgressManager.manager);
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.IsAlive && o.activeSelf != on) o.SetActive(on);
    }

    /// <summary>The notebook's pages make way for one catalogue page, with Back below.</summary>
    void ShowCatalogPage(RectTransform page)
    {
        for (int k = 0; k < 3; k++) SetActive(pages[k]?.gameObject, false);
        SetActive(embeddedProductCatalogRectTransform?.gameObject, page == embeddedProductCatalogRectTransform);
        SetActive(productCatalogCard?.gameObject, page == productCatalogCard);
        SetActive(productCatalogButton?.gameObject, false);
        SetActive(progressUntilNextZoneGO?.gameObject, false);
        SetActive(productCatalogBackButton?.gameObject, true);
        SetActive(productCatalogTitle?.gameObject, page == embeddedProductCatalogRectTransform);
    }

    public void ShowProductCatalog()
    {
        if (!SceneObject.Alive(taskListRectTransform)) return;
        GUIEventsManager.FireProductCatalogOpened();
        if (!SceneObject.Alive(embeddedProductCatalogRectTransform)) BuildProductCatalogPage(taskListRectTransform!);
        if (productCatalogItems.Count == 0) InstantiateProductItems();
        else foreach (var card in productCatalogItems) if (card.IsAlive && card.productTask != null) card.CheckStatus();
        if (catalogScroll != null) catalogScroll.verticalNormalizedPosition = 1;
        ShowCatalogPage(embeddedProductCatalogRectTransform!);
        OnProductCatalogOpened?.Invoke();
    }

    /// <summary>Back, from the catalogue or a product's page: the Products tab again.</summary>
    public void HideProductCatalog()
    {
        GUIEventsManager.FireProductCatalogClosed();
        SetActive(embeddedProductCatalogRectTransform?.gameObject, false);
        SetActive(productCatalogCard?.gameObject, false);
        ShowProductTasks(false);
        // Tabs held by a lesson keep every page shut: the Products page shows all the same.
        if (ShownTab == TaskType.None && SceneObject.Alive(pages[2]))
        {
            pages[2]!.gameObject.SetActive(true);
            SyncProductCatalog(TaskType.Product);
        }
    }

    void BuildProductCatalogPage(RectTransform notebook)
    {
        var page = Ui.Element("ProductCatalog", notebook.transform, new Vector2(0, -60), new Vector2(PageWidth, PageHeight));
        var scroll = Ui.VerticalList(page.gameObject, "Grid", PageHeight, out var content);
        page.gameObject.SetActive(false);
        embeddedProductCatalogRectTransform = page;
        productCatalogGrid = content;
        catalogScroll = scroll;
        BuildProductCardPage(notebook);
    }

    // ---- the cards ---------------------------------------------------------------------------------

    /// <summary>One card per product of every zone, in zone order; a product whose record is missing gets none.</summary>
    public void InstantiateProductItems()
    {
        var pm = ProgressManager.manager;
        var products = new List<Product>();
        if (pm != null)
            for (int z = 0; z < pm.nProductsPerZone.Count; z++)
                for (int j = 0; j < pm.nProductsPerZone[z]; j++)
                    if (AssetLoader.LoadProduct(z, j) is { } p) products.Add(p);
        InstantiateProductItems(products, null);
    }

    /// <summary>The cards for these products; their tasks come from <paramref name="loadTask"/>, else from the content.</summary>
    public void InstantiateProductItems(IReadOnlyList<Product> products, Func<TaskID?, Task?>? loadTask)
    {
        if (!SceneObject.Alive(productCatalogGrid))
        {
            if (!SceneObject.Alive(taskListRectTransform)) taskList.BuildTaskList();
            if (!SceneObject.Alive(productCatalogGrid)) BuildProductCatalogPage(taskListRectTransform!);
        }
        foreach (var old in productCatalogItems) if (old.IsAlive) SceneObject.Destroy(old.gameObject);
        productCatalogItems.Clear();
        firstProductCatalogItemRectTransform = null;
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            var card = BuildCatalogItem(productCatalogGrid!, i);
            if (i == 0) firstProductCatalogItemRectTransform = card.thisRectTransform;
            card.statusButton!.onClick.AddListener(() => ShowProductCard(p));
            card.Init(p, loadTask?.Invoke(p.taskID));
            productCatalogItems.Add(card);
        }
        int rows = (products.Count + CatalogColumns - 1) / CatalogColumns;
        productCatalogGrid!.sizeDelta = new Vector2(0, Math.Max(PageHeight, 16 + rows * CatalogStepY));
    }

    ProductFields BuildCatalogItem(RectTransform grid, int index)
    {
        int col = index % CatalogColumns, row = index / CatalogColumns;
        var at = new Vector2((col - (CatalogColumns - 1) / 2f) * CatalogStepX, -(16 + row * CatalogStepY + CatalogCardHeight / 2));
        var back = Ui.Image("ProductItem " + index, grid.transform, Vector2.Zero, new Vector2(CatalogCardWidth, CatalogCardHeight), CatalogCardColor, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = at;
        var f = back.gameObject.AddComponent<ProductFields>();
        f.thisRectTransform = rt;
        var b = Ui.Acknowledged(back.gameObject.AddComponent<Button>());
        b.targetGraphic = back;
        f.statusButton = b;
        var t = back.transform;

        // Locked: grey, a padlock, the zone and the day it needs.
        var locked = Ui.Image("Locked", t, Vector2.Zero, new Vector2(CatalogCardWidth, CatalogCardHeight), LockedGrey, "rounded");
        locked.raycastTarget = false;
        Ui.Image("Padlock", locked.transform, new Vector2(0, 50), new Vector2(130, 130), Color.white, ProductLooks.Padlock).raycastTarget = false;
        f.zone = Label("Zone", locked.transform, new Vector2(-30, -60), new Vector2(150, 50), "Metagame/Zone", 34, true);
        f.nZone = Label("ZoneNumber", locked.transform, new Vector2(70, -60), new Vector2(60, 50), "", 34, false);
        f.day = Label("Day", locked.transform, new Vector2(-30, -110), new Vector2(150, 50), "Metagame/Catalog/Day", 34, true);
        f.nDay = Label("DayNumber", locked.transform, new Vector2(70, -110), new Vector2(60, 50), "", 34, false);
        f.locked = locked.gameObject;

        var unlocked = Ui.Element("Unlocked", t, Vector2.Zero, new Vector2(CatalogCardWidth, CatalogCardHeight));
        f.unlocked = unlocked.gameObject;
        f.notCreated = Block(unlocked, "NotCreated", out f.silhouetteImg, out f.localizeNotCreatedName);
        f.nLevels = Label("Levels", f.notCreated.transform, new Vector2(-40, -112), new Vector2(60, 46), "", 32, false);
        Label("LevelsWord", f.notCreated.transform, new Vector2(40, -112), new Vector2(130, 46), "Metagame/Catalog/Levels", 30, true);
        f.inProgress = Block(unlocked, "InProgress", out f.bwImage, out f.localizeInProgressName);
        f.nProgress = Label("Progress", f.inProgress.transform, new Vector2(0, -112), new Vector2(160, 46), "", 34, false);
        f.created = Block(unlocked, "Created", out f.createdImg, out f.localizeCreatedName);
        var earnings = Ui.Element("Earnings", unlocked.transform, new Vector2(0, -112), new Vector2(200, 50));
        Ui.Image("Coin", earnings.transform, new Vector2(-40, 0), new Vector2(44, 44), Color.white, PanelArt.Coin).raycastTarget = false;
        f.nEarning = Label("Earning", earnings.transform, new Vector2(30, 0), new Vector2(100, 46), "", 34, false);
        f.earnings = earnings.gameObject;
        return f;
    }

    static SceneObject Block(RectTransform parent, string name, out Image? picture, out LocalizedText? localizedName)
    {
        var block = Ui.Element(name, parent.transform, Vector2.Zero, new Vector2(CatalogCardWidth, CatalogCardHeight));
        var pic = Ui.Image("Picture", block.transform, new Vector2(0, 40), new Vector2(170, 170), Color.white, "rounded");
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        picture = pic;
        var nameLabel = Label("Name", block.transform, new Vector2(0, -66), new Vector2(CatalogCardWidth - 20, 46), "", 30, true);
        nameLabel.FitOnOneLine();
        localizedName = nameLabel.gameObject.GetComponent<LocalizedText>();
        block.gameObject.SetActive(false);
        return block.gameObject;
    }

    static TextLabel Label(string name, Transform parent, Vector2 at, Vector2 size, string term, float fontSize, bool translate)
    {
        var l = Ui.Label(name, parent, at, size, term, fontSize, PanelArt.Ink, translate);
        l.raycastTarget = false;
        // Product names come from content: plain text, never markup.
        l.richText = false;
        l.enableAutoSizing = true;
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        return l;
    }

    // ---- the detail page ---------------------------------------------------------------------------

    void BuildProductCardPage(RectTransform notebook)
    {
        var page = Ui.Element("ProductCard", notebook.transform, new Vector2(0, -60), new Vector2(PageWidth, PageHeight));
        page.gameObject.SetActive(false);
        productCatalogCard = page;
        var t = page.transform;
        var frame = Ui.Image("PictureFrame", t, new Vector2(-500, 40), new Vector2(320, 320), new Color(1, 1, 1, 0.7f), "circle");
        frame.raycastTarget = false;
        productCardPicture = Ui.Image("Picture", frame.transform, Vector2.Zero, new Vector2(260, 260), Color.white, "rounded");
        productCardPicture.raycastTarget = false;
        productCardPicture.preserveAspect = true;

        var lockedBlock = Ui.Element("LockedInfo", t, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        Ui.Image("Padlock", lockedBlock.transform, new Vector2(-500, 40), new Vector2(200, 200), Color.white, ProductLooks.Padlock).raycastTarget = false;
        lockedInfo = lockedBlock.gameObject;

        var info = Ui.Element("UnlockedInfo", t, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        unlockedInfo = info.gameObject;
        productName = Left(Label("Name", info.transform, new Vector2(-80, 190), new Vector2(560, 70), "", 48, false));
        productLine1 = Left(Label("Line1", info.transform, new Vector2(-80, 110), new Vector2(560, 60), "", 34, false));
        productLine2 = Left(Label("Line2", info.transform, new Vector2(-80, 50), new Vector2(560, 60), "", 34, false));
        notCreatedText = Label("NotCreated", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/NotMade", 36, true).gameObject;
        inProgressText = Label("InProgress", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/InProgress", 36, true).gameObject;
        createdText = Label("Created", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/Made", 36, true).gameObject;

        Left(Label("Requirements", t, new Vector2(-80, -20), new Vector2(560, 56), "Metagame/Catalog/Requirements", 40, true));
        reqDay = Row(t, "Day", new Vector2(-80, -80), out dayReqMet, out dayReqNotMet, out _);
        reqZone = Row(t, "Zone", new Vector2(-80, -135), out zoneReqMet, out zoneReqNotMet, out _);
        reqTask = Row(t, "Task", new Vector2(-80, -190), out taskReqMet, out taskReqNotMet, out var taskPadlock);
        lockedTaskReq = taskPadlock;

        var costBlock = Ui.Element("Cost", t, new Vector2(470, 0), new Vector2(420, PageHeight));
        cost = costBlock.gameObject;
        Left(Label("CostTitle", costBlock.transform, new Vector2(0, 190), new Vector2(400, 56), "Metagame/Catalog/Cost", 40, true));
        Ui.Image("Token", costBlock.transform, new Vector2(-170, 120), new Vector2(56, 56), Color.white, PanelArt.Token).raycastTarget = false;
        tokenCost = Left(Label("Tokens", costBlock.transform, new Vector2(-20, 120), new Vector2(220, 56), "", 38, false));
        tokenCostMet = Mark(costBlock.transform, "TokensMet", new Vector2(160, 120), ProductLooks.Tick);
        tokenCostNotMet = Mark(costBlock.transform, "TokensNotMet", new Vector2(160, 120), ProductLooks.Cross);
        levelCost = Left(Label("Levels", costBlock.transform, new Vector2(-20, 50), new Vector2(220, 56), "", 38, false));
        levelCostMet = Mark(costBlock.transform, "LevelsMet", new Vector2(160, 50), ProductLooks.Tick);
        levelCostNotMet = Mark(costBlock.transform, "LevelsNotMet", new Vector2(160, 50), ProductLooks.Cross);

        productCatalogCardItem = page.gameObject.AddComponent<ProductFields>();
    }

    static TextLabel Left(TextLabel l)
    {
        l.alignment = TextAlignment.Left;
        return l;
    }

    static TextLabel Row(Transform parent, string name, Vector2 at, out SceneObject met, out SceneObject notMet, out SceneObject padlock)
    {
        var text = Left(Label(name, parent, at, new Vector2(560, 50), "", 34, false));
        var mark = at + new Vector2(320, 0);
        met = Mark(parent, name + "Met", mark, ProductLooks.Tick);
        notMet = Mark(parent, name + "NotMet", mark, ProductLooks.Cross);
        padlock = Mark(parent, name + "Locked", mark - new Vector2(60, 0), ProductLooks.Padlock);
        return text;
    }

    static SceneObject Mark(Transform parent, string name, Vector2 at, string sprite)
    {
        var img = Ui.Image(name, parent, at, new Vector2(48, 48), Color.white, sprite);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    /// <summary>A card's tap: the product's page, drawn from the model once (it does not listen while shown).</summary>
    public void ShowProductCard(Product product)
    {
        if (!SceneObject.Alive(productCatalogCard) || productCatalogCardItem == null) return;
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var item = productCatalogCardItem;
        item.product = product;
        item.productTask = productCatalogItems.Find(c => c.product == product)?.productTask ?? AssetLoader.LoadTask(product.taskID);
        var task = item.productTask;
        var status = ProductFields.Status(pm, product, task);
        bool isLocked = status == ProductStatus.Locked;
        SetActive(lockedInfo, isLocked);
        SetActive(unlockedInfo, !isLocked);
        SetActive(productCardPicture?.gameObject, !isLocked);
        if (!isLocked)
        {
            productName!.text = Name(product.name);
            productLine1!.text = "-" + Name(product.line1);
            productLine2!.text = "-" + Name(product.line2);
            SetActive(createdText, status == ProductStatus.Made);
            SetActive(inProgressText, status == ProductStatus.InProgress);
            SetActive(notCreatedText, status == ProductStatus.NotMade);
            var picture = status switch
            {
                ProductStatus.Made => product.createdSprite,
                ProductStatus.InProgress => ProductLooks.BlackAndWhite(string.IsNullOrEmpty(product.bwSprite) ? product.createdSprite : product.bwSprite),
                _ => ProductLooks.Silhouette(string.IsNullOrEmpty(product.silhouetteSprite) ? product.createdSprite : product.silhouetteSprite),
            };
            productCardPicture!.spriteName = ArtCatalogue.Has(picture) ? picture : "rounded";
        }

        bool dayMet = ProductFields.RequiredDay(pm, product), zoneMet = ProductFields.RequiredZone(pm, product);
        reqDay!.text = Localization.Translate("Metagame/DayN", new Dictionary<string, string> { ["DAY_NUMBER"] = (product.day + 1).ToString(CultureInfo.InvariantCulture) })
            ?? (product.day + 1).ToString(CultureInfo.InvariantCulture);
        SetActive(dayReqMet, dayMet);
        SetActive(dayReqNotMet, !dayMet);
        reqZone!.text = (Localization.Translate("Metagame/Zone") ?? "Zone") + " " + ProductFields.ZoneOf(product).ToString(CultureInfo.InvariantCulture);
        SetActive(zoneReqMet, zoneMet);
        SetActive(zoneReqNotMet, !zoneMet);

        if (isLocked)
        {
            SetActive(reqTask?.gameObject, false);
            SetActive(taskReqMet, false);
            SetActive(lockedTaskReq, true);
            SetActive(taskReqNotMet, true);
            SetActive(cost, false);
            ShowCatalogPage(productCatalogCard!);
            return;
        }
        SetActive(reqTask?.gameObject, true);
        SetActive(lockedTaskReq, false);
        // A product task with no prerequisite needs none: that requirement reads as met.
        var first = task != null && task.prerequisitesTasks.Count > 0 ? task.prerequisitesTasks[0] : null;
        reqTask!.text = first != null ? Name(AssetLoader.LoadTask(first)?.description ?? "") : "-";
        bool taskMet = ProductFields.RequiredTasks(pm, task);
        SetActive(taskReqMet, taskMet);
        SetActive(taskReqNotMet, !taskMet);

        SetActive(cost, true);
        bool paid = status is ProductStatus.InProgress or ProductStatus.Made;
        tokenCost!.text = (task?.nTokens ?? 0).ToString(CultureInfo.InvariantCulture);
        SetActive(tokenCostMet, paid);
        SetActive(tokenCostNotMet, !paid);
        levelCost!.text = product.levels.ToString(CultureInfo.InvariantCulture) + " " + (Localization.Translate("Metagame/Catalog/Levels") ?? "levels");
        SetActive(levelCostMet, status == ProductStatus.Made);
        SetActive(levelCostNotMet, status != ProductStatus.Made);
        ShowCatalogPage(productCatalogCard!);
    }
}
