namespace Brindlemoor.Engine;

/// <summary>
/// Scenes by name. What a scene holds is built by code registered under its name. A load in Single
/// mode unloads every other scene but the persistent one; Additive keeps them. Asynchronous loads
/// take a few frames, report progress up to 0.9, wait there while activation is held back, and build
/// the scene in the frame they complete.
/// </summary>
public static class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across loads.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>Frames an asynchronous load takes before it can activate.</summary>
    public const int AsyncLoadFrames = 3;

    private static readonly Dictionary<string, Action<Scene>> _builders = new();
    private static readonly List<Scene> _scenes = new();
    private static readonly List<AsyncOperation> _operations = new();
    private static Scene? _persistent;
    private static Scene? _active;
    private static Scene? _building;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    internal static void Reset()
    {
        _scenes.Clear();
        _operations.Clear();
        _persistent = null;
        _active = null;
        _building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>Registers (or replaces) the code that fills a scene when it loads.</summary>
    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loaded scenes, persistent one last.</summary>
    public static IEnumerable<Scene> AllScenes
    {
        get
        {
            foreach (var s in _scenes) yield return s;
            if (_persistent != null) yield return _persistent;
        }
    }

    public static IReadOnlyList<Scene> LoadedScenes => _scenes;
    public static Scene? ActiveScene => _active;

    public static Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);
    public static bool IsLoaded(string name) => GetSceneByName(name) != null;

    public static void SetActiveScene(Scene scene) { if (scene.IsLoaded) _active = scene; }

    /// <summary>Where new root objects go: the scene being built, else the active scene, else an untitled one.</summary>
    internal static Scene SceneForNewObjects
    {
        get
        {
            if (_building != null) return _building;
            if (_active != null) return _active;
            var s = new Scene("Untitled") { IsLoaded = true };
            _scenes.Add(s);
            _active = s;
            return s;
        }
    }

    /// <summary>Moves a root object (and its children) to the persistent scene.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        _persistent ??= new Scene(PersistentSceneName) { IsLoaded = true };
        if (root.Scene == _persistent) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(_persistent);
        _persistent.AddRoot(root);
    }

    /// <summary>Loads at once. Returns the scene, or null (logged) when no builder has that name.</summary>
    public static Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return null;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in _scenes.ToArray()) UnloadNow(s);
        var scene = new Scene(name);
        _scenes.Add(scene);
        var previousBuilding = _building;
        _building = scene;
        try
        {
            World.Build(() => { builder(scene); return 0; });
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e}");
        }
        finally { _building = previousBuilding; }
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) _active = scene;
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation { _framesLeft = AsyncLoadFrames };
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            op.Complete();
            return op;
        }
        op._activate = () => LoadScene(name, mode);
        _operations.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene: its objects are destroyed in the next frame step.</summary>
    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation { _framesLeft = 1 };
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            Log.Warning($"Unload of '{name}': scene is not loaded");
            op.Complete();
            return op;
        }
        op._activate = () => UnloadNow(scene);
        _operations.Add(op);
        return op;
    }

    private static void UnloadNow(Scene scene)
    {
        if (!_scenes.Remove(scene)) return;
        foreach (var root in scene.RootObjects.ToArray()) World.DestroyNow(root);
        scene.IsLoaded = false;
        if (_active == scene) _active = _scenes.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Advances pending loads and unloads; one step per frame.</summary>
    internal static void Tick()
    {
        foreach (var op in _operations.ToArray())
        {
            if (op._framesLeft > 0)
            {
                op._framesLeft--;
                op.Progress = op._activate == null ? 0.9f : 0.9f * (1f - op._framesLeft / (float)AsyncLoadFrames);
                if (op._framesLeft > 0) continue;
            }
            if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            _operations.Remove(op);
            op._activate?.Invoke();
            op.Complete();
        }
    }
}
