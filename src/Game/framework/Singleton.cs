using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Base of every manager component: the first created component of class <typeparamref name="T"/> becomes
/// <see cref="Instance"/>; the object of a later duplicate (say a second manager root brought in by another
/// scene) is destroyed. Asked for before any has registered, <see cref="Instance"/> looks the class up among
/// the loaded scene objects. The registration is dropped when the instance is destroyed and when the engine
/// world is reset.
/// </summary>
/// <remarks>
/// Derived managers that override <see cref="Awake"/> call <c>base.Awake()</c> first and stop there when
/// <see cref="IsInstance"/> is false (the duplicate is on its way out).
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    // Every component of the class made and not known dead: a look-up for a manager that is not there (the
    // training environment has no core manager, for one) is answered from it without walking the scenes.
    private static readonly List<Singleton<T>> _made = new();
    private static int _pruneAt = 16;

    static Singleton()
    {
        GameLoop.BeforeReset += () => _instance = null;
    }

    protected Singleton()
    {
        if (_made.Count >= _pruneAt)
        {
            _made.RemoveAll(static m => m.GameObject != null && !m.IsAlive); // destroyed for good
            _pruneAt = Math.Max(16, _made.Count * 2);
        }
        _made.Add(this);
    }

    // Whether the scene walk could find one: only a live component on an object active in the hierarchy is found.
    private static bool MayBeFound()
    {
        foreach (var m in _made)
            if (m.GameObject != null && m.IsAlive && m.GameObject.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The registered instance; looked up among the loaded scene objects when none is registered.
    /// Logs "&lt;class&gt; not found." and gives null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            var found = Find();
            if (found == null) Log.Error($"{typeof(T).Name} not found.");
            return found;
        }
    }

    /// <summary>As <see cref="Instance"/>, without the error line: for callers for which the manager is optional.</summary>
    public static T? InstanceOrNull => Find();

    /// <summary>True when a live instance is registered right now (no look-up).</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive;

    private static T? Find()
    {
        if (_instance != null && !_instance.IsAlive) _instance = null;
        if (_instance == null && MayBeFound())
        {
            var candidate = GameObject.FindObjectOfType<T>();
            if (candidate != null && candidate.IsAlive) _instance = candidate;
        }
        return _instance;
    }

    /// <summary>True when this component is the registered instance of its class.</summary>
    protected bool IsInstance => ReferenceEquals(_instance, this);

    /// <summary>The creation step: registers this component, or destroys its object when another one is registered.</summary>
    protected override void Awake() => RegisterInstance();

    /// <summary>Registers this component unless a different live one already is; a duplicate's object is destroyed.
    /// True when this component is (now) the instance.</summary>
    protected bool RegisterInstance()
    {
        if (_instance != null && !_instance.IsAlive) _instance = null;
        if (_instance == null)
        {
            _instance = (T)this;
            return true;
        }
        if (ReferenceEquals(_instance, this)) return true;
        GameObject.Destroy(GameObject);
        return false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
