using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The training agent's action mask: which commands the board would take as a move right now (a swap the board
/// takes, or a tap on a bomb), and whether a resting board still holds a run no block has taken. Answered by the
/// colour grid where it can, else by the board's own match search on the swapped cells; nothing moves.
/// </summary>
public sealed class MLActionMask
{
    private readonly GameManager _gm;
    private readonly MLBoardView _view;
    private readonly MatchGrid _grid = new();

    public MLActionMask(GameManager gm, MLBoardView view)
    {
        _gm = gm;
        _view = view;
    }

    /// <summary>Marks every command of <paramref name="layout"/> that would count as a move; without
    /// <paramref name="allowGrid"/> every swap is tried by the board's own match search. The count marked.</summary>
    public int Fill(Span<bool> mask, MLCommandLayout layout, bool allowGrid)
    {
        int n = Math.Min(mask.Length, layout.CommandCount);
        mask.Clear();
        if (_gm.InGameState != InGameStateType.InProgress || !_view.HasBoardRect) return 0;
        bool grid = allowGrid && _grid.Build(_gm);
        int valid = 0;
        for (int c = 0; c < n; c++)
        {
            // A swap counts or not whichever of its two cells it is named from: the command naming it the other
            // way round, when already answered, gives the answer.
            int mirror = layout.Mirror(c);
            bool ok;
            if (mirror >= 0 && mirror < c) ok = mask[mirror];
            else if (!layout.DecodeOnBoard(c, out var start, out var end)) continue;
            else ok = start == end ? IsUsableBomb(start, grid ? _grid.BlockAt(start) : _gm.GetBlockController(start)) : IsCountingSwap(start, end, grid);
            mask[c] = ok;
            if (ok) valid++;
        }
        _gm.Matches.ForgetResults();
        return valid;
    }

    /// <summary>
    /// A run of three that no block has taken yet: a resting board can hold one for up to half a second, until the
    /// idle check of one of its blocks finds it. Moves planned on such a board would meet a board that changes
    /// under them.
    /// </summary>
    public bool HasPendingMatch()
    {
        bool found = PendingMatchOnGrid() ?? PendingMatchBySearch();
        _gm.Matches.ForgetResults();
        return found;
    }

    public bool PendingMatchBySearch()
    {
        var gm = _gm;
        foreach (var b in gm.Census.All)
        {
            if (b.BlockType != BlockType.Normal || gm.Board.HasCover(b.Coord) || !b.Occupied) continue;
            if (gm.Matches.FindCompletedClustersOnBoard(b.Coord, ClusteringSourceType.Help)) return true;
        }
        return false;
    }

    /// <summary>The same question answered by the colour grid; null when the grid cannot answer for this board.</summary>
    public bool? PendingMatchOnGrid()
    {
        var gm = _gm;
        if (!_grid.Read(gm)) return null;
        foreach (var kv in gm.Board.Blocks)
        {
            var b = kv.Value.Controller;
            if (b == null || b.BlockType != BlockType.Normal || gm.Board.HasCover(b.Coord) || !b.Occupied) continue;
            if (!_grid.Contains(b.Coord)) return null;
            if (_grid.GroupHasShape(b.Coord)) return true;
        }
        return false;
    }

    public bool IsUsableBomb(Point p) => IsUsableBomb(p, _gm.GetBlockController(p));

    // The block on the cell as the board's look-up gives it (the grid read keeps them).
    private bool IsUsableBomb(Point p, Block? block) =>
        block is BlockBomb bomb && !_gm.Board.HasCover(p) && bomb.State != Block.StateType.Destroy && !bomb.HasExploded;

    /// <summary>The checks of the agent's command and of the swap routine, then whether the swap would stand.</summary>
    private bool IsCountingSwap(Point start, Point end, bool grid)
    {
        var gm = _gm;
        // The grid's answer first: most swaps form nothing, and the checks below only ever turn a yes into a no.
        if (grid && !CountsOnGrid(_grid.BlockAt(start), _grid.BlockAt(end), start, end)) return false;
        if (!_view.InRect(start) || !_view.InRect(end) || gm.Board.HasCover(start) || gm.Board.HasCover(end)) return false;
        if (gm.Swaps.Involves(start) || gm.Swaps.Involves(end)) return false;
        if (gm.Board.HasWallBetween(start, end) || gm.Board.HasWallBetween(end, start)) return false;
        if (gm.Board.FindBlockObject(start) == null || gm.Board.FindBlockObject(end) == null) return false;
        var src = gm.GetBlockController(start);
        var tgt = gm.GetBlockController(end);
        if (src == null || tgt == null || !src.ValidateSwap() || !tgt.ValidateSwap()) return false;
        if (gm.IsTutorialProcess || gm.IsFillStateConveyorBelt(start) || gm.IsFillStateConveyorBelt(end)) return false;
        if (!BlockSwaps.CanPair(src, tgt)) return false;

        if (grid) return true; // the grid said the swap would stand
        var board = gm.Board;
        int ia = board.BlockAt[start], ib = board.BlockAt[end];
        board.SetBlockAt(start, ib);
        board.SetBlockAt(end, ia);
        bool found;
        try
        {
            found = (src.BlockType == BlockType.Normal && gm.Matches.FindCompletedClustersOnBoard(end, ClusteringSourceType.Help))
                 || (tgt.BlockType == BlockType.Normal && gm.Matches.FindCompletedClustersOnBoard(start, ClusteringSourceType.Help));
        }
        finally
        {
            board.SetBlockAt(start, ia);
            board.SetBlockAt(end, ib);
        }
        return found || FiresOnSwap(src, tgt.BlockType, end, found) || FiresOnSwap(tgt, src.BlockType, start, found);
    }

    /// <summary>Whether the swap of these blocks would stand by the grid (a match formed, or a block that acts by itself).</summary>
    private bool CountsOnGrid(Block? src, Block? tgt, Point start, Point end)
    {
        if (src == null || tgt == null) return false;
        bool formed = (src.BlockType == BlockType.Normal && _grid.FormsShapeAfterSwap(start, end))
                   || (tgt.BlockType == BlockType.Normal && _grid.FormsShapeAfterSwap(end, start));
        return formed || FiresOnSwap(src, tgt.BlockType, end, formed) || FiresOnSwap(tgt, src.BlockType, start, formed);
    }

    /// <summary>Whether a block dragged onto <paramref name="landing"/> acts by itself (as its own swap rule says).</summary>
    private bool FiresOnSwap(Block b, BlockType partner, Point landing, bool found) => b switch
    {
        BlockBomb bomb => !bomb.IsImmuneState && !(b.BlockType != BlockType.MirrorBall && partner == BlockType.MirrorBall),
        BlockOffWork => partner != BlockType.SpecialDocument && (partner != BlockType.Normal || found) && _gm.IsExitSpot(landing),
        _ => false,
    };
}
