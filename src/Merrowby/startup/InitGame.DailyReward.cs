/*
 * Offers the day's gift on a card and grants it once. DailyRewardNeeded answers whether a gift is
 * due; ShowDailyReward then picks day and week, opens the card and waits frame by frame. The
 * buttons and the registered close lead to AcceptDailyReward, which moves dailyRewardState out of
 * Offered, stamps the time, grants and saves. The waiting coroutine sees the new state, closes the
 * card and ends after a bounded time.
 */
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

// The daily reward: a week of seven gifts, one per day of play, taken exactly once (twice the gift with the video).
public partial class InitGame
{
    public const int DailyRewardFromLevel = 21;
    /// <summary>After a claim the cafe goes on within this, whatever the flights do.</summary>
    public const float DailyRewardAfterClaimBound = 4f;
    public const string DailyRewardSource = "DAILYREWARD";

    /// <summary>
    /// Offered is the only state a claim is accepted from. ShowDailyReward sets it,
    /// AcceptDailyReward leaves it, and the coroutine polls it.
    /// </summary>
    public DailyRewardState dailyRewardState;
    public int dailyRewardIndex;
    public DailyRewardPanel? dailyRewardPanel;
    /// <summary>
    /// RealTime seconds at the claim, or -1 while there is none. The closing loop measures from it,
    /// so it is stamped in the same call that changes the state.
    /// </summary>
    double dailyRewardClaimedAt = -1;
    /// <summary>
    /// Reused for each coin gift: CoinShares fills it just before the coins fly.
    /// </summary>
    readonly int[] dailyCoinShares = new int[DailyReward.FlyingCoins];

