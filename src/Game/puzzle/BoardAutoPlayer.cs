using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Plays the board by itself for demonstrations: on a tutorial stage it follows the lesson; otherwise, whenever
/// the board has rested for a moment, it asks the hint search for a move and makes it, whatever its kind: a
/// matching swap, a special's swap or a bomb set off by a double touch. A dead board is left to the reshuffle.
/// </summary>
public sealed class BoardAutoPlayer : Component
{
    /// <summary>Seconds of a stable board before the next move.</summary>
    public float Pause = 0.4f;

    private readonly LessonFollower _follower = new();
    private DirectLessonHands? _hands;
    private GameManager? _handsFor;

    /// <summary>Moves made by the hint search (not by a lesson), for the developer's view and tests.</summary>
    public int Swaps { get; private set; }
    public int BombUses { get; private set; }

    public override int UpdateOrder => UpdateOrders.Default;

    protected override void Update()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null) return;
        if (_handsFor != gm) { _hands = new DirectLessonHands(gm); _handsFor = gm; }
        if (_follower.Follow(gm, _hands!)) return;
        if (gm.InGameState != InGameStateType.InProgress || !gm.IsBoardSettled(Pause) || gm.IsExistBlockSwap()) return;
        if (gm.Helper is not { } helper || !helper.FindMove(out var hint)) return;
        if (hint.HintType == PuzzleHintType.Use)
        {
            _hands!.DoubleTap(hint.FromCoord);
            BombUses++;
        }
        else if (gm.RequestSwap(hint.FromCoord, hint.ToCoord)) Swaps++;
    }
}
