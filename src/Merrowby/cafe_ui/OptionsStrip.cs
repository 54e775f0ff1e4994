/*
 * Builds, fills and animates the row of design cards from which the player picks a task's look.
 * LoadTaskOptionsPanel must have succeeded before PrepareTaskOptionPanels runs, since the latter
 * uses the holder unchecked; it lays out the cards and calls DressMarks for their colours and
 * badges. The slide methods then move the buttons to and from the resting places measured at build
 * time. Panel, buttons and cards are kept on the owning UITasksManager, so UnloadTaskOptionsPanel
 * must clear them there as well as here.
 */
using Merrowby.Metagame;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The strip of a task's design options along the bottom of the cafe: one card per option with its price or ad
/// mark, and the accept and cancel buttons that slide in beside it.
/// </summary>
sealed class OptionsStrip
{
    readonly UITasksManager m;

    internal OptionsStrip(UITasksManager owner) { m = owner; }

    /// <summary>
    /// Canvas and holder are set together after a full build and dropped together on unload; a null
    /// holder makes the slide methods do nothing.
    /// </summary>
    SceneObject? optionsCanvas;
    TaskOptionsPanelAccessor? optionsHolder;
    /// <summary>
    /// Remembers that DressMarks itself hid Accept in favour of the video button, so that it brings
    /// back only what it hid.
    /// </summary>
    bool acceptHiddenForVideo;
    public bool TaskOptionsPanelLoaded => SceneObject.Alive(optionsCanvas) && SceneObject.Alive(m.taskOptionsPanel);

    /// <summary>The strip made ready ahead of need, the task's pictures drawn; false, logged, when it cannot load.</summary>
    public bool LoadTaskOptionsPanel(Task? task)
    {
        if (!TaskOptionsPanelLoaded && !BuildOptionsStrip()) return false;
        if (task != null)
        {
            // The results are dropped: the calls are made so the pictures are ready before the
            // cards ask for them. Only an option's first entry is fetched.
            foreach (var option in task.optionsSprites)
                if (option.Count > 0 && !string.IsNullOrEmpty(option[0])) ArtCatalogue.Get(option[0]);
            foreach (var alt in task.optionsAltThumbnails)
                if (!string.IsNullOrEmpty(alt) && ArtCatalogue.Has(alt)) ArtCatalogue.Get(alt);
        }
        return true;
    }

    bool BuildOptionsStrip()
    {
        // Clears what is left of an earlier strip, including its card list, before new references
        // are stored.
        UnloadTaskOptionsPanel();
        SceneObject? canvas = null;
        // An exception here is logged and leaves canvas null, so the check below turns it into the
        // same false result as a loader that returns nothing.
        try { canvas = (m.optionsCanvasLoader ?? UITasksManager.BuildOptionsCanvas)(m.transform); }
        catch (Exception e) { Log.Error($"Cafe: the design-options panel could not be built: {e.Message}"); }
        if (!SceneObject.Alive(canvas))
        {
            Log.Error("Cafe: the design-options panel did not load; skipped.");
            return false;
        }
        TaskOptionsPanelAccessor h;
        try { h = OptionsStripTemplate.Build(canvas!.transform); }
        catch (Exception e)
        {
            Log.Error($"Cafe: the design-options panel could not be built: {e.Message}");
            // The canvas is not yet stored in optionsCanvas, so a later unload could not find it;
            // it has to be destroyed here.
            SceneObject.Destroy(canvas);
            return false;
        }
        // References are stored only once both canvas and template exist, so a failed build leaves
        // the strip reading as not loaded.
        optionsCanvas = canvas;
        optionsHolder = h;
        m.taskOptionsPanel = h.taskOptionsPanel;
        m.acceptOptionButton = h.acceptOptionButton;
        m.cancelOptionButton = h.cancelOptionButton;
        m.acceptOptionButtonAd = h.acceptOptionButtonAd;
        m.acceptOptionButton.onClick.AddListener(m.AcceptOptionPressed);
        m.cancelOptionButton.onClick.AddListener(m.CancelOption);
        m.acceptOptionButtonAd.onClick.AddListener(m.AcceptOptionVideoPressed);
        // Resting X positions are read before any slide has moved the buttons; both slide
        // directions count from them.
        m.acceptOptionButtonOriginalXPosition = h.acceptOptionButtonRT.anchoredPosition.X;
        m.cancelOptionButtonOriginalXPosition = h.cancelOptionButtonRT.anchoredPosition.X;
        return true;
    }

