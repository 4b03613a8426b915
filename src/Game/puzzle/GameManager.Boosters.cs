namespace Brindlemoor;

/// <summary>The boosters chosen before the stage: faces of <see cref="StageBoosters"/>.</summary>
public partial class GameManager
{
    private StageBoosters? _boosters;
    private StageBoosters Boosters => _boosters ??= new StageBoosters(this, _moves);

    /// <summary>The boosters chosen before the stage, placed while the stage gets ready.</summary>
    public IEnumerator<object?> ShowingBoostItemsProcess() => Boosters.ShowProcess();
    public void PickBoosterBombTarget() => Boosters.PickBombTarget();
    public void PickBoosterMirrorBallTarget() => Boosters.PickMirrorBallTarget();
}
