using System.Numerics;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What every pooled object does when it is taken, returned and placed.</summary>
public interface IObjectPoolEntry
{
    void OnRestoreFromObjectPool();
    void OnReturnToObjectPool();
    void Use(Transform? parent);
}

/// <summary>
/// Base component of every pooled scene object. A copy is free (inactive under its template holder), then
/// occupied (<see cref="ObjectPoolManager.Get(string, string)"/>), then placed and active (<see cref="Use"/>),
/// then free again (<see cref="ObjectPoolManager.Return"/>, <see cref="DestroyCallback"/> or its lifespan).
/// Derived pieces start their work and subscribe to events in <see cref="OnRestoreFromObjectPool"/> or
/// <see cref="Use"/>, and stop it in <see cref="OnReturnToObjectPool"/>; users return copies, never destroy them.
/// </summary>
public class ObjectPoolEntry : Component, IObjectPoolEntry
{
    private string _category = "";
    private string _prefabName = "";
    private bool _occupied;
    private int _useCount;
    private DelayedCall? _lifespan;

    public bool Occupied => _occupied;
    public string Category => _category;
    public string PrefabName => _prefabName;

    /// <summary>Counts the times this copy was handed out; a timed return only acts on the use it was set for.</summary>
    public int UseCount => _useCount;

    /// <summary>Hook run when the copy is handed out (it is already marked occupied).</summary>
    public virtual void OnRestoreFromObjectPool() { }

    /// <summary>Hook run when the copy goes back (it is already marked free and its lifespan cancelled).</summary>
    public virtual void OnReturnToObjectPool() { }

    internal void TakeFromPool()
    {
        _occupied = true;
        _useCount++;
        OnRestoreFromObjectPool();
    }

    internal void GiveBackToPool()
    {
        _occupied = false;
        CancelLifespan();
        OnReturnToObjectPool();
    }

    /// <summary>Places the copy under <paramref name="parent"/> and activates it.</summary>
    public virtual void Use(Transform? parent)
    {
        GameObject.SetParent(parent?.GameObject, false);
        GameObject.SetActive(true);
    }

    /// <summary>Returns the copy to the pool <paramref name="time"/> seconds (scaled) from now. A later call
    /// replaces the earlier one; returning the copy first cancels it, so the timer never takes back a copy
    /// that has since been handed out again.</summary>
    public void AssignLifespan(float time)
    {
        // Only the latest timer is left uncancelled, so the use it was set for can be kept here; the timer's object
        // is set again once the scheduler is done with it.
        _lifespanUse = _useCount;
        _lifespan = Scheduler.Again(_lifespan, time, _endLifespan ??= EndLifespan);
    }

    private int _lifespanUse;
    private Action? _endLifespan;

    private void EndLifespan()
    {
        if (!IsAlive || !_occupied || _useCount != _lifespanUse) return;
        DestroyCallback();
    }

    private void CancelLifespan()
    {
        _lifespan?.Cancel();
    }

    /// <summary>Returns the copy to the pool now.</summary>
    public void DestroyCallback()
    {
        var pool = ObjectPoolManager.InstanceOrNull;
        if (pool != null) pool.Return(GameObject);
        else
        {
            // No pool any more (the world is shutting down): at least stop and hide the copy.
            if (_occupied) GiveBackToPool();
            GameObject.SetActive(false);
        }
    }

    public void AssignInfo(string category, string prefab_name)
    {
        _category = category ?? "";
        _prefabName = prefab_name ?? "";
    }

    public void ResetLocalScale() => Transform.LocalScale = Vector3.One;

    /// <summary>Marks the copy free.</summary>
    public void OnInitialized() => _occupied = false;

    protected override void OnDestroy() => CancelLifespan();
}
