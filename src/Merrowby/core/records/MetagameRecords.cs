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
    public bool isGeneral;
    public int neededDayID;
    /// <summary>Sprites of the first design option, one per renderer of the task object.</summary>
    public List<string> sprites = new();
    public bool showUIAfterCheck = true;
    public bool isOnTask;
    /// <summary>The sprites of each further design option.</summary>
    public List<List<string>> options = new();
    public bool isMultiple;
    public int spritesPerStep;
    public List<Color> paperRollColors = new();
    public AnimationData? preAnimationData, animationData, postAnimationData;

    /// <summary>Built at load from <see cref="prerequisitesTasks"/>.</summary>
    [JsonIgnore] public HashSet<TaskID> prerequisites = new();

    /// <summary>Builds the members derived from the authored ones; called each time the record is loaded.</summary>
    public virtual void PopulateTextures()
    {
        prerequisites = new HashSet<TaskID>();
        foreach (var t in prerequisitesTasks) if (t != null) prerequisites.Add(t);
    }

    public void UnloadResources() { }

    public bool Equals(Task? other) => other is not null && id.Equals(other.id);
    public override bool Equals(object? obj) => obj is Task t && Equals(t);
    public override int GetHashCode() => id.GetHashCode();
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
