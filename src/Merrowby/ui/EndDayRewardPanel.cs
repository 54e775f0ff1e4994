/*
 * Builds the objects of the end-of-day reward from an EndDayRewardPlan, without touching the
 * player's progress. The constructor lays out the card and, beside it under the same parent, a
 * container with the flying copies of the coins, heart and gifts. The stars, the infinite lives,
 * Collect and the flights start inactive; the sequence in Play and LaunchFlights turns them on
 * when their turn comes. Gift slots share one index across the plan, the panel's pictures and the
 * flying copies. Destroy removes both the card and the container.
 */
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// The end-of-day reward over the darkened cafe: the stars of the day's products, furniture and management,
/// then the coins, the tip coins, the gifts and the infinite lives, and Collect. Its flights are built with it,
/// so launching them takes nothing new.
/// </summary>
public sealed partial class EndDayRewardPanel
{
    public const string StarSprite = "endday_star", StarSlotSprite = "endday_star_slot", SparkleSprite = "endday_sparkle";
    static readonly Color Gold = new(1f, 0.78f, 0.2f);
    /// <summary>
    /// Shared by the heart on the panel and the flying one, so the two look the same as one
    /// replaces the other.
    /// </summary>
    static readonly Color HeartColour = PanelArt.HeartRed;

    /// <summary>
    /// Kept because the sequence reads it again for the stars, the flights and the length of the
    /// infinite lives.
    /// </summary>
    public readonly EndDayRewardPlan plan;
    public readonly int passedDay;
    public readonly RectTransform root;
    public readonly TextLabel nDay, nCoins, nTips, infiniteLifesMinutesText, starsMeaning;
    public readonly Image coinInReward, tipCoinInReward;
    /// <summary>
    /// Whole groups, so a picture and its number are shown or hidden together.
    /// </summary>
    public readonly SceneObject coins, tips, infiniteLifes;
    /// <summary>Stars by category (products, furniture, management) and slot.</summary>
    public readonly Image[,] stars = new Image[3, 3];
    /// <summary>
    /// There are three pictures whatever the plan holds; those from plan.giftCount on stay
    /// inactive.
    /// </summary>
    public readonly Image[] giftImages = new Image[3];
    public readonly TextLabel[] giftTexts = new TextLabel[3];
    public readonly Button acceptRewardButton;

    // The flights' objects, outside the panel so they outlive its shrink.
    readonly RectTransform flights;
    /// <summary>
    /// The first five fly to the coin counter and the last five to the tip jar; Jump picks its half
    /// by a first index of 0 or 5.
    /// </summary>
    readonly Image[] flyingCoins = new Image[10];
    readonly Image flyingHeart;
    readonly Image[] flyingGifts = new Image[3];

    /// <summary>
    /// Can be called for each new panel, since Reg passes over names already in the catalogue.
    /// </summary>
    public static void RegisterArt()
    {
        PanelArt.RegisterAll();
        Reg(StarSprite, c =>
        {
            c.FillStar(64, 68, 5, 62, 28, new Color(0.8f, 0.5f, 0.08f));
            c.FillStar(64, 68, 5, 52, 23, Paint.Radial(new Vector2(56, 56), 60, new Color(1f, 0.96f, 0.6f), new Color(1f, 0.75f, 0.15f)));
        });
        Reg(StarSlotSprite, c => c.FillStar(64, 68, 5, 60, 27, new Color(0.55f, 0.45f, 0.4f, 0.45f)));
        Reg(SparkleSprite, c =>
        {
            c.FillStar(64, 64, 4, 62, 12, new Color(1f, 1f, 0.85f));
            c.FillCircle(64, 64, 14, Color.white);
        });
    }

    static void Reg(string name, Action<PixelCanvas> draw)
    {
        // A picture already registered under the name is kept, so this drawing is used only when
        // there is no other.
        if (!ArtCatalogue.Has(name)) ArtCatalogue.Register(name, new SpriteDef(128, 128, draw) { pixelsPerUnit = 128 });
    }

