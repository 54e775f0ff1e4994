using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>
/// The notebook: a tab per task type with a scrolled page of cards, the open-zone banner at the top of the furniture
/// page and the bar toward the next zone. Everything on it is drawn again from the pending lists whenever they change.
/// </summary>
public partial class UITasksManager
{
    TaskList? taskListPart;
    internal TaskList taskList => taskListPart ??= new(this);

    public const string TaskListButtonName = "TaskListButton";
    public static readonly TaskType[] NotebookTypes = { TaskType.Furniture, TaskType.Management, TaskType.Product };
    internal static readonly string[] TabTerms = { "Metagame/TaskList/Furniture", "Metagame/TaskList/Management", "Metagame/TaskList/Products" };
    internal static readonly string[] EmptyTerms = { "Metagame/TaskList/NoFurniture", "Metagame/TaskList/NoManagement", "Metagame/TaskList/NoProducts" };
    public const float CardWidth = 680, CardHeight = 160, CardStep = 176, BannerHeight = 130, PageWidth = 1400, PageHeight = 480;
    internal static readonly Color TabOn = PanelArt.Ribbon, TabOff = new(0.78f, 0.66f, 0.55f);
    internal static readonly Color CardColor = new(1, 0.97f, 0.9f), BannerColor = new(0.8f, 0.93f, 0.78f);
    internal static readonly Color BarBack = new(0.6f, 0.5f, 0.42f), BarFill = new(0.42f, 0.75f, 0.4f);

    public RectTransform? taskListRectTransform;
    public bool closeTaskListButtonPresent = true;
    public bool showTaskThumbnail = true;
    /// <summary>The cafe tutorial keeps the player on one tab: all tabs, or furniture and products only.</summary>
    public bool togglesBlocked, furnitureAndProductTogglesBlocked;
    public bool toPrincipal;
    public Button? taskListButton, taskListCloseButton;
    /// <summary>Every card of every page, in page order, with the open-zone banner first.</summary>
    public readonly List<RectTransform> taskListRows = new();
    public readonly Button?[] tabButtons = new Button?[3];
    public readonly Image?[] tabDots = new Image?[3];
    public readonly RectTransform?[] pages = new RectTransform?[3];

    public RectTransform? progressUntilNextZoneGO;
    public TextLabel? progressUntilNextZone;
    public RectTransform? progressBarFill;

    public event Action? OnTaskListOpened, OnTaskListClosed, OnOpenZoneButtonPressed;
    public event Action<TaskType, int>? OnExecuteTaskPressed;
    internal void RaiseExecuteTaskPressed(TaskType type, int index) => OnExecuteTaskPressed?.Invoke(type, index);

    public void RaiseTaskListOpened() => OnTaskListOpened?.Invoke();

    public void RaiseTaskListClosed() => OnTaskListClosed?.Invoke();

    public void RaiseOpenZoneButtonPressed() => OnOpenZoneButtonPressed?.Invoke();

    public bool TaskListOpen => taskList.TaskListOpen;

    public TaskType ShownTab => taskList.ShownTab;

    public void StartUITasks() => taskList.StartUITasks();

    /// <summary>
    /// Only the HUD's dot is saved: after a restart each tab holding tasks takes it back, so the dot survives the
    /// redraw and the tab that clears it is one the player opens.
    /// </summary>
    internal static void RestoreUnseenTabs(ProgressManager? pm)
    {
        if (pm == null || !pm.unseenTasksOrLiveRequests || pm.unseenLifeRequests) return;
        foreach (var t in NotebookTypes) if (pm.unseenTasksByType.TryGetValue(t, out var u) && u) return;
        foreach (var t in NotebookTypes)
            if (pm.uiPendingTasksByType.TryGetValue(t, out var l) && l.Count > 0) pm.unseenTasksByType[t] = true;
    }

    public void BuildTaskListButton(Transform column) => taskList.BuildTaskListButton(column);

    public Zone? OfferedZone() => taskList.OfferedZone();

    public bool IsTaskListEmpty() => taskList.IsTaskListEmpty();

    public void OpenTaskList(bool fromButton) => taskList.OpenTaskList(fromButton);

    /// <summary>The tab of the last task added, when that tab has something to show; else furniture.</summary>
    public static TaskType OpeningTab(ProgressManager? pm)
    {
        if (pm == null) return TaskType.Furniture;
        var last = pm.lastTaskAddedType;
        if (last is TaskType.Management or TaskType.Product && pm.uiPendingTasksByType.TryGetValue(last, out var l) && l.Count > 0) return last;
        return TaskType.Furniture;
    }

    public void CloseTaskList(bool fromButton) => taskList.CloseTaskList(fromButton);

    public void ShowFurnitureTasks(bool fromButton) => taskList.ShowFurnitureTasks(fromButton);

    public void ShowManagementTasks(bool fromButton) => taskList.ShowManagementTasks(fromButton);

    public void ShowProductTasks(bool fromButton) => taskList.ShowProductTasks(fromButton);

