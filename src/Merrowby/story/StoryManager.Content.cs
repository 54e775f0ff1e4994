using Merrowby.Platform;
using Merrowby.Platform.Content;

/// <summary>The authored stories: Stories.json lists their ids in order, each story lives in story{id}.asset.</summary>
public partial class StoryManager
{
    public const string StoriesFolder = "Assets/Hollowmere/Stories/";
    public const string StoriesOrderAddress = StoriesFolder + "Stories.json";

    public class StoriesOrder
    {
        public List<int> stories = new();
    }

    public static string StoryAddress(int id) => StoriesFolder + "story" + id + ".asset";

    /// <summary>Reads the stories in authored order into the untold list; a missing or broken one is left out with a log.</summary>
    public void LoadAuthoredStories() => untoldStories = ReadStories(StoriesOrderAddress);

    public static List<Story> ReadStories(string orderAddress)
    {
        var list = new List<Story>();
        var order = Content.Exists(orderAddress) ? Content.Read<StoriesOrder>(orderAddress) : null;
        if (order == null)
        {
            Log.Error($"Stories: no readable order at {orderAddress}; no story is told");
            return list;
        }
        foreach (int id in order.stories)
        {
            var s = ReadStory(StoryAddress(id));
            if (s == null) continue;
            if (s.id != id) { Log.Error($"Stories: {StoryAddress(id)} holds story {s.id}; it is left out"); continue; }
            if (list.Contains(s)) { Log.Error($"Stories: story {id} is listed twice; the second is left out"); continue; }
            list.Add(s);
        }
        return list;
    }

    public static Story? ReadStory(string address)
    {
        var s = Content.Exists(address) ? Content.Read<Story>(address) : null;
        if (s == null) Log.Error($"Stories: no readable story at {address}; it is left out");
        return s;
    }
}
