using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

public delegate void LightenFinished();

// What a scripted level tutorial asks of the level: swaps blocked but for the one it shows, the screen darkened
// around what it points at, its dialog and its move hint, and its end.
public partial class LevelManager
{
    public const float tutorialDarkness = 0.8f;
    private const int darknessSteps = 8;


    /// <summary>The script's asset name, part of every dialog's translation term.</summary>
    public string tutorialAssetName = "";

    // The mask: which holes it has and how dark it is; the dark layer shows it.
    public readonly List<(int col, int row)> maskObjects = new();
    public PowerUpType powerUpMaskObject = PowerUpType.NONE;
    public bool movsMaskObject, wcMaskObject, maskShown;
    private int darknessStep;
    public float maskAlpha => darknessStep / 10f;

    public bool dialogShown;
    public DialogData? dialogData;
    public string dialogText = "";

    /// <summary>The move hint the tutorial shows: the piece to move, its direction and the pieces that glow.</summary>
    public Tile? tipTile;
    public Vector3 tipDirection;
    public readonly List<Tile> tilesInTip = new();

    public event LightenFinished? lightenFinished;

    private Routine? darkenCor, lightenCor;
    internal LevelTutorialView? tutorialView;

    /// <summary>Takes the script; in a power-up's tutorial level that power-up can no longer be cancelled.</summary>
    public void ProcessTutorial(object script)
    {
        if (levelNumber == strawTutorialLevel.myInt) canCancelStraw = false;
        else if (levelNumber == handTutorialLevel.myInt) canCancelHand = false;
        else if (levelNumber == hammerTutorialLevel.myInt) canCancelHammer = false;
        tutorial = script;
    }

    /// <summary>The runner of the loaded script, while it plays.</summary>
    internal TutorialCoreManager? tutorialCore;

    /// <summary>Starts the loaded script, once the goals intro is over. A replay starts it again from its first step.</summary>
    public void StartTutorial()
    {
        if (tutorialCore != null)
        {
            var old = tutorialCore;
            tutorialCore = null;
            old.enabled = false;
            if (BoardObjects.IsAttached(old)) SceneObject.Destroy(old);
            ClearTutorialShow();
        }
        if (!inTutorial || tutorial is not TutorialSO script) return;
        var core = BoardObjects.IsAttached(this) ? AddComponent<TutorialCoreManager>() : new TutorialCoreManager();
        core.level = this;
        tutorialCore = core;
        ProcessTutorial(script);
        core.Initialize(script);
    }

    /// <summary>Takes away whatever a script shows: the mask, its holes, the dialog and the hint.</summary>
    public void ClearTutorialShow()
    {
        if (darkenCor != null) { StopRoutine(darkenCor); darkenCor = null; }
        if (lightenCor != null) { StopRoutine(lightenCor); lightenCor = null; }
        darknessStep = 0;
        powerUpMaskObject = PowerUpType.NONE;
        movsMaskObject = false;
        DestroyTutorialMask();
        HideDialog();
        tipTile = null;
        tilesInTip.Clear();
        TutorialView?.UpdateHand(this);
        if (AI.Instance is { IsAlive: true } ai && ai.Level == this) ai.StopShowTip();
    }

    /// <summary>A power-up's lesson waits for its use, and the buy card stays closed in a tutorial: a player who
    /// holds none is given one, recorded as a missed lesson's grant is.</summary>
    public void GivePowerUpForLesson(PowerUpType type)
    {
        if (PowerUpsManager.Stock(type) > 0) return;
        PowerUpsManager.Grant(type, 1);
        Prefs_.Save();
        powerUpsManager?.UpdatePowerUpsButtons();
        EventsManager.FirePowerUpUpdated(type, PowerUpsManager.Stock(type));
    }

