using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor.Game.Tests.Puzzle;

/// <summary>Map ids of the obstacle pieces for layouts, and small board helpers for their tests.</summary>
public abstract class ObstacleTestBase : BoardTestBase
{
    protected const long H = TileIds._kTmxTileHorizontalFlag, V = TileIds._kTmxTileVerticalFlag, D = TileIds._kTmxTileDiagonalFlag;

    protected static long Blk(int id, long flags = 0) => (long)(BoardLayout.BlockFirstGid + id) | flags;
    protected static long Wal(int id, long flags = 0) => (long)(BoardLayout.WallFirstGid + id) | flags;
    protected static long Wl2(int id, long flags = 0) => (long)(BoardLayout.Wall2FirstGid + id) | flags;

    protected static BoardLayout NoHoles(params string[] rows) => new(rows) { Holes = Array.Empty<string>() };

    protected static BoardLayout With(BoardLayout layout, params (int X, int Y, long Gid)[] tiles)
    {
        layout.Tiles.AddRange(tiles);
        return layout;
    }

    /// <summary>Settings that keep the stage open, with extra goals.</summary>
    protected static StageSettings Open(params (GameObjectiveType Type, int Count)[] goals)
    {
        var s = StageSettings.Uniform(50);
        foreach (var (t, c) in goals) s.WithGoal(t, c);
        return s.WithGoal(GameObjectiveType.BlockNormal5, 999);
    }

    /// <summary>One explosion on a cell, stepped until it went off.</summary>
    protected static void Blast(BoardHarness h, Point p)
    {
        h.Board.Blasts.Add(p, 0f, CellOccupationFlag.Explosion);
        h.Step(2);
    }

    protected static List<T> Record<T>() where T : GameEvent
    {
        var list = new List<T>();
        EventManager.InstanceOrNull!.AddListener<T>(e => list.Add(e));
        return list;
    }
}
