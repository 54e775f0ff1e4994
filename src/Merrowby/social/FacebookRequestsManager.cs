/// <summary>The Facebook player's life requests: the asks and gifts waiting in the inbox, and the 24-hour limit.</summary>
public class FacebookRequestsManager
{
    public List<RequestData> PendingRequestAsk = new();
    public List<RequestData> PendingRequestSend = new();
    public readonly string senderUserID;

    public FacebookRequestsManager(string senderID) { senderUserID = senderID; }

    // Placeholders until the request model lands.
    public bool CanMakeRequest(RequestType type, string friendId) => false;
    public void MakeRequest(RequestType type, string friendId, RequestData? originalRequest, Action<bool>? stored = null) => stored?.Invoke(false);
    public void GetPendingRequests() { }
}
