using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// A ladder of deals claimed strictly in order, one edition at a time. A completed ladder stays complete until its
/// edition ends: the end of the window it was completed in, its stored end date, or in the ad mode a day after
/// the edition started. Nothing else starts it again, so no step can be claimed twice in one edition.
/// </summary>
public partial class RoadmapLiveOp : LiveOpWithTimer
{
    public const int MaxSteps = 4;
    public static readonly TimeSpan AdModeEdition = TimeSpan.FromHours(24);

    public RoadmapLiveOp(LiveOpInfo info) : base(info) { }

    bool badStepsLogged;

    /// <summary>The record's step count, within the four step types there are.</summary>
    public int NLevels
    {
        get
        {
            int n = liveOpInfo.nLevels;
            if (n is >= 1 and <= MaxSteps) return n;
            if (!badStepsLogged) Log.Error($"Error: roadmap {liveOpInfo.liveOpName} has {n} steps; it runs with {MaxSteps}");
            badStepsLogged = true;
            return MaxSteps;
        }
    }

    public static OfferType OfferTypeOfStep(int level) => level switch
    {
        1 => OfferType.Roadmap1, 2 => OfferType.Roadmap2, 3 => OfferType.Roadmap3, _ => OfferType.Roadmap4,
    };

    /// <summary>The step's deal in this event's own record; none when the record holds none of its type.</summary>
    public Deal? DealOfStep(int level)
    {
        if (level < 1 || level > MaxSteps) return null;
        var want = OfferTypeOfStep(level);
        foreach (var e in liveOpInfo.deals)
            if (e?.deal != null && e.offerType == want) return e.deal;
        return null;
    }

    int StoredState() => liveOpInfo.playerPrefRoadmapState.Length == 0 ? 0 : Prefs.GetInt(liveOpInfo.playerPrefRoadmapState, 0);

    /// <summary>Steps claimed in the running edition: 0 once the edition has ended, even before the reset. A step
    /// without a deal counts as claimed as soon as the ladder reaches it.</summary>
    public int RoadmapLevel()
    {
        int n = NLevels;
        int level = EditionEnded() ? 0 : Math.Clamp(StoredState(), 0, n);
        while (level < n && DealOfStep(level + 1) == null) level++;
        return level;
    }

    public bool IsComplete() => RoadmapLevel() >= NLevels;

    /// <summary>The deal of the step the player may claim now; none when the ladder is complete.</summary>
    public Deal? ActiveStepDeal()
    {
        int level = RoadmapLevel();
        return level < NLevels ? DealOfStep(level + 1) : null;
    }

    public override bool AreAdHocAvailabilityConditionsMet() => base.AreAdHocAvailabilityConditionsMet() && RoadmapLevel() < NLevels;

    // ---- editions ----------------------------------------------------------------------------------------

    /// <summary>The edition is over: the completed window's end, the stored end, or in the ad mode a day since
    /// it started has passed. Unreadable dates count as absent (and are replaced at the next activation).</summary>
    public bool EditionEnded()
    {
        var now = Clock.Now;
        if (TryStoredComma(liveOpInfo.playerPrefRoadmapCompletedEnd, out var completedEnd) && now > completedEnd) return true;
        if (TryStoredComma(liveOpInfo.playerPrefStoredEndDate, out var end) && now > end) return true;
        if (!LiveOpsLocator.RoadmapIAP() && TryActivation(out var activated) && now - activated >= AdModeEdition) return true;
        return false;
    }

    bool TryStoredComma(string key, out DateTime value)
    {
        value = default;
        if (key.Length == 0) return false;
        var text = Prefs.GetString(key, "");
        // The empty text means now to the reader; here it means none stored.
        if (text.Length == 0) return false;
        if (DatesManager.TryGetDateTimeFromString(text, out value)) return true;
        Log.Once("roadmap-date:" + key + text, LogLevel.Warning, $"Live events: roadmap {liveOpInfo.liveOpName} has the unreadable date \"{text}\" under {key}; it counts as none");
        return false;
    }