    public void TutorialEnded()
    {
        inTutorial = false;
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + levelNumber, 1);
        Prefs_.Save();
        UnblockDrag();
        boostersCanBeAddedAfterTutorial = true;
        boostersAddedAfterTutorial = false;
    }

    // ---- swaps -----------------------------------------------------------------------------------------

    /// <summary>Blocks every swap but those listed and the swap back from each listed swap's other cell.
    /// Works on its own copy: the script's list is shared content and stays as authored.</summary>
    public void BlockDrag(List<RowColInfo>? exceptFor)
    {
        UnblockDrag();
        List<RowColInfo>? allowed = null;
        if (exceptFor != null)
        {
            allowed = new List<RowColInfo>(exceptFor);
            foreach (var e in exceptFor)
            {
                var back = GetNeighborRowColInfo(e);
                if (back != null) allowed.Add(back);
            }
        }
        foreach (var s in squaresArray)
        {
            if (s == null || !s.exists) continue;
            s.dragBlocked = true;
            int i = IsInExceptionList(s.row, s.col, allowed);
            if (i < 0) continue;
            s.dragBlocked = false;
            s.directionAllowed = allowed![i].directionAllowed;
        }
    }

    /// <summary>A script holding swaps back leaves the board without a free move on purpose: that is no reason to
    /// reshuffle, which would move the very pieces the script points at.</summary>
    public bool TutorialHoldsSwaps()
    {
        if (!inTutorial) return false;
        foreach (var s in squaresArray) if (s != null && s.exists && s.dragBlocked) return true;
        return false;
    }

    public void UnblockDrag()
    {
        foreach (var s in squaresArray)
        {
            if (s == null || !s.exists) continue;
            s.dragBlocked = false;
            s.directionAllowed = MatchDirectionAllowed.All;
        }
    }

    public static int IsInExceptionList(int row, int col, List<RowColInfo>? list)
    {
        if (list == null) return -1;
        for (int i = 0; i < list.Count; i++) if (list[i].row == row && list[i].col == col) return i;
        return -1;
    }

    /// <summary>The cell the entry's swap goes to, allowed to swap back; none at an edge.</summary>
    public RowColInfo? GetNeighborRowColInfo(RowColInfo e) => e.directionAllowed switch
    {
        MatchDirectionAllowed.Down => e.row >= maxRows - 1 ? null : new RowColInfo(e.row + 1, e.col, MatchDirectionAllowed.Up, false),
        MatchDirectionAllowed.Up => e.row <= 0 ? null : new RowColInfo(e.row - 1, e.col, MatchDirectionAllowed.Down, false),
        MatchDirectionAllowed.Left => e.col <= 0 ? null : new RowColInfo(e.row, e.col - 1, MatchDirectionAllowed.Right, false),
        MatchDirectionAllowed.Right => e.col >= maxCols - 1 ? null : new RowColInfo(e.row, e.col + 1, MatchDirectionAllowed.Left, false),
        _ => null,
    };

    public static Vector3 VectorFromDir(MatchDirectionAllowed d) => d switch
    {
        MatchDirectionAllowed.Left => new Vector3(-1, 0, 0),
        MatchDirectionAllowed.Right => new Vector3(1, 0, 0),
        MatchDirectionAllowed.Up => new Vector3(0, 1, 0),
        MatchDirectionAllowed.Down => new Vector3(0, -1, 0),
        _ => Vector3.Zero,
    };

    public static MatchDirectionAllowed GetOppositeDirection(MatchDirectionAllowed d) => d switch
    {
        MatchDirectionAllowed.Left => MatchDirectionAllowed.Right,
        MatchDirectionAllowed.Right => MatchDirectionAllowed.Left,
        MatchDirectionAllowed.Up => MatchDirectionAllowed.Down,
        MatchDirectionAllowed.Down => MatchDirectionAllowed.Up,
        _ => MatchDirectionAllowed.None,
    };

    // ---- the mask ----------------------------------------------------------------------------------------

    /// <summary>A cell list must name cells on the board; the others are left out, and said so.</summary>
    private List<RowColInfo> OnBoard(List<RowColInfo>? list, string what)
    {
        var kept = new List<RowColInfo>();
        if (list == null) return kept;
        foreach (var e in list)
        {
            if (Square.Exist(GetSquare(e.col, e.row))) kept.Add(e);
            else Log.Error($"Error: level {levelNumber} tutorial {what} names cell ({e.col}, {e.row}), which is not on the board");
        }
        return kept;
    }

    public void CreateTutorialMask(List<RowColInfo>? rowColInfo, PowerUpType powerUpType, bool movs, bool goals)
    {
        if ((rowColInfo == null || rowColInfo.Count == 0) && powerUpType == PowerUpType.NONE && !movs && !goals) return;
        maskShown = true;
        var cells = OnBoard(rowColInfo, "darkening");
        if (cells.Count > 0)
        {
            maskObjects.Clear();
            foreach (var e in cells) maskObjects.Add((e.col, e.row));
        }
        if (powerUpType != PowerUpType.NONE) powerUpMaskObject = powerUpType;
        if (movs) movsMaskObject = true;
        if (goals) wcMaskObject = true;
        darknessStep = 0;
        TutorialView?.Refresh(this);
    }

    public void DestroyTutorialMask()
    {
        wcMaskObject = false;
        maskShown = false;
        maskObjects.Clear();
        TutorialView?.Refresh(this);
    }

    public void DarkenScreenExceptFor(List<RowColInfo> list) { CreateTutorialMask(list, PowerUpType.NONE, false, false); StartDarken(); }
    public void DarkenExceptStraw() { CreateTutorialMask(null, PowerUpType.STRAW, false, false); StartDarken(); }
    public void DarkenExceptHand() { CreateTutorialMask(null, PowerUpType.HAND, false, false); StartDarken(); }
    public void DarkenExceptHammer() { CreateTutorialMask(null, PowerUpType.HAMMER, false, false); StartDarken(); }
    public void DarkenExceptMovs() { CreateTutorialMask(null, PowerUpType.NONE, true, false); StartDarken(); }
    public void DarkenExceptWinningConditions() { CreateTutorialMask(null, PowerUpType.NONE, false, true); StartDarken(); }

    public void HidePowerUpHighlight() { powerUpMaskObject = PowerUpType.NONE; TutorialView?.Refresh(this); }
    public void HideMovsHighlight() { movsMaskObject = false; TutorialView?.Refresh(this); }
    public void HideWinningConditionsHighlight() { wcMaskObject = false; TutorialView?.Refresh(this); }

    private void StartDarken()
    {
        if (!BoardObjects.IsAttached(this)) { darknessStep = darknessSteps; return; }
        // One fade at a time: a darkening and a lightening running together would hold each other still.
        if (lightenCor != null) { StopRoutine(lightenCor); lightenCor = null; }
        if (darkenCor != null) StopRoutine(darkenCor);
        darkenCor = StartRoutine(DarkenScreen());
    }

    /// <summary>A tenth more darkness each frame, up to exactly the target.</summary>
    private IEnumerator DarkenScreen()
    {
        while (darknessStep < darknessSteps)
        {
            darknessStep++;
            TutorialView?.SetAlpha(maskAlpha);
            yield return null;
        }
    }

    public void LightenScreen()
    {
        if (!BoardObjects.IsAttached(this))
        {
            darknessStep = 0;
            DestroyTutorialMask();
            lightenFinished?.Invoke();
            return;
        }
        if (darkenCor != null) { StopRoutine(darkenCor); darkenCor = null; }
        if (lightenCor != null) StopRoutine(lightenCor);
        lightenCor = StartRoutine(LightenScreenCor());
    }

    private IEnumerator LightenScreenCor()
    {
        while (darknessStep > 0)
        {
            darknessStep--;
            TutorialView?.SetAlpha(maskAlpha);
            yield return null;
        }
        DestroyTutorialMask();
        lightenFinished?.Invoke();
    }

    // ---- dialog and hint ---------------------------------------------------------------------------------

    public void ShowDialog(DialogData diagData, int idDialog)
    {
        dialogShown = true;
        dialogData = diagData;
        SoundPost(SOUND_EVENT.Ui_Popup_Tutorial);
        string term = ConstantStrings.CoreTranslationsPrefix + ConstantStrings.TutorialsFolder + tutorialAssetName + idDialog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        dialogText = Localization.Translate(term) ?? term;
        TutorialView?.ShowDialog(diagData, dialogText);
    }

    public void HideDialog()
    {
        dialogShown = false;
        TutorialView?.HideDialog();
    }

    public void ShowTip(List<RowColInfo> data)
    {
        var cells = OnBoard(data, "hint");
        tilesInTip.Clear();
        tipTile = null;
        if (cells.Count == 0) return;
        tipTile = GetSquare(cells[0].col, cells[0].row)?.tile;
        tipDirection = VectorFromDir(cells[0].directionAllowed);
        foreach (var e in cells)
            if (e.shouldMatch && GetSquare(e.col, e.row)?.tile is { } t) tilesInTip.Add(t);
        TutorialView?.UpdateHand(this);
        // The same glow and nudge as the idle hint, from the scene's finder of this board.
        if (AI.Instance is { IsAlive: true } ai && ai.Level == this) ai.ShowTipTutorial(tilesInTip, tipTile, tipDirection);
    }

    /// <summary>The tile code reports a special swapped onto another piece.</summary>
    public void TriggerDragged(Tile trigger, Tile other) => onTriggerDragged?.Invoke(trigger, other);

    private LevelTutorialView? TutorialView
    {
        get
        {
            if (tutorialView == null && GameField != null && BoardObjects.IsAttached(this)) tutorialView = LevelTutorialView.Create(this);
            return tutorialView;
        }
    }
}
