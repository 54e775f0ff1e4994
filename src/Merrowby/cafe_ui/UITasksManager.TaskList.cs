using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The notebook: a tab per task type with a scrolled page of cards, the open-zone banner at the top of the furniture
/// page and the bar toward the next zone. Everything on it is drawn again from the pending lists whenever they change.
/// </summary>
public partial class UITasksManager
{
    public const string TaskListButtonName = "TaskListButton";
    public static readonly TaskType[] NotebookTypes = { TaskType.Furniture, TaskType.Management, TaskType.Product };
    static readonly string[] TabTerms = { "Metagame/TaskList/Furniture", "Metagame/TaskList/Management", "Metagame/TaskList/Products" };
    static readonly string[] EmptyTerms = { "Metagame/TaskList/NoFurniture", "Metagame/TaskList/NoManagement", "Metagame/TaskList/NoProducts" };
    public const float CardWidth = 680, CardHeight = 160, CardStep = 176, BannerHeight = 130, PageWidth = 1400, PageHeight = 480;
    static readonly Color TabOn = PanelArt.Ribbon, TabOff = new(0.78f, 0.66f, 0.55f);
    static readonly Color CardColor = new(1, 0.97f, 0.9f), BannerColor = new(0.8f, 0.93f, 0.78f);
    static readonly Color BarBack = new(0.6f, 0.5f, 0.42f), BarFill = new(0.42f, 0.75f, 0.4f);

    public RectTransform? taskListRectTransform;
    public bool closeTaskListButtonPresent = true;
    public bool showTaskThumbnail = true;
    /// <summary>The cafe tutorial keeps the player on one tab: all tabs, or furniture and products only.</summary>
    public bool togglesBlocked, furnitureAndProductTogglesBlocked;
    public bool toPrincipal;
    public Button? taskListButton, taskListCloseButton;
    /// <summary>Every card of every page, in page order, with the open-zone banner first.</summary>
    public readonly List<RectTransform> taskListRows = new();
    // The task each row shows, null for the banner; a removal finds its card by the task, not by a shifted index.
    readonly List<Task?> taskListRowTasks = new();
    public readonly Button?[] tabButtons = new Button?[3];
    public readonly Image?[] tabDots = new Image?[3];
    public readonly RectTransform?[] pages = new RectTransform?[3];
    readonly RectTransform?[] pageContents = new RectTransform?[3];
    readonly ScrollRect?[] pageScrolls = new ScrollRect?[3];
    readonly TextLabel?[] emptyTexts = new TextLabel?[3];
    public RectTransform? progressUntilNextZoneGO;
    public TextLabel? progressUntilNextZone;
    public RectTransform? progressBarFill;

    public event Action? OnTaskListOpened, OnTaskListClosed, OnOpenZoneButtonPressed;
    public event Action<TaskType, int>? OnExecuteTaskPressed;
    public void RaiseTaskListOpened() => OnTaskListOpened?.Invoke();
    public void RaiseTaskListClosed() => OnTaskListClosed?.Invoke();
    public void RaiseOpenZoneButtonPressed() => OnOpenZoneButtonPressed?.Invoke();

    public bool TaskListOpen => UIPanelManager.manager?.IsOpened(taskListRectTransform) == true;

    /// <summary>The tab shown, or None with the notebook shut.</summary>
    public TaskType ShownTab
    {
        get
        {
            for (int k = 0; k < 3; k++) if (SceneObject.Alive(pages[k]) && pages[k]!.gameObject.activeSelf) return NotebookTypes[k];
            return TaskType.None;
        }
    }

    /// <summary>At the cafe's start: every pending task's sign, and the product line when a product is being made.</summary>
    public void StartUITasks()
    {
        if (Hud?.rightButtons is { } column) BuildTaskListButton(column);
        RebuildSigns();
        RefreshProductLine();
        RestoreUnseenTabs(ProgressManager.manager);
        UpdateUnseenAlertNotebook();
    }

