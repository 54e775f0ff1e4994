using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Collections;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The status bar's pills and counters, and the coins, hearts and boosters that fly onto them. Counters show the
/// model less what is still in the air.
/// </summary>
sealed class StatusBar
{
    readonly UIPanelManager m;

    internal StatusBar(UIPanelManager owner) { m = owner; }

    // What the texts show now; a refresh writes only what differs from the progress.
    internal int shownCoins = int.MinValue, shownLifes = int.MinValue, shownTokens = int.MinValue, shownTips = int.MinValue;

    long shownCountdown = long.MinValue;

    internal int shownInfinite = -1, shownTipsFull = -1;

    // The endless-lives state the cafe's plus last followed; a forced refresh leaves the plus to the caller.
    int plusFollowed = -1;

    int followedScene = -1;

    bool titleWasUp;

    // What granted amounts are still in the air: a counter shows the progress minus these until they land.
    internal int coinsInFlight, lifesInFlight, endlessInFlight, tipsInFlight;

    public int CoinsInFlight => coinsInFlight;

    // The price of a task or zone being paid: the token pill shows the balance minus it until the charge.
    int tokensPriceInFlight;

    public int TokensPriceInFlight => tokensPriceInFlight;

    public void SetTokensPriceInFlight(int price)
    {
        tokensPriceInFlight = Math.Max(0, price);
        SetCountTokensText();
    }

    internal void Land(ref int inFlight, int amount)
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
    public void HoldCoins(int amount) => UIPanelManager.Hold(ref coinsInFlight, amount);

    public void LandCoins(int amount) => Land(ref coinsInFlight, amount);

    internal float ButtonsTweenDuration => m.uiManager != null && m.uiManager.IsAlive ? m.uiManager.buttonsTweenDuration : UIManager.DefaultButtonsTweenDuration;

    /// <summary>Fly-to targets and the slide positions, from the bar as built; the safe area is the whole window here.</summary>
    public void StoreFlyTargets()
    {
        if (!SceneObject.Alive(m.statusPanel)) return;
        var corners = new Vector3[4];
        m.statusPanel!.GetWorldCorners(corners);
        float h = corners[1].Y - corners[0].Y;
        foreach (var (icon, lives) in new[] { (m.lifesIcon, true), (m.coinsIcon, false) })
        {
            if (!SceneObject.Alive(icon)) continue;
            var c = new Vector3[4];
            icon!.GetWorldCorners(c);
            var at = new Vector3((c[1].X + c[2].X) / 2f, (c[0].Y + c[1].Y) / 2f - h, 0);
            if (lives) m.UIWorldPos.SetLifesWorldPos(at, m.CameraTransform);
            else m.UIWorldPos.SetCoinsWorldPos(at, m.CameraTransform);
        }
        m.UIWorldPos.SetHeightStatusPanel(h);
        var root = m.canvas != null ? m.canvas.rectTransform : m.statusPanel.parentRect;
        if (root != null)
        {
            var rc = new Vector3[4];
            root.GetWorldCorners(rc);
            m.UIWorldPos.SetTopYSafeArea(rc[1].Y, m.CameraTransform);
        }
        m.hiddenAnchoredPositionStatusPanel = new Vector2(m.statusPanel.anchoredPosition.X, 50f);
        m.shownAnchoredPositionStatusPanel = new Vector2(m.statusPanel.anchoredPosition.X, -m.statusPanel.rect.height);
    }

    internal bool InLevel => LevelManager.Instance != null;

    bool LivesEndless => ProgressManager.manager?.infiniteLifes == true;

    void PlaceLivesPlus(bool show)
    {
        if (SceneObject.Alive(m.plusLivesBotton)) m.plusLivesBotton!.SetActive(show);
        var anchor = show ? m.withAddButtonPosition : m.withoutAddButtonPosition;
        if (SceneObject.Alive(m.countDown) && anchor != null) m.countDown!.transform.localPosition = anchor.localPosition;
        if (SceneObject.Alive(m.lifesFullText) && anchor != null) m.lifesFullText!.transform.localPosition = anchor.localPosition;
    }

    void KillStatusTweens() => TweenEngine.KillById(UIPanelManager.StatusPanelTweenId);

