using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The coloured block the player matches. It looks for matches by itself: every 0.1 s for 0.55 s after it
/// lands, finishes a swap or ends a reshuffle, and every 0.5 s while it rests, so cascades resolve without a
/// central loop. A plain three-in-a-row block plays its removal in place; a block of a bomb-making shape
/// slides into the bomb's cell.
/// </summary>
public class BlockNormal : Block
{
    private readonly BlockRecolour _recolour = new();

    private const int _kClusterDestroyOrderInLayer = 500;
    private const float _kClusterDestroySpeed = 5f;
    private const float _kClusterCheckDuration = 0.55f;
    private const float _kClusterWaitingDuration = 0.15f;
    private const float _kClusterCheckTick = 0.1f;
    private const float _kClusterCheckTickOnIdle = 0.5f;

    private static readonly DirectionType[] _kCheckDirections = { DirectionType.Bottom, DirectionType.Top, DirectionType.Right, DirectionType.Left };
    private float _clusterCheckTimerOnIdle;
    private float _clusterCheckTimerOnFill = -1;
    private float _clusterCheckTickOnFill;
    private bool _clusterFromMirrorBall;
    private readonly EventManager.Handler<EvntInGameCoverDestroyed> _onCoverDestroyed;
    private Point _clusterMirrorBallCoord;
    private ClusterType _clusterMirrorBallClusterType;

    public BlockNormal()
    {
        BlockType = BlockType.Normal;
        _onCoverDestroyed = new(OnEvent);
        _maySleep = GetType() == typeof(BlockNormal);
    }

