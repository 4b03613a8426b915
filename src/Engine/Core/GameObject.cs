using System.Reflection;

namespace Brindlemoor.Engine;

/// <summary>
/// A scene object: a name, a transform, ordered children and components. Objects made while a
/// template or a scene is being built stay dormant (no lifecycle calls) until the build ends, so the
/// builder can wire fields before Awake and OnEnable run.
/// </summary>
public sealed class GameObject
{
    internal readonly List<GameObject> _children = new();
    internal readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    internal bool _born;
    /// <summary>The build (of <see cref="World.Build{T}"/>) that woke this object.</summary>
    internal int _bornInBuild;
    internal bool _pendingDestroy;
    internal bool _destroyed;
    internal Scene? _scene;

    public GameObject(string name = "GameObject", bool rect = false, Transform? parent = null)
    {
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        _born = World.BuildDepth == 0;
        if (!_born) World.RegisterUnborn(this);
        _scene = SceneManager.SceneForNewObjects;
        _scene?.AddRoot(this);
        if (parent != null) SetParent(parent.GameObject, false);
    }

    /// <summary>Makes an interface object (with a <see cref="RectTransform"/>).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, rect: true, parent: parent);

    public string Name { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public Scene? Scene => _scene;

    /// <summary>False once destroyed (or scheduled to be destroyed at the end of this frame).</summary>
    public bool IsAlive => !_destroyed && !_pendingDestroy;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!_born || _destroyed) return false;
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    public int SiblingIndex => _parent != null ? IndexIn(_parent._children, this) : _scene?.RootIndexOf(this) ?? 0;

