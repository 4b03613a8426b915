/*
 * Runs yoyos along a track: hits are stored as owed steps, and each step asks
 * YoyoTracks.MoveForward, which trades the board's cells and calls AssignStateFillYoyo on the
 * blocks involved. A granted step plays out in UpdateFillYoyoState until OnArrival, which turns
 * the yoyo towards its next cell and asks for another step, or takes it off the board at the goal.
 * The goal block dissolves as soon as it is traded, and drawn track pieces leave on the queued
 * move event. The way itself is decided by the board's YoyoLines, not by the drawn pieces.
 */
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// A yoyo on a drawn track. Every hit owes it one step; once the board has been calm for a moment it pays
/// its steps one cell at a time, trading places with whatever rests on the next track cell, until it
/// reaches the goal and counts for the yoyo goal.
/// </summary>
public class BlockYoyo : Block
{
    /// <summary>Seconds the goal cell stays closed after the yoyo arrived.</summary>
    public const float _kFillDelay = 0.65f;
    /// <summary>Seconds of a calm board before owed steps are paid.</summary>
    public const float _kStableTime = 0.35f;

    internal Transform? _trLine;
    private int _moveStack;
    /// <summary>
    /// Written after MoveForward returns, so while AssignStateFillYoyo runs inside that call this
    /// still holds the previous answer.
    /// </summary>
    private YoYoMoveResult _moveResult = YoYoMoveResult.Wait;
    private float _postponedFowardCheckTimer;
    /// <summary>
    /// The cell last left, which keeps TryGetNext from walking back. When it equals Coord, neither
    /// exit is ruled out.
    /// </summary>
    private Point _prevMoveCoord;

    public Point PrevMoveCoord => _prevMoveCoord;
    public int MoveStack => _moveStack;
    public YoYoMoveResult LastMoveResult => _moveResult;
    /// <summary>The yoyo's z angle and its string's, as last turned.</summary>
    public float Angle { get; private set; }
    public float LineAngle { get; private set; }

    public BlockYoyo()
    {
        BlockType = BlockType.Yoyo;
        EnableSwap = false;
        EnableFill = false;
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _moveStack = 0;
        _moveResult = YoYoMoveResult.Wait;
        _postponedFowardCheckTimer = 0;
        _prevMoveCoord = Coord;
        Angle = LineAngle = 0;
        CalcInitialRotation();
        BoardEvents.Listen<EvntInGameState>(OnLoaded);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten<EvntInGameState>(OnLoaded);
    }

    // The track may be loaded after the yoyo (a later map layer): look again once the board is complete.
    private void OnLoaded(EvntInGameState e)
    {
        // A yoyo that owes steps or has moved is left alone: its facing then comes from OnArrival.
        if (e.State == InGameStateType.LoadingComplete && _moveStack == 0 && _prevMoveCoord == Coord) CalcInitialRotation();
    }

    public override void PlayAppearAnimation() => PlayIdleAnimation();

    /// <summary>
    /// Faces the first neighbour, tried in the order right, left, top, bottom, whose track piece
    /// connects with this cell. With none, the angles stay as they are.
    /// </summary>
    public void CalcInitialRotation()
    {
        var gm = Gm;
        if (gm == null) return;
        foreach (var d in new[] { DirectionType.Right, DirectionType.Left, DirectionType.Top, DirectionType.Bottom })
        {
            var n = BoardDirections.Step(Coord, d);
            if (gm.Board.YoyoLines.ContainsKey(n) && gm.Yoyos.Connects(Coord, n))
            {
                CalcRotation(Coord, n);
                return;
            }
        }
    }

    /// <summary>
    /// The axis of the step gives Angle and its sign gives LineAngle: (2,3) to (2,4) gives 90 and
    /// 180, (2,3) to (1,3) gives 0 and 180.
    /// </summary>
    public void CalcRotation(Point prev, Point next)
    {
        if (prev.y != next.y)
        {
            Angle = 90;
            LineAngle = prev.y < next.y ? 180 : 0;
        }
        else
        {
            Angle = 0;
            LineAngle = next.x < prev.x ? 180 : 0;
        }
        if (_sanim?.Target is { } view) view.LocalRotation = Angle;
        if (_trLine != null) _trLine.LocalRotation = LineAngle;
    }