    public void ShowTab(TaskType type, bool fromButton) => taskList.ShowTab(type, fromButton);

    public void UpdateUnseenAlertNotebook() => taskList.UpdateUnseenAlertNotebook();

    public void UpdateMultipleTaskPanel(int index, TaskType type) => taskList.UpdateMultipleTaskPanel(index, type);

    public void RemovePendingTask(TaskType type, int index) => taskList.RemovePendingTask(type, index);

    /// <summary>
    /// Levels won since the previous zone over the levels between it and the next. The previous zone is the open one
    /// with the highest id below the next, wherever it sits in the list; a span of 0 or less shows the full bar.
    /// </summary>
    public static (int done, int span, float fill) NextZoneProgress(Zone next, IReadOnlyList<Zone> openZones, int currentLevel)
    {
        Zone? prev = null;
        foreach (var z in openZones)
            if (z != null && z.id < next.id && (prev == null || z.id > prev.id)) prev = z;
        int from = prev?.neededLevel ?? 0;
        int span = next.neededLevel - from;
        if (span <= 0) return (Math.Max(span, 0), Math.Max(span, 0), 1f);
        int done = Math.Clamp(currentLevel - from, 0, span);
        return (done, span, done / (float)span);
    }

    public const float NextZoneBarWidth = 900;

    /// <summary>
    /// What the next zone still asks of the player, in its own terms: its level, its day, its task and its price in
    /// stars, each named with the numbers it needs. The bar shares out its length between them (the levels counted
    /// from the zone before), and is full only when the zone can be opened now with its entry shown; the line then
    /// says so.
    /// </summary>
    public static (string text, float fill) NextZoneCounter(Zone next, ProgressManager pm, bool offered)
    {
        var left = new List<string>();
        float got = 0;
        int parts = 0;
        if (next.neededLevel > 0)
        {
            parts++;
            got += NextZoneProgress(next, pm.openZones, pm.currentLevel).fill;
            if (pm.currentLevel < next.neededLevel) left.Add(Say("Metagame/NextZone/Level", ("LEVEL", pm.currentLevel), ("NEEDED", next.neededLevel)));
        }
        if (next.day > 0)
        {
            parts++;
            // Days show counted from 1, as the end-of-day screens count them.
            if (pm.currentDayID >= next.day) got++;
            else left.Add(Say("Metagame/NextZone/Day", ("DAY", pm.currentDayID + 1), ("NEEDED", next.day + 1)));
        }
        if (next.needsTask)
        {
            parts++;
            if (next.neededTaskID != null && pm.IsTaskExecuted(next.neededTaskID)) got++;
            else left.Add(Localization.Translate("Metagame/NextZone/Task",
                new Dictionary<string, string> { ["TASK"] = NeededTaskName(next.neededTaskID) }) ?? "");
        }
        if (next.tokens > 0)
        {
            parts++;
            got += Math.Clamp(pm.tokens / (float)next.tokens, 0, 1);
            if (pm.tokens < next.tokens) left.Add(Say("Metagame/NextZone/Stars", ("STARS", pm.tokens), ("NEEDED", next.tokens)));
        }
        float fill = parts == 0 ? 1 : Math.Clamp(got / parts, 0, 1);
        if (left.Count == 0 && offered)
            return (Localization.Translate("Metagame/OpenZoneReady", new Dictionary<string, string> { ["ZONE_TO_OPEN"] = Number(next.id) }) ?? "", 1);
        // Something is still missing (or the zone is not here yet): never a full bar.
        return (string.Join(" · ", left), Math.Min(fill, 0.95f));
    }

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Say(string term, params (string name, int value)[] values)
    {
        var vars = new Dictionary<string, string>();
        foreach (var (name, value) in values) vars[name] = Number(value);
        return Localization.Translate(term, vars) ?? term;
    }

    static string NeededTaskName(TaskID? id)
    {
        var task = id != null ? AssetLoader.LoadTask(id) : null;
        return task != null ? Name(task.description) : id?.ToString() ?? "";
    }

    /// <summary>The product's picture, else the first design thumbnail, else the alternative one, else the first drawing.</summary>
    public static string TaskPicture(Task t)
    {
        string p = t.product != null && !string.IsNullOrEmpty(t.product.createdSprite) ? t.product.createdSprite
            : t.optionsAltThumbnails.Count > 0 && !string.IsNullOrEmpty(t.optionsAltThumbnails[0]) ? t.optionsAltThumbnails[0]
            : !string.IsNullOrEmpty(t.altThumbnail) ? t.altThumbnail
            : t.sprites.Count > 0 ? t.sprites[0] : "";
        return !string.IsNullOrEmpty(p) && ArtCatalogue.Has(p) ? p : "";
    }

    /// <summary>"Tables and chairs (2/3)" once one of three steps is paid: the step the next Start pays for.</summary>
    internal static string TaskLine(Task t) => Name(t.description) + UIManager.StepSuffix(t);

    public void ExecutePendingTask(TaskType type, int index) => taskList.ExecutePendingTask(type, index);
}
