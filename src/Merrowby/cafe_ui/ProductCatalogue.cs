/*
 * Shows the products inside the notebook as a scrolling grid of cards and, after a tap, as a page
 * for one product. BuildProductCatalogButton adds the way in; the first ShowProductCatalog builds
 * both pages and the cards, and later openings reuse them. ShowCatalogPage swaps the notebook's
 * own pages for the list or the product page, while HideProductCatalog and SyncProductCatalog undo
 * that. Every widget and card reference is stored on the owning UITasksManager, and product states
 * come from ProductFields and ProgressManager.
 */
using Merrowby.Metagame;
using Merrowby.Events;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The product catalogue in the notebook: a card per product with its requisites met or not, and the padlock of
/// one not yet offered.
/// </summary>
sealed class ProductCatalogue
{
    readonly UITasksManager m;

    internal ProductCatalogue(UITasksManager owner) { m = owner; }

    /// <summary>
    /// A page that was never built, or was destroyed, counts as not shown.
    /// </summary>
    public bool ProductCatalogShown => SceneObject.Alive(m.embeddedProductCatalogRectTransform) && m.embeddedProductCatalogRectTransform!.gameObject.activeSelf;
    public bool ProductCardShown => SceneObject.Alive(m.productCatalogCard) && m.productCatalogCard!.gameObject.activeSelf;

    // ---- the button and the pages ------------------------------------------------------------------

    internal void BuildProductCatalogButton(RectTransform notebook)
    {
        // Comes first because the button below already uses a ProductLooks picture.
        ProductLooks.RegisterAll();
        var icon = Ui.Image("ProductCatalogButton", notebook.transform, new Vector2(688, 250), new Vector2(110, 100), Color.white, ProductLooks.Cookbook);
        icon.preserveAspect = true;
        var b = Ui.Acknowledged(icon.gameObject.AddComponent<Button>());
        b.targetGraphic = icon;
        b.onClick.AddListener(ShowProductCatalog);
        // Starts hidden; SyncProductCatalog switches it on when the Products tab is shown.
        icon.gameObject.SetActive(false);
        m.productCatalogButton = b;
        // The HUD gets the button's rectangle only if it exists at this moment; nothing here hands
        // it over later.
        if (m.Hud is { } hud) hud.productCatalogButtonRectTransform = icon.rectTransform;

        // Where the bar toward the next zone stands: Back and the page's title while the catalogue is up.
        m.productCatalogBackButton = Ui.Button("ProductCatalogBack", notebook.transform, new Vector2(-560, -365), new Vector2(240, 80), PanelArt.Ribbon, "Cafe/TaskList/Previous", closing: true);
        m.productCatalogBackButton.onClick.AddListener(HideProductCatalog);
        m.productCatalogBackButton.gameObject.SetActive(false);
        m.productCatalogTitle = Ui.Label("ProductCatalogTitle", notebook.transform, new Vector2(60, -365), new Vector2(800, 70), "Metagame/Catalog/Title", 46, PanelArt.Ink);
        // The title is plain text and must not catch taps meant for what lies under it.
        m.productCatalogTitle.raycastTarget = false;
        m.productCatalogTitle.gameObject.SetActive(false);
    }

    /// <summary>After a tab switch or the notebook's close: the catalogue's pages go, its button shows on the Products tab.</summary>
    internal void SyncProductCatalog(TaskType shownTab)
    {
        // The two pages are built on the first opening and may not exist yet at a tab switch, so
        // they are reached through ?. here.
        UITasksManager.SetActive(m.embeddedProductCatalogRectTransform?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogCard?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogBackButton?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogTitle?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogButton?.gameObject, shownTab == TaskType.Product);
        // ShowCatalogPage switched the next-zone bar off to make room for Back. It is refilled
        // through the task list instead of simply being switched on.
        if (SceneObject.Alive(m.progressUntilNextZoneGO)) m.taskList.FillNextZoneBar(ProgressManager.manager);
    }

