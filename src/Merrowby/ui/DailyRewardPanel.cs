/*
 * Builds the card once and then replays it for a given week. Widgets sit in parallel arrays whose
 * index is the day, counted from 0. The constructor registers the art and makes each widget; Fill
 * sets them up and stores the day and the ad offer, so it must run before PlayReveal. PlayReveal
 * queues a tween sequence ending in ShowToday, which swaps the cover for a tick and a sparkle and
 * brings in the buttons. HideButtons and HideTodayGift then let the caller clear the card piece by
 * piece. This class adds no click listener itself: the buttons are public so that the caller can.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The daily reward card: the week's seven cells, today's cover that flips away, Claim and the video's ×2. It only
/// shows; the cafe's flow grants and closes.
/// </summary>
public sealed class DailyRewardPanel
{
    /// <summary>
    /// Catalogue keys: RegisterArt enters the drawings under them and the constructor names the
    /// same keys for its images, so the two must stay in step.
    /// </summary>
    public const string Tick = "daily_tick", Sparkle = "daily_sparkle";
    /// <summary>
    /// Seconds. The cover starts to flatten at 0.75 and is flat at 1.25; the cell's punch takes
    /// 0.25 more, so the buttons start at 1.5 and reach full size at 2.0.
    /// </summary>
    public const float CoverDelay = 0.75f, CoverFlip = 0.5f, ButtonsPop = 0.5f;
    /// <summary>
    /// A step of 208 leaves 18 between cells 190 wide. The outer cells end at 3 × 208 + 95 = 719
    /// from the middle, inside the card's half width of 800.
    /// </summary>
    const float CellWidth = 190f, CellHeight = 300f, CellStep = 208f;

    public readonly RectTransform root;
    public readonly Button claimButton, adButton, closeButton;
    public readonly Image[] cells = new Image[DailyRewardWeek.Days];
    public readonly Image[] covers = new Image[DailyRewardWeek.Days];
    public readonly Image[] ticks = new Image[DailyRewardWeek.Days];
    public readonly Image[] sparkles = new Image[DailyRewardWeek.Days];
    // Eight gift images: the seven days and the second item of the seventh.
    public readonly Image[] gifts = new Image[DailyRewardWeek.Days + 1];
    public readonly TextLabel[] amounts = new TextLabel[DailyRewardWeek.Days];
    /// <summary>
    /// Zero-based day, or -1 until Fill runs; the methods that index by it return early on -1.
    /// </summary>
    public int today = -1;
    /// <summary>
    /// Fill's verdict on the seventh day's second gift. HideTodayGift hides the image but leaves
    /// this as it was.
    /// </summary>
    public bool extraShown;

    public DailyRewardPanel(Transform parent)
    {
        // Comes first so that the sprite keys named below are in the catalogue before a widget
        // uses them.
        RegisterArt();
        root = PanelArt.Card("DailyRewardPanel", parent, new Vector2(1600, 700), "Daily/Title", out closeButton);
        // The card is taken by Claim or Escape only: its corner cross would be a third way in.
        closeButton.gameObject.SetActive(false);
        string dayFormat = Localization.Translate("Daily/Day") ?? "Day {0}";
        for (int i = 0; i < DailyRewardWeek.Days; i++)
        {
            // Centres the row on the fourth day: index 0 lies at -624, index 3 at 0 and index 6 at
            // 624.
            float x = (i - 3) * CellStep;
            var cell = Ui.Image("Day" + (i + 1), root.transform, new Vector2(x, 20), new Vector2(CellWidth, CellHeight), new Color(1f, 0.97f, 0.9f), "rounded");
            cells[i] = cell;
            Ui.Label("DayLabel", cell.transform, new Vector2(0, 112), new Vector2(CellWidth - 16, 56), string.Format(dayFormat, i + 1), 40, PanelArt.Ink, false);
            // Creation order matters from here on: later siblings are drawn over earlier ones, so
            // the sparkle stays behind the gift and the cover, made last, hides both.
            sparkles[i] = Ui.Image("Sparkle", cell.transform, new Vector2(0, 0), new Vector2(180, 180), new Color(1f, 0.9f, 0.4f, 0.85f), Sparkle);
            gifts[i] = Ui.Image("Gift", cell.transform, new Vector2(0, 0), new Vector2(120, 120), Color.white, PanelArt.Coin);
            amounts[i] = PanelArt.OutlinedLabel("Amount", cell.transform, new Vector2(0, -100), new Vector2(CellWidth - 16, 60), "", 44, false);
            // The second gift lives one past the last day's index, so a loop over the days doesn't
            // reach it and it has to be handled by name.
            if (i == DailyRewardWeek.Days - 1)
                gifts[DailyRewardWeek.Days] = Ui.Image("ExtraGift", cell.transform, new Vector2(30, -20), new Vector2(100, 100), Color.white, PanelArt.Coin);
            ticks[i] = Ui.Image("Tick", cell.transform, new Vector2(62, -62), new Vector2(72, 72), Color.white, Tick);
            // The cover leaves the day's name in sight.
            covers[i] = Ui.Image("Cover", cell.transform, new Vector2(0, -30), new Vector2(CellWidth - 12, CellHeight - 72), PanelArt.Ribbon, "rounded");
            // A child of the cover, so the question mark flattens and disappears along with it.
            PanelArt.OutlinedLabel("Mark", covers[i].transform, Vector2.Zero, new Vector2(120, 120), "?", 90, false);
        }
        // At 300 wide and centred on -170 and 170, the two buttons leave a gap of 40 between them.
        claimButton = SmallPanelTemplates.Button("ClaimButton", root.transform, new Vector2(-170, -250), new Vector2(300, 110), PanelArt.Green, "Daily/Claim", out _);
        adButton = AdVideoButton.Build("AdButton", root.transform, new Vector2(170, -250), new Vector2(300, 110), AdType.MultiplyDaily, AdVideoButton.NoIcon, "×2").myButton!;
        foreach (var o in gifts) o.raycastTarget = false;
    }

    /// <summary>
    /// Runs for each panel built; the Has checks keep a second panel from registering the same key
    /// again.
    /// </summary>
    static void RegisterArt()
    {
        PanelArt.RegisterAll();
        BoardArt.RegisterAll();
        SpecialsArt.Register();
        if (!ArtCatalogue.Has(Tick))
            ArtCatalogue.Register(Tick, new SpriteDef(96, 96, c =>
            {
                // The lighter disc of radius 40 on the dark one of 46 leaves a rim 6 pixels wide.
                c.FillCircle(48, 48, 46, new Color(0.2f, 0.45f, 0.22f));
                c.FillCircle(48, 48, 40, new Color(0.38f, 0.78f, 0.4f));
                c.Line(27, 50, 42, 66, 10, Color.white);
                c.Line(42, 66, 70, 32, 10, Color.white);
            }) { pixelsPerUnit = 96 });
        if (!ArtCatalogue.Has(Sparkle))
            ArtCatalogue.Register(Sparkle, new SpriteDef(128, 128, c => c.FillStar(64, 64, 8, 62, 26, Color.white)) { pixelsPerUnit = 128 });
    }

    /// <summary>The sprite of a booster or power-up gift, or none for a type the art lacks.</summary>
    public static string ItemSprite(DailyReward r) => r.type switch
    {
        DailyRewardType.Booster => r.boosterType switch
        {
            BoosterType.DOUBLEBEE => BoardSprites.TriggerBee,
            BoosterType.MULTICOLOR => BoardSprites.TriggerMulticolor,
            BoosterType.BHV => BoardSprites.TriggerBomb,
            _ => "",
        },
        DailyRewardType.PowerUp => r.powerUpType switch
        {
            PowerUpType.STRAW => SpecialsArt.Straw,
            PowerUpType.HAND => SpecialsArt.Hand,
            PowerUpType.HAMMER => SpecialsArt.Hammer,
            _ => "",
        },
        DailyRewardType.InfiniteLifes => PanelArt.Heart,
        _ => PanelArt.Coin,
    };

    /// <summary>The week's cells, days before today ticked and uncovered, today still covered, the buttons hidden.</summary>
    public void Fill(DailyRewardWeek week, int todayIndex, bool offerAd)
    {
        today = todayIndex;
        extraShown = false;
        for (int i = 0; i < DailyRewardWeek.Days; i++)
        {
            // A week listing fewer rewards than days still fills the card: a missing day is
            // treated as a coin reward instead of overrunning the list.
            var r = i < week.dailyRewards.Count ? week.dailyRewards[i] : new DailyReward { type = DailyRewardType.Coins };
            var gift = gifts[i];
            gift.spriteName = ItemSprite(r);
            gift.color = r.type == DailyRewardType.InfiniteLifes ? PanelArt.HeartRed : Color.white;
            // ItemSprite answers an empty string for an item without art, and the image is then
            // hidden.
            gift.gameObject.SetActive(gift.spriteName.Length > 0);
            // Lives read as minutes ("30m"), coins as a bare number and items as "x3"; a single
            // item gets no text.
            amounts[i].text = r.type switch
            {
                DailyRewardType.InfiniteLifes => r.minutesInfiniteLifes + "m",
                DailyRewardType.Coins => r.coins.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => week.ItemCount(i) > 1 ? "x" + week.ItemCount(i) : "",
            };
            // With todayIndex 2, days 0 and 1 are ticked and days 2 to 6 stay covered. Today
            // counts as covered because ShowToday is what ticks it.
            bool earlier = i < todayIndex;
            covers[i].gameObject.SetActive(!earlier);
            // PlayReveal leaves the cover's height at zero, so without this reset a card filled
            // again would show no cover on that day.
            covers[i].transform.localScale = Vector3.One;
            ticks[i].gameObject.SetActive(earlier);
            sparkles[i].gameObject.SetActive(false);
            // Undoes whatever scale an interrupted punch left on the cell.
            cells[i].transform.localScale = Vector3.One;
            if (i == DailyRewardWeek.Days - 1)
            {
                // The "or" joins two patterns inside "is", so the three conditions must hold
                // together: a multiplier of 2 or more, a booster or power-up, and a sprite to
                // draw. Coins with a multiplier of 2 get no second image.
                extraShown = week.finalMultiplier >= 2 && r.type is DailyRewardType.Booster or DailyRewardType.PowerUp && gift.spriteName.Length > 0;
                var extra = gifts[DailyRewardWeek.Days];
                extra.spriteName = gift.spriteName;
                extra.gameObject.SetActive(extraShown);
                // Set in both cases, so a gift moved aside for a pair returns to the middle when a
                // later week has no second item.
                gift.rectTransform.anchoredPosition = extraShown ? new Vector2(-25, 15) : Vector2.Zero;
            }
        }
        // Both must be off before the reveal, since Pop ignores a button that is already active.
        claimButton.gameObject.SetActive(false);
        adButton.gameObject.SetActive(false);
        offerAdButton = offerAd;
        // Alone, Claim stands in the middle.
        claimButton.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(offerAd ? -170 : 0, -250);
    }

    /// <summary>
    /// Carries Fill's offerAd over to ShowToday, which runs only when the reveal's sequence ends.
    /// </summary>
    bool offerAdButton;

    /// <summary>After a pause today's cover flattens away, the cell punches and sparkles, and the buttons pop in.</summary>
    public void PlayReveal()
    {
        // Before Fill, or with an index outside the week, there is no cell to animate and the
        // arrays would be overrun.
        if (today < 0 || today >= DailyRewardWeek.Days) return;
        var cover = covers[today].transform;
        var cell = cells[today].transform;
        TweenEngine.Sequence()
            .AppendInterval(CoverDelay)
            .Append(cover.DOScale(new Vector3(1f, 0f, 1f), CoverFlip).SetEase(Ease.InBack))
            .Append(cell.DOPunchScale(new Vector3(0.1f, 0.1f, 0f), 0.25f, 10, 1f))
            .AppendCallback(ShowToday)
            .SetUpdate(true);
    }

    void ShowToday()
    {
        // The callback arrives about 1.5 s after PlayReveal, and the card may have been destroyed
        // meanwhile.
        if (!root.IsAlive || today < 0) return;
        covers[today].gameObject.SetActive(false);
        sparkles[today].gameObject.SetActive(true);
        ticks[today].gameObject.SetActive(true);
        Pop(claimButton);
        if (offerAdButton) Pop(adButton);
    }

    static void Pop(Button b)
    {
        // Leaving an active button alone stops a second call from shrinking it to nothing and
        // growing it again under the player's finger.
        if (!b.gameObject.IsAlive || b.gameObject.activeSelf) return;
        b.gameObject.SetActive(true);
        b.transform.localScale = new Vector3(0f, 0f, 1f);
        // OutBack carries the scale a little past 1 before it settles.
        b.transform.DOScale(1f, ButtonsPop).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The first accept takes both buttons away, so nothing on the card can be pressed again.</summary>
    public void HideButtons()
    {
        claimButton.gameObject.SetActive(false);
        adButton.gameObject.SetActive(false);
    }

    /// <summary>Today's gift (and the seventh's second item) leave their cell when they fly.</summary>
    public void HideTodayGift()
    {
        if (today < 0 || today >= DailyRewardWeek.Days) return;
        gifts[today].gameObject.SetActive(false);
        amounts[today].text = "";
        if (today == DailyRewardWeek.Days - 1) gifts[DailyRewardWeek.Days].gameObject.SetActive(false);
    }

    /// <summary>
    /// World position of today's cell. Zero also stands for "no valid day", so a caller that must
    /// tell them apart has to check today.
    /// </summary>
    public Vector3 TodayCentre => today >= 0 && today < DailyRewardWeek.Days ? cells[today].rectTransform.worldCenter : Vector3.Zero;
}
