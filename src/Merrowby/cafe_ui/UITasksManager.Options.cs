using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The design-options card of a task being executed or re-decorated.</summary>
public partial class UITasksManager
{
    public const int OptionsCanvasOrder = 52;
    static readonly Color ChosenCard = new(0.55f, 0.82f, 0.5f), OtherCard = new(0.88f, 0.8f, 0.68f);

    public event Action? OnOptionAccepted, OnOptionChosen, OnOptionsPanelOpened;
    public void RaiseOptionAccepted() => OnOptionAccepted?.Invoke();
    public void RaiseOptionChosen() => OnOptionChosen?.Invoke();
    public void RaiseOptionsPanelOpened() => OnOptionsPanelOpened?.Invoke();

    /// <summary>Where the card finds the flow; set by the scene, else the cafe's own.</summary>
    public TasksManager? optionsTasksManager;
    SceneObject? optionsCanvas;
    public readonly List<(Image background, Image picture, TextLabel? price, Button button)> optionCards = new();
    public Button? acceptOptionButton, cancelOptionButton;

    TasksManager? OptionsFlow =>
        optionsTasksManager != null && optionsTasksManager.IsAlive ? optionsTasksManager
        : UIPanelManager.manager?.initGame?.tasksManager is { IsAlive: true } tm ? tm
        : SceneObject.Find("Tasks")?.GetComponent<TasksManager>();