    /// <summary>
    /// Runs before the grant, so it shows what the plan offers and not what was really taken. Both
    /// the card and the flights hang under parent, which must outlast the sequence.
    /// </summary>
    public EndDayRewardPanel(Transform parent, EndDayRewardPlan plan, int passedDay)
    {
        RegisterArt();
        this.plan = plan;
        this.passedDay = passedDay;
        // Days are counted from 0 here and shown from 1.
        firstReward = passedDay == 0;
        root = PanelArt.Card("EndDayRewardPanel", parent, new Vector2(1100, 880), "Metagame/EndDay/Title", out var close);
        // The card's own close button is hidden, leaving Collect and the back key, which both end
        // in CloseRewardPanel.
        close.gameObject.SetActive(false);
        var t = root.transform;
        // A missing translation falls back to the English format, so the title still has its
        // number.
        string dayFormat = Localization.Translate("Days/Day") ?? "Day {0}";
        // passedDay 0 reads "Day 1" in the fallback format. The last argument turns translation
        // off, because the text is already finished.
        nDay = PanelArt.OutlinedLabel("nDay", t, new Vector2(0, 282), new Vector2(600, 56), string.Format(CultureInfo.InvariantCulture, dayFormat, passedDay + 1), 46, false);
        // What the stars stand for, since a kind of task not done today gets none.
        starsMeaning = SmallPanelTemplates.Body("StarsMeaning", t, new Vector2(0, 230), new Vector2(960, 44), "Metagame/EndDay/StarsMeaning", 30);

        // The order must match the first index of stars and the categories of ShownStars: 0
        // products, 1 furniture, 2 management.
        string[] rows = { "Metagame/TaskList/Products", "Metagame/TaskList/Furniture", "Metagame/TaskList/Management" };
        for (int r = 0; r < 3; r++)
        {
            // The rows lie at 150, 62 and -26.
            float y = 150 - r * 88;
            SmallPanelTemplates.Body("Row" + r, t, new Vector2(-250, y), new Vector2(380, 80), rows[r], 44);
            for (int s = 0; s < 3; s++)
            {
                var slot = Ui.Image("StarSlot" + s, t, new Vector2(90 + s * 110, y), new Vector2(96, 96), Color.white, StarSlotSprite);
                slot.raycastTarget = false;
                // The star is a child of its slot at offset zero, so it covers the slot exactly,
                // and the empty slot remains visible until Play lights the star.
                var star = Ui.Image("Star", slot.transform, Vector2.Zero, new Vector2(96, 96), Color.white, StarSprite);
                star.raycastTarget = false;
                star.gameObject.SetActive(false);
                stars[r, s] = star;
            }
        }

        // Below the third row of stars with room to spare: the stars punch bigger than their slots as they land.
        var coinBox = Ui.Element("Coins", t, new Vector2(-390, -160), new Vector2(180, 180));
        coinInReward = Ui.Image("Coin", coinBox.transform, new Vector2(0, 20), new Vector2(110, 110), Color.white, PanelArt.Coin);
        nCoins = PanelArt.OutlinedLabel("nCoins", coinBox.transform, new Vector2(0, -62), new Vector2(200, 60), Num(plan.coins), 46, false);
        coins = coinBox.gameObject;

        var tipBox = Ui.Element("Tips", t, new Vector2(-200, -160), new Vector2(180, 180));
        Ui.Image("Jar", tipBox.transform, new Vector2(-18, 24), new Vector2(110, 110), Color.white, PanelArt.Jar).raycastTarget = false;
        tipCoinInReward = Ui.Image("TipCoin", tipBox.transform, new Vector2(30, 0), new Vector2(64, 64), Color.white, PanelArt.Coin);
        // Shows the plan's tips; the jar may take fewer, which is known only after Grant and kept
        // in tipsGranted.
        nTips = PanelArt.OutlinedLabel("nTips", tipBox.transform, new Vector2(0, -62), new Vector2(200, 60), Num(plan.tipCoins), 46, false);
        tips = tipBox.gameObject;
        // Without tips the whole group goes, jar included, while the coin group stays even at 0.
        tips.SetActive(plan.tipCoins > 0);

        // The gifts are laid by how many there are, centred in their place.
        for (int k = 0; k < 3; k++)
        {
            var img = Ui.Image("Gift" + (k + 1), t, GiftPosition(k, plan.giftCount), new Vector2(110, 110), Color.white, "white");
            img.raycastTarget = false;
            // A child of the picture, so the number disappears with it when the gift flies off.
            giftTexts[k] = PanelArt.OutlinedLabel("nGift", img.transform, new Vector2(0, -82), new Vector2(140, 56), "", 44, false);
            giftImages[k] = img;
            bool shown = k < plan.giftCount;
            img.gameObject.SetActive(shown);
            // Slots past giftCount hold default values in the plan, so they are not read.
            if (shown)
            {
                img.spriteName = GiftSprite(plan.gifts[k]);
                giftTexts[k].text = "+" + Num(plan.gifts[k].quantity);
            }
        }

        var heart = Ui.Image("InfiniteLifes", t, new Vector2(390, -140), new Vector2(120, 120), HeartColour, PanelArt.Heart);
        heart.raycastTarget = false;
        Ui.Image("Infinite", heart.transform, new Vector2(0, 8), new Vector2(70, 70), Color.white, PanelArt.Infinity).raycastTarget = false;
        infiniteLifesMinutesText = PanelArt.OutlinedLabel("Minutes", heart.transform, new Vector2(0, -82), new Vector2(200, 56),
            string.Format(CultureInfo.InvariantCulture, "+{0}m", plan.minutes), 44, false);
        infiniteLifes = heart.gameObject;
        // Play shows it after the stars, and only for a plan with minutes, so "+0m" is not seen.
        infiniteLifes.SetActive(false);

        acceptRewardButton = Ui.Button("CollectButton", t, new Vector2(0, -350), new Vector2(360, 116), PanelArt.Green, "Metagame/EndDay/Collect", closing: true);
        acceptRewardButton.onClick.AddListener(CloseRewardPanel);
        // Hidden until the stars are done; Play then shows it and lets presses count.
        acceptRewardButton.gameObject.SetActive(false);

        // Placed under parent and not under the card, so the card's shrinking to zero after
        // Collect does not shrink the flyers too.
        flights = Ui.Element("EndDayFlights", parent, Vector2.Zero, Vector2.Zero);
        flights.StretchToParent();
        for (int i = 0; i < flyingCoins.Length; i++) flyingCoins[i] = Flyer("Coin", PanelArt.Coin, 100, Color.white);
        flyingHeart = Flyer("Heart", PanelArt.Heart, 110, HeartColour);
        Ui.Image("Infinite", flyingHeart.transform, new Vector2(0, 6), new Vector2(64, 64), Color.white, PanelArt.Infinity).raycastTarget = false;
        for (int k = 0; k < 3; k++)
        {
            // Uses the same picture as the panel's gift, so the change from one to the other does
            // not show. Unused slots get the plain sprite and are not launched.
            var g = flyingGifts[k] = Flyer("item " + (k + 1), k < plan.giftCount ? GiftSprite(plan.gifts[k]) : "white", 110, Color.white);
            var sparkle = Ui.Image("Sparkles", g.transform, new Vector2(30, 30), new Vector2(60, 60), Color.white, SparkleSprite);
            sparkle.raycastTarget = false;
            sparkle.gameObject.AddComponent<ConstantRotation>().velocity = 120;
        }
        // The container stays off until LaunchFlights, which also moves it in front of its
        // siblings.
        flights.gameObject.SetActive(false);
        BuildArrivals();
    }

