using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// One board's change count, and the resting blocks that watch parts of the board so as to sleep through frames
/// nobody watches. It belongs to the board's state (<see cref="BoardState"/>), which tells it of every change a
/// resting block's polls can see, before the change is made, and where it is: a cell of the cell tables (blocks,
/// covers, tiles, cells, holes, walls), the cells of an occupation or a swap, a block's cells when its state, cell,
/// colour, kind or switches change, a column when its blocks start or stop moving; the in-game state and a table
/// cleared whole change everything.
/// <para>
/// A resting block's poll (may I fall, is there a match through me) reads the board while this records where it
/// reads (<see cref="BeginReading"/>): the cells of the board's look-ups and the columns whose moving blocks it
/// counts. Its answer stays what it was while nothing there changes, so a block that found nothing to do watches
/// that part of the board (<see cref="BoardWatchers.Watch"/>) and may leave the walk; a change there tells it first, and it
/// catches its timers up and polls again. Changes elsewhere cost it nothing.
/// </para>
/// </summary>
public sealed class BoardVersion
{
    // The cells of the board frame and a margin, as in the cell maps: a change anywhere else counts as a change
    // of everything, and a look anywhere else needs no noting (it can only change by such a change).
    internal const int Side = 16;

    /// <summary>The resting blocks that watch parts of this board.</summary>
    internal BoardWatchers Watchers { get; } = new();

    /// <summary>The current count.</summary>
    public long Value { get; private set; }

    /// <summary>The frame of the last change.</summary>
    public int ChangedInFrame { get; private set; } = -1;

    private readonly int[] _cellChangedInFrame = NewFrames(Side * Side);
    private int _everythingChangedInFrame = -1;

    private static int[] NewFrames(int n)
    {
        var frames = new int[n];
        Array.Fill(frames, -1);
        return frames;
    }

    // ---- what changes ----

    /// <summary>Everything may have changed: every watcher is told.</summary>
    internal void Changing()
    {
        Moved();
        _everythingChangedInFrame = Time.FrameCount;
        if (Watchers.Count > 0) Watchers.TellEveryone();
    }

    /// <summary>What a poll reads at cell <paramref name="p"/> is about to change.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Changing(Point p)
    {
        if ((uint)p.x >= Side || (uint)p.y >= Side) { Changing(); return; }
        Moved();
        int slot = p.y * Side + p.x;
        _cellChangedInFrame[slot] = Time.FrameCount;
        if (Watchers.Count > 0) Watchers.TellCell(slot);
    }

    /// <summary>Column <paramref name="x"/> starts or stops counting as falling.</summary>
    internal void ChangingColumn(int x)
    {
        if ((uint)x >= Side) { Changing(); return; }
        Moved();
        if (Watchers.Count > 0) Watchers.TellColumn(x);
    }

    private void Moved()
    {
        Value++;
        ChangedInFrame = Time.FrameCount;
    }

    /// <summary>Nothing changed within <paramref name="reach"/> cells of <paramref name="p"/> in this frame or the
    /// <paramref name="frames"/> before (a poll answered there now is likely to hold).</summary>
    internal bool StillAround(Point p, int reach, int frames)
    {
        int since = Time.FrameCount - frames;
        if (_everythingChangedInFrame >= since) return false;
        if (ChangedInFrame < since) return true;
        int x0 = Math.Max(0, p.x - reach), x1 = Math.Min(Side - 1, p.x + reach);
        int y0 = Math.Max(0, p.y - reach), y1 = Math.Min(Side - 1, p.y + reach);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (_cellChangedInFrame[y * Side + x] >= since) return false;
        return true;
    }

    // ---- where a poll reads ----

    private int _readingDepth;
    private bool _reading;
    private BoardRegion _read;

    /// <summary>True while a poll's reads are being noted.</summary>
    internal bool Reading => _reading;

    /// <summary>Starts noting where the board is read; gives what an enclosing poll read so far, for
    /// <see cref="EndReading"/> (a poll within a poll adds its reads to the outer one's too).</summary>
    internal BoardRegion BeginReading()
    {
        var outer = _read;
        _readingDepth++;
        _reading = true;
        _read = BoardRegion.Empty;
        return outer;
    }

    /// <summary>Stops noting; the part of the board read since the <see cref="BeginReading"/> that gave
    /// <paramref name="outer"/>.</summary>
    internal BoardRegion EndReading(BoardRegion outer)
    {
        var read = _read;
        _readingDepth--;
        _reading = _readingDepth > 0;
        _read = _reading ? outer.Union(read) : BoardRegion.Empty;
        return read;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void NoteRead(Point p)
    {
        if (_reading && (uint)p.x < Side && (uint)p.y < Side) _read.AddCell(p.x, p.y);
    }

    /// <summary>The columns read so far do not bear on the answer.</summary>
    internal void ForgetColumnReads()
    {
        _read.C0 = sbyte.MaxValue;
        _read.C1 = -1;
    }

    internal void NoteColumnRead(int x)
    {
        if (_reading && (uint)x < Side) _read.AddColumn(x);
    }
}
