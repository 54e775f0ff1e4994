using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>
/// Cards of tasks executed while the notebook is up slide off their page before the others close up. The model
/// has dropped the task already; the card only waits to be seen leaving. While the slide runs, the cards still
/// carry their old indexes, so the removal holds its own claim on starting a task until the page is laid again.
/// </summary>
public partial class UITasksManager
{
    public const float CardSlideSeconds = 0.5f;
    /// <summary>Longest the removal waits on its slides (in real time, whatever the game's time scale does).</summary>
    public const float RemovalWaitLimit = 3f;

    public readonly TasksManager.Holder removalClaim = new("the notebook's removal of executed cards");
    /// <summary>The deferred removal is running; a second tab switch meanwhile starts none.</summary>
    public bool removingPanels;
    /// <summary>Executed tasks' cards, by page, waiting to slide away.</summary>
    readonly List<RectTransform>[] leavingCards = { new(), new(), new() };
    Routine? removal;

    public bool HasLeavingCards(TaskType type)
    {
        int k = Array.IndexOf(NotebookTypes, type);
        return k >= 0 && leavingCards[k].Count > 0;
    }

    /// <summary>
    /// With the notebook up, the card of the task just removed from the model stays, marked to leave; its page
    /// slides it away when shown. False when there is no card to keep (the page is laid again at once).
    /// </summary>
    internal bool MarkCardLeaving(TaskType type, Task task)
    {
        int k = Array.IndexOf(NotebookTypes, type);
        if (k < 0 || !TaskListOpen) return false;
        for (int i = 0; i < taskListRows.Count; i++)
        {
            var row = taskListRows[i];
            if (!row.IsAlive || !ReferenceEquals(taskList.taskListRowTasks[i], task)) continue;
            taskList.taskListRowTasks[i] = null;
            row.gameObject.name += " leaving";
            leavingCards[k].Add(row);
            if (ShownTab == type) StartRemoval(type);
            return true;
        }
        return false;
    }

    internal void StartRemoval(TaskType type)
    {
        if (removingPanels || !HasLeavingCards(type)) return;
        removal = StartRoutine(RemoveAllExecutedTasksPanelAndSign(type));
    }

    /// <summary>
    /// The page's swell, the leaving cards' slide, then the page laid again from the model. It always ends and
    /// always gives its claim back, even when stopped or when its slides never finish.
    /// </summary>
    public IEnumerator RemoveAllExecutedTasksPanelAndSign(TaskType type)
    {
        int k = Array.IndexOf(NotebookTypes, type);
        if (k < 0 || removingPanels) yield break;
        removingPanels = true;
        var tasks = Tasks;
        tasks?.ClaimExecutionBlock(removalClaim);
        try
        {
            float start = Time.realtimeSinceStartup;
            float until = Time.time + UIPanelManager.openPanelTweenDuration;
            while (Time.time < until && !TimedOut(start)) yield return null;
            bool slid = false;
            foreach (var card in leavingCards[k])
            {
                if (!card.IsAlive) continue;
                TweenEngine.Kill(card);
                card.DOAnchorPosX(card.anchoredPosition.X + card.sizeDelta.X, CardSlideSeconds);
                slid = true;
            }
            if (slid)
            {
                SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Achievement_Complete);
                until = Time.time + CardSlideSeconds;
                while (Time.time < until && !TimedOut(start)) yield return null;
            }
            else yield return null;
            if (TimedOut(start)) Log.Error($"Cafe: the notebook's {type} cards did not finish leaving within {RemovalWaitLimit} s; laid again without them.");
        }
        finally
        {
            DropLeavingCards(k);
            removingPanels = false;
            tasks?.ReleaseExecutionBlock(removalClaim);
            removal = null;
        }
        taskList.RefreshTaskList();
    }

    static bool TimedOut(float start) => Time.realtimeSinceStartup - start > RemovalWaitLimit;

    void DropLeavingCards(int k)
    {
        foreach (var card in leavingCards[k])
            if (card.IsAlive) { TweenEngine.Kill(card); SceneObject.Destroy(card.gameObject); }
        leavingCards[k].Clear();
    }

    /// <summary>Every leaving card goes at once (the notebook is closing): no slide, the claim given back.</summary>
    public void SilentlyRemoveAllExecutedTasksPanelAndSigns()
    {
        removal?.Stop();
        removal = null;
        for (int k = 0; k < leavingCards.Length; k++) DropLeavingCards(k);
        removingPanels = false;
        Tasks?.ReleaseExecutionBlock(removalClaim);
    }
}
