using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Story;

/// <summary>
/// Plays as a patient player: lets dialogs run (the world answers them), closes a list a story opened, answers
/// a lesson as its taught action would once it has been up a moment, and wins every level it is sent to.
/// </summary>
internal sealed class StoryPlayer
{
    public readonly StartupWorld W;
    public readonly CafePlayer P;
    /// <summary>Every step started, as the director reports it, with whether it was resumed after a kill.</summary>
    public readonly List<(int story, int step, StoryStepType kind)> Seen = new();
    public readonly List<bool> Resumed = new();
    /// <summary>The progress file as it stood when each step was first up: a kill there restarts from it.</summary>
    public readonly List<(int story, int step, StoryStepType kind, string save)> KillPoints = new();
    StoryStep? watched;
    long watchedSince;
    /// <summary>Each lesson ended, with the real seconds it was up waiting for its move.</summary>
    public readonly List<(string lesson, double seconds)> LessonWaits = new();
    /// <summary>The lesson up now and the real seconds it has waited, if one is.</summary>
    public (string lesson, double seconds)? LessonUp => watched is { stepType: StoryStepType.Tutorial } l
        ? (l.tutorial?.name ?? "?", TimeProvider.System.GetElapsedTime(watchedSince).TotalSeconds) : null;
    int watchedFrames, listFrames, toldSeen, noticeFrames, panelFrames;
    bool listFromStory;

    public StoryPlayer(StartupWorld w)
    {
        W = w;
        P = new CafePlayer(w);
        w.AfterStep = Watch;
        onStep = (step, abandoned) =>
        {
            var pm = ProgressManager.manager;
            Seen.Add((pm?.currentStory?.id ?? -1, pm?.currentEventIndex ?? -1, step.stepType));
            Resumed.Add(abandoned);
        };
    }

    readonly Action<StoryStep, bool> onStep;
    StoryManager? director;

    /// <summary>The director exists once the loading scene is built: listen to it from then on.</summary>
    void Listen()
    {
        if (director == StoryManager.instance) return;
        if (director != null) director.OnStepStarted -= onStep;
        director = StoryManager.instance;
        if (director != null) director.OnStepStarted += onStep;
    }

    public void Stop()
    {
        W.AfterStep = null;
        if (director != null) director.OnStepStarted -= onStep;
    }

    ProgressManager? Pm => ProgressManager.manager;

    void Watch()
    {
        Listen();
        var pm = Pm;
        var step = pm?.currentStep;
        // A story that opened the list may end within the frame: what counts is the list open as a story ends.
        int told = pm?.toldStoriesIDs.Count ?? 0;
        if (told != toldSeen) { toldSeen = told; if (W.Cafe != null && P.List.TaskListOpen) listFromStory = true; }
        if (step == null && W.Cafe != null && !P.List.TaskListOpen) listFromStory = false;
        // A list a story left open is closed by the player once the story is over.
        if (listFromStory && step == null && W.Cafe != null && P.List.TaskListOpen && ++listFrames > 40)
        {
            P.List.CloseTaskList(true);
            listFromStory = false;
            listFrames = 0;
        }
        if (step != watched)
        {
            if (watched is { stepType: StoryStepType.Tutorial } lesson)
                LessonWaits.Add((lesson.tutorial?.name ?? "?", TimeProvider.System.GetElapsedTime(watchedSince).TotalSeconds));
            watched = step;
            watchedSince = TimeProvider.System.GetTimestamp();
            watchedFrames = 0;
            if (step != null && pm!.currentStory != null)
            {
                string file = Path.Combine(W.DataDir, SaveProgress.filePath);
                if (File.Exists(file)) KillPoints.Add((pm.currentStory.id, pm.currentEventIndex, step.stepType, File.ReadAllText(file)));
            }
            return;
        }
        if (press is { } at)
        {
            // A press over two frames, as the pointer moves there first and lets go a frame later.
            if (pressed) { W.Host.PointerRelease(at); press = null; pressed = false; }
            else { W.Host.PointerPress(at); pressed = true; }
            return;
        }
        // The open-zone lesson may be answered before zone 2 is affordable: the player closes the refusal.
        if (W.Cafe != null && P.List.notEnoughTokensPanel is { } refusal && refusal.IsAlive && refusal.gameObject.activeInHierarchy)
        {
            if (++noticeFrames % 40 == 0) PressAt(refusal.transform.Find("CloseButton")?.gameObject.GetComponent<RectTransform>());
            return;
        }
        // The product lesson's tap opens the make-product panel: the player leaves it by its ×, or by Play this early.
        if (W.Cafe != null && P.List.elaborateProductPanel is { } make && SceneObject.Alive(P.List.elaborateProductRectTransform)
            && UIPanelManager.manager?.LastOpenedPanel() == P.List.elaborateProductRectTransform)
        {
            if (++noticeFrames % 40 == 0)
            {
                var way = make.closeElaborateProductPanel is { } x && x.activeInHierarchy ? make.closeElaborateProductPanelButton
                    : make.canBeAccelerated is { } c && c.activeSelf ? make.playButtonCanBeAccelerated : make.playButtonCannotBeAccelerated;
                PressAt(way?.GetComponent<RectTransform>());
            }
            return;
        }
        // A task card the flow opened with no ×, as the first general task's is: the player starts it.
        if (step == null && W.Cafe != null && P.Tm.uiManager is { taskPanel: { } card, taskPanelExecute: { } start, taskPanelClose: { } cross }
            && UIPanelManager.manager?.LastOpenedPanel() == card && !cross.gameObject.activeSelf)
        {
            if (++noticeFrames % 40 == 0) PressAt(start.GetComponent<RectTransform>());
            return;
        }
        // A level panel a resumed lesson opened stays up after the story: the player closes it.
        if (step == null && !Travelling && LevelManager.Instance == null && CafePlay.LevelPanelPlayShown())
        {
            if (++panelFrames % 60 == 0)
                foreach (var b in SceneObject.FindObjectsOfType<Button>())
                    if (b.name == "CloseButton" && b.isActiveAndEnabled && b.transform.parent?.gameObject.name == "LevelPanelBody")
                        PressAt(b.GetComponent<RectTransform>());
            return;
        }
        if (step == null || ++watchedFrames < 40 || watchedFrames % 40 != 0) return;
        if (step.stepType == StoryStepType.Tutorial) AnswerLesson(step.tutorial);
        else if (step.stepType is StoryStepType.OpenNameInput or StoryStepType.OpenPiggyNameInput) AnswerName();
        else if (step.stepType == StoryStepType.OpenTaskList && P.List.TaskListOpen && P.List.taskListCloseButton != null)
            PressAt(P.List.taskListCloseButton.GetComponent<RectTransform>());
    }

