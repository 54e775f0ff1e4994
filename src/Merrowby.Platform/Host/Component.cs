using System.Collections;
using System.Reflection;

namespace Merrowby.Platform.Host;

/// <summary>Behaviour attached to a scene object. The engine calls the lifecycle methods at fixed moments of the frame.</summary>
public abstract class Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool pendingStart;
    internal ComponentFlags flags;
    internal int creationOrder;
    internal SceneObject? owner;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => !destroyed && owner != null && owner.IsAlive;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner != null && owner.activeInHierarchy && awoken)
            {
                if (value) Engine.Of(owner).CallEnable(this);
                else Engine.Of(owner).CallDisable(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !destroyed;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>The object or one above it changed parent, or a component that affects those below came or went.</summary>
    internal virtual void OnHierarchyChanged() { }

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (owner == null) throw new InvalidOperationException("Component is not attached.");
        return Engine.Of(owner).Routines.Start(this, body);
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps (it ends by itself or with <see cref="StopAllRoutines"/>), so its
    /// runner comes from the engine's pool: what is started many times a second makes no garbage.
    /// </summary>
    public void RunRoutine(IEnumerator body)
    {
        if (owner == null) throw new InvalidOperationException("Component is not attached.");
        Engine.Of(owner).Routines.StartNested(this, body);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (owner != null) Engine.Of(owner).Routines.StopAllOf(this);
    }

    /// <summary>Makes a field-by-field copy for cloning; references into the cloned tree are remapped afterwards.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        owner = null;
        awoken = started = enabledCalled = destroyed = pendingStart = false;
    }

    internal static ComponentFlags FlagsFor(Type t) => FlagCache.Get(t);

    private static class FlagCache
    {
        [Merrowby.Platform.Host.ProcessWide("a cache of reflection lookups under its lock")]
        private static readonly Dictionary<Type, ComponentFlags> cache = new();

        public static ComponentFlags Get(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var f)) return f;
                f = ComponentFlags.None;
                if (Overrides(t, nameof(Update))) f |= ComponentFlags.Update;
                if (Overrides(t, nameof(LateUpdate))) f |= ComponentFlags.LateUpdate;
                if (Overrides(t, nameof(OnApplicationFocus)) || Overrides(t, nameof(OnApplicationPause)) || Overrides(t, nameof(OnApplicationQuit)))
                    f |= ComponentFlags.Application;
                cache[t] = f;
                return f;
            }
        }

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
                method switch { nameof(OnApplicationFocus) or nameof(OnApplicationPause) => new[] { typeof(bool) }, _ => Type.EmptyTypes }, null);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}

[Flags]
internal enum ComponentFlags { None = 0, Update = 1, LateUpdate = 2, Application = 4 }
