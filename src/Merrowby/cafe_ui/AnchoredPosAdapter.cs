using System.Numerics;
using Merrowby.Events;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

namespace Merrowby.UI;

/// <summary>
/// Slides a cafe button between its shown and hidden places when the heads-up display shows or hides its buttons.
/// Both places are offsets from where the button was laid out.
/// </summary>
public class AnchoredPosAdapter : Component
{
    public RectTransform? rectTransform;
    public float offsetXShown, offsetYShown;
    public float offsetXHidden, offsetYHidden;
    public float animDuration = UIManager.DefaultButtonsTweenDuration;
    public Vector2 finalPositionShown, finalPositionHidden;

    Vector2 authored;
    bool measured;
    Action<bool>? show, hide;

    /// <summary>Puts an adapter on a laid-out button with its two offsets.</summary>
    public static AnchoredPosAdapter Attach(RectTransform button, Vector2 shownOffset, Vector2 hiddenOffset, float duration)
    {
        var a = button.gameObject.AddComponent<AnchoredPosAdapter>();
        a.rectTransform = button;
        a.offsetXShown = shownOffset.X; a.offsetYShown = shownOffset.Y;
        a.offsetXHidden = hiddenOffset.X; a.offsetYHidden = hiddenOffset.Y;
        a.animDuration = duration;
        a.ComputeFinalPositions();
        return a;
    }

    public override void Awake()
    {
        rectTransform ??= gameObject.GetComponent<RectTransform>();
        ComputeFinalPositions();
    }

    /// <summary>The authored place is read once, so later offsets still count from it and not from a slid place.</summary>
    public void ComputeFinalPositions()
    {
        if (rectTransform == null) return;
        if (!measured) { authored = rectTransform.anchoredPosition; measured = true; }
        finalPositionShown = authored + new Vector2(offsetXShown, offsetYShown);
        finalPositionHidden = authored + new Vector2(offsetXHidden, offsetYHidden);
    }

    public override void OnEnable()
    {
        show ??= ShowButton;
        hide ??= HideButton;
        GUIEventsManager.OnShowButtons += show;
        GUIEventsManager.OnHideButtons += hide;
    }

    public override void OnDisable()
    {
        GUIEventsManager.OnShowButtons -= show;
        GUIEventsManager.OnHideButtons -= hide;
    }

    public void ShowButton(bool tween)
    {
        if (rectTransform == null || !rectTransform.IsAlive) return;
        rectTransform.gameObject.SetActive(true);
        MoveTo(finalPositionShown, tween);
    }

    /// <summary>Slides out; the button stays active so it can slide back.</summary>
    public void HideButton(bool tween)
    {
        if (rectTransform == null || !rectTransform.IsAlive) return;
        MoveTo(finalPositionHidden, tween);
    }

    void MoveTo(Vector2 place, bool tween)
    {
        TweenEngine.Kill(rectTransform!);
        if (!tween) { rectTransform!.anchoredPosition = place; return; }
        rectTransform!.DOAnchorPos(place, animDuration).SetUpdate(true);
    }
}
