using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The parts of the in-game interface the stage result and the boosters wait for. The interface implements it
/// when it has those screens; without it the board plays a short stand-in of its own.
/// </summary>
public interface IInGameResultView
{
    /// <summary>The success banner and the switch of the main menu to its result mode (which reports the clear gold).</summary>
    IEnumerator<object?> SuccessResultProcess(int moveCount);
    /// <summary>A particle from the move counter to the cell; on arrival it turns the cell's block into a bomb.</summary>
    void CreateMoveCountParticle(Point destCoord);
    void ProgressResultCount();
    void ShowSuccessPanel();
    IEnumerator<object?> EnhancedRocketInfoProcess();
    void ShowActiveItemTurnInfo();
}

public partial class GameManager
{
    public enum SuccessResultPhase { None = 0, Notification = 1, BombRush = 2, Done = 3 }

    /// <summary>Seconds the board's own success banner stands in for the interface's.</summary>
    public const float FallbackBannerSeconds = 1.0f;
    public const int MaxRushPasses = 1000;
    /// <summary>Seconds the rush sets its bombs off one at a time; after that it sets off all that are ready in each pass.</summary>
    public const float RushPacedSeconds = 30f;

    private SuccessResultPhase _successResultStep = SuccessResultPhase.None;
    private Routine? _successResultRoutine;
    private int _successResultGold;
    private int _resultBombCount;
    private bool _resultGoldPaid, _resultGoldDoubled;
    private readonly List<Point> _resultPointCache = new();

    public SuccessResultPhase SuccessResultStep => _successResultStep;
    public int SuccessResultGold => _successResultGold;
    public int ResultBombCount => _resultBombCount;
    /// <summary>Gold this stage's result has paid out (the clear gold and any doubling).</summary>
    public int ResultGoldPaid { get; private set; }
    /// <summary>Passes the last bomb rush took.</summary>
    public int RushPasses { get; private set; }

    /// <summary>The interface's screens, when the interface has built them.</summary>
    public static IInGameResultView? ResultView
    {
        get
        {
            var ui = UIGameManager.InstanceOrNull;
            if (ui == null) return null;
            if (ui is IInGameResultView own) return own;
            return ui.CtrlMainMenu != null ? new HudResultView(ui) : null;
        }
    }

    /// <summary>The in-game interface's own screens and flights, as the result sequence uses them.</summary>
    private sealed class HudResultView : IInGameResultView
    {
        private readonly UIGameManager _ui;
        public HudResultView(UIGameManager ui) { _ui = ui; }
        public IEnumerator<object?> SuccessResultProcess(int moveCount) => _ui.SuccessResultProcess(moveCount);
        public void CreateMoveCountParticle(Point destCoord) => _ui.CreateMoveCountParticle(destCoord);
        public void ProgressResultCount() => _ui.ProgressResultCount();
        public void ShowSuccessPanel() => _ui.ShowSuccessPanel();
        public IEnumerator<object?> EnhancedRocketInfoProcess() => _ui.EnhancedRocketInfoProcess();
        public void ShowActiveItemTurnInfo() => _ui.ShowActiveItemTurnInfo();
    }

    /// <summary>Tells the interface whether the board runs its own success sequence (a result set from outside does not).</summary>
    private void ConnectResultLinks() =>
        InGameBoardLink.BoardRunsSuccessSequence = () => InstanceOrNull is { SuccessResultStep: not SuccessResultPhase.None };

    /// <summary>The controller's mode is Normal (or there is no controller): a success plays the bomb rush.</summary>
    private static bool NormalMode => CoreManager.InstanceOrNull is not { } core || core.GameMode != GameMode.Event;

    private void StartSuccessResult()
    {
        _successResultGold = 0;
        _resultGoldPaid = _resultGoldDoubled = false;
        if (NormalMode) _successResultRoutine = StartRoutine(SuccessResultProcess());
        else _successResultRoutine = StartRoutine(SuccessResultProcessForEventGame());
    }

    public void RequestRetireGame(bool immediate)
    {
        if (_board.InGameState != InGameStateType.InProgress) return;
        if (immediate) { ProcessGameResult(false, true); Result = false; return; }
        GameSeams.ShowModal(ModalDialogueType.HeartWarning, GameSeams.Tr("Common/notice"), GameSeams.Tr("InGame/esc_heart_info"), () =>
        {
            if (IsAlive && _board.InGameState == InGameStateType.InProgress) { ProcessGameResult(false, true); Result = false; }
        });
    }