    System.Numerics.Vector2? press;
    bool pressed;
    /// <summary>Each lesson answered and where, in screen pixels from the bottom left.</summary>
    public readonly List<(string lesson, System.Numerics.Vector2 at)> Answers = new();

    void PressAt(RectTransform? rt)
    {
        if (rt == null || !rt.IsAlive || !rt.gameObject.activeInHierarchy) return;
        var c = rt.worldCenter;
        var at = new System.Numerics.Vector2(c.X, c.Y);
        if (W.Window != null) { W.Window.Send(at); return; }
        W.Host.PointerMove(at);
        press = at;
    }

    /// <summary>What a player does with a lesson up: OK when it has one, else the element it points at.</summary>
    void AnswerLesson(MetagameTutorial? t)
    {
        // A lesson that is not up ends by itself.
        if (t == null || !t.IsRunning) return;
        var hud = t.uiManager;
        var target = t.hasOKButton ? hud?.tutorialOkButtonRectTransform
            : t.tutorialTarget switch
            {
                TutorialTarget.ChangeObject => hud?.skipTutorialButton?.GetComponent<RectTransform>(),
                TutorialTarget.ChooseOptionButton => P.List.TaskOptionRectTransform(t.nOption) ?? t.tutorialTargetRectTransform,
                _ => t.tutorialTargetRectTransform,
            };
        if (target != null) Answers.Add((t.name, new System.Numerics.Vector2(target.worldCenter.X, target.worldCenter.Y)));
        CheckCover(t);
        PressAt(target);
    }

    /// <summary>Each lesson whose box or arrow covers what it points at, with the rectangles (screen pixels).</summary>
    public readonly List<string> Covers = new();
    readonly HashSet<string> checkedLessons = new();

