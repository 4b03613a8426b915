namespace Brindlemoor.Engine;

/// <summary>
/// A copy of a template that can outlive its world: parked when the world ends (<see cref="KeptCopies.Park"/>), it is
/// made again in a later world exactly as <see cref="Assets.Instantiate(string, Transform?)"/> would make a new copy
/// at that moment. Its objects get back the names, activity, places and transforms they were built with, its
/// components every field they were built with (<see cref="BirthState"/>) and new ids in the order they were built,
/// so the frame walks meet them where they would meet new ones; then the build wakes them (Awake, OnEnable) as it
/// wakes a new copy. Objects and components added to it after it was built are left behind with the old world.
/// </summary>
public sealed class KeptCopy
{
    private sealed class Made
    {
        public required GameObject Object;
        public required string Name;
        public required bool ActiveSelf;
        public required int Layer;
        public required string Tag;
        public required GameObject? Parent;
        public required GameObject[] Children;
        public required Component[] Components;
        public required BirthState Transform;
    }

    private readonly Made[] _objects;
    private readonly (Component Component, Component.BirthFlags Flags, BirthState State, GameObject Object)[] _components;
    // The walks each component's type takes part in, as the world registers it.
    private readonly (bool Update, bool LateUpdate)[] _walks;

    private KeptCopy(string path, Func<GameObject> builder, Made[] objects, (Component, Component.BirthFlags, BirthState, GameObject)[] components)
    {
        Path = path;
        Builder = builder;
        SheetGeneration = Assets.SheetGeneration;
        _objects = objects;
        _components = components;
        _walks = Array.ConvertAll(components, static c => World.WalksOf(c.Item1));
    }

    /// <summary>The template's path.</summary>
    public string Path { get; }
    /// <summary>The copy's root object.</summary>
    public GameObject Root => _objects[0].Object;
    internal Func<GameObject> Builder { get; }
    // The sheets it took its sprites from (see Assets.SheetGeneration).
    internal int SheetGeneration { get; }

    /// <summary>Records a copy just built (before any lifecycle call); null when something in it cannot be put back.</summary>
    internal static KeptCopy? Capture(string path, Func<GameObject> builder, GameObject root)
    {
        var objects = new List<Made>();
        var components = new List<(Component, Component.BirthFlags, BirthState, GameObject)>();
        foreach (var o in root.SelfAndDescendants())
        {
            var transform = BirthState.Capture(o.Transform, typeof(object));
            if (transform == null) return null;
            objects.Add(new Made
            {
                Object = o,
                Name = o.Name,
                ActiveSelf = o.ActiveSelf,
                Layer = o.Layer,
                Tag = o.Tag,
                Parent = o == root ? null : o.Parent,
                Children = o._children.ToArray(),
                Components = o._components.ToArray(),
                Transform = transform,
            });
            foreach (var c in o._components)
            {
                var state = BirthState.Capture(c, typeof(Component));
                if (state == null) return null;
                components.Add((c, c.Birth, state, o));
            }
        }
        components.Sort(static (x, y) => x.Item1.Id.CompareTo(y.Item1.Id)); // the order they were made in
        return new KeptCopy(path, builder, objects.ToArray(), components.ToArray());
    }

    /// <summary>Every object and component it was built with is still alive and in its place.</summary>
    public bool IsIntact
    {
        get
        {
            foreach (var m in _objects)
            {
                if (m.Object._destroyed || m.Object._pendingDestroy) return false;
                if (m.Parent != null && m.Object.Parent != m.Parent) return false;
            }
            foreach (var (c, _, _, o) in _components)
                if (c._destroyed || !ReferenceEquals(c.GameObject, o)) return false;
            return true;
        }
    }

    /// <summary>Takes the copy out of its ending world: switched off (OnDisable, as the world's end would) and
    /// detached. False, and the copy is left to its world, when it is not intact.</summary>
    internal bool Park()
    {
        if (!SwitchOff()) return false;
        Root.DetachKept();
        return true;
    }

    /// <summary>The first half of <see cref="Park"/>: switched off, still in its world.</summary>
    internal bool SwitchOff()
    {
        if (!IsIntact) return false;
        if (Root.ActiveInHierarchy) Root.PropagateActive(false);
        return true;
    }

    /// <summary>Makes the parked copy again under <paramref name="parent"/>, as a new copy of its template.</summary>
    internal GameObject Revive(Transform? parent) => World.Build((Copy: this, Parent: parent), static a => a.Copy.Remake(a.Parent));

