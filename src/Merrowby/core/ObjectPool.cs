/*
 * Hands out copies of template objects and takes them back for reuse, through static methods that
 * work on one shared pool component. CreatePool registers a template and may fill its list in
 * advance; Spawn takes the oldest live parked copy or builds a new one, and Recycle parks it again
 * under the pool's transform. A copy of a registered template is recorded as either spawned or
 * parked, and the methods move it between the two records together. Copies of unregistered
 * templates are not recorded, so the one-argument Recycle destroys them.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Transform = Merrowby.Platform.Host.Transform;

/// <summary>
/// Keeps parked copies of templates (pieces, effects, coins) so spawning reuses one instead of building it
/// again. Parked copies are reused first in, first out. Spawned copies are always active.
/// </summary>
public class ObjectPool : Component
{
    static readonly EngineSlot<ObjectPool?> _instanceSlot = new();
    static ObjectPool? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    static readonly EngineSlot<List<SceneObject>> tempListSlot = new(() => new());
    static List<SceneObject> tempList => tempListSlot.Value;

    /// <summary>
    /// Template to its parked copies, oldest at index 0. Having a key here is what makes a template
    /// pooled, even when its list is empty.
    /// </summary>
    readonly Dictionary<SceneObject, List<SceneObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Copy in use to the template it came from, which lets Recycle find the right list from the
    /// copy alone.
    /// </summary>
    readonly Dictionary<SceneObject, SceneObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The same copies as in the lists above, kept as a set so a second recycle is noticed without
    /// searching them.
    /// </summary>
    readonly HashSet<SceneObject> parkedObjects = new(ReferenceEqualityComparer.Instance);

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools = Array.Empty<StartupPool>();
    bool startupPoolsCreated;

    /// <summary>
    /// Looks for a live pool in three steps: the remembered one, one already in the scene, then a
    /// new empty object. The scene comes before creation so that a pool set up there with startup
    /// entries is the one used.
    /// </summary>
    public static ObjectPool instance
    {
        get
        {
            // A destroyed component can still be referenced, so a null check alone is not enough.
            if (_instance != null && _instance.IsAlive) return _instance;
            _instance = SceneObject.FindObjectOfType<ObjectPool>();
            if (_instance != null) return _instance;
            var o = new SceneObject("ObjectPool");
            o.transform.localPosition = Vector3.Zero;
            o.transform.localRotation = Quaternion.Identity;
            o.transform.localScale = Vector3.One;
            _instance = o.AddComponent<ObjectPool>();
            return _instance;
        }
    }

    public override void Awake()
    {
        _instance = this;
        if (startupPoolMode == StartupPoolMode.Awake) CreateStartupPools();
    }

    public override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start) CreateStartupPools();
    }

    public override void OnDestroy()
    {
        // Only the current holder clears the slot; a pool that has since been replaced leaves its
        // successor in place.
        if (_instance == this) _instance = null;
    }

    public static void CreateStartupPools()
    {
        var pool = instance;
        if (pool.startupPoolsCreated) return;
        // Set before the loop, so the startup pools are created at most once per pool component,
        // whether by Awake, Start or a direct call.
        pool.startupPoolsCreated = true;
        foreach (var p in pool.startupPools)
            if (p != null && p.prefab != null) CreatePool(p.prefab, p.size);
    }

    public static void CreatePool(SceneObject? prefab, int initialPoolSize)
    {
        if (prefab == null) return;
        var pool = instance;
        // A template that is already registered is left as it is; a larger size does not top up
        // its list.
        if (pool.pooledObjects.ContainsKey(prefab)) return;
        var list = new List<SceneObject>();
        pool.pooledObjects[prefab] = list;
        // A size below 1 still registers the template: its copies are then built on demand and
        // parked when recycled.
        if (initialPoolSize < 1) return;
        bool active = prefab.activeSelf;
        // The template is off while it is copied, so the parked copies do not start out running;
        // its own state is put back after the loop.
        prefab.SetActive(false);
        while (list.Count < initialPoolSize)
        {
            var copy = SceneObject.Instantiate(prefab, pool.transform);
            list.Add(copy);
            pool.parkedObjects.Add(copy);
        }
        prefab.SetActive(active);
    }

    public static bool IsPooled(SceneObject prefab) => instance.pooledObjects.ContainsKey(prefab);

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var pool = instance;
        SceneObject obj;
        if (pool.pooledObjects.TryGetValue(prefab, out var list))
        {
            SceneObject? found = null;
            // Parked copies that were destroyed in the meantime are dropped from both records
            // until a live one turns up or the list is empty.
            while (list.Count > 0)
            {
                var o = list[0];
                list.RemoveAt(0);
                pool.parkedObjects.Remove(o);
                if (o.IsAlive) { found = o; break; }
            }
            // An empty list is no limit: with two parked copies, a third Spawn builds a new one,
            // and once all three are recycled the list holds three.
            obj = found ?? SceneObject.Instantiate(prefab, parent);
            Place(obj, parent, position, rotation);
            pool.spawnedObjects[obj] = prefab;
        }
        else
        {
            // No entry in spawnedObjects here, because this template has no list to return to.
            obj = SceneObject.Instantiate(prefab, parent);
            Place(obj, parent, position, rotation);
        }
        // Copies are always handed out active, whatever state the template was in.
        obj.SetActive(true);
        return obj;
    }

    /// <summary>
    /// Position and rotation are relative to the parent, or to the scene root when it is null.
    /// Scale is not set, so a reused copy keeps the one it has.
    /// </summary>
    static void Place(SceneObject obj, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (obj.transform.parent != parent) obj.transform.SetParent(parent, false);
        obj.transform.localPosition = position;
        obj.transform.localRotation = rotation;
    }

    public static SceneObject Spawn(SceneObject prefab, Transform? parent, Vector3 position) => Spawn(prefab, parent, position, Quaternion.Identity);
    public static SceneObject Spawn(SceneObject prefab, Vector3 position, Quaternion rotation) => Spawn(prefab, null, position, rotation);
    public static SceneObject Spawn(SceneObject prefab, Transform? parent) => Spawn(prefab, parent, Vector3.Zero, Quaternion.Identity);
    public static SceneObject Spawn(SceneObject prefab, Vector3 position) => Spawn(prefab, null, position, Quaternion.Identity);
    public static SceneObject Spawn(SceneObject prefab) => Spawn(prefab, null, Vector3.Zero, Quaternion.Identity);

    public static T Spawn<T>(T prefab, Transform? parent, Vector3 position, Quaternion rotation) where T : Component
    {
        var obj = Spawn(prefab.gameObject, parent, position, rotation);
        return SameComponent(prefab, obj);
    }

    public static T Spawn<T>(T prefab, Transform? parent, Vector3 position) where T : Component => Spawn(prefab, parent, position, Quaternion.Identity);
    public static T Spawn<T>(T prefab, Transform? parent) where T : Component => Spawn(prefab, parent, Vector3.Zero, Quaternion.Identity);
    public static T Spawn<T>(T prefab, Vector3 position) where T : Component => Spawn(prefab, null, position, Quaternion.Identity);
    public static T Spawn<T>(T prefab) where T : Component => Spawn(prefab, null, Vector3.Zero, Quaternion.Identity);

    /// <summary>The component of the copy that stands where <paramref name="prefab"/> stands on the template.</summary>
    static T SameComponent<T>(T prefab, SceneObject copy) where T : Component
    {
        var onTemplate = prefab.gameObject.GetComponents<T>();
        var onCopy = copy.GetComponents<T>();
        // Matched by index because an object can carry several components of the same type: if
        // prefab is the second T on the template, the second T on the copy is returned. When the
        // index has no match, the copy's first T is used.
        int idx = Array.IndexOf(onTemplate, prefab);
        if (idx >= 0 && idx < onCopy.Length) return onCopy[idx];
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"Spawned copy of '{prefab.name}' has no {typeof(T).Name}.");
    }

    /// <summary>Gives a copy back: a pooled one is parked, anything else is destroyed; a copy already parked is left alone.</summary>
    public static void Recycle(SceneObject? obj)
    {
        if (obj == null) return;
        var pool = instance;
        if (pool.spawnedObjects.TryGetValue(obj, out var prefab)) Recycle(obj, prefab);
        else if (pool.parkedObjects.Contains(obj)) Log.Warning($"ObjectPool: '{obj.name}' is already parked; recycle ignored");
        else SceneObject.Destroy(obj);
    }

    public static void Recycle<T>(T? obj) where T : Component
    {
        if (obj != null) Recycle(obj.gameObject);
    }

    /// <summary>
    /// Parks the copy under the template the caller names, without asking whether Spawn handed it
    /// out. A template not seen before gets its list here, and from then on its spawned copies are
    /// tracked too.
    /// </summary>
    public static void Recycle(SceneObject obj, SceneObject prefab)
    {
        var pool = instance;
        if (pool.parkedObjects.Contains(obj))
        {
            Log.Warning($"ObjectPool: '{obj.name}' is already parked; recycle ignored");
            return;
        }
        if (!pool.pooledObjects.TryGetValue(prefab, out var list)) pool.pooledObjects[prefab] = list = new List<SceneObject>();
        // Added at the end while Spawn takes from the front, so the copy parked longest is reused
        // first.
        list.Add(obj);
        pool.parkedObjects.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.transform.SetParent(pool.transform, false);
        obj.SetActive(false);
    }

    /// <summary>Parked copies of a template, oldest first (tests and diagnostics).</summary>
    public static int CountParked(SceneObject prefab)
    {
        if (!instance.pooledObjects.TryGetValue(prefab, out var list)) return 0;
        tempList.Clear();
        // Destroyed copies stay in the list until Spawn reaches them, so they are left out of the
        // count here but not removed.
        foreach (var o in list) if (o.IsAlive) tempList.Add(o);
        int n = tempList.Count;
        // The scratch list is shared, so it is emptied again to avoid holding on to the copies.
        tempList.Clear();
        return n;
    }
}
