using System.Globalization;
using Merrowby.Platform;

// Friends' gifts already taken: kept with the lives they gave, so a gift whose removal was lost is never taken twice,
// and with the time of each friend's last one, so a friend's gifts keep to one a day on every device.
public partial class ProgressManager
{
    public const int MaxAcceptedLifeRequestIDs = 500;
    /// <summary>Friends whose last gift time is kept; the ones heard from longest ago go first.</summary>
    public const int MaxGiftSenders = 500;

    /// <summary>Oldest first; the set mirrors it for the inbox read.</summary>
    public List<string> acceptedLifeRequestIDs = new();
    readonly HashSet<string> acceptedLifeRequestSet = new(StringComparer.Ordinal);
    /// <summary>Per friend, the time their last accepted gift carries (the friend's own clock).</summary>
    readonly Dictionary<string, DateTime> lastGiftTimeBySender = new(StringComparer.Ordinal);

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

    /// <summary>A gift taken: its id, and its time as its sender's latest.</summary>
    public void AddAcceptedLifeGift(RequestData gift)
    {
        AddAcceptedLifeRequest(gift.RequestID);
        NoteGiftTime(gift.SenderID, gift.RequestTime);
    }

    /// <summary>The time of the last gift taken from this friend, when one is known.</summary>
    public bool TryGetLastGiftTime(string senderID, out DateTime time) => lastGiftTimeBySender.TryGetValue(senderID, out time);

    void NoteGiftTime(string senderID, DateTime time)
    {
        if (lastGiftTimeBySender.TryGetValue(senderID, out var known) && known >= time) return;
        lastGiftTimeBySender[senderID] = time;
        if (lastGiftTimeBySender.Count <= MaxGiftSenders) return;
        string oldest = senderID;
        foreach (var p in lastGiftTimeBySender)
            if (p.Value < lastGiftTimeBySender[oldest]) oldest = p.Key;
        lastGiftTimeBySender.Remove(oldest);
    }

    /// <summary>How many gifted lives fit below the ceiling now.</summary>
    public int GiftedLivesRoom => Math.Max(0, LivesCeiling - lifes);

    /// <summary>Friends' gifts: one life each, past the regular maximum but never past the ceiling. The caller saves.</summary>
    public void AddGiftedLifes(int count)
    {
        if (count <= 0) return;
        var now = Merrowby.Platform.Host.Clock.UtcNow;
        UpdateLifeClock(now);
        lifes = (int)Math.Clamp((long)lifes + count, 0, Math.Max(lifes, LivesCeiling));
        if (lifes >= maxLifes) ClearRegenStart();
        restLifeTimer = LifeTimerSeconds(now);
    }

    /// <summary>The lives a save writes: never more than any check accepts, so what is written always loads.</summary>
    int LivesHeld()
    {
        if (lifes <= LivesCeiling) return Math.Max(0, lifes);
        Log.Once("lives-above-ceiling", LogLevel.Error, $"Error: {lifes} lives are more than a record may hold; {LivesCeiling} are saved");
        return LivesCeiling;
    }

    void WriteAcceptedLifeRequests(SaveProgressData d)
    {
        d.acceptedLifeRequestIDs = new List<string>(acceptedLifeRequestIDs);
        d.lastLifeGiftTimes = new List<StringStringDic>(lastGiftTimeBySender.Count);
        foreach (var p in lastGiftTimeBySender) d.lastLifeGiftTimes.Add(new StringStringDic(p.Key, RequestData.FormatTime(p.Value)));
    }

    void RestoreAcceptedLifeRequests(SaveProgressData d)
    {
        acceptedLifeRequestIDs.Clear();
        acceptedLifeRequestSet.Clear();
        lastGiftTimeBySender.Clear();
        // Older saves have none.
        if (d.acceptedLifeRequestIDs != null)
            foreach (var id in d.acceptedLifeRequestIDs)
                if (RequestData.IsRequestId(id)) AddAcceptedLifeRequest(id);
        if (d.lastLifeGiftTimes == null) return;
        int unreadable = 0;
        foreach (var p in d.lastLifeGiftTimes)
        {
            if (p != null && FriendNames.IsFacebookId(p.key) && RequestData.ParseTime(p.value) is DateTime t) NoteGiftTime(p.key!, t);
            else unreadable++;
        }
        if (unreadable > 0)
            Log.Warning($"Progress: {unreadable.ToString(CultureInfo.InvariantCulture)} friend gift time(s) could not be read; those friends' next gift is taken");
    }
}
