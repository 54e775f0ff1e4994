using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>The task list: every pending task by type, with its price and Execute, and the open-zone entry.</summary>
public partial class UITasksManager
{
    public const int RowsPerPage = 7;
    public const string TaskListButtonName = "TaskListButton";
    static readonly TaskType[] ListedTypes = { TaskType.Furniture, TaskType.Management, TaskType.Product, TaskType.Zone, TaskType.None };

    public RectTransform? taskListRectTransform;
    public bool closeTaskListButtonPresent = true;
    public bool showTaskThumbnail = true;
    /// <summary>The list opens on its first page next time.</summary>
    public bool toPrincipal;
    public Button? taskListButton, taskListCloseButton;
    /// <summary>The rows of the page shown: the open-zone entry first, then the pending tasks by type.</summary>
    public readonly List<RectTransform> taskListRows = new();
    Button? previousPageButton, nextPageButton;
    TextLabel? emptyListLine;
    int taskListPage;

    public event Action? OnTaskListOpened, OnTaskListClosed, OnOpenZoneButtonPressed;
    public event Action<TaskType, int>? OnExecuteTaskPressed;
    public void RaiseTaskListOpened() => OnTaskListOpened?.Invoke();
    public void RaiseTaskListClosed() => OnTaskListClosed?.Invoke();
    public void RaiseOpenZoneButtonPressed() => OnOpenZoneButtonPressed?.Invoke();

    public bool TaskListOpen => UIPanelManager.manager?.IsOpened(taskListRectTransform) == true;

    /// <summary>At the cafe's start: every pending task's sign, and the product line when a product is being made.</summary>
    public void StartUITasks()
    {
        if (Hud?.rightButtons is { } column) BuildTaskListButton(column);
        RebuildSigns();
        RefreshProductLine();
    }

    /// <summary>The HUD's button that opens the list; it slides with the side column.</summary>
    public void BuildTaskListButton(Transform column)
    {
        if (SceneObject.Alive(taskListButton)) return;
        var b = Ui.Button(TaskListButtonName, column, Vector2.Zero, new Vector2(240, 110), PanelArt.Ribbon, "Cafe/TaskList/Button");
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(1, 0.5f);
        rt.anchoredPosition = new Vector2(-30, 120);
        b.onClick.AddListener(() => OpenTaskList(true));
        taskListButton = b;
    }

    /// <summary>The open-zone entry shows once the next zone's template is here and it may be opened.</summary>
    public Zone? OfferedZone()
    {
        var next = ProgressManager.manager?.nextZone;
        return next != null && Tasks?.ZoneManager(next.id) != null && next.RequisitesMet() ? next : null;
    }

