/*
 * Draws the streak in two looks, active and waiting, chosen by IsActive(), and runs the countdown
 * to GetActivationDateTime(). Loading the button and the card only builds and stores the widgets;
 * PreparePanelBeforeOpening then sets their look from the current state at each opening. The timer
 * calls Click, which either writes the remaining time into the registered texts or lets TimerEnded
 * activate the streak. These texts share shownSeconds, which suppresses repeated writes and must
 * go back to -1 whenever a text has to be written regardless. The card can also be opened from the
 * level panel, which is shown again if that fails.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The streak's card, its countdown to the end of the wait, the button's "inactive" label and the opening from the
// level panel.
public partial class StreakLiveOp
{
    public const string ReactivateTerm = "Streak/Reactivate", CoinsParameter = "COINS", InactiveTerm = "Streak/Inactive",
        PlayTerm = "Streak/Play";

    public LiveOpTimer? inactiveTimer;
    public readonly List<TextLabel> hoursLeftTexts = new();
    public StreakPanelWidgets? widgets;
    public Button? playButton;
    public SceneObject? buttonInactiveText, timerForActivation;
    public TextLabel? descriptionText;
    public string hoursLeftText = "";
    /// <summary>
    /// The second last written to the texts. -1 matches no real value, since SetHoursTexts ignores
    /// zero and below, so it forces the next write.
    /// </summary>
    long shownSeconds = -1;
    /// <summary>
    /// The card's load started from the level panel. While it is unfinished, another request waits
    /// for the same card instead of creating a second one.
    /// </summary>
    ContentHandle<SceneObject>? levelScenePanelHandle;

    public override void LoadAdHocResources()
    {
        base.LoadAdHocResources();
        hoursLeftTexts.Clear();
        shownSeconds = -1;
        LoadTimer();
    }

    public void LoadTimer()
    {
        // A live timer is kept, so this can be called from several places without two countdowns
        // running for one event.
        if (inactiveTimer != null && inactiveTimer.IsAlive) return;
        var o = new SceneObject("LiveOpTimer " + liveOpInfo.liveOpName);
        TimerLoaded(o.AddComponent<LiveOpTimer>());
    }

    public void TimerLoaded(LiveOpTimer timer)
    {
        inactiveTimer = timer;
        // An active streak has nothing to wait for: its timer exists but is not started until
        // RestartInactiveTimer gives it an end.
        if (!IsActive()) timer.Init(GetActivationDateTime(), Click);
    }

    /// <summary>
    /// Points the existing timer at the current activation time. It builds none when the timer is
    /// missing or dead; that is left to LoadTimer. The reset of shownSeconds makes the new wait's
    /// first time appear even if it equals the last one shown.
    /// </summary>
    void RestartInactiveTimer()
    {
        if (inactiveTimer == null || !inactiveTimer.IsAlive) return;
        shownSeconds = -1;
        inactiveTimer.Init(GetActivationDateTime(), Click);
    }

    /// <summary>The countdown's tick: the wait is over when no time is left by the clock.</summary>
    public void Click(TimeSpan remaining)
    {
        if (remaining > TimeSpan.Zero) SetHoursTexts(remaining);
        else TimerEnded();
    }

    public void TimerEnded()
    {
        // Reaching zero is not enough by itself: a loss must be stored and IsActive() must agree
        // that the wait is over. Otherwise nothing changes.
        if (LossStored() && IsActive()) Activate();
    }

    /// <summary>"HH:MM:SS" with every hour counted; rewritten only when the shown second changes.</summary>
    public void SetHoursTexts(TimeSpan remaining)
    {
        long s = CountdownText.SecondsShown(remaining);
        // Several ticks within one second cost one write. With nothing left to show, the last text
        // stays as it is.
        if (s <= 0 || s == shownSeconds) return;
        shownSeconds = s;
        // 3725 seconds read "01:02:05", and 90000 read "25:00:00", because hours do not roll over
        // into days.
        hoursLeftText = LiveOpWithTimer.HoursText(s);
        for (int i = 0; i < hoursLeftTexts.Count; i++)
        {
            var t = hoursLeftTexts[i];
            // Dead texts are passed over but stay in the list until it is cleared. A text hidden
            // at registration becomes visible with its first time.
            if (!t.IsAlive) continue;
            if (!t.gameObject.activeSelf) t.gameObject.SetActive(true);
            t.text = hoursLeftText;
        }
    }

    public void AddHoursLeftText(TextLabel? text)
    {
        // A text already registered is not added again, so loading steps may repeat this call.
        if (text == null || hoursLeftTexts.Contains(text)) return;
        hoursLeftTexts.Add(text);
        // Hidden until there is a time to show, so that no placeholder appears.
        text.gameObject.SetActive(false);
        if (inactiveTimer != null && inactiveTimer.IsAlive && !IsActive())
        {
            // Without this reset SetHoursTexts could return early, because the other texts already
            // show this second, and the new one would stay hidden until the next change.
            shownSeconds = -1;
            SetHoursTexts(inactiveTimer.lastDiff);
        }
    }

    // ---- the button ----------------------------------------------------------------------------

    public override void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        base.ButtonLoaded(handle);
        var container = ButtonContainer;
        if (container == null) return;
        var pill = Ui.Image("Inactive", container.transform, new Vector2(0, -80), new Vector2(164, 48), new Color(0.35f, 0.35f, 0.38f, 0.9f), "rounded");
        // The pill lies over the button, so it must not catch the presses meant for it.
        pill.raycastTarget = false;
        PanelArt.OutlinedLabel("Text", pill.transform, Vector2.Zero, new Vector2(150, 42), InactiveTerm, 30).FitOnOneLine();
        buttonInactiveText = pill.gameObject;
        // The pill's visibility is set at once; otherwise an active streak would show the label
        // until the card is next opened.
        RenderInactiveLabel();
    }

    /// <summary>
    /// Runs when the button loads and before the card opens. A change of state between those
    /// moments reaches the label only through another call.
    /// </summary>
    void RenderInactiveLabel()
    {
        if (!SceneObject.Alive(buttonInactiveText)) return;
        bool show = !IsActive();
        if (buttonInactiveText!.activeSelf != show) buttonInactiveText.SetActive(show);
    }

    // ---- the card ------------------------------------------------------------------------------

    public override void ProcessPanelActionButtons(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelActionButtons(holder);
        playButton = holder.actionButton;
        if (playButton != null)
        {
            Ui.Acknowledged(playButton);
            var rt = playButton.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new Vector2(0, -298);
            rt.sizeDelta = new Vector2(360, 100);
            playButton.onClick.AddListener(Play);
            var label = playButton.GetComponentInChildren<LocalizedText>(true);
            if (label != null) label.term = PlayTerm;
        }
    }

    public override void ProcessPanelInformation(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelInformation(holder);
        var card = holder.panel;
        if (card == null) return;
        // State 0 has no jar of its own, so 4 states give 3 jars. The lower bound turns a count of
        // 0 into no jars instead of -1.
        int jars = Math.Max(0, liveOpInfo.nStates - 1);
        widgets = StreakPanelWidgets.Build(card, liveOpInfo.giftPerStatus, jars);
        widgets.payButton?.onClick.AddListener(() => PayToActive());
        descriptionText = holder.description;
        if (descriptionText != null)
        {
            descriptionText.rectTransform.anchoredPosition = new Vector2(0, -204);
            descriptionText.rectTransform.sizeDelta = new Vector2(940, 66);
            // The maximum is set along with the size, so that automatic sizing cannot take the
            // text above 28.
            descriptionText.fontSizeMax = descriptionText.fontSize = 28;
        }
        timerForActivation = holder.timeLeft;
        if (SceneObject.Alive(timerForActivation))
        {
            // This is the same place as the description's. The two do not collide because
            // PreparePanelBeforeOpening shows one when active and the other when waiting.
            timerForActivation!.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -204);
            // Only the hours show here; the days text belongs to timed events.
            if (holder.daysLeftParamsManager != null) holder.daysLeftParamsManager.gameObject.SetActive(false);
        }
        // Registering the text lets the ticks reach it; if the wait is already running, it is
        // filled immediately.
        AddHoursLeftText(holder.hoursLeftText);
    }

    public override void PreparePanelBeforeOpening()
    {
        // The same widgets serve both looks, so each branch has to set whatever the other one
        // shows or hides. A widget added to one branch needs its counterpart in the other, or it
        // stays visible after the state changes.
        base.PreparePanelBeforeOpening();
        RenderInactiveLabel();
        var w = widgets;
        var h = panelAccessor;
        // Before the card is loaded, only the button's label is brought up to date.
        if (w == null || h == null) return;
        var art = liveOpArt ?? new LiveOpArt();
        bool active = IsActive();
        int jars = w.containerPerStatus.Count;
        // The number of jars the player can reach, capped at the jars really built so that the
        // loops below stay inside the widget lists.
        int tier = Math.Min(GetTier(), jars);
        w.coinsToActive?.SetParameter(CoinsParameter, GetCoinsToActive().ToString(CultureInfo.InvariantCulture));

        if (active)
        {
            SetSprite(h.popUp, art.popUp, false);
            SetSprite(h.closeButtonImage, art.closeButton, false);
            if (h.popUp != null) h.popUp.color = LiveOpArt.ColorOr(art.popUpColor, PanelArt.Cream);
            if (h.closeButtonImage != null) h.closeButtonImage.color = LiveOpArt.ColorOr(art.closeButtonColor, PanelArt.Red);
            for (int i = 0; i < jars; i++)
            {
                Show(w.boostersPerStatus[i], true);
                Show(w.boostersPerStatusBN[i], false);
                Container(w, i, art.containerSpritePerStatus);
                w.reflectionPerStatus[i].color = LiveOpArt.ColorOr(art.colorReflection, w.reflectionPerStatus[i].color);
            }
            // The state is held within the reachable jars. With 3 jars, tier 2 and state 1, the
            // first jar gets a tick, the second shows its boosters and the third is locked.
            int s = Math.Clamp(GetState(), 0, tier);
            Show(w.pointer, true);
            if (w.pointer != null) w.pointer.anchoredPosition = PointerPosition(art, s, jars);
            // States count from 1 and the lists from 0, hence i - 1. This loop covers the jars up
            // to the tier, and the next one the rest, so each jar is handled once.
            for (int i = 1; i <= tier; i++)
            {
                bool reached = i <= s;
                Show(w.boostersPerStatus[i - 1], !reached);
                Show(w.ticksPerStatus[i - 1], reached);
                Show(w.lockedPerStatus[i - 1], false);
                Show(w.availableTextsPerStatus[i - 1].transform.parent?.gameObject, false);
            }
            // Jars beyond the tier show the lock and a text on when they become available. With
            // tier 2 of 3 jars, only index 2 comes here.
            for (int j = tier; j < jars; j++)
            {
                Show(w.boostersPerStatus[j], false);
                Show(w.ticksPerStatus[j], false);
                Show(w.lockedPerStatus[j], true);
                var label = w.availableTextsPerStatus[j];
                Show(label.transform.parent?.gameObject, true);
                // The record's lists may be shorter than the row of jars. A jar without an entry
                // keeps its present term, and the parameter needs both its name and its level.
                if (j < liveOpInfo.locKeyAvailableTexts.Count) label.term = liveOpInfo.locKeyAvailableTexts[j];
                if (j < liveOpInfo.paramAvailableTexts.Count && j < liveOpInfo.levelTiers.Count)
                    label.SetParameter(liveOpInfo.paramAvailableTexts[j], liveOpInfo.levelTiers[j].ToString(CultureInfo.InvariantCulture));
            }
            Show(w.coffeePassDiscount, false);
        }
        else
        {
            SetSprite(h.popUp, art.bnPopUp, false);
            SetSprite(h.closeButtonImage, art.bnCloseButton, false);
            if (h.popUp != null) h.popUp.color = LiveOpArt.ColorOr(art.bnPopUpColor, new Color(0.85f, 0.84f, 0.82f));
            if (h.closeButtonImage != null) h.closeButtonImage.color = LiveOpArt.ColorOr(art.bnCloseButtonColor, new Color(0.55f, 0.55f, 0.55f));
            for (int i = 0; i < jars; i++)
            {
                Show(w.ticksPerStatus[i], false);
                Show(w.boostersPerStatus[i], false);
                // While waiting, all jars look alike: the BN boosters are on, and ticks, locks and
                // availability texts are off.
                Show(w.boostersPerStatusBN[i], true);
                Show(w.lockedPerStatus[i], false);
                Show(w.availableTextsPerStatus[i].transform.parent?.gameObject, false);
                Container(w, i, art.bnContainerSpritePerStatus);
                w.reflectionPerStatus[i].color = LiveOpArt.ColorOr(art.bnReflection, w.reflectionPerStatus[i].color);
            }
            Show(w.pointer, false);
            int percent = GetPassDiscountPercent();
            // The discount is shown only above zero; 20, for instance, reads "-20%".
            Show(w.coffeePassDiscount, percent > 0);
            if (percent > 0 && w.coffeePassDiscountText != null) w.coffeePassDiscountText.text = "-" + percent.ToString(CultureInfo.InvariantCulture) + "%";
            // The countdown shows its time at once, not at the next tick.
            shownSeconds = -1;
            // The time is worked out from the activation date and not taken from the timer, so it
            // is right even if the timer has not ticked yet.
            SetHoursTexts(DatesManager.TimeUntil(GetActivationDateTime()));
        }
        // Active offers Play and the description; waiting offers the countdown and the pay button.
        // The hours texts are switched after SetHoursTexts, which turns them on itself.
        Show(playButton, active);
        Show(descriptionText, active);
        Show(timerForActivation, !active);
        for (int i = 0; i < hoursLeftTexts.Count; i++) Show(hoursLeftTexts[i], !active);
        Show(w.payButton, !active);
    }

    /// <summary>
    /// The jar is shown even when the art names no sprite for it; it then keeps the sprite it has.
    /// </summary>
    static void Container(StreakPanelWidgets w, int i, List<string> sprites)
    {
        var jar = w.containerPerStatus[i];
        Show(jar, true);
        if (i < sprites.Count) SetSprite(jar, sprites[i], false);
    }

    /// <summary>
    /// Positions are indexed by state, with 0 as the start, so 3 jars use up to 4 positions. States
    /// beyond the art's list fall back to the computed place.
    /// </summary>
    static Vector2 PointerPosition(LiveOpArt art, int state, int jars) =>
        state < art.pointerPositions.Count ? art.pointerPositions[state] : StreakPanelWidgets.DefaultPointerPosition(state, jars);

    static void Show(Component? c, bool on) => Show(c?.gameObject, on);

    /// <summary>
    /// Missing or dead objects are ignored, which lets callers pass optional widgets unchecked.
    /// SetActive is called only on a real change.
    /// </summary>
    static void Show(SceneObject? o, bool on)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != on) o.SetActive(on);
    }

    /// <summary>The level panel's streak bar in the event's own art: its icon, the jar of the state and the gifts.</summary>
    public void DressLevelPanelBar(Image? icon, Image? jar, List<SceneObject>? gifts)
    {
        // The bar can be dressed before the card has been loaded, so the art is requested here. If
        // there is still none, the bar keeps its own look.
        LoadArt();
        var art = liveOpArt;
        if (art == null) return;
        StreakArt.RegisterAll();
        SetSprite(icon, art.prelevelIcon, false);
        bool active = IsActive();
        var jars = active ? art.containerSpritePerStatus : art.bnContainerSpritePerStatus;
        // State 1 is jar 0 and state 3 is jar 2. State 0 also shows the first jar, as does the
        // waiting look.
        int index = active ? Math.Max(0, GetState() - 1) : 0;
        // The art's jars carry their own colour; the bar's tint is only for a jar without art.
        if (jar != null && index < jars.Count && SetSprite(jar, jars[index], false)) jar.color = Color.white;
        if (gifts == null) return;
        // Stops at the shorter of the two lists; surplus gift objects are left untouched.
        for (int i = 0; i < gifts.Count && i < liveOpInfo.giftPerStatus.Count; i++)
            SetSprite(gifts[i]?.GetComponent<Image>(), liveOpInfo.giftPerStatus[i].giftSprite, false);
    }

    /// <summary>Play: the card closes and the level panel opens in its place.</summary>
    public void Play()
    {
        var ui = UIPanelManager.manager;
        // Once the card is no longer open, a further press does nothing, so the level panel is not
        // opened twice.
        if (ui == null || !IsPanelOpen()) return;
        CloseEventPanel();
        SetFlowInCourse(false);
        var hud = ui.uiManager;
        // In the metagame the HUD brings up the level panel, after the block on its UI is lifted.
        // Without a live HUD, or inside a level, the manager opens the panel itself.
        if (ui.metagame && hud != null && hud.IsAlive)
        {
            ui.metagameUIBlocked = false;
            hud.ShowLevelPanel();
        }
        else ui.OpenLevelPanel();
    }

    /// <summary>In the level, closing the card brings back the level panel it was opened from.</summary>
    public override void ActionsAfterClosingPanelFromButton()
    {
        base.ActionsAfterClosingPanelFromButton();
        var ui = UIPanelManager.manager;
        // A live LevelManager is the sign of being in a level; elsewhere closing the card brings
        // nothing back.
        if (ui == null || !SceneObject.Alive(LevelManager.Instance)) return;
        ShowLevelPanelAgain(ui);
    }

    static void ShowLevelPanelAgain(UIPanelManager ui)
    {
        if (!SceneObject.Alive(ui.levelPanelRectTransform)) return;
        ui.levelPanelRectTransform!.gameObject.SetActive(true);
        // The panel is reported as opened only if the manager does not already count it so, which
        // avoids registering it twice.
        if (SceneObject.Alive(ui.onlyLevelPanel) && ui.onlyLevelPanel!.GetComponent<RectTransform>() is { } body && !ui.IsOpened(body))
            ui.PanelOpened(body);
    }

    /// <summary>Loads the card where the player is, waits for it within a bound and opens it; the level panel
    /// comes back when it cannot.</summary>
    public virtual IEnumerator LoadAndOpenPanelFromLevelPanel()
    {
        var ui = UIPanelManager.manager;
        if (ui == null) yield break;
        LoadArt();
        LoadTimer();
        // A card that is already alive skips both the loading and the wait and is opened straight
        // away.
        if (!SceneObject.Alive(panel))
        {
            var hud = ui.uiManager;
            // With the metagame's HUD alive and no level running, the usual LoadPanel is used.
            // Otherwise the card is created under the shared canvas, and PanelLoaded receives it.
            if (ui.metagame && hud != null && hud.IsAlive && !SceneObject.Alive(LevelManager.Instance)) LoadPanel();
            else if (levelScenePanelHandle == null || levelScenePanelHandle.IsDone)
            {
                string address = liveOpInfo.panelLocation.Length > 0 ? liveOpInfo.panelLocation : LiveOpPanelTemplate.Address;
                levelScenePanelHandle = Templates.InstantiateAsync(address, SharedCanvasMemoryManager.instance?.panelsRoot, PanelLoaded);
            }
        }
        double start = RealTime.Seconds;
        // The card is checked before the time limit on each pass, so one that arrives just as the
        // limit runs out is still opened.
        while (!SceneObject.Alive(panel))
        {
            if (RealTime.Seconds - start >= WaitLimits.LiveOpResources)
            {
                Log.Error($"Live events: the panel of {liveOpInfo.liveOpName} did not load within {WaitLimits.LiveOpResources} s; the level panel comes back");
                ShowLevelPanelAgain(ui);
                yield break;
            }
            yield return null;
        }
        OpenPanel();
        // OpenPanel may decline, and this flag tells the outcome of the request just made, so it
        // has to be read right after the call.
        if (!panelOpenedAtLastRequest)
        {
            Log.Warning($"Live events: the panel of {liveOpInfo.liveOpName} could not open over the level; the level panel comes back");
            ShowLevelPanelAgain(ui);
        }
    }

    /// <summary>
    /// The timer is not dropped here, so a running countdown goes on and can still end the wait
    /// without a card. Clearing the load handle lets the next request from the level panel create a
    /// new card.
    /// </summary>
    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        hoursLeftTexts.Clear();
        widgets = null;
        playButton = null;
        buttonInactiveText = null;
        timerForActivation = null;
        descriptionText = null;
        levelScenePanelHandle = null;
        shownSeconds = -1;
    }
}
