using Merrowby.Platform;
using Newtonsoft.Json;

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
    public Product? product;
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
    public Dialog? preDialog, postDialog;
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
    public bool checkNextGeneralTask;
}

public class Story
{
    public int id;
    public bool resumeIfAbandoned;
}

public class StoryStep
{
}
