// The level's tutorial events: each takes the script's next action when it is the one the script waits for.
public partial class TutorialCoreManager
{
    /// <summary>Steps shared by every event: the end after the last action, nothing while a run waits, and only
    /// the awaited kind of event goes on.</summary>
    private bool Awaits(TutorialEventType kind)
    {
        if (Ended || level == null) return false;
        if (nextActionIndex >= actionsInfo.Count) { End(); return false; }
        if (actionsPendingToProcess.Count > 0) return false;
        var a = actionsInfo[nextActionIndex];
        return a.when == ActionTime.Event && a.eventType == kind;
    }

    /// <summary>Takes the awaited action and the run that follows it. A match's run goes at once, as does one that
    /// begins by lifting the mask; any other waits for the player to be still.</summary>
    private void GoOn(bool atOnce)
    {
        ProcessBlocksOfActions(actionsInfo, nextActionIndex);
        var run = new List<ActionInfo> { actionsInfo[nextActionIndex] };
        nextActionIndex++;
        run.AddRange(GetNextActionsToProcess(nextActionIndex));
        if (atOnce || run[0].what == ActionType.LightenScreen) ProcessActions(run);
        else actionsPendingToProcess.AddRange(run);
    }

    public void MatchHappened(List<Tile> tiles)
    {
        if (!Awaits(TutorialEventType.MatchHappened)) return;
        if (!CompareMatchWithData(tiles, actionsInfo[nextActionIndex].eventData)) return;
        NoteTaughtMatch(tiles);
        EventsManager.FireSwitchFTUE(level!.levelNumber, switchCausedMatch++);
        GoOn(true);
    }

    public void LightenFinished()
    {
        if (Ended || level == null) return;
        if (inRun > 0) { lightenDeferred = true; return; }
        if (nextActionIndex >= actionsInfo.Count) { End(); return; }
        if (actionsPendingToProcess.Count > 0) return;
        var a = actionsInfo[nextActionIndex];
        if (a.when == ActionTime.Event && a.eventType == TutorialEventType.LightenFinished && !ProcessBlocksOfActions(actionsInfo, nextActionIndex))
        {
            actionsPendingToProcess.Add(a);
            nextActionIndex++;
        }
        actionsPendingToProcess.AddRange(GetNextActionsToProcess(nextActionIndex));
    }

    public void ScreenTap()
    {
        if (!Awaits(TutorialEventType.ScreenTap)) return;
        EventsManager.FireScreenTapFTUE(level!.levelNumber);
        GoOn(false);
    }

    public void StrawTap() => PowerUpTap(PowerUpType.STRAW);
    public void HammerTap() => PowerUpTap(PowerUpType.HAMMER);
    public void HandTap() => PowerUpTap(PowerUpType.HAND);

    public void PowerUpTap(PowerUpType type)
    {
        var kind = type switch
        {
            PowerUpType.HAMMER => TutorialEventType.HammerTap,
            PowerUpType.HAND => TutorialEventType.HandTap,
            _ => TutorialEventType.StrawTap,
        };
        if (!Awaits(kind)) return;
        if (kind == TutorialEventType.StrawTap) EventsManager.FireStrawTapFTUE(level!.levelNumber);
        GoOn(false);
    }

    public void TriggerTap(Tile trigger)
    {
        if (!Awaits(TutorialEventType.TriggerTap)) return;
        EventsManager.FireTriggerTapFTUE(level!.levelNumber, triggerTapID++);
        GoOn(false);
    }

    public void TriggerDragged(Tile trigger, Tile otherTile)
    {
        if (!Awaits(TutorialEventType.TriggerDragged)) return;
        EventsManager.FireTriggerDraggedFTUE(level!.levelNumber, triggerDragID++);
        GoOn(false);
    }

    public void TileAbsorbed(Tile tile) { if (Awaits(TutorialEventType.TileAbsorbed)) GoOn(false); }
    public void HammerPunched() { if (Awaits(TutorialEventType.HammerPunched)) GoOn(false); }
    public void HandStarted() { if (Awaits(TutorialEventType.HandStarted)) GoOn(false); }
    public void HandDragged() { if (Awaits(TutorialEventType.HandDragged)) GoOn(false); }
}
