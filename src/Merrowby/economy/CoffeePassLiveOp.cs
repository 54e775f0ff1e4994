using Merrowby.Platform;

/// <summary>
/// The season pass: won levels earn tokens, tokens raise the pass level, and each level holds a reward for every
/// player and one for owners of the pass. Owners also play with extra moves and may hold more lives.
/// </summary>
public partial class CoffeePassLiveOp : LiveOpWithTimer
{
    /// <summary>The lives cap of a player without a running owned pass.</summary>
    public const int PlainMaxLifes = 5;

    public int AvailableTokens;
    public int CurrentLevel;
    public bool CoffeePassPurchased;
    public bool FinalPrizeClaimed;
    public int ExtraMoves;
    /// <summary>The remote end-date text of the season this state belongs to (comma form).</summary>
    public string StoredEndDateString = "";
    public List<CoffeePassReward> rewards;
    /// <summary>Claim marks by level, in level order; the player's, never the authored records'.</summary>
    public readonly List<bool> standardRewardsClaimed = new(), paidRewardsClaimed = new();
    public Deal? coffeePassDeal;

    public CoffeePassLiveOp(LiveOpInfo info) : base(info)
    {
        rewards = info.coffeePassRewards ?? new List<CoffeePassReward>();
        coffeePassDeal = info.deals is { Count: > 0 } deals ? deals[0]?.deal : null;
        FitClaims();
        EventsManager.OnLevelWon += AddTokens;
    }

    public int Levels => rewards.Count;
    int TopLevel => Math.Max(0, rewards.Count - 1);
    public bool AtTopLevel => CurrentLevel >= TopLevel;

    public int GetTokensPerLevel(AnnouncedDifficulty difficulty) => difficulty switch
    {
        AnnouncedDifficulty.NORMAL => liveOpInfo.levelCoffeePassTokens,
        AnnouncedDifficulty.HARD => liveOpInfo.hardLevelCoffeePassTokens,
        AnnouncedDifficulty.SUPERHARD => liveOpInfo.superHardLevelCoffeePassTokens,
        _ => 0,
    };

    public int TokensNeededForNextLevel => CurrentLevel < TopLevel && CurrentLevel + 1 < rewards.Count ? rewards[CurrentLevel + 1].tokensNeeded : 0;

    public int GetMaxLifes() => liveOpInfo.maxLifes;

    public float GetStreakActivationDiscountFraction() => 1f - liveOpInfo.discountStreakActivation / 100f;

    public bool AllRewardsClaimed()
    {
        for (int i = 0; i < standardRewardsClaimed.Count; i++) if (!standardRewardsClaimed[i]) return false;
        return true;
    }

    /// <summary>A won level's tokens; at most one pass level per win, the surplus kept.</summary>
    public void AddTokens(AnnouncedDifficulty difficulty)
    {
        // A pass object from an earlier load of the registry is no longer the game's.
        if (!LiveOpsLocator.liveOps.Contains(this) || !IsAvailable() || !HasBeenActivated()) return;
        EnsureSeasonResolved();
        if (AtTopLevel) return;
        int t = GetTokensPerLevel(difficulty) + AvailableTokens;
        int need = TokensNeededForNextLevel;
        if (t < need) AvailableTokens = t;
        else
        {
            AvailableTokens = t - need;
            CurrentLevel++;
            EventsManager.FireOnCoffeePassLevelReached(liveOpInfo.liveOpName, CurrentLevel, CoffeePassPurchased ? 1 : 0);
        }
        ProgressManager.manager?.SavePlayerProgress();
        if (IsPanelOpen()) UpdatePanel();
    }

    /// <summary>Claim lists as long as the levels, whatever a saved file held.</summary>
    void FitClaims()
    {
        Fit(standardRewardsClaimed, rewards.Count);
        Fit(paidRewardsClaimed, rewards.Count);
    }

    static void Fit(List<bool> list, int n)
    {
        if (list.Count > n) list.RemoveRange(n, list.Count - n);
        while (list.Count < n) list.Add(false);
    }
}
