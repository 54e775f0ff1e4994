using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The next zone's entries in the world and at the screen edge: the key sign and the "Open zone N" thumbnail.</summary>
public partial class UITasksManager
{
    public const string KeySign = "cafe_open_zone_key";
    /// <summary>The first zone a new player opens: it is offered in the notebook only.</summary>
    public const int FirstZoneToOpen = 2;
    public const float ZoneThumbnailSlideSeconds = 1f, ZoneThumbnailHiddenX = 80f;

    public OpenZoneSign? openZoneSign;
    /// <summary>The zone the entries were last made for; the same zone never gets a second pair.</summary>
    public int openZoneButtonsID = -1;
    public RectTransform? zoneThumbnail;
    public TextLabel? zoneThumbnailText;
    public float zoneThumbnailXOffset = 20f;
    public bool ZoneThumbnailShown { get; set; }
    // The zone whose opening was started; a second Open for it starts nothing.
    int zoneOpeningStartedFor = -1;
    Routine? zoneOpening;

    /// <summary>The next zone when it may be opened now: requisites met and its template here.</summary>
    public Zone? NextZoneReady()
    {
        var next = ProgressManager.manager?.nextZone;
        return next != null && next.RequisitesMet() && Tasks?.ZoneManager(next.id) != null ? next : null;
    }

    /// <summary>Makes the next zone's entries once per zone; every run lights the furniture tab again.</summary>
    public void CreateOpenZoneButtons()
    {
        var pm = ProgressManager.manager;
        var next = NextZoneReady();
        if (pm == null || next == null) return;
        if (next.id != openZoneButtonsID)
        {
            openZoneButtonsID = next.id;
            if (next.id != FirstZoneToOpen) CreateOpenZoneTaskSign(next);
        }
        pm.unseenTasksByType[TaskType.Furniture] = true;
        pm.unseenTasksOrLiveRequests = true;
        taskList.RefreshTaskList();
    }

    /// <summary>After payment: the sign goes (the notebook drops its banner as the zone is no longer next).</summary>
    public void DestroyOpenZoneButtons()
    {
        if (SceneObject.Alive(openZoneSign)) SceneObject.Destroy(openZoneSign!.gameObject);
        openZoneSign = null;
        HideZoneThumbnail(false);
        taskList.RefreshTaskList();
    }

