using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// Where the lesson's dialog goes: never over what the lesson points at (its holes and the hand's swap), and off the
// board when the screen leaves room beside it. The authored corner says which side and height the author preferred.
public partial class LevelTutorialView
{
    /// <summary>A rectangle in canvas units (centre origin, y up).</summary>
    public readonly record struct Rect(float x0, float y0, float x1, float y1)
    {
        public bool Overlaps(Rect o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
        public bool Holds(Rect o) => o.x0 >= x0 - 0.5f && o.x1 <= x1 + 0.5f && o.y0 >= y0 - 0.5f && o.y1 <= y1 + 0.5f;
        public float Width => x1 - x0;
        public float Height => y1 - y0;
        public Rect Grow(float m) => new(x0 - m, y0 - m, x1 + m, y1 + m);
        public float OverlapArea(Rect o) => Math.Max(0, Math.Min(x1, o.x1) - Math.Max(x0, o.x0)) * Math.Max(0, Math.Min(y1, o.y1) - Math.Max(y0, o.y0));
        public static Rect Around(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, centre.X + size.X / 2, centre.Y + size.Y / 2);
    }

    // Stacked beside the board: Ziza above a narrower, taller bubble.
    private const float StackMinWidth = 250f, StackMaxWidth = 440f, StackBubbleHeight = 300f, ZizaHeight = 220f, EdgeGap = 12f, TargetClearance = 10f;

    private DialogPos dialogPos;
    private int placedW = -1, placedH = -1;
    private readonly List<(float x0, float y0, float x1, float y1)> placeHoles = new();
    private readonly List<Rect> targets = new();

    /// <summary>The bubble and Ziza where they stand, in canvas units (the opening tween aside).</summary>
    public Rect BubbleRect => Child(bubble.rectTransform);
    public Rect FigureRect => Child(ziza);

    /// <summary>The board with its frame, in canvas units.</summary>
    public Rect? BoardBounds => BoardRect();

    /// <summary>What the lesson now points at: its holes and the hand's swap.</summary>
    public IReadOnlyList<Rect> TargetRects { get { CollectTargets(); return targets; } }

    private Rect Child(RectTransform child) => Rect.Around(dialog.anchoredPosition + child.anchoredPosition, child.sizeDelta);

    private void CollectTargets()
    {
        targets.Clear();
        CollectHoles(level, placeHoles);
        foreach (var (x0, y0, x1, y1) in placeHoles) targets.Add(new Rect(x0, y0, x1, y1));
        if (handShown)
        {
            // The hand's sprite, along its whole way and below the finger.
            float r = hand.sizeDelta.X / 2;
            targets.Add(new Rect(Math.Min(handFrom.X, handTo.X) - r, Math.Min(handFrom.Y, handTo.Y) - r - 30, Math.Max(handFrom.X, handTo.X) + r, Math.Max(handFrom.Y, handTo.Y) + r));
        }
    }

    /// <summary>The board with its frame, in canvas units; none before the board is built.</summary>
    private Rect? BoardRect()
    {
        if (level.GameField is not { } field) return null;
        float s = field.lossyScale.X, k = LevelView.Layout.UiPerWorld, f = LevelView.Layout.Frame * s;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var sq in level.squaresArray)
        {
            if (sq == null || !sq.exists) continue;
            var w = field.TransformPoint(sq.localPosition);
            x0 = Math.Min(x0, w.X - s / 2); x1 = Math.Max(x1, w.X + s / 2);
            y0 = Math.Min(y0, w.Y - s / 2); y1 = Math.Max(y1, w.Y + s / 2);
        }
        if (x0 > x1) return null;
        return new Rect((x0 - f) * k, (y0 - f) * k, (x1 + f) * k, (y1 + f) * k);
    }

