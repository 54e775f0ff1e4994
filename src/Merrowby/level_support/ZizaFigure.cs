using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// One of Ziza's figures on the level screens. The figure is one object: showing activates it and hiding
/// deactivates the same object, so a hidden figure always shows again. Its animations run on UI time, and the end
/// of a disappearing animation is bounded: if its event never comes, the figure hides a second after its length.
/// </summary>
public abstract class ZizaFigure : Component
{
    public const float EventGrace = 1f;

    protected SkeletonGraphic? graphic;
    private Vector2 home;
    private int token;
    private TrackEntry? disappearing;
    private Action<TrackEntry>? onDisappearComplete;
    private Action<TrackEntry, SkeletonEvent>? onEvent;
    private Action<TrackEntry>? onBreakComplete;

    public bool shown => IsAlive && gameObject.activeSelf;
    public bool isDisappearing => shown && disappearing != null;
    public SkeletonGraphic? Graphic => graphic;
    internal string? CurrentAnimation => graphic is { valid: true } g ? g.AnimationState.GetCurrent(0)?.Animation.name : null;

    internal void Bind(SkeletonGraphic g, Vector2 at)
    {
        graphic = g;
        home = at;
        onDisappearComplete = e => { if (ReferenceEquals(e, disappearing)) AnimationEnded(); };
        onBreakComplete = e => OnBreakEnded();
        onEvent = (e, ev) =>
        {
            if (ev.Name == ZizaFigures.AnimationEndedEvent) { if (ReferenceEquals(e, disappearing)) AnimationEnded(); }
            else OnEvent(ev.Name);
        };
        if (g.valid) g.AnimationState.Event += onEvent;
    }

    /// <summary>Shows the figure from its place and plays "Break" once, then "Idle" looping.</summary>
    public void Show(float idleTimeScale = 1f)
    {
        token++;
        disappearing = null;
        if (GetComponent<RectTransform>() is { } rt)
        {
            TweenEngine.Kill(rt);
            rt.anchoredPosition = home;
        }
        gameObject.SetActive(true);
        OnShown();
        if (graphic is not { valid: true } g) { OnBreakEnded(); return; }
        g.timeScale = 1f;
        g.Skeleton.SetToSetupPose();
        var brk = g.AnimationState.SetAnimation(0, ZizaFigures.Break, false);
        brk.Complete += onBreakComplete!;
        var idle = g.AnimationState.AddAnimation(0, ZizaFigures.Idle, true, 0);
        idle.TimeScale = idleTimeScale;
    }

    /// <summary>Plays a disappearing animation; the figure hides at its end, or a second after its length at the latest.</summary>
    public void Disappear(string animation)
    {
        if (!shown) return;
        token++;
        int mine = token;
        float length = 0f;
        if (graphic is { valid: true } g)
        {
            var e = g.AnimationState.SetAnimation(0, animation, false);
            disappearing = e;
            e.Complete += onDisappearComplete!;
            length = e.Animation.duration;
        }
        else
        {
            AnimationEnded();
            return;
        }
        TweenManagerGame.ExecuteAfterUI(() =>
        {
            if (mine != token || !shown) return;
            Log.Warning($"Ziza's \"{animation}\" never reported its end; the figure hides");
            AnimationEnded();
        }, length + EventGrace);
    }

    /// <summary>Hides the figure at once.</summary>
    public void Hide()
    {
        token++;
        disappearing = null;
        if (!IsAlive) return;
        gameObject.SetActive(false);
        OnHidden();
    }

    /// <summary>The end of a disappearing animation: the figure hides.</summary>
    public virtual void AnimationEnded() => Hide();

    /// <summary>The figure steps a little to the left and stays there until it is shown again.</summary>
    public void MoveALittleLeft(float by)
    {
        if (!shown || GetComponent<RectTransform>() is not { } rt) return;
        TweenEngine.Kill(rt);
        rt.DOAnchorPosX(home.X - by, 0.5f).SetUpdate(true);
    }

    protected virtual void OnShown() { }
    protected virtual void OnHidden() { }
    protected virtual void OnBreakEnded() { }
    protected virtual void OnEvent(string name) { }
}
