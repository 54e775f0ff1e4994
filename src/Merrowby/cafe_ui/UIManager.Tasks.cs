using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>What the task flow asks of the heads-up display: signs, the product line, the dark layer, the task panel.</summary>
public partial class UIManager
{

    public RectTransform? productProgressRectTransform;
    public TasksManager? tasksManager;
    /// <summary>The single-task card: picture, description with its step, the price of one step, Start.</summary>
    public RectTransform? taskPanel;
    public TextLabel? taskPanelTitle, taskPanelName, taskPanelPrice, taskPanelExecuteLabel;
    /// <summary>"You need 1 more star: win a level to earn it", shown while the price is out of reach.</summary>
    public TextLabel? taskPanelNeed;
    public Image? taskPanelImage;
    public Button? taskPanelExecute, taskPanelClose;
    /// <summary>The pending task the panel shows, by type and index in the pending list.</summary>
    public TaskType taskPanelType;
    public int taskPanelIndex = -1;
    Task? taskPanelTask;
    /// <summary>The panel offers the next zone instead of a task.</summary>
    public bool taskPanelOpenZoneForm;
    /// <summary>False while the panel swells open: its × does nothing yet.</summary>
    public bool taskPanelCanBeClosed = true;
    /// <summary>This panel's own claim on starting, held while it swells open; it never lifts another holder's.</summary>
    public readonly TasksManager.Holder taskPanelOpeningClaim = new("the task panel's opening");
    int taskPanelOpenings;
    public Image? darkLayerAllScreen;
    /// <summary>The coins pop-up ready for the next payment; each pop takes it and releases it after its fade.</summary>
    public RectTransform? coinsToSpend;
    public Image? coinsToSpendImage;
    public TextLabel? coinsToSpendText;
    /// <summary>The text of the last pop shown.</summary>
    public TextLabel? spendCoinsText;

    public event Action? OnOKPressed;

    UITasksManager? TaskUI() => GetComponent<UITasksManager>() ?? tasksManager?.uiTasksManager;

