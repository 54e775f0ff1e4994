/*
 * Loads the authored cafe records into plain dictionaries that a validator can cross-check and a
 * test can alter. Load walks the five record folders, then adds the general tasks, first-time-user
 * keys, texts and zone layouts. The content root must be set before the call, because paths are
 * built from it. Records that read as null are left out, so faults of that kind appear later as
 * missing keys. DialogNames goes back to the raw JSON of a task for the dialog names it mentions.
 */
using Merrowby.Platform.Content;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Records;

/// <summary>
/// The cafe's authored task content read from one content folder: tasks, general tasks, zones, products,
/// days, dialogs, first-time-user keys, texts and the zone layouts that hold the task objects. Tests change a
/// loaded copy to build a broken case.
/// </summary>
public sealed class TaskContent
{
    public const string TasksDir = "Assets/Hollowmere/Tasks", ProductsDir = "Assets/Hollowmere/Products",
        DaysDir = "Assets/Hollowmere/Days", DialogsDir = "Assets/Hollowmere/Dialogs", ZonesDir = "Resources/Zones";

    /// <summary>Records by file name without extension ("task1-2", "day3", "zone1", "product1-0", "task1-0_pre").</summary>
    public Dictionary<string, Task> tasks = new();
    /// <summary>The names of the dialogs each task file refers to.</summary>
    public Dictionary<string, List<string>> dialogRefs = new();
    public List<Task> generalTasks = new();
    /// <summary>
    /// Keyed by file stem such as "zone1", whereas the layouts below are keyed by the bare zone
    /// number.
    /// </summary>
    public Dictionary<string, Zone> zones = new();
    public Dictionary<string, Product> products = new();
    public Dictionary<string, Day> days = new();
    public Dictionary<string, Dialog> dialogs = new();
    public FTUEKeys ftueKeys = new();
    public Dictionary<string, Dictionary<string, string>> texts = new();
    public Dictionary<int, ZoneLayout> layouts = new();

    public static readonly string[] Languages = { "en", "es" };

    /// <summary>Reads everything under the current content root.</summary>
    public static TaskContent Load()
    {
        var c = new TaskContent();
        string root = ContentRoot.Path;
        // Each folder is paired with its file pattern; only the task folder also filters by name,
        // taking just files that start with "task".
        foreach (var (dir, ext) in new[] { (TasksDir, "task*.asset"), (ProductsDir, "*.asset"), (DaysDir, "*.asset"), (DialogsDir, "*.asset"), (ZonesDir, "*.json") })
        {
            var full = Path.Combine(root, dir);
            // An absent folder leaves its dictionary empty instead of throwing.
            if (!Directory.Exists(full)) continue;
            // Ordinal sorting makes the fill order independent of the file system and culture. It
            // is text order, so "day10" comes before "day2".
            foreach (var f in Directory.EnumerateFiles(full, ext).OrderBy(x => x, StringComparer.Ordinal))
            {
                // The address is relative to the content root and joined with "/", as the content
                // reader takes it, while f is the path on disk used for the raw read.
                string stem = Path.GetFileNameWithoutExtension(f), address = dir + "/" + Path.GetFileName(f);
                switch (dir)
                {
                    case TasksDir:
                        if (Content.Read<Task>(address) is { } t)
                        {
                            t.PopulateTextures();
                            c.tasks[stem] = t;
                            // The names come from the file's text, so a reference is kept even
                            // when no such dialog exists.
                            c.dialogRefs[stem] = DialogNames(File.ReadAllText(f));
                        }
                        break;
                    case ProductsDir: if (Read<Product>(address) is { } p) c.products[stem] = p; break;
                    case DaysDir: if (Read<Day>(address) is { } d) c.days[stem] = d; break;
                    case DialogsDir: if (Read<Dialog>(address) is { } dl) c.dialogs[stem] = dl; break;
                    case ZonesDir: if (Read<Zone>(address) is { } z) c.zones[stem] = z; break;
                }
            }
        }
        c.generalTasks = AssetLoader.LoadGeneralTasks();
        c.ftueKeys = AssetLoader.LoadFTUEKeys();
        foreach (var lang in Languages)
        {
            var path = Path.Combine(root, "texts", lang + ".json");
            // A language without a file still gets an empty dictionary, so code that indexes texts
            // by language finds an entry and reports the terms as missing.
            c.texts[lang] = File.Exists(path) ? JObject.Parse(File.ReadAllText(path)).Properties().ToDictionary(p => p.Name, p => p.Value.ToString()) : new();
        }
        // The last zone is included. A zone without a layout file gets no key, so readers need
        // TryGetValue.
        for (int z = 0; z <= ProgressManager.lastZoneIDAvailable; z++)
            if (Content.Exists($"Resources/{ZoneLayout.PathOf(z)}.json"))
                c.layouts[z] = Read<ZoneLayout>($"Resources/{ZoneLayout.PathOf(z)}.json")!;
        return c;
    }

    static T? Read<T>(string address) where T : class => Content.Read<T>(address);

    /// <summary>
    /// Collects the non-empty string values of the two dialog fields and of "dialog" inside the
    /// three animation blocks. A file with preDialog "a" and an empty postDialog yields just "a".
    /// Repeated names are kept.
    /// </summary>
    static List<string> DialogNames(string json)
    {
        var names = new List<string>();
        var o = JObject.Parse(json);
        foreach (var field in new[] { "preDialog", "postDialog" })
            if (o[field] is JValue { Type: JTokenType.String } v && v.ToString().Length > 0) names.Add(v.ToString());
        foreach (var anim in new[] { "preAnimationData", "animationData", "postAnimationData" })
            if (o[anim]?["dialog"] is JValue { Type: JTokenType.String } v && v.ToString().Length > 0) names.Add(v.ToString());
        return names;
    }
}
