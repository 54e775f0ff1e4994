using System.Collections;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The HUD's own widgets: Play, the notebook button, the task-sign switch, their slides and the dark layer.</summary>
public partial class UIManager
{
    public const string TaskSignsToggleName = "TaskSignsToggle", UnseenTasksName = "UnseenTasks", ReceivedLivesAlertName = "ReceivedLivesAlert";
    public const float DarkLayerAlpha = 0.92f, DarkLayerLoadSeconds = 5f;
    static readonly Color PastLastLevelGold = new(0.86f, 0.66f, 0.22f);

    public RectTransform? playRectTransform, taskListButtonRectTransform, taskSignToggleRectTransform;
    public TextLabel? levelTextOnPlayButton;
    /// <summary>Past the last level the play button takes its second look: gold, the level only.</summary>
    public bool bnPlayButtonShown;
    public SceneObject? unseenTasks, receivedLivesAlert, toggleOff;
    public Vector2 hiddenAnchoredPositionPlay, hiddenAnchoredPositionTaskListButton, hiddenAnchoredPositionTaskSignToggle;
    public Vector2 shownAnchoredPositionPlay, shownAnchoredPositionTaskListButton, shownAnchoredPositionTaskSignToggle;
    /// <summary>Set while this opening of the exit panel holds the cafe's movement.</summary>
    public bool unlockMetagameWhenClosed;
    /// <summary>Builds one dark layer under the given parent; null is a failed load. Tests swap it.</summary>
    public Func<Transform, SceneObject?>? darkLayerLoader;
    bool taskSignsOn = true;

    /// <summary>Lays out the HUD's widgets once per cafe scene.</summary>
    public void BuildHud()
    {
        var root = transform;
        var play = root.Find(CafeSideButtons.PlayButtonName)?.gameObject.GetComponent<RectTransform>();
        if (play != null && playRectTransform == null)
        {
            playRectTransform = play;
            BottomAnchored(play, 0.5f, Vector2.Zero);
            var label = play.transform.Find("Label")?.gameObject.GetComponent<RectTransform>();
            if (label != null) { label.anchoredPosition = new Vector2(0, 20); label.sizeDelta = new Vector2(320, 64); }
            levelTextOnPlayButton = Ui.Label("LevelText", play.transform, new Vector2(0, -34), new Vector2(320, 44), "", 36, Color.white, translate: false);
            levelTextOnPlayButton.raycastTarget = false;
        }
        var tasks = GetComponent<UITasksManager>();
        if (tasks != null && taskListButtonRectTransform == null)
        {
            var b = BuildNotebookButton(root, out var dot, out var heart);
            var rt = b.GetComponent<RectTransform>()!;
            b.onClick.AddListener(() => tasks.OpenTaskList(true));
            // Claimed here, so the list never builds a second button.
            tasks.taskListButton = b;
            taskListButtonRectTransform = rt;
            unseenTasks = dot;
            receivedLivesAlert = heart;
        }
        if (taskSignsToggle == null)
        {
            var img = Ui.Image(TaskSignsToggleName, root, Vector2.Zero, new Vector2(120, 120), PanelArt.Cream, "rounded");
            var rt = img.rectTransform;
            BottomAnchored(rt, 0f, new Vector2(40, 0));
            var sign = Ui.Image("Sign", rt.transform, Vector2.Zero, new Vector2(90, 90), Color.white, "cafe_task_sign");
            sign.raycastTarget = false;
            var cross = Ui.Image("Off", rt.transform, Vector2.Zero, new Vector2(96, 14), PanelArt.Red);
            cross.transform.eulerAngles = new Vector3(0, 0, 45);
            cross.raycastTarget = false;
            toggleOff = cross.gameObject;
            toggleOff.SetActive(false);
            var t = img.gameObject.AddComponent<Toggle>();
            t.targetGraphic = img;
            t.SetIsOnWithoutNotify(true);
            t.onValueChanged.AddListener(_ => ToggleTaskSigns());
            taskSignsToggle = t;
            taskSignToggleRectTransform = rt;
        }
        if (playRectTransform != null) playRectTransform.transform.SetAsLastSibling();
    }

