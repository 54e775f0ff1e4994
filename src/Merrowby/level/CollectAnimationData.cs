/*
 * Holds only tuning values with their defaults and no logic, so changing a public field affects
 * just the instance it is set on.
 */
using Merrowby.Platform.Tweens;

namespace Merrowby.Animation;

/// <summary>How counted pieces travel to their goal icons.</summary>
public class CollectAnimationData
{
    public float timeToMoveUpward = 0.5f;
    public Ease easeFunctionForUpward = Ease.OutQuad;
    public float speed = 12f;
    public float minTimeToReachWinningCondition = 0.2f;
    public float maxScale = 1.3f;
    public float maxScaleToDefaultScaleRelativeTime = 0.5f;
    public Ease easeFunctionForJump = Ease.InQuad;
    public float jumpPower = 1f;
}
