using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The design strip's widgets: loading, the cards (kept and dressed again for each task), their marks and the slides.
public partial class UITasksManager
{
    public const float OptionButtonsSlideSeconds = 1f, StripRiseSeconds = 0.35f, StripRiseFrom = 300;
    public float optionButtonsXOffset = 40;
    public float acceptOptionButtonOriginalXPosition, cancelOptionButtonOriginalXPosition;

    SceneObject? optionsCanvas;
    TaskOptionsPanelAccessor? optionsHolder;
    /// <summary>Every card made so far; only the first as many as the task has designs are shown.</summary>
    public readonly List<TaskOptionFields> taskOptions = new();
    public Button? acceptOptionButton, cancelOptionButton, acceptOptionButtonAd;
    bool acceptHiddenForVideo;

    /// <summary>Builds the strip's canvas under the given parent; null is a failed load. Tests swap it.</summary>
    public Func<Transform, SceneObject?>? optionsCanvasLoader;

    static SceneObject BuildOptionsCanvas(Transform parent)
    {
        var canvas = new SceneObject("TaskOptionsCanvas", parent);
        Ui.Canvas(canvas, OptionsCanvasOrder);
        return canvas;
    }

    public bool TaskOptionsPanelLoaded => SceneObject.Alive(optionsCanvas) && SceneObject.Alive(taskOptionsPanel);

    /// <summary>The strip made ready ahead of need, the task's pictures drawn; false, logged, when it cannot load.</summary>
    public bool LoadTaskOptionsPanel(Task? task)
    {
        if (!TaskOptionsPanelLoaded && !BuildOptionsStrip()) return false;
        if (task != null)
        {
            foreach (var option in task.optionsSprites)
                if (option.Count > 0 && !string.IsNullOrEmpty(option[0])) ArtCatalogue.Get(option[0]);
            foreach (var alt in task.optionsAltThumbnails)
                if (!string.IsNullOrEmpty(alt) && ArtCatalogue.Has(alt)) ArtCatalogue.Get(alt);
        }
        return true;
    }