    private GameObject Remake(Transform? parent)
    {
        foreach (var m in _objects)
        {
            m.Object.Reborn(m.Name, m.ActiveSelf, m.Layer, m.Tag, m.Parent, m.Children, m.Components);
            m.Transform.Restore();
        }
        foreach (var m in _objects) m.Object.Transform.OnParentChanged();
        foreach (var (c, flags, state, _) in _components)
        {
            c.Reborn(flags);
            state.Restore();
        }
        for (int i = 0; i < _components.Length; i++) World.RegisterComponent(_components[i].Component, _walks[i]);
        var root = Root;
        if (parent != null) root.SetParent(parent.GameObject, false);
        else
        {
            var scene = SceneManager.SceneForNewObjects;
            root.SetSceneRecursive(scene);
            scene?.AddRoot(root);
        }
        return root;
    }
}

/// <summary>
/// Copies parked between worlds, by template. Only copies made while <see cref="Enabled"/> is set record what they
/// were built with; a world that ends parks the ones it wants kept, and the next takes them back
/// (<see cref="Take"/>) where it would make new copies. A parked copy is used again only while its template's
/// builder is the one it was made by and no sheet it may show has been registered anew.
/// </summary>
public static class KeptCopies
{
    private static readonly Dictionary<string, Stack<KeptCopy>> _parked = new(StringComparer.Ordinal);

    /// <summary>New copies record their birth, so that they can be parked, and parked ones are taken back. Every
    /// <see cref="GameLoop.Reset"/> turns it off: a world that keeps copies says so after its start.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Copies waiting for a world.</summary>
    public static int ParkedCount => _parked.Values.Sum(s => s.Count);

    /// <summary>Parks a copy of the ending world; false (it stays behind) when it is not intact.</summary>
    public static bool Park(KeptCopy copy)
    {
        if (!copy.Park()) return false;
        Push(copy);
        return true;
    }

    /// <summary>
    /// Parks copies of the ending world as <see cref="Park(KeptCopy)"/> parks each in their order (switched off in that
    /// order, then parked in it), but takes them out of their parents last first: copies made one after another sit
    /// one after another under their parents, so each is then found at the end of its parent's list. The count is of
    /// the copies parked.
    /// </summary>
    public static int Park(IReadOnlyList<KeptCopy> copies)
    {
        var off = _switchedOff;
        off.Clear();
        foreach (var copy in copies)
            if (copy.SwitchOff()) off.Add(copy);
        for (int i = off.Count - 1; i >= 0; i--) off[i].Root.DetachKept();
        foreach (var copy in off) Push(copy);
        int parked = off.Count;
        off.Clear();
        return parked;
    }

    private static readonly List<KeptCopy> _switchedOff = new();

    private static void Push(KeptCopy copy)
    {
        if (!_parked.TryGetValue(copy.Path, out var stack)) _parked[copy.Path] = stack = new Stack<KeptCopy>();
        stack.Push(copy);
    }

    /// <summary>A parked copy of the template at <paramref name="path"/> made again under <paramref name="parent"/>;
    /// null when none is parked or copies are not kept now.</summary>
    public static KeptCopy? Take(string path, Transform? parent) => Take(path, Assets.BuilderOf(path), parent);

    /// <summary>
    /// What <paramref name="builder"/> makes (unnamed, under <paramref name="parent"/>), kept as a template's copies
    /// are: a copy parked under <paramref name="key"/> by the same builder made again, else one built, recorded while
    /// <see cref="Enabled"/> is set (<paramref name="kept"/>).
    /// </summary>
    public static GameObject Make(string key, Func<GameObject> builder, Transform? parent, out KeptCopy? kept)
    {
        kept = Take(key, builder, parent);
        if (kept != null) return kept.Root;
        if (!Enabled) return Assets.Instantiate(builder, null, parent);
        return Assets.InstantiateRecorded(key, builder, null, parent, out kept);
    }

    /// <summary>As <see cref="Take(string, Transform?)"/>, with the template's builder looked up already.</summary>
    public static KeptCopy? Take(string path, Func<GameObject>? builder, Transform? parent)
    {
        if (!Enabled || !_parked.TryGetValue(path, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            // The template, or a sheet its sprites came from, was registered anew: its old copies are dropped.
            if (copy.Builder != builder || copy.SheetGeneration != Assets.SheetGeneration) continue;
            copy.Revive(parent);
            return copy;
        }
        return null;
    }

    /// <summary>Forgets every parked copy.</summary>
    public static void Clear() => _parked.Clear();
}
