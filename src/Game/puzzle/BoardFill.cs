using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The fall and fill rules: where a block on a cell may move next. A block leaves its cell the way the cell's flow
/// points, straight on when the cell ahead takes the flow and is free, else down one of the two diagonals when the
/// way there is not walled off and no block is falling into that cell. A granted move takes the cell at once
/// (the block's id is booked on the cell it goes to and its old cell is left empty).
/// </summary>
public sealed class BoardFill
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private bool _peekOnly;

    public BoardFill(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>
    /// Asks for the next cell of block <paramref name="blockId"/> on <paramref name="c"/>: Fill with the cell taken,
    /// Pending when a cell it could go to is busy for now, End when it has nowhere to go.
    /// </summary>
    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination)
    {
        destination = Point.Zero;
        if (_gm.Board.HasCover(c) || !_board.BlockAt.ContainsKey(c)) return BlockFillResult.End;
        var cell = _gm.Board.FindCell(c);
        if (cell == null || cell.OutDirection == DirectionType.None) return BlockFillResult.End;
        var outDir = cell.OutDirection;
        var f = BoardDirections.Offset(outDir);
        var l = new Point(-f.y, f.x);
        var s = c + f;
        var x1 = c + l; var d1 = c + l + f;
        var x2 = c - l; var d2 = c - l + f;

        if (TakesFlow(outDir, s) && _gm.Board.HasCell(s) && !_gm.Board.HasCover(s) && !_gm.Board.HasWallBetween(c, s))
        {
            if (_gm.Blasts.IsBooked(s) || _gm.Swaps.Involves(s)) return BlockFillResult.Pending;
            if (!_gm.Board.HasBlock(s))
            {
                Reserve(c, s, blockId);
                destination = s;
                return BlockFillResult.Fill;
            }
            var bs = _gm.GetBlockController(s);
            if (bs != null && (bs.IsFillState() || bs.State == Block.StateType.Swap)) return BlockFillResult.Pending;
        }
        var r1 = TryDiagonal(c, s, x1, d1, outDir, blockId, out destination);
        if (r1 == BlockFillResult.Fill) return r1;
        var r2 = TryDiagonal(c, s, x2, d2, outDir, blockId, out destination);
        if (r2 == BlockFillResult.Fill) return r2;
        destination = Point.Zero;
        return r1 == BlockFillResult.End && r2 == BlockFillResult.End ? BlockFillResult.End : BlockFillResult.Pending;
    }

    /// <summary>What <see cref="TryOccupyingCell"/> would answer now, without taking a cell.</summary>
    public BlockFillResult PeekOccupyingCell(Point c, int blockId)
    {
        _peekOnly = true;
        try { return TryOccupyingCell(c, blockId, out _); }
        finally { _peekOnly = false; }
    }

    private bool TakesFlow(DirectionType outDir, Point target)
    {
        var cell = _gm.Board.FindCell(target);
        return cell != null && PassesOn(outDir, cell.GetInDirection());
    }

    private void Reserve(Point from, Point to, int blockId)
    {
        if (_peekOnly) return;
        _board.SetBlockAt(from, -1);
        _board.SetBlockAt(to, blockId);
    }

    private BlockFillResult TryDiagonal(Point c, Point s, Point x, Point d, DirectionType outDir, int blockId, out Point destination)
    {
        destination = Point.Zero;
        var dCell = _gm.Board.FindCell(d);
        if (dCell != null && !PassesOn(outDir, dCell.GetInDirection())) return BlockFillResult.End;
        if (!_gm.Board.HasCell(d) || _gm.Board.HasCover(d)) return BlockFillResult.End;
        bool sidePath = !_gm.Board.HasWallBetween(c, x) && !_gm.Board.HasWallBetween(x, d);
        bool straightPath = !_gm.Board.HasWallBetween(c, s) && !_gm.Board.HasWallBetween(s, d);
        if (!sidePath && !straightPath) return BlockFillResult.End;
        var bd = _gm.GetBlockController(d);
        // A settled block on a free cell ends the look either way; the walk up its column is only asked otherwise.
        if (bd != null && !bd.IsFillState() && bd.State != Block.StateType.Swap && !_gm.Blasts.IsBooked(d) && !_gm.Swaps.Involves(d))
            return BlockFillResult.End;
        if (IsBlockFallingInto(d)) return BlockFillResult.End;
        if (_gm.Blasts.IsBooked(d) || _gm.Swaps.Involves(d)) return BlockFillResult.Pending;
        if (bd != null) return bd.IsFillState() || bd.State == Block.StateType.Swap ? BlockFillResult.Pending : BlockFillResult.End;
        if (_gm.Board.HasBlock(d)) return BlockFillResult.End;
        Reserve(c, d, blockId);
        destination = d;
        return BlockFillResult.Fill;
    }

    /// <summary>A flow leaving a cell the way <paramref name="from"/> points enters a cell whose flow comes in from
    /// <paramref name="to"/> when the two meet head on.</summary>
    public static bool PassesOn(DirectionType from, DirectionType to)
    {
        if (from == DirectionType.None || to == DirectionType.None) return false;
        return BoardDirections.Opposite(from) == to;
    }

    /// <summary>The cell that feeds <paramref name="p"/> (the one its flow comes in from); the cell itself when it is none.</summary>
    public Point FeedOf(Point p)
    {
        var cell = _gm.Board.FindCell(p);
        if (cell == null) return p;
        return BoardDirections.Step(p, cell.GetInDirection());
    }

    /// <summary>
    /// A block is on its way into <paramref name="coord"/>: walking up the flow that feeds it (at most ten cells), a
    /// block that takes fills above an empty cell, a falling block, a spawn hole feeding the way, or a block moving
    /// out of a cell whose flow passes on into the way. A cover, a wall or a block that takes no fills ends the walk.
    /// </summary>
    public bool IsBlockFallingInto(Point coord)
    {
        bool passedEmpty = false;
        var current = coord;
        for (int step = 0; step < 10; step++)
        {
            if (!_gm.Board.HasCell(current)) return false;
            var cell = _gm.Board.FindCell(current);
            if (cell == null || _gm.Board.HasCover(current)) return false;
            var block = _gm.GetBlockController(current);
            // From here on a block found here takes fills (one that does not has ended the walk).
            if (block != null)
            {
                if (!block.EnableFill) return false;
                if (passedEmpty) return true;
            }
            var inDirection = cell.GetInDirection();
            if (_board.HoleAt.TryGetValue(current, out var hole) && BoardDirections.Opposite(hole.Direction) == inDirection)
                return true;
            var feed = BoardDirections.Step(current, inDirection);
            if (_gm.Board.HasWallBetween(current, feed)) return false;
            if (block == null) passedEmpty = true;
            else if (!block.IsIdleState())
            {
                if (block.IsFillState()) return true;
                var feedCell = _gm.Board.FindCell(feed);
                if (feedCell != null) return PassesOn(feedCell.OutDirection, inDirection);
            }
            current = feed;
        }
        return false;
    }
}
