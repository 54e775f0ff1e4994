/// <summary>The friends a life request can go to: filled by the friends work; empty until then.</summary>
public class FacebookAvailableFriendsForRequests
{
}
