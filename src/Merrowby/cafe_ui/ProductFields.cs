using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public enum ProductStatus { Locked, NotMade, InProgress, Made }

/// <summary>
/// One card of the product catalogue: locked (grey, padlock, the zone and the day it needs), not made (a dark
/// silhouette and its levels), being made (black and white, "1/3", no earnings) or made (full colour, earnings).
/// Everything it shows is read from the model when a zone opens, a product starts, a task ends or a day starts.
/// </summary>
public class ProductFields : Component
{
    /// <summary>The colour of a requirement already met.</summary>
    public static readonly Color MetGreen = new(0, 1, 0, 1);

    public Product? product;
    public Task? productTask;
    public SceneObject? locked, unlocked, notCreated, inProgress, created, earnings;
    public TextLabel? zone, nZone, day, nDay, nProgress, nLevels, nEarning;
    public LocalizedText? localizeCreatedName, localizeInProgressName, localizeNotCreatedName;
    public Image? silhouetteImg, bwImage, createdImg;
    public Button? statusButton;
    public RectTransform? thisRectTransform;
    /// <summary>The template's colour of the zone and day texts, put back while a requirement is unmet.</summary>
    public Color unmetColor = PanelArt.Ink;

    bool subscribed;
    // Made once: the hub's events then add and remove the same delegates, allocating nothing each time.
    Action? checkHandler, leaveHandler;
    int shownProgress = -1, shownLevels = -1;

    /// <summary>Takes the product and its task (loaded by id unless given); without a task the card stays locked and listens to nothing.</summary>
    public void Init(Product p, Task? task = null)
    {
        product = p;
        productTask = task ?? AssetLoader.LoadTask(p.taskID);
        if (productTask == null)
        {
            Log.Warning($"Cafe: the product \"{p.name}\" has no task record ({p.taskID}); its card stays locked.");
            SetActive(locked, true);
            SetActive(unlocked, false);
            return;
        }
        SuscribeToProgressEvents();
        CheckStatus();
    }

    public void SuscribeToProgressEvents()
    {
        if (subscribed) return;
        checkHandler ??= () => CheckStatus();
        leaveHandler ??= Unsuscribe;
        EventsManager.OnZoneOpened += checkHandler;
        EventsManager.OnProductInitiated += checkHandler;
        EventsManager.OnTaskEnded += checkHandler;
        EventsManager.OnDayStarted += checkHandler;
        EventsManager.OnToCore += leaveHandler;
        subscribed = true;
    }

    public void Unsuscribe()
    {
        if (!subscribed) return;
        EventsManager.OnZoneOpened -= checkHandler;
        EventsManager.OnProductInitiated -= checkHandler;
        EventsManager.OnTaskEnded -= checkHandler;
        EventsManager.OnDayStarted -= checkHandler;
        EventsManager.OnToCore -= leaveHandler;
        subscribed = false;
    }

    public bool Subscribed => subscribed;

    public override void OnDestroy() => Unsuscribe();

    // ---- the queries, from the model ---------------------------------------------------------------

    public static int ZoneOf(Product p) => p.taskID?.zone ?? -1;

    public static bool RequiredZone(ProgressManager pm, Product p) => pm.openZonesIDs.Contains(ZoneOf(p));

    public static bool RequiredDay(ProgressManager pm, Product p) => pm.currentDayID >= p.day;

    /// <summary>Every prerequisite task executed; a task that lists none needs nothing.</summary>
    public static bool RequiredTasks(ProgressManager pm, Task? task)
    {
        if (task == null) return false;
        foreach (var id in task.prerequisitesTasks) if (!Executed(pm, id)) return false;
        foreach (var id in task.prerequisites) if (!Executed(pm, id)) return false;
        return true;
    }

    static bool Executed(ProgressManager pm, TaskID? id) =>
        id != null && pm.prerequisitesIDsByZone.TryGetValue(id.zone, out var done) && done.Contains(id);

    public static bool IsLocked(ProgressManager pm, Product p) => !RequiredZone(pm, p) || !RequiredDay(pm, p);

    public static bool IsInProgress(ProgressManager pm, Product p) =>
        pm.productInProgress && pm.currentProductTask != null && p.taskID != null && pm.currentProductTask.id.Equals(p.taskID);

