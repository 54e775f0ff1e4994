using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The end-of-day reward's counters: granted before the panel shows, held back on the pills while the panel
// is up, and landed share by share as its coins, tip coins and heart arrive.
public partial class UIPanelManager
{
    public int TipsInFlight => tipsInFlight;

    /// <summary>The pills keep what they showed before the grant until its flights land.</summary>
    public void HoldEndDayCounters(int coins, int tips, bool endless)
    {
        Hold(ref coinsInFlight, coins);
        Hold(ref tipsInFlight, tips);
        if (endless) Hold(ref endlessInFlight, 1);
        RefreshCounters(false);
    }

    public void LandEndDayCoins(int quantity)
    {
        Land(ref coinsInFlight, quantity);
        Pulse(coinsIcon?.transform);
    }

    public void LandEndDayTips(int quantity)
    {
        Land(ref tipsInFlight, quantity);
        Pulse(tips?.transform);
    }

    public void LandEndDayHeart(bool endless)
    {
        if (endless) Land(ref endlessInFlight, 1);
        SetCountLifesText();
        Pulse(lifesIcon?.transform);
    }

    public void EndDayGiftLanded() => Pulse(PlayButton()?.transform);

    public Vector3 EndDayCoinsTarget() => CoinsTarget();
    public Vector3 EndDayLifesTarget() => LifesTarget();
    public Vector3 EndDayPlayTarget() => PlayTarget();

    public Vector3 EndDayTipsTarget()
    {
        var rt = SceneObject.Alive(tips) ? tips!.GetComponent<RectTransform>() : null;
        return rt != null ? rt.worldCenter : CoinsTarget();
    }

    public float EndDayJumpUnit => JumpUnit;
}
