/*
 * Supplies the purchase thanks pop-up as a template built on demand. Register files Build under
 * the pop-up's address and puts the checker component on the panel manager's object. Build
 * assembles the card and stores the parts that vary per purchase (picture, text, the two status
 * marks, the button) in a ThanksForPurchaseAccessor on the root, so other code can fill them
 * without searching the hierarchy. The root is returned inactive and must be activated to be seen.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The purchase thanks pop-up, drawn in code: a cream card with the title on its ribbon, the deal's picture on a
/// glow, the deal's text under it and one wide Claim button. No close cross: the only way on is Claim.
/// </summary>
public static class ThanksForPurchaseTemplate
{
    public static readonly Vector2 Size = new(900, 820);
    static readonly Color glow = new(1f, 0.96f, 0.7f);
    static readonly Color passColour = new(0.5f, 0.3f, 0.75f);

    /// <summary>Registers the pop-up's template and starts the checker that shows thanks left owed.</summary>
    public static void Register(UIPanelManager ui)
    {
        Templates.Register(SharedCanvasMemoryManager.ThanksForPurchaseAddress, Build);
        // The check keeps a second Register call from adding a second checker to the same manager.
        if (ui.gameObject.GetComponent<CheckIfPurchaseFeedbackCanBeShown>() == null) ui.gameObject.AddComponent<CheckIfPurchaseFeedbackCanBeShown>();
    }

    public static SceneObject Build()
    {
        PanelArt.RegisterAll();
        // Created without a parent, so the caller has to place the returned object under a canvas.
        var card = Ui.Image("ThanksForPurchasePopUp", null!, Vector2.Zero, Size, PanelArt.Cream, "rounded");
        var o = card.gameObject;
        var h = o.AddComponent<ThanksForPurchaseAccessor>();
        h.thanksForPurchasePopup = card.rectTransform;

        // Offsets run from the card's centre with y upwards: 820 / 2 - 70 = 340, so the 110-high
        // ribbon spans 285 to 395, 15 short of the top edge at 410. It follows Size, whereas most
        // positions below are fixed numbers.
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, Size.Y / 2f - 70f), new Vector2(Size.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        var title = PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(Size.X - 200f, 96f), "Metagame/Thanks", 60);
        h.thanksForPurchasePopUpTitle = title.GetComponent<LocalizedText>();

        var halo = Ui.Image("Glow", card.transform, new Vector2(0, 90), new Vector2(400, 400), glow, "circle");
        halo.raycastTarget = false;
        // The coin is only the starting picture; the accessor keeps the image so it can be swapped
        // for the deal's own.
        var picture = Ui.Image("DealImage", card.transform, new Vector2(0, 90), new Vector2(320, 320), Color.white, PanelArt.Coin);
        picture.raycastTarget = false;
        h.purchasedDealImage = picture;

        var info = Ui.Label("Info", card.transform, new Vector2(0, -175), new Vector2(Size.X - 140f, 110f), "", 44, PanelArt.Ink);
        info.enableWordWrapping = true;
        // The deal's text varies in length, so it wraps and then shrinks from 44 down to 24 at the
        // least to fit the 760 by 110 box.
        info.enableAutoSizing = true;
        info.fontSizeMin = 24;
        info.fontSizeMax = 44;
        h.purchasedDealInfoText = info.GetComponent<LocalizedText>();

        var lifes = Ui.Image("LifesStatus", card.transform, new Vector2(210, 230), new Vector2(110, 110), PanelArt.HeartRed, PanelArt.Heart);
        lifes.raycastTarget = false;
        Ui.Image("Infinite", lifes.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Infinity).raycastTarget = false;
        // Starts hidden. The infinity sign is a child of the heart, so switching lifesStatus shows
        // or hides both.
        lifes.gameObject.SetActive(false);
        h.lifesStatus = lifes.gameObject;

        var pass = Ui.Image("CoffeePass", card.transform, new Vector2(-250, 230), new Vector2(190, 70), passColour, "rounded");
        pass.raycastTarget = false;
        PanelArt.OutlinedLabel("Text", pass.transform, Vector2.Zero, new Vector2(170, 56), "Metagame/CoffeePass", 34);
        pass.gameObject.SetActive(false);
        h.coffeePass = pass.gameObject;

        var claim = Ui.Button("ClaimButton", card.transform, new Vector2(0, -320), new Vector2(420, 130), PanelArt.Green, "Metagame/Claim");
        h.claimPurchaseButton = claim;
        // Depends on the button having a child named "Label"; without one the field stays null and
        // no exception is thrown.
        h.claimPurchaseText = claim.transform.Find("Label")?.gameObject.GetComponent<LocalizedText>();

        o.SetActive(false);
        return o;
    }
}