    public static bool IsCreated(ProgressManager pm, Product p) => p.taskID != null && Executed(pm, p.taskID);

    public static ProductStatus Status(ProgressManager pm, Product p, Task? task)
    {
        if (task == null || IsLocked(pm, p)) return ProductStatus.Locked;
        if (IsCreated(pm, p)) return ProductStatus.Made;
        return IsInProgress(pm, p) ? ProductStatus.InProgress : ProductStatus.NotMade;
    }

    /// <summary>Won levels shown for the product being made, never past its levels.</summary>
    public static int ShownProgress(ProgressManager pm, Product p) => Math.Clamp(pm.productProgress, 0, Math.Max(0, p.levels));

    // ---- the card ----------------------------------------------------------------------------------

    public ProductStatus CheckStatus()
    {
        var pm = ProgressManager.manager;
        var p = product;
        if (pm == null || p == null || productTask == null)
        {
            SetActive(locked, true);
            SetActive(unlocked, false);
            return ProductStatus.Locked;
        }
        var status = Status(pm, p, productTask);
        SetActive(locked, status == ProductStatus.Locked);
        SetActive(unlocked, status != ProductStatus.Locked);
        switch (status)
        {
            case ProductStatus.Locked:
                SetText(nZone, ZoneOf(p).ToString(CultureInfo.InvariantCulture));
                SetText(nDay, (p.day + 1).ToString(CultureInfo.InvariantCulture));
                var zoneColor = RequiredZone(pm, p) ? MetGreen : unmetColor;
                var dayColor = RequiredDay(pm, p) ? MetGreen : unmetColor;
                SetColor(zone, zoneColor);
                SetColor(nZone, zoneColor);
                SetColor(day, dayColor);
                SetColor(nDay, dayColor);
                break;
            case ProductStatus.Made:
                SetActive(notCreated, false);
                SetActive(inProgress, false);
                SetActive(created, true);
                SetActive(earnings, true);
                SetSprite(createdImg, p.createdSprite);
                SetTerm(localizeCreatedName, p.name);
                SetText(nEarning, "+" + p.benefitsPerDay.ToString(CultureInfo.InvariantCulture));
                break;
            case ProductStatus.InProgress:
                SetActive(created, false);
                SetActive(notCreated, false);
                SetActive(inProgress, true);
                SetActive(earnings, false);
                SetSprite(bwImage, ProductLooks.BlackAndWhite(Picture(p.bwSprite, p)));
                int done = ShownProgress(pm, p);
                if (done != shownProgress || p.levels != shownLevels)
                {
                    SetText(nProgress, done.ToString(CultureInfo.InvariantCulture) + "/" + p.levels.ToString(CultureInfo.InvariantCulture));
                    shownProgress = done;
                    shownLevels = p.levels;
                }
                SetTerm(localizeInProgressName, p.name);
                break;
            default:
                SetActive(created, false);
                SetActive(inProgress, false);
                SetActive(notCreated, true);
                SetActive(earnings, false);
                SetSprite(silhouetteImg, ProductLooks.Silhouette(Picture(p.silhouetteSprite, p)));
                SetText(nLevels, p.levels.ToString(CultureInfo.InvariantCulture));
                SetTerm(localizeNotCreatedName, p.name);
                break;
        }
        return status;
    }

    /// <summary>The look's own picture, else the made one: both looks are drawn from the product's picture.</summary>
    static string Picture(string own, Product p) => !string.IsNullOrEmpty(own) ? own : p.createdSprite;

    static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.IsAlive && o.activeSelf != on) o.SetActive(on);
    }

    static void SetText(TextLabel? l, string text)
    {
        if (l != null && l.IsAlive && l.text != text) l.text = text;
    }

    static void SetColor(TextLabel? l, Color c)
    {
        if (l != null && l.IsAlive) l.color = c;
    }

    static void SetTerm(LocalizedText? l, string term)
    {
        if (l != null && l.IsAlive && l.term != term) l.term = term;
    }

    static void SetSprite(Image? img, string name)
    {
        if (img == null || !img.IsAlive) return;
        var shown = Merrowby.Platform.Drawing.ArtCatalogue.Has(name) ? name : "rounded";
        if (img.spriteName != shown) img.spriteName = shown;
    }
}
