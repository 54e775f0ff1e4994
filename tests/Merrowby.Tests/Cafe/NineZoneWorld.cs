/*
 * Builds a nine-zone cafe in its constructor and returns only once all the zones are drawn. The
 * order of the steps matters: content and art come first, then the progress read from JSON, then
 * the lists derived from it, then the director and the zone templates, and StartTasks last.
 * Dispose clears the static ProgressManager.manager, so callers should dispose of the world before
 * another test relies on it.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Newtonsoft.Json;

namespace Merrowby.Tests.Cafe;

/// <summary>
/// The nine-zone cafe: shipped zones 0-2 and the fixture's tiny zones 3-8 with their scene holders, a progress copy
/// from the fixture's Progress folder, and the director's start cast built from it.
/// </summary>
public sealed class NineZoneWorld : IDisposable
{
    public static string FixtureDir => Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "NineZones");

    public HeadlessHost Host { get; }
    public ProgressManager Progress { get; }
    public MetagameAnimationManager Director { get; }
    public CafeWorldBuilder.World World { get; }

    public static ZoneLayout Layout(int z) =>
        JsonConvert.DeserializeObject<ZoneLayout>(File.ReadAllText(Path.Combine(FixtureDir, $"zone{z}.json")))!;

    /// <summary>
    /// By default Json.NET adds to collections an object already holds; Replace makes the lists in
    /// the file stand alone.
    /// </summary>
    static readonly JsonSerializerSettings Replace = new() { ObjectCreationHandling = ObjectCreationHandling.Replace };

    /// <summary>Pending task ids resolve to the fixture's own task records (zones 3-8 are not shipped).</summary>
    static Task? FixtureTask(TaskID id)
    {
        // The fixture's record wins over the shipped one when both exist; AssetLoader is asked
        // only if the file is missing.
        var path = Path.Combine(FixtureDir, "Tasks", $"task{id.zone}-{id.nTask}.asset");
        return File.Exists(path) ? JsonConvert.DeserializeObject<Task>(File.ReadAllText(path)) : AssetLoader.LoadTask(id);
    }

    public NineZoneWorld(string progress, Action<ProgressManager>? tweak = null, HeadlessHost? host = null)
    {
        GameStatics.Own();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        CafeArt.RegisterAll();
        Host = host ?? HeadlessHost.Create();
        ProgressManager.manager = null;
        Progress = new SceneObject("ProgressManager").AddComponent<ProgressManager>();
        JsonConvert.PopulateObject(File.ReadAllText(Path.Combine(FixtureDir, "Progress", progress + ".json")), Progress, Replace);
        // Runs before the lists below are derived, so a change to pendingTasksIDs or
        // prerequisitesIDsByZone carries through to them.
        tweak?.Invoke(Progress);
        Progress.pendingTasksByZone.Clear();
        // An id without a record is skipped. Id 3-1, for example, is read from task3-1.asset and
        // joins the list under key 3.
        foreach (var id in Progress.pendingTasksIDs)
            if (FixtureTask(id) is { } t)
            {
                if (!Progress.pendingTasksByZone.TryGetValue(id.zone, out var list)) Progress.pendingTasksByZone[id.zone] = list = new();
                list.Add(t);
            }
        Progress.tasksExecuted = Progress.prerequisitesIDsByZone.Values.SelectMany(l => l).ToList();

        Director = new SceneObject("Director").AddComponent<MetagameAnimationManager>();
        var memory = Director.gameObject.AddComponent<MetagameMemoryManager>();
        Director.mainCharacter = CharacterFactory.Create(CharacterFactory.Ziza, null, balloon: true);
        Director.gameLaunched = true;
        World = CafeWorldBuilder.Build(Director, memory);
        for (int z = 3; z < 9; z++)
        {
            // Each template needs its own copy: a for loop's variable is shared by the lambdas,
            // and a factory run later would see z as 9.
            int zone = z;
            Templates.Register("NineZones/Zone" + zone, () => ZoneBuilder.Build(Layout(zone), CafeWorldBuilder.Templates, null, asTemplate: true).gameObject);
        }
        // The fixture's zones 3-8 stand in for the shipped ones from zone 3 on.
        memory.zonePrefabs.RemoveRange(1, memory.zonePrefabs.Count - 1);
        // Entry 0 stays as it was, and zones 3 to 8 fill entries 1 to 6 in order.
        memory.zonePrefabs.AddRange(Enumerable.Range(3, 6).Select(z => "NineZones/Zone" + z));
        World.tasks.StartTasks();
        for (int k = 0; k < 900 && !World.tasks.allZonesDrawn; k++) Host.Step();
        Assert.True(World.tasks.allZonesDrawn, "the nine zones never finished drawing");
        Host.Step();
    }

    public void Step(int frames = 1) { for (int k = 0; k < frames; k++) Host.Step(); }

    public void Dispose() => ProgressManager.manager = null;
}
