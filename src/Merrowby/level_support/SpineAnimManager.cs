using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Tweens;

/// <summary>
/// Skeletal animations of the board and of Ziza on the level screens. Pieces on a board without a scene (and calls
/// on the stand-in when no level scene is up) finish at once, so the flags and removals that wait on an animation
/// behave the same with or without one. Every break that holds a piece is also bounded by its length plus a second.
/// </summary>
public partial class SpineAnimManager : Component
{
    public const string bombIdle = "Idle", beeIdle = "Idle", verticalIdle = "Idle", horizontalIdle = "Idle";
    public const string multicolorIdle = "animation";
    public const string skinNameBomb = "Bomb", skinNameVH = "VHBomb";
    public const string ropeBroken = "Rotura", ropeMatch = "Aparicion", ropeIdle = "Idle";
    public const string jarFalling = "Falling down";
    public const string popcornFirstSkin = "1", popcornSecondSkin = "2", popcornThirdSkin = "3";
    public const string popcornAnimationName = "Cambio";
    /// <summary>How long past its own length a break may take before the piece it holds is freed anyway.</summary>
    public const float BreakGrace = 1f;

    static readonly EngineSlot<SpineAnimManager?> instanceSlot = new();
    private static SpineAnimManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly SpineAnimManager detached = new();

    public static SpineAnimManager Instance => instance != null && instance.IsAlive ? instance : detached;

    /// <summary>Level time as the board's skeletons see it: it stands still while the level is paused.</summary>
    private float clock;

    public override void Awake()
    {
        instance = this;
        TileSkeletons.RegisterAll();
        ZizaFigures.RegisterAll();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        jobs.Clear();
        popcornAnimationsRunning.Clear();
    }

    public override void Update()
    {
        if (TweenManager.Current.IsGroupPaused(TweenGroup.Level)) return;
        clock += Time.deltaTime;
        for (int i = jobs.Count - 1; i >= 0; i--)
        {
            if (i >= jobs.Count) continue;
            var job = jobs[i];
            if (clock >= job.deadline) Finish(job, forced: true);
        }
    }

    private bool Live => IsAlive && instance == this;

    private bool Attached(Component c) => Live && BoardObjects.IsAttached(c);

    // ---- special pieces --------------------------------------------------------------------------

    /// <summary>Gives a special piece its own skeleton, which then draws in place of its sprite. A pooled piece keeps
    /// the one it had when its kind is the same.</summary>
    public void DressTrigger(Tile tile, TriggerType kind)
    {
        if (!BoardVocabulary.IsTrigger(kind) || !Attached(tile)) return;
        var dataName = TileSkeletons.ForTrigger(kind);
        var sk = tile.skAnimation as SkeletonAnimation;
        if (sk == null || !sk.IsAlive)
        {
            var go = new SceneObject("Skeleton", tile.transform);
            sk = go.AddComponent<SkeletonAnimation>();
            sk.pausedWith = TweenGroup.Level;
        }
        if (sk.SkeletonData?.name != dataName && SkeletonLibrary.Get(dataName) is { } data) sk.Initialize(data);
        tile.skAnimation = sk;
        tile.sprRenderer.skeleton = sk;
        tile.sprRenderer.skeletonFor = BoardSprites.ForTrigger(kind);
    }

    /// <summary>Loops the special's idle animation from its setup pose and ordinary look.</summary>
    public virtual void SetTriggerIdle(object? skeleton, TriggerType kind)
    {
        if (skeleton is not SkeletonAnimation { IsAlive: true, valid: true } sk) return;
        string? name = kind switch
        {
            TriggerType.BOMB => bombIdle,
            TriggerType.HORIZONTAL => horizontalIdle,
            TriggerType.VERTICAL => verticalIdle,
            TriggerType.BEE => beeIdle,
            TriggerType.MULTICOLOR => multicolorIdle,
            _ => null,
        };
        if (name == null) return;
        sk.timeScale = 1f;
        sk.Skeleton.SetSkin((Skin?)null);
        sk.AnimationState.SetAnimation(0, name, true);
        sk.Skeleton.SetToSetupPose();
    }

    /// <summary>The bee's take-off, for the bee tile: it is drawn above the board while it goes.</summary>
    public IEnumerator BeeFlyingAnimation(Tile bee, TriggerType ttype)
    {
        DressTrigger(bee, TriggerType.BEE);
        bee.sprRenderer.sortingOrder = 12;
        return BeeFlyingAnimation(bee.skAnimation, ttype);
    }

