using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The swap of two neighbouring blocks: the checks a swap must pass, the slide of both blocks, the match or bomb
/// that makes it a move, the slide back when nothing came of it, and the log of how each swap ended. The swaps
/// under way are booked in <see cref="BoardState"/>.
/// </summary>
public sealed class BlockSwaps
{
    public const float SlideSeconds = 0.2f;

    private readonly GameManager _gm;

    public BlockSwaps(GameManager gm) { _gm = gm; }

    /// <summary>How each swap ended, in order: true when it stayed (a move), false when it went back.</summary>
    public List<(Point Source, Point Target, bool Counted)> History { get; } = new(32);

    private BoardState Board => _gm.Board;

    /// <summary>Books a swap and tells the interface; false when one of its cells is booked already.</summary>
    public bool Register(Point source, Point target)
    {
        if (!Board.TryAddSwap(source, target)) return false;
        var e = BoardEvents.Get<EvntInGameBlockSwap>();
        if (e != null)
        {
            e.CoordSource = source;
            e.CoordTarget = target;
            BoardEvents.Queue(e);
        }
        return true;
    }

    public void Remove(Point source) => Board.RemoveSwap(source);

    public bool Involves(Point cell)
    {
        // A swap or two at most are under way: a walk over them, which unlike the map's own look-up allocates nothing.
        var swaps = Board.Swaps;
        if (swaps.Count == 0) return false;
        foreach (var kv in swaps)
            if (kv.Key == cell || kv.Value == cell) return true;
        return false;
    }

    public bool Any => Board.Swaps.Count > 0;
    public bool IsSource(Point cell) => Board.Swaps.ContainsKey(cell);

    public bool TryGetTarget(Point cell, out Point target)
    {
        var swaps = Board.Swaps;
        if (swaps.TryGetValue(cell, out target)) return true;
        foreach (var v in swaps.Values)
            if (v == cell) { target = cell; return true; }
        target = Point.Zero;
        return false;
    }

    public bool TryGetPair(Point cell, out Point pair)
    {
        var swaps = Board.Swaps;
        if (swaps.TryGetValue(cell, out pair)) return true;
        foreach (var kv in swaps)
            if (kv.Value == cell) { pair = kv.Key; return true; }
        pair = Point.Zero;
        return false;
    }

    /// <summary>A mirror ball and a special block never make a pair; every other pair (or a swap with an empty side) may.</summary>
    public static bool CanPair(Block? source, Block? target)
    {
        if (source == null || target == null) return true;
        if (source.BlockType == BlockType.MirrorBall && GameManager.IsSpecialBlock(target.BlockType)) return false;
        if (target.BlockType == BlockType.MirrorBall && GameManager.IsSpecialBlock(source.BlockType)) return false;
        return true;
    }

    /// <summary>Starts a swap as a finished drag would (the checks a drag makes on its target included).</summary>
    public bool Request(Point source, Point target)
    {
        var gm = _gm;
        if (gm.InGameState != InGameStateType.InProgress || gm.RemainMoveCount <= 0 || gm.SuccessObjective) return false;
        if (!gm.Board.HasCell(source) || !gm.Board.HasCell(target)) return false;
        if (gm.Board.HasCover(target) || Involves(target) || Involves(source) || !gm.IsAdjacentCoord(source, target) || gm.Board.HasWallBetween(source, target)) return false;
        if (gm.Blasts.IsBooked(source) || gm.GetBlockController(source) is not { } b || !b.CanMove()) return false;
        gm.RunRoutine(Process(source, target));
        return true;
    }

    private bool StillOnBoard(Block? b, int id) => b != null && b.Occupied && Board.Blocks.TryGetValue(id, out var info) && info.Controller == b;

    /// <summary>A swap from <paramref name="source"/> to <paramref name="target"/>, to be started (or yielded) once.</summary>
    public IEnumerator<object?> Process(Point source, Point target) => _process.Take(_gm, new SwapRun(this, source, target));

    // Every move is a swap: the swap's body is kept and run again, for any board.
    private readonly record struct SwapRun(BlockSwaps Swaps, Point Source, Point Target);
    private static readonly KeptRoutine<GameManager, SwapRun> _process = new(static run => Process(run));

