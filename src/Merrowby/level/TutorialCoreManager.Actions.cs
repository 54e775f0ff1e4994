using Merrowby.Platform;

// Expanding the block shorthands, collecting runs of actions and running them on the level.
public partial class TutorialCoreManager
{
    /// <summary>Expands every block that starts with a run (not on an event), wherever it stands.</summary>
    public bool ProcessInitialBlocksOfActions(List<ActionInfo> list, int fromIndex)
    {
        bool any = false;
        for (int i = fromIndex; i < list.Count; i++)
            if (list[i].when is ActionTime.Beginning or ActionTime.InParallelWithPrevious && ProcessBlocksOfActions(list, i))
                any = true;
        return any;
    }

    /// <summary>Expands the action at <paramref name="index"/> in place when it is a block kind.</summary>
    public bool ProcessBlocksOfActions(List<ActionInfo> list, int index)
    {
        if (index < 0 || index >= list.Count || !ActionInfo.IsBlock(list[index].what)) return false;
        var b = list[index];
        var d = b.data;
        var d0 = d.Count > 0 ? new List<RowColInfo> { d[0] } : new List<RowColInfo>();
        var dr = d.Count > 1 ? d.GetRange(1, d.Count - 1) : new List<RowColInfo>();
        var with = new List<ActionInfo>(7);
        bool darken = b.what is ActionType.Block_Darken or ActionType.Block_Darken_Dialog or ActionType.Block_Darken_Dialog_Lighten
            or ActionType.Block_Darken_Dialog_Lighten_Unblock or ActionType.Block_Darken_Lighten or ActionType.Block_Darken_Lighten_Unblock;
        if (darken)
        {
            with.Add(Act(ActionTime.Beginning, ActionType.BlockSwitchesExcept, d0));
            with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.DarkenScreenExceptFor, d));
            with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.ShowTip, d));
            if (b.what is ActionType.Block_Darken_Dialog or ActionType.Block_Darken_Dialog_Lighten or ActionType.Block_Darken_Dialog_Lighten_Unblock)
                with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.ShowDialog, null, b.dialogData));
            if (b.what != ActionType.Block_Darken && b.what != ActionType.Block_Darken_Dialog)
            {
                with.Add(new ActionInfo { when = ActionTime.Event, eventType = TutorialEventType.MatchHappened, eventData = dr, what = ActionType.LightenScreen });
                with.Add(b.what == ActionType.Block_Darken_Dialog_Lighten
                    ? Act(ActionTime.InParallelWithPrevious, ActionType.BlockSwitchesExcept, null)
                    : Act(ActionTime.InParallelWithPrevious, ActionType.UnblockSwitches, null));
                if (b.what == ActionType.Block_Darken_Lighten_Unblock) with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.UnblockSwitches, null));
            }
        }
        else
        {
            with.Add(Act(ActionTime.Beginning, ActionType.BlockSwitchesExcept, d0));
            with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.ShowDialog, null, b.dialogData));
            with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.ShowTip, d));
            with.Add(new ActionInfo { when = ActionTime.Event, eventType = TutorialEventType.MatchHappened, eventData = dr, what = ActionType.HideDialog });
            if (b.what == ActionType.Block_Dialog_Unblock) with.Add(Act(ActionTime.InParallelWithPrevious, ActionType.UnblockSwitches, null));
        }
        list.RemoveAt(index);
        list.InsertRange(index, with);
        return true;
    }

    private static ActionInfo Act(ActionTime when, ActionType what, List<RowColInfo>? data, DialogData? dialog = null) =>
        new() { when = when, what = what, data = data ?? new List<RowColInfo>(), dialogData = dialog };

    /// <summary>The run starting at <paramref name="firstIndex"/>: every action up to the next that waits on
    /// something. <see cref="nextActionIndex"/> moves past each one taken.</summary>
    public List<ActionInfo> GetNextActionsToProcess(int firstIndex)
    {
        var run = new List<ActionInfo>();
        for (int i = firstIndex; i < actionsInfo.Count; i++)
        {
            var a = actionsInfo[i];
            if (a.when is not (ActionTime.Beginning or ActionTime.InParallelWithPrevious)) break;
            run.Add(a);
            nextActionIndex = i + 1;
        }
        return run;
    }

    public void ProcessActions(List<ActionInfo> list)
    {
        var lm = level;
        if (lm == null) return;
        NoteShown(list);
        inRun++;
        try { RunEach(lm, list); }
        finally { inRun--; }
        // The board is still when a waiting run goes: what it shows can be checked against the board at once.
        if (inRun == 0 && !Ended && lm.timeWithoutInteraction >= StillSeconds) FollowSpecial();
        // A mask that lifts at once reports it inside the run: the report waits until the run is complete.
        if (inRun == 0 && lightenDeferred)
        {
            lightenDeferred = false;
            LightenFinished();
        }
    }

    private int inRun;
    private bool lightenDeferred;

    private void RunEach(LevelManager lm, List<ActionInfo> list)
    {
        foreach (var a in list)
        {
            if (Ended) return;
            switch (a.what)
            {
                case ActionType.BlockSwitchesExcept:
                    lm.BlockDrag(a.data.Count > 0 ? a.data : null);
                    AwaitSwap(a.data);
                    break;
                case ActionType.UnblockSwitches:
                    lm.UnblockDrag();
                    AwaitSwap(null);
                    break;
                case ActionType.DarkenScreenExceptFor: lm.DarkenScreenExceptFor(a.data); break;
                case ActionType.LightenScreen:
                    if (dialogOn) { dialogOn = false; lm.HideDialog(); }
                    lm.LightenScreen();
                    break;
                case ActionType.ShowTip: lm.ShowTip(a.data); break;
                case ActionType.ShowDialog:
                    if (a.dialogData == null) { Log.Error($"Level {lm.levelNumber} tutorial: a dialog action has no dialog"); break; }
                    lm.ShowDialog(a.dialogData, dialogId++);
                    dialogOn = true;
                    break;
                case ActionType.HideDialog: dialogOn = false; lm.HideDialog(); break;
                case ActionType.DarkenExceptStraw: lm.GivePowerUpForLesson(PowerUpType.STRAW); lm.DarkenExceptStraw(); break;
                case ActionType.DarkenExceptHand: lm.GivePowerUpForLesson(PowerUpType.HAND); lm.DarkenExceptHand(); break;
                case ActionType.DarkenExceptHammer: lm.GivePowerUpForLesson(PowerUpType.HAMMER); lm.DarkenExceptHammer(); break;
                case ActionType.HideStrawHighlight or ActionType.HideHandHighlight or ActionType.HideHammerHighlight: lm.HidePowerUpHighlight(); break;
                case ActionType.DarkenExceptMovs: lm.DarkenExceptMovs(); break;
                case ActionType.HideMovsHighlight: lm.HideMovsHighlight(); break;
                case ActionType.DarkenExceptWinningConditions: lm.DarkenExceptWinningConditions(); break;
                case ActionType.HideWinningConditionsHighlight: lm.HideWinningConditionsHighlight(); break;
                default: Log.Error($"Level {lm.levelNumber} tutorial: {a.what} reached a run unexpanded"); break;
            }
        }
    }

    /// <summary>The index of the first matched piece standing on the cell, or -1.</summary>
    public static int IsInTilesInMatch(List<Tile> tiles, RowColInfo cell)
    {
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].pieceInfo.square is { } s && s.row == cell.row && s.col == cell.col) return i;
        return -1;
    }

    /// <summary>A match fits when it covers every expected cell. More pieces are fine (a line of four, a square,
    /// pieces the board adds): the only allowed swap is spent, so refusing it would leave the level locked.</summary>
    public static bool CompareMatchWithData(List<Tile> tiles, List<RowColInfo> cells)
    {
        foreach (var c in cells) if (IsInTilesInMatch(tiles, c) < 0) return false;
        return true;
    }
}
