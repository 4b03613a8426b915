using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The obstacles' part of the board: ice objects (in <see cref="BoardState"/>) and the yoyo tracks
/// (<see cref="YoyoTracks"/>), as the loader lays them and the pieces ask for them.</summary>
public partial class GameManager
{
    public struct IceObjectInfo { public GameObject Go; public IceObject? Controller; }

    /// <summary>The way along the yoyo tracks and a yoyo's step.</summary>
    public YoyoTracks Yoyos { get; }

    /// <summary>How a map tile is turned, from the flip flags of its id.</summary>
    public static TileRotationInfo GetBlockRotationInfo(long dataId) => TileIds.GetBlockRotationInfo(TileIds.Flags(dataId));

    internal void AddIceObject(IceObjectInfo info) => _board.StoreIceObject(info.Controller!.Identifier, info);
    internal void AddYoyoLine(YoYoLineInfo line, YoyoLine? piece) => _board.AddYoyoLine(line, piece);

    public void RequestRemoveIceObject(Point coord, int blockId) => Removal.RemoveIceObject(coord, blockId);

    public IceObject? PickIceObjectControllerAtRandom()
    {
        var ice = _board.IceObjects;
        return ice.Count == 0 ? null : ice.GetAt(Rng.General.Range(0, ice.Count)).Value.Controller;
    }

    public bool IsExistYoyoLine(Point coord) => _board.YoyoLines.ContainsKey(coord);
    public bool CanThroughYoyoLine(Point coord1, Point coord2) => Yoyos.Connects(coord1, coord2);
    public bool GetNextYoyoPath(Point coord, Point prevMoveCoord, out YoYoLineInfo infoNext) => Yoyos.TryGetNext(coord, prevMoveCoord, out infoNext);
    public YoYoMoveResult RequestMoveForwardYoyo(Point coord, Point prevMoveCoord) => Yoyos.MoveForward(coord, prevMoveCoord);
}
