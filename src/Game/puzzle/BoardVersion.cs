using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The board's change count, for resting blocks that sleep through frames nobody watches. It moves on with every
/// change a resting block's polls can see: the cell tables (blocks, covers, tiles, cells, holes, walls), the block
/// registry, cell occupations coming or going, swaps booked or finished, any block's state, cell, colour, kind
/// or fill and swap switches, and the board's state. While it stands still a poll gives the answer it gave at
/// this count, so a block that found nothing to do may leave the walk; the next change wakes every sleeper at
/// once, before the change is made.
/// </summary>
public static class BoardVersion
{
    private static readonly List<Block> _sleepers = new();

    static BoardVersion() => GameLoop.BeforeReset += () =>
    {
        foreach (var b in _sleepers) b._listedAsSleeper = false;
        _sleepers.Clear();
        Value++;
    };

    /// <summary>The current count.</summary>
    public static long Value { get; private set; }

    /// <summary>The frame of the last change.</summary>
    public static int ChangedInFrame { get; private set; } = -1;

    /// <summary>Told before a change is made: wakes the sleepers first, so they account for the frames they slept
    /// through with the board as it was.</summary>
    public static void Changing()
    {
        Value++;
        ChangedInFrame = Time.FrameCount;
        if (_sleepers.Count == 0) return;
        // A woken block only settles its own timers: it changes nothing here, so the list stays as it is.
        for (int i = 0; i < _sleepers.Count; i++)
        {
            _sleepers[i]._listedAsSleeper = false;
            _sleepers[i].WakeForBoardChange();
        }
        _sleepers.Clear();
    }

    /// <summary>Lists a block to wake at the next change, once however often it falls asleep before then.</summary>
    internal static void AddSleeper(Block b)
    {
        if (b._listedAsSleeper) return;
        b._listedAsSleeper = true;
        _sleepers.Add(b);
    }
}
