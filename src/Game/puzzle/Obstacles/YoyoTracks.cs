using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>One cell of a yoyo track: its kind of piece and how the map tile was turned.</summary>
public struct YoYoLineInfo
{
    public Point Coord;
    /// <summary>0 a bare track cell, 1 a straight piece, 2 a corner piece, 3 the goal cell.</summary>
    public int LineType;
    public DirectionType Rotation;
    public bool FlipX, FlipY;

    /// <summary>The two sides through which the track leaves this cell (first, second).</summary>
    public readonly (DirectionType First, DirectionType Second) Exits()
    {
        if (LineType != 2)
            return Rotation == DirectionType.None ? (DirectionType.Top, DirectionType.Bottom) : (DirectionType.Left, DirectionType.Right);
        return Rotation switch
        {
            DirectionType.Right => FlipX ? (DirectionType.Bottom, DirectionType.Right) : (DirectionType.Top, DirectionType.Left),
            DirectionType.Left => FlipX ? (DirectionType.Top, DirectionType.Left) : (DirectionType.Bottom, DirectionType.Right),
            _ => FlipX && FlipY ? (DirectionType.Top, DirectionType.Right) : (DirectionType.Bottom, DirectionType.Left),
        };
    }
}

/// <summary>Answer to a yoyo asking for its next step.</summary>
public enum YoYoMoveResult { Wait = 0, Reset = 1, MoveForward = 2, Goal = 3 }

/// <summary>
/// The way along the yoyo tracks (their cells are the board's, laid when the stage loads) and a yoyo's step,
/// which trades cells with whatever rests ahead.
/// </summary>
public sealed class YoyoTracks
{
    private readonly GameManager _gm;
    private readonly BoardState _board;

    public YoyoTracks(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>Two neighbouring track cells whose pieces lead into each other.</summary>
    public bool Connects(Point coord1, Point coord2)
    {
        if (!BoardDirections.AreNeighbours(coord1, coord2)) return false;
        if (!_board.YoyoLines.TryGetValue(coord1, out var a) || !_board.YoyoLines.TryGetValue(coord2, out var b)) return false;
        var (a1, a2) = a.Exits();
        var (b1, b2) = b.Exits();
        bool forth = BoardDirections.Step(coord1, a1) == coord2 || BoardDirections.Step(coord1, a2) == coord2;
        bool back = BoardDirections.Step(coord2, b1) == coord1 || BoardDirections.Step(coord2, b2) == coord1;
        return forth && back;
    }

    /// <summary>The next track cell from <paramref name="coord"/>, walking away from <paramref name="prevMoveCoord"/>.</summary>
    public bool TryGetNext(Point coord, Point prevMoveCoord, out YoYoLineInfo infoNext)
    {
        infoNext = default;
        var lines = _board.YoyoLines;
        if (!lines.TryGetValue(coord, out var info)) return false;
        var (e1, e2) = info.Exits();
        var p1 = BoardDirections.Step(coord, e1);
        var p2 = BoardDirections.Step(coord, e2);
        if (p1 != prevMoveCoord && lines.TryGetValue(p1, out var i1) && Connects(coord, p1))
        {
            infoNext = i1;
            return true;
        }
        if (p2 == prevMoveCoord) return false;
        if (!lines.TryGetValue(p2, out var i2)) return false;
        infoNext = i2;
        return Connects(coord, p2);
    }

    /// <summary>One step of the yoyo on <paramref name="coord"/>: it trades cells with whatever rests ahead.</summary>
    public YoYoMoveResult MoveForward(Point coord, Point prevMoveCoord)
    {
        var yoyo = _gm.GetBlockController(coord);
        if (yoyo == null || yoyo.BlockType != BlockType.Yoyo) return YoYoMoveResult.Reset;
        if (!TryGetNext(coord, prevMoveCoord, out var next)) return YoYoMoveResult.Reset;
        var n = next.Coord;
        if (_gm.Board.HasCover(n)) return YoYoMoveResult.Reset;
        if (_gm.Swaps.Involves(n)) return YoYoMoveResult.Wait;
        var ahead = _gm.GetBlockController(n);
        if (ahead != null)
        {
            if (ahead.IsFillState()) return YoYoMoveResult.Wait;
            _board.SetBlockAt(coord, ahead.Identifier);
            ahead.AssignStateFillYoyo(coord);
        }
        else _board.SetBlockAt(coord, -1);
        _board.SetBlockAt(n, yoyo.Identifier);
        yoyo.AssignStateFillYoyo(n);
        return next.LineType == 3 ? YoYoMoveResult.Goal : YoYoMoveResult.MoveForward;
    }
}
