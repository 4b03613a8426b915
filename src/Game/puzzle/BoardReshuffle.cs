using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Reshuffling a dead board. Each try swaps a few normal blocks with others of another colour near them, then
/// breaks every group the swaps made (at most <see cref="MaxClusterBreakPasses"/> passes) and asks the hint search
/// for a move; after <see cref="MaxReshuffleTries"/> tries the blocks move to their new cells whatever was found.
/// Three reshuffles in a row that find no move lose the stage.
/// </summary>
public sealed class BoardReshuffle
{
    public const int MaxReshuffleTries = 10;
    public const int MaxClusterBreakPasses = 20;
    public const int ReshuffleRadius = 5;

    private readonly GameManager _gm;
    private readonly BoardState _board;
    private readonly MatchSearch _search;
    private readonly OrderedDictionary<Point, bool> _groupCache = new();
    private readonly List<Point> _pickCache = new();

    public BoardReshuffle(GameManager gm, BoardState board, MatchSearch search)
    {
        _gm = gm;
        _board = board;
        _search = search;
    }

    /// <summary>Reshuffles since the last one that found a move.</summary>
    public int GlobalCounter { get; private set; }
    /// <summary>Tries the last reshuffle made.</summary>
    public int LastTries { get; private set; }
    public bool LastFoundMove { get; private set; }
    /// <summary>Reshuffles made on this board.</summary>
    public int Count { get; private set; }

    /// <summary>A new stage: no reshuffle has failed yet.</summary>
    public void Restart() => GlobalCounter = 0;

    /// <summary>Whether the stage is lost instead: the last three reshuffles found no move.</summary>
    public bool OutOfTries => GlobalCounter > 2;

    /// <summary>
    /// Asks for a reshuffle of a dead board; false when the request was dropped because a swap is under way
    /// (the caller must ask again later). After three reshuffles in a row that found no move, the stage is lost.
    /// </summary>
    public bool Request()
    {
        if (_gm.Swaps.Any) return false;
        if (_gm.InGameState != InGameStateType.InProgress) return false;
        if (OutOfTries)
        {
            _gm.Ending.Fail();
            return true;
        }
        _gm.StartRoutine(Process());
        return true;
    }

    /// <summary>The normal blocks within <paramref name="radius"/> of <paramref name="coord"/> of another colour than
    /// <paramref name="colorType"/>, not covered, added to <paramref name="container"/>; its count.</summary>
    public int PickNormalBlocksInRadius(Point coord, int radius, BlockColorType colorType, List<Point> container)
    {
        for (int px = coord.x - radius; px <= coord.x + radius; px++)
            for (int py = coord.y - radius; py <= coord.y + radius; py++)
            {
                var p = new Point(px, py);
                if (p == coord || !_gm.Board.HasCell(p) || _gm.Board.HasCover(p)) continue;
                var b = _gm.GetBlockController(p);
                if (b == null || b.BlockType != BlockType.Normal || b.ColorType == colorType) continue;
                container.Add(p);
            }
        return container.Count;
    }

    private void ReservationSwap(Block a, Block b)
    {
        Point ca = a.Coord, cb = b.Coord;
        a.ReserveReshuffle(cb);
        b.ReserveReshuffle(ca);
        _board.SetBlockAt(cb, a.Identifier);
        _board.SetBlockAt(ca, b.Identifier);
    }

    /// <summary>One reshuffle, from its tries to the blocks at rest on their new cells.</summary>
    public IEnumerator<object?> Process()
    {
        _gm.AssignInGameState(InGameStateType.Reshuffle);
        _gm.Hint.Forget();
        GlobalCounter++;
        Count++;
        var records = _gm.Census.All.ToList();
        LastFoundMove = false;
        int t;
        for (t = 0; t < MaxReshuffleTries; t++)
        {
            Log.Debug($"[{t}] try shuffle");
            BoardRandom.Shuffle(records);
            int k = Math.Min(records.Count, Rng.Range(7, 12));
            for (int i = 0; i < k; i++)
            {
                var a = records[i];
                if (!a.Occupied || _gm.Board.HasCover(a.Coord) || a.State == Block.StateType.ReshuffleReady || a.BlockType != BlockType.Normal) continue;
                if (!_gm.Board.IsRegistered(a)) continue;
                _pickCache.Clear();
                if (PickNormalBlocksInRadius(a.Coord, ReshuffleRadius, a.ColorType, _pickCache) == 0) continue;
                BoardRandom.Shuffle(_pickCache);
                var b = _gm.GetBlockController(_pickCache[0]);
                if (b != null) ReservationSwap(a, b);
            }
            bool grouped = false;
            _groupCache.Clear();
            for (int r = 0; _search.GetAnyClusterOnBoard(_groupCache); r++)
            {
                if (r >= MaxClusterBreakPasses) { grouped = true; break; }
                var line = new System.Text.StringBuilder($"[{t}] Reshuffle Cluster {r + 1} -> (");
                foreach (var cell in _groupCache.Keys.ToArray())
                {
                    if (_gm.Board.HasCover(cell) || _gm.GetBlockController(cell) is not { } a) continue;
                    _pickCache.Clear();
                    if (PickNormalBlocksInRadius(cell, ReshuffleRadius, a.ColorType, _pickCache) == 0) continue;
                    BoardRandom.Shuffle(_pickCache);
                    var b = _gm.GetBlockController(_pickCache[0]);
                    if (b == null) continue;
                    line.Append($"(src:{a.ColorType}-{cell.x},{cell.y}->dst:{b.ColorType}-{b.Coord.x},{b.Coord.y}), ");
                    ReservationSwap(a, b);
                }
                Log.Debug(line.ToString());
                _groupCache.Clear();
            }
            if (grouped) continue;
            if (_gm.Helper != null && _gm.Helper.CheckBoardNextMove())
            {
                GlobalCounter = 0;
                LastFoundMove = true;
                break;
            }
        }
        LastTries = Math.Min(t + 1, MaxReshuffleTries);
        foreach (var b in _gm.Census.All) b.AssignReshuffleState();
        while (true)
        {
            bool moving = _gm.Census.All.Any(b => b.State == Block.StateType.Reshuffle);
            yield return new WaitForSeconds(0.1f);
            if (!moving) break;
        }
        _gm.AssignInGameState(InGameStateType.InProgress);
    }
}
