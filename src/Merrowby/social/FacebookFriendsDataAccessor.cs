using Merrowby.Platform;
using Merrowby.Platform.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>The Facebook player's friends, from the Graph, with their pictures arriving one by one.</summary>
public class FacebookFriendsDataAccessor : ISocialFriendsData<FriendData>
{
    public string userId = "";
    public readonly Dictionary<string, FriendData> friends = new(StringComparer.Ordinal);
    public readonly ISocialSignInInfo signInProviderInfo;
    /// <summary>Answers of an earlier population are ignored.</summary>
    int generation;

    public FacebookFriendsDataAccessor(ISocialSignInInfo provider) { signInProviderInfo = provider; }

    public virtual void PopulateFriendsDataForUser(string userID)
    {
        userId = userID;
        friends.Clear();
        int run = ++generation;
        var graph = GameServices.Facebook;
        if (graph == null || !FriendNames.IsFacebookId(userID))
        {
            Log.Warning("Friends: no Graph or no usable Facebook id; the friends list is empty");
            OnFriendsReceived(GraphResult.Fail("no graph"));
            return;
        }
        graph.GraphGet("/" + userID + "/friends", BoundedWait.Start("friends list", GraphResult.Fail("no answer in time"), r =>
        {
            if (run == generation) OnFriendsReceived(r);
        }));
    }

    public IReadOnlyCollection<FriendData> GetFriendsData() => friends.Values;

    /// <summary>Whatever the answer, the friends list counts as loaded (empty when it failed), so the inbox is still
    /// read; requests from senders not on the list wait in it for a list that names them.</summary>
    public void OnFriendsReceived(GraphResult result)
    {
        if (!result.Ok) Log.Warning($"Friends: the friends list did not load ({result.Error}); it is empty for now");
        else ReadFriends(result.RawJson!);
        var graph = GameServices.Facebook;
        if (graph != null)
        {
            int run = generation;
            foreach (var id in friends.Keys.ToArray())
                graph.GraphGet("/" + id + "?fields=picture", BoundedWait.Start("friend's picture address", GraphResult.Fail("no answer in time"), r =>
                {
                    if (run == generation) OnPictureOfFriendsReceived(r);
                }));
        }
        SocialEventsManager.FireFriendsDataLoaded(signInProviderInfo, this);
    }

    void ReadFriends(string raw)
    {
        if (Parse(raw) is not JObject o || o["data"] is not JArray data)
        {
            Log.Warning("Friends: the friends answer holds no list");
            return;
        }
        int skipped = 0;
        foreach (var entry in data)
        {
            string? id = (entry as JObject)?["id"] is JValue { Type: JTokenType.String } i ? (string?)i : null;
            string? name = (entry as JObject)?["name"] is JValue { Type: JTokenType.String } n ? (string?)n : null;
            if (!FriendNames.IsFacebookId(id) || name == null || id == userId) { skipped++; continue; }
            // An id seen twice keeps its last entry, in the place of its first.
            friends[id!] = new FriendData(id!, FriendNames.Clean(name));
        }
        if (skipped > 0) Log.Warning($"Friends: {skipped} entr{(skipped == 1 ? "y" : "ies")} of the friends list without a usable id or name were skipped");
    }

    public void OnPictureOfFriendsReceived(GraphResult result)
    {
        if (!result.Ok) { Log.Info($"Friends: a friend's picture address did not load ({result.Error})"); return; }
        if (Parse(result.RawJson!) is not JObject o || o["id"] is not JValue { Type: JTokenType.String } idValue) return;
        // An answer for someone not in the list is ignored.
        if (!friends.TryGetValue((string)idValue!, out var friend)) return;
        if (o.SelectToken("picture.data.url") is not JValue { Type: JTokenType.String } url) return;
        friend.SetPictureFromURL((string)url!);
    }

    static JToken? Parse(string raw)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(raw)) { DateParseHandling = DateParseHandling.None, MaxDepth = 16 };
            return JToken.ReadFrom(reader);
        }
        catch (JsonException e)
        {
            Log.Warning($"Friends: a Graph answer is not readable JSON ({e.Message})");
            return null;
        }
    }
}
