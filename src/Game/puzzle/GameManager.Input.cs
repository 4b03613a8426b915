using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

public partial class GameManager
{
    public enum InputPhase { Idle = 0, Dragging = 1 }

    private readonly BoardDrag _drag = new();

    /// <summary>How each swap ended, in order: true when it stayed (a move), false when it went back.</summary>
    public List<(Point Source, Point Target, bool Counted)> SwapLog { get; } = new();

    public InputPhase CurrentInputPhase => _drag.Phase;

    /// <summary>Set by the interface while the pointer is over one of its widgets.</summary>
    public static Func<bool>? IsPointerOverInterface { get; set; }

    private bool PointerOverInterface() => IsPointerOverInterface?.Invoke() ?? false;

    public void UpdateInputForIdle()
    {
        if (!Input.GetMouseButtonDown(0) || PointerOverInterface()) return;
        SendEvent_TouchBegan();
        var pos = Input.MousePosition;
        if (!FindCellCoord(new Vector3(pos, 0), out var cell))
        {
            CancelActiveItem(false);
            return;
        }
        HandleTouchOnCell(cell, pos, -1);
    }

    /// <summary>A touch on a cell as the pointer would make it (an armed hammer strikes there, a block is taken up).</summary>
    public void RequestTouch(Point cell)
    {
        if (_board.InGameState != InGameStateType.InProgress || !ValidateCellCoordinate(cell)) return;
        HandleTouchOnCell(cell, CellToScreen(cell), -1);
        if (_drag.Phase == InputPhase.Dragging) ResetDraggingVariables();
    }

    private void HandleTouchOnCell(Point cell, Vector2 position, int fingerId)
    {
        if (_activeItemState == ActiveItemState.Casting)
        {
            bool valid = IsTutorialProcess ? CtrlTutorial != null && CtrlTutorial.CachedCoord == cell : ValidateUseActiveItem(cell);
            if (valid) CreateActiveItem(_activeItemType, cell);
            return;
        }
        if (HasCover(cell)) { GetCoverController(cell)?.Grab(); return; }
        if (IsExistCellOccupation(cell) || IsExistBlockSwapInfo(cell)) return;
        var block = GetBlockController(cell);
        if (block == null || !block.CanMove()) return;
        if (IsTutorialProcess && block.TutorialRecommendType == TutorialRecommendType.None) return;
        _drag.Begin(block.Coord, fingerId, position);
        block.Grab();
    }

    public void UpdateInputForDragging()
    {
        if (Input.GetMouseButton(0)) ProcessDragging(Input.MousePosition);
        else _drag.Release();
    }

    public void ProcessDragging(Vector2 position)
    {
        if (_drag.Follow(position) < BlockSwapThreshold()) return;
        if (!FindCellCoord(new Vector3(position, 0), out var cell)) return;
        var source = _drag.Source;
        if (HasCover(cell) || IsExistBlockSwapInfo(cell) || !IsAdjacentCoord(source, cell) || IsExistWallTile(source, cell)) return;
        _drag.Release();
        StartRoutine(BlockSwapProcess(source, cell));
    }

    /// <summary>
    /// Pixels a drag must cover before it swaps: 40 on a 160-dpi screen, scaled with the screen's dpi, and never
    /// more than half a cell as the board is drawn, so a drag of one cell swaps in a window of any size.
    /// </summary>
    public float BlockSwapThreshold()
    {
        float byDpi = _kBlockSwapThreshold * (Screen.Dpi > 0 ? Screen.Dpi : 160f) / 160f;
        float cell = (CellToScreen(new Point(1, 0)) - CellToScreen(Point.Zero)).Length();
        return cell > 0 ? MathF.Min(byDpi, cell * 0.5f) : byDpi;
    }

    public bool FindCellCoord(Vector3 screenPosition, out Point coord)
    {
        coord = Point.Zero;
        var cam = MainCamera ?? Camera.Main;
        if (cam == null) return false;
        var w = cam.ScreenToWorldPoint(screenPosition);
        float half = Drubek.ROOM_GRID_CELL_UNIT * 0.5f;
        int x = (int)MathF.Floor((w.X + half) / Drubek.ROOM_GRID_CELL_UNIT);
        int y = (int)MathF.Floor((-w.Y + half) / Drubek.ROOM_GRID_CELL_UNIT);
        var p = new Point(x, y);
        if (!ValidateCellCoordinate(p)) return false;
        coord = p;
        return true;
    }

    /// <summary>Screen point (pixels, bottom-left origin) of a cell's centre through the board camera.</summary>
    public Vector2 CellToScreen(Point p)
    {
        var cam = MainCamera ?? Camera.Main;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(new Vector3(CalculateCellPostion(p), 0));
        return new Vector2(s.X, s.Y);
    }

