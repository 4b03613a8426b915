namespace Brindlemoor;

/// <summary>The board counts the blocks on their way, column by column (see <see cref="BoardState.IsColumnFalling"/>):
/// the count one block stands in, if any, kept so that it is taken back from the board and column it was given to.</summary>
public sealed class BlockMovingCount
{
    private GameManager? _board;
    private int _column;

    /// <summary>Stands in the count of <paramref name="column"/> on <paramref name="board"/>, or in none when it is
    /// null; a count held elsewhere is taken back first.</summary>
    public void StandIn(GameManager? board, int column)
    {
        if (_board == board && (board == null || _column == column)) return;
        Leave();
        if (board == null) return;
        board.Board.CountMovingBlock(column, 1);
        _board = board;
        _column = column;
    }

    /// <summary>Takes the block's count back, if it stands in one.</summary>
    public void Leave()
    {
        _board?.Board.CountMovingBlock(_column, -1);
        _board = null;
    }
}
