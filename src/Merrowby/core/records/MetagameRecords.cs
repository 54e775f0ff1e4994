using Merrowby.Platform;
using Merrowby.Platform.Host;
using Newtonsoft.Json;
using Merrowby.Metagame;

// Authored records of the cafe. The task flow and the stories add their own members to these as they arrive.

public class Zone
{
    public int id;
    public string name = "";
    /// <summary>Price in tokens.</summary>
    public int tokens;
    /// <summary>First day on which it may be opened.</summary>
    public int day;
    public bool needsTask;
    public TaskID? neededTaskID;
    public int neededLevel;
    /// <summary>Highest task number of the zone.</summary>
    public int lastTask;

    public bool RequisitesMet()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        int nextDay = pm.nextZone?.day ?? day;
        if (pm.currentLevel < neededLevel || pm.currentDayID < nextDay) return false;
        return !needsTask || (neededTaskID != null && pm.IsTaskExecuted(neededTaskID));
    }
}

public class Product
{
    public string name = "";
    public TaskID? taskID;
    public int day;
    /// <summary>Won levels needed to finish it.</summary>
    public int levels;
    public int accelerateCost;
    public int benefitsPerDay;
    public string silhouetteSprite = "";
    public string bwSprite = "";
    public string createdSprite = "";
    public string line1 = "";
    public string line2 = "";
    public bool canBeAccelerated = true;
    /// <summary>The record's file name, kept so a task can name it back.</summary>
    [JsonIgnore] public string recordName = "";

    public void UnloadResources() { }
}

public class Task : IEquatable<Task>
{
    public TaskID id = new();
    public int nTokens;
    public TaskType taskType;
    public string description = "";
    public string analyticsName = "";
    public string altThumbnail = "";
    public List<TaskID> prerequisitesTasks = new();
    /// <summary>Stored by its record's name ("product1-0").</summary>
    [JsonConverter(typeof(ProductByName))] public Product? product;
    public bool isOnTask;
    public bool isOffTask;
    public bool isEmptyTask;
    public bool timeTask;
    public Character characterTalking = Character.Ziza;
    public bool needsZorir;
    public bool isMultiple;
    public int nSteps;
    public int spritesPerStep;
    public bool isGeneral;
    public int neededDayID;
    public string preText = "";
    public CharacterEmotion preEmotion;
    public string postText = "";
    public CharacterEmotion postEmotion;
    /// <summary>Dialogs are stored by name and read when the record loads.</summary>
    [JsonConverter(typeof(DialogByName))] public Dialog? preDialog;
    [JsonConverter(typeof(DialogByName))] public Dialog? postDialog;
    public AnimationData? preAnimationData = new(), animationData = new(), postAnimationData = new();
    /// <summary>Sprites of the first design option, one per renderer of the task object.</summary>
    public List<string> sprites = new();
    public bool options;
    public List<string> option2 = new();
    public List<string> option3 = new();
    public List<OptionTaskSprites> extraOptionsSprites = new();
    public List<string> optionsAltThumbnails = new();
    public List<Color> paperRollColors = new();
    public bool showTaskThumbnail = true;
    public bool openTaskListAfterCheck;
    public bool taskListAfterCheckCanBeClosed = true;
    public bool executionCanBeCancelled = true;
    public bool checkTasksAfterExecution = true;
    public bool anotherZoneToCheckTask;
    public int anotherZone;
    public bool checkGeneralTasksAfterExecution;
    public bool showUIAfterEnd = true;
    public bool showUIAfterCheck = true;
    public bool removeClients = true;

    /// <summary>Built at load: sprite names per usable option.</summary>
    [JsonIgnore] public List<TaskSpritesPaths> taskSpritesPaths = new();
    /// <summary>Built at load: the usable options in order; option indexes everywhere are positions here.</summary>
    [JsonIgnore] public List<List<string>> optionsSprites = new();
    /// <summary>Built at load from <see cref="prerequisitesTasks"/>.</summary>
    [JsonIgnore] public HashSet<TaskID> prerequisites = new();

