using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The product being made, at the right edge: its picture, its name and "k/n" won levels over a thin bar.</summary>
public partial class UIManager
{
    public const string ProductProgressName = "ProductProgress";
    public static readonly Vector2 ProductProgressSize = new(440, 150);
    const float ProductProgressY = 170, ProductBarWidth = 250;
    static readonly Color ProductBarBack = new(0.6f, 0.5f, 0.42f), ProductBarFill = new(0.42f, 0.75f, 0.4f);

    public Vector2 hiddenAnchoredPositionProductProgress, shownAnchoredPositionProductProgress;
    public Button? productProgressButton;
    public RectTransform? productProgressBarFill;

    /// <summary>Builds the card once, parked and hidden; the task list fills it from the model.</summary>
    public RectTransform BuildProductProgress()
    {
        if (SceneObject.Alive(productProgressRectTransform)) return productProgressRectTransform!;
        var back = Ui.Image(ProductProgressName, transform, Vector2.Zero, ProductProgressSize, PanelArt.Cream, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0.5f);
        var frame = Ui.Image("PictureFrame", rt.transform, new Vector2(-140, 0), new Vector2(124, 124), new Color(1, 1, 1, 0.7f), "circle");
        frame.raycastTarget = false;
        var picture = Ui.Image("Picture", frame.transform, Vector2.Zero, new Vector2(100, 100), Color.white, "rounded");
        picture.raycastTarget = false;
        var name = Ui.Label("Name", rt.transform, new Vector2(65, 34), new Vector2(270, 56), "", 36, PanelArt.Ink, translate: false);
        // A name filled in from outside is shown as it stands, never as markup.
        name.richText = false;
        name.FitOnOneLine();
        name.raycastTarget = false;
        var count = PanelArt.OutlinedLabel("Progress", rt.transform, new Vector2(65, -14), new Vector2(200, 50), "", 38, translate: false);
        count.raycastTarget = false;
        var (bar, fill) = Ui.LeftFilledBar(rt.transform, new Vector2(65, -50), new Vector2(ProductBarWidth, 16), 0, ProductBarBack, ProductBarFill);
        var b = Ui.Acknowledged(back.gameObject.AddComponent<Button>());
        b.targetGraphic = back;
        b.onClick.AddListener(OpenElaborateProductPanel);
        productProgressButton = b;
        productProgressBarFill = fill.rectTransform;
        productProgressRectTransform = rt;
        RecordProductProgressPositions();
        rt.anchoredPosition = buttonsShown ? shownAnchoredPositionProductProgress : hiddenAnchoredPositionProductProgress;
        back.gameObject.SetActive(false);
        return rt;
    }

    void RecordProductProgressPositions()
    {
        var rt = productProgressRectTransform;
        if (rt == null) return;
        hiddenAnchoredPositionProductProgress = new Vector2(rt.sizeDelta.X + 80, ProductProgressY);
        shownAnchoredPositionProductProgress = new Vector2(-20, ProductProgressY);
    }

    /// <summary>The card's bar, from won levels over the levels the product needs.</summary>
    public void SetProductProgressBar(int done, int levels)
    {
        if (productProgressBarFill == null) return;
        float f = levels > 0 ? Math.Clamp(done / (float)levels, 0, 1) : 1;
        productProgressBarFill.sizeDelta = new Vector2(ProductBarWidth * f, 16);
    }

    /// <summary>The card shows while a product is made and the HUD's buttons are up (or sliding).</summary>
    public bool ProductProgressWanted =>
        ProgressManager.manager?.productInProgress == true && ProgressManager.manager.currentProductTask?.product != null
        && (playRectTransform == null ? buttonsShown : playRectTransform.gameObject.activeSelf || ProductCardTaught);

    /// <summary>The card's tap opens the make-product panel.</summary>
    public void OpenElaborateProductPanel()
    {
        var ui = UIPanelManager.manager;
        // The lesson raises the card alone above its layers: its tap counts while the rest of the cafe is held.
        if (ui == null || (ui.metagameUIBlocked && !ProductCardTaught)) return;
        TaskUI()?.OpenElaborateProductPanel();
    }
}
