using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

// Graph answers for tests: any text for any query (malformed on purpose, if need be), errors, late or never.
public sealed partial class ScriptedFacebookSdk
{
    /// <summary>The answer per exact query; a query with none fails with "not scripted".</summary>
    public readonly Dictionary<string, GraphResult> GraphAnswers = new(StringComparer.Ordinal);
    /// <summary>How a query's answer is delivered when it has no delivery of its own.</summary>
    public ScriptedDelivery GraphDelivery { get; set; } = ScriptedDelivery.NextFrame;
    public readonly Dictionary<string, ScriptedDelivery> GraphDeliveries = new(StringComparer.Ordinal);
    public readonly List<string> GraphQueries = new();

    public void GraphGet(string query, Action<GraphResult> done)
    {
        GraphQueries.Add(query);
        var result = GraphAnswers.TryGetValue(query, out var r) ? r : GraphResult.Fail("not scripted");
        (GraphDeliveries.TryGetValue(query, out var d) ? d : GraphDelivery).Deliver(() => done(result));
    }

    /// <summary>Answers "/&lt;own&gt;/friends" with these friends, and each friend's picture query with its avatar address.</summary>
    public void AnswerFriends(string ownId, IEnumerable<(string Id, string Name)> friends)
    {
        var data = new JArray();
        foreach (var (id, name) in friends)
        {
            data.Add(new JObject { ["id"] = id, ["name"] = name });
            GraphAnswers["/" + id + "?fields=picture"] = GraphResult.Answer(PictureJson(id, LocalFacebookSdk.AvatarAddressPrefix + id));
        }
        GraphAnswers["/" + ownId + "/friends"] = GraphResult.Answer(new JObject { ["data"] = data, ["paging"] = new JObject() }.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>A raw answer, as given (no "data", entries without id or name, ids seen twice...).</summary>
    public void AnswerRaw(string query, string rawJson) => GraphAnswers[query] = GraphResult.Answer(rawJson);

    public void AnswerError(string query, string error) => GraphAnswers[query] = GraphResult.Fail(error);

    public static string PictureJson(string id, string url) =>
        new JObject { ["id"] = id, ["picture"] = new JObject { ["data"] = new JObject { ["url"] = url } } }.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>Friends with 15-digit ids and plain names, for lists of any size.</summary>
    public static List<(string Id, string Name)> GeneratedFriends(int count)
    {
        var list = new List<(string, string)>(count);
        for (int i = 0; i < count; i++) list.Add(((200000000000000L + i).ToString(System.Globalization.CultureInfo.InvariantCulture), $"Friend {i + 1}"));
        return list;
    }
}
