/*
 * Gives the notebook its product catalogue by holding the UI references and forwarding the work to
 * one ProductCatalogue object. The public and internal entry points for building, syncing, showing
 * and hiding pass straight through to that object, which receives this component when it is
 * created. The buttons, grid, card list and requirement marks are fields here, so they belong to
 * the component and not to the helper. The static methods at the end build the shared pieces,
 * namely picture blocks, labels and requirement rows; blocks and marks start hidden and have to be
 * switched on by whoever uses them.
 */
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
    ProductCatalogue? productCataloguePart;
    /// <summary>
    /// Created on first access and kept from then on, so even a plain query such as
    /// ProductCatalogShown brings it into being.
    /// </summary>
    internal ProductCatalogue productCatalogue => productCataloguePart ??= new(this);

    public const int CatalogColumns = 5;
    /// <summary>
    /// Each step is the card size plus a gap of 16: 256 + 16 = 272 across and 300 + 16 = 316 down.
    /// Change a card size and its step together, or the gap changes with it.
    /// </summary>
    public const float CatalogCardWidth = 256, CatalogCardHeight = 300, CatalogStepX = 272, CatalogStepY = 316;
    internal static readonly Color LockedGrey = new(0.72f, 0.72f, 0.72f), CatalogCardColor = new(1, 0.97f, 0.9f);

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
    /// <summary>
    /// C# lets only the declaring class invoke an event, so the helper object needs this method to
    /// raise it.
    /// </summary>
    internal void RaiseProductCatalogOpened() => OnProductCatalogOpened?.Invoke();

    public bool ProductCatalogShown => productCatalogue.ProductCatalogShown;

    public bool ProductCardShown => productCatalogue.ProductCardShown;

    internal void BuildProductCatalogButton(RectTransform notebook) => productCatalogue.BuildProductCatalogButton(notebook);

    /// <summary>
    /// The Friends tab passes TaskType.None here, as none of the three task lists is on show then.
    /// </summary>
    internal void SyncProductCatalog(TaskType shownTab) => productCatalogue.SyncProductCatalog(shownTab);

    /// <summary>
    /// Tolerates a missing or destroyed object, and skips the call when the object's own flag
    /// already matches.
    /// </summary>
    internal static void SetActive(SceneObject? o, bool on)
    {
        if (o != null && o.IsAlive && o.activeSelf != on) o.SetActive(on);
    }

    public void ShowProductCatalog() => productCatalogue.ShowProductCatalog();

    public void HideProductCatalog() => productCatalogue.HideProductCatalog();

    public void InstantiateProductItems() => productCatalogue.InstantiateProductItems();

    public void InstantiateProductItems(IReadOnlyList<Product> products, Func<TaskID?, Task?>? loadTask) => productCatalogue.InstantiateProductItems(products, loadTask);

    internal static SceneObject Block(RectTransform parent, string name, out Image? picture, out LocalizedText? localizedName)
    {
        var block = Ui.Element(name, parent.transform, Vector2.Zero, new Vector2(CatalogCardWidth, CatalogCardHeight));
        var pic = Ui.Image("Picture", block.transform, new Vector2(0, 40), new Vector2(170, 170), Color.white, "rounded");
        pic.raycastTarget = false;
        pic.preserveAspect = true;
        picture = pic;
        var nameLabel = Label("Name", block.transform, new Vector2(0, -66), new Vector2(CatalogCardWidth - 20, 46), "", 30, true);
        nameLabel.FitOnOneLine();
        // Looked up on the label just built with translation on; the out value is nullable, so
        // callers must allow for its absence.
        localizedName = nameLabel.gameObject.GetComponent<LocalizedText>();
        block.gameObject.SetActive(false);
        return block.gameObject;
    }

    internal static TextLabel Label(string name, Transform parent, Vector2 at, Vector2 size, string term, float fontSize, bool translate)
    {
        var l = Ui.Label(name, parent, at, size, term, fontSize, PanelArt.Ink, translate);
        l.raycastTarget = false;
        // Product names come from content: plain text, never markup.
        l.richText = false;
        l.enableAutoSizing = true;
        // Long text shrinks to half the asked size at the least: a row label asking for 34 can go
        // down to 17.
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        return l;
    }

    internal static TextLabel Left(TextLabel l)
    {
        l.alignment = TextAlignment.Left;
        return l;
    }

    internal static TextLabel Row(Transform parent, string name, Vector2 at, out SceneObject met, out SceneObject notMet, out SceneObject padlock)
    {
        var text = Left(Label(name, parent, at, new Vector2(560, 50), "", 34, false));
        // The text is 560 wide and centred, so it ends 280 right of its middle; a 48-wide mark
        // centred at 320 starts at 296, clear of it. Met and not-met share this spot, so only one
        // should be shown at a time.
        var mark = at + new Vector2(320, 0);
        met = Mark(parent, name + "Met", mark, ProductLooks.Tick);
        notMet = Mark(parent, name + "NotMet", mark, ProductLooks.Cross);
        padlock = Mark(parent, name + "Locked", mark - new Vector2(60, 0), ProductLooks.Padlock);
        return text;
    }

    internal static SceneObject Mark(Transform parent, string name, Vector2 at, string sprite)
    {
        var img = Ui.Image(name, parent, at, new Vector2(48, 48), Color.white, sprite);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img.gameObject;
    }

    public void ShowProductCard(Product product) => productCatalogue.ShowProductCard(product);
}