    public void OpenTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        // The button does nothing while the flow or another panel has the screen.
        if (fromButton && (ui.metagameUIBlocked || !canOpenTaskPanelsInShop)) return;
        if (!SceneObject.Alive(taskListRectTransform)) BuildTaskList();
        if (toPrincipal) { taskListPage = 0; toPrincipal = false; }
        bool closable = fromButton || closeTaskListButtonPresent;
        taskListCloseButton!.gameObject.SetActive(closable);
        FillTaskList();
        if (ui.IsOpened(taskListRectTransform)) return;
        ui.metagameUIBlocked = true;
        Hud?.HideButtons(true);
        ui.OpenPanel(taskListRectTransform!, false);
        // The back key closes it only when its × would.
        ui.RegisterClose(taskListRectTransform!, () => { if (taskListCloseButton!.gameObject.activeSelf) CloseTaskList(true); });
        RaiseTaskListOpened();
    }

    public void CloseTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsOpened(taskListRectTransform)) return;
        ui.ForgetClose(taskListRectTransform!);
        ui.GenericClosePanel(taskListRectTransform!);
        RaiseTaskListClosed();
    }

    public void UpdateMultipleTaskPanel(int index, TaskType type)
    {
        RefreshTaskList();
        Hud?.RefreshTaskPanel();
    }

    /// <summary>A short notice of a task waiting; the list itself is the full view.</summary>
    public void ShowTaskThumbnail(Task task)
    {
        if (showTaskThumbnail && task.showTaskThumbnail) ShowNotice("Cafe/Tasks/ToDo", task);
    }

    /// <summary>Takes an executed task out of both pending lists (and its sign and entry).</summary>
    public void RemovePendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return;
        var task = list[index];
        list.RemoveAt(index);
        if (pm.pendingTasksByZone.TryGetValue(task.id.zone, out var byZone)) byZone.Remove(task);
        RemoveSign(type, index);
        RefreshTaskList();
    }

    void RefreshTaskList()
    {
        if (TaskListOpen) FillTaskList();
    }

    // ---- the card --------------------------------------------------------------------------------

    void BuildTaskList()
    {
        var canvasObject = new SceneObject("TaskListCanvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card("TaskList", canvasObject.transform, new Vector2(1500, 900), "Cafe/TaskList/Title", out var close);
        close.onClick.AddListener(() => CloseTaskList(true));
        taskListCloseButton = close;
        emptyListLine = Ui.Label("Empty", card.transform, new Vector2(0, 40), new Vector2(1200, 80), "Cafe/TaskList/Empty", 44, PanelArt.Ink);
        previousPageButton = Ui.Button("PreviousPage", card.transform, new Vector2(-160, -380), new Vector2(200, 80), PanelArt.Ribbon, "Cafe/TaskList/Previous");
        previousPageButton.onClick.AddListener(() => { taskListPage--; FillTaskList(); });
        nextPageButton = Ui.Button("NextPage", card.transform, new Vector2(160, -380), new Vector2(200, 80), PanelArt.Ribbon, "Cafe/TaskList/Next");
        nextPageButton.onClick.AddListener(() => { taskListPage++; FillTaskList(); });
        taskListRectTransform = card;
    }

    readonly struct Entry
    {
        public readonly TaskType type;
        public readonly int index;
        public readonly Task? task;
        public readonly Zone? zone;
        public Entry(TaskType type, int index, Task? task, Zone? zone) { this.type = type; this.index = index; this.task = task; this.zone = zone; }
    }

    readonly List<Entry> entries = new();

    void FillTaskList()
    {
        var card = taskListRectTransform!;
        foreach (var r in taskListRows) if (r.IsAlive) SceneObject.Destroy(r.gameObject);
        taskListRows.Clear();
        entries.Clear();
        var pm = ProgressManager.manager;
        var zone = OfferedZone();
        if (zone != null) entries.Add(new Entry(TaskType.Zone, -1, null, zone));
        if (pm != null)
            foreach (var type in ListedTypes)
                if (pm.uiPendingTasksByType.TryGetValue(type, out var pending))
                    for (int i = 0; i < pending.Count; i++) entries.Add(new Entry(type, i, pending[i], null));
        int pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        taskListPage = Math.Clamp(taskListPage, 0, pages - 1);
        int first = taskListPage * RowsPerPage;
        for (int k = first; k < Math.Min(entries.Count, first + RowsPerPage); k++)
            taskListRows.Add(Row(card, k - first, entries[k]));
        emptyListLine!.gameObject.SetActive(entries.Count == 0);
        previousPageButton!.gameObject.SetActive(taskListPage > 0);
        nextPageButton!.gameObject.SetActive(taskListPage < pages - 1);
    }

    RectTransform Row(RectTransform card, int slot, Entry e)
    {
        var back = Ui.Image(e.zone != null ? "OpenZoneEntry" : "TaskEntry " + e.type + " " + e.index, card.transform,
            new Vector2(0, 250 - slot * 86), new Vector2(1380, 76), slot % 2 == 0 ? new Color(1, 1, 1, 0.55f) : new Color(1, 1, 1, 0.25f), "rounded");
        back.raycastTarget = false;
        string text, price;
        Action? onTap = null;
        string buttonTerm = "Cafe/Task/Execute";
        if (e.zone is { } z)
        {
            text = Localization.Translate("Cafe/TaskList/OpenZone", new Dictionary<string, string> { ["ZONE"] = Name(z.name), ["TOKENS"] = z.tokens.ToString() })
                ?? Name(z.name);
            price = z.tokens.ToString();
            buttonTerm = "Cafe/Zone/Open";
            onTap = OpenNextZone;
        }
        else
        {
            var t = e.task!;
            text = TaskLine(t);
            price = TasksManager.TaskCost(t).ToString();
            var pm = ProgressManager.manager;
            bool beingMade = IsBeingMade(t);
            if (!beingMade)
            {
                var (type, index) = (e.type, e.index);
                onTap = () => ExecuteFromList(type, index);
            }
            else if (t.product != null) text += " " + Math.Min(pm!.productProgress, t.product.levels) + "/" + t.product.levels;
        }
        var line = Ui.Label("Name", back.transform, new Vector2(-250, 0), new Vector2(840, 70), text, 38, PanelArt.Ink, translate: false);
        line.alignment = TextAlignment.Left;
        line.FitOnOneLine();
        Ui.Image("Token", back.transform, new Vector2(250, 0), new Vector2(54, 54), Color.white, PanelArt.Token).raycastTarget = false;
        Ui.Label("Price", back.transform, new Vector2(330, 0), new Vector2(100, 70), price, 40, PanelArt.Ink, translate: false);
        if (onTap != null)
        {
            var b = Ui.Button(e.zone != null ? "Open" : "Execute", back.transform, new Vector2(560, 0), new Vector2(240, 66), PanelArt.Green, buttonTerm);
            b.onClick.AddListener(onTap);
        }
        return back.rectTransform;
    }

    /// <summary>"Tables and chairs (1/3)" for a task in steps, from the steps the model records.</summary>
    static string TaskLine(Task t)
    {
        var name = Name(t.description);
        if (!t.isMultiple || t.nSteps <= 0) return name;
        return name + " (" + StepsDone(t) + "/" + t.nSteps + ")";
    }

    public static int StepsDone(Task t)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.nStepsDone.TryGetValue(t.id, out int n) ? Math.Clamp(n, 0, Math.Max(0, t.nSteps)) : 0;
    }

    void ExecuteFromList(TaskType type, int index)
    {
        CloseTaskList(false);
        ExecutePendingTask(type, index);
    }

    /// <summary>Execute on a list entry or a task panel: the flow checks the price and the partner, and refuses with a notice.</summary>
    public void ExecutePendingTask(TaskType type, int index)
    {
        OnExecuteTaskPressed?.Invoke(type, index);
        Tasks?.PreExecuteTask(type, index);
    }
}