    /// <summary>
    /// A strip along the bottom with a card per usable option (its first sprite drawn small, "50" on a design never
    /// bought when re-decorating), Accept, and Cancel when allowed. A card that cannot be shown during an execution
    /// ends it as a cancel.
    /// </summary>
    public void OpenTaskOptionsPanel(bool canCancel)
    {
        var ui = UIPanelManager.manager;
        var tm = OptionsFlow;
        var task = tm?.taskAtHand;
        if (ui == null || tm == null || task == null || task.optionsSprites.Count == 0 || !BuildOptionsCard(task, tm, canCancel))
        {
            Log.Error($"Cafe: the design options of {(task != null ? task.id.ToString() : "no task")} cannot be shown.");
            if (tm == null) return;
            tm.CancelOption();
            // The cafe comes back as it was; during an execution the flow ends it as a cancel and gives it back itself.
            if (!tm.executingTask && ui != null && ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
            return;
        }
        _canCancelTask = canCancel;
        ui.editingTask = true;
        if (!tm.executingTask) ui.metagameUIBlocked = true;
        var panel = taskOptionsPanel!;
        // Escape through the stack never closes it behind the flow's back.
        ui.RegisterClose(panel, () => { if (_canCancelTask) CancelOption(); });
        // No dark layer: the object being previewed stays in full view above the strip.
        if (!ui.IsOpened(panel)) ui.OpenPanelTween(panel, false, false);
        RefreshOptionCards();
        tm.FlickTaskAtHand();
        RaiseOptionsPanelOpened();
    }

    /// <summary>Builds the card's canvas under the given parent; null is a failed load. Tests swap it.</summary>
    public Func<Transform, SceneObject?>? optionsCanvasLoader;

    static SceneObject BuildOptionsCanvas(Transform parent)
    {
        var canvas = new SceneObject("TaskOptionsCanvas", parent);
        Ui.Canvas(canvas, OptionsCanvasOrder);
        return canvas;
    }

    SceneObject? LoadOptionsCanvas()
    {
        SceneObject? canvas = null;
        try { canvas = (optionsCanvasLoader ?? BuildOptionsCanvas)(transform); }
        catch (Exception e) { Log.Error($"Cafe: the design-options panel could not be built: {e.Message}"); }
        if (SceneObject.Alive(canvas)) return canvas;
        Log.Error("Cafe: the design-options panel did not load; skipped.");
        return null;
    }

    public bool TaskOptionsPanelLoaded => SceneObject.Alive(optionsCanvas);

    /// <summary>The design-options panel made ready ahead of a payable task, its pictures drawn; false, logged, when it cannot load.</summary>
    public bool LoadTaskOptionsPanel(Task? task)
    {
        if (SceneObject.Alive(taskOptionsPanel)) return true;
        if (!SceneObject.Alive(optionsCanvas)) optionsCanvas = LoadOptionsCanvas();
        if (optionsCanvas == null) return false;
        if (task != null)
            foreach (var option in task.optionsSprites)
                if (option.Count > 0 && !string.IsNullOrEmpty(option[0])) ArtCatalogue.Get(option[0]);
        return true;
    }

    bool BuildOptionsCard(Task task, TasksManager tm, bool canCancel)
    {
        // A preloaded canvas still empty is used as it is; a card already built is built again for this task.
        var holder = SceneObject.Alive(optionsCanvas) && !SceneObject.Alive(taskOptionsPanel) ? optionsCanvas : null;
        if (holder == null) ReleaseOptionsCard();
        optionCards.Clear();
        optionsCanvas = holder ?? LoadOptionsCanvas();
        if (optionsCanvas == null) return false;
        var panel = Ui.Element("TaskOptionsPanel", optionsCanvas.transform, Vector2.Zero, new Vector2(1920, 1080));
        panel.StretchToParent();
        int n = task.optionsSprites.Count;
        float width = Math.Max(900, 230 * n + 420);
        var strip = Ui.Image("Bottom", panel.transform, new Vector2(0, -380), new Vector2(width, 300), PanelArt.Cream, "rounded");
        // Over the buttons' column, clear of the cards: the design lesson's arrows stand above the cards.
        float cardsRight = -width / 2 + 140 + 230 * (n - 1) + 105, titleWidth = width / 2 - cardsRight - 10;
        PanelArt.OutlinedLabel("Title", strip.transform, new Vector2(cardsRight + 5 + titleWidth / 2, 125), new Vector2(titleWidth, 60), "Cafe/DesignOptions", 40);
        bool redecorating = !tm.executingTask;
        var pm = ProgressManager.manager;
        float x0 = -width / 2 + 140;
        for (int k = 0; k < n; k++)
        {
            int option = k;
            var bg = Ui.Image("Option" + k, strip.transform, new Vector2(x0 + 230 * k, -10), new Vector2(210, 210), OtherCard, "rounded");
            var pic = Ui.Image("Picture", bg.transform, Vector2.Zero, Fit(task.optionsSprites[k][0], 170), Color.white, task.optionsSprites[k][0]);
            pic.raycastTarget = false;
            TextLabel? price = null;
            if (redecorating && pm != null && !IsOptionBought(pm, task.id, k))
            {
                var tag = Ui.Image("Price", bg.transform, new Vector2(0, -80), new Vector2(130, 56), new Color(0, 0, 0, 0.55f), "rounded");
                tag.raycastTarget = false;
                Ui.Image("Coin", tag.transform, new Vector2(-36, 0), new Vector2(44, 44), Color.white, PanelArt.Coin).raycastTarget = false;
                price = PanelArt.OutlinedLabel("Amount", tag.transform, new Vector2(18, 0), new Vector2(70, 50), tm.changeOptionCost.ToString(System.Globalization.CultureInfo.InvariantCulture), 36, translate: false);
            }
            var b = Ui.Acknowledged(bg.gameObject.AddComponent<Button>());
            b.targetGraphic = bg;
            b.onClick.AddListener(() => PickOption(option));
            optionCards.Add((bg, pic, price, b));
        }
        float bx = width / 2 - 170;
        acceptOptionButton = Ui.Button("Accept", strip.transform, new Vector2(bx, canCancel ? 45 : -10), new Vector2(260, 96), PanelArt.Green, "Metagame/Accept");
        acceptOptionButton.onClick.AddListener(AcceptOptionPressed);
        cancelOptionButton = null;
        if (canCancel)
        {
            cancelOptionButton = Ui.Button("Cancel", strip.transform, new Vector2(bx, -70), new Vector2(260, 96), PanelArt.Red, "Common/Cancel", closing: true);
            cancelOptionButton.onClick.AddListener(CancelOption);
        }
        panel.gameObject.SetActive(false);
        taskOptionsPanel = panel;
        return true;
    }

    /// <summary>The sprite's own proportions inside a square of the given side.</summary>
    static Vector2 Fit(string sprite, float side)
    {
        var size = ArtCatalogue.Get(sprite)?.size ?? Vector2.One;
        if (size.X <= 0 || size.Y <= 0) return new Vector2(side, side);
        float k = side / MathF.Max(size.X, size.Y);
        return size * k;
    }

    static bool IsOptionBought(ProgressManager pm, TaskID id, int option) =>
        (pm.boughtOptions.TryGetValue(id, out var bought) && bought != null && bought.Contains(option))
        || (pm.chosenOptions.TryGetValue(id, out int recorded) && recorded == option);

    void RefreshOptionCards()
    {
        int shown = OptionsFlow?.chosenOption ?? -1;
        for (int k = 0; k < optionCards.Count; k++)
            if (optionCards[k].background.IsAlive) optionCards[k].background.color = k == shown ? ChosenCard : OtherCard;
    }

    public void PickOption(int option)
    {
        var tm = OptionsFlow;
        if (tm == null || tm.taskAtHand == null) return;
        tm.ChooseOption(option, tm.executingTask);
        RefreshOptionCards();
        RaiseOptionChosen();
    }

    /// <summary>Keeps the design shown: free during an execution; a re-decoration pays first or opens the bank.</summary>
    public void AcceptOptionPressed()
    {
        var tm = OptionsFlow;
        var ui = UIPanelManager.manager;
        if (tm == null || ui == null || !canAcceptOption) return;
        if (!tm.executingTask)
        {
            if (!tm.OptionCanBeAccepted() || !tm.SaveNewOption(false))
            {
                if (SceneObject.Alive(taskOptionsPanel))
                {
                    ui.fromBuyTaskOption = true;
                    ui.editingTask = false;
                    ui.OpenBankPanelFromOtherPanel(taskOptionsPanel!, false);
                }
                return;
            }
            tm.canChangeTask = true;
        }
        tm.AcceptOption();
        RaiseOptionAccepted();
        CloseOptionsCard(!tm.executingTask);
    }

    /// <summary>The card's Cancel and the back key: the recorded design comes back; nothing when cancelling is not allowed.</summary>
    public void CancelOption()
    {
        if (!_canCancelTask) return;
        var tm = OptionsFlow;
        tm?.CancelOption();
        CloseOptionsCard(tm == null || !tm.executingTask);
    }

    void CloseOptionsCard(bool giveBackScreen)
    {
        var ui = UIPanelManager.manager;
        _canCancelTask = false;
        SetChangingOption(false);
        var panel = taskOptionsPanel;
        if (ui != null)
        {
            ui.editingTask = false;
            if (panel != null)
            {
                ui.ForgetClose(panel);
                // The flow owns the screen during an execution: the card leaves the stack and nothing else changes.
                if (ui.IsOpened(panel))
                {
                    if (giveBackScreen) ui.GenericClosePanel(panel);
                    else ui.ClosePanelTween(panel, false, true, false);
                }
                else if (giveBackScreen && ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
            }
        }
        ReleaseOptionsCard();
    }

    void ReleaseOptionsCard()
    {
        optionCards.Clear();
        acceptOptionButton = cancelOptionButton = null;
        if (SceneObject.Alive(optionsCanvas)) SceneObject.Destroy(optionsCanvas);
        optionsCanvas = null;
        taskOptionsPanel = null;
    }
}
