using System.Collections.Concurrent;
using Merrowby.Platform.Input;

namespace Merrowby.Platform.Host;

/// <summary>
/// One running game world: its scenes, components, routines, time, input and the frame that drives them.
/// The engine belongs to the thread that created it; everything in the game runs on that thread.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? current;

    public static Engine? Current => current;
    internal static Engine Of(SceneObject o) => o.engine;

    private readonly List<Component?> updaters = new(1024);
    private readonly List<Component?> lateUpdaters = new(256);
    private readonly List<Component?> appListeners = new(128);
    private int holes;
    private readonly List<Component> pendingStarts = new(256);
    private readonly List<Component> startBatch = new(256);
    private List<SceneObject> destroyQueue = new(64);
    private List<SceneObject> destroyBatch = new(64);
    private List<Component> destroyComponentQueue = new(16);
    private List<Component> destroyComponentBatch = new(16);
    private readonly List<List<SceneObject>> subtrees = new();
    private int subtreeDepth;
    private bool flushing;
    private readonly ConcurrentQueue<Action> posted = new();
    private int creationCounter;
    private readonly List<Action> frameStartHooks = new();
    private readonly List<Action> tweenHooks = new();
    private readonly List<Action> lateHooks = new();

    public TimeState TimeState { get; } = new();
    public TimeProvider Clock { get; set; }
    public System.Random Random { get; set; }
    public SceneDirector Scenes { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();

    /// <summary>Draws the frame; the backend sets it. Headless engines have none.</summary>
    public Action? Render { get; set; }

    public bool InFrame { get; private set; }
    public bool QuitRequested { get; internal set; }
    public bool HasFocus { get; private set; } = true;
    public bool Paused { get; private set; }

    public Engine(TimeProvider? clock = null, int? seed = null)
    {
        Clock = clock ?? TimeProvider.System;
        // An unseeded run takes its seed from the clock, once, so an injected clock repeats the run.
        Random = new System.Random(seed ?? GameRandom.SeedFrom(Clock));
        Routines = new RoutineScheduler(TimeState);
        Scenes = new SceneDirector(this);
        // Asset loads with callbacks finish on the main thread at the start of a frame.
        AddFrameStartHook(Merrowby.Platform.Content.Content.PumpCallbacks);
        MakeCurrent();
    }

    /// <summary>Makes this engine the one the static facades (Time, Input, SceneManager...) speak to on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Work for the main thread from any thread (backend task continuations); run at the start of the next frame.</summary>
    public void Post(Action work) => posted.Enqueue(work);

    /// <summary>Per-frame hooks of the platform layers: content callbacks at the frame start, tweens after routines, and late work.</summary>
    public void AddFrameStartHook(Action hook) => frameStartHooks.Add(hook);
    public void AddTweenHook(Action hook) => tweenHooks.Add(hook);
    public void AddLateHook(Action hook) => lateHooks.Add(hook);

    internal int NextCreationOrder() => ++creationCounter;

    internal void RegisterObject(SceneObject o) { }

    /// <summary>Runs one whole frame. Input must already be in <see cref="Input"/> (set, or queued there).</summary>
    public void Frame(float rawDelta)
    {
        MakeCurrent();
        Input.ApplyQueued();
        InFrame = true;
        TimeState.Advance(rawDelta);
        try
        {
            while (posted.TryDequeue(out var work)) Guard(work, "posted work");
            for (int i = 0; i < frameStartHooks.Count; i++) Guard(frameStartHooks[i], "frame hook");
            Scenes.Advance();
            RunStarts();
            RunUpdates(updaters, late: false);
            Routines.ResumeFramePhase();
            for (int i = 0; i < tweenHooks.Count; i++) Guard(tweenHooks[i], "tweens");
            RunUpdates(lateUpdaters, late: true);
            for (int i = 0; i < lateHooks.Count; i++) Guard(lateHooks[i], "late hook");
            FlushDestroys();
            Scenes.RunDeferredLoad();
            FlushDestroys();
            if (Render != null) Guard(Render, "render");
            Routines.ResumeEndOfFrame();
            CompactLists();
        }
        finally
        {
            InFrame = false;
            Input.EndFrame();
        }
    }

    private static void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"Error in {what}"); }
    }

    private void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        startBatch.Clear();
        startBatch.AddRange(pendingStarts);
        pendingStarts.Clear();
        foreach (var c in startBatch)
        {
            if (c.destroyed || c.started) { c.pendingStart = false; continue; }
            if (!c.isActiveAndEnabled) { pendingStarts.Add(c); continue; }
            c.started = true;
            c.pendingStart = false;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Start on '{c.name}'"); }
        }
    }

    private static void RunUpdates(List<Component?> list, bool late)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.started || c.destroyed) continue;
            try
            {
                if (late) c.LateUpdate(); else c.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{(c.owner?.name ?? "?")}'");
            }
        }
    }

    // ---- lifecycle ------------------------------------------------------------------------

    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.Awake(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake on '{c.name}'"); }
            if (c.destroyed || c.owner == null || !c.owner.activeInHierarchy) return;
        }
        if (c.enabled) CallEnable(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.enabledCalled) CallDisable(c);
        if (c.owner != null) Routines.StopAllOf(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        if ((c.flags & ComponentFlags.Update) != 0) updaters.Add(c);
        if ((c.flags & ComponentFlags.LateUpdate) != 0) lateUpdaters.Add(c);
        if ((c.flags & ComponentFlags.Application) != 0) appListeners.Add(c);
        if (!c.started && !c.pendingStart) { c.pendingStart = true; pendingStarts.Add(c); }
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnEnable on '{c.name}'"); }
    }

    internal void CallDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Unlist(updaters, c);
        Unlist(lateUpdaters, c);
        Unlist(appListeners, c);
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDisable on '{c.name}'"); }
    }

    private void Unlist(List<Component?> list, Component c)
    {
        // Leave a hole so a loop in progress keeps its indices; holes are compacted after the frame.
        int i = list.LastIndexOf(c);
        if (i < 0) return;
        list[i] = null;
        holes++;
    }

    private void CompactLists()
    {
        if (holes == 0) return;
        updaters.RemoveAll(static c => c == null);
        lateUpdaters.RemoveAll(static c => c == null);
        appListeners.RemoveAll(static c => c == null);
        holes = 0;
    }

    internal void QueueDestroy(SceneObject o) => destroyQueue.Add(o);
    internal void QueueDestroy(Component c) => destroyComponentQueue.Add(c);

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void FlushDestroys()
    {
        // A flush asked for from inside a destruction is left to the one already running.
        if (flushing) return;
        flushing = true;
        try { FlushRounds(); }
        finally { flushing = false; }
    }

    private void FlushRounds()
    {
        for (int guard = 0; guard < 64 && (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0); guard++)
        {
            if (destroyComponentQueue.Count > 0)
            {
                // Swapped with a spare list: what destroying queues waits for the next round.
                (destroyComponentQueue, destroyComponentBatch) = (destroyComponentBatch, destroyComponentQueue);
                for (int i = 0; i < destroyComponentBatch.Count; i++) DestroyComponentNow(destroyComponentBatch[i]);
                destroyComponentBatch.Clear();
            }
            if (destroyQueue.Count > 0)
            {
                (destroyQueue, destroyBatch) = (destroyBatch, destroyQueue);
                for (int i = 0; i < destroyBatch.Count; i++) DestroyNow(destroyBatch[i]);
                destroyBatch.Clear();
            }
        }
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.destroyed) return;
        // The subtree lists are reused; a destroy from inside OnDestroy (DestroyImmediate) takes the next one.
        var all = subtreeDepth < subtrees.Count ? subtrees[subtreeDepth] : AddSubtreeList();
        subtreeDepth++;
        try
        {
            all.Clear();
            Collect(o, all);
            // Take the whole subtree out of play first, then tell each component.
            for (int i = 0; i < all.Count; i++)
            {
                var x = all[i];
                for (int j = 0; j < x.components.Count; j++) { var c = x.components[j]; if (c.enabledCalled) CallDisable(c); }
                Routines.StopAllOfObject(x);
            }
            for (int i = 0; i < all.Count; i++)
            {
                var x = all[i];
                for (int j = 0; j < x.components.Count; j++)
                {
                    var c = x.components[j];
                    if (c.destroyed) continue;
                    c.destroyed = true;
                    if (c.awoken)
                    {
                        try { c.OnDestroy(); }
                        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy on '{x.name}'"); }
                    }
                }
                x.destroyed = true;
            }
            var parent = o.transform.parent;
            if (parent != null)
            {
                parent.RemoveChildForDestroy(o.transform);
                o.transform.ClearParentForDestroy();
            }
            else
            {
                o.sceneRef?.RemoveRoot(o);
            }
            for (int i = 0; i < all.Count; i++) all[i].RefreshActive();
        }
        finally
        {
            all.Clear();
            subtreeDepth--;
        }
    }

    private List<SceneObject> AddSubtreeList()
    {
        var l = new List<SceneObject>(64);
        subtrees.Add(l);
        return l;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject, into);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner == null) return;
        if (c.enabledCalled) CallDisable(c);
        Routines.StopAllOf(c);
        c.destroyed = true;
        if (c.awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy"); }
        }
        c.owner.components.Remove(c);
    }

    // ---- application events ---------------------------------------------------------------

    public void SendFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        ForEachListener(c => c.OnApplicationFocus(focus), "OnApplicationFocus");
    }

    public void SendPause(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        ForEachListener(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The window is closing: focus goes first so the game saves, then quit.</summary>
    public void SendQuit()
    {
        MakeCurrent();
        SendFocus(false);
        ForEachListener(c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    private void ForEachListener(Action<Component> call, string what)
    {
        MakeCurrent();
        var snapshot = appListeners.ToArray();
        foreach (var c in snapshot)
        {
            if (c == null || c.destroyed) continue;
            try { call(c); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what}"); }
        }
    }
}
