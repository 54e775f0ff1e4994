using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>Signs over pending tasks, index-aligned with the pending lists by type, and the new-task thumbnails.</summary>
public partial class UITasksManager
{
    TaskSigns? signsPart;
    internal TaskSigns signs => signsPart ??= new(this);

    /// <summary>How long an announcement holds the flow: the sign's pop.</summary>
    public const float SignPopSeconds = 0.5f;

    public readonly Dictionary<TaskType, List<OnClickOpenTaskPanel>> pendingTaskSignsByType = new()
    {
        [TaskType.Furniture] = new(), [TaskType.Management] = new(), [TaskType.Product] = new(),
        [TaskType.Zone] = new(), [TaskType.None] = new(),
    };

    public UIManager? uiManager;
    public TasksManager? tasksManager;

    internal UIManager? Hud => SceneObject.Alive(uiManager) ? uiManager : uiManager = GetComponent<UIManager>();
    internal TasksManager? Tasks => SceneObject.Alive(tasksManager) ? tasksManager : tasksManager = Hud?.tasksManager;

    public IEnumerator NewPendingTaskAvailable(Task task) => signs.NewPendingTaskAvailable(task);

    public void RebuildSigns() => signs.RebuildSigns();

    public List<OnClickOpenTaskPanel> SignsOf(TaskType type) => signs.SignsOf(type);

    internal static OnClickOpenTaskPanel? FindSign(List<OnClickOpenTaskPanel> signs, TaskID id)
    {
        foreach (var s in signs) if (id.Equals(s.taskID)) return s;
        return null;
    }

    // ---- the new-task thumbnails ------------------------------------------------------------------

    public const float ThumbnailWidth = 440, ThumbnailHeight = 130, ThumbnailParkedX = 80, ThumbnailSlideSeconds = 1f;
    public float taskThumbnailXOffset = 20;
    public bool taskThumbnail1Shown;
    public RectTransform? taskThumbnail, taskThumbnail2;

    public void ShowTaskThumbnail(Task task) => signs.ShowTaskThumbnail(task);

    public void HideTaskThumbnails() => signs.HideTaskThumbnails();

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
    internal static SpriteRenderer? SignIcon(Transform board, string picture, int order)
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
    internal static void RegisterBoardArt()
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

    internal void RemoveSign(TaskType type, int index) => signs.RemoveSign(type, index);

    /// <summary>The product being made shows its line in the HUD instead of a sign.</summary>
    internal static bool SignWanted(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        return pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var pending) || index >= pending.Count || !IsBeingMade(pending[index]);
    }

    public static bool IsBeingMade(Task t)
    {
        var pm = ProgressManager.manager;
        return pm != null && pm.productInProgress && t.taskType == TaskType.Product && t.Equals(pm.currentProductTask);
    }

    public void ApplySignVisibility() => signs.ApplySignVisibility();

    public override void LateUpdate()
    {
        if (signs.SignsAllowed() != signs.signsVisible) ApplySignVisibility();
        KeepSignsClear();
        RefreshProductLine();
    }
}
