using Merrowby.Metagame;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Collections;
using System.Numerics;

/// <summary>
/// The signs over the cafe's objects that have a pending task, one board per task tinted by its type, and the
/// thumbnail that slides in for a new task.
/// </summary>
sealed class TaskSigns
{
    readonly UITasksManager m;

    internal TaskSigns(UITasksManager owner) { m = owner; }

    Transform? signsRoot;

    // What the signs show now; LateUpdate only writes when the wanted state differs.
    internal bool signsVisible = true;

    // Signs announced while the flow has the screen: they pop up over their objects all the same.
    readonly List<OnClickOpenTaskPanel> announcedWhileHidden = new();

    /// <summary>Adds the task's sign and entry and announces it; the flow waits for it.</summary>
    public IEnumerator NewPendingTaskAvailable(Task task)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(task.taskType, out var pending)) yield break;
        int index = pending.IndexOf(task);
        if (index < 0)
        {
            Log.Error($"Cafe: task {task.id} was announced but is not pending; no sign.");
            yield break;
        }
        var signs = SignsOf(task.taskType);
        // A replayed offer finds its sign already up: nothing is added twice.
        var sign = UITasksManager.FindSign(signs, task.id);
        bool added = sign == null;
        sign ??= InsertSign(task, index);
        AlignSigns(task.taskType);
        sign = UITasksManager.FindSign(signs, task.id) ?? sign;
        if (!SignsAllowed() && sign.signRenderer != null && UITasksManager.SignWanted(task.taskType, sign.taskIndex))
        {
            if (!announcedWhileHidden.Contains(sign)) announcedWhileHidden.Add(sign);
            sign.gameObject.SetActive(true);
        }
        if (m.showTaskThumbnail && task.showTaskThumbnail) ShowTaskThumbnail(task);
        pm.unseenTasksByType[task.taskType] = true;
        m.UpdateUnseenAlertNotebook();
        m.taskList.RefreshTaskList();
        if (added && sign.signRenderer != null && sign.gameObject.activeSelf)
        {
            sign.transform.DOKill();
            sign.transform.DOPunchScale(new Vector3(0.4f, 0.4f, 0), UITasksManager.SignPopSeconds, 6, 0.6f);
        }
        yield return Yielders.WaitFor(UITasksManager.SignPopSeconds);
    }

    /// <summary>The signs of every pending task again, from the progress model; the product being made keeps its sign hidden.</summary>
    public void RebuildSigns()
    {
        announcedWhileHidden.Clear();
        foreach (var list in m.pendingTaskSignsByType.Values)
        {
            foreach (var s in list) if (s.IsAlive) SceneObject.Destroy(s.gameObject);
            list.Clear();
        }
        var pm = ProgressManager.manager;
        if (pm == null) return;
        foreach (var (type, pending) in pm.uiPendingTasksByType)
        {
            for (int i = 0; i < pending.Count; i++) InsertSign(pending[i], i);
            AlignSigns(type);
        }
        ApplySignVisibility();
    }

    public List<OnClickOpenTaskPanel> SignsOf(TaskType type)
    {
        if (!m.pendingTaskSignsByType.TryGetValue(type, out var list)) m.pendingTaskSignsByType[type] = list = new();
        return list;
    }

    OnClickOpenTaskPanel InsertSign(Task task, int index)
    {
        var signs = SignsOf(task.taskType);
        var info = task.isGeneral ? null : TaskObject(task.id);
        var o = new SceneObject("TaskSign " + task.id, SignsRoot());
        var sign = o.AddComponent<OnClickOpenTaskPanel>();
        sign.taskID = task.id;
        sign.taskType = task.taskType;
        sign.uiManager = m.Hud;
        sign.uiTasksManager = m;
        // A general task, or one whose object is not in the world, keeps its place in the list without a sign to tap.
        if (info != null)
        {
            var at = info.GetSignPoint();
            o.transform.position = new Vector3(at.X, at.Y + 2f, 0);
            sign.restPosition = o.transform.position;
            o.transform.localScale = Vector3.One * 1.2f * TileFields.Scale;
            var r = o.AddComponent<SpriteRenderer>();
            UITasksManager.RegisterBoardArt();
            r.spriteName = UITasksManager.SignBoardSprite;
            r.color = UITasksManager.BoardTint(task.taskType);
            r.sortingOrder = SortingOrderCalculator.GetSortingOrderOfTaskSigns(at.Y);
            sign.iconRenderer = UITasksManager.SignIcon(o.transform, UITasksManager.TaskPicture(task), r.sortingOrder + 1);
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.64f, 0.84f);
            box.offset = new Vector2(0, 0.42f);
            sign.signRenderer = r;
        }
        else if (!task.isGeneral) Log.Warning($"Cafe: task {task.id} has no object in the cafe; it is listed without a sign.");
        o.SetActive(info != null && SignsAllowed() && UITasksManager.SignWanted(task.taskType, index));
        signs.Insert(Math.Clamp(index, 0, signs.Count), sign);
        return sign;
    }

    /// <summary>Slides a card of the task in from the right edge: the first place, else the one to its left.</summary>
    public void ShowTaskThumbnail(Task task)
    {
        bool second = m.taskThumbnail1Shown;
        var slot = second ? (m.taskThumbnail2 = Thumbnail(m.taskThumbnail2, "TaskThumbnail2", -170 - UITasksManager.ThumbnailHeight - 16))
            : (m.taskThumbnail = Thumbnail(m.taskThumbnail, "TaskThumbnail", -170));
        var text = slot.transform.Find("Description")!.gameObject.GetComponent<TextLabel>()!;
        // A player's or pet's name in the description is shown as it stands, never as markup.
        text.richText = false;
        text.text = UITasksManager.Name(task.description);
        var pic = slot.transform.Find("Picture")!.gameObject.GetComponent<Image>()!;
        var picture = UITasksManager.TaskPicture(task);
        pic.enabled = picture.Length > 0;
        if (picture.Length > 0) pic.spriteName = picture;
        slot.gameObject.SetActive(true);
        TweenEngine.Kill(slot);
        slot.DOAnchorPosX(-UITasksManager.ThumbnailWidth - m.taskThumbnailXOffset, UITasksManager.ThumbnailSlideSeconds);
        m.taskThumbnail1Shown = true;
        m.taskThumbnailsShown = true;
    }

    /// <summary>Both places go at once and park off the right edge, so the next new task slides into the first.</summary>
    public void HideTaskThumbnails()
    {
        m.taskThumbnailsShown = false;
        foreach (var slot in new[] { m.taskThumbnail, m.taskThumbnail2 })
        {
            if (!SceneObject.Alive(slot)) continue;
            var rt = slot!;
            TweenEngine.Kill(rt);
            rt.gameObject.SetActive(false);
            rt.anchoredPosition = new Vector2(UITasksManager.ThumbnailParkedX, rt.anchoredPosition.Y);
        }
        m.taskThumbnail1Shown = false;
        m.HideZoneThumbnail(true);
    }

    RectTransform Thumbnail(RectTransform? slot, string name, float y)
    {
        if (SceneObject.Alive(slot)) return slot!;
        var back = Ui.Image(name, m.transform, Vector2.Zero, new Vector2(UITasksManager.ThumbnailWidth, UITasksManager.ThumbnailHeight), PanelArt.Cream, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(UITasksManager.ThumbnailParkedX, y);
        back.raycastTarget = false;
        Ui.Image("Picture", back.transform, new Vector2(-150, 0), new Vector2(100, 100), Color.white, "white").raycastTarget = false;
        var title = Ui.Label("Title", back.transform, new Vector2(55, 34), new Vector2(300, 50), "Metagame/Task/New", 34, PanelArt.Ribbon);
        title.FitOnOneLine();
        var text = Ui.Label("Description", back.transform, new Vector2(55, -20), new Vector2(300, 70), "", 28, PanelArt.Ink, translate: false);
        text.enableAutoSizing = true;
        text.fontSizeMin = 18;
        text.fontSizeMax = 28;
        back.gameObject.SetActive(false);
        return rt;
    }

    TaskInfo? TaskObject(TaskID id)
    {
        var zm = m.Tasks?.ZoneManager(id.zone);
        return zm != null && id.nTask >= 0 && id.nTask < zm.taskInfos.Count ? zm.taskInfos[id.nTask] : null;
    }

    internal Transform SignsRoot()
    {
        if (SceneObject.Alive(signsRoot?.gameObject)) return signsRoot!;
        var parent = m.Tasks?.transform;
        signsRoot = new SceneObject("PendingTaskSigns", parent).transform;
        return signsRoot;
    }

    /// <summary>Each sign answers for the entry at its own position, whatever was removed before it.</summary>
    void AlignSigns(TaskType type)
    {
        var pm = ProgressManager.manager;
        var signs = SignsOf(type);
        List<Task>? pending = null;
        pm?.uiPendingTasksByType.TryGetValue(type, out pending);
        bool drifted = pending != null && pending.Count != signs.Count;
        for (int i = 0; i < signs.Count; i++)
        {
            signs[i].taskIndex = i;
            if (pending != null && i < pending.Count && !pending[i].id.Equals(signs[i].taskID)) drifted = true;
        }
        if (!drifted) return;
        // A sign answering for the wrong entry would run another task: lay them again from the list.
        Log.Error($"Cafe: the {type} signs no longer match the pending list ({signs.Count} signs, {pending!.Count} tasks); laid again.");
        foreach (var s in signs) if (s.IsAlive) SceneObject.Destroy(s.gameObject);
        signs.Clear();
        for (int i = 0; i < pending.Count; i++) InsertSign(pending[i], i);
        for (int i = 0; i < signs.Count; i++) signs[i].taskIndex = i;
    }

    internal void RemoveSign(TaskType type, int index)
    {
        var signs = SignsOf(type);
        if (index < 0 || index >= signs.Count) return;
        var s = signs[index];
        signs.RemoveAt(index);
        announcedWhileHidden.Remove(s);
        if (s.IsAlive) SceneObject.Destroy(s.gameObject);
        AlignSigns(type);
    }

    internal bool SignsAllowed()
    {
        var hud = m.Hud;
        var ui = UIPanelManager.manager;
        return (hud == null || hud.taskSignsShown) && (ui == null || !ui.metagameUIBlocked);
    }

    /// <summary>Shows or hides every sign as the HUD and the product being made want.</summary>
    public void ApplySignVisibility()
    {
        signsVisible = SignsAllowed();
        if (signsVisible) announcedWhileHidden.Clear();
        foreach (var (type, signs) in m.pendingTaskSignsByType)
            for (int i = 0; i < signs.Count; i++)
            {
                var s = signs[i];
                if (!s.IsAlive) continue;
                bool on = (signsVisible || announcedWhileHidden.Contains(s)) && s.signRenderer != null && UITasksManager.SignWanted(type, i);
                if (s.gameObject.activeSelf != on) s.gameObject.SetActive(on);
            }
    }
}
