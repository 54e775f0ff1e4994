using Merrowby.Platform.Host;

/// <summary>Ziza slumping on the out-of-moves and exit panels; on the first she thinks of a heart, unless lives are endless.</summary>
public class ZizaLosingAnimation : ZizaFigure
{
    public SceneObject? thinkBubble;

    public void ShowThinkingBubble()
    {
        if (thinkBubble == null || !shown) return;
        if (ProgressManager.manager?.infiniteLifes == true) return;
        thinkBubble.SetActive(true);
    }

    public override void AnimationEnded()
    {
        base.AnimationEnded();
        if (thinkBubble != null && thinkBubble.activeSelf) thinkBubble.SetActive(false);
    }

    protected override void OnShown() { if (thinkBubble != null) thinkBubble.SetActive(false); }

    protected override void OnHidden() { if (thinkBubble != null) thinkBubble.SetActive(false); }

    // The bubble's event is the animation's; its end is certain, so the bubble shows even if the event is missed.
    protected override void OnBreakEnded() => ShowThinkingBubble();

    protected override void OnEvent(string name)
    {
        if (name == ZizaFigures.ShowThinkingBubbleEvent) ShowThinkingBubble();
    }
}
