/// <summary>When an action of a tutorial script starts.</summary>
public enum ActionTime { Beginning = 0, AfterPrevious = 1, InParallelWithPrevious = 2, Event = 3 }

/// <summary>The level events a tutorial script waits on.</summary>
public enum TutorialEventType
{
    MatchHappened = 0, LightenFinished = 1, ScreenTap = 2, StrawTap = 3, TriggerTap = 4, TriggerDragged = 5,
    TileAbsorbed = 6, HammerTap = 7, HandTap = 8, HammerPunched = 9, HandDragged = 10, HandStarted = 11,
}

/// <summary>What an action does. The block kinds are shorthands that the runner expands into the others.</summary>
public enum ActionType
{
    BlockSwitchesExcept = 0, UnblockSwitches = 1, DarkenScreenExceptFor = 2, LightenScreen = 3, ShowTip = 4,
    ShowDialog = 5, HideDialog = 6, DarkenExceptStraw = 7, HideStrawHighlight = 8, DarkenExceptMovs = 9,
    HideMovsHighlight = 10, DarkenExceptWinningConditions = 11, HideWinningConditionsHighlight = 12,
    Block_Darken = 13, Block_Darken_Lighten = 14, Block_Darken_Lighten_Unblock = 15, Block_Darken_Dialog = 16,
    Block_Darken_Dialog_Lighten = 17, Block_Darken_Dialog_Lighten_Unblock = 18, Block_Dialog = 19,
    Block_Dialog_Unblock = 20, DarkenExceptHammer = 21, DarkenExceptHand = 22, HideHammerHighlight = 23,
    HideHandHighlight = 24,
}

/// <summary>One step of a tutorial script.</summary>
public class ActionInfo
{
    public ActionTime when;
    public TutorialEventType eventType;
    /// <summary>For a match event: the cells the match must cover.</summary>
    public List<RowColInfo> eventData = new();
    public ActionType what;
    public List<RowColInfo> data = new();
    public DialogData? dialogData;

    public static bool IsBlock(ActionType t) => t is >= ActionType.Block_Darken and <= ActionType.Block_Dialog_Unblock;
}
