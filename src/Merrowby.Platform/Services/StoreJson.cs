using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Services;

/// <summary>How the store's own files are parsed: one whole JSON object, dates left as text, nothing after it.</summary>
internal static class StoreJson
{
    /// <summary>The object the text holds, or null when it holds anything else or is not whole.</summary>
    public static JObject? WholeObject(string text)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            if (JToken.ReadFrom(reader) is not JObject o || reader.Read()) return null;
            return o;
        }
        catch (JsonException) { return null; }
    }
}
