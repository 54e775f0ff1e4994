/*
 * Passes life requests to friendRequestsProcessor, which exists only for an account with a
 * Facebook identity. Without it the callback is answered before the call returns, so a waiting
 * caller still gets a result.
 */
using Merrowby.Platform;
using Merrowby.Platform.Services;

// The life requests go through the request storage of the current Facebook id.
public partial class FirebaseManager
{
    /// <summary>
    /// facebookID is the recipient here, whereas reading and deleting work on the inbox of the
    /// processor's own id.
    /// </summary>
    public void SendRequest(string facebookID, RequestData requestData, Action<bool>? stored = null)
    {
        if (friendRequestsProcessor == null) { Log.Warning("Friends: no Facebook identity on the account; the request was not written"); stored?.Invoke(false); return; }
        friendRequestsProcessor.SendRequest(facebookID, requestData, stored);
    }

    public void GetRequests(Action<TreeResult> done)
    {
        if (friendRequestsProcessor == null) { done(TreeResult.Fail(BackendErrorKind.Other, "no Facebook identity on the account")); return; }
        friendRequestsProcessor.GetRequests(done);
    }

    public void DeleteRequest(RequestData requestData, Action<bool>? done = null)
    {
        if (friendRequestsProcessor == null) { done?.Invoke(false); return; }
        friendRequestsProcessor.DeleteRequest(requestData, done);
    }
}
