/*
 * Runs what follows a rewarded video attempt: a thanks pop-up that leads into the follow-up of the
 * video's kind, or a failure pop-up that puts the offering place back. Each opening sets an owed
 * flag, wires the buttons with the ad kind and shows the panel over a shared dark layer. Closing
 * takes the flag and starts a coroutine inside Counted, which keeps popUpSequencesRunning right
 * and cleans up after an exception. Coins are held off the counter when the thanks pop-up opens,
 * and either fly to it during the close or land in EndPopUp. A sequence finishes by clearing
 * viewingAd on the panel manager, so new steps belong before that point.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The pop-ups around a rewarded video: thanks for watching, with the follow-up of each kind, and something went
// wrong. Each opening closes once, whichever of its buttons or the back key comes first.
public partial class AdsManager
{
    /// <summary>The ad pop-ups while they exist; the back key closes them through their own closes.</summary>
    public RectTransform? thanksForWatchingPopUpInstance, somethingWentWrongWithAdPopUp;
    public AdType lastAdTypeSeen;

    // Filled by the shared loader while the ad panels exist; empty otherwise.
    public SceneObject? darkLayerThanksForWatchingPopUp, leftSideRewardedAdButtonAlert;
    public Button? closeSomethingWentWrongWithAdPopUpButton, closeThanksForWathingAdPopUpButton;
    public Button? pickRewardButton, seeMoreButton, playWithExtraBoosterButton;
    public SceneObject? thanksForDailyAd, thanksForLifeAd, thanksForMovesEndLevelAd, thanksForBoosterPreLevelAd,
        thanksForMultiplyDailyAd, thanksForUnlockFurnitureAd, thanksForRandomRewardAd;
    public TextLabel? rewardTextCoins, rewardTextMovesEndLevel, seeMoreRewardTextCoins;
    public Image? unlockedFurniture;
    /// <summary>
    /// Position markers: PlacePickReward copies their anchoredPosition to the pick-reward button,
    /// depending on whether see more is shown too.
    /// </summary>
    public RectTransform? pickRewardButtonAdPosition, pickRewardButtonNoAdPosition;
    /// <summary>
    /// Start points of the coin and heart flights, read while the pop-up is still open.
    /// </summary>
    public RectTransform? coinInThanksForWatchingPanel, heartInThanksForWatchingPanel;
    public Dictionary<RewardType, SceneObject> randomRewardPanels = new();
    public Dictionary<RewardType, TextLabel> randomRewardTexts = new();
    /// <summary>
    /// Pictures by reward type; FlyRandomReward takes the flight's start point from the one that
    /// matches the reward.
    /// </summary>
    public Dictionary<RewardType, Image> randomRewardImages = new();

    /// <summary>Set while the thanks pop-up of one video waits for its close; cleared by the first close.</summary>
    bool thanksCloseOwed;
    /// <summary>
    /// The same once-only latch for the failure pop-up. Its close has no failure mode that gets
    /// past the latch, so it must be set before any call to that close.
    /// </summary>
    bool failureCloseOwed;
    /// <summary>What the video of the open thanks pop-up paid; its flights use this, never a text.</summary>
    RewardInfo thanksRewardInfo = new();

    /// <summary>The HUD's buttons were up when the coins pop-up hid them: its close brings them back, and only then.</summary>
    bool hudButtonsHiddenByPopUp;
    /// <summary>The watched coins, paid already, kept off the counter until they fly to it.</summary>
    int coinsHeldForFlight;

    /// <summary>The close sequences running now (tests wait on them).</summary>
    public int popUpSequencesRunning;

    /// <summary>
    /// Gives null for a manager that is destroyed but still referenced as well as for a missing
    /// one, so callers need just one null check.
    /// </summary>
    static UIPanelManager? Panels => UIPanelManager.manager is { IsAlive: true } ui ? ui : null;

    static void Show(SceneObject? o, bool on)
    {
        // Objects already in the wanted state are left alone, and null or destroyed ones are
        // ignored, so callers may pass widgets that are not loaded.
        if (SceneObject.Alive(o) && o!.activeSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// A dead component is turned into null first, so its gameObject is not touched.
    /// </summary>
    static void Show(Component? c, bool on) => Show(c != null && c.IsAlive ? c.gameObject : null, on);

    // ---- thanks for watching ---------------------------------------------------------------------

    /// <summary>
    /// Opens the thanks pop-up with the content of the video's kind. When its widgets are missing the follow-up
    /// still happens, through the close in its failure mode.
    /// </summary>
    public void OpenThanksForWatchingPopUp(AdType adType, RewardInfo info)
    {
        lastAdTypeSeen = adType;
        thanksRewardInfo = info;
        // Set before the checks below, so that an early exit settles this opening too: the failure
        // close clears it, and a later normal close then does nothing.
        thanksCloseOwed = true;
        var ui = Panels;
        var popUp = thanksForWatchingPopUpInstance;
        if (ui == null || !SceneObject.Alive(popUp))
        {
            Log.Warning($"Ads: the thanks pop-up is not loaded; the {adType} video's follow-up runs without it");
            CloseThanksForWatchingPopUp(adType, true);
            return;
        }
        // Filling comes before the panel is opened, so an exception in it turns into a follow-up
        // without a pop-up instead of a half-filled panel.
        try { FillThanksForWatchingPopUp(adType, info); }
        catch (Exception e)
        {
            Log.Exception(e, $"Ads: filling the thanks pop-up for {adType}");
            CloseThanksForWatchingPopUp(adType, true);
            return;
        }
        // Comes after the fill has succeeded, so a fill that throws has put no new coins on hold.
        HoldCoinsForFlight(ui, adType, info);
        ShowDarkLayer(popUp!);
        // A pop-up that already counts as opened only gets its new content; the opening tween is
        // not started a second time.
        if (!ui.IsOpened(popUp)) ui.OpenPanelTween(popUp!, false, true);
        popUp!.transform.SetAsLastSibling();
    }

    /// <summary>
    /// One pop-up instance serves all kinds, so everything optional is hidden first and the switch
    /// shows only what this kind needs. Buttons are wired and enabled last, after the content is in
    /// place.
    /// </summary>
    void FillThanksForWatchingPopUp(AdType adType, RewardInfo info)
    {
        foreach (var g in ThanksContents()) Show(g, false);
        Show(seeMoreButton, false);
        Show(pickRewardButton, false);
        Show(playWithExtraBoosterButton, false);
        // The default place, for a pick-reward button without see more; the daily case moves it
        // when both are shown.
        PlacePickReward(pickRewardButtonNoAdPosition);
        switch (adType)
        {
            case AdType.DailyAd:
                // The task lists' buttons go while the thanks are up; the close asks for them
                // again if the daily ad may still be offered.
                RemoveRewardedAdPanelsInstances();
                Show(thanksForDailyAd, true);
                if (rewardTextCoins != null)
                {
                    rewardTextCoins.text = Number(info.rewardAmount);
                    var c = rewardTextCoins.color;
                    // The close fades this label to alpha 0 and the label is reused, so each
                    // opening starts it at 0 and fades it back to 1.
                    rewardTextCoins.color = new Color(c.r, c.g, c.b, 0f);
                    rewardTextCoins.DOFade(1f, 0.1f).SetUpdate(true);
                }
                Show(pickRewardButton, true);
                var hud = Panels?.uiManager;
                hudButtonsHiddenByPopUp = hud != null && hud.IsAlive && hud.buttonsShown;
                if (hudButtonsHiddenByPopUp) hud!.HideButtons(true);
                // See more appears only if another daily video can be offered. Its amount is asked
                // for afresh, since it belongs to the next video and not to the one in info.
                if (ShowAdButton(AdType.DailyAd))
                {
                    Show(seeMoreButton, true);
                    if (seeMoreRewardTextCoins != null) seeMoreRewardTextCoins.text = Number(GetRewardAmount(AdType.DailyAd, GetPlacementID(AdType.DailyAd), RewardType.Coins));
                    PlacePickReward(pickRewardButtonAdPosition);
                }
                break;
            case AdType.LifeAd:
                Show(thanksForLifeAd, true);
                Show(pickRewardButton, true);
                break;
            case AdType.MovesAdEndLevel:
                Show(thanksForMovesEndLevelAd, true);
                if (rewardTextMovesEndLevel != null) rewardTextMovesEndLevel.text = "+" + Number(info.rewardAmount);
                Show(pickRewardButton, true);
                break;
            case AdType.BoosterPreLevel:
                Show(thanksForBoosterPreLevelAd, true);
                Show(playWithExtraBoosterButton, true);
                break;
            case AdType.MultiplyDaily:
                Show(thanksForMultiplyDailyAd, true);
                Show(pickRewardButton, true);
                break;
            case AdType.UnlockFurniture:
                Show(thanksForUnlockFurnitureAd, true);
                // Without a usable sprite the image keeps the picture it had.
                if (unlockedFurniture != null && UnlockedOptionSprite() is { } sprite) unlockedFurniture.spriteName = sprite;
                Show(pickRewardButton, true);
                break;
            case AdType.LeftSide:
            case AdType.Character:
                // The left-side panel is only made invisible and untouchable here; its object
                // stays active. EndLeftSideRewardedAdOffer relies on that in the close, as it
                // looks for an open or active panel to close.
                if (adType == AdType.LeftSide) HideGroup(leftSideRewardedAdPanelCanvasGroup);
                else HideBalloon();
                Show(thanksForRandomRewardAd, true);
                ShowRewardOf(randomRewardPanels, randomRewardTexts, info);
                Show(pickRewardButton, true);
                break;
        }
        WireOnly(closeThanksForWathingAdPopUpButton, adType);
        WireOnly(pickRewardButton, adType);
        WireOnly(playWithExtraBoosterButton, adType);
        if (seeMoreButton != null)
        {
            seeMoreButton.onClick.RemoveAllListeners();
            Ui.Acknowledged(seeMoreButton);
            seeMoreButton.onClick.AddListener(SeeMore);
        }
        // The previous close disabled these buttons, so a reused pop-up needs them enabled again.
        foreach (var b in ThanksButtons()) if (b != null) b.interactable = true;
    }

    /// <summary>
    /// The ad kind is captured in the listener, so old listeners must go at each opening. Otherwise
    /// a life video followed by a daily one would leave a button that also calls the close with
    /// LifeAd, and the latch lets only the first call through.
    /// </summary>
    void WireOnly(Button? b, AdType adType)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        Ui.Acknowledged(b, b == closeThanksForWathingAdPopUpButton);
        b.onClick.AddListener(() => CloseThanksForWatchingPopUp(adType, false));
    }

    /// <summary>See more: this pop-up closes as its button would, then another coins video plays.</summary>
    void SeeMore()
    {
        // Checked here as well as in the close, because a press after another button has closed
        // the pop-up would otherwise still queue a video.
        if (!thanksCloseOwed) return;
        CloseThanksForWatchingPopUp(AdType.DailyAd, false);
        // The close raises popUpSequencesRunning before it starts its routine, so this wait cannot
        // slip past before the close has begun. The next video starts after EndPopUp has cleared
        // viewingAd for this one.
        StartRoutine(AfterSequences(() => PlayRewardedVideoFor(AdType.DailyAd)));
    }

    /// <summary>
    /// Waits for the close sequences of both pop-ups, as they share the counter; with none running,
    /// the action runs without waiting.
    /// </summary>
    IEnumerator AfterSequences(Action then)
    {
        while (popUpSequencesRunning > 0) yield return null;
        then();
    }

    /// <summary>
    /// The contents hidden at the start of each fill. One left out of this list would stay visible
    /// under the next kind's content.
    /// </summary>
    IEnumerable<SceneObject?> ThanksContents()
    {
        yield return thanksForDailyAd;
        yield return thanksForLifeAd;
        yield return thanksForMovesEndLevelAd;
        yield return thanksForBoosterPreLevelAd;
        yield return thanksForMultiplyDailyAd;
        yield return thanksForUnlockFurnitureAd;
        yield return thanksForRandomRewardAd;
    }

    /// <summary>
    /// Used to enable the buttons on opening and to disable them on closing; a button missing here
    /// could still be pressed during the close.
    /// </summary>
    IEnumerable<Button?> ThanksButtons()
    {
        yield return closeThanksForWathingAdPopUpButton;
        yield return pickRewardButton;
        yield return playWithExtraBoosterButton;
        yield return seeMoreButton;
    }

    /// <summary>
    /// Does nothing if the button or the marker is missing, so the button then stays where it was.
    /// </summary>
    void PlacePickReward(RectTransform? at)
    {
        if (pickRewardButton == null || at == null) return;
        var rt = pickRewardButton.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = at.anchoredPosition;
    }

    /// <summary>The chosen design's first picture.</summary>
    static string? UnlockedOptionSprite()
    {
        var tm = UIPanelManager.manager?.initGame?.tasksManager;
        var task = tm?.taskAtHand;
        if (tm == null || task == null) return null;
        int k = tm.chosenOption;
        // Guards both indexes: with two options and chosenOption 2, or with an option that has no
        // sprites, the result is null.
        if (k < 0 || k >= task.optionsSprites.Count || task.optionsSprites[k].Count == 0) return null;
        return task.optionsSprites[k][0];
    }

    /// <summary>
    /// Starts the close sequence. A normal close runs once per opening, so the close, pick-reward and play buttons
    /// and the back key in any order apply the follow-up once; the failure mode always runs and settles the opening.
    /// </summary>
    public void CloseThanksForWatchingPopUp(AdType adType, bool fromException)
    {
        if (!fromException && !thanksCloseOwed) return;
        thanksCloseOwed = false;
        foreach (var b in ThanksButtons()) if (b != null && b.IsAlive) b.interactable = false;
        // Raised here and lowered in Counted's finally block, so each start must go through
        // Counted to keep the count balanced.
        popUpSequencesRunning++;
        StartRoutine(Counted(CloseThanksForWatchingPopUpCoroutine(adType, fromException)));
    }

    /// <summary>
    /// Steps the body by hand, because C# does not allow a yield return inside a try block that has
    /// a catch. Only MoveNext is guarded; the yielded value is passed on outside the inner try. The
    /// outer finally lowers the counter both on a normal end and after an exception.
    /// </summary>
    IEnumerator Counted(IEnumerator body)
    {
        try
        {
            while (true)
            {
                bool more;
                try { more = body.MoveNext(); }
                catch (Exception e)
                {
                    Log.Exception(e, "Ads: a pop-up's close sequence");
                    // A sequence that throws never reaches its own ending, so the dark layer, the
                    // held coins and viewingAd are settled here.
                    EndPopUp();
                    yield break;
                }
                if (!more) yield break;
                yield return body.Current;
            }
        }
        finally { popUpSequencesRunning--; }
    }

    public IEnumerator CloseThanksForWatchingPopUpCoroutine(AdType adType, bool fromException)
    {
        // Kept locally, so the rest of this sequence uses the same reward even if a later opening
        // replaces the field.
        var info = thanksRewardInfo;
        var ui = Panels;
        if (fromException)
        {
            // There is no yield between the follow-up and EndPopUp, so the failure mode finishes
            // in a single step.
            ApplyFailureModeFollowUp(adType, info, ui);
            EndPopUp();
            yield break;
        }
        switch (adType)
        {
            case AdType.DailyAd:
                // The coins leave while the pop-up is still open, as their start point is inside
                // it. The half-second wait matches the label's fade; only then does the panel
                // close, followed by the HUD buttons and the task lists' buttons.
                if (rewardTextCoins != null) rewardTextCoins.DOFade(0f, 0.5f).SetUpdate(true);
                FlyHeldCoins(ui, Origin(coinInThanksForWatchingPanel));
                yield return Yielders.WaitForRealTime(0.5f);
                yield return ClosePopUp(ui);
                ShowHudButtonsAgain(ui);
                if (ShowAdButton(AdType.DailyAd)) LoadAdsResources(AdType.DailyAd);
                break;
            case AdType.LifeAd:
                ui?.AddLifeAnimation(Origin(heartInThanksForWatchingPanel));
                yield return Yielders.WaitForRealTime(0.5f);
                ui?.CloseLifesPanel(true);
                yield return ClosePopUp(ui);
                break;
            // This kind and the next three wait for the pop-up to be closed before they continue,
            // so the level, reward or design step does not start beneath it.
            case AdType.MovesAdEndLevel:
                yield return ClosePopUp(ui);
                ContinueLevelFromVideo();
                break;
            case AdType.BoosterPreLevel:
                yield return ClosePopUp(ui);
                StartLevelFromLevelPanel();
                break;
            case AdType.MultiplyDaily:
                yield return ClosePopUp(ui);
                AcceptDailyRewardFromVideo();
                break;
            case AdType.UnlockFurniture:
                yield return ClosePopUp(ui);
                AcceptOptionFromVideo();
                break;
            case AdType.LeftSide:
                ui?.uiManager?.ShowAllUI();
                // The flight starts before the pop-up closes, because it reads the position of a
                // picture in it. Ending the offer closes just the offer's own panel, so the thanks
                // pop-up still needs its own close below.
                FlyRandomReward(ui, info);
                ui?.LightenScreen(null);
                EndLeftSideRewardedAdOffer();
                yield return ClosePopUp(ui);
                break;
            case AdType.Character:
                FlyRandomReward(ui, info);
                EndCharacterVideoRewardedAdOffer();
                yield return ClosePopUp(ui);
                break;
        }
        EndPopUp();
    }

    /// <summary>No pop-up and no animation: the kind's follow-up at once, and the counters show the new values.</summary>
    void ApplyFailureModeFollowUp(AdType adType, RewardInfo info, UIPanelManager? ui)
    {
        switch (adType)
        {
            case AdType.DailyAd:
                ui?.SetCountCoinsText();
                break;
            case AdType.LifeAd:
                ui?.CloseLifesPanel(true);
                ui?.SetCountLifesText();
                break;
            case AdType.MovesAdEndLevel: ContinueLevelFromVideo(); break;
            case AdType.BoosterPreLevel: StartLevelFromLevelPanel(); break;
            case AdType.MultiplyDaily: AcceptDailyRewardFromVideo(); break;
            case AdType.UnlockFurniture: AcceptOptionFromVideo(); break;
            case AdType.LeftSide:
                ui?.uiManager?.EnableAllUI();
                ui?.LightenScreen(null);
                EndLeftSideRewardedAdOffer();
                ui?.SetCountLifesText();
                ui?.SetCountCoinsText();
                break;
            case AdType.Character:
                EndCharacterVideoRewardedAdOffer();
                ui?.SetCountLifesText();
                ui?.SetCountCoinsText();
                break;
        }
    }

    /// <summary>
    /// Ends at once when the pop-up or the panel manager is gone, so the steps after it in the
    /// caller still run.
    /// </summary>
    IEnumerator ClosePopUp(UIPanelManager? ui)
    {
        var popUp = thanksForWatchingPopUpInstance;
        if (ui == null || !SceneObject.Alive(popUp)) yield break;
        yield return ui.ClosePanelTweenAndWaitUntilClosed(popUp!);
    }

    /// <summary>Every sequence ends here: the dark layer goes and no ad is on screen any more.</summary>
    void EndPopUp()
    {
        Show(darkLayerThanksForWatchingPopUp, false);
        var ui = Panels;
        // Coins that did not fly (no pop-up, a failed sequence) land on the counter at once.
        if (coinsHeldForFlight > 0)
        {
            ui?.LandCoins(coinsHeldForFlight);
            coinsHeldForFlight = 0;
        }
        if (ui != null) ui.viewingAd = false;
    }

    /// <summary>
    /// Falls back to the zero position when the widget is missing, so the flight still takes place.
    /// </summary>
    static Vector3 Origin(RectTransform? rt) =>
        rt != null && rt.IsAlive ? rt.transform.position : Vector3.Zero;

    // The follow-ups of the kinds that continue something.
    static void ContinueLevelFromVideo()
    {
        var lm = LevelManager.Instance;
        if (lm != null && lm.IsAlive) lm.ContinuePlaying(true);
        else Log.Warning("Ads: the moves video ended with no level to continue");
    }

    static void StartLevelFromLevelPanel()
    {
        var ui = Panels;
        if (ui != null) ui.PlayFromLevelPanel();
        else Log.Warning("Ads: the booster video ended with no level panel to start from");
    }

    void AcceptDailyRewardFromVideo()
    {
        // Uses this manager's own initGame while it is alive, else the one the panel manager
        // knows.
        var game = initGame != null && initGame.IsAlive ? initGame : Panels?.initGame;
        if (game != null && game.IsAlive) game.AcceptDailyReward(true);
        else Log.Warning("Ads: the doubling video ended with no daily reward to take");
    }

    static void AcceptOptionFromVideo()
    {
        var tasks = Panels?.uiTasksManager;
        if (tasks != null && tasks.IsAlive) tasks.AcceptOption(true);
        else Log.Warning("Ads: the design video ended with no design options to accept");
    }

    /// <summary>The random reward flies from its picture: coins with the offer's amount, a booster, a heart for lives and minutes.</summary>
    void FlyRandomReward(UIPanelManager? ui, RewardInfo info)
    {
        if (ui == null) return;
        var from = randomRewardImages.TryGetValue(info.rewardType, out var img) && img.IsAlive ? img.transform.position : Vector3.Zero;
        // The reward type alone decides the flight; a type without a case here flies nothing.
        switch (info.rewardType)
        {
            case RewardType.Coins: FlyHeldCoins(ui, from); break;
            case RewardType.Doublebee: ui.AddBoosterAnimation(BoosterType.DOUBLEBEE, from); break;
            case RewardType.Multicolor: ui.AddBoosterAnimation(BoosterType.MULTICOLOR, from); break;
            case RewardType.Bomb: ui.AddBoosterAnimation(BoosterType.BHV, from); break;
            case RewardType.Lifes:
            case RewardType.Minutes: ui.AddLifeAnimation(from); break;
        }
    }

    void HoldCoinsForFlight(UIPanelManager ui, AdType adType, RewardInfo info)
    {
        // The && binds tighter than the ||, so a daily video counts as coins whatever its reward
        // type, while the left-side and character offers count only with a Coins reward. A
        // left-side Bomb gives false and nothing is held.
        bool coins = adType == AdType.DailyAd || adType is AdType.LeftSide or AdType.Character && info.rewardType == RewardType.Coins;
        // One hold at a time: coins still waiting from an earlier opening are not overwritten,
        // which would lose their amount.
        if (!coins || coinsHeldForFlight > 0) return;
        // Limits the hold to 0 through maxRewardAmount, so a negative amount holds 0. The flight
        // later uses this limited figure, so the amount held and the amount flown agree.
        coinsHeldForFlight = Math.Clamp(info.rewardAmount, 0, maxRewardAmount);
        ui.HoldCoins(coinsHeldForFlight);
    }

    /// <summary>The held coins fly to the counter and land there.</summary>
    void FlyHeldCoins(UIPanelManager? ui, Vector3 from)
    {
        int amount = coinsHeldForFlight;
        // Emptied before the flight starts, so that EndPopUp finds nothing left to land.
        coinsHeldForFlight = 0;
        if (ui == null || amount <= 0) return;
        ui.AddCoinsAnimation(from, amount, alreadyHeld: true);
    }

    /// <summary>
    /// Called from the daily close of either pop-up. Clearing the flag makes it work once per
    /// hiding, and it does nothing if the HUD buttons were not up before.
    /// </summary>
    void ShowHudButtonsAgain(UIPanelManager? ui)
    {
        if (!hudButtonsHiddenByPopUp) return;
        hudButtonsHiddenByPopUp = false;
        ui?.uiManager?.ShowButtons(true);
    }

    void ShowDarkLayer(RectTransform above)
    {
        var dark = darkLayerThanksForWatchingPopUp;
        if (!SceneObject.Alive(dark)) return;
        dark!.SetActive(true);
        // The order matters: the layer goes last and then the pop-up goes last, which leaves the
        // pop-up just above the layer when they share a parent.
        dark.transform.SetAsLastSibling();
        above.transform.SetAsLastSibling();
    }

    // ---- something went wrong --------------------------------------------------------------------

    public void OpenSomethingWentWrongWithAdPopUp(AdType adType)
    {
        lastAdTypeSeen = adType;
        // Must be set before the check below, because the direct close in that branch returns at
        // once without it.
        failureCloseOwed = true;
        var ui = Panels;
        var popUp = somethingWentWrongWithAdPopUp;
        if (ui == null || !SceneObject.Alive(popUp))
        {
            Log.Warning($"Ads: the failure pop-up is not loaded; the {adType} place is put back without it");
            CloseSomethingWentWrongWithAdPopUp(adType);
            return;
        }
        ShowDarkLayer(popUp!);
        var close = closeSomethingWentWrongWithAdPopUpButton;
        if (close != null)
        {
            // The listener captures this opening's ad kind, so the one from an earlier failure is
            // removed first.
            close.onClick.RemoveAllListeners();
            Ui.Acknowledged(close, true);
            close.onClick.AddListener(() => CloseSomethingWentWrongWithAdPopUp(adType));
            close.interactable = true;
        }
        ui.OpenPanelTween(popUp!, false, true);
        popUp!.transform.SetAsLastSibling();
    }

    public void CloseSomethingWentWrongWithAdPopUp(AdType adType)
    {
        // The first close takes the latch, so a second press or a back key during the closing
        // tween does not repeat the put-back.
        if (!failureCloseOwed) return;
        failureCloseOwed = false;
        if (closeSomethingWentWrongWithAdPopUpButton is { IsAlive: true } b) b.interactable = false;
        popUpSequencesRunning++;
        // Also goes through Counted, so AfterSequences waits for this close too, and an exception
        // in it ends in EndPopUp.
        StartRoutine(Counted(CloseSomethingWentWrongWithAdPopUpCoroutine(adType)));
    }

    public IEnumerator CloseSomethingWentWrongWithAdPopUpCoroutine(AdType adType)
    {
        var ui = Panels;
        var popUp = somethingWentWrongWithAdPopUp;
        if (ui != null && SceneObject.Alive(popUp))
        {
            ui.ClosePanelTween(popUp!, false, true, false);
            // The wait has a deadline and also stops if the pop-up is destroyed, so a panel that
            // never turns inactive cannot hold up the steps below.
            double start = RealTime.Seconds;
            while (SceneObject.Alive(popUp) && popUp!.gameObject.activeSelf && RealTime.Seconds - start < WaitLimits.PanelClose) yield return null;
        }
        // From here on the steps run whether or not a pop-up was there to close; kinds without a
        // case need only the dark layer and viewingAd reset.
        Show(darkLayerThanksForWatchingPopUp, false);
        switch (adType)
        {
            case AdType.Roadmap2:
            case AdType.Roadmap4:
                var pm = ProgressManager.manager;
                // Cleared before the event fires, so its listeners already see the flow as ended.
                if (pm != null) pm.liveOpFlowInCourse = false;
                EventsManager.FireOnLiveOpFlowEnded();
                if (ui != null)
                {
                    ui.metagameUIBlocked = false;
                    ui.uiManager?.ShowAllUI();
                    ui.LightenScreen(null);
                }
                break;
            case AdType.LeftSide:
                // Only closes the panel. The offer stays in course and loaded, unlike after a
                // watched video, where EndLeftSideRewardedAdOffer ends it.
                CloseLeftSideRewardedAdPanel();
                break;
            case AdType.DailyAd:
                ShowHudButtonsAgain(ui);
                // The old buttons are removed first, and new ones are asked for only if the daily
                // ad may still be offered.
                RemoveRewardedAdPanelsInstances();
                if (ShowAdButton(AdType.DailyAd)) LoadAdsResources(AdType.DailyAd);
                break;
        }
        // While this is set OpenLeftSideRewardedAdPanel refuses to open, so it is cleared last,
        // once the place has been put back.
        if (ui != null) ui.viewingAd = false;
    }

    // ---- what the loader lets go of ------------------------------------------------------------

    internal void ForgetThanksForWatching()
    {
        // Only references are dropped here; nothing is destroyed. With the instance null, a later
        // opening takes the failure mode. The latch, the reward and the held coins are left alone,
        // so a close that is still running can settle them.
        thanksForWatchingPopUpInstance = null;
        closeThanksForWathingAdPopUpButton = pickRewardButton = seeMoreButton = playWithExtraBoosterButton = null;
        thanksForDailyAd = thanksForLifeAd = thanksForMovesEndLevelAd = thanksForBoosterPreLevelAd = null;
        thanksForMultiplyDailyAd = thanksForUnlockFurnitureAd = thanksForRandomRewardAd = null;
        rewardTextCoins = rewardTextMovesEndLevel = seeMoreRewardTextCoins = null;
        unlockedFurniture = null;
        pickRewardButtonAdPosition = pickRewardButtonNoAdPosition = null;
        coinInThanksForWatchingPanel = heartInThanksForWatchingPanel = null;
        // Replaced by empty maps rather than null, so lookups in a running sequence simply find
        // nothing.
        randomRewardPanels = new();
        randomRewardTexts = new();
        randomRewardImages = new();
    }

    /// <summary>
    /// Invariant culture gives the same text on each device, without group separators: 1500 becomes
    /// "1500".
    /// </summary>
    static string Number(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
