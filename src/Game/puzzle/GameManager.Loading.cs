using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>A stage map as the board reads it: tiles per row, tile layers and tileset references. The board only
/// reads it, so one read map may build many boards.</summary>
public sealed class StageMapInput
{
    public int Width;
    /// <summary>Tile ids of each layer, row by row from the top-left; null for a layer without data.</summary>
    public List<long[]?> Layers = new();
    public List<(int FirstGid, string? Source)> Tilesets = new();
}

/// <summary>A stage's map read once with the tilesets it was read against, for boards built again and again from it
/// (the training environment's episodes).</summary>
public sealed class PreparedStageMap
{
    public required StageMapInput Map { get; init; }
    public required IReadOnlyCollection<string> Tilesets { get; init; }

    /// <summary>Reads stage <paramref name="stageNumber"/>'s map as a board would; null with the reason when it cannot be read.</summary>
    public static PreparedStageMap? Read(int stageNumber, out string? error)
    {
        var tilesets = GameManager.KnownTilesets();
        var map = StageMapSource.Load(stageNumber, tilesets, out error);
        return map == null ? null : new PreparedStageMap { Map = map, Tilesets = tilesets };
    }
}

public partial class GameManager
{
    /// <summary>Cells must stay inside this frame (columns 0..8, rows 0..10).</summary>
    public const int MaxBoardWidth = 9, MaxBoardHeight = 11;

    private readonly HashSet<string> _tilesetDatas = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, string> _tilesetOrders = new();

    /// <summary>Registers every tileset found in "Stages/Tilesets" by its file name (or the request's, when it
    /// brings them read already).</summary>
    public void LoadTilesets()
    {
        foreach (var name in _request.Map?.Tilesets ?? KnownTilesets())
            _tilesetDatas.Add(name);
    }

    /// <summary>The tilesets a stage map may name: every one found in "Stages/Tilesets" by its file name, and the
    /// three that carry meaning even when the folder is missing.</summary>
    public static HashSet<string> KnownTilesets()
    {
        var names = new HashSet<string>(StageMapSource.TilesetNames(), StringComparer.Ordinal) { "block", "wall", "wall2" };
        return names;
    }

    /// <summary>Loads the current stage's map (or the requested inline layout) and builds the board.</summary>
    public bool LoadStage()
    {
        _boardRectMin = new Point(int.MaxValue, int.MaxValue);
        _boardRectMax = new Point(int.MinValue, int.MinValue);
        StageMapInput? map;
        string? error;
        // Every map, a test's layout included, comes through the map reader, which refuses what would misplace pieces.
        if (_request.Layout != null) map = _request.Layout.ToMap(_tilesetDatas, out error);
        else if (_request.Map != null) { map = _request.Map.Map; error = null; }
        else map = StageMapSource.Load(_stageNumber, _tilesetDatas, out error);
        if (map == null) { LoadError = error ?? "map missing"; return false; }
        BuildBoard(map);
        if (_board.CellCoords.Count == 0) { LoadError = "the map makes no cell"; return false; }
        LoadError = null;
        return true;
    }

    private void BuildBoard(StageMapInput map)
    {
        _tilesetOrders.Clear();
        // The reader has refused maps naming a tileset that is not loaded.
        foreach (var (firstGid, source) in map.Tilesets) _tilesetOrders[firstGid] = StageMapReader.TilesetKey(source!);
        foreach (var data in map.Layers)
        {
            for (int i = 0; i < data!.Length; i++)
            {
                long entry = data[i];
                var cell = new Point(i % map.Width, i / map.Width);
                if (!ExtractBlockInfo(entry, out var tileset, out int id)) continue;
                if (string.IsNullOrEmpty(tileset) || id < 0) continue;
                _boardRectMin = new Point(Math.Min(_boardRectMin.x, cell.x), Math.Min(_boardRectMin.y, cell.y));
                _boardRectMax = new Point(Math.Max(_boardRectMax.x, cell.x), Math.Max(_boardRectMax.y, cell.y));
                if (entry >= 1 && !ValidateCellRequiredBlock(tileset, id)) LoadCellIfDontExist(cell);
                Dispatch(entry, tileset, id, cell);
            }
        }
    }

    public bool ExtractBlockInfo(long dataId, out string tileset, out int blockTypeId)
    {
        tileset = "";
        blockTypeId = -1;
        if (dataId <= 0) return false;
        long gid = TileIds.GlobalId(dataId);
        string? found = null;
        int first = 0;
        foreach (var kv in _tilesetOrders)
        {
            if (kv.Key > gid) break;
            found = kv.Value;
            first = kv.Key;
        }
        if (found == null || first <= 0) return false;
        tileset = found;
        blockTypeId = (int)(gid - first);
        return true;
    }

