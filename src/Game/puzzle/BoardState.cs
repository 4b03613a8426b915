using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// One board's state, in one place: the cells, the block registry, the covers, tiles, walls, holes and exit spots
/// with their cell look-ups, the ice objects, the yoyo tracks' cells, the cell occupations, the swaps under way and
/// the in-game state. Its mutating methods
/// are the only way to change them, and each change a resting block's polls can see moves the board's
/// <see cref="Version"/> on before it is made, which wakes the blocks that sleep through frames nobody watches. Everyone else
/// reads through views that only read. Insertion order matters where a table is walked.
/// </summary>
public sealed partial class BoardState
{
    public BoardVersion Version { get; } = new();

    private readonly OrderedDictionary<Point, Point> _cellCoords = new();
    private readonly OrderedDictionary<Point, GameManager.CellInfo> _cells = new();
    private readonly OrderedDictionary<int, GameManager.CoverInfo> _covers = new();
    private readonly OrderedDictionary<int, GameManager.TileInfo> _tiles = new();
    private readonly OrderedDictionary<int, GameManager.WallTileInfo> _wallTiles = new();
    private readonly OrderedDictionary<Point, Hole> _holes = new();
    private readonly OrderedDictionary<Point, Point> _exitSpots = new();
    private readonly OrderedDictionary<Point, Point> _swaps = new();
    private readonly OrderedDictionary<int, GameManager.IceObjectInfo> _iceObjects = new();
    private readonly OrderedDictionary<Point, YoYoLineInfo> _yoyoLines = new();
    private readonly Dictionary<Point, YoyoLine> _yoyoLinePieces = new();
    // Tables that fill while the stage is played are made with room for a full board's worth (they are made anew
    // at each episode's start, and growing them during play is garbage).
    private readonly List<GameManager.CellOccupationInfo> _occupations = new(128);
    // Look-ups of the cells, their controllers and the holes, made by every resting block each frame; the
    // ordered tables above keep the order the board is walked in.
    private readonly CellMap<int> _blockAt, _coverAt, _tileAt, _wallTileIdAt;
    private readonly CellMap<bool> _cellAt;
    private readonly CellMap<Cell?> _cellControllerAt;
    private readonly CellMap<Hole> _holeAt;
    private readonly CellMap<WallTile> _wallAt;
    // How many occupations stand on each cell (a cell without any has no entry): the falling blocks ask for their
    // cells several times a frame, while a blast keeps dozens of entries waiting.
    private readonly CellMap<int> _occupationsAt;
    private InGameStateType _inGameState = InGameStateType.Loading;

    public BoardState()
    {
        _blockAt = new(Version);
        _coverAt = new(Version);
        _tileAt = new(Version);
        _wallTileIdAt = new(Version);
        _cellAt = new(Version);
        _cellControllerAt = new(Version);
        _holeAt = new(Version);
        _wallAt = new(Version);
        _occupationsAt = new(Version);
    }

    // ---- what the others read ----

    /// <summary>The board's cells in the order they were made.</summary>
    public OrderedView<Point, Point> CellCoords => new(_cellCoords);
    public OrderedView<Point, GameManager.CellInfo> Cells => new(_cells);
    public OrderedView<int, GameManager.CoverInfo> Covers => new(_covers);
    public OrderedView<int, GameManager.TileInfo> Tiles => new(_tiles);
    public OrderedView<int, GameManager.WallTileInfo> WallTiles => new(_wallTiles);
    public OrderedView<Point, Hole> Holes => new(_holes);
    public OrderedView<Point, Point> ExitSpots => new(_exitSpots);
    /// <summary>The swaps under way: source cell to target cell.</summary>
    public OrderedView<Point, Point> Swaps => new(_swaps);
    public ListView<GameManager.CellOccupationInfo> Occupations => new(_occupations);
    /// <summary>The multi-cell ice objects by id.</summary>
    public OrderedView<int, GameManager.IceObjectInfo> IceObjects => new(_iceObjects);
    /// <summary>The yoyo tracks' cells, laid when the stage loads.</summary>
    public OrderedView<Point, YoYoLineInfo> YoyoLines => new(_yoyoLines);
    /// <summary>The drawn track pieces placed at load, by cell.</summary>
    public IReadOnlyDictionary<Point, YoyoLine> YoyoLinePieces => _yoyoLinePieces;
    /// <summary>Block id recorded at a cell: -1 for a known empty cell; no entry when the cell never had one.</summary>
    public CellMap<int>.Reader BlockAt => _blockAt.Read;
    public CellMap<int>.Reader CoverAt => _coverAt.Read;
    public CellMap<int>.Reader TileAt => _tileAt.Read;
    public CellMap<int>.Reader WallTileIdAt => _wallTileIdAt.Read;
    public CellMap<bool>.Reader CellAt => _cellAt.Read;
    public CellMap<Cell?>.Reader CellControllerAt => _cellControllerAt.Read;
    public CellMap<Hole>.Reader HoleAt => _holeAt.Read;
    public CellMap<WallTile>.Reader WallAt => _wallAt.Read;
    public CellMap<int>.Reader OccupationsAt => _occupationsAt.Read;
    public InGameStateType InGameState => _inGameState;

