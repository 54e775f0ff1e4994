// Placeholder until the life-requests tab lands: the notebook opened on the Friends tab.
public partial class UITasksManager
{
    public void OpenTaskListInLifeRequestsTab() { OpenTaskList(false); ShowLifeRequests(false); }
}
