using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>The cafe's heads-up display.</summary>
public partial class UIManager : Component
{
    /// <summary>How long the cafe's buttons and the status bar take to slide.</summary>
    public const float DefaultButtonsTweenDuration = 0.5f;

    public Canvas? mainCanvas;
    /// <summary>The overlay that covers the cafe while it first draws.</summary>
    public SceneObject? postLoading;
    public Toggle? taskSignsToggle;
    /// <summary>The title panel's instance while it is shown.</summary>
    public SceneObject? firstLoading;
    public bool uiStarted;
    public bool uiShown;
    public float buttonsTweenDuration = DefaultButtonsTweenDuration;
    /// <summary>The side columns of buttons; panels loaded for them hang here.</summary>
    public Transform? leftButtons, rightButtons;
    /// <summary>The guided tutorial's text box: opened through the stack but never on it.</summary>
    public RectTransform? tutorialBox;
    public RectTransform? exitPanel;
    public RectTransform? howToPlayPanel;
    public RectTransform? rewardPanel;
    public bool buttonsShown = true;
    public bool taskSignsShown = true;

    public void StartUI() => uiStarted = true;
    public void ShowAllUI() => uiShown = true;
    public void HideAllUI(bool hideStatusPanelTween) => uiShown = false;
    /// <summary>Brings the cafe's buttons back, sliding when <paramref name="tween"/> is set.</summary>
    public void ShowButtons(bool tween)
    {
        buttonsShown = true;
        Merrowby.Events.GUIEventsManager.FireShowButtons(tween);
    }

    /// <summary>Takes the cafe's buttons out of the way while a panel has the screen.</summary>
    public void HideButtons(bool tween)
    {
        buttonsShown = false;
        Merrowby.Events.GUIEventsManager.FireHideButtons(tween);
    }
    public void ShowTaskSigns() => taskSignsShown = true;
    /// <summary>Ends the guided counter step of a story; nothing until the guided tutorial exists.</summary>
    public void SkipTutorial() { }
    public void CloseRewardPanel() { }

    /// <summary>The cafe's Play: the end card past the last level, the lives card with no lives left, else the level panel.</summary>
    public void ShowLevelPanel()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        if (ui == null || pm == null || ui.metagameUIBlocked) return;
        if (UIPanelManager.IsPastLastLevel(pm.currentLevel)) ui.OpenEndPanel();
        else if (pm.lifes <= 0 && !pm.infiniteLifes)
        {
            ui.metagameUIBlocked = false;
            ui.OpenLifesPanel();
        }
        else ui.OpenLevelPanel();
    }

    /// <summary>"Leave Merrowby?": the back key with nothing open in the cafe.</summary>
    public void OpenExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null) return;
        if (!SceneObject.Alive(exitPanel)) exitPanel = ExitPanel.Build(this).rectTransform;
        if (ui.IsOpened(exitPanel)) return;
        ui.metagameUIBlocked = true;
        HideButtons(true);
        ui.OpenPanel(exitPanel!, false);
    }

    public void CloseExitPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !SceneObject.Alive(exitPanel)) return;
        ui.GenericClosePanel(exitPanel!);
    }

    public TasksManager? tasksManager;
    public RectTransform? taskPanel, zonePanel;
    public TextLabel? taskPanelName, taskPanelPrice, zonePanelPrice, notEnoughTokensLine;

    /// <summary>A plain panel with the task's name, its price and Execute; false when there is nothing to show.</summary>
    public bool OpenTaskPanel(TaskID id)
    {
        var ui = UIPanelManager.manager;
        var task = AssetLoader.LoadTask(id);
        if (ui == null || task == null || tasksManager == null) return false;
        if (!SceneObject.Alive(taskPanel)) BuildTaskPanel();
        taskPanelName!.text = Localization.Translate(task.description) ?? task.description;
        taskPanelPrice!.text = task.nTokens.ToString();
        notEnoughTokensLine!.gameObject.SetActive(false);
        pendingTask = id;
        if (!ui.IsOpened(taskPanel)) ui.OpenPanel(taskPanel!, false);
        return true;
    }

    TaskID? pendingTask;

    public void ExecuteTaskFromPanel()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        var task = AssetLoader.LoadTask(pendingTask);
        if (ui == null || pm == null || task == null || tasksManager == null || pendingTask == null) return;
        if (pm.tokens < task.nTokens) { notEnoughTokensLine?.gameObject.SetActive(true); return; }
        ui.GenericClosePanel(taskPanel!);
        tasksManager.ExecuteTask(pendingTask);
    }

    /// <summary>The next zone's price and Open; false when no zone is offered.</summary>
    public bool OpenZonePanel()
    {
        var ui = UIPanelManager.manager;
        var next = ProgressManager.manager?.nextZone;
        if (ui == null || next == null || tasksManager == null) return false;
        if (!SceneObject.Alive(zonePanel)) BuildZonePanel();
        zonePanelPrice!.text = next.tokens.ToString();
        zoneNotEnough!.gameObject.SetActive(false);
        if (!ui.IsOpened(zonePanel)) ui.OpenPanel(zonePanel!, false);
        return true;
    }

    TextLabel? zoneNotEnough;

    public void OpenZoneFromPanel()
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        var next = pm?.nextZone;
        if (ui == null || pm == null || next == null || tasksManager == null) return;
        if (pm.tokens < next.tokens) { zoneNotEnough?.gameObject.SetActive(true); return; }
        // The opening takes the price itself, together with its record.
        ui.GenericClosePanel(zonePanel!);
        tasksManager.StartRoutine(tasksManager.OpenZoneCoroutine(next.id));
    }

    RectTransform Card(string name, string title, out TextLabel line, out TextLabel price, out TextLabel notEnough, string button, Action onClick)
    {
        var canvasObject = new SceneObject(name + "Canvas");
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder);
        var card = PanelArt.Card(name, canvasObject.transform, new Vector2(820, 520), title, out var close);
        line = Ui.Label("Name", card.transform, new Vector2(0, 60), new Vector2(700, 80), "", 46, PanelArt.Ink, translate: false);
        price = Ui.Label("Price", card.transform, new Vector2(0, -20), new Vector2(400, 70), "", 52, PanelArt.Ink, translate: false);
        notEnough = Ui.Label("NotEnough", card.transform, new Vector2(0, -80), new Vector2(700, 60), "Cafe/NotEnoughTokens", 38, PanelArt.Red);
        var go = Ui.Button("Execute", card.transform, new Vector2(0, -170), new Vector2(320, 110), PanelArt.Green, button);
        go.onClick.AddListener(onClick);
        var rt = card;
        close.onClick.AddListener(() => UIPanelManager.manager?.GenericClosePanel(rt));
        return card;
    }

    void BuildTaskPanel() =>
        taskPanel = Card("TaskPanel", "Cafe/Task/Title", out taskPanelName, out taskPanelPrice, out notEnoughTokensLine, "Cafe/Task/Execute", ExecuteTaskFromPanel);

    void BuildZonePanel()
    {
        zonePanel = Card("ZonePanel", "Cafe/Zone/Title", out var name, out zonePanelPrice, out zoneNotEnough, "Cafe/Zone/Open", OpenZoneFromPanel);
        name.text = "";
    }
}