    public virtual bool DailyRewardNeeded()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        return DailyRewardDue(pm.currentLevel, Prefs.GetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 0) != 0,
            pm.lastTimeDailyRewardReceived, Clock.Now);
    }

    /// <summary>Asked by the sequence: from level 21, never taken or last taken on an earlier calendar day.</summary>
    public static bool DailyRewardDue(int level, bool receivedOnce, DateTime lastReceived, DateTime now) =>
        level >= DailyRewardFromLevel && (!receivedOnce || now.Date > lastReceived.Date);

    /// <summary>
    /// Today's gift: none within 24 hours of the last one; the first ever is day 0 of week 0; after the seventh
    /// the next week starts. Missed days never reset the week. Stored indexes beyond the content wrap into it.
    /// </summary>
    public static bool ChooseDailyReward(bool receivedOnce, DateTime lastReceived, DateTime now, int lastIndex, int weekIndex,
        int weekCount, out int day, out int week)
    {
        day = 0;
        week = 0;
        if (weekCount <= 0) return false;
        // Counts whole 24-hour spans, unlike DailyRewardDue, which compares dates. Taken Monday
        // 20:00 and asked Tuesday 09:00, 13 hours truncate to 0 days and there is no gift yet. A
        // last time lying in the future gives zero or less and is refused too.
        if (receivedOnce && Math.Truncate((now - lastReceived).TotalDays) <= 0) return false;
        // The first gift ignores the stored indexes; day and week stay 0.
        if (!receivedOnce) return true;
        // The second remainder brings negative values into range, as % keeps the sign in C#. With
        // seven days, -1 becomes 6 and 9 becomes 2.
        int last = ((lastIndex % DailyRewardWeek.Days) + DailyRewardWeek.Days) % DailyRewardWeek.Days;
        week = weekIndex;
        if (last == DailyRewardWeek.Days - 1)
        {
            day = 0;
            week += 1;
        }
        else day = last + 1;
        if (week < 0) week = 0;
        // Wraps past the last week. With 4 weeks, stored week 3 and last day 6 give week 4, which
        // becomes week 0, day 0.
        week %= weekCount;
        return true;
    }

    public virtual IEnumerator ShowDailyReward()
    {
        var pm = ProgressManager.manager;
        if (pm == null || pm.currentLevel < DailyRewardFromLevel) yield break;
        AdsManager.instance?.FireAdViewPossible(AdType.MultiplyDaily);
        var weeks = pm.dailyRewardWeeks;
        if (weeks.Count == 0)
        {
            Log.Error("Daily reward: no weeks are authored; the daily reward is off");
            yield break;
        }
        bool received = Prefs.GetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 0) != 0;
        if (!ChooseDailyReward(received, pm.lastTimeDailyRewardReceived, Clock.Now, pm.lastDailyRewardIndex,
                pm.currentDailyRewardWeekIndex, weeks.Count, out int day, out int week)) yield break;
        if (received && (pm.currentDailyRewardWeekIndex >= weeks.Count || pm.lastDailyRewardIndex >= DailyRewardWeek.Days || pm.lastDailyRewardIndex < 0))
            Log.Warning($"Daily reward: stored week {pm.currentDailyRewardWeekIndex}, day {pm.lastDailyRewardIndex} lie beyond the content; wrapped to week {week}, day {day}");
        // AcceptDailyReward finds the gift through this week and dailyRewardIndex, so both must be
        // set before the card can be claimed.
        pm.currentDailyRewardWeekIndex = week;
        dailyRewardIndex = day;

        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            Log.Error("Daily reward: no shared canvas to show the card on; it is offered again next time");
            yield break;
        }
        var panel = dailyRewardPanel = new DailyRewardPanel(ui.transform);
        // Comparing with true makes a missing ads manager count as no offer, which is why the ! on
        // the next line holds.
        bool offerAd = AdsManager.instance?.ShowAdButton(AdType.MultiplyDaily) == true;
        if (offerAd) AdsManager.instance!.LoadAdsResources(AdType.MultiplyDaily);
        panel.Fill(weeks[week], day, offerAd);
        panel.claimButton.onClick.AddListener(OnDailyClaim);
        panel.adButton.onClick.AddListener(OnDailyAd);
        // Closing the card by its registered close claims the plain gift; it does not dismiss it.
        ui.RegisterClose(panel.root, OnDailyClaim);
        pm.dailyRewardAccepted = false;
        // Set before the panel opens, since a claim in any other state is ignored.
        dailyRewardState = DailyRewardState.Offered;
        dailyRewardClaimedAt = -1;

        uiManager?.HideAllUI(true);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Day_Reward);
        ui.OpenPanel(panel.root, false);
        panel.PlayReveal();

        // The card waits for the player; after the claim everything else is bounded.
        while (dailyRewardState == DailyRewardState.Offered && panel.root.IsAlive) yield return null;
        // Still Offered here means the loop ended because the card was destroyed. Nothing has been
        // granted or marked as taken.
        if (dailyRewardState == DailyRewardState.Offered)
        {
            Log.Error("Daily reward: the card went away untaken; it is offered again next time");
            dailyRewardState = DailyRewardState.None;
            yield break;
        }
        float flightTime = FlightTime(weeks[week], day);
        bool closed = false;
        while (true)
        {
            double since = RealTime.Seconds - dailyRewardClaimedAt;
            if (!closed && since >= 0.3)
            {
                closed = true;
                CloseDailyPanel(ui, panel);
            }
            // Leaves 1.5 seconds after the flights, up to the bound: a flight time of 1 ends at
            // 2.5 seconds, and anything above 2.5 is cut at 4. The card must have been closed as
            // well.
            if (closed && since >= Math.Min(flightTime + 0.5 + 1.0, DailyRewardAfterClaimBound)) break;
            yield return null;
        }
        // Set only after the wait, not at the claim itself, so it also tells that the card is
        // gone.
        pm.dailyRewardAccepted = true;
        dailyRewardPanel = null;
    }

    /// <summary>
    /// Coins take 1 second plus 0.15 for each coin after the first. Other gifts, and a day missing
    /// from the week, count as 1 second.
    /// </summary>
    static float FlightTime(DailyRewardWeek week, int day)
    {
        var r = day < week.dailyRewards.Count ? week.dailyRewards[day] : null;
        return r?.type == DailyRewardType.Coins ? (DailyReward.FlyingCoins - 1) * 0.15f + 1f : 1f;
    }

    void CloseDailyPanel(UIPanelManager ui, DailyRewardPanel panel)
    {
        if (!panel.root.IsAlive) return;
        // The registered close is dropped before the root is destroyed, so it cannot be called for
        // a card that is gone. The screen is lightened only when no other panel remains open.
        ui.ForgetClose(panel.root);
        ui.ClosePanelTween(panel.root, false, false, false);
        if (ui.LastOpenedPanel() == null) ui.LightenScreen(null);
        SceneObject.Destroy(panel.root.gameObject);
    }

    void OnDailyClaim() => AcceptDailyReward(false);
    // The ×2 shows only when the ads offer the doubling; the thanks pop-up's close takes the reward doubled.
    void OnDailyAd()
    {
        // Grants nothing itself. The state stays Offered until OnDailyRewardAdWatched reports the
        // reward.
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAlive) { Log.Warning("Daily reward: no ads manager; the doubling is not played"); return; }
        ads.LoadAdsResources(AdType.MultiplyDaily);
        ads.PlayRewardedVideoFor(AdType.MultiplyDaily, dailyRewardPanel?.adButton);
    }

    /// <summary>The rewarded video of the card ended with its reward.</summary>
    public void OnDailyRewardAdWatched() => AcceptDailyReward(true);

    /// <summary>
    /// The one accept: from the card's Offered state only, so Claim, Escape and a late video grant the gift once
    /// (the video twice, in one change). The grant and its marks are saved once; the flights only animate.
    /// </summary>
    public void AcceptDailyReward(bool fromAd)
    {
        // If Claim came first, the state is already Claimed and a video ending later stops here;
        // nothing is granted a second time.
        if (dailyRewardState != DailyRewardState.Offered) return;
        dailyRewardState = fromAd ? DailyRewardState.ClaimedWithAd : DailyRewardState.Claimed;
        dailyRewardClaimedAt = RealTime.Seconds;
        var pm = ProgressManager.manager;
        var panel = dailyRewardPanel;
        panel?.HideButtons();
        // The state and time are already set, so the coroutine still closes the card even though
        // nothing can be granted.
        if (pm == null) return;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Day_Reward_Claim);
        uiManager?.ShowAllUI();
        // The inner Max keeps the upper bound at 0 when there are no weeks; with -1 Math.Clamp
        // would throw before the empty test on the next line.
        int week = Math.Clamp(pm.currentDailyRewardWeekIndex, 0, Math.Max(0, pm.dailyRewardWeeks.Count - 1));
        if (pm.dailyRewardWeeks.Count == 0) return;
        var w = pm.dailyRewardWeeks[week];
        var reward = dailyRewardIndex < w.dailyRewards.Count ? w.dailyRewards[dailyRewardIndex] : null;
        int times = fromAd ? 2 : 1;
        var origin = panel?.TodayCentre ?? default;
        panel?.HideTodayGift();

        // The marks and the grant are all made before the single save below, so the progress is
        // stored with the gift and its day together.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, 1);
        pm.lastTimeDailyRewardReceived = Clock.Now;
        pm.lastDailyRewardIndex = dailyRewardIndex;
        if (reward == null) Log.Error($"Daily reward: week {week} has no day {dailyRewardIndex}; the day is marked taken with nothing given");
        else GrantDailyReward(pm, reward, w.ItemCount(dailyRewardIndex) * times, times, origin);
        pm.SavePlayerProgress();
    }

    /// <summary>
    /// The item count arrives already multiplied: 2 items with the video come in as 4. Minutes and
    /// coins are not, so those cases apply times themselves. The flights go through ui?., so
    /// without a canvas the gift is still granted.
    /// </summary>
    void GrantDailyReward(ProgressManager pm, DailyReward r, int items, int times, System.Numerics.Vector3 origin)
    {
        var ui = UIPanelManager.manager;
        var bank = BankManager.manager;
        switch (r.type)
        {
            case DailyRewardType.InfiniteLifes:
                pm.AddInfiniteLifesMinutes(r.minutesInfiniteLifes * times);
                ui?.FlyDailyHeart(origin);
                break;
            case DailyRewardType.Booster:
                if (bank == null) { Log.Error("Daily reward: no catalogue; the booster is not granted"); break; }
                PurchaseManager.AddBooster(pm, bank, r.boosterType, items, 0);
                ui?.FlyDailyItem(DailyRewardPanel.ItemSprite(r), origin, r.type == DailyRewardType.Booster ? 1.2f : 1f, items);
                break;
            case DailyRewardType.PowerUp:
                if (bank == null) { Log.Error("Daily reward: no catalogue; the power-up is not granted"); break; }
                PurchaseManager.AddPowerUp(pm, bank, r.powerUpType, items);
                ui?.FlyDailyItem(DailyRewardPanel.ItemSprite(r), origin, 1f, items);
                break;
            case DailyRewardType.Coins:
                int coins = Math.Max(0, r.coins) * times;
                // Does not save here, because AcceptDailyReward saves once after the grant. A
                // negative amount was raised to 0 above; 50 coins with the video make 100.
                pm.Grant(Currency.Coins, coins, DailyRewardSource, save: false);
                DailyReward.CoinShares(coins, dailyCoinShares);
                ui?.FlyDailyCoins(origin, dailyCoinShares);
                break;
        }
    }
}
