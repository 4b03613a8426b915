using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// Takes the shapes <see cref="MatchSearch"/> found: the biggest shapes first, each block of a shape cleared
/// under one cluster id, grass spread over the shape when one of its cells has it, and the special the shape makes
/// set on the cell it belongs to. Keeps the history of every shape taken in the stage, by cluster id.
/// </summary>
public sealed class MatchResolver
{
    private static readonly ClusterType[] _kShapeOrder = { ClusterType.Row5, ClusterType.Cross, ClusterType.Row4, ClusterType.Box, ClusterType.Row3 };

    private readonly GameManager _gm;
    private readonly MatchSearch _search;
    private readonly BlockLifecycle _lifecycle;
    private readonly MirrorBallQueue _mirrorBalls;
    private int _clusterIndex;
    private readonly ShapeHistory _history = new();
    // The cells taken by the call under way (cleared as each call begins) and the lists the groups being taken are
    // held in (one for each call under way): scratch that every board's resolver shares.
    private static readonly List<Point> _taken = new();
    private static readonly Stack<List<GameManager.ClusterInfo>> _groupLists = new();

    public MatchResolver(GameManager gm, MatchSearch search, BlockLifecycle lifecycle, MirrorBallQueue mirrorBalls)
    {
        _gm = gm;
        _search = search;
        _lifecycle = lifecycle;
        _mirrorBalls = mirrorBalls;
    }

    /// <summary>Every shape processed in this stage, by cluster id.</summary>
    public ShapeHistory History => _history;

    public bool GetClusterHistory(int clusterId, out ClusterHistoryInfo info) => _history.TryGet(clusterId, out info);

    // The questions asked of every shape taken, as plain walks (a lambda would be a new object each time).
    private bool AnyTakenIn(List<Point> shape)
    {
        foreach (var c in shape) if (_taken.Contains(c)) return true;
        return false;
    }

    private bool AnyTileIn(List<Point> shape, BlockType tileType)
    {
        foreach (var c in shape) if (_gm.Board.HasTile(c, tileType)) return true;
        return false;
    }

    /// <summary>Takes every shape of the last search; true when there was one.</summary>
    public bool ProcessCompletedClusters(ClusteringSourceType sourceType)
    {
        _taken.Clear();
        bool any = false;
        // Requests started by what happens here (a falling block landing, a cover's event) come in later frames,
        // so the shared working sets are not disturbed; the groups are taken out of the search anyway in case a
        // listener searches, and given back when they are done.
        var groups = _groupLists.Count > 0 ? _groupLists.Pop() : new List<GameManager.ClusterInfo>();
        _search.TakeResults(groups);
        try { any = TakeShapes(groups, sourceType); }
        finally
        {
            _search.GiveBack(groups);
            _groupLists.Push(groups);
        }
        return any;
    }

    private bool TakeShapes(List<GameManager.ClusterInfo> groups, ClusteringSourceType sourceType)
    {
        bool any = false;
        foreach (var res in groups)
        {
            bool input = res.SourceType is ClusteringSourceType.Input or ClusteringSourceType.InputSwapMirrorBall;
            foreach (var type in _kShapeOrder)
            {
                if (!res.Results.TryGetValue(type, out var shapes)) continue;
                any = true;
                foreach (var shape in shapes)
                {
                    CalcClusterBombCreationCoord(type, input, res.SourceCoord, shape, out var bomb, out var btype);
                    if (type != ClusterType.Row3 && AnyTakenIn(shape)) continue;
                    int id = _clusterIndex++;
                    bool grass = res.SourceType != ClusteringSourceType.InputSwapMirrorBall && AnyTileIn(shape, BlockType.TileGrass);
                    BoardSound.PlayLimited("Puzzle_BasicBlock_Matching");
                    foreach (var c in shape)
                    {
                        if (_taken.Contains(c)) continue;
                        if (_gm.HasClusteringEnableCover(c)) { _gm.GetCoverController(c)?.OnExplosion(); continue; }
                        if (grass && !_gm.Board.HasTile(c, BlockType.TileGrass)) _gm.LoadGrassTile(c, true);
                        _gm.GetBlockController(c)?.OnClustering(id, bomb, type, sourceType);
                    }
                    _history.Record(id, type, bomb, shape);
                    _taken.AddRange(shape);
                    if (type == ClusterType.Row3 || btype == BlockType.None) continue;
                    if (res.SourceType == ClusteringSourceType.InputSwapMirrorBall)
                    {
                        // The special waits for the mirror ball it was swapped with to go off.
                        if (_gm.Swaps.TryGetPair(bomb, out var pair) && _gm.GetBlockController(pair) is { BlockType: BlockType.MirrorBall } ball)
                            _mirrorBalls.PostponeBomb(ball.Identifier, bomb, btype);
                    }
                    else if (_lifecycle.CreateBombBlock(btype, bomb))
                    {
                        BoardSound.PlayLimited(btype switch
                        {
                            BlockType.IceCream => "Puzzle_Boom_Make2",
                            BlockType.MirrorBall => "Puzzle_Boom_Make3",
                            _ => "Puzzle_Boom_Make1",
                        });
                    }
                }
            }
        }
        return any;
    }

