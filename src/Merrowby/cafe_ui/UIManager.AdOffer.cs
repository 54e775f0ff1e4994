// The left-side video offer, asked for each time the cafe's display starts.
public partial class UIManager
{
    void OfferLeftSideVideo()
    {
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAlive && ads.ShowAdButton(AdType.LeftSide)) ads.LoadAdsResources(AdType.LeftSide);
    }
}
