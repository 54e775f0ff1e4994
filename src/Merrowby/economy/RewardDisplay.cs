using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// Shows the queued gifts one at a time, as the gift panel or, while the cafe is busy, as the gift box beside
/// the lives pill. The gift is granted and saved at Claim; the heart's flight only animates it, and the panel
/// ends within <see cref="FinishBound"/> of the claim whatever happens to the flight.
/// </summary>
public partial class RewardDisplay : Component
{
    /// <summary>The longest the panel may stay after Claim, in seconds of real time.</summary>
    public const float FinishBound = 2f;

    public RewardInfoDisplay rewardInfoForDisplay = new();
    public bool showingInfoReward;
    public RewardInfoPanel? currentReward;
    public Tween backgroundImageRotation;

    bool claimed, panelShown, buttonTapped, blockedBefore;
    double claimedAt;

    /// <summary>The pipeline on the cafe world: gatherer, filler, display and observer sharing their lists.</summary>
    public static RewardDisplay Attach(SceneObject world, out RewardDisplayInfoFiller filler, out PushRewardNotificationObserver observer)
    {
        var gatherer = world.AddComponent<RewardGatherer>();
        filler = world.AddComponent<RewardDisplayInfoFiller>();
        var display = world.AddComponent<RewardDisplay>();
        observer = world.AddComponent<PushRewardNotificationObserver>();
        filler.rewards = gatherer.unprocessedRewards;
        filler.rewardInfoForDisplay = display.rewardInfoForDisplay;
        observer.rewardDisplay = display;
        observer.rewardInfoFiller = filler;
        display.drawn = true;
        return display;
    }

    public override void OnEnable() => EventsManager.OnRewardAnimationFinished += FinishedAnimation;

    public override void OnDisable() => EventsManager.OnRewardAnimationFinished -= FinishedAnimation;

    public override void Update()
    {
        if (currentReward == null || !claimed || RealTime.Seconds - claimedAt < FinishBound) return;
        Log.Warning("Gift: the heart's flight did not end in time; the panel closes");
        var reward = currentReward;
        EventsManager.FireRewardAnimationFinished(reward);
        if (currentReward == reward) FinishedAnimation(reward);
    }

    public override void OnDestroy()
    {
        // The cafe going away mid-gift must not leave the next one blocked; the grant itself is saved already.
        if (panelShown && UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = blockedBefore;
        if (claimed) RewardProgressUpdater.ShowProgress();
        if (SceneObject.Alive(canvasRoot)) SceneObject.Destroy(canvasRoot!);
    }

    /// <summary>True while a gift is on display or has just been put on display; false when there is nothing to show.</summary>
    public virtual bool DisplayReward(bool showPanel)
    {
        if (currentReward != null)
        {
            // A gift waiting as the box opens as the panel when asked (the back key), once.
            if (showPanel && !panelShown && !claimed) HideButtonAndShowPanel();
            return true;
        }
        currentReward = rewardInfoForDisplay.GetNextRewardInfoPanel();
        claimed = buttonTapped = false;
        return ShowPanelOrButton(showPanel);
    }

    /// <summary>Whether a gift is current or queued.</summary>
    public virtual bool IsRewardWaiting() => currentReward != null || rewardInfoForDisplay.Count > 0;

    /// <summary>Whether the gift panel is on screen now.</summary>
    public virtual bool IsRewardShown() => panelShown;

    /// <summary>The gift box is on screen.</summary>
    public bool IsGiftButtonShown => currentReward != null && !panelShown && !buttonTapped;

    bool ShowPanelOrButton(bool showPanel)
    {
        if (currentReward == null || showingInfoReward) return false;
        showingInfoReward = true;
        if (showPanel) ShowPanel();
        else ShowButton();
        return true;
    }

    void ShowPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui != null)
        {
            blockedBefore = ui.metagameUIBlocked;
            ui.metagameUIBlocked = true;
        }
        panelShown = true;
        OpenPanelLook(currentReward!);
    }

    void ShowButton() => OpenButtonLook();

    /// <summary>The gift box's tap: the panel opens at once, once per gift, and not while the cafe is busy.</summary>
    public void HideButtonAndShowPanel()
    {
        if (currentReward == null || buttonTapped || panelShown || claimed) return;
        if (UIPanelManager.manager?.metagameUIBlocked == true) return;
        buttonTapped = true;
        CloseButtonLook();
        ShowPanel();
    }

    /// <summary>Claims the gift on display: granted and saved now, once, whatever is pressed again.</summary>
    public virtual void ClaimReward()
    {
        if (currentReward == null || claimed) return;
        var reward = currentReward;
        bool granted = RewardProgressUpdater.UpdateProgress(reward);
        claimed = true;
        claimedAt = RealTime.Seconds;
        // Nothing to grant into: the panel still goes, so the cafe is never left behind it.
        if (granted) EventsManager.FireRewardClaimed(reward);
        // Without a heart in the air there is nothing to wait for.
        if (currentReward == reward && (rewardAnimation == null || !rewardAnimation.Flying)) EventsManager.FireRewardAnimationFinished(reward);
        if (currentReward == reward && !IsSubscribed) FinishedAnimation(reward);
    }

    bool IsSubscribed => enabled && gameObject.activeInHierarchy;

    void FinishedAnimation(RewardInfoPanel reward)
    {
        if (currentReward == null || !ReferenceEquals(reward, currentReward) || !claimed) return;
        var ui = UIPanelManager.manager;
        if (panelShown && ui != null) ui.metagameUIBlocked = blockedBefore;
        RewardProgressUpdater.ShowProgress();
        showingInfoReward = false;
        currentReward = null;
        claimed = panelShown = false;
        backgroundImageRotation.Kill();
        ClosePanelLook();
    }
}
