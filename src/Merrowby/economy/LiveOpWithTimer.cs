using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// A live event that runs inside a date window and shows the time left on its button and panel. Every kind but
/// the win streak is one.
/// </summary>
public partial class LiveOpWithTimer : LiveOp
{
    public LiveOpWithTimer(LiveOpInfo info) : base(info) { }

    public enum TimeLeftShown { None = 0, Days = 1, Hours = 2, LastChance = 3 }

    public DateTime startDate = DateTime.MinValue, endDate = DateTime.MinValue;
    public LiveOpTimer? timer;
    public readonly List<int> daysOfWeekActive = new();

    /// <summary>What the countdown widgets show; rewritten only when the shown day or second changes.</summary>
    public TimeLeftShown timeLeftShown;
    public int daysLeftShown;
    public string hoursLeftText = "";
    long secondsLeftShown = -1;
    /// <summary>The countdown ran out in this process: the button goes away.</summary>
    public bool windowEnded;
    /// <summary>A date or weekday text could not be read: the event is off, its stored state untouched.</summary>
    public bool datesUnreadable;

    string? parsedDaysText;
    bool parsedDaysOk;
    // The last text read for each date, so a check that finds the same text parses nothing.
    readonly ParsedDate parsedStart = new(), parsedEnd = new(), parsedActivation = new();

    sealed class ParsedDate
    {
        string? text;
        bool ok;
        DateTime value;

        public bool TryComma(string t, out DateTime v)
        {
            // The empty text means now, which no cache may keep.
            if (t.Length == 0) return DatesManager.TryGetDateTimeFromString(t, out v);
            if (t != text) { text = t; ok = DatesManager.TryGetDateTimeFromString(t, out value); }
            v = value;
            return ok;
        }

        public bool TryStored(string t, out DateTime v)
        {
            if (t != text) { text = t; ok = DatesManager.TryReadStoredDate(t, out value); }
            v = value;
            return ok;
        }
    }
    string lastLoggedBadText = "";

    /// <summary>Raised when the countdown texts change, for the widgets that show them.</summary>
    partial void TimeLeftTextsChanged();

    /// <summary>The window, by the first rule that applies.</summary>
    public virtual void GetDates()
    {
        var info = liveOpInfo;
        datesUnreadable = false;
        var now = Clock.Now;
        if (info.always) { startDate = DateTime.MinValue; endDate = DateTime.MaxValue; return; }
        if (info.inWeekends || info.inLongWeekends) { startDate = now; endDate = DatesManager.GetLastMomentOfNextSunday(); return; }
        if (info.afterLevel)
        {
            if (HasBeenActivated())
            {
                var text = Merrowby.Platform.Storage.Prefs.GetString(info.playerPrefActivationTime, "");
                if (!parsedActivation.TryStored(text, out var activated))
                {
                    // Counting an unreadable date as now would open a fresh window at every check.
                    Unreadable(text, "activation date; the event counts as ended");
                    return;
                }
                startDate = activated;
            }
            else if (!LevelCondition()) return;
            else startDate = now;
            endDate = startDate.AddDays(info.nDaysActive);
            return;
        }
        if (info.daysActiveKey.Length > 0)
        {
            var text = RemoteConfigManager.GetStringValue(info.daysActiveKey);
            if (!ParseDaysWeekActive(text))
            {
                Unreadable(text, "weekday list");
                return;
            }
            if (!LiveOpsLocator.developmentEnvironment && !daysOfWeekActive.Contains((int)now.DayOfWeek))
            {
                startDate = endDate = DateTime.MinValue;
                return;
            }
            startDate = now;
            endDate = DatesManager.GetLastMomentOfToday();
            return;
        }
        var start = DateTime.MinValue;
        if (info.startDateKey.Length > 0)
        {
            var text = RemoteConfigManager.GetStringValue(info.startDateKey);
            if (!parsedStart.TryComma(text, out start)) { Unreadable(text, "start date"); return; }
        }
        var end = DateTime.MinValue;
        if (info.endDateKey.Length > 0)
        {
            var text = RemoteConfigManager.GetStringValue(info.endDateKey);
            if (!parsedEnd.TryComma(text, out end)) { Unreadable(text, "end date"); return; }
        }
        startDate = start;
        endDate = end;
    }

    void Unreadable(string text, string what)
    {
        startDate = endDate = DateTime.MinValue;
        datesUnreadable = true;
        if (text == lastLoggedBadText) return;
        lastLoggedBadText = text;
        Log.Error($"Error: live event {liveOpInfo.liveOpName}: unreadable {what} \"{text}\"; the event is off");
    }

