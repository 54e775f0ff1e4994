/*
 * Loads the game's authored JSON and asset records and checks that they parse and that the ids,
 * file names and enum values in them agree. The CoreWorld field is built before each test and sets
 * the content root that Root reads. One test parses the raw text of the files; the others load
 * typed records and follow their references. The loops over files and zones gather problems in a
 * list and assert at the end, so one run reports them together.
 */
using Merrowby.Platform.Content;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Core;

/// <summary>Checks the authored records of the game core so broken content never reaches a player.</summary>
public sealed class ContentRecordsTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    static string Root => ContentRoot.Path;

    /// <summary>
    /// The last file is appended by address without a look at the disk, so if it is missing
    /// File.ReadAllText throws and the test stops there instead of adding to the list.
    /// </summary>
    static IEnumerable<string> Records() =>
        Directory.EnumerateFiles(Path.Combine(Root, "Resources"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Root, "Assets"), "*.asset", SearchOption.AllDirectories))
            .Append(Path.Combine(Root, LocalFileRemoteConfigSource.ContentAddress));

    [Fact]
    public void Every_record_is_a_json_object()
    {
        var bad = new List<string>();
        foreach (var f in Records())
        {
            // JObject.Parse also rejects well-formed JSON whose root is an array or a plain value,
            // so a record must be an object.
            try { JObject.Parse(File.ReadAllText(f)); }
            catch (Newtonsoft.Json.JsonException e) { bad.Add($"{Path.GetRelativePath(Root, f)}: {e.Message}"); }
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void Zones_tasks_and_days_agree_with_each_other()
    {
        var problems = new List<string>();
        // Zone files must be numbered from 0 without a gap, because the loop ends at the first
        // number that has no file.
        for (int z = 0; Content.Exists($"Resources/Zones/zone{z}.json"); z++)
        {
            var zone = Resources.Load<Zone>($"Zones/zone{z}");
            if (zone == null || zone.id != z) { problems.Add($"zone{z}: id"); continue; }
            // lastTask is inclusive: a value of 4 in zone 1 calls for the five files task1-0 to
            // task1-4.
            for (int n = 0; n <= zone.lastTask; n++)
            {
                var task = Content.Read<Task>($"Assets/Hollowmere/Tasks/task{z}-{n}.asset");
                if (task == null) { problems.Add($"task{z}-{n}: missing"); continue; }
                if (!task.id.Equals(new TaskID(z, n))) problems.Add($"task{z}-{n}: id {task.id}");
                if (!Enum.IsDefined(task.taskType)) problems.Add($"task{z}-{n}: kind {(int)task.taskType}");
                // The prerequisite's text form becomes part of the file name, so it must read as
                // zone and number, such as 0-0.
                foreach (var p in task.prerequisitesTasks)
                    if (p == null || !Content.Exists($"Assets/Hollowmere/Tasks/task{p}.asset")) problems.Add($"task{z}-{n}: prerequisite {p}");
                if (task.sprites.Any(string.IsNullOrWhiteSpace)) problems.Add($"task{z}-{n}: empty sprite name");
            }
            if (zone.needsTask && (zone.neededTaskID == null || !Content.Exists($"Assets/Hollowmere/Tasks/task{zone.neededTaskID}.asset")))
                problems.Add($"zone{z}: needed task");
        }
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Root, "Assets/Hollowmere/Days"), "day*.asset"))
        {
            var day = Content.Read<Day>(Path.GetRelativePath(Root, f));
            var name = Path.GetFileNameWithoutExtension(f);
            // The id must repeat the number in the file name, so day1.asset needs id 1. A day of
            // one level passes, as firstLevel may equal lastLevel.
            if (day == null || "day" + day.id != name || day.firstLevel > day.lastLevel) problems.Add($"{name}: id or levels");
        }
        Assert.Empty(problems);
        // These known records must load, because the loops above would report nothing if they
        // found no files.
        Assert.Equal(new[] { "spr_stairs" }, Content.Read<Task>("Assets/Hollowmere/Tasks/task0-0.asset")!.sprites);
        Assert.NotNull(Resources.Load<Zone>("Zones/zone2"));
        Assert.NotNull(Content.Read<Day>("Assets/Hollowmere/Days/day1.asset"));
    }

    [Fact]
    public void The_bank_catalogue_and_its_deal_tables_hold_together()
    {
        var bank = Resources.Load<BankCatalogue>(BankManager.CatalogueResource)!;
        Assert.Equal(new[] { 0, 1, 2 }, bank.boosters.Select(b => b.id));
        // NONE and undefined values are dropped before counting, so with three boosters a repeated
        // type leaves 2 and fails.
        Assert.Equal(3, bank.boosters.Select(b => b.boosterType).Where(t => t != BoosterType.NONE && Enum.IsDefined(t)).Distinct().Count());
        Assert.Equal(new[] { 0, 1, 2 }, bank.powerUps.Select(p => p.id));
        Assert.Equal(3, bank.powerUps.Select(p => p.type).Where(t => t != PowerUpType.NONE && Enum.IsDefined(t)).Distinct().Count());
        Assert.True(bank.middleTipCoinsToBuy > 0 && bank.middleTipCoinsToBuy < bank.tipCoinsToBuy);

        var keys = new HashSet<string>();
        foreach (var table in new[] { "IAP_Defaults_Common", "IAP_Defaults_Android" })
        {
            var o = JObject.Parse(Resources.Load<string>(table)!);
            Assert.All(o.Properties(), p => Assert.Equal(JTokenType.String, p.Value.Type));
            // Add returns false for a name already present, so this rejects overlaps and also
            // leaves in keys the union that the pack deals are looked up in.
            foreach (var p in o.Properties()) Assert.True(keys.Add(p.Name), $"{p.Name} is in both tables");
        }
        Assert.All(bank.packDeals, d => Assert.Contains(d.packID, keys));
    }

    [Fact]
    public void Decorations_and_live_event_records_name_real_slots_and_distinct_events()
    {
        var deco = Content.Read<DecorationInfo>(ConstantStrings.MetagameDefaultDecorationInfoAddressablePrefix)!;
        Assert.All(deco.decorations, d => Assert.True(Enum.IsDefined(d.decoratedObjectType)));
        var infos = AssetLoader.LoadLiveOpInfos();
        Assert.Equal(infos.Count, infos.Select(i => i.liveOpName).Distinct().Count());
        Assert.All(infos, i => Assert.True(Enum.IsDefined(i.liveOpType) && i.liveOpName.Length > 0));
    }
}
