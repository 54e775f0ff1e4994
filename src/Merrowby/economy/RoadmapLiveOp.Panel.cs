using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

// The ladder on the event panel: its steps, the progress bar, the art, and claiming the active step.
public partial class RoadmapLiveOp
{
    public List<RoadmapDeal> roadmapDeals = new();
    public List<RectTransform> levelTicks = new();
    public RectTransform? fillBar;
    public float originalFillBarXSize;
    public RoadmapPanelAccessor? roadmapAccessor;
    bool subscribed;

    public override void LoadAdHocResources()
    {
        base.LoadAdHocResources();
        RoadmapPanelTemplate.Register();
    }

    // Subscribed while this visit's button or panel exists, so an event of an earlier run hears nothing.
    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        EventsManager.OnRoadmapButtonPressed += HidePanel;
        EventsManager.OnRoadmapLevelUp += DisableButtonIfRoadmapIsCompleted;
        EventsManager.OnLiveOpFlowEnded += CloseEventPanel;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        EventsManager.OnRoadmapButtonPressed -= HidePanel;
        EventsManager.OnRoadmapLevelUp -= DisableButtonIfRoadmapIsCompleted;
        EventsManager.OnLiveOpFlowEnded -= CloseEventPanel;
    }

    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        Unsubscribe();
        roadmapDeals = new();
        levelTicks = new();
        fillBar = null;
        roadmapAccessor = null;
    }

    public override void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        base.ButtonLoaded(handle);
        Subscribe();
    }

    /// <summary>A completed ladder keeps its button away until the next edition, whatever asks for the buttons.</summary>
    public override void RenderButton(bool active) => base.RenderButton(active && !IsComplete());

    public override void PanelLoaded(ContentHandle<SceneObject> handle)
    {
        base.PanelLoaded(handle);
        Subscribe();
    }

    public override void ProcessPanelInformation(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelInformation(holder);
        var r = holder.GetComponent<RoadmapPanelAccessor>();
        roadmapAccessor = r;
        if (r == null)
        {
            Log.Error($"Live events: the panel of roadmap {liveOpInfo.liveOpName} has no ladder; its steps cannot show");
            return;
        }
        roadmapDeals = r.roadmapDeals;
        foreach (var step in roadmapDeals)
        {
            step.liveOpName = liveOpInfo.liveOpName;
            step.owner = this;
            step.WireButtons();
            step.GetDealAndFillFields();
        }
        levelTicks = r.levelTicks;
        fillBar = r.fillBar;
        originalFillBarXSize = fillBar?.sizeDelta.X ?? 0;
        // The bar grows to the ticks, and its full width is the bar's back.
        if (fillBar?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } back) originalFillBarXSize = back.sizeDelta.X;
    }

    public override void ProcessPanelArt(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelArt(holder);
        var art = liveOpArt;
        var r = roadmapAccessor ?? holder.GetComponent<RoadmapPanelAccessor>();
        if (art == null || r == null) return;
        Deco(r.firstMiniPopUpDeco, art.firstMiniPopUpDeco, art.firstMiniPopUpDecoPosition, art.firstMiniPopUpDecoSize);
        Deco(r.lastMiniPopUpDeco, art.lastMiniPopUpDeco, art.lastMiniPopUpDecoPosition, art.lastMiniPopUpDecoSize);
        SetSpritesOfImages(r.miniHeaders, art.miniHeaders);
        SetSpritesOfImages(r.miniPopUps, art.miniPopups);
        SetSpritesOfImages(r.miniPopUpMasks, art.miniPopups);
        for (int i = 0; i < art.dealFieldsColors.Count && i < roadmapDeals.Count; i++)
        {
            // White is the steps' own colour; only another colour fills the step again.
            if (!LiveOpArt.TryColor(art.dealFieldsColors[i], out var c) || IsWhite(c)) continue;
            roadmapDeals[i].textColor = c;
            roadmapDeals[i].FillFields();
        }
    }

    public static bool IsWhite(Color c)
    {
        float dr = c.r - 1, dg = c.g - 1, db = c.b - 1, da = c.a - 1;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    static void Deco(Image? image, string sprite, Vector2 position, Vector2 size)
    {
        if (image == null) return;
        bool known = sprite.Length > 0 && Merrowby.Platform.Drawing.ArtCatalogue.Has(sprite);
        image.gameObject.SetActive(known);
        if (!known) return;
        image.spriteName = sprite;
        SetPosition(image.rectTransform, position);
        SetSize(image.rectTransform, size);
    }

    public static void SetSpritesOfImages(List<Image>? images, List<string>? sprites)
    {
        if (images == null || sprites == null) return;
        for (int i = 0; i < sprites.Count && i < images.Count; i++) SetSprite(images[i], sprites[i], false);
    }

    public static void SetOutlineColorsOfTextMaterials(List<TextLabel>? texts, List<string>? colors)
    {
        if (texts == null || colors == null) return;
        for (int i = 0; i < colors.Count && i < texts.Count; i++) SetTextMaterialOutlineColor(texts[i], colors[i]);
    }

    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        foreach (var step in roadmapDeals) step.RenderRoadmapDeal();
        if (roadmapAccessor != null && liveOpArt != null)
        {
            SetOutlineColorsOfTextMaterials(roadmapAccessor.levelTexts, liveOpArt.levelOutlineColors);
            SetOutlineColorsOfTextMaterials(roadmapAccessor.collectedTexts, liveOpArt.collectedOutlineColors);
        }
        UnHidePanel();
        if (!LiveOpsLocator.RoadmapIAP())
        {
            int level = RoadmapLevel();
            var ads = AdsManager.instance;
            if (ads != null && level is 1 or 3)
            {
                var type = level == 1 ? AdType.Roadmap2 : AdType.Roadmap4;
                ads.LoadAdsResources(type);
                ads.FireAdViewPossible(type);
            }
        }
        UpdateProgressBar();
    }

    /// <summary>Ticks up to the steps claimed; the bar reaches the next step's tick, or its full width when done.</summary>
    public void UpdateProgressBar()
    {
        int level = RoadmapLevel();
        for (int i = 0; i < levelTicks.Count; i++)
            if (levelTicks[i].IsAlive) levelTicks[i].gameObject.SetActive(level >= i + 1);
        if (fillBar == null || !fillBar.IsAlive) return;
        float width = level <= 0 ? 0 : level >= NLevels || level >= levelTicks.Count ? originalFillBarXSize : levelTicks[level].anchoredPosition.X;
        fillBar.sizeDelta = new Vector2(width, fillBar.sizeDelta.Y);
    }

    public void DisableButtonIfRoadmapIsCompleted(string name)
    {
        if (name != liveOpInfo.liveOpName || RoadmapLevel() < NLevels) return;
        var container = ButtonContainer;
        if (container == null || !container.gameObject.activeSelf) return;
        container.gameObject.SetActive(false);
        LiveOpsLocator.LayoutButtons();
    }

    public void HidePanel(string name)
    {
        if (name != liveOpInfo.liveOpName) return;
        SetPanelShown(false);
    }

    public void UnHidePanel() => SetPanelShown(true);

    void SetPanelShown(bool shown)
    {
        var g = roadmapAccessor?.canvasGroup;
        if (g == null || !g.IsAlive) return;
        g.alpha = shown ? 1 : 0;
        g.interactable = shown;
        g.blocksRaycasts = shown;
    }

    public bool IsPanelHidden() => roadmapAccessor?.canvasGroup is { IsAlive: true } g && g.alpha == 0;

    /// <summary>
    /// The tap on a step's button. Only the active step of a running edition is claimed; its grant and the step it
    /// advances are saved together by the grant path. The panel hides while the grant and its thanks run and
    /// closes when their flow ends.
    /// </summary>
    public bool ClaimStep(RoadmapDeal step)
    {
        var deal = DealOfStep(step.level);
        if (deal == null || !IsAvailable() || RoadmapLevel() + 1 != step.level)
        {
            Log.Warning($"Live events: step {step.level} of roadmap {liveOpInfo.liveOpName} is not the one to claim now; nothing is given");
            foreach (var s in roadmapDeals) s.RenderRoadmapDeal();
            UpdateProgressBar();
            return false;
        }
        var purchases = BankManager.manager?.purchaseManager;
        bool video = !deal.isFree && !LiveOpsLocator.RoadmapIAP();
        if (video)
        {
            if (step.adController == null || !RoadmapDeal.VideoReady(RoadmapDeal.AdTypeOf(step.level)))
            {
                Log.Warning($"Live events: no video for step {step.level} of roadmap {liveOpInfo.liveOpName}; nothing is given");
                step.RenderRoadmapDeal();
                return false;
            }
            videoStep = step.level;
            EventsManager.FireOnRoadmapButtonPressed(liveOpInfo.liveOpName);
            step.adController.ShowRewardedVideo();
            return true;
        }
        if (purchases == null)
        {
            Log.Error($"Live events: no purchases to grant step {step.level} of roadmap {liveOpInfo.liveOpName}");
            return false;
        }
        EventsManager.FireOnRoadmapButtonPressed(liveOpInfo.liveOpName);
        if (deal.isFree)
        {
            if (!purchases.ProcessFreePurchase(deal)) CloseEventPanelFromButton();
            return true;
        }
        if (!purchases.Buy(deal, outcome => { if (outcome != PurchaseOutcome.Success) UnHidePanel(); })) UnHidePanel();
        return true;
    }

    /// <summary>The step whose video was started last; 0 for none.</summary>
    public int videoStep;

    /// <summary>The deal of the step the last video was started for, granted or about to be; its thanks shows it.</summary>
    public Deal? VideoStepDeal() => videoStep > 0 ? DealOfStep(videoStep) : null;

    /// <summary>
    /// A watched video's reward: the step it was started for is granted and advanced, once, and only while it is
    /// still the step to claim. A refused reward ends the flow, so the hidden panel does not stay over the cafe.
    /// </summary>
    public bool GrantVideoStep(string source)
    {
        var deal = VideoStepDeal();
        var purchases = BankManager.manager?.purchaseManager;
        if (deal == null || purchases == null || RoadmapLevel() + 1 != videoStep)
        {
            Log.Warning($"Live events: a video reward for step {videoStep} of roadmap {liveOpInfo.liveOpName} came when it is not the step to claim; nothing is given");
            videoStep = 0;
            if (IsPanelHidden()) CloseEventPanelFromButton();
            return false;
        }
        purchases.ReceiveConsumables(deal, source);
        // The owner of the deal is the roadmap that advances.
        var owner = LiveOpsLocator.GetOwnerOfDeal(deal) as RoadmapLiveOp ?? this;
        owner.IncreaseState();
        return true;
    }
}
