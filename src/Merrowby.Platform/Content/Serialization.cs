using System.Text;
using System.Collections;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Bson;

namespace Merrowby.Platform.Content;

/// <summary>
/// JSON and BSON for the game's records: public fields and properties by name, enums as integers, invariant
/// numbers. Reading keeps defaults for absent or null members and ignores unknown ones. Malformed input gives
/// a logged error and the default value rather than an exception.
/// </summary>
public static class JsonRecords
{
    /// <summary>Settings for writing (null members are written as null).</summary>
    public static JsonSerializerSettings Settings { get; } = Create(NullValueHandling.Include);

    /// <summary>Settings for reading (null members keep the value the constructor gave).</summary>
    public static JsonSerializerSettings ReadSettings { get; } = Create(NullValueHandling.Ignore);

    private static JsonSerializerSettings Create(NullValueHandling nulls) => new()
    {
        Culture = CultureInfo.InvariantCulture,
        NullValueHandling = nulls,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        // Lists made by a constructor are replaced, not appended to, when a document overwrites a record.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        // Date-like texts stay texts: the game formats and parses its own dates.
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        FloatFormatHandling = FloatFormatHandling.String,
        TypeNameHandling = TypeNameHandling.None,
        Formatting = Formatting.None,
    };

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonConvert.SerializeObject(value, indented ? Formatting.Indented : Formatting.None, Settings);

    [ThreadStatic] private static StringBuilder? scratchText;
    [ThreadStatic] private static JsonSerializer? scratchSerializer;

    /// <summary>
    /// The same text as <see cref="ToJson{T}(T, bool)"/>, built in this thread's reused buffer with its reused serializer:
    /// a save every few seconds should not rebuild either each time.
    /// </summary>
    public static string ToJsonReused<T>(T value)
    {
        var text = scratchText ??= new StringBuilder(4096);
        var serializer = scratchSerializer ??= JsonSerializer.CreateDefault(Settings);
        text.Clear();
        try
        {
            using (var sw = new StringWriter(text, CultureInfo.InvariantCulture))
            using (var jw = new JsonTextWriter(sw) { Formatting = Formatting.None })
                serializer.Serialize(jw, value);
            return text.ToString();
        }
        finally
        {
            // One huge record must not keep its buffer for the rest of the run.
            if (text.Capacity > MaxKeptScratch) scratchText = null;
        }
    }

    private const int MaxKeptScratch = 1 << 20;

    public static T? FromJson<T>(string json)
    {
        object? o = FromJson(json, typeof(T));
        return o is T t ? t : default;
    }

    public static object? FromJson(string json, Type t)
    {
        try { return JsonConvert.DeserializeObject(json, t, ReadSettings); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"Json: cannot read {t.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Overwrites the members of <paramref name="target"/> that the document holds; the others keep their values.</summary>
    public static bool PopulateFromJson(string json, object target)
    {
        try
        {
            JsonConvert.PopulateObject(json, target, ReadSettings);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"Json: cannot read {target.GetType().Name}: {e.Message}");
            return false;
        }
    }

    public static byte[] ToBson<T>(T value)
    {
        using var ms = new MemoryStream();
        using (var writer = new BsonDataWriter(ms))
            JsonSerializer.Create(Settings).Serialize(writer, value, typeof(T));
        return ms.ToArray();
    }

    /// <summary>Reads a BSON document. Array and list types are read from a root array.</summary>
    public static T? FromBson<T>(byte[] data)
    {
        object? o = FromBson(data, typeof(T), IsSequence(typeof(T)));
        return o is T t ? t : default;
    }

    public static T[]? FromBsonArray<T>(byte[] data) => FromBson(data, typeof(T[]), rootIsArray: true) as T[];

    private static object? FromBson(byte[] data, Type t, bool rootIsArray)
    {
        try
        {
            using var reader = new BsonDataReader(new MemoryStream(data, writable: false)) { ReadRootValueAsArray = rootIsArray };
            return JsonSerializer.Create(ReadSettings).Deserialize(reader, t);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException
                                      or OverflowException or EndOfStreamException or IOException)
        {
            Log.Error($"Bson: cannot read {t.Name}: {e.Message}");
            return null;
        }
    }

    private static bool IsSequence(Type t) =>
        t != typeof(string) && t != typeof(byte[]) && typeof(IEnumerable).IsAssignableFrom(t) && !typeof(IDictionary).IsAssignableFrom(t)
        && !(t.IsGenericType && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)));
}
