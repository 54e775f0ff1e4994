// Friends' gifts already taken: kept with the lives they gave, so a gift whose removal was lost is never taken twice.
public partial class ProgressManager
{
    public const int MaxAcceptedLifeRequestIDs = 500;

    /// <summary>Oldest first; the set mirrors it for the inbox read.</summary>
    public List<string> acceptedLifeRequestIDs = new();
    readonly HashSet<string> acceptedLifeRequestSet = new(StringComparer.Ordinal);

    public bool IsLifeRequestAccepted(string requestID) => acceptedLifeRequestSet.Contains(requestID);

    public void AddAcceptedLifeRequest(string requestID)
    {
        if (!acceptedLifeRequestSet.Add(requestID)) return;
        acceptedLifeRequestIDs.Add(requestID);
        while (acceptedLifeRequestIDs.Count > MaxAcceptedLifeRequestIDs)
        {
            acceptedLifeRequestSet.Remove(acceptedLifeRequestIDs[0]);
            acceptedLifeRequestIDs.RemoveAt(0);
        }
    }

    /// <summary>Friends' gifts: one life each, past the regular maximum. The caller saves.</summary>
    public void AddGiftedLifes(int count)
    {
        if (count <= 0) return;
        var now = Merrowby.Platform.Host.Clock.UtcNow;
        UpdateLifeClock(now);
        lifes += count;
        if (lifes >= maxLifes) ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
    }

    void WriteAcceptedLifeRequests(SaveProgressData d) => d.acceptedLifeRequestIDs = new List<string>(acceptedLifeRequestIDs);

    void RestoreAcceptedLifeRequests(SaveProgressData d)
    {
        acceptedLifeRequestIDs.Clear();
        acceptedLifeRequestSet.Clear();
        // Older saves have none.
        if (d.acceptedLifeRequestIDs == null) return;
        foreach (var id in d.acceptedLifeRequestIDs)
            if (RequestData.IsRequestId(id)) AddAcceptedLifeRequest(id);
    }
}
