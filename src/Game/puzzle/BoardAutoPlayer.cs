using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Plays the board by itself for demonstrations: whenever the board has rested for a moment, it makes one
/// of the swaps that match, picked at random.
/// </summary>
public sealed class BoardAutoPlayer : Component
{
    /// <summary>Seconds of a stable board before the next swap.</summary>
    public float Pause = 0.4f;

    private readonly List<(Point, Point)> _swaps = new();

    public override int UpdateOrder => UpdateOrders.Default;

    protected override void Update()
    {
        var gm = GameManager.InstanceOrNull;
        if (gm == null || gm.InGameState != InGameStateType.InProgress || !gm.IsBoardStable(Pause) || gm.IsExistBlockSwap()) return;
        _swaps.Clear();
        if (gm.ScanSwaps(_swaps) == 0) return;
        var (a, b) = _swaps[Rng.General.Range(0, _swaps.Count)];
        gm.RequestSwap(a, b);
    }
}
