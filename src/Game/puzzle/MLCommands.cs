using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>What became of one command of the training agent.</summary>
public enum MLActionResult
{
    /// <summary>The stage is not in play; the command is dropped.</summary>
    Dropped = 0,
    /// <summary>The board was still moving; the agent is asked again once it rests.</summary>
    Unstable = 1,
    /// <summary>A bomb was set off by a tap.</summary>
    UsedBomb = 2,
    /// <summary>Nothing happened on the board: an invalid move.</summary>
    Invalid = 3,
    /// <summary>A stale swap stood on the cells; it was cleared and the agent is asked again.</summary>
    ExistBlockSwap = 4,
    /// <summary>The swap routine started.</summary>
    SwapStarted = 5,
}

/// <summary>
/// The training agent's commands applied to the board: a tap sets a bomb off (one move), a swap of neighbours runs
/// the board's own swap routine; every other command is refused as an invalid move. The agent, when there is one,
/// is told how the command ended (see <see cref="MLAgent"/> for the rewards that follow).
/// </summary>
public sealed class MLCommands
{
    private readonly GameManager _gm;
    private readonly MLBoardView _view;

    public MLCommands(GameManager gm, MLBoardView view)
    {
        _gm = gm;
        _view = view;
    }

    /// <summary>Sets off a bomb as the agent's tap: one move is counted and the bomb goes off even while immune.</summary>
    public bool UseBomb(Point p)
    {
        if (_gm.GetBlockController(p) is not BlockBomb bomb || bomb.State == Block.StateType.Destroy || bomb.HasExploded) return false;
        _gm.AddMoveIndex();
        bomb.Explode();
        return true;
    }

    public MLActionResult Apply(int command, MLAgent? agent, MLCommandLayout layout)
    {
        var gm = _gm;
        if (gm.InGameState != InGameStateType.InProgress)
        {
            Log.Info($"[ML] puzzleAction in state {gm.InGameState}: dropped");
            agent?.OnCommandDropped(gm);
            return MLActionResult.Dropped;
        }
        if (!gm.IsBoardStable())
        {
            Log.Error("[ML] puzzleAction: board is not stable");
            agent?.RunRoutine(agent.NextRequestDecision());
            return MLActionResult.Unstable;
        }
        if (!layout.DecodeOnBoard(command, out var start, out var end))
        {
            Log.Warning($"[ML] command {command} lies outside 0..{layout.CommandCount - 1}");
            agent?.RunRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        var stats = agent?.Stats;
        if (start == end)
        {
            var block = gm.GetBlockController(start);
            if (block != null && GameUtility.IsBombBlock(block.BlockType) && !gm.Board.HasCover(start) && UseBomb(start))
            {
                stats?.Add("KT/UseBomb", 0.1f);
                agent?.RunRoutine(agent.EndBlockSwap(false));
                return MLActionResult.UsedBomb;
            }
            if (block != null) stats?.Add("KT/UseBomb", -0.1f);
            agent?.RunRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (!_view.InRect(start) || !_view.InRect(end) || gm.Board.HasCover(start) || gm.Board.HasCover(end))
        {
            if (!_view.InRect(start) || !_view.InRect(end)) Log.Info($"invalid pos?? {end.x}, {end.y}");
            agent?.RunRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (gm.Swaps.Involves(start) || gm.Swaps.Involves(end))
        {
            gm.ML.RemoveAllBlockSwapInfo();
            stats?.Add("KT/ExistBlockSwapInfo", 0.1f);
            agent?.RunRoutine(agent.NextRequestDecision());
            return MLActionResult.ExistBlockSwap;
        }
        if (gm.Board.HasWallBetween(start, end) || gm.Board.HasWallBetween(end, start))
        {
            stats?.Add("KT/ExistWall", 0.1f);
            agent?.RunRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (gm.Board.FindBlockObject(start) == null || gm.Board.FindBlockObject(end) == null)
        {
            Log.Info("puzzleAction block is null");
            stats?.Add("KT/BlockNull", 0.1f);
            agent?.RunRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        int logged = gm.Swaps.History.Count;
        var swap = agent != null ? agent.StartSwap(gm, gm.Swaps.Process(start, end)) : gm.StartRoutine(gm.Swaps.Process(start, end));
        agent?.RunRoutine(agent.AwaitSwapProcess(gm, swap, logged, start, end));
        return MLActionResult.SwapStarted;
    }
}
