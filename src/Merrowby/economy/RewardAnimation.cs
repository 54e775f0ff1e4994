/*
 * Answers a claim with fades and, for an infinite-lives gift, a heart's flight to the lives pill.
 * Init must come first, as it stores the images, the colours to return to and the shared
 * callbacks. flyingFor and landed hold the flight's state: Claimed sets them, Landed settles them
 * and fires the finished event once, and ResetLook settles them without firing.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The claim's show: Claim and the big heart go, the dim and the sunburst fade, and a heart flies to the lives pill
/// shrinking. It changes nothing of the progress; when the heart lands, or its flight is cut short, it says so.
/// </summary>
public class RewardAnimation : Component
{
    public const float scaleToMatchHeartStatus = 0.7f;
    /// <summary>
    /// The lifetime must exceed the flight: HideHeart runs once per claim and does nothing while
    /// the heart is in the air, so a shorter one would leave it on screen.
    /// </summary>
    public const float FlightSeconds = 1f, HeartLifetime = 1.1f;

    public Image? blockingImage, backgroundImage, heartImage;
    public SceneObject? claimButton;
    public Image? flyingHeart;
    public Color originalColorBlockingImage, originalColorBackgroundImage;

    RewardInfoPanel? flyingFor;
    bool landed = true;
    Action? onLanded, onHeartTimeUp;

    /// <summary>A heart is in the air for the claimed gift.</summary>
    public bool Flying => flyingFor != null && !landed;

    public void Init(Image blocking, Image background, Image heart, SceneObject claim, Image flying)
    {
        blockingImage = blocking;
        backgroundImage = background;
        heartImage = heart;
        claimButton = claim;
        flyingHeart = flying;
        originalColorBlockingImage = blocking.color;
        originalColorBackgroundImage = background.color;
        onLanded = Landed;
        onHeartTimeUp = HideHeart;
    }

    public override void OnEnable() => EventsManager.OnRewardClaimed += Claimed;

    public override void OnDisable() => EventsManager.OnRewardClaimed -= Claimed;

    void Claimed(RewardInfoPanel reward)
    {
        if (claimButton != null) claimButton.SetActive(false);
        if (heartImage != null) heartImage.enabled = false;
        blockingImage?.DOFade(0f, 0.1f).SetUpdate(true);
        backgroundImage?.DOFade(0f, 0.1f).SetUpdate(true);
        if (!string.Equals(reward.rewardType, RewardDisplayInfoFiller.InfiniteLives, StringComparison.OrdinalIgnoreCase)) return;
        var pill = UIPanelManager.manager?.lifesIcon;
        if (!SceneObject.Alive(flyingHeart) || heartImage == null || !SceneObject.Alive(pill) || !pill!.gameObject.activeInHierarchy)
        {
            Log.Warning("Gift: no lives pill to fly the heart to; the gift shows at once");
            return;
        }
        var heart = flyingHeart!;
        // Killed before the new state is set: a flight still running then reports its own reward
        // through onLanded. With the state set first, the new gift would count as landed at once.
        heart.transform.DOKill();
        flyingFor = reward;
        landed = false;
        heart.rectTransform.sizeDelta = heartImage.rectTransform.sizeDelta;
        heart.transform.position = heartImage.rectTransform.worldCenter;
        heart.transform.localEulerAngles = default;
        heart.transform.localScale = System.Numerics.Vector3.One;
        heart.gameObject.SetActive(true);
        heart.transform.SetAsLastSibling();
        heart.transform.DOMove(pill.worldCenter, FlightSeconds).SetEase(Ease.InOutQuad).SetUpdate(true);
        // The scale carries the callback for both ends, completion and kill; Landed lets only the
        // first through.
        heart.transform.DOScale(scaleToMatchHeartStatus, FlightSeconds).SetUpdate(true).OnComplete(onLanded).OnKill(onLanded);
        DOVirtual.DelayedCall(HeartLifetime, onHeartTimeUp!, true);
    }

    void Landed()
    {
        if (landed || flyingFor == null) return;
        // The state is settled before the event, so a listener that asks Flying or calls ResetLook
        // finds the flight over.
        landed = true;
        var reward = flyingFor;
        flyingFor = null;
        EventsManager.FireRewardAnimationFinished(reward);
    }

    void HideHeart()
    {
        // A timer left from an earlier claim finds landed false and leaves the new heart alone.
        if (landed && SceneObject.Alive(flyingHeart)) flyingHeart!.gameObject.SetActive(false);
    }

    /// <summary>The panel as it was before the claim, ready for the next gift; a heart still flying is dropped.</summary>
    public void ResetLook()
    {
        bool cutShort = !landed;
        // Set before DOKill, whose kill callback runs Landed; it then returns early and no
        // finished event is sent for a dropped heart.
        landed = true;
        flyingFor = null;
        if (cutShort && SceneObject.Alive(flyingHeart))
        {
            flyingHeart!.transform.DOKill();
            flyingHeart.gameObject.SetActive(false);
        }
        if (claimButton != null) claimButton.SetActive(true);
        if (heartImage != null) heartImage.enabled = true;
        // The fade is killed first, or it would go on overwriting the restored colour.
        if (blockingImage != null) { TweenEngine.Kill(blockingImage); blockingImage.color = originalColorBlockingImage; }
        if (backgroundImage != null)
        {
            TweenEngine.Kill(backgroundImage);
            backgroundImage.color = originalColorBackgroundImage;
            backgroundImage.transform.localEulerAngles = default;
        }
    }
}