    static Task? PendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.uiPendingTasksByType.TryGetValue(type, out var list) && index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>The card of one pending task; false (nothing shown, nothing blocked) when there is no such task.</summary>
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
        taskPanelOpenZoneForm = false;
        taskPanelType = taskType;
        taskPanelIndex = taskIndex;
        taskPanelTask = task;
        taskPanelClose!.gameObject.SetActive(closeButtonPresent);
        RefreshTaskPanel();
        ShowTaskPanel(ui);
        // Payable: what comes next (the design choice, its coins) is made ready now; a failed load only logs.
        if (TasksManager.TaskCost(task) <= (ProgressManager.manager?.tokens ?? 0))
        {
            TaskUI()?.LoadTaskOptionsPanel(task);
            LoadCoinsToSpendPanel();
        }
        return true;
    }

    /// <summary>The same card offering the next zone: the door, "Open zone N", its price and Open. False when no zone is ready.</summary>
    public bool OpenZonePanel()
    {
        var ui = UIPanelManager.manager;
        var zone = TaskUI()?.NextZoneReady();
        if (ui == null || zone == null)
        {
            Log.Warning("Cafe: no zone can be opened now; no panel.");
            return false;
        }
        if (!SceneObject.Alive(taskPanel)) BuildTaskPanel();
        taskPanelOpenZoneForm = true;
        taskPanelTask = null;
        taskPanelIndex = -1;
        // Shown explicitly: the form must not inherit a hidden × from a task the flow offered.
        taskPanelClose!.gameObject.SetActive(true);
        RefreshTaskPanel();
        ShowTaskPanel(ui);
        return true;
    }

    void ShowTaskPanel(UIPanelManager ui)
    {
        if (ui.IsOpened(taskPanel)) return;
        ui.metagameUIBlocked = true;
        HideButtons(true);
        HideTaskSigns();
        ui.OpenPanel(taskPanel!, false);
        ui.RegisterClose(taskPanel!, () => { if (taskPanelClose!.gameObject.activeSelf) CloseTaskPanel(); });
        taskPanelCanBeClosed = false;
        tasksManager?.ClaimExecutionBlock(taskPanelOpeningClaim);
        StartRoutine(WaitToUseTaskPanel(++taskPanelOpenings));
    }

    /// <summary>Start and × wait for the panel's opening swell; a stopped wait still gives its claim up.</summary>
    IEnumerator WaitToUseTaskPanel(int opening)
    {
        try { yield return Yielders.WaitFor(UIPanelManager.openPanelTweenDuration); }
        finally
        {
            if (opening == taskPanelOpenings)
            {
                taskPanelCanBeClosed = true;
                tasksManager?.ReleaseExecutionBlock(taskPanelOpeningClaim);
            }
        }
    }

    /// <summary>The index the shown task has now in its pending list, or -1 when it is no longer pending.</summary>
    int TaskPanelIndexNow()
    {
        var pm = ProgressManager.manager;
        if (taskPanelTask == null || pm == null || !pm.uiPendingTasksByType.TryGetValue(taskPanelType, out var list)) return -1;
        if (taskPanelIndex >= 0 && taskPanelIndex < list.Count && ReferenceEquals(list[taskPanelIndex], taskPanelTask)) return taskPanelIndex;
        return list.IndexOf(taskPanelTask);
    }

    /// <summary>Writes the panel again from the model (a step done, a list shifted).</summary>
    public void RefreshTaskPanel()
    {
        if (!SceneObject.Alive(taskPanel)) return;
        var pm = ProgressManager.manager;
        string picture, title;
        if (taskPanelOpenZoneForm)
        {
            var zone = pm?.nextZone;
            if (zone == null) return;
            title = "Cafe/Zone/Title";
            taskPanelName!.text = Localization.Translate("Metagame/OpenZoneN",
                new Dictionary<string, string> { ["ZONE_TO_OPEN"] = zone.id.ToString() }) ?? "";
            taskPanelPrice!.text = zone.tokens.ToString();
            SetTerm(taskPanelExecuteLabel, "Metagame/Open");
            picture = OpenZoneDoor;
        }
        else
        {
            int index = TaskPanelIndexNow();
            if (index < 0) return;
            taskPanelIndex = index;
            var task = taskPanelTask!;
            title = TypeTitle(task.taskType);
            taskPanelName!.text = TaskPanelDescription(task);
            taskPanelPrice!.text = TasksManager.TaskCost(task).ToString();
            SetTerm(taskPanelExecuteLabel, "Metagame/Task/Start");
            picture = TaskPicture(task) ?? "";
        }
        SetTerm(taskPanelTitle, title);
        // Out of reach, the button says what it does: it opens the next level, where stars are won.
        int missing = TaskPanelMissingStars();
        taskPanelNeed!.gameObject.SetActive(missing > 0);
        if (missing > 0)
        {
            UITasksManager.SayMissingStars(taskPanelNeed, missing);
            UITasksManager.SayPlayLevel(taskPanelExecuteLabel);
        }
        bool hasPicture = picture.Length > 0 && Merrowby.Platform.Drawing.ArtCatalogue.Has(picture);
        taskPanelImage!.gameObject.SetActive(hasPicture);
        if (hasPicture) taskPanelImage.spriteName = picture;
    }

    // The label keeps its term, so a language change shows the new words.
    static void SetTerm(TextLabel? label, string term)
    {
        if (label == null) return;
        var l = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        l.term = term;
    }

    /// <summary>Stars the shown task (or zone) costs beyond the player's; 0 when it can be paid.</summary>
    public int TaskPanelMissingStars()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return 0;
        int cost = taskPanelOpenZoneForm ? pm.nextZone?.tokens ?? 0 : taskPanelTask != null ? TasksManager.TaskCost(taskPanelTask) : 0;
        return Math.Max(0, cost - pm.tokens);
    }

    static string TypeTitle(TaskType type) => type switch
    {
        TaskType.Management => "Metagame/TaskList/Management",
        TaskType.Product => "Metagame/TaskList/Products",
        _ => "Metagame/TaskList/Furniture",
    };

    /// <summary>The task's picture: its product, else its design thumbnails, else the first design's first picture; null for none.</summary>
    public static string? TaskPicture(Task task)
    {
        if (task.product != null && !string.IsNullOrEmpty(task.product.createdSprite)) return task.product.createdSprite;
        if (task.optionsAltThumbnails.Count > 0 && !string.IsNullOrEmpty(task.optionsAltThumbnails[0])) return task.optionsAltThumbnails[0];
        if (!string.IsNullOrEmpty(task.altThumbnail)) return task.altThumbnail;
        if (task.optionsSprites.Count > 0 && task.optionsSprites[0].Count > 0 && !string.IsNullOrEmpty(task.optionsSprites[0][0]))
            return task.optionsSprites[0][0];
        return null;
    }

    /// <summary>The description, with " (k/n)" for a task in steps: k is the step the next Start pays for.</summary>
    public static string TaskPanelDescription(Task task)
    {
        var text = Localization.Translate(task.description) ?? task.description;
        return text + StepSuffix(task);
    }

    /// <summary>" (k/n)" with k the step the next Start pays for, "" for a task done at once; the notebook shows the same.</summary>
    public static string StepSuffix(Task task)
    {
        if (!task.isMultiple) return "";
        int steps = Math.Max(1, task.nSteps);
        var pm = ProgressManager.manager;
        int done = pm != null && pm.nStepsDone.TryGetValue(task.id, out int n) ? Math.Clamp(n, 0, steps - 1) : 0;
        return " (" + (done + 1) + "/" + steps + ")";
    }

    /// <summary>The ×: the HUD, the signs and the cafe come back.</summary>
    public void CloseTaskPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsOpened(taskPanel) || !taskPanelCanBeClosed) return;
        ui.ForgetClose(taskPanel!);
        ui.GenericClosePanel(taskPanel!);
    }

    /// <summary>Start (or Open): the panel leaves the stack at once and the task flow takes over.</summary>
    void StartFromTaskPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsOpened(taskPanel)) return;
        // Any holder's claim refuses the start, and the panel stays for another try.
        if (!taskPanelCanBeClosed || tasksManager?.ExecutionBlocked == true) return;
        bool zone = taskPanelOpenZoneForm;
        var type = taskPanelType;
        int index = zone ? -1 : TaskPanelIndexNow();
        if (TaskPanelMissingStars() > 0)
        {
            // Play: the panel gives way to the level panel, whose own Play starts the level.
            ui.ForgetClose(taskPanel!);
            ui.GenericClosePanel(taskPanel!);
            ShowLevelPanel();
            return;
        }
        ui.ForgetClose(taskPanel!);
        ui.ClosePanelTween(taskPanel!, false, true, false);
        // The cafe comes back first; the flow then takes it again for the execution or shows its card.
        if (ui.CountOpenedPanels() == 0) ui.ResetAfterClosingPanel();
        var list = TaskUI();
        if (zone)
        {
            list?.OpenNextZone();
            return;
        }
        if (index < 0)
        {
            Log.Error($"Cafe: the {type} task on the panel is no longer pending; nothing is started.");
            return;
        }
        if (list != null) list.ExecutePendingTask(type, index);
        else tasksManager?.PreExecuteTask(type, index);
    }

    public const string OpenZoneDoor = "cafe_open_zone_door";

    void BuildTaskPanel()
    {
        RegisterTaskPanelArt();
        var canvasObject = new SceneObject("TaskPanelCanvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card("TaskPanel", canvasObject.transform, new Vector2(900, 640), "Cafe/Task/Title", out var close);
        taskPanelTitle = card.transform.Find("Header")?.Find("Title")?.gameObject.GetComponent<TextLabel>();
        taskPanelTitle ??= PanelArt.OutlinedLabel("Title", card.transform, new Vector2(0, 250), new Vector2(700, 96), "Cafe/Task/Title", 60);
        var frame = Ui.Image("PictureFrame", card.transform, new Vector2(0, 95), new Vector2(220, 190), new Color(1, 1, 1, 0.6f), "rounded");
        frame.raycastTarget = false;
        taskPanelImage = Ui.Image("Picture", frame.transform, Vector2.Zero, new Vector2(170, 170), Color.white, "rounded");
        taskPanelImage.raycastTarget = false;
        taskPanelName = Ui.Label("Name", card.transform, new Vector2(0, -30), new Vector2(800, 70), "", 42, PanelArt.Ink, translate: false);
        // A player's or pet's name in the description is shown as it stands, never as markup.
        taskPanelName.richText = false;
        taskPanelName.FitOnOneLine();
        var token = Ui.Image("Token", card.transform, new Vector2(-50, -98), new Vector2(60, 60), Color.white, PanelArt.Token);
        token.raycastTarget = false;
        taskPanelPrice = Ui.Label("Price", card.transform, new Vector2(40, -98), new Vector2(140, 64), "", 46, PanelArt.Ink, translate: false);
        taskPanelNeed = Ui.Label("Need", card.transform, new Vector2(0, -156), new Vector2(820, 48), "", 34, PanelArt.Red, translate: false);
        taskPanelNeed.FitOnOneLine();
        taskPanelNeed.raycastTarget = false;
        taskPanelNeed.gameObject.SetActive(false);
        taskPanelExecute = Ui.Button("Execute", card.transform, new Vector2(0, -238), new Vector2(360, 100), PanelArt.Green, "Metagame/Task/Start");
        taskPanelExecute.onClick.AddListener(StartFromTaskPanel);
        taskPanelExecuteLabel = taskPanelExecute.transform.Find("Label")!.gameObject.GetComponent<TextLabel>();
        close.onClick.AddListener(CloseTaskPanel);
        taskPanelClose = close;
        taskPanel = card;
    }

    static void RegisterTaskPanelArt()
    {
        if (Merrowby.Platform.Drawing.ArtCatalogue.Has(OpenZoneDoor)) return;
        Merrowby.Platform.Drawing.ArtCatalogue.Register(OpenZoneDoor, new Merrowby.Platform.Drawing.SpriteDef(128, 128, c =>
        {
            c.FillRoundedRect(28, 8, 72, 116, 14, new Color(0.45f, 0.27f, 0.15f));
            c.FillRoundedRect(36, 16, 56, 104, 10, new Color(0.7f, 0.45f, 0.25f));
            c.FillRoundedRect(42, 22, 44, 40, 6, new Color(0.55f, 0.8f, 0.9f));
            c.FillCircle(80, 72, 6, new Color(1f, 0.82f, 0.3f));
        }) { pixelsPerUnit = 128 });
    }

    // ---- the coins pop-up --------------------------------------------------------------------------

    public const float SpendCoinsRiseSeconds = 1f, SpendCoinsFadeSeconds = 1.5f;
    const float SpendCoinsRise = 60f;

    /// <summary>Makes the pop-up ready (hidden) for the next payment in coins; one at a time. A failed build is skipped with a log.</summary>
    public void LoadCoinsToSpendPanel()
    {
        if (SceneObject.Alive(coinsToSpend)) return;
        try
        {
            PanelArt.RegisterAll();
            var pill = UIPanelManager.manager?.coinsStatus;
            var parent = SceneObject.Alive(pill) ? pill!.transform : transform;
            var root = Ui.Element("CoinsToSpend", parent, new Vector2(0, -90), new Vector2(220, 80));
            coinsToSpendImage = Ui.Image("Coin", root.transform, new Vector2(-60, 0), new Vector2(60, 60), Color.white, PanelArt.Coin);
            coinsToSpendImage.raycastTarget = false;
            coinsToSpendText = PanelArt.OutlinedLabel("Amount", root.transform, new Vector2(40, 0), new Vector2(140, 70), "", 48, translate: false);
            coinsToSpendText.color = PanelArt.Red;
            root.gameObject.SetActive(false);
            coinsToSpend = root;
        }
        catch (Exception e)
        {
            Log.Error($"Cafe: the coins pop-up could not be built ({e.Message}); skipped.");
            coinsToSpend = null;
        }
    }

    /// <summary>
    /// "-50" beside a coin, rising and fading; display only, the coins are already paid. It stands just right of
    /// <paramref name="besideWorld"/>, the object the coins paid for, when the camera can place it; else under the coins.
    /// </summary>
    public void SpendCoinsAnimation(int coins, Vector3? besideWorld = null)
    {
        if (coins <= 0) return;
        LoadCoinsToSpendPanel();
        var pop = coinsToSpend;
        if (!SceneObject.Alive(pop) || coinsToSpendText == null || coinsToSpendImage == null) return;
        // This pop owns its instance; the next payment gets a fresh one.
        var (text, image) = (coinsToSpendText, coinsToSpendImage);
        coinsToSpend = null;
        coinsToSpendText = null;
        coinsToSpendImage = null;
        text.text = "-" + coins;
        spendCoinsText = text;
        pop!.gameObject.SetActive(true);
        if (besideWorld is { } world) PlaceBeside(pop, world);
        float y = pop.anchoredPosition.Y;
        pop.DOAnchorPosY(y + SpendCoinsRise, SpendCoinsRiseSeconds);
        text.DOFade(0f, SpendCoinsFadeSeconds);
        image.DOFade(0f, SpendCoinsFadeSeconds).OnComplete(() => ReleaseCoinsPop(pop));
    }

    /// <summary>The HUD's canvas counts in window pixels: the object's point on screen, the pop's left edge just past it.</summary>
    void PlaceBeside(RectTransform pop, Vector3 world)
    {
        var cam = Merrowby.Platform.Drawing.Camera.main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(world);
        pop.transform.SetParent(transform, false);
        pop.anchorMin = pop.anchorMax = new Vector2(0.5f, 0.5f);
        pop.transform.position = new Vector3(screen.X, screen.Y, 0);
        var r = pop.WorldRect();
        pop.transform.position = new Vector3(screen.X + r.width / 2 + r.width * 0.1f, screen.Y, 0);
    }

    static void ReleaseCoinsPop(RectTransform pop)
    {
        if (!SceneObject.Alive(pop)) return;
        TweenEngine.Kill(pop);
        SceneObject.Destroy(pop.gameObject);
    }

    public void RaiseOKPressed() => OnOKPressed?.Invoke();
}
