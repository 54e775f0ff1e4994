using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;

// The long press on a placed object: the four arrows that fill over the hold, and the line for an object without designs.
public partial class UITasksManager
{
    public const string CannotBeChangedTerm = "Metagame/Options/CannotBeChanged";
    public const float CannotBeChangedSeconds = 1.5f;

    /// <summary>The four arrows over a long press, in world space.</summary>
    public Transform? changeOptionArrow;
    public readonly SpriteRenderer?[] arrows = new SpriteRenderer?[4];
    /// <summary>The "cannot be changed" line while it is up.</summary>
    public TextRenderer? cannotBeChangedText;
    Action? releaseCannotBeChanged;

    /// <summary>True while the strip re-chooses a placed object's design; the signs step aside meanwhile.</summary>
    public void SetChangingOption(bool value)
    {
        var hud = UIPanelManager.manager?.uiManager;
        if (hud != null && hud.IsAlive)
        {
            if (value) hud.HideTaskSigns();
            else hud.ShowTaskSigns();
        }
        changingOption = value;
    }

    public Transform ChangeOptionArrow()
    {
        if (SceneObject.Alive(changeOptionArrow?.gameObject)) return changeOptionArrow!;
        OptionsStripArt.RegisterAll();
        var root = new SceneObject("ChangeOptionArrow");
        for (int k = 0; k < 4; k++)
        {
            // The first to fill is the highest; the last points at the object.
            var o = new SceneObject("Arrow" + (k + 1), root.transform);
            o.transform.localPosition = new Vector3(0, 0.9f - k * 0.3f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.spriteName = OptionsStripArt.HoldArrows[k];
            r.sortingOrder = 4 * SortingOrderCalculator.sumFactor;
            o.SetActive(false);
            arrows[k] = r;
        }
        root.SetActive(false);
        changeOptionArrow = root.transform;
        return changeOptionArrow;
    }

    /// <summary>Shows the arrows up to <paramref name="portion"/> (1-4), so a skipped frame leaves no gap; any other value changes nothing.</summary>
    public void ChangingOptionArrow(int portion)
    {
        if (portion < 1 || portion > 4) return;
        var root = ChangeOptionArrow();
        root.gameObject.SetActive(true);
        for (int k = 0; k < portion; k++) arrows[k]?.gameObject.SetActive(true);
    }

    public void DisableChangingOptionArrow()
    {
        if (SceneObject.Alive(changeOptionArrow?.gameObject)) changeOptionArrow!.gameObject.SetActive(false);
        foreach (var a in arrows) if (a != null && a.IsAlive) a.gameObject.SetActive(false);
    }

    public int ArrowsShown
    {
        get
        {
            if (changeOptionArrow == null || !changeOptionArrow.gameObject.activeSelf) return 0;
            int n = 0;
            foreach (var a in arrows) if (a != null && a.gameObject.activeSelf) n++;
            return n;
        }
    }

    /// <summary>A punched "This can't be changed" over the held object for 1.5 s; a second call while it is up shows nothing more.</summary>
    public void ShowCannotBeChangedText()
    {
        if (cannotBeChangedText != null && cannotBeChangedText.IsAlive) return;
        var o = new SceneObject("CannotBeChanged");
        var t = o.AddComponent<TextRenderer>();
        t.text = Localization.Translate(CannotBeChangedTerm) ?? "This can't be changed";
        t.fontSize = 0.9f;
        t.color = Color.white;
        t.outlineColor = PanelArt.Outline;
        t.outlineWidth = 0.08f;
        t.sortingOrder = 4 * SortingOrderCalculator.sumFactor + 1;
        if (SceneObject.Alive(changeOptionArrow?.gameObject)) o.transform.position = changeOptionArrow!.position;
        o.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1), 0.5f, 7, 1).SetUpdate(true);
        cannotBeChangedText = t;
        // Timed in real time and off this component's routines, so a pause or a disabled list never leaves it up.
        TweenManagerGame.ExecuteAfterUI(releaseCannotBeChanged ??= ReleaseCannotBeChangedText, CannotBeChangedSeconds);
    }

    void ReleaseCannotBeChangedText()
    {
        var t = cannotBeChangedText;
        cannotBeChangedText = null;
        if (t != null && t.IsAlive) SceneObject.Destroy(t.gameObject);
    }
}