    public void ProcessResultGold(int gold)
    {
        if (_successResultStep is SuccessResultPhase.Notification or SuccessResultPhase.BombRush) _successResultGold += gold;
    }

    public IEnumerator<object?> SuccessResultProcess()
    {
        _successResultStep = SuccessResultPhase.Notification;
        _resultBombCount = CalcBombBlockCount();
        var view = ResultView;
        BoardEvents.Listen<EvntInGameBlockDestroyed>(OnResultBlockDestroyed);
        if (view != null) yield return view.SuccessResultProcess(RemainMoveCount);
        else
        {
            BoardSound.PlayPlaylist("InGame Clear");
            BoardSound.PlayLimited("Puzzle_StageClear_Success1");
            yield return new WaitForSeconds(FallbackBannerSeconds);
            ProcessResultGold(ClearReward());
        }

        _successResultStep = SuccessResultPhase.BombRush;
        _resultPointCache.Clear();
        GetAllBlocksByType(BlockType.Normal, true, _resultPointCache);
        BoardRandom.Shuffle(_resultPointCache);
        int turns = RemainMoveCount, next = 0;
        while (turns >= 1 && next < _resultPointCache.Count)
        {
            turns--;
            var cell = _resultPointCache[next++];
            if (view != null) view.CreateMoveCountParticle(cell);
            else MoveCountParticle.Launch(this, cell);
            view?.ProgressResultCount();
            BoardSound.PlayLimited("Puzzle_StartItem_Place");
            yield return new WaitForSeconds(0.1f);
        }
        yield return new WaitForSeconds(0.55f);

        int passes = 0;
        float rushStart = Time.Elapsed;
        while (passes < MaxRushPasses)
        {
            passes++;
            _resultPointCache.Clear();
            GetAllBombBlocks(true, _resultPointCache);
            if (_resultPointCache.Count > 0)
            {
                BoardRandom.Shuffle(_resultPointCache);
                BlockBomb? pick = null;
                bool hurry = Time.Elapsed - rushStart > RushPacedSeconds;
                foreach (var p in _resultPointCache)
                    if (GetBlockController(p) is BlockBomb b && !b.IsFillState() && !b.IsImmuneState && b.State != Block.StateType.Destroy)
                    {
                        // Past its paced time the rush sets off every ready bomb at once: blasts refill the board,
                        // and runs among the new blocks make new bombs, so one at a time it could feed itself for minutes.
                        if (hurry) { if (b.Occupied && IsRegisteredBlock(b)) b.ExplodeOnResult(); continue; }
                        pick = b;
                        break;
                    }
                if (pick != null)
                {
                    yield return new WaitForSeconds(0.5f);
                    if (pick.Occupied && IsRegisteredBlock(pick)) pick.ExplodeOnResult();
                }
                yield return new WaitForSeconds(0.1f);
                continue;
            }
            if (!IsBoardStable(1.5f) || IsExistFlyingBomb() || MoveCountParticle.InFlight > 0) { yield return new WaitForSeconds(0.2f); continue; }
            break;
        }
        RushPasses = passes;
        Log.Debug($"TryCount: {passes}, StableTimer:{_stableBoardTimer}");
        while (!IsBoardStable(1.5f)) yield return null;
        PaySuccessResultGold();
        view?.ShowSuccessPanel();
        _successResultRoutine = null;
        _successResultStep = SuccessResultPhase.Done;
        BoardEvents.Unlisten<EvntInGameBlockDestroyed>(OnResultBlockDestroyed);
    }

    public IEnumerator<object?> SuccessResultProcessForEventGame()
    {
        var view = ResultView;
        if (view != null) yield return view.SuccessResultProcess(RemainMoveCount);
        else yield return new WaitForSeconds(FallbackBannerSeconds);
        _successResultRoutine = null;
        CoreManager.InstanceOrNull?.RequestReturnToLobby();
    }

