namespace Brindlemoor;

/// <summary>
/// The resting blocks that watch parts of one board (<see cref="BoardVersion"/>): each has a slot, and every cell
/// and column holds one bit a slot, set while the block watches it, so a change is told to its watchers for the cost
/// of a few words read. A watch is told once and ends; the block then polls again and may watch anew.
/// </summary>
public sealed class BoardWatchers
{
    private const int Side = BoardVersion.Side;

    // Room for every block of a full board from the start (a board is made at each episode's start, and its blocks
    // watch at once): more widens the tables.
    private const int Room = 128;
    private BlockSleep?[] _watchers = new BlockSleep?[Room];
    private readonly Stack<int> _freeSlots = new(Room);
    private int _slotsUsed, _watcherCount;
    private int _words = Room / 64;
    private ulong[] _cellWatch = new ulong[Side * Side * (Room / 64)];
    private ulong[] _columnWatch = new ulong[Side * (Room / 64)];

    /// <summary>How many blocks watch.</summary>
    internal int Count => _watcherCount;

    /// <summary>Watches <paramref name="region"/> for <paramref name="b"/> (in place of what it watched): the next
    /// change there is told to its block (<see cref="BlockSleep.Told"/>), once, and ends the watch.</summary>
    internal void Watch(BlockSleep b, BoardRegion region)
    {
        var kept = BoardRegion.Empty;
        if (b.Slot >= 0)
        {
            // A watch that grows keeps its bits and sets the new ones: only one that gives up some cells or columns
            // clears them first.
            if (region.Covers(b.Region)) kept = b.Region;
            else Unmark(b);
        }
        else
        {
            b.Slot = TakeSlot();
            _watchers[b.Slot] = b;
            _watcherCount++;
        }
        b.Region = region;
        Mark(b.Slot, region, kept, on: true);
    }

    /// <summary>Ends <paramref name="b"/>'s watch, if it has one.</summary>
    internal void Unwatch(BlockSleep b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        Unmark(b);
        _watchers[slot] = null;
        b.Slot = -1;
        b.Region = BoardRegion.Empty;
        _freeSlots.Push(slot);
        _watcherCount--;
    }

    private void Unmark(BlockSleep b) => Mark(b.Slot, b.Region, BoardRegion.Empty, on: false);

    // Sets or clears a slot's bits for the cells and columns of a region but those of another already set.
    private void Mark(int slot, in BoardRegion r, in BoardRegion except, bool on)
    {
        int word = slot >> 6;
        ulong bit = 1UL << slot;
        for (int i = 0; i < BoardRegion.CellWords; i++)
            for (ulong cells = r.CellWord(i) & ~except.CellWord(i); cells != 0; cells &= cells - 1)
            {
                int cell = (i << 6) | System.Numerics.BitOperations.TrailingZeroCount(cells);
                ref ulong w = ref _cellWatch[cell * _words + word];
                w = on ? w | bit : w & ~bit;
            }
        if (r.HasColumns)
            for (int x = r.C0; x <= r.C1; x++)
            {
                if (x >= except.C0 && x <= except.C1) continue;
                ref ulong w = ref _columnWatch[x * _words + word];
                w = on ? w | bit : w & ~bit;
            }
    }

    private int TakeSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        int slot = _slotsUsed++;
        if (slot >= _watchers.Length) Array.Resize(ref _watchers, _watchers.Length * 2);
        if (slot >= _words * 64) Widen();
        return slot;
    }

    // One more word a cell: the bits are copied into the wider tables.
    private void Widen()
    {
        int words = _words + 1;
        var cells = new ulong[Side * Side * words];
        var columns = new ulong[Side * words];
        for (int i = 0; i < Side * Side; i++) Array.Copy(_cellWatch, i * _words, cells, i * words, _words);
        for (int i = 0; i < Side; i++) Array.Copy(_columnWatch, i * _words, columns, i * words, _words);
        _cellWatch = cells;
        _columnWatch = columns;
        _words = words;
    }

    /// <summary>Tells the watchers of cell slot <paramref name="slot"/> (y * side + x).</summary>
    internal void TellCell(int slot) => Tell(_cellWatch, slot * _words);

    /// <summary>Tells the watchers of column <paramref name="x"/>.</summary>
    internal void TellColumn(int x) => Tell(_columnWatch, x * _words);

    private void Tell(ulong[] table, int at)
    {
        for (int w = 0; w < _words; w++)
        {
            // A told watcher leaves the tables: read the word again after each.
            ulong word;
            while ((word = table[at + w]) != 0)
            {
                int slot = (w << 6) | System.Numerics.BitOperations.TrailingZeroCount(word);
                Tell(_watchers[slot]!);
            }
        }
    }

    /// <summary>Tells every watcher.</summary>
    internal void TellEveryone()
    {
        for (int slot = 0; slot < _slotsUsed && _watcherCount > 0; slot++)
            if (_watchers[slot] is { } b) Tell(b);
    }

    // A told block only drops what it knew and settles its own timers: it changes nothing on the board.
    private void Tell(BlockSleep b)
    {
        Unwatch(b);
        b.Told();
    }
}
