using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The reward flights: coins, hearts and booster icons that fly from a point of the screen to their counter. They
// only animate: the model was changed first, and a counter shows the model minus what is still in the air.
public partial class UIPanelManager
{
    /// <summary>The longest the flights may keep the back key dead; past it the cleanup runs whatever happened.</summary>
    public const float FlightBound = 3f;
    const float ReferenceJumpUnit = 100f;
    static readonly Color HeartColour = PanelArt.HeartRed;

    RectTransform? flightsLayer;
    readonly Stack<Image> flightPool = new();
    readonly List<Image> flightsOut = new();
    float flightsClock = -1f;

    /// <summary>The cafe's play button, where boosters land; found in the cafe when not set.</summary>
    public RectTransform? playButtonRectTransform;
    /// <summary>The token particle routine's object; a drawn token stands in for the particles.</summary>
    public RectTransform? tokenPS;

    /// <summary>How many flight objects are out of the pool now.</summary>
    public int FlightsInTheAir => flightsOut.Count;
    /// <summary>The pooled flight objects, for checks.</summary>
    public IEnumerable<Image> PooledFlights => flightPool;

    static void EnsureFlightArt()
    {
        PanelArt.RegisterAll();
        BoardArt.RegisterAll();
        SpecialsArt.Register();
    }

    RectTransform FlightsLayer()
    {
        if (!SceneObject.Alive(flightsLayer))
        {
            flightsLayer = Ui.Element("Flights", transform, Vector2.Zero, Vector2.Zero);
            flightsLayer.StretchToParent();
        }
        flightsLayer!.transform.SetAsLastSibling();
        return flightsLayer;
    }

    float JumpUnit => ReferenceJumpUnit * (canvas != null ? canvas.scaleFactor : 1f);

    // ---- the pool ---------------------------------------------------------------------------------

    Image TakeFlight(string sprite, Vector3 worldAt, float size, float scale, bool infinite = false)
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
        img.color = sprite == PanelArt.Heart ? HeartColour : Color.white;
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
    void GiveFlight(Image img)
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

    Vector3 CoinsTarget()
    {
        if (InLevel) return SceneObject.Alive(coinsIcon) ? coinsIcon!.worldCenter : Vector3.Zero;
        StoreFlyTargets();
        return UIWorldPos.GetCoinsWorldPos(CameraTransform);
    }

    Vector3 LifesTarget()
    {
        if (InLevel) return SceneObject.Alive(lifesIcon) ? lifesIcon!.worldCenter : Vector3.Zero;
        StoreFlyTargets();
        return UIWorldPos.GetLifesWorldPos(CameraTransform);
    }

    /// <summary>Where coins land on the status bar, in window pixels.</summary>
    public Vector3 CoinsFlyTarget() => CoinsTarget();

    /// <summary>Where a task token lands: the token counter of the bar.</summary>
    public Vector3 TokensFlyTarget()
    {
        var rt = SceneObject.Alive(tokensStatus) ? tokensStatus!.GetComponent<RectTransform>() : null;
        if (rt == null) return CoinsTarget();
        var at = rt.worldCenter;
        var coins = CoinsTarget();
        return new Vector3(at.X, coins.Y, 0f);
    }

    /// <summary>A coin of some other flight reached the coins counter: its share lands and the icon pulses.</summary>
    public void CoinLanded(int quantity)
    {
        Land(ref coinsInFlight, quantity);
        Pulse(coinsIcon?.transform);
    }

    RectTransform? PlayButton()
    {
        if (SceneObject.Alive(playButtonRectTransform)) return playButtonRectTransform;
        var root = uiManager != null && uiManager.IsAlive ? uiManager.transform : null;
        playButtonRectTransform = root?.Find("CafePlayButton")?.gameObject.GetComponent<RectTransform>();
        return playButtonRectTransform;
    }

    Vector3 PlayTarget()
    {
        var play = PlayButton();
        if (play != null) UIWorldPos.SetPlayWorldPos(play.worldCenter, CameraTransform);
        return UIWorldPos.GetPlayButtonWorldPos(CameraTransform);
    }