    // Where an object stands among its siblings, by reference (objects are equal only to themselves; a pooled
    // copy going back to a holder of a hundred others is looked for here every time).
    private static int IndexIn(List<GameObject> list, GameObject o)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], o)) return i;
        return -1;
    }

    private static void RemoveFrom(List<GameObject> list, GameObject o)
    {
        int i = IndexIn(list, o);
        if (i >= 0) list.RemoveAt(i);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    // The lists are walked as they were when the walk reached them (a component's wake-up may add others); the
    // copies are pooled, as every object built or woken passes here.
    internal void PropagateActive(bool active)
    {
        using (var components = new ListSnapshot<Component>(_components))
            foreach (var c in components.Items)
            {
                if (active) World.ActivateComponent(c);
                else World.DeactivateComponent(c);
            }
        using var children = new ListSnapshot<GameObject>(_children);
        foreach (var child in children.Items)
            if (child._activeSelf) child.PropagateActive(active);
    }

    internal void RefreshComponentState(Component c)
    {
        if (!ActiveInHierarchy) return;
        if (c.Enabled) World.ActivateComponent(c);
        else World.DeactivateComponent(c);
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant");
        var worldPos = Transform.Position;
        bool wasActive = ActiveInHierarchy;
        if (_parent != null) RemoveFrom(_parent._children, this);
        else _scene?.RemoveRoot(this);
        _parent = parent;
        Transform.OnParentChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent._scene);
        }
        else
        {
            var scene = _scene ?? SceneManager.SceneForNewObjects;
            SetSceneRecursive(scene);
            scene?.AddRoot(this);
        }
        if (worldPositionStays) Transform.Position = worldPos;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void SetSiblingIndex(int index)
    {
        if (_parent == null) { _scene?.SetRootIndex(this, index); return; }
        var list = _parent._children;
        RemoveFrom(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>A direct child by name, or a descendant by a '/'-separated path of names.</summary>
    public GameObject? Find(string path)
    {
        // A plain name (the usual ask) is a direct child: no parts to split off.
        if (!path.Contains('/')) return path.Length == 0 ? this : Child(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    private GameObject? Child(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first, in child order) with this name.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached");
        component.GameObject = this;
        _components.Add(component);
        World.RegisterComponent(component);
        if (ActiveInHierarchy) World.ActivateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int n = 0;
        foreach (var c in _components)
            if (c is T && !c._destroyed) n++;
        if (n == 0) return Array.Empty<T>();
        var result = new T[n];
        n = 0;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result[n++] = t;
        return result;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    /// <summary>Adds the components of this object and its descendants, depth first, to <paramref name="into"/>
    /// (a list the caller keeps, so a repeated look-up allocates nothing).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Calls the method named <paramref name="method"/> on the first component up the parent chain
    /// (this object first) that has one. Logs an error when no receiver exists and one is required.
    /// </summary>
    public bool SendMessageUpwards(string method, object? argument = null, bool requireReceiver = true)
    {
        for (var o = this; o != null; o = o._parent)
        {
            foreach (var c in o._components.ToArray())
            {
                if (c._destroyed) continue;
                var mi = FindMethod(c.GetType(), method, argument);
                if (mi == null) continue;
                mi.Invoke(c, mi.GetParameters().Length == 0 ? null : new[] { argument });
                return true;
            }
        }
        if (requireReceiver) Log.Error($"SendMessage {method} has no receiver!");
        return false;
    }

    private static MethodInfo? FindMethod(Type t, string name, object? arg)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = t; type != null; type = type.BaseType)
        {
            foreach (var mi in type.GetMethods(F | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != name) continue;
                var ps = mi.GetParameters();
                if (ps.Length == 0) return mi;
                if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) return mi;
            }
        }
        return null;
    }

    // ---- destruction ----

    private static long _deaths;

    /// <summary>Objects that have stopped being alive since the start: a holder of many objects need only look for
    /// the dead among them when this has moved.</summary>
    public static long Deaths => Interlocked.Read(ref _deaths);

    /// <summary>Destroys the object (and its children) at the end of this frame; it counts as gone at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj._destroyed || obj._pendingDestroy) return;
        obj._pendingDestroy = true;
        Interlocked.Increment(ref _deaths);
        World.ScheduleDestroy(obj);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c._destroyed) return;
        World.ScheduleDestroy(c);
    }

    /// <summary>Destroys at once: OnDisable then OnDestroy for every component below.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj._destroyed) return;
        obj._pendingDestroy = true;
        Interlocked.Increment(ref _deaths);
        World.DestroyNow(obj);
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) RemoveFrom(_parent._children, this);
        else _scene?.RemoveRoot(this);
        _parent = null;
        Transform.OnParentChanged();
    }

    internal void MarkDestroyed()
    {
        if (!_destroyed) Interlocked.Increment(ref _deaths);
        _destroyed = true;
    }

    // ---- kept copies (KeptCopy) ----

    /// <summary>Takes a kept copy's root out of its world: no parent, no scene, nothing else changed.</summary>
    internal void DetachKept()
    {
        if (_parent != null) RemoveFrom(_parent._children, this);
        else _scene?.RemoveRoot(this);
        _parent = null;
        SetSceneRecursive(null);
        Transform.OnParentChanged();
    }

    /// <summary>A kept copy's object made again as its template made it: named, placed and made up as then, and
    /// unborn, so the build it is made in wakes it as a new object.</summary>
    internal void Reborn(string name, bool activeSelf, int layer, string tag, GameObject? parent, GameObject[] children, Component[] components)
    {
        Name = name;
        _activeSelf = activeSelf;
        Layer = layer;
        Tag = tag;
        _parent = parent;
        _scene = null;
        _destroyed = _pendingDestroy = false;
        _born = World.BuildDepth == 0;
        _bornInBuild = 0;
        if (!_born) World.RegisterUnborn(this);
        SetTo(_children, children);
        SetTo(_components, components);
    }

    // Mostly the list holds what it was built with already (nothing was added or taken away since).
    private static void SetTo<T>(List<T> list, T[] items) where T : class
    {
        if (list.Count == items.Length)
        {
            int i = 0;
            while (i < items.Length && ReferenceEquals(list[i], items[i])) i++;
            if (i == items.Length) return;
        }
        list.Clear();
        list.AddRange(items);
    }

    // ---- look-ups across loaded scenes ----

    /// <summary>The first active component of type T among the objects of every loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.AllScenes)
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.AllScenes)
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>An object with this name among the roots of loaded scenes, or a path from one.</summary>
    public static GameObject? FindByName(string name)
    {
        foreach (var scene in SceneManager.AllScenes)
            foreach (var root in scene.RootObjects)
            {
                if (root.Name == name) return root;
                var d = root.FindDeep(name);
                if (d != null) return d;
            }
        return null;
    }

    public override string ToString() => $"GameObject '{Name}'";
}
