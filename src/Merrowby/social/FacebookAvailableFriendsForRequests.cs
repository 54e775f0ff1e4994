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

    // Placeholder until the request model lands.
    public List<FriendData> GetAvailableFriendsForRequest(RequestType type) => new();
}
