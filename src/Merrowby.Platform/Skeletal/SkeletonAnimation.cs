using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Skeletal;

/// <summary>What world and UI skeletons share: the data, the posed skeleton, the animation state and the drawing.</summary>
internal sealed class SkeletonCore
{
    public SkeletonData? data;
    public Skeleton? skeleton;
    public AnimationState? state;

    public bool Valid => skeleton != null && state != null;

    public void Initialize(SkeletonData d, string? skin, bool flipX)
    {
        data = d;
        skeleton = new Skeleton(d);
        state = new AnimationState(d);
        if (!string.IsNullOrEmpty(skin)) skeleton.SetSkin(skin);
        skeleton.SetSlotsToSetupPose();
        skeleton.FlipX = flipX;
        skeleton.UpdateWorldTransform();
    }

    /// <summary>Builds the skeleton and starts its first animation on track 0, when it has one.</summary>
    public void Initialize(SkeletonData d, string? skin, bool flipX, string? animation, bool loop)
    {
        Initialize(d, skin, flipX);
        if (!string.IsNullOrEmpty(animation)) state!.SetAnimation(0, animation, loop);
        state!.Apply(skeleton!);
    }

    /// <summary>Empties the tracks (waiters still get their completions) and puts the skeleton in its setup pose.</summary>
    public void ClearState()
    {
        if (!Valid) return;
        state!.ClearTracks();
        skeleton!.SetToSetupPose();
        skeleton.UpdateWorldTransform();
    }

    public void Step(float dt)
    {
        if (!Valid) return;
        state!.Update(dt);
        state.Apply(skeleton!);
    }

    public void Draw(DrawList list, in Affine2 map, float scale, float alpha)
    {
        var s = skeleton;
        if (s == null) return;
        var root = Matrix3x2.CreateScale(scale) * s.RootMatrix;
        var order = s.drawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var slot = order[i];
            var a = slot.attachment;
            if (a == null) continue;
            var c = s.color * slot.color * a.color;
            c.a *= alpha;
            if (c.a <= 0.001f) continue;
            var sprite = a.DrawnSprite();
            float w = (a.width > 0 ? a.width : sprite.width) * a.scaleX;
            float h = (a.height > 0 ? a.height : sprite.height) * a.scaleY;
            var m = a.Placement(w, h) * slot.bone.world * root;
            var tl = Vector2.Transform(new Vector2(-0.5f, 0.5f), m);
            var tr = Vector2.Transform(new Vector2(0.5f, 0.5f), m);
            var br = Vector2.Transform(new Vector2(0.5f, -0.5f), m);
            var bl = Vector2.Transform(new Vector2(-0.5f, -0.5f), m);
            list.AddSprite(sprite, map.Map(tl.X, tl.Y), map.Map(tr.X, tr.Y), map.Map(br.X, br.Y), map.Map(bl.X, bl.Y), c);
        }
    }
}

/// <summary>A skeleton in the world: sorted with the sprites by its sorting layer and order.</summary>
public sealed class SkeletonAnimation : Renderer
{
    private SkeletonCore core = new();
    private string? dataName;

    public float timeScale { get; set; } = 1f;
    public bool unscaledTime { get; set; }
    public string? initialSkinName { get; set; }
    public bool initialFlipX { get; set; }
    /// <summary>Animation started on track 0 when the skeleton is made.</summary>
    public string? AnimationName { get; set; }
    public bool loop { get; set; }

    public SkeletonData? SkeletonData => core.data;
    public Skeleton Skeleton => core.skeleton ?? throw new InvalidOperationException($"Skeleton on '{name}' has no data.");
    public AnimationState AnimationState => core.state ?? throw new InvalidOperationException($"Skeleton on '{name}' has no data.");
    public bool valid => core.Valid;

    /// <summary>Name of registered skeleton data; setting it builds the skeleton.</summary>
    public string? skeletonDataName
    {
        get => dataName;
        set
        {
            dataName = value;
            var d = string.IsNullOrEmpty(value) ? null : SkeletonLibrary.Get(value);
            if (d != null) Initialize(d);
        }
    }

    public void Initialize(SkeletonData data) => core.Initialize(data, initialSkinName, initialFlipX, AnimationName, loop);

    /// <summary>Empties the tracks (waiters still get their completions) and puts the skeleton in its setup pose.</summary>
    public void ClearState() => core.ClearState();

    public override void Awake()
    {
        // A clone shares its template's posed skeleton until it builds its own.
        var d = core.data;
        core = new SkeletonCore();
        if (d != null) Initialize(d);
    }

    /// <summary>A tween group whose pause holds this skeleton too (the level's, for pieces on the board).</summary>
    public TweenGroup? pausedWith { get; set; }

    public override void Update()
    {
        if (pausedWith is { } g && TweenManager.Current.IsGroupPaused(g)) return;
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * timeScale;
        core.Step(dt);
    }

    public override Bounds bounds
    {
        get
        {
            var p = transform.position;
            return new Bounds(p, new Vector3(2, 2, 0));
        }
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        if (!core.Valid) return;
        core.Draw(list, view.MapOf(transform.WorldMatrix), 1f, 1f);
    }
}

/// <summary>A skeleton inside the UI, drawn in canvas order; one skeleton unit is <see cref="meshScale"/> UI units.</summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonCore core = new();
    private string? dataName;

    public SkeletonGraphic() { raycastTarget = false; }

    public float timeScale { get; set; } = 1f;
    public bool unscaledTime { get; set; }
    public float meshScale { get; set; } = 100f;
    public string? initialSkinName { get; set; }
    public bool initialFlipX { get; set; }
    public string? startingAnimation { get; set; }
    public bool startingLoop { get; set; }

    public SkeletonData? SkeletonData => core.data;
    public Skeleton Skeleton => core.skeleton ?? throw new InvalidOperationException($"Skeleton on '{name}' has no data.");
    public AnimationState AnimationState => core.state ?? throw new InvalidOperationException($"Skeleton on '{name}' has no data.");
    public bool valid => core.Valid;

    public string? skeletonDataName
    {
        get => dataName;
        set
        {
            dataName = value;
            var d = string.IsNullOrEmpty(value) ? null : SkeletonLibrary.Get(value);
            if (d != null) Initialize(d);
        }
    }

    public void Initialize(SkeletonData data) => core.Initialize(data, initialSkinName, initialFlipX, startingAnimation, startingLoop);

    public void ClearState() => core.ClearState();

    public override void Awake()
    {
        base.Awake();
        var d = core.data;
        core = new SkeletonCore();
        if (d != null) Initialize(d);
    }

    public TweenGroup? pausedWith { get; set; }

    public override void Update()
    {
        if (pausedWith is { } g && TweenManager.Current.IsGroupPaused(g)) return;
        float dt = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * timeScale;
        core.Step(dt);
    }

    internal override void Draw(UiDrawContext ctx)
    {
        if (!core.Valid) return;
        var tint = FinalColor(ctx);
        var keep = core.skeleton!.color;
        core.skeleton.color = keep * new Color(tint.r, tint.g, tint.b, 1);
        core.Draw(ctx.list, ctx.MapOf(transform.WorldMatrix), meshScale, tint.a);
        core.skeleton.color = keep;
    }
}
