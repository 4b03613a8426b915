using Brindlemoor.Common;

namespace Brindlemoor;

// Loading the stage: the faces the other parts call, each handed to the stage's loader (StageLoader).
public partial class GameManager
{
    /// <summary>Cells must stay inside this frame (columns 0..8, rows 0..10).</summary>
    public const int MaxBoardWidth = 9, MaxBoardHeight = 11;

    private StageLoader? _loader;
    /// <summary>The stage's loader: the tilesets, the map's pieces laid on the board, what loading learned.</summary>
    public StageLoader Loader => _loader ??= new StageLoader(this, _board);

    /// <summary>Registers every tileset found in "Stages/Tilesets" by its file name (or the request's, when it
    /// brings them read already).</summary>
    public void LoadTilesets() => Loader.LoadTilesets(_request.Map);

    /// <summary>The tilesets a stage map may name: every one found in "Stages/Tilesets" by its file name, and the
    /// three that carry meaning even when the folder is missing.</summary>
    public static HashSet<string> KnownTilesets() => StageLoader.KnownTilesets();

    /// <summary>Loads the current stage's map (or the requested inline layout) and builds the board.</summary>
    public bool LoadStage() => Loader.LoadStage(_request, _stageNumber);

    public bool ExtractBlockInfo(long dataId, out string tileset, out int blockTypeId) => Loader.ExtractBlockInfo(dataId, out tileset, out blockTypeId);

    public static bool ValidateCellRequiredBlock(string tileset, int blockTypeId) => StageTileDecoder.ValidateCellRequiredBlock(tileset, blockTypeId);

    public void LoadCellIfDontExist(Point p) => Loader.LoadCellIfDontExist(p);

    public void LoadCover(long dataId, int blockTypeId, Point p)
    {
        _ = dataId;
        Loader.LoadCover(blockTypeId, p);
    }

    public void LoadTile(long dataId, int blockTypeId, Point p) => Loader.LoadTile(dataId, blockTypeId, p);

    public void LoadGrassTile(Point p, bool checkObjective) => Loader.LoadGrassTile(p, checkObjective);

    public void LoadConveyorBeltFloor(Point p) => Loader.LoadConveyorBeltFloor(p);

    public void LoadIceObject(long dataId, int blockTypeId, Point p) => Loader.LoadIceObject(dataId, blockTypeId, p);

    public void LoadYoyoLine(long dataId, int blockTypeId, Point p) => Loader.LoadYoyoLine(dataId, blockTypeId, p);

    public void CreateYoyoGoalBlock(long dataId, Point p) => Loader.CreateYoyoGoalBlock(dataId, p);

    /// <summary>Creates the block of a tile-map block id at a cell; its id, or -1 when none was made.</summary>
    public int CreateBlock(int blockTypeId, Point p) => Loader.CreateBlock(blockTypeId, p);

    public void InitializeWall(long dataId, int blockTypeId, Point p) => Loader.InitializeWall(dataId, blockTypeId, p);

    public void InitializeWall2(long dataId, int blockTypeId, Point p) => Loader.InitializeWall2(dataId, blockTypeId, p);

    public void AddExitSpot(Point p) => Loader.AddExitSpot(p);

    public void LoadHole(Point p, DirectionType direction) => Loader.LoadHole(p, direction);

    public bool IsExitSpot(Point p) => _board.ExitSpots.ContainsKey(p);

    /// <summary>Notes every kind of piece the stage holds, one group per frame (event stages ask for it).</summary>
    public IEnumerator<object?> BlockTypeCheckerProcess() => Loader.BlockTypeCheckerProcess(_goals.Kinds);

    public bool IsExistBlockTypeInThisLevel(BlockType kind) => Loader.IsExistBlockTypeInThisLevel(kind);
}