    /// <summary>
    /// The special a shape makes and the cell it is made on: a swapped block's own cell when the player's move made
    /// the shape, else the shape's middle (the crossing of a cross, the second or third of a run from the right or
    /// bottom, a box's bottom-right), never a covered cell.
    /// </summary>
    public void CalcClusterBombCreationCoord(ClusterType clusterType, bool input, Point sourceCoord, List<Point> container, out Point bombCoord, out BlockType blockType)
    {
        blockType = clusterType switch
        {
            ClusterType.Row5 => BlockType.MirrorBall,
            ClusterType.Cross => BlockType.IceCream,
            ClusterType.Row4 => container.Count > 1 && container[0].x == container[1].x ? BlockType.RocketHorizontal : BlockType.RocketVertical,
            ClusterType.Box => BlockType.Popcorn,
            _ => BlockType.None,
        };
        bombCoord = sourceCoord;
        if (input && container.Contains(sourceCoord) && !_gm.Board.HasCover(sourceCoord)) return;
        Point? pick = null;
        switch (clusterType)
        {
            case ClusterType.Cross:
                pick = FirstRepeated(container);
                break;
            case ClusterType.Row4:
            case ClusterType.Row5:
            {
                bool vertical = container.Count > 1 && container[0].x == container[1].x;
                int index = clusterType == ClusterType.Row4 ? 1 : 2;
                if (container.Count > index) pick = NthFromTheEnd(container, index, vertical);
                break;
            }
            case ClusterType.Box:
            {
                int mx = container[0].x, my = container[0].y;
                foreach (var c in container) { mx = Math.Max(mx, c.x); my = Math.Max(my, c.y); }
                pick = new Point(mx, my);
                break;
            }
        }
        if (pick is { } p && !_gm.Board.HasCover(p)) { bombCoord = p; return; }
        foreach (var c in container)
            if (!_gm.Board.HasCover(c)) { bombCoord = c; return; }
    }

    /// <summary>The first cell that the shape holds twice (a cross holds its crossing twice).</summary>
    private static Point? FirstRepeated(List<Point> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            int seen = 0;
            foreach (var q in cells) if (q == cells[i]) seen++;
            if (seen > 1) return cells[i];
        }
        return null;
    }

    /// <summary>The cell at <paramref name="index"/> when the cells are ordered from the bottom (or the right)
    /// up, cells level with each other keeping their order.</summary>
    private static Point NthFromTheEnd(List<Point> cells, int index, bool vertical)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            int key = vertical ? cells[i].y : cells[i].x, rank = 0;
            for (int j = 0; j < cells.Count; j++)
            {
                int other = vertical ? cells[j].y : cells[j].x;
                if (other > key || (other == key && j < i)) rank++;
            }
            if (rank == index) return cells[i];
        }
        return cells[index];
    }
}
