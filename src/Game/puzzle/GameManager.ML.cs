using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.Learning;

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

/// <summary>The board's side of the training agent: its view of the board, its move numbering and how a move is applied.</summary>
public partial class GameManager
{
    /// <summary>Observation values from here on are not normal colours.</summary>
    public const int ML_NOT_NORMAL_START_INDEX = 7;
    private const int _kMLEmptyIndex = 6;
    private const int _kMLBlockTypeSize = 8;

    /// <summary>The request this board was started with (the agent replays it).</summary>
    public StageRequest ML_StageRequest => _request;

    /// <summary>The developer's stage view: the board runs with no controller, no purse and no lobby behind it.</summary>
    public bool IsDevView => _request.ShowDevHud && CoreManager.InstanceOrNull == null;

    private bool HasBoardRect => BoardRectMax.x >= BoardRectMin.x && BoardRectMax.y >= BoardRectMin.y;

    public int ML_MLAgentUseBoardWidth() => HasBoardRect ? BoardWidth : 0;
    public int ML_MLAgentUseBoardHeight() => HasBoardRect ? BoardHeight : 0;
    public int ML_MLAgentUseBlockTypeSize() => _kMLBlockTypeSize;

    /// <summary>The agent's numbering of moves on this board's rectangle.</summary>
    public MLCommandLayout ML_CommandLayout => MLCommandLayout.ForBoard(ML_MLAgentUseBoardWidth(), ML_MLAgentUseBoardHeight(), BoardRectMin);

    /// <summary>The numbering an agent of the given board type plays by: the fixed frame for a universal agent, the
    /// board's rectangle for a stage-specific one.</summary>
    public MLCommandLayout ML_LayoutFor(MLAgent.MLAgentBoardType type) =>
        type == MLAgent.MLAgentBoardType.Universal ? MLCommandLayout.Frame : ML_CommandLayout;

    /// <summary>Twice the commands of one swap direction (see <see cref="MLCommandLayout"/>).</summary>
    public int MOVE_CMD_SIZE => ML_CommandLayout.MoveCommandSize;

    public bool ML_IsValidPuzzlePos(Point p) =>
        HasBoardRect && p.x >= BoardRectMin.x && p.x <= BoardRectMax.x && p.y >= BoardRectMin.y && p.y <= BoardRectMax.y;

    /// <summary>Whether every cell of the board lies in the fixed frame (a universal agent can play it).</summary>
    public bool ML_FitsFrame()
    {
        var frame = MLCommandLayout.Frame;
        return !HasBoardRect || (frame.Contains(frame.ToRelative(BoardRectMin)) && frame.Contains(frame.ToRelative(BoardRectMax)));
    }

    /// <summary>The command of a tap or a neighbour swap in board coordinates; -1 when there is none.</summary>
    public int ML_GetCommandByMovePos(Point start, Point end) => ML_GetCommandByMovePos(start, end, ML_CommandLayout);

    public int ML_GetCommandByMovePos(Point start, Point end, MLCommandLayout layout) =>
        layout.CommandCount > 0 ? layout.EncodeOnBoard(start, end) : -1;

    /// <summary>The cells (board coordinates) a command names; false for a number outside the layout.</summary>
    public bool ML_GetMovePosByCommand(int command, out Point start, out Point end) =>
        ML_CommandLayout.DecodeOnBoard(command, out start, out end);

    /// <summary>7 for every piece kind below 20, 6 above (no kind reaches 20).</summary>
    public static int ML_GetBLockIndexForML(int blockType) => ML_NOT_NORMAL_START_INDEX - (blockType >= 20 ? 1 : 0);

    /// <summary>The observation value of one cell: 7 under a cover, a normal block's colour, 7 for any other piece, 6 for nothing.</summary>
    public int ML_GetCellValue(Point p)
    {
        if (HasCover(p)) return ML_NOT_NORMAL_START_INDEX;
        var b = GetBlockController(p);
        if (b != null)
        {
            if (b.BlockType == BlockType.Normal && b.ColorType is >= BlockColorType.Red and <= BlockColorType.Purple) return (int)b.ColorType;
            return ML_GetBLockIndexForML((int)b.BlockType);
        }
        if (IsExistTile(p)) return ML_NOT_NORMAL_START_INDEX;
        return _kMLEmptyIndex;
    }

    /// <summary>One value per cell of the board rectangle, rows top to bottom, each row left to right.</summary>
    public List<int> ML_GetMLBlockTypeList(out int blockTypeSize)
    {
        blockTypeSize = _kMLBlockTypeSize;
        var list = new List<int>(Math.Max(0, ML_MLAgentUseBoardWidth() * ML_MLAgentUseBoardHeight()));
        if (!HasBoardRect) return list;
        for (int y = BoardRectMin.y; y <= BoardRectMax.y; y++)
            for (int x = BoardRectMin.x; x <= BoardRectMax.x; x++)
                list.Add(ML_GetCellValue(new Point(x, y)));
        return list;
    }

    /// <summary>The value of a frame position that is no cell of the board: every one-hot entry of it is 0.</summary>
    public const int ML_OFF_BOARD_INDEX = _kMLBlockTypeSize;