    /// <summary>Without the interface's menu the board itself counts a gold piece for every bomb the rush destroys.</summary>
    private void OnResultBlockDestroyed(EvntInGameBlockDestroyed e)
    {
        if (ResultView != null || e.BreakType == BlockBreakType.Change || !IsBombBlock(e.BlockType)) return;
        ProcessResultGold(1);
    }

    public int ClearReward() => GameUtility.GetInGameReward(_stageData?.Difficulty ?? 0);

    public bool RequestSkipResult()
    {
        if (_successResultStep != SuccessResultPhase.BombRush) return false;
        if (_successResultRoutine != null) StopRoutine(_successResultRoutine);
        _successResultRoutine = null;
        BoardEvents.Unlisten<EvntInGameBlockDestroyed>(OnResultBlockDestroyed);
        // The moves not yet turned into bombs still count.
        _successResultGold = Math.Max(ClearReward() + _resultBombCount + RemainMoveCount, _successResultGold);
        PaySuccessResultGold();
        ResultView?.ShowSuccessPanel();
        _successResultStep = SuccessResultPhase.Done;
        return true;
    }

    /// <summary>Pays the recorded gold once more and records twice the amount; only once per result.</summary>
    public bool DoubleSuccessResultGold()
    {
        if (_successResultStep != SuccessResultPhase.Done || !_resultGoldPaid || _resultGoldDoubled) return false;
        _resultGoldDoubled = true;
        PayGold(_successResultGold);
        _successResultGold *= 2;
        return true;
    }

    private void PaySuccessResultGold()
    {
        if (_resultGoldPaid) return;
        _resultGoldPaid = true;
        PayGold(_successResultGold);
    }

    private void PayGold(int amount)
    {
        if (amount <= 0) return;
        ResultGoldPaid += amount;
        CoreManager.InstanceOrNull?.ProcessMoney(MoneyType.Gold, amount, withSave: true);
    }
}

/// <summary>
/// The bomb rush's stand-in for the interface's move particle: it flies from above the board to its cell and
/// turns the cell's block into a bomb when it arrives.
/// </summary>
public class MoveCountParticle : ObjectPoolEntry
{
    public static readonly int[] BombIds = { 1, 18, 9 };
    public const float FlightSeconds = 0.35f;

    /// <summary>Particles on their way (the rush waits for them).</summary>
    public static int InFlight { get; private set; }

    static MoveCountParticle() => GameLoop.BeforeReset += () => InFlight = 0;

    public Point Destination;
    private Vector2 _from, _to;
    private float _time;
    private bool _flying;

    public override int UpdateOrder => UpdateOrders.Piece;

    public static void Launch(GameManager gm, Point cell)
    {
        var go = BoardPool.Get("InGame_MoveCount_Particle");
        var p = go?.GetComponent<MoveCountParticle>();
        if (go == null || p == null) { BoardPool.Return(go); gm.RequestChangeBlock(cell, BombIds[Rng.Range(0, BombIds.Length)]); return; }
        p.Destination = cell;
        p._to = GameManager.CalculateCellPostion(cell);
        p._from = new Vector2(InGameScene.FrameCentre.X, 1.5f);
        go.Transform.Position = new Vector3(p._from, 0);
        p.Use(gm.ParentParticles);
    }

    public override void Use(Transform? parent)
    {
        base.Use(parent);
        _time = 0;
        _flying = true;
        InFlight++;
    }

    public override void OnReturnToObjectPool()
    {
        base.OnReturnToObjectPool();
        if (_flying) { _flying = false; InFlight--; }
    }

    protected override void Update()
    {
        if (!Occupied || !_flying) return;
        _time += Time.DeltaTime;
        float t = Math.Clamp(_time / FlightSeconds, 0, 1);
        var pos = Vector2.Lerp(_from, _to, t) + new Vector2(0, 0.8f * MathF.Sin(t * MathF.PI));
        Transform.Position = new Vector3(pos, 0);
        if (t < 1) return;
        _flying = false;
        InFlight--;
        var gm = GameManager.InstanceOrNull;
        if (gm != null && gm.GetBlockController(Destination) is { BlockType: BlockType.Normal, State: Block.StateType.Idle })
        {
            BoardSound.PlayLimited("Puzzle_TurnItem_Add");
            gm.RequestChangeBlock(Destination, BombIds[Rng.Range(0, BombIds.Length)]);
        }
        DestroyCallback();
    }
}