    /// <summary>
    /// Only the HUD's dot is saved: after a restart each tab holding tasks takes it back, so the dot survives the
    /// redraw and the tab that clears it is one the player opens.
    /// </summary>
    static void RestoreUnseenTabs(ProgressManager? pm)
    {
        if (pm == null || !pm.unseenTasksOrLiveRequests || pm.unseenLifeRequests) return;
        foreach (var t in NotebookTypes) if (pm.unseenTasksByType.TryGetValue(t, out var u) && u) return;
        foreach (var t in NotebookTypes)
            if (pm.uiPendingTasksByType.TryGetValue(t, out var l) && l.Count > 0) pm.unseenTasksByType[t] = true;
    }

    /// <summary>The HUD's button that opens the notebook; it slides with the side column.</summary>
    public void BuildTaskListButton(Transform column)
    {
        if (SceneObject.Alive(taskListButton)) return;
        var b = UIManager.BuildNotebookButton(column, out _, out _);
        b.onClick.AddListener(() => OpenTaskList(true));
        taskListButton = b;
    }

    /// <summary>The open-zone entries show once the next zone's template is here and it may be opened.</summary>
    public Zone? OfferedZone()
    {
        var next = ProgressManager.manager?.nextZone;
        return next != null && Tasks?.ZoneManager(next.id) != null && next.RequisitesMet() ? next : null;
    }