    public void AddMoveStack()
    {
        // Started by the first owed step only, so further hits do not restart the clip.
        if (_moveStack == 0) _sanim?.SetAnimation("Active", true);
        _moveStack++;
        BoardSound.PlayLimited("Puzzle_Yoyo_Hit");
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        base.OnExplosionBreak(flag);
        AddMoveStack();
    }

    public override void OnClusteringBreak(ClusteringSourceType sourceType) => AddMoveStack();

    protected override void Update()
    {
        base.Update();
        // Calm is needed to start a run; later steps are asked for in OnArrival without it. If one
        // of those gets Wait, the yoyo is Idle and tries again from here.
        if (State == StateType.Idle && _moveStack > 0 && Gm is { } gm && gm.IsBoardStable(_kStableTime)) ProcessNextMove();
    }

    public void ProcessNextMove()
    {
        if (_moveStack <= 0 || Gm is not { } gm) return;
        // The count is not lowered here: a granted step lowers it in AssignStateFillYoyo, inside
        // this call, so a Wait keeps the debt.
        _moveResult = gm.Yoyos.MoveForward(Coord, _prevMoveCoord);
        switch (_moveResult)
        {
            // No way ahead, such as a track end or a covered next cell, drops all owed steps at
            // once.
            case YoYoMoveResult.Reset:
                _moveStack = 0;
                PlayIdleAnimation();
                break;
            case YoYoMoveResult.MoveForward:
                BoardSound.PlayLimited("Puzzle_Yoyo_Move");
                break;
        }
    }

    /// <summary>
    /// MoveForward calls this after putting the block in its new board cell, so Coord changes at
    /// once while the view still has to travel. A yoyo resting ahead of another one is traded
    /// through here too and may owe nothing, hence the floor of zero.
    /// </summary>
    public override void AssignStateFillYoyo(Point coord)
    {
        var from = Coord;
        _prevMoveCoord = from;
        Coord = coord;
        _moveStack = Math.Max(0, _moveStack - 1);
        GameObject.Name = BlockNames.At(coord);
        State = StateType.Fill_Yoyo;
        BoardSound.PlayLimited("Puzzle_Yoyo_Move");
        _sanim?.SetAnimation("Move", true);
        SendEvent_YoyoMove(from, coord);
    }

    public static void SendEvent_YoyoMove(Point from, Point to)
    {
        var e = BoardEvents.Get<EvntInGameYoyoMove>();
        if (e == null) return;
        e.CoordFrom = from;
        e.CoordTo = to;
        BoardEvents.Queue(e);
    }

    public override void UpdateFillYoyoState()
    {
        // With a step still owed and Wait as the last answer, it asks again each time more than
        // 0.1 s has gathered; otherwise it travels.
        if (_moveStack <= 0 || _moveResult != YoYoMoveResult.Wait)
        {
            if (MoveTowardsCell(CellTravel.YoyoSpeed)) OnArrival();
            return;
        }
        _postponedFowardCheckTimer += Time.DeltaTime;
        if (_postponedFowardCheckTimer > 0.1f)
        {
            _postponedFowardCheckTimer = 0;
            ProcessNextMove();
        }
    }

    public override void OnArrival()
    {
        var gm = Gm;
        if (_moveResult == YoYoMoveResult.Goal)
        {
            State = StateType.Destroy;
            var at = Coord;
            gm?.RemoveBlock(at, BlockBreakType.Self);
            gm?.Blasts.Add(at, _kFillDelay, CellOccupationFlag.Occupation);
            return;
        }
        // Must come before ProcessNextMove below: a granted step sets Fill_Yoyo, which a later
        // Idle would undo.
        State = StateType.Idle;
        _travel.EndFall();
        // Looks onward from the cell just left, so a corner turns the yoyo; where the track ends
        // the old angle stays.
        if (gm != null && gm.Yoyos.TryGetNext(Coord, _prevMoveCoord, out var next)) CalcRotation(Coord, next.Coord);
        if (_moveStack <= 0) PlayIdleAnimation();
        else ProcessNextMove();
    }

