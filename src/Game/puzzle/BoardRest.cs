using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Whether the board is at rest, and for how long it has been (or has not been). At rest means no cell is held, no
/// hammer is held, no mirror ball is sweeping, every block idles and every hole has a block. The board's frame
/// counts the seconds while play goes on; a hammer's hit or a goal's change starts the rest again.
/// </summary>
public sealed class BoardRest
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private readonly ActiveItemSlot _activeItem;
    private readonly MirrorBallQueue _mirrorBalls;

    public BoardRest(GameManager gm, BoardState board, ActiveItemSlot activeItem, MirrorBallQueue mirrorBalls)
    {
        _gm = gm;
        _board = board;
        _activeItem = activeItem;
        _mirrorBalls = mirrorBalls;
    }

    /// <summary>Seconds the board has been at rest (0 while it moves).</summary>
    public float StableSeconds { get; private set; }
    /// <summary>Seconds the board has been moving (0 while it rests).</summary>
    public float UnstableSeconds { get; private set; }

    public bool IsStable()
    {
        if (_board.Occupations.Count > 0) return false;
        if (_activeItem.State != ActiveItemState.None) return false;
        if (_mirrorBalls.Count > 0) return false;
        // Every registered block at rest: asked several times a frame, so over a plain array (order does not matter here).
        for (int i = 0; i < _board.BlockListCount; i++)
        {
            var b = _board.BlockInList(i);
            if (b == null || !b.IsIdleState()) return false;
        }
        foreach (var kv in _board.Holes)
            if (!_gm.Board.HasCover(kv.Key) && !_gm.Board.HasBlock(kv.Key)) return false;
        return true;
    }

    /// <summary>A frame of play passed with the board at rest or not.</summary>
    public void Tick(float dt, bool stable)
    {
        if (stable) { StableSeconds += dt; UnstableSeconds = 0; }
        else { StableSeconds = 0; UnstableSeconds += dt; }
    }

    /// <summary>Something happened on the board that the rest must start over from.</summary>
    public void Restart() => StableSeconds = 0;

    /// <summary>A falling block's base speed: slow in the first half second of movement, then quicker up to 5 after 3 s.</summary>
    public float FillBaseSpeed()
    {
        if (UnstableSeconds < 0.5f) return 0.1f;
        return Math.Max(0.1f, 5f * Math.Clamp(UnstableSeconds / 3f, 0f, 1f));
    }
}
