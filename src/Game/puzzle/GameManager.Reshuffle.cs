/*
 * Rearranges a dead board by swapping normal blocks until no cluster is left and the hint search
 * finds a move. ShuffleBoard checks the request and starts ShuffleBoardProcess, which first
 * settles the new layout in the board's data through ReservationSwap and only then lets the blocks
 * move. Both swap stages take partners from PickNormalBlocksInRadiusForReshuffle and share one
 * point list, which must be cleared before each pick.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    public const int MaxReshuffleTries = 10;
    public const int MaxClusterBreakPasses = 20;
    public const int ReshuffleRadius = 5;

    /// <summary>The hint search and dead-board test of this board.</summary>
    public PuzzleHelper? Helper;

    /// <summary>
    /// Cells of the clusters found by the latest search. Keys come out in insertion order, and the
    /// bool values are not read here.
    /// </summary>
    private readonly OrderedDictionary<Point, bool> _reshuffleCache = new();
    private readonly List<Point> _reshufflePointCache = new();

    /// <summary>Tries the last reshuffle made (for tests and the developer's log).</summary>
    public int LastReshuffleTries { get; private set; }
    public bool LastReshuffleFoundMove { get; private set; }
    public int ReshuffleCount { get; private set; }

    /// <summary>
    /// Asks for a reshuffle of a dead board; false when the request was dropped because a swap is under way
    /// (the caller must ask again later). After three reshuffles in a row that found no move, the stage is lost.
    /// </summary>
    public bool ShuffleBoard()
    {
        if (IsExistBlockSwap()) return false;
        // Also refuses while a reshuffle is running, since the process holds the state at
        // Reshuffle until its blocks have settled.
        if (_board.InGameState != InGameStateType.InProgress) return false;
        if (_shuffleGlobalCounter > 2)
        {
            ResultFlow.Fail();
            return true;
        }
        StartRoutine(ShuffleBoardProcess());
        return true;
    }

    /// <summary>
    /// Scans a square, not a circle: radius 5 covers 11 x 11 cells, so at most 120 candidates
    /// without the centre. Blocks of the given colour are left out because swapping equal colours
    /// changes nothing. It appends to the container and returns the container's whole count, so
    /// leftovers would be counted too.
    /// </summary>
    public int PickNormalBlocksInRadiusForReshuffle(Point coord, int radius, BlockColorType colorType, List<Point> container)
    {
        for (int px = coord.x - radius; px <= coord.x + radius; px++)
            for (int py = coord.y - radius; py <= coord.y + radius; py++)
            {
                var p = new Point(px, py);
                if (p == coord || !ValidateCellCoordinate(p) || HasCover(p)) continue;
                var b = GetBlockController(p);
                if (b == null || b.BlockType != BlockType.Normal || b.ColorType == colorType) continue;
                container.Add(p);
            }
        return container.Count;
    }

    /// <summary>
    /// Exchanges two blocks in the board's data at once, so later searches see the new layout. Both
    /// coordinates are read before either block is reserved, so each half works with the old cells.
    /// </summary>
    private void ReservationSwap(Block a, Block b)
    {
        Point ca = a.Coord, cb = b.Coord;
        a.ReserveReshuffle(cb);
        b.ReserveReshuffle(ca);
        _board.SetBlockAt(cb, a.Identifier);
        _board.SetBlockAt(ca, b.Identifier);
    }

    public IEnumerator<object?> ShuffleBoardProcess()
    {
        AssignInGameState(InGameStateType.Reshuffle);
        _recommended = false;
        _shuffleGlobalCounter++;
        ReshuffleCount++;
        var records = AllBlocks.ToList();
        LastReshuffleFoundMove = false;
        int t;
        for (t = 0; t < MaxReshuffleTries; t++)
        {
            Log.Debug($"[{t}] try shuffle");
            BoardRandom.Shuffle(records);
            // Small boards cap the number of picks: with 5 blocks, all 5 are visited.
            int k = Math.Min(records.Count, Rng.Range(7, 12));
            for (int i = 0; i < k; i++)
            {
                var a = records[i];
                if (!a.Occupied || HasCover(a.Coord) || a.State == Block.StateType.ReshuffleReady || a.BlockType != BlockType.Normal) continue;
                if (!IsRegisteredBlock(a)) continue;
                _reshufflePointCache.Clear();
                if (PickNormalBlocksInRadiusForReshuffle(a.Coord, ReshuffleRadius, a.ColorType, _reshufflePointCache) == 0) continue;
                BoardRandom.Shuffle(_reshufflePointCache);
                var b = GetBlockController(_reshufflePointCache[0]);
                if (b != null) ReservationSwap(a, b);
            }
            bool grouped = false;
            _reshuffleCache.Clear();
            // Swaps cells out of clusters until a search finds none. A swap may form a new
            // cluster, hence the repeated search.
            for (int r = 0; GetAnyClusterOnBoard(_reshuffleCache); r++)
            {
                // After 20 passes of swaps, a 21st search that still finds a cluster gives up this
                // try. The next try carries on from the layout reached, as nothing is rolled back.
                if (r >= MaxClusterBreakPasses) { grouped = true; break; }
                var line = new System.Text.StringBuilder($"[{t}] Reshuffle Cluster {r + 1} -> (");
                foreach (var cell in _reshuffleCache.Keys.ToArray())
                {
                    if (HasCover(cell) || GetBlockController(cell) is not { } a) continue;
                    _reshufflePointCache.Clear();
                    if (PickNormalBlocksInRadiusForReshuffle(cell, ReshuffleRadius, a.ColorType, _reshufflePointCache) == 0) continue;
                    BoardRandom.Shuffle(_reshufflePointCache);
                    var b = GetBlockController(_reshufflePointCache[0]);
                    if (b == null) continue;
                    line.Append($"(src:{a.ColorType}-{cell.x},{cell.y}->dst:{b.ColorType}-{b.Coord.x},{b.Coord.y}), ");
                    ReservationSwap(a, b);
                }
                Log.Debug(line.ToString());
                _reshuffleCache.Clear();
            }
            if (grouped) continue;
            // Without a Helper no try can succeed, so all of them run and the counter stays
            // raised.
            if (Helper != null && Helper.CheckBoardNextMove())
            {
                _shuffleGlobalCounter = 0;
                LastReshuffleFoundMove = true;
                break;
            }
        }
        // A break on the first try leaves t at 0 and gives 1; a loop that runs out leaves t at 10,
        // and the cap keeps it at 10.
        LastReshuffleTries = Math.Min(t + 1, MaxReshuffleTries);
        foreach (var b in AllBlocks) b.AssignReshuffleState();
        while (true)
        {
            // Sampled before the wait, so the state returns to InProgress 0.1 s after a check that
            // saw nothing moving, and never without one wait.
            bool moving = AllBlocks.Any(b => b.State == Block.StateType.Reshuffle);
            yield return new WaitForSeconds(0.1f);
            if (!moving) break;
        }
        AssignInGameState(InGameStateType.InProgress);
    }
}