    /// <summary>Which pills show in this scene, laid side by side and the bar sized to them.</summary>
    public void ArrangeStatusPills()
    {
        if (!SceneObject.Alive(m.statusPanel)) return;
        bool cafe = m.metagame && !InLevel;
        if (SceneObject.Alive(m.tokensStatus)) m.tokensStatus!.SetActive(cafe);
        if (SceneObject.Alive(m.tips)) m.tips!.SetActive(cafe && ProgressManager.manager?.tipsOn == true);
        if (SceneObject.Alive(m.settingsStatus)) m.settingsStatus!.SetActive(cafe);
        float width = SharedCanvasBuilder.BarPadding;
        for (int pass = 0; pass < 2; pass++)
        {
            float x = -width / 2f + SharedCanvasBuilder.BarPadding;
            for (int i = 0; i < 5; i++)
            {
                var pill = i switch { 0 => m.coinsStatus, 1 => m.lifesStatus, 2 => m.tokensStatus, 3 => m.tips, _ => m.settingsStatus };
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
                m.statusPanel!.sizeDelta = new Vector2(width, m.statusPanel.sizeDelta.Y);
            }
        }
    }

    public void HideStatusPanel()
    {
        KillStatusTweens();
        if (SceneObject.Alive(m.statusPanel)) m.statusPanel!.anchoredPosition = m.hiddenAnchoredPositionStatusPanel;
        m.statusPanelShown = false;
    }

    public void ShowStatusPanel()
    {
        ArrangeStatusPills();
        PlaceLivesPlus(!(LivesEndless || InLevel));
        KillStatusTweens();
        if (SceneObject.Alive(m.statusPanel)) m.statusPanel!.anchoredPosition = m.shownAnchoredPositionStatusPanel;
        m.statusPanelShown = true;
        RefreshCounters(true);
    }

    public void HideStatusPanelTween()
    {
        PlaceLivesPlus(!(LivesEndless || InLevel));
        // In a level coins and lives stay up through play, in the strip the board leaves them.
        if (InLevel) return;
        KillStatusTweens();
        if (SceneObject.Alive(m.statusPanel))
            m.statusPanel!.DOAnchorPos(m.hiddenAnchoredPositionStatusPanel, ButtonsTweenDuration).SetId(UIPanelManager.StatusPanelTweenId).SetUpdate(true);
        m.statusPanelShown = false;
    }

    public void ShowStatusPanelTween()
    {
        ArrangeStatusPills();
        // In the cafe the plus keeps whatever state it has.
        if (InLevel) PlaceLivesPlus(false);
        KillStatusTweens();
        if (SceneObject.Alive(m.statusPanel))
            m.statusPanel!.DOAnchorPos(m.shownAnchoredPositionStatusPanel, ButtonsTweenDuration).SetId(UIPanelManager.StatusPanelTweenId).SetUpdate(true);
        m.statusPanelShown = true;
        RefreshCounters(true);
    }

    public void SetCountTokensText() { shownTokens = int.MinValue; RefreshCounters(false); }

    public void SetCountCoinsText() { shownCoins = int.MinValue; RefreshCounters(false); }

    public void SetCountLifesText() { shownLifes = int.MinValue; shownInfinite = -1; shownCountdown = long.MinValue; RefreshCounters(false); }

    public void SetCountTipsText() { shownTips = int.MinValue; shownTipsFull = -1; RefreshCounters(false); }

    /// <summary>Brings every counter in line with the progress; with <paramref name="force"/> every text is written again.</summary>
    public void RefreshCounters(bool force)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        if (force) shownCoins = shownLifes = shownTokens = shownTips = int.MinValue;
        if (force) shownCountdown = long.MinValue;
        if (force) shownInfinite = shownTipsFull = -1;

        int coins = Math.Max(0, pm.coins - coinsInFlight);
        if (coins != shownCoins && m.countCoinsText != null) { shownCoins = coins; m.countCoinsText.text = UIPanelManager.Num(coins); }
        int tokensShown = pm.tokens - tokensPriceInFlight;
        if (tokensShown != shownTokens && m.countTokensText != null) { shownTokens = tokensShown; m.countTokensText.text = UIPanelManager.Num(tokensShown); }

