using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// New blocks: the spawn holes that make one whenever their cell is free, what a new block comes out as (the
/// stage's colour weights and the draws made by them) and the goal blocks (documents, off-work blocks) ordered for
/// a later spawn, each from a given move on.
/// </summary>
public sealed class BlockSpawns
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private List<int>? _weights;
    private bool _loggedNoWeights;
    private readonly List<GameManager.ReservedNextBlockInfo> _reserved = new();

    public BlockSpawns(GameManager gm, BoardState board)
    {
        _gm = gm;
        _board = board;
    }

    /// <summary>Takes the stage's weights of the six colours (a missing weight is 0).</summary>
    public void SetWeights(IEnumerable<int> weights)
    {
        _weights = weights.Take(6).ToList();
        while (_weights.Count < 6) _weights.Add(0);
    }

    /// <summary>True when the stage named colour weights (whatever their values).</summary>
    public bool HasStageWeights => _weights != null;

    public int GetBlockWeight(BlockColorType color)
    {
        if (_weights == null || (int)color < 0 || (int)color >= _weights.Count) return 0;
        return _weights[(int)color];
    }

    public void SetBlockColorWeight(BlockColorType color, int weight)
    {
        if (_weights == null || (int)color < 0 || (int)color >= _weights.Count) return;
        _weights[(int)color] = weight;
    }

    /// <summary>
    /// A colour drawn by the stage's weights. Without weights, or when no weight is above 0, the draw is
    /// uniform over the six colours: a block must never come out colourless.
    /// </summary>
    public BlockColorType RandomizeBlockColor()
    {
        if (_weights == null || !_weights.Any(w => w > 0))
        {
            if (_weights != null && !_loggedNoWeights)
            {
                Log.Warning("[Stage] No colour has a spawn weight above 0; colours are drawn evenly");
                _loggedNoWeights = true;
            }
            return (BlockColorType)Rng.Range(0, 6);
        }
        int total = 0;
        foreach (var w in _weights) if (w > 0) total += w;
        int pick = Rng.Range(0, total);
        for (int i = 0; i < _weights.Count; i++)
        {
            if (_weights[i] <= 0) continue;
            if (pick < _weights[i]) return (BlockColorType)i;
            pick -= _weights[i];
        }
        return BlockColorType.Red;
    }

    /// <summary>The colour of a tile-map block id (34: a weighted draw).</summary>
    public BlockColorType GetBlockColor(int blockTypeId) => blockTypeId switch
    {
        0 => BlockColorType.Red,
        8 => BlockColorType.Orange,
        16 => BlockColorType.Yellow,
        24 => BlockColorType.Green,
        32 => BlockColorType.Blue,
        40 => BlockColorType.Purple,
        34 => RandomizeBlockColor(),
        _ => BlockColorType.None,
    };

    // ---- spawn holes ----

    /// <summary>Every hole whose cell is free (no cover, block, held cell or swap) makes its next block, which slides
    /// in from the hole and falls to the cell.</summary>
    public void FillHoles(int moveIndex)
    {
        // Asked every frame: while the board's change count stands since every hole was found under a cover or a
        // block, each still is (a hole's cell, its block and its cover move the count as the live board's).
        var version = _board.Version;
        bool keep = !version.Reading && GameManager.Live == _gm;
        if (keep && version.Value == _allHeldAt) return;
        bool allHeld = true;
        foreach (var kv in _board.Holes)
        {
            var p = kv.Key;
            if (_gm.Board.HasCover(p) || _gm.Board.HasBlock(p)) continue;
            allHeld = false;
            if (_gm.Blasts.IsBooked(p) || _gm.Swaps.Involves(p)) continue;
            if (!_gm.Board.HasCell(p)) continue;
            int typeId = NextBlockTypeForHole(moveIndex);
            int id = _gm.CreateBlock(typeId, p);
            if (id < 0 || !_board.Blocks.TryGetValue(id, out var info) || info.Controller == null) continue;
            _board.SetBlockAt(p, id);
            var start = kv.Value.GetInitialBlockPosition();
            info.Go.Transform.Position = new System.Numerics.Vector3(GameManager.CalculateCellPostion(start), 0);
            info.Controller.AssignStateFill(p);
            info.Controller.BeginEntryFrom(kv.Value);
        }
        _allHeldAt = keep && allHeld ? version.Value : -1;
    }

    // The change count at which every hole was last found held (-1: not so since the last change).
    private long _allHeldAt = -1;

    // ---- goal blocks ordered for later ----

    /// <summary>Blocks ordered for later spawns, oldest first.</summary>
    public IReadOnlyList<GameManager.ReservedNextBlockInfo> Reserved => _reserved;

    /// <summary>Orders a <paramref name="blockType"/> for a spawn once the move <paramref name="fromMove"/> is past.</summary>
    /// <summary>Orders a block for a spawn once <paramref name="moveIndexOffset"/> more moves are past.</summary>
    public void ReserveAfter(BlockType blockType, int moveIndexOffset) => Reserve(blockType, _gm.MoveIndex + moveIndexOffset);

    public void Reserve(BlockType blockType, int fromMove) =>
        _reserved.Add(new GameManager.ReservedNextBlockInfo { BlockType = blockType, MoveIndex = fromMove });

    /// <summary>
    /// The tile-map block id a spawn hole makes next: the newest order whose move is past, while its goal still
    /// wants more than the board holds; else a weighted random colour (34).
    /// </summary>
    public int NextBlockTypeForHole(int moveIndex)
    {
        for (int i = _reserved.Count - 1; i >= 0; i--)
        {
            var r = _reserved[i];
            if (r.MoveIndex >= moveIndex) continue;
            var goal = StageGoals.ObjectiveOf(r.BlockType, BlockColorType.None);
            int remaining = _gm.GetObjectiveCount(goal);
            if (remaining <= 0 || _gm.Census.Count(r.BlockType) >= remaining) continue;
            _reserved.RemoveAt(i);
            return r.BlockType switch { BlockType.SpecialDocument => 10, BlockType.SpecialOffWork => 33, _ => 34 };
        }
        return 34;
    }
}
