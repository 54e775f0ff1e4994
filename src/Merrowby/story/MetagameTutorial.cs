using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Newtonsoft.Json;

public enum TutorialTarget
{
    TaskListButton = 0, PreExecuteTaskButton = 1, ChooseOptionButton = 2, AcceptTaskOptionButton = 3, TaskTypesToggles = 4,
    DayProgressBar = 5, OpenProductCatalogButton = 6, UnlockedProduct = 7, ProductProgressBar = 8, OpenZoneButton = 9,
    Booster1 = 10, Booster2 = 11, Booster3 = 12, ChangeObject = 13, DecorationLiveOpButton = 14, DecorationLiveOpPanel = 15,
}

public enum BoxOffset { None = 0, Up = 1, Right = 2, Down = 3, Left = 4, LongRight = 5, LongLeft = 6, ShortRight = 7, ShortLeft = 8, Bottom = 9 }

public enum ArrowTargetPosition { Down = 0, Left = 1, Up = 2, Right = 3, None = 4 }

/// <summary>One lesson of the guided cafe tutorial: the element it teaches, its box and arrow, and what ends it.</summary>
public partial class MetagameTutorial
{
    /// <summary>Raised targets draw above the lesson's layers (89) and below its marker and box.</summary>
    public const int sortingOrderForTutorialTargets = 90;
    public const string AddressPrefix = "Assets/Hollowmere/Tutorials/";

    public string name = "";
    public string text = "";
    public TutorialTarget tutorialTarget = TutorialTarget.TaskListButton;
    public TaskType taskType = TaskType.Furniture;
    public int nOption;
    public int nDay;
    public bool hasOKButton;
    public bool showUIAtEnd = true;
    public bool darkScreenAtInit;
    public bool lightScreenAtEnd;
    public bool hasArrow = true;
    public bool hasDarkLayer;
    public bool smallArrow;
    public BoxOffset boxOffset = BoxOffset.None;
    public ArrowTargetPosition arrowTargetPosition = ArrowTargetPosition.Down;
    public float boxVerticalOffset = 150, longBoxVerticalOffset = 225;
    public float boxHorizontalOffset = 150, longBoxHorizontalOffset = 225, shortBoxHorizontalOffset = 50;
    public float arrowOffset;

    [JsonIgnore] public UIManager? uiManager;
    [JsonIgnore] public UITasksManager? uiTasksManager;
    [JsonIgnore] public RectTransform? tutorialTargetRectTransform;
    [JsonIgnore] public MetagameTutorialInfo? metagameTutorialInfo, metagameTutorialInfo2, metagameTutorialInfo3;
    [JsonIgnore] public Vector3 okButtonOriginalScale;
    /// <summary>How long a lesson waits for a target that a loading panel brings.</summary>
    public const float TargetWaitSeconds = 10f;

    bool running, endPending;
    Routine? waitRoutine;

    public event Action? OnTutorialEnded;

    /// <summary>Starts the lesson; <paramref name="abandoned"/> when the game was killed during it and the
    /// screen it expects must be put back first.</summary>
    public virtual void Init(bool abandoned)
    {
        if (running)
        {
            Log.Warning($"Tutorial {name}: started again while it runs; the running lesson goes on");
            return;
        }
        ResetRun();
        if (StopsAtOnce(abandoned, out var why))
        {
            // Nothing was changed, so nothing is put back; the story still hears the end, a frame later.
            Log.Info($"Tutorial {name}: {why}; the lesson shows nothing");
            EndNextFrame();
            return;
        }
        running = true;
        Prepare(abandoned);
        var hud = uiManager;
        if (hud != null && hud.IsAlive)
        {
            hud.ShowAllUI();
            hud.DisableAllUI();
        }
        if (uiTasksManager != null && uiTasksManager.IsAlive) uiTasksManager.HideTaskThumbnails();
        SuscribeToInputEvents();
        ShowBox();
        if (hasDarkLayer) SetActive(hud?.darkLayerTutorial, true);
        if (darkScreenAtInit) UIPanelManager.manager?.DarkenScreen(null);
        if (tutorialTarget == TutorialTarget.ChangeObject) return;
        if (FindTarget() is { } target) PointAt(target);
        else if (TargetMayArriveLater && hud != null && hud.IsAlive) waitRoutine = hud.StartRoutine(WaitForTarget());
        else
        {
            Log.Error($"Tutorial {name}: its {tutorialTarget} is not on the screen; the lesson ends by itself");
            EndNextFrame();
        }
    }

