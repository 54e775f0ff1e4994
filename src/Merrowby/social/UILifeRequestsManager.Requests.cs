using System.Text;

// What the pickers need of the request model, each behind a seam so a test can hand in its own.
public partial class UILifeRequestsManager
{
    public const int MaxNameLength = 32;

    /// <summary>The friends a request of the kind may go to now, in the order of the friends list.</summary>
    public Func<RequestType, IReadOnlyList<FriendData>>? availableFriendsFor;
    /// <summary>Sends one request of the kind to the friend; the model keeps the 24-hour limit once the store took it.</summary>
    public Action<RequestType, string>? makeRequest;
    /// <summary>Opens the notebook on its Friends tab.</summary>
    public Action? openLifeRequestsTab;

    static readonly IReadOnlyList<FriendData> nobody = Array.Empty<FriendData>();

    void UseModelSeams()
    {
        availableFriendsFor ??= t => (IReadOnlyList<FriendData>?)facebookAvailableFriendsForRequests?.GetAvailableFriendsForRequest(t) ?? nobody;
        makeRequest ??= (t, id) => facebookRequestManager?.MakeRequest(t, id, null);
        openLifeRequestsTab ??= () =>
        {
            var tasks = UIPanelManager.manager?.uiTasksManager;
            if (tasks != null && tasks.IsAlive) tasks.OpenTaskListInLifeRequestsTab();
        };
    }

    IReadOnlyList<FriendData> AvailableFriends(RequestType type)
    {
        try { return availableFriendsFor?.Invoke(type) ?? nobody; }
        catch (Exception e)
        {
            Merrowby.Platform.Log.Exception(e, "Friends: listing the friends a request may go to");
            return nobody;
        }
    }

    void MakeRequest(RequestType type, string id)
    {
        try { makeRequest?.Invoke(type, id); }
        catch (Exception e) { Merrowby.Platform.Log.Exception(e, "Friends: sending a life request"); }
    }
}