    public static bool ValidateCellRequiredBlock(string tileset, int blockTypeId) => StageTileDecoder.ValidateCellRequiredBlock(tileset, blockTypeId);

    private void Dispatch(long dataId, string tileset, int id, Point cell)
    {
        switch (tileset)
        {
            case "block":
                switch (id)
                {
                    case 3: case 11: case 19: case 4: LoadTile(dataId, id, cell); break;
                    case 5: case 29: case 37: LoadYoyoLine(dataId, id, cell); break;
                    case 45: CreateYoyoGoalBlock(dataId, cell); break;
                    case 6: case 22: LoadIceObject(dataId, id, cell); break;
                    case 7: case 14: case 15: case 23: case 30: case 31: case 38: case 39: break;
                    case 41: case 42: case 43: LoadCover(dataId, id - 37, cell); break;
                    default: CreateBlock(id, cell); break;
                }
                break;
            case "wall":
                switch (id)
                {
                    case 4: case 5: case 6: case 35: case 36: LoadCover(dataId, id, cell); break;
                    case 3: LoadTile(dataId, 100003, cell); break;
                    case 11: case 19: case 27: case 12: case 20: InitializeWall(dataId, id, cell); break;
                }
                break;
            case "wall2":
                InitializeWall2(dataId, id, cell);
                break;
        }
    }

    public void LoadCellIfDontExist(Point p)
    {
        if (!_board.TryAddCell(p)) return;
        var go = BoardPool.Get("Cell_01");
        var cell = go?.GetComponent<Cell>();
        if (go == null || cell == null) return;
        cell.Coord = p;
        cell.OutDirection = DirectionType.Bottom;
        cell.InDirection = DirectionType.None;
        cell.AssignWindSignDelay(0);
        go.Transform.Position = new Vector3(CalculateCellPostion(p), 0);
        cell.Use(ParentCells);
        go.Transform.Position = new Vector3(CalculateCellPostion(p), 0);
        _board.SetCellPiece(p, new CellInfo { Go = go, Controller = cell });
    }

    private void Place(GameObject go, ObjectPoolEntry entry, Point p, Transform? parent)
    {
        entry.Use(parent);
        go.Transform.Position = new Vector3(CalculateCellPostion(p), 0);
    }

    public void LoadCover(long dataId, int blockTypeId, Point p)
    {
        _ = dataId;
        LoadCoverPiece(blockTypeId, p);
    }

    public void LoadTile(long dataId, int blockTypeId, Point p)
    {
        switch (blockTypeId)
        {
            case 4:
            {
                var dir = TileFlipTables.BeltDirection(TileIds.Flags(dataId));
                var go = BoardPool.Get("Tile_Conveyor_Belt");
                var belt = go?.GetComponent<TileConveyorBelt>();
                if (go == null || belt == null) return;
                belt.Identifier = IssueBlockId();
                belt.Coord = p;
                belt.MoveDirection = dir;
                Place(go, belt, p, ParentBlocks);
                _board.StoreTile(belt.Identifier, new TileInfo { Go = go, Controller = belt });
                if (ValidateCellCoordinate(p)) _board.TryAddTileAt(p, belt.Identifier);
                LoadConveyorBeltFloor(p);
                Belts.AddBelt();
                break;
            }
            case 100003:
                LoadGrassTile(p, false);
                break;
            case 3: case 11: case 19:
                LoadIceTile((blockTypeId - 3) / 8, p);
                break;
        }
    }

    public void LoadGrassTile(Point p, bool checkObjective)
    {
        if (IsExistTile(p)) return;
        var go = BoardPool.Get("Tile_Grass");
        var grass = go?.GetComponent<TileGrass>();
        if (go == null || grass == null) return;
        grass.Identifier = IssueBlockId();
        grass.Coord = p;
        Place(go, grass, p, ParentBlocks);
        _board.StoreTile(grass.Identifier, new TileInfo { Go = go, Controller = grass });
        if (ValidateCellCoordinate(p)) _board.TryAddTileAt(p, grass.Identifier);
        if (checkObjective) ProcessObjective(p, BlockType.TileGrass);
    }

    public void LoadConveyorBeltFloor(Point p)
    {
        var go = BoardPool.Get("Conveyor_Belt_Floor");
        var floor = go?.GetComponent<ConveyorBeltFloor>();
        if (go == null || floor == null) return;
        floor.Coord = p;
        Place(go, floor, p, ParentBlocks);
        Belts.AddFloor(floor);
    }

