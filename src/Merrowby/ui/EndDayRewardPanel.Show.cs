/*
 * Runs a finished day's reward as a coroutine, from the task counts to the last landed coin.
 * ShowReward computes the plan, builds the panel, calls Grant and then hands over to Play, so the
 * progress is already changed and saved when the first star appears. Play and CloseRewardPanel
 * meet through collectShown and collected: Play opens the gate, the button or the back key passes
 * it, and Play then launches the flights. Flights carry amounts for the held counters, not for the
 * progress. The in-air flags let an amount land once, whether its tween completes or Finish lands
 * it.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The reward's sequence: grant and save, open, stars one by one, Collect, then the flights. The wait after
// Collect is bounded by the clock, not by a flight, so a reward without coins ends too.
public sealed partial class EndDayRewardPanel
{
    /// <summary>How long after Collect the reward ends, whatever flies.</summary>
    public const float FlightsWait = 1.5f;
    /// <summary>
    /// StarStep spaces the stars as they light and also the five coins of a flight in Jump, so
    /// changing it moves both.
    /// </summary>
    const float StarStep = 0.15f, PunchSeconds = 0.3f;

    /// <summary>
    /// True for passedDay 0; it makes Collect need two presses.
    /// </summary>
    readonly bool firstReward;
    /// <summary>
    /// collectShown is the gate for Collect: presses before the stars are done are ignored.
    /// </summary>
    bool firstPressDone, collectShown;
    public bool collected;
    /// <summary>
    /// Real-clock time of Collect, from which FlightsWait is measured.
    /// </summary>
    double collectedAt;
    /// <summary>
    /// True while the life counter is held back for the heart; HeartArrived clears it, and one
    /// still set in Finish makes the counters be released there.
    /// </summary>
    bool heartHeld;
    /// <summary>
    /// Set by Play's first step, so it is null until the sequence has begun.
    /// </summary>
    UIPanelManager? ui;

    // What each flight still carries; landed at the end if a flight never arrived.
    readonly int[] coinShares = new int[5], tipShares = new int[5];
    /// <summary>
    /// Indices 0 to 4 are the coins and 5 to 9 the tip coins, as in flyingCoins.
    /// </summary>
    readonly bool[] coinInAir = new bool[10];
    bool heartInAir;
    Action[] coinArrive = Array.Empty<Action>();
    Action heartArrive = () => { };
    Action[] giftArrive = Array.Empty<Action>();

    /// <summary>
    /// The finished day's reward: granted and saved with the day's mark before anything shows, then its panel.
    /// A missing day record gives nothing and the cafe back; a panel that cannot show still grants.
    /// </summary>
    public static IEnumerator ShowReward(int passedDay, Action<EndDayRewardPanel?>? onPanel = null, Day? record = null)
    {
        // Without a progress manager there is nothing to grant to, so the routine ends before any
        // change.
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        // A record given by the caller is used as it is; otherwise the day is loaded by its
        // zero-based number.
        var day = record ?? AssetLoader.LoadDay(passedDay);
        if (day?.reward == null)
        {
            Log.Error($"Days: day {passedDay + 1} has no record or no reward; no reward is shown");
            yield break;
        }
        // Must come before Grant, which sets the three task counts back to 0; computed later, the
        // plan would see a day without tasks.
        var plan = Compute(day.reward, pm.nProductTasks, pm.nFurnitureTasks, pm.nManagementTasks, pm.tipsOn);
        var ui = UIPanelManager.manager;
        EndDayRewardPanel? panel = null;
        if (ui != null && ui.IsAlive)
        {
            // The catch turns a failed build into a null panel, so the grant below still happens.
            // Play is yielded outside this block because C# allows no yield return in a try that
            // has a catch.
            try { panel = new EndDayRewardPanel(ui.transform, plan, passedDay); }
            catch (Exception e)
            {
                Log.Exception(e, "Days: the end-of-day reward panel");
                panel = null;
            }
        }
        // Grant refuses a day already marked as rewarded; the panel built above is then removed
        // without having been played.
        if (!Grant(pm, plan, passedDay, out int tips, out bool kept, out double left))
        {
            panel?.Destroy();
            yield break;
        }
        if (panel == null || ui == null)
        {
            Log.Error($"Days: the end-of-day reward of day {passedDay + 1} had no screen; it was granted and saved and the day goes on");
            yield break;
        }
        // These three come from Grant and must be in place before Play: it holds the counters by
        // them, and Collect works out the infinite lives from them.
        panel.tipsGranted = tips;
        panel.keptInfinite = kept;
        panel.keptInfiniteLeft = left;
        onPanel?.Invoke(panel);
        // The finally clause also runs when Play throws or this iterator is disposed early, so the
        // caller is told the panel is gone and Finish cleans up.
        try { yield return panel.Play(ui, pm); }
        finally
        {
            onPanel?.Invoke(null);
            panel.Finish();
        }
    }

    IEnumerator Play(UIPanelManager ui, ProgressManager pm)
    {
        this.ui = ui;
        var hud = ui.uiManager != null && ui.uiManager.IsAlive ? ui.uiManager : null;
        // The life counter is held only if the reward itself starts the infinite lives; if they
        // were already running, the heart flies without a held counter.
        heartHeld = plan.minutes > 0 && !keptInfinite;
        // Uses tipsGranted, not plan.tipCoins, because the jar may have taken less than the plan
        // offered.
        ui.HoldEndDayCounters(plan.coins, tipsGranted, heartHeld);
        ui.DarkenScreen(null);
        hud?.HideButtons(true);
        // The earlier value is kept and put back later, so a block that was already set when the
        // reward began stays set.
        bool blocked = ui.metagameUIBlocked;
        ui.metagameUIBlocked = true;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_EndDay_Reward);
        ui.RegisterClose(root, CloseRewardPanelByKey);
        ui.OpenPanelTween(root, false, true);

        // ShownStars gives 0 for a category without tasks, although Compute gives products and
        // management at least one star.
        int[] earned = { plan.ShownStars(0), plan.ShownStars(1), plan.ShownStars(2) };
        for (int r = 0; r < 3; r++)
            for (int s = 0; s < earned[r] && s < 3; s++)
            {
                var star = stars[r, s];
                if (!star.IsAlive) continue;
                star.gameObject.SetActive(true);
                star.transform.DOPunchScale(new Vector3(0.15f, 0.15f, 1f), PunchSeconds, 7, 1f).SetUpdate(true);
                yield return Waits.RealSeconds(StarStep);
            }
        // The panel can vanish while the stars light. collected is still false then, so Finish
        // releases the held counters.
        if (!root.IsAlive) { ui.metagameUIBlocked = blocked; yield break; }
        if (plan.minutes > 0)
        {
            infiniteLifes.SetActive(true);
            infiniteLifes.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1f), PunchSeconds, 7, 1f).SetUpdate(true);
        }
        acceptRewardButton.gameObject.SetActive(true);
        acceptRewardButton.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1f), PunchSeconds, 7, 1f).SetUpdate(true);
        // Set after the button appears; any earlier and the back key could collect while stars are
        // still being lit.
        collectShown = true;

        while (!collected && root.IsAlive) yield return null;
        // The panel went without a press, so this moment counts as Collect and the wait below has
        // a start time.
        if (!collected) { collected = true; collectedAt = RealTime.Seconds; }

        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Day_Reward_Claim);
        ui.ShowStatusPanel();
        hud?.ShowButtons(false);
        hud?.ShowTaskSigns();
        ui.ManageBoosters();
        // The flights read their starting points from the panel's pictures, so they are launched
        // before the panel begins to shrink.
        LaunchFlights(ui);
        if (root.IsAlive)
            root.transform.DOScale(0f, 0.4f).SetEase(Ease.InBack).SetDelay(0.3f).SetUpdate(true);

        while (RealTime.Seconds - collectedAt < FlightsWait) yield return null;
        ui.metagameUIBlocked = blocked;
        ui.SetCountTipsText();
        hud?.HideButtons(false);
    }

    /// <summary>Collect (and the back key). On the game's first reward the first press lets the story explain it.</summary>
    public void CloseRewardPanel()
    {
        // Ignores presses before the button is shown and a second press after collecting, so the
        // lives are set once.
        if (collected || !collectShown) return;
        if (firstReward && !firstPressDone)
        {
            // Only the event is raised; the panel stays open, and the next press collects.
            firstPressDone = true;
            var hud = UIPanelManager.manager?.uiManager;
            if (hud != null && hud.IsAlive) hud.RaiseFirstRewardAccepted();
            return;
        }
        collected = true;
        collectedAt = RealTime.Seconds;
        var pm = ProgressManager.manager;
        // With 600 seconds left at the grant and 30 minutes given, the countdown is set to 600 +
        // 1800 = 2400 seconds, however long the panel stood open.
        if (plan.minutes > 0 && pm != null)
        {
            // The window counts from Collect: what ran down while the panel waited is given back.
            pm.SetInfiniteLifesLeft((keptInfinite ? keptInfiniteLeft : 0) + plan.minutes * 60.0);
            // Grant saved the countdown as it was then, so the new one needs its own save.
            pm.SavePlayerProgress();
        }
    }

    void CloseRewardPanelByKey()
    {
        // The tap sound is limited to presses that can have an effect.
        if (collectShown && !collected) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Close);
        CloseRewardPanel();
    }

    public bool CollectShown => collectShown;

    /// <summary>How many of the reward's objects are flying now.</summary>
    public int FlightsInTheAir
    {
        get
        {
            // Coins and the heart have flags; a gift has none, so its active object is counted
            // instead.
            int n = heartInAir ? 1 : 0;
            for (int i = 0; i < 10; i++) if (coinInAir[i]) n++;
            for (int k = 0; k < 3; k++) if (flyingGifts[k].IsAlive && flyingGifts[k].gameObject.activeSelf) n++;
            return n;
        }
    }
    public bool FirstPressDone => firstPressDone;

    // ---- flights ---------------------------------------------------------------------------------

    void BuildArrivals()
    {
        coinArrive = new Action[10];
        for (int i = 0; i < 10; i++)
        {
            // Each closure needs its own copy: a for loop has one shared variable, which would be
            // 10 by the time a coin lands.
            int k = i;
            coinArrive[i] = () => CoinArrived(k);
        }
        heartArrive = HeartArrived;
        giftArrive = new Action[3];
        for (int k = 0; k < 3; k++)
        {
            int s = k;
            giftArrive[k] = () => GiftArrived(s);
        }
    }

    /// <summary>
    /// Takes the centre of the rect if there is one, otherwise the position, and drops z to 0 so
    /// flights start in one plane.
    /// </summary>
    static Vector3 At(Transform t)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        var c = rt != null ? rt.worldCenter : t.position;
        return new Vector3(c.X, c.Y, 0f);
    }

    void LaunchFlights(UIPanelManager ui)
    {
        if (!flights.IsAlive) return;
        flights.transform.SetAsLastSibling();
        flights.gameObject.SetActive(true);
        float unit = ui.EndDayJumpUnit;
        // An amount below 5, such as 3, gives four coins a share of 0 and the last one all 3.
        SplitInFive(plan.coins, coinShares);
        SplitInFive(tipsGranted, tipShares);
        if (plan.coins > 0 && coinInReward.IsAlive)
        {
            var from = At(coinInReward.transform);
            coinInReward.enabled = false;
            // Coins and tips get jump powers of opposite sign, so their arcs bend opposite ways.
            Jump(0, from, ui.EndDayCoinsTarget(), -2f * unit);
        }
        // Tests the plan, not what the jar took: with a full jar five coins still fly, carrying
        // shares of 0.
        if (plan.tipCoins > 0 && tipCoinInReward.IsAlive)
            Jump(5, At(tipCoinInReward.transform), ui.EndDayTipsTarget(), 2f * unit);
        if (plan.minutes > 0 && infiniteLifes.IsAlive)
        {
            var from = At(infiniteLifes.transform);
            infiniteLifes.SetActive(false);
            var h = flyingHeart.transform;
            h.position = from;
            h.localScale = Vector3.One;
            flyingHeart.gameObject.SetActive(true);
            // HeartArrived does nothing unless this flag is set. The flight lasts 1.5 seconds, as
            // long as FlightsWait, so Finish may be the one to land it.
            heartInAir = true;
            h.DOJump(ui.EndDayLifesTarget(), -5f * unit, 1, 1.5f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(heartArrive);
            h.DOScale(0.7f, 1.5f).SetUpdate(true);
        }
        var play = ui.EndDayPlayTarget();
        for (int k = 0; k < plan.giftCount; k++)
        {
            if (!giftImages[k].IsAlive) continue;
            var from = At(giftImages[k].transform);
            giftImages[k].gameObject.SetActive(false);
            var g = flyingGifts[k].transform;
            g.position = from;
            g.localScale = Vector3.One;
            flyingGifts[k].gameObject.SetActive(true);
            g.DOJump(play, -2f * unit, 1, 1.5f).SetUpdate(true).OnComplete(giftArrive[k]);
        }
    }

    // Five coins from one place, 0.15 s apart; first index 0 for the coins, 5 for the tip coins.
    void Jump(int first, Vector3 from, Vector3 to, float power)
    {
        for (int i = 0; i < 5; i++)
        {
            var c = flyingCoins[first + i];
            var t = c.transform;
            t.position = from;
            t.localScale = new Vector3(0.85f, 0.85f, 1f);
            c.gameObject.SetActive(true);
            coinInAir[first + i] = true;
            // The last coin starts at 4 × 0.15 = 0.6 seconds and lands at 1.35, inside the 1.5 of
            // FlightsWait.
            float delay = i * StarStep;
            t.DOJump(to, power, 1, 0.75f).SetDelay(delay).SetUpdate(true).OnComplete(coinArrive[first + i]);
            t.DOScale(0.7f, 0.75f).SetDelay(delay).SetUpdate(true);
        }
    }

    void CoinArrived(int i)
    {
        // Called by the tween and by Finish; the flag makes the second call do nothing, so a share
        // is not counted twice.
        if (!coinInAir[i]) return;
        coinInAir[i] = false;
        if (flyingCoins[i].IsAlive) flyingCoins[i].gameObject.SetActive(false);
        var u = ui;
        if (u == null || !u.IsAlive) return;
        // Index 7, for example, is the third tip coin and lands tipShares[2].
        if (i < 5) u.LandEndDayCoins(coinShares[i]);
        else u.LandEndDayTips(tipShares[i - 5]);
    }

    void HeartArrived()
    {
        if (!heartInAir) return;
        heartInAir = false;
        if (flyingHeart.IsAlive) flyingHeart.gameObject.SetActive(false);
        // Passes on whether the counter was held; clearing the flag afterwards keeps Finish from
        // releasing it again.
        if (ui != null && ui.IsAlive) ui.LandEndDayHeart(heartHeld);
        heartHeld = false;
    }

    /// <summary>
    /// A gift carries no amount, so it has no flag and Finish does not land it.
    /// </summary>
    void GiftArrived(int k)
    {
        if (flyingGifts[k].IsAlive) flyingGifts[k].gameObject.SetActive(false);
        if (ui != null && ui.IsAlive) ui.EndDayGiftLanded();
    }

    /// <summary>The end, however it came: what never landed lands now, and the panel leaves the stack and goes.</summary>
    void Finish()
    {
        // If Play never ran its first step the field is null, and the current manager is used.
        var u = ui ?? UIPanelManager.manager;
        if (u != null && u.IsAlive)
        {
            // Landing comes before the tweens are killed and the objects destroyed, since a killed
            // flight would not bring its share.
            for (int i = 0; i < 10; i++) if (coinInAir[i]) CoinArrived(i);
            if (heartInAir) HeartArrived();
            // Held but never launched (the sequence was stopped before Collect): the pills show the progress.
            if (!collected || heartHeld)
            {
                u.LandEndDayCoins(0);
                u.ReleaseHeldCounters();
            }
            // Undoes RegisterClose, so the back key no longer reaches this panel.
            u.ForgetClose(root);
            if (u.IsOpened(root)) u.PanelClosed(root);
        }
        // Tweens are stopped before Destroy so that none goes on moving an object that is gone.
        for (int i = 0; i < 10; i++) if (flyingCoins[i].IsAlive) flyingCoins[i].transform.DOKill();
        if (flyingHeart.IsAlive) flyingHeart.transform.DOKill();
        for (int k = 0; k < 3; k++) if (flyingGifts[k].IsAlive) flyingGifts[k].transform.DOKill();
        if (root.IsAlive) root.transform.DOKill();
        Destroy();
    }
}