    /// <summary>
    /// Makes one inactive flyer at the container's centre; its real start is set at launch. It
    /// takes no raycasts, so it cannot block a press while it crosses the screen.
    /// </summary>
    Image Flyer(string name, string sprite, float size, Color colour)
    {
        var img = Ui.Image(name, flights.transform, Vector2.Zero, new Vector2(size, size), colour, sprite);
        img.raycastTarget = false;
        img.gameObject.SetActive(false);
        return img;
    }

    static Vector2 GiftPosition(int slot, int count)
    {
        // Offsets are 120 apart around x = 100: three gifts lie at -20, 100 and 220, two at 40 and
        // 160, one at 100.
        float x = count switch { 3 => -120 + slot * 120, 2 => -60 + slot * 120, _ => 0 };
        return new Vector2(x + 100, -140);
    }

    /// <summary>
    /// The invariant culture keeps numbers written the same way whatever the device's language.
    /// </summary>
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gift's picture from the catalogue; the board's own pictures when the catalogue has none.</summary>
    static string GiftSprite(EndDayGift g)
    {
        var bank = BankManager.manager;
        // A missing bank or an item not in the catalogue gives null here, not an exception, and
        // the fallback below applies.
        string? thumb = g.powerUp ? bank?.GetPowerUpByType(g.power)?.thumbnail : bank?.GetBoosterByType(g.booster)?.thumbnail;
        // A thumbnail name alone is not enough: its art must be registered as well.
        if (!string.IsNullOrEmpty(thumb) && ArtCatalogue.Has(thumb)) return thumb;
        // A power-up without art gets the plain sprite; a booster other than the two named here
        // gets the bomb.
        return g.powerUp ? "white" : g.booster switch
        {
            BoosterType.DOUBLEBEE => BoardSprites.TriggerBee,
            BoosterType.MULTICOLOR => BoardSprites.TriggerMulticolor,
            _ => BoardSprites.TriggerBomb,
        };
    }

    /// <summary>The panel and its flights go.</summary>
    public void Destroy()
    {
        // The two are checked separately because they are siblings: removing the card leaves the
        // flights in place, and either may already be gone.
        if (root.IsAlive) SceneObject.Destroy(root.gameObject);
        if (flights.IsAlive) SceneObject.Destroy(flights.gameObject);
    }
}
