using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The board's timed cell entries: a blast books its cells, each to be hit after its own delay, and a hold that
/// keeps blocks from falling in until the blast has passed. Each frame the entries age; an expired blast hits its
/// cell (the cover on it, else its block, else its tile) and may grow grass there. The entries themselves are
/// the board's (<see cref="BoardState.Occupations"/>); this books, ages and spends them.
/// </summary>
public sealed class BoardBlasts
{
    /// <summary>Seconds a blasted cell stays held after its hit.</summary>
    public const float FillDelay = 0.3f;
    private const float _kRocketInterval = 0.058f;
    /// <summary>Default interval of a circle blast, seconds per unit of squared distance.</summary>
    public const float CircleInterval = 0.04f;

    private readonly GameManager _gm;
    private readonly BoardState _board;

    public BoardBlasts(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>Told of every entry booked (cell, seconds until it expires, kinds): blast recorders and effects listen.</summary>
    public event Action<Point, float, CellOccupationFlag>? Booked;

    /// <summary>Every entry booked and not yet expired.</summary>
    public IReadOnlyList<GameManager.CellOccupationInfo> Entries => _board.Occupations.AsReadOnly();

    /// <summary>Books an entry on a cell; a second blast on a cell that has one waiting is dropped.
    /// With <paramref name="sparesTile"/> the hit does not reach the cell's tile.</summary>
    public void Add(Point coord, float duration, CellOccupationFlag flag, bool sparesTile = false)
    {
        if ((flag & CellOccupationFlag.Explosion) != 0 && IsBooked(coord, CellOccupationFlag.Explosion)) return;
        _board.AddOccupation(new GameManager.CellOccupationInfo { Coord = coord, Flag = flag, Duration = duration, SparesTile = sparesTile });
        Booked?.Invoke(coord, duration, flag);
    }

    public bool IsBooked(Point coord) => _board.OccupationsAt.ContainsKey(coord);

    public bool IsBooked(Point coord, CellOccupationFlag flag)
    {
        if (!_board.OccupationsAt.ContainsKey(coord)) return false;
        foreach (var e in _board.Occupations)
            if (e.Coord == coord && (e.Flag & flag) != 0) return true;
        return false;
    }

    /// <summary>Ages every entry by a frame; the expired ones are spent (a blast hits its cell) and dropped.</summary>
    public void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = _board.Occupations.Count - 1; i >= 0; i--)
        {
            var e = _board.Occupations[i];
            if (e.TimeElapsed + dt < e.Duration)
            {
                e.TimeElapsed += dt;
                _board.AdvanceOccupation(i, e);
                continue;
            }
            if ((e.Flag & CellOccupationFlag.Explosion) != 0) HitCell(e);
            // A hit only appends entries (they wait for the next frame), so this one is still at i.
            _board.DropOccupationAt(i);
        }
    }

    private void HitCell(GameManager.CellOccupationInfo e)
    {
        var c = e.Coord;
        if ((e.Flag & CellOccupationFlag.CreateGrass) != 0 && !_gm.Board.HasCover(c) && !_gm.Board.HasTile(c))
        {
            var b = _gm.GetBlockController(c);
            if (!_gm.Board.HasBlock(c) || b == null || b.BlockType == BlockType.Normal || GameUtility.IsBombBlock(b.BlockType))
                _gm.LoadGrassTile(c, true);
        }
        if (_gm.Board.HasCover(c)) { _gm.GetCoverController(c)?.OnExplosion(); return; }
        if (_gm.Board.HasBlock(c))
        {
            var block = _gm.GetBlockController(c);
            if (block != null) { block.OnExplosionBreak(e.Flag); return; }
            // An id without a live block: nothing to hit; the tile below still takes the blast.
        }
        if (!e.SparesTile) _gm.GetTileController(c)?.OnExplosionBreak();
    }

    // ---- blast shapes ----

    public void Horizontal(Point o, bool grass) => Horizontal(o, 0, FillDelay, grass);
    public void Vertical(Point o, bool grass) => Vertical(o, 0, FillDelay, grass);
    public void Circle(Point o, int radius, bool grass, bool include) => Circle(o, radius, CircleInterval, grass, include);

    /// <summary>A rocket's row: both ways from <paramref name="o"/> to the board's edge, a cell further each 0.058 s.
    /// Grass, once met (or given), spreads on along its way.</summary>
    public void Horizontal(Point o, float startDelay, float fillDelay, bool grass)
    {
        bool carry = grass;
        for (int x = o.x; x >= _gm.Loader.RectMin.x; x--) LineCell(new Point(x, o.y), o.x - x, startDelay, fillDelay, ref carry);
        carry = grass;
        for (int x = o.x + 1; x <= _gm.Loader.RectMax.x; x++) LineCell(new Point(x, o.y), x - o.x, startDelay, fillDelay, ref carry);
    }

    /// <summary>A rocket's column, as <see cref="Horizontal"/>.</summary>
    public void Vertical(Point o, float startDelay, float fillDelay, bool grass)
    {
        bool carry = grass;
        for (int y = o.y; y >= _gm.Loader.RectMin.y; y--) LineCell(new Point(o.x, y), o.y - y, startDelay, fillDelay, ref carry);
        carry = grass;
        for (int y = o.y + 1; y <= _gm.Loader.RectMax.y; y++) LineCell(new Point(o.x, y), y - o.y, startDelay, fillDelay, ref carry);
    }

    private void LineCell(Point p, int distance, float startDelay, float fillDelay, ref bool carry)
    {
        if (!_gm.Board.HasCell(p)) return;
        float t = startDelay + _kRocketInterval * distance;
        var kind = CellOccupationFlag.Explosion;
        if (carry || _gm.Board.HasTile(p, BlockType.TileGrass)) { kind |= CellOccupationFlag.CreateGrass; carry = true; }
        Add(p, t, kind, false);
        Add(p, t + fillDelay, CellOccupationFlag.Occupation, false);
    }

    /// <summary>The cells within <paramref name="radius"/> (squared distance below 2r², or up to it with
    /// <paramref name="include"/>), each hit after its squared distance times <paramref name="interval"/>.</summary>
    public void Circle(Point o, int radius, float interval, bool grass, bool include)
    {
        int q = 2 * radius * radius;
        var kind = grass ? CellOccupationFlag.Explosion | CellOccupationFlag.CreateGrass : CellOccupationFlag.Explosion;
        for (int x = o.x - radius; x <= o.x + radius; x++)
            for (int y = o.y - radius; y <= o.y + radius; y++)
            {
                var p = new Point(x, y);
                if (!_gm.Board.HasCell(p)) continue;
                int e = (x - o.x) * (x - o.x) + (y - o.y) * (y - o.y);
                if (!include && e >= q) continue;
                if (include && e > q) Log.Debug($"{e} > {q}");
                Add(p, e * interval, kind, false);
                Add(p, e * interval + 0.3f, CellOccupationFlag.Occupation, false);
            }
    }
}
