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
        if (_board.HasCover(c) || !_board.BlockAt.ContainsKey(c)) return BlockFillResult.End;
        var cell = _board.FindCell(c);
        if (cell == null || cell.OutDirection == DirectionType.None) return BlockFillResult.End;
        var outDir = cell.OutDirection;
        var f = BoardDirections.Offset(outDir);
        var l = new Point(-f.y, f.x);
        var s = c + f;
        var x1 = c + l; var d1 = c + l + f;
        var x2 = c - l; var d2 = c - l + f;

        if (TakesFlow(outDir, s) && _board.HasCell(s) && !_board.HasCover(s) && !_board.HasWallBetween(c, s))
        {
            if (_gm.Blasts.IsBooked(s) || _gm.Swaps.Involves(s)) return BlockFillResult.Pending;
            if (!HasBlockAt(s, out var bs))
            {
                Reserve(c, s, blockId);
                destination = s;
                return BlockFillResult.Fill;
            }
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
        var cell = _board.FindCell(target);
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
        var dCell = _board.FindCell(d);
        if (dCell != null && !PassesOn(outDir, dCell.GetInDirection())) return BlockFillResult.End;
        if (!_board.HasCell(d) || _board.HasCover(d)) return BlockFillResult.End;
        bool sidePath = !_board.HasWallBetween(c, x) && !_board.HasWallBetween(x, d);
        bool straightPath = !_board.HasWallBetween(c, s) && !_board.HasWallBetween(s, d);
        if (!sidePath && !straightPath) return BlockFillResult.End;
        bool occupied = HasBlockAt(d, out var bd);
        // A settled block on a free cell ends the look either way; the walk up its column is only asked otherwise.
        if (bd != null && !bd.IsFillState() && bd.State != Block.StateType.Swap && !_gm.Blasts.IsBooked(d) && !_gm.Swaps.Involves(d))
            return BlockFillResult.End;
        if (IsBlockFallingInto(d)) return BlockFillResult.End;
        if (_gm.Blasts.IsBooked(d) || _gm.Swaps.Involves(d)) return BlockFillResult.Pending;
        if (bd != null) return bd.IsFillState() || bd.State == Block.StateType.Swap ? BlockFillResult.Pending : BlockFillResult.End;
        if (occupied) return BlockFillResult.End;
        Reserve(c, d, blockId);
        destination = d;
        return BlockFillResult.Fill;
    }

    /// <summary>The cell holds a block's id (<see cref="BoardState.HasBlock"/>), and the block registered under it if
    /// any (<see cref="BoardState.FindBlock"/>), from one look.</summary>
    private bool HasBlockAt(Point p, out Block? block)
    {
        block = null;
        if (!_board.BlockAt.TryGetValue(p, out int id) || id < 0) return false;
        if (_board.TryGetBlock(id, out var info)) block = info.Controller;
        return true;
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
        var cell = _board.FindCell(p);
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
            if (!_board.HasCell(current)) return false;
            var cell = _board.FindCell(current);
            if (cell == null || _board.HasCover(current)) return false;
            var block = _board.FindBlock(current);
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
            if (_board.HasWallBetween(current, feed)) return false;
            if (block == null) passedEmpty = true;
            else if (!block.IsIdleState())
            {
                if (block.IsFillState()) return true;
                var feedCell = _board.FindCell(feed);
                if (feedCell != null) return PassesOn(feedCell.OutDirection, inDirection);
            }
            current = feed;
        }
        return false;
    }
}
