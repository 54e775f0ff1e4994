using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>The Facebook player's life requests: the asks and gifts waiting in the inbox, and the 24-hour limit.</summary>
public partial class FacebookRequestsManager
{
    public const string LimitKeyFormat = "{0}_{1}_{2}";
    public const string LimitTimeFormat = "MM/dd/yyyy HH:mm:ss";
    public static readonly TimeSpan LimitPeriod = TimeSpan.FromDays(1);

    public List<RequestData> PendingRequestAsk = new();
    public List<RequestData> PendingRequestSend = new();
    public readonly string senderUserID;
    /// <summary>The player's friends list: the inbox takes requests from these senders only (none without a list).</summary>
    public readonly ISocialFriendsData<FriendData>? friendsData;

    public FacebookRequestsManager(string senderID, ISocialFriendsData<FriendData>? friends = null)
    {
        senderUserID = senderID;
        friendsData = friends;
    }

    public static string LimitKey(string senderID, string friendID, RequestType requestType) =>
        string.Format(CultureInfo.InvariantCulture, LimitKeyFormat, senderID, friendID, requestType.ToString());

    /// <summary>One request of a kind per friend a day: allowed when none was made, or more than a day ago.</summary>
    public bool CanMakeRequest(RequestType requestType, string facebookUserID)
    {
        if (!FriendNames.IsFacebookId(senderUserID) || !FriendNames.IsFacebookId(facebookUserID))
        {
            Log.Warning("Friends: a malformed Facebook id cannot take a request");
            return false;
        }
        string stored = Prefs.GetString(LimitKey(senderUserID, facebookUserID, requestType), "");
        if (stored.Length == 0) return true;
        if (!DateTime.TryParseExact(stored, LimitTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
        {
            // A damaged stamp would otherwise lock the friend out for good.
            Log.Warning($"Friends: the time of the last {requestType} request to a friend cannot be read (\"{stored}\"); the request is allowed");
            return true;
        }
        // The stamp holds whole seconds; so does the time it is compared with, or "exactly a day" would pass on a fraction.
        var now = Clock.Now;
        now = now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond));
        return now - last > LimitPeriod;
    }

    /// <summary>
    /// Writes a new request into the friend's inbox. Only a write the store took counts against the limit, and only
    /// then is the ask it answers removed; <paramref name="stored"/> says how the write ended.
    /// </summary>
    public RequestData? MakeRequest(RequestType requestType, string facebookUserID, RequestData? originalRequest, Action<bool>? stored = null)
    {
        if (!FriendNames.IsFacebookId(senderUserID) || !FriendNames.IsFacebookId(facebookUserID))
        {
            Log.Error("Friends: a request to a malformed Facebook id was not made");
            stored?.Invoke(false);
            return null;
        }
        var cloud = FirebaseManager.instance;
        if (cloud == null)
        {
            Log.Warning("Friends: no backend in this run; the request was not made");
            stored?.Invoke(false);
            return null;
        }
        var request = new RequestData(requestType, senderUserID);
        string key = LimitKey(senderUserID, facebookUserID, requestType);
        cloud.SendRequest(facebookUserID, request, ok =>
        {
            if (ok)
            {
                Prefs.SetString(key, Clock.Now.ToString(LimitTimeFormat, CultureInfo.InvariantCulture));
                Prefs.Save();
                if (originalRequest != null) DeleteRequest(originalRequest);
            }
            else Log.Warning($"Friends: the {requestType} request was not stored; it does not count against the daily limit");
            stored?.Invoke(ok);
        });
        return request;
    }

    public void DeleteRequest(RequestData requestData)
    {
        if (requestData.RequestType == RequestType.Send) PendingRequestSend.Remove(requestData);
        else PendingRequestAsk.Remove(requestData);
        FirebaseManager.instance?.friendRequestsProcessor?.DeleteRequest(requestData);
    }

    /// <summary>Every pending gift leaves the list and the store (after they were accepted and saved).</summary>
    public void DeleteSendRequests() => DeleteSendRequests(PendingRequestSend);

    /// <summary>These gifts leave the list and the store, from the last to the first; the other gifts stay pending.</summary>
    public void DeleteSendRequests(IReadOnlyList<RequestData> gifts)
    {
        var processor = FirebaseManager.instance?.friendRequestsProcessor;
        for (int i = gifts.Count - 1; i >= 0; i--) processor?.DeleteRequest(gifts[i]);
        if (ReferenceEquals(gifts, PendingRequestSend)) { PendingRequestSend.Clear(); return; }
        var gone = new HashSet<RequestData>(gifts);
        PendingRequestSend.RemoveAll(gone.Contains);
    }
}
