using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

// The countdown widgets of the button and the panel render the countdown's cached texts: "3 days", then
// "HH:MM:SS", then "Last chance!". A text is rewritten only when what it shows changes.
public partial class LiveOpWithTimer
{
    public const string DaysParameter = "DAYS_TILL_OFFER", DaysLeftTerm = "LiveOpsUI/DaysLeft", LastChanceTerm = "Common/LastChance";

    public List<LocalizedText> daysLeftParamManagers = new();
    public List<TextLabel> hoursLeftTexts = new();

    // What the widgets show now: -1 / null for nothing yet, so a new widget is always written once.
    long shownDays = -1;
    string? shownHoursText;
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
        // An ended window keeps its button away whatever asks for the buttons again.
        active &= !windowEnded;
        base.RenderButton(active);
        if (SceneObject.Alive(timeLeft)) timeLeft!.SetActive(active && !liveOpInfo.always);
    }

    /// <summary>The countdown starts with the event's resources, so its widgets have a time to show.</summary>
    public override void LoadAdHocResources() => LoadTimer();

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
        shownDays = -1;
        shownHoursText = null;
        lastChanceShown = false;
        RenderTimeLeft();
    }

    // The countdown's cached texts changed: the widgets show them.
    partial void TimeLeftTextsChanged() => RenderTimeLeft();

    void RenderTimeLeft()
    {
        switch (timeLeftShown)
        {
            case TimeLeftShown.Days: RenderDays(); break;
            case TimeLeftShown.Hours: RenderHours(hoursLeftText); break;
            case TimeLeftShown.LastChance:
                if (!lastChanceShown) RenderHours(Localization.Translate(LastChanceTerm) ?? "Last chance!");
                lastChanceShown = true;
                break;
        }
    }

    void RenderDays()
    {
        for (int i = 0; i < hoursLeftTexts.Count; i++) Show(hoursLeftTexts[i], false);
        bool rewrite = daysLeftShown != shownDays;
        for (int i = 0; i < daysLeftParamManagers.Count; i++)
        {
            var d = daysLeftParamManagers[i];
            if (!d.IsAlive) continue;
            Show(d, true);
            if (rewrite) d.SetParameter(DaysParameter, CountdownText.Whole(daysLeftShown));
        }
        shownDays = daysLeftShown;
        shownHoursText = null;
        lastChanceShown = false;
    }

    void RenderHours(string text)
    {
        for (int i = 0; i < daysLeftParamManagers.Count; i++) Show(daysLeftParamManagers[i], false);
        bool rewrite = !ReferenceEquals(text, shownHoursText);
        for (int i = 0; i < hoursLeftTexts.Count; i++)
        {
            var t = hoursLeftTexts[i];
            if (!t.IsAlive) continue;
            Show(t, true);
            if (rewrite) t.text = text;
        }
        shownHoursText = text;
        shownDays = -1;
        lastChanceShown = false;
    }

    /// <summary>The window ran out: the button's place in its column goes, and the column closes up.</summary>
    void HideEndedButton()
    {
        var container = ButtonContainer;
        if (container == null || !container.gameObject.activeSelf) return;
        container.gameObject.SetActive(false);
        LiveOpsLocator.LayoutButtons();
    }

    static void Show(Component c, bool on)
    {
        if (c.IsAlive && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }

    protected override void ForgetWidgets()
    {
        daysLeftParamManagers.Clear();
        hoursLeftTexts.Clear();
        shownDays = -1;
        shownHoursText = null;
        lastChanceShown = false;
    }
}
