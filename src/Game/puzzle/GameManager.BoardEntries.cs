using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What the board registers for each piece: its object and its controller.</summary>
public partial class GameManager
{
    public struct CellInfo { public GameObject Go; public Cell Controller; }
    public struct BlockInfo { public GameObject Go; public Block? Controller; }
    public struct CoverInfo { public GameObject Go; public Cover? Controller; }
    public struct TileInfo { public GameObject Go; public Tile? Controller; }
    public struct WallTileInfo { public GameObject Go; public WallTile? Controller; }
    public struct ConveyorBeltFloorInfo { public ConveyorBeltFloor? Controller; }
    public struct BackgroundInfo { public GameObject Go; public InGameBackground? Controller; }
}
