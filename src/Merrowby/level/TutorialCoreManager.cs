using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>Plays a level's tutorial script: decides which of the level's tutorial operations runs when, driven by
/// the level's tutorial events. The level owns everything shown and blocked; this only sequences it.</summary>
public partial class TutorialCoreManager : Component
{
    /// <summary>How long the player must leave the board alone before a waiting run goes on.</summary>
    public const float StillSeconds = 0.5f;

    public TutorialSO? tutorial;
    /// <summary>The working copy of the script's actions; block kinds are expanded in it.</summary>
    public readonly List<ActionInfo> actionsInfo = new();
    public int nextActionIndex;
    public int dialogId = 1;
    public bool dialogOn;
    public readonly List<ActionInfo> actionsPendingToProcess = new();
    public int switchCausedMatch = 1, triggerTapID = 1, triggerDragID = 1;

    internal LevelManager? level;
    private bool subscribed;
    public bool Ended { get; private set; }
    private readonly List<ActionInfo> running = new();

    public void Initialize(TutorialSO script)
    {
        if (level == null && BoardObjects.IsAttached(this)) level = GetComponent<LevelManager>();
        dialogOn = false;
        dialogId = 1;
        tutorial = script;
        actionsInfo.Clear();
        actionsInfo.AddRange(script.actionsInfo);
        nextActionIndex = 0;
        SubscribeToEvents();
        actionsPendingToProcess.Clear();
        ProcessInitialBlocksOfActions(actionsInfo, 0);
        ProcessActions(GetNextActionsToProcess(0));
        switchCausedMatch = triggerTapID = triggerDragID = 1;
    }

    public override void Update() => Tick();

    /// <summary>Once a frame: a waiting run goes on once the player has been still long enough; a script that can
    /// no longer go on ends, so the level is never left locked.</summary>
    public void Tick()
    {
        if (Ended || level == null) return;
        if (actionsPendingToProcess.Count > 0)
        {
            if (level.timeWithoutInteraction < StillSeconds) return;
            running.Clear();
            running.AddRange(actionsPendingToProcess);
            actionsPendingToProcess.Clear();
            ProcessActions(running);
            running.Clear();
            return;
        }
        CheckStuck();
    }

    public override void OnDisable() => UnsubscribeFromEvents();

    public void SubscribeToEvents()
    {
        if (subscribed || level == null) return;
        subscribed = true;
        level.onMatchHappened += MatchHappened;
        level.lightenFinished += LightenFinished;
        level.onScreenTap += ScreenTap;
        level.onStrawTap += StrawTap;
        level.onHammerTap += HammerTap;
        level.onHandTap += HandTap;
        level.onTriggerTap += TriggerTap;
        level.onTriggerDragged += TriggerDragged;
        level.onTileAbsorbed += TileAbsorbed;
        level.onHammerPunched += HammerPunched;
        level.onHandStarted += HandStarted;
        level.onHandDragged += HandDragged;
    }

    private void UnsubscribeFromEvents()
    {
        if (!subscribed || level == null) return;
        subscribed = false;
        level.onMatchHappened -= MatchHappened;
        level.lightenFinished -= LightenFinished;
        level.onScreenTap -= ScreenTap;
        level.onStrawTap -= StrawTap;
        level.onHammerTap -= HammerTap;
        level.onHandTap -= HandTap;
        level.onTriggerTap -= TriggerTap;
        level.onTriggerDragged -= TriggerDragged;
        level.onTileAbsorbed -= TileAbsorbed;
        level.onHammerPunched -= HammerPunched;
        level.onHandStarted -= HandStarted;
        level.onHandDragged -= HandDragged;
    }

    /// <summary>Ends the tutorial: the level leaves tutorial mode and this runner goes. With a reason the script
    /// could not go on: it is logged, and whatever the script still showed is taken away so play is free.</summary>
    public void End(string? reason = null)
    {
        if (Ended) return;
        Ended = true;
        UnsubscribeFromEvents();
        actionsPendingToProcess.Clear();
        var lm = level;
        if (lm == null) return;
        if (reason != null)
        {
            Log.Error($"Level {lm.levelNumber} tutorial \"{lm.tutorialAssetName}\" stopped: {reason}; play is freed");
            lm.ClearTutorialShow();
        }
        lm.TutorialEnded();
        if (lm.tutorialCore == this) lm.tutorialCore = null;
        if (BoardObjects.IsAttached(this)) SceneObject.Destroy(this);
    }
}