    static void BottomAnchored(RectTransform rt, float x, Vector2 pos)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(x, 0);
        rt.pivot = new Vector2(x, 0);
        rt.anchoredPosition = pos;
    }

    /// <summary>The cafe scene's start: the level on Play, the parked places, everything parked and hidden.</summary>
    public void StartUI()
    {
        uiStarted = true;
        if (mainCanvas != null && !mainCanvas.gameObject.activeSelf) mainCanvas.gameObject.SetActive(true);
        var ui = UIPanelManager.manager;
        if (ui != null && playRectTransform != null) ui.playButtonRectTransform = playRectTransform;
        RefreshPlayButton();
        RefreshUnseenTasks();
        RecordPositions();
        if (ui != null) ui.metagame = true;
        DisableAllUI();
        HideAllUI(true);
        OfferLeftSideVideo();
    }

    /// <summary>"Play" over "Level N" from the model (level 0 reads 1); past the last level, the gold look.</summary>
    public void RefreshPlayButton()
    {
        var pm = ProgressManager.manager;
        int level = pm == null ? 1 : Math.Max(1, pm.currentLevel);
        bnPlayButtonShown = pm != null && UIPanelManager.IsPastLastLevel(pm.currentLevel);
        if (levelTextOnPlayButton != null)
        {
            var term = Localization.Translate("Metagame/LevelN", new Dictionary<string, string> { ["LVL_NUMBER"] = level.ToString(CultureInfo.InvariantCulture) });
            levelTextOnPlayButton.text = term ?? "Level " + level.ToString(CultureInfo.InvariantCulture);
        }
        var img = playRectTransform?.gameObject.GetComponent<Image>();
        if (img != null) img.color = bnPlayButtonShown ? PastLastLevelGold : PanelArt.Green;
    }

    /// <summary>Each parked place is off its own edge by its size; the shown places sit just inside the edge.</summary>
    public void RecordPositions()
    {
        float playHeight = playRectTransform?.sizeDelta.Y ?? 0;
        if (playRectTransform != null)
        {
            var p = playRectTransform.anchoredPosition;
            hiddenAnchoredPositionPlay = new Vector2(p.X, -40 - playHeight);
            shownAnchoredPositionPlay = new Vector2(p.X, 20);
        }
        if (taskListButtonRectTransform != null)
        {
            var p = taskListButtonRectTransform.anchoredPosition;
            // The play button's height, so the two drop out of sight together.
            hiddenAnchoredPositionTaskListButton = new Vector2(p.X, -40 - playHeight);
            shownAnchoredPositionTaskListButton = new Vector2(p.X, 20);
        }
        if (taskSignToggleRectTransform != null)
        {
            var p = taskSignToggleRectTransform.anchoredPosition;
            hiddenAnchoredPositionTaskSignToggle = new Vector2(p.X, -40 - taskSignToggleRectTransform.sizeDelta.Y);
            shownAnchoredPositionTaskSignToggle = new Vector2(p.X, 26);
        }
        RecordProductProgressPositions();
    }

    /// <summary>Brings the cafe's buttons back, sliding from wherever they stand when <paramref name="tween"/> is set.</summary>
    public void ShowButtons(bool tween)
    {
        buttonsShown = true;
        Merrowby.Events.GUIEventsManager.FireShowButtons(tween);
        RefreshUnseenTasks();
        Slide(playRectTransform, shownAnchoredPositionPlay, tween, true);
        Slide(taskListButtonRectTransform, shownAnchoredPositionTaskListButton, tween, true);
        Slide(taskSignToggleRectTransform, shownAnchoredPositionTaskSignToggle, tween, true);
        var product = productProgressRectTransform;
        if (ProductProgressWanted) Slide(product, shownAnchoredPositionProductProgress, tween, true);
        else if (product != null && product.IsAlive)
        {
            // Not made now: it waits inside the edge, hidden, for the product to start.
            TweenEngine.Kill(product);
            product.anchoredPosition = shownAnchoredPositionProductProgress;
            product.gameObject.SetActive(false);
        }
    }

    /// <summary>Takes the cafe's buttons out of the way: sliding, they stay active to slide back; at once, they go inactive.</summary>
    public void HideButtons(bool tween)
    {
        buttonsShown = false;
        Merrowby.Events.GUIEventsManager.FireHideButtons(tween);
        Slide(playRectTransform, hiddenAnchoredPositionPlay, tween, false);
        Slide(taskListButtonRectTransform, hiddenAnchoredPositionTaskListButton, tween, false);
        Slide(taskSignToggleRectTransform, hiddenAnchoredPositionTaskSignToggle, tween, false);
        Slide(productProgressRectTransform, hiddenAnchoredPositionProductProgress, tween, false);
    }

    void Slide(RectTransform? rt, Vector2 to, bool tween, bool show)
    {
        if (rt == null || !rt.IsAlive) return;
        TweenEngine.Kill(rt);
        if (show) rt.gameObject.SetActive(true);
        else if (!tween) { rt.gameObject.SetActive(false); return; }
        if (tween) rt.DOAnchorPos(to, buttonsTweenDuration).SetUpdate(true);
        else rt.anchoredPosition = to;
    }

    public void DisableAllUI()
    {
        uiShown = false;
        HideButtons(false);
        HideTaskSigns();
        TaskUI()?.HideZoneThumbnail(false);
        UIPanelManager.manager?.HideStatusPanel();
    }

    public void EnableAllUI()
    {
        uiShown = true;
        ShowButtons(false);
        ShowTaskSigns();
        TaskUI()?.ShowNewZoneThumbnail(false);
        UIPanelManager.manager?.ShowStatusPanel();
    }

    /// <summary>With the switch off the signs stay hidden whatever the flows ask.</summary>
    public void HideTaskSigns()
    {
        if (!taskSignsOn) return;
        taskSignsShown = false;
        var list = TaskUI();
        list?.ApplySignVisibility();
        list?.ApplyOpenZoneSignVisibility();
    }

    public void ShowTaskSigns()
    {
        if (!taskSignsOn) return;
        taskSignsShown = true;
        var list = TaskUI();
        list?.ApplySignVisibility();
        list?.ApplyOpenZoneSignVisibility();
    }

    /// <summary>The switch's change: the player's choice, kept for this run.</summary>
    public void ToggleTaskSigns()
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
        taskSignsOn = taskSignsToggle == null || taskSignsToggle.isOn;
        taskSignsShown = taskSignsOn;
        if (toggleOff != null) toggleOff.SetActive(!taskSignsOn);
        if (ProgressManager.manager is { } pm) pm.enableTaskSigns = taskSignsOn;
        TaskUI()?.ApplySignVisibility();
    }

    /// <summary>At the scene's start, the saved choice without the tap.</summary>
    public void SetTaskSignsOnWithoutNotify(bool on)
    {
        taskSignsToggle?.SetIsOnWithoutNotify(on);
        taskSignsOn = on;
        if (toggleOff != null) toggleOff.SetActive(!on);
        if (!on) { taskSignsShown = false; TaskUI()?.ApplySignVisibility(); }
    }

    /// <summary>The notebook button's dot follows the model's unseen flag.</summary>
    public void RefreshUnseenTasks()
    {
        bool want = ProgressManager.manager?.unseenTasksOrLiveRequests == true;
        if (unseenTasks != null && unseenTasks.activeSelf != want) unseenTasks.SetActive(want);
    }

    public override void LateUpdate()
    {
        RefreshUnseenTasks();
        if (taskSignsToggle != null && taskSignsToggle.isOn != taskSignsOn) SetTaskSignsOnWithoutNotify(taskSignsToggle.isOn);
    }

    public void EnableReceivedLivesAlert() => receivedLivesAlert?.SetActive(true);
    public void DisableReceivedLivesAlert() => receivedLivesAlert?.SetActive(false);

    /// <summary>Only the friends provider brings the received lives, so only its sign-out hides the heart.</summary>
    public void DisableReceivedLivesAlertOnSocialLogout(ISocialSignInInfo provider)
    {
        if (provider.GetSocialLoginService() == SocialSignInService.Facebook) DisableReceivedLivesAlert();
    }

    /// <summary>
    /// A full-screen dark sheet fading in and out over <paramref name="time"/>, with "Some time later..." when asked.
    /// Each run builds and releases its own sheet, so two runs never leave one behind; with no sheet it only waits.
    /// </summary>
    public IEnumerator ShowDarkLayerAllScreen(float time, bool withTimeLater)
    {
        float half = Math.Max(0, time) / 2f;
        SceneObject? layer = null;
        try { layer = (darkLayerLoader ?? BuildDarkLayer)(transform); }
        catch (Exception e) { Log.Error($"Error: the dark layer could not be built: {e.Message}"); }
        if (!SceneObject.Alive(layer))
        {
            Log.Error("Error: the dark layer is missing; waiting its time without it");
            yield return Yielders.WaitFor(time);
            yield break;
        }
        var sheet = layer!.GetComponentInChildren<Image>();
        // The newest sheet, for whoever looks; each run still releases only its own.
        darkLayerAllScreen = sheet;
        var caption = layer.GetComponentInChildren<TextLabel>();
        // From clear, whatever the sheet was built with.
        if (sheet != null) sheet.color = new Color(0, 0, 0, 0);
        if (caption != null)
        {
            caption.color = new Color(caption.color.r, caption.color.g, caption.color.b, 0);
            caption.gameObject.SetActive(withTimeLater);
            if (withTimeLater) caption.DOFade(1, half).SetUpdate(true);
        }
        layer.SetActive(true);
        sheet?.DOFade(DarkLayerAlpha, half).SetUpdate(true);
        yield return Yielders.WaitFor(half);
        // Fully dark at the half whatever frame the fade began on, then out.
        if (SceneObject.Alive(sheet))
        {
            TweenEngine.Kill(sheet!);
            sheet!.color = new Color(0, 0, 0, DarkLayerAlpha);
            sheet.DOFade(0, half).SetUpdate(true);
        }
        if (withTimeLater && SceneObject.Alive(caption))
        {
            TweenEngine.Kill(caption!);
            caption!.color = new Color(caption.color.r, caption.color.g, caption.color.b, 1);
            caption.DOFade(0, half).SetUpdate(true);
        }
        yield return Yielders.WaitFor(half);
        if (SceneObject.Alive(layer))
        {
            if (sheet != null) TweenEngine.Kill(sheet);
            layer.SetActive(false);
            SceneObject.Destroy(layer);
        }
    }

    static SceneObject BuildDarkLayer(Transform parent)
    {
        var canvasObject = new SceneObject("DarkLayerAllScreenCanvas", parent);
        Ui.Canvas(canvasObject, ExitPanel.CanvasOrder + 5);
        var img = Ui.Image("DarkLayerAllScreen", canvasObject.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0));
        img.rectTransform.StretchToParent();
        var caption = Ui.Label("TimeLater", img.transform, Vector2.Zero, new Vector2(1200, 120), "Metagame/TimeLater", 64, Color.white);
        caption.raycastTarget = false;
        return canvasObject;
    }

#if DEBUG
    /// <summary>Developer jump: a whole number in 1..last level, other than the current one.</summary>
    public void newLevelEnteredInDebug(string newLevel)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !int.TryParse(newLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) return;
        if (level < 1 || UIPanelManager.IsPastLastLevel(level) || level == pm.currentLevel) return;
        pm.currentLevel = level;
        pm.currentDayID = DayFromLevel(level);
        pm.currentDay = AssetLoader.LoadDay(pm.currentDayID);
        RefreshPlayButton();
        UIPanelManager.manager?.LoadLevelInfo();
    }

    static readonly int[] DayThresholds = { 330, 300, 270, 245, 220, 190, 160, 130, 100, 80, 60, 40, 25, 10 };

    /// <summary>The developer jump's day: the first threshold the level passes.</summary>
    public static int DayFromLevel(int level)
    {
        for (int i = 0; i < DayThresholds.Length; i++)
            if (level > DayThresholds[i]) return DayThresholds.Length - i;
        return 0;
    }

    /// <summary>An hour of endless lives by the one rule: lives at least full, the change announced, saved.</summary>
    public void AddOneHourOfInfiniteLifes()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.AddInfiniteLifesMinutes(60);
        pm.SavePlayerProgress();
    }
#endif
}
