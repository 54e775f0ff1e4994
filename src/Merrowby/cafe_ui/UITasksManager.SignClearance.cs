using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

/// <summary>
/// Keeps every task sign clear of what the player looks at: a character's head (the sign rises above it while someone
/// stands there) and the status bar at the top of the screen (the sign comes down below it). A sign goes back to
/// its place once nothing is in the way; it moves with its tap area, so a tap on a head never opens a task.
/// </summary>
public partial class UITasksManager
{
    /// <summary>The head of a cafe figure, in the figure's own units above its feet: the face and the hair over it.</summary>
    public static readonly Vector2 HeadMin = new(-0.6f, 2.1f), HeadMax = new(0.6f, 3.45f);
    /// <summary>World units kept between a sign and a head, and screen pixels between a sign and the status bar.</summary>
    public const float HeadGap = 0.1f, BarGapPixels = 6f;

    /// <summary>The rectangle a head covers in the world, or none for a figure not shown.</summary>
    public static bool HeadRect(AnimatedCharacter? c, out Vector2 min, out Vector2 max)
    {
        min = max = default;
        var view = c != null && c.IsAlive && c.gameObject.activeInHierarchy ? c.characterSpine ?? c.characterSpineFront : null;
        if (view == null || !view.IsAlive || !view.gameObject.activeInHierarchy) return false;
        var m = view.transform.WorldMatrix;
        var a = Vector3.Transform(new Vector3(HeadMin.X, HeadMin.Y, 0), m);
        var b = Vector3.Transform(new Vector3(HeadMax.X, HeadMax.Y, 0), m);
        min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>The world rectangle a sign's board covers when its foot stands at <paramref name="at"/>.</summary>
    static void SignRect(SpriteRenderer board, Vector3 at, out Vector2 min, out Vector2 max)
    {
        var b = board.bounds;
        var shift = at - board.transform.position;
        min = new Vector2(b.min.X + shift.X, b.min.Y + shift.Y);
        max = new Vector2(b.max.X + shift.X, b.max.Y + shift.Y);
    }

    static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    /// <summary>Where the sign stands this frame: its own place, lifted over heads, brought down below the bar.</summary>
    void KeepSignClear(SpriteRenderer board, Vector3 rest, Camera? cam, bool barShown, float barBottom)
    {
        var at = rest;
        SignRect(board, at, out var min, out var max);
        // Twice, so a sign lifted over one head is checked against one standing behind it.
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in Figures())
                if (HeadRect(c, out var hMin, out var hMax) && Overlap(min, max, hMin, hMax))
                {
                    float lift = hMax.Y + HeadGap - min.Y;
                    at.Y += lift;
                    min.Y += lift;
                    max.Y += lift;
                }
        if (barShown && cam != null)
        {
            var top = cam.WorldToScreenPoint(new Vector3(min.X, max.Y, 0));
            var right = cam.WorldToScreenPoint(new Vector3(max.X, max.Y, 0));
            var bar = barRect;
            if (top.Y > barBottom - BarGapPixels && right.X > bar.xMin && top.X < bar.xMax)
            {
                // Below the bar; a head it then meets is passed underneath, since the bar cannot move.
                float down = (top.Y - (barBottom - BarGapPixels)) / cam.PixelsPerUnit;
                at.Y -= down;
                min.Y -= down;
                max.Y -= down;
                foreach (var c in Figures())
                    if (HeadRect(c, out var hMin, out var hMax) && Overlap(min, max, hMin, hMax))
                    {
                        float drop = max.Y - (hMin.Y - HeadGap);
                        at.Y -= drop;
                        min.Y -= drop;
                        max.Y -= drop;
                    }
            }
        }
        if (board.transform.position != at) board.transform.position = at;
    }

    Merrowby.Platform.Ui.Rect barRect;

    /// <summary>The cafe's figures that can stand under a sign; walked without allocating, every frame.</summary>
    FigureWalk Figures() => new(Tasks?.metagameAnimationManager ?? StoryManager.instance?.metagameAnimationManager);

    public struct FigureWalk
    {
        readonly MetagameAnimationManager? d;
        int step, index;
        AnimatedCharacter? current;

        public FigureWalk(MetagameAnimationManager? director) { d = director; step = 0; index = -1; current = null; }

        public readonly FigureWalk GetEnumerator() => this;
        public readonly AnimatedCharacter? Current => current;

        public bool MoveNext()
        {
            if (d == null || !d.IsAlive) return false;
            while (step < 7)
            {
                switch (step)
                {
                    case 0: step++; if (d.mainCharacter != null) { current = d.mainCharacter; return true; } break;
                    case 1: step++; if (d.friendCharacter != null) { current = d.friendCharacter; return true; } break;
                    case 2: step++; if (d.player != null) { current = d.player; return true; } break;
                    case 3: step++; if (d.publicist != null) { current = d.publicist; return true; } break;
                    default:
                        var list = step == 4 ? d.clientsInShop : step == 5 ? d.pedestrians : d.cinemaViewers;
                        if (++index < list.Count) { current = list[index]; return true; }
                        index = -1;
                        step++;
                        break;
                }
            }
            return false;
        }
    }

    /// <summary>Every shown sign, kept clear for this frame's figures, camera and bar.</summary>
    void KeepSignsClear()
    {
        var cam = Camera.main;
        var bar = UIPanelManager.manager?.statusPanel;
        bool barShown = bar != null && bar.IsAlive && bar.gameObject.activeInHierarchy;
        float barBottom = 0;
        if (barShown)
        {
            barRect = bar!.WorldRect();
            barBottom = barRect.yMin;
        }
        foreach (var signs in pendingTaskSignsByType.Values)
            foreach (var s in signs)
                if (s.IsAlive && s.signRenderer != null && s.gameObject.activeInHierarchy) KeepSignClear(s.signRenderer, s.restPosition, cam, barShown, barBottom);
        if (SceneObject.Alive(openZoneSign) && openZoneSign!.signRenderer is { } zoneBoard && openZoneSign.gameObject.activeInHierarchy)
            KeepSignClear(zoneBoard, openZoneSignRest, cam, barShown, barBottom);
    }

    Vector3 openZoneSignRest;
}