    void CreateOpenZoneTaskSign(Zone next)
    {
        var zm = Tasks?.ZoneManager(next.id);
        if (zm == null) return;
        RegisterOpenZoneArt();
        var at = (zm.cameraPoint ?? zm.thisTransform ?? zm.transform).position;
        var o = new SceneObject("OpenZoneSign " + next.id, signs.SignsRoot());
        o.transform.position = new Vector3(at.X, at.Y, 0);
        openZoneSignRest = o.transform.position;
        o.transform.localScale = Vector3.One * 1.2f * TileFields.Scale;
        var board = o.AddComponent<SpriteRenderer>();
        board.spriteName = "cafe_zone_sign";
        board.sortingOrder = SortingOrderCalculator.GetSortingOrderOfTaskSigns(at.Y);
        var iconObject = new SceneObject("Key", o.transform);
        iconObject.transform.localPosition = new Vector3(0, 0.46f, 0);
        var icon = iconObject.AddComponent<SpriteRenderer>();
        icon.spriteName = KeySign;
        icon.sortingOrder = board.sortingOrder + 1;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.64f, 0.84f);
        box.offset = new Vector2(0, 0.42f);
        var sign = o.AddComponent<OpenZoneSign>();
        sign.taskIndex = next.id;
        sign.uiManager = Hud;
        sign.uiTasksManager = this;
        sign.signRenderer = board;
        sign.iconRenderer = icon;
        openZoneSign = sign;
        ApplyOpenZoneSignVisibility();
    }

    /// <summary>The key sign shows with the task signs.</summary>
    public void ApplyOpenZoneSignVisibility()
    {
        if (!SceneObject.Alive(openZoneSign)) return;
        var hud = Hud;
        bool on = hud == null || hud.taskSignsShown;
        if (openZoneSign!.gameObject.activeSelf != on) openZoneSign.gameObject.SetActive(on);
    }

    // ---- the thumbnail ---------------------------------------------------------------------------

    /// <summary>"Open zone N" slides in at the right edge; never for the first zone nor while a product is made.</summary>
    public void ShowNewZoneThumbnail(bool tween)
    {
        var pm = ProgressManager.manager;
        var next = pm?.nextZone;
        if (pm == null || next == null || next.id == FirstZoneToOpen || !next.RequisitesMet() || pm.productInProgress || ZoneThumbnailShown)
            return;
        if (!SceneObject.Alive(zoneThumbnail)) BuildZoneThumbnail();
        var rt = zoneThumbnail!;
        rt.gameObject.SetActive(true);
        zoneThumbnailText!.text = Localization.Translate("Metagame/OpenZoneN",
            new Dictionary<string, string> { ["ZONE_TO_OPEN"] = next.id.ToString() }) ?? "";
        SlideThumbnail(rt, -rt.sizeDelta.X - zoneThumbnailXOffset, tween);
        ZoneThumbnailShown = true;
    }

    public void HideZoneThumbnail(bool tween)
    {
        if (!ZoneThumbnailShown) return;
        ZoneThumbnailShown = false;
        if (!SceneObject.Alive(zoneThumbnail)) return;
        zoneThumbnail!.gameObject.SetActive(false);
        SlideThumbnail(zoneThumbnail, ZoneThumbnailHiddenX, tween);
    }

    static void SlideThumbnail(RectTransform rt, float x, bool tween)
    {
        TweenEngine.Kill(rt);
        if (tween) rt.DOAnchorPosX(x, ZoneThumbnailSlideSeconds);
        else rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
    }

    void BuildZoneThumbnail()
    {
        RegisterOpenZoneArt();
        var back = Ui.Image("ZoneThumbnail", transform, Vector2.Zero, new Vector2(300, 110), new Color(0.98f, 0.92f, 0.82f, 0.95f), "rounded");
        back.raycastTarget = false;
        var rt = back.rectTransform;
        // Pivot on its left edge: x = -width - offset is fully in, x = 80 is parked past the edge.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        // Above the column of live-event buttons on the right, whose countdowns it would otherwise cover.
        rt.anchoredPosition = new Vector2(ZoneThumbnailHiddenX, 230);
        Ui.Image("Key", back.transform, new Vector2(-105, 0), new Vector2(80, 80), Color.white, KeySign).raycastTarget = false;
        zoneThumbnailText = Ui.Label("Text", back.transform, new Vector2(40, 0), new Vector2(200, 90), "", 36, PanelArt.Ink, translate: false);
        zoneThumbnailText.FitOnOneLine();
        back.gameObject.SetActive(false);
        zoneThumbnail = rt;
    }

    static void RegisterOpenZoneArt()
    {
        if (ArtCatalogue.Has(KeySign)) return;
        ArtCatalogue.Register(KeySign, new SpriteDef(64, 64, c =>
        {
            var gold = new Color(1f, 0.8f, 0.25f);
            c.FillRing(20, 32, 15, 7, gold);
            c.FillRoundedRect(32, 28, 28, 8, 3, gold);
            c.FillRoundedRect(48, 34, 6, 12, 2, gold);
            c.FillRoundedRect(40, 34, 5, 9, 2, gold);
        }) { pixelsPerUnit = 100 });
    }

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>Open, from the banner or the key sign's panel: the task flow pays and opens, once per zone.</summary>
    public void OpenNextZone()
    {
        var tm = Tasks;
        var next = NextZoneReady();
        if (tm == null || next == null)
        {
            Log.Warning("Cafe: no zone can be opened now.");
            return;
        }
        if (zoneOpening != null && zoneOpening.IsRunning || tm.openingZone)
        {
            Log.Warning($"Cafe: the opening of zone {zoneOpeningStartedFor} is running; Open ignored.");
            return;
        }
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
        zoneOpeningStartedFor = next.id;
        HideZoneThumbnail(true);
        CloseTaskList(false);
        RaiseOpenZoneButtonPressed();
        zoneOpening = tm.StartRoutine(tm.OpenZoneCoroutine(next.id));
    }
}