    /// <summary>Builds the members derived from the authored ones; called each time the record is loaded.</summary>
    public virtual void PopulateTextures()
    {
        taskSpritesPaths = new List<TaskSpritesPaths>();
        optionsSprites = new List<List<string>>();
        var candidates = new List<List<string>?> { sprites, option2, option3 };
        foreach (var extra in extraOptionsSprites) candidates.Add(extra?.sprites);
        foreach (var c in candidates)
        {
            if (c == null || c.Count == 0) continue;
            optionsSprites.Add(c);
            taskSpritesPaths.Add(new TaskSpritesPaths { spritesPaths = new List<string>(c) });
        }
        prerequisites = new HashSet<TaskID>();
        foreach (var t in prerequisitesTasks) if (t != null) prerequisites.Add(t);
    }

    public void UnloadResources() { }

    public bool Equals(Task? other) => other is not null && id.Equals(other.id);
    public override bool Equals(object? obj) => obj is Task t && Equals(t);
    public override int GetHashCode() => id.GetHashCode();
}

public class TaskSpritesPaths
{
    public List<string> spritesPaths = new();
}

public class OptionTaskSprites
{
    public List<string> sprites = new();
}

public class SmallTask
{
    public string description = "";
    public int coins;
    public System.Numerics.Vector2 position;
    public string lastAppearedDate = "";
    public TaskID? taskID;
}

public class Day
{
    public int id;
    public string name = "";
    public int firstLevel;
    public int lastLevel;
    public string thumbnail = "";
    /// <summary>The end-of-day reward.</summary>
    public Reward? reward;
    public bool checkNextGeneralTask;
}

/// <summary>What the end of a day gives: always the minimum, plus the gift of the tier reached.</summary>
public class Reward
{
    public int minimumCoins;
    public List<int> productTasksTiers = new();
    public int minimumTips;
    public int tipIncreasePerFurnitureTask;
    public List<int> furnitureTasksTiers = new();
    /// <summary>The tier reached here picks the gift.</summary>
    public List<int> managementTasksTiers = new();
    public List<Gift> giftPerTier = new();
    /// <summary>Minutes of infinite lives.</summary>
    public int infiniteLifes;
}

/// <summary>A quantity of 0 means that item is absent.</summary>
public class Gift
{
    public BoosterType gift1 = BoosterType.NONE;
    public int gift1Quantity;
    public BoosterType gift2 = BoosterType.NONE;
    public int gift2Quantity;
    public PowerUpType gift3 = PowerUpType.NONE;
    public int gift3Quantity;
    public int coins;
}

/// <summary>The authored general tasks in order; entry n is the task (-1, n).</summary>
public class GeneralTaskList
{
    public List<Task> tasks = new();
}

/// <summary>Writes a product as its record's name and reads it back through the loader, which keeps one copy.</summary>
public sealed class ProductByName : JsonConverter<Product?>
{
    public const string NamePrefix = "product";

    public override Product? ReadJson(JsonReader reader, Type objectType, Product? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.String:
                var name = (string?)reader.Value ?? "";
                if (name.Length == 0) return null;
                var product = TryParse(name, out int i, out int j) ? AssetLoader.LoadProduct(i, j) : null;
                if (product == null) Log.Error($"Product reference \"{name}\": no such record; left empty.");
                return product;
            case JsonToken.StartObject:
                var p = new Product();
                serializer.Populate(reader, p);
                return p;
            default:
                Log.Error($"Product reference: expected a name, found {reader.TokenType}; left empty.");
                reader.Skip();
                return null;
        }
    }

    public override void WriteJson(JsonWriter writer, Product? value, JsonSerializer serializer)
    {
        if (value == null || value.recordName.Length == 0) writer.WriteNull();
        else writer.WriteValue(value.recordName);
    }

    /// <summary>"product1-0" gives 1 and 0.</summary>
    public static bool TryParse(string name, out int i, out int j)
    {
        i = j = 0;
        if (!name.StartsWith(NamePrefix, StringComparison.Ordinal)) return false;
        var parts = name.Substring(NamePrefix.Length).Split('-');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out i)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out j);
    }
}

