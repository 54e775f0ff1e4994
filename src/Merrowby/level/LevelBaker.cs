using Merrowby.Platform.Content;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Merrowby.Level;

/// <summary>Turns an authored level JSON into the binary level file. The JSON must state every key and no
/// unknown one, so nothing is left to a default the author did not choose.</summary>
public static class LevelBaker
{
    private sealed class EveryKeyResolver : DefaultContractResolver
    {
        protected override JsonProperty CreateProperty(System.Reflection.MemberInfo member, MemberSerialization memberSerialization)
        {
            var p = base.CreateProperty(member, memberSerialization);
            if (!p.Ignored) p.Required = Required.AllowNull;
            return p;
        }
    }

    private static readonly JsonSerializerSettings strict = new()
    {
        ContractResolver = new EveryKeyResolver(),
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        FloatParseHandling = FloatParseHandling.Double,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    /// <summary>Reads authored JSON strictly; throws <see cref="JsonException"/> naming the missing or unknown key.</summary>
    public static LevelInfo ReadAuthored(string json) =>
        JsonConvert.DeserializeObject<LevelInfo>(json, strict) ?? throw new JsonSerializationException("The document is empty.");

    public static byte[] Bake(string json) => JsonRecords.ToBson(ReadAuthored(json));

    /// <summary>Bakes every "n.json" of the folder into "n.bytes" beside it; returns the problems found (empty when all are good).</summary>
    public static List<string> BakeFolder(string folder, bool write)
    {
        var problems = new List<string>();
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (!int.TryParse(name, out _)) continue;
            try
            {
                var json = File.ReadAllText(path);
                var errors = LevelValidator.Validate(ReadAuthored(json));
                foreach (var e in errors) problems.Add($"{name}.json: {e}");
                var bytes = Bake(json);
                var target = Path.Combine(folder, name + LevelFile.Extension);
                if (write) File.WriteAllBytes(target, bytes);
                else if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                    problems.Add($"{name}{LevelFile.Extension}: differs from the conversion of {name}.json");
            }
            catch (JsonException e) { problems.Add($"{name}.json: {e.Message}"); }
        }
        return problems;
    }
}
