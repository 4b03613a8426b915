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
        // Asked several times a frame: the blocks' and holes' part is kept while the board's change count and the
        // registry's size stand. A registered block's state, a hole's cell and the registry all move the count as the
        // live board's (a registry entry without a block only changes the size); a poll's reads are noted as read.
        var version = _board.Version;
        bool keep = !version.Reading && GameManager.Live == _gm;
        if (keep && version.Value == _keptVersion && _board.BlockListCount == _keptBlocks) return _keptAnswer;
        bool answer = BlocksAndHolesAtRest();
        if (keep)
        {
            _keptVersion = version.Value;
            _keptBlocks = _board.BlockListCount;
            _keptAnswer = answer;
        }
        return answer;
    }

    private long _keptVersion = -1;
    private int _keptBlocks = -1;
    private bool _keptAnswer;

    private bool BlocksAndHolesAtRest()
    {
        // Every registered block at rest, over a plain array (order does not matter here).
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

    /// <summary>Seconds a board must have rested before a move is chosen on it: past the moment a belt steps after
    /// a move (0.35 s of rest).</summary>
    public const float SettledSeconds = 0.4f;

    /// <summary>
    /// A board that will not change by itself, the board a move should be chosen on: at rest for
    /// <paramref name="restSeconds"/> (blocks above a cleared cell notice it only after a moment, belts step after a
    /// rest), no flying bomb, and no run that a block has yet to take.
    /// </summary>
    public bool IsSettled(float restSeconds = SettledSeconds) =>
        StableSeconds > restSeconds && IsStable() && _gm.FlyingBombs.Count == 0 && !_gm.ML.HasPendingMatch();

    /// <summary>Something happened on the board that the rest must start over from.</summary>
    public void Restart() => StableSeconds = 0;

    /// <summary>A falling block's base speed: slow in the first half second of movement, then quicker up to 5 after 3 s.</summary>
    public float FillBaseSpeed()
    {
        if (UnstableSeconds < 0.5f) return 0.1f;
        return Math.Max(0.1f, 5f * Math.Clamp(UnstableSeconds / 3f, 0f, 1f));
    }
}