    // ---- the in-game state ----

    public void SetInGameState(InGameStateType state)
    {
        Version.Changing();
        _inGameState = state;
    }

    /// <summary>The pieces' board is gone: the sleepers wake.</summary>
    public void Close() => Version.Changing();

    // ---- cells, walls, holes and exit spots (laid when the stage loads) ----

    /// <summary>Makes a cell unless it exists; false when it did.</summary>
    public bool TryAddCell(Point p)
    {
        if (_cellCoords.ContainsKey(p)) return false;
        _cellCoords[p] = p;
        _cellAt[p] = true;
        return true;
    }

    /// <summary>The cell's piece, once made.</summary>
    public void SetCellPiece(Point p, GameManager.CellInfo info)
    {
        _cells[p] = info;
        _cellControllerAt[p] = info.Controller;
    }

    public void AddWallTile(Point p, GameManager.WallTileInfo info, WallTile wall)
    {
        _wallTiles[wall.Identifier] = info;
        if (_wallTileIdAt.TryAdd(p, wall.Identifier)) _wallAt[p] = wall; // ids are issued once each
    }

    public void AddHole(Point p, Hole hole)
    {
        if (_holes.ContainsKey(p)) return;
        _holes[p] = _holeAt[p] = hole;
    }

    public void AddExitSpot(Point p) => _exitSpots.TryAdd(p, p);

    /// <summary>A yoyo track cell, with the drawn piece on it when it has one.</summary>
    public void AddYoyoLine(YoYoLineInfo line, YoyoLine? piece)
    {
        if (piece != null) _yoyoLinePieces[line.Coord] = piece;
        _yoyoLines[line.Coord] = line;
    }

    // ---- the block look-up ----

    // Where the look-up holds each block id, for a change of the block itself: a poll that found it there read it.
    private readonly Dictionary<int, Point> _cellOfBlock = new(256);

    public void SetBlockAt(Point p, int id)
    {
        if (_blockAt.TryGetValue(p, out int old) && old == id) return;
        ForgetCellOfBlock(p);
        _blockAt[p] = id;
        if (id >= 0) _cellOfBlock[id] = p;
    }

    public bool TryAddBlockAt(Point p, int id)
    {
        if (!_blockAt.TryAdd(p, id)) return false;
        if (id >= 0) _cellOfBlock[id] = p;
        return true;
    }

    public void RemoveBlockAt(Point p)
    {
        ForgetCellOfBlock(p);
        _blockAt.Remove(p);
    }

    public void ClearBlockLookUp()
    {
        _cellOfBlock.Clear();
        _blockAt.Clear();
    }

    private void ForgetCellOfBlock(Point p)
    {
        if (_blockAt.TryGetValue(p, out int old) && old >= 0 && _cellOfBlock.TryGetValue(old, out var at) && at == p)
            _cellOfBlock.Remove(old);
    }

