using System.Globalization;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The status bar along the top: coins, lives, task tokens, the tip jar and the settings gear. Every count is
// drawn from the progress on each refresh and never read back from a text; a frame where nothing changed
// writes nothing.
public partial class UIPanelManager
{
    public const int StatusPanelTweenId = 0;

    public RectTransform? statusPanel;
    public TextLabel? countTokensText, countLifesText, countCoinsText, countTipsText, countDownText;
    public SceneObject? infiniteLifes, fullCoinsText, plusLivesBotton, lifesFullText;
    public RectTransform? countDown;
    public Transform? withAddButtonPosition, withoutAddButtonPosition;
    public RectTransform? lifesIcon, coinsIcon;
    public SceneObject? lifesStatus, coinsStatus, tokensStatus, settingsStatus, tips;

    public Vector2 hiddenAnchoredPositionStatusPanel, shownAnchoredPositionStatusPanel;
    public bool statusPanelShown;

    // What the texts show now; a refresh writes only what differs from the progress.
    int shownCoins = int.MinValue, shownLifes = int.MinValue, shownTokens = int.MinValue, shownTips = int.MinValue;
    long shownCountdown = long.MinValue;
    int shownInfinite = -1, shownTipsFull = -1;
    // The endless-lives state the cafe's plus last followed; a forced refresh leaves the plus to the caller.
    int plusFollowed = -1;
    int followedScene = -1;
    bool titleWasUp;

    // What granted amounts are still in the air: a counter shows the progress minus these until they land.
    int coinsInFlight, lifesInFlight, endlessInFlight, tipsInFlight;

    public int CoinsInFlight => coinsInFlight;

    // The price of a task or zone being paid: the token pill shows the balance minus it until the charge.
    int tokensPriceInFlight;
    public int TokensPriceInFlight => tokensPriceInFlight;

    public void SetTokensPriceInFlight(int price)
    {
        tokensPriceInFlight = Math.Max(0, price);
        SetCountTokensText();
    }

    static void Hold(ref int inFlight, int amount)
    {
        if (amount > 0) inFlight += amount;
    }

    void Land(ref int inFlight, int amount)
    {
        if (amount <= 0) return;
        inFlight = Math.Max(0, inFlight - amount);
        RefreshCounters(false);
    }

    /// <summary>Lands every held amount at once: the counters show the progress.</summary>
    public void ReleaseHeldCounters()
    {
        coinsInFlight = lifesInFlight = endlessInFlight = tipsInFlight = 0;
        var lm = LevelManager.Instance;
        if (lm != null && lm.IsAlive && lm.powerUpsManager != null && lm.powerUpsManager.IsAlive) lm.powerUpsManager.ReleaseInFlight();
        RefreshCounters(false);
    }

    /// <summary>Coins on their way to the coins counter (the win's, which the level already paid).</summary>
    public void HoldCoins(int amount) => Hold(ref coinsInFlight, amount);
    public void LandCoins(int amount) => Land(ref coinsInFlight, amount);

    float ButtonsTweenDuration => uiManager != null && uiManager.IsAlive ? uiManager.buttonsTweenDuration : UIManager.DefaultButtonsTweenDuration;

    /// <summary>Fly-to targets and the slide positions, from the bar as built; the safe area is the whole window here.</summary>
    public void StoreFlyTargets()
    {
        if (!SceneObject.Alive(statusPanel)) return;
        var corners = new Vector3[4];
        statusPanel!.GetWorldCorners(corners);
        float h = corners[1].Y - corners[0].Y;
        foreach (var (icon, lives) in new[] { (lifesIcon, true), (coinsIcon, false) })
        {
            if (!SceneObject.Alive(icon)) continue;
            var c = new Vector3[4];
            icon!.GetWorldCorners(c);
            var at = new Vector3((c[1].X + c[2].X) / 2f, (c[0].Y + c[1].Y) / 2f - h, 0);
            if (lives) UIWorldPos.SetLifesWorldPos(at, CameraTransform);
            else UIWorldPos.SetCoinsWorldPos(at, CameraTransform);
        }
        UIWorldPos.SetHeightStatusPanel(h);
        var root = canvas != null ? canvas.rectTransform : statusPanel.parentRect;
        if (root != null)
        {
            var rc = new Vector3[4];
            root.GetWorldCorners(rc);
            UIWorldPos.SetTopYSafeArea(rc[1].Y, CameraTransform);
        }
        hiddenAnchoredPositionStatusPanel = new Vector2(statusPanel.anchoredPosition.X, 50f);
        shownAnchoredPositionStatusPanel = new Vector2(statusPanel.anchoredPosition.X, -statusPanel.rect.height);
    }

    bool InLevel => LevelManager.Instance != null;
    bool LivesEndless => ProgressManager.manager?.infiniteLifes == true;