        // Endless lives still flying as a heart show as the lives the player had.
        int endless = pm.infiniteLifes && endlessInFlight == 0 ? 1 : 0;
        if (endless != shownInfinite)
        {
            shownInfinite = endless;
            if (SceneObject.Alive(m.infiniteLifes)) m.infiniteLifes!.SetActive(endless == 1);
            if (m.countLifesText != null) m.countLifesText.gameObject.SetActive(endless == 0);
        }
        if (endless != plusFollowed)
        {
            // In the cafe the plus goes with endless lives and comes back when they end.
            if (plusFollowed >= 0 && !InLevel && m.metagame) PlaceLivesPlus(endless == 0);
            plusFollowed = endless;
        }
        int lifes = Math.Max(0, pm.lifes - lifesInFlight);
        if (endless == 0 && lifes != shownLifes && m.countLifesText != null) { shownLifes = lifes; m.countLifesText.text = UIPanelManager.Num(lifes); }

        int cap = BankManager.manager?.tipCoinsToBuy ?? 0;
        int tipsShown = Math.Max(0, pm.tipCoins - tipsInFlight);
        int full = cap > 0 && tipsShown >= cap ? 1 : 0;
        if (full != shownTipsFull)
        {
            shownTipsFull = full;
            if (SceneObject.Alive(m.fullCoinsText)) m.fullCoinsText!.SetActive(full == 1);
            if (m.countTipsText != null) m.countTipsText.gameObject.SetActive(full == 0);
        }
        if (full == 0 && tipsShown != shownTips && m.countTipsText != null) { shownTips = tipsShown; m.countTipsText.text = UIPanelManager.Num(tipsShown); }