    /// <summary>A pulse of a target: to 0.9 of its unit scale and back.</summary>
    static void Pulse(Transform? t)
    {
        if (t == null || !t.gameObject.IsAlive) return;
        t.DOKill();
        t.localScale = Vector3.One;
        TweenEngine.Sequence()
            .Append(t.DOScale(0.9f, 0.1f))
            .AppendInterval(0.2f)
            .Append(t.DOScale(1f, 0.1f).SetEase(Ease.InOutQuad))
            .SetUpdate(true);
    }

    // ---- landing steps ----------------------------------------------------------------------------

    void LocalJumpCallbackCoin(Image coin, int quantity, Vector3 destination, float delay)
    {
        coin.transform.DOJump(destination, -2f * JumpUnit, 1, 1f).SetEase(Ease.InQuad).SetDelay(delay).SetUpdate(true)
            .OnComplete(() => CoinArrived(coin, quantity));
    }

    void LocalJumpCallbackBooster(Image booster, Vector3 destination, float jumpPower, bool updateUIPowerUps, int powerUpID, int share, float delay)
    {
        booster.transform.DOJump(destination, jumpPower * JumpUnit, 1, 0.5f).SetEase(Ease.InQuad).SetDelay(delay).SetUpdate(true)
            .OnComplete(() => BoosterArrived(booster, updateUIPowerUps, powerUpID, share));
    }

    void LocalJumpCallbackHeart(Image heart, Vector3 destination, float jumpPower, float duration, float delay, int lives, int endless)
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
        Pulse(coinsIcon?.transform);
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
                Pulse(pu.ButtonIcon(powerUpID));
                pu.AddPowerUp(powerUpID, share);
            }
        }
        else Pulse(PlayButton()?.transform);
    }

    /// <summary>A heart landed: the lives counter shows what it carried.</summary>
    public void HeartArrived(Image heart, int lives = 0, int endless = 0)
    {
        // A heart of another flight (the level's gift of endless lives) is its caller's copy: it goes.
        if (flightsOut.Contains(heart)) GiveFlight(heart);
        else if (heart.IsAlive) SceneObject.Destroy(heart.gameObject);
        var pm = ProgressManager.manager;
        // Only a timer saved for this heart is put back; an old one would move the lives countdown.
        if (pm != null && restLifeTimerAfterAnimation >= 0f) pm.restLifeTimer = restLifeTimerAfterAnimation;
        restLifeTimerAfterAnimation = -1f;
        Land(ref lifesInFlight, lives);
        Land(ref endlessInFlight, endless);
        SetCountLifesText();
    }

    // ---- single flights ---------------------------------------------------------------------------

    /// <summary>One life (already given) flies from a point of the screen to the lives counter.</summary>
    public void AddLifeAnimation(Vector3 originLife)
    {
        EnsureFlightArt();
        restLifeTimerAfterAnimation = ProgressManager.manager?.restLifeTimer ?? -1f;
        Hold(ref lifesInFlight, 1);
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
        EnsureFlightArt();
        if (!alreadyHeld) Hold(ref coinsInFlight, amount);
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
        EnsureFlightArt();
        var icon = TakeFlight(sprite, originBooster, 100, 1f);
        icon.transform.DOJump(PlayTarget(), -1.5f * JumpUnit, 1, 0.4f).SetDelay(0.1f).SetUpdate(true)
            .OnComplete(() => BoosterArrived(icon, false, 0));
        icon.transform.DOScale(0.25f, 0.6f).SetDelay(0.1f).SetUpdate(true);
    }

    // ---- the win's coins --------------------------------------------------------------------------

    /// <summary>Where the celebration's coins land (world), set by the level's side panel.</summary>
    public Vector3 coinInSidePanelPosition;
    /// <summary>Celebration coins counted by the level but still jumping; the side panel's count leaves them out.</summary>
    public int celebrationCoinsInFlight;

    /// <summary>The side panel's coin count: the level's coins minus those still jumping, capped unless the cap is -1.</summary>
    public static int SidePanelCoins(int levelCoins, int inFlight, int upperBound)
    {
        int shown = Math.Max(0, levelCoins - inFlight);
        return upperBound == -1 ? shown : Math.Min(shown, upperBound);
    }

    /// <summary>A coin of the win celebration jumps to the side panel's coin a moment later.</summary>
    public void JumpToGoal(SceneObject coin)
    {
        celebrationCoinsInFlight++;
        DOVirtual.DelayedCall(0.2f, () => JumpToGoalCallback(coin));
    }

    public void JumpToGoalCallback(SceneObject coin)
    {
        if (!coin.IsAlive) { CoinReachedGoal(coin, 1, -1, true); return; }
        float power = BoardRandom.Value() * 4f;
        coin.transform.DOJump(coinInSidePanelPosition, power, 1, 1f).OnComplete(() => CoinReachedGoal(coin, 1, -1, true));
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
        celebrationCoinsInFlight = Math.Max(0, celebrationCoinsInFlight - Math.Max(0, increment));
    }

    // ---- tokens and developer grants ---------------------------------------------------------------

    /// <summary>The token flies from its place to the task it pays for, and goes a second later.</summary>
    public IEnumerator TokenPSToTask(Vector3 endPosition)
    {
        if (!SceneObject.Alive(tokenPS))
        {
            EnsureFlightArt();
            var img = Ui.Image("TokenPS", FlightsLayer().transform, Vector2.Zero, new Vector2(90, 90), Color.white, PanelArt.Token);
            img.raycastTarget = false;
            tokenPS = img.rectTransform;
        }
        var t = tokenPS!.transform;
        t.localPosition = Vector3.Zero;
        tokenPS.gameObject.SetActive(true);
        t.DOJump(endPosition, JumpUnit, 1, 1f).SetUpdate(true);
        yield return Waits.RealSeconds(1f);
        if (SceneObject.Alive(tokenPS)) tokenPS!.gameObject.SetActive(false);
    }

