using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

/// <summary>
/// Turns identifiers into authored records and keeps what the game keeps using. Every load completes on the
/// spot. Levels keep one file; zones and tasks are cached by id; days and products keep one handle per record
/// until their release, so repeated asks do not pile up handles.
/// </summary>
public static class AssetLoader
{
    static readonly EngineSlot<int> loadedLevelNumberSlot = new(() => -1);
    public static ref int loadedLevelNumber => ref loadedLevelNumberSlot.Ref;
    static readonly EngineSlot<TextAsset?> loadedLevelSlot = new();
    public static TextAsset? loadedLevel { get => loadedLevelSlot.Value; set => loadedLevelSlot.Value = value; }
    static readonly EngineSlot<ContentHandle<TextAsset>?> levelOpSlot = new();
    static ContentHandle<TextAsset>? levelOp { get => levelOpSlot.Value; set => levelOpSlot.Value = value; }

    static readonly EngineSlot<Dictionary<int, ContentHandle<Day>>?> dayOpsSlot = new();
    static Dictionary<int, ContentHandle<Day>>? dayOps { get => dayOpsSlot.Value; set => dayOpsSlot.Value = value; }
    static readonly EngineSlot<Dictionary<(int, int), ContentHandle<Product>>?> productOpsSlot = new();
    static Dictionary<(int, int), ContentHandle<Product>>? productOps { get => productOpsSlot.Value; set => productOpsSlot.Value = value; }
    static readonly EngineSlot<List<Zone>?> loadedZonesSlot = new();
    static List<Zone>? loadedZones { get => loadedZonesSlot.Value; set => loadedZonesSlot.Value = value; }
    static readonly EngineSlot<Dictionary<TaskID, ContentHandle<Task>>?> taskOpsSlot = new();
    static Dictionary<TaskID, ContentHandle<Task>>? taskOps { get => taskOpsSlot.Value; set => taskOpsSlot.Value = value; }
    static readonly EngineSlot<ContentHandle<DecorationInfo>?> decorationInfoOpSlot = new();
    static ContentHandle<DecorationInfo>? decorationInfoOp { get => decorationInfoOpSlot.Value; set => decorationInfoOpSlot.Value = value; }
    static readonly EngineSlot<DecorationInfo?> defaultDecorationInfoSlot = new();
    static DecorationInfo? defaultDecorationInfo { get => defaultDecorationInfoSlot.Value; set => defaultDecorationInfoSlot.Value = value; }

    // The last level of the content, with the content folder it was counted in.
    static readonly EngineSlot<int> lastContentLevelSlot = new(() => -1);
    static ref int lastContentLevel => ref lastContentLevelSlot.Ref;
    static readonly EngineSlot<string?> lastContentLevelRootSlot = new();
    static string? lastContentLevelRoot { get => lastContentLevelRootSlot.Value; set => lastContentLevelRootSlot.Value = value; }

    /// <summary>Loads started since the process began (tests read it to see what a cache saved).</summary>
    static readonly EngineSlot<int> loadsStartedSlot = new();
    public static ref int loadsStarted => ref loadsStartedSlot.Ref;

    static ContentHandle<T> Start<T>(string address) where T : class
    {
        loadsStarted++;
        return Content.Load<T>(address);
    }

    public static TextAsset? LoadLevel(int nLevel)
    {
        if (nLevel == loadedLevelNumber && loadedLevel != null) return loadedLevel;
        if (levelOp != null && levelOp.IsValid)
        {
            levelOp.Release();
            levelOp = null;
            loadedLevel = null;
            loadedLevelNumber = -1;
        }
        levelOp = Start<TextAsset>(ConstantStrings.LevelAddressablePrefix + nLevel + ".bytes");
        loadedLevel = levelOp.Result;
        if (loadedLevel != null) loadedLevelNumber = nLevel;
        return loadedLevel;
    }

    public static Day? LoadDay(int dayID)
    {
        dayOps ??= new();
        if (dayOps.TryGetValue(dayID, out var h) && h.IsValid) return h.Result;
        h = Start<Day>(ConstantStrings.MetagameDayAddressablePrefix + dayID + ".asset");
        if (h.Result == null)
        {
            h.Release();
            return null;
        }
        dayOps[dayID] = h;
        return h.Result;
    }

    public static Product? LoadProduct(int i, int j)
    {
        productOps ??= new();
        if (productOps.TryGetValue((i, j), out var h) && h.IsValid) return h.Result;
        h = Start<Product>(ConstantStrings.MetagameProductAddressablePrefix + i + "-" + j + ".asset");
        if (h.Result == null)
        {
            h.Release();
            return null;
        }
        productOps[(i, j)] = h;
        h.Result.recordName = ProductByName.NamePrefix + i + "-" + j;
        return h.Result;
    }

    public static Story? LoadStory(int storyID, List<Story>? untoldStories)
    {
        if (untoldStories == null) return null;
        foreach (var s in untoldStories) if (s != null && s.id == storyID) return s;
        return null;
    }

    public static Zone? LoadZone(int zoneID)
    {
        if (loadedZones != null)
            foreach (var z in loadedZones) if (z.id == zoneID) return z;
        loadsStarted++;
        var zone = Resources.Load<Zone>("Zones/zone" + zoneID);
        if (zone == null) return null;
        (loadedZones ??= new()).Add(zone);
        return zone;
    }

