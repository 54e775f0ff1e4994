using Merrowby.Platform;
using Merrowby.Platform.Services;

/// <summary>
/// The storage of one Facebook player's life requests in the tree ("Requests/&lt;recipient&gt;/&lt;request id&gt;").
/// Built for one Facebook id only. Every write, removal and read is bounded in time and says how it ended.
/// </summary>
public class FriendRequestsProcessor
{
    public const string RequestsNode = "Requests";

    public readonly IRealtimeTree? tree;
    public readonly string facebookUserID;

    public FriendRequestsProcessor(IRealtimeTree? tree, string facebookUserID)
    {
        this.tree = tree;
        this.facebookUserID = facebookUserID;
    }

    static readonly TreeResult TimedOut = TreeResult.Fail(BackendErrorKind.Network, "no answer in time");

    /// <summary>Writes the record into the friend's inbox; <paramref name="stored"/> says whether the tree took it.</summary>
    public void SendRequest(string facebookUserID, RequestData requestData, Action<bool>? stored = null)
    {
        if (!FriendNames.IsFacebookId(facebookUserID) || !RequestData.IsRequestId(requestData.RequestID))
        {
            Log.Error("Friends: a request with a malformed recipient or request id was not written");
            stored?.Invoke(false);
            return;
        }
        if (tree == null) { Log.Warning("Friends: no tree in this run; the request was not written"); stored?.Invoke(false); return; }
        tree.Write($"{RequestsNode}/{facebookUserID}/{requestData.RequestID}", requestData.ToJson(), BoundedWait.Start("request write", TimedOut, r =>
        {
            if (!r.Ok) Log.Error($"Friends: the request was not stored ({r.Error}: {r.Message})");
            stored?.Invoke(r.Ok);
        }));
    }

    /// <summary>One read of the own inbox.</summary>
    public void GetRequests(Action<TreeResult> done)
    {
        if (tree == null) { done(TreeResult.Fail(BackendErrorKind.Other, "no tree in this run")); return; }
        if (!FriendNames.IsFacebookId(facebookUserID)) { done(TreeResult.Fail(BackendErrorKind.InvalidPath, "malformed Facebook id")); return; }
        tree.Read($"{RequestsNode}/{facebookUserID}", BoundedWait.Start("inbox read", TimedOut, done));
    }

    public void DeleteRequest(RequestData requestData, Action<bool>? done = null)
    {
        // A record read with a malformed id is never turned into a path.
        if (tree == null || !FriendNames.IsFacebookId(facebookUserID) || !RequestData.IsRequestId(requestData.RequestID)) { done?.Invoke(false); return; }
        tree.Remove($"{RequestsNode}/{facebookUserID}/{requestData.RequestID}", BoundedWait.Start("request removal", TimedOut, r =>
        {
            if (!r.Ok) Log.Warning($"Friends: a request could not be removed ({r.Error}: {r.Message}); it is read again next time");
            done?.Invoke(r.Ok);
        }));
    }
}
