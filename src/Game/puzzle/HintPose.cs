using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The hint the board shows after three seconds of rest: the blocks of the move the hint search gives pose, once,
/// until something makes the hint stale (a move, a reshuffle, a hammer chosen).
/// </summary>
public sealed class HintPose
{
    private readonly GameManager _gm;
    private bool _shown;

    public HintPose(GameManager gm) { _gm = gm; }

    /// <summary>Hints come with the hint search; a hook that the search fills in.</summary>
    public Func<int, (bool swap, Point from, Point to, IReadOnlyList<Point> siblings)?>? Provider { get; set; }

    /// <summary>The hint shown is forgotten: the next one is shown after the board has rested again.</summary>
    public void Forget() => _shown = false;

    /// <summary>Shows the hint for <paramref name="moveIndex"/> when the board has rested long enough and none is shown.</summary>
    public void Update(int moveIndex, float stableSeconds, bool blocked)
    {
        if (_shown || stableSeconds < 3.0f || blocked || Provider == null) return;
        var hint = Provider(moveIndex);
        if (hint == null || !_gm.Board.HasCell(hint.Value.from)) return;
        _shown = true;
        var (swap, from, to, siblings) = hint.Value;
        _gm.GetBlockController(from)?.OnRecommendedPose(swap, from, to);
        foreach (var s in siblings)
            if (s != from && s != to) _gm.GetBlockController(s)?.OnRecommendedPose(false, from, to);
        // a swap with no match to make is a pair of bombs: the one it meets poses too
        if (swap && siblings.Count == 0) _gm.GetBlockController(to)?.OnRecommendedPose(false, from, to);
    }
}
