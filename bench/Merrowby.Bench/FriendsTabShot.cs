/*
 * Sets up the notebook's list with made-up friend requests and has CatalogBench.NotebookShot save
 * the picture. The callback prepares the data first and opens the pages after it, and the result
 * is checked once the shot reports success.
 */
using Merrowby.Platform.Host;

namespace Merrowby.Bench;

/// <summary>The notebook's Friends tab over the starter cafe in the window, as a picture: asks and gifts, none, or the infinite-lives notice.</summary>
static class FriendsTabShot
{
    /// <summary>
    /// "none" leaves the requests empty, "tabs" stays on the task list, and "infinite" presses the
    /// accept button; other values show the page with two asks and one gift.
    /// </summary>
    public static int Run(string png, string what, string language)
    {
        int code = CatalogBench.NotebookShot(png, language, "Friends tab shot", parts =>
        {
            var l = parts.list;
            l.connectedServices = new ConnectedSignInServices();
            l.connectedServices.AddConnectedService(SocialSignInService.Facebook);
            var requests = new FacebookRequestsManager("100000000000001");
            if (what != "none")
            {
                requests.PendingRequestAsk.Add(new RequestData("a1", Clock.Now, "100000000000002", "María José <b>Ñ</b>", RequestType.Ask));
                requests.PendingRequestAsk.Add(new RequestData("a2", Clock.Now, "100000000000003", "Bea", RequestType.Ask));
                requests.PendingRequestSend.Add(new RequestData("s1", Clock.Now, "100000000000004", "Constantinopla Fernández", RequestType.Send));
            }
            l.facebookRequestsManager = requests;
            // The infinite minutes are added before the accept button is invoked below, so that
            // the press meets a player who already has endless lives.
            if (ProgressManager.manager is { } pm) { pm.unseenLifeRequests = true; if (what == "infinite") pm.AddInfiniteLifesMinutes(60); }
            l.OpenTaskList(true);
            l.UpdateUnseenAlertNotebook();
            if (what != "tabs") l.ShowLifeRequests(true);
            if (what == "infinite") l.acceptLifeGiftsButton!.onClick.Invoke();
        }, out var list);
        if (code != 0) return code;
        // "tabs" is exempt because it never opens the requests page.
        if (!list!.LifeRequestsShown && what != "tabs") throw new InvalidOperationException("Friends tab shot: the tab's page did not show.");
        Console.WriteLine($"friends tab shot ({what}) saved to {png}");
        return 0;
    }
}