    /// <summary>A block's state, colour, kind or switches are about to change: its cell and the cell the look-up
    /// holds it at (the same but for a moment) change for the polls.</summary>
    internal void BlockChanging(Block b)
    {
        Version.Changing(b.Coord);
        if (_cellOfBlock.TryGetValue(b.Identifier, out var at) && at != b.Coord) Version.Changing(at);
    }

    /// <summary>A block is about to move to cell <paramref name="to"/>.</summary>
    internal void BlockMoving(Block b, Point to)
    {
        BlockChanging(b);
        Version.Changing(to);
    }

    // ---- covers and tiles ----

    // The tables by id change together with their cell look-ups, which move the version.
    public void StoreCover(int id, GameManager.CoverInfo info) => _covers[id] = info;
    public void DropCover(int id) => _covers.Remove(id);

    public bool TryAddCoverAt(Point p, int id) => _coverAt.TryAdd(p, id);
    public void SetCoverAt(Point p, int id) => _coverAt[p] = id;
    public void RemoveCoverAt(Point p) => _coverAt.Remove(p);
    public void ClearCoverLookUp() => _coverAt.Clear();

    public void StoreTile(int id, GameManager.TileInfo info) => _tiles[id] = info;
    public void DropTile(int id) => _tiles.Remove(id);

    public bool TryAddTileAt(Point p, int id) => _tileAt.TryAdd(p, id);
    public void SetTileAt(Point p, int id) => _tileAt[p] = id;
    public void RemoveTileAt(Point p) => _tileAt.Remove(p);

    // Ice objects lie under the blocks and are asked for only when they are hit.
    public void StoreIceObject(int id, GameManager.IceObjectInfo info) => _iceObjects[id] = info;
    public void DropIceObject(int id) => _iceObjects.Remove(id);

    // ---- cell occupations ----

    public void AddOccupation(GameManager.CellOccupationInfo entry)
    {
        Version.Changing(entry.Coord);
        _occupations.Add(entry);
        _occupationsAt[entry.Coord] = (_occupationsAt.TryGetValue(entry.Coord, out int n) ? n : 0) + 1;
    }

    /// <summary>An entry's clock moved on; what the pieces' polls read of it (where and what) is as it was.</summary>
    public void AdvanceOccupation(int index, GameManager.CellOccupationInfo entry) => _occupations[index] = entry;

    public void DropOccupationAt(int index)
    {
        var coord = _occupations[index].Coord;
        Version.Changing(coord);
        _occupations.RemoveAt(index);
        int n = _occupationsAt[coord] - 1;
        if (n > 0) _occupationsAt[coord] = n;
        else _occupationsAt.Remove(coord);
    }

    // ---- the blocks on their way, column by column ----

    private int[] _movingInColumn = new int[16];

    /// <summary>A block in column <paramref name="x"/> is on its way somewhere.</summary>
    public bool IsColumnFalling(int x)
    {
        Version.NoteColumnRead(x);
        return x >= 0 && x < _movingInColumn.Length && _movingInColumn[x] > 0;
    }

    /// <summary>A block entered (1) or left (-1) the moving blocks of a column; told by the block's setters, with the
    /// change of state or cell that moved the version.</summary>
    public void CountMovingBlock(int x, int delta)
    {
        if (x < 0) return;
        if (x >= _movingInColumn.Length) Array.Resize(ref _movingInColumn, Math.Max(x + 1, _movingInColumn.Length * 2));
        int was = _movingInColumn[x];
        if ((was > 0) != (was + delta > 0)) Version.ChangingColumn(x); // the polls only ask whether any moves
        _movingInColumn[x] = was + delta;
    }

    // ---- swaps ----

    public bool TryAddSwap(Point source, Point target)
    {
        if (_swaps.ContainsKey(source)) return false;
        // The polls look for a swap at a cell only after a look at the same cell.
        Version.Changing(source);
        Version.Changing(target);
        _swaps[source] = target;
        return true;
    }

    public void RemoveSwap(Point source)
    {
        if (!_swaps.Remove(source, out var target)) return;
        Version.Changing(source);
        Version.Changing(target);
    }

    public void ClearSwaps()
    {
        foreach (var (source, target) in _swaps)
        {
            Version.Changing(source);
            Version.Changing(target);
        }
        _swaps.Clear();
    }
}