    /// <summary>Creates the block of a tile-map block id at a cell; its id, or -1 when none was made.</summary>
    public int CreateBlock(int blockTypeId, Point p)
    {
        int id = IssueBlockId();
        var go = CreateBlockObject(blockTypeId);
        var block = go?.GetComponent<Block>();
        if (go == null || block == null)
        {
            if (go != null) BoardPool.Return(go);
            return -1;
        }
        block.Identifier = id;
        block.Coord = p;
        block.ColorType = GetBlockColor(blockTypeId);
        block.RandomNormal = blockTypeId == 34;
        go.Name = Block.NameAt(p);
        Place(go, block, p, ParentBlocks);
        StoreBlock(id, new BlockInfo { Go = go, Controller = block });
        if (ValidateCellCoordinate(p)) _board.TryAddBlockAt(p, id);
        return id;
    }

    public void InitializeWall(long dataId, int blockTypeId, Point p)
    {
        var cell = GetCellController(p);
        if (cell == null) return;
        var flags = TileIds.Flags(dataId);
        DirectionType outDir, inDir = DirectionType.None;
        switch (blockTypeId)
        {
            case 11: case 19: case 27: outDir = TileFlipTables.FlowOutDirection(blockTypeId, flags); break;
            case 12: case 20: (outDir, inDir) = TileFlipTables.CornerFlow(blockTypeId, flags); break;
            default: return;
        }
        cell.OutDirection = outDir;
        cell.InDirection = inDir;
        if (outDir != DirectionType.Bottom) Wind.MarkExists();
    }

    public void InitializeWall2(long dataId, int blockTypeId, Point p)
    {
        var flags = TileIds.Flags(dataId);
        if (blockTypeId is 0 or 1 or 2 or 32 or 33)
        {
            var edges = TileFlipTables.WallClosedEdges(blockTypeId, flags);
            var go = BoardPool.Get("Wall_01");
            var wall = go?.GetComponent<WallTile>();
            if (go == null || wall == null) return;
            wall.EnableTop = edges.Top;
            wall.EnableBottom = edges.Bottom;
            wall.EnableLeft = edges.Left;
            wall.EnableRight = edges.Right;
            wall.Identifier = IssueBlockId();
            wall.Coord = p;
            Place(go, wall, p, ParentBlocks);
            _board.AddWallTile(p, new WallTileInfo { Go = go, Controller = wall }, wall);
            return;
        }
        switch (blockTypeId)
        {
            case 6: AddExitSpot(p); break;
            case 14: LoadHole(p, TileFlipTables.HoleDirection(flags)); break;
            default: Log.Debug($"Error Wall2 Type: {blockTypeId}"); break;
        }
    }

    public void AddExitSpot(Point p) => _board.AddExitSpot(p);

    public void LoadHole(Point p, DirectionType direction)
    {
        if (_board.Holes.ContainsKey(p)) return;
        _board.AddHole(p, new Hole { Coord = p, Direction = direction });
    }

    public bool IsExitSpot(Point p) => _board.ExitSpots.ContainsKey(p);

    /// <summary>Notes every kind of piece the stage holds, one group per frame (event stages ask for it).</summary>
    public IEnumerator<object?> BlockTypeCheckerProcess()
    {
        foreach (var kv in _board.Blocks) if (kv.Value.Controller is { } b) _blockTypeChecker[b.BlockType] = true;
        yield return null;
        foreach (var kv in _board.Covers) if (kv.Value.Controller is { } c) _blockTypeChecker[c.CoverType] = true;
        yield return null;
        foreach (var kv in _board.Tiles) if (kv.Value.Controller is { } t) _blockTypeChecker[t.TileType] = true;
        yield return null;
        foreach (var goal in _goals.Kinds)
        {
            var kind = goal switch
            {
                >= GameObjectiveType.BlockNormal0 and <= GameObjectiveType.BlockNormal5 => BlockType.Normal,
                GameObjectiveType.Document => BlockType.SpecialDocument,
                GameObjectiveType.OffWork => BlockType.SpecialOffWork,
                GameObjectiveType.Box => BlockType.CoverBox,
                GameObjectiveType.IceObject => BlockType.TileIceObject,
                GameObjectiveType.Yoyo => BlockType.Yoyo,
                GameObjectiveType.Grass => BlockType.TileGrass,
                _ => BlockType.None,
            };
            if (kind != BlockType.None) _blockTypeChecker[kind] = true;
        }
    }

    public bool IsExistBlockTypeInThisLevel(BlockType kind) => _blockTypeChecker.ContainsKey(kind);
}
