using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Story;

/// <summary>A player in the cafe with the real frame loop: levels, the task list, designs and the open-zone entry, all by taps.</summary>
internal sealed class CafePlayer
{
    public readonly StartupWorld W;
    public int TokensEarned;
    public CafePlayer(StartupWorld w) => W = w;

    /// <summary>Every distinct progress file the session wrote, in order.</summary>
    public readonly List<string> Saves = new();
    public int EmptySeen;
    int frames;

    /// <summary>Keeps a copy of each save and, every few seconds, loses and regains focus (which saves too).</summary>
    public void WatchSaves(int focusLossEvery)
    {
        string file = Path.Combine(W.DataDir, SaveProgress.filePath);
        W.AfterStep = () =>
        {
            if (focusLossEvery > 0 && ++frames % focusLossEvery == 0)
            {
                W.Engine.SendFocus(false);
                W.Engine.SendFocus(true);
            }
            if (!File.Exists(file)) return;
            var text = File.ReadAllText(file);
            // Before the first save a new player's file may stand empty; once written it never is again.
            if (text.Length == 0) { if (Saves.Count > 0) EmptySeen++; return; }
            if (Saves.Count == 0 || Saves[^1] != text) Saves.Add(text);
        };
    }

    public ProgressManager Pm => ProgressManager.manager!;
    public TasksManager Tm => SceneObject.FindObjectOfType<TasksManager>()!;
    public UITasksManager List => Tm.uiTasksManager!;

    /// <summary>The cafe belongs to the player: no flow, no dialog, no panel holds it.</summary>
    public bool Idle() =>
        W.Cafe is { sequenceEnded: true } && LevelManager.Instance == null && !UIPanelManager.manager!.metagameUIBlocked
        && !Tm.executingTask && UIPanelManager.manager.PanelStack.Count == 0;

    public void WaitIdle(string what) => Assert.True(W.StepUntil(Idle, 3000), "the cafe never came back to the player " + what +
        $": sequence {W.Cafe?.sequenceEnded}, blocked {UIPanelManager.manager!.metagameUIBlocked}, executing {Tm.executingTask}, " +
        $"panels {string.Join(",", UIPanelManager.manager.PanelStack.Select(p => p.name))}, dialog {SceneObject.FindObjectOfType<UIDialogManager>()?.IsDialogShown()}");

    public void WinALevel()
    {
        WaitIdle("before a level");
        var hud = Tm.uiManager!;
        Assert.True(hud.buttonsShown, "the cafe's buttons are away");
        W.Step(60); // they slide back in for half a second
        int tokens = Pm.tokens;
        W.TapPlayThroughLevelPanel();
        Assert.True(W.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        var lm = LevelManager.Instance!;
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
        Assert.True(W.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 1800), "the win never let the player go");
        TokensEarned += Pm.tokens - tokens;
        W.PressAndRelease(new System.Numerics.Vector2(640, 360));
        Assert.True(W.StepUntil(() => LevelManager.Instance == null && W.Cafe != null, 1200), "the game never came back to the cafe");
        WaitIdle("after a level");
    }

    public SaveProgressData Snapshot()
    {
        Pm.SavePlayerProgress();
        return SaveProgress.ParseText(File.ReadAllText(Path.Combine(W.DataDir, SaveProgress.filePath)), "test")!;
    }

    public bool Pending(TaskID id) => Pm.uiPendingTasksByType.Values.Any(l => l.Any(t => t.id.Equals(id)));

    /// <summary>Opens the task list, presses Execute on the task's row and, with designs, picks one and accepts.</summary>
    public void Execute(TaskID id, int option = 0)
    {
        WaitIdle("before executing " + id);
        var task = AssetLoader.LoadTask(id)!;
        int index = Pm.uiPendingTasksByType[task.taskType].FindIndex(t => t.id.Equals(id));
        Assert.True(index >= 0, $"{id} is not pending");
        W.Step(60);
        W.Tap(W.FindButton(UITasksManager.TaskListButtonName));
        Assert.True(W.StepUntil(() => List.TaskListOpen, 120), "the task list did not open");
        W.Tap(List.tabButtons[Array.IndexOf(UITasksManager.NotebookTypes, task.taskType)]!);
        var row = List.taskListRows.Single(r => r.name == $"TaskEntry {task.taskType} {index}");
        W.Tap(row.transform.Find("Execute")!.gameObject.GetComponent<Button>()!);
        // The later steps of a task in steps keep the design its first step chose: no cards then.
        bool firstStep = !task.isMultiple || Pm.nStepsDone.GetValueOrDefault(id) == 0;
        if (task.options && task.optionsSprites.Count > 1 && firstStep)
        {
            Assert.True(W.StepUntil(() => List.ShownOptionCards == task.optionsSprites.Count && List.acceptOptionButton != null, 600), "no design cards");
            W.Step(150);
            W.Tap(List.taskOptions[option].chooseOptionButton);
            W.Step(40);
            Assert.True(Tm.chosenOption == option, $"the design card {option} did not take: {Tm.chosenOption}; at {List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter} stack {string.Join(",", UIPanelManager.manager!.PanelStack.Select(p => p.name))} list {List.TaskListOpen} over {string.Join(",", SceneObject.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled && b.GetComponent<RectTransform>()!.ContainsWorldPoint(new System.Numerics.Vector2(List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter.X, List.taskOptions[option].chooseOptionButton.GetComponent<RectTransform>()!.worldCenter.Y))).Select(b => b.name))}");
            W.Tap(List.acceptOptionButton!);
        }
        WaitIdle("after executing " + id);
    }

    public void OpenZone2() => OpenZone(2);

    /// <summary>The notebook's open-zone entry: pays, plays the opening, and closes the list it leaves open.</summary>
    public void OpenZone(int zone)
    {
        WaitIdle($"before opening zone {zone}");
        W.Step(60);
        W.Tap(W.FindButton(UITasksManager.TaskListButtonName));
        Assert.True(W.StepUntil(() => List.TaskListOpen, 120), "the task list did not open");
        W.Tap(List.tabButtons[0]!);
        var row = List.taskListRows.Single(r => r.name == "OpenZoneEntry");
        W.Tap(row.transform.Find("Open")!.gameObject.GetComponent<Button>()!);
        Assert.True(W.StepUntil(() => Pm.openZonesIDs.Contains(zone), 900), $"zone {zone} never opened");
        // The zone's first task is offered and opens the task list for the player, who closes it.
        Assert.True(W.StepUntil(() => Pending(new TaskID(zone, 0)) && List.TaskListOpen, 1800), $"zone {zone}'s first task was not offered with the list");
        W.Step(60);
        W.Tap(List.taskListCloseButton!);
        WaitIdle($"after opening zone {zone}");
    }

    /// <summary>Wins levels until the task is offered.</summary>
    public void PlayUntilPending(TaskID id, int most = 12)
    {
        for (int k = 0; k < most && !Pending(id) && !Pm.tasksExecuted.Contains(id); k++) WinALevel();
        Assert.True(Pending(id), $"{id} was never offered");
    }

    public void PlayUntilTokens(int tokens)
    {
        for (int k = 0; k < 12 && Pm.tokens < tokens; k++) WinALevel();
        Assert.True(Pm.tokens >= tokens);
    }
}
