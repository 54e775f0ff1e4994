/// <summary>The Facebook player's friends, from the Graph, with their pictures arriving one by one.</summary>
public class FacebookFriendsDataAccessor : ISocialFriendsData<FriendData>
{
    public string userId = "";
    public readonly Dictionary<string, FriendData> friends = new(StringComparer.Ordinal);
    public readonly ISocialSignInInfo signInProviderInfo;

    public FacebookFriendsDataAccessor(ISocialSignInInfo provider) { signInProviderInfo = provider; }

    public virtual void PopulateFriendsDataForUser(string userID) { userId = userID; }

    public IReadOnlyCollection<FriendData> GetFriendsData() => friends.Values;
}
