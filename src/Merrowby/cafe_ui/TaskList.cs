/*
 * Builds and drives the task notebook: one panel with three tabbed pages of task cards, drawn from
 * the pending lists in ProgressManager. Widgets and blocking flags live on the owner, while this
 * class keeps the page contents, scrolls and empty texts, and a task list that runs parallel to
 * the owner's rows. Opening builds the panel if it isn't alive, refills it, then picks a tab;
 * closing hides the pages and resets the flags of that opening. The fill methods need the built
 * widgets, so BuildTaskList must come first. Start on a card shuts the notebook, then hands the
 * task's type and list index to the tasks manager.
 */
using Merrowby.Metagame;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Numerics;

/// <summary>
/// The task notebook: its tabs by task type, the cards of the pending tasks and the next zone's progress. Its
/// widgets stay on the task UI, which forwards here.
/// </summary>
sealed class TaskList
{
    /// <summary>
    /// The owner holds the panel, rows, tabs and flags that this class reads and writes, so a
    /// change made there is seen here at once.
    /// </summary>
    readonly UITasksManager m;

    internal TaskList(UITasksManager owner) { m = owner; }

    // The task each row shows, null for the banner; a removal finds its card by the task, not by a shifted index.
    internal readonly List<Task?> taskListRowTasks = new();

    /// <summary>
    /// These three arrays and the owner's pages, tabButtons and tabDots share one index, the
    /// position in UITasksManager.NotebookTypes. Their slots are null until BuildPage runs.
    /// </summary>
    internal readonly RectTransform?[] pageContents = new RectTransform?[3];
    readonly ScrollRect?[] pageScrolls = new ScrollRect?[3];
    readonly TextLabel?[] emptyTexts = new TextLabel?[3];
    /// <summary>
    /// Comparing with true turns the null of a missing panel manager into false.
    /// </summary>
    public bool TaskListOpen => UIPanelManager.manager?.IsOpened(m.taskListRectTransform) == true;

    /// <summary>The tab shown, or None with the notebook shut.</summary>
    public TaskType ShownTab
    {
        get
        {
            // The active page itself is the record of the current tab; no field repeats it. The
            // Alive test comes first because the slots are null before the notebook is built.
            for (int k = 0; k < 3; k++) if (SceneObject.Alive(m.pages[k]) && m.pages[k]!.gameObject.activeSelf) return UITasksManager.NotebookTypes[k];
            return TaskType.None;
        }
    }

    /// <summary>At the cafe's start: every pending task's sign, and the product line when a product is being made.</summary>
    public void StartUITasks()
    {
        if (m.Hud?.rightButtons is { } column) BuildTaskListButton(column);
        m.RebuildSigns();
        m.RefreshProductLine();
        // The flags must be restored before the next call, which only copies them to the dots.
        UITasksManager.RestoreUnseenTabs(ProgressManager.manager);
        UpdateUnseenAlertNotebook();
    }

    /// <summary>The HUD's button that opens the notebook; it slides with the side column.</summary>
    public void BuildTaskListButton(Transform column)
    {
        // A living button ends the call, so a repeated start neither adds a second button nor a
        // second listener.
        if (SceneObject.Alive(m.taskListButton)) return;
        var b = UIManager.BuildNotebookButton(column, out _, out _);
        b.onClick.AddListener(() => OpenTaskList(true));
        m.taskListButton = b;
    }

    /// <summary>The open-zone entries show once the next zone's template is here and it may be opened.</summary>
    public Zone? OfferedZone()
    {
        var next = ProgressManager.manager?.nextZone;
        // A zone has to pass all three tests, otherwise the result is null. FillTaskList takes
        // null as no banner, and FillNextZoneBar compares the result with the next zone.
        return next != null && m.Tasks?.ZoneManager(next.id) != null && next.RequisitesMet() ? next : null;
    }

