/// <summary>The friends a life request of a kind may go to now.</summary>
public class FacebookAvailableFriendsForRequests
{
    public readonly FacebookRequestsManager fbRequestsManager;
    public readonly ISocialFriendsData<FriendData> friendsDataAccessor;

    public FacebookAvailableFriendsForRequests(FacebookRequestsManager fbRM, ISocialFriendsData<FriendData> friendsDataAccessor)
    {
        fbRequestsManager = fbRM;
        this.friendsDataAccessor = friendsDataAccessor;
    }

    /// <summary>A new list, in the friends list's order, of those outside their 24 hours for this kind.</summary>
    public List<FriendData> GetAvailableFriendsForRequest(RequestType requestType)
    {
        var all = friendsDataAccessor.GetFriendsData();
        var list = new List<FriendData>(all.Count);
        foreach (var f in all)
            if (fbRequestsManager.CanMakeRequest(requestType, f.ID)) list.Add(f);
        return list;
    }
}
