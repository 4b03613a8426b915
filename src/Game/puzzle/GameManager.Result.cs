namespace Brindlemoor;

/// <summary>The stage's end: faces of <see cref="StageResult"/> and its <see cref="SuccessResult"/> sequence.</summary>
public partial class GameManager
{
    public enum SuccessResultPhase { None = 0, Notification = 1, BombRush = 2, Done = 3 }

    private StageResult? _resultFlow;
    private StageResult ResultFlow => _resultFlow ??= new StageResult(this, _moves);

    /// <summary>Set when the stage ended; null before.</summary>
    public bool? Result => ResultFlow.Outcome;
    public int ContinueStreak => ResultFlow.ContinueStreak;
    public SuccessResultPhase SuccessResultStep => ResultFlow.Success.Phase;
    public int SuccessResultGold => ResultFlow.Success.Gold.Counted;
    public int ResultBombCount => ResultFlow.Success.BombCount;
    /// <summary>Gold this stage's result has paid out (the clear gold and any doubling).</summary>
    public int ResultGoldPaid => ResultFlow.Success.Gold.Paid;
    /// <summary>Passes the last bomb rush took.</summary>
    public int RushPasses => ResultFlow.Success.RushPasses;

    /// <summary>The interface's screens, when the interface has built them.</summary>
    public static IInGameResultView? ResultView => HudResultView.Find();

    /// <summary>Tells the interface whether the board runs its own success sequence (a result set from outside does not).</summary>
    private void ConnectResultLinks() =>
        InGameBoardLink.BoardRunsSuccessSequence = () => InstanceOrNull is { SuccessResultStep: not SuccessResultPhase.None };

    public void ProcessGameResult(bool success, bool retire) => ResultFlow.Announce(success, retire);
    public void RequestRetireGame(bool immediate) => ResultFlow.Retire(immediate);
    public void ProcessResultGold(int gold) => ResultFlow.Success.CountGold(gold);
    public IEnumerator<object?> SuccessResultProcess() => ResultFlow.Success.Process();
    public IEnumerator<object?> SuccessResultProcessForEventGame() => ResultFlow.Success.ProcessForEventGame();
    public int ClearReward() => GameUtility.GetInGameReward(_stageData?.Difficulty ?? 0);
    public bool RequestSkipResult() => ResultFlow.Success.Skip();
    /// <summary>Pays the recorded gold once more and records twice the amount; only once per result.</summary>
    public bool DoubleSuccessResultGold() => ResultFlow.Success.Double();
}