    /// <summary>The notebook's pages make way for one catalogue page, with Back below.</summary>
    void ShowCatalogPage(RectTransform page)
    {
        // Closes the notebook's three tab pages; index 2 is the Products page, which
        // HideProductCatalog may reopen.
        for (int k = 0; k < 3; k++) UITasksManager.SetActive(m.pages[k]?.gameObject, false);
        // The argument is compared with both pages, so opening one closes the other. The title
        // goes with the list alone, while Back serves both.
        UITasksManager.SetActive(m.embeddedProductCatalogRectTransform?.gameObject, page == m.embeddedProductCatalogRectTransform);
        UITasksManager.SetActive(m.productCatalogCard?.gameObject, page == m.productCatalogCard);
        UITasksManager.SetActive(m.productCatalogButton?.gameObject, false);
        UITasksManager.SetActive(m.progressUntilNextZoneGO?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogBackButton?.gameObject, true);
        UITasksManager.SetActive(m.productCatalogTitle?.gameObject, page == m.embeddedProductCatalogRectTransform);
    }

    public void ShowProductCatalog()
    {
        if (!SceneObject.Alive(m.taskListRectTransform)) return;
        // Fires before the page is built or shown, so a listener cannot count on finding it yet.
        // The owner's own opened event is raised at the end, when the page is up.
        GUIEventsManager.FireProductCatalogOpened();
        if (!SceneObject.Alive(m.embeddedProductCatalogRectTransform)) BuildProductCatalogPage(m.taskListRectTransform!);
        // The first opening makes the cards; later ones refresh those that have a task. With no
        // products the list stays empty, so each opening tries again.
        if (m.productCatalogItems.Count == 0) InstantiateProductItems();
        else foreach (var card in m.productCatalogItems) if (card.IsAlive && card.productTask != null) card.CheckStatus();
        // The page is reused and would otherwise open where it was last scrolled to.
        if (m.catalogScroll != null) m.catalogScroll.verticalNormalizedPosition = 1;
        ShowCatalogPage(m.embeddedProductCatalogRectTransform!);
        m.RaiseProductCatalogOpened();
    }

    /// <summary>Back, from the catalogue or a product's page: the Products tab again.</summary>
    public void HideProductCatalog()
    {
        // Listeners hear of the closing while the catalogue page is still up.
        GUIEventsManager.FireProductCatalogClosed();
        UITasksManager.SetActive(m.embeddedProductCatalogRectTransform?.gameObject, false);
        UITasksManager.SetActive(m.productCatalogCard?.gameObject, false);
        m.ShowProductTasks(false);
        // Tabs held by a lesson keep every page shut: the Products page shows all the same.
        if (m.ShownTab == TaskType.None && SceneObject.Alive(m.pages[2]))
        {
            // With no tab shown, page 2 is opened by hand. The sync is given Product explicitly,
            // because passing None would hide the catalogue button.
            m.pages[2]!.gameObject.SetActive(true);
            SyncProductCatalog(TaskType.Product);
        }
    }

    /// <summary>
    /// Makes the list page and the product page together, so a card that can be tapped has a page
    /// to open.
    /// </summary>
    void BuildProductCatalogPage(RectTransform notebook)
    {
        var page = Ui.Element("ProductCatalog", notebook.transform, new Vector2(0, -60), new Vector2(UITasksManager.PageWidth, UITasksManager.PageHeight));
        var scroll = Ui.VerticalList(page.gameObject, "Grid", UITasksManager.PageHeight, out var content);
        // Stays hidden while it is filled; ShowCatalogPage turns it on.
        page.gameObject.SetActive(false);
        m.embeddedProductCatalogRectTransform = page;
        m.productCatalogGrid = content;
        m.catalogScroll = scroll;
        BuildProductCardPage(notebook);
    }

    // ---- the cards ---------------------------------------------------------------------------------

    /// <summary>One card per product of every zone, in zone order; a product whose record is missing gets none.</summary>
    public void InstantiateProductItems()
    {
        // Without a progress manager the product list stays empty, and the call below then removes
        // the existing cards and makes none.
        var pm = ProgressManager.manager;
        var products = new List<Product>();
        if (pm != null)
            for (int z = 0; z < pm.nProductsPerZone.Count; z++)
                for (int j = 0; j < pm.nProductsPerZone[z]; j++)
                    if (AssetLoader.LoadProduct(z, j) is { } p) products.Add(p);
        // A null loader means each card's Init receives a null task.
        InstantiateProductItems(products, null);
    }

