using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The make-product panel from the HUD's product card: the picture, one to three bar segments filling with the
/// levels won, Play, and "Finish now" for coins. The early finish charges, marks the product ended and saves in
/// one step before anything animates, so a kill at any frame neither loses the coins' worth nor charges twice.
/// </summary>
public partial class UITasksManager
{
    /// <summary>Up to this level the panel has no ×: a new player leaves it through Play.</summary>
    public const int LastLevelWithoutMakeProductClose = 6;

    public RectTransform? elaborateProductRectTransform;
    public ElaborateProductPanelAccessor? elaborateProductPanel;
    SceneObject? elaborateProductInstance;

    public static bool MakeProductCloseShown(int currentLevel) => currentLevel > LastLevelWithoutMakeProductClose;

    /// <summary>The product being made may still be finished early.</summary>
    public static bool CanFinishEarly(ProgressManager pm) =>
        pm.productInProgress && !pm.productEnded && pm.currentProductTask?.product is { canBeAccelerated: true };

    public bool ElaborateProductPanelOpen => UIPanelManager.manager?.IsOpened(elaborateProductRectTransform) == true;

    /// <summary>Loads the panel (again after its release); true once it is here.</summary>
    public bool LoadElaborateProductPanel()
    {
        if (SceneObject.Alive(elaborateProductInstance) && elaborateProductPanel != null && SceneObject.Alive(elaborateProductRectTransform)) return true;
        var o = LoadCafePanel(ProductPanelsTemplate.MakeProductAddress);
        if (o == null) return false;
        var h = o.GetComponent<ElaborateProductPanelAccessor>();
        if (h == null || h.elaborateProductRectTransform == null || h.levelProgressGOS.Count < 3 || h.progressTexts.Count < 3)
        {
            Log.Error("Cafe: the make-product panel arrived without its widgets; it is let go.");
            Release(ref o);
            return false;
        }
        Wire(h.playButtonCanBeAccelerated, false, ToLevelFromElaborateProduct);
        Wire(h.playButtonCannotBeAccelerated, false, ToLevelFromElaborateProduct);
        Wire(h.closeElaborateProductPanelButton, true, () => CloseElaborateProductPanel(true));
        Wire(h.accelerateProductButton, false, AccelerateProduct);
        elaborateProductInstance = o;
        elaborateProductPanel = h;
        elaborateProductRectTransform = h.elaborateProductRectTransform;
        return true;
    }

