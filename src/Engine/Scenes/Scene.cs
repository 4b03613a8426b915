namespace Brindlemoor.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndexOf(GameObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(GameObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}'";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>An asynchronous scene load or unload, polled by routines or waited on with yield.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal int _framesLeft;
    internal Action? _activate;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false a load stops at progress 0.9 and the scene is not built.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;
}