    /// <summary>The cards for these products; their tasks come from <paramref name="loadTask"/>, else from the content.</summary>
    public void InstantiateProductItems(IReadOnlyList<Product> products, Func<TaskID?, Task?>? loadTask)
    {
        // The grid may be missing because the notebook itself is. The notebook is built first,
        // then the grid is checked again and built only if still absent.
        if (!SceneObject.Alive(m.productCatalogGrid))
        {
            if (!SceneObject.Alive(m.taskListRectTransform)) m.taskList.BuildTaskList();
            if (!SceneObject.Alive(m.productCatalogGrid)) BuildProductCatalogPage(m.taskListRectTransform!);
        }
        // The whole set is rebuilt: old cards are destroyed before the list is cleared, because
        // the list is how they are found. Cards already dead are skipped.
        foreach (var old in m.productCatalogItems) if (old.IsAlive) SceneObject.Destroy(old.gameObject);
        m.productCatalogItems.Clear();
        m.firstProductCatalogItemRectTransform = null;
        for (int i = 0; i < products.Count; i++)
        {
            // A fresh local for each turn, so a card's tap opens its own product and not the last
            // one.
            var p = products[i];
            var card = BuildCatalogItem(m.productCatalogGrid!, i);
            // The first card's rectangle is kept apart from the list, and stays null when there
            // are no products.
            if (i == 0) m.firstProductCatalogItemRectTransform = card.thisRectTransform;
            card.statusButton!.onClick.AddListener(() => ShowProductCard(p));
            card.Init(p, loadTask?.Invoke(p.taskID));
            m.productCatalogItems.Add(card);
        }
        // Division rounded up: with 4 columns, 9 products give (9 + 3) / 4 = 3 rows and 8 give 2.
        // No products give 0 rows, and the next line still keeps the grid at page height.
        int rows = (products.Count + UITasksManager.CatalogColumns - 1) / UITasksManager.CatalogColumns;
        // The 16 is the same top margin BuildCatalogItem uses; change both together or the last
        // row no longer fits the grid.
        m.productCatalogGrid!.sizeDelta = new Vector2(0, Math.Max(UITasksManager.PageHeight, 16 + rows * UITasksManager.CatalogStepY));
    }

    ProductFields BuildCatalogItem(RectTransform grid, int index)
    {
        // Cards fill row by row: with 4 columns, index 6 falls in column 2 of row 1, both counted
        // from zero.
        int col = index % UITasksManager.CatalogColumns, row = index / UITasksManager.CatalogColumns;
        // Columns are centred on the grid, so with 4 of them column 2 stands half a step right of
        // the middle. Y is negative because it counts down from the top edge, and half a card's
        // height is added because the position is the card's middle.
        var at = new Vector2((col - (UITasksManager.CatalogColumns - 1) / 2f) * UITasksManager.CatalogStepX, -(16 + row * UITasksManager.CatalogStepY + UITasksManager.CatalogCardHeight / 2));
        var back = Ui.Image("ProductItem " + index, grid.transform, Vector2.Zero, new Vector2(UITasksManager.CatalogCardWidth, UITasksManager.CatalogCardHeight), UITasksManager.CatalogCardColor, "rounded");
        var rt = back.rectTransform;
        // The anchor moves to the top centre before the position is set, since the position
        // computed above counts from there.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = at;
        // Collects the references to the card's parts; the caller runs Init only after all of them
        // are set.
        var f = back.gameObject.AddComponent<ProductFields>();
        f.thisRectTransform = rt;
        var b = Ui.Acknowledged(back.gameObject.AddComponent<Button>());
        b.targetGraphic = back;
        f.statusButton = b;
        var t = back.transform;

        // Locked: grey, a padlock, the zone and the day it needs.
        var locked = Ui.Image("Locked", t, Vector2.Zero, new Vector2(UITasksManager.CatalogCardWidth, UITasksManager.CatalogCardHeight), UITasksManager.LockedGrey, "rounded");
        // The grey cover is as large as the card and would otherwise catch the taps meant for the
        // card's button.
        locked.raycastTarget = false;
        Ui.Image("Padlock", locked.transform, new Vector2(0, 50), new Vector2(130, 130), Color.white, ProductLooks.Padlock).raycastTarget = false;
        // Words are given as text keys with a true last argument; the numbers start empty with
        // false, since they depend on the product.
        f.zone = UITasksManager.Label("Zone", locked.transform, new Vector2(-30, -60), new Vector2(150, 50), "Metagame/Zone", 34, true);
        f.nZone = UITasksManager.Label("ZoneNumber", locked.transform, new Vector2(70, -60), new Vector2(60, 50), "", 34, false);
        f.day = UITasksManager.Label("Day", locked.transform, new Vector2(-30, -110), new Vector2(150, 50), "Metagame/Catalog/Day", 34, true);
        f.nDay = UITasksManager.Label("DayNumber", locked.transform, new Vector2(70, -110), new Vector2(60, 50), "", 34, false);
        f.locked = locked.gameObject;

        var unlocked = Ui.Element("Unlocked", t, Vector2.Zero, new Vector2(UITasksManager.CatalogCardWidth, UITasksManager.CatalogCardHeight));
        f.unlocked = unlocked.gameObject;
        // Not made, in progress and made are separate blocks on the same card, each with its own
        // picture and name handed back through the out parameters.
        f.notCreated = UITasksManager.Block(unlocked, "NotCreated", out f.silhouetteImg, out f.localizeNotCreatedName);
        f.nLevels = UITasksManager.Label("Levels", f.notCreated.transform, new Vector2(-40, -112), new Vector2(60, 46), "", 32, false);
        UITasksManager.Label("LevelsWord", f.notCreated.transform, new Vector2(40, -112), new Vector2(130, 46), "Metagame/Catalog/Levels", 30, true);
        f.inProgress = UITasksManager.Block(unlocked, "InProgress", out f.bwImage, out f.localizeInProgressName);
        f.nProgress = UITasksManager.Label("Progress", f.inProgress.transform, new Vector2(0, -112), new Vector2(160, 46), "", 34, false);
        f.created = UITasksManager.Block(unlocked, "Created", out f.createdImg, out f.localizeCreatedName);
        // Earnings hang beside the Created block and not inside it, so they need switching on and
        // off themselves.
        var earnings = Ui.Element("Earnings", unlocked.transform, new Vector2(0, -112), new Vector2(200, 50));
        Ui.Image("Coin", earnings.transform, new Vector2(-40, 0), new Vector2(44, 44), Color.white, PanelArt.Coin).raycastTarget = false;
        f.nEarning = UITasksManager.Label("Earning", earnings.transform, new Vector2(30, 0), new Vector2(100, 46), "", 34, false);
        f.earnings = earnings.gameObject;
        return f;
    }

