using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The flow sign: on a stage whose cells lead blocks anywhere but straight down, a wave runs along the flow from
/// each hole after 3 s of a resting board in play with no wave showing. Keeps the stage's flag and the rest timer;
/// the board sends the sign when it is due.
/// </summary>
public sealed class WindSign
{
    public const float RestSeconds = 3.0f;
    public const float TickSeconds = 0.1f;
    /// <summary>Seconds of the wave's delay per cell along a flow.</summary>
    public const float DelayPerCell = 0.1f;

    private readonly Func<bool> _waveShowing;
    private float _timer, _tick;

    /// <param name="waveShowing">Whether a wave shows on some cell now.</param>
    public WindSign(Func<bool> waveShowing) { _waveShowing = waveShowing; }

    /// <summary>The stage has a cell that leads elsewhere than down.</summary>
    public bool Exists { get; private set; }

    public void Reset() => Exists = false;
    public void MarkExists() => Exists = true;

    /// <summary>
    /// One frame of play: counts the board's rest (looking whether a wave shows every 0.1 s; a wave showing starts the
    /// count again) and says whether a sign is due now. A board in motion starts the count again.
    /// </summary>
    public bool Tick(bool stable, float dt)
    {
        if (!stable) { _timer = 0; _tick = 0; return false; }
        if (!Exists) return false;
        _tick += dt;
        if (_tick > TickSeconds)
        {
            _timer = _waveShowing() ? 0 : _timer + _tick;
            _tick = 0;
        }
        if (_timer <= RestSeconds) return false;
        _timer = 0;
        return true;
    }

    /// <summary>
    /// Delays of the wave: 0.1 s per cell along each hole's flow. A flow that leads back into a cell already walked
    /// ends the walk there.
    /// </summary>
    public void AssignDelays(GameManager gm)
    {
        if (!Exists) return;
        var visited = new HashSet<Point>();
        foreach (var hole in gm.Board.Holes.Values)
        {
            visited.Clear();
            var current = hole.Coord;
            int k = 0;
            while (true)
            {
                var cell = gm.Board.FindCell(current);
                if (cell == null || !visited.Add(current)) break;
                cell.AssignWindSignDelay(DelayPerCell * k);
                if (cell.OutDirection == DirectionType.None) break;
                var next = BoardDirections.Step(current, cell.OutDirection);
                var nextCell = gm.Board.FindCell(next);
                if (nextCell == null) break;
                k++;
                if (!BoardFill.PassesOn(cell.OutDirection, nextCell.GetInDirection())) break;
                current = next;
            }
        }
    }
}
