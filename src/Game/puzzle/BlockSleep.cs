using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A resting block's sleep, the record <see cref="BoardWatchers"/> keeps of it. A block whose polls are known to
/// answer nothing leaves the walk in simulation frames; what it knows holds while the part of the board its polls
/// read stands still, so it watches that part (its slot in the watchers' tables and the region it covers). It is
/// woken by the next change there (before the change), by a change of everything, by a watched frame, by a frame of
/// another step, or by a call on itself, and then first plays the frames it slept through with the very timer steps
/// they would have taken, their polls answering nothing as they would have.
/// </summary>
public sealed class BlockSleep
{
    /// <summary>What the sleep asks of its block: to leave the walk and come back, and to play the frames it slept through.</summary>
    internal interface ISleeper
    {
        /// <summary>Out of the walk until frame <paramref name="frame"/>, or (-1) until an ordinary frame.</summary>
        void LeaveWalk(int frame);
        void ReturnToWalk();
        /// <summary>This frame's Update walk has gone past the block.</summary>
        bool WalkPassedThisFrame { get; }
        /// <summary>The timer steps of <paramref name="frames"/> resting frames whose polls answer nothing.</summary>
        void ReplayRestingFrames(int frames, float dt);
        /// <summary>Drops the answers known while the watch lasted.</summary>
        void ForgetAnswers();
    }

    private readonly ISleeper _block;

    internal BlockSleep(ISleeper block) => _block = block;

    // The watch: the board's watchers it is kept by, its slot there and the part of the board it covers.
    private BoardWatchers? _keeper;
    internal int Slot = -1;
    internal BoardRegion Region = BoardRegion.Empty;

    private int _lastRunFrame;
    private float _step;

    /// <summary>True while the block sleeps out of the walk.</summary>
    public bool IsAsleep { get; private set; }

    /// <summary>Leaves the walk until the block is woken or an ordinary frame comes.</summary>
    internal void Sleep()
    {
        FallAsleep();
        _block.LeaveWalk(-1);
    }

    /// <summary>Leaves the walk until the frame <paramref name="frames"/> on, when the block's Update has more to do
    /// than count timers down (which the frames before would only do): back by itself for that frame, and earlier by a
    /// change of its own <paramref name="cell"/> (where its state, cell, colour, kind and switches are told), by a
    /// change of everything, or as a sleeper is.</summary>
    internal void Nap(BoardVersion board, Point cell, int frames)
    {
        // Most naps follow a poll whose watch holds the cell already.
        if (Slot < 0 || _keeper != board.Watchers || !Region.HasCell(cell.x, cell.y))
        {
            var own = BoardRegion.Empty;
            if ((uint)cell.x < BoardVersion.Side && (uint)cell.y < BoardVersion.Side) own.AddCell(cell.x, cell.y);
            Watch(board, own);
        }
        FallAsleep();
        _block.LeaveWalk(Time.FrameCount + frames);
    }

    private void FallAsleep()
    {
        IsAsleep = true;
        _step = Time.DeltaTime;
    }

    /// <summary>What a poll read (<see cref="BoardVersion.BeginReading"/>) is known to give the same answer until it
    /// changes: the block watches it, with what it watches already.</summary>
    internal void Watch(BoardVersion board, BoardRegion read)
    {
        var watchers = board.Watchers;
        if (_keeper != watchers) _keeper?.Unwatch(this); // a board gone: its close told the block already
        else if (Slot >= 0 && Region.Covers(read)) return; // most polls read again what the block watches
        _keeper = watchers;
        watchers.Watch(this, Slot >= 0 ? Region.Union(read) : read);
    }

    /// <summary>Drops what the block knew of its polls' answers, and the watch that kept it.</summary>
    internal void Forget()
    {
        _keeper?.Unwatch(this);
        _keeper = null;
        _block.ForgetAnswers();
    }

    /// <summary>A change is about to be made where the block watches (the watchers have ended the watch).</summary>
    internal void Told()
    {
        _keeper = null;
        _block.ForgetAnswers();
        Wake();
    }

    /// <summary>Brings a sleeping block's timers up to now and puts it back in the walk.</summary>
    internal void Wake()
    {
        if (IsAsleep) CatchUp(_block.WalkPassedThisFrame ? Time.FrameCount : Time.FrameCount - 1);
    }

    /// <summary>The block's Update of this frame begins: the frames it slept through come first.</summary>
    internal void BeginFrame()
    {
        if (IsAsleep) CatchUp(Time.FrameCount - 1);
        _lastRunFrame = Time.FrameCount;
    }

    private void CatchUp(int throughFrame)
    {
        IsAsleep = false;
        if (throughFrame > _lastRunFrame) _block.ReplayRestingFrames(throughFrame - _lastRunFrame, _step);
        _lastRunFrame = throughFrame;
        _block.ReturnToWalk();
    }
}
