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
    /// <summary>Seconds a resting board may keep something to settle before the player moves anyway.</summary>
    public float SettleBound = 10f;

    private float _unsettled;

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
        if (gm.InGameState != InGameStateType.InProgress || !gm.IsBoardStable(Pause) || gm.Swaps.Any) { _unsettled = 0; return; }
        if (!gm.Rest.IsSettled(Pause))
        {
            // A board at rest that keeps a run nobody takes would hold the player for ever: it waits a while, then
            // says so and plays on.
            _unsettled += Time.DeltaTime;
            if (_unsettled < SettleBound) return;
            Log.Warning($"[AutoPlay] The board did not settle within {SettleBound}s of rest (a run was left standing); playing on");
        }
        _unsettled = 0;
        if (gm.Helper is not { } helper || !helper.FindMove(out var hint)) return;
        if (hint.HintType == PuzzleHintType.Use)
        {
            _hands!.DoubleTap(hint.FromCoord);
            BombUses++;
        }
        else if (gm.Swaps.Request(hint.FromCoord, hint.ToCoord)) Swaps++;
    }
}
