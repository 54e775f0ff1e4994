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
    StatusBar? statusBarPart;
    internal StatusBar statusBar => statusBarPart ??= new(this);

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

    public int CoinsInFlight => statusBar.CoinsInFlight;

    public int TokensPriceInFlight => statusBar.TokensPriceInFlight;

    public void SetTokensPriceInFlight(int price) => statusBar.SetTokensPriceInFlight(price);

    internal static void Hold(ref int inFlight, int amount)
    {
        if (amount > 0) inFlight += amount;
    }

    public void ReleaseHeldCounters() => statusBar.ReleaseHeldCounters();

    public void HoldCoins(int amount) => statusBar.HoldCoins(amount);

    public void LandCoins(int amount) => statusBar.LandCoins(amount);

    public void StoreFlyTargets() => statusBar.StoreFlyTargets();

    public void ArrangeStatusPills() => statusBar.ArrangeStatusPills();

    public void HideStatusPanel() => statusBar.HideStatusPanel();

    public void ShowStatusPanel() => statusBar.ShowStatusPanel();

    public void HideStatusPanelTween() => statusBar.HideStatusPanelTween();

    public void ShowStatusPanelTween() => statusBar.ShowStatusPanelTween();

    /// <summary>What the counters show at the end of a run, for the log: a support request can compare it with the save.</summary>
    public override void OnApplicationQuit()
    {
        if (manager != this) return;
        Merrowby.Platform.Log.Info($"Status bar at quit: coins {statusBar.shownCoins}, lives {(statusBar.shownInfinite == 1 ? "unlimited" : statusBar.shownLifes.ToString())}, tokens {statusBar.shownTokens}, lives countdown {ShownLivesCountdown()}");
    }

    public void SetCountTokensText() => statusBar.SetCountTokensText();

    public void SetCountCoinsText() => statusBar.SetCountCoinsText();

    public void SetCountLifesText() => statusBar.SetCountLifesText();

    public void SetCountTipsText() => statusBar.SetCountTipsText();

    internal static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void RefreshCounters(bool force) => statusBar.RefreshCounters(force);

    public string ShownLivesCountdown() => statusBar.ShownLivesCountdown();

    public void CoinsPillTapped() => statusBar.CoinsPillTapped();

    public void LivesPillTapped() => statusBar.LivesPillTapped();

    public void TipsPillTapped() => statusBar.TipsPillTapped();

    public void SettingsPillTapped() => statusBar.SettingsPillTapped();
}
