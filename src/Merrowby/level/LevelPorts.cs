/// <summary>The bank as a level sees it: the catalogue of power-ups, boosters and continue deals, the tips jar's
/// marks and how many of each a purchase gives. The bank component answers it; <see cref="LevelHooks.Bank"/> hands it over.</summary>
public interface ILevelBank
{
    List<Booster> boosters { get; }
    List<PowerUp> powerUps { get; }
    int tipCoinsToBuy { get; }
    int middleTipCoinsToBuy { get; }
    int nBoughtPowerUps { get; }
    int nBoughtBoosters { get; }
    Booster? GetBoosterByID(int boosterID);
    PowerUp? GetPowerUpByID(int powerUpID);
    Booster? GetBoosterByType(BoosterType type);
    PowerUp? GetPowerUpByType(PowerUpType type);
    MoveDeal? GetMoveDeal(int n);
}

/// <summary>The rewarded video of the continue offer, as a level sees it. The ad manager answers it;
/// <see cref="LevelHooks.Ads"/> hands it over.</summary>
public interface ILevelAds
{
    bool isFirstLoss { get; set; }
    bool ShowAdButton(AdType adType);
    void FireAdViewPossible(AdType adType);
    void LoadAdsResources(AdType adType);
    string GetPlacementID(AdType adType);
    int GetRewardAmount(AdType adType, string myPlacementId, RewardType rewardType);
}

/// <summary>The booster streak when a level starts: its step, whether the player bought it, its record (the gifts
/// per step) and the icon of its bar.</summary>
public sealed record LevelStreakInfo(int State, bool Bought, LiveOpInfo Info, string Icon);