    bool BuildOptionsStrip()
    {
        UnloadTaskOptionsPanel();
        SceneObject? canvas = null;
        try { canvas = (optionsCanvasLoader ?? BuildOptionsCanvas)(transform); }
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
            SceneObject.Destroy(canvas);
            return false;
        }
        optionsCanvas = canvas;
        optionsHolder = h;
        taskOptionsPanel = h.taskOptionsPanel;
        acceptOptionButton = h.acceptOptionButton;
        cancelOptionButton = h.cancelOptionButton;
        acceptOptionButtonAd = h.acceptOptionButtonAd;
        acceptOptionButton.onClick.AddListener(AcceptOptionPressed);
        cancelOptionButton.onClick.AddListener(CancelOption);
        acceptOptionButtonAd.onClick.AddListener(AcceptOptionVideoPressed);
        acceptOptionButtonOriginalXPosition = h.acceptOptionButtonRT.anchoredPosition.X;
        cancelOptionButtonOriginalXPosition = h.cancelOptionButtonRT.anchoredPosition.X;
        return true;
    }

    /// <summary>Leaving the cafe: the strip and its cards go, and the coins pop-up when it is not showing.</summary>
    public void UnloadTaskOptionsPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui != null && SceneObject.Alive(taskOptionsPanel))
        {
            ui.ForgetClose(taskOptionsPanel!);
            if (ui.IsOpened(taskOptionsPanel)) ui.PanelClosed(taskOptionsPanel!);
        }
        if (SceneObject.Alive(optionsCanvas)) SceneObject.Destroy(optionsCanvas);
        optionsCanvas = null;
        optionsHolder = null;
        taskOptionsPanel = null;
        acceptOptionButton = cancelOptionButton = acceptOptionButtonAd = null;
        taskOptions.Clear();
        optionsOpen = false;
    }

    /// <summary>How many cards the open task shows.</summary>
    public int ShownOptionCards
    {
        get
        {
            int n = 0;
            foreach (var c in taskOptions) if (c.Shown) n++;
            return n;
        }
    }

    void PrepareTaskOptionPanels(Task task, TasksManager tm)
    {
        var h = optionsHolder!;
        int n = task.optionsSprites.Count;
        for (int i = 0; i < n; i++)
        {
            if (i >= taskOptions.Count)
            {
                int option = i;
                var made = OptionsStripTemplate.BuildCard(h.taskOptionsGrid.transform, i);
                made.chooseOptionButton.onClick.AddListener(() => PickOption(option));
                taskOptions.Add(made);
            }
            var card = taskOptions[i];
            card.optionRectTransform.gameObject.SetActive(true);
            card.optionRectTransform.anchoredPosition = new Vector2((i - (n - 1) / 2f) * OptionsStripTemplate.CardStep, 0);
            DressPicture(card, task, i);
        }
        for (int i = n; i < taskOptions.Count; i++) taskOptions[i].optionRectTransform.gameObject.SetActive(false);

        bool redecorating = Redecorating(tm);
        for (int i = 0; i < n; i++) taskOptions[i].changeOptionPanel.SetActive(redecorating);
        acceptOptionButton?.gameObject.SetActive(true);
        acceptHiddenForVideo = false;
        DressMarks(tm);

        // The strip rises from below the edge.
        var strip = h.strip;
        TweenEngine.Kill(strip);
        strip.anchoredPosition = new Vector2(0, OptionsStripTemplate.StripY - StripRiseFrom);
        strip.DOAnchorPosY(OptionsStripTemplate.StripY, StripRiseSeconds).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The card's picture: the task's own thumbnail for that design when it has one, else the design's first sprite.</summary>
    static void DressPicture(TaskOptionFields card, Task task, int i)
    {
        string? sprite = i < task.optionsAltThumbnails.Count && !string.IsNullOrEmpty(task.optionsAltThumbnails[i]) ? task.optionsAltThumbnails[i] : null;
        var sprites = task.optionsSprites[i];
        if (sprite == null || !ArtCatalogue.Has(sprite)) sprite = sprites.Count > 0 && !string.IsNullOrEmpty(sprites[0]) ? sprites[0] : "white";
        card.taskOptionImage.spriteName = sprite;
        card.taskOptionImage.rectTransform.sizeDelta = Fit(sprite, OptionsStripTemplate.CardSize.X - 40);
    }

    /// <summary>The sprite's own proportions inside a square of the given side.</summary>
    internal static Vector2 Fit(string sprite, float side)
    {
        var size = ArtCatalogue.Get(sprite)?.size ?? Vector2.One;
        if (size.X <= 0 || size.Y <= 0) return new Vector2(side, side);
        float k = side / MathF.Max(size.X, size.Y);
        return size * k;
    }

    /// <summary>
    /// The chosen card gold, the others cream. Re-choosing, the current design wears the tick, a design not bought its
    /// price or, when a video can unlock it, the play badge; the design shown decides between Accept and the video.
    /// </summary>
    void DressMarks(TasksManager tm)
    {
        var task = tm.taskAtHand;
        if (task == null) return;
        int n = Math.Min(task.optionsSprites.Count, taskOptions.Count), shown = tm.chosenOption;
        bool redecorating = Redecorating(tm);
        var pm = ProgressManager.manager;
        int recorded = pm != null && pm.chosenOptions.TryGetValue(task.id, out int r) ? r : -1;
        var ads = AdsManager.instance;
        bool video = redecorating && ads != null && ads.IsAlive && SafeShowAdButton(ads);
        string price = tm.changeOptionCost.ToString(CultureInfo.InvariantCulture);
        bool videoForShown = false;
        for (int i = 0; i < n; i++)
        {
            var c = taskOptions[i];
            c.backgroundImage.color = i == shown ? OptionsStripTemplate.Chosen : OptionsStripTemplate.Other;
            bool bought = pm != null && IsOptionBought(pm, task.id, i);
            c.boughtPanel.SetActive(redecorating && bought && (i == recorded || i == shown));
            c.pricePanel.SetActive(redecorating && !bought && !video);
            c.adPanel.SetActive(redecorating && !bought && video);
            if (c.pricePanel.activeSelf) c.priceText.text = price;
            if (i == shown && redecorating && !bought && video) videoForShown = true;
        }
        // Accept's own visibility is left alone otherwise: a lesson may be keeping it hidden.
        if (acceptOptionButton != null && (videoForShown || acceptHiddenForVideo)) acceptOptionButton.gameObject.SetActive(!videoForShown);
        if (acceptOptionButtonAd != null) acceptOptionButtonAd.gameObject.SetActive(videoForShown);
        acceptHiddenForVideo = videoForShown;
        if (videoForShown)
        {
            ads!.FireAdViewPossible(AdType.UnlockFurniture);
            ads.LoadAdsResources(AdType.UnlockFurniture);
        }
    }

    static bool SafeShowAdButton(AdsManager ads)
    {
        try { return ads.ShowAdButton(AdType.UnlockFurniture); }
        catch (Exception e) { Log.Exception(e, "Cafe: the design video's rules could not be read; no video offered"); return false; }
    }

    // The design recorded as chosen counts as bought even where an older save never listed it.
    static bool IsOptionBought(ProgressManager pm, TaskID id, int option) =>
        (pm.boughtOptions.TryGetValue(id, out var bought) && bought != null && bought.Contains(option))
        || (pm.chosenOptions.TryGetValue(id, out int recorded) && recorded == option);

    /// <summary>Accept (or its video form) in from the right; Cancel in from the left only where cancelling is allowed.</summary>
    void SlideOptionButtonsIn(bool canCancel)
    {
        var h = optionsHolder;
        if (h == null) return;
        float acceptX = acceptOptionButtonOriginalXPosition - h.acceptOptionButtonRT.sizeDelta.X - optionButtonsXOffset;
        Slide(h.acceptOptionButtonRT, acceptX);
        Slide(h.acceptOptionButtonAdRT, acceptX);
        h.cancelOptionButtonRT.gameObject.SetActive(canCancel);
        if (canCancel) Slide(h.cancelOptionButtonRT, cancelOptionButtonOriginalXPosition + h.cancelOptionButtonRT.sizeDelta.X + optionButtonsXOffset);
        else h.cancelOptionButtonRT.anchoredPosition = new Vector2(cancelOptionButtonOriginalXPosition, h.cancelOptionButtonRT.anchoredPosition.Y);
    }

    void SlideOptionButtonsOut()
    {
        var h = optionsHolder;
        if (h == null) return;
        Slide(h.acceptOptionButtonRT, acceptOptionButtonOriginalXPosition);
        Slide(h.acceptOptionButtonAdRT, acceptOptionButtonOriginalXPosition);
        Slide(h.cancelOptionButtonRT, cancelOptionButtonOriginalXPosition);
    }

    static void Slide(RectTransform rt, float x)
    {
        if (!rt.IsAlive) return;
        TweenEngine.Kill(rt);
        rt.DOAnchorPosX(x, OptionButtonsSlideSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
    }
}
