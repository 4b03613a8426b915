/*
 * Runs the timed entries that blasts put on cells, decides where a block may move next, and plays
 * out mirror-ball sweeps. A blast books two entries for a cell: an explosion, which hits the cell
 * when its time runs out, and an occupation, which holds the cell a little longer.
 * UpdateCellOccupations ages them and calls HitCell, while TryOccupyingCell reads the same entries
 * and keeps blocks out of booked cells. A mirror ball must be registered before its targets are
 * added; its update then changes each target in turn and announces the ball's explosion after the
 * last.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    /// <summary>
    /// A value type: an entry read from the list is a copy, so a changed TimeElapsed counts only
    /// once it is written back.
    /// </summary>
    public struct CellOccupationInfo
    {
        public Point Coord;
        public CellOccupationFlag Flag;
        public float Duration;
        public float TimeElapsed;
        /// <summary>The hit stops above the floor: a bomb's blast on its own cell, whose tile its removal already broke.</summary>
        public bool SparesTile;
    }

    public sealed class MirrorBallExplosionInfo
    {
        public struct Explosion
        {
            public Point Coord;
            public float ChangeDelay;
            public float ExplosionDelay;
            public float TimeElapsed;
            public BlockType ChangeBlockType;
        }

        public bool Grass;
        public List<Explosion> Explosions = new();
    }

    /// <summary>
    /// Cells already claimed by an attacker. A claim lasts until RemoveCellAttackMarker is called
    /// for the cell.
    /// </summary>
    private readonly List<Point> _cellAttackMarker = new();
    // Blocks on their way (falling, riding a belt, pushed along a yoyo track), by the column of the cell each is
    // bound for; the blocks keep it up to date as they start, turn and stop.
    private readonly OrderedDictionary<int, MirrorBallExplosionInfo> _mirrorBallExplosionInfo = new();
    private int _flyingBombIndex;
    private readonly Dictionary<int, GameObject> _flyingBombs = new();

    public IReadOnlyList<CellOccupationInfo> CellOccupations => _board.Occupations.AsReadOnly();

    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag) => AddCellOccupation(coord, duration, flag, false);

    /// <summary>As above; with <paramref name="sparesTile"/> the hit does not reach the cell's tile.</summary>
    public void AddCellOccupation(Point coord, float duration, CellOccupationFlag flag, bool sparesTile)
    {
        // A cell holds one pending explosion at a time and the first one booked stands, even if
        // the new one would be sooner. Two rocket lines that cross therefore hit the shared cell
        // once. A refused entry is not announced either. Plain occupations are not limited and may
        // overlap.
        if ((flag & CellOccupationFlag.Explosion) != 0 && IsExistCellOccupation(coord, CellOccupationFlag.Explosion)) return;
        _board.AddOccupation(new CellOccupationInfo { Coord = coord, Flag = flag, Duration = duration, SparesTile = sparesTile });
        OccupationBooked?.Invoke(coord, duration, flag);
    }

    /// <summary>Told of every entry booked (cell, seconds until it expires, kinds): blast recorders and effects listen.</summary>
    public event Action<Point, float, CellOccupationFlag>? OccupationBooked;

    public bool IsExistCellOccupation(Point coord) => _board.OccupationsAt.ContainsKey(coord);

    public bool IsExistCellOccupation(Point coord, CellOccupationFlag flag)
    {
        // The look-up by cell spares the walk over the whole list for cells with no entry.
        if (!_board.OccupationsAt.ContainsKey(coord)) return false;
        foreach (var e in _board.Occupations)
            if (e.Coord == coord && (e.Flag & flag) != 0) return true;
        return false;
    }

    /// <summary>
    /// An entry expires in the update that reaches its duration. With 0.25 and frames of 0.1 it
    /// goes to 0.1, then 0.2, and expires in the third update; a duration of 0 expires in the
    /// first.
    /// </summary>
    public void UpdateCellOccupations()
    {
        float dt = Time.DeltaTime;
        // Walks backwards so that dropping entry i doesn't shift the ones still to be visited.
        for (int i = _board.Occupations.Count - 1; i >= 0; i--)
        {
            var e = _board.Occupations[i];
            if (e.TimeElapsed + dt < e.Duration)
            {
                e.TimeElapsed += dt;
                _board.AdvanceOccupation(i, e);
                continue;
            }
            // The hit comes before the drop, so the entry still counts while HitCell runs: an
            // explosion booked on this same cell from within the hit is refused.
            if ((e.Flag & CellOccupationFlag.Explosion) != 0) HitCell(e);
            // A hit only appends entries (they wait for the next frame), so this one is still at i.
            _board.DropOccupationAt(i);
        }
    }

    /// <summary>
    /// Works from the top layer down, and the first layer that takes the hit ends it: cover, then
    /// block, then tile.
    /// </summary>
    private void HitCell(CellOccupationInfo e)
    {
        var c = e.Coord;
        // Grass is laid before the hit is dealt, since a block's hit returns early. It needs a
        // cell with no cover and no tile; a block standing there must be a normal one or a bomb,
        // and any other kind keeps the grass out.
        if ((e.Flag & CellOccupationFlag.CreateGrass) != 0 && !HasCover(c) && !IsExistTile(c))
        {
            var b = GetBlockController(c);
            if (!IsExistBlock(c) || b == null || b.BlockType == BlockType.Normal || IsBombBlock(b.BlockType))
                LoadGrassTile(c, true);
        }
        if (HasCover(c)) { GetCoverController(c)?.OnExplosion(); return; }
        if (IsExistBlock(c))
        {
            var block = GetBlockController(c);
            if (block != null) { block.OnExplosionBreak(e.Flag); return; }
            // An id without a live block: nothing to hit; the tile below still takes the blast.
        }
        if (!e.SparesTile) GetTileController(c)?.OnExplosionBreak();
    }

    /// <summary>
    /// Finds the next cell for the block on c, straight ahead first and then the two diagonals.
    /// Fill means the cell is already reserved and destination is set; Pending means a way may open
    /// later, so ask again; End means there is no way on as the board stands.
    /// </summary>
    public BlockFillResult TryOccupyingCell(Point c, int blockId, out Point destination)
    {
        destination = Point.Zero;
        if (HasCover(c) || !_board.BlockAt.ContainsKey(c)) return BlockFillResult.End;
        var cell = GetCellController(c);
        if (cell == null || cell.OutDirection == DirectionType.None) return BlockFillResult.End;
        var outDir = cell.OutDirection;
        var f = BoardDirections.Offset(outDir);
        // The flow direction turned a quarter. For c = (4, 5) and an offset of (0, -1), s is (4,
        // 4), l is (1, 0), the first side gives x1 = (5, 5) and d1 = (5, 4), and the second gives
        // x2 = (3, 5) and d2 = (3, 4).
        var l = new Point(-f.y, f.x);
        var s = c + f;
        var x1 = c + l; var d1 = c + l + f;
        var x2 = c - l; var d2 = c - l + f;

        if (TakesFlow(outDir, s) && ValidateCellCoordinate(s) && !HasCover(s) && !IsExistWallTile(c, s))
        {
            // A busy cell ahead makes the block wait instead of slipping sideways. Only a settled
            // block ahead, or a way that is closed, leads on to the diagonals.
            if (IsExistCellOccupation(s) || IsExistBlockSwapInfo(s)) return BlockFillResult.Pending;
            if (!IsExistBlock(s))
            {
                Reserve(c, s, blockId);
                destination = s;
                return BlockFillResult.Fill;
            }
            var bs = GetBlockController(s);
            if (bs != null && (bs.IsFillState() || bs.State == Block.StateType.Swap)) return BlockFillResult.Pending;
        }
        // The second side is asked only after the first has failed, because a Fill has already
        // moved the block in the look-up.
        var r1 = TryDiagonal(c, s, x1, d1, outDir, blockId, out destination);
        if (r1 == BlockFillResult.Fill) return r1;
        var r2 = TryDiagonal(c, s, x2, d2, outDir, blockId, out destination);
        if (r2 == BlockFillResult.Fill) return r2;
        destination = Point.Zero;
        // One side that is merely busy is enough to keep the block waiting.
        return r1 == BlockFillResult.End && r2 == BlockFillResult.End ? BlockFillResult.End : BlockFillResult.Pending;
    }

    /// <summary>
    /// A place without a cell takes no flow.
    /// </summary>
    private bool TakesFlow(DirectionType outDir, Point target)
    {
        var cell = GetCellController(target);
        return cell != null && CanThroughDirection(outDir, cell.GetInDirection());
    }

    /// <summary>
    /// A block in column <paramref name="x"/> is on its way somewhere. A column of resting blocks is not falling,
    /// however it is fed: a run beside it is free to match.
    /// </summary>
    public bool IsColumnFalling(int x) => _board.IsColumnFalling(x);

    internal void CountMovingBlock(int x, int delta) => _board.CountMovingBlock(x, delta);

    /// <summary>What <see cref="TryOccupyingCell"/> would answer now, without taking a cell.</summary>
    public BlockFillResult PeekOccupyingCell(Point c, int blockId)
    {
        // The flag turns Reserve off for this one call. It is cleared in the finally block, since
        // a flag left on would make later real requests answer Fill without taking the cell.
        _peekOnly = true;
        try { return TryOccupyingCell(c, blockId, out _); }
        finally { _peekOnly = false; }
    }

    private bool _peekOnly;

    /// <summary>
    /// Moves the id in the look-up at once, before the block itself arrives, so that the next block
    /// to ask finds the target taken and the cell left behind free.
    /// </summary>
    private void Reserve(Point from, Point to, int blockId)
    {
        if (_peekOnly) return;
        _board.SetBlockAt(from, -1);
        _board.SetBlockAt(to, blockId);
    }

    /// <summary>
    /// Tries the cell diagonally ahead. The block may round the corner through the side cell x or
    /// through the cell ahead s, and one of these two ways must be free of wall tiles.
    /// </summary>
    private BlockFillResult TryDiagonal(Point c, Point s, Point x, Point d, DirectionType outDir, int blockId, out Point destination)
    {
        destination = Point.Zero;
        var dCell = GetCellController(d);
        if (dCell != null && !CanThroughDirection(outDir, dCell.GetInDirection())) return BlockFillResult.End;
        if (!ValidateCellCoordinate(d) || HasCover(d)) return BlockFillResult.End;
        bool sidePath = !IsExistWallTile(c, x) && !IsExistWallTile(x, d);
        bool straightPath = !IsExistWallTile(c, s) && !IsExistWallTile(s, d);
        if (!sidePath && !straightPath) return BlockFillResult.End;
        var bd = GetBlockController(d);
        // A settled block on a free cell ends the look either way; the walk up its column is only asked otherwise.
        if (bd != null && !bd.IsFillState() && bd.State != Block.StateType.Swap && !IsExistCellOccupation(d) && !IsExistBlockSwapInfo(d))
            return BlockFillResult.End;
        // The cell's own column is about to fill it, so a block from the side leaves it alone.
        if (IsExistFallingBlock(d)) return BlockFillResult.End;
        if (IsExistCellOccupation(d) || IsExistBlockSwapInfo(d)) return BlockFillResult.Pending;
        if (bd != null) return bd.IsFillState() || bd.State == Block.StateType.Swap ? BlockFillResult.Pending : BlockFillResult.End;
        // An id with no controller still counts as taken.
        if (IsExistBlock(d)) return BlockFillResult.End;
        Reserve(c, d, blockId);
        destination = d;
        return BlockFillResult.Fill;
    }

    // ---- blasts (used by the bombs and hammers) ----

    public void ExplodeBlockHorizontal(Point coord, bool grass) => ExplodeBlockHorizontal(coord, 0, _kBlockFillDelay, grass);

    /// <summary>
    /// The first loop includes the origin and the second starts one cell further, so the origin is
    /// booked once. Each arm starts again from the grass argument, so grass picked up on the way
    /// left does not spread to the right.
    /// </summary>
    public void ExplodeBlockHorizontal(Point o, float startDelay, float fillDelay, bool grass)
    {
        bool carry = grass;
        for (int x = o.x; x >= BoardRectMin.x; x--) LineCell(new Point(x, o.y), o.x - x, startDelay, fillDelay, ref carry);
        carry = grass;
        for (int x = o.x + 1; x <= BoardRectMax.x; x++) LineCell(new Point(x, o.y), x - o.x, startDelay, fillDelay, ref carry);
    }

    public void ExplodeBlockVertical(Point coord, bool grass) => ExplodeBlockVertical(coord, 0, _kBlockFillDelay, grass);

    public void ExplodeBlockVertical(Point o, float startDelay, float fillDelay, bool grass)
    {
        bool carry = grass;
        for (int y = o.y; y >= BoardRectMin.y; y--) LineCell(new Point(o.x, y), o.y - y, startDelay, fillDelay, ref carry);
        carry = grass;
        for (int y = o.y + 1; y <= BoardRectMax.y; y++) LineCell(new Point(o.x, y), y - o.y, startDelay, fillDelay, ref carry);
    }

    /// <summary>
    /// Books one cell of a rocket's line. The hit moves outwards at an even pace: three cells from
    /// the origin it lands at startDelay plus three intervals. A place that is no valid cell is
    /// skipped, but the line goes on behind it.
    /// </summary>
    private void LineCell(Point p, int distance, float startDelay, float fillDelay, ref bool carry)
    {
        if (!ValidateCellCoordinate(p)) return;
        float t = startDelay + _kBlockRocketExplosionInterval * distance;
        var kind = CellOccupationFlag.Explosion;
        // Once the line meets a grass tile, that cell and those further out along the arm carry
        // grass too.
        if (carry || IsExistTile(p, BlockType.TileGrass)) { kind |= CellOccupationFlag.CreateGrass; carry = true; }
        AddCellOccupation(p, t, kind);
        // Outlasts the hit by fillDelay, so nothing falls into the cell before then.
        AddCellOccupation(p, t + fillDelay, CellOccupationFlag.Occupation);
    }

    public void ExplodeBlockCircle(Point coord, int radius, bool grass, bool include) =>
        ExplodeBlockCircle(coord, radius, _kBlockCircleExplosionInterval, grass, include);

    /// <summary>
    /// Covers the square of side 2 * radius + 1, where only the four corners reach the squared
    /// distance q. With radius 1, q is 2: without include the corners are left out and five cells
    /// remain, with it all nine are hit. Radius 0 without include books nothing.
    /// </summary>
    public void ExplodeBlockCircle(Point o, int radius, float interval, bool grass, bool include)
    {
        int q = 2 * radius * radius;
        var kind = grass ? CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass : CellOccupationFlag.Explosion;
        for (int x = o.x - radius; x <= o.x + radius; x++)
            for (int y = o.y - radius; y <= o.y + radius; y++)
            {
                var p = new Point(x, y);
                if (!ValidateCellCoordinate(p)) continue;
                int e = (x - o.x) * (x - o.x) + (y - o.y) * (y - o.y);
                if (!include && e >= q) continue;
                if (include && e > q) Log.Debug($"{e} > {q}");
                // The delay grows with the squared distance, not the distance: one step away waits
                // 1 interval, a diagonal step 2, two steps straight 4.
                AddCellOccupation(p, e * interval, kind);
                AddCellOccupation(p, e * interval + 0.3f, CellOccupationFlag.Occupation);
            }
    }

    // ---- mirror-ball queue ----

    public void RegisterMirrorBallExplosion(int parentBlockId, bool grass)
    {
        // A second registration keeps the first one's targets and grass flag.
        if (_mirrorBallExplosionInfo.ContainsKey(parentBlockId)) return;
        _mirrorBallExplosionInfo[parentBlockId] = new MirrorBallExplosionInfo { Grass = grass };
    }

    /// <summary>
    /// Targets for a ball that is not registered are ignored.
    /// </summary>
    public void AddMirrorBallExplosion(int parentBlockId, Point coord, BlockType blockType, float changeDelay, float explosionDelay)
    {
        if (!_mirrorBallExplosionInfo.TryGetValue(parentBlockId, out var info)) return;
        info.Explosions.Add(new MirrorBallExplosionInfo.Explosion { Coord = coord, ChangeBlockType = blockType, ChangeDelay = changeDelay, ExplosionDelay = explosionDelay });
    }

    /// <summary>
    /// Each target waits out its own ChangeDelay. A ball with no targets left, or with none added
    /// since it was registered, is announced and removed.
    /// </summary>
    public void UpdateMirrorBallExplosion()
    {
        if (_mirrorBallExplosionInfo.Count == 0) return;
        float dt = Time.DeltaTime;
        foreach (var kv in _mirrorBallExplosionInfo)
        {
            var list = kv.Value.Explosions;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.TimeElapsed + dt >= e.ChangeDelay)
                {
                    list.RemoveAt(i);
                    ProcessMirrorBallChange(kv.Key, e);
                }
                else
                {
                    e.TimeElapsed += dt;
                    // The target is a struct, so the advanced copy has to be put back.
                    list[i] = e;
                }
            }
            if (list.Count == 0)
            {
                SendEvent_MirrorBallExplode(kv.Key, kv.Value.Grass);
                _mirrorBallExplosionInfo.Remove(kv.Key);
                // The dictionary has just been changed under the loop, so the walk must end here.
                // At most one ball finishes per update, and the balls after it go on in the next.
                return;
            }
        }
    }

    /// <summary>
    /// Carries out one target's change. A cover shields whatever is under it and takes a hit
    /// itself, except for CoverBox, which is left untouched. Otherwise the block, or the bomb that
    /// replaces it, is set to explode after ExplosionDelay on behalf of the parent ball; special
    /// blocks are not marked.
    /// </summary>
    public void ProcessMirrorBallChange(int parentBlockId, MirrorBallExplosionInfo.Explosion info)
    {
        var c = info.Coord;
        if (HasCover(c))
        {
            var cover = GetCoverController(c);
            if (cover != null && cover.CoverType != BlockType.CoverBox) cover.OnExplosion();
            return;
        }
        Block? block;
        if (IsBombBlock(info.ChangeBlockType))
        {
            RemoveBlock(c, BlockBreakType.Change);
            int id = CreateBlock(BombBlockTypeId(info.ChangeBlockType), c);
            // When no bomb could be made, the old block is already gone and there is nothing to
            // mark.
            if (id < 1 || !_board.Blocks.ContainsKey(id)) return;
            _board.SetBlockAt(c, id);
            block = _board.Blocks[id].Controller;
        }
        else block = GetBlockController(c);
        if (block != null && !IsSpecialBlock(block.BlockType))
        {
            block.AssignStateMirrorBallReadyExplode(parentBlockId, info.ExplosionDelay);
            BoardSound.PlayLimited("Puzzle_Bomb_PinWheel_Select");
        }
    }

    public void SendEvent_MirrorBallExplode(int parentBlockId, bool grass)
    {
        var e = BoardEvents.Get<EvntInGameMirrorBallExplode>();
        if (e == null) return;
        e.ParentBlockId = parentBlockId;
        e.Grass = grass;
        BoardEvents.Queue(e);
    }

    // ---- flying bombs and attack marks ----

    public int RegisterFlyingBomb(GameObject bomb)
    {
        // Ids count up and are not reused, so an old id cannot remove a later bomb.
        int id = _flyingBombIndex++;
        _flyingBombs[id] = bomb;
        return id;
    }

    public void RequestRemoveFlyingBomb(int flyingBombId)
    {
        // Only the first request for an id finds the bomb, so its object goes back to the pool
        // once.
        if (!_flyingBombs.Remove(flyingBombId, out var go)) return;
        BoardPool.Return(go);
    }

    /// <summary>
    /// True for the first attacker to claim the cell and false for others while the claim lasts,
    /// which lets attackers choose different targets.
    /// </summary>
    public bool TakeCellForAttack(Point coord)
    {
        if (_cellAttackMarker.Contains(coord)) return false;
        _cellAttackMarker.Add(coord);
        return true;
    }

    public void RemoveCellAttackMarker(Point coord) => _cellAttackMarker.RemoveAll(p => p == coord);
}