    protected override void OnEvent(EvntInGameMoveCount e)
    {
        if (_moveStack == 0) PlayIdleAnimation();
    }

    protected override void OnEvent(EvntInGameActiveItemState e)
    {
        base.OnEvent(e);
        GoalBlockDimming.OnlyThirdHammer(this, e);
    }
}

/// <summary>The end of a yoyo track; it vanishes when the yoyo arrives.</summary>
public class BlockYoyoGoal : Block
{
    public const float _kFillDelay = 0.65f;
    public DirectionType Direction = DirectionType.Bottom;
    internal GameObject? _line;
    internal Transform? _trLine;

    public BlockYoyoGoal()
    {
        BlockType = BlockType.YoyoGoal;
        EnableSwap = false;
        EnableFill = false;
    }

    public float Mirror { get; private set; } = 1;
    public float LineAngle { get; private set; }

    /// <summary>
    /// Direction has to be set before this call, since the mirror and the line angle are both taken
    /// from it here.
    /// </summary>
    public override void Use(Transform? parent)
    {
        base.Use(parent);
        Mirror = Direction == DirectionType.Left ? -1 : 1;
        if (_sanim?.Target is { } view) view.LocalScale = new System.Numerics.Vector3(Mirror, 1, 1);
        _line?.SetActive(true);
        SetLineRotation();
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        // Ends a DestroyProcess still under way, so it cannot run on in a reused block.
        StopAllRoutines();
    }

    public void SetLineRotation()
    {
        // Left takes the default angle 0 and differs by its mirror of -1.
        LineAngle = Direction switch { DirectionType.Bottom => -90, DirectionType.Top => 90, DirectionType.Right => 180, _ => 0 };
        if (_trLine != null) _trLine.LocalRotation = LineAngle;
    }

    public override string GetIdleAnimationName() => "End";
    public override void PlayAppearAnimation() => _sanim?.SetAnimation("End", true);

    /// <summary>
    /// The goal does not travel: it takes the cell the yoyo left and dissolves. With a yoyo on
    /// (3,2) and the goal on (3,3), removal and blast here happen at (3,2), while the yoyo closes
    /// (3,3) on arrival.
    /// </summary>
    public override void AssignStateFillYoyo(Point coord)
    {
        if (State == StateType.Destroy) return;
        Coord = coord;
        StartRoutine(DestroyProcess());
    }

    public override void OnDestroyed() => State = StateType.Destroy;

    private IEnumerator<object?> DestroyProcess()
    {
        _line?.SetActive(false);
        BoardSound.PlayLimited("Puzzle_Yoyo_End");
        var gm = Gm;
        gm?.RemoveBlock(Coord, BlockBreakType.Self);
        State = StateType.Destroy;
        gm?.Blasts.Add(Coord, _kFillDelay, CellOccupationFlag.Occupation);
        if (_sanim != null)
        {
            // The spelling has to match the key in PieceAnimator, where this clip lasts 0.3 s; an
            // unknown name has length 0 and would complete at once.
            int entry = _sanim.SetAnimation("Dissappear", false);
            yield return _sanim.WaitForComplete(entry);
        }
        ReturnToPool();
    }

    protected override void OnEvent(EvntInGameActiveItemState e)
    {
        base.OnEvent(e);
        GoalBlockDimming.AllButSecondHammer(this, e);
    }
}

/// <summary>A drawn piece of a yoyo track; it goes when the yoyo enters its cell.</summary>
public class YoyoLine : ObjectPoolEntry
{
    public Point Coord;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        BoardEvents.Listen<EvntInGameYoyoMove>(OnEvent);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten<EvntInGameYoyoMove>(OnEvent);
    }

    private void OnEvent(EvntInGameYoyoMove e)
    {
        // Compares the cell entered, not the one left, so the piece goes as the step begins,
        // before the yoyo's view arrives.
        if (e.CoordTo == Coord && Occupied) BoardPool.Return(GameObject);
    }
}
