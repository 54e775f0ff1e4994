using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// The cafe's refusals: not enough tokens (Play to the level panel), another product being made, and Zorir away.
/// Each is loaded when asked for and let go when it closes; closing any of them gives the cafe back, and one that
/// cannot load gives the cafe back at once.
/// </summary>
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
    public Image? productBeingCreatedImage;
    SceneObject? notEnoughTokensInstance, anotherProductInstance, waitForZorirInstance;
    /// <summary>The short notice across the top of the cafe, and what it says now.</summary>
    public TextLabel? noticeText;
    float noticeLeft;
    // What the product line shows now: written again only when the model differs.
    int shownProductDone = -1, shownProductLevels = -1;
    Product? shownProduct;

    // ---- not enough tokens -----------------------------------------------------------------------

    /// <summary>Loads the panel ahead of need; true once it is here.</summary>
    public bool LoadNotEnoughTokensPanel()
    {
        if (SceneObject.Alive(notEnoughTokensInstance) && SceneObject.Alive(notEnoughTokensPanel)) return true;
        var h = LoadNotice(ProductPanelsTemplate.NotEnoughTokensAddress, out notEnoughTokensInstance);
        if (h == null) return false;
        notEnoughTokensPanel = h.rectTransform;
        notEnoughTokensPlayButton = Wire(h.playButton, false, ToLevelFromNotEnoughTokens);
        Wire(h.closeButton, true, CloseNotEnoughTokensPanel);
        return true;
    }

    /// <summary>Lets the panel go unless it is showing.</summary>
    public void UnloadNotEnoughTokensPanel()
    {
        if (UIPanelManager.manager?.IsOpened(notEnoughTokensPanel) == true) return;
        Release(ref notEnoughTokensInstance);
        notEnoughTokensPanel = null;
        notEnoughTokensPlayButton = null;
    }

    /// <summary>The refusal, naming the stars still missing when the caller knows them, and the level its Play opens.</summary>
    public void ShowNotEnoughTokens() => ShowNotEnoughTokens(0);

    public void ShowNotEnoughTokens(int missing)
    {
        if (!LoadNotEnoughTokensPanel())
        {
            GiveCafeBack();
            return;
        }
        var line = notEnoughTokensPanel!.transform.Find("Line")?.gameObject.GetComponent<TextLabel>();
        if (missing > 0) SayMissingStars(line, missing);
        else if (line?.GetComponent<LocalizedText>() is { } said) said.term = "Metagame/NotEnoughTokens";
        // Found by name: the card is still inactive here.
        SayPlayLevel(notEnoughTokensPlayButton?.transform.Find("Label")?.gameObject.GetComponent<TextLabel>());
        OpenNotice(notEnoughTokensPanel!, CloseNotEnoughTokensPanel);
    }

    /// <summary>"You need 1 more star: win a level to earn it"; the label keeps its term across a language change.</summary>
    public static void SayMissingStars(TextLabel? line, int missing)
    {
        if (line == null) return;
        var l = line.GetComponent<LocalizedText>() ?? line.gameObject.AddComponent<LocalizedText>();
        l.SetParameter("STARS", missing.ToString(System.Globalization.CultureInfo.InvariantCulture));
        l.term = missing == 1 ? "Metagame/NeedStars/One" : "Metagame/NeedStars/Many";
    }

    /// <summary>A Play that says which level it opens; past the last level it opens the end card, so plain Play.</summary>
    public static void SayPlayLevel(TextLabel? label)
    {
        if (label == null) return;
        var l = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        int level = Math.Max(1, ProgressManager.manager?.currentLevel ?? 1);
        l.SetParameter("LVL_NUMBER", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        l.term = UIPanelManager.IsPastLastLevel(level) ? "Core/Play" : "Metagame/PlayLevel";
    }

    /// <summary>Tokens come from won levels: Play goes to the level panel, or the end card past the last level.</summary>
    public void ToLevelFromNotEnoughTokens()
    {
        CloseNotice(notEnoughTokensPanel);
        UnloadNotEnoughTokensPanel();
        Hud?.ShowLevelPanel();
    }

    public void CloseNotEnoughTokensPanel()
    {
        CloseNotice(notEnoughTokensPanel);
        UnloadNotEnoughTokensPanel();
    }

    // ---- another product, Zorir away -------------------------------------------------------------

    public void ShowAnotherProductBeingCreatedPanel()
    {
        if (!SceneObject.Alive(anotherProductInstance))
        {
            var h = LoadNotice(ProductPanelsTemplate.AnotherProductAddress, out anotherProductInstance);
            if (h == null)
            {
                GiveCafeBack();
                return;
            }
            anotherProductPanel = h.rectTransform;
            productBeingCreatedImage = h.picture;
            Wire(h.okButton, true, CloseAnotherProductBeingCreatedPanel);
        }
        var made = ProgressManager.manager?.currentProductTask?.product;
        if (productBeingCreatedImage != null)
            productBeingCreatedImage.spriteName = made != null && Merrowby.Platform.Drawing.ArtCatalogue.Has(made.createdSprite) ? made.createdSprite : "rounded";
        OpenNotice(anotherProductPanel!, CloseAnotherProductBeingCreatedPanel);
    }

    public void CloseAnotherProductBeingCreatedPanel()
    {
        CloseNotice(anotherProductPanel);
        Release(ref anotherProductInstance);
        anotherProductPanel = null;
        productBeingCreatedImage = null;
    }

    public void LoadWaitForZorirPanel()
    {
        if (!SceneObject.Alive(waitForZorirInstance))
        {
            var h = LoadNotice(ProductPanelsTemplate.WaitForZorirAddress, out waitForZorirInstance);
            if (h == null)
            {
                GiveCafeBack();
                return;
            }
            waitForZorirPanel = h.rectTransform;
            Wire(h.okButton, true, CloseLetsWaitForZorirPanel);
            Wire(h.closeButton, true, CloseLetsWaitForZorirPanel);
        }
        ShowLetsWaitForZorirPanel();
    }

    public void ShowLetsWaitForZorirPanel()
    {
        if (SceneObject.Alive(waitForZorirPanel)) OpenNotice(waitForZorirPanel!, CloseLetsWaitForZorirPanel);
    }

    public void CloseLetsWaitForZorirPanel()
    {
        CloseNotice(waitForZorirPanel);
        Release(ref waitForZorirInstance);
        waitForZorirPanel = null;
    }

    /// <summary>The product task at <paramref name="index"/> is being made: its sign hides and the HUD shows its line.</summary>
    public void ProductInProgress(int index)
    {
        ApplySignVisibility();
        RefreshProductLine();
    }

    // ---- shared --------------------------------------------------------------------------------

    NoticePanelAccessor? LoadNotice(string address, out SceneObject? instance)
    {
        instance = LoadCafePanel(address);
        var h = instance?.GetComponent<NoticePanelAccessor>();
        if (instance != null && (h == null || h.rectTransform == null))
        {
            Log.Error($"Cafe: the panel \"{address}\" arrived without its widgets; it is let go.");
            Release(ref instance);
            return null;
        }
        return h;
    }

    /// <summary>A copy of a cafe panel under this canvas; a build that fails is logged and answered with none.</summary>
    SceneObject? LoadCafePanel(string address)
    {
        ProductPanelsTemplate.Register();
        SceneObject? o = null;
        try
        {
            o = Templates.Instantiate(address, transform).Result;
        }
        catch (Exception e)
        {
            Log.Error($"Cafe: the panel \"{address}\" failed to load: {e.Message}");
        }
        if (o == null) Log.Error($"Cafe: the panel \"{address}\" could not be loaded; the cafe goes on without it.");
        return o;
    }

    static void Release(ref SceneObject? instance)
    {
        if (SceneObject.Alive(instance) && !Templates.ReleaseInstance(instance!)) SceneObject.Destroy(instance!);
        instance = null;
    }

    static Button? Wire(Button? b, bool closing, Action onClick)
    {
        if (b == null) return null;
        Ui.Acknowledged(b, closing);
        b.onClick.AddListener(onClick);
        return b;
    }

    void OpenNotice(RectTransform panel, Action close)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !SceneObject.Alive(panel) || ui.IsOpened(panel)) return;
        ui.metagameUIBlocked = true;
        Hud?.HideButtons(true);
        ui.OpenPanel(panel, false);
        ui.RegisterClose(panel, close);
    }

    void CloseNotice(RectTransform? panel)
    {
        var ui = UIPanelManager.manager;
        canOpenTaskPanelsInShop = true;
        fromPanelInShop = false;
        if (ui == null || !SceneObject.Alive(panel) || !ui.IsOpened(panel)) return;
        ui.ForgetClose(panel!);
        ui.GenericClosePanel(panel!);
    }

    /// <summary>A refusal that cannot show: the flow already took the notebook away, so the cafe comes back here.</summary>
    void GiveCafeBack()
    {
        canOpenTaskPanelsInShop = true;
        fromPanelInShop = false;
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        if (ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
    }

    internal static string Name(string term) => string.IsNullOrEmpty(term) ? "" : Localization.Translate(term) ?? term;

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
    internal void RefreshProductLine()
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
