using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The names of a block's poses that depend on a direction: its landing, and the pick poses of a lesson and
/// of the hint.</summary>
public static class BlockPoses
{
    /// <summary>The landing pose on a cell whose blocks come in from <paramref name="inDirection"/>.</summary>
    public static string Landing(DirectionType inDirection) => inDirection switch
    {
        DirectionType.Top => "Drop_Down",
        DirectionType.Right => "Drop_Left",
        DirectionType.Left => "Drop_Right",
        _ => "Drop_Up",
    };

    /// <summary>The pick pose of a block a lesson lifts, leaning the way it is to be swapped.</summary>
    public static string Pick(DirectionType direction) => direction switch
    {
        DirectionType.Bottom => "Pick_Down",
        DirectionType.Top => "Pick_Up",
        DirectionType.Right => "Pick_Right",
        DirectionType.Left => "Pick_Left",
        _ => "Pick_Ready",
    };

    /// <summary>The hint's pose of the block a move takes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static string Towards(Point from, Point to) =>
        to.x < from.x ? "Pick_Left" : to.x > from.x ? "Pick_Right" : to.y < from.y ? "Pick_Up" : to.y > from.y ? "Pick_Down" : "Pick_Ready";
}
