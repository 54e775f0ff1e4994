/*
 * Builds two templates in code: the rate-us panel, which holds its question, gift, store
 * invitation and star rating as separate cards, and the support-mail panel. Register adds the
 * frown drawing, then hands both builders to Templates under their addresses. Each builder makes
 * an active root canvas with Root, adds an accessor and fills its fields with the cards and
 * buttons it creates. Cards start inactive and share one centre, so the code holding the accessor
 * decides which one is seen.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The rate-us panels: the question with a heart and a frown, the coin gift, the invitation to rate in the store,
/// the star rating, and the support-mail pop-up. Template buttons carry no listeners; the cafe wires the copy.
/// </summary>
public static class RateUsPanelTemplate
{
    public const string RateUsAddress = "Panels/RateUsPanel";
    public const string SendEmailAddress = "Panels/SendEmailPanel";
    public const string Frown = "rateus_frown";
    public static readonly Color InactiveStar = new(0.78f, 0.72f, 0.66f), ActiveStar = new(1f, 0.78f, 0.2f);
    static readonly Vector2 CardSize = new(1000, 620);

    public static void Register()
    {
        // PanelArt goes first, as the cards use its heart, coin and cross. The checks below leave
        // an existing drawing or builder in place, so a second call does not replace them.
        PanelArt.RegisterAll();
        if (!ArtCatalogue.Has(Frown))
            ArtCatalogue.Register(Frown, new SpriteDef(128, 128, c =>
            {
                c.FillCircle(64, 64, 60, new Color(1f, 0.86f, 0.4f));
                c.FillCircle(44, 52, 8, PanelArt.Ink);
                c.FillCircle(84, 52, 8, PanelArt.Ink);
                var ink = PanelArt.Ink;
                // y grows downwards here: the eyes are at 52, and the mouth's four strokes run
                // from 98 up to 84 in the middle and back to 98, so its corners hang and the face
                // frowns.
                c.Line(38, 98, 50, 88, 7, ink);
                c.Line(50, 88, 64, 84, 7, ink);
                c.Line(64, 84, 78, 88, 7, ink);
                c.Line(78, 88, 90, 98, 7, ink);
            }) { pixelsPerUnit = 128 });
        if (!Templates.IsRegistered(RateUsAddress)) Templates.Register(RateUsAddress, BuildRateUs);
        if (!Templates.IsRegistered(SendEmailAddress)) Templates.Register(SendEmailAddress, BuildSendEmail);
    }

    static SceneObject Root(string name, int order)
    {
        var root = SceneObject.CreateTemplate(name);
        var rt = root.AddComponent<RectTransform>();
        rt.StretchToParent();
        // Above the shared dark layer, as the cafe's own panels are.
        var canvas = root.AddComponent<Canvas>();
        // Without overrideSorting a nested canvas keeps its parent's order and sortingOrder has no
        // effect.
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        return root;
    }

    /// <summary>
    /// The four cards lie on top of each other and come out of Card inactive, so a copy shows
    /// nothing until one is activated. Card writes each close button straight into the accessor;
    /// out needs real fields there, not properties.
    /// </summary>
    public static SceneObject BuildRateUs()
    {
        var root = Root("RateUsPanel", ExitPanel.CanvasOrder);
        var h = root.AddComponent<RateUsPanelAccessor>();
        h.rateUsAppPanel = root.GetComponent<RectTransform>();
        var t = root.transform;

        // The question.
        var like = h.rateUsLikeMerrowby = Card("RateUsLikeMerrowby", t, "RateUs/Like/Title", out h.closePlayerLikesMerrowbyButton);
        SmallPanelTemplates.Body("Text", like.transform, new Vector2(0, 110), new Vector2(820, 110), "RateUs/Like/Text", 44);
        // The two answers sit 190 either side of the middle; with discs 220 wide, 160 stays free
        // between them.
        h.playerLikesMerrowbyButton = RoundButton("LikesButton", like.transform, new Vector2(-190, -100), PanelArt.Green, PanelArt.Heart, new Color(0.92f, 0.3f, 0.36f));
        h.playerDoesntLikeMerrowbyButton = RoundButton("DoesntLikeButton", like.transform, new Vector2(190, -100), new Color(0.55f, 0.6f, 0.75f), Frown, Color.white);

        // The gift.
        var gift = h.rateUsAcceptGift = Card("RateUsAcceptGift", t, "RateUs/Gift/Title", out h.closeGiftButton);
        SmallPanelTemplates.Body("Text", gift.transform, new Vector2(0, 130), new Vector2(820, 90), "RateUs/Gift/Text", 42);
        var coin = Ui.Image("Coin", gift.transform, new Vector2(-90, -10), new Vector2(130, 130), Color.white, PanelArt.Coin);
        coin.raycastTarget = false;
        // The accessor keeps the coin's rectangle and, beside it, the amount as a label that is
        // not translated.
        h.coinsTransform = coin.rectTransform;
        h.giftAmountText = PanelArt.OutlinedLabel("Amount", gift.transform, new Vector2(70, -10), new Vector2(220, 110), "200", 80, false);
        h.acceptGiftButton = SmallPanelTemplates.Button("AcceptGiftButton", gift.transform, new Vector2(0, -200), new Vector2(380, 110), PanelArt.Green, "RateUs/Gift/Collect", out _);

        // The invitation to rate in the store.
        var love = h.rateUsSpreadLove = Card("RateUsSpreadLove", t, "RateUs/SpreadLove/Title", out h.closeSpreadLoveButton);
        SmallPanelTemplates.Body("Text", love.transform, new Vector2(0, 100), new Vector2(820, 150), "RateUs/SpreadLove/Text", 42);
        h.spreadLoveButton = SmallPanelTemplates.Button("SpreadLoveButton", love.transform, new Vector2(210, -170), new Vector2(380, 110), PanelArt.Green, "RateUs/SpreadLove/Rate", out _);
        h.dontSpreadLoveButton = SmallPanelTemplates.Button("DontSpreadLoveButton", love.transform, new Vector2(-210, -170), new Vector2(380, 110), PanelArt.Red, "RateUs/SpreadLove/NotNow", out _);

        // The star rating inside the game.
        var inside = h.rateUsInternally = Card("RateUsInternally", t, "RateUs/Stars/Title", out h.closeRateAppButton);
        SmallPanelTemplates.Body("Text", inside.transform, new Vector2(0, 130), new Vector2(820, 90), "RateUs/Stars/Text", 42);
        // Centres at -300, -150, 0, 150 and 300: stars 130 wide with 20 between them. Image and
        // button are added in the same pass, so index i in both lists is the same star, counted
        // from the left.
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.Image("Star" + i, inside.transform, new Vector2((i - 2) * 150f, -10), new Vector2(130, 130), InactiveStar, "star");
            var b = star.gameObject.AddComponent<Button>();
            b.targetGraphic = star;
            h.stars.Add(star);
            h.markNStarsButtons.Add(b);
        }
        h.giveRateStarsButton = SmallPanelTemplates.Button("StarsOkButton", inside.transform, new Vector2(0, -200), new Vector2(300, 110), PanelArt.Green, "Common/Ok", out _);
        // The same button twice: as a Button for its clicks, and as an object to show it by. It
        // starts hidden, so the card opens with the stars and the close button but no OK.
        h.starsOkButton = h.giveRateStarsButton.gameObject;
        h.starsOkButton.SetActive(false);
        return root;
    }

    /// <summary>
    /// The thanks block is hidden separately inside the hidden card, so activating the card alone
    /// shows the title, OK and the close button without the text.
    /// </summary>
    public static SceneObject BuildSendEmail()
    {
        var root = Root("SendEmailPanel", ExitPanel.CanvasOrder);
        var h = root.AddComponent<SendEmailAccessor>();
        var card = h.sendEmailPopUp = Card("SendEmailPopUp", root.transform, "RateUs/Mail/Title", out h.closeButton);
        var thanks = SmallPanelTemplates.Block("ThankYou", card.transform, new Vector2(0, 40), new Vector2(860, 300));
        SmallPanelTemplates.Body("Text", thanks.transform, new Vector2(0, 20), new Vector2(840, 240), "RateUs/Mail/Text", 40);
        h.eMailThankYou = thanks;
        thanks.SetActive(false);
        h.okButton = SmallPanelTemplates.Button("OkButton", card.transform, new Vector2(0, -200), new Vector2(300, 110), PanelArt.Green, "Common/Ok", out _);
        return root;
    }

    /// <summary>
    /// Returns the inactive card's rectangle and hands its close button back through out. That
    /// button is centred at (476, 286), 24 inside the corner, and being 96 wide it overhangs the
    /// card by 24.
    /// </summary>
    static RectTransform Card(string name, Transform parent, string titleTerm, out Button? closeButton)
    {
        var card = Ui.Image(name, parent, Vector2.Zero, CardSize, PanelArt.Cream, "rounded");
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, CardSize.Y / 2f - 70f), new Vector2(CardSize.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(CardSize.X - 200f, 96f), titleTerm, 60);
        var close = Ui.Image("CloseButton", card.transform, new Vector2(CardSize.X / 2f - 24f, CardSize.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        var b = close.gameObject.AddComponent<Button>();
        b.targetGraphic = close;
        // The cross takes no raycasts, so a tap on it lands on the disc that carries the Button.
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        closeButton = b;
        card.gameObject.SetActive(false);
        return card.rectTransform;
    }

    /// <summary>
    /// The disc is both the tap area and the button's target graphic; the 140 wide icon on it is
    /// decoration and takes no raycasts.
    /// </summary>
    static Button RoundButton(string name, Transform parent, Vector2 pos, Color back, string sprite, Color tint)
    {
        var disc = Ui.Image(name, parent, pos, new Vector2(220, 220), back, "circle");
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = disc;
        Ui.Image("Icon", disc.transform, Vector2.Zero, new Vector2(140, 140), tint, sprite).raycastTarget = false;
        return b;
    }
}
