using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>The cafe's refusals and the product being made: not enough tokens, another product, wait for Zorir.</summary>
public partial class UITasksManager
{
    /// <summary>How long a short notice ("Lemonade is being made") stays up.</summary>
    public const float NoticeSeconds = 1.5f;

    public TextLabel? progressText, productNameText;
    public Image? productImage;
    /// <summary>The HUD's line of the product being made, with its picture.</summary>
    public RectTransform? productLine;
    public RectTransform? notEnoughTokensPanel, anotherProductPanel, waitForZorirPanel;
    public Button? notEnoughTokensPlayButton;
    /// <summary>The short notice across the top of the cafe, and what it says now.</summary>
    public TextLabel? noticeText;
    float noticeLeft;
    // What the product line shows now: written again only when the model differs.
    int shownProductDone = -1, shownProductLevels = -1;
    Product? shownProduct;

    public void ShowNotEnoughTokens()
    {
        notEnoughTokensPanel = OpenNotice(notEnoughTokensPanel, "NotEnoughTokensPanel", "Cafe/Notice/NotEnoughTokens/Title",
            "Metagame/NotEnoughTokens", "Core/Play", PlayFromNotice);
        notEnoughTokensPlayButton = notEnoughTokensPanel?.transform.Find("OkButton")?.gameObject.GetComponent<Button>();
    }

    public void ShowAnotherProductBeingCreatedPanel() =>
        anotherProductPanel = OpenNotice(anotherProductPanel, "AnotherProductPanel", "Cafe/Notice/AnotherProduct/Title",
            "Cafe/Notice/AnotherProduct/Line", "Common/Ok", null);

    public void LoadWaitForZorirPanel() =>
        waitForZorirPanel = OpenNotice(waitForZorirPanel, "WaitForZorirPanel", "Cafe/Notice/WaitForZorir/Title",
            "Cafe/Notice/WaitForZorir/Line", "Common/Ok", null);

    /// <summary>The product's own panel comes with the cafe UI; until then a short notice says it is being made.</summary>
    public void LoadElaborateProductPanel()
    {
        var product = ProgressManager.manager?.currentProductTask?.product;
        if (product == null) return;
        ShowNoticeText(Localization.Translate("Cafe/Notice/ProductStarted", new Dictionary<string, string> { ["PRODUCT"] = Name(product.name) })
            ?? Name(product.name));
    }

    /// <summary>The product task at <paramref name="index"/> is being made: its sign hides and the HUD shows its line.</summary>
    public void ProductInProgress(int index)
    {
        ApplySignVisibility();
        RefreshProductLine();
    }

    void PlayFromNotice()
    {
        CloseNotice(notEnoughTokensPanel);
        Hud?.ShowLevelPanel();
    }

    RectTransform? OpenNotice(RectTransform? panel, string name, string title, string line, string button, Action? onButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return panel;
        if (!SceneObject.Alive(panel))
        {
            var canvasObject = new SceneObject(name + "Canvas");
            Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
            var card = PanelArt.Card(name, canvasObject.transform, new Vector2(900, 480), title, out var close);
            var text = Ui.Label("Line", card.transform, new Vector2(0, 20), new Vector2(780, 140), line, 40, PanelArt.Ink);
            text.enableAutoSizing = true;
            text.fontSizeMin = 24;
            text.fontSizeMax = 40;
            var ok = Ui.Button("OkButton", card.transform, new Vector2(0, -140), new Vector2(320, 110), PanelArt.Green, button, closing: onButton == null);
            var rt = card;
            ok.onClick.AddListener(onButton ?? (() => CloseNotice(rt)));
            close.onClick.AddListener(() => CloseNotice(rt));
            panel = card;
        }
        if (!ui.IsOpened(panel))
        {
            ui.metagameUIBlocked = true;
            Hud?.HideButtons(true);
            ui.OpenPanel(panel!, false);
            var p = panel!;
            ui.RegisterClose(p, () => CloseNotice(p));
        }
        return panel;
    }

