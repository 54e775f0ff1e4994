/*
 * Pins down how records are turned into JSON and BSON and back through JsonRecords. PlainRecord
 * stands for records whose public members are all saved unless marked, OptInRecord for those that
 * save only marked members. Their initial values differ from zero where a test has to tell "kept
 * its default" from "was read as zero".
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Tests.Storage;
using Newtonsoft.Json;

namespace Merrowby.Platform.Tests.Serialization;

public enum Kind { First, Second, Third }

/// <summary>
/// Serves both as a nested member and as the element type of a root array.
/// </summary>
public sealed class TaskRef
{
    public int zone;
    public int nTask;
}

public sealed class PlainRecord
{
    public int coins;
    public float restLifeTimer;
    public string? dateOfExit;
    public Kind kind;
    public List<int> openZonesIDs = new();
    public TaskRef? lastTaskCheckedID;
    public int tipCoins = 3;
    /// <summary>
    /// Excluded in both directions: it isn't written, and a value for it in the input leaves 42 in
    /// place.
    /// </summary>
    [JsonIgnore] public int secret = 42;
    public int Level { get; set; }
}

/// <summary>
/// OptIn turns the rule round: a public field without JsonProperty, such as notSaved, is neither
/// written nor read.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class OptInRecord
{
    [JsonProperty] public int width = 9;
    [JsonProperty("h")] public int height = 12;
    public int notSaved = 5;
    [JsonProperty] public List<string> names = new();
}

public sealed class JsonRecordsTests
{
    [Fact]
    public void Public_fields_are_written_by_name_in_order_with_integer_enums_and_invariant_numbers()
    {
        var r = new PlainRecord { coins = 7, restLifeTimer = 1.5f, kind = Kind.Third, Level = 4 };
        Assert.Equal(
            "{\"coins\":7,\"restLifeTimer\":1.5,\"dateOfExit\":null,\"kind\":2,\"openZonesIDs\":[],\"lastTaskCheckedID\":null,\"tipCoins\":3,\"Level\":4}",
            JsonRecords.ToJson(r));
        Assert.Contains("\n", JsonRecords.ToJson(r, indented: true));
    }

    [Fact]
    public void Reading_keeps_defaults_for_absent_and_null_members_and_ignores_unknown_ones()
    {
        // A null for tipCoins or the list counts as absent, so 3 and the empty list stay, and code
        // using the list needs no null check.
        var r = JsonRecords.FromJson<PlainRecord>(
            "{\"coins\":5,\"tipCoins\":null,\"openZonesIDs\":null,\"unknown\":{\"deep\":[1,2]},\"secret\":1,\"kind\":1," +
            "\"lastTaskCheckedID\":{\"zone\":2,\"nTask\":3}}");
        Assert.NotNull(r);
        Assert.Equal(5, r.coins);
        Assert.Equal(3, r.tipCoins);
        Assert.NotNull(r.openZonesIDs);
        Assert.Equal(42, r.secret);
        Assert.Equal(Kind.Second, r.kind);
        Assert.Equal(3, r.lastTaskCheckedID!.nTask);
        Assert.Equal(0, r.Level);
    }

    [Fact]
    public void Date_like_texts_stay_exactly_as_written()
    {
        // Json.NET by default parses such a text as a date, and turning it back into a string
        // could change its form.
        var r = JsonRecords.FromJson<PlainRecord>("{\"dateOfExit\":\"2024-03-01T10:20:30\"}");
        Assert.Equal("2024-03-01T10:20:30", r!.dateOfExit);
    }

    [Fact]
    public void Opt_in_records_round_trip_only_their_marked_members_in_json_and_bson()
    {
        // The values differ from the initial ones, so a member that failed to travel shows up;
        // notSaved goes in as 99 and must come back as 5.
        var r = new OptInRecord { width = 8, height = 7, notSaved = 99, names = ["a", "ñ"] };
        string json = JsonRecords.ToJson(r);
        Assert.Equal("{\"width\":8,\"h\":7,\"names\":[\"a\",\"ñ\"]}", json);

        var back = JsonRecords.FromJson<OptInRecord>("{\"h\":7,\"notSaved\":1,\"extra\":true}")!;
        Assert.Equal(9, back.width); // absent: default
        Assert.Equal(7, back.height);
        Assert.Equal(5, back.notSaved); // not opted in: not read

        var fromBson = JsonRecords.FromBson<OptInRecord>(JsonRecords.ToBson(r))!;
        Assert.Equal(8, fromBson.width);
        Assert.Equal(7, fromBson.height);
        Assert.Equal(5, fromBson.notSaved);
        Assert.Equal(["a", "ñ"], fromBson.names);
    }

    [Fact]
    public void Bson_root_arrays_read_back()
    {
        var items = new[] { new TaskRef { zone = 1, nTask = 2 }, new TaskRef { zone = 3, nTask = 4 } };
        // A BSON document doesn't say whether its root is an array, so the reader has to be told,
        // by FromBsonArray or by asking for a list type.
        byte[] data = JsonRecords.ToBson(items);
        var back = JsonRecords.FromBsonArray<TaskRef>(data)!;
        Assert.Equal(2, back.Length);
        Assert.Equal(4, back[1].nTask);
        Assert.Equal(3, JsonRecords.FromBson<List<TaskRef>>(data)![1].zone);
    }

    [Fact]
    public void Populating_overwrites_present_members_and_replaces_lists()
    {
        var r = new PlainRecord { coins = 9, openZonesIDs = [1, 2] };
        // Json.NET's default would add to the existing list and give 1, 2, 5. Coins is absent from
        // the input and keeps 9.
        Assert.True(JsonRecords.PopulateFromJson("{\"openZonesIDs\":[5],\"tipCoins\":8}", r));
        Assert.Equal(9, r.coins);
        Assert.Equal(8, r.tipCoins);
        Assert.Equal([5], r.openZonesIDs);
    }

    /// <summary>
    /// Three kinds of failure: cut-off text, a value of the wrong type, and an array where an
    /// object is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":")]
    [InlineData("{\"coins\":\"lots\"}")]
    [InlineData("[1,2]")]
    public void Malformed_input_gives_null_and_a_logged_error(string json)
    {
        using var log = new LogCapture();
        Assert.Null(JsonRecords.FromJson<PlainRecord>(json));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("PlainRecord"));
        // Three bytes can't even hold BSON's four-byte length.
        Assert.Null(JsonRecords.FromBson<PlainRecord>([1, 2, 3]));
    }
}