#if DEBUG
    public void AddTokenDebug()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.Grant(Currency.Tokens, 1, null, save: false);
        SetCountTokensText();
    }

    public void AddDecorationTokenDebug() =>
        LiveOpsLocator.SetAvailableDecorationTokens(LiveOpsLocator.GetAvailableDecorationTokens() + 50);

    public void AddCoffeePassTokens()
    {
        // The pass's token rules come with the live events; offline no pass is available.
        if (LiveOpsLocator.GetAvailableCoffeePassLiveOp() == null) Log.Info("Debug: no season pass is on; no tokens added");
    }
#endif

    /// <summary>The zone sign's way to the next zone's panel.</summary>
    public void OpenNextZone()
    {
        if (uiManager != null && uiManager.IsAlive) uiManager.OpenZonePanel();
    }

    // ---- the bound ---------------------------------------------------------------------------------

    void StartFlightsClock() => flightsClock = 0f;

    /// <summary>Once a frame: flights that outlive their bound are ended here, so the back key never stays dead.</summary>
    void WatchFlights()
    {
        if (!thanksForPurchaseAnimationsInProcess) { flightsClock = -1f; return; }
        // A thanks pop-up waiting for its Claim is no flight: the player can go on.
        if (IsOpened(thanksForPurchasePopup) || flightsClock < 0f) return;
        flightsClock += Time.unscaledDeltaTime;
        if (flightsClock <= FlightBound) return;
        Log.Warning($"Flights: still running {FlightBound} s after the claim; they are ended and the counters show the progress");
        EndFlights();
    }

    /// <summary>The cleanup every way out of the flights goes through.</summary>
    void EndFlights()
    {
        thanksForPurchaseAnimationsInProcess = false;
        thanksRuns = 0;
        flightsClock = -1f;
        for (int i = flightsOut.Count - 1; i >= 0; i--) GiveFlight(flightsOut[i]);
        ReleaseHeldCounters();
    }
}
