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
    internal const float ReferenceJumpUnit = 100f;
    internal static readonly Color HeartColour = PanelArt.HeartRed;

    /// <summary>The cafe's play button, where boosters land; found in the cafe when not set.</summary>
    public RectTransform? playButtonRectTransform;
    /// <summary>The token particle routine's object; a drawn token stands in for the particles.</summary>
    public RectTransform? tokenPS;

    public int FlightsInTheAir => statusBar.FlightsInTheAir;

    public IEnumerable<Image> PooledFlights => statusBar.PooledFlights;

    internal static void EnsureFlightArt()
    {
        PanelArt.RegisterAll();
        BoardArt.RegisterAll();
        SpecialsArt.Register();
    }

    public Vector3 CoinsFlyTarget() => statusBar.CoinsFlyTarget();

    public Vector3 TokensFlyTarget() => statusBar.TokensFlyTarget();

    public void CoinLanded(int quantity) => statusBar.CoinLanded(quantity);

    /// <summary>A pulse of a target: to 0.9 of its unit scale and back.</summary>
    internal static void Pulse(Transform? t)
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

    public void CoinArrived(Image coin, int quantity) => statusBar.CoinArrived(coin, quantity);

    public void BoosterArrived(Image booster, bool updateUIPowerUps, int powerUpID, int share = 0) => statusBar.BoosterArrived(booster, updateUIPowerUps, powerUpID, share);

    public void HeartArrived(Image heart, int lives = 0, int endless = 0) => statusBar.HeartArrived(heart, lives, endless);

    public void AddLifeAnimation(Vector3 originLife) => statusBar.AddLifeAnimation(originLife);

    public void AddCoinsAnimation(Vector3 originCoin, int amount, bool alreadyHeld = false) => statusBar.AddCoinsAnimation(originCoin, amount, alreadyHeld);

    public void AddBoosterAnimation(BoosterType boosterType, Vector3 originBooster) => statusBar.AddBoosterAnimation(boosterType, originBooster);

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

    public void JumpToGoal(SceneObject coin) => statusBar.JumpToGoal(coin);

    public void JumpToGoalCallback(SceneObject coin) => statusBar.JumpToGoalCallback(coin);

    public void CoinReachedGoal(SceneObject coin, int increment, int upperBound, bool recycle) => statusBar.CoinReachedGoal(coin, increment, upperBound, recycle);

    public IEnumerator TokenPSToTask(Vector3 endPosition) => statusBar.TokenPSToTask(endPosition);

#if DEBUG
    public void AddTokenDebug()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.Grant(Currency.Tokens, 1, null, save: false);
        SetCountTokensText();
    }

    public void AddDecorationTokenDebug() => statusBar.AddDecorationTokenDebug();

    public void AddCoffeePassTokens() => statusBar.AddCoffeePassTokens();
#endif

    public void OpenNextZone() => statusBar.OpenNextZone();

}