    private static IEnumerator<object?> Process(KeptRoutine<GameManager, SwapRun>.Run run)
    {
        while (true)
        {
            var (swaps, source, target) = run.Args;
            GameManager? gm = run.Owner;
            var src = gm.GetBlockController(source);
            var tgt = gm.GetBlockController(target);
            if ((src != null && !src.ValidateSwap()) || (tgt != null && !tgt.ValidateSwap())
                || (gm.IsTutorialProcess && ((src != null && !src.ValidateTutorialSwap(target)) || (tgt != null && tgt.ValidateTutorialSwap(source))))
                || gm.IsFillStateConveyorBelt(source) || gm.IsFillStateConveyorBelt(target))
            {
                gm.PlayerInput.Forget();
                swaps.Remove(source);
            }
            else if (!swaps.Register(source, target))
            {
                Log.Error("BlockSwapProcess 1");
            }
            else
            {
                int srcId = src?.Identifier ?? -1, tgtId = tgt?.Identifier ?? -1;
                swaps.Board.SetBlockAt(target, srcId);
                if (src != null) src.Coord = target;
                swaps.Board.SetBlockAt(source, tgtId);
                if (tgt != null) tgt.Coord = source;
                src?.OnStartSwap(source, true);
                tgt?.OnStartSwap(target, false);

                var ps = GameManager.CalculateCellPostion(source);
                var pt = GameManager.CalculateCellPostion(target);
                swaps.CreateEffect(source.y == target.y ? "Block_Swap_Horizontal" : "Block_Swap_Vertical", (ps + pt) * 0.5f);
                BoardSound.PlayLimited("Puzzle_Block_Swap");
                yield return swaps.Slide(src, srcId, ps, pt, tgt, tgtId);

                bool srcAlive = swaps.StillOnBoard(src, srcId), tgtAlive = swaps.StillOnBoard(tgt, tgtId);
                var srcNow = srcAlive ? src : null;
                var tgtNow = tgtAlive ? tgt : null;
                bool stays = false;
                if (BlockSwaps.CanPair(srcNow, tgtNow))
                {
                    bool found = false;
                    if (srcNow is { BlockType: BlockType.Normal })
                        found = gm.ProcessCluster(target, tgtNow is BlockBombMirrorBall { ActsOnSwap: true } ? ClusteringSourceType.InputSwapMirrorBall : ClusteringSourceType.Input);
                    if (tgtNow is { BlockType: BlockType.Normal } && swaps.StillOnBoard(tgt, tgtId))
                        found |= gm.ProcessCluster(source, srcNow is BlockBombMirrorBall { ActsOnSwap: true } ? ClusteringSourceType.InputSwapMirrorBall : ClusteringSourceType.Input);
                    bool fired = false;
                    if (srcNow != null) fired |= srcNow.OnSwap(found);
                    if (tgtNow != null) fired |= tgtNow.OnSwap(found);
                    if (found || fired)
                    {
                        gm.AddMoveIndex();
                        srcNow?.OnEndSwap();
                        tgtNow?.OnEndSwap();
                        swaps.Remove(source);
                        swaps.History.Add((source, target, true));
                        stays = true;
                    }
                }

                if (!stays)
                {
                    // Nothing matched: put both back. A side whose block left the board meanwhile goes back empty,
                    // so no dead id is written into a cell.
                    srcAlive = swaps.StillOnBoard(src, srcId);
                    tgtAlive = swaps.StillOnBoard(tgt, tgtId);
                    swaps.Board.SetBlockAt(source, srcAlive ? srcId : -1);
                    if (srcAlive) src!.Coord = source;
                    swaps.Board.SetBlockAt(target, tgtAlive ? tgtId : -1);
                    if (tgtAlive) tgt!.Coord = target;
                    if (srcAlive) src!.OnReturnSwap(true);
                    if (tgtAlive) tgt!.OnReturnSwap(false);
                    yield return swaps.Slide(src, srcId, pt, ps, tgt, tgtId);
                    if (swaps.StillOnBoard(src, srcId)) src!.OnEndSwap();
                    if (swaps.StillOnBoard(tgt, tgtId)) tgt!.OnEndSwap();
                    swaps.Remove(source);
                    swaps.History.Add((source, target, false));
                }
                srcNow = tgtNow = null;
            }
            // A resting body holds no board.
            src = tgt = null;
            swaps = null!;
            gm = null;
            yield return KeptRoutine.End;
        }
    }

    /// <summary>Slides the first block from <paramref name="from"/> to <paramref name="to"/> and the second the other
    /// way, each only while it is still on the board.</summary>
    private IEnumerator<object?> Slide(Block? a, int aId, Vector2 from, Vector2 to, Block? b, int bId)
    {
        var slide = FrameStep.Take<SlideStep>(_freeSlides);
        slide.Set(this, a, aId, from, to, b, bId);
        return slide;
    }

    // Every swap slides once or twice: the slides' steps are used again, by any board.
    private static readonly Stack<FrameStep> _freeSlides = new();

    private sealed class SlideStep : FrameStep
    {
        private BlockSwaps _swaps = null!;
        private Block? _a, _b;
        private int _aId, _bId;
        private Vector2 _from, _to;
        private float _timer;

        public void Set(BlockSwaps swaps, Block? a, int aId, Vector2 from, Vector2 to, Block? b, int bId)
        {
            _swaps = swaps;
            (_a, _aId, _b, _bId, _from, _to) = (a, aId, b, bId, from, to);
            _timer = 0;
        }

        protected override bool Step()
        {
            if (_timer >= SlideSeconds) return false;
            _timer += Time.DeltaTime;
            float t = Math.Clamp(_timer / SlideSeconds, 0, 1);
            if (_swaps.StillOnBoard(_a, _aId)) SetObjectPosition(_a!, _from + (_to - _from) * t);
            if (_swaps.StillOnBoard(_b, _bId)) SetObjectPosition(_b!, _to + (_from - _to) * t);
            return true;
        }

        protected override void Clear()
        {
            _swaps = null!;
            _a = _b = null;
        }
    }

    private static void SetObjectPosition(Block b, Vector2 p) => b.Transform.Position = new Vector3(p, b.Transform.Position.Z);

    private void CreateEffect(string template, Vector2 at)
    {
        var go = BoardPool.Get(template);
        if (go == null) return;
        var entry = go.GetComponent<ObjectPoolEntry>();
        go.Transform.Position = new Vector3(at, 0);
        entry?.Use(_gm.ParentParticles);
        go.Transform.Position = new Vector3(at, 0);
    }
}
