/*
 * Builds the loading screen's object tree in code and animates its progress bar. Build makes an
 * inactive root with a camera child and a LoadingScreen. Once the root is activated, Awake creates
 * the backdrop, title, cup, bar, text line and sparks. Outside code sets Progress, and each Update
 * moves the drawn value part of the way there and resizes the bar. The cup and sparks run on
 * endless tweens that do not depend on Progress.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;

namespace Merrowby;

/// <summary>Builds the loading scene: the screen shown while the game comes up.</summary>
internal static class LoadingSceneBuilder
{
    // The world camera shows 10.8 units of height: one unit is 100 reference pixels.
    public const float ViewHalfHeight = 5.4f;

    /// <summary>
    /// The loading screen's object, inactive so the caller can add the start-up controller before it wakes.
    /// Its camera is a child, so the screen keeps drawing while it outlives the loading scene.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("LoadingScreen");
        // Switched off before any component is added, so LoadingScreen.Awake does not run inside
        // AddComponent below; nothing is drawn until the caller activates the root.
        root.SetActive(false);
        var camObj = new SceneObject("Main Camera", root.transform) { tag = "MainCamera" };
        camObj.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = new Color(0.98f, 0.9f, 0.78f);
        root.AddComponent<LoadingScreen>();
        return root;
    }
}

/// <summary>The loading screen: title, a filling bar, drifting sparks and a translated line.</summary>
public sealed class LoadingScreen : Component
{
    private const float BarWidth = 9f;
    private const float BarHeight = 0.6f;
    /// <summary>
    /// Null until Awake has built the bar; SetFill does nothing before then.
    /// </summary>
    private SpriteRenderer? fill;
    private float shown;

    /// <summary>0..1; the bar eases towards it. The start-up sequence sets it.</summary>
    public float Progress { get; set; }

    /// <summary>The bar as drawn, 0..1.</summary>
    public float Shown => shown;

    public override void Awake()
    {
        var bg = Child("Backdrop", "rounded", new Vector3(0, 0, 0), new Color(1f, 0.97f, 0.9f));
        bg.drawMode = SpriteDrawMode.Sliced;
        // Smaller than the 10.8 units the camera shows in height, so 1.2 units of the camera's
        // background colour stay visible above and below.
        bg.size = new Vector2(15f, 8.4f);
        bg.sortingOrder = -10;

        var title = new SceneObject("Title", transform).AddComponent<TextRenderer>();
        title.transform.localPosition = new Vector3(0, 1.6f, 0);
        title.text = "Merrowby";
        title.fontSize = 1.5f;
        title.color = new Color(0.55f, 0.27f, 0.2f);
        title.outlineColor = new Color(1f, 0.95f, 0.85f);
        title.outlineWidth = 0.06f;
        title.shadowColor = new Color(0.3f, 0.15f, 0.1f, 0.35f);
        title.shadowOffset = new Vector2(0.06f, -0.08f);

        var cup = Child("Cup", "circle", new Vector3(0, 3.3f, 0), new Color(0.95f, 0.62f, 0.35f));
        cup.transform.localScale = new Vector3(0.9f, 0.9f, 1);
        cup.transform.DOScale(1.0f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var barBg = Child("BarBack", "loading_bar_bg", new Vector3(0, -1.6f, 0), Color.white);
        barBg.drawMode = SpriteDrawMode.Sliced;
        // 9.3 by 0.9 units, which leaves a rim of 0.15 around the full bar.
        barBg.size = new Vector2(BarWidth + 0.3f, BarHeight + 0.3f);

        fill = Child("BarFill", "loading_bar_fill", new Vector3(-BarWidth / 2, -1.6f, 0), Color.white);
        fill.drawMode = SpriteDrawMode.Sliced;
        fill.sortingOrder = 1;
        SetFill(0);

        var line = new SceneObject("Line", transform).AddComponent<TextRenderer>();
        line.transform.localPosition = new Vector3(0, -2.6f, 0);
        // Looked up once here; the English text stands in when the lookup gives null.
        line.text = Localization.Translate("Core/Loading") ?? "Loading...";
        line.fontSize = 0.45f;
        line.color = new Color(0.45f, 0.3f, 0.25f);

        for (int i = 0; i < 6; i++)
        {
            // Six sparks 2.4 apart, from x = -6 to x = 6, centred on the screen.
            float x = -6f + i * 2.4f;
            var spark = Child($"Spark{i}", i % 2 == 0 ? "sparkle" : "star", new Vector3(x, -3.6f, 0),
                i % 2 == 0 ? new Color(1f, 0.85f, 0.4f) : new Color(0.95f, 0.55f, 0.45f, 0.9f));
            spark.transform.localScale = new Vector3(0.5f, 0.5f, 1);
            // Each spark takes 0.15 s longer per move than the one before and starts 0.1 s later,
            // so they drift out of step instead of bobbing as a row.
            spark.transform.DOLocalMoveY(-3.0f, 1.1f + 0.15f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(0.1f * i);
            spark.transform.DOLocalRotate(new Vector3(0, 0, 360), 3f + i * 0.3f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        }
    }

    public override void Update()
    {
        // Closes a share of the remaining gap each frame: with Progress 1 and frames of 0.05 s the
        // share is 0.4, so shown goes 0, 0.4, 0.64. The cap of 1 keeps a frame longer than 0.125 s
        // from overshooting.
        shown += (Progress - shown) * Math.Min(1f, Time.deltaTime * 8f);
        SetFill(shown);
    }

    private void SetFill(float t)
    {
        if (fill == null) return;
        // Never narrower than the bar is high, so an empty bar still shows a stub of 0.6.
        float w = Math.Max(BarHeight, BarWidth * Math.Clamp(t, 0, 1));
        fill.size = new Vector2(w, BarHeight);
        // The centre moves with the width to hold the left edge at -4.5: at t = 0.5 the width is
        // 4.5 and the centre is at x = -2.25.
        fill.transform.localPosition = new Vector3(-BarWidth / 2 + w / 2, -1.6f, 0);
    }

    private SpriteRenderer Child(string name, string sprite, Vector3 at, Color color)
    {
        var o = new SceneObject(name, transform);
        o.transform.localPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = sprite;
        r.color = color;
        return r;
    }
}
