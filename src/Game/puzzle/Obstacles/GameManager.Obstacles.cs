using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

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

public partial class GameManager
{
    public struct IceObjectInfo { public GameObject Go; public IceObject? Controller; }

    private readonly OrderedDictionary<int, IceObjectInfo> _iceObjects = new();
    private readonly OrderedDictionary<Point, YoYoLineInfo> _yoyoLines = new();
    private readonly Dictionary<Point, YoyoLine> _yoyoLinePieces = new();

    /// <summary>The drawn track pieces placed at load, by cell (a piece leaves when the yoyo enters its cell).</summary>
    public IReadOnlyDictionary<Point, YoyoLine> YoyoLinePieces => _yoyoLinePieces;

    public int IceObjectCount => _iceObjects.Count;
    public IEnumerable<IceObject> IceObjects
    {
        get
        {
            foreach (var kv in _iceObjects)
                if (kv.Value.Controller != null) yield return kv.Value.Controller;
        }
    }

    public IEnumerable<Cover> Covers
    {
        get
        {
            foreach (var kv in _board.Covers)
                if (kv.Value.Controller != null) yield return kv.Value.Controller;
        }
    }

    public IEnumerable<Tile> Tiles
    {
        get
        {
            foreach (var kv in _board.Tiles)
                if (kv.Value.Controller != null) yield return kv.Value.Controller;
        }
    }

    /// <summary>The general rotation rule of map tiles: without the diagonal flag no rotation and the flips as
    /// written; with it Right (horizontal flag) or Left, flipped on x when both other flags agree.</summary>
    public static (DirectionType Rotation, bool FlipX, bool FlipY) GetBlockRotationInfo(long dataId)
    {
        var (rotation, flipX, flipY) = TileIds.GetBlockRotationInfo(TileIds.Flags(dataId));
        return (rotation, flipX, flipY);
    }

    // ---- laid by the loader ----

    internal void AddIceObject(IceObjectInfo info) => _iceObjects[info.Controller!.Identifier] = info;

    /// <summary>A yoyo track cell, with the drawn piece on it when it has one.</summary>
    internal void AddYoyoLine(YoYoLineInfo line, YoyoLine? piece)
    {
        if (piece != null) _yoyoLinePieces[line.Coord] = piece;
        _yoyoLines[line.Coord] = line;
    }

    // ---- ice objects ----

    public IceObject? GetIceObjectController(int blockId) => _iceObjects.TryGetValue(blockId, out var info) ? info.Controller : null;

    /// <summary>Counts the ice-object goal once (the colour value carries the picture) and gives the object back.</summary>
    public void RequestRemoveIceObject(Point coord, int blockId)
    {
        if (!_iceObjects.TryGetValue(blockId, out var info)) return;
        _iceObjects.Remove(blockId);
        if (info.Controller is { } obj)
        {
            int colour = (obj.IconOffset & 0xFF) + 16 * ((int)obj.BaseRotation % 16);
            ProcessObjective(coord, BlockType.TileIceObject, (BlockColorType)colour, -1);
        }
        BoardPool.Return(info.Go);
    }

    public IceObject? PickIceObjectControllerAtRandom()
    {
        if (_iceObjects.Count == 0) return null;
        int i = Rng.General.Range(0, _iceObjects.Count);
        return _iceObjects.GetAt(i).Value.Controller;
    }

    // ---- yoyo tracks ----

    public bool IsExistYoyoLine(Point coord) => _yoyoLines.ContainsKey(coord);

    public bool TryGetYoyoLine(Point coord, out YoYoLineInfo info) => _yoyoLines.TryGetValue(coord, out info);

    public bool CanThroughYoyoLine(Point coord1, Point coord2)
    {
        if (!IsAdjacentCoord(coord1, coord2)) return false;
        if (!_yoyoLines.TryGetValue(coord1, out var a) || !_yoyoLines.TryGetValue(coord2, out var b)) return false;
        var (a1, a2) = a.Exits();
        var (b1, b2) = b.Exits();
        bool forth = BoardDirections.Step(coord1, a1) == coord2 || BoardDirections.Step(coord1, a2) == coord2;
        bool back = BoardDirections.Step(coord2, b1) == coord1 || BoardDirections.Step(coord2, b2) == coord1;
        return forth && back;
    }

    /// <summary>The next track cell from <paramref name="coord"/>, walking away from <paramref name="prevMoveCoord"/>.</summary>
    public bool GetNextYoyoPath(Point coord, Point prevMoveCoord, out YoYoLineInfo infoNext)
    {
        infoNext = default;
        if (!_yoyoLines.TryGetValue(coord, out var info)) return false;
        var (e1, e2) = info.Exits();
        var p1 = BoardDirections.Step(coord, e1);
        var p2 = BoardDirections.Step(coord, e2);
        if (p1 != prevMoveCoord && _yoyoLines.TryGetValue(p1, out var i1) && CanThroughYoyoLine(coord, p1))
        {
            infoNext = i1;
            return true;
        }
        if (p2 == prevMoveCoord) return false;
        if (!_yoyoLines.TryGetValue(p2, out var i2)) return false;
        infoNext = i2;
        return CanThroughYoyoLine(coord, p2);
    }

    /// <summary>One step of the yoyo on <paramref name="coord"/>: it trades cells with whatever rests ahead.</summary>
    public YoYoMoveResult RequestMoveForwardYoyo(Point coord, Point prevMoveCoord)
    {
        var yoyo = GetBlockController(coord);
        if (yoyo == null || yoyo.BlockType != BlockType.Yoyo) return YoYoMoveResult.Reset;
        if (!GetNextYoyoPath(coord, prevMoveCoord, out var next)) return YoYoMoveResult.Reset;
        var n = next.Coord;
        if (HasCover(n)) return YoYoMoveResult.Reset;
        if (IsExistBlockSwapInfo(n)) return YoYoMoveResult.Wait;
        var ahead = GetBlockController(n);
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

    internal static Vector3 CellPosition3(Point p) => new(CalculateCellPostion(p), 0);
}
