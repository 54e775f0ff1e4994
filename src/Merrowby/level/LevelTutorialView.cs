using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;

/// <summary>The tutorial's dark layer with its holes, and its dialog bubble, in the world.</summary>
public class LevelTutorialView : Component
{
    private const int Order = 400;
    private LevelManager level = null!;
    private SpriteRenderer dark = null!;
    private readonly List<SceneObject> holes = new();
    private SceneObject bubble = null!;
    private TextRenderer bubbleText = null!;

    public static LevelTutorialView Create(LevelManager lm)
    {
        var go = new SceneObject("TutorialMask");
        var v = go.AddComponent<LevelTutorialView>();
        v.level = lm;
        v.dark = go.AddComponent<SpriteRenderer>();
        v.dark.spriteName = "white";
        v.dark.sortingLayerName = "MaskLayer";
        v.dark.sortingOrder = Order;
        v.dark.color = new Color(0.12f, 0.12f, 0.12f, 0f);
        go.transform.localScale = new Vector3(40f, 24f, 1f);
        v.dark.enabled = false;
        v.bubble = new SceneObject("Dialog");
        var b = v.bubble.AddComponent<SpriteRenderer>();
        b.spriteName = "rounded";
        b.drawMode = SpriteDrawMode.Sliced;
        b.size = new Vector2(7f, 2.2f);
        b.sortingLayerName = "MaskLayer";
        b.sortingOrder = Order + 5;
        var t = new SceneObject("Text", v.bubble.transform);
        v.bubbleText = t.AddComponent<TextRenderer>();
        v.bubbleText.fontSize = 0.38f;
        v.bubbleText.color = new Color(0.3f, 0.18f, 0.12f);
        v.bubbleText.sortingLayerName = "MaskLayer";
        v.bubbleText.sortingOrder = Order + 6;
        v.bubble.SetActive(false);
        return v;
    }

    public void SetAlpha(float a) => dark.color = dark.color.WithAlpha(a);

    public void Refresh(LevelManager lm)
    {
        dark.enabled = lm.maskShown;
        SetAlpha(lm.maskAlpha);
        foreach (var h in holes) SceneObject.Destroy(h);
        holes.Clear();
        if (!lm.maskShown || lm.GameField == null) return;
        foreach (var (c, r) in lm.maskObjects)
        {
            var sq = lm.GetSquare(c, r);
            if (sq == null) continue;
            // The shown cells are framed in light above the darkness.
            var h = new SceneObject("Hole", lm.GameField);
            h.transform.localPosition = sq.localPosition;
            var hr = h.AddComponent<SpriteRenderer>();
            hr.spriteName = "ring";
            hr.sortingLayerName = "MaskLayer";
            hr.sortingOrder = Order + 1;
            hr.color = new Color(1f, 0.95f, 0.7f, 0.9f);
            holes.Add(h);
        }
    }

    public void ShowDialog(DialogData d, string text)
    {
        bubble.SetActive(true);
        bool top = d.pos is DialogPos.TopLeft or DialogPos.TopRight, left = d.pos is DialogPos.BottomLeft or DialogPos.TopLeft;
        bubble.transform.position = new Vector3(left ? -3.5f : 3.5f, top ? 3.6f : -3.6f, 0f);
        bubbleText.text = text;
        var r = bubble.GetComponent<SpriteRenderer>()!;
        r.color = new Color(1f, 1f, 1f, 0f);
        r.DOFade(1f, 0.6f);
    }

    public void HideDialog() => bubble.SetActive(false);
}