/// <summary>
/// Writes a dialog as its name and reads it back through <see cref="Dialog.Load"/>, so a record names the dialog
/// instead of copying it. A missing dialog is logged by the loader and left empty.
/// </summary>
public sealed class DialogByName : JsonConverter<Dialog?>
{
    public override Dialog? ReadJson(JsonReader reader, Type objectType, Dialog? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return null;
            case JsonToken.String:
                var name = (string?)reader.Value;
                return string.IsNullOrEmpty(name) ? null : Dialog.Load(name);
            case JsonToken.StartObject:
                // An inline dialog still reads, so older records keep working.
                var d = new Dialog();
                serializer.Populate(reader, d);
                return d;
            default:
                Log.Error($"Dialog reference: expected a name, found {reader.TokenType}; left empty.");
                reader.Skip();
                return null;
        }
    }

    public override void WriteJson(JsonWriter writer, Dialog? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.name);
    }
}

public enum StoryTriggerType
{
    FirstTime = 0, LevelWon = 1, TaskExecuted = 2, ProductTaskInitiated = 3, TaskChecked = 4, ZoneOpened = 5,
    DayStarted = 6, LevelPanelOpened = 7, FirstRewardAccepted = 8, DecorationLiveOpFirstTimeAvailable = 9,
    DecorationLiveOpPanelFirstTimeOpened = 10,
}

public enum StoryStepType
{
    Level = 0, OpenTaskList = 1, CheckTask = 2, Animation = 3, Sentence = 4, Dialog = 5, Tutorial = 6, OpenNameInput = 7,
    Ring = 8, Call = 9, OpenTaskListProductToggle = 10, ZorirRunsErrand = 11, OpenZoneReminder = 12, ChoosePiggy = 13,
    ZorirBringsPiggy = 14, OpenPiggyNameInput = 15, EnjoyZorirParty = 16, OpenChristmasEventPanel = 17, GreetViewers = 18,
}

/// <summary>An authored story: what starts it and its steps in order. Equal by id.</summary>
public class Story : IEquatable<Story>
{
    public int id;
    public StoryTriggerType triggerType = StoryTriggerType.FirstTime;
    public int nLevel;
    public TaskID? taskID;
    public int zoneID;
    public int dayID;
    public bool unlockUIAfterEnd;
    public bool showUIAfterEnd;
    public bool showNewZoneAttentionSignAtEnd;
    public bool needsToBeInmediatlySaved = true;
    public List<StoryStep> sequence = new();
    public bool force;
    public bool resumeIfAbandoned = true;
    /// <summary>The cafe's task manager the story was triggered under; typed by the story code that sets it.</summary>
    [JsonIgnore] public Component? tasksManagerComponent;
    [JsonIgnore] public bool dialogsObjectsLoaded;

    public bool Equals(Story? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => obj is Story s && Equals(s);
    public override int GetHashCode() => id.ToString(System.Globalization.CultureInfo.InvariantCulture).GetHashCode();
}

/// <summary>One authored step of a story; which fields matter depends on its kind.</summary>
public class StoryStep
{
    public StoryStepType stepType = StoryStepType.Level;
    public int zone;
    public AnimationData? animationData;
    public bool fadeFacade;
    public TaskID? taskID;
    public bool moveCameraToTask;
    public bool moveCameraToZiza;
    public string sentence = "";
    public CharacterEmotion emotion = CharacterEmotion.Neutral;
    [JsonConverter(typeof(DialogByName))] public Dialog? dialog;
    public bool blockTogglesOfTaskList;
    [JsonConverter(typeof(MetagameTutorialByName))] public MetagameTutorial? tutorial;
    public bool unloadAssetsOnCompletion = true;
    /// <summary>The cafe's task manager the step runs under; typed by the story code that sets it.</summary>
    [JsonIgnore] public Component? tasksManagerComponent;

    public event Action? OnStepEnded;
    public void RaiseStepEnded() => OnStepEnded?.Invoke();
}
