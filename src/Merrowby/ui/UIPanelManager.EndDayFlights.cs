using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The end-of-day reward's counters: granted before the panel shows, held back on the pills while the panel
// is up, and landed share by share as its coins, tip coins and heart arrive.
public partial class UIPanelManager
{
    public int TipsInFlight => statusBar.TipsInFlight;

    public void HoldEndDayCounters(int coins, int tips, bool endless) => statusBar.HoldEndDayCounters(coins, tips, endless);

    public void LandEndDayCoins(int quantity) => statusBar.LandEndDayCoins(quantity);

    public void LandEndDayTips(int quantity) => statusBar.LandEndDayTips(quantity);

    public void LandEndDayHeart(bool endless) => statusBar.LandEndDayHeart(endless);

    public void EndDayGiftLanded() => statusBar.EndDayGiftLanded();

    public Vector3 EndDayCoinsTarget() => statusBar.EndDayCoinsTarget();

    public Vector3 EndDayLifesTarget() => statusBar.EndDayLifesTarget();

    public Vector3 EndDayPlayTarget() => statusBar.EndDayPlayTarget();

    public Vector3 EndDayTipsTarget() => statusBar.EndDayTipsTarget();

    public float EndDayJumpUnit => statusBar.EndDayJumpUnit;
}
