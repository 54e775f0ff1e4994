using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

// The countdown widgets of the button and the panel: "3 days" while two whole days or more are left, then
// "HH:MM:SS" with every hour counted, then "Last chance!". A text is rewritten only when what it shows changes.
public partial class LiveOpWithTimer
{
    public const string DaysParameter = "DAYS_TILL_OFFER", DaysLeftTerm = "LiveOpsUI/DaysLeft", LastChanceTerm = "Common/LastChance";
    const long TwoDays = 2 * 86400;

    public List<LocalizedText> daysLeftParamManagers = new();
    public List<TextLabel> hoursLeftTexts = new();

    // What the widgets show now: -1 for nothing yet, so a new widget is always written once.
    long shownDays = -1, shownSeconds = -1;
    bool lastChanceShown;

    public override void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        base.ButtonLoaded(handle);
        var h = buttonAccessor;
        if (h == null) return;
        // An event without a window has nothing to count down.
        if (liveOpInfo.always) { if (SceneObject.Alive(timeLeft)) timeLeft!.SetActive(false); return; }
        if (SceneObject.Alive(timeLeft)) timeLeft!.SetActive(true);
        AddDaysLeftParamManager(h.daysLeftParamsManager);
        AddHoursLeftText(h.hoursLeftText);
    }

    public override void PanelLoaded(ContentHandle<SceneObject> handle)
    {
        base.PanelLoaded(handle);
        var h = panelAccessor;
        if (h == null) return;
        if (liveOpInfo.always) return;
        if (SceneObject.Alive(h.timeLeft)) h.timeLeft!.SetActive(true);
        AddDaysLeftParamManager(h.daysLeftParamsManager);
        AddHoursLeftText(h.hoursLeftText);
    }

    public override void RenderButton(bool active)
    {
        base.RenderButton(active);
        if (SceneObject.Alive(timeLeft)) timeLeft!.SetActive(active && !liveOpInfo.always);
    }

    public void AddDaysLeftParamManager(LocalizedText? holder)
    {
        if (holder == null || daysLeftParamManagers.Contains(holder)) return;
        daysLeftParamManagers.Add(holder);
        holder.gameObject.SetActive(false);
        RewriteFromTimer();
    }

    public void AddHoursLeftText(TextLabel? text)
    {
        if (text == null || hoursLeftTexts.Contains(text)) return;
        hoursLeftTexts.Add(text);
        text.gameObject.SetActive(false);
        RewriteFromTimer();
    }

    /// <summary>A widget that arrives after the countdown started shows its time at once.</summary>
    void RewriteFromTimer()
    {
        shownDays = shownSeconds = -1;
        lastChanceShown = false;
        if (timer == null) return;
        if (timer.endedTimer) SetLastOpportunityTexts();
        else ShowTimeLeft(timer.lastDiff);
    }

    /// <summary>The days text from two whole days left (as shown, rounded up to the second), else the hours text.</summary>
    public void ShowTimeLeft(TimeSpan remaining)
    {
        if (CountdownText.SecondsShown(remaining) >= TwoDays) SetDaysTexts(remaining);
        else SetHoursTexts(remaining);
    }

    public void SetDaysTexts(TimeSpan remaining)
    {
        long days = CountdownText.SecondsShown(remaining) / 86400;
        for (int i = 0; i < hoursLeftTexts.Count; i++) Show(hoursLeftTexts[i], false);
        bool rewrite = days != shownDays;
        for (int i = 0; i < daysLeftParamManagers.Count; i++)
        {
            var d = daysLeftParamManagers[i];
            if (!d.IsAlive) continue;
            Show(d, true);
            if (rewrite) d.SetParameter(DaysParameter, CountdownText.Whole(days));
        }
        shownDays = days;
        shownSeconds = -1;
        lastChanceShown = false;
    }

    public void SetHoursTexts(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero) { SetLastOpportunityTexts(); return; }
        long seconds = CountdownText.SecondsShown(remaining);
        for (int i = 0; i < daysLeftParamManagers.Count; i++) Show(daysLeftParamManagers[i], false);
        string? text = seconds != shownSeconds ? HoursText(seconds) : null;
        for (int i = 0; i < hoursLeftTexts.Count; i++)
        {
            var t = hoursLeftTexts[i];
            if (!t.IsAlive) continue;
            Show(t, true);
            if (text != null) t.text = text;
        }
        shownSeconds = seconds;
        shownDays = -1;
        lastChanceShown = false;
    }

    public void SetLastOpportunityTexts()
    {
        for (int i = 0; i < daysLeftParamManagers.Count; i++) Show(daysLeftParamManagers[i], false);
        string? text = lastChanceShown ? null : Localization.Translate(LastChanceTerm) ?? "Last chance!";
        for (int i = 0; i < hoursLeftTexts.Count; i++)
        {
            var t = hoursLeftTexts[i];
            if (!t.IsAlive) continue;
            Show(t, true);
            if (text != null) t.text = text;
        }
        lastChanceShown = true;
        shownDays = shownSeconds = -1;
    }

    /// <summary>"HH:MM:SS", every hour counted ("47:12:09"), each field at least two digits.</summary>
    public static string HoursText(long seconds)
    {
        long h = seconds / 3600, m = seconds / 60 % 60, s = seconds % 60;
        return string.Concat(h < 60 ? CountdownText.TwoDigits(h) : CountdownText.Whole(h), ":", CountdownText.TwoDigits(m), ":", CountdownText.TwoDigits(s));
    }

    static void Show(Component c, bool on)
    {
        if (c.IsAlive && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    protected override void ForgetWidgets()
    {
        daysLeftParamManagers.Clear();
        hoursLeftTexts.Clear();
        shownDays = shownSeconds = -1;
        lastChanceShown = false;
    }
}
