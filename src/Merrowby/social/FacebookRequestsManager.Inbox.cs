using Merrowby.Platform;
using Merrowby.Platform.Services;
using Newtonsoft.Json;

// The inbox read: each record checked on its own, gifts already accepted dropped, requests only from friends, the
// newest per sender and kind kept.
public partial class FacebookRequestsManager
{
    /// <summary>A sender's clock may be this far off ours.</summary>
    public static readonly TimeSpan ClockTolerance = TimeSpan.FromMinutes(10);
    /// <summary>Request times are the sender's wall clock without a zone: the furthest ahead of UTC a zone is.</summary>
    public static readonly TimeSpan MostAheadOfUtc = TimeSpan.FromHours(14);

    /// <summary>Records the last read skipped as malformed (left in the store).</summary>
    public int lastSkippedCount;

    enum Refusal { None, OwnId, Future, NotAFriend, TooSoon }

    public void GetPendingRequests()
    {
        var cloud = FirebaseManager.instance;
        if (cloud == null) { Log.Warning("Friends: no backend in this run; the inbox is not read"); return; }
        cloud.GetRequests(OnRequestsRead);
    }

    /// <summary>A failed read leaves the lists as they were and fires nothing.</summary>
    public void OnRequestsRead(TreeResult result)
    {
        if (!result.Ok)
        {
            Log.Warning($"Friends: the inbox could not be read ({result.Error}: {result.Message}); the requests stay as they were");
            return;
        }
        var read = ReadRequests(result.RawJson);
        if (read == null) return;
        var kept = PurgeAskRequests(read);
        PendingRequestAsk.Clear();
        PendingRequestSend.Clear();
        foreach (var r in kept)
            (r.RequestType == RequestType.Send ? PendingRequestSend : PendingRequestAsk).Add(r);
        if (PendingRequestAsk.Count > 0) SocialEventsManager.FireAskLifeReceived();
        if (PendingRequestSend.Count > 0) SocialEventsManager.FireSendLifeReceived();
    }

