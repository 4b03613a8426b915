/*
 * Holds the state of one pooled board piece and the steps that move it between states. Observable
 * properties go through setters that notify the live board before the new value is stored, and
 * changes of state or cell also keep the board's per-column count of falling blocks in step. Use
 * resets the piece and starts its listeners, the AssignState methods take a cell and start a
 * movement, and the arrival methods bring it back to Idle. Identity, kind and Coord should be set
 * before Use, which already reads Coord. Removal ends in ReturnToPool, and the return hook gives
 * back the count and the listeners.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// Base of every block on the board. Each block runs its own per-frame state machine: an idle block asks
/// the board whether it may move into a free cell, a falling block accelerates towards the cell it was
/// granted and asks again on arrival, belt and reshuffle moves carry it by themselves. The board only
/// answers requests and arbitrates cells through timed occupations.
/// </summary>
public partial class Block : ObjectPoolEntry
{
    /// <summary>
    /// The three Fill states are the ones IsFillState counts as moving. Swap,
    /// ReadyMirrorBallExplode and the reshuffle states leave the block's column count untouched,
    /// and Idle is required before a swap or a move.
    /// </summary>
    public enum StateType
    {
        Idle = 0, Swap = 1, Fill = 2, Fill_ConveyorBelt = 3, Fill_Yoyo = 4, Destroy = 5,
        ReshuffleReady = 6, Reshuffle = 7, ClusterFromMirrorBall = 8, ReadyMirrorBallExplode = 9, MirrorBallExplode = 10,
    }

    // What other blocks' polls read of this one: a change is told to the live board's state first (see BoardVersion).
    private bool _enableSwap = true;
    private bool _enableFill = true;
    private BlockType _blockType = BlockType.None;
    private BlockColorType _colorType = BlockColorType.None;
    private Point _coord;
    private StateType _state;

    /// <summary>
    /// Setting an equal value returns early, so the board hears only of real changes. The call
    /// comes before the store, while the old value is still readable; writing the backing field
    /// directly would skip the notice.
    /// </summary>
    public bool EnableSwap { get => _enableSwap; set { if (_enableSwap == value) return; Gm?.Board.BlockChanging(this); _enableSwap = value; } }
    public bool EnableFill { get => _enableFill; set { if (_enableFill == value) return; Gm?.Board.BlockChanging(this); _enableFill = value; } }
    public BlockType BlockType { get => _blockType; set { if (_blockType == value) return; Gm?.Board.BlockChanging(this); _blockType = value; } }
    public BlockColorType ColorType { get => _colorType; set { if (_colorType == value) return; Gm?.Board.BlockChanging(this); _colorType = value; } }
    /// <summary>
    /// The board receives the target while _coord still holds the old cell. The count is refreshed
    /// only after the store, because CountMoving reads the new column.
    /// </summary>
    public Point Coord { get => _coord; set { if (_coord == value) return; Gm?.Board.BlockMoving(this, value); _coord = value; CountMoving(); } }
    public StateType State { get => _state; set { if (_state == value) return; Gm?.Board.BlockChanging(this); _state = value; CountMoving(); } }
    public int Identifier;
    public bool RandomNormal;

    internal SpriteRenderer? _renderer;
    internal PieceAnimator? _sanim;

    public const int _kDefaultOrderInLayer = 20;
    protected const int _kReshuffleOrderInLayer = 500;
    protected const int _kTutorialOrderInLayer = 2000;
    protected string _kIdleAnimName = "Idle";

    private DoubleTouch _touches;
    protected FillPoll _fillPoll;
    protected CellTravel _travel;
    protected SwapPartner _swapPartner = SwapPartner.None;
    protected CellOccupationFlag _explosionFlag;
    protected MirrorBallMark _mirrorBallMark = MirrorBallMark.None;
    protected bool _activeItemIgnored;

    protected Block()
    {
        _sleep = new BlockSleep(this);
        // The two OnEvent arguments are told apart by the delegate types of the parameters. Both
        // are virtual, so an override in a derived block is what the kept handler calls.
        _listeners = new BlockListeners(OnEvent, OnMirrorBallEvent, OnEvent, OnStateEvent);
        SetLateUpdateDormant(true); // LateUpdate only works during an entry
    }

    public override int UpdateOrder => UpdateOrders.Piece;

    /// <summary>Speed of the current fall, for tests and effects.</summary>
    public float CurrentFallSpeed => _travel.FallSpeed;
    public SwapPartner SwapPartner => _swapPartner;
    public int SortingOrder => _renderer?.SortingOrder ?? 0;

    /// <summary>
    /// Null when no game is live, which is why callers use ?. and fall back to a default.
    /// </summary>
    protected static GameManager? Gm => GameManager.Live;

    // ---- state queries ----

    public bool IsFillState() => State is StateType.Fill or StateType.Fill_ConveyorBelt or StateType.Fill_Yoyo;

    // A block on its way counts in its column on the board.
    private readonly BlockMovingCount _moving = new();

    /// <summary>
    /// A null board means standing in no count. Starting a fill in column 3 adds one there, a move
    /// to column 4 takes it back and adds one to 4, and going Idle takes that one back. Moving down
    /// within a column changes nothing.
    /// </summary>
    private void CountMoving() => _moving.StandIn(IsFillState() && Occupied ? Gm : null, _coord.x);

    public bool IsFillConveyorBeltState() => State == StateType.Fill_ConveyorBelt;
    public bool IsIdleState() => State == StateType.Idle;
    public bool CanMove() => State == StateType.Idle;
    public bool ValidateSwap() => State == StateType.Idle && EnableSwap;

    // ---- pool life ----

    private readonly BlockListeners _listeners;

    public override void Use(Transform? parent)
    {
        ReturnToWalkForUse();
        // Waking comes before the resets below, so timer steps still owed from a sleep cannot land
        // on the fresh touch and fill timers.
        _sleep.Wake();
        base.Use(parent);
        _sleep.Forget();
        State = StateType.Idle;
        _touches = default;
        _fillPoll.Timer = 0;
        _travel.EndFall();
        _explosionFlag = CellOccupationFlag.None;
        _mirrorBallMark = MirrorBallMark.None;
        _lesson.Clear();
        _activeItemIgnored = false;
        _swapPartner = SwapPartner.None;
        if (_sanim != null) _sanim.Color = Color.White;
        EndEntry();
        // Row-based order: a block in row 4 gets 24. This needs Coord to be set already.
        AssignSortingOrder(Coord.y + _kDefaultOrderInLayer);
        PlayAppearAnimation();
        // Listening starts last, so no event reaches a block that is only half reset.
        _listeners.Listen();
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // A block can be pooled in mid-fall, with no state change to release its count; without
        // this its column would go on counting it.
        _moving.Leave();
        _listeners.Unlisten();
    }

    // ---- virtual hooks ----

    public virtual void OnDoubleTouched() { }

    public virtual void AssignSortingOrder(int order)
    {
        if (_renderer != null) _renderer.SortingOrder = order;
    }

    public virtual string GetIdleAnimationName() => _kIdleAnimName;

    public virtual void PlayIdleAnimation()
    {
        if (State == StateType.Destroy) return;
        _sanim?.SetAnimation(GetIdleAnimationName(), true);
    }

    public virtual void PlayAppearAnimation()
    {
        if (_sanim == null) return;
        _sanim.SetAnimation("Appear", false);
        _sanim.AddAnimation(GetIdleAnimationName(), true);
    }

    public virtual void OnStartSwap(Point swapPairCoord, bool source)
    {
        State = StateType.Swap;
        var partner = Gm?.GetBlockController(swapPairCoord);
        // When the lookup finds no block, or this block itself, the partner is left as it was;
        // OnEndSwap clears it.
        if (partner != null && partner != this) _swapPartner = SwapPartner.Of(partner);
        if (_lesson.IsPicked) AssignSortingOrder(_kTutorialOrderInLayer);
        else AssignSortingOrder(source ? 21 : 20);
    }

    /// <summary>Asked when a swap ends; true when the swap fires this block.</summary>
    public virtual bool OnSwap(bool foundCluster) => false;

    public virtual void OnEndSwap()
    {
        // A swap may have destroyed the block or marked it for a mirror ball. Going Idle here
        // would undo that, and the later mirror ball event would be ignored.
        if (State != StateType.Destroy && State != StateType.ReadyMirrorBallExplode) State = StateType.Idle;
        _swapPartner = SwapPartner.None;
    }

    /// <summary>
    /// Mirrors the orders of OnStartSwap: on the way back the source has 20 and its partner 21.
    /// </summary>
    public void OnReturnSwap(bool source) => AssignSortingOrder(source ? 20 : 21);

    public virtual void AssignStateFill(Point coord)
    {
        TakeCell(coord);
        State = StateType.Fill;
        // With no live game the fall starts at 0.1.
        _travel.StartFall(Gm?.CalcBlockFillBaseSpeed() ?? 0.1f);
    }

    public virtual void AssignStateFillYoyo(Point coord)
    {
        TakeCell(coord);
        State = StateType.Fill_Yoyo;
    }

    public void AssignStateFillConveyorBelt(Point coord)
    {
        // Adjacency is measured from the cell being left, so it is worked out before TakeCell.
        _travel.StartBeltStep(Gm?.IsAdjacentCoord(coord, Coord) ?? false);
        TakeCell(coord);
        State = StateType.Fill_ConveyorBelt;
    }

    public virtual void OnArrival()
    {
        State = StateType.Idle;
        _travel.EndFall();
        var cell = Gm?.Board.FindCell(Coord);
        // With no game or no cell the block is already Idle and its fall ended; only the landing
        // pose and sound are skipped.
        if (cell == null) return;
        if (_sanim != null)
        {
            _sanim.SetAnimation(BlockPoses.Landing(cell.GetInDirection()), false);
            _sanim.AddAnimation(GetIdleAnimationName(), true);
        }
        BoardSound.PlayLimited("Puzzle_Block_Drop");
    }

    public virtual void UpdateFillYoyoState()
    {
        if (MoveTowardsCell(CellTravel.YoyoSpeed)) OnArrival();
    }

    /// <summary>An explosion occupation reached the block's cell.</summary>
    public virtual void OnExplosionBreak(CellOccupationFlag flag) => _explosionFlag = flag;

    /// <summary>The block is part of a completed match.</summary>
    public virtual void OnClustering(int clusterId, Point sourceCoord, ClusterType clusterType, ClusteringSourceType sourceType) { }

    /// <summary>A block next to this one was removed by a match.</summary>
    public virtual void OnClusteringBreak(ClusteringSourceType sourceType) { }

    public virtual void OnDestroyed()
    {
        // Destroy is set first, so PlayIdleAnimation leaves the block alone from here on.
        // BlockLifecycle.Remove calls this after unregistering the block, except for a match
        // removal.
        State = StateType.Destroy;
        ReturnToPool();
    }

    public virtual void OnArrivalReshuffleState()
    {
        State = StateType.Idle;
        _travel.EndFall();
        AssignSortingOrder(_kDefaultOrderInLayer);
    }

    protected virtual void OnEvent(EvntInGameActiveItemState e)
    {
        if (e.State == ActiveItemState.Casting && State == StateType.Idle) PlayIdleAnimation();
    }

    protected virtual void OnEvent(EvntInGameMoveCount e)
    {
        if (State == StateType.Idle) PlayIdleAnimation();
    }

    private void OnStateEvent(EvntInGameState e)
    {
        // Unlike the two handlers above, this one does not ask for Idle; only a destroyed block
        // keeps its animation.
        if (e.State == InGameStateType.Reshuffle) PlayIdleAnimation();
    }

    private void OnMirrorBallEvent(EvntInGameMirrorBallExplode e)
    {
        // Only blocks marked by the ball that went off react: one marked by ball 12 ignores an
        // event from ball 15.
        if (State != StateType.ReadyMirrorBallExplode || e.ParentBlockId != _mirrorBallMark.BallId) return;
        State = StateType.MirrorBallExplode;
        if (e.Grass) Gm?.LoadGrassTile(Coord, true);
        _mirrorBallMark.Start();
    }

    // ---- other operations ----

    /// <summary>Double touches seen since the block was taken into use.</summary>
    public int DoubleTouchCount => _touches.Count;

    public void Grab()
    {
        // Waking first replays the slept frames into the touch timer, so this touch is judged
        // against the time that really passed since the last one.
        _sleep.Wake();
        if (_touches.Touch()) OnDoubleTouched();
    }

    public void AssignStateMirrorBallReadyExplode(int parentId, float delay)
    {
        _mirrorBallMark = new MirrorBallMark(parentId, delay);
        State = StateType.ReadyMirrorBallExplode;
        _sanim?.SetAnimation("Bomb_5_Ready", true);
    }

    /// <summary>Removes the block at once without its removal animation.</summary>
    public void DestoyImmediately()
    {
        State = StateType.Destroy;
        Gm?.RemoveBlock(Coord, BlockBreakType.Self);
        ReturnToPool();
    }

    public void ReserveReshuffle(Point destination)
    {
        // The state changes before the cell, so a block that was falling leaves its old column's
        // count and is not counted in the destination's.
        State = StateType.ReshuffleReady;
        Coord = destination;
    }

    public void AssignReshuffleState()
    {
        // Blocks that were not reserved by ReserveReshuffle stay as they are.
        if (State != StateType.ReshuffleReady) return;
        State = StateType.Reshuffle;
        AssignSortingOrder(_kReshuffleOrderInLayer);
    }

    public bool IsIgnoredActiveItem => _activeItemIgnored;

    public void SetActiveItemIgnored()
    {
        _activeItemIgnored = true;
        if (_sanim != null) _sanim.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
    }

    public void ResetActiveItemIgnored()
    {
        _activeItemIgnored = false;
        if (_sanim != null) _sanim.Color = Color.White;
    }

    /// <summary>Returns the object to the pool once; a second call does nothing.</summary>
    protected void ReturnToPool()
    {
        // One removal can come here twice: DestoyImmediately and a bomb's Explode both remove the
        // block from the board, which may already have pooled it through OnDestroyed, and then
        // return it themselves.
        if (!Occupied) return;
        BoardPool.Return(GameObject);
    }
}
