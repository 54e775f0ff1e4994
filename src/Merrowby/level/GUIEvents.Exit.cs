using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The exit card: the level's goals with a tick or a cross, the life it costs, Leave and Stay.
public partial class GUIEvents
{
    internal RectTransform exitRectTransform = null!;
    internal RectTransform slotFor1WinningCondition = null!, slotsFor2WinningConditions = null!;
    internal Image spriteFor1WC = null!, spriteFor2WCs_1 = null!, spriteFor2WCs_2 = null!;
    internal SceneObject tick1WC = null!, tick2WCs_1 = null!, tick2WCs_2 = null!, cross1WC = null!, cross2WCs_1 = null!, cross2WCs_2 = null!;
    internal SceneObject loseLifeText = null!;
    private bool leavingLevel;

    private void BuildExit()
    {
        exitRectTransform = PanelArt.Card("ExitPanel", root.transform, new Vector2(820, 640), "Level/Exit/Title", out var close);
        close.onClick.AddListener(CloseExitPanel);
        var t = exitRectTransform.transform;
        slotFor1WinningCondition = Ui.Element("OneGoal", t, new Vector2(0, 90), new Vector2(300, 180));
        (spriteFor1WC, tick1WC, cross1WC) = GoalSlot(slotFor1WinningCondition.transform, Vector2.Zero);
        slotsFor2WinningConditions = Ui.Element("TwoGoals", t, new Vector2(0, 90), new Vector2(560, 180));
        (spriteFor2WCs_1, tick2WCs_1, cross2WCs_1) = GoalSlot(slotsFor2WinningConditions.transform, new Vector2(-140, 0));
        (spriteFor2WCs_2, tick2WCs_2, cross2WCs_2) = GoalSlot(slotsFor2WinningConditions.transform, new Vector2(140, 0));
        loseLifeText = Text("LoseLife", t, new Vector2(0, -60), new Vector2(700, 64), "Level/Exit/LoseLife", 42).gameObject;
        Ui.Button("Leave", t, new Vector2(-180, -200), new Vector2(320, 110), PanelArt.Red, "Level/Exit/Leave").onClick.AddListener(() => AbandonLevel(true));
        Ui.Button("Stay", t, new Vector2(180, -200), new Vector2(320, 110), PanelArt.Green, "Level/Exit/Stay").onClick.AddListener(CloseExitPanel);
        SpineAnimManager.Instance.PlaceZizaExitFigure(t, new Vector2(-620, -120));
    }

    private static (Image icon, SceneObject tick, SceneObject cross) GoalSlot(Transform parent, Vector2 at)
    {
        var back = Ui.Image("Goal", parent, at, new Vector2(170, 170), new Color(0.9f, 0.82f, 0.7f), "circle");
        back.raycastTarget = false;
        var icon = Ui.Image("Icon", back.transform, Vector2.Zero, new Vector2(120, 120), Color.white);
        icon.raycastTarget = false;
        var tick = Ui.Image("Tick", back.transform, new Vector2(55, -55), new Vector2(76, 76), Color.white, BoardSprites.GoalTick);
        tick.raycastTarget = false;
        var cross = Ui.Image("Cross", back.transform, new Vector2(55, -55), new Vector2(70, 70), PanelArt.Red, "circle");
        cross.raycastTarget = false;
        Ui.Image("X", cross.transform, Vector2.Zero, new Vector2(50, 50), Color.white, PanelArt.Cross).raycastTarget = false;
        return (icon, tick.gameObject, cross.gameObject);
    }

    /// <summary>The door button and the back key with nothing open. Before the first move the level is simply left.</summary>
    public void OpenExitPanel(bool fromButton)
    {
        if (leavingLevel || level.toMetagameAfterWonLevel || Shown(exitRectTransform) || level.win || level.lose) return;
        if (level.gameState is GameState.PreWinAnimations or GameState.Win or GameState.PreFailed) return;
        // Before the first move nothing is at stake, even while the goals still show.
        if (!Session.MoveMade) { AbandonLevel(false); return; }
        if (level.gameState != GameState.Playing) return;
        SpineAnimManager.Instance.ActivateZizaLosingExitPanel();
        ManageGoalsForExitPanel();
        var pm = ProgressManager.manager;
        loseLifeText.SetActive(!(pm?.infiniteLifes ?? false));
        if (!settingsPanelCanBeOpened) CloseSettingsPanel(false, true);
        Open(exitRectTransform, counted: true, back: CloseExitPanel);
    }

    /// <summary>One goal or two, each with a tick when met and a cross when not; other counts show no slot.</summary>
    public void ManageGoalsForExitPanel()
    {
        slotFor1WinningCondition.gameObject.SetActive(false);
        slotsFor2WinningConditions.gameObject.SetActive(false);
        foreach (var o in new[] { tick1WC, tick2WCs_1, tick2WCs_2, cross1WC, cross2WCs_1, cross2WCs_2 }) o.SetActive(false);
        var goals = level.winningConditions;
        if (goals.Count == 1)
        {
            slotFor1WinningCondition.gameObject.SetActive(true);
            Mark(goals[0], spriteFor1WC, tick1WC, cross1WC);
        }
        else if (goals.Count == 2)
        {
            slotsFor2WinningConditions.gameObject.SetActive(true);
            Mark(goals[0], spriteFor2WCs_1, tick2WCs_1, cross2WCs_1);
            Mark(goals[1], spriteFor2WCs_2, tick2WCs_2, cross2WCs_2);
        }
    }

    private void Mark(WinningCondition wc, Image icon, SceneObject tick, SceneObject cross)
    {
        icon.spriteName = LevelView.GoalSprite(level, wc) ?? "white";
        tick.SetActive(wc.isCompleted);
        cross.SetActive(!wc.isCompleted);
    }

    /// <summary>Stay: the card closes and play comes back.</summary>
    public void CloseExitPanel()
    {
        if (!Shown(exitRectTransform)) return;
        level.comeFromTappingContinue = true;
        SpineAnimManager.Instance.DeactivateZizaLosingExitPanel();
        Close(exitRectTransform, counted: true);
    }

    /// <summary>Leave: before the first move at no cost with the boosters given back, after it for a life and the
    /// streak. The level stays paused on its way out.</summary>
    public void AbandonLevel(bool fromButton)
    {
        if (leavingLevel) return;
        leavingLevel = true;
        if (Shown(exitRectTransform)) Close(exitRectTransform, counted: false);
        LevelLeaving.Leave(Session);
        UIPanelManager.manager?.LightenScreen(null);
        LevelScreens.ToCafe();
    }
}
