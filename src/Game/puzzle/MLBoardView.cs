using Brindlemoor.Common;

namespace Brindlemoor;

/// <summary>
/// The board as the training agent sees it: one value per cell (a normal block's colour, 7 for any other piece or
/// a cover, 6 for nothing), over the board's own rectangle or over the fixed frame every stage shares, and the
/// numbering of its commands on either.
/// </summary>
public sealed class MLBoardView
{
    private readonly GameManager _gm;

    public MLBoardView(GameManager gm) { _gm = gm; }

    public bool HasBoardRect => _gm.Loader.RectMax.x >= _gm.Loader.RectMin.x && _gm.Loader.RectMax.y >= _gm.Loader.RectMin.y;
    public int Width => HasBoardRect ? _gm.BoardWidth : 0;
    public int Height => HasBoardRect ? _gm.BoardHeight : 0;

    /// <summary>The agent's numbering of moves on this board's rectangle.</summary>
    public MLCommandLayout BoardLayout => MLCommandLayout.ForBoard(Width, Height, _gm.Loader.RectMin);

    /// <summary>The fixed frame for a universal agent, the board's rectangle for a stage-specific one.</summary>
    public MLCommandLayout LayoutFor(MLAgent.MLAgentBoardType type) =>
        type == MLAgent.MLAgentBoardType.Universal ? MLCommandLayout.Frame : BoardLayout;

    public bool InRect(Point p)
    {
        Point min = _gm.Loader.RectMin, max = _gm.Loader.RectMax;
        return HasBoardRect && p.x >= min.x && p.x <= max.x && p.y >= min.y && p.y <= max.y;
    }

    /// <summary>Whether every cell of the board lies in the fixed frame (a universal agent can play it).</summary>
    public bool FitsFrame()
    {
        var frame = MLCommandLayout.Frame;
        return !HasBoardRect || (frame.Contains(frame.ToRelative(_gm.Loader.RectMin)) && frame.Contains(frame.ToRelative(_gm.Loader.RectMax)));
    }

    /// <summary>The value of one cell: 7 under a cover, a normal block's colour, 7 for any other piece, 6 for nothing.</summary>
    public int CellValue(Point p)
    {
        var gm = _gm;
        if (gm.Board.HasCover(p)) return GameManager.ML_NOT_NORMAL_START_INDEX;
        var b = gm.GetBlockController(p);
        if (b != null)
        {
            if (b.BlockType == BlockType.Normal && b.ColorType is >= BlockColorType.Red and <= BlockColorType.Purple) return (int)b.ColorType;
            return GameManager.ML_GetBLockIndexForML((int)b.BlockType);
        }
        if (gm.Board.HasTile(p)) return GameManager.ML_NOT_NORMAL_START_INDEX;
        return MLBoard.EmptyIndex;
    }

    /// <summary>One value per cell of the board rectangle, rows top to bottom, each row left to right.</summary>
    public List<int> RectValues()
    {
        var list = new List<int>(Math.Max(0, Width * Height));
        if (!HasBoardRect) return list;
        Point min = _gm.Loader.RectMin, max = _gm.Loader.RectMax;
        for (int y = min.y; y <= max.y; y++)
            for (int x = min.x; x <= max.x; x++)
                list.Add(CellValue(new Point(x, y)));
        return list;
    }

    /// <summary>One value per cell of the fixed frame (rows top to bottom, each row left to right), the off-board value
    /// where the board has no cell.</summary>
    public void FrameValues(Span<int> values)
    {
        var frame = MLCommandLayout.Frame;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                int i = y * frame.Width + x;
                if (i >= values.Length) return;
                var p = frame.ToBoard(new Point(x, y));
                values[i] = _gm.Board.HasCell(p) ? CellValue(p) : MLBoard.OffBoardIndex;
            }
    }
}
