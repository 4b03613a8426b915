using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Lays one stage's map on its board: keeps the tilesets the map may name, resolves each tile id to its tileset
/// and local id, and hands every tile to the loader of its piece, which takes the piece from the pool, places it
/// and registers it in the board's state. What loading learns about the stage is its own: the board's rectangle,
/// whether belts or flow signs are in play, the belt floors and the kinds of pieces laid.
/// </summary>
public sealed class StageLoader
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private readonly HashSet<string> _tilesetDatas = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, string> _tilesetOrders = new();
    private readonly Dictionary<BlockType, bool> _blockTypeChecker = new();

    public StageLoader(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>The board's rectangle: every square a tile of the map stands on, wall pieces without a cell included.
    /// Empty (min above max) before a map is laid.</summary>
    public Point RectMin { get; private set; } = new(int.MaxValue, int.MaxValue);
    public Point RectMax { get; private set; } = new(int.MinValue, int.MinValue);
    /// <summary>The error of the last <see cref="LoadStage"/> that failed; null after one that succeeded.</summary>
    public string? LoadError { get; private set; }

    /// <summary>The tilesets a stage map may name: every one found in "Stages/Tilesets" by its file name, and the
    /// three that carry meaning even when the folder is missing.</summary>
    public static HashSet<string> KnownTilesets() =>
        new(StageMapSource.TilesetNames(), StringComparer.Ordinal) { "block", "wall", "wall2" };

    /// <summary>Registers every tileset found in "Stages/Tilesets" by its file name (or the ones the map was read
    /// against, when it comes read already).</summary>
    public void LoadTilesets(PreparedStageMap? prepared)
    {
        foreach (var name in prepared?.Tilesets ?? KnownTilesets())
            _tilesetDatas.Add(name);
    }

    /// <summary>Loads the stage's map (the requested inline layout, the map read already, or the stage's map
    /// file) and lays the board; false with <see cref="LoadError"/> when there is no map or it makes no cell.</summary>
    public bool LoadStage(StageRequest request, int stageNumber)
    {
        RectMin = new Point(int.MaxValue, int.MaxValue);
        RectMax = new Point(int.MinValue, int.MinValue);
        StageMapInput? map;
        string? error;
        // Every map, a test's layout included, comes through the map reader, which refuses what would misplace pieces.
        if (request.Layout != null) map = request.Layout.ToMap(_tilesetDatas, out error);
        else if (request.Map != null) { map = request.Map.Map; error = null; }
        else map = StageMapSource.Load(stageNumber, _tilesetDatas, out error);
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
                RectMin = new Point(Math.Min(RectMin.x, cell.x), Math.Min(RectMin.y, cell.y));
                RectMax = new Point(Math.Max(RectMax.x, cell.x), Math.Max(RectMax.y, cell.y));
                if (entry >= 1 && !StageTileDecoder.ValidateCellRequiredBlock(tileset, id)) LoadCellIfDontExist(cell);
                Dispatch(entry, tileset, id, cell);
            }
        }
    }

    /// <summary>Resolves a tile id to the tileset whose first id is the greatest not above it, and the local id.</summary>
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
                    case 41: case 42: case 43: LoadCover(id - 37, cell); break;
                    default: CreateBlock(id, cell); break;
                }
                break;
            case "wall":
                switch (id)
                {
                    case 4: case 5: case 6: case 35: case 36: LoadCover(id, cell); break;
                    case 3: LoadTile(dataId, 100003, cell); break;
                    case 11: case 19: case 27: case 12: case 20: InitializeWall(dataId, id, cell); break;
                }
                break;
            case "wall2":
                InitializeWall2(dataId, id, cell);
                break;
        }
    }

    private static void Place(GameObject go, ObjectPoolEntry entry, Point p, Transform? parent)
    {
        entry.Use(parent);
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(p), 0);
    }

    // ---- cells, walls, holes ----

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
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(p), 0);
        cell.Use(_gm.ParentCells);
        go.Transform.Position = new Vector3(GameManager.CalculateCellPostion(p), 0);
        _board.SetCellPiece(p, new GameManager.CellInfo { Go = go, Controller = cell });
    }

    /// <summary>Flow cells (wall 11, 19, 27 straight, 12, 20 corners): the directions the cell's blocks leave and
    /// enter by.</summary>
    public void InitializeWall(long dataId, int blockTypeId, Point p)
    {
        var cell = _gm.Board.FindCell(p);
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
        if (outDir != DirectionType.Bottom) _gm.Wind.MarkExists(); // the stage shows flow signs
    }

    /// <summary>Walls on cell edges (wall2 0, 1, 2, 32, 33), exit spots (6) and spawn holes (14).</summary>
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
            wall.Identifier = _gm.Lifecycle.IssueBlockId();
            wall.Coord = p;
            Place(go, wall, p, _gm.ParentBlocks);
            _board.AddWallTile(p, new GameManager.WallTileInfo { Go = go, Controller = wall }, wall);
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

    // ---- covers ----

    /// <summary>Boxes (wall 4-6, grade id - 4) and chains (wall 35-36, grade id - 35).</summary>
    public void LoadCover(int blockTypeId, Point p)
    {
        string? template;
        int grade;
        switch (blockTypeId)
        {
            case 4: case 5: case 6: template = "Cover_Box"; grade = blockTypeId - 4; break;
            case 35: case 36: template = "Cover_Chain"; grade = blockTypeId - 35; break;
            default: return;
        }
        int id = _gm.Lifecycle.IssueBlockId();
        var go = BoardPool.Get(template);
        var cover = go?.GetComponent<Cover>();
        if (go == null || cover == null) { if (go != null) BoardPool.Return(go); return; }
        cover.Identifier = id;
        cover.Coord = p;
        cover.Grade = grade;
        Place(go, cover, p, _gm.ParentBlocks);
        _board.StoreCover(id, new GameManager.CoverInfo { Go = go, Controller = cover });
        if (_gm.Board.HasCell(p)) _board.TryAddCoverAt(p, id);
    }

    // ---- tiles ----

    /// <summary>Ice tiles (block 3, 11, 19), a conveyor belt with its floor (block 4) and grass that counts no goal
    /// (100003, the wall tileset's grass).</summary>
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
                belt.Identifier = _gm.Lifecycle.IssueBlockId();
                belt.Coord = p;
                belt.MoveDirection = dir;
                Place(go, belt, p, _gm.ParentBlocks);
                _board.StoreTile(belt.Identifier, new GameManager.TileInfo { Go = go, Controller = belt });
                if (_gm.Board.HasCell(p)) _board.TryAddTileAt(p, belt.Identifier);
                LoadConveyorBeltFloor(p);
                _gm.Belts.AddBelt();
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

    /// <summary>Ice tiles with one, two, three layers.</summary>
    private void LoadIceTile(int grade, Point p)
    {
        var go = BoardPool.Get("Tile_Ice");
        var ice = go?.GetComponent<TileIce>();
        if (go == null || ice == null) { if (go != null) BoardPool.Return(go); return; }
        ice.Identifier = _gm.Lifecycle.IssueBlockId();
        ice.Coord = p;
        ice.Grade = grade;
        Place(go, ice, p, _gm.ParentBlocks);
        _board.StoreTile(ice.Identifier, new GameManager.TileInfo { Go = go, Controller = ice });
        if (_gm.Board.HasCell(p)) _board.TryAddTileAt(p, ice.Identifier);
    }

    /// <summary>Grass on a cell without a tile; <paramref name="checkObjective"/> counts a grass goal there (grass
    /// that spreads in play does, the map's grass does not).</summary>
    public void LoadGrassTile(Point p, bool checkObjective)
    {
        if (_gm.Board.HasTile(p)) return;
        var go = BoardPool.Get("Tile_Grass");
        var grass = go?.GetComponent<TileGrass>();
        if (go == null || grass == null) return;
        grass.Identifier = _gm.Lifecycle.IssueBlockId();
        grass.Coord = p;
        Place(go, grass, p, _gm.ParentBlocks);
        _board.StoreTile(grass.Identifier, new GameManager.TileInfo { Go = go, Controller = grass });
        if (_gm.Board.HasCell(p)) _board.TryAddTileAt(p, grass.Identifier);
        if (checkObjective) _gm.ProcessObjective(p, BlockType.TileGrass);
    }

    public void LoadConveyorBeltFloor(Point p)
    {
        var go = BoardPool.Get("Conveyor_Belt_Floor");
        var floor = go?.GetComponent<ConveyorBeltFloor>();
        if (go == null || floor == null) return;
        floor.Coord = p;
        Place(go, floor, p, _gm.ParentBlocks);
        _gm.Belts.AddFloor(floor);
    }

    // ---- blocks, ice objects, yoyo tracks ----

    /// <summary>Creates the block of a tile-map block id at a cell; its id, or -1 when none was made (the id drawn
    /// stays spent).</summary>
    public int CreateBlock(int blockTypeId, Point p)
    {
        int id = _gm.Lifecycle.IssueBlockId();
        var go = BlockLifecycle.CreateBlockObject(blockTypeId);
        var block = go?.GetComponent<Block>();
        if (go == null || block == null)
        {
            if (go != null) BoardPool.Return(go);
            return -1;
        }
        block.Identifier = id;
        block.Coord = p;
        block.ColorType = _gm.Spawns.GetBlockColor(blockTypeId);
        block.RandomNormal = blockTypeId == 34;
        go.Name = BlockNames.At(p);
        Place(go, block, p, _gm.ParentBlocks);
        _board.StoreBlock(id, new GameManager.BlockInfo { Go = go, Controller = block });
        if (_gm.Board.HasCell(p)) _board.TryAddBlockAt(p, id);
        return id;
    }

    /// <summary>Ice objects: block 6 (two by two) and 22 (two by three), anchored on the tile's cell.</summary>
    public void LoadIceObject(long dataId, int blockTypeId, Point p)
    {
        string template;
        int height;
        switch (blockTypeId)
        {
            case 6: template = "Ice_Object_01"; height = 2; break;
            case 22: template = "Ice_Object_02"; height = 3; break;
            default: return;
        }
        var go = BoardPool.Get(template);
        var obj = go?.GetComponent<IceObject>();
        if (go == null || obj == null) { if (go != null) BoardPool.Return(go); return; }
        obj.Identifier = _gm.Lifecycle.IssueBlockId();
        obj.Coord = p;
        obj.BaseRotation = TileFlipTables.IceObjectBaseRotation(TileIds.Flags(dataId)).Rotation;
        obj.Width = 2;
        obj.Height = height;
        Place(go, obj, p, _gm.ParentBlocks);
        _board.StoreIceObject(obj.Identifier, new GameManager.IceObjectInfo { Go = go, Controller = obj });
    }

    /// <summary>Yoyo track cells: block 29 straight, 5 corner (both drawn), 37 bare.</summary>
    public void LoadYoyoLine(long dataId, int blockTypeId, Point p)
    {
        int lineType;
        string? template;
        switch (blockTypeId)
        {
            case 29: lineType = 1; template = "Block_Yoyo_Line_01"; break;
            case 5: lineType = 2; template = "Block_Yoyo_Line_03"; break;
            case 37: lineType = 0; template = null; break;
            default: return;
        }
        YoyoLine? piece = null;
        if (template != null && BoardPool.Get(template) is { } go && go.GetComponent<YoyoLine>() is { } line)
        {
            line.Coord = p;
            Place(go, line, p, _gm.ParentBlocks);
            piece = line;
            go.Transform.LocalRotation = TileFlipTables.YoyoPieceAngle(TileIds.Flags(dataId));
        }
        var (rot, fx, fy) = TileIds.GetBlockRotationInfo(TileIds.Flags(dataId));
        _board.AddYoyoLine(new YoYoLineInfo { Coord = p, LineType = lineType, Rotation = rot, FlipX = fx, FlipY = fy }, piece);
    }

    /// <summary>The goal cell of a yoyo track and the goal block on it.</summary>
    public void CreateYoyoGoalBlock(long dataId, Point p)
    {
        var (rot, fx, fy) = TileIds.GetBlockRotationInfo(TileIds.Flags(dataId));
        _board.AddYoyoLine(new YoYoLineInfo { Coord = p, LineType = 3, Rotation = rot, FlipX = fx, FlipY = fy }, null);
        int id = _gm.Lifecycle.IssueBlockId();
        var go = BoardPool.Get("Block_Yoyo_Goal");
        var goal = go?.GetComponent<BlockYoyoGoal>();
        if (go == null || goal == null) { if (go != null) BoardPool.Return(go); return; }
        goal.Identifier = id;
        goal.Coord = p;
        goal.ColorType = BlockColorType.None;
        goal.RandomNormal = false;
        goal.Direction = TileFlipTables.YoyoGoalDirection(TileIds.Flags(dataId));
        go.Name = BlockNames.At(p);
        Place(go, goal, p, _gm.ParentBlocks);
        _board.StoreBlock(id, new GameManager.BlockInfo { Go = go, Controller = goal });
        if (_gm.Board.HasCell(p)) _board.TryAddBlockAt(p, id);
    }

    // ---- the kinds of pieces a stage holds ----

    /// <summary>Notes every kind of piece the stage holds, one group per frame (event stages ask for it).</summary>
    public IEnumerator<object?> BlockTypeCheckerProcess(IEnumerable<GameObjectiveType> goals)
    {
        foreach (var kv in _board.Blocks) if (kv.Value.Controller is { } b) _blockTypeChecker[b.BlockType] = true;
        yield return null;
        foreach (var kv in _board.Covers) if (kv.Value.Controller is { } c) _blockTypeChecker[c.CoverType] = true;
        yield return null;
        foreach (var kv in _board.Tiles) if (kv.Value.Controller is { } t) _blockTypeChecker[t.TileType] = true;
        yield return null;
        foreach (var goal in goals)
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