    /// <summary>
    /// One value per cell of the fixed frame (rows top to bottom, each row left to right): a board cell's value as
    /// <see cref="ML_GetCellValue"/> gives it, <see cref="ML_OFF_BOARD_INDEX"/> where the board has no cell.
    /// </summary>
    public void ML_GetFrameValues(Span<int> values)
    {
        var frame = MLCommandLayout.Frame;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                int i = y * frame.Width + x;
                if (i >= values.Length) return;
                var p = frame.ToBoard(new Point(x, y));
                values[i] = ValidateCellCoordinate(p) ? ML_GetCellValue(p) : ML_OFF_BOARD_INDEX;
            }
    }

    public bool ML_IsSuccessStage() => _goals.Met;
    public bool ML_IsFailStage() => !_goals.Met && _moves.Spent;

    /// <summary>Ends the stage as cleared at once (the agent's fallback when the board's own result does not come).</summary>
    public void ML_SetStageClear() => ML_SetResult(true);
    public void ML_SetStageFail() => ML_SetResult(false);

    private void ML_SetResult(bool success) => ResultFlow.EndByAgent(success);

    public void ML_RemoveAllRemoveBlockSwapInfo()
    {
        _board.ClearSwaps();
    }

    /// <summary>Sets off a bomb as the agent's tap: one move is counted and the bomb goes off even while immune.</summary>
    public bool ML_UseBlock(Point p)
    {
        if (GetBlockController(p) is not BlockBomb bomb || bomb.State == Block.StateType.Destroy || bomb.HasExploded) return false;
        AddMoveIndex();
        bomb.Explode();
        return true;
    }

    public void ML_EndShuffle() { }
    public void ML_EndFindRecommend() { }

    /// <summary>
    /// The training agent's reading of a dead board: a fresh search for a move (never a hint from before the last
    /// move); when none exists a reshuffle is asked for. True when a reshuffle (or the loss after too many)
    /// started, so no decision is to be taken now.
    /// </summary>
    public bool ML_CheckAndShuffleBoardAndReturnIsStartShuffle()
    {
        if (Helper == null || _board.InGameState != InGameStateType.InProgress) return false;
        if (Helper.CheckBoardNextMove()) return false;
        return ShuffleBoard();
    }

    /// <summary>Applies one command of the agent (see <see cref="MLAgent"/> for the rewards that follow).</summary>
    public MLActionResult ML_puzzleAction(int command) => ML_puzzleAction(command, MLAgent.Current);

    /// <summary>Applies one command, numbered as the agent's board type says (the board's own numbering without an agent).</summary>
    public MLActionResult ML_puzzleAction(int command, MLAgent? agent) =>
        ML_puzzleAction(command, agent, agent != null ? ML_LayoutFor(agent.BoardType) : ML_CommandLayout);

    public MLActionResult ML_puzzleAction(int command, MLAgent? agent, MLCommandLayout layout)
    {
        if (_board.InGameState != InGameStateType.InProgress)
        {
            Log.Info($"[ML] puzzleAction in state {_board.InGameState}: dropped");
            agent?.OnCommandDropped(this);
            return MLActionResult.Dropped;
        }
        if (!IsBoardStable())
        {
            Log.Error("[ML] puzzleAction: board is not stable");
            agent?.StartRoutine(agent.NextRequestDecision());
            return MLActionResult.Unstable;
        }
        if (!layout.DecodeOnBoard(command, out var start, out var end))
        {
            Log.Warning($"[ML] command {command} lies outside 0..{layout.CommandCount - 1}");
            agent?.StartRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        var stats = agent?.Stats;
        if (start == end)
        {
            var block = GetBlockController(start);
            if (block != null && IsBombBlock(block.BlockType) && !HasCover(start) && ML_UseBlock(start))
            {
                stats?.Add("KT/UseBomb", 0.1f);
                agent?.StartRoutine(agent.EndBlockSwap(false));
                return MLActionResult.UsedBomb;
            }
            if (block != null) stats?.Add("KT/UseBomb", -0.1f);
            agent?.StartRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (!ML_IsValidPuzzlePos(start) || !ML_IsValidPuzzlePos(end) || HasCover(start) || HasCover(end))
        {
            if (!ML_IsValidPuzzlePos(start) || !ML_IsValidPuzzlePos(end)) Log.Info($"invalid pos?? {end.x}, {end.y}");
            agent?.StartRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (IsExistBlockSwapInfo(start) || IsExistBlockSwapInfo(end))
        {
            ML_RemoveAllRemoveBlockSwapInfo();
            stats?.Add("KT/ExistBlockSwapInfo", 0.1f);
            agent?.StartRoutine(agent.NextRequestDecision());
            return MLActionResult.ExistBlockSwap;
        }
        if (IsExistWallTile(start, end) || IsExistWallTile(end, start))
        {
            stats?.Add("KT/ExistWall", 0.1f);
            agent?.StartRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        if (GetBlockObject(start) == null || GetBlockObject(end) == null)
        {
            Log.Info("puzzleAction block is null");
            stats?.Add("KT/BlockNull", 0.1f);
            agent?.StartRoutine(agent.EndBlockSwap(true));
            return MLActionResult.Invalid;
        }
        int logged = SwapLog.Count;
        var swap = StartRoutine(BlockSwapProcess(start, end));
        agent?.StartRoutine(agent.AwaitSwapProcess(this, swap, logged, start, end));
        return MLActionResult.SwapStarted;
    }
}