    void PlaceLivesPlus(bool show)
    {
        if (SceneObject.Alive(plusLivesBotton)) plusLivesBotton!.SetActive(show);
        var anchor = show ? withAddButtonPosition : withoutAddButtonPosition;
        if (SceneObject.Alive(countDown) && anchor != null) countDown!.transform.localPosition = anchor.localPosition;
        if (SceneObject.Alive(lifesFullText) && anchor != null) lifesFullText!.transform.localPosition = anchor.localPosition;
    }

    void KillStatusTweens() => TweenEngine.KillById(StatusPanelTweenId);

    /// <summary>Which pills show in this scene, laid side by side and the bar sized to them.</summary>
    public void ArrangeStatusPills()
    {
        if (!SceneObject.Alive(statusPanel)) return;
        bool cafe = metagame && !InLevel;
        if (SceneObject.Alive(tokensStatus)) tokensStatus!.SetActive(cafe);
        if (SceneObject.Alive(tips)) tips!.SetActive(cafe && ProgressManager.manager?.tipsOn == true);
        if (SceneObject.Alive(settingsStatus)) settingsStatus!.SetActive(cafe);
        float width = SharedCanvasBuilder.BarPadding;
        for (int pass = 0; pass < 2; pass++)
        {
            float x = -width / 2f + SharedCanvasBuilder.BarPadding;
            for (int i = 0; i < 5; i++)
            {
                var pill = i switch { 0 => coinsStatus, 1 => lifesStatus, 2 => tokensStatus, 3 => tips, _ => settingsStatus };
                if (!SceneObject.Alive(pill) || !pill!.activeSelf) continue;
                var rt = pill.GetComponent<RectTransform>();
                if (rt == null) continue;
                if (pass == 0) { width += rt.sizeDelta.X + SharedCanvasBuilder.PillGap; continue; }
                rt.anchoredPosition = new Vector2(x + rt.sizeDelta.X / 2f, 0);
                x += rt.sizeDelta.X + SharedCanvasBuilder.PillGap;
            }
            if (pass == 0)
            {
                width += SharedCanvasBuilder.BarPadding - SharedCanvasBuilder.PillGap;
                statusPanel!.sizeDelta = new Vector2(width, statusPanel.sizeDelta.Y);
            }
        }
    }

    public void HideStatusPanel()
    {
        KillStatusTweens();
        if (SceneObject.Alive(statusPanel)) statusPanel!.anchoredPosition = hiddenAnchoredPositionStatusPanel;
        statusPanelShown = false;
    }

    public void ShowStatusPanel()
    {
        ArrangeStatusPills();
        PlaceLivesPlus(!(LivesEndless || InLevel));
        KillStatusTweens();
        if (SceneObject.Alive(statusPanel)) statusPanel!.anchoredPosition = shownAnchoredPositionStatusPanel;
        statusPanelShown = true;
        RefreshCounters(true);
    }

    public void HideStatusPanelTween()
    {
        PlaceLivesPlus(!(LivesEndless || InLevel));
        // In a level coins and lives stay up through play, in the strip the board leaves them.
        if (InLevel) return;
        KillStatusTweens();
        if (SceneObject.Alive(statusPanel))
            statusPanel!.DOAnchorPos(hiddenAnchoredPositionStatusPanel, ButtonsTweenDuration).SetId(StatusPanelTweenId).SetUpdate(true);
        statusPanelShown = false;
    }

    public void ShowStatusPanelTween()
    {
        ArrangeStatusPills();
        // In the cafe the plus keeps whatever state it has.
        if (InLevel) PlaceLivesPlus(false);
        KillStatusTweens();
        if (SceneObject.Alive(statusPanel))
            statusPanel!.DOAnchorPos(shownAnchoredPositionStatusPanel, ButtonsTweenDuration).SetId(StatusPanelTweenId).SetUpdate(true);
        statusPanelShown = true;
        RefreshCounters(true);
    }

    /// <summary>What the counters show at the end of a run, for the log: a support request can compare it with the save.</summary>
    public override void OnApplicationQuit()
    {
        if (manager != this) return;
        Merrowby.Platform.Log.Info($"Status bar at quit: coins {shownCoins}, lives {(shownInfinite == 1 ? "unlimited" : shownLifes.ToString())}, tokens {shownTokens}, lives countdown {ShownLivesCountdown()}");
    }

    public void SetCountTokensText() { shownTokens = int.MinValue; RefreshCounters(false); }
    public void SetCountCoinsText() { shownCoins = int.MinValue; RefreshCounters(false); }
    public void SetCountLifesText() { shownLifes = int.MinValue; shownInfinite = -1; shownCountdown = long.MinValue; RefreshCounters(false); }
    public void SetCountTipsText() { shownTips = int.MinValue; shownTipsFull = -1; RefreshCounters(false); }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Brings every counter in line with the progress; with <paramref name="force"/> every text is written again.</summary>
    public void RefreshCounters(bool force)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        if (force) shownCoins = shownLifes = shownTokens = shownTips = int.MinValue;
        if (force) shownCountdown = long.MinValue;
        if (force) shownInfinite = shownTipsFull = -1;

