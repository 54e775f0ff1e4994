using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The box never covers what its lesson shows: the elements it marks, their arrows, and in the design lessons the
// piece of the cafe being judged. The authored offset is kept whenever it leaves them free.
public partial class MetagameTutorial
{
    // Where else the box may go, as fractions of the free screen (centre 0, edges ±1), nearest the top first:
    // the cafe is judged in the middle of the screen and the HUD's buttons sit along its foot and sides.
    static readonly Vector2[] BoxPlaces =
    {
        new(0, 1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, -1), new(-1, -1), new(1, -1),
    };
    const float BoxClearance = 8f;

    readonly List<Rect> shownRects = new();

    /// <summary>What the lesson shows, in screen pixels (y up): each marked element with the room its arrow bobs
    /// in, and the cafe piece the design lessons ask about.</summary>
    public IReadOnlyList<Rect> ShownRects()
    {
        shownRects.Clear();
        AddShown(tutorialTargetRectTransform, metagameTutorialInfo);
        AddShown(metagameTutorialInfo2?.transform.parent?.gameObject.GetComponent<RectTransform>(), metagameTutorialInfo2);
        AddShown(metagameTutorialInfo3?.transform.parent?.gameObject.GetComponent<RectTransform>(), metagameTutorialInfo3);
        if (tutorialTarget is TutorialTarget.ChooseOptionButton or TutorialTarget.AcceptTaskOptionButton) AddJudgedPiece(shownRects);
        return shownRects;
    }

    void AddShown(RectTransform? target, MetagameTutorialInfo? marker)
    {
        if (!SceneObject.Alive(target) || !target!.gameObject.activeInHierarchy) return;
        shownRects.Add(target.WorldRect());
        if (marker?.arrow is { } arrow && SceneObject.Alive(arrow) && arrow.gameObject.activeInHierarchy)
        {
            var r = arrow.WorldRect();
            float bob = ArrowBob * Math.Max(0.01f, arrow.transform.lossyScale.X);
            shownRects.Add(new Rect(r.xMin - bob, r.yMin - bob, r.width + 2 * bob, r.height + 2 * bob));
        }
    }

    const int FloorStrips = 8;

