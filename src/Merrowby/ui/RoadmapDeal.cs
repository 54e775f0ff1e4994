using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// One step of the roadmap's ladder: its number, its deal's contents and the one button the step's state and the
/// ad or deal mode call for. Collected steps are masked; a step without a deal is hidden.
/// </summary>
public sealed class RoadmapDeal : Component
{
    public enum StepState { Collected, Active, Future }
    public enum StepButton { None, Free, FreeGrey, Video, VideoGrey, Price, PriceGrey }

    public const string LevelTerm = "LiveOps/RoadmapLevel", FreeTerm = "Core/Gifts/Free", WatchTerm = "Roadmap/Watch", NoVideoTerm = "Roadmap/NoVideo";
    public const float ItemFontSize = 30f, LongLifesFontSize = 22f;

    public SceneObject? actionButton, collectedText, collectedMask;
    public TextLabel? nLevelText;
    public Image? thumbnail;
    public SceneObject? infoBox;
    public SceneObject? bombs, infBombs, multicolors, infMulticolors, bees, infBees, straws, hands, hammers, infiniteLife, coinBox;
    public TextLabel? nBombs, nInfBombs, nMulticolors, nInfMulticolors, nBees, nInfBees, nStraws, nHands, nHammers, nInfiniteLife, coinsText;
    public SceneObject? adButton, greyAdButton, buyOrFreeButton, buyOrFreeGreyButton;
    public TextLabel? priceOrFreeText, priceOrFreeGreyText;
    public RewardedAdsIronSource? adController;
    public AdVideoButton? videoButton;
    public Deal? deal;
    public OfferType offerType;
    public string liveOpName = "";
    public Color textColor = Color.white;
    /// <summary>The step's number on the ladder, from 1.</summary>
    public int level;
    /// <summary>The button shown now, for the panel's checks.</summary>
    public StepButton shownButton;

    public override void OnEnable() => RenderRoadmapDeal();

    /// <summary>The roadmap whose panel holds the step; found by name when not set.</summary>
    public RoadmapLiveOp? owner;

    RoadmapLiveOp? Owner => owner ?? LiveOpsLocator.GetLiveOpByName(liveOpName) as RoadmapLiveOp;

    /// <summary>The state of the step at that level with that many steps claimed.</summary>
    public static StepState StateOf(int level, int roadmapLevel) =>
        roadmapLevel >= level ? StepState.Collected : roadmapLevel + 1 == level ? StepState.Active : StepState.Future;

    /// <summary>Which button a step shows: a free deal is "Free" in both modes; others a video (ad mode) or their price.</summary>
    public static StepButton ButtonOf(StepState state, bool free, bool dealMode) => state switch
    {
        StepState.Collected => StepButton.None,
        StepState.Active => free ? StepButton.Free : dealMode ? StepButton.Price : StepButton.Video,
        _ => free ? StepButton.FreeGrey : dealMode ? StepButton.PriceGrey : StepButton.VideoGrey,
    };

    /// <summary>Levels 1 and 2 play the first roadmap video, 3 and 4 the second.</summary>
    public static AdType AdTypeOf(int level) => level <= 2 ? AdType.Roadmap2 : AdType.Roadmap4;

    public void GetDealAndFillFields()
    {
        deal = Owner?.DealOfStep(level);
        FillFields();
    }

    public void FillFields()
    {
        var d = deal;
        gameObject.SetActive(d != null);
        if (d == null) return;
        if (thumbnail != null)
        {
            bool drawn = d.thumbnail.Length > 0 && ArtCatalogue.Has(d.thumbnail);
            if (drawn) thumbnail.spriteName = d.thumbnail;
            thumbnail.gameObject.SetActive(drawn);
        }
        bool more = d.MoreThanCoins;
        Show(infoBox, more);
        if (more)
        {
            Item(bombs, nBombs, d.nBombs, DealFields.CountText);
            Item(multicolors, nMulticolors, d.nMulticolors, DealFields.CountText);
            Item(bees, nBees, d.nBees, DealFields.CountText);
            Item(straws, nStraws, d.nStraws, DealFields.CountText);
            Item(hands, nHands, d.nHands, DealFields.CountText);
            Item(hammers, nHammers, d.nHammers, DealFields.CountText);
            Item(infBombs, nInfBombs, d.minutesInfiniteBombs, DealFields.MinutesText);
            Item(infMulticolors, nInfMulticolors, d.minutesInfiniteMulticolors, DealFields.MinutesText);
            Item(infBees, nInfBees, d.minutesInfiniteBees, DealFields.MinutesText);
            Item(infiniteLife, nInfiniteLife, d.minutesInfiniteLifes, DealFields.LifesText);
            // "1h30m" is the long one: it takes a smaller size to stay inside its block.
            if (nInfiniteLife != null) SetFontSize(nInfiniteLife, LifesFontSize(d.minutesInfiniteLifes));
        }
        Show(coinBox, d.coins > 0);
        if (d.coins > 0 && coinsText != null)
        {
            coinsText.text = d.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            coinsText.color = textColor;
        }
        RoadmapPanelTemplate.LayOutStep(this);
    }

