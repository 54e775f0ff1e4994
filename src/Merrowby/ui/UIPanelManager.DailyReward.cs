using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The daily gift's flights, from its cell: coins one after another to the coin pill, a heart to the lives pill,
// items to the play button. The gift was granted first; the pills count up as the flights land.
public partial class UIPanelManager
{
    const float DailyCoinStep = 0.15f, DailyJump = 1f;

    /// <summary>Coins of the given shares, coin i leaving i × 0.15 s after the first.</summary>
    public void FlyDailyCoins(Vector3 origin, int[] shares)
    {
        EnsureFlightArt();
        var to = statusBar.CoinsTarget();
        for (int i = 0; i < shares.Length; i++)
        {
            int q = shares[i];
            Hold(ref statusBar.coinsInFlight, q);
            var coin = statusBar.TakeFlight(PanelArt.Coin, origin, 100, 0.7f);
            coin.transform.DOJump(to, -2f * statusBar.JumpUnit, 1, DailyJump).SetEase(Ease.InQuad).SetDelay(i * DailyCoinStep).SetUpdate(true)
                .OnComplete(() => CoinArrived(coin, q));
        }
    }

    /// <summary>A heart with the infinite mark; the lives pill already shows the endless lives.</summary>
    public void FlyDailyHeart(Vector3 origin)
    {
        EnsureFlightArt();
        var heart = statusBar.TakeFlight(PanelArt.Heart, origin, 110, 0.7f, infinite: true);
        heart.transform.DOJump(statusBar.LifesTarget(), -2f * statusBar.JumpUnit, 1, DailyJump).SetEase(Ease.InQuad).SetUpdate(true)
            .OnComplete(() =>
            {
                statusBar.GiveFlight(heart);
                Pulse(lifesIcon?.transform);
                SetCountLifesText();
            });
    }

    /// <summary>Booster or power-up icons, one per item up to two, to the play button.</summary>
    public void FlyDailyItem(string sprite, Vector3 origin, float scale, int items)
    {
        if (sprite.Length == 0) return;
        EnsureFlightArt();
        var to = statusBar.PlayTarget();
        int n = Math.Clamp(items, 1, 2);
        for (int i = 0; i < n; i++)
        {
            var icon = statusBar.TakeFlight(sprite, origin + new Vector3(i * 40f, 0f, 0f), 110, scale);
            icon.transform.DOJump(to, -2f * statusBar.JumpUnit, 1, DailyJump).SetEase(Ease.InQuad).SetDelay(i * DailyCoinStep).SetUpdate(true)
                .OnComplete(() => BoosterArrived(icon, false, 0));
        }
    }
}
