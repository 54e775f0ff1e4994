using Merrowby.Platform.Host;

/// <summary>Skeletal animations of pieces. Until the animations exist each one "completes" at once, so
/// the flags and removals that wait on them behave as they will with the animations.</summary>
public class SpineAnimManager : Component
{
    private static SpineAnimManager? instance;
    private static readonly SpineAnimManager detached = new();

    public static SpineAnimManager Instance => instance != null && instance.IsAlive ? instance : detached;

    public override void Awake() { instance = this; }
    public override void OnDestroy() { if (instance == this) instance = null; }

    public virtual void SetTriggerIdle(object? skeleton, TriggerType kind) { }

    /// <summary>Takes Ziza's losing figure of the out-of-moves panel away, at once or with its animation.</summary>
    public virtual void DeactivateZizaLosingNoMovesPanel(bool animate) { }

    public virtual void DestroyBox(Tile tile, Blocker blocker, int nBox)
    {
        if (nBox == 1) blocker.RemoveObject();
        tile.blockerAnimationFinished = true;
    }

    /// <summary>The popcorn's change of look; it always reports its end, so the cell is freed.</summary>
    public virtual void PopcornAnimation(Tile tile) => tile.popcornAnimationFinished = true;

    public virtual void DestroyBlocker(Tile tile, Blocker blocker, object? skeleton) => blocker.RemoveObject();

    public virtual void MoveBlockerForTip(Blocker blocker) { }

    public virtual void DestroyTopOfJar(Tile tile, Blocker blocker, bool isLastLayer) => tile.blockerAnimationFinished = true;

    public virtual void DestroyZipBag(Tile tile, Blocker blocker, bool isLastLayer)
    {
        if (isLastLayer) blocker.RemoveObject();
        tile.blockerAnimationFinished = true;
    }
}