    // ---- the detail page ---------------------------------------------------------------------------

    void BuildProductCardPage(RectTransform notebook)
    {
        var page = Ui.Element("ProductCard", notebook.transform, new Vector2(0, -60), new Vector2(UITasksManager.PageWidth, UITasksManager.PageHeight));
        page.gameObject.SetActive(false);
        m.productCatalogCard = page;
        var t = page.transform;
        // The frame is the picture's parent and stays visible for a locked product, where only the
        // picture is hidden and a padlock at the same spot takes its place.
        var frame = Ui.Image("PictureFrame", t, new Vector2(-500, 40), new Vector2(320, 320), new Color(1, 1, 1, 0.7f), "circle");
        frame.raycastTarget = false;
        m.productCardPicture = Ui.Image("Picture", frame.transform, Vector2.Zero, new Vector2(260, 260), Color.white, "rounded");
        m.productCardPicture.raycastTarget = false;
        m.productCardPicture.preserveAspect = true;

        // LockedInfo and UnlockedInfo are alternatives. The requirement rows below belong to the
        // page itself, so they can show in both cases.
        var lockedBlock = Ui.Element("LockedInfo", t, Vector2.Zero, new Vector2(UITasksManager.PageWidth, UITasksManager.PageHeight));
        Ui.Image("Padlock", lockedBlock.transform, new Vector2(-500, 40), new Vector2(200, 200), Color.white, ProductLooks.Padlock).raycastTarget = false;
        m.lockedInfo = lockedBlock.gameObject;

        var info = Ui.Element("UnlockedInfo", t, Vector2.Zero, new Vector2(UITasksManager.PageWidth, UITasksManager.PageHeight));
        m.unlockedInfo = info.gameObject;
        m.productName = UITasksManager.Left(UITasksManager.Label("Name", info.transform, new Vector2(-80, 190), new Vector2(560, 70), "", 48, false));
        m.productLine1 = UITasksManager.Left(UITasksManager.Label("Line1", info.transform, new Vector2(-80, 110), new Vector2(560, 60), "", 34, false));
        m.productLine2 = UITasksManager.Left(UITasksManager.Label("Line2", info.transform, new Vector2(-80, 50), new Vector2(560, 60), "", 34, false));
        // The three status words share one position; ShowProductCard leaves just one of them
        // active.
        m.notCreatedText = UITasksManager.Label("NotCreated", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/NotMade", 36, true).gameObject;
        m.inProgressText = UITasksManager.Label("InProgress", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/InProgress", 36, true).gameObject;
        m.createdText = UITasksManager.Label("Created", info.transform, new Vector2(-500, -170), new Vector2(320, 50), "Metagame/Catalog/Made", 36, true).gameObject;

        UITasksManager.Left(UITasksManager.Label("Requirements", t, new Vector2(-80, -20), new Vector2(560, 56), "Metagame/Catalog/Requirements", 40, true));
        m.reqDay = UITasksManager.Row(t, "Day", new Vector2(-80, -80), out m.dayReqMet, out m.dayReqNotMet, out _);
        m.reqZone = UITasksManager.Row(t, "Zone", new Vector2(-80, -135), out m.zoneReqMet, out m.zoneReqNotMet, out _);
        // The task row alone keeps its padlock; the day and zone rows discard theirs.
        m.reqTask = UITasksManager.Row(t, "Task", new Vector2(-80, -190), out m.taskReqMet, out m.taskReqNotMet, out var taskPadlock);
        m.lockedTaskReq = taskPadlock;

        // Cost is one object of its own, so a locked product can hide the title, amounts and marks
        // in one step.
        var costBlock = Ui.Element("Cost", t, new Vector2(470, 0), new Vector2(420, UITasksManager.PageHeight));
        m.cost = costBlock.gameObject;
        UITasksManager.Left(UITasksManager.Label("CostTitle", costBlock.transform, new Vector2(0, 190), new Vector2(400, 56), "Metagame/Catalog/Cost", 40, true));
        Ui.Image("Token", costBlock.transform, new Vector2(-170, 120), new Vector2(56, 56), Color.white, PanelArt.Token).raycastTarget = false;
        m.tokenCost = UITasksManager.Left(UITasksManager.Label("Tokens", costBlock.transform, new Vector2(-20, 120), new Vector2(220, 56), "", 38, false));
        // Tick and cross lie on the same spot and are switched as opposites, so exactly one may be
        // active.
        m.tokenCostMet = UITasksManager.Mark(costBlock.transform, "TokensMet", new Vector2(160, 120), ProductLooks.Tick);
        m.tokenCostNotMet = UITasksManager.Mark(costBlock.transform, "TokensNotMet", new Vector2(160, 120), ProductLooks.Cross);
        m.levelCost = UITasksManager.Left(UITasksManager.Label("Levels", costBlock.transform, new Vector2(-20, 50), new Vector2(220, 56), "", 38, false));
        m.levelCostMet = UITasksManager.Mark(costBlock.transform, "LevelsMet", new Vector2(160, 50), ProductLooks.Tick);
        m.levelCostNotMet = UITasksManager.Mark(costBlock.transform, "LevelsNotMet", new Vector2(160, 50), ProductLooks.Cross);

        // This ProductFields serves as the page's record of the product and its task. Its widget
        // references are not set here, and the page fills its own labels in ShowProductCard.
        m.productCatalogCardItem = page.gameObject.AddComponent<ProductFields>();
    }

    /// <summary>A card's tap: the product's page, drawn from the model once (it does not listen while shown).</summary>
    public void ShowProductCard(Product product)
    {
        if (!SceneObject.Alive(m.productCatalogCard) || m.productCatalogCardItem == null) return;
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var item = m.productCatalogCardItem;
        item.product = product;
        // The task held by the product's card comes first, so one supplied through loadTask is
        // used here too. The content is asked only when no card has one, and the result may still
        // be null.
        item.productTask = m.productCatalogItems.Find(c => c.product == product)?.productTask ?? AssetLoader.LoadTask(product.taskID);
        var task = item.productTask;
        // This one status decides the page's halves, its picture and its cost marks.
        var status = ProductFields.Status(pm, product, task);
        bool isLocked = status == ProductStatus.Locked;
        UITasksManager.SetActive(m.lockedInfo, isLocked);
        UITasksManager.SetActive(m.unlockedInfo, !isLocked);
        UITasksManager.SetActive(m.productCardPicture?.gameObject, !isLocked);
        // For a locked product the name, lines and picture keep their earlier values, which do not
        // show because their objects are off.
        if (!isLocked)
        {
            m.productName!.text = UITasksManager.Name(product.name);
            m.productLine1!.text = "-" + UITasksManager.Name(product.line1);
            m.productLine2!.text = "-" + UITasksManager.Name(product.line2);
            UITasksManager.SetActive(m.createdText, status == ProductStatus.Made);
            UITasksManager.SetActive(m.inProgressText, status == ProductStatus.InProgress);
            UITasksManager.SetActive(m.notCreatedText, status == ProductStatus.NotMade);
            // In progress and not made each prefer their own sprite and fall back to the finished
            // one when that name is empty; either way the result passes through the matching
            // ProductLooks effect.
            var picture = status switch
            {
                ProductStatus.Made => product.createdSprite,
                ProductStatus.InProgress => ProductLooks.BlackAndWhite(string.IsNullOrEmpty(product.bwSprite) ? product.createdSprite : product.bwSprite),
                _ => ProductLooks.Silhouette(string.IsNullOrEmpty(product.silhouetteSprite) ? product.createdSprite : product.silhouetteSprite),
            };
            // A picture the art catalogue does not have is replaced by the plain rounded shape.
            m.productCardPicture!.spriteName = ArtCatalogue.Has(picture) ? picture : "rounded";
        }

        // Day and zone are tested one by one and not read from the status, so a locked product
        // shows which of the two is still missing.
        bool dayMet = ProductFields.RequiredDay(pm, product), zoneMet = ProductFields.RequiredZone(pm, product);
        // Days are stored from zero and shown from one: day 0 reads as 1. If the phrase has no
        // translation, the bare number is shown.
        m.reqDay!.text = Localization.Translate("Metagame/DayN", new Dictionary<string, string> { ["DAY_NUMBER"] = (product.day + 1).ToString(CultureInfo.InvariantCulture) })
            ?? (product.day + 1).ToString(CultureInfo.InvariantCulture);
        UITasksManager.SetActive(m.dayReqMet, dayMet);
        UITasksManager.SetActive(m.dayReqNotMet, !dayMet);
        m.reqZone!.text = (Localization.Translate("Metagame/Zone") ?? "Zone") + " " + ProductFields.ZoneOf(product).ToString(CultureInfo.InvariantCulture);
        UITasksManager.SetActive(m.zoneReqMet, zoneMet);
        UITasksManager.SetActive(m.zoneReqNotMet, !zoneMet);

        // The page is reused, so this branch sets every task and cost switch itself: the task's
        // name, tick and cost go off, its cross and padlock on. The early return keeps the code
        // below from turning them back.
        if (isLocked)
        {
            UITasksManager.SetActive(m.reqTask?.gameObject, false);
            UITasksManager.SetActive(m.taskReqMet, false);
            UITasksManager.SetActive(m.lockedTaskReq, true);
            UITasksManager.SetActive(m.taskReqNotMet, true);
            UITasksManager.SetActive(m.cost, false);
            ShowCatalogPage(m.productCatalogCard!);
            return;
        }
        // Undoes what an earlier locked product may have left on this same page.
        UITasksManager.SetActive(m.reqTask?.gameObject, true);
        UITasksManager.SetActive(m.lockedTaskReq, false);
        // A product task with no prerequisite needs none: that requirement reads as met.
        var first = task != null && task.prerequisitesTasks.Count > 0 ? task.prerequisitesTasks[0] : null;
        // Only the first prerequisite is named, by its description. A dash stands for no
        // prerequisite, and a missing record gives an empty description.
        m.reqTask!.text = first != null ? UITasksManager.Name(AssetLoader.LoadTask(first)?.description ?? "") : "-";
        bool taskMet = ProductFields.RequiredTasks(pm, task);
        UITasksManager.SetActive(m.taskReqMet, taskMet);
        UITasksManager.SetActive(m.taskReqNotMet, !taskMet);

        UITasksManager.SetActive(m.cost, true);
        // Tokens count as paid once the product is in progress. In progress therefore shows a tick
        // for tokens and a cross for levels, made shows two ticks, and not made two crosses.
        bool paid = status is ProductStatus.InProgress or ProductStatus.Made;
        // A product without a task record shows a cost of 0 tokens.
        m.tokenCost!.text = (task?.nTokens ?? 0).ToString(CultureInfo.InvariantCulture);
        UITasksManager.SetActive(m.tokenCostMet, paid);
        UITasksManager.SetActive(m.tokenCostNotMet, !paid);
        m.levelCost!.text = product.levels.ToString(CultureInfo.InvariantCulture) + " " + (Localization.Translate("Metagame/Catalog/Levels") ?? "levels");
        // The levels mark follows the Made status alone; no count of finished levels is compared
        // here.
        UITasksManager.SetActive(m.levelCostMet, status == ProductStatus.Made);
        UITasksManager.SetActive(m.levelCostNotMet, status != ProductStatus.Made);
        // The page is shown last, when its texts and marks already belong to the new product.
        ShowCatalogPage(m.productCatalogCard!);
    }
}
