using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>What a tutorial shows over the level: a dark layer over everything, board and buttons alike, with holes
/// where it points (cells, the goals, the moves counter, a power-up's button), Ziza's picture with the dialog in one
/// of the four corners, and the hand that shows the swap. It sits on its own canvas above the level's buttons and
/// below the status bar and the panels; nothing of it catches the pointer.</summary>
public partial class LevelTutorialView : Component
{
    public const int CanvasOrder = 48;
    private const float DialogWidth = 640f, DialogHeight = 200f, ZizaWidth = 150f, Gap = 24f;
    private static readonly Color Darkness = new(0.06f, 0.05f, 0.05f, 1f);
    private static readonly Color Cream = new(1f, 0.97f, 0.9f);
    private static readonly Color Ink = new(0.3f, 0.18f, 0.12f);

    private LevelManager level = null!;
    private RectTransform root = null!;
    private readonly List<Image> darkRects = new();
    private readonly List<Image> frames = new();
    private readonly List<(float x0, float y0, float x1, float y1)> holes = new();
    private float alpha;

    private RectTransform dialog = null!;
    private Image bubble = null!;
    private TextLabel bubbleText = null!;
    private RectTransform ziza = null!;
    private Image mouth = null!, armUp = null!;
    private RectTransform hand = null!;
    private Vector2 handFrom, handTo;
    private Square? handCell;
    private bool handShown;
    private float handClock;

    public static LevelTutorialView Create(LevelManager lm)
    {
        var go = new SceneObject("TutorialCanvas");
        Ui.Canvas(go, CanvasOrder);
        go.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        var v = go.AddComponent<LevelTutorialView>();
        v.level = lm;
        v.root = go.GetComponent<RectTransform>()!;
        v.BuildDialog();
        v.BuildHand();
        return v;
    }

    // ---- the dark layer ------------------------------------------------------------------------------

    public void SetAlpha(float a)
    {
        alpha = a;
        foreach (var r in darkRects) r.color = Darkness.WithAlpha(a);
        foreach (var f in frames) f.color = new Color(1f, 0.93f, 0.6f, Math.Min(1f, a * 1.2f));
    }

    /// <summary>Rebuilds the layer around the level's current holes; only when the script changes what it shows.</summary>
    public void Refresh(LevelManager lm)
    {
        foreach (var r in darkRects) SceneObject.Destroy(r.gameObject);
        foreach (var f in frames) SceneObject.Destroy(f.gameObject);
        darkRects.Clear();
        frames.Clear();
        if (!lm.maskShown) return;
        CollectHoles(lm, holes);
        var l = LevelView.Current();
        float k = LevelView.Layout.UiPerWorld;
        float hw = l.halfWidth * k, hh = l.halfHeight * k;
        foreach (var (x0, y0, x1, y1) in Complement(holes, -hw, -hh, hw, hh))
        {
            var img = Ui.Image("Dark", root.transform, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(x1 - x0, y1 - y0), Darkness.WithAlpha(alpha));
            img.raycastTarget = false;
            darkRects.Add(img);
        }
        foreach (var (x0, y0, x1, y1) in holes)
        {
            // A light frame says where to look, even while the layer is still fading in.
            var f = Ui.Image("Frame", root.transform, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(x1 - x0 + 10, y1 - y0 + 10), Color.clear, "ring");
            f.raycastTarget = false;
            frames.Add(f);
        }
        SetAlpha(alpha);
        dialog.transform.SetAsLastSibling();
        hand.transform.SetAsLastSibling();
        if (dialog.gameObject.activeSelf) PlaceDialog();
    }

    /// <summary>The holes of the mask in canvas units (centre origin, y up): each shown cell, the goals slots, the
    /// moves counter and the power-up button the lesson is about.</summary>
    public static void CollectHoles(LevelManager lm, List<(float x0, float y0, float x1, float y1)> into)
    {
        into.Clear();
        var l = LevelView.Current();
        float k = LevelView.Layout.UiPerWorld;
        if (lm.GameField is { } field)
        {
            float s = field.lossyScale.X;
            foreach (var (c, r) in lm.maskObjects)
            {
                var sq = lm.GetSquare(c, r);
                if (sq == null) continue;
                var w = field.TransformPoint(sq.localPosition);
                into.Add(((w.X - s / 2) * k, (w.Y - s / 2) * k, (w.X + s / 2) * k, (w.Y + s / 2) * k));
            }
        }
        float top = l.PanelTop, cx = l.ColumnX, half = LevelView.Layout.ColumnWidth / 2f - 0.1f;
        if (lm.movsMaskObject) into.Add(((cx - half) * k, (top - 2.65f) * k, (cx + half) * k, (top - 1.0f) * k));
        if (lm.wcMaskObject) into.Add(((cx - half) * k, (top - 7.45f) * k, (cx + half) * k, (top - 2.75f) * k));
        if (lm.powerUpMaskObject != PowerUpType.NONE)
        {
            var p = l.PowerUpCentre((int)lm.powerUpMaskObject);
            float b = LevelView.Layout.ButtonSize / 2f + 0.08f;
            into.Add(((p.X - b) * k, (p.Y - b) * k, (p.X + b) * k, (p.Y + b) * k));
        }
    }

