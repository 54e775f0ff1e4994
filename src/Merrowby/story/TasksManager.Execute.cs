using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

namespace Merrowby.Metagame;

/// <summary>
/// Executing a pending task (<see cref="Merrowby.Metagame.TaskExecution"/>), and here the steps that pay: the price
/// and the record go into the model together and are saved once; what is only being previewed (the option, the
/// first step) stays out of it until its step completes, so a save at any frame loads.
/// </summary>
public partial class TasksManager
{
    // What the payment steps below use, kept in the execution.
    void Block(bool on) => execution.Block(on);
    IEnumerator FollowUps(Task t, bool clearTaskAdded) => execution.FollowUps(t, clearTaskAdded);
    IEnumerator CashierLine(string key) => execution.CashierLine(key);
    void RecordOption(TaskID id, int option) => execution.RecordOption(id, option);
    void RemoveFromPending(TaskType type, Task t) => execution.RemoveFromPending(type, t);
    void PlaceCharacters(TaskInfo info, CharacterOrientation facing) => execution.PlaceCharacters(info, facing);
    void ShowPeople() => execution.ShowPeople();
    void PlaceObject(Task t, TaskInfo info, int stepsDone) => execution.PlaceObject(t, info, stepsDone);
    void RecordCompletion(Task task, int option) => execution.RecordCompletion(task, option);
    void SetProductState(Task productTask, int productTaskIndex) => execution.SetProductState(productTask, productTaskIndex);

    Merrowby.Metagame.TaskExecution? executionPart;
    internal Merrowby.Metagame.TaskExecution execution => executionPart ??= new(this);

    public bool animationEnded;

    /// <summary>Longest wait for one animation step before the flow goes on without it.</summary>
    public const float AnimationWaitLimit = 90;
    /// <summary>Longest wait for one of Ziza's balloon lines.</summary>
    public const float TalkWaitLimit = 10;

    public void OnAnimationEnded() => animationEnded = true;

    /// <summary>Tokens of one execution: the whole price, or one step's share of it (truncated); a task in no steps is one step, never free.</summary>
    public static int TaskCost(Task t) => t.isMultiple && t.nSteps > 0 ? t.nTokens / t.nSteps : t.nTokens;

    public void PreExecuteTask(TaskType taskType, int nTask) => execution.PreExecuteTask(taskType, nTask);

    public IEnumerator ExecuteTask(TaskType taskType, int taskIndex) => execution.ExecuteTask(taskType, taskIndex);

    internal void StartProduct(Task t, int taskIndex, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int cost = TaskCost(t);
        // One model change, one save: the price with the product started.
        bool paid = pm.Spend(Currency.Tokens, cost, "PRODUCT_" + t.analyticsName, () =>
        {
            SetProductState(t, taskIndex);
            pm.lastInitiatedProductTaskID = t.id;
            if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
        });
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        if (!paid)
        {
            uiManager?.ShowAllUI();
            Block(false);
            return;
        }
        EventsManager.FireProductInitiated();
        var tui = uiTasksManager;
        if (tui != null)
        {
            tui.LoadElaborateProductPanel();
            if (tui.progressText != null) tui.progressText.text = "0/" + (t.product?.levels ?? 0);
            if (tui.productImage != null && t.product != null) tui.productImage.spriteName = t.product.createdSprite;
            if (tui.productNameText != null && t.product != null) tui.productNameText.text = Localization.Translate(t.product.name) ?? t.product.name;
            tui.HideZoneThumbnail(true);
            tui.ProductInProgress(taskIndex);
        }
        uiManager?.ShowAllUI();
        Block(false);
        RaiseProductTaskInitiated();
    }

    /// <summary>A step of a multi-step task that is not its last: the step, its option when first, and its price, saved together.</summary>
    internal IEnumerator FinishStep(Task t, TaskType type, int taskIndex, int cost, int stepsBefore, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int done = stepsBefore + 1;
        bool paid = pm.Spend(Currency.Tokens, cost, TokenSpentText(t, chosenOption, done), () =>
        {
            pm.nStepsDone[t.id] = done;
            if (stepsBefore == 0) RecordOption(t.id, chosenOption);
        });
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        if (!paid)
        {
            uiManager?.ShowAllUI();
            Block(false);
            yield break;
        }
        uiTasksManager?.UpdateMultipleTaskPanel(taskIndex, type);
        if (!t.isGeneral && !t.isEmptyTask && info != null)
        {
            ProcessTaskSprites(t.id, done);
            PlaceObject(t, info, done);
            metagameAnimationManager?.UpdateAllCharactersFloors(zm);
            PlaceCharacters(info, CharacterOrientation.FrontLeft);
            ShowPeople();
        }
        if (!t.isEmptyTask) yield return Yielders.WaitFor(2);
        uiManager?.ShowAllUI();
        Block(false);
    }

