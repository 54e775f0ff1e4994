using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;

// The viewing counters, the placements and their rewards, and the rules for when an ad may be offered.
public partial class AdsManager
{
    /// <summary>Outside input: an amount the ad service reports is used only within these bounds.</summary>
    public const int maxRewardAmount = 10000;

    static readonly AdType[] allTypes = Enum.GetValues<AdType>();

    public int NumberOfAdsWatchedToday(AdType adType) =>
        lastTimeAdSeen.TryGetValue(adType, out var at) && at.Date == Clock.Now.Date && nAdsSeenToday.TryGetValue(adType, out int n) ? n : 0;

    public int TotalAdsWatchedToday()
    {
        int sum = 0;
        foreach (var t in allTypes) sum += NumberOfAdsWatchedToday(t);
        return sum;
    }

    /// <summary>A query only: the rules use the day and session limits, not this.</summary>
    public int MaxAdsPerDay(AdType adType) => adType == AdType.LifeAd ? 2 : maxAdsPerPlacementAndDay;

    /// <summary>Counts one watched video of the kind.</summary>
    public void UpdateAdControlVariables(AdType adType)
    {
        var now = Clock.Now;
        bool today = lastTimeAdSeen.TryGetValue(adType, out var at) && at.Date == now.Date;
        nAdsSeenToday[adType] = today && nAdsSeenToday.TryGetValue(adType, out int n) ? n + 1 : 1;
        lastTimeAdSeen[adType] = now;
        nAdsInCurrentSession++;
    }

    bool LimitsHold() => nAdsInCurrentSession < maxAdsPerSession && TotalAdsWatchedToday() < maxAdsPerDay;

    /// <summary>
    /// Whether an offer of the kind may show now; never without an ad service. Asking for the left-side or balloon kind starts that offer when
    /// none runs, as the placement query does.
    /// </summary>
    public virtual bool ShowAdButton(AdType adType)
    {
        // With no ad service an offer could only fail: none is shown.
        if (Ads == null) return false;
        bool limits = LimitsHold();
        bool free = !IsCapped(GetPlacementID(adType));
        var pm = ProgressManager.manager;
        switch (adType)
        {
            case AdType.DailyAd: return limits && free && pm != null && pm.currentLevel > 10;
            case AdType.LifeAd:
            case AdType.LeftSide: return limits && free;
            case AdType.MovesAdEndLevel:
                return RemoteConfigManager.GetBooleanValue(ConstantStrings.showMovesAd) && limits && isFirstLoss;
            case AdType.BoosterPreLevel:
                return limits && !(BankManager.manager?.GetBoosterByType(BoosterType.DOUBLEBEE)?.IsInfinite() ?? false);
            case AdType.UnlockFurniture: return limits && !isChangeFurnitureTutorial;
            case AdType.Character:
                int draw = rnd.Next(0, 100);
                return pm != null && pm.productEarnings.Count > 0 && limits && draw < characterVideoProbabilityPercentage;
            default: return true;
        }
    }

    bool IsCapped(string placement)
    {
        var ads = GameServices.Ads;
        if (ads == null) return false;
        try { return ads.IsPlacementCapped(placement); }
        catch (Exception e)
        {
            Log.Exception(e, $"Ads: the cap of \"{placement}\" could not be read; taken as free");
            return false;
        }
    }

    /// <summary>
    /// After a won level: interstitials on, no paid deal granted, no moves or booster video in that level, and the
    /// level to play is the required one or a whole number of modules after it. A module of 0 allows only the
    /// required level; a negative one counts as its size.
    /// </summary>
    public virtual bool CanShowInsterstitial()
    {
        var pm = ProgressManager.manager;
        if (!showInterstitials || pm == null || pm.purchaseMade || adSeenDuringLevel) return false;
        return InterstitialLevelAllowed(pm.currentLevel, interstitialsRequiredLevel, interstitialsModule);
    }

    public static bool InterstitialLevelAllowed(int level, int required, int module)
    {
        long diff = (long)level - required;
        if (diff < 0) return false;
        if (module == 0) return diff == 0;
        return diff % Math.Abs((long)module) == 0;
    }

    public string GetPlacementID(AdType adType)
    {
        switch (adType)
        {
            case AdType.LeftSide:
            {
                if (leftSideRewardedAdOfferInCourse) return leftSideRewardedAdOfferInfo.placementId;
                var kind = rnd.Next(0, 4) switch { 0 => AdType.LeftSideBooster, 1 => AdType.LeftSideCoins, 2 => AdType.LeftSideLives, _ => AdType.LeftSideMinutes };
                string name = PlacementOf(kind);
                StartLeftSideRewardedAdOffer(name);
                return name;
            }
            case AdType.Character:
            {
                if (characterVideoRewardedAdOfferInCourse) return characterVideoRewardedAdOfferInfo.placementId;
                var kind = rnd.Next(0, 4) switch { 0 => AdType.CharacterBooster, 1 => AdType.CharacterCoins, 2 => AdType.CharacterLives, _ => AdType.CharacterMinutes };
                string name = PlacementOf(kind);
                StartCharacterVideoRewardedAdOffer(name);
                return name;
            }
            default: return PlacementOf(adType);
        }
    }

