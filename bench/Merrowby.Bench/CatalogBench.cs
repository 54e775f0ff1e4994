/*
 * RunQuick measures the catalogue and the make-product panel headless, while Shot and NotebookShot
 * picture the same interface in a real window. Both go through Attach, which lays the HUD,
 * notebook and product fixture over a cafe that is already drawn and changes the shared
 * ProgressManager to suit. In RunQuick the order matters: the first opening of each panel is timed
 * once before any warm-up, and the idle frames rely on the last catalogue opening having been left
 * open. CatalogShown and PanelShown decide when a panel counts as visible.
 */
using System.Diagnostics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.RaylibBackend;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The starter cafe headless with its HUD: the product catalogue of a 30-product fixture opened from the cookbook
/// button of the notebook's Products page, and the make-product panel opened from the HUD's product card. Each is
/// timed on the click's frame, with the frames until it shows, first in the process and then once loaded; and idle
/// frames with the catalogue open, for their bytes.
/// </summary>
public static class CatalogBench
{
    /// <summary>
    /// Attach makes this many products and RunQuick expects as many cards. It has to stay above 6,
    /// because product 6 is the one being made.
    /// </summary>
    public const int Products = 30;

    public static int RunQuick()
    {
        CafeBench.FindContent();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        var render = RenderWorld.Of(host.Engine);
        int drawn = 0;
        // The callback keeps the draw item count of the latest frame, which shows that the cafe
        // drew at all and later gives the catalogue's count.
        host.Engine.Render = () => drawn = render.Build(1280, 720).Count;
        var world = CafeBench.StartCafe(3);
        if (!host.StepUntil(() => world.tasks.allZonesDrawn, 900)) throw new InvalidOperationException("Catalogue bench: the cafe never finished drawing.");

        var (hud, list, products, tasks) = Attach(world);
        host.Step();
        if (drawn == 0) throw new InvalidOperationException("Catalogue bench: the cafe frame drew nothing.");
        var pm = ProgressManager.manager!;

        // The catalogue: the first open builds 30 cards; later ones only draw them again from the model.
        list.OpenTaskList(true);
        host.Step(40);
        list.ShowProductTasks(true);
        host.Step();
        var button = list.productCatalogButton ?? throw new InvalidOperationException("Catalogue bench: the Products page has no catalogue button.");
        // The clock takes in building the cards, the click and one frame, so this figure is the
        // full cost of a first opening and cannot be repeated in the same process.
        var sw = Stopwatch.StartNew();
        list.InstantiateProductItems(products, Loader(tasks));
        button.onClick.Invoke();
        host.Step();
        double firstCatalog = sw.Elapsed.TotalMilliseconds;
        if (!CatalogShown(list) || list.productCatalogItems.Count != Products)
            throw new InvalidOperationException($"Catalogue bench: the catalogue did not show its {Products} cards ({list.productCatalogItems.Count}).");
        // The status value is used as the index, so the report's order of locked, not made, being
        // made and made depends on the enum's values 0 to 3.
        var statuses = new int[4];
        foreach (var c in list.productCatalogItems) statuses[(int)c.CheckStatus()]++;

        var catalog = new FrameStats();
        int catalogFrames = 0;
        void CatalogOnce(FrameStats into)
        {
            // Hiding comes first, not last, so each call leaves the catalogue open; the idle
            // measurement below depends on that.
            list.HideProductCatalog();
            host.Step(2);
            // The catalogue button answers a press after its half-second lock.
            host.Step(35);
            // Only the click and its own frame are timed. Further frames until the catalogue shows
            // are counted but not timed, and after 120 the bench gives up.
            into.Time(() => { button.onClick.Invoke(); host.Step(); });
            int frames = 1;
            while (!CatalogShown(list) && frames < 120) { host.Step(); frames++; }
            if (!CatalogShown(list)) throw new InvalidOperationException("Catalogue bench: the catalogue never showed.");
            // Warm-up calls pass a throwaway FrameStats, so comparing it with the measured one
            // keeps their frame counts out of the worst case.
            if (into == catalog) catalogFrames = Math.Max(catalogFrames, frames);
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) CatalogOnce(new FrameStats());
        for (int i = 0; i < 60; i++) CatalogOnce(catalog);

        // The last CatalogOnce left the catalogue open. These frames let it settle before the draw
        // count is read and the idle frames are timed.
        host.Step(30);
        int drawnCatalog = drawn;
        var idle = new FrameStats();
        FrameStats.WarmUp(2, () => host.Step());
        for (int i = 0; i < 600; i++) idle.Time(() => host.Step());
        list.CloseTaskList(true);
        host.Step(40);

        // The make-product panel from the HUD's card: first in the process (it loads), then loaded.
        sw.Restart();
        list.OpenElaborateProductPanel();
        host.Step();
        double firstPanel = sw.Elapsed.TotalMilliseconds;
        if (!PanelShown(list)) throw new InvalidOperationException("Catalogue bench: the make-product panel did not show.");
        list.CloseElaborateProductPanel(true);
        host.Step(40);
        var panel = new FrameStats();
        int panelFrames = 0;
        // Unlike CatalogOnce, this closes the panel at its end, so each call has to start with it
        // closed. The steps around the close give opening and closing time to finish outside the
        // timed part.
        void PanelOnce(FrameStats into)
        {
            into.Time(() => { list.OpenElaborateProductPanel(); host.Step(); });
            int frames = 1;
            while (!PanelShown(list) && frames < 120) { host.Step(); frames++; }
            if (!PanelShown(list)) throw new InvalidOperationException("Catalogue bench: the make-product panel never showed.");
            if (into == panel) panelFrames = Math.Max(panelFrames, frames);
            host.Step(20);
            list.CloseElaborateProductPanel(true);
            host.Step(20);
        }
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < 2) PanelOnce(new FrameStats());
        for (int i = 0; i < 60; i++) PanelOnce(panel);