    public void UnloadElaborateProductPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && elaborateProductRectTransform != null)
        {
            ui.ForgetClose(elaborateProductRectTransform);
            if (ui.IsOpened(elaborateProductRectTransform)) ui.PanelClosed(elaborateProductRectTransform);
        }
        Release(ref elaborateProductInstance);
        elaborateProductPanel = null;
        elaborateProductRectTransform = null;
    }

    /// <summary>The HUD's product card: the panel over the darkened cafe, drawn from the model.</summary>
    public void OpenElaborateProductPanel()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        var product = pm != null && pm.productInProgress ? pm.currentProductTask?.product : null;
        if (ui == null || pm == null) return;
        if (product == null)
        {
            Log.Warning("Cafe: the make-product panel was asked for with no product being made.");
            return;
        }
        if (ui.IsOpened(elaborateProductRectTransform)) return;
        if (!LoadElaborateProductPanel())
        {
            // Nothing was hidden yet: the cafe stays as it is.
            return;
        }
        FillElaborateProductPanel(pm, product);
        ui.metagameUIBlocked = true;
        Hud?.HideButtons(true);
        var panel = elaborateProductRectTransform!;
        ui.OpenPanel(panel, false);
        // The back key closes it only when its × would.
        ui.RegisterClose(panel, () => { if (MakeProductCloseShown(ProgressManager.manager?.currentLevel ?? 0)) CloseElaborateProductPanel(true); });
        RaiseElaborateProductPanelOpened();
    }

    void FillElaborateProductPanel(ProgressManager pm, Product product)
    {
        var h = elaborateProductPanel!;
        if (h.productName != null) h.productName.term = product.name;
        if (h.productInProgressImage != null)
            h.productInProgressImage.spriteName = ArtCatalogue.Has(product.createdSprite) ? product.createdSprite : "rounded";
        int levels = product.levels;
        if (levels is >= 1 and <= 3)
        {
            int done = ProductFields.ShownProgress(pm, product);
            for (int k = 0; k < 3; k++) h.levelProgressGOS[k].SetActive(k == levels - 1);
            var fills = levels == 1 ? h.oneLevelFilledBar : levels == 2 ? h.twoLevelsFilledBars : h.threeLevelsFilledBars;
            for (int s = 0; s < fills.Count; s++) fills[s].SetActive(s < done);
            h.progressTexts[levels - 1].text = done.ToString(CultureInfo.InvariantCulture) + "/" + levels.ToString(CultureInfo.InvariantCulture);
        }
        else Log.Once("Cafe.ProductLevels." + product.name, LogLevel.Warning, $"Cafe: the product \"{product.name}\" needs {levels} levels; its panel draws one to three.");
        bool early = CanFinishEarly(pm);
        h.canBeAccelerated?.SetActive(early);
        h.cannotBeAccelerated?.SetActive(!early);
        if (h.accelerateCost != null) h.accelerateCost.text = Math.Max(0, product.accelerateCost).ToString(CultureInfo.InvariantCulture);
        // Set both ways: the panel is reused from a low level to a higher one.
        h.closeElaborateProductPanel?.SetActive(MakeProductCloseShown(pm.currentLevel));
    }

    /// <summary>Closes the panel and gives the cafe back; the panel stays loaded for the next opening.</summary>
    public void CloseElaborateProductPanel(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        var panel = elaborateProductRectTransform;
        if (ui == null || panel == null || !ui.IsOpened(panel)) return;
        ui.ForgetClose(panel);
        ui.GenericClosePanel(panel);
    }

    /// <summary>Play: the level panel, or the end card past the last level.</summary>
    public void ToLevelFromElaborateProduct()
    {
        CloseElaborateProductPanel(false);
        Hud?.ShowLevelPanel();
    }

    /// <summary>
    /// "Finish now": checked again at the tap, then the coins, the product's end mark and the save go together;
    /// the panel goes, and the product's end plays from the saved mark. Short of coins the bank opens over the panel.
    /// </summary>
    public void AccelerateProduct()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        if (ui == null || pm == null) return;
        if (!CanFinishEarly(pm))
        {
            Log.Info("Cafe: Finish now refused: the product can no longer be finished early.");
            if (elaborateProductPanel != null && pm.currentProductTask?.product is { } shown) FillElaborateProductPanel(pm, shown);
            return;
        }
        var task = pm.currentProductTask!;
        var product = task.product!;
        int cost = Math.Max(0, product.accelerateCost);
        if (pm.coins < cost)
        {
            if (elaborateProductRectTransform != null) ui.OpenBankPanelFromOtherPanel(elaborateProductRectTransform, false);
            return;
        }
        bool paid = pm.Spend(Currency.Coins, cost, nameof(ITEM_NAME_PREFIX.PRODUCT) + "_" + task.analyticsName, () =>
        {
            pm.productProgress = Math.Max(pm.productProgress, product.levels);
            pm.productEnded = true;
        });
        if (!paid) return;
        ui.SetCountCoinsText();
        CloseElaborateProductPanel(false);
        UnloadElaborateProductPanel();
        var tm = Tasks;
        if (tm != null && tm.IsAlive) tm.StartRoutine(tm.EndProductTask(true));
        else Log.Warning("Cafe: no task flow to end the finished product now; its saved mark ends it at the next start.");
    }
}
