namespace Brindlemoor;

/// <summary>A resting block's ask whether it may fall: made every 0.15 s while the block may fill, and known to answer
/// nothing while the part of the board it read stands still (<see cref="Quiet"/>, dropped when the block's watch
/// ends).</summary>
public struct FillPoll
{
    /// <summary>Seconds between the asks.</summary>
    public const float Interval = 0.15f;

    /// <summary>Seconds since the last ask.</summary>
    public float Timer;

    /// <summary>The ask answers nothing while the watched part of the board stands still.</summary>
    public bool Quiet;

    /// <summary>One frame of the timer; true when the block asks now (and the timer starts again).</summary>
    public bool Due(float dt)
    {
        Timer += dt;
        if (Timer < Interval) return false;
        Timer = 0;
        return true;
    }

    /// <summary>The timer over the frames a sleeping block slept through, its asks answering nothing.</summary>
    public void Replay(int frames, float dt) => Timer = RepeatingTimer.Advance(Timer, dt, Interval, frames);
}