        int coins = Math.Max(0, pm.coins - coinsInFlight);
        if (coins != shownCoins && countCoinsText != null) { shownCoins = coins; countCoinsText.text = Num(coins); }
        int tokensShown = pm.tokens - tokensPriceInFlight;
        if (tokensShown != shownTokens && countTokensText != null) { shownTokens = tokensShown; countTokensText.text = Num(tokensShown); }

        // Endless lives still flying as a heart show as the lives the player had.
        int endless = pm.infiniteLifes && endlessInFlight == 0 ? 1 : 0;
        if (endless != shownInfinite)
        {
            shownInfinite = endless;
            if (SceneObject.Alive(infiniteLifes)) infiniteLifes!.SetActive(endless == 1);
            if (countLifesText != null) countLifesText.gameObject.SetActive(endless == 0);
        }
        if (endless != plusFollowed)
        {
            // In the cafe the plus goes with endless lives and comes back when they end.
            if (plusFollowed >= 0 && !InLevel && metagame) PlaceLivesPlus(endless == 0);
            plusFollowed = endless;
        }
        int lifes = Math.Max(0, pm.lifes - lifesInFlight);
        if (endless == 0 && lifes != shownLifes && countLifesText != null) { shownLifes = lifes; countLifesText.text = Num(lifes); }

        int cap = BankManager.manager?.tipCoinsToBuy ?? 0;
        int tipsShown = Math.Max(0, pm.tipCoins - tipsInFlight);
        int full = cap > 0 && tipsShown >= cap ? 1 : 0;
        if (full != shownTipsFull)
        {
            shownTipsFull = full;
            if (SceneObject.Alive(fullCoinsText)) fullCoinsText!.SetActive(full == 1);
            if (countTipsText != null) countTipsText.gameObject.SetActive(full == 0);
        }
        if (full == 0 && tipsShown != shownTips && countTipsText != null) { shownTips = tipsShown; countTipsText.text = Num(tipsShown); }

        RefreshCountdown(pm);
    }

    // The pill's countdown: the next life below the maximum, the infinite window's time left, "Full" at the
    // maximum. The text is written only when the shown second changes.
    void RefreshCountdown(ProgressManager pm)
    {
        if (!SceneObject.Alive(countDown)) return;
        // Endless lives still flying as a heart: the pill keeps what it showed until the heart lands.
        if (endlessInFlight > 0 && pm.infiniteLifes) return;
        long seconds = -1;
        bool endless = false;
        if (pm.lifesCounter != null && pm.lifesCounter.TryGetShownCountdown(out var s, out endless)) seconds = s;
        long key = seconds < 0 ? -1 : seconds * 2 + (endless ? 1 : 0);
        if (key == shownCountdown) return;
        shownCountdown = key;
        bool counting = seconds >= 0;
        if (countDown!.gameObject.activeSelf != counting) countDown.gameObject.SetActive(counting);
        if (SceneObject.Alive(lifesFullText) && lifesFullText!.activeSelf == counting) lifesFullText.SetActive(!counting);
        if (counting && countDownText != null) countDownText.text = CountdownText.Format(seconds);
    }

    /// <summary>What the heart pill's countdown reads now ("Full" at the maximum), as the player sees it.</summary>
    public string ShownLivesCountdown()
    {
        if (SceneObject.Alive(countDown) && countDown!.gameObject.activeSelf) return countDownText?.text ?? "";
        return SceneObject.Alive(lifesFullText) && lifesFullText!.activeSelf ? "Full" : "";
    }

    /// <summary>The bar follows the scene: it snaps when a scene changes (in a level, coins and lives only, in the strip
    /// the board leaves it), and in the cafe it waits for the title screen.</summary>
    void FollowScene()
    {
        bool cafeUp = uiManager != null && uiManager.IsAlive;
        int scene = InLevel ? 2 : metagame && cafeUp ? 1 : 0;
        bool titleUp = cafeUp && SceneObject.Alive(uiManager!.firstLoading);
        if (scene != followedScene)
        {
            followedScene = scene;
            // Nothing flies across a change of scene.
            if (!thanksForPurchaseAnimationsInProcess) EndFlights();
            titleWasUp = titleUp;
            if (scene == 2 || scene == 1 && !titleUp) ShowStatusPanel();
            else HideStatusPanel();
            return;
        }
        if (scene == 1 && titleWasUp != titleUp)
        {
            titleWasUp = titleUp;
            if (titleUp) HideStatusPanelTween();
            else ShowStatusPanelTween();
        }
    }

    // The pills open the shared panels once those exist; for now a tap is acknowledged and no more.
    public void CoinsPillTapped() => OpenBankPanel(true);
    public void LivesPillTapped() => OpenLifesPanel();
    public void TipsPillTapped() => OpenTipsPanel();
    public void SettingsPillTapped() => OpenSettingsPanel(false);
}
