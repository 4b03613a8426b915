using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What the loading is waiting for from the server, if anything.</summary>
public enum ServerWaitKind { None, Login, ServerTime, Configuration }

/// <summary>
/// The loading's wait for the server: what it waits for and since when, so the loading screen can say so,
/// and the player's choice to go on offline, which ends every wait of this loading at once (answers that
/// come later are ignored). Owned by the controller; the back-end manager and the web requests report here.
/// </summary>
public sealed class ServerWait
{
    public ServerWaitKind Kind { get; private set; }
    /// <summary>Real seconds (unscaled game time) when the current wait began.</summary>
    public float Since { get; private set; }
    /// <summary>The player chose to go on offline: no further server wait this loading.</summary>
    public bool GoneOffline { get; private set; }

    public float Waited => Kind == ServerWaitKind.None ? 0f : Time.UnscaledElapsed - Since;

    public void Begin(ServerWaitKind kind)
    {
        Kind = kind;
        Since = Time.UnscaledElapsed;
    }

    public void End() => Kind = ServerWaitKind.None;

    /// <summary>The player goes on without the server; logged once.</summary>
    public void GoOffline()
    {
        if (GoneOffline) return;
        GoneOffline = true;
        Log.Info($"[Login] The player went on offline after waiting {Waited:0} s for the server ({Kind}).");
        Kind = ServerWaitKind.None;
    }

    /// <summary>A new loading starts with no choice made.</summary>
    public void Reset()
    {
        Kind = ServerWaitKind.None;
        GoneOffline = false;
    }

    /// <summary>
    /// Waits, a frame at a time, until <paramref name="answered"/> holds, the time limit has passed, or the
    /// player went on offline; the wait is reported as <paramref name="kind"/> meanwhile.
    /// </summary>
    public IEnumerator<object?> For(ServerWaitKind kind, Func<bool> answered, float timeLimit)
    {
        if (GoneOffline) yield break;
        Begin(kind);
        float deadline = Time.UnscaledElapsed + timeLimit;
        try
        {
            while (!answered() && !GoneOffline && Time.UnscaledElapsed < deadline) yield return null;
        }
        finally
        {
            if (Kind == kind) End();
        }
    }
}