    public bool IsTaskListEmpty()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return true;
        // Only the pending tasks of the three tabs count. An offered zone doesn't, so this can be
        // true while the first page still shows its banner.
        foreach (var t in UITasksManager.NotebookTypes)
            if (pm.uiPendingTasksByType.TryGetValue(t, out var l) && l.Count > 0) return false;
        return true;
    }

    public void OpenTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        // The button does nothing while the flow or another panel has the screen.
        if (fromButton && (ui.metagameUIBlocked || !m.canOpenTaskPanelsInShop)) return;
        // Built on demand, and before FillTaskList below, which dereferences the page contents
        // without a null check.
        if (!SceneObject.Alive(m.taskListRectTransform)) BuildTaskList();
        // The × shows for a press of the HUD button. A call from the flow shows it only while
        // closeTaskListButtonPresent is set, and CloseTaskList sets that again, so hiding it lasts
        // for one opening.
        m.taskListCloseButton!.gameObject.SetActive(fromButton || m.closeTaskListButtonPresent);
        if (ProgressManager.manager?.pendingTasksIDs.Count > 0)
        {
            m.LoadTaskOptionsPanel(null);
            m.Hud?.LoadCoinsToSpendPanel();
        }
        m.OfferCoinsVideo();
        // Filled before the test for an open panel: calling this on an open notebook refreshes its
        // cards and ×, then returns without blocking the UI again, changing the tab or raising the
        // opened event.
        FillTaskList();
        if (ui.IsOpened(m.taskListRectTransform)) return;
        ui.metagameUIBlocked = true;
        m.Hud?.HideButtons(true);
        // Cleared before ShowTab below, which reads it.
        m.togglesBlocked = false;
        ui.OpenPanel(m.taskListRectTransform!, false);
        // The back key closes it only when its × would.
        ui.RegisterClose(m.taskListRectTransform!, () => { if (m.taskListCloseButton!.gameObject.activeSelf) CloseTaskList(true); });
        m.LayoutNotebookTabs();
        // Every page is inactive at this point, after a build or a close, so ShowTab doesn't stop
        // at its test for a page already shown.
        ShowTab(UITasksManager.OpeningTab(ProgressManager.manager), false);
        m.RaiseTaskListOpened();
    }

    public void CloseTaskList(bool fromButton)
    {
        var ui = UIPanelManager.manager;
        // Closing a shut notebook stops here, so the flags below keep what was set for the next
        // opening and the closed event isn't raised again.
        if (ui == null || !ui.IsOpened(m.taskListRectTransform)) return;
        ui.ForgetClose(m.taskListRectTransform!);
        ui.GenericClosePanel(m.taskListRectTransform!);
        m.SilentlyRemoveAllExecutedTasksPanelAndSigns();
        // Both flags go back to their permissive values, so a restriction set for one opening
        // doesn't reach the next.
        m.closeTaskListButtonPresent = true;
        m.canOpenTaskPanelsInShop = true;
        // The next opening chooses its tab again, and clears that tab's dot.
        foreach (var p in m.pages) if (SceneObject.Alive(p)) p!.gameObject.SetActive(false);
        m.HideLifeRequests();
        m.SyncProductCatalog(TaskType.None);
        m.RaiseTaskListClosed();
    }

    public void ShowFurnitureTasks(bool fromButton) => ShowTab(TaskType.Furniture, fromButton);
    public void ShowManagementTasks(bool fromButton) => ShowTab(TaskType.Management, fromButton);
    public void ShowProductTasks(bool fromButton) => ShowTab(TaskType.Product, fromButton);

    /// <summary>A tab pressed while blocked still clears its dot, but the page stays.</summary>
    public void ShowTab(TaskType type, bool fromButton)
    {
        int k = Array.IndexOf(UITasksManager.NotebookTypes, type);
        // Stops for a type without a tab (IndexOf gives -1, as for None), for a notebook not yet
        // built, and for the page already shown.
        if (k < 0 || !SceneObject.Alive(m.pages[k]) || m.pages[k]!.gameObject.activeSelf) return;
        var pm = ProgressManager.manager;
        if (pm != null) pm.unseenTasksByType[type] = false;
        UpdateUnseenAlertNotebook();
        // Management answers only to togglesBlocked; the second flag holds back the other two
        // tabs.
        bool blocked = m.togglesBlocked || (type != TaskType.Management && m.furnitureAndProductTogglesBlocked);
        // A block holds only while a page or the life requests are on screen. With nothing shown
        // the page opens all the same, otherwise a blocked opening would leave the notebook blank.
        if (blocked && (ShownTab != TaskType.None || m.LifeRequestsShown)) return;
        m.HideLifeRequests();
        for (int j = 0; j < 3; j++)
        {
            bool on = j == k;
            m.pages[j]!.gameObject.SetActive(on);
            if (m.tabButtons[j]?.targetGraphic is Image img) img.color = on ? UITasksManager.TabOn : UITasksManager.TabOff;
        }
        // Position 1 is the top of the list, so a page starts from its first row each time it is
        // switched to.
        if (pageScrolls[k] is { } scroll) scroll.verticalNormalizedPosition = 1;
        Log.Info($"Notebook: the {type} page shown");
        m.SyncProductCatalog(type);
        // Only a page with cards listed to leave holds starting back.
        m.StartRemoval(type);
    }

    /// <summary>The tab dots from the unseen flags, and the HUD's dot from all of them.</summary>
    public void UpdateUnseenAlertNotebook()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        // At this point the value stands for life requests alone, and the next line uses it for
        // their dot. Adding the task flags any earlier would light that dot for unseen tasks.
        bool any = pm.unseenLifeRequests;
        if (SceneObject.Alive(m.unseenLifeRequestsGO) && m.unseenLifeRequestsGO!.gameObject.activeSelf != any) m.unseenLifeRequestsGO.gameObject.SetActive(any);
        for (int k = 0; k < 3; k++)
        {
            // A type with no entry counts as seen.
            bool on = pm.unseenTasksByType.TryGetValue(UITasksManager.NotebookTypes[k], out var u) && u;
            any |= on;
            if (SceneObject.Alive(m.tabDots[k]) && m.tabDots[k]!.gameObject.activeSelf != on) m.tabDots[k]!.gameObject.SetActive(on);
        }
        // Goes over the whole dictionary, so a flag of a type that has no tab still reaches the
        // combined flag.
        foreach (var (_, u) in pm.unseenTasksByType) any |= u;
        pm.unseenTasksOrLiveRequests = any;
    }

    public void UpdateMultipleTaskPanel(int index, TaskType type)
    {
        RefreshTaskList();
        m.Hud?.RefreshTaskPanel();
    }

    /// <summary>An executed task leaves both pending lists first; its sign and card then follow the lists.</summary>
    public void RemovePendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        // The index is a position in this type's pending list; one out of range, or a type with no
        // list, changes nothing.
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return;
        // Taken before RemoveAt, because the list by zone is searched by the task itself and the
        // index has no meaning there.
        var task = list[index];
        list.RemoveAt(index);
        if (pm.pendingTasksByZone.TryGetValue(task.id.zone, out var byZone)) byZone.Remove(task);
        // An emptied tab has nothing left to see. This comes before UpdateUnseenAlertNotebook so
        // that the dot goes out in the same call.
        if (list.Count == 0) pm.unseenTasksByType[type] = false;
        m.RemoveSign(type, index);
        UpdateUnseenAlertNotebook();
        // When the card is marked as leaving, the rows stay as they are for the removal to deal
        // with; a refill here would destroy that card at once.
        if (!m.MarkCardLeaving(type, task)) RefreshTaskList();
    }

    internal void RefreshTaskList()
    {
        // A shut notebook is skipped, since OpenTaskList refills it anyway.
        if (TaskListOpen) FillTaskList();
    }

    // ---- the notebook ----------------------------------------------------------------------------

    internal void BuildTaskList()
    {
        var canvasObject = new SceneObject("TaskListCanvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card("TaskList", canvasObject.transform, new Vector2(1500, 900), "Cafe/TaskList/Title", out var close);
        close.onClick.AddListener(() => CloseTaskList(true));
        m.taskListCloseButton = close;
        for (int k = 0; k < 3; k++)
        {
            // A copy for each pass: the click handler below captures it. Capturing k instead would
            // leave all three tabs with its final value, 3.
            var type = UITasksManager.NotebookTypes[k];
            // The centres fall at -420, 0 and 420; with a width of 380 that leaves 40 between
            // tabs.
            var tab = Ui.Button(type + "Tab", card.transform, new Vector2(-420 + 420 * k, 250), new Vector2(380, 90), UITasksManager.TabOff, UITasksManager.TabTerms[k]);
            tab.onClick.AddListener(() => ShowTab(type, true));
            m.tabButtons[k] = tab;
            var dot = Ui.Image("Unseen", tab.transform, new Vector2(175, 38), new Vector2(40, 40), PanelArt.Red, "rounded");
            // The dot lies over the tab, so it must not take the presses meant for it.
            dot.raycastTarget = false;
            dot.gameObject.SetActive(false);
            m.tabDots[k] = dot;
            BuildPage(card, k);
        }
        BuildNextZoneBar(card);
        m.BuildProductCatalogButton(card);
        m.BuildFriendsTab(card);
        // OpenTaskList takes a living card here as the sign that the notebook is built.
        m.taskListRectTransform = card;
    }

    void BuildPage(RectTransform card, int k)
    {
        var page = Ui.Element(UITasksManager.NotebookTypes[k] + "Page", card.transform, new Vector2(0, -60), new Vector2(UITasksManager.PageWidth, UITasksManager.PageHeight));
        var scroll = Ui.VerticalList(page.gameObject, "Content", UITasksManager.PageHeight, out var content);
        var empty = Ui.Label("Empty", page.transform, Vector2.Zero, new Vector2(1200, 160), UITasksManager.EmptyTerms[k], 44, PanelArt.Ink);
        empty.enableAutoSizing = true;
        empty.fontSizeMin = 26;
        empty.fontSizeMax = 44;
        empty.raycastTarget = false;
        // Pages start hidden, so ShownTab gives None until ShowTab picks one.
        page.gameObject.SetActive(false);
        m.pages[k] = page;
        pageContents[k] = content;
        pageScrolls[k] = scroll;
        emptyTexts[k] = empty;
    }

    // The bar, and under it what the zone still asks for.
    void BuildNextZoneBar(RectTransform card)
    {
        var bar = Ui.Element("NextZone", card.transform, new Vector2(0, -345), new Vector2(1300, 70));
        var caption = Ui.Label("Caption", bar.transform, new Vector2(-470, 0), new Vector2(340, 64), "Metagame/TaskList/NextZone", 38, PanelArt.Ink);
        caption.FitOnOneLine();
        var (back, fill) = Ui.LeftFilledBar(bar.transform, new Vector2(170, 0), new Vector2(UITasksManager.NextZoneBarWidth, 44), UITasksManager.NextZoneBarWidth, UITasksManager.BarBack, UITasksManager.BarFill);
        m.progressUntilNextZone = Ui.Label("Levels", bar.transform, new Vector2(170, -48), new Vector2(UITasksManager.NextZoneBarWidth, 44), "", 30, PanelArt.Ink, translate: false);
        m.progressUntilNextZone.richText = false;
        m.progressUntilNextZone.FitOnOneLine(18f);
        m.progressUntilNextZone.raycastTarget = false;
        m.progressUntilNextZoneGO = bar;
        m.progressBarFill = fill.rectTransform;
    }

    /// <summary>
    /// Destroys and rebuilds every row. Each row added to taskListRows needs its entry in
    /// taskListRowTasks at the same step, or the two lists stop matching.
    /// </summary>
    internal void FillTaskList()
    {
        foreach (var r in m.taskListRows) if (r.IsAlive) SceneObject.Destroy(r.gameObject);
        m.taskListRows.Clear();
        taskListRowTasks.Clear();
        var pm = ProgressManager.manager;
        var zone = OfferedZone();
        for (int k = 0; k < 3; k++)
        {
            var content = pageContents[k]!;
            // The distance from the top of the content down to the next free row; it grows
            // downwards, so positions use its negative.
            float y = m.FirstRowTop(k);
            bool any = false;
            if (k == 0 && zone != null)
            {
                var banner = Banner(content, zone);
                // Banner places itself as if at the very top, so only the offset is subtracted
                // here.
                banner.anchoredPosition -= new Vector2(0, y);
                m.taskListRows.Add(banner);
                taskListRowTasks.Add(null);
                y += UITasksManager.BannerHeight + 16;
                any = true;
            }
            if (pm != null && pm.uiPendingTasksByType.TryGetValue(UITasksManager.NotebookTypes[k], out var pending))
                for (int i = 0; i < pending.Count; i++)
                {
                    // Two columns with 20 between them: even indexes go left, odd ones right, and
                    // i / 2 is the row. Index 3 is on the right of row 1, the second row.
                    float x = i % 2 == 0 ? -(UITasksManager.CardWidth / 2 + 10) : UITasksManager.CardWidth / 2 + 10;
                    m.taskListRows.Add(Card(content, new Vector2(x, -(y + UITasksManager.CardStep * (i / 2) + UITasksManager.CardHeight / 2)), UITasksManager.NotebookTypes[k], i, pending[i]));
                    taskListRowTasks.Add(pending[i]);
                    any = true;
                }
            int count = pm != null && pm.uiPendingTasksByType.TryGetValue(UITasksManager.NotebookTypes[k], out var l) ? l.Count : 0;
            // (count + 1) / 2 rounds the rows up: 4 cards need 2, 5 need 3. The content is never
            // shorter than the page.
            content.sizeDelta = new Vector2(0, Math.Max(UITasksManager.PageHeight, y + UITasksManager.CardStep * ((count + 1) / 2)));
            // A banner alone is enough to hide the empty text.
            emptyTexts[k]!.gameObject.SetActive(!any);
        }
        FillNextZoneBar(pm);
    }

    internal void FillNextZoneBar(ProgressManager? pm)
    {
        var next = pm?.nextZone;
        m.progressUntilNextZoneGO!.gameObject.SetActive(next != null);
        // Past this line pm can't be null, since next was read from it.
        if (next == null) return;
        var (text, fill) = UITasksManager.NextZoneCounter(next, pm!, OfferedZone() == next);
        m.progressUntilNextZone!.text = text;
        // The fill is a share of the full width: 0.5 draws half the bar.
        m.progressBarFill!.sizeDelta = new Vector2(UITasksManager.NextZoneBarWidth * fill, 44);
        m.progressBarFill.gameObject.SetActive(fill > 0);
    }

    RectTransform Banner(RectTransform content, Zone z)
    {
        var back = Ui.Image("OpenZoneEntry", content.transform, Vector2.Zero, new Vector2(UITasksManager.CardWidth * 2 + 20, UITasksManager.BannerHeight), UITasksManager.BannerColor, "rounded");
        var rt = back.rectTransform;
        // Anchored to the top centre, so rows keep their distance from the top when FillTaskList
        // changes the content's height.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -UITasksManager.BannerHeight / 2);
        back.raycastTarget = false;
        var vars = new Dictionary<string, string> { ["ZONE_TO_OPEN"] = z.id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        var line = Ui.Label("Name", back.transform, new Vector2(-230, 0), new Vector2(820, 100),
            Localization.Translate("Metagame/OpenZoneReady", vars) ?? "", 42, PanelArt.Ink, translate: false);
        line.alignment = TextAlignment.Left;
        line.FitOnOneLine();
        Ui.Image("Token", back.transform, new Vector2(260, 0), new Vector2(60, 60), Color.white, PanelArt.Token).raycastTarget = false;
        Ui.Label("Price", back.transform, new Vector2(340, 0), new Vector2(100, 70), z.tokens.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, PanelArt.Ink, translate: false);
        var b = Ui.Button("Open", back.transform, new Vector2(540, 0), new Vector2(220, 86), PanelArt.Green, "Metagame/Open");
        b.onClick.AddListener(m.OpenNextZone);
        return rt;
    }

    /// <summary>A card: the task's picture, its description, its zone, its cost of one step, and Start.</summary>
    RectTransform Card(RectTransform content, Vector2 at, TaskType type, int index, Task t)
    {
        var back = Ui.Image("TaskEntry " + type + " " + index, content.transform, Vector2.Zero, new Vector2(UITasksManager.CardWidth, UITasksManager.CardHeight), UITasksManager.CardColor, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.anchoredPosition = at;
        back.raycastTarget = false;
        var picture = UITasksManager.TaskPicture(t);
        var pic = Ui.Image("Picture", back.transform, new Vector2(-262, 0), UITasksManager.Fit(picture, 124), Color.white, picture.Length > 0 ? picture : "white");
        pic.raycastTarget = false;
        // A task without a picture gets the "white" sprite above, and this keeps that blank square
        // from being drawn.
        pic.enabled = picture.Length > 0;
        var pm = ProgressManager.manager;
        bool beingMade = UITasksManager.IsBeingMade(t);
        var text = UITasksManager.TaskLine(t);
        // Capped at the product's levels: progress 4 of 3 levels reads 3/3.
        if (beingMade && t.product != null) text += " " + Math.Min(pm!.productProgress, t.product.levels) + "/" + t.product.levels;
        // Narrower beside Start, so a long line (Spanish runs longer) wraps before the button.
        var line = Ui.Label("Name", back.transform, new Vector2(beingMade ? -20 : -40, 22), new Vector2(beingMade ? 330 : 290, 96), text, 34, PanelArt.Ink, translate: false);
        line.alignment = TextAlignment.Left;
        line.richText = false;
        line.enableAutoSizing = true;
        line.fontSizeMin = 20;
        line.fontSizeMax = 34;
        // General tasks and negative zones leave the line blank.
        string zone = t.isGeneral || t.id.zone < 0 ? "" : (Localization.Translate("Metagame/Zone") ?? "Zone") + " " + t.id.zone;
        var zoneLine = Ui.Label("Zone", back.transform, new Vector2(-20, -50), new Vector2(330, 40), zone, 26, PanelArt.Ink, translate: false);
        zoneLine.alignment = TextAlignment.Left;
        Ui.Image("Token", back.transform, new Vector2(200, -44), new Vector2(48, 48), Color.white, PanelArt.Token).raycastTarget = false;
        Ui.Label("Price", back.transform, new Vector2(268, -44), new Vector2(90, 50), TasksManager.TaskCost(t).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, PanelArt.Ink, translate: false);
        if (!beingMade)
        {
            var b = Ui.Button("Execute", back.transform, new Vector2(236, 28), new Vector2(180, 74), PanelArt.Green, "Metagame/Task/Start");
            // The index is fixed when the card is built. With tasks A, B, C, once A leaves the
            // list B is at 0 while its button still holds 1, until the rows are refilled.
            b.onClick.AddListener(() => ExecuteFromList(type, index));
        }
        return rt;
    }

    void ExecuteFromList(TaskType type, int index)
    {
        // Checked before the notebook shuts: shutting it ends the removal, and the card's index may be stale.
        if (m.Tasks?.ExecutionBlocked == true)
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
        // Raised before the flow runs its checks, so listeners hear of the press even when the
        // task is then refused.
        m.RaiseExecuteTaskPressed(type, index);
        m.Tasks?.PreExecuteTask(type, index);
    }
}