    /// <summary>The area minus the holes as rectangles: bands between the holes' edges, each cut where holes cross it.</summary>
    public static List<(float x0, float y0, float x1, float y1)> Complement(List<(float x0, float y0, float x1, float y1)> holes, float left, float bottom, float right, float top)
    {
        var ys = new List<float> { bottom, top };
        foreach (var h in holes) { ys.Add(Math.Clamp(h.y0, bottom, top)); ys.Add(Math.Clamp(h.y1, bottom, top)); }
        ys.Sort();
        var result = new List<(float, float, float, float)>();
        var cuts = new List<(float a, float b)>();
        for (int i = 0; i + 1 < ys.Count; i++)
        {
            float y0 = ys[i], y1 = ys[i + 1];
            if (y1 - y0 < 0.01f) continue;
            float mid = (y0 + y1) / 2;
            cuts.Clear();
            foreach (var h in holes) if (h.y0 < mid && h.y1 > mid) cuts.Add((h.x0, h.x1));
            cuts.Sort((p, q) => p.a.CompareTo(q.a));
            float x = left;
            foreach (var (a, b) in cuts)
            {
                if (a > x) result.Add((x, y0, a, y1));
                x = Math.Max(x, b);
            }
            if (x < right) result.Add((x, y0, right, y1));
        }
        return result;
    }

    // ---- the dialog ---------------------------------------------------------------------------------

    private void BuildDialog()
    {
        dialog = Ui.Element("Dialog", root.transform, Vector2.Zero, new Vector2(DialogWidth + ZizaWidth + Gap, DialogHeight + 40));
        bubble = Ui.Image("Bubble", dialog.transform, new Vector2((ZizaWidth + Gap) / 2, 0), new Vector2(DialogWidth, DialogHeight), Cream, "rounded");
        bubble.raycastTarget = false;
        bubbleText = Ui.Label("Text", bubble.transform, Vector2.Zero, new Vector2(DialogWidth - 56, DialogHeight - 36), "", 38, Ink, translate: false);
        bubbleText.enableWordWrapping = true;
        bubbleText.enableAutoSizing = true;
        bubbleText.fontSizeMin = 20;
        bubbleText.fontSizeMax = 38;
        bubbleText.raycastTarget = false;

        // Ziza as on the title screen, small: round face, dark hair, coral dress and her cream apron.
        ziza = Ui.Element("Ziza", dialog.transform, new Vector2(-(DialogWidth + Gap) / 2, -10), new Vector2(ZizaWidth, 220));
        Img(ziza, "ArmUp", new Vector2(60, -10), new Vector2(28, 90), new Color(0.95f, 0.55f, 0.4f), "rounded", out armUp);
        Img(ziza, "Body", new Vector2(0, -50), new Vector2(112, 130), new Color(0.95f, 0.55f, 0.4f), "rounded", out _);
        Img(ziza, "Apron", new Vector2(0, -62), new Vector2(76, 92), new Color(0.99f, 0.96f, 0.88f), "rounded", out _);
        Img(ziza, "Head", new Vector2(0, 48), new Vector2(92, 92), new Color(0.98f, 0.8f, 0.66f), "circle", out _);
        Img(ziza, "Hair", new Vector2(0, 80), new Vector2(102, 54), new Color(0.35f, 0.2f, 0.15f), "circle", out _);
        Img(ziza, "EyeL", new Vector2(-18, 48), new Vector2(11, 11), new Color(0.2f, 0.15f, 0.12f), "circle", out _);
        Img(ziza, "EyeR", new Vector2(18, 48), new Vector2(11, 11), new Color(0.2f, 0.15f, 0.12f), "circle", out _);
        Img(ziza, "Mouth", new Vector2(0, 26), new Vector2(28, 8), new Color(0.75f, 0.3f, 0.3f), "rounded", out mouth);
        dialog.gameObject.SetActive(false);
    }