    /// <summary>What a lesson shows stands clear of what it points at: the box of everything it shows (the marked
    /// elements, their arrows' room, the piece being judged), each arrow of its own element.</summary>
    void CheckCover(MetagameTutorial t)
    {
        if (!checkedLessons.Add(t.name)) return;
        if (t.BoxScreenRect() is { } box && t.uiManager?.tutorialBox is { } b && b.gameObject.activeInHierarchy)
            foreach (var r in t.ShownRects())
                if (Overlap(box, r)) Covers.Add($"{t.name}: the box {box} covers {r}");
        foreach (var m in new[] { t.metagameTutorialInfo, t.metagameTutorialInfo2, t.metagameTutorialInfo3 })
        {
            if (m?.arrow is not { } arrow || !arrow.gameObject.activeInHierarchy || m.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } target) continue;
            // The arrow at the end of its bob (its yoyo runs from where it stands to a bob nearer its element).
            var a = arrow.WorldRect();
            var tr = target.WorldRect();
            var side = m == t.metagameTutorialInfo ? t.arrowTargetPosition : ArrowTargetPosition.Down;
            var size = arrow.sizeDelta * arrow.transform.localScale.X;
            if (side is ArrowTargetPosition.Left or ArrowTargetPosition.Right) size = new System.Numerics.Vector2(size.Y, size.X);
            var (rest, _, bob) = MetagameTutorial.ArrowPlacement(side, target.rect.size, size, t.arrowOffset);
            var shift = (rest + bob - arrow.anchoredPosition) * arrow.transform.lossyScale.X;
            var endRect = new Rect(a.xMin + shift.X, a.yMin + shift.Y, a.width, a.height);
            if (Overlap(endRect, tr)) Covers.Add($"{t.name}: the arrow {endRect} covers {target.name} {tr}");
        }
    }

    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    /// <summary>The name card a story asks with: the player keeps the name shown and presses its OK.</summary>
    void AnswerName()
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name is "UserNameOkButton" or "PetNameOkButton" && b.isActiveAndEnabled) { PressAt(b.GetComponent<RectTransform>()); return; }
    }

    static bool Travelling => ScenesTransitionManager.instance?.inTransition == true;

    /// <summary>Where the stories stand, for a failure's message.</summary>
    public string State()
    {
        var pm = Pm;
        return $"scene {W.Active.name}, travelling {Travelling}, story {pm?.currentStory?.id} step {pm?.currentEventIndex} " +
            $"{pm?.currentStep?.stepType}, told {string.Join(",", pm?.toldStoriesIDs ?? new())}, steps seen {string.Join(" ", Seen)}, " +
            $"panels {string.Join(",", UIPanelManager.manager?.PanelStack.Select(p => p.name) ?? Array.Empty<string>())}\n" +
            string.Join("\n", W.LogLines.TakeLast(20));
    }

    public bool InLevel => LevelManager.Instance is { gameState: GameState.Playing };

    /// <summary>How a level a story sends the player to is played; by default its goals are met at once.</summary>
    public Action? PlayLevel { get; set; }

    /// <summary>Wins the level that is playing and comes back to the cafe.</summary>
    public void WinThisLevel()
    {
        var lm = LevelManager.Instance!;
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
        Assert.True(W.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 1800), "the win never let the player go");
        W.PressAndRelease(new System.Numerics.Vector2(640, 360));
        Assert.True(W.StepUntil(() => LevelManager.Instance == null && W.Cafe != null, 1200), "the game never came back to the cafe");
    }

    /// <summary>Runs stories and levels they send the player to until the cafe is the player's.</summary>
    public void Settle(string what)
    {
        for (int k = 0; k < 40; k++)
        {
            if (W.StepUntil(() => InLevel || (P.Idle() && !Travelling && StoryManager.instance?.StoryBusy != true), 3000) && !InLevel) return;
            if (InLevel) (PlayLevel ?? WinThisLevel)();
            else break;
        }
        P.WaitIdle(what);
    }

    /// <summary>Plays one level from the cafe's Play button.</summary>
    public void PlayALevel()
    {
        Settle("before a level");
        W.Step(60);
        W.TapPlayThroughLevelPanel();
        // A lesson on the level panel holds Play until it is answered; then the player presses Play again.
        for (int k = 0; k < 8 && !InLevel; k++)
            if (W.StepUntil(() => InLevel || (Pm?.currentStep == null && !Travelling && CafePlay.LevelPanelPlayShown()), 1200) && !InLevel)
                W.Tap(W.FindButton("LevelPanelPlayButton"));
        Assert.True(W.StepUntil(() => InLevel, 1200), "the level never started");
        WinThisLevel();
        Settle("after a level");
    }

    static bool Affordable(ProgressManager pm, TaskID id) => AssetLoader.LoadTask(id) is { } t && pm.tokens >= TasksManager.TaskCost(t);

    /// <summary>From the cafe after the first stories: the starter tasks as they are offered and affordable, levels
    /// between them, and zone 2 opened once it can be.</summary>
    public void PlayToZone2()
    {
        var pm = ProgressManager.manager!;
        var plan = new[] { new TaskID(1, 0), new TaskID(1, 2), new TaskID(1, 4) };
        for (int round = 0; round < 40 && !pm.openZonesIDs.Contains(2); round++)
        {
            Settle("in round " + round);
            var next = plan.FirstOrDefault(id => !pm.tasksExecuted.Contains(id) && P.Pending(id) && Affordable(pm, id));
            if (next != null && !(next.Equals(new TaskID(1, 4)) && pm.productInProgress))
            {
                try { P.Execute(next, option: next.nTask == 0 ? 2 : 1); }
                catch (Exception e) { throw new Exception($"executing {next}: {State()}", e); }
                Settle("after executing " + next);
                continue;
            }
            var zone2 = pm.nextZone;
            if (zone2 is { id: 2 } && pm.tasksExecuted.Contains(new TaskID(1, 2)) && pm.currentDayID >= zone2.day &&
                pm.currentLevel >= zone2.neededLevel && pm.tokens >= zone2.tokens && P.Tm.ZoneManager(2) != null)
            {
                P.OpenZone2();
                Settle("after zone 2");
                continue;
            }
            try { PlayALevel(); }
            catch (Exception e) { throw new Exception($"playing level {pm.currentLevel}: {State()}", e); }
        }
    }
}