    /// <summary>The match-check window after a landing or a swap is open.</summary>
    public bool IsClusterCheckWindowOpen => _clusterCheckTimerOnFill > 0;

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        SelectSkin();
        _clusterCheckTimerOnIdle = 0;
        ResetClusteringChecker();
        _clusterFromMirrorBall = false;
        // The active colours belong to the stage this copy now serves, not to one it served before.
        _recolour.ForgetStage();
        BoardEvents.Listen(_onCoverDestroyed);
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        BoardEvents.Unlisten(_onCoverDestroyed);
    }

    private static readonly Dictionary<BlockColorType, string> _skinNames = new();

    /// <summary>The colour's name as its skin is called, made once per colour (blocks take a skin each time they come from the pool).</summary>
    private static string SkinName(BlockColorType color)
    {
        if (!_skinNames.TryGetValue(color, out var name)) _skinNames[color] = name = color.ToString();
        return name;
    }

    public void SelectSkin()
    {
        if (_sanim == null) return;
        _sanim.SetSkin(SkinName(ColorType));
        _sanim.SetToSetupPose();
    }

    public void ChangeColor()
    {
        Log.Debug("===========================================================");
        Log.Debug($"[{Coord.x},{Coord.y}] Try change color (src:{ColorType})");
        ColorType = PickNextColorType();
        SelectSkin();
        Log.Debug($"[{Coord.x},{Coord.y}] Result color: {ColorType}");
    }

    // The colour a change turns the block to (see BlockRecolour).
    public void InitializeActiveColor() => _recolour.ReadActiveColors(Gm);
    public void GetAdjacentColor() => _recolour.ReadNeighbours(Gm, Coord);
    public bool IsAdjacentColor(BlockColorType color) => _recolour.IsNeighbour(color);
    public BlockColorType PickNextColorType() => _recolour.Pick(Gm, Coord, ColorType);

    // ---- match checks ----

    public void ResetClusteringChecker()
    {
        _sleep.Wake();
        _windowQuiet = false;
        _clusterCheckTimerOnFill = -1;
        _clusterCheckTickOnFill = 0;
    }

    private void OpenCheckWindow()
    {
        _sleep.Wake();
        _windowQuiet = false;
        _clusterCheckTimerOnFill = _kClusterCheckDuration;
        _clusterCheckTickOnFill = 0.07f;
    }

    public override void OnArrival()
    {
        base.OnArrival();
        OpenCheckWindow();
    }

    public override void OnEndSwap()
    {
        base.OnEndSwap();
        OpenCheckWindow();
    }

    public override void OnArrivalReshuffleState()
    {
        State = StateType.Idle;
        _travel.EndFall();
        AssignSortingOrder(_kDefaultOrderInLayer);
        OpenCheckWindow();
    }

    protected override void Update()
    {
        base.Update();
        if (IsEnabledNow && Occupied)
        {
            CheckClustering();
            if (GameLoop.IsSimulationStep) SleepIfQuiet();
        }
    }

    // ---- sleeping while at rest ----

    // What the block knows while its watch lasts: the match poll answers nothing; the looks below were taken.
    private bool _matchQuiet;
    private bool _looked;
    // The match-check window's checks answer nothing.
    private bool _windowQuiet;

    protected override void ForgetAnswers()
    {
        base.ForgetAnswers();
        _matchQuiet = _looked = _windowQuiet = false;
    }

    /// <summary>
    /// Leaves the walk when both polls are known to answer nothing while the part of the board they read stands
    /// still: each has answered so, or, once the cells around have stood still for a few frames, a look without
    /// side effects says so (what the poll would see when its timer comes round, as long as those cells do not
    /// change).
    /// </summary>
    private void SleepIfQuiet()
    {
        var gm = Gm;
        if (!_maySleep || State != StateType.Idle || gm == null || gm.InGameState == InGameStateType.Reshuffle)
            return;
        var board = gm.Board.Version;
        if (_clusterCheckTimerOnFill <= 0)
        {
            bool fillQuiet = !EnableFill || _fillPoll.Quiet;
            if ((!fillQuiet || !_matchQuiet) && !_looked && board.StillAround(Coord, 2, 3))
            {
                long version = board.Value;
                var outer = board.BeginReading();
                bool fillNow = fillQuiet || gm.Fill.PeekOccupyingCell(Coord, Identifier) != BlockFillResult.Fill;
                // The match look only when the block could sleep after it.
                bool matchNow = _matchQuiet
                    || (fillNow && !MatchPollFinds(gm, board, look: true));
                var read = board.EndReading(outer);
                if (board.Value == version)
                {
                    _looked = true;
                    _fillPoll.Quiet |= fillNow && EnableFill;
                    _matchQuiet = matchNow;
                    _sleep.Watch(board, read);
                }
            }
            if ((!EnableFill || _fillPoll.Quiet) && _matchQuiet) { _sleep.Sleep(); return; }
        }
        int frames = FramesToNextPoll(Time.DeltaTime);
        if (frames > 1) _sleep.Nap(board, Coord, frames);
    }

    // How far ahead a resting block works out its timers for a nap.
    private const int _kNapHorizon = 64;

    /// <summary>Frames from now to the next one whose Update polls with an answer not known (1: the next frame): the
    /// same timer steps Update takes, the polls known to answer nothing restarting their timers as they would.</summary>
    private int FramesToNextPoll(float dt)
    {
        float occupying = _fillPoll.Timer, window = _clusterCheckTimerOnFill, tick = _clusterCheckTickOnFill, idle = _clusterCheckTimerOnIdle;
        bool fillKnown = !EnableFill || _fillPoll.Quiet;
        if (window <= 0)
        {
            // Out of the window the two timers only restart: the first restart of one whose poll's answer is not known.
            int next = _kNapHorizon;
            if (!fillKnown) next = RepeatingTimer.FramesToRestart(occupying, dt, FillPoll.Interval, next);
            if (!_matchQuiet) next = RepeatingTimer.FramesToRestart(idle, dt, _kClusterCheckTickOnIdle, next);
            return next;
        }
        for (int k = 1; k <= _kNapHorizon; k++)
        {
            if (EnableFill)
            {
                occupying += dt;
                if (occupying >= FillPoll.Interval)
                {
                    if (!fillKnown) return k;
                    occupying = 0;
                }
            }
            if (window > 0)
            {
                window -= dt;
                tick += dt;
                if (tick > _kClusterCheckTick)
                {
                    if (!_windowQuiet) return k;
                    tick = 0;
                }
            }
            else
            {
                idle += dt;
                if (idle >= _kClusterCheckTickOnIdle)
                {
                    if (!_matchQuiet) return k;
                    idle = 0;
                }
            }
        }
        return _kNapHorizon;
    }

    protected override void ReplayRestingFrames(int frames, float dt)
    {
        base.ReplayRestingFrames(frames, dt);
        // A nap may start in the match-check window: its frames count the window down, the rest the resting timer.
        for (; frames > 0 && _clusterCheckTimerOnFill > 0; frames--)
        {
            _clusterCheckTimerOnFill -= dt;
            _clusterCheckTickOnFill += dt;
            if (_clusterCheckTickOnFill > _kClusterCheckTick) _clusterCheckTickOnFill = 0; // a check known to find nothing
        }
        _clusterCheckTimerOnIdle = RepeatingTimer.Advance(_clusterCheckTimerOnIdle, dt, _kClusterCheckTickOnIdle, frames);
    }

    public void CheckClustering()
    {
        var gm = Gm;
        if (gm == null || gm.InGameState == InGameStateType.Reshuffle) return;
        bool ok;
        if (_clusterCheckTimerOnFill > 0)
        {
            if (State != StateType.Idle) { ResetClusteringChecker(); return; }
            _clusterCheckTimerOnFill -= Time.DeltaTime;
            _clusterCheckTickOnFill += Time.DeltaTime;
            if (_clusterCheckTickOnFill <= _kClusterCheckTick) return;
            _clusterCheckTickOnFill = 0;
            if (!_maySleep)
            {
                ok = ValidateClusteringState();
            }
            else
            {
                // A check that searched and found nothing finds nothing at the window's next checks while what it
                // read stands (held back by a falling column it is not: later in the window nothing holds it back).
                var window = gm.Board.Version;
                long before = window.Value;
                var enclosing = window.BeginReading();
                bool valid = ValidateClusteringState();
                bool found = valid && SearchMatch(gm, look: false);
                var seen = window.EndReading(enclosing);
                if (found) ResetClusteringChecker();
                else if (valid && window.Value == before)
                {
                    _windowQuiet = true;
                    _sleep.Watch(window, seen);
                }
                return;
            }
        }
        else
        {
            _clusterCheckTimerOnIdle += Time.DeltaTime;
            if (_clusterCheckTimerOnIdle < _kClusterCheckTickOnIdle || State != StateType.Idle) return;
            _clusterCheckTimerOnIdle = 0;
            if (!_maySleep)
            {
                if (ValidateClusteringIdleState() && SearchMatch(gm, look: false)) ResetClusteringChecker();
                return;
            }
            var board = gm.Board.Version;
            long version = board.Value;
            var outer = board.BeginReading();
            bool matched = MatchPollFinds(gm, board, look: false);
            var read = board.EndReading(outer);
            if (matched) ResetClusteringChecker();
            else if (board.Value == version)
            {
                _matchQuiet = true;
                _sleep.Watch(board, read);
            }
            return;
        }
        if (ok && SearchMatch(gm, look: false)) ResetClusteringChecker();
    }

    /// <summary>The resting block's match poll, while its reads are noted: held back while a column beside it falls
    /// (until that stops), else the search. A search that finds nothing finds nothing however the columns beside
    /// start or stop falling, so only a held back poll watches them.</summary>
    private bool MatchPollFinds(GameManager gm, BoardVersion board, bool look)
    {
        if (!ValidateClusteringIdleState()) return false;
        board.ForgetColumnReads();
        return SearchMatch(gm, look);
    }

    /// <summary>The match search from this block's cell (processing what it finds, or only looking), left out where
    /// it cannot find a shape.</summary>
    private bool SearchMatch(GameManager gm, bool look)
    {
        if (!ThreeOfTheColourMayTouchHere(gm)) return false;
        return look ? gm.Matches.FindCompletedClustersOnBoard(Coord, ClusteringSourceType.Fill) : gm.ProcessCluster(Coord, ClusteringSourceType.Fill);
    }

    /// <summary>False when fewer than three blocks of this cell's colour hang together here, whatever their state and
    /// cover: every shape has three, and the search only joins blocks of the colour side by side.</summary>
    private bool ThreeOfTheColourMayTouchHere(GameManager gm)
    {
        var self = gm.GetBlockController(Coord);
        if (self == null || self.ColorType == BlockColorType.None) return false;
        var color = self.ColorType;
        var first = Coord;
        int found = 0;
        foreach (var d in _kCheckDirections)
        {
            var n = BoardDirections.Step(Coord, d);
            if (gm.GetBlockController(n) is not { } b || b.ColorType != color) continue;
            if (++found > 1) return true;
            first = n;
        }
        if (found == 0) return false;
        foreach (var d in _kCheckDirections)
        {
            var n = BoardDirections.Step(first, d);
            if (n != Coord && gm.GetBlockController(n) is { } b && b.ColorType == color) return true;
        }
        return false;
    }

    public bool ValidateClusteringState()
    {
        if (_kClusterCheckDuration - _clusterCheckTimerOnFill > _kClusterWaitingDuration) return true;
        return ValidateClusteringIdleState();
    }

    public bool ValidateClusteringIdleState()
    {
        var gm = Gm;
        if (gm == null) return false;
        foreach (var d in _kCheckDirections)
        {
            var n = BoardDirections.Step(Coord, d);
            if (gm.Board.HasCell(n) && gm.Board.IsColumnFalling(n.x)) return false;
        }
        return true;
    }

    private void OnEvent(EvntInGameCoverDestroyed e)
    {
        if (e.Coord != Coord || State != StateType.Idle) return;
        Gm?.ProcessCluster(Coord, ClusteringSourceType.Fill);
    }

    // ---- removal ----

    /// <summary>A block being cleared plays its way out in its routine, off the board's look-ups: its Update would only
    /// close its match-check window and count timers that its next use starts again, so it leaves the walk till then.</summary>
    private void LeaveWalkWhileCleared()
    {
        ResetClusteringChecker();
        LeaveWalkTillReused();
    }

    public override void OnClustering(int clusterId, Point sourceCoord, ClusterType clusterType, ClusteringSourceType sourceType)
    {
        if (State is StateType.Destroy or StateType.ClusterFromMirrorBall) return;
        if (sourceType == ClusteringSourceType.InputSwapMirrorBall)
        {
            _clusterFromMirrorBall = true;
            State = StateType.ClusterFromMirrorBall;
            _clusterMirrorBallCoord = sourceCoord;
            _clusterMirrorBallClusterType = clusterType;
            return;
        }
        ProcessClustering(sourceCoord, clusterType, sourceType, clusterId);
    }

    public void ProcessClustering(Point sourceCoord, ClusterType clusterType, ClusteringSourceType sourceType, int clusterId)
    {
        State = StateType.Destroy;
        LeaveWalkWhileCleared();
        var gm = Gm;
        if (gm == null) return;
        gm.RemoveBlock(Coord, BlockBreakType.Clustering, clusterId, sourceType);
        if (clusterType == ClusterType.Row3)
        {
            gm.Blasts.Add(Coord, 0.2f, CellOccupationFlag.Occupation);
            _destroy.Start(this);
        }
        else
        {
            gm.Blasts.Add(Coord, 0.4f, CellOccupationFlag.Occupation);
            _destroyPressed.Start(this, sourceCoord);
        }
    }

    // Blocks are cleared all the time: the clearing routines' bodies are kept and run again, for any block.
    private static readonly KeptRoutine<BlockNormal> _destroy = new(static run => DestroyProcess(run));
    private static readonly KeptRoutine<BlockNormal, Point> _destroyPressed = new(static run => DestroyBombClusterProcess(run));
    private static readonly WaitForSeconds _pressSourceWait = new(0.2f);

    private static IEnumerator<object?> DestroyProcess(KeptRoutine<BlockNormal>.Run run)
    {
        while (true)
        {
            BlockNormal? block = run.Owner;
            Gm?.CreateBlockExplosionParticle(block.ColorType, block.Coord);
            if (block._sanim != null)
            {
                int entry = block._sanim.SetAnimation("Remove", false);
                yield return block._sanim.WaitForComplete(entry);
            }
            block.ReturnToPool();
            block = null; // a resting body holds no block
            yield return KeptRoutine.End;
        }
    }

    /// <summary>A block of a shape that makes a special: pressed into the special's cell (the run's value), or gone
    /// after a moment when it is that cell.</summary>
    private static IEnumerator<object?> DestroyBombClusterProcess(KeptRoutine<BlockNormal, Point>.Run run)
    {
        while (true)
        {
            BlockNormal? block = run.Owner;
            var sourceCoord = run.Args;
            block.AssignSortingOrder(_kClusterDestroyOrderInLayer);
            if (block.Coord == sourceCoord)
            {
                yield return _pressSourceWait;
            }
            else
            {
                block._sanim?.SetAnimation(block.GetClusteringDestroyAnimName(sourceCoord), false);
                var target = GameManager.CalculateCellPostion(sourceCoord);
                while (true)
                {
                    var pos = new Vector2(block.Transform.Position.X, block.Transform.Position.Y);
                    if (Vector2.DistanceSquared(pos, target) <= 0.0001f) break;
                    block.SetPosition(PuzzleMath.MoveTowards(pos, target, _kClusterDestroySpeed * Time.DeltaTime));
                    yield return null;
                }
            }
            block.ReturnToPool();
            block = null; // a resting body holds no block
            yield return KeptRoutine.End;
        }
    }

    public string GetClusteringDestroyAnimName(Point source)
    {
        if (Coord.x == source.x) return "Press_Vertical";
        if (Coord.y == source.y) return "Press_Horizontal";
        if ((Coord.x < source.x && Coord.y < source.y) || (Coord.x > source.x && Coord.y > source.y)) return "Press_Diagonal_L";
        return "Press_Diagonal_R";
    }

    public override void OnExplosionBreak(CellOccupationFlag flag)
    {
        _explosionFlag = flag;
        if (_clusterFromMirrorBall)
        {
            _clusterFromMirrorBall = false;
            ProcessClustering(_clusterMirrorBallCoord, _clusterMirrorBallClusterType, ClusteringSourceType.Input, -1);
            return;
        }
        var gm = Gm;
        bool clustering = (flag & CellOccupationFlag.Clustering) != 0;
        State = StateType.Destroy;
        gm?.RemoveBlock(Coord, clustering ? BlockBreakType.Clustering : BlockBreakType.Self);
        gm?.CreateBlockExplosionParticle(ColorType, Coord);
        if (clustering) OnDestroyed();
        ReturnToPool();
    }
}
