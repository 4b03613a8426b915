using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The obstacles' part of the board: ice objects (kept in <see cref="BoardState"/>) and the yoyo tracks
/// (walked by <see cref="YoyoTracks"/>), as the pieces ask for them.</summary>
public partial class GameManager
{
    public struct IceObjectInfo { public GameObject Go; public IceObject? Controller; }

    /// <summary>The way along the yoyo tracks and a yoyo's step.</summary>
    public YoyoTracks Yoyos { get; }

    public void RequestRemoveIceObject(Point coord, int blockId) => Removal.RemoveIceObject(coord, blockId);

    public IceObject? PickIceObjectControllerAtRandom() => BoardRandom.PickIceObject(_board);
}