    void CloseNotice(RectTransform? panel)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !SceneObject.Alive(panel) || !ui.IsOpened(panel)) return;
        ui.ForgetClose(panel!);
        ui.GenericClosePanel(panel!);
    }

    static string Name(string term) => string.IsNullOrEmpty(term) ? "" : Localization.Translate(term) ?? term;

    // ---- the short notice ------------------------------------------------------------------------

    public void ShowNoticeText(string text)
    {
        if (!SceneObject.Alive(noticeText))
        {
            var back = Ui.Image("TaskNotice", transform, new Vector2(0, 200), new Vector2(1100, 96), new Color(0.2f, 0.12f, 0.08f, 0.85f), "rounded");
            back.raycastTarget = false;
            noticeText = PanelArt.OutlinedLabel("Text", back.transform, Vector2.Zero, new Vector2(1060, 84), "", 46, translate: false);
            // Captions carry product and player names: plain text, never markup.
            noticeText.richText = false;
        }
        noticeText!.text = text;
        noticeText.transform.parent!.gameObject.SetActive(true);
        noticeLeft = NoticeSeconds;
    }

    public bool NoticeShown => SceneObject.Alive(noticeText) && noticeText!.transform.parent!.gameObject.activeSelf;

    void TickNotice()
    {
        if (noticeLeft <= 0) return;
        noticeLeft -= Time.deltaTime;
        if (noticeLeft <= 0 && SceneObject.Alive(noticeText)) noticeText!.transform.parent!.gameObject.SetActive(false);
    }

    // ---- the product line ------------------------------------------------------------------------

    /// <summary>The HUD's product card while a product is made: its picture, its name and "0/2" from the model.</summary>
    void RefreshProductLine()
    {
        TickNotice();
        var pm = ProgressManager.manager;
        var product = pm != null && pm.productInProgress ? pm.currentProductTask?.product : null;
        var hud = Hud;
        if (product == null)
        {
            if (SceneObject.Alive(productLine) && productLine!.gameObject.activeSelf) productLine.gameObject.SetActive(false);
            shownProduct = null;
            return;
        }
        if (!SceneObject.Alive(productLine)) BuildProductLine();
        bool want = hud == null || hud.ProductProgressWanted;
        if (productLine!.gameObject.activeSelf != want) productLine.gameObject.SetActive(want);
        int done = Math.Min(pm!.productProgress, product.levels);
        if (product == shownProduct && done == shownProductDone && product.levels == shownProductLevels) return;
        productNameText!.text = Name(product.name);
        progressText!.text = done + "/" + product.levels;
        hud?.SetProductProgressBar(done, product.levels);
        var picture = !string.IsNullOrEmpty(product.createdSprite) ? product.createdSprite : product.silhouetteSprite;
        productImage!.spriteName = Merrowby.Platform.Drawing.ArtCatalogue.Has(picture) ? picture : "rounded";
        shownProduct = product;
        shownProductDone = done;
        shownProductLevels = product.levels;
    }

    void BuildProductLine()
    {
        var hud = Hud;
        var rt = hud != null ? hud.BuildProductProgress() : Ui.Element(UIManager.ProductProgressName, transform, Vector2.Zero, UIManager.ProductProgressSize);
        productImage = rt.transform.Find("PictureFrame")?.Find("Picture")?.gameObject.GetComponent<Image>()
            ?? Ui.Image("Picture", rt.transform, Vector2.Zero, new Vector2(100, 100), Color.white, "rounded");
        productNameText = rt.transform.Find("Name")?.gameObject.GetComponent<TextLabel>()
            ?? Ui.Label("Name", rt.transform, Vector2.Zero, new Vector2(270, 56), "", 36, PanelArt.Ink, translate: false);
        progressText = rt.transform.Find("Progress")?.gameObject.GetComponent<TextLabel>()
            ?? Ui.Label("Progress", rt.transform, Vector2.Zero, new Vector2(200, 50), "", 38, PanelArt.Ink, translate: false);
        productLine = rt;
        shownProduct = null;
    }
}
