/*
 * Turns the common event panel into the offer card. Build takes the finished panel from
 * LiveOpPanelTemplate.Build, moves its description, countdown and action button to make room, then
 * adds two inner cards through Inner and a second Buy button. References to the new parts go into
 * OfferPanelAccessor on the same root, beside the LiveOpPanelAccessor that still holds the common
 * ones. Both inner cards, their badges and both Buy buttons start inactive, so whoever fills the
 * panel decides whether one deal or two is shown.
 */
using Merrowby.Platform;
using System.Numerics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The offer card: the common event panel with one or two small inner cards in its middle, each showing a deal's
/// picture, coins, name, contents and price, a discount badge on its corner and a Buy button under it.
/// </summary>
public static class OfferPanelTemplate
{
    public const string Address = "LiveOps/OfferPanel";
    /// <summary>
    /// At PairX 262 a card of this width spans 12 to 512 from the centre, which leaves 24 between
    /// the pair and stays inside the common card's 550.
    /// </summary>
    public static readonly Vector2 InnerSize = new(500, 250);
    /// <summary>Inner card centres: alone, or left and right of a pair.</summary>
    public const float PairX = 262f, InnerY = -140f, BuyY = -318f;

    public static void Register()
    {
        if (!Templates.IsRegistered(Address)) Templates.Register(Address, Build);
    }

    public static SceneObject Build()
    {
        // Inner needs BankArt for the bag and badge sprites; the common art is registered by the
        // build called next.
        BankArt.RegisterAll();
        var root = LiveOpPanelTemplate.Build();
        var h = root.GetComponent<LiveOpPanelAccessor>()!;
        var card = h.panel!;
        var o = root.AddComponent<OfferPanelAccessor>();

        // The common panel's middle is the description's; the offer gives most of it to the inner cards.
        if (h.description != null)
        {
            // From top to bottom: description 130 to 54, countdown 50 to -14, inner cards -15 to
            // -265, Buy buttons -270 to -366, just above the card's edge at -380.
            h.description.rectTransform.anchoredPosition = new Vector2(0, 92);
            h.description.rectTransform.sizeDelta = new Vector2(LiveOpPanelTemplate.Size.X - 240, 76);
            h.description.fontSize = 30;
        }
        if (h.timeLeft != null) h.timeLeft.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 18);
        if (h.actionButton != null)
        {
            var rt = h.actionButton.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new Vector2(0, BuyY);
            rt.sizeDelta = new Vector2(280, 96);
            SetBuyTerm(h.actionButton);
        }
        (o.miniPopUp, o.dealFields, o.discount, o.discountImage, o.discountText) = Inner("Deal", card, new Vector2(-PairX, InnerY));
        (o.miniPopUp2, o.dealFields2, o.discount2, o.discountImage2, o.discountText2) = Inner("Deal2", card, new Vector2(PairX, InnerY));
        // This button stands under the right card, while the first is placed at x 0, under the
        // middle.
        o.actionButton2 = SmallPanelTemplates.Button("ActionButton2", card.transform, new Vector2(PairX, BuyY), new Vector2(280, 96), PanelArt.Green, "UI/Bank/Buy", out _);
        o.actionButton2.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Swaps the term on the button's LocalizedText, since the common build gave it Common/Ok; a
    /// button without one is left as it is.
    /// </summary>
    static void SetBuyTerm(Button b)
    {
        var t = b.GetComponentInChildren<LocalizedText>();
        if (t != null) t.SetTerm("UI/Bank/Buy");
    }

    /// <summary>
    /// The tuple's order must match the assignments in Build, where the two calls fill the two sets
    /// of accessor fields.
    /// </summary>
    static (Image, DealFields, SceneObject, Image, TextLabel) Inner(string name, RectTransform card, Vector2 pos)
    {
        var bg = Ui.Image(name, card.transform, pos, InnerSize, new Color(1f, 0.98f, 0.94f), "rounded");
        bg.raycastTarget = false;
        var f = bg.gameObject.AddComponent<DealFields>();
        float hw = InnerSize.X / 2, hh = InnerSize.Y / 2;

        f.packName = Ui.Label("PackName", bg.transform, new Vector2(0, hh - 32), new Vector2(InnerSize.X - 110, 44), "", 32, PanelArt.Ink);
        f.packName.FitOnOneLine(16f);
        f.packNameTerm = f.packName.GetComponent<LocalizedText>();
        f.thumbnail = Ui.Image("Thumbnail", bg.transform, new Vector2(-hw + 78, 14), new Vector2(110, 110), Color.white, BankArt.Bag);
        f.thumbnail.raycastTarget = false;

        var coins = Ui.Element("Coins", bg.transform, new Vector2(50, 34), new Vector2(260, 64));
        Ui.Image("Icon", coins.transform, new Vector2(-96, 0), new Vector2(50, 50), Color.white, PanelArt.Coin).raycastTarget = false;
        f.textCoins = PanelArt.OutlinedLabel("Count", coins.transform, new Vector2(24, 0), new Vector2(190, 60), "0", 44, translate: false);
        f.textCoins.FitOnOneLine(18f);
        f.coins = coins.gameObject;

        // Set before the box is made, because the box takes its width from it.
        f.infoBoxWidth = 360f;
        var info = Ui.Element("InfoBox", bg.transform, new Vector2(64, -30), new Vector2(f.infoBoxWidth, 64));
        f.infoBox = info.gameObject;
        BankPanelTemplate.ContentBlocks(f, info, PanelArt.HeartRed);

        var pricePill = Ui.Image("PricePill", bg.transform, new Vector2(0, -hh + 30), new Vector2(220, 50), new Color(1f, 0.93f, 0.6f), "rounded");
        pricePill.raycastTarget = false;
        f.textPrice = Ui.Label("Price", pricePill.transform, Vector2.Zero, new Vector2(200, 44), "", 36, PanelArt.Ink, translate: false);
        f.textPrice.FitOnOneLine(16f);

        // The badge belongs to the offer, shown by the deal's own discount; the bank's sale badge is not used here.
        var badge = Ui.Image("Discount", bg.transform, new Vector2(hw - 20, hh - 14), new Vector2(104, 104), Color.white, BankArt.Badge);
        badge.raycastTarget = false;
        var text = PanelArt.OutlinedLabel("Text", badge.transform, Vector2.Zero, new Vector2(86, 44), "Offers/Discount", 30);
        text.FitOnOneLine(14f);
        f.discountParamsManager = text.GetComponent<LocalizedText>();
        // Gives the translated text its DISCOUNT parameter, which needs the label to carry a
        // LocalizedText.
        f.discountParamsManager!.SetParameter("DISCOUNT", "30%");
        badge.gameObject.SetActive(false);
        bg.gameObject.SetActive(false);
        return (bg, f, badge.gameObject, badge, text);
    }
}