    /// <summary>The completion: records and price in one save, then the object, the post animation and dialog, and the follow-ups.</summary>
    internal IEnumerator Complete(Task t, TaskType type, int cost, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int option = Math.Max(0, chosenOption);
        bool paid = pm.Spend(Currency.Tokens, cost, TokenSpentText(t, option, t.isMultiple ? t.nSteps : 0), () =>
        {
            if (t.isMultiple && (!pm.nStepsDone.TryGetValue(t.id, out var n) || n == 0)) RecordOption(t.id, option);
            if (t.id.zone == -1 && t.id.nTask == 0) pm.isZorirInShop = true;
            RecordCompletion(t, option);
            RemoveFromPending(type, t);
            if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
            // The mark's save is the change's save: it marks the end as under way, so a kill from here on replays
            // only the post dialog and the checks.
            pm.RegisterAbandonedTask(true, false, true, t.id);
        }, save: false);
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        if (!paid)
        {
            uiManager?.ShowAllUI();
            Block(false);
            yield break;
        }
        EventsManager.FireTaskEnded();
        // After the record, so the zone this task unlocks is offered at once.
        LoadNextZoneIfNeeded();

        var director = metagameAnimationManager;
        if (!t.isGeneral && !t.isEmptyTask && info != null)
        {
            ProcessTaskSprites(t.id, -1);
            PlaceObject(t, info, -1);
            director?.UpdateAllCharactersFloors(zm);
            PlaceCharacters(info, info.orientation);
            ShowPeople();
            if (t.id.zone == 7 && t.id.nTask == 22) director?.ActivateBarEmployee();
            if (t.id.zone == 7 && t.id.nTask == 21) director?.ActivateBoxOfficeEmployee();
            if (IsCashierTask(t.id)) director?.CreateRandomizedPlayerDummy();
        }

        yield return RunAnimation(t.postAnimationData, t.id);
        if (!t.isEmptyTask) yield return Yielders.WaitFor(2);
        yield return PlayDialog(t, true, true, null);
        pm.RegisterAbandonedTask(false, false, false, null);

        if (IsCashierTask(t.id))
        {
            AllowFestiveDecoration();
            yield return CashierLine(playerInCashierKey3);
        }
        yield return FollowUps(t, false);
    }

    internal static bool IsCashierTask(TaskID id) => id.zone == 1 && id.nTask == 5;

    static void AllowFestiveDecoration()
    {
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.OldChristmasOfferLiveOpName) is OfferLiveOp offer) offer.SetDecoCanBePlaced(true);
        else Log.Warning($"Cafe: no offer event \"{ConstantStrings.OldChristmasOfferLiveOpName}\"; its decoration is not allowed.");
    }

    internal static void HideObject(TaskInfo info)
    {
        foreach (var r in info.spritesRenderers) if (r.IsAlive) r.gameObject.SetActive(false);
        if (!info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
    }

    internal static void PlaceSprites(TaskInfo info, List<string> sprites, int built)
    {
        if (info.isWallTask)
        {
            var sp = sprites.Count > 0 ? Merrowby.Platform.Drawing.ArtCatalogue.Get(sprites[0]) : null;
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
        }
        else if (info.isFloorTask)
        {
            var sp = sprites.Count > 0 ? Merrowby.Platform.Drawing.ArtCatalogue.Get(sprites[0]) : null;
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
        }
        else
        {
            info.gameObject.SetActive(true);
            for (int k = 0; k < info.spritesRenderers.Count && k < built; k++)
                if (info.spritesRenderers[k].IsAlive) info.spritesRenderers[k].spriteName = sprites[k];
        }
    }

    /// <summary>"FURNITURE_sofa_2", "SERVICE_cleaner", "FURNITURE_tables_1:2": kind, name, option for furniture, step for steps.</summary>
    public static string TokenSpentText(Task t, int option, int stepsDone)
    {
        bool service = t.taskType == TaskType.Management;
        string kind = service ? "SERVICE" : "FURNITURE";
        string opt = service ? "" : "_" + (option + 1);
        string step = t.isMultiple ? ":" + stepsDone : "";
        return kind + "_" + t.analyticsName + opt + step;
    }

    public void TaskCompleted(Task task, int option) => execution.TaskCompleted(task, option);

    public void InitProductCreation(Task productTask, int productTaskIndex) => execution.InitProductCreation(productTask, productTaskIndex);

    public void EndProductCreation() => execution.EndProductCreation();

    internal static void ClearProductState()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.productEnded = false;
        pm.productInProgress = false;
        pm.productProgress = 0;
        pm.currentProductTask = null;
    }

    public IEnumerator EndProductTask(bool checkNextTasks) => execution.EndProductTask(checkNextTasks);

    public IEnumerator ExecuteTaskOnlyPostDialog(TaskID taskID) => execution.ExecuteTaskOnlyPostDialog(taskID);
}
