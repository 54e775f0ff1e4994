// A request this player sends carries the backend account's name, so it is built on the social side.
public partial class RequestData
{
    /// <summary>A new request from this player, made now.</summary>
    public RequestData(RequestType requestType, string senderID)
    {
        RequestID = Guid.NewGuid().ToString("D");
        // The record carries whole seconds only, so the time kept here is the one the friend reads.
        RequestTime = ParseTime(FormatTime(Merrowby.Platform.Host.Clock.Now)) ?? default;
        SenderID = senderID;
        SenderName = SenderDisplayName();
        RequestType = requestType;
    }

    /// <summary>The backend account's display name, trimmed as the store's rules ask; none without one.</summary>
    static string? SenderDisplayName()
    {
        string clean = FriendNames.Clean(FirebaseManager.instance?.GetUserName());
        return clean.Length == 0 ? null : clean;
    }
}
