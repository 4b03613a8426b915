using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>A block's part in a lesson: the role the lesson picked it for, the way it is told to be swapped, and
/// the pick poses it shows for a lesson or a hint. Cleared each time the pooled block is taken into use.</summary>
public sealed class BlockLessonRole
{
    public TutorialRecommendType Role { get; private set; } = TutorialRecommendType.None;
    public DirectionType Direction { get; private set; } = DirectionType.None;

    /// <summary>True while a lesson has picked the block for a role.</summary>
    public bool IsPicked => Role != TutorialRecommendType.None;

    public void Pick(TutorialRecommendType role, DirectionType direction)
    {
        Role = role;
        Direction = direction;
    }

    public void Clear() => Pick(TutorialRecommendType.None, DirectionType.None);

    /// <summary>Whether the lesson lets a block on <paramref name="from"/> be swapped with the one on
    /// <paramref name="pair"/>: only a block picked to be swapped, and only the way it was told.</summary>
    public bool AllowsSwap(Point from, Point pair)
    {
        if (Role != TutorialRecommendType.Swap) return false;
        return Direction switch
        {
            DirectionType.Bottom => pair.y > from.y,
            DirectionType.Top => pair.y < from.y,
            DirectionType.Right => pair.x > from.x,
            DirectionType.Left => pair.x < from.x,
            _ => false,
        };
    }

    /// <summary>The pick pose of a block a lesson lifts, leaning the way it is to be swapped.</summary>
    public static string PickPose(DirectionType direction) => direction switch
    {
        DirectionType.Bottom => "Pick_Down",
        DirectionType.Top => "Pick_Up",
        DirectionType.Right => "Pick_Right",
        DirectionType.Left => "Pick_Left",
        _ => "Pick_Ready",
    };

    /// <summary>The hint's pose of the block a move takes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static string PoseTowards(Point from, Point to) =>
        to.x < from.x ? "Pick_Left" : to.x > from.x ? "Pick_Right" : to.y < from.y ? "Pick_Up" : to.y > from.y ? "Pick_Down" : "Pick_Ready";
}
