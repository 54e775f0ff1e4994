using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

/// <summary>
/// The task flow of the cafe, on the scene object "Tasks". It restores every open zone from the progress model
/// at start, loads the next zone's template when it may be offered, and opens zones.
/// </summary>
public partial class TasksManager : Component
{
    /// <summary>Indexed by zone id; an empty slot is a zone whose holder has not arrived.</summary>
    public List<ZoneManager?> zoneManagers = new();
    public List<int> drawnZones = new();
    /// <summary>Open zones given up at start (their template never came); the start goes on without them.</summary>
    public List<int> unrestoredZones = new();
    public bool allZonesDrawn;
    /// <summary>
    /// How the restore spreads its work: with <see cref="paceEveryExecutedId"/> every zone's restore spends a frame
    /// on every executed id, its own or not; otherwise only on its own tasks, this many per frame. A frame per id
    /// made 300 executed tasks take 327 frames (5.5 s at 60 fps); eight of its own a frame take 27.
    /// </summary>
    public bool paceEveryExecutedId;
    public int restoresPerFrame = 8;
    public bool canChangeTask;
    public bool executingTask;
    public Task? taskAtHand;
    public int chosenOption;
    public Task? lastTaskChecked;
    public bool putCameraOverLastZoneOpened;
    public Sprite? tileSprite;
    public CameraManager? cameraManager;
    /// <summary>The exterior's decoration slots; laid once every zone is drawn.</summary>
    public DecoratedArea? decoratedArea;
    public UIDialogManager? dialogManager;
    public MetagameAnimationManager? metagameAnimationManager;
    public MetagameMemoryManager? metagameMemoryManager;
    public NeighborRelationships? neighborRelationships;
    public Vector3 startCameraPosition;
    public List<TaskSpriteGridInfo> chairs = new(), showCases = new(), cashiers = new();
    public List<TaskID> interactableTasks = new();
    bool finishing;
    NavigationMap? subscribedMap;

    public ZoneManager? ZoneManager(int id) => id >= 0 && id < zoneManagers.Count ? zoneManagers[id] : null;

    /// <summary>Puts a holder in its zone's slot, whatever order holders arrive in.</summary>
    public void SetZoneManager(ZoneManager zm)
    {
        int id = zm.zoneID;
        if (id < 0) { Log.Error($"Cafe: a zone holder has the id {id}; ignored."); return; }
        while (zoneManagers.Count <= id) zoneManagers.Add(null);
        zoneManagers[id] = zm;
    }

    public void StartTasks()
    {
        drawnZones.Clear();
        unrestoredZones.Clear();
        allZonesDrawn = false;
        finishing = false;
        zoneTemplatesRequested.Clear();
        // Created once per start: every zone's restore adds to the same registries.
        chairs = new(); showCases = new(); cashiers = new(); interactableTasks = new();
        SuscribeToEvents();
        StartRoutine(StartTasks(0));
        StartRoutine(StartTasks(1));
        StartRoutine(LoadRestOfOpenZones());
    }