    /// <summary>The inbox's records in read order; null when the text is not JSON at all (counted as a failed read).</summary>
    public List<RequestData>? ReadRequests(string? rawJson)
    {
        var list = new List<RequestData>();
        lastSkippedCount = 0;
        if (string.IsNullOrEmpty(rawJson)) return list;
        var accepted = ProgressManager.manager;
        int dropped = 0;
        var refused = new int[5];
        var friends = FriendIds();
        var nowUtc = Merrowby.Platform.Host.Clock.UtcNow;
        try
        {
            // Read as a stream, record by record: times stay text, checked in their one form.
            using var reader = new JsonTextReader(new StringReader(rawJson)) { DateParseHandling = DateParseHandling.None, MaxDepth = 16 };
            if (!reader.Read()) return list;
            if (reader.TokenType != JsonToken.StartObject)
            {
                reader.Skip();
                while (reader.Read()) { }
                return list;
            }
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                string nodeName = (string)reader.Value!;
                reader.Read();
                var r = ReadRequest(nodeName, reader);
                if (r == null) { lastSkippedCount++; continue; }
                if (accepted != null && accepted.IsLifeRequestAccepted(r.RequestID))
                {
                    // Its removal was lost after it was accepted: it goes again, and is never granted twice.
                    dropped++;
                    FirebaseManager.instance?.friendRequestsProcessor?.DeleteRequest(r);
                    continue;
                }
                var why = Check(r, friends, nowUtc, accepted);
                if (why != Refusal.None)
                {
                    refused[(int)why]++;
                    // A friends list may have failed to load or miss a page: a stranger's record waits in the store.
                    if (why != Refusal.NotAFriend) FirebaseManager.instance?.friendRequestsProcessor?.DeleteRequest(r);
                    continue;
                }
                list.Add(r);
            }
            while (reader.Read()) { }
        }
        catch (JsonException e)
        {
            Log.Error($"Friends: the inbox is not readable JSON ({e.Message}); the requests stay as they were");
            return null;
        }
        if (lastSkippedCount > 0) Log.Warning($"Friends: {lastSkippedCount} malformed request(s) in the inbox were skipped");
        if (dropped > 0) Log.Info($"Friends: {dropped} gift(s) already accepted were removed again");
        if (refused[(int)Refusal.OwnId] > 0) Log.Warning($"Friends: {refused[(int)Refusal.OwnId]} request(s) carrying the player's own id were removed");
        if (refused[(int)Refusal.Future] > 0) Log.Warning($"Friends: {refused[(int)Refusal.Future]} request(s) dated later than now were removed");
        if (refused[(int)Refusal.TooSoon] > 0) Log.Warning($"Friends: {refused[(int)Refusal.TooSoon]} gift(s) from friends who already gave one less than a day before were removed");
        if (refused[(int)Refusal.NotAFriend] > 0) Log.Warning($"Friends: {refused[(int)Refusal.NotAFriend]} request(s) from senders not on the friends list were not taken; they stay in the inbox");
        return list;
    }

    HashSet<string> FriendIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var all = friendsData?.GetFriendsData();
        if (all != null)
            foreach (var f in all)
                if (f?.ID != null) ids.Add(f.ID);
        return ids;
    }

    /// <summary>
    /// Only a friend's requests count, never one under the player's own id or dated ahead of every zone's clock, and
    /// a friend's gifts at most one a day: the limits the sender's game keeps, checked again where lives are given.
    /// </summary>
    Refusal Check(RequestData r, HashSet<string> friends, DateTime nowUtc, ProgressManager? pm)
    {
        if (string.Equals(r.SenderID, senderUserID, StringComparison.Ordinal)) return Refusal.OwnId;
        if (r.RequestTime > nowUtc + MostAheadOfUtc + ClockTolerance) return Refusal.Future;
        if (!friends.Contains(r.SenderID)) return Refusal.NotAFriend;
        if (r.RequestType == RequestType.Send && pm != null && pm.TryGetLastGiftTime(r.SenderID, out var last) &&
            r.RequestTime - last < LimitPeriod - ClockTolerance) return Refusal.TooSoon;
        return Refusal.None;
    }

    /// <summary>One record from its JSON text, or null when a member is missing or not in its form.</summary>
    public static RequestData? ReadRequest(string nodeName, string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 16 };
        return reader.Read() ? ReadRequest(nodeName, reader) : null;
    }

    /// <summary>The record the reader stands on (its whole value is consumed), or null when it is not in its form.</summary>
    static RequestData? ReadRequest(string nodeName, JsonTextReader reader)
    {
        if (reader.TokenType != JsonToken.StartObject) { reader.Skip(); return null; }
        string? id = null, sender = null, time = null, name = null;
        bool hasName = false, bad = false;
        long type = -1;
        while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
        {
            string member = (string)reader.Value!;
            reader.Read();
            switch (member)
            {
                case "RequestID": id = reader.TokenType == JsonToken.String ? (string?)reader.Value : null; bad |= id == null; break;
                case "SenderID": sender = reader.TokenType == JsonToken.String ? (string?)reader.Value : null; bad |= sender == null; break;
                case "RequestTime": time = reader.TokenType == JsonToken.String ? (string?)reader.Value : null; bad |= time == null; break;
                case "RequestType":
                    if (reader.TokenType == JsonToken.Integer && reader.Value is long l) type = l; else bad = true;
                    break;
                case "SenderName":
                    hasName = true;
                    if (reader.TokenType == JsonToken.String) name = (string?)reader.Value;
                    else if (reader.TokenType != JsonToken.Null) bad = true;
                    break;
            }
            // A nested value is passed over whole; under a known member it has already marked the record bad.
            if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray) reader.Skip();
        }
        if (bad || !hasName || type is not (0 or 1)) return null;
        if (!RequestData.IsRequestId(id) || !string.Equals(id, nodeName, StringComparison.Ordinal)) return null;
        if (!FriendNames.IsFacebookId(sender)) return null;
        if (RequestData.ParseTime(time) is not DateTime when) return null;
        string? clean = name == null ? null : FriendNames.Clean(name);
        if (clean != null && clean.Length == 0) clean = null;
        return new RequestData(id!, when, sender!, clean, (RequestType)type);
    }

    /// <summary>The newest record of each sender and kind survives; the older ones leave the lists and the store.</summary>
    public List<RequestData> PurgeAskRequests(List<RequestData> requests)
    {
        var kept = new List<RequestData>();
        foreach (var group in GetAllRequestsPerSender(requests))
            kept.Add(GetMostRecentRequest(group));
        return kept;
    }

    /// <summary>Groups by sender and kind, in order of first appearance; each group in read order.</summary>
    public static List<List<RequestData>> GetAllRequestsPerSender(List<RequestData> requests)
    {
        var groups = new List<List<RequestData>>();
        var index = new Dictionary<(string, RequestType), int>();
        foreach (var r in requests)
        {
            var key = (r.SenderID, r.RequestType);
            if (!index.TryGetValue(key, out int i))
            {
                index[key] = i = groups.Count;
                groups.Add(new List<RequestData>());
            }
            groups[i].Add(r);
        }
        return groups;
    }

    /// <summary>The newest of one group (equal times: the one read last); the others are deleted.</summary>
    public RequestData GetMostRecentRequest(List<RequestData> requests)
    {
        int newest = 0;
        for (int i = 1; i < requests.Count; i++)
            if (requests[i].RequestTime >= requests[newest].RequestTime) newest = i;
        for (int i = 0; i < requests.Count; i++)
            if (i != newest) DeleteRequest(requests[i]);
        return requests[newest];
    }
}
