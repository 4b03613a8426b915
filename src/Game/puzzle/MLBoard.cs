using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The board as the training agent sees and plays it: its observation and numbering of moves
/// (<see cref="MLBoardView"/>), the moves that would count (<see cref="MLActionMask"/>), a command applied to the
/// board (<see cref="MLCommands"/>), and the stage's end as the agent reads or forces it.
/// </summary>
public sealed class MLBoard
{
    /// <summary>The observation value of a cell with nothing on it.</summary>
    public const int EmptyIndex = 6;
    /// <summary>Observation values in all: the one-hot width of a cell.</summary>
    public const int BlockTypeSize = 8;
    /// <summary>The value of a frame position that is no cell of the board: every one-hot entry of it is 0.</summary>
    public const int OffBoardIndex = BlockTypeSize;

    private readonly GameManager _gm;
    private readonly MLBoardView _view;
    private readonly MLActionMask _mask;
    private readonly MLCommands _commands;

    public MLBoard(GameManager gm)
    {
        _gm = gm;
        _view = new MLBoardView(gm);
        _mask = new MLActionMask(gm, _view);
        _commands = new MLCommands(gm, _view);
    }

    public int BoardWidth => _view.Width;
    public int BoardHeight => _view.Height;

    /// <summary>The agent's numbering of moves on this board's rectangle.</summary>
    public MLCommandLayout CommandLayout => _view.BoardLayout;
    /// <summary>The numbering an agent of the given board type plays by: the fixed frame for a universal agent, the
    /// board's rectangle for a stage-specific one.</summary>
    public MLCommandLayout LayoutFor(MLAgent.MLAgentBoardType type) => _view.LayoutFor(type);
    /// <summary>Whether every cell of the board lies in the fixed frame (a universal agent can play it).</summary>
    public bool FitsFrame() => _view.FitsFrame();

    /// <summary>The command of a tap or a neighbour swap in board coordinates; -1 when there is none.</summary>
    public int GetCommandByMovePos(Point start, Point end) => GetCommandByMovePos(start, end, CommandLayout);
    public int GetCommandByMovePos(Point start, Point end, MLCommandLayout layout) =>
        layout.CommandCount > 0 ? layout.EncodeOnBoard(start, end) : -1;
    /// <summary>The cells (board coordinates) a command names; false for a number outside the layout.</summary>
    public bool GetMovePosByCommand(int command, out Point start, out Point end) => CommandLayout.DecodeOnBoard(command, out start, out end);

    /// <summary>The observation value of one cell: 7 under a cover, a normal block's colour, 7 for any other piece, 6 for nothing.</summary>
    public int GetCellValue(Point p) => _view.CellValue(p);
    /// <summary>One value per cell of the board rectangle, rows top to bottom, each row left to right.</summary>
    public List<int> GetBlockTypeList(out int blockTypeSize)
    {
        blockTypeSize = _gm.ML_MLAgentUseBlockTypeSize();
        return _view.RectValues();
    }
    /// <summary>One value per cell of the fixed frame: a board cell's value, <see cref="OffBoardIndex"/>
    /// where the board has no cell.</summary>
    public void GetFrameValues(Span<int> values) => _view.FrameValues(values);

    public bool IsSuccessStage() => _gm.SuccessObjective;
    public bool IsFailStage() => !_gm.SuccessObjective && _gm.RemainMoveCount == 0;
    /// <summary>Ends the stage as cleared at once (the agent's fallback when the board's own result does not come).</summary>
    public void SetStageClear() => _gm.Ending.EndByAgent(true);
    public void SetStageFail() => _gm.Ending.EndByAgent(false);

    /// <summary>Forgets every swap under way (a swap the agent waited on too long).</summary>
    public void RemoveAllBlockSwapInfo() => _gm.Board.ClearSwaps();

    /// <summary>
    /// The agent's reading of a dead board: a fresh search for a move (never a hint from before the last move);
    /// when none exists a reshuffle is asked for. True when a reshuffle (or the loss after too many) started, so no
    /// decision is to be taken now.
    /// </summary>
    public bool CheckAndShuffleBoard()
    {
        if (_gm.Helper == null || _gm.InGameState != InGameStateType.InProgress) return false;
        if (_gm.Helper.CheckBoardNextMove()) return false;
        return _gm.ShuffleBoard();
    }

    /// <summary>Applies one command of the agent (see <see cref="MLAgent"/> for the rewards that follow).</summary>
    public MLActionResult PuzzleAction(int command) => PuzzleAction(command, MLAgent.Current);
    /// <summary>Applies one command, numbered as the agent's board type says (the board's own numbering without an agent).</summary>
    public MLActionResult PuzzleAction(int command, MLAgent? agent) =>
        PuzzleAction(command, agent, agent != null ? LayoutFor(agent.BoardType) : CommandLayout);
    public MLActionResult PuzzleAction(int command, MLAgent? agent, MLCommandLayout layout) => _commands.Apply(command, agent, layout);

    /// <summary>
    /// Marks every command that would count as a move on the resting board: a swap the board takes (a match at
    /// either end, a bomb that goes off, an off-work block that leaves) or a tap on a bomb. Everything else would
    /// be refused as an invalid move. The test is made in the look-ups only; nothing moves.
    /// </summary>
    public int FillActionMask(Span<bool> mask) => FillActionMask(mask, CommandLayout);
    /// <summary>As <see cref="FillActionMask(Span{bool})"/>, for the commands of <paramref name="layout"/>.</summary>
    public int FillActionMask(Span<bool> mask, MLCommandLayout layout) => _mask.Fill(mask, layout, allowGrid: true);
    /// <summary>Without <paramref name="allowGrid"/> every swap is tried by the board's own match search (the grid answers the same, faster).</summary>
    internal int FillActionMask(Span<bool> mask, MLCommandLayout layout, bool allowGrid) => _mask.Fill(mask, layout, allowGrid);

    /// <summary>A run of three that no block has taken yet (see <see cref="MLActionMask.HasPendingMatch"/>).</summary>
    public bool HasPendingMatch() => _mask.HasPendingMatch();
    internal bool PendingMatchBySearch() => _mask.PendingMatchBySearch();
    internal bool? PendingMatchOnGrid() => _mask.PendingMatchOnGrid();
}
