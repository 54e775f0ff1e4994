/*
 * Builds tweens on a transform: moves, turns, scales, punches, shakes, jumps and paths. The public
 * methods choose which property to drive and pass it to a private builder, or fill in a blend
 * directly. The builder takes a core through New, stores the fields its shape will read later, and
 * wraps the core in a handle that remembers its version. The transform's starting value is not
 * read here but when the tween first plays, so a tween queued behind another starts from where
 * that one left the transform.
 */
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tweens;

/// <summary>The usual motions of a transform. Each tween's target is the transform, so killing by target stops them.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Bits of the axis mask that TweenCore.Write tests; an axis whose bit is clear keeps its
    /// current value.
    /// </summary>
    private const byte X = 1, Y = 2;

    /// <summary>
    /// The transform is stored twice for two uses: Read and Write go through transform, while
    /// target decides whether the tween's owner is still alive. SetTarget therefore changes the
    /// second without changing what is moved.
    /// </summary>
    private static TweenCore New(Transform t, Plug plug, Shape shape, float duration)
    {
        var c = TweenEngine.NewValue(TweenManager.Of(t), plug, duration);
        c.transform = t;
        c.target = t;
        c.shape = shape;
        return c;
    }

    /// <summary>
    /// The default mask has all four bits set, which lets Write skip the extra read it needs to
    /// preserve unselected axes.
    /// </summary>
    private static Tween Lerp(Transform t, Plug plug, Vector3 end, float duration, bool snapping, byte axes = 0b1111)
    {
        var c = New(t, plug, Shape.Lerp, duration);
        c.end = new Vector4(end, 0);
        c.snapping = snapping;
        c.axes = axes;
        return new Tween(c);
    }

    public static Tween DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.Position, endValue, duration, snapping);

    /// <summary>
    /// The zeros for y and z do not reach the transform: with only the X bit set, Write replaces
    /// them with the current y and z.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.Position, new Vector3(endValue, 0, 0), duration, snapping, X);

    public static Tween DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.Position, new Vector3(0, endValue, 0), duration, snapping, Y);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.LocalPosition, endValue, duration, snapping);

    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.LocalPosition, new Vector3(endValue, 0, 0), duration, snapping, X);

    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Lerp(t, Plug.LocalPosition, new Vector3(0, endValue, 0), duration, snapping, Y);

    public static Tween DOScale(this Transform t, float endValue, float duration) =>
        Lerp(t, Plug.LocalScale, new Vector3(endValue), duration, false);

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        Lerp(t, Plug.LocalScale, endValue, duration, false);

    /// <summary>Moves by an offset, adding to whatever else moves the transform at the same time.</summary>
    public static Tween DOBlendableMoveBy(this Transform t, Vector3 by, float duration)
    {
        // For a blend, end holds the whole offset, not a destination. Each step adds only the part
        // of it that fell due since the last step to the current position, so two blends of 3 and
        // 4 on x move it by 7.
        var c = New(t, Plug.Position, Shape.Blend, duration);
        c.end = new Vector4(by, 0);
        return new Tween(c);
    }

    public static Tween DOBlendableLocalMoveBy(this Transform t, Vector3 by, float duration)
    {
        var c = New(t, Plug.LocalPosition, Shape.Blend, duration);
        c.end = new Vector4(by, 0);
        return new Tween(c);
    }

    /// <summary>Scales by adding an amount, on top of other scale tweens running at the same time.</summary>
    public static Tween DOBlendableScaleBy(this Transform t, Vector3 by, float duration)
    {
        var c = New(t, Plug.LocalScale, Shape.Blend, duration);
        c.end = new Vector4(by, 0);
        return new Tween(c);
    }

    public static Tween DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, Plug.Euler, endValue, duration, mode);

    public static Tween DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, Plug.LocalEuler, endValue, duration, mode);

    /// <summary>
    /// Angles are in degrees. Marking the core as a rotation matters only in Fast mode, where
    /// Startup shifts the start by whole turns so that each axis goes the short way; the other
    /// modes interpolate the angles as given.
    /// </summary>
    private static Tween Rotate(Transform t, Plug plug, Vector3 endValue, float duration, RotateMode mode)
    {
        var c = New(t, plug, Shape.Lerp, duration);
        c.end = new Vector4(endValue, 0);
        c.isRotation = true;
        c.rotateMode = mode;
        return new Tween(c);
    }

    /// <summary>Kicks the local position towards <paramref name="punch"/> and swings back to rest. Vibrato is swings per second; elasticity 0..1 is how far each swing goes past the start.</summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Punch(t, Plug.LocalPosition, punch, duration, vibrato, elasticity, snapping);

    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Plug.LocalScale, punch, duration, vibrato, elasticity, false);

    public static Tween DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Plug.LocalEuler, punch, duration, vibrato, elasticity, false);

    private static Tween Punch(Transform t, Plug plug, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
    {
        var c = New(t, plug, Shape.Punch, duration);
        // The swings are laid out over evenly spaced progress, so a linear ease gives each the
        // same time. A later SetEase would stretch some and squeeze others.
        c.ease = Ease.Linear;
        c.shapeVector = punch;
        // Zero or negative vibrato still gives one swing, because the swing count has a floor of
        // one.
        c.vibrato = Math.Max(0, vibrato);
        c.elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.snapping = snapping;
        return new Tween(c);
    }

    /// <summary>Shakes the local position in the x-y plane and comes back to rest. Randomness (degrees) widens the direction of each swing.</summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, Plug.LocalPosition, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(t, Plug.LocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalScale, duration, new Vector3(strength), vibrato, randomness, false, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalScale, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>
    /// Strength scales x and y only; BuildShake leaves z at zero, for scale as well as position.
    /// Randomness is the largest deviation either side of a straight reversal: 0 shakes along one
    /// line, 180 lets each swing go in any direction.
    /// </summary>
    private static Tween Shake(Transform t, Plug plug, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var c = New(t, plug, Shape.Shake, duration);
        c.ease = Ease.Linear;
        c.shapeVector = strength;
        c.vibrato = Math.Max(0, vibrato);
        c.randomness = Math.Clamp(randomness, 0f, 180f);
        c.snapping = snapping;
        c.fadeOut = fadeOut;
        return new Tween(c);
    }

    /// <summary>Moves to <paramref name="endValue"/> in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/> (negative hops dip).</summary>
    public static Tween DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, Plug.Position, endValue, jumpPower, numJumps, duration, snapping);

    public static Tween DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Jump(t, Plug.LocalPosition, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// The ease is left as New gave it, and it shapes the hops along with the travel, since both
    /// are worked out from the same eased progress. At least one hop is made; a negative jumpPower
    /// is kept.
    /// </summary>
    private static Tween Jump(Transform t, Plug plug, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping)
    {
        var c = New(t, plug, Shape.Jump, duration);
        c.end = new Vector4(endValue, 0);
        c.jumpPower = jumpPower;
        c.numJumps = Math.Max(1, numJumps);
        c.snapping = snapping;
        return new Tween(c);
    }

    /// <summary>Travels at even speed from where the transform is through the given points. The points are copied.</summary>
    public static Tween DOPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, int resolution = 10) =>
        Path(t, Plug.Position, path, duration, pathType, resolution);

    public static Tween DOLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, int resolution = 10) =>
        Path(t, Plug.LocalPosition, path, duration, pathType, resolution);

    /// <summary>
    /// Null is treated as no points, which leaves the transform at its start for the whole
    /// duration. Resolution is the number of samples per curved segment, used as a divisor and so
    /// kept at one or more; linear paths ignore it.
    /// </summary>
    private static Tween Path(Transform t, Plug plug, Vector3[] path, float duration, PathType pathType, int resolution)
    {
        var c = New(t, plug, Shape.Path, duration);
        c.pathType = pathType;
        c.resolution = Math.Max(1, resolution);
        c.SetPathPoints(path ?? Array.Empty<Vector3>());
        return new Tween(c);
    }

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => TweenManager.Of(t).Kill(t, complete);
}