    string PlacementOf(AdType adType) => placementIDs.TryGetValue(adType, out var n) ? n : adType.ToString();

    public string GetCurrentPlacementID() => currentPlacementID;

    public void StartLeftSideRewardedAdOffer(string placementID)
    {
        leftSideRewardedAdOfferInfo = GetRewardInfo(AdType.LeftSide, placementID);
        leftSideRewardedAdOfferInCourse = true;
    }

    public void StartCharacterVideoRewardedAdOffer(string placementID)
    {
        characterVideoRewardedAdOfferInfo = GetRewardInfo(AdType.Character, placementID);
        characterVideoRewardedAdOfferInCourse = true;
    }

    public RewardType GetRewardType(string placementID)
    {
        if (placementID == PlacementOf(AdType.CharacterBooster) || placementID == PlacementOf(AdType.LeftSideBooster)) return RewardType.Doublebee;
        if (placementID == PlacementOf(AdType.CharacterLives) || placementID == PlacementOf(AdType.LeftSideLives)) return RewardType.Lifes;
        if (placementID == PlacementOf(AdType.CharacterMinutes) || placementID == PlacementOf(AdType.LeftSideMinutes)) return RewardType.Minutes;
        return RewardType.Coins;
    }

    public RewardInfo GetRewardInfo(AdType adType, string myPlacementId)
    {
        if (adType == AdType.LeftSide && leftSideRewardedAdOfferInCourse) return leftSideRewardedAdOfferInfo;
        if (adType == AdType.Character && characterVideoRewardedAdOfferInCourse) return characterVideoRewardedAdOfferInfo;
        return new RewardInfo
        {
            rewardType = GetRewardType(myPlacementId),
            rewardAmount = GetRewardAmount(adType, myPlacementId, default),
            placementId = myPlacementId,
        };
    }

    /// <summary>The amount the service's placement holds; 0 for a placement it does not know.</summary>
    public int GetRewardAmount(AdType adType, string myPlacementId, RewardType rewardType) =>
        TryGetRewardAmount(adType, myPlacementId, out int amount) ? amount : 0;

    bool TryGetRewardAmount(AdType adType, string myPlacementId, out int amount)
    {
        amount = 0;
        string placement = myPlacementId.Length == 0 ? GetPlacementID(adType) : myPlacementId;
        var ads = GameServices.Ads;
        if (ads == null) return false;
        AdPlacementInfo? info;
        try { info = ads.GetPlacementInfo(placement); }
        catch (Exception e)
        {
            Log.Exception(e, $"Ads: the placement \"{placement}\" could not be read");
            return false;
        }
        if (info == null) return false;
        amount = CheckedAmount(info.RewardAmount, placement);
        return true;
    }

    static int CheckedAmount(int amount, string placement)
    {
        if (amount is >= 0 and <= maxRewardAmount) return amount;
        Log.Warning($"Ads: placement \"{placement}\" reports a reward of {amount}, outside 0 to {maxRewardAmount}; 0 is used");
        return 0;
    }

    /// <summary>A running offer takes the service's latest amount; one the service cannot tell keeps what it offered.</summary>
    public void RefreshRewardInfo(AdType adType)
    {
        if (adType == AdType.Character && characterVideoRewardedAdOfferInCourse)
        {
            var info = characterVideoRewardedAdOfferInfo;
            if (TryGetRewardAmount(AdType.Character, info.placementId, out int amount)) info.rewardAmount = amount;
            RedrawCharacterOfferBalloon();
        }
        else if (adType == AdType.LeftSide && leftSideRewardedAdOfferInCourse)
        {
            var info = leftSideRewardedAdOfferInfo;
            if (TryGetRewardAmount(AdType.LeftSide, info.placementId, out int amount)) info.rewardAmount = amount;
        }
    }

    /// <summary>The balloon shows its reward; drawn by the offers' side when it is up.</summary>
    partial void RedrawCharacterOfferBalloon();

    /// <summary>A new view id for the kind; every kind but the daily coins tells the hub an ad is offered.</summary>
    public void FireAdViewPossible(AdType adType)
    {
        string id = Guid.NewGuid().ToString();
        adIDs[adType] = id;
        if (adType != AdType.DailyAd) EventsManager.FireAdViewPossible(id);
    }

    public string GetAdId(AdType adType) => adIDs.TryGetValue(adType, out var id) ? id : "0";
}