    /// <summary>Ends the lesson once and restores what it changed.</summary>
    public virtual void End()
    {
        if (!running)
        {
            if (!endPending) return;
            endPending = false;
            OnTutorialEnded?.Invoke();
            return;
        }
        running = false;
        UnSuscribeFromInputEvents();
        waitRoutine?.Stop();
        waitRoutine = null;
        Restore();
        var hud = uiManager;
        bool hudAlive = hud != null && hud.IsAlive;
        if (showUIAtEnd && hudAlive) hud!.ShowAllUI();
        if (lightScreenAtEnd) UIPanelManager.manager?.LightenScreen(null);
        if (hasDarkLayer) SetActive(hud?.darkLayerTutorial, false);
        HideBox();
        DestroyMarkers();
        tutorialTargetRectTransform = null;
        OnTutorialEnded?.Invoke();
    }

    /// <summary>A lesson that could not start (its widgets are missing) still ends once for its story.</summary>
    public void EndUnstarted()
    {
        if (running) { End(); return; }
        endPending = true;
        End();
    }

    /// <summary>True from Init to End.</summary>
    public bool IsRunning => running;

    /// <summary>What is wrong with the record as authored; empty when it can be shown.</summary>
    public List<string> Problems()
    {
        var p = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) p.Add("no text term");
        if (!Enum.IsDefined(tutorialTarget)) p.Add($"target {(int)tutorialTarget} is not a target");
        if (!Enum.IsDefined(boxOffset)) p.Add($"box offset {(int)boxOffset} is not an offset");
        if (!Enum.IsDefined(arrowTargetPosition)) p.Add($"arrow side {(int)arrowTargetPosition} is not a side");
        if (!Enum.IsDefined(taskType)) p.Add($"task type {(int)taskType} is not a type");
        if (tutorialTarget == TutorialTarget.PreExecuteTaskButton && taskType is TaskType.Zone or TaskType.None)
            p.Add($"a pending {taskType} task has no Start to point at");
        if (nDay is < 0 or > 3) p.Add($"day {nDay} is outside 0-3");
        // The counter lesson has no element to point at, so its arrow would stand nowhere.
        if (tutorialTarget == TutorialTarget.ChangeObject && hasArrow && arrowTargetPosition != ArrowTargetPosition.None)
            p.Add("the counter lesson shows an arrow with no target");
        // Its own blocks forbid closing the panel and going to the level, so only OK can end it.
        if (tutorialTarget == TutorialTarget.DayProgressBar && !hasOKButton) p.Add("the day lesson has no OK");
        return p;
    }

    /// <summary>The lesson record of that name under Tutorials/, or none with a log.</summary>
    public static MetagameTutorial? Load(string name)
    {
        string address = AddressPrefix + name + ".asset";
        var t = Content.Exists(address) ? Content.Read<MetagameTutorial>(address) : null;
        if (t == null)
        {
            Log.Error($"Tutorial {name}: no readable record at {address}; the step shows no lesson");
            return null;
        }
        t.name = name;
        return t;
    }
}

/// <summary>Writes a lesson as its name and reads it back through <see cref="MetagameTutorial.Load"/>.</summary>
public sealed class MetagameTutorialByName : JsonConverter<MetagameTutorial?>
{
    public override MetagameTutorial? ReadJson(JsonReader reader, Type objectType, MetagameTutorial? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null: return null;
            case JsonToken.String:
                var name = (string?)reader.Value;
                return string.IsNullOrEmpty(name) ? null : MetagameTutorial.Load(name);
            default:
                Log.Error($"Tutorial reference: expected a name, found {reader.TokenType}; left empty.");
                reader.Skip();
                return null;
        }
    }

    public override void WriteJson(JsonWriter writer, MetagameTutorial? value, JsonSerializer serializer)
    {
        if (value == null) writer.WriteNull();
        else writer.WriteValue(value.name);
    }
}
