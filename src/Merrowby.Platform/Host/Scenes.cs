/*
 * Keeps the scenes and swaps the active one. LoadScene activates at once or leaves the index for
 * RunDeferredLoad, while LoadSceneAsync leaves an operation that Advance moves on one call at a
 * time; all routes end in Activate. Activate destroys the old scene's roots and runs the
 * registered builder for the new one, leaving the persistent scene alone. SceneManager forwards to
 * the director of the current engine.
 */
namespace Merrowby.Platform.Host;

public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>
    /// A live view: adding or removing a root while enumerating it throws. GetRootGameObjects gives
    /// a copy for loops that change the list.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => roots;
    public SceneObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// Adding a root twice has no effect, so callers need not check first.
    /// </summary>
    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);
}

/// <summary>A scene loading in the background. Progress stops at 0.9 until activation is allowed.</summary>
public sealed class AsyncSceneLoad : CustomYieldInstruction
{
    internal AsyncSceneLoad(int index) { sceneIndex = index; }

    public int sceneIndex { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public override bool keepWaiting => !isDone;

    /// <summary>Called on the main thread once the scene is active.</summary>
    public event Action<AsyncSceneLoad>? completed;

    internal void Complete()
    {
        // Set before the callbacks, so a listener already sees a finished load.
        isDone = true;
        progress = 1f;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Scene load callback failed"); }
    }
}

/// <summary>Registered scene builders and single-scene loading.</summary>
public sealed class SceneDirector
{
    private readonly Engine engine;
    private readonly Dictionary<int, (string name, Action<Scene> build)> builders = new();
    private readonly List<Scene> loaded = new();
    /// <summary>
    /// The one background load in progress; a new request takes its place.
    /// </summary>
    private AsyncSceneLoad? loading;
    private int? deferredLoad;

    /// <summary>How many frames a background load takes to reach 0.9.</summary>
    public int FramesToLoad { get; set; } = 3;

    internal SceneDirector(Engine engine)
    {
        this.engine = engine;
        // Built-in scenes have negative indexes and no builder. An active scene exists from the
        // start, so objects can be created before the first load.
        PersistentScene = new Scene(-1, "DontDestroyOnLoad") { isLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { isLoaded = true };
        loaded.Add(ActiveScene);
        loaded.Add(PersistentScene);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public AsyncSceneLoad? CurrentLoad => loading;

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    public void Register(int index, string name, Action<Scene> build) => builders[index] = (name, build);
    public bool IsRegistered(int index) => builders.ContainsKey(index);

    /// <summary>Loads a scene at once when called outside a frame, or at the end of the current frame.</summary>
    public void LoadScene(int index)
    {
        if (!builders.ContainsKey(index)) { Log.Error($"Scene {index} is not registered"); return; }
        // Within a frame the switch is put off, so running code does not lose its scene halfway. A
        // later call in the same frame replaces the index.
        if (engine.InFrame) { deferredLoad = index; return; }
        Activate(index);
    }

    public AsyncSceneLoad LoadSceneAsync(int index)
    {
        var op = new AsyncSceneLoad(index);
        if (!builders.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered");
            // The operation comes back already done, so a routine that yields it does not wait for
            // a scene that will never load.
            op.Complete();
            return op;
        }
        if (loading != null && !loading.isDone) Log.Warning($"Scene {loading.sceneIndex} was still loading; scene {index} replaces it");
        loading = op;
        return op;
    }

    internal void Advance()
    {
        var op = loading;
        if (op == null) return;
        if (op.progress < 0.9f)
        {
            // With FramesToLoad at 3, progress goes to about 0.3, 0.6 and 0.9, and the fourth call
            // may activate. Max turns zero or negative settings into one step, and Min keeps
            // progress from passing 0.9.
            op.progress = Math.Min(0.9f, op.progress + 0.9f / Math.Max(1, FramesToLoad));
            return;
        }
        if (!op.allowSceneActivation) return;
        // Cleared before Activate, so a load requested by the builder or a listener is not wiped
        // out afterwards.
        loading = null;
        Activate(op.sceneIndex);
        op.Complete();
    }

    internal void RunDeferredLoad()
    {
        if (deferredLoad is not int index) return;
        // Cleared first, so a LoadScene made during the activation is kept for the next run.
        deferredLoad = null;
        engine.FlushDestroys();
        Activate(index);
    }

    private void Activate(int index)
    {
        var old = ActiveScene;
        // Loops over a copy because destroying roots can change the list.
        foreach (var root in old.GetRootGameObjects()) engine.DestroyNow(root);
        old.isLoaded = false;
        loaded.Remove(old);
        // Listeners run while ActiveScene is still the old scene, now empty of its former roots
        // and no longer loaded.
        try { sceneUnloaded?.Invoke(old); }
        catch (Exception e) { Log.Exception(e, "sceneUnloaded listener"); }

        var (name, build) = builders[index];
        var scene = new Scene(index, name);
        // Put first, so searches through LoadedScenes reach the active scene before the persistent
        // one.
        loaded.Insert(0, scene);
        // Has to precede build, because objects created without a parent go to ActiveScene. If the
        // builder throws, the scene stays active with what was built so far.
        ActiveScene = scene;
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene {index} ({name})"); }
        scene.isLoaded = true;
        try { sceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "sceneLoaded listener"); }
    }
}

/// <summary>Scene loading for the engine on this thread.</summary>
public static class SceneManager
{
    private static SceneDirector D => (Engine.Current ?? throw new InvalidOperationException("No engine")).Scenes;

    public static void Register(int index, string name, Action<Scene> build) => D.Register(index, name, build);
    public static void LoadScene(int index) => D.LoadScene(index);
    public static AsyncSceneLoad LoadSceneAsync(int index) => D.LoadSceneAsync(index);
    public static Scene GetActiveScene() => D.ActiveScene;
}