    bool TryActivation(out DateTime value)
    {
        value = default;
        var key = liveOpInfo.playerPrefActivationTime;
        return key.Length > 0 && DatesManager.TryReadStoredDate(Prefs.GetString(key, ""), out value);
    }

    /// <summary>The end of the window now running, in the comma form: the remote end date when the record names
    /// one, else the computed end of a bounded window; empty for a window without an end.</summary>
    public string CurrentWindowEndText()
    {
        if (liveOpInfo.endDateKey.Length > 0) return RemoteConfigManager.GetStringValue(liveOpInfo.endDateKey);
        GetDates();
        if (endDate == DateTime.MinValue || endDate == DateTime.MaxValue) return "";
        return CommaForm(endDate);
    }

    public static string CommaForm(DateTime d) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{d.Day},{d.Month},{d.Year},{d.Hour},{d.Minute},{d.Second}");

    /// <summary>The activation records, and a new edition only when the last one has ended. Unavailable because
    /// complete (or switched off, or outside the level) within the edition keeps the ladder as it is.</summary>
    public override void SetPlayerPrefs(bool isAvailable)
    {
        base.SetPlayerPrefs(isAvailable);
        if (EditionEnded()) StartNewEdition(isAvailable);
        else if (isAvailable && StoredEndText().Length == 0) StoreEnd();
        Prefs.Save();
    }

    string StoredEndText() => liveOpInfo.playerPrefStoredEndDate.Length == 0 ? "" : Prefs.GetString(liveOpInfo.playerPrefStoredEndDate, "");

    void StoreEnd()
    {
        if (liveOpInfo.playerPrefStoredEndDate.Length == 0) return;
        Prefs.SetString(liveOpInfo.playerPrefStoredEndDate, CurrentWindowEndText());
    }

    void StartNewEdition(bool running)
    {
        ResetState();
        if (!running) return;
        StoreEnd();
        // The next day of the ad mode counts from this edition's start.
        if (!LiveOpsLocator.RoadmapIAP() && liveOpInfo.playerPrefActivationTime.Length > 0)
            Prefs.SetString(liveOpInfo.playerPrefActivationTime, DatesManager.GetStringFromCurrentDateTime());
    }

    /// <summary>The ladder starts again: no step claimed, no edition dates kept.</summary>
    public override void ResetState()
    {
        base.ResetState();
        if (liveOpInfo.playerPrefRoadmapState.Length > 0) Prefs.SetInt(liveOpInfo.playerPrefRoadmapState, 0);
        if (liveOpInfo.playerPrefStoredEndDate.Length > 0) Prefs.DeleteKey(liveOpInfo.playerPrefStoredEndDate);
        if (liveOpInfo.playerPrefRoadmapCompletedEnd.Length > 0) Prefs.DeleteKey(liveOpInfo.playerPrefRoadmapCompletedEnd);
        Prefs.Save();
    }

    /// <summary>One step on: the active step's deal was granted. A grant that lands after its edition ended
    /// counts in the new one. Completing the ladder remembers its window's end.</summary>
    public virtual void IncreaseState()
    {
        if (liveOpInfo.playerPrefRoadmapState.Length == 0)
        {
            Log.Error($"Error: roadmap {liveOpInfo.liveOpName} has no key for its steps; the step is not recorded");
            return;
        }
        if (EditionEnded()) StartNewEdition(true);
        int n = NLevels;
        int level = Math.Min(RoadmapLevel() + 1, n);
        Prefs.SetInt(liveOpInfo.playerPrefRoadmapState, level);
        if (level >= n && liveOpInfo.playerPrefRoadmapCompletedEnd.Length > 0)
            Prefs.SetString(liveOpInfo.playerPrefRoadmapCompletedEnd, CurrentWindowEndText());
        Prefs.Save();
        EventsManager.FireOnRoadmapLevelUp(liveOpInfo.liveOpName);
    }
}
