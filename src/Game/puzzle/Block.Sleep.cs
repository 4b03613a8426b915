using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Sleeping through frames nobody watches: a resting block whose polls found nothing to do at the board's
/// current version leaves the walk in simulation frames; it is woken by the next change of the board (before
/// the change), by a watched frame, by a frame of another step, or by a call on itself, and then first plays
/// the frames it slept through with the very timer steps they would have taken, their polls answering nothing
/// as they would have.
/// </summary>
public partial class Block
{
    private bool _asleep;
    internal bool _listedAsSleeper;
    private int _lastRunFrame;
    private float _sleepStep;
    /// <summary>The board version at which the fill poll last answered nothing; -1 when not since taken into use.</summary>
    protected long _fillQuietAt = -1;

    /// <summary>True while the block sleeps out of the walk.</summary>
    public bool IsAsleep => _asleep;

    protected void Sleep(BoardVersion board)
    {
        _asleep = true;
        _sleepStep = Time.DeltaTime;
        SleepUntilOrdinaryFrame();
        board.AddSleeper(this);
    }

    /// <summary>The board is about to change.</summary>
    internal void WakeForBoardChange() => Wake();

    /// <summary>Brings a sleeping block's timers up to now and puts it back in the walk.</summary>
    protected void Wake()
    {
        if (_asleep) CatchUp(UpdateWalkPassedThisFrame ? Time.FrameCount : Time.FrameCount - 1);
    }

    private void CatchUp(int throughFrame)
    {
        _asleep = false;
        for (int frame = _lastRunFrame + 1; frame <= throughFrame; frame++) ReplayRestingFrame(_sleepStep);
        _lastRunFrame = throughFrame;
        SetUpdateDormant(false);
    }

    /// <summary>The timer steps of one frame of a resting block whose polls answer nothing (Update, less the polls).</summary>
    protected virtual void ReplayRestingFrame(float dt)
    {
        if (_grabTimer > 0) _grabTimer -= dt;
        if (!EnableFill) return;
        _occupyingTimer += dt;
        if (_occupyingTimer < 0.15f) return;
        _occupyingTimer = 0;
    }

    protected override void OnDisable()
    {
        Wake(); // the frames it slept through while it was still in the walk
        base.OnDisable();
    }
}