    /// <summary>The task being decorated as it stands on the screen: each floor as a stack of strips that follow its
    /// diamond (its bounding box would hide the free corners beside it), and each of its sprites.</summary>
    void AddJudgedPiece(List<Rect> into)
    {
        var tm = uiManager?.tasksManager;
        var cam = Camera.main;
        if (tm == null || cam == null || tm.TaskInfoOf(tm.taskAtHand?.id) is not { } info) return;
        Span<Vector2> quad = stackalloc Vector2[4];
        foreach (var f in info.floorsWithTiles)
        {
            if (f == null || !f.IsAlive || f.dim1 <= 0 || f.dim2 <= 0) continue;
            var half = f.TileSize / 2;
            quad[0] = ToScreen(cam, f.TilePosition(0, 0) - new Vector3(half.X, 0, 0));
            quad[1] = ToScreen(cam, f.TilePosition(0, f.dim2 - 1) + new Vector3(0, half.Y, 0));
            quad[2] = ToScreen(cam, f.TilePosition(f.dim1 - 1, f.dim2 - 1) + new Vector3(half.X, 0, 0));
            quad[3] = ToScreen(cam, f.TilePosition(f.dim1 - 1, 0) - new Vector3(0, half.Y, 0));
            float y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var q in quad) { y0 = Math.Min(y0, q.Y); y1 = Math.Max(y1, q.Y); }
            for (int k = 0; k < FloorStrips; k++)
            {
                float a = y0 + (y1 - y0) * k / FloorStrips, b = y0 + (y1 - y0) * (k + 1) / FloorStrips;
                float x0 = float.MaxValue, x1 = float.MinValue;
                // The diamond's width over the strip: its edges at the strip's two heights and its corners inside it.
                for (int e = 0; e < 4; e++)
                {
                    var p = quad[e];
                    var q = quad[(e + 1) % 4];
                    if (p.Y >= a && p.Y <= b) { x0 = Math.Min(x0, p.X); x1 = Math.Max(x1, p.X); }
                    foreach (float y in new[] { a, b })
                    {
                        if ((y - p.Y) * (y - q.Y) > 0 || Math.Abs(q.Y - p.Y) < 1e-3f) continue;
                        float x = p.X + (q.X - p.X) * (y - p.Y) / (q.Y - p.Y);
                        x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    }
                }
                if (x1 > x0) AddOnScreen(into, x0, a, x1, b);
            }
        }
        foreach (var r in info.spritesRenderers)
        {
            if (r == null || !r.IsAlive || !r.enabled) continue;
            var b = r.bounds;
            var lo = ToScreen(cam, b.min);
            var hi = ToScreen(cam, b.max);
            AddOnScreen(into, Math.Min(lo.X, hi.X), Math.Min(lo.Y, hi.Y), Math.Max(lo.X, hi.X), Math.Max(lo.Y, hi.Y));
        }
    }

    static Vector2 ToScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Only the part on the screen matters.</summary>
    static void AddOnScreen(List<Rect> into, float x0, float y0, float x1, float y1)
    {
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, Screen.width); y1 = Math.Min(y1, Screen.height);
        if (x1 > x0 && y1 > y0) into.Add(new Rect(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>The box where it will stand once open, in screen pixels (y up).</summary>
    public Rect? BoxScreenRect()
    {
        var box = uiManager?.tutorialBox;
        if (!SceneObject.Alive(box) || box!.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } root) return null;
        float width = root.rect.width;
        if (width <= 0) return null;
        float k = Screen.width / width;
        var c = new Vector2(Screen.width / 2f, Screen.height / 2f) + box.anchoredPosition * k;
        var size = box.sizeDelta * k;
        return new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>Keeps the authored place when it leaves what the lesson shows free; else the first place that does,
    /// else the one covering least of it.</summary>
    void PlaceBoxClear()
    {
        var box = uiManager?.tutorialBox;
        if (!SceneObject.Alive(box) || BoxScreenRect() is not { } at) return;
        var shown = ShownRects();
        if (shown.Count == 0 || Cover(at, shown) <= 0) return;
        var root = box!.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        float k = Screen.width / root.rect.width;
        // The free screen: below the status bar, inside the edges.
        float top = Screen.height - SharedCanvasBuilder.BarHeight * Screen.width / SharedCanvasBuilder.ReferenceWidth - BoxClearance;
        float halfW = at.width / 2, halfH = at.height / 2;
        float cx0 = BoxClearance + halfW, cx1 = Screen.width - BoxClearance - halfW, cy0 = BoxClearance + halfH, cy1 = top - halfH;
        if (cx0 > cx1 || cy0 > cy1) return;
        Vector2? best = null;
        float least = Cover(at, shown);
        foreach (var p in BoxPlaces)
        {
            var c = new Vector2((cx0 + cx1) / 2 + p.X * (cx1 - cx0) / 2, (cy0 + cy1) / 2 + p.Y * (cy1 - cy0) / 2);
            float cover = Cover(new Rect(c.X - halfW, c.Y - halfH, at.width, at.height), shown);
            if (cover < least) { least = cover; best = c; }
            if (cover <= 0) break;
        }
        if (best is not { } centre) return;
        box.anchoredPosition = (centre - new Vector2(Screen.width / 2f, Screen.height / 2f)) / k;
        if (least > 0) Log.Info($"Tutorial {name}: no place for the box leaves all it shows free; it covers the least it can");
    }

    static float Cover(Rect box, IReadOnlyList<Rect> shown)
    {
        float sum = 0;
        foreach (var s in shown)
        {
            float w = Math.Min(box.xMax, s.xMax + BoxClearance) - Math.Max(box.xMin, s.xMin - BoxClearance);
            float h = Math.Min(box.yMax, s.yMax + BoxClearance) - Math.Max(box.yMin, s.yMin - BoxClearance);
            if (w > 0 && h > 0) sum += w * h;
        }
        return sum;
    }
}
