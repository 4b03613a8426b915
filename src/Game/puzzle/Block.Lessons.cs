using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>A block's part in a lesson and in the hint, kept by its <see cref="BlockLessonRole"/>; the block
/// shows the poses and takes the lesson's layer.</summary>
public partial class Block
{
    private readonly BlockLessonRole _lesson = new();

    public TutorialRecommendType TutorialRecommendType => _lesson.Role;
    public DirectionType TutorialMoveDirection => _lesson.Direction;

    public void OnSelectedTutorialTarget(TutorialRecommendType type, DirectionType directionType)
    {
        AssignSortingOrder(_kTutorialOrderInLayer);
        _lesson.Pick(type, directionType);
        if (type == TutorialRecommendType.None) return;
        _sanim?.SetAnimation(BlockPoses.Pick(directionType), true);
    }

    /// <summary>Put back under the lesson's cover: the lift's pick pose ends with it (the role and direction stay).</summary>
    public void OnResetTutorialTarget()
    {
        AssignSortingOrder(_kDefaultOrderInLayer);
        if (_sanim != null && _sanim.CurrentAnimation.StartsWith("Pick_", StringComparison.Ordinal)) PlayIdleAnimation();
    }

    public bool ValidateTutorialSwap(Point pairCoord) => _lesson.AllowsSwap(Coord, pairCoord);

    /// <summary>Shows a hint pose towards the move's target (only while idle).</summary>
    public void OnRecommendedPose(bool swap, Point from, Point to)
    {
        if (State != StateType.Idle || _sanim == null) return;
        _sanim.SetAnimation(swap ? BlockPoses.Towards(from, to) : "Pick_Ready", true);
    }
}
