using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// Giving up from the out-of-moves panel: the questions that hold a player back, then the level panel for a
// retry, the booster tip, the first-time gift of endless lives, or the cafe.
public partial class GUIEvents
{
    internal RectTransform infiniteLifesGiftPanel = null!;
    internal RectTransform infiniteLifesoriginRectTransform = null!;
    private Button giftButton = null!;
    private bool giftTaken;
    /// <summary>The seconds between the heart's take-off and the level panel.</summary>
    public const float GiftToLevelPanelSeconds = 1f;

    private void BuildGift()
    {
        infiniteLifesGiftPanel = PanelArt.Card("InfiniteLifesGift", root.transform, new Vector2(820, 620), "Level/Gift/Title", out var close);
        // Taking the gift is the only way on: the close takes it too.
        close.onClick.AddListener(CloseInfiniteLifesGiftPanel);
        var t = infiniteLifesGiftPanel.transform;
        var heart = Ui.Image("Heart", t, new Vector2(0, 70), new Vector2(190, 170), new Color(0.9f, 0.25f, 0.3f), PanelArt.Heart);
        heart.raycastTarget = false;
        infiniteLifesoriginRectTransform = heart.rectTransform;
        Ui.Image("Infinity", heart.transform, Vector2.Zero, new Vector2(110, 70), Color.white, PanelArt.Infinity).raycastTarget = false;
        Text("Body", t, new Vector2(0, -80), new Vector2(720, 110), "Level/Gift/Body", 40);
        giftButton = Ui.Button("Take", t, new Vector2(0, -215), new Vector2(360, 110), PanelArt.Green, "Level/Gift/Take");
        giftButton.onClick.AddListener(CloseInfiniteLifesGiftPanel);
    }

    /// <summary>The give-up button of the out-of-moves panel.</summary>
    public void CloseNoMoreMovesPanel()
    {
        if (level.currentOffer is not { showCloseButton: true } || level.toMetagameAfterWonLevel) return;
        var q = LevelLeaving.Ask(Session);
        var panels = level.endPanels;
        if (q != GiveUpQuestion.None && panels != null)
        {
            panels.ShowConfirmGiveUp(q == GiveUpQuestion.AreYouSureStreak, level.CurrentMoveDeal());
            return;
        }
        GiveUp(tipAllowed: true);
    }

    /// <summary>"Give up" on either are-you-sure card.</summary>
    public void ImSure()
    {
        if (level.toMetagameAfterWonLevel || level.currentOffer == null) return;
        GiveUp(tipAllowed: false);
    }

    /// <summary>"Keep playing": back to the out-of-moves panel.</summary>
    public void NotSure() => level.endPanels?.NotSure();

    private void GiveUp(bool tipAllowed)
    {
        var next = leaving.GiveUp(Session, tipAllowed);
        level.currentOffer = null;
        bool stays = next is AfterGiveUp.LevelPanel or AfterGiveUp.BoosterTip or AfterGiveUp.Gift;
        // Leaving for the cafe keeps the level paused on its way out; a retry closes the panel as it was counted.
        level.endPanels?.HideNoMoreMoves(resumeLevel: stays);
        if (!stays) level.toMetagameAfterWonLevel = true;
        switch (next)
        {
            case AfterGiveUp.Gift: ShowInfiniteLifesGiftPanel(); break;
            case AfterGiveUp.BoosterTip: StartRoutine(OpenBoosterTip()); break;
            case AfterGiveUp.LevelPanel: OpenLevelPanelForRetry(); break;
            default: LevelScreens.ToCafe(); break;
        }
    }

    /// <summary>The level panel over the lost level; its close leads back to the cafe.</summary>
    private void OpenLevelPanelForRetry()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive) { level.toMetagameAfterWonLevel = true; LevelScreens.ToCafe(); return; }
        SpineAnimManager.Instance.MoveZizaLosingToLeft();
        ui.OpenLevelPanel();
    }

    /// <summary>The tip of a random unlocked booster; the level panel when the tip cannot be had.</summary>
    private IEnumerator OpenBoosterTip()
    {
        var ui = UIPanelManager.manager;
        int n = BoostersManager.GetRandomAvailableBoostersIndex();
        if (ui == null || !ui.IsAlive || n < 0) { OpenLevelPanelForRetry(); yield break; }
        if (!SceneObject.Alive(ui.boostersTipPanel))
            yield return SharedCanvasMemoryManager.LoadBoosterTipPanel().WaitUntilDone(SharedCanvasMemoryManager.LoadWaitSeconds);
        if (!SceneObject.Alive(ui.boostersTipPanel))
        {
            Log.Warning("The booster tip could not be loaded; the level panel opens instead");
            OpenLevelPanelForRetry();
            yield break;
        }
        ui.PrepareBoostersTipPanel(n);
        ui.OpenPanel(ui.boostersTipPanel!, true);
    }

    public bool CanGiveInfiniteLifesGift() => LevelLeaving.CanGiveInfiniteLifesGift(ProgressManager.manager?.currentLevel ?? level.levelNumber);

    public void ShowInfiniteLifesGiftPanel()
    {
        giftTaken = false;
        SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(false);
        if (UIPanelManager.manager is { IsAlive: true }) SharedCanvasMemoryManager.LoadLevelPanel();
        Open(infiniteLifesGiftPanel, counted: true, back: CloseInfiniteLifesGiftPanel);
    }

    /// <summary>Takes the gift: stored at once; a heart flies to the lives counter and the level panel opens a second later.</summary>
    public void CloseInfiniteLifesGiftPanel()
    {
        if (giftTaken || !Shown(infiniteLifesGiftPanel)) return;
        giftTaken = true;
        LevelLeaving.TakeInfiniteLifesGift();
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive)
        {
            ui.SetCountLifesText();
            ui.AddLifeAnimation(infiniteLifesoriginRectTransform.worldCenter);
        }
        TweenManagerGame.ExecuteAfterUI(GiftThenLevelPanel, GiftToLevelPanelSeconds);
    }

    private void GiftThenLevelPanel()
    {
        if (!IsAlive) return;
        Close(infiniteLifesGiftPanel, counted: true);
        OpenLevelPanelForRetry();
    }
}
