using Merrowby.Platform.Content;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.LiveOps;

/// <summary>The live-event records, their art and the texts, as the game loads them; tests change a copy to show a fault.</summary>
public sealed class LiveOpContent
{
    public List<LiveOpInfo> infos = new();
    public Dictionary<string, LiveOpArt?> art = new(StringComparer.Ordinal);
    public Dictionary<string, Dictionary<string, string>> texts = new();

    public static LiveOpContent Load()
    {
        var c = new LiveOpContent { infos = AssetLoader.LoadLiveOpInfos() };
        foreach (var i in c.infos)
            if (i.liveOpArtLocation.Length > 0) c.art[i.liveOpArtLocation] = Resources.Load<LiveOpArt>(i.liveOpArtLocation);
        foreach (var lang in new[] { "en", "es" })
        {
            var path = Path.Combine(ContentRoot.Path, "texts", lang + ".json");
            c.texts[lang] = JObject.Parse(File.ReadAllText(path)).Properties().ToDictionary(p => p.Name, p => p.Value.ToString());
        }
        return c;
    }
}
