using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// One board's change count, for resting blocks that sleep through frames nobody watches. It belongs to the
/// board's state (<see cref="BoardState"/>), which moves it on with every change a resting block's polls can see:
/// the cell tables (blocks, covers, tiles, cells, holes, walls), the block registry, cell occupations coming or
/// going, swaps booked or finished and the in-game state; a block's setters move it for the block's state, cell,
/// colour, kind and fill and swap switches. While it stands still a poll gives the answer it gave at this count, so
/// a block that found nothing to do may leave the walk; the next change wakes every sleeper at once, before the
/// change is made.
/// </summary>
public sealed class BoardVersion
{
    private readonly List<Block> _sleepers = new();

    /// <summary>The current count.</summary>
    public long Value { get; private set; }

    /// <summary>The frame of the last change.</summary>
    public int ChangedInFrame { get; private set; } = -1;

    /// <summary>Told before a change is made, by the board's state and a block's setters only: wakes the sleepers
    /// first, so they account for the frames they slept through with the board as it was.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Changing()
    {
        Value++;
        ChangedInFrame = Time.FrameCount;
        if (_sleepers.Count > 0) WakeSleepers(); // most changes come while nobody sleeps: they cost a count
    }

    private void WakeSleepers()
    {
        // A woken block only settles its own timers: it changes nothing here, so the list stays as it is.
        for (int i = 0; i < _sleepers.Count; i++)
        {
            _sleepers[i]._listedAsSleeper = false;
            _sleepers[i].WakeForBoardChange();
        }
        _sleepers.Clear();
    }

    /// <summary>Lists a block to wake at the next change, once however often it falls asleep before then.</summary>
    internal void AddSleeper(Block b)
    {
        if (b._listedAsSleeper) return;
        b._listedAsSleeper = true;
        _sleepers.Add(b);
    }
}
