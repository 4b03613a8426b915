using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The mirror balls going off: each ball that fires registers its sweep, and every target of the sweep waits its
/// own delay before it turns (into a bomb, when the ball was swapped with one) and is set to go off. When a ball's
/// last target has turned the board hears that the ball explodes. Also the specials a shape made by a swap with a
/// mirror ball: each waits for that ball before it is set on its cell.
/// </summary>
public sealed class MirrorBallQueue
{
    private readonly GameManager _gm;
    private readonly BoardState _board;
    private readonly BlockLifecycle _lifecycle;
    private readonly OrderedDictionary<int, GameManager.MirrorBallExplosionInfo> _sweeps = new();
    private readonly List<GameManager.PostponedMirrorBallBombInfo> _postponed = new();

    public MirrorBallQueue(GameManager gm, BoardState board, BlockLifecycle lifecycle)
    {
        _gm = gm;
        _board = board;
        _lifecycle = lifecycle;
    }

    /// <summary>Sweeps still turning their targets.</summary>
    public int Count => _sweeps.Count;

    public void Register(int parentBlockId, bool grass)
    {
        if (_sweeps.ContainsKey(parentBlockId)) return;
        _sweeps[parentBlockId] = new GameManager.MirrorBallExplosionInfo { Grass = grass };
    }

    public void Add(int parentBlockId, Point coord, BlockType blockType, float changeDelay, float explosionDelay)
    {
        if (!_sweeps.TryGetValue(parentBlockId, out var info)) return;
        info.Explosions.Add(new GameManager.MirrorBallExplosionInfo.Explosion { Coord = coord, ChangeBlockType = blockType, ChangeDelay = changeDelay, ExplosionDelay = explosionDelay });
    }

    /// <summary>Ages the targets by a frame and turns those whose delay is over; a sweep with none left ends (one a frame).</summary>
    public void Update(float dt)
    {
        if (_sweeps.Count == 0) return;
        foreach (var kv in _sweeps)
        {
            var list = kv.Value.Explosions;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (e.TimeElapsed + dt >= e.ChangeDelay)
                {
                    list.RemoveAt(i);
                    Change(kv.Key, e);
                }
                else
                {
                    e.TimeElapsed += dt;
                    list[i] = e;
                }
            }
            if (list.Count == 0)
            {
                GameManager.SendEvent_MirrorBallExplode(kv.Key, kv.Value.Grass);
                _sweeps.Remove(kv.Key);
                return;
            }
        }
    }

    /// <summary>Turns one target: a cover other than a box is hit; else the block (made a bomb first when the sweep
    /// makes bombs) is set to go off, unless it is a goal piece.</summary>
    public void Change(int parentBlockId, GameManager.MirrorBallExplosionInfo.Explosion info)
    {
        var c = info.Coord;
        if (_gm.Board.HasCover(c))
        {
            var cover = _gm.GetCoverController(c);
            if (cover != null && cover.CoverType != BlockType.CoverBox) cover.OnExplosion();
            return;
        }
        Block? block;
        if (GameUtility.IsBombBlock(info.ChangeBlockType))
        {
            _gm.RemoveBlock(c, BlockBreakType.Change);
            int id = _gm.CreateBlock(BlockLifecycle.BombBlockTypeId(info.ChangeBlockType), c);
            if (id < 1 || !_board.Blocks.ContainsKey(id)) return;
            _board.SetBlockAt(c, id);
            block = _board.Blocks[id].Controller;
        }
        else block = _gm.GetBlockController(c);
        if (block != null && !GameUtility.IsSpecialBlock(block.BlockType))
        {
            block.AssignStateMirrorBallReadyExplode(parentBlockId, info.ExplosionDelay);
            BoardSound.PlayLimited("Puzzle_Bomb_PinWheel_Select");
        }
    }

    // ---- specials waiting for a mirror ball ----

    /// <summary>A bomb of <paramref name="blockType"/> for <paramref name="coord"/>, set once mirror ball
    /// <paramref name="mirrorballId"/> goes off (bomb kinds only).</summary>
    public void PostponeBomb(int mirrorballId, Point coord, BlockType blockType)
    {
        if ((int)blockType < 1 || (int)blockType > 5) return;
        _postponed.Add(new GameManager.PostponedMirrorBallBombInfo { MirrorBallId = mirrorballId, BombCoord = coord, BombBlockType = blockType });
    }

    /// <summary>Sets the bombs that waited for this ball on <paramref name="coord"/>.</summary>
    public void ReleasePostponedBombs(int mirrorballId, Point coord)
    {
        for (int i = _postponed.Count - 1; i >= 0; i--)
        {
            var e = _postponed[i];
            if (e.MirrorBallId != mirrorballId || e.BombCoord != coord) continue;
            _lifecycle.CreateBombBlock(e.BombBlockType, e.BombCoord);
            _postponed.RemoveAt(i);
        }
    }
}