    /// <summary>"Transition" once, then "Flying" looped; the routine ends 0.2 s after it starts.</summary>
    public IEnumerator BeeFlyingAnimation(object? skA, TriggerType ttype)
    {
        var sk = skA as SkeletonAnimation;
        if (sk is { IsAlive: true, valid: true })
        {
            sk.sortingOrder = 12;
            if (ttype is TriggerType.HORIZONTAL or TriggerType.VERTICAL) sk.Skeleton.SetSkin(skinNameVH);
            else if (ttype == TriggerType.BOMB) sk.Skeleton.SetSkin(skinNameBomb);
            sk.timeScale = 1f;
            sk.AnimationState.SetAnimation(0, "Transition", false);
        }
        yield return Waits.Seconds(0.1f);
        if (sk is { IsAlive: true, valid: true }) sk.AnimationState.SetAnimation(0, "Flying", true);
        yield return Waits.Seconds(0.1f);
    }

    // ---- ropes -----------------------------------------------------------------------------------

    /// <summary>A rope's own skeleton, always with an animation on its first track (the hint compares against it).</summary>
    public void DressRope(Blocker rope)
    {
        if (rope.bType != BlockerType.ROPE || !Attached(rope)) return;
        if (rope.skAnimation is SkeletonAnimation { IsAlive: true }) return;
        var go = new SceneObject("Skeleton", rope.transform);
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.pausedWith = TweenGroup.Level;
        sk.AnimationName = ropeIdle;
        sk.loop = true;
        if (SkeletonLibrary.Get(TileSkeletons.Rope) is { } data) sk.Initialize(data);
        rope.skAnimation = sk;
        rope.sprRenderer.skeleton = sk;
        rope.sprRenderer.skeletonFor = BoardSprites.Rope;
    }

    /// <summary>The rope snaps and falls, then its object goes. A rope under it shifts left and turns to the
    /// single rope's look, and the breaking one falls mirrored.</summary>
    public virtual void DestroyBlocker(Tile tile, Blocker blocker, object? skeleton)
    {
        if (blocker.removed) return;
        var sk = skeleton as SkeletonAnimation;
        if (!Attached(blocker) || sk is not { IsAlive: true, valid: true })
        {
            blocker.RemoveObject();
            return;
        }
        bool flip = false;
        int at = tile.blockers.IndexOf(blocker);
        if (tile.blockers.Count > 1 && at >= 0 && at + 1 < tile.blockers.Count && tile.blockers[at + 1] is { bType: BlockerType.ROPE } lower)
        {
            var p = lower.localPosition;
            p.X -= 0.12f;
            lower.localPosition = p;
            if (BoardObjects.IsAttached(lower)) lower.transform.localPosition = p;
            lower.sprRenderer.flipX = !lower.sprRenderer.flipX;
            flip = true;
        }
        blocker.sprRenderer.flipX = flip;
        sk.initialFlipX = flip;
        sk.Skeleton.FlipX = flip;
        var entry = sk.AnimationState.SetAnimation(0, ropeBroken, false);
        Start(new BreakJob(this, BreakKind.Rope, tile, blocker, false, null, entry));
    }

    /// <summary>A tap on a piece a rope holds: the rope wiggles once, and a tap while it wiggles changes nothing.</summary>
    public virtual void MoveBlockerForTip(Blocker blocker)
    {
        if (blocker.skAnimation is not SkeletonAnimation { IsAlive: true, valid: true } sk) return;
        var state = sk.AnimationState;
        var current = state.GetCurrent(0);
        if (current != null && ReferenceEquals(current, blocker.possibleMatchAnim)) return;
        var entry = state.SetAnimation(0, ropeMatch, false);
        blocker.possibleMatchAnim = entry;
        entry.Complete += e =>
        {
            if (ReferenceEquals(blocker.possibleMatchAnim, e)) blocker.possibleMatchAnim = null;
            // Back to its resting loop, unless something else (the break) took the track.
            if (!e.WasInterrupted && sk.IsAlive && ReferenceEquals(state.GetCurrent(0), e)) state.SetAnimation(0, ropeIdle, true);
        };
    }
}