    public bool AllZonesDrawn()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return drawnZones.Contains(0) && drawnZones.Contains(1);
        foreach (int id in pm.openZonesIDs)
            if (!drawnZones.Contains(id) && !unrestoredZones.Contains(id)) return false;
        return true;
    }

    IEnumerator LoadRestOfOpenZones()
    {
        var pm = ProgressManager.manager;
        if (pm == null) yield break;
        foreach (int id in pm.openZonesIDs.ToArray())
        {
            if (id == 0 || id == 1 || ZoneManager(id) != null) continue;
            var handle = metagameMemoryManager?.LoadZone(id, ZoneLoaded);
            double start = RealTime.Seconds;
            while (handle != null && !handle.IsDone && RealTime.Seconds - start < WaitLimits.ZoneTemplate) yield return null;
            if (ZoneManager(id) == null)
            {
                // No holder in time: this zone is not restored, and the start does not wait for it.
                Log.Error($"Cafe: zone {id} was not restored; its template did not arrive.");
                unrestoredZones.Add(id);
                CheckAllDrawn();
            }
        }
        LoadNextZoneIfNeeded();
    }

    /// <summary>Zone templates asked for and not yet arrived, so a second ask meanwhile loads nothing.</summary>
    readonly HashSet<int> zoneTemplatesRequested = new();

    /// <summary>Loads the next zone's template when it may be offered and is neither loaded nor on its way.</summary>
    public void LoadNextZoneIfNeeded()
    {
        var next = ProgressManager.manager?.nextZone;
        if (next == null || !next.RequisitesMet() || ZoneManager(next.id) != null || zoneTemplatesRequested.Contains(next.id)) return;
        if (metagameMemoryManager == null) return;
        zoneTemplatesRequested.Add(next.id);
        var handle = metagameMemoryManager.LoadZone(next.id, ZoneLoaded);
        if (handle == null) zoneTemplatesRequested.Remove(next.id);
    }

    public void ZoneLoaded(ContentHandle<SceneObject> handle)
    {
        var root = handle.Result;
        if (root == null)
        {
            Log.Warning($"Cafe: a zone template came without a result ({handle.Address}).");
            // A failed load may be asked for again later.
            zoneTemplatesRequested.Clear();
            return;
        }
        root.SetActive(false);
        var zm = root.GetComponent<ZoneAccessor>()?.zoneManager;
        if (zm == null) { Log.Error($"Cafe: the template {handle.Address} has no zone holder."); return; }
        zm.ResolveBorders();
        SetZoneManager(zm);
        zoneTemplatesRequested.Remove(zm.zoneID);
        foreach (int a in zm.adjacentZonesInt)
        {
            var other = ZoneManager(a);
            if (other == null) continue;
            if (!zm.adjacentZones.Contains(other)) zm.adjacentZones.Add(other);
            if (!other.adjacentZones.Contains(zm)) other.adjacentZones.Add(zm);
        }
        TakeSceneHolders(root, zm.zoneID);
        if (ProgressManager.manager?.openZonesIDs.Contains(zm.zoneID) == true) StartRoutine(StartTasks(zm.zoneID));
        else
        {
            uiTasksManager?.CreateOpenZoneButtons();
            RefreshSigns();
        }
    }

    /// <summary>Zones 4, 7 and 8 carry points and figures for the director and the stories.</summary>
    void TakeSceneHolders(SceneObject root, int zone)
    {
        var story = StoryManager.instance;
        var director = metagameAnimationManager;
        if (zone == 8)
        {
            if (root.GetComponent<FilmProjectionAccessor>() is { } film && director != null)
            {
                director.viewersInitialPositions.Clear();
                foreach (var t in film.viewersInitialPositions) director.viewersInitialPositions.Add(t.position);
                director.viewersSitPositions.Clear();
                foreach (var t in film.viewersSitPositions) director.viewersSitPositions.Add(t.position);
            }
            if (root.GetComponent<GreetViewersAccessor>() is { } greet && story != null)
                story.greetViewersConversations = new List<Transform>(greet.greetViewersConversations);
        }
        else if (zone == 7 && root.GetComponent<EmployeesAccessor>() is { } staff && director != null)
        {
            director.boxOfficeEmployeeGO = staff.boxOfficeEmployeeGO;
            director.boxOfficeEmployeeSpine = staff.boxOfficeEmployeeSpine;
            director.barEmployeeGO = staff.barEmployeeGO;
            director.barEmployeeSpine = staff.barEmployeeSpine;
        }
        else if (zone == 4 && root.GetComponent<ZorirPartyAccessor>() is { } party && story != null)
        {
            story.partyConversation1 = party.partyConversation1;
            story.partyConversation2 = party.partyConversation2;
            story.partyConversation3 = party.partyConversation3;
        }
    }

    IEnumerator StartTasks(int z)
    {
        var zm = ZoneManager(z);
        if (zm?.zoneEditor == null)
        {
            Log.Error($"Cafe: zone {z} has no holder; it is not restored.");
            unrestoredZones.Add(z);
            CheckAllDrawn();
            yield break;
        }
        yield return zm.zoneEditor.Draw();
        for (int i = 0; i < z; i++)
        {
            var lower = ZoneManager(i);
            if (lower == null) continue;
            foreach (var g in lower.spritesToFadeByZone)
                if (g.zone == z) foreach (var r in g.spriteRenderers) if (r.IsAlive) r.gameObject.SetActive(false);
            foreach (var g in lower.particleSystemsToDeactivateByZone)
                if (g.zone == z) foreach (var p in g.particleSystems) if (SceneObject.Alive(p)) p.gameObject.SetActive(false);
        }
        PrepareFootprints(zm);
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            int restored = 0;
            foreach (var id in pm.tasksExecuted.ToArray())
            {
                if (paceEveryExecutedId) yield return Yielders.EndOfFrame;
                if (id.zone != z) continue;
                if (!paceEveryExecutedId && restored++ % Math.Max(1, restoresPerFrame) == 0) yield return Yielders.EndOfFrame;
                var task = AssetLoader.LoadTask(id);
                if (task == null) { Log.Error($"Cafe: the executed task {id} has no record; it is not restored."); continue; }
                if (!task.isGeneral) RestoreTask(task, zm);
            }
            foreach (var id in pm.nStepsDone.Keys.ToArray())
            {
                if (id.zone != z) continue;
                if (paceEveryExecutedId || restored++ % Math.Max(1, restoresPerFrame) == 0) yield return Yielders.EndOfFrame;
                var task = AssetLoader.LoadTask(id);
                if (task == null) { Log.Error($"Cafe: the stepped task {id} has no record; its steps are not restored."); continue; }
                RestoreSteps(task, zm);
            }
        }
        drawnZones.Add(z);
        CheckAllDrawn();
    }

    /// <summary>Prepares every footprint of the zone's task objects and occupies the cells of the empty-zone elements shown.</summary>
    void PrepareFootprints(ZoneManager zm)
    {
        foreach (var ti in zm.taskInfos)
            foreach (var g in ti.spritesGridInfos) g.StartTSGI();
        foreach (var e in zm.emptyZoneElements)
        {
            if (e == null || !e.gameObject.activeSelf) continue;
            foreach (var g in e.spritesGridInfos)
            {
                g.StartTSGI();
                if (g.onGrid) Occupy(g, true);
            }
        }
    }

    void CheckAllDrawn()
    {
        if (finishing || !AllZonesDrawn()) return;
        finishing = true;
        StartRoutine(FinishStart());
    }

    IEnumerator FinishStart()
    {
        yield return Yielders.EndOfFrame;
        uiTasksManager?.StartUITasks();
        var pm = ProgressManager.manager;
        Vector3 view = startCameraPosition;
        if (putCameraOverLastZoneOpened && pm != null && pm.openZonesIDs.Count > 0 && ZoneManager(pm.openZonesIDs[^1]) is { } last)
            view = (last.cameraPoint ?? last.transform).position;
        cameraManager?.PutCamera(view);
        canChangeTask = true;
        decoratedArea?.StartAllDecorations();
        InitNavMap();
        allZonesDrawn = true;
        metagameAnimationManager?.InitNavMapAndCharacters();
        RefreshSigns();
    }

    /// <summary>Builds the walk graph once the open zones are drawn, and keeps it in step with openings and tasks.</summary>
    void InitNavMap()
    {
        Unsubscribe();
        var map = new NavigationMap(zoneManagers, neighborRelationships);
        if (metagameAnimationManager != null) metagameAnimationManager.navMap = map;
        navMap = map;
        subscribedMap = map;
        EventsManager.OnZoneOpened += map.OnZoneOpened;
        EventsManager.OnTaskEnded += map.OnTaskEnded;
    }

    public NavigationMap? navMap;

    void Unsubscribe()
    {
        if (subscribedMap == null) return;
        EventsManager.OnZoneOpened -= subscribedMap.OnZoneOpened;
        EventsManager.OnTaskEnded -= subscribedMap.OnTaskEnded;
        subscribedMap = null;
    }

    public override void OnDestroy()
    {
        Unsubscribe();
        UnSuscribeFromEvents();
    }

}