    /// <summary>Leaving the cafe: the strip and its cards go, and the coins pop-up when it is not showing.</summary>
    public void UnloadTaskOptionsPanel()
    {
        var ui = UIPanelManager.manager;
        // The panel manager is told while the panel is still alive, because the canvas is
        // destroyed just below.
        if (ui != null && SceneObject.Alive(m.taskOptionsPanel))
        {
            ui.ForgetClose(m.taskOptionsPanel!);
            if (ui.IsOpened(m.taskOptionsPanel)) ui.PanelClosed(m.taskOptionsPanel!);
        }
        if (SceneObject.Alive(optionsCanvas)) SceneObject.Destroy(optionsCanvas);
        optionsCanvas = null;
        optionsHolder = null;
        m.taskOptionsPanel = null;
        m.acceptOptionButton = m.cancelOptionButton = m.acceptOptionButtonAd = null;
        // PrepareTaskOptionPanels builds a card only when the list is too short, so entries kept
        // here would be reused after their strip was gone.
        m.taskOptions.Clear();
        m.optionsOpen = false;
    }

    /// <summary>How many cards the open task shows.</summary>
    public int ShownOptionCards
    {
        get
        {
            int n = 0;
            foreach (var c in m.taskOptions) if (c.Shown) n++;
            return n;
        }
    }

