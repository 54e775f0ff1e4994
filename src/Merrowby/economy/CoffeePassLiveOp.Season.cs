using Merrowby.Platform;
using Merrowby.Platform.Host;

// The season's state: taken from the saved progress the first time this pass runs, never overwritten before.
public partial class CoffeePassLiveOp
{
    /// <summary>The saved state has been applied (or a new season begun); until then saving keeps the saved one.</summary>
    public bool seasonResolved;

    /// <summary>Takes the progress's kept state when its season still runs, else begins a new season. Once.</summary>
    public void EnsureSeasonResolved()
    {
        if (seasonResolved) return;
        seasonResolved = true;
        LiveOpsLocator.lastActiveCoffeePassLiveOp = this;
        var kept = ProgressManager.manager?.keptCoffeePassState;
        if (kept != null && SeasonStillRuns(kept.storedEndDateString)) Apply(kept);
        else NewSeason();
        ApplyMaxLifes();
    }

    /// <summary>A saved end ahead of now. An unreadable one counts as ahead: a bad text must not end a paid season.</summary>
    bool SeasonStillRuns(string endText)
    {
        if (string.IsNullOrEmpty(endText)) return false;
        if (!DatesManager.TryGetDateTimeFromString(endText, out var end))
        {
            Log.Error($"Error: season pass {liveOpInfo.liveOpName}: the saved end \"{endText}\" cannot be read; the saved season is kept");
            return true;
        }
        return Clock.Now < end;
    }

    void Apply(CoffeePassState s)
    {
        int top = TopLevel;
        if (s.currentLevel < 0 || s.currentLevel > top)
            Log.Error($"Error: season pass {liveOpInfo.liveOpName}: saved level {s.currentLevel} is outside 0..{top}; kept within it");
        CurrentLevel = Math.Clamp(s.currentLevel, 0, top);
        AvailableTokens = Math.Max(0, s.availableTokens);
        CoffeePassPurchased = s.purchased;
        FinalPrizeClaimed = s.finalPrizeClaimed;
        ExtraMoves = Math.Max(0, s.extraMoves);
        StoredEndDateString = s.storedEndDateString;
        standardRewardsClaimed.Clear();
        standardRewardsClaimed.AddRange(s.standardRewardsClaimed);
        paidRewardsClaimed.Clear();
        paidRewardsClaimed.AddRange(s.paidRewardsClaimed);
        FitClaims();
    }

    void NewSeason()
    {
        AvailableTokens = CurrentLevel = ExtraMoves = 0;
        CoffeePassPurchased = FinalPrizeClaimed = false;
        StoredEndDateString = RemoteConfigManager.GetStringValue(liveOpInfo.endDateKey);
        standardRewardsClaimed.Clear();
        paidRewardsClaimed.Clear();
        FitClaims();
    }

    public CoffeePassState Capture() => new()
    {
        availableTokens = AvailableTokens, currentLevel = CurrentLevel, purchased = CoffeePassPurchased,
        finalPrizeClaimed = FinalPrizeClaimed, extraMoves = ExtraMoves, storedEndDateString = StoredEndDateString,
        standardRewardsClaimed = new List<bool>(standardRewardsClaimed), paidRewardsClaimed = new List<bool>(paidRewardsClaimed),
    };

    /// <summary>Launching stores the season's end; a season whose own end passed in this run gives way to a new one.</summary>
    public override void SetPlayerPrefs(bool isAvailable)
    {
        base.SetPlayerPrefs(isAvailable);
        if (!isAvailable)
        {
            if (LiveOpsLocator.lastActiveCoffeePassLiveOp == this || LiveOpsLocator.lastActiveCoffeePassLiveOp == null) ApplyMaxLifes();
            return;
        }
        bool fresh = !seasonResolved;
        EnsureSeasonResolved();
        if (!fresh && StoredEndDateString.Length > 0 && DatesManager.TryGetDateTimeFromString(StoredEndDateString, out var end) && Clock.Now >= end)
            NewSeason();
        StoredEndDateString = RemoteConfigManager.GetStringValue(liveOpInfo.endDateKey);
        ApplyMaxLifes();
    }

    /// <summary>The lives cap follows a running owned pass; lives above a lowered cap stay until spent.</summary>
    public void ApplyMaxLifes()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        int cap = CoffeePassPurchased && IsAvailable() ? Math.Clamp(GetMaxLifes(), PlainMaxLifes, ProgressManager.LivesCeiling) : PlainMaxLifes;
        if (pm.maxLifes == cap) return;
        pm.maxLifes = cap;
        UIPanelManager.manager?.SetCountLifesText();
    }

    /// <summary>The season is over: its extra moves go with the pass, its lives cap now.</summary>
    public override void TimerEnded()
    {
        base.TimerEnded();
        ApplyMaxLifes();
        if (IsPanelOpen()) CloseEventPanelFromButton();
    }
}
