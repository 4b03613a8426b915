using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>The board's records: what it registers for each piece (its object and its controller), and the entries
/// its collaborators keep (timed cells, mirror-ball sweeps, groups, ordered blocks).</summary>
public partial class GameManager
{
    public struct CellInfo { public GameObject Go; public Cell Controller; }
    public struct BlockInfo { public GameObject Go; public Block? Controller; }
    public struct CoverInfo { public GameObject Go; public Cover? Controller; }
    public struct TileInfo { public GameObject Go; public Tile? Controller; }
    public struct WallTileInfo { public GameObject Go; public WallTile? Controller; }
    public struct ConveyorBeltFloorInfo { public ConveyorBeltFloor? Controller; }
    public struct BackgroundInfo { public GameObject Go; public InGameBackground? Controller; }

    /// <summary>A timed cell entry (<see cref="BoardBlasts"/>).</summary>
    public struct CellOccupationInfo
    {
        public Point Coord;
        public CellOccupationFlag Flag;
        public float Duration;
        public float TimeElapsed;
        /// <summary>The hit stops above the floor: a bomb's blast on its own cell, whose tile its removal already broke.</summary>
        public bool SparesTile;
    }

    /// <summary>One mirror ball's sweep (<see cref="MirrorBallQueue"/>): each target with its delays.</summary>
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

    /// <summary>A special waiting for the mirror ball it was swapped with.</summary>
    public struct PostponedMirrorBallBombInfo
    {
        public int MirrorBallId;
        public Point BombCoord;
        public BlockType BombBlockType;
    }

    /// <summary>One searched group (<see cref="MatchSearch"/>): who asked, where, its colour, its cells in visiting order
    /// and its shapes.</summary>
    public sealed class ClusterInfo
    {
        public ClusteringSourceType SourceType;
        public Point SourceCoord;
        public BlockColorType Color;
        public OrderedDictionary<Point, bool> RawCoords = new();
        public OrderedDictionary<ClusterType, List<List<Point>>> Results = new();
    }

    /// <summary>A goal block ordered for a spawn once a move is past (<see cref="BlockSpawns"/>).</summary>
    public struct ReservedNextBlockInfo
    {
        public BlockType BlockType;
        public int MoveIndex;
    }
}