    public void ResetDraggingVariables()
    {
        _drag.Forget();
    }

    public bool RegisterBlockSwapInfo(Point source, Point target)
    {
        if (!_board.TryAddSwap(source, target)) return false;
        var e = BoardEvents.Get<EvntInGameBlockSwap>();
        if (e != null)
        {
            e.CoordSource = source;
            e.CoordTarget = target;
            BoardEvents.Queue(e);
        }
        return true;
    }

    public void RemoveBlockSwapInfo(Point source)
    {
        _board.RemoveSwap(source);
    }

    public bool IsExistBlockSwapInfo(Point cell)
    {
        // A swap or two at most are under way: a walk over them, which unlike the map's own look-up allocates nothing.
        if (_board.Swaps.Count == 0) return false;
        foreach (var kv in _board.Swaps)
            if (kv.Key == cell || kv.Value == cell) return true;
        return false;
    }

    public bool IsExistBlockSwap() => _board.Swaps.Count > 0;
    public bool IsBlockSwapSourceCoord(Point cell) => _board.Swaps.ContainsKey(cell);

    public bool GetBlockSwapTargetCoord(Point cell, out Point target)
    {
        if (_board.Swaps.TryGetValue(cell, out target)) return true;
        foreach (var v in _board.Swaps.Values)
            if (v == cell) { target = cell; return true; }
        target = Point.Zero;
        return false;
    }

    public bool GetBlockSwapPairCoord(Point cell, out Point pair)
    {
        if (_board.Swaps.TryGetValue(cell, out pair)) return true;
        foreach (var kv in _board.Swaps)
            if (kv.Value == cell) { pair = kv.Key; return true; }
        pair = Point.Zero;
        return false;
    }

    public void SendEvent_TouchBegan()
    {
        var e = BoardEvents.Get<EvntInGameTouchBegan>();
        if (e != null) BoardEvents.Trigger(e);
    }

    /// <summary>Starts a swap as a finished drag would (the checks a drag makes on its target included).</summary>
    public bool RequestSwap(Point source, Point target)
    {
        if (_board.InGameState != InGameStateType.InProgress || _moves.Spent || _goals.Met) return false;
        if (!ValidateCellCoordinate(source) || !ValidateCellCoordinate(target)) return false;
        if (HasCover(target) || IsExistBlockSwapInfo(target) || IsExistBlockSwapInfo(source) || !IsAdjacentCoord(source, target) || IsExistWallTile(source, target)) return false;
        if (IsExistCellOccupation(source) || GetBlockController(source) is not { } b || !b.CanMove()) return false;
        StartRoutine(BlockSwapProcess(source, target));
        return true;
    }

    private bool StillOnBoard(Block? b, int id) => b != null && b.Occupied && _board.Blocks.TryGetValue(id, out var info) && info.Controller == b;

