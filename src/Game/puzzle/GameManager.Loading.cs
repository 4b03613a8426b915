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

    public void LoadGrassTile(Point p, bool checkObjective) => Loader.LoadGrassTile(p, checkObjective);

    /// <summary>Creates the block of a tile-map block id at a cell; its id, or -1 when none was made.</summary>
    public int CreateBlock(int blockTypeId, Point p) => Loader.CreateBlock(blockTypeId, p);

    public bool IsExitSpot(Point p) => _board.ExitSpots.ContainsKey(p);

    public bool IsExistBlockTypeInThisLevel(BlockType kind) => Loader.IsExistBlockTypeInThisLevel(kind);
}
