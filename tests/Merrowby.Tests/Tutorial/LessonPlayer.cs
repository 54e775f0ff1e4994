using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Tutorial;

/// <summary>A player who does what a level's lesson shows, through the pointer, and waits when what it shows cannot
/// be done. Reports what happened on the way: matches after each taught swap, specials the lesson pointed at.</summary>
internal sealed class LessonPlayer
{
    /// <summary>How long a player waits on a lesson that shows nothing doable before calling it a trap.</summary>
    public const int PatienceFrames = 60 * 20;

    private readonly PlayHarness h;
    public readonly List<string> done = new();
    public readonly List<string> faults = new();
    /// <summary>Matches the board made after the first one of a taught swap, summed over the lesson.</summary>
    public int cascades;
    private int matches;
    /// <summary>The kind of each special the lesson had the player tap or swap.</summary>
    public readonly List<TriggerType> specialsUsed = new();
    /// <summary>Run at each step, before the player answers it.</summary>
    public Action? BeforeEachAnswer;

    public LessonPlayer(PlayHarness h)
    {
        this.h = h;
        h.lm.onMatchHappened += _ => matches++;
    }

    private LevelManager lm => h.lm;

    /// <summary>Plays the lesson to its end; false when it held the level past the player's patience.</summary>
    public bool Play(int maxSteps = 40)
    {
        var core = lm.tutorialCore;
        for (int step = 0; step < maxSteps && lm.tutorialCore != null; step++)
        {
            // The player waits until the board and the script have settled.
            h.host.StepUntil(() => lm.tutorialCore == null || h.Calm() && core!.actionsPendingToProcess.Count == 0 && lm.timeWithoutInteraction >= 0.7f, 60 * 10);
            if (lm.tutorialCore == null) break;
            if (core!.nextActionIndex >= core.actionsInfo.Count) { h.host.Step(30); continue; }
            var next = core.actionsInfo[core.nextActionIndex];
            if (next.when != ActionTime.Event) { faults.Add($"action {core.nextActionIndex} ({next.when} {next.what}) waits on nothing"); return WaitForEnd(); }
            BeforeEachAnswer?.Invoke();
            if (lm.tutorialCore == null) break;
            if (!Answer(next.eventType)) return WaitForEnd();
        }
        return lm.tutorialCore == null;
    }

    /// <summary>Nothing shown can be done: the lesson must let go of the level by itself.</summary>
    private bool WaitForEnd()
    {
        done.Add("waits");
        return h.host.StepUntil(() => lm.tutorialCore == null, PatienceFrames);
    }

    private bool Answer(TutorialEventType kind)
    {
        switch (kind)
        {
            case TutorialEventType.MatchHappened or TutorialEventType.TriggerDragged or TutorialEventType.HandDragged:
            {
                // The one swap left free, in its shown direction.
                var from = lm.squaresArray.FirstOrDefault(s => s != null && s.exists && !s.dragBlocked && s.directionAllowed is not (MatchDirectionAllowed.All or MatchDirectionAllowed.None) && s == lm.tipTile?.pieceInfo.square);
                if (from == null) { done.Add($"no swap shown for {kind}"); return false; }
                if (kind == TutorialEventType.TriggerDragged && from.tile is not { tileType: TileType.TRIGGER })
                {
                    faults.Add($"the lesson shows a special's swap at {from.col},{from.row}, where no special stands");
                    return false;
                }
                var (dc, dr) = Step(from.directionAllowed);
                if (kind == TutorialEventType.TriggerDragged) specialsUsed.Add(from.tile!.triggerType);
                int before = matches;
                h.Drag(from.col, from.row, dc, dr);
                h.StepUntilCalm();
                if (matches - before > 1) cascades += matches - before - 1;
                done.Add($"{kind} swap {from.col},{from.row}");
                return true;
            }
            case TutorialEventType.StrawTap or TutorialEventType.HandTap or TutorialEventType.HammerTap:
            {
                var type = kind switch
                {
                    TutorialEventType.StrawTap => PowerUpType.STRAW, TutorialEventType.HandTap => PowerUpType.HAND, _ => PowerUpType.HAMMER,
                };
                if (lm.powerUpMaskObject != type) faults.Add($"the lesson waits for the {type} but lights {lm.powerUpMaskObject}");
                var w = LevelView.Current().PowerUpCentre((int)type);
                var sp = Camera.main!.WorldToScreenPoint(new Vector3(w.X, w.Y, 0));
                Tap(new Vector2(sp.X, sp.Y));
                done.Add($"tap {type}");
                return true;
            }
            case TutorialEventType.TileAbsorbed or TutorialEventType.HammerPunched:
            {
                var cell = lm.squaresArray.FirstOrDefault(s => s != null && s.exists && !s.dragBlocked);
                if (cell == null) { done.Add($"no cell shown for {kind}"); return false; }
                Tap(h.Screen(cell.col, cell.row));
                done.Add($"{kind} on {cell.col},{cell.row}");
                return true;
            }
            case TutorialEventType.TriggerTap:
            {
                var lit = lm.squaresArray.Where(s => s != null && s.exists && !s.dragBlocked).ToList();
                var cell = lit.FirstOrDefault(s => s.tile is { tileType: TileType.TRIGGER });
                if (cell == null)
                {
                    faults.Add($"the lesson waits for a special's tap but lights {string.Join(" ", lit.Select(s => $"{s.col},{s.row}"))}, where no special stands (specials at {Specials()})");
                    return false;
                }
                specialsUsed.Add(cell.tile!.triggerType);
                Tap(h.Screen(cell.col, cell.row));
                done.Add($"tap special {cell.col},{cell.row}");
                return true;
            }
            case TutorialEventType.ScreenTap:
                Tap(h.Screen(0, 0));
                done.Add("tap");
                return true;
            case TutorialEventType.LightenFinished:
                h.host.Step(30);
                return true;
            default:
                faults.Add($"the player does not know how to answer {kind}");
                return false;
        }
    }

    public string Specials() => string.Join(" ", lm.squaresArray.Where(s => s?.tile is { tileType: TileType.TRIGGER }).Select(s => $"{s.tile!.triggerType}@{s.col},{s.row}"));

    private void Tap(Vector2 at)
    {
        h.host.PointerMove(at); h.host.Step();
        h.host.PointerPress(at); h.host.Step();
        h.host.PointerRelease(at); h.host.Step();
    }

    private static (int dc, int dr) Step(MatchDirectionAllowed d) => d switch
    {
        MatchDirectionAllowed.Left => (-1, 0), MatchDirectionAllowed.Right => (1, 0),
        MatchDirectionAllowed.Up => (0, -1), _ => (0, 1),
    };

    public override string ToString() => string.Join(", ", done) + (faults.Count > 0 ? " | " + string.Join("; ", faults) : "");
}
