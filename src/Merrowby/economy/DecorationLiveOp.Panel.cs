/*
 * Builds the decoration event's panel, refreshes it before it opens, and hands over to the cafe
 * exterior's screens when a decoration or "Show all" is pressed. ProcessPanelActionButtons creates
 * the widgets and keeps them in the shared fields. PanelLoaded needs the show-all button from
 * there to attach its listener, and PreparePanelBeforeOpening sets the texts, gifts, bar and
 * button states. ForgetWidgets drops the references, and the null checks elsewhere rely on that.
 * Pressing a decoration only starts a preview; nothing is bought here.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

// The event's panel on the skinned card: a button per decoration, the "2/5" count with the gift bar, and
// "Show all". Every figure on it comes from the model when the panel opens.
public partial class DecorationLiveOp
{
    public const string CollectedTerm = "Deco/Collected", ShowAllTerm = "Deco/ShowAll";
    /// <summary>
    /// ButtonGap runs from centre to centre, so buttons 180 wide stand 20 apart.
    /// </summary>
    const float ButtonWidth = 180, ButtonGap = 200, BarWidth = 600;
    static readonly Color ButtonColor = new(0.94f, 0.85f, 0.72f), CollectedColor = new(0.72f, 0.72f, 0.72f);

    /// <summary>
    /// May be null or no longer alive; read it through DecorationScreens, which checks both and
    /// looks again.
    /// </summary>
    public DecorationUI? decorationUI;
    public readonly List<AcquireDecorationButton> acquireDecorationButtons = new();
    /// <summary>
    /// In the order of liveOpInfo.rewards: an index here is also the reward number given to
    /// HasRewardBeenReceived.
    /// </summary>
    public readonly List<SceneObject> gifts = new();
    public TextLabel? rewardProgress;
    public RectTransform? rewardFillBar;
    /// <summary>
    /// Width of the full bar, which RewardBarWidth divides among the decorations.
    /// </summary>
    public float originalRewardFillBarXSize = BarWidth;
    public Button? showAllDecorations;

    public override void LoadAdHocResources()
    {
        base.LoadAdHocResources();
        decorationUI = FindDecorationUI();
    }

    /// <summary>
    /// Reaches the screens through the tasks manager, taken from initGame or, when that gives null,
    /// from uiTasksManager. Null when a link of the chain is missing or the manager is no longer
    /// alive, so callers must be ready for it.
    /// </summary>
    static DecorationUI? FindDecorationUI()
    {
        var ui = UIPanelManager.manager;
        var tasks = ui?.initGame?.tasksManager ?? ui?.uiTasksManager?.tasksManager;
        return tasks != null && tasks.IsAlive ? tasks.decoratedArea?.decorationUI : null;
    }

    /// <summary>
    /// Keeps the found screens while they live and searches again once they are gone. A failed
    /// search stores null, so the next read tries again.
    /// </summary>
    DecorationUI? DecorationScreens => decorationUI != null && decorationUI.IsAlive ? decorationUI : decorationUI = FindDecorationUI();

    public override void PanelLoaded(ContentHandle<SceneObject> handle)
    {
        base.PanelLoaded(handle);
        var h = panelAccessor;
        if (h == null || showAllDecorations == null) return;
        showAllDecorations.onClick.AddListener(ShowAll);
    }

    public override void ProcessPanelActionButtons(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelActionButtons(holder);
        // Both lists are refilled below; entries left from an earlier build would shift the gifts
        // against their reward numbers.
        acquireDecorationButtons.Clear();
        gifts.Clear();
        var card = holder.panel;
        if (card == null) return;
        DecorationEventArt.RegisterAll();
        // The description makes room for the row of decorations under it.
        if (holder.description != null)
        {
            holder.description.rectTransform.anchoredPosition = new Vector2(0, 112);
            holder.description.rectTransform.sizeDelta = new Vector2(960, 84);
            holder.description.fontSizeMax = 30;
            holder.description.fontSizeMin = 20;
        }
        if (holder.timeLeft != null) holder.timeLeft.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-250, -290);

        var row = Ui.Element("Decorations", card.transform, new Vector2(0, -52), new Vector2(1000, 240));
        foreach (var d in Decorations)
        {
            var b = BuildButton(row.transform, d);
            var decoration = d;
            // The listener holds this round's decoration, so each button previews its own.
            b.button!.onClick.AddListener(() => PreAcquireDecoration(decoration));
            acquireDecorationButtons.Add(b);
        }
        LayOutButtons();

        rewardProgress = Ui.Label("RewardProgress", card.transform, new Vector2(-380, -212), new Vector2(150, 60), "0/0", 42, PanelArt.Ink, translate: false);
        // Starts empty; PreparePanelBeforeOpening gives the fill its width.
        var (bar, fill) = Ui.LeftFilledBar(card.transform, new Vector2(60, -212), new Vector2(BarWidth, 36), 0, new Color(0.8f, 0.72f, 0.6f), PanelArt.Green);
        fill.rectTransform.anchoredPosition = Vector2.Zero;
        rewardFillBar = fill.rectTransform;
        originalRewardFillBarXSize = BarWidth;
        int total = GetTotalNumberOfDecorations();
        foreach (var r in liveOpInfo.rewards)
        {
            // The bar is centred on zero, so its left end is at -300. A gift at 2 of 5 decorations
            // stands at -300 + 600 * 2 / 5 = -60, where the fill ends when two are acquired. With
            // no decorations the marks stay at the left end instead of dividing by zero.
            float x = -BarWidth / 2 + (total > 0 ? BarWidth * Math.Clamp(r.nDecorations, 0, total) / total : 0);
            Ui.Image("Mark" + r.nDecorations, bar.transform, new Vector2(x, 0), new Vector2(10, 46), Color.white, "rounded").raycastTarget = false;
            var gift = Ui.Image("Gift" + r.nDecorations, bar.transform, new Vector2(x, 4), new Vector2(60, 60), Color.white, LiveOpArtDrawings.Gift);
            gift.raycastTarget = false;
            gifts.Add(gift.gameObject);
        }
        showAllDecorations = Ui.Button("ShowAllDecorations", card.transform, new Vector2(250, -290), new Vector2(320, 90), PanelArt.Green, ShowAllTerm);
    }

    AcquireDecorationButton BuildButton(Transform parent, Decoration d)
    {
        var bg = Ui.Image("Decoration_" + d.decoratedObjectType, parent, Vector2.Zero, new Vector2(ButtonWidth, 240), ButtonColor, "rounded");
        var b = bg.gameObject.AddComponent<AcquireDecorationButton>();
        b.decoratedObjectType = d.decoratedObjectType;
        b.background = bg;
        b.button = Ui.Acknowledged(bg.gameObject.AddComponent<Button>());
        b.button.targetGraphic = bg;
        b.decorationThumbnail = Ui.Image("Thumbnail", bg.transform, new Vector2(0, 40), new Vector2(140, 140), Color.white, d.thumbnail);
        b.decorationThumbnail.preserveAspect = true;
        b.decorationThumbnail.raycastTarget = false;
        b.decorationName = SmallPanelTemplates.Body("Name", bg.transform, new Vector2(0, -55), new Vector2(168, 56), "", 26, translate: false);
        // Translated here, with the key itself shown when no translation is found; the label is
        // therefore made with translate off.
        b.decorationName.text = Localization.Translate(d.decorationNameLocKey) ?? d.decorationNameLocKey;
        b.decorationName.raycastTarget = false;
        b.tokenImage = Ui.Image("Token", bg.transform, new Vector2(-34, -98), new Vector2(42, 42), Color.white, GetTokenSprite());
        b.tokenImage.raycastTarget = false;
        b.tokensNeeded = PanelArt.OutlinedLabel("Price", bg.transform, new Vector2(22, -98), new Vector2(80, 44), d.tokensNeeded.ToString(System.Globalization.CultureInfo.InvariantCulture), 34, translate: false);
        // Added after the thumbnail, name and price but before the collected text, so it greys the
        // former and leaves the latter on top.
        b.acquiredMask = Ui.Image("AcquiredMask", bg.transform, Vector2.Zero, new Vector2(ButtonWidth, 240), new Color(0.35f, 0.35f, 0.35f, 0.45f), "rounded");
        b.acquiredMask.raycastTarget = false;
        b.collectedText = PanelArt.OutlinedLabel("Collected", bg.transform, new Vector2(0, -98), new Vector2(168, 44), CollectedTerm, 30);
        return b;
    }

    /// <summary>Decorations still to collect first, in the record's order, then the collected ones.</summary>
    void LayOutButtons()
    {
        // The row is centred on zero: five buttons stand at -400, -200, 0, 200 and 400, four at
        // -300, -100, 100 and 300. Five reach 490 to either side, just inside the row's 1000; a
        // sixth would not fit.
        int n = acquireDecorationButtons.Count, k = 0;
        for (int pass = 0; pass < 2; pass++)
            foreach (var b in acquireDecorationButtons)
            {
                bool acquired = LiveOpsLocator.IsDecorationOfLiveOpAcquired(b.decoratedObjectType, GetLiveOpName());
                // Pass 0 places what is still to collect, pass 1 the collected; k runs on between
                // them, so the second group follows the first without a gap.
                if (acquired != (pass == 1)) continue;
                b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2((k - (n - 1) / 2f) * ButtonGap, 0);
                // The loop walks the list and not the children, so moving siblings does not
                // disturb it.
                b.transform.SetSiblingIndex(k++);
            }
    }

    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        DecorationScreens?.OpenDecorationTokensBox();
        // A gift disappears once the acquired count reaches its threshold.
        for (int n = 0; n < gifts.Count; n++) gifts[n].SetActive(!HasRewardBeenReceived(n));
        int total = GetTotalNumberOfDecorations(), acquired = NDecorationsAcquired;
        if (rewardProgress != null) rewardProgress.text = string.Format("{0}/{1}", acquired, total);
        // Only the width changes. Two of five gives 600 / 5 * 2 = 240.
        if (rewardFillBar != null)
            rewardFillBar.sizeDelta = new Vector2(RewardBarWidth(acquired, total), rewardFillBar.sizeDelta.Y);
        foreach (var b in acquireDecorationButtons)
            PrepareButton(b, LiveOpsLocator.IsDecorationOfLiveOpAcquired(b.decoratedObjectType, GetLiveOpName()));
        // Repeated at each opening, because a purchase since the last one moves its button to the
        // collected group.
        LayOutButtons();
    }

    /// <summary>The bar's share of its authored width; no decorations leaves it empty.</summary>
    public float RewardBarWidth(int acquired, int total) =>
        total <= 0 ? 0 : originalRewardFillBarXSize / total * Math.Clamp(acquired, 0, total);

    /// <summary>
    /// The collected text sits at the height of the token and price, so one is shown only while the
    /// others are hidden.
    /// </summary>
    static void PrepareButton(AcquireDecorationButton b, bool acquired)
    {
        if (b.button != null) b.button.interactable = !acquired;
        if (b.background != null) b.background.color = acquired ? CollectedColor : ButtonColor;
        b.acquiredMask?.gameObject.SetActive(acquired);
        b.collectedText?.gameObject.SetActive(acquired);
        b.tokenImage?.gameObject.SetActive(!acquired);
        b.tokensNeeded?.gameObject.SetActive(!acquired);
    }

    /// <summary>A decoration's button: the panel goes and the decoration is previewed in its slot.</summary>
    public void PreAcquireDecoration(Decoration decoration)
    {
        // Checked before closing, so a press on an owned decoration leaves the panel open.
        if (IsAcquired(decoration)) return;
        CloseEventPanel();
        var ui = UIPanelManager.manager;
        if (ui != null)
        {
            if (!SceneObject.Alive(darkLayer)) ui.LightenScreen(null);
            ui.metagameUIBlocked = false;
        }
        var screens = DecorationScreens;
        if (screens == null)
        {
            // The panel is already closed here, so the flow is ended and the interface shown
            // again; otherwise the player would be left with neither panel nor preview.
            Log.Error($"Decorations: no cafe exterior to preview '{decoration.analyticsName}' of {GetLiveOpName()} in");
            SetFlowInCourse(false);
            ui?.uiManager?.ShowAllUI();
            return;
        }
        screens.CloseDecorationTokensBox();
        // Set before the preview opens, so the screens already refer to this event when they
        // start.
        screens.availableDecorationLiveOp = this;
        screens.OpenPreAcquireDecorationPanel(decoration, GetLiveOpName());
    }

    void ShowAll()
    {
        var screens = DecorationScreens;
        // Looked up before closing: without the screens the panel simply stays open.
        if (screens == null) return;
        CloseEventPanel();
        screens.availableDecorationLiveOp = this;
        screens.ShowAllDecorations();
    }

    public override void ActionsAfterClosingPanelFromButton()
    {
        base.ActionsAfterClosingPanelFromButton();
        // Counterpart of the opening in PreparePanelBeforeOpening.
        DecorationScreens?.CloseDecorationTokensBox();
    }

    /// <summary>
    /// A completed event hides its button even when the caller asks for it; one with no decorations
    /// never counts as complete.
    /// </summary>
    public override void RenderButton(bool active) => base.RenderButton(active && !AllDecorationsAcquired());

    /// <summary>The event is complete: its button goes at once.</summary>
    public void DisableButton()
    {
        var container = ButtonContainer;
        if (container == null) return;
        // Hidden before the layout runs, so the layout meets it already inactive.
        container.gameObject.SetActive(false);
        LiveOpsLocator.LayoutButtons();
    }

    /// <summary>
    /// Null once the widget is gone, so callers must check.
    /// </summary>
    public RectTransform? GetButtonTransform() => SceneObject.Alive(button) ? button!.GetComponent<RectTransform>() : null;
    public RectTransform? GetPanelTransform() => SceneObject.Alive(panel) ? panel : null;

    public override void ResetState()
    {
        base.ResetState();
        // Fired after the base reset, so listeners find that part already done.
        EventsManager.FireOnDecorationLiveOpAvailabilityChanged();
    }

    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        acquireDecorationButtons.Clear();
        gifts.Clear();
        rewardProgress = null;
        rewardFillBar = null;
        showAllDecorations = null;
        // DecorationScreens finds it again at the next use.
        decorationUI = null;
    }
}
