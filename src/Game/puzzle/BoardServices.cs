using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The board's access to the event bus; quiet when the scene has no bus (some headless set-ups).</summary>
internal static class BoardEvents
{
    private static EventManager? Bus => EventManager.InstanceOrNull;

    public static void Listen<T>(EventManager.EventDelegate<T> handler) where T : GameEvent => Bus?.AddListener(handler);
    public static void Unlisten<T>(EventManager.EventDelegate<T> handler) where T : GameEvent => Bus?.RemoveListener(handler);
    public static void Listen<T>(EventManager.Handler<T> handler) where T : GameEvent => Bus?.AddListener(handler);
    public static void Unlisten<T>(EventManager.Handler<T> handler) where T : GameEvent => Bus?.RemoveListener(handler);
    public static T? Get<T>() where T : GameEvent, new() => Bus?.GetEvent<T>();
    public static void Queue(GameEvent e) => Bus?.QueueEvent(e);
    public static void Trigger(GameEvent e) => Bus?.TriggerEvent(e);
}

/// <summary>Sounds and music of the board, through the sound manager when the scene has one.</summary>
internal static class BoardSound
{
    public static void PlayLimited(string name)
    {
        var sm = SoundManager.InstanceOrNull;
        if (sm != null) sm.PlaySoundLimited(name);
        else Audio.PlaySound(name);
    }

    public static void PlayPlaylist(string name)
    {
        var sm = SoundManager.InstanceOrNull;
        if (sm != null) sm.PlayPlaylist(name);
        else Audio.PlayPlaylist(name);
    }

    public static void StopPlaylist() => Audio.StopPlaylist();
}

/// <summary>The board pieces' pooled objects, under the pool category of the board's templates.</summary>
public static class BoardPool
{
    public const string Category = "Puzzle";

    public static GameObject? Get(string template)
    {
        var pool = ObjectPoolManager.InstanceOrNull;
        if (pool == null) { Log.Error("[Board] No object pool in the scene"); return null; }
        BoardTemplates.EnsureRegistered();
        return pool.Get(Category, template);
    }

    /// <summary>Gives a copy back; a copy already back in the pool is left alone.</summary>
    public static void Return(GameObject? go)
    {
        if (go == null) return;
        if (go.GetComponent<ObjectPoolEntry>() is { Occupied: false }) return;
        var pool = ObjectPoolManager.InstanceOrNull;
        if (pool != null) pool.Return(go);
        else go.SetActive(false);
    }
}

/// <summary>The board's draws on the seedable general generator: shuffles (colour picks, de-matching) and an ice object
/// picked at random.</summary>
internal static class BoardRandom
{
    /// <summary>One of the board's ice objects, each as likely; null when it has none.</summary>
    public static IceObject? PickIceObject(BoardState board)
    {
        var ice = board.IceObjects;
        return ice.Count == 0 ? null : ice.GetAt(Rng.General.Range(0, ice.Count)).Value.Controller;
    }

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Rng.General.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
