using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A resting block that sleeps through frames nobody watches: its <see cref="BlockSleep"/> keeps the watch and
/// the frames slept through; the block leaves the walk and comes back, and plays those frames' timer steps.</summary>
public partial class Block : BlockSleep.ISleeper
{
    protected readonly BlockSleep _sleep;
    /// <summary>Set by a kind of block that sleeps while it rests: only its polls are watched.</summary>
    protected bool _maySleep;

    /// <summary>True while the block sleeps out of the walk.</summary>
    public bool IsAsleep => _sleep.IsAsleep;

    /// <summary>The answers known while the watch lasts.</summary>
    protected virtual void ForgetAnswers() => _fillPoll.Quiet = false;

    /// <summary>The timer steps of <paramref name="frames"/> frames of a resting block whose polls answer nothing
    /// (Update, less the polls).</summary>
    protected virtual void ReplayRestingFrames(int frames, float dt)
    {
        _touches.Replay(frames, dt);
        if (EnableFill) _fillPoll.Replay(frames, dt);
    }

    void BlockSleep.ISleeper.LeaveWalk(int frame)
    {
        if (frame < 0) SleepUntilOrdinaryFrame();
        else SleepUntilFrame(frame);
    }

    void BlockSleep.ISleeper.ReturnToWalk() => SetUpdateDormant(false);
    bool BlockSleep.ISleeper.WalkPassedThisFrame => UpdateWalkPassedThisFrame;
    void BlockSleep.ISleeper.ReplayRestingFrames(int frames, float dt) => ReplayRestingFrames(frames, dt);
    void BlockSleep.ISleeper.ForgetAnswers() => ForgetAnswers();

    // Out of the Update walk for the rest of this use (a block whose Update has nothing left to do till it is used again).
    private bool _outOfWalkTillReused;

    protected void LeaveWalkTillReused()
    {
        _sleep.Wake();
        _outOfWalkTillReused = true;
        SetUpdateDormant(true);
    }

    /// <summary>A new use brings the block back into the walk.</summary>
    private void ReturnToWalkForUse()
    {
        if (!_outOfWalkTillReused) return;
        _outOfWalkTillReused = false;
        SetUpdateDormant(false);
    }

    protected override void OnDisable()
    {
        _sleep.Wake(); // the frames it slept through while it was still in the walk
        _sleep.Forget();
        base.OnDisable();
    }
}
