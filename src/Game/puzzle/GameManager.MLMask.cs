using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The training agent's action mask: which commands the board would take as a move right now.</summary>
public partial class GameManager
{
    /// <summary>
    /// Marks every command that would count as a move on the resting board: a swap the board takes (a match at
    /// either end, a bomb that goes off, an off-work block that leaves) or a tap on a bomb. Everything else would
    /// be refused as an invalid move. The test is made in the look-ups only; nothing moves.
    /// </summary>
    public int ML_FillActionMask(Span<bool> mask) => ML_FillActionMask(mask, ML_CommandLayout);

    /// <summary>As <see cref="ML_FillActionMask(Span{bool})"/>, for the commands of <paramref name="layout"/>.</summary>
    public int ML_FillActionMask(Span<bool> mask, MLCommandLayout layout) => ML_FillActionMask(mask, layout, allowGrid: true);

    /// <summary>As <see cref="ML_FillActionMask(Span{bool}, MLCommandLayout)"/>; without <paramref name="allowGrid"/> every swap is
    /// tried by the board's own match search (the grid answers the same, faster).</summary>
    internal int ML_FillActionMask(Span<bool> mask, MLCommandLayout layout, bool allowGrid)
    {
        int n = Math.Min(mask.Length, layout.CommandCount);
        mask.Clear();
        if (_board.InGameState != InGameStateType.InProgress || !HasBoardRect) return 0;
        bool grid = allowGrid && _matchGrid.Build(this);
        int valid = 0;
        for (int c = 0; c < n; c++)
        {
            if (!layout.DecodeOnBoard(c, out var start, out var end)) continue;
            // A swap counts or not whichever of its two cells it is named from: the command naming it the other
            // way round, when already answered, gives the answer.
            int mirror = start == end ? -1 : layout.EncodeOnBoard(end, start);
            bool ok = mirror >= 0 && mirror < c ? mask[mirror]
                : start == end ? ML_IsUsableBomb(start) : ML_IsCountingSwap(start, end, grid);
            mask[c] = ok;
            if (ok) valid++;
        }
        _search.ForgetResults();
        return valid;
    }

    private readonly MatchGrid _matchGrid = new();

    /// <summary>
    /// A run of three that no block has taken yet: a resting board can hold one for up to half a second, until the
    /// idle check of one of its blocks finds it. Moves planned on such a board would meet a board that changes
    /// under them.
    /// </summary>
    public bool ML_HasPendingMatch()
    {
        bool found = ML_PendingMatchOnGrid() ?? ML_PendingMatchBySearch();
        _search.ForgetResults();
        return found;
    }

    internal bool ML_PendingMatchBySearch()
    {
        foreach (var b in AllBlocks)
        {
            if (b.BlockType != BlockType.Normal || HasCover(b.Coord) || !b.Occupied) continue;
            if (FindCompletedClustersOnBoard(b.Coord, ClusteringSourceType.Help)) return true;
        }
        return false;
    }

    /// <summary>The same question answered by the colour grid; null when the grid cannot answer for this board.</summary>
    internal bool? ML_PendingMatchOnGrid()
    {
        if (!_matchGrid.Read(this)) return null;
        foreach (var kv in _board.Blocks)
        {
            var b = kv.Value.Controller;
            if (b == null || b.BlockType != BlockType.Normal || HasCover(b.Coord) || !b.Occupied) continue;
            if (!_matchGrid.Contains(b.Coord)) return null;
            if (_matchGrid.GroupHasShape(b.Coord)) return true;
        }
        return false;
    }

    private bool ML_IsUsableBomb(Point p) =>
        GetBlockController(p) is BlockBomb bomb && !HasCover(p) && bomb.State != Block.StateType.Destroy && !bomb.HasExploded;

    /// <summary>The checks of <see cref="ML_puzzleAction(int, MLAgent?)"/> and of the swap routine, then whether the swap would stand.</summary>
    private bool ML_IsCountingSwap(Point start, Point end, bool grid)
    {
        // The grid's answer first: most swaps form nothing, and the checks below only ever turn a yes into a no.
        if (grid && !ML_CountsOnGrid(_matchGrid.BlockAt(start), _matchGrid.BlockAt(end), start, end)) return false;
        if (!ML_IsValidPuzzlePos(start) || !ML_IsValidPuzzlePos(end) || HasCover(start) || HasCover(end)) return false;
        if (IsExistBlockSwapInfo(start) || IsExistBlockSwapInfo(end)) return false;
        if (IsExistWallTile(start, end) || IsExistWallTile(end, start)) return false;
        if (GetBlockObject(start) == null || GetBlockObject(end) == null) return false;
        var src = GetBlockController(start);
        var tgt = GetBlockController(end);
        if (src == null || tgt == null || !src.ValidateSwap() || !tgt.ValidateSwap()) return false;
        if (IsTutorialProcess || IsFillStateConveyorBelt(start) || IsFillStateConveyorBelt(end)) return false;
        if (!ValidateSwapClustering(src, tgt)) return false;

        if (grid) return true; // the grid said the swap would stand
        int ia = _board.BlockAt[start], ib = _board.BlockAt[end];
        _board.SetBlockAt(start, ib);
        _board.SetBlockAt(end, ia);
        bool found;
        try
        {
            found = (src.BlockType == BlockType.Normal && FindCompletedClustersOnBoard(end, ClusteringSourceType.Help))
                 || (tgt.BlockType == BlockType.Normal && FindCompletedClustersOnBoard(start, ClusteringSourceType.Help));
        }
        finally
        {
            _board.SetBlockAt(start, ia);
            _board.SetBlockAt(end, ib);
        }
        return found || ML_FiresOnSwap(src, tgt.BlockType, end, found) || ML_FiresOnSwap(tgt, src.BlockType, start, found);
    }

    /// <summary>Whether the swap of these blocks would stand by the grid (a match formed, or a block that acts by itself).</summary>
    private bool ML_CountsOnGrid(Block? src, Block? tgt, Point start, Point end)
    {
        if (src == null || tgt == null) return false;
        bool formed = (src.BlockType == BlockType.Normal && _matchGrid.FormsShapeAfterSwap(start, end))
                   || (tgt.BlockType == BlockType.Normal && _matchGrid.FormsShapeAfterSwap(end, start));
        return formed || ML_FiresOnSwap(src, tgt.BlockType, end, formed) || ML_FiresOnSwap(tgt, src.BlockType, start, formed);
    }

    /// <summary>Whether a block dragged onto <paramref name="landing"/> acts by itself (as its own swap rule says).</summary>
    private bool ML_FiresOnSwap(Block b, BlockType partner, Point landing, bool found) => b switch
    {
        BlockBomb bomb => !bomb.IsImmuneState && !(b.BlockType != BlockType.MirrorBall && partner == BlockType.MirrorBall),
        BlockOffWork => partner != BlockType.SpecialDocument && (partner != BlockType.Normal || found) && IsExitSpot(landing),
        _ => false,
    };
}