        Console.WriteLine($"product catalogue of {Products} products (locked {statuses[0]}, not made {statuses[1]}, being made {statuses[2]}, made {statuses[3]}), headless with the draw list:");
        Console.WriteLine($"  first open in the process, building the cards: {firstCatalog:0.00} ms");
        Console.WriteLine($"  open from the cookbook, the click's frame: {catalog}; shows {catalogFrames} frame(s) after the click at worst");
        Console.WriteLine($"  idle frames with the catalogue open ({drawnCatalog} draw items): {idle}");
        Console.WriteLine($"make-product panel: first open, loading it: {firstPanel:0.00} ms");
        Console.WriteLine($"  open from the HUD's card, the click's frame: {panel}; shows {panelFrames} frame(s) after the click at worst");
        return 0;
    }

    /// <summary>The HUD and the notebook over the drawn cafe, and the 30-product fixture with one made and one being made.</summary>
    internal static (UIManager hud, UITasksManager list, List<Product> products, Dictionary<TaskID, Task> tasks) Attach(CafeWorldBuilder.World world)
    {
        var panels = new SceneObject("Panels").AddComponent<UIPanelManager>();
        var (hud, list) = CafeUiRig.Attach(world, panels);
        // The fixture: the shipped products' pictures over 30 products of zones 1-6 and days 0-5, in all four looks.
        var pm = ProgressManager.manager!;
        // Both shipped products are needed because the fixture takes their pictures and texts in
        // turn; new pictures would need files of their own.
        var shipped = new[] { AssetLoader.LoadProduct(1, 0), AssetLoader.LoadProduct(1, 1) };
        if (shipped[0] == null || shipped[1] == null) throw new InvalidOperationException("Catalogue bench: the shipped products did not load.");
        var products = new List<Product>();
        var tasks = new Dictionary<TaskID, Task>();
        for (int i = 0; i < Products; i++)
        {
            var look = shipped[i % 2]!;
            // The number 100 + i keeps the ids distinct. Product 6, for example, gets zone 1,
            // number 106, day 0 and one level, since 6 % 6 and 6 % 3 are both 0.
            var id = new TaskID(1 + i % 6, 100 + i);
            var p = new Product
            {
                name = look.name, line1 = look.line1, line2 = look.line2, taskID = id, day = i % 6, levels = 1 + i % 3,
                accelerateCost = 60, benefitsPerDay = 20, createdSprite = look.createdSprite, silhouetteSprite = look.silhouetteSprite, bwSprite = look.bwSprite,
            };
            products.Add(p);
            tasks[id] = new Task { id = id, taskType = TaskType.Product, nTokens = 5, product = p, analyticsName = "bench" + i };
        }
        // Zones 5 and 6 stay closed and days 4 and 5 are still ahead of day 3, so the products
        // differ in whether they can be made yet.
        pm.openZonesIDs = new List<int> { 0, 1, 2, 3, 4 };
        pm.currentDayID = 3;
        // Product 0 belongs to zone 1, so its id goes into that zone's list, which is created and
        // stored first if the zone has none. That records it as made.
        if (!pm.prerequisitesIDsByZone.TryGetValue(1, out var made)) pm.prerequisitesIDsByZone[1] = made = new List<TaskID>();
        made.Add(products[0].taskID!);
        var making = tasks[products[6].taskID!];
        pm.currentProductTask = making;
        pm.productInProgress = true;
        pm.productProgress = 0;
        pm.currentLevel = 20;
        return (hud, list, products, tasks);

    }

    /// <summary>
    /// Looks tasks up in the fixture instead of loading them from the content; a null or unknown id
    /// gives null.
    /// </summary>
    static Func<TaskID?, Task?> Loader(Dictionary<TaskID, Task> tasks) => id => id != null && tasks.TryGetValue(id, out var t) ? t : null;

    /// <summary>A picture of the catalogue, a product's page, the make-product panel or the tokens refusal, in the window.</summary>
    public static int Shot(string png, string what, string language)
    {
        int code = NotebookShot(png, language, "Catalogue shot", parts =>
        {
            var (_, l, products, tasks) = parts;
            l.InstantiateProductItems(products, Loader(tasks));
            // Anything but "panel" and "tokens" opens the notebook on its Products page.
            // "products" stops there, "card" goes on through the catalogue to one product's page,
            // and any other word leaves the catalogue showing.
            switch (what)
            {
                case "panel": l.OpenElaborateProductPanel(); break;
                case "tokens": l.ShowNotEnoughTokens(); break;
                default:
                    l.OpenTaskList(true);
                    l.ShowProductTasks(true);
                    if (what == "products") break;
                    l.ShowProductCatalog();
                    // CATALOG_CARD picks the product by index, from 0 to 29. When it is missing or
                    // not a number, product 6 is shown, the one being made.
                    if (what == "card") l.ShowProductCard(products[int.TryParse(Environment.GetEnvironmentVariable("CATALOG_CARD"), out var k) ? k : 6]);
                    break;
            }
        }, out _);
        if (code == 0) Console.WriteLine($"catalogue shot ({what}) saved to {png}");
        return code;
    }

    /// <summary>
    /// The three-zone cafe in the window with its heads-up display and notebook attached: once drawn, <paramref name="open"/>
    /// sets the scene, and the picture is taken 1.2 s later. Fails loudly when the cafe never drew.
    /// </summary>
    internal static int NotebookShot(string png, string language, string label,
        Action<(UIManager hud, UITasksManager list, List<Product> products, Dictionary<TaskID, Task> tasks)> open, out UITasksManager? shown)
    {
        CafeBench.FindContent();
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(ContentRoot.Path, "texts")));
        Localization.CurrentLanguage = language;
        var engine = new Engine(seed: 1);
        engine.MakeCurrent();
        var world = CafeBench.StartCafe(3);
        // A local holds the notebook because a lambda cannot capture an out parameter. It also
        // tells the callback whether the scene has been set.
        UITasksManager? list = null;
        var clock = Stopwatch.StartNew();
        double openedAt = -1;
        var options = BenchContent.WindowOptions(png);
        options.AfterFrame = () =>
        {
            if (!world.tasks.allZonesDrawn) return;
            // Attach and open run once, on the first frame with the zones drawn. The 1.2 seconds
            // count from here, so slow loading does not shorten the time the panels have to open.
            if (list == null)
            {
                var parts = Attach(world);
                list = parts.list;
                open(parts);
                openedAt = clock.Elapsed.TotalSeconds;
            }
            if (clock.Elapsed.TotalSeconds - openedAt > 1.2) Application.Quit();
        };
        int code = RaylibHost.Run(engine, options);
        // Assigned before the error return, so the caller gets the notebook, or null, whatever the
        // exit code.
        shown = list;
        if (code != 0) return code;
        if (list == null) throw new InvalidOperationException($"{label}: the cafe never drew.");
        return 0;
    }

    /// <summary>
    /// The notebook has to be open as well, since the catalogue sits inside it. The rectangle is
    /// read only once ProductCatalogShown is true.
    /// </summary>
    static bool CatalogShown(UITasksManager list) =>
        list.ProductCatalogShown && list.embeddedProductCatalogRectTransform!.gameObject.activeInHierarchy && list.TaskListOpen;

    /// <summary>
    /// The scale test rejects a panel that is active but still shrunk to almost nothing, so it is
    /// not counted as shown before it can be seen. A panel that is not loaded yet gives false.
    /// </summary>
    static bool PanelShown(UITasksManager list)
    {
        var rt = list.elaborateProductRectTransform;
        return rt != null && list.ElaborateProductPanelOpen && rt.gameObject.activeInHierarchy && rt.transform.localScale.X > 0.05f;
    }
}
