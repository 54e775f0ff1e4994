using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The task list and task panels of the cafe.</summary>
public partial class UITasksManager : Component
{
    public object? uiCamera;
    public bool canOpenTaskPanelsInShop = true;
    /// <summary>A design option being edited may still be cancelled.</summary>
    public bool _canCancelTask;

    public void UnloadTaskOptionsPanel() { }

    public bool fromPanelInShop;
    public bool changingOption;
    public bool taskThumbnailsShown = true;
    /// <summary>The four arrows over a long press, in world space.</summary>
    public Transform? changeOptionArrow;
    public readonly SpriteRenderer?[] arrows = new SpriteRenderer?[4];
    public RectTransform? taskOptionsPanel;
    /// <summary>The "cannot be changed" line while it is up.</summary>
    public TextRenderer? cannotBeChangedText;
    public const float CannotBeChangedSeconds = 1.5f;

    public void SetChangingOption(bool value) => changingOption = value;

    public Transform ChangeOptionArrow()
    {
        if (SceneObject.Alive(changeOptionArrow?.gameObject)) return changeOptionArrow!;
        var root = new SceneObject("ChangeOptionArrow");
        for (int k = 0; k < 4; k++)
        {
            var o = new SceneObject("Arrow" + (k + 1), root.transform);
            o.transform.localPosition = new Vector3(0, 0.9f - k * 0.3f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.spriteName = "cafe_hold_arrow";
            r.sortingOrder = 4 * SortingOrderCalculator.sumFactor;
            o.SetActive(false);
            arrows[k] = r;
        }
        root.SetActive(false);
        changeOptionArrow = root.transform;
        return changeOptionArrow;
    }

    /// <summary>Shows the arrows up to <paramref name="portion"/> (1-4); the earlier ones stay.</summary>
    public void ChangingOptionArrow(int portion)
    {
        var root = ChangeOptionArrow();
        root.gameObject.SetActive(true);
        for (int k = 0; k < 4; k++) arrows[k]?.gameObject.SetActive(k < portion);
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

    /// <summary>A punched "cannot be changed" line for 1.5 s; a second call while it is up shows nothing more.</summary>
    public void ShowCannotBeChangedText()
    {
        if (cannotBeChangedText != null && cannotBeChangedText.IsAlive) return;
        var o = new SceneObject("CannotBeChanged");
        var t = o.AddComponent<TextRenderer>();
        t.text = Localization.Translate("Cafe/CannotBeChanged") ?? "cannot be changed";
        t.fontSize = 0.9f;
        t.color = Color.white;
        t.sortingOrder = 4 * SortingOrderCalculator.sumFactor + 1;
        if (SceneObject.Alive(changeOptionArrow?.gameObject)) o.transform.position = changeOptionArrow!.position;
        o.transform.DOPunchScale(new Vector3(0.3f, 0.3f, 1), 0.5f, 7, 1);
        cannotBeChangedText = t;
        StartRoutine(ReleaseText(o));
    }

    IEnumerator ReleaseText(SceneObject o)
    {
        yield return Yielders.WaitFor(CannotBeChangedSeconds);
        SceneObject.Destroy(o);
        cannotBeChangedText = null;
    }
}