    public IEnumerator<object?> BlockSwapProcess(Point source, Point target)
    {
        var src = GetBlockController(source);
        var tgt = GetBlockController(target);
        if ((src != null && !src.ValidateSwap()) || (tgt != null && !tgt.ValidateSwap())
            || (IsTutorialProcess && ((src != null && !src.ValidateTutorialSwap(target)) || (tgt != null && tgt.ValidateTutorialSwap(source))))
            || IsFillStateConveyorBelt(source) || IsFillStateConveyorBelt(target))
        {
            ResetDraggingVariables();
            RemoveBlockSwapInfo(source);
            yield break;
        }
        if (!RegisterBlockSwapInfo(source, target))
        {
            Log.Error("BlockSwapProcess 1");
            yield break;
        }
        int srcId = src?.Identifier ?? -1, tgtId = tgt?.Identifier ?? -1;
        _board.SetBlockAt(target, srcId);
        if (src != null) src.Coord = target;
        _board.SetBlockAt(source, tgtId);
        if (tgt != null) tgt.Coord = source;
        src?.OnStartSwap(source, true);
        tgt?.OnStartSwap(target, false);

        var ps = CalculateCellPostion(source);
        var pt = CalculateCellPostion(target);
        CreateEffect(source.y == target.y ? "Block_Swap_Horizontal" : "Block_Swap_Vertical", (ps + pt) * 0.5f);
        BoardSound.PlayLimited("Puzzle_Block_Swap");

        float timer = 0;
        while (timer < 0.2f)
        {
            timer += Time.DeltaTime;
            float t = Math.Clamp(timer / 0.2f, 0, 1);
            if (StillOnBoard(src, srcId)) SetObjectPosition(src!, ps + (pt - ps) * t);
            if (StillOnBoard(tgt, tgtId)) SetObjectPosition(tgt!, pt + (ps - pt) * t);
            yield return null;
        }

        bool srcAlive = StillOnBoard(src, srcId), tgtAlive = StillOnBoard(tgt, tgtId);
        var srcNow = srcAlive ? src : null;
        var tgtNow = tgtAlive ? tgt : null;
        if (ValidateSwapClustering(srcNow, tgtNow))
        {
            bool found = false;
            if (srcNow is { BlockType: BlockType.Normal })
                found = ProcessCluster(target, tgtNow is BlockBombMirrorBall { ActsOnSwap: true } ? ClusteringSourceType.InputSwapMirrorBall : ClusteringSourceType.Input);
            if (tgtNow is { BlockType: BlockType.Normal } && StillOnBoard(tgt, tgtId))
                found |= ProcessCluster(source, srcNow is BlockBombMirrorBall { ActsOnSwap: true } ? ClusteringSourceType.InputSwapMirrorBall : ClusteringSourceType.Input);
            bool fired = false;
            if (srcNow != null) fired |= srcNow.OnSwap(found);
            if (tgtNow != null) fired |= tgtNow.OnSwap(found);
            if (found || fired)
            {
                AddMoveIndex();
                srcNow?.OnEndSwap();
                tgtNow?.OnEndSwap();
                RemoveBlockSwapInfo(source);
                SwapLog.Add((source, target, true));
                yield break;
            }
        }

        // Nothing matched: put both back. A side whose block left the board meanwhile goes back empty,
        // so no dead id is written into a cell.
        srcAlive = StillOnBoard(src, srcId);
        tgtAlive = StillOnBoard(tgt, tgtId);
        _board.SetBlockAt(source, srcAlive ? srcId : -1);
        if (srcAlive) src!.Coord = source;
        _board.SetBlockAt(target, tgtAlive ? tgtId : -1);
        if (tgtAlive) tgt!.Coord = target;
        if (srcAlive) src!.OnReturnSwap(true);
        if (tgtAlive) tgt!.OnReturnSwap(false);
        timer = 0;
        while (timer < 0.2f)
        {
            timer += Time.DeltaTime;
            float t = Math.Clamp(timer / 0.2f, 0, 1);
            if (StillOnBoard(src, srcId)) SetObjectPosition(src!, pt + (ps - pt) * t);
            if (StillOnBoard(tgt, tgtId)) SetObjectPosition(tgt!, ps + (pt - ps) * t);
            yield return null;
        }
        if (StillOnBoard(src, srcId)) src!.OnEndSwap();
        if (StillOnBoard(tgt, tgtId)) tgt!.OnEndSwap();
        RemoveBlockSwapInfo(source);
        SwapLog.Add((source, target, false));
    }

    private static void SetObjectPosition(Block b, Vector2 p) => b.Transform.Position = new Vector3(p, b.Transform.Position.Z);

    private void CreateEffect(string template, Vector2 at)
    {
        var go = BoardPool.Get(template);
        if (go == null) return;
        var entry = go.GetComponent<ObjectPoolEntry>();
        go.Transform.Position = new Vector3(at, 0);
        entry?.Use(ParentParticles);
        go.Transform.Position = new Vector3(at, 0);
    }

    /// <summary>Whether the selected hammer may strike the cell.</summary>
    public bool ValidateUseActiveItem(Point cell)
    {
        if (_activeItemState != ActiveItemState.Casting) return false;
        if (GetBlockController(cell) is { IsIgnoredActiveItem: true }) return false;
        return _activeItemType switch
        {
            InGameItemType.Play_Hammer1 => HasCover(cell) || IsExistTile(cell, BlockType.TileIce) || IsExistBlock(cell),
            InGameItemType.Play_Hammer2 => true,
            InGameItemType.Play_Hammer3 => !HasCover(cell) && IsExistBlock(cell),
            _ => false,
        };
    }

    /// <summary>Whether the third hammer may turn the struck cell's block.</summary>
    public bool ValidateHammer3Activation(Point cell) =>
        !HasCover(cell) && GetBlockController(cell) is { } b && !IsSpecialBlock(b.BlockType);

    /// <summary>
    /// Makes the strike of a hammer at a cell. The hammer pieces register how a strike is made; without one
    /// nothing happens.
    /// </summary>
    public static Action<GameManager, InGameItemType, Point>? ActiveItemFactory { get; set; }

    public void CreateActiveItem(InGameItemType type, Point cell) => ActiveItemFactory?.Invoke(this, type, cell);

    public bool CancelActiveItem(bool force)
    {
        if (!force && (IsTutorialProcess || _activeItemState != ActiveItemState.Casting)) return false;
        var e = BoardEvents.Get<EvntInGameActiveItemState>();
        if (e != null)
        {
            e.State = ActiveItemState.Cancel;
            e.ItemType = _activeItemType;
            BoardEvents.Trigger(e);
        }
        BoardSound.PlayLimited("Puzzle_InGame_Use_Cancel");
        return true;
    }
}
