using Brindlemoor.Common;
using Brindlemoor.Engine;

namespace Brindlemoor;

/// <summary>
/// The sequence of a won stage: the banner, the bomb rush (every move left turns a block into a bomb, then every
/// bomb on the board goes off), and the clear gold, paid once the board has rested. An event game shows the banner
/// and goes back to the lobby. The sequence runs on the board's own routines.
/// </summary>
public sealed class SuccessResult
{
    /// <summary>Seconds the board's own success banner stands in for the interface's.</summary>
    public const float FallbackBannerSeconds = 1.0f;
    public const int MaxRushPasses = 1000;
    /// <summary>Seconds the rush sets its bombs off one at a time; after that it sets off all that are ready in each pass.</summary>
    public const float RushPacedSeconds = 30f;

    private readonly GameManager _gm;
    private readonly ResultGold _gold = new(amount => CoreManager.InstanceOrNull?.ProcessMoney(MoneyType.Gold, amount, withSave: true));
    private readonly List<Point> _cells = new();
    private Routine? _routine;

    public SuccessResult(GameManager gm) { _gm = gm; }

    public GameManager.SuccessResultPhase Phase { get; private set; } = GameManager.SuccessResultPhase.None;
    public ResultGold Gold => _gold;
    /// <summary>Bombs on the board when the sequence began.</summary>
    public int BombCount { get; private set; }
    /// <summary>Passes the last bomb rush took.</summary>
    public int RushPasses { get; private set; }

    /// <summary>The gold a clear of the stage pays, by its difficulty.</summary>
    public int ClearReward() => GameUtility.GetInGameReward(_gm.StageData?.Difficulty ?? 0);

    /// <summary>The controller's mode is Normal (or there is no controller): a success plays the bomb rush.</summary>
    private static bool NormalMode => CoreManager.InstanceOrNull is not { } core || core.GameMode != GameMode.Event;

    public void Start()
    {
        _gold.Restart();
        _routine = _gm.StartRoutine(NormalMode ? Process() : ProcessForEventGame());
    }

    /// <summary>Gold counts only while the banner shows and the rush runs.</summary>
    public void CountGold(int gold)
    {
        if (Phase is GameManager.SuccessResultPhase.Notification or GameManager.SuccessResultPhase.BombRush) _gold.Count(gold);
    }

    public IEnumerator<object?> Process()
    {
        Phase = GameManager.SuccessResultPhase.Notification;
        BombCount = _gm.Census.CountBombs();
        var view = StageResult.View;
        BoardEvents.Listen<EvntInGameBlockDestroyed>(OnBlockDestroyed);
        if (view != null) yield return view.SuccessResultProcess(_gm.RemainMoveCount);
        else
        {
            BoardSound.PlayPlaylist("InGame Clear");
            BoardSound.PlayLimited("Puzzle_StageClear_Success1");
            yield return new WaitForSeconds(FallbackBannerSeconds);
            CountGold(ClearReward());
        }

        Phase = GameManager.SuccessResultPhase.BombRush;
        yield return TurnMovesIntoBombs(view);
        yield return new WaitForSeconds(0.55f);
        yield return SetBombsOff();
        Log.Debug($"TryCount: {RushPasses}, StableTimer:{_gm.Rest.StableSeconds}");
        while (!_gm.IsBoardStable(1.5f)) yield return null;
        _gold.PayOnce();
        view?.ShowSuccessPanel();
        _routine = null;
        Phase = GameManager.SuccessResultPhase.Done;
        BoardEvents.Unlisten<EvntInGameBlockDestroyed>(OnBlockDestroyed);
    }

    /// <summary>Each move left flies to a normal block of the board (a random one, uncovered) and makes it a bomb.</summary>
    private IEnumerator<object?> TurnMovesIntoBombs(IInGameResultView? view)
    {
        _cells.Clear();
        _gm.Census.CellsOfType(BlockType.Normal, true, _cells);
        BoardRandom.Shuffle(_cells);
        int turns = _gm.RemainMoveCount, next = 0;
        while (turns >= 1 && next < _cells.Count)
        {
            turns--;
            var cell = _cells[next++];
            if (view != null) view.CreateMoveCountParticle(cell);
            else MoveCountParticle.Launch(_gm, cell);
            view?.ProgressResultCount();
            BoardSound.PlayLimited("Puzzle_StartItem_Place");
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>Sets the board's uncovered bombs off one by one until none is left and the board has rested.</summary>
    private IEnumerator<object?> SetBombsOff()
    {
        int passes = 0;
        float rushStart = Time.Elapsed;
        while (passes < MaxRushPasses)
        {
            passes++;
            _cells.Clear();
            _gm.Census.BombCells(true, _cells);
            if (_cells.Count > 0)
            {
                BoardRandom.Shuffle(_cells);
                BlockBomb? pick = null;
                bool hurry = Time.Elapsed - rushStart > RushPacedSeconds;
                foreach (var p in _cells)
                    if (_gm.GetBlockController(p) is BlockBomb b && !b.IsFillState() && !b.IsImmuneState && b.State != Block.StateType.Destroy)
                    {
                        // Past its paced time the rush sets off every ready bomb at once: blasts refill the board,
                        // and runs among the new blocks make new bombs, so one at a time it could feed itself for minutes.
                        if (hurry) { if (b.Occupied && _gm.Board.IsRegistered(b)) b.ExplodeOnResult(); continue; }
                        pick = b;
                        break;
                    }
                if (pick != null)
                {
                    yield return new WaitForSeconds(0.5f);
                    if (pick.Occupied && _gm.Board.IsRegistered(pick)) pick.ExplodeOnResult();
                }
                yield return new WaitForSeconds(0.1f);
                continue;
            }
            if (!_gm.IsBoardStable(1.5f) || _gm.IsExistFlyingBomb() || MoveCountParticle.InFlight > 0) { yield return new WaitForSeconds(0.2f); continue; }
            break;
        }
        RushPasses = passes;
    }

    public IEnumerator<object?> ProcessForEventGame()
    {
        var view = StageResult.View;
        if (view != null) yield return view.SuccessResultProcess(_gm.RemainMoveCount);
        else yield return new WaitForSeconds(FallbackBannerSeconds);
        _routine = null;
        CoreManager.InstanceOrNull?.RequestReturnToLobby();
    }

    /// <summary>Without the interface's menu the board itself counts a gold piece for every bomb the rush destroys.</summary>
    private void OnBlockDestroyed(EvntInGameBlockDestroyed e)
    {
        if (StageResult.View != null || e.BreakType == BlockBreakType.Change || !GameUtility.IsBombBlock(e.BlockType)) return;
        CountGold(1);
    }

    /// <summary>Ends the rush at once and pays what it would have made; only while the rush runs.</summary>
    public bool Skip()
    {
        if (Phase != GameManager.SuccessResultPhase.BombRush) return false;
        if (_routine != null) _gm.StopRoutine(_routine);
        _routine = null;
        BoardEvents.Unlisten<EvntInGameBlockDestroyed>(OnBlockDestroyed);
        // The moves not yet turned into bombs still count.
        _gold.RaiseTo(ClearReward() + BombCount + _gm.RemainMoveCount);
        _gold.PayOnce();
        StageResult.View?.ShowSuccessPanel();
        Phase = GameManager.SuccessResultPhase.Done;
        return true;
    }

    /// <summary>Pays the recorded gold once more and records twice the amount; only once the sequence is done.</summary>
    public bool Double() => Phase == GameManager.SuccessResultPhase.Done && _gold.Double();
}
