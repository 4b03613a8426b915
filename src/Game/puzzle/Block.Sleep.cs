using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Sleeping through frames nobody watches: a resting block whose polls are known to answer nothing leaves the walk
/// in simulation frames. What it knows holds while the part of the board its polls read stands still, so it
/// watches that part (<see cref="BoardWatchers.Watch"/>); it is woken by the next change there (before the change),
/// by a change of everything, by a watched frame, by a frame of another step, or by a call on itself, and then
/// first plays the frames it slept through with the very timer steps they would have taken, their polls answering
/// nothing as they would have.
/// </summary>
public partial class Block
{
    private bool _asleep;
    /// <summary>Set by a kind of block that sleeps while it rests: only its polls are watched.</summary>
    protected bool _maySleep;
    private int _lastRunFrame;
    private float _sleepStep;
    /// <summary>The fill poll answers nothing while the watched part of the board stands still.</summary>
    protected bool _fillQuiet;

    // The watch: the board's watchers it is kept by, its slot there and the part of the board it covers.
    private BoardWatchers? _watchBoard;
    internal int _watchSlot = -1;
    internal BoardRegion _watched = BoardRegion.Empty;

    /// <summary>True while the block sleeps out of the walk.</summary>
    public bool IsAsleep => _asleep;

    protected void Sleep()
    {
        _asleep = true;
        _sleepStep = Time.DeltaTime;
        SleepUntilOrdinaryFrame();
    }

    /// <summary>Leaves the walk until the frame <paramref name="frames"/> on, when its Update has more to do than count
    /// timers down (which the frames before would only do): back by itself for that frame, and earlier by a change of
    /// its own cell (where its state, cell, colour, kind and switches are told), by a change of everything, or as a
    /// sleeper is.</summary>
    protected void Nap(BoardVersion board, int frames)
    {
        var own = BoardRegion.Empty;
        if ((uint)Coord.x < BoardVersion.Side && (uint)Coord.y < BoardVersion.Side) own.AddCell(Coord.x, Coord.y);
        KnowQuiet(board, own);
        _asleep = true;
        _sleepStep = Time.DeltaTime;
        SleepUntilFrame(Time.FrameCount + frames);
    }

    /// <summary>What a poll read (<see cref="BoardVersion.BeginReading"/>) is known to give the same answer until it changes:
    /// the block watches it, with what it watched already.</summary>
    protected void KnowQuiet(BoardVersion board, BoardRegion read)
    {
        var watchers = board.Watchers;
        if (_watchBoard != watchers) _watchBoard?.Unwatch(this); // a board gone: its close told the block already
        else if (_watchSlot >= 0 && _watched.Covers(read)) return; // most polls read again what the block watches
        _watchBoard = watchers;
        watchers.Watch(this, _watchSlot >= 0 ? _watched.Union(read) : read);
    }

    /// <summary>Drops what the block knew of its polls' answers, and the watch that kept it.</summary>
    protected void ForgetQuiet()
    {
        _watchBoard?.Unwatch(this);
        _watchBoard = null;
        ForgetAnswers();
    }

    /// <summary>The answers known while the watch lasts.</summary>
    protected virtual void ForgetAnswers() => _fillQuiet = false;

    /// <summary>A change is about to be made where the block watches (its watch has ended).</summary>
    internal void OnWatchedChange()
    {
        _watchBoard = null;
        ForgetAnswers();
        Wake();
    }

    /// <summary>Brings a sleeping block's timers up to now and puts it back in the walk.</summary>
    protected void Wake()
    {
        if (_asleep) CatchUp(UpdateWalkPassedThisFrame ? Time.FrameCount : Time.FrameCount - 1);
    }

    private void CatchUp(int throughFrame)
    {
        _asleep = false;
        if (throughFrame > _lastRunFrame) ReplayRestingFrames(throughFrame - _lastRunFrame, _sleepStep);
        _lastRunFrame = throughFrame;
        SetUpdateDormant(false);
    }

    /// <summary>The timer steps of <paramref name="frames"/> frames of a resting block whose polls answer nothing
    /// (Update, less the polls).</summary>
    protected virtual void ReplayRestingFrames(int frames, float dt)
    {
        for (int i = 0; i < frames && _grabTimer > 0; i++) _grabTimer -= dt;
        if (EnableFill) _occupyingTimer = RepeatingTimer.Advance(_occupyingTimer, dt, _kOccupyingTick, frames);
    }

    protected override void OnDisable()
    {
        Wake(); // the frames it slept through while it was still in the walk
        ForgetQuiet();
        base.OnDisable();
    }
}
