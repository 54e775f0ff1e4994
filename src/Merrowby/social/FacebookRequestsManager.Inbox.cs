using Merrowby.Platform;
using Merrowby.Platform.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

// The inbox read: each record checked on its own, gifts already accepted dropped, the newest per sender and kind kept.
public partial class FacebookRequestsManager
{
    /// <summary>Records the last read skipped as malformed (left in the store).</summary>
    public int lastSkippedCount;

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
        JToken root;
        try
        {
            // Times stay text: they are checked in their one form, not in whatever the parser would take.
            using var reader = new JsonTextReader(new StringReader(rawJson)) { DateParseHandling = DateParseHandling.None, MaxDepth = 16 };
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            Log.Error($"Friends: the inbox is not readable JSON ({e.Message}); the requests stay as they were");
            return null;
        }
        if (root is not JObject members) return list;
        var accepted = ProgressManager.manager;
        int dropped = 0;
        foreach (var member in members.Properties())
        {
            var r = ReadRequest(member.Name, member.Value);
            if (r == null) { lastSkippedCount++; continue; }
            if (accepted != null && accepted.IsLifeRequestAccepted(r.RequestID))
            {
                // Its removal was lost after it was accepted: it goes again, and is never granted twice.
                dropped++;
                FirebaseManager.instance?.friendRequestsProcessor?.DeleteRequest(r);
                continue;
            }
            list.Add(r);
        }
        if (lastSkippedCount > 0) Log.Warning($"Friends: {lastSkippedCount} malformed request(s) in the inbox were skipped");
        if (dropped > 0) Log.Info($"Friends: {dropped} gift(s) already accepted were removed again");
        return list;
    }

    /// <summary>One record, or null when a member is missing or not in its form.</summary>
    public static RequestData? ReadRequest(string nodeName, JToken value)
    {
        if (value is not JObject o) return null;
        if (o["RequestID"] is not JValue { Type: JTokenType.String } idValue) return null;
        string id = (string)idValue!;
        if (!RequestData.IsRequestId(id) || !string.Equals(id, nodeName, StringComparison.Ordinal)) return null;
        if (o["SenderID"] is not JValue { Type: JTokenType.String } senderValue) return null;
        string sender = (string)senderValue!;
        if (!FriendNames.IsFacebookId(sender)) return null;
        if (o["RequestTime"] is not JValue { Type: JTokenType.String } timeValue) return null;
        if (RequestData.ParseTime((string?)timeValue) is not DateTime time) return null;
        if (o["RequestType"] is not JValue { Type: JTokenType.Integer } typeValue) return null;
        long type = (long)typeValue;
        if (type is not (0 or 1)) return null;
        string? name;
        switch (o["SenderName"])
        {
            case JValue { Type: JTokenType.Null }: name = null; break;
            case JValue { Type: JTokenType.String } n: name = FriendNames.Clean((string?)n); break;
            default: return null;
        }
        if (name != null && name.Length == 0) name = null;
        return new RequestData(id, time, sender, name, (RequestType)type);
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