    /// <summary>
    /// The task record, or none: for a missing zone, a number past the zone's last task, or a general task
    /// number outside the list of general tasks (ids come from saved files, so they are checked).
    /// </summary>
    public static Task? LoadTask(TaskID? id)
    {
        if (id == null) return null;
        if (id.zone == -1)
        {
            var general = ProgressManager.manager?.pendingGeneralTasks;
            if (general == null || id.nTask < 0 || id.nTask >= general.Count) return null;
            return general[id.nTask];
        }
        var zone = LoadZone(id.zone);
        if (zone == null || id.nTask < 0 || zone.lastTask < id.nTask) return null;
        taskOps ??= new();
        if (taskOps.TryGetValue(id, out var h) && h.IsValid) return h.Result;
        h = Start<Task>(ConstantStrings.MetagameTaskAddressablePrefix + id + ".asset");
        if (h.Result == null)
        {
            h.Release();
            return null;
        }
        h.Result.PopulateTextures();
        taskOps[id] = h;
        return h.Result;
    }

    public const string GeneralTasksAddress = "Assets/Hollowmere/Tasks/generalTasks.asset";
    public const string FTUEKeysAddress = "Assets/Hollowmere/FTUEKeys.asset";

    /// <summary>
    /// The authored general tasks in order, each numbered (-1, n) by its place, flagged general and with its
    /// derived members built. A missing or unreadable list gives none (logged): the game runs without them.
    /// </summary>
    public static List<Task> LoadGeneralTasks()
    {
        var list = new List<Task>();
        loadsStarted++;
        var record = Content.Exists(GeneralTasksAddress) ? Content.Read<GeneralTaskList>(GeneralTasksAddress) : null;
        if (record == null)
        {
            Log.Error($"Error: no readable general tasks at {GeneralTasksAddress}; none are offered");
            return list;
        }
        for (int n = 0; n < record.tasks.Count; n++)
        {
            var t = record.tasks[n];
            if (t == null) { Log.Error($"Error: general task {n} is empty; none after it are offered"); break; }
            // The place in the list is the number: an authored id that disagrees is overruled.
            if (t.id == null || t.id.zone != -1 || t.id.nTask != n)
                Log.Warning($"General task {n}: authored id {t.id} is not -1-{n}; numbered by its place");
            t.id = new TaskID(-1, n);
            t.isGeneral = true;
            t.PopulateTextures();
            list.Add(t);
        }
        return list;
    }

    /// <summary>Which dialog lines mark a first-time-user step; an empty record when the file is missing.</summary>
    public static FTUEKeys LoadFTUEKeys()
    {
        loadsStarted++;
        var keys = Content.Exists(FTUEKeysAddress) ? Content.Read<FTUEKeys>(FTUEKeysAddress) : null;
        if (keys == null) Log.Error($"Error: no readable first-time-user keys at {FTUEKeysAddress}");
        return keys ?? new FTUEKeys();
    }

    public static DecorationInfo? LoadDefaultDecorationInfo()
    {
        if (defaultDecorationInfo == null)
        {
            decorationInfoOp = Start<DecorationInfo>(ConstantStrings.MetagameDefaultDecorationInfoAddressablePrefix);
            defaultDecorationInfo = decorationInfoOp.Result;
            if (defaultDecorationInfo == null) Log.Error("Error: default decoration record missing");
        }
        return defaultDecorationInfo;
    }

    public static List<LiveOpInfo> LoadLiveOpInfos() => new(Resources.LoadAll<LiveOpInfo>("LiveOps"));

    public static void UnloadTasksResources()
    {
        if (taskOps != null)
        {
            foreach (var h in taskOps.Values) if (h.IsValid) h.Release();
            taskOps = null;
        }
        if (defaultDecorationInfo != null && decorationInfoOp != null && decorationInfoOp.IsValid)
        {
            decorationInfoOp.Release();
            decorationInfoOp = null;
            defaultDecorationInfo = null;
        }
    }

    public static void UnloadProductResources()
    {
        if (productOps == null) return;
        foreach (var h in productOps.Values) if (h.IsValid) h.Release();
        productOps = null;
    }

    public static void UnloadDayResources()
    {
        if (dayOps == null) return;
        foreach (var h in dayOps.Values) if (h.IsValid) h.Release();
        dayOps = null;
    }

    /// <summary>
    /// The last level the player can reach: the highest level file the content holds, never past the game's
    /// last level. Counted once per content folder.
    /// </summary>
    public static int LastLevelOfContent()
    {
        string root = ContentRoot.Path;
        if (lastContentLevel >= 0 && lastContentLevelRoot == root) return lastContentLevel;
        int highest = 0;
        if (ContentAddress.TryResolve(ConstantStrings.LevelAddressablePrefix + "1.bytes", out var first))
        {
            var dir = Path.GetDirectoryName(first);
            if (dir != null && Directory.Exists(dir))
                foreach (var f in Directory.EnumerateFiles(dir, "*.bytes"))
                    if (int.TryParse(Path.GetFileNameWithoutExtension(f), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                        && n <= ProgressManager.lastLevelAvailable && n > highest)
                        highest = n;
        }
        if (highest == 0) Log.Error("Error: the content holds no level");
        lastContentLevel = highest;
        lastContentLevelRoot = root;
        return highest;
    }

    /// <summary>Drops every cache, zones and level included (a full reload of the game, and tests).</summary>
    public static void Reset()
    {
        UnloadTasksResources();
        UnloadProductResources();
        UnloadDayResources();
        if (levelOp != null && levelOp.IsValid) levelOp.Release();
        levelOp = null;
        loadedLevel = null;
        loadedLevelNumber = -1;
        loadedZones = null;
        decorationInfoOp = null;
        defaultDecorationInfo = null;
        lastContentLevel = -1;
        lastContentLevelRoot = null;
    }

    internal static int HeldDayHandles => dayOps?.Count ?? 0;
}
