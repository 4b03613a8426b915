using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>
/// A remaining time on a label, written by <see cref="LobbyCountdown.Format"/> and refreshed every
/// <see cref="RefreshInterval"/> seconds of the frames it is ticked in, until its end: then it calls its owner's
/// expiry handler at each refresh instead (the owner stops it once the end is dealt with).
/// </summary>
public sealed class MenuCountdown
{
    public const float RefreshInterval = 0.2f;

    private readonly Func<Text?> _label;
    private readonly Action _expired;
    private readonly Func<bool> _canWrite;
    private float _sinceRefresh;

    /// <param name="label">the label written to (looked up at each refresh; none: nothing is written)</param>
    /// <param name="expired">runs at each refresh once the end has passed</param>
    /// <param name="canWrite">a refresh writes only while this holds (null: always)</param>
    public MenuCountdown(Func<Text?> label, Action expired, Func<bool>? canWrite = null)
    {
        _label = label;
        _expired = expired;
        _canWrite = canWrite ?? (() => true);
    }

    private Func<DateTime> _end = () => DateTime.MinValue;

    public bool IsRunning { get; private set; }

    /// <summary>When the time is up (read again at each refresh).</summary>
    public DateTime End => _end();

    /// <summary>Runs towards a fixed end.</summary>
    public void Start(DateTime end) => Start(() => end);

    /// <summary>
    /// Runs towards the time <paramref name="end"/> gives (asked at each refresh, so an end its owner moves is
    /// followed), writing the remaining time at once; an end already past is handled at the next tick, never from
    /// inside the owner's call that started it.
    /// </summary>
    public void Start(Func<DateTime> end)
    {
        _end = end;
        IsRunning = true;
        _sinceRefresh = RefreshInterval;
        var remaining = End - Clock.Now;
        if (remaining >= TimeSpan.Zero && _canWrite()) _label().Set(LobbyCountdown.Format(remaining));
    }

    /// <summary>Stops; the label shows "-" until the next start.</summary>
    public void Stop()
    {
        IsRunning = false;
        _label().Set("-");
    }

    /// <summary>One frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsRunning) return;
        _sinceRefresh += deltaTime;
        if (_sinceRefresh < RefreshInterval) return;
        _sinceRefresh = 0f;
        var remaining = End - Clock.Now;
        if (remaining < TimeSpan.Zero) { _expired(); return; }
        if (_canWrite()) _label().Set(LobbyCountdown.Format(remaining));
    }
}
