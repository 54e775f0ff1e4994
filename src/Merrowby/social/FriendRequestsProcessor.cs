using Merrowby.Platform.Services;

/// <summary>The storage of one Facebook player's life requests in the tree. Built for one Facebook id only.</summary>
public class FriendRequestsProcessor
{
    public readonly IRealtimeTree? tree;
    public readonly string facebookUserID;

    public FriendRequestsProcessor(IRealtimeTree? tree, string facebookUserID)
    {
        this.tree = tree;
        this.facebookUserID = facebookUserID;
    }
}
