using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>The board's side of the training agent: faces of <see cref="MLBoardView"/>, <see cref="MLActionMask"/>
/// and <see cref="MLCommands"/>.</summary>
public partial class GameManager
{
    /// <summary>Observation values from here on are not normal colours.</summary>
    public const int ML_NOT_NORMAL_START_INDEX = 7;
    /// <summary>The observation value of a cell with nothing on it.</summary>
    public const int ML_EMPTY_INDEX = 6;
    private const int _kMLBlockTypeSize = 8;
    /// <summary>The value of a frame position that is no cell of the board: every one-hot entry of it is 0.</summary>
    public const int ML_OFF_BOARD_INDEX = _kMLBlockTypeSize;

    private readonly MLBoardView _mlView;
    private readonly MLActionMask _mlMask;
    private readonly MLCommands _mlCommands;

    /// <summary>The request this board was started with (the agent replays it).</summary>
    public StageRequest ML_StageRequest => _request;

    /// <summary>The developer's stage view: the board runs with no controller, no purse and no lobby behind it.</summary>
    public bool IsDevView => _request.ShowDevHud && CoreManager.InstanceOrNull == null;

    public int ML_MLAgentUseBoardWidth() => _mlView.Width;
    public int ML_MLAgentUseBoardHeight() => _mlView.Height;
    public int ML_MLAgentUseBlockTypeSize() => _kMLBlockTypeSize;

    /// <summary>The agent's numbering of moves on this board's rectangle.</summary>
    public MLCommandLayout ML_CommandLayout => _mlView.BoardLayout;
    /// <summary>The numbering an agent of the given board type plays by: the fixed frame for a universal agent, the
    /// board's rectangle for a stage-specific one.</summary>
    public MLCommandLayout ML_LayoutFor(MLAgent.MLAgentBoardType type) => _mlView.LayoutFor(type);
    /// <summary>Whether every cell of the board lies in the fixed frame (a universal agent can play it).</summary>
    public bool ML_FitsFrame() => _mlView.FitsFrame();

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
    public int ML_GetCellValue(Point p) => _mlView.CellValue(p);
    /// <summary>One value per cell of the board rectangle, rows top to bottom, each row left to right.</summary>
    public List<int> ML_GetMLBlockTypeList(out int blockTypeSize)
    {
        blockTypeSize = _kMLBlockTypeSize;
        return _mlView.RectValues();
    }
    /// <summary>One value per cell of the fixed frame: a board cell's value, <see cref="ML_OFF_BOARD_INDEX"/> where the board has no cell.</summary>
    public void ML_GetFrameValues(Span<int> values) => _mlView.FrameValues(values);

    public bool ML_IsSuccessStage() => _goals.Met;
    public bool ML_IsFailStage() => !_goals.Met && _moves.Spent;
    /// <summary>Ends the stage as cleared at once (the agent's fallback when the board's own result does not come).</summary>
    public void ML_SetStageClear() => _resultFlow.EndByAgent(true);
    public void ML_SetStageFail() => _resultFlow.EndByAgent(false);

    public void ML_RemoveAllRemoveBlockSwapInfo() => _board.ClearSwaps();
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
    public MLActionResult ML_puzzleAction(int command, MLAgent? agent, MLCommandLayout layout) => _mlCommands.Apply(command, agent, layout);

    // ---- the action mask ----

    /// <summary>
    /// Marks every command that would count as a move on the resting board: a swap the board takes (a match at
    /// either end, a bomb that goes off, an off-work block that leaves) or a tap on a bomb. Everything else would
    /// be refused as an invalid move. The test is made in the look-ups only; nothing moves.
    /// </summary>
    public int ML_FillActionMask(Span<bool> mask) => ML_FillActionMask(mask, ML_CommandLayout);
    /// <summary>As <see cref="ML_FillActionMask(Span{bool})"/>, for the commands of <paramref name="layout"/>.</summary>
    public int ML_FillActionMask(Span<bool> mask, MLCommandLayout layout) => _mlMask.Fill(mask, layout, allowGrid: true);
    /// <summary>Without <paramref name="allowGrid"/> every swap is tried by the board's own match search (the grid answers the same, faster).</summary>
    internal int ML_FillActionMask(Span<bool> mask, MLCommandLayout layout, bool allowGrid) => _mlMask.Fill(mask, layout, allowGrid);

    /// <summary>A run of three that no block has taken yet (see <see cref="MLActionMask.HasPendingMatch"/>).</summary>
    public bool ML_HasPendingMatch() => _mlMask.HasPendingMatch();
    internal bool ML_PendingMatchBySearch() => _mlMask.PendingMatchBySearch();
    internal bool? ML_PendingMatchOnGrid() => _mlMask.PendingMatchOnGrid();

    /// <summary>Forgets the clusters the mask's search found (they are no play's).</summary>
    internal void ML_ForgetClusters() => Matches.ForgetResults();
}
