/*
 * Models the objects of a scene tree: their activation, component lookup, searching, destruction
 * and cloning. Creation, reparenting, SetActive and cloning lead to RefreshActive, which
 * recomputes the cached active state down the subtree and has the engine activate or deactivate
 * components where it changed. Templates belong to no scene and stay inactive. Instantiate relies
 * on that: it builds the copy as a template, lets CloneFields redirect its references, and then
 * places it in a scene or under a parent. Destruction is handed to the engine, queued or
 * immediate.
 */
using System.Collections;
using System.Reflection;

namespace Merrowby.Platform.Host;

/// <summary>An object in a scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private bool activeSelfFlag = true;
    /// <summary>
    /// The object's own flag combined with those of its ancestors. RefreshActive is the one place
    /// that writes it; the rest of the class reads it without climbing the tree.
    /// </summary>
    private bool activeInHierarchyCache;
    /// <summary>
    /// Holds for a whole subtree: SetSceneRecursive passes the value down, so a child moved under a
    /// template becomes one too.
    /// </summary>
    private bool isTemplate;
    internal readonly List<Component> components = new();
    internal bool destroyed;
    /// <summary>
    /// Set by Destroy so that a second call in the same frame does not queue the object again. The
    /// object still counts as alive until destroyed is set.
    /// </summary>
    internal bool destroyQueued;
    internal Scene? sceneRef;
    internal readonly Engine engine;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, null, false) { }

    /// <summary>Creates an object under a parent (local position zero).</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, false) { }

    private SceneObject(string name, Transform? parent, bool template)
    {
        // The engine is kept for the object's lifetime, so later calls on the object do not look
        // up Engine.Current again.
        engine = Engine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
        this.name = name;
        transform = new Transform(this);
        isTemplate = template;
        // With a parent, no scene is chosen here, because OnParentChanged copies scene and
        // template state from the new parent. A template without a parent gets no scene and is in
        // no root list.
        if (parent != null)
        {
            transform.SetParent(parent, false);
        }
        else if (!template)
        {
            sceneRef = engine.Scenes.ActiveScene;
            sceneRef.AddRoot(this);
        }
        RefreshActive();
        engine.RegisterObject(this);
    }

    /// <summary>Creates an object that lives outside every scene: it never wakes, updates or draws and serves as a template to clone.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true);

    public bool IsTemplate => isTemplate;
    public bool IsAlive => !destroyed;
    public static bool Alive(SceneObject? o) => o != null && !o.destroyed;
    public static bool Alive(Component? c) => c != null && c.IsAlive;

    public Scene? scene => sceneRef;
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyCache;

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.OrdinalIgnoreCase);

    public void SetActive(bool value)
    {
        // Setting the same value again does nothing. Under an inactive parent a change is
        // remembered in the flag, but the components notice nothing until the parent becomes
        // active.
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        // No old parent means the object may be in its scene's root list. It has to leave before
        // SetSceneRecursive overwrites sceneRef, or the old scene would keep it as a root.
        if (oldParent == null) sceneRef?.RemoveRoot(this);
        if (newParent != null)
        {
            // Taking over the parent's template state works both ways: a template moved under a
            // scene object becomes a normal object, and a scene object moved under a template goes
            // inactive in the RefreshActive below.
            SetSceneRecursive(newParent.gameObject.sceneRef, newParent.gameObject.isTemplate);
        }
        else if (!isTemplate)
        {
            // An object detached from its parent stays in the scene it was in; the active scene is
            // the fallback when it had none.
            var s = sceneRef ?? engine.Scenes.ActiveScene;
            SetSceneRecursive(s, false);
            s.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>Tells every component of this subtree that what lies above it changed.</summary>
    internal void NotifyHierarchyChanged()
    {
        for (int i = 0; i < components.Count; i++) components[i].OnHierarchyChanged();
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.NotifyHierarchyChanged();
    }

    private void SetSceneRecursive(Scene? s, bool template)
    {
        sceneRef = s;
        isTemplate = template;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetSceneRecursive(s, template);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and sends enable/disable to components whose state changed.</summary>
    internal void RefreshActive()
    {
        var p = transform.parent;
        // The parent's cached value stands for all ancestors, so parents must be refreshed before
        // their children. A child with its own flag on under an inactive parent gives false.
        bool now = activeSelfFlag && !isTemplate && !destroyed && (p == null || p.gameObject.activeInHierarchyCache);
        if (now == activeInHierarchyCache)
        {
            // Children may still differ (e.g. after a reparent).
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
            return;
        }
        // Stored before the components are told, so code they run already reads the new state, and
        // a component added meanwhile is handled by Attach according to it.
        activeInHierarchyCache = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) engine.Activate(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) engine.Deactivate(components[i]);
        }
        // Children come after this object's own components, so a parent's components are
        // activated, or deactivated, before those of its children.
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type t)
    {
        // Checked before creating anything. Activator also needs a public parameterless
        // constructor and a type that is not abstract, and throws otherwise.
        if (!typeof(Component).IsAssignableFrom(t)) throw new ArgumentException($"{t.Name} is not a component");
        return Attach((Component)Activator.CreateInstance(t)!);
    }

    private Component Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' was destroyed.");
        // Owner, order and flags are filled in before Activate, so the component is complete when
        // the engine gets it. On an inactive object, activation is left to RefreshActive.
        c.owner = this;
        c.creationOrder = engine.NextCreationOrder();
        c.flags = Component.FlagsFor(c.GetType());
        components.Add(c);
        if (activeInHierarchyCache) engine.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Looks in the order of adding and returns the first match. T may be an interface or a
        // base class, as the test is a type pattern.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt because their cached state is false by definition; without this a
        // template could not be searched unless inactive objects were included.
        if (!includeInactive && !activeInHierarchyCache && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            // The child's own flag is enough here, since the levels above it were tested on the
            // way down.
            if (!includeInactive && !child.activeSelfFlag) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests the own flags from the starting object down and not the cached state, which lets
        // templates be searched too. An inactive object cuts off its whole subtree.
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and climbs to the root. Active flags play no part.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding -------------------------------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes; "a/b" looks for a path.</summary>
    public static SceneObject? Find(string name)
    {
        var e = Engine.Current;
        if (e == null) return null;
        bool path = name.Contains('/');
        foreach (var s in e.Scenes.LoadedScenes)
            foreach (var root in s.Roots)
            {
                // A path has to start at a root: for "a/b/c" the root must be named "a", and "b/c"
                // is looked up below it. A plain name is searched depth first through the whole
                // tree.
                var hit = path ? FindPath(root, name) : FindByName(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    private static SceneObject? FindPath(SceneObject root, string path)
    {
        int slash = path.IndexOf('/');
        if (root.name != path[..slash] || !root.activeInHierarchy) return null;
        var t = root.transform.Find(path[(slash + 1)..]);
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        // An inactive object cannot have active descendants, so its subtree is skipped.
        if (!o.activeInHierarchyCache) return null;
        if (o.name == name && !o.destroyed) return o;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var hit = FindByName(o.transform.GetChild(i).gameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public static SceneObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var e = Engine.Current;
        if (e == null) return list.ToArray();
        foreach (var s in e.Scenes.LoadedScenes)
            foreach (var root in s.Roots) root.Walk(o => { if (o.activeInHierarchyCache && o.CompareTag(tag)) list.Add(o); });
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var e = Engine.Current;
        if (e == null) return null;
        foreach (var s in e.Scenes.LoadedScenes)
            foreach (var root in s.Roots)
            {
                // Roots are tried in scene order and each tree is searched depth first, so the
                // result is the first match in that order.
                var hit = root.GetComponentInChildren<T>(includeInactive);
                if (hit != null) return hit;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var e = Engine.Current;
        if (e == null) return list.ToArray();
        foreach (var s in e.Scenes.LoadedScenes)
            foreach (var root in s.Roots) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void Walk(Action<SceneObject> visit)
    {
        // Parent before children. The loop reads the live child count, so visit should not move or
        // remove children.
        visit(this);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.Walk(visit);
    }

    // ---- persistence and destruction ------------------------------------------------------

    /// <summary>Moves a root object into the scene that survives every scene load.</summary>
    public static void DontDestroyOnLoad(SceneObject o)
    {
        // The whole tree moves even when a child is passed, since scenes hold roots and a tree
        // belongs to one scene.
        var root = o.transform.root.gameObject;
        if (root.isTemplate) return;
        // Activating another scene destroys the roots of the old one, so leaving that list is what
        // saves the object. The active state is not touched, and the components are not restarted.
        root.sceneRef?.RemoveRoot(root);
        var p = root.engine.Scenes.PersistentScene;
        root.SetSceneRecursive(p, false);
        p.AddRoot(root);
    }

    /// <summary>Destroys the object at the end of the frame; it keeps working until then.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyed || o.destroyQueued) return;
        o.destroyQueued = true;
        o.engine.QueueDestroy(o);
    }

    public static void Destroy(Component? c)
    {
        // A component that was never attached has no owner, and so no engine to queue it with; it
        // is ignored.
        if (c == null || c.destroyed || c.owner == null) return;
        c.owner.engine.QueueDestroy(c);
    }

    public static void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.destroyed) return;
        o.engine.DestroyNow(o);
    }

    // ---- cloning --------------------------------------------------------------------------

    /// <summary>Clones an object tree with all its components. References inside the tree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (original.destroyed) throw new InvalidOperationException($"Cannot clone destroyed '{original.name}'.");
        // Maps originals to copies for objects, transforms and components. Keys compare by
        // reference, so a component that overrides Equals cannot be taken for another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy comes back as an inactive template, so none of its components can run while
        // their fields still point into the original tree.
        var copy = CloneTree(original, map);
        // Wire fields, then place the copy, which wakes its components.
        foreach (var pair in map)
            if (pair.Value is Component c) CloneFields.Remap(c, map);
        if (parent != null)
        {
            copy.transform.SetParent(parent, worldPositionStays);
            if (!worldPositionStays)
            {
                // Repeated after SetParent so that the copy ends with the same local values under
                // its new parent as the original has under its own.
                copy.transform.localPosition = original.transform.localPosition;
                copy.transform.localEulerAngles = original.transform.localEulerAngles;
                copy.transform.localScale = original.transform.localScale;
            }
        }
        else
        {
            // A root's local position is its world position. An original at local x 1 under a
            // parent at x 4, unrotated and unscaled, gives a copy at x 5. Rotation and scale keep
            // the local values from CloneTree.
            copy.transform.localPosition = original.transform.position;
            copy.isTemplate = false;
            copy.sceneRef = copy.engine.Scenes.ActiveScene;
            // Clears the template state on the children as well; otherwise RefreshActive below
            // would leave them inactive.
            copy.SetSceneRecursive(copy.sceneRef, false);
            copy.sceneRef.AddRoot(copy);
        }
        copy.RefreshActive();
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        // Written after the inner call has placed and refreshed the copy, so components activated
        // there start out at the position that call gave them.
        copy.transform.position = position;
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        // The owning object is cloned with its children and other components, and not just the
        // component that was passed.
        var copyObj = Instantiate(original.gameObject, parent);
        int idx = original.gameObject.components.IndexOf(original);
        return (T)copyObj.components[idx];
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        // Built with template set to true, so the constructor adds it to no scene. The active flag
        // is written straight to the field and takes effect once the copy stops being a template.
        var dst = new SceneObject(src.name, null, true)
        {
            tag = src.tag,
            layer = src.layer,
            activeSelfFlag = src.activeSelfFlag,
        };
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localEulerAngles = src.transform.localEulerAngles;
        dst.transform.localScale = src.transform.localScale;
        map[src] = dst;
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            // References in the new component still point where the original's do until Remap
            // runs. That has to wait until the whole tree is in the map, because a field may refer
            // to an object cloned later.
            var cc = c.CloneShallow();
            cc.ResetForClone();
            cc.owner = dst;
            cc.creationOrder = dst.engine.NextCreationOrder();
            // Added directly and not through Attach, which would set up flags again and might
            // activate the component.
            dst.components.Add(cc);
            map[c] = cc;
        }
        for (int i = 0; i < src.transform.childCount; i++)
        {
            var child = CloneTree(src.transform.GetChild(i).gameObject, map);
            // The child's parent is itself a template at this point, so the child remains one.
            child.transform.SetParent(dst.transform, false);
        }
        return dst;
    }

    public override string ToString() => name;
}

/// <summary>Fixes up a cloned component's fields: references into the original tree move to the copies, collections are copied, events are dropped.</summary>
internal static class CloneFields
{
    /// <summary>
    /// Shared by the engines of all threads, hence the lock. The arrays in it are handed out as
    /// they are, so callers must not change them.
    /// </summary>
    [Merrowby.Platform.Host.ProcessWide("a cache of reflection lookups under its lock")]
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            // Decided by the declared type, which covers the hidden fields behind events. Without
            // it, the copy would call the subscribers of the original.
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) { f.SetValue(c, null); continue; }
            // Tested before the collection cases, so a field holding an object, transform or
            // component of the tree is simply redirected. What is neither in the map nor a
            // collection handled below stays shared with the original.
            if (map.TryGetValue(v, out var mapped)) { f.SetValue(c, mapped); continue; }
            if (v is Array arr)
            {
                // The copy gets its own array, and elements from inside the tree are swapped: an
                // outside object, a child's component and null become the same outside object, the
                // copied component and null.
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
                continue;
            }
            var t = v.GetType();
            // Matches List<> exactly; a class derived from it is not rebuilt. The new list keeps
            // order and nulls.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var e in (IList)v) list.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, list);
            }
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                f.SetValue(c, Activator.CreateInstance(t, v));
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Reflection does not return private fields of base classes, so each level is read by
            // itself. Stopping at Component leaves out its own fields, among them the owner that
            // CloneTree has just set.
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
