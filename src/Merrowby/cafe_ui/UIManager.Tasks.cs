using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>What the task flow asks of the heads-up display: signs, the product line, the dark layer, the task panel.</summary>
public partial class UIManager
{
    public const float SpendCoinsSeconds = 1f;

    public RectTransform? productProgressRectTransform;
    public TasksManager? tasksManager;
    /// <summary>The single-task card: name, price per step, the steps done, Execute.</summary>
    public RectTransform? taskPanel;
    public TextLabel? taskPanelName, taskPanelPrice, taskPanelSteps;
    public Button? taskPanelExecute, taskPanelClose;
    /// <summary>The pending task the panel shows, by type and index in the pending list.</summary>
    public TaskType taskPanelType;
    public int taskPanelIndex = -1;
    public Image? darkLayerAllScreen;
    public TextLabel? spendCoinsText;

    public event Action? OnOKPressed;

    UITasksManager? TaskUI() => GetComponent<UITasksManager>() ?? tasksManager?.uiTasksManager;

    static Task? PendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.uiPendingTasksByType.TryGetValue(type, out var list) && index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>The card of one pending task; false when there is no such task.</summary>
    public bool OpenTaskPanel(TaskType taskType, int taskIndex, bool closeButtonPresent)
    {
        var ui = UIPanelManager.manager;
        var task = PendingTask(taskType, taskIndex);
        if (ui == null || task == null)
        {
            Log.Warning($"Cafe: no pending {taskType} task at {taskIndex}; no panel.");
            return false;
        }
        if (!SceneObject.Alive(taskPanel)) BuildTaskPanel();
        taskPanelType = taskType;
        taskPanelIndex = taskIndex;
        taskPanelClose!.gameObject.SetActive(closeButtonPresent);
        RefreshTaskPanel();
        if (ui.IsOpened(taskPanel)) return true;
        ui.metagameUIBlocked = true;
        HideButtons(true);
        ui.OpenPanel(taskPanel!, false);
        ui.RegisterClose(taskPanel!, () => { if (taskPanelClose!.gameObject.activeSelf) CloseTaskPanel(); });
        return true;
    }

    /// <summary>Writes the panel again from the model (a step done, a price changed).</summary>
    public void RefreshTaskPanel()
    {
        if (!SceneObject.Alive(taskPanel)) return;
        var task = PendingTask(taskPanelType, taskPanelIndex);
        if (task == null) return;
        taskPanelName!.text = Localization.Translate(task.description) ?? task.description;
        int cost = TasksManager.TaskCost(task);
        taskPanelPrice!.text = Localization.Translate(task.isMultiple ? "Cafe/Task/PricePerStep" : "Cafe/Task/Price",
            new Dictionary<string, string> { ["TOKENS"] = cost.ToString() }) ?? cost.ToString();
        bool steps = task.isMultiple && task.nSteps > 0;
        taskPanelSteps!.gameObject.SetActive(steps);
        if (steps)
            taskPanelSteps.text = Localization.Translate("Cafe/Task/Steps", new Dictionary<string, string>
            {
                ["DONE"] = UITasksManager.StepsDone(task).ToString(), ["STEPS"] = task.nSteps.ToString(),
            }) ?? "";
    }

    public void CloseTaskPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsOpened(taskPanel)) return;
        ui.ForgetClose(taskPanel!);
        ui.GenericClosePanel(taskPanel!);
    }

    void ExecuteFromTaskPanel()
    {
        var (type, index) = (taskPanelType, taskPanelIndex);
        CloseTaskPanel();
        if (PendingTask(type, index) == null) return;
        var list = TaskUI();
        if (list != null) list.ExecutePendingTask(type, index);
        else tasksManager?.PreExecuteTask(type, index);
    }

    void BuildTaskPanel()
    {
        var canvasObject = new SceneObject("TaskPanelCanvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card("TaskPanel", canvasObject.transform, new Vector2(900, 560), "Cafe/Task/Title", out var close);
        taskPanelName = Ui.Label("Name", card.transform, new Vector2(0, 90), new Vector2(780, 80), "", 46, PanelArt.Ink, translate: false);
        taskPanelName.FitOnOneLine();
        taskPanelPrice = Ui.Label("Price", card.transform, new Vector2(0, 10), new Vector2(600, 70), "", 44, PanelArt.Ink, translate: false);
        taskPanelSteps = Ui.Label("Steps", card.transform, new Vector2(0, -60), new Vector2(600, 60), "", 38, PanelArt.Ink, translate: false);
        taskPanelExecute = Ui.Button("Execute", card.transform, new Vector2(0, -175), new Vector2(320, 110), PanelArt.Green, "Cafe/Task/Execute");
        taskPanelExecute.onClick.AddListener(ExecuteFromTaskPanel);
        close.onClick.AddListener(CloseTaskPanel);
        taskPanelClose = close;
        taskPanel = card;
    }

    /// <summary>A "-50" rising from the coins pill.</summary>
    public void SpendCoinsAnimation(int coins)
    {
        if (coins <= 0) return;
        var pill = UIPanelManager.manager?.coinsStatus;
        var parent = SceneObject.Alive(pill) ? pill!.transform : transform;
        if (!SceneObject.Alive(spendCoinsText))
        {
            spendCoinsText = PanelArt.OutlinedLabel("SpendCoins", parent, new Vector2(0, -80), new Vector2(200, 70), "", 48, translate: false);
            spendCoinsText.color = new Color(1f, 0.85f, 0.3f);
        }
        var t = spendCoinsText!;
        t.text = "-" + coins;
        t.gameObject.SetActive(true);
        var rt = t.rectTransform;
        TweenEngine.Kill(rt);
        rt.anchoredPosition = new Vector2(0, -80);
        rt.DOAnchorPosY(-140, SpendCoinsSeconds);
        StartRoutine(HideSpendCoins(t, ++spendCoinsPops));
    }

    int spendCoinsPops;

    IEnumerator HideSpendCoins(TextLabel t, int pop)
    {
        yield return Yielders.WaitFor(SpendCoinsSeconds);
        // A later pop keeps the text up for its own second.
        if (pop == spendCoinsPops && SceneObject.Alive(t)) t.gameObject.SetActive(false);
    }

    public void RaiseOKPressed() => OnOKPressed?.Invoke();
}