    private static void Img(RectTransform parent, string name, Vector2 at, Vector2 size, Color c, string sprite, out Image img)
    {
        img = Ui.Image(name, parent.transform, at, size, c, sprite);
        img.raycastTarget = false;
    }

    public void ShowDialog(DialogData d, string text)
    {
        dialog.gameObject.SetActive(true);
        dialog.transform.SetAsLastSibling();
        bubbleText.text = text;
        dialogPos = d.pos;
        PlaceDialog();
        // Explaining: a hand raised, a small mouth; good luck: a broad smile.
        bool luck = d.zizaPose == ZizaPose.GoodLuck;
        armUp.transform.localEulerAngles = new Vector3(0, 0, luck ? -25 : 20);
        mouth.rectTransform.sizeDelta = luck ? new Vector2(44, 14) : new Vector2(26, 8);
        dialog.transform.localScale = new Vector3(0.85f, 0.85f, 1);
        dialog.transform.DOScale(1f, 0.25f);
    }

    public void HideDialog()
    {
        if (dialog.IsAlive) dialog.gameObject.SetActive(false);
    }

    /// <summary>Whether the whole dialog, Ziza included, lies on the screen.</summary>
    public bool DialogInsideScreen
    {
        get
        {
            var l = LevelView.Current();
            float k = LevelView.Layout.UiPerWorld;
            var screen = new Rect(-l.halfWidth * k, -l.halfHeight * k, l.halfWidth * k, l.halfHeight * k);
            return screen.Holds(BubbleRect) && screen.Holds(FigureRect);
        }
    }

    /// <summary>Whether any part of the dialog's text runs past its box.</summary>
    public bool DialogTextOverflows => bubbleText.isTextOverflowing;

    // ---- the hand -----------------------------------------------------------------------------------

    private void BuildHand()
    {
        var img = Ui.Image("Hand", root.transform, Vector2.Zero, new Vector2(110, 110), Color.white, SpecialsArt.Hand);
        img.raycastTarget = false;
        hand = img.rectTransform;
        hand.gameObject.SetActive(false);
    }

    /// <summary>The hand goes from the piece to move towards the cell it swaps into, again and again.</summary>
    public void UpdateHand(LevelManager lm)
    {
        handCell = lm.tipTile?.pieceInfo.square;
        handShown = handCell != null && lm.tipDirection != Vector3.Zero && lm.GameField != null;
        hand.gameObject.SetActive(handShown);
        if (!handShown) return;
        var field = lm.GameField!;
        float k = LevelView.Layout.UiPerWorld, s = field.lossyScale.X;
        var from = field.TransformPoint(handCell!.localPosition);
        handFrom = new Vector2(from.X, from.Y) * k;
        handTo = handFrom + new Vector2(lm.tipDirection.X, lm.tipDirection.Y) * s * k;
        // The finger (the sprite's top) points along the swap.
        float angle = MathF.Atan2(lm.tipDirection.Y, lm.tipDirection.X) * 180f / MathF.PI - 90f;
        hand.transform.localEulerAngles = new Vector3(0, 0, angle);
        handClock = 0;
        hand.transform.SetAsLastSibling();
        if (dialog.gameObject.activeSelf) PlaceDialog();
    }

    public override void Update()
    {
        // A new window shape moves the board: the dialog finds its place again.
        if (dialog.gameObject.activeSelf && (Screen.width != placedW || Screen.height != placedH)) PlaceDialog();
        if (!handShown) return;
        // Once the shown piece has moved (or gone), the swap has been made.
        var t = level.tipTile;
        if (t == null || t.recycled || t.destroying || t.pieceInfo.square != handCell) { handShown = false; hand.gameObject.SetActive(false); return; }
        handClock += Time.deltaTime;
        float p = handClock % 1.4f / 1.4f;
        float m = p < 0.6f ? p / 0.6f : 1f;
        m = m * m * (3 - 2 * m);
        // Offset to the finger's side, so the piece to move stays visible under it.
        var at = Vector2.Lerp(handFrom, handTo, m) + new Vector2(0, -30);
        hand.anchoredPosition = at;
    }

    public Vector2 HandFrom => handFrom;
    public Vector2 HandTo => handTo;
    public bool HandShown => handShown && hand.gameObject.activeSelf;
}
