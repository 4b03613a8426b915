using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The player's hands on the board: a touch takes a block up (or strikes with the selected hammer, or grabs a
/// cover), a drag of far enough onto a neighbour swaps the two (<see cref="BlockSwaps"/>). Screen points become
/// cells through the board's camera.
/// </summary>
public sealed class BoardInput
{
    /// <summary>Pixels a drag must cover before it swaps, on a 160-dpi screen.</summary>
    public const float SwapThresholdPixels = 40f;

    /// <summary>Set by the interface while the pointer is over one of its widgets.</summary>
    public static Func<bool>? IsPointerOverInterface { get; set; }

    private readonly GameManager _gm;
    private readonly BlockSwaps _swaps;
    private readonly BoardDrag _drag = new();

    public BoardInput(GameManager gm, BlockSwaps swaps)
    {
        _gm = gm;
        _swaps = swaps;
    }

    public GameManager.InputPhase Phase => _drag.Phase;

    /// <summary>A frame of the player's hands while moves and goals are left: a held block follows the pointer, else a
    /// touch may begin.</summary>
    public void Update()
    {
        if (Phase == GameManager.InputPhase.Dragging) UpdateForDragging();
        else UpdateForIdle();
    }

    /// <summary>A frame without a block held: a new touch.</summary>
    private void UpdateForIdle()
    {
        if (!Input.GetMouseButtonDown(0) || (IsPointerOverInterface?.Invoke() ?? false)) return;
        _gm.SendEvent_TouchBegan();
        var pos = Input.MousePosition;
        if (!FindCellCoord(new Vector3(pos, 0), out var cell))
        {
            _gm.CancelActiveItem(false);
            return;
        }
        TouchCell(cell, pos, -1);
    }

    /// <summary>A frame with a block held: it follows the pointer until the button is let go.</summary>
    private void UpdateForDragging()
    {
        if (Input.GetMouseButton(0)) Drag(Input.MousePosition);
        else _drag.Release();
    }

    /// <summary>A touch on a cell as the pointer would make it (an armed hammer strikes there, a block is taken up).</summary>
    public void Touch(Point cell)
    {
        if (_gm.InGameState != InGameStateType.InProgress || !_gm.Board.HasCell(cell)) return;
        TouchCell(cell, CellToScreen(cell), -1);
        if (_drag.Phase == GameManager.InputPhase.Dragging) Forget();
    }

    private void TouchCell(Point cell, Vector2 position, int fingerId)
    {
        var gm = _gm;
        if (gm.ActiveItem.State == ActiveItemState.Casting)
        {
            bool valid = gm.IsTutorialProcess ? gm.CtrlTutorial != null && gm.CtrlTutorial.CachedCoord == cell : CanStrike(cell);
            if (valid) gm.CreateActiveItem(gm.ActiveItem.Type, cell);
            return;
        }
        if (gm.Board.HasCover(cell)) { gm.GetCoverController(cell)?.Grab(); return; }
        if (gm.Blasts.IsBooked(cell) || _swaps.Involves(cell)) return;
        var block = gm.GetBlockController(cell);
        if (block == null || !block.CanMove()) return;
        if (gm.IsTutorialProcess && block.TutorialRecommendType == TutorialRecommendType.None) return;
        _drag.Begin(block.Coord, fingerId, position);
        block.Grab();
    }

    /// <summary>The held block's pointer is at <paramref name="position"/>: far enough onto a free neighbour, the two swap.</summary>
    public void Drag(Vector2 position)
    {
        if (_drag.Follow(position) < SwapThreshold()) return;
        if (!FindCellCoord(new Vector3(position, 0), out var cell)) return;
        var source = _drag.Source;
        var gm = _gm;
        if (gm.Board.HasCover(cell) || _swaps.Involves(cell) || !gm.IsAdjacentCoord(source, cell) || gm.Board.HasWallBetween(source, cell)) return;
        _drag.Release();
        gm.StartRoutine(_swaps.Process(source, cell));
    }

    /// <summary>Forgets the drag's course (its phase stays).</summary>
    public void Forget() => _drag.Forget();

    /// <summary>
    /// Pixels a drag must cover before it swaps: 40 on a 160-dpi screen, scaled with the screen's dpi, and never
    /// more than half a cell as the board is drawn, so a drag of one cell swaps in a window of any size.
    /// </summary>
    public float SwapThreshold()
    {
        float byDpi = SwapThresholdPixels * (Screen.Dpi > 0 ? Screen.Dpi : 160f) / 160f;
        float cell = (CellToScreen(new Point(1, 0)) - CellToScreen(Point.Zero)).Length();
        return cell > 0 ? MathF.Min(byDpi, cell * 0.5f) : byDpi;
    }

    private Camera? Camera => _gm.MainCamera ?? Camera.Main;

    public bool FindCellCoord(Vector3 screenPosition, out Point coord)
    {
        coord = Point.Zero;
        var cam = Camera;
        if (cam == null) return false;
        var w = cam.ScreenToWorldPoint(screenPosition);
        float half = Drubek.ROOM_GRID_CELL_UNIT * 0.5f;
        int x = (int)MathF.Floor((w.X + half) / Drubek.ROOM_GRID_CELL_UNIT);
        int y = (int)MathF.Floor((-w.Y + half) / Drubek.ROOM_GRID_CELL_UNIT);
        var p = new Point(x, y);
        if (!_gm.Board.HasCell(p)) return false;
        coord = p;
        return true;
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a cell's centre through the board camera.</summary>
    public Vector2 CellToScreen(Point p)
    {
        var cam = Camera;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(GameManager.CalculateCellPostion(p), 0));
        return new Vector2(s.X, s.Y);
    }

    // ---- the hammer ----

    /// <summary>Whether the selected hammer may strike the cell.</summary>
    public bool CanStrike(Point cell)
    {
        var gm = _gm;
        if (gm.ActiveItem.State != ActiveItemState.Casting) return false;
        if (gm.GetBlockController(cell) is { IsIgnoredActiveItem: true }) return false;
        return gm.ActiveItem.Type switch
        {
            InGameItemType.Play_Hammer1 => gm.Board.HasCover(cell) || gm.Board.HasTile(cell, BlockType.TileIce) || gm.Board.HasBlock(cell),
            InGameItemType.Play_Hammer2 => true,
            InGameItemType.Play_Hammer3 => !gm.Board.HasCover(cell) && gm.Board.HasBlock(cell),
            _ => false,
        };
    }

    /// <summary>Puts the selected hammer away (unless a lesson holds it, or nothing is selected, when not forced).</summary>
    public bool CancelHammer(bool force)
    {
        if (!force && (_gm.IsTutorialProcess || _gm.ActiveItem.State != ActiveItemState.Casting)) return false;
        var e = BoardEvents.Get<EvntInGameActiveItemState>();
        if (e != null)
        {
            e.State = ActiveItemState.Cancel;
            e.ItemType = _gm.ActiveItem.Type;
            BoardEvents.Trigger(e);
        }
        BoardSound.PlayLimited("Puzzle_InGame_Use_Cancel");
        return true;
    }
}
