/*
 * Show stores the caller's callback, builds the card under the shared canvas and opens it as a
 * panel. Mark records the stars, and Submit, Not now and the panel's registered close all end in
 * Close, which removes the card and then reports the result. The result is 1 to 5 for a submitted
 * rating and 0 for none. The stored callback doubles as the open flag, so each Show is answered at
 * most once.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// The desktop store's review card: "Enjoying Merrowby?", five stars, Submit and Not now. White and plain, so it
/// reads as the store's own card rather than one of the game's panels. Escape is Not now.
/// </summary>
public sealed class ReviewCard : LocalStoreReview.ICard
{
    public static readonly Vector2 Size = new(900, 560);
    static readonly Color Off = new(0.8f, 0.8f, 0.82f), On = new(1f, 0.76f, 0.15f);

    public RectTransform? root;
    public readonly Button[] stars = new Button[5];
    public Button? submitButton, notNowButton;
    /// <summary>
    /// Stars marked so far; 0 means none yet, and Submit then does nothing.
    /// </summary>
    public int chosen;
    Action<int>? answered;

    /// <summary>The card when the shared canvas is there to carry it.</summary>
    public static LocalStoreReview.ICard? Presenter()
    {
        var ui = UIPanelManager.manager;
        return ui != null && ui.IsAlive ? new ReviewCard() : null;
    }

    /// <summary>The card on screen, if any (tests answer it).</summary>
    static readonly EngineSlot<ReviewCard?> CurrentSlot = new();
    public static ReviewCard? Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    public void Show(Action<int> done)
    {
        var ui = UIPanelManager.manager;
        // Without a canvas the caller still gets its answer, the same 0 as Not now.
        if (ui == null || !ui.IsAlive) { done(0); return; }
        answered = done;
        Build(ui.transform);
        Current = this;
        // Needs the root that Build has just set.
        ui.RegisterClose(root!, NotNow);
        ui.OpenPanel(root!, false);
    }

    void Build(Transform parent)
    {
        var card = Ui.Image("ReviewCard", parent, Vector2.Zero, Size, Color.white, "rounded");
        root = card.rectTransform;
        Ui.Label("Title", card.transform, new Vector2(0, 190), new Vector2(Size.X - 80, 80), "RateUs/Review/Title", 54, new Color(0.15f, 0.15f, 0.18f))
            .FitOnOneLine();
        Ui.Label("Hint", card.transform, new Vector2(0, 110), new Vector2(Size.X - 80, 60), "RateUs/Review/Hint", 34, new Color(0.4f, 0.4f, 0.45f))
            .FitOnOneLine();
        for (int i = 0; i < stars.Length; i++)
        {
            var img = Ui.Image("Star" + i, card.transform, new Vector2((i - 2) * 130f, 0), new Vector2(112, 112), Off, "star");
            var b = Ui.Acknowledged(img.gameObject.AddComponent<Button>());
            b.targetGraphic = img;
            // The lambda needs its own copy: a for loop shares one i, which would be 5 by the time
            // a star is tapped.
            int k = i + 1;
            b.onClick.AddListener(() => Mark(k));
            stars[i] = b;
        }
        notNowButton = Ui.Button("NotNowButton", card.transform, new Vector2(-200, -190), new Vector2(320, 100), new Color(0.6f, 0.6f, 0.64f), "RateUs/Review/NotNow", closing: true);
        notNowButton.onClick.AddListener(NotNow);
        submitButton = Ui.Button("SubmitButton", card.transform, new Vector2(200, -190), new Vector2(320, 100), new Color(0.2f, 0.5f, 0.95f), "RateUs/Review/Submit");
        submitButton.onClick.AddListener(Submit);
        submitButton.interactable = false;
        card.gameObject.SetActive(false);
    }

    public void Mark(int n)
    {
        chosen = Math.Clamp(n, 1, stars.Length);
        // Marking 3 lights indexes 0 to 2 and greys the rest, so a lower choice also takes stars
        // back.
        for (int i = 0; i < stars.Length; i++) ((Image)stars[i].targetGraphic!).color = i < chosen ? On : Off;
        if (submitButton != null) submitButton.interactable = true;
    }

    public void Submit() { if (chosen > 0) Close(chosen); }

    public void NotNow() => Close(0);

    void Close(int result)
    {
        var done = answered;
        if (done == null) return;
        // Cleared before the teardown, so a second tap or a close triggered from within it returns
        // early above.
        answered = null;
        var ui = UIPanelManager.manager;
        if (root != null && SceneObject.Alive(root))
        {
            ui?.ForgetClose(root);
            ui?.ClosePanelTween(root, false, false, false);
            // The screen stays dark if another panel is still open beneath the card.
            if (ui != null && ui.LastOpenedPanel() == null) ui.LightenScreen(null);
            SceneObject.Destroy(root.gameObject);
        }
        if (Current == this) Current = null;
        // Called last, so the callback finds the card closed and may show another.
        done(result);
    }
}