        RefreshCountdown(pm);
    }

    // The pill's countdown: the next life below the maximum, the infinite window's time left, "Full" at the
    // maximum. The text is written only when the shown second changes.
    void RefreshCountdown(ProgressManager pm)
    {
        if (!SceneObject.Alive(m.countDown)) return;
        // Endless lives still flying as a heart: the pill keeps what it showed until the heart lands.
        if (endlessInFlight > 0 && pm.infiniteLifes) return;
        long seconds = -1;
        bool endless = false;
        if (pm.lifesCounter is { } counter && counter.TryGetShownCountdown(out var s, out endless)) seconds = s;
        long key = seconds < 0 ? -1 : seconds * 2 + (endless ? 1 : 0);
        if (key == shownCountdown) return;
        shownCountdown = key;
        bool counting = seconds >= 0;
        if (m.countDown!.gameObject.activeSelf != counting) m.countDown.gameObject.SetActive(counting);
        if (SceneObject.Alive(m.lifesFullText) && m.lifesFullText!.activeSelf == counting) m.lifesFullText.SetActive(!counting);
        if (counting && m.countDownText != null) m.countDownText.text = CountdownText.Format(seconds);
    }

    /// <summary>What the heart pill's countdown reads now ("Full" at the maximum), as the player sees it.</summary>
    public string ShownLivesCountdown()
    {
        if (SceneObject.Alive(m.countDown) && m.countDown!.gameObject.activeSelf) return m.countDownText?.text ?? "";
        return SceneObject.Alive(m.lifesFullText) && m.lifesFullText!.activeSelf ? "Full" : "";
    }

    /// <summary>The bar follows the scene: it snaps when a scene changes (in a level, coins and lives only, in the strip
    /// the board leaves it), and in the cafe it waits for the title screen.</summary>
    internal void FollowScene()
    {
        bool cafeUp = m.uiManager != null && m.uiManager.IsAlive;
        int scene = InLevel ? 2 : m.metagame && cafeUp ? 1 : 0;
        bool titleUp = cafeUp && SceneObject.Alive(m.uiManager!.firstLoading);
        if (scene != followedScene)
        {
            followedScene = scene;
            // Nothing flies across a change of scene.
            if (!m.thanksForPurchaseAnimationsInProcess) EndFlights();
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
    public void CoinsPillTapped() => m.OpenBankPanel(true);

    public void LivesPillTapped() => m.OpenLifesPanel();

    public void TipsPillTapped() => m.OpenTipsPanel();

    public void SettingsPillTapped() => m.OpenSettingsPanel(false);

    RectTransform? flightsLayer;

    readonly Stack<Image> flightPool = new();

    readonly List<Image> flightsOut = new();

    float flightsClock = -1f;

    /// <summary>How many flight objects are out of the pool now.</summary>
    public int FlightsInTheAir => flightsOut.Count;

    /// <summary>The pooled flight objects, for checks.</summary>
    public IEnumerable<Image> PooledFlights => flightPool;

    RectTransform FlightsLayer()
    {
        if (!SceneObject.Alive(flightsLayer))
        {
            flightsLayer = Ui.Element("Flights", m.transform, Vector2.Zero, Vector2.Zero);
            flightsLayer.StretchToParent();
        }
        flightsLayer!.transform.SetAsLastSibling();
        return flightsLayer;
    }

    internal float JumpUnit => UIPanelManager.ReferenceJumpUnit * (m.canvas != null ? m.canvas.scaleFactor : 1f);

    // ---- the pool ---------------------------------------------------------------------------------

    internal Image TakeFlight(string sprite, Vector3 worldAt, float size, float scale, bool infinite = false)
    {
        var layer = FlightsLayer();
        Image img;
        if (flightPool.Count > 0) img = flightPool.Pop();
        else
        {
            img = Ui.Image("Flight", layer.transform, Vector2.Zero, new Vector2(100, 100), Color.white, sprite);
            img.raycastTarget = false;
            var mark = Ui.Image("Infinite", img.transform, new Vector2(30, -30), new Vector2(56, 56), Color.white, PanelArt.Infinity);
            mark.raycastTarget = false;
        }
        img.spriteName = sprite;
        img.color = sprite == PanelArt.Heart ? UIPanelManager.HeartColour : Color.white;
        img.rectTransform.sizeDelta = new Vector2(size, size);
        img.transform.GetChild(0).gameObject.SetActive(infinite);
        img.transform.position = new Vector3(worldAt.X, worldAt.Y, 0f);
        img.transform.localScale = new Vector3(scale, scale, 1f);
        img.gameObject.SetActive(true);
        img.transform.SetAsLastSibling();
        flightsOut.Add(img);
        return img;
    }

    /// <summary>Back to the pool at scale 1, unrotated, opaque and shown, whatever its flight did to it.</summary>
    internal void GiveFlight(Image img)
    {
        if (!img.IsAlive) { flightsOut.Remove(img); return; }
        int i = flightsOut.IndexOf(img);
        if (i < 0) return;
        flightsOut.RemoveAt(i);
        img.transform.DOKill();
        TweenEngine.Kill(img);
        img.transform.localScale = Vector3.One;
        img.transform.localEulerAngles = Vector3.Zero;
        img.color = Color.white;
        img.enabled = true;
        img.transform.GetChild(0).gameObject.SetActive(false);
        img.gameObject.SetActive(false);
        flightPool.Push(img);
    }

    // One give-back per pooled object, made once, so a landing allocates no closure.
    readonly Dictionary<Image, Action> giveBack = new(ReferenceEqualityComparer.Instance);

    void GiveFlightLater(Image img, float seconds)
    {
        if (!giveBack.TryGetValue(img, out var give)) giveBack[img] = give = () => GiveFlight(img);
        DOVirtual.DelayedCall(seconds, give, true);
    }

    // ---- targets ----------------------------------------------------------------------------------

    internal Vector3 CoinsTarget()
    {
        if (InLevel) return SceneObject.Alive(m.coinsIcon) ? m.coinsIcon!.worldCenter : Vector3.Zero;
        StoreFlyTargets();
        return m.UIWorldPos.GetCoinsWorldPos(m.CameraTransform);
    }

    internal Vector3 LifesTarget()
    {
        if (InLevel) return SceneObject.Alive(m.lifesIcon) ? m.lifesIcon!.worldCenter : Vector3.Zero;
        StoreFlyTargets();
        return m.UIWorldPos.GetLifesWorldPos(m.CameraTransform);
    }

    /// <summary>Where coins land on the status bar, in window pixels.</summary>
    public Vector3 CoinsFlyTarget() => CoinsTarget();

    /// <summary>Where a task token lands: the token counter of the bar.</summary>
    public Vector3 TokensFlyTarget()
    {
        var rt = SceneObject.Alive(m.tokensStatus) ? m.tokensStatus!.GetComponent<RectTransform>() : null;
        if (rt == null) return CoinsTarget();
        var at = rt.worldCenter;
        var coins = CoinsTarget();
        return new Vector3(at.X, coins.Y, 0f);
    }

    /// <summary>A coin of some other flight reached the coins counter: its share lands and the icon pulses.</summary>
    public void CoinLanded(int quantity)
    {
        Land(ref coinsInFlight, quantity);
        UIPanelManager.Pulse(m.coinsIcon?.transform);
    }

    RectTransform? PlayButton()
    {
        if (SceneObject.Alive(m.playButtonRectTransform)) return m.playButtonRectTransform;
        var root = m.uiManager != null && m.uiManager.IsAlive ? m.uiManager.transform : null;
        m.playButtonRectTransform = root?.Find("CafePlayButton")?.gameObject.GetComponent<RectTransform>();
        return m.playButtonRectTransform;
    }

    internal Vector3 PlayTarget()
    {
        var play = PlayButton();
        if (play != null) m.UIWorldPos.SetPlayWorldPos(play.worldCenter, m.CameraTransform);
        return m.UIWorldPos.GetPlayButtonWorldPos(m.CameraTransform);
    }

    // ---- landing steps ----------------------------------------------------------------------------

    internal void LocalJumpCallbackCoin(Image coin, int quantity, Vector3 destination, float delay)
    {
        coin.transform.DOJump(destination, -2f * JumpUnit, 1, 1f).SetEase(Ease.InQuad).SetDelay(delay).SetUpdate(true)
            .OnComplete(() => CoinArrived(coin, quantity));
    }

    internal void LocalJumpCallbackBooster(Image booster, Vector3 destination, float jumpPower, bool updateUIPowerUps, int powerUpID, int share, float delay)
    {
        booster.transform.DOJump(destination, jumpPower * JumpUnit, 1, 0.5f).SetEase(Ease.InQuad).SetDelay(delay).SetUpdate(true)
            .OnComplete(() => BoosterArrived(booster, updateUIPowerUps, powerUpID, share));
    }

    internal void LocalJumpCallbackHeart(Image heart, Vector3 destination, float jumpPower, float duration, float delay, int lives, int endless)
    {
        heart.transform.DOJump(destination, jumpPower * JumpUnit, 1, duration).SetDelay(delay).SetUpdate(true)
            .OnComplete(() => HeartArrived(heart, lives, endless));
    }

    /// <summary>A coin landed: it goes, its share comes down from the air onto the counter, and the coins icon pulses.</summary>
    public void CoinArrived(Image coin, int quantity)
    {
        coin.enabled = false;
        GiveFlightLater(coin, 1f);
        Land(ref coinsInFlight, quantity);
        UIPanelManager.Pulse(m.coinsIcon?.transform);
    }

    /// <summary>A booster or power-up icon landed: on its power-up button in a level, else on the play button.</summary>
    public void BoosterArrived(Image booster, bool updateUIPowerUps, int powerUpID, int share = 0)
    {
        booster.enabled = false;
        GiveFlightLater(booster, 0.5f);
        var lm = LevelManager.Instance;
        var pu = lm != null && lm.IsAlive ? lm.powerUpsManager : null;
        if (updateUIPowerUps)
        {
            if (pu != null && pu.IsAlive)
            {
                UIPanelManager.Pulse(pu.ButtonIcon(powerUpID));
                pu.AddPowerUp(powerUpID, share);
            }
        }
        else UIPanelManager.Pulse(PlayButton()?.transform);
    }

    /// <summary>A heart landed: the lives counter shows what it carried.</summary>
    public void HeartArrived(Image heart, int lives = 0, int endless = 0)
    {
        // A heart of another flight (the level's gift of endless lives) is its caller's copy: it goes.
        if (flightsOut.Contains(heart)) GiveFlight(heart);
        else if (heart.IsAlive) SceneObject.Destroy(heart.gameObject);
        var pm = ProgressManager.manager;
        // Only a timer saved for this heart is put back; an old one would move the lives countdown.
        if (pm != null && UIPanelManager.restLifeTimerAfterAnimation >= 0f) pm.restLifeTimer = UIPanelManager.restLifeTimerAfterAnimation;
        UIPanelManager.restLifeTimerAfterAnimation = -1f;
        Land(ref lifesInFlight, lives);
        Land(ref endlessInFlight, endless);
        SetCountLifesText();
    }

    // ---- single flights ---------------------------------------------------------------------------

    /// <summary>One life (already given) flies from a point of the screen to the lives counter.</summary>
    public void AddLifeAnimation(Vector3 originLife)
    {
        UIPanelManager.EnsureFlightArt();
        UIPanelManager.restLifeTimerAfterAnimation = ProgressManager.manager?.restLifeTimer ?? -1f;
        UIPanelManager.Hold(ref lifesInFlight, 1);
        var heart = TakeFlight(PanelArt.Heart, originLife, 110, 1f);
        var to = LifesTarget();
        LocalJumpCallbackHeart(heart, to, -1.5f, 0.6f, 0.1f, 1, 0);
        heart.transform.DOScale(0.25f, 0.6f).SetDelay(0.1f).SetUpdate(true);
    }

    readonly List<int> singleShares = new(), singleSteps = new();

    /// <summary>Coins (already given) fly to the coins counter, twenty to a coin.</summary>
    /// <param name="alreadyHeld">The counter holds the amount back already (a video's coins, paid before they fly).</param>
    public void AddCoinsAnimation(Vector3 originCoin, int amount, bool alreadyHeld = false)
    {
        int n = RewardFlightPlan.SingleCoinShares(amount, singleShares, singleSteps);
        if (n == 0)
        {
            if (alreadyHeld) Land(ref coinsInFlight, amount);
            return;
        }
        UIPanelManager.EnsureFlightArt();
        if (!alreadyHeld) UIPanelManager.Hold(ref coinsInFlight, amount);
        var to = CoinsTarget();
        for (int i = 0; i < n; i++)
        {
            var coin = TakeFlight(PanelArt.Coin, originCoin, 100, 0.7f);
            int q = singleShares[i];
            float delay = singleSteps[i] * 0.1f;
            coin.transform.DOJump(to, -1.5f * JumpUnit, 1, 0.4f).SetDelay(delay).SetUpdate(true).OnComplete(() => CoinArrived(coin, q));
            coin.transform.DOScale(0.25f, 0.6f).SetDelay(delay).SetUpdate(true);
        }
    }

    /// <summary>A booster icon flies to the cafe's play button and lands with the play button's pulse.</summary>
    public void AddBoosterAnimation(BoosterType boosterType, Vector3 originBooster)
    {
        var sprite = boosterType switch
        {
            BoosterType.DOUBLEBEE => BoardSprites.TriggerBee,
            BoosterType.MULTICOLOR => BoardSprites.TriggerMulticolor,
            BoosterType.BHV => BoardSprites.TriggerBomb,
            _ => "",
        };
        if (sprite.Length == 0) return;
        UIPanelManager.EnsureFlightArt();
        var icon = TakeFlight(sprite, originBooster, 100, 1f);
        icon.transform.DOJump(PlayTarget(), -1.5f * JumpUnit, 1, 0.4f).SetDelay(0.1f).SetUpdate(true)
            .OnComplete(() => BoosterArrived(icon, false, 0));
        icon.transform.DOScale(0.25f, 0.6f).SetDelay(0.1f).SetUpdate(true);
    }

    /// <summary>A coin of the win celebration jumps to the side panel's coin a moment later.</summary>
    public void JumpToGoal(SceneObject coin)
    {
        m.celebrationCoinsInFlight++;
        DOVirtual.DelayedCall(0.2f, () => JumpToGoalCallback(coin));
    }

    public void JumpToGoalCallback(SceneObject coin)
    {
        if (!coin.IsAlive) { CoinReachedGoal(coin, 1, -1, true); return; }
        float power = BoardRandom.Value() * 4f;
        coin.transform.DOJump(m.coinInSidePanelPosition, power, 1, 1f).OnComplete(() => CoinReachedGoal(coin, 1, -1, true));
        coin.transform.DOLocalRotate(new Vector3(1440f, 0f, 0f), 1f, RotateMode.FastBeyond360);
    }

    /// <summary>A celebration coin reached the side panel: it goes back to the pool (or is destroyed) and is no longer in the air.</summary>
    public void CoinReachedGoal(SceneObject coin, int increment, int upperBound, bool recycle)
    {
        LevelManager.Instance?.finalCoinsMovingToSidePanel.Remove(coin);
        if (coin.IsAlive)
        {
            coin.transform.DOKill();
            if (recycle) ObjectPool.Recycle(coin);
            else SceneObject.Destroy(coin);
        }
        m.celebrationCoinsInFlight = Math.Max(0, m.celebrationCoinsInFlight - Math.Max(0, increment));
    }

    // ---- tokens and developer grants ---------------------------------------------------------------

    /// <summary>The token flies from its place to the task it pays for, and goes a second later.</summary>
    public IEnumerator TokenPSToTask(Vector3 endPosition)
    {
        if (!SceneObject.Alive(m.tokenPS))
        {
            UIPanelManager.EnsureFlightArt();
            var img = Ui.Image("TokenPS", FlightsLayer().transform, Vector2.Zero, new Vector2(90, 90), Color.white, PanelArt.Token);
            img.raycastTarget = false;
            m.tokenPS = img.rectTransform;
        }
        var t = m.tokenPS!.transform;
        t.localPosition = Vector3.Zero;
        m.tokenPS.gameObject.SetActive(true);
        t.DOJump(endPosition, JumpUnit, 1, 1f).SetUpdate(true);
        yield return Waits.RealSeconds(1f);
        if (SceneObject.Alive(m.tokenPS)) m.tokenPS!.gameObject.SetActive(false);
    }

    public void AddDecorationTokenDebug() =>
        LiveOpsLocator.SetAvailableDecorationTokens(LiveOpsLocator.GetAvailableDecorationTokens() + 50);

    public void AddCoffeePassTokens()
    {
        // The pass's token rules come with the live events; offline no pass is available.
        if (LiveOpsLocator.GetAvailableCoffeePassLiveOp() == null) Log.Info("Debug: no season pass is on; no tokens added");
    }

    /// <summary>The zone sign's way to the next zone's panel.</summary>
    public void OpenNextZone()
    {
        if (m.uiManager != null && m.uiManager.IsAlive) m.uiManager.OpenZonePanel();
    }

    // ---- the bound ---------------------------------------------------------------------------------

    internal void StartFlightsClock() => flightsClock = 0f;

    /// <summary>Once a frame: flights that outlive their bound are ended here, so the back key never stays dead.</summary>
    internal void WatchFlights()
    {
        if (!m.thanksForPurchaseAnimationsInProcess) { flightsClock = -1f; return; }
        // A thanks pop-up waiting for its Claim is no flight: the player can go on.
        if (m.IsOpened(m.thanksForPurchasePopup) || flightsClock < 0f) return;
        flightsClock += Time.unscaledDeltaTime;
        if (flightsClock <= UIPanelManager.FlightBound) return;
        Log.Warning($"Flights: still running {UIPanelManager.FlightBound} s after the claim; they are ended and the counters show the progress");
        EndFlights();
    }

    /// <summary>The cleanup every way out of the flights goes through.</summary>
    internal void EndFlights()
    {
        m.thanksForPurchaseAnimationsInProcess = false;
        m.thanksRuns = 0;
        flightsClock = -1f;
        for (int i = flightsOut.Count - 1; i >= 0; i--) GiveFlight(flightsOut[i]);
        ReleaseHeldCounters();
    }

    public int TipsInFlight => tipsInFlight;

    /// <summary>The pills keep what they showed before the grant until its flights land.</summary>
    public void HoldEndDayCounters(int coins, int tips, bool endless)
    {
        UIPanelManager.Hold(ref coinsInFlight, coins);
        UIPanelManager.Hold(ref tipsInFlight, tips);
        if (endless) UIPanelManager.Hold(ref endlessInFlight, 1);
        RefreshCounters(false);
    }

    public void LandEndDayCoins(int quantity)
    {
        Land(ref coinsInFlight, quantity);
        UIPanelManager.Pulse(m.coinsIcon?.transform);
    }

    public void LandEndDayTips(int quantity)
    {
        Land(ref tipsInFlight, quantity);
        UIPanelManager.Pulse(m.tips?.transform);
    }

    public void LandEndDayHeart(bool endless)
    {
        if (endless) Land(ref endlessInFlight, 1);
        SetCountLifesText();
        UIPanelManager.Pulse(m.lifesIcon?.transform);
    }

    public void EndDayGiftLanded() => UIPanelManager.Pulse(PlayButton()?.transform);

    public Vector3 EndDayCoinsTarget() => CoinsTarget();

    public Vector3 EndDayLifesTarget() => LifesTarget();

    public Vector3 EndDayPlayTarget() => PlayTarget();

    public Vector3 EndDayTipsTarget()
    {
        var rt = SceneObject.Alive(m.tips) ? m.tips!.GetComponent<RectTransform>() : null;
        return rt != null ? rt.worldCenter : CoinsTarget();
    }

    public float EndDayJumpUnit => JumpUnit;
}