    internal void PrepareTaskOptionPanels(Task task, TasksManager tm)
    {
        var h = optionsHolder!;
        int n = task.optionsSprites.Count;
        for (int i = 0; i < n; i++)
        {
            // Cards are kept between tasks: missing ones are built, existing ones reused, and the
            // surplus is hidden further down.
            if (i >= m.taskOptions.Count)
            {
                // Each listener needs its own copy; the loop variable is shared and would have
                // moved on by the time of the tap.
                int option = i;
                var made = OptionsStripTemplate.BuildCard(h.taskOptionsGrid.transform, i);
                made.chooseOptionButton.onClick.AddListener(() => m.PickOption(option));
                m.taskOptions.Add(made);
            }
            var card = m.taskOptions[i];
            card.optionRectTransform.gameObject.SetActive(true);
            // Centres the row on zero: three cards stand at -1, 0 and 1 steps, four at -1.5, -0.5,
            // 0.5 and 1.5. It depends on n, so reused cards are placed again too.
            card.optionRectTransform.anchoredPosition = new Vector2((i - (n - 1) / 2f) * OptionsStripTemplate.CardStep, 0);
            UITasksManager.DressPicture(card, task, i);
        }
        for (int i = n; i < m.taskOptions.Count; i++) m.taskOptions[i].optionRectTransform.gameObject.SetActive(false);

        bool redecorating = m.Redecorating(tm);
        for (int i = 0; i < n; i++) m.taskOptions[i].changeOptionPanel.SetActive(redecorating);
        // Accept starts visible with the flag cleared, so the marks are worked out without
        // leftovers from the previous task.
        m.acceptOptionButton?.gameObject.SetActive(true);
        acceptHiddenForVideo = false;
        DressMarks(tm);

        // The strip rises from below the edge.
        var strip = h.strip;
        // An earlier rise still running would go on moving the strip after its start position is
        // set.
        TweenEngine.Kill(strip);
        strip.anchoredPosition = new Vector2(0, OptionsStripTemplate.StripY - UITasksManager.StripRiseFrom);
        strip.DOAnchorPosY(OptionsStripTemplate.StripY, UITasksManager.StripRiseSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>
    /// The chosen card gold, the others cream. Re-choosing, the current design wears the tick, a design not bought its
    /// price or, when a video can unlock it, the play badge; the design shown decides between Accept and the video.
    /// </summary>
    internal void DressMarks(TasksManager tm)
    {
        var task = tm.taskAtHand;
        if (task == null) return;
        // The smaller count keeps the loop inside both lists when the cards do not match the
        // task's options.
        int n = Math.Min(task.optionsSprites.Count, m.taskOptions.Count), shown = tm.chosenOption;
        bool redecorating = m.Redecorating(tm);
        var pm = ProgressManager.manager;
        // Without a record the value is -1, which matches no card.
        int recorded = pm != null && pm.chosenOptions.TryGetValue(task.id, out int r) ? r : -1;
        var ads = AdsManager.instance;
        bool video = redecorating && ads != null && ads.IsAlive && UITasksManager.SafeShowAdButton(ads);
        string price = tm.changeOptionCost.ToString(CultureInfo.InvariantCulture);
        bool videoForShown = false;
        for (int i = 0; i < n; i++)
        {
            var c = m.taskOptions[i];
            c.backgroundImage.color = i == shown ? OptionsStripTemplate.Chosen : OptionsStripTemplate.Other;
            bool bought = pm != null && UITasksManager.IsOptionBought(pm, task.id, i);
            // With designs 0, 1 and 2 bought, 0 recorded and 2 shown, the tick is on 0 and 2 but
            // not on 1. A design not bought gets either price or play badge, never both.
            c.boughtPanel.SetActive(redecorating && bought && (i == recorded || i == shown));
            c.pricePanel.SetActive(redecorating && !bought && !video);
            c.adPanel.SetActive(redecorating && !bought && video);
            if (c.pricePanel.activeSelf) c.priceText.text = price;
            if (i == shown && redecorating && !bought && video) videoForShown = true;
        }
        // Accept's own visibility is left alone otherwise: a lesson may be keeping it hidden.
        if (m.acceptOptionButton != null && (videoForShown || acceptHiddenForVideo)) m.acceptOptionButton.gameObject.SetActive(!videoForShown);
        if (m.acceptOptionButtonAd != null) m.acceptOptionButtonAd.gameObject.SetActive(videoForShown);
        // Stored after the visibility step, which needs the previous value: moving from a video
        // design to a bought one shows Accept once, and later calls leave it alone.
        acceptHiddenForVideo = videoForShown;
        if (videoForShown)
        {
            // videoForShown can be true only when ads was found alive, hence the unchecked use.
            // This runs on every dressing that ends on such a design.
            ads!.FireAdViewPossible(AdType.UnlockFurniture);
            ads.LoadAdsResources(AdType.UnlockFurniture);
        }
    }

    /// <summary>Accept (or its video form) in from the right; Cancel in from the left only where cancelling is allowed.</summary>
    internal void SlideOptionButtonsIn(bool canCancel)
    {
        var h = optionsHolder;
        if (h == null) return;
        // Moves left by the button's width plus the offset: resting at 200 with width 300 and
        // offset 20, it ends at -120. Cancel mirrors this to the right.
        float acceptX = m.acceptOptionButtonOriginalXPosition - h.acceptOptionButtonRT.sizeDelta.X - m.optionButtonsXOffset;
        UITasksManager.Slide(h.acceptOptionButtonRT, acceptX);
        // Both forms travel together, so DressMarks can swap one for the other in the same place.
        UITasksManager.Slide(h.acceptOptionButtonAdRT, acceptX);
        h.cancelOptionButtonRT.gameObject.SetActive(canCancel);
        // A forbidden Cancel is put straight back at its resting X, so a later slide starts from
        // there.
        if (canCancel) UITasksManager.Slide(h.cancelOptionButtonRT, m.cancelOptionButtonOriginalXPosition + h.cancelOptionButtonRT.sizeDelta.X + m.optionButtonsXOffset);
        else h.cancelOptionButtonRT.anchoredPosition = new Vector2(m.cancelOptionButtonOriginalXPosition, h.cancelOptionButtonRT.anchoredPosition.Y);
    }

    /// <summary>
    /// Only positions change here; which buttons are active stays as it was.
    /// </summary>
    internal void SlideOptionButtonsOut()
    {
        var h = optionsHolder;
        if (h == null) return;
        UITasksManager.Slide(h.acceptOptionButtonRT, m.acceptOptionButtonOriginalXPosition);
        UITasksManager.Slide(h.acceptOptionButtonAdRT, m.acceptOptionButtonOriginalXPosition);
        UITasksManager.Slide(h.cancelOptionButtonRT, m.cancelOptionButtonOriginalXPosition);
    }
}
