namespace Merrowby.Platform.Services;

public enum ScriptedConsentOutcome
{
    /// <summary>Information updated and the form dismissed without error.</summary>
    Settled,
    UpdateError,
    FormError,
    /// <summary>Settled, but only after <see cref="ScriptedConsentService.lateMs"/> on the clock.</summary>
    Late,
    /// <summary>The update never calls back.</summary>
    NoAnswer,
    /// <summary>The form is up until the test answers it with <see cref="ScriptedConsentService.AnswerForm"/>.</summary>
    FormOpen,
}

/// <summary>
/// A consent service whose answers a test writes: each request takes the next queued outcome (settled when the
/// queue is empty). Settled answers come at once; a late one when the clock reaches it.
/// </summary>
public sealed class ScriptedConsentService : IConsentService
{
    readonly TimeProvider clock;
    readonly List<ITimer> timers = new();
    public readonly Queue<ScriptedConsentOutcome> outcomes = new();
    /// <summary>The player's answer once the question is settled.</summary>
    public bool canRequestAds = true;
    /// <summary>Settled in an earlier run: ads may be requested before any question.</summary>
    public bool alreadySettled;
    public int lateMs = 2000;
    public int requests, forms;
    ScriptedConsentOutcome current;

    public ScriptedConsentService(TimeProvider clock, params ScriptedConsentOutcome[] script)
    {
        this.clock = clock;
        foreach (var o in script) outcomes.Enqueue(o);
    }

    public void RequestInfoUpdate(Action<string?> done)
    {
        requests++;
        current = outcomes.Count > 0 ? outcomes.Dequeue() : ScriptedConsentOutcome.Settled;
        switch (current)
        {
            case ScriptedConsentOutcome.NoAnswer: return;
            case ScriptedConsentOutcome.UpdateError: done("consent information unavailable"); return;
            case ScriptedConsentOutcome.Late: Later(lateMs, () => done(null)); return;
            default: done(null); return;
        }
    }

    public void LoadAndShowFormIfRequired(Action<string?> dismissed)
    {
        forms++;
        if (current == ScriptedConsentOutcome.FormError) { dismissed("the form could not load"); return; }
        if (current == ScriptedConsentOutcome.FormOpen) { openForm = dismissed; return; }
        alreadySettled = true;
        dismissed(null);
    }

    public bool CanRequestAds() => alreadySettled && canRequestAds;

    Action<string?>? openForm;

    /// <summary>The player answers the open form.</summary>
    public void AnswerForm(bool yes)
    {
        var d = openForm;
        openForm = null;
        if (d == null) return;
        canRequestAds = yes;
        alreadySettled = true;
        d(null);
    }

    void Later(int ms, Action act)
    {
        ITimer? timer = null;
        timer = clock.CreateTimer(_ =>
        {
            lock (timers) timers.Remove(timer!);
            act();
        }, null, TimeSpan.FromMilliseconds(Math.Max(1, ms)), Timeout.InfiniteTimeSpan);
        lock (timers) timers.Add(timer);
    }
}
