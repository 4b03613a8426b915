using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A block's part in a lesson and in the hint: the role it was picked for, the pose it shows, the swaps a
/// lesson lets it make.</summary>
public partial class Block
{
    public TutorialRecommendType TutorialRecommendType => _tutorialRecommendType;
    public DirectionType TutorialMoveDirection => _tutorialMoveDirection;

    public void OnSelectedTutorialTarget(TutorialRecommendType type, DirectionType directionType)
    {
        AssignSortingOrder(_kTutorialOrderInLayer);
        _tutorialRecommendType = type;
        _tutorialMoveDirection = directionType;
        if (type == TutorialRecommendType.None) return;
        _sanim?.SetAnimation(directionType switch
        {
            DirectionType.Bottom => "Pick_Down",
            DirectionType.Top => "Pick_Up",
            DirectionType.Right => "Pick_Right",
            DirectionType.Left => "Pick_Left",
            _ => "Pick_Ready",
        }, true);
    }

    /// <summary>Put back under the lesson's cover: the lift's pick pose ends with it (the role and direction stay).</summary>
    public void OnResetTutorialTarget()
    {
        AssignSortingOrder(_kDefaultOrderInLayer);
        if (_sanim != null && _sanim.CurrentAnimation.StartsWith("Pick_", StringComparison.Ordinal)) PlayIdleAnimation();
    }

    public bool ValidateTutorialSwap(Point pairCoord)
    {
        if (_tutorialRecommendType != TutorialRecommendType.Swap) return false;
        return _tutorialMoveDirection switch
        {
            DirectionType.Bottom => pairCoord.y > Coord.y,
            DirectionType.Top => pairCoord.y < Coord.y,
            DirectionType.Right => pairCoord.x > Coord.x,
            DirectionType.Left => pairCoord.x < Coord.x,
            _ => false,
        };
    }

    /// <summary>Shows a hint pose towards the move's target (only while idle).</summary>
    public void OnRecommendedPose(bool swap, Point from, Point to)
    {
        if (State != StateType.Idle || _sanim == null) return;
        if (!swap) { _sanim.SetAnimation("Pick_Ready", true); return; }
        string n = to.x < from.x ? "Pick_Left" : to.x > from.x ? "Pick_Right" : to.y < from.y ? "Pick_Up" : to.y > from.y ? "Pick_Down" : "Pick_Ready";
        _sanim.SetAnimation(n, true);
    }
}