    /// <summary>Reads a comma-separated weekday list (0 Sunday to 6 Saturday) into <see cref="daysOfWeekActive"/>;
    /// an empty text is an empty list. False for anything else, which leaves the list empty.</summary>
    public bool ParseDaysWeekActive(string text)
    {
        if (text == parsedDaysText) return parsedDaysOk;
        parsedDaysText = text;
        daysOfWeekActive.Clear();
        parsedDaysOk = true;
        if (text.Trim().Length == 0) return true;
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d > 6)
            {
                daysOfWeekActive.Clear();
                return parsedDaysOk = false;
            }
            if (!daysOfWeekActive.Contains(d)) daysOfWeekActive.Add(d);
        }
        return true;
    }

    /// <summary>Inside the window; the window is computed first, at every check.</summary>
    public override bool AreAdHocAvailabilityConditionsMet()
    {
        GetDates();
        var info = liveOpInfo;
        if (info.always) return true;
        var day = Clock.Now.DayOfWeek;
        if (info.inWeekends) return day is DayOfWeek.Saturday or DayOfWeek.Sunday;
        if (info.inLongWeekends) return day is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday;
        if (info.afterLevel && !HasBeenActivated() && !datesUnreadable) return LevelCondition();
        if (datesUnreadable) return false;
        var now = Clock.UtcNow;
        return now >= DatesManager.ToUtc(startDate) && now < DatesManager.ToUtc(endDate);
    }

    /// <summary>
    /// Starts the countdown towards the window's end, or restarts a present one whose end moved or that had ended
    /// (a weekday window the next day, a remote end changed). An event without a window has no countdown.
    /// </summary>
    public void LoadTimer(SceneObject? parent = null)
    {
        if (liveOpInfo.always) return;
        GetDates();
        if (timer != null && timer.IsAlive)
        {
            if (timer.endedTimer || timer.finalDate != endDate) TimerLoaded(timer);
            return;
        }
        var o = new SceneObject("LiveOpTimer " + liveOpInfo.liveOpName, parent?.transform);
        TimerLoaded(o.AddComponent<LiveOpTimer>());
    }

    public virtual void TimerLoaded(LiveOpTimer t)
    {
        timer = t;
        windowEnded = false;
        secondsLeftShown = -1;
        t.Init(endDate, Click);
    }

    /// <summary>The countdown's callback: the event ends when no time is left by the clock, however late the tick.</summary>
    public void Click(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero) TimerEnded();
        else SetTimeLeftTexts(remaining);
    }

    public void SetTimeLeftTexts(TimeSpan remaining)
    {
        long s = CountdownText.SecondsShown(remaining);
        if (s >= 2 * 86400) SetDaysTexts(s);
        else SetHoursTexts(s);
    }

    void SetDaysTexts(long seconds)
    {
        int days = (int)Math.Min(int.MaxValue, seconds / 86400);
        secondsLeftShown = seconds;
        if (timeLeftShown == TimeLeftShown.Days && daysLeftShown == days) return;
        timeLeftShown = TimeLeftShown.Days;
        daysLeftShown = days;
        TimeLeftTextsChanged();
    }

    void SetHoursTexts(long seconds)
    {
        if (seconds <= 0) { SetLastOpportunityTexts(); return; }
        if (timeLeftShown == TimeLeftShown.Hours && secondsLeftShown == seconds) return;
        secondsLeftShown = seconds;
        timeLeftShown = TimeLeftShown.Hours;
        hoursLeftText = HoursText(seconds);
        TimeLeftTextsChanged();
    }

    /// <summary>"HH:MM:SS" with every hour counted ("47:12:09"), each field at least two digits.</summary>
    public static string HoursText(long seconds) =>
        seconds < 3600 ? "00:" + CountdownText.Format(seconds) : CountdownText.Format(seconds, twoDigitHours: true);

    public void SetLastOpportunityTexts()
    {
        secondsLeftShown = 0;
        if (timeLeftShown == TimeLeftShown.LastChance) return;
        timeLeftShown = TimeLeftShown.LastChance;
        TimeLeftTextsChanged();
    }

    /// <summary>The window ran out: last-chance texts, the button goes, the event is recorded not active and the
    /// kind resets. Safe to run again. An event switched off by an unreadable date keeps its stored state.</summary>
    public virtual void TimerEnded()
    {
        SetLastOpportunityTexts();
        windowEnded = true;
        HideEndedButton();
        if (datesUnreadable) return;
        SetPlayerPrefs(false);
        ResetState();
    }
}
