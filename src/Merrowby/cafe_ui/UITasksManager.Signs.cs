using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>Signs over pending tasks, index-aligned with the pending lists by type, and the new-task thumbnails.</summary>
public partial class UITasksManager
{
    /// <summary>How long an announcement holds the flow: the sign's pop.</summary>
    public const float SignPopSeconds = 0.5f;

    public readonly Dictionary<TaskType, List<OnClickOpenTaskPanel>> pendingTaskSignsByType = new()
    {
        [TaskType.Furniture] = new(), [TaskType.Management] = new(), [TaskType.Product] = new(),
        [TaskType.Zone] = new(), [TaskType.None] = new(),
    };

    public UIManager? uiManager;
    public TasksManager? tasksManager;
    Transform? signsRoot;
    // What the signs show now; LateUpdate only writes when the wanted state differs.
    bool signsVisible = true;
    // Signs announced while the flow has the screen: they pop up over their objects all the same.
    readonly List<OnClickOpenTaskPanel> announcedWhileHidden = new();

    internal UIManager? Hud => SceneObject.Alive(uiManager) ? uiManager : uiManager = GetComponent<UIManager>();
    internal TasksManager? Tasks => SceneObject.Alive(tasksManager) ? tasksManager : tasksManager = Hud?.tasksManager;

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
        var sign = FindSign(signs, task.id);
        bool added = sign == null;
        sign ??= InsertSign(task, index);
        AlignSigns(task.taskType);
        sign = FindSign(signs, task.id) ?? sign;
        if (!SignsAllowed() && sign.signRenderer != null && SignWanted(task.taskType, sign.taskIndex))
        {
            if (!announcedWhileHidden.Contains(sign)) announcedWhileHidden.Add(sign);
            sign.gameObject.SetActive(true);
        }
        if (showTaskThumbnail && task.showTaskThumbnail) ShowTaskThumbnail(task);
        pm.unseenTasksByType[task.taskType] = true;
        UpdateUnseenAlertNotebook();
        taskList.RefreshTaskList();
        if (added && sign.signRenderer != null && sign.gameObject.activeSelf)
        {
            sign.transform.DOKill();
            sign.transform.DOPunchScale(new Vector3(0.4f, 0.4f, 0), SignPopSeconds, 6, 0.6f);
        }
        yield return Yielders.WaitFor(SignPopSeconds);
    }

    /// <summary>The signs of every pending task again, from the progress model; the product being made keeps its sign hidden.</summary>
    public void RebuildSigns()
    {
        announcedWhileHidden.Clear();
        foreach (var list in pendingTaskSignsByType.Values)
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
        if (!pendingTaskSignsByType.TryGetValue(type, out var list)) pendingTaskSignsByType[type] = list = new();
        return list;
    }

    static OnClickOpenTaskPanel? FindSign(List<OnClickOpenTaskPanel> signs, TaskID id)
    {
        foreach (var s in signs) if (id.Equals(s.taskID)) return s;
        return null;
    }

    OnClickOpenTaskPanel InsertSign(Task task, int index)
    {
        var signs = SignsOf(task.taskType);
        var info = task.isGeneral ? null : TaskObject(task.id);
        var o = new SceneObject("TaskSign " + task.id, SignsRoot());
        var sign = o.AddComponent<OnClickOpenTaskPanel>();
        sign.taskID = task.id;
        sign.taskType = task.taskType;
        sign.uiManager = Hud;
        sign.uiTasksManager = this;
        // A general task, or one whose object is not in the world, keeps its place in the list without a sign to tap.
        if (info != null)
        {
            var at = info.GetSignPoint();
            o.transform.position = new Vector3(at.X, at.Y + 2f, 0);
            sign.restPosition = o.transform.position;
            o.transform.localScale = Vector3.One * 1.2f * TileFields.Scale;
            var r = o.AddComponent<SpriteRenderer>();
            RegisterBoardArt();
            r.spriteName = SignBoardSprite;
            r.color = BoardTint(task.taskType);
            r.sortingOrder = SortingOrderCalculator.GetSortingOrderOfTaskSigns(at.Y);
            sign.iconRenderer = SignIcon(o.transform, TaskPicture(task), r.sortingOrder + 1);
            var box = o.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.64f, 0.84f);
            box.offset = new Vector2(0, 0.42f);
            sign.signRenderer = r;
        }
        else if (!task.isGeneral) Log.Warning($"Cafe: task {task.id} has no object in the cafe; it is listed without a sign.");
        o.SetActive(info != null && SignsAllowed() && SignWanted(task.taskType, index));
        signs.Insert(Math.Clamp(index, 0, signs.Count), sign);
        return sign;
    }

    // ---- the new-task thumbnails ------------------------------------------------------------------

    public const float ThumbnailWidth = 440, ThumbnailHeight = 130, ThumbnailParkedX = 80, ThumbnailSlideSeconds = 1f;
    public float taskThumbnailXOffset = 20;
    public bool taskThumbnail1Shown;
    public RectTransform? taskThumbnail, taskThumbnail2;

    /// <summary>Slides a card of the task in from the right edge: the first place, else the one to its left.</summary>
    public void ShowTaskThumbnail(Task task)
    {
        bool second = taskThumbnail1Shown;
        var slot = second ? (taskThumbnail2 = Thumbnail(taskThumbnail2, "TaskThumbnail2", -170 - ThumbnailHeight - 16))
            : (taskThumbnail = Thumbnail(taskThumbnail, "TaskThumbnail", -170));
        var text = slot.transform.Find("Description")!.gameObject.GetComponent<TextLabel>()!;
        // A player's or pet's name in the description is shown as it stands, never as markup.
        text.richText = false;
        text.text = Name(task.description);
        var pic = slot.transform.Find("Picture")!.gameObject.GetComponent<Image>()!;
        var picture = TaskPicture(task);
        pic.enabled = picture.Length > 0;
        if (picture.Length > 0) pic.spriteName = picture;
        slot.gameObject.SetActive(true);
        TweenEngine.Kill(slot);
        slot.DOAnchorPosX(-ThumbnailWidth - taskThumbnailXOffset, ThumbnailSlideSeconds);
        taskThumbnail1Shown = true;
        taskThumbnailsShown = true;
    }

    /// <summary>Both places go at once and park off the right edge, so the next new task slides into the first.</summary>
    public void HideTaskThumbnails()
    {
        taskThumbnailsShown = false;
        foreach (var slot in new[] { taskThumbnail, taskThumbnail2 })
        {
            if (!SceneObject.Alive(slot)) continue;
            var rt = slot!;
            TweenEngine.Kill(rt);
            rt.gameObject.SetActive(false);
            rt.anchoredPosition = new Vector2(ThumbnailParkedX, rt.anchoredPosition.Y);
        }
        taskThumbnail1Shown = false;
        HideZoneThumbnail(true);
    }

    RectTransform Thumbnail(RectTransform? slot, string name, float y)
    {
        if (SceneObject.Alive(slot)) return slot!;
        var back = Ui.Image(name, transform, Vector2.Zero, new Vector2(ThumbnailWidth, ThumbnailHeight), PanelArt.Cream, "rounded");
        var rt = back.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        rt.anchoredPosition = new Vector2(ThumbnailParkedX, y);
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

    // ---- the board ---------------------------------------------------------------------------------

    public const string SignBoardSprite = "cafe_task_board";
    const float BoardPpu = 192f;
    /// <summary>The board's face, in the sign's own units above its foot: where the task's picture is centred.</summary>
    public static readonly Vector2 BoardFaceCentre = new(0, 61 / BoardPpu);
    public const float BoardFaceWidth = 84 / BoardPpu, BoardHeight = 62 / BoardPpu;

    public static Color BoardTint(TaskType type) => type switch
    {
        TaskType.Management => new Color(0.62f, 0.78f, 1f),
        TaskType.Product => new Color(1f, 0.7f, 0.78f),
        _ => new Color(1f, 0.8f, 0.58f),
    };

    /// <summary>
    /// The picture on the board, centred on its face whatever the picture's pivot: a wide one fills 0.7 of the face,
    /// a tall one only shrinks when it stands above half the board.
    /// </summary>
    static SpriteRenderer? SignIcon(Transform board, string picture, int order)
    {
        var sprite = picture.Length > 0 ? ArtCatalogue.Get(picture) : null;
        if (sprite == null) return null;
        var o = new SceneObject("Icon", board);
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = picture;
        r.sortingOrder = order;
        float w = sprite.width, h = sprite.height, scale = 1;
        if (w >= h && w > 0) scale = BoardFaceWidth * 0.7f / w;
        else if (h > BoardHeight * 0.5f) scale = BoardHeight * 0.5f / h;
        o.transform.localScale = new Vector3(scale, scale, 1);
        var fromPivot = new Vector2((0.5f - sprite.pivot.X) * w, (0.5f - sprite.pivot.Y) * h) * scale;
        var at = BoardFaceCentre - fromPivot;
        o.transform.localPosition = new Vector3(at.X, at.Y, 0);
        return r;
    }

    /// <summary>A pale wooden board on a post, drawn light so each type's tint shows through.</summary>
    static void RegisterBoardArt()
    {
        if (ArtCatalogue.Has(SignBoardSprite)) return;
        ArtCatalogue.Register(SignBoardSprite, new SpriteDef(100, 96, c =>
        {
            var edge = new Color(0.42f, 0.34f, 0.3f);
            c.FillRect(44, 58, 12, 38, new Color(0.62f, 0.52f, 0.46f));
            c.FillRoundedRect(4, 4, 92, 62, 10, edge);
            c.FillRoundedRect(9, 9, 82, 52, 7, new Color(0.97f, 0.94f, 0.9f));
            c.Line(12, 26, 88, 26, 2, new Color(0.85f, 0.8f, 0.75f));
            c.Line(12, 44, 88, 44, 2, new Color(0.85f, 0.8f, 0.75f));
        }) { pixelsPerUnit = BoardPpu, pivot = new Vector2(0.5f, 0) });
    }

    TaskInfo? TaskObject(TaskID id)
    {
        var zm = Tasks?.ZoneManager(id.zone);
        return zm != null && id.nTask >= 0 && id.nTask < zm.taskInfos.Count ? zm.taskInfos[id.nTask] : null;
    }

    Transform SignsRoot()
    {
        if (SceneObject.Alive(signsRoot?.gameObject)) return signsRoot!;
        var parent = Tasks?.transform;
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

    bool SignsAllowed()
    {
        var hud = Hud;
        var ui = UIPanelManager.manager;
        return (hud == null || hud.taskSignsShown) && (ui == null || !ui.metagameUIBlocked);
    }

    /// <summary>The product being made shows its line in the HUD instead of a sign.</summary>
    static bool SignWanted(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        return pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var pending) || index >= pending.Count || !IsBeingMade(pending[index]);
    }

    public static bool IsBeingMade(Task t)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.productInProgress && t.taskType == TaskType.Product && t.Equals(pm.currentProductTask);
    }

    /// <summary>Shows or hides every sign as the HUD and the product being made want.</summary>
    public void ApplySignVisibility()
    {
        signsVisible = SignsAllowed();
        if (signsVisible) announcedWhileHidden.Clear();
        foreach (var (type, signs) in pendingTaskSignsByType)
            for (int i = 0; i < signs.Count; i++)
            {
                var s = signs[i];
                if (!s.IsAlive) continue;
                bool on = (signsVisible || announcedWhileHidden.Contains(s)) && s.signRenderer != null && SignWanted(type, i);
                if (s.gameObject.activeSelf != on) s.gameObject.SetActive(on);
            }
    }

    public override void LateUpdate()
    {
        if (SignsAllowed() != signsVisible) ApplySignVisibility();
        KeepSignsClear();
        RefreshProductLine();
    }
}