    public static float LifesFontSize(int minutes) => minutes >= 60 && minutes % 60 != 0 ? LongLifesFontSize : ItemFontSize;

    static void SetFontSize(TextLabel t, float size)
    {
        t.fontSizeMax = size;
        t.fontSize = size;
    }

    void Item(SceneObject? block, TextLabel? text, int amount, Func<int, string> format)
    {
        Show(block, amount > 0);
        if (amount <= 0 || text == null) return;
        text.text = format(amount);
        text.color = textColor;
    }

    public void RenderRoadmapDeal()
    {
        if (nLevelText != null)
            nLevelText.text = (Localization.Translate(LevelTerm) ?? "Level") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var op = Owner;
        if (liveOpName.Length == 0 || op == null || deal == null) return;
        var state = StateOf(level, op.RoadmapLevel());
        bool collected = state == StepState.Collected;
        Show(actionButton, !collected);
        Show(collectedText, collected);
        Show(collectedMask, collected);
        RenderButton(ButtonOf(state, deal.isFree, LiveOpsLocator.RoadmapIAP()));
    }

    public bool IsCollected() => Owner is { } op && StateOf(level, op.RoadmapLevel()) == StepState.Collected;
    public bool IsActive() => Owner is { } op && StateOf(level, op.RoadmapLevel()) == StepState.Active;

    void RenderButton(StepButton b)
    {
        shownButton = b;
        Show(buyOrFreeButton, b is StepButton.Free or StepButton.Price);
        Show(buyOrFreeGreyButton, b is StepButton.FreeGrey or StepButton.PriceGrey);
        Show(adButton, b == StepButton.Video);
        Show(greyAdButton, b == StepButton.VideoGrey);
        string free = Localization.Translate(FreeTerm) ?? "Free";
        if (b is StepButton.Free or StepButton.Price && priceOrFreeText != null) priceOrFreeText.text = b == StepButton.Free ? free : deal!.price;
        if (b is StepButton.FreeGrey or StepButton.PriceGrey && priceOrFreeGreyText != null) priceOrFreeGreyText.text = b == StepButton.FreeGrey ? free : deal!.price;
        if (b == StepButton.Video) RenderVideoButton();
    }

    /// <summary>With no video to show, the button says so and takes no tap.</summary>
    void RenderVideoButton()
    {
        bool ready = VideoReady(AdTypeOf(level));
        if (adController != null) adController.adType = AdTypeOf(level);
        if (videoButton != null)
        {
            videoButton.adType = AdTypeOf(level);
            videoButton.SetReward(AdVideoButton.NoIcon, Localization.Translate(ready ? WatchTerm : NoVideoTerm) ?? (ready ? "Watch" : "No video"));
            if (videoButton.myButton != null) videoButton.myButton.interactable = ready;
        }
    }

    public static bool VideoReady(AdType adType)
    {
        var ads = AdsManager.instance;
        var service = GameServices.Ads;
        if (ads == null || !ads.IsAlive || service == null || !ads.ShowAdButton(adType)) return false;
        try { return service.IsRewardedVideoAvailable() && ads.rewardedAdAvailable; }
        catch (Exception e)
        {
            Log.Exception(e, "Roadmap: video availability could not be read");
            return false;
        }
    }

    /// <summary>The step's button: the owner checks the step is the one to claim now.</summary>
    public void GetDeal() => Owner?.ClaimStep(this);

    /// <summary>A template carries no listener: each copy's buttons are wired to its own step once.</summary>
    public void WireButtons()
    {
        if (wired) return;
        wired = true;
        if (buyOrFreeButton?.GetComponent<Button>() is { } b) Ui.Acknowledged(b).onClick.AddListener(GetDeal);
        if (videoButton?.myButton is { } v) Ui.Acknowledged(v).onClick.AddListener(GetDeal);
    }

    bool wired;

    static void Show(SceneObject? o, bool on)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != on) o.SetActive(on);
    }
}
