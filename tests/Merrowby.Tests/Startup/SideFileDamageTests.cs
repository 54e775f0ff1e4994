using Merrowby.Platform.Content;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Core;

namespace Merrowby.Tests.Startup;

/// <summary>
/// Every file the game reads at start, each damaged in each of the ways a disk or a hand edit damages files. The
/// reader never throws; a bad entry is dropped with a line; a bad file is kept aside and its default is used.
/// </summary>
public sealed class SideFileDamageTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    const string Id = "0123456789abcdef0123456789abcdef";
    const string Today = "analytics/events-2024-03-07.jsonl";

    enum Shape { Whole, Appended, Receipt }

    /// <summary>
    /// One file: its good text, a text with one good entry among bad ones, what its reader makes of the disk ("" is the
    /// default), and a write the game makes later, with what the reader then finds.
    /// </summary>
    sealed record SideFile(string Rel, Shape Shape, string Good, string Entries, string Expected, string DropLine, Func<string> Read,
        Action? Write = null, string Written = "");

    static LocalNotificationService Reminders() => new(null);

    static string DueKinds()
    {
        var due = new List<DueReminder>();
        var s = Reminders();
        s.TakeUnseenDue(due);
        s.Flush();
        return string.Join(",", due.Select(d => d.Kind));
    }

    static string Fetched(string key) =>
        new LocalFileRemoteConfigSource().TryFetch(TimeSpan.Zero, out var v) && v.TryGetValue(key, out var s) ? s : "";

    static string AnalyticsWrites()
    {
        using var a = new LocalAnalyticsService("me");
        a.LogEvent("side_file_check", Array.Empty<AnalyticsParameter>());
        a.Flush();
        return LocalAnalyticsService.ReadRecords(DataFiles.FullPath(Today)).Any(r => (string?)r["name"] == "side_file_check") ? "written" : "";
    }

    static string AttributionWrites()
    {
        bool ok = false;
        new LocalAttributionService().Start(new AttributionConfig { SessionSucceeded = () => ok = true });
        return ok ? "written" : "";
    }

    const string Reminder = "{\"kind\":\"LivesFull\",\"title\":\"t\",\"text\":\"x\",\"icon\":\"i\",\"largeIcon\":\"l\",\"channel\":\"general\",\"fire\":\"2024-03-01T00:00:00\"}";
    const string Channel = "{\"Id\":\"general\",\"Name\":\"general\",\"Description\":\"d\",\"HighImportance\":false}";
    const string Receipt = "{\"id\":\"r1\",\"dealId\":\"coins\",\"identity\":\"coins\",\"time\":\"t\",\"price\":\"$1\",\"finished\":false}";

    static readonly SideFile[] Files =
    {
        new(LocalNotificationService.QueueFile, Shape.Whole, $"[{Reminder}]",
            // Only the last entry can be used: a missing title reads as empty.
            $"[null, 7, \"x\", {Reminder.Replace("\"LivesFull\"", "null")}, {Reminder.Replace("2024-03-01T00:00:00", "soon")}, {Reminder.Replace("\"title\":\"t\"", "\"title\":null")}]",
            "LivesFull", "dropped 5 of 6 entries", DueKinds,
            () =>
            {
                var s = Reminders();
                s.Schedule(new LocalNotification("t", "x", "i", "l", Clock.Now.AddMinutes(-1), "DailyReward"), "general");
                s.Flush();
            }, "DailyReward"),
        new(LocalNotificationService.ChannelsFile, Shape.Whole, $"[{Channel}]",
            // Only the last entry can be used: a channel without a name shows its id.
            $"[null, {Channel.Replace("\"Id\":\"general\"", "\"Id\":null")}, {Channel.Replace("false", "\"x\"")}, {Channel.Replace("\"Name\":\"general\"", "\"Name\":null")}]",
            "general", "dropped 3 of 4 entries", () => Reminders().GetChannel("general")?.Name ?? "",
            () => Reminders().RegisterChannel(new NotificationChannel("general", "Again", "d", false)), "Again"),
        new(DeviceInfo.IdFile, Shape.Whole, Id, Id, Id, "", () => DeviceInfo.UniqueId == Id ? Id : ""),
        new("prefs.json", Shape.Whole, "{\"string\":{\"Language\":\"es\"}}",
            "{\"int\":null,\"float\":[1],\"string\":{\"Language\":\"es\",\"UserName\":null,\"PetName\":7}}",
            "es", "skipped 2 unreadable value(s)", () => PreferenceStore.Load().GetString("Language"),
            () => { var p = PreferenceStore.Load(); p.SetString("Language", "en"); p.Save(); }, "en"),
        new(LocalFileRemoteConfigSource.DataFile, Shape.Whole, "{\"side_key\":\"7\"}",
            "{\"side_key\":\"7\",\"a\":null,\"b\":[1],\"c\":{\"d\":1}}", "7", "3 value(s) in \"remote_config.json\" are not plain values",
            () => Fetched("side_key")),
        new(Today, Shape.Appended, "{\"name\":\"old\"}\n", "{\"name\":\"old\"}\nnull\n[1]\n{\"name\":", "written", "", AnalyticsWrites),
        new("analytics/" + LocalAttributionService.FileName, Shape.Appended, "{\"kind\":\"session\"}\n", "{\"kind\":\n7\n", "written", "", AttributionWrites),
        new(LocalStore.ReceiptsFolder + "/r1.json", Shape.Receipt, Receipt, Receipt.Replace("\"r1\"", "null"), "", "",
            () => string.Join(",", new LocalStore().UnfinishedReceipts().Select(r => r.Id))),
    };

    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var f in Files)
            foreach (var damage in new[] { "good", "entries", "null", "wrong type", "truncated", "30 MB", "folder" })
                d.Add(f.Rel, damage);
        return d;
    }

    [Theory, MemberData(nameof(Cases))]
    public void A_damaged_side_file_never_stops_the_start(string rel, string damage)
    {
        var f = Files.Single(x => x.Rel == rel);
        string full = Path.Combine(world.DataDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        switch (damage)
        {
            case "good": File.WriteAllText(full, f.Good); break;
            case "entries": File.WriteAllText(full, f.Entries); break;
            case "null": File.WriteAllText(full, "null"); break;
            case "wrong type": File.WriteAllText(full, f.Good.TrimStart().StartsWith('[') ? "{\"kind\":\"LivesFull\"}" : "[\"" + Id + "\"]"); break;
            case "truncated": File.WriteAllText(full, f.Good[..(f.Good.Length / 2)]); break;
            case "30 MB":
                // Sparse: the size is what counts, and no disk fills up for it.
                using (var fs = new FileStream(full, FileMode.Create)) { fs.Write(System.Text.Encoding.UTF8.GetBytes(f.Good)); fs.SetLength(30L * 1024 * 1024); }
                break;
            case "folder": Directory.CreateDirectory(full); File.WriteAllText(Path.Combine(full, "inside"), "kept"); break;
        }

        string got = f.Read();

        bool intact = damage == "good" || (damage == "entries" && f.Shape != Shape.Receipt);
        // What is only ever appended to takes new lines after a torn or foreign one, or in a new file.
        bool appendedTo = f.Shape == Shape.Appended && damage is "null" or "wrong type" or "truncated";
        if (f.Shape == Shape.Receipt && damage == "good") Assert.Equal("r1", got);
        else Assert.Equal(intact || f.Shape == Shape.Appended ? f.Expected : "", got);
        if (damage == "entries" && f.DropLine.Length > 0) Assert.Equal(1, world.LogCount(f.DropLine));

        // A file that cannot be used is kept as it was under a name that says so, never lost. Receipts the game cannot
        // read stay where they are, ungranted.
        bool setAside = damage == "30 MB" || (damage == "folder" && f.Shape != Shape.Receipt) || (!intact && !appendedTo && f.Shape == Shape.Whole);
        string aside = full + ".damaged-1";
        Assert.Equal(setAside, File.Exists(aside) || Directory.Exists(aside));
        if (damage == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(setAside ? aside : full, "inside")));
        if (f.Shape == Shape.Receipt && !setAside) Assert.True(File.Exists(full) || Directory.Exists(full));

        // Nothing of the damage is left in the way of the next write.
        if (f.Write != null)
        {
            f.Write();
            Assert.Equal(f.Written, f.Read());
        }
    }
    // Live events are content: a record that cannot be used is left out with a line, and the others load.
    [Theory]
    [InlineData("null", "null")]
    [InlineData("wrong type", "{\"liveOpName\":\"Bad\",\"liveOpType\":\"no such kind\"}")]
    [InlineData("wrong list", "{\"liveOpName\":\"Bad\",\"liveOpType\":0,\"levelTiers\":[null,\"x\"]}")]
    [InlineData("truncated", "{\"liveOpName\":\"Bad\",\"liveOp")]
    [InlineData("30 MB", "")]
    [InlineData("folder", "")]
    public void A_damaged_live_event_record_is_left_out_and_the_others_load(string damage, string text)
    {
        using var content = new TempContent();
        content.Write("Resources/LiveOps/Good.LiveOpInfo.json", "{\"liveOpName\":\"Good\",\"liveOpType\":2}");
        string bad = Path.Combine(content.Root, "Resources/LiveOps/Bad.LiveOpInfo.json");
        if (damage == "folder") Directory.CreateDirectory(bad);
        else if (damage == "30 MB") using (var fs = new FileStream(bad, FileMode.Create)) fs.SetLength(30L * 1024 * 1024);
        else File.WriteAllText(bad, text);
        string root = ContentRoot.Path;
        try
        {
            ContentRoot.Path = content.Root;
            LiveOpsLocator.LoadLiveOps();
            Assert.Equal(new[] { "Good" }, LiveOpsLocator.liveOpInfos.Select(i => i.liveOpName));
            Assert.Single(LiveOpsLocator.liveOps);
            if (damage != "folder") Assert.Equal(1, world.LogCount("Bad.LiveOpInfo.json"));
        }
        finally
        {
            ContentRoot.Path = root;
            LiveOpsLocator.Clear();
        }
    }
}
