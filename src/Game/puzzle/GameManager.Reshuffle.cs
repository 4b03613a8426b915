using Brindlemoor.Common;

namespace Brindlemoor;

// Reshuffling a dead board: the board's face of BoardReshuffle.
public partial class GameManager
{
    public const int MaxReshuffleTries = BoardReshuffle.MaxReshuffleTries;
    public const int MaxClusterBreakPasses = BoardReshuffle.MaxClusterBreakPasses;
    public const int ReshuffleRadius = BoardReshuffle.ReshuffleRadius;

    /// <summary>The hint search and dead-board test of this board.</summary>
    public PuzzleHelper? Helper;

    /// <summary>Reshuffles since the last successful one.</summary>
    public int ShuffleGlobalCounter => _reshuffle.GlobalCounter;
    /// <summary>Tries the last reshuffle made (for tests and the developer's log).</summary>
    public int LastReshuffleTries => _reshuffle.LastTries;
    public bool LastReshuffleFoundMove => _reshuffle.LastFoundMove;
    public int ReshuffleCount => _reshuffle.Count;

    /// <summary>
    /// Asks for a reshuffle of a dead board; false when the request was dropped because a swap is under way
    /// (the caller must ask again later). After three reshuffles in a row that found no move, the stage is lost.
    /// </summary>
    public bool ShuffleBoard()
    {
        if (IsExistBlockSwap()) return false;
        if (_board.InGameState != InGameStateType.InProgress) return false;
        if (_reshuffle.OutOfTries)
        {
            ResultFlow.Fail();
            return true;
        }
        StartRoutine(ShuffleBoardProcess());
        return true;
    }

    public IEnumerator<object?> ShuffleBoardProcess() => _reshuffle.Process();

    public int PickNormalBlocksInRadiusForReshuffle(Point coord, int radius, BlockColorType colorType, List<Point> container) =>
        _reshuffle.PickNormalBlocksInRadius(coord, radius, colorType, container);
}
