using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>A block's part in a lesson: the role the lesson picked it for and the way it is told to be swapped.
/// Cleared each time the pooled block is taken into use.</summary>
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
}
