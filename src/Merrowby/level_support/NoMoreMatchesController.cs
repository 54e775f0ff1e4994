/*
 * Shows a notice ribbon that slides in from above, waits for the board and slides out again. Build
 * makes it hidden, and activating its object restarts the cycle through OnEnable. From then on
 * Update drives two clocks, one for the drop and wait and one for the lift, and Place turns their
 * progress into a position. When the lift ends the object deactivates itself, ready to be
 * activated again.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The "no more moves" ribbon: it drops over the board when a dead board is reshuffled and lifts once the
/// new board has settled, then hides itself.</summary>
public class NoMoreMatchesController : Component
{
    public const int CanvasOrder = 45;
    /// <summary>
    /// The minimum counts from activation and includes the drop, so the ribbon rests for at least 1
    /// - 0.35 = 0.65 seconds.
    /// </summary>
    public const float DropSeconds = 0.35f, MinShownSeconds = 1f;
    public const string Term = "Core/NoMoreMoves/Shuffling";

    public LevelManager? level;
    private RectTransform? ribbon;
    private float clock, liftClock;
    private bool lifting;

    public static SceneObject Build(LevelManager level)
    {
        var root = new SceneObject("NoMoreMatches");
        Ui.Canvas(root, CanvasOrder);
        root.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        var bg = Ui.Image("Ribbon", root.transform, Vector2.Zero, new Vector2(900, 150), new Color(0.86f, 0.33f, 0.42f, 0.96f), "rounded");
        bg.raycastTarget = false;
        var label = Ui.Label("Text", bg.transform, Vector2.Zero, new Vector2(840, 110), Term, 58f, Color.white);
        label.raycastTarget = false;
        label.FitOnOneLine();
        var c = root.AddComponent<NoMoreMatchesController>();
        c.level = level;
        // Place does nothing until this is set.
        c.ribbon = bg.rectTransform;
        root.SetActive(false);
        return root;
    }

    public override void OnEnable()
    {
        clock = liftClock = 0f;
        lifting = false;
        // Puts the ribbon above the screen at once, because Build leaves it at the centre.
        Place(0f);
    }

    public override void Update()
    {
        // Unscaled time keeps the ribbon moving even when the time scale is zero.
        float dt = Time.unscaledDeltaTime;
        clock += dt;
        var lm = level ?? LevelManager.Instance;
        if (!lifting)
        {
            Place(Math.Min(1f, clock / DropSeconds));
            // With no level to ask, the board counts as settled, so the ribbon still leaves.
            bool settled = lm == null || (!lm.reshuffling && lm.IsBoardQuiet());
            // One way until the next activation: a board that stirs again does not bring the
            // ribbon back down.
            if (clock >= MinShownSeconds && settled) lifting = true;
            return;
        }
        liftClock += dt;
        Place(1f - Math.Min(1f, liftClock / DropSeconds));
        if (liftClock >= DropSeconds) OnFinished();
    }

    /// <summary>0 above the screen, 1 over the board's middle, eased out.</summary>
    private void Place(float k)
    {
        if (ribbon == null) return;
        var l = LevelView.Current();
        float u = LevelView.Layout.UiPerWorld;
        float x = (l.BoardLeft + l.BoardRight) / 2f * u;
        // Halfway through the drop, k = 0.5 gives 1 - 0.25 = 0.75, three quarters of the way down.
        // The lift runs k backwards, so it starts slowly and gathers speed.
        float e = 1f - (1f - k) * (1f - k);
        float top = l.halfHeight * u + 120f;
        ribbon.anchoredPosition = new Vector2(x, top + (0f - top) * e);
        // Recomputed on every call, so the ribbon follows a layout change and never grows wider
        // than the board or 900.
        ribbon.sizeDelta = new Vector2(Math.Min(900f, (l.BoardRight - l.BoardLeft) * u), 150f);
    }

    /// <summary>The end of its own animation: the notice hides itself.</summary>
    public void OnFinished() => gameObject.SetActive(false);
}