    /// <summary>Lays the dialog out at the first place that covers none of the lesson's targets: beside the board on
    /// the authored side, then the other side, then the board's corners (authored first). With no such place, the one
    /// covering least of them.</summary>
    private void PlaceDialog()
    {
        placedW = Screen.width;
        placedH = Screen.height;
        CollectTargets();
        var l = LevelView.Current();
        float k = LevelView.Layout.UiPerWorld;
        var screen = new Rect(-l.halfWidth * k + EdgeGap, -l.halfHeight * k + EdgeGap, l.halfWidth * k - EdgeGap, (l.halfHeight - l.StatusStrip) * k - EdgeGap);
        float areaL = l.BoardLeft * k, areaR = l.BoardRight * k;
        var board = BoardRect() ?? new Rect(areaL, screen.y0, areaR, screen.y1);
        bool top = dialogPos is DialogPos.TopLeft or DialogPos.TopRight, right = dialogPos is DialogPos.BottomRight or DialogPos.TopRight;

        (bool stacked, Vector2 centre, float width)? best = null;
        float bestCover = float.MaxValue;
        bool Try(bool stacked, Vector2 centre, float width)
        {
            Layout(stacked, width);
            dialog.anchoredPosition = centre;
            var b = BubbleRect; var z = FigureRect;
            if (!screen.Holds(b) || !screen.Holds(z)) return false;
            float cover = 0;
            foreach (var t in targets) cover += t.Grow(TargetClearance).OverlapArea(b) + t.Grow(TargetClearance).OverlapArea(z);
            if (cover <= 0) return true;
            if (cover < bestCover) { bestCover = cover; best = (stacked, centre, width); }
            return false;
        }

        // Beside the board: the gap between the side column and the board, or between the board and the edge.
        foreach (bool side in new[] { right, !right })
        {
            float g0 = side ? board.x1 : areaL, g1 = side ? areaR : board.x0;
            float width = Math.Min(StackMaxWidth, g1 - g0 - 2 * EdgeGap);
            if (width < StackMinWidth) continue;
            float h = StackHeight;
            float cx = (g0 + g1) / 2;
            foreach (bool high in new[] { top, !top })
                if (Try(true, new Vector2(cx, high ? screen.y1 - h / 2 : screen.y0 + h / 2), width)) return;
        }
        // Over the board, in its area's corners, then along its top and bottom.
        var wide = new Vector2(DialogWidth + ZizaWidth + Gap, DialogHeight + 40);
        float xl = areaL + wide.X / 2 + EdgeGap, xr = areaR - wide.X / 2 - EdgeGap, xc = (areaL + areaR) / 2;
        if (xl > xr) xl = xr = xc;
        float yt = screen.y1 - wide.Y / 2, yb = screen.y0 + wide.Y / 2;
        foreach (var (x, y) in new[] { (right ? xr : xl, top ? yt : yb), (right ? xl : xr, top ? yt : yb), (right ? xr : xl, top ? yb : yt), (right ? xl : xr, top ? yb : yt), (xc, top ? yt : yb), (xc, top ? yb : yt) })
            if (Try(false, new Vector2(x, y), DialogWidth)) return;
        if (best is { } pick)
        {
            Layout(pick.stacked, pick.width);
            dialog.anchoredPosition = pick.centre;
            Merrowby.Platform.Log.Warning($"Level {level.levelNumber} tutorial: no place for the dialog leaves what it shows free");
        }
        else
        {
            Layout(false, DialogWidth);
            dialog.anchoredPosition = new Vector2(right ? xr : xl, top ? yt : yb);
        }
    }

    private float StackHeight => ZizaHeight + StackBubbleHeight;

    /// <summary>Side by side (Ziza left of a wide bubble) or stacked (Ziza above the bubble).</summary>
    private void Layout(bool stacked, float bubbleWidth)
    {
        if (stacked)
        {
            float h = StackHeight;
            dialog.sizeDelta = new Vector2(bubbleWidth, h);
            bubble.rectTransform.sizeDelta = new Vector2(bubbleWidth, StackBubbleHeight);
            bubble.rectTransform.anchoredPosition = new Vector2(0, -h / 2 + StackBubbleHeight / 2);
            // Ziza stands on the bubble's left, her raised hand towards the text.
            ziza.anchoredPosition = new Vector2(-bubbleWidth / 2 + ZizaWidth / 2, h / 2 - ZizaHeight / 2);
        }
        else
        {
            dialog.sizeDelta = new Vector2(bubbleWidth + ZizaWidth + Gap, DialogHeight + 40);
            bubble.rectTransform.sizeDelta = new Vector2(bubbleWidth, DialogHeight);
            bubble.rectTransform.anchoredPosition = new Vector2((ZizaWidth + Gap) / 2, 0);
            ziza.anchoredPosition = new Vector2(-(bubbleWidth + Gap) / 2, -10);
        }
        var size = bubble.rectTransform.sizeDelta;
        bubbleText.rectTransform.sizeDelta = new Vector2(size.X - (stacked ? 36 : 56), size.Y - 36);
    }
}
