using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

// The bee's flights: to its target tilted toward it, to a marked position (the double-bee start), and off the
// screen past its target on the side it faced.
public static partial class TweenManagerGame
{
    public const float BeeJumpPower = 1f, BeeLeaveSeconds = 1f;
    public static readonly Vector3 BeeLeaveOffset = new(20f, 10f, 0f);

    /// <summary>Tilts 45° toward the target and jumps there; ends when the bee has landed.</summary>
    public static IEnumerator BeeGoToTarget(SceneObject? beeFlying, Square squareOfTarget, Tile beeTile, float secondsToTarget)
    {
        if (BoardObjects.IsAttached(beeTile))
        {
            float tilt = squareOfTarget.localPosition.X > beeTile.Pos.X ? -45f : 45f;
            beeTile.rotation = tilt;
            var t = (beeFlying ?? beeTile.gameObject).transform;
            t.localEulerAngles = new Vector3(0f, 0f, tilt);
            t.DOLocalJump(squareOfTarget.localPosition, BeeJumpPower, 1, secondsToTarget);
        }
        else beeTile.Pos = squareOfTarget.localPosition;
        yield return Waits.Seconds(secondsToTarget);
    }

    /// <summary>Jumps to a position, then hides the bee and puts it back where it started, ready to show again.</summary>
    public static IEnumerator BeeGoToPosition(SceneObject beeFlying, Vector3 position, float secondsToPosition)
    {
        var t = beeFlying.transform;
        var start = t.position;
        t.localEulerAngles = new Vector3(0f, 0f, position.X - start.X > 0f ? -45f : 45f);
        // Waiting on the jump itself: a plain timer can end a frame before the jump's last step, which would
        // then carry the hidden bee back to the mark.
        yield return t.DOJump(position, 1.5f, 1, secondsToPosition).WaitForCompletion();
        beeFlying.SetActive(false);
        t.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        t.position = start;
        t.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Away past the target on the side the bee flew; straight up leaves to the left.</summary>
    public static IEnumerator BeeLeavesScreen(Tile beeTile, Square squareOfTarget)
    {
        var home = beeTile.pieceInfo.square;
        if (BoardObjects.IsAttached(beeTile))
            beeTile.transform.DOLocalJump(squareOfTarget.localPosition + BeeLeaveVector(squareOfTarget, home), BeeJumpPower, 1, BeeLeaveSeconds);
        yield return Waits.Seconds(BeeLeaveSeconds);
    }

    public static Vector3 BeeLeaveVector(Square target, Square? home)
    {
        float dx = home != null && target.localPosition.X > home.localPosition.X ? BeeLeaveOffset.X : -BeeLeaveOffset.X;
        return new Vector3(dx, BeeLeaveOffset.Y, 0f);
    }
}
