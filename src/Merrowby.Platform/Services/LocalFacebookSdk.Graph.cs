/*
 * Answers two Graph query shapes as JSON text: the signed-in profile's friend list, and a picture
 * address for that profile or one of its friends. GraphGet gets the result at once from Graph,
 * logs a refusal and queues the answer. Both need a login that has not lapsed, and other queries
 * fail.
 */
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

// The Graph, answered from the local profiles: the signed-in profile's friends and their pictures' addresses.
public sealed partial class LocalFacebookSdk
{
    public const string AvatarAddressPrefix = "avatar://local/";
    const string FriendsSuffix = "/friends";
    const string PictureSuffix = "?fields=picture";

    public void GraphGet(string query, Action<GraphResult> done)
    {
        var result = Graph(query ?? "");
        if (!result.Ok) Log.Warning($"Facebook: the Graph query was refused ({result.Error})");
        MainThreadQueue.Post(() => done(result));
    }

    GraphResult Graph(string query)
    {
        // IsLoggedIn also proves token is not null, which the next line relies on.
        if (!IsLoggedIn) return GraphResult.Fail("not logged in");
        string own = token!.UserId;
        if (query == "/" + own + FriendsSuffix)
        {
            var data = new JArray();
            foreach (var f in profiles.FriendsOf(BackendProviderIds.Facebook, own))
                data.Add(new JObject { ["id"] = f.Id, ["name"] = f.Name });
            return GraphResult.Answer(new JObject { ["data"] = data, ["paging"] = new JObject() }.ToString(Newtonsoft.Json.Formatting.None));
        }
        if (query.StartsWith('/') && query.EndsWith(PictureSuffix, StringComparison.Ordinal))
        {
            // Cuts the leading slash and the suffix: "/42?fields=picture" gives "42". The suffix
            // starts with "?", so a query that passes both tests is long enough for this range.
            string id = query[1..^PictureSuffix.Length];
            if (id != own && !profiles.AreFriends(BackendProviderIds.Facebook, own, id)) return GraphResult.Fail("no such friend");
            var answer = new JObject
            {
                ["id"] = id,
                ["picture"] = new JObject { ["data"] = new JObject { ["url"] = AvatarAddressPrefix + id } },
            };
            return GraphResult.Answer(answer.ToString(Newtonsoft.Json.Formatting.None));
        }
        return GraphResult.Fail("unsupported query");
    }
}