    public bool IsTaskListEmpty()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return true;
        foreach (var t in NotebookTypes)
            if (pm.uiPendingTasksByType.TryGetValue(t, out var l) && l.Count > 0) return false;
        return true;
    }

    public void OpenTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        // The button does nothing while the flow or another panel has the screen.
        if (fromButton && (ui.metagameUIBlocked || !canOpenTaskPanelsInShop)) return;
        if (!SceneObject.Alive(taskListRectTransform)) BuildTaskList();
        taskListCloseButton!.gameObject.SetActive(fromButton || closeTaskListButtonPresent);
        if (ProgressManager.manager?.pendingTasksIDs.Count > 0)
        {
            LoadTaskOptionsPanel(null);
            Hud?.LoadCoinsToSpendPanel();
        }
        OfferCoinsVideo();
        FillTaskList();
        if (ui.IsOpened(taskListRectTransform)) return;
        ui.metagameUIBlocked = true;
        Hud?.HideButtons(true);
        togglesBlocked = false;
        ui.OpenPanel(taskListRectTransform!, false);
        // The back key closes it only when its × would.
        ui.RegisterClose(taskListRectTransform!, () => { if (taskListCloseButton!.gameObject.activeSelf) CloseTaskList(true); });
        LayoutNotebookTabs();
        ShowTab(OpeningTab(ProgressManager.manager), false);
        RaiseTaskListOpened();
    }

    /// <summary>The tab of the last task added, when that tab has something to show; else furniture.</summary>
    public static TaskType OpeningTab(ProgressManager? pm)
    {
        if (pm == null) return TaskType.Furniture;
        var last = pm.lastTaskAddedType;
        if (last is TaskType.Management or TaskType.Product && pm.uiPendingTasksByType.TryGetValue(last, out var l) && l.Count > 0) return last;
        return TaskType.Furniture;
    }

    public void CloseTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsOpened(taskListRectTransform)) return;
        ui.ForgetClose(taskListRectTransform!);
        ui.GenericClosePanel(taskListRectTransform!);
        SilentlyRemoveAllExecutedTasksPanelAndSigns();
        closeTaskListButtonPresent = true;
        canOpenTaskPanelsInShop = true;
        // The next opening chooses its tab again, and clears that tab's dot.
        foreach (var p in pages) if (SceneObject.Alive(p)) p!.gameObject.SetActive(false);
        HideLifeRequests();
        SyncProductCatalog(TaskType.None);
        RaiseTaskListClosed();
    }

    public void ShowFurnitureTasks(bool fromButton) => ShowTab(TaskType.Furniture, fromButton);
    public void ShowManagementTasks(bool fromButton) => ShowTab(TaskType.Management, fromButton);
    public void ShowProductTasks(bool fromButton) => ShowTab(TaskType.Product, fromButton);

    /// <summary>A tab pressed while blocked still clears its dot, but the page stays.</summary>
    public void ShowTab(TaskType type, bool fromButton)
    {
        int k = Array.IndexOf(NotebookTypes, type);
        if (k < 0 || !SceneObject.Alive(pages[k]) || pages[k]!.gameObject.activeSelf) return;
        var pm = ProgressManager.manager;
        if (pm != null) pm.unseenTasksByType[type] = false;
        UpdateUnseenAlertNotebook();
        bool blocked = togglesBlocked || (type != TaskType.Management && furnitureAndProductTogglesBlocked);
        if (blocked && (ShownTab != TaskType.None || LifeRequestsShown)) return;
        HideLifeRequests();
        for (int j = 0; j < 3; j++)
        {
            bool on = j == k;
            pages[j]!.gameObject.SetActive(on);
            if (tabButtons[j]?.targetGraphic is Image img) img.color = on ? TabOn : TabOff;
        }
        if (pageScrolls[k] is { } scroll) scroll.verticalNormalizedPosition = 1;
        Log.Info($"Notebook: the {type} page shown");
        SyncProductCatalog(type);
        // Only a page with cards listed to leave holds starting back.
        StartRemoval(type);
    }

    /// <summary>The tab dots from the unseen flags, and the HUD's dot from all of them.</summary>
    public void UpdateUnseenAlertNotebook()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        bool any = pm.unseenLifeRequests;
        if (SceneObject.Alive(unseenLifeRequestsGO) && unseenLifeRequestsGO!.gameObject.activeSelf != any) unseenLifeRequestsGO.gameObject.SetActive(any);
        for (int k = 0; k < 3; k++)
        {
            bool on = pm.unseenTasksByType.TryGetValue(NotebookTypes[k], out var u) && u;
            any |= on;
            if (SceneObject.Alive(tabDots[k]) && tabDots[k]!.gameObject.activeSelf != on) tabDots[k]!.gameObject.SetActive(on);
        }
        foreach (var (_, u) in pm.unseenTasksByType) any |= u;
        pm.unseenTasksOrLiveRequests = any;
    }

    public void UpdateMultipleTaskPanel(int index, TaskType type)
    {
        RefreshTaskList();
        Hud?.RefreshTaskPanel();
    }

    /// <summary>An executed task leaves both pending lists first; its sign and card then follow the lists.</summary>
    public void RemovePendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return;
        var task = list[index];
        list.RemoveAt(index);
        if (pm.pendingTasksByZone.TryGetValue(task.id.zone, out var byZone)) byZone.Remove(task);
        if (list.Count == 0) pm.unseenTasksByType[type] = false;
        RemoveSign(type, index);
        UpdateUnseenAlertNotebook();
        if (!MarkCardLeaving(type, task)) RefreshTaskList();
    }

    void RefreshTaskList()
    {
        if (TaskListOpen) FillTaskList();
    }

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

    // ---- the notebook ----------------------------------------------------------------------------

    void BuildTaskList()
    {
        var canvasObject = new SceneObject("TaskListCanvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card("TaskList", canvasObject.transform, new Vector2(1500, 900), "Cafe/TaskList/Title", out var close);
        close.onClick.AddListener(() => CloseTaskList(true));
        taskListCloseButton = close;
        for (int k = 0; k < 3; k++)
        {
            var type = NotebookTypes[k];
            var tab = Ui.Button(type + "Tab", card.transform, new Vector2(-420 + 420 * k, 250), new Vector2(380, 90), TabOff, TabTerms[k]);
            tab.onClick.AddListener(() => ShowTab(type, true));
            tabButtons[k] = tab;
            var dot = Ui.Image("Unseen", tab.transform, new Vector2(175, 38), new Vector2(40, 40), PanelArt.Red, "rounded");
            dot.raycastTarget = false;
            dot.gameObject.SetActive(false);
            tabDots[k] = dot;
            BuildPage(card, k);
        }
        BuildNextZoneBar(card);
        BuildProductCatalogButton(card);
        BuildFriendsTab(card);
        taskListRectTransform = card;
    }

    void BuildPage(RectTransform card, int k)
    {
        var page = Ui.Element(NotebookTypes[k] + "Page", card.transform, new Vector2(0, -60), new Vector2(PageWidth, PageHeight));
        var scroll = Ui.VerticalList(page.gameObject, "Content", PageHeight, out var content);
        var empty = Ui.Label("Empty", page.transform, Vector2.Zero, new Vector2(1200, 160), EmptyTerms[k], 44, PanelArt.Ink);
        empty.enableAutoSizing = true;
        empty.fontSizeMin = 26;
        empty.fontSizeMax = 44;
        empty.raycastTarget = false;
        page.gameObject.SetActive(false);
        pages[k] = page;
        pageContents[k] = content;
        pageScrolls[k] = scroll;
        emptyTexts[k] = empty;
    }

    public const float NextZoneBarWidth = 900;

    // The bar, and under it what the zone still asks for.
    void BuildNextZoneBar(RectTransform card)
    {
        var bar = Ui.Element("NextZone", card.transform, new Vector2(0, -345), new Vector2(1300, 70));
        var caption = Ui.Label("Caption", bar.transform, new Vector2(-470, 0), new Vector2(340, 64), "Metagame/TaskList/NextZone", 38, PanelArt.Ink);
        caption.FitOnOneLine();
        var (back, fill) = Ui.LeftFilledBar(bar.transform, new Vector2(170, 0), new Vector2(NextZoneBarWidth, 44), NextZoneBarWidth, BarBack, BarFill);
        progressUntilNextZone = Ui.Label("Levels", bar.transform, new Vector2(170, -48), new Vector2(NextZoneBarWidth, 44), "", 30, PanelArt.Ink, translate: false);
        progressUntilNextZone.richText = false;
        progressUntilNextZone.FitOnOneLine(18f);
        progressUntilNextZone.raycastTarget = false;
        progressUntilNextZoneGO = bar;
        progressBarFill = fill.rectTransform;
    }

    void FillTaskList()
    {
        foreach (var r in taskListRows) if (r.IsAlive) SceneObject.Destroy(r.gameObject);
        taskListRows.Clear();
        taskListRowTasks.Clear();
        var pm = ProgressManager.manager;
        var zone = OfferedZone();
        for (int k = 0; k < 3; k++)
        {
            var content = pageContents[k]!;
            float y = FirstRowTop(k);
            bool any = false;
            if (k == 0 && zone != null)
            {
                var banner = Banner(content, zone);
                banner.anchoredPosition -= new Vector2(0, y);
                taskListRows.Add(banner);
                taskListRowTasks.Add(null);
                y += BannerHeight + 16;
                any = true;
            }
            if (pm != null && pm.uiPendingTasksByType.TryGetValue(NotebookTypes[k], out var pending))
                for (int i = 0; i < pending.Count; i++)
                {
                    float x = i % 2 == 0 ? -(CardWidth / 2 + 10) : CardWidth / 2 + 10;
                    taskListRows.Add(Card(content, new Vector2(x, -(y + CardStep * (i / 2) + CardHeight / 2)), NotebookTypes[k], i, pending[i]));
                    taskListRowTasks.Add(pending[i]);
                    any = true;
                }
            int count = pm != null && pm.uiPendingTasksByType.TryGetValue(NotebookTypes[k], out var l) ? l.Count : 0;
            content.sizeDelta = new Vector2(0, Math.Max(PageHeight, y + CardStep * ((count + 1) / 2)));
            emptyTexts[k]!.gameObject.SetActive(!any);
        }
        FillNextZoneBar(pm);
    }

    void FillNextZoneBar(ProgressManager? pm)
    {
        var next = pm?.nextZone;
        progressUntilNextZoneGO!.gameObject.SetActive(next != null);
        if (next == null) return;
        var (text, fill) = NextZoneCounter(next, pm!, OfferedZone() == next);
        progressUntilNextZone!.text = text;
        progressBarFill!.sizeDelta = new Vector2(NextZoneBarWidth * fill, 44);
        progressBarFill.gameObject.SetActive(fill > 0);
    }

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

    RectTransform Banner(RectTransform content, Zone z)
    {
        var back = Ui.Image("OpenZoneEntry", content.transform, Vector2.Zero, new Vector2(CardWidth * 2 + 20, BannerHeight), BannerColor, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -BannerHeight / 2);
        back.raycastTarget = false;
        var vars = new Dictionary<string, string> { ["ZONE_TO_OPEN"] = z.id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var line = Ui.Label("Name", back.transform, new Vector2(-230, 0), new Vector2(820, 100),
            Localization.Translate("Metagame/OpenZoneReady", vars) ?? "", 42, PanelArt.Ink, translate: false);
        line.alignment = TextAlignment.Left;
        line.FitOnOneLine();
        Ui.Image("Token", back.transform, new Vector2(260, 0), new Vector2(60, 60), Color.white, PanelArt.Token).raycastTarget = false;
        Ui.Label("Price", back.transform, new Vector2(340, 0), new Vector2(100, 70), z.tokens.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, PanelArt.Ink, translate: false);
        var b = Ui.Button("Open", back.transform, new Vector2(540, 0), new Vector2(220, 86), PanelArt.Green, "Metagame/Open");
        b.onClick.AddListener(OpenNextZone);
        return rt;
    }

    /// <summary>A card: the task's picture, its description, its zone, its cost of one step, and Start.</summary>
    RectTransform Card(RectTransform content, Vector2 at, TaskType type, int index, Task t)
    {
        var back = Ui.Image("TaskEntry " + type + " " + index, content.transform, Vector2.Zero, new Vector2(CardWidth, CardHeight), CardColor, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = at;
        back.raycastTarget = false;
        var picture = TaskPicture(t);
        var pic = Ui.Image("Picture", back.transform, new Vector2(-262, 0), Fit(picture, 124), Color.white, picture.Length > 0 ? picture : "white");
        pic.raycastTarget = false;
        pic.enabled = picture.Length > 0;
        var pm = ProgressManager.manager;
        bool beingMade = IsBeingMade(t);
        var text = TaskLine(t);
        if (beingMade && t.product != null) text += " " + Math.Min(pm!.productProgress, t.product.levels) + "/" + t.product.levels;
        // Narrower beside Start, so a long line (Spanish runs longer) wraps before the button.
        var line = Ui.Label("Name", back.transform, new Vector2(beingMade ? -20 : -40, 22), new Vector2(beingMade ? 330 : 290, 96), text, 34, PanelArt.Ink, translate: false);
        line.alignment = TextAlignment.Left;
        line.richText = false;
        line.enableAutoSizing = true;
        line.fontSizeMin = 20;
        line.fontSizeMax = 34;
        string zone = t.isGeneral || t.id.zone < 0 ? "" : (Localization.Translate("Metagame/Zone") ?? "Zone") + " " + t.id.zone;
        var zoneLine = Ui.Label("Zone", back.transform, new Vector2(-20, -50), new Vector2(330, 40), zone, 26, PanelArt.Ink, translate: false);
        zoneLine.alignment = TextAlignment.Left;
        Ui.Image("Token", back.transform, new Vector2(200, -44), new Vector2(48, 48), Color.white, PanelArt.Token).raycastTarget = false;
        Ui.Label("Price", back.transform, new Vector2(268, -44), new Vector2(90, 50), TasksManager.TaskCost(t).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, PanelArt.Ink, translate: false);
        if (!beingMade)
        {
            var b = Ui.Button("Execute", back.transform, new Vector2(236, 28), new Vector2(180, 74), PanelArt.Green, "Metagame/Task/Start");
            b.onClick.AddListener(() => ExecuteFromList(type, index));
        }
        return rt;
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
    static string TaskLine(Task t) => Name(t.description) + UIManager.StepSuffix(t);

    void ExecuteFromList(TaskType type, int index)
    {
        // Checked before the notebook shuts: shutting it ends the removal, and the card's index may be stale.
        if (Tasks?.ExecutionBlocked == true)
        {
            Log.Info($"Cafe: Start on the {type} card {index} refused while starting is held.");
            return;
        }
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
