using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The colour a normal block turns to when it must change: one of the stage's active colours other than its own and
/// its neighbours', tried in a shuffled order; when none is left, any active colour. The active colours are read once
/// for the stage the block serves, the neighbours' at each pick.
/// </summary>
public sealed class BlockRecolour
{
    private List<BlockColorType>? _active;
    private List<BlockColorType>? _neighbours;

    /// <summary>The block serves another stage now: its active colours are read again at the next pick.</summary>
    public void ForgetStage() => _active = null;

    /// <summary>The colours of a weight above 0 on the board's stage (none without the stage's weights).</summary>
    public void ReadActiveColors(GameManager? gm)
    {
        _active = new List<BlockColorType>();
        if (gm == null || !gm.Spawns.HasStageWeights) return;
        for (int c = 0; c < 6; c++)
            if (gm.GetBlockWeight((BlockColorType)c) > 0) _active.Add((BlockColorType)c);
    }

    /// <summary>The colours of the normal blocks beside <paramref name="at"/>.</summary>
    public void ReadNeighbours(GameManager? gm, Point at)
    {
        _neighbours ??= new List<BlockColorType>(4);
        _neighbours.Clear();
        if (gm == null) return;
        Span<Point> neighbours = stackalloc Point[4] { new(at.x - 1, at.y), new(at.x + 1, at.y), new(at.x, at.y - 1), new(at.x, at.y + 1) };
        foreach (var p in neighbours)
        {
            if (!gm.Board.HasCell(p)) continue;
            var b = gm.GetBlockController(p);
            if (b != null && b.BlockType == BlockType.Normal && b.ColorType != BlockColorType.None) _neighbours.Add(b.ColorType);
        }
    }

    public bool IsNeighbour(BlockColorType color) => _neighbours != null && _neighbours.Contains(color);

    /// <summary>The colour a block of <paramref name="current"/> on <paramref name="at"/> turns to.</summary>
    public BlockColorType Pick(GameManager? gm, Point at, BlockColorType current)
    {
        if (_active == null) ReadActiveColors(gm);
        var active = _active!;
        if (active.Count == 0) return current;
        ReadNeighbours(gm, at);
        var shuffled = active.ToList();
        BoardRandom.Shuffle(shuffled);
        foreach (var c in shuffled)
            if (c != current && !IsNeighbour(c)) return c;
        Log.Debug($"[{at.x},{at.y}] No active color for {current} (" + string.Concat(active.Select(c => c + ", ")) + ")");
        return active[Rng.Range(0, active.Count)];
    }
}
