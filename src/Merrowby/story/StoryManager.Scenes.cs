/// <summary>
/// The scripted story scenes: the phone ring and call, Zorir's errand, the open-zone reminder, the guinea pig's
/// choice and arrival, Zorir's party and the cinema greeting. Each raises its ending event when it is over.
/// </summary>
public partial class StoryManager
{
    public event Action? OnRingEnded, OnCallEnded, OnZorirRunsErrandEnded, OnOpenZoneReminderEnded, OnPiggyChosen,
        OnZorirBringsPiggyEnded, OnZorirPartyEnded, OnGreetViewersEnded;

    /// <summary>The guinea pig picked in the choose-piggy panel of this run; -1 before a pick.</summary>
    public int piggyNumber = -1;

    public virtual void Ring() => OnRingEnded?.Invoke();
    public virtual void Call() => OnCallEnded?.Invoke();
    public virtual void ZorirRunsErrand() => OnZorirRunsErrandEnded?.Invoke();
    public virtual void OpenZoneReminder(Dialog? dialog) => OnOpenZoneReminderEnded?.Invoke();
    public virtual void ChoosePiggy() => OnPiggyChosen?.Invoke();
    public virtual void ZorirBringsPiggy() => OnZorirBringsPiggyEnded?.Invoke();
    public virtual void EnjoyZorirParty() => OnZorirPartyEnded?.Invoke();
    public virtual void GreetViewers() => OnGreetViewersEnded?.Invoke();
}
