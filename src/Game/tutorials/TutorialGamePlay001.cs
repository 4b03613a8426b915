/*
 * Runs the lesson as a coroutine that waits on flags set by event handlers. OnStartTutorial resets
 * the flags and subscribes, so it must run before TutorialProcess is stepped; OnStep1 then
 * releases the wait for the swap and OnStep2 the wait for the goal flights. While the process
 * runs, red has a spawn weight of 0, and RestoreRed gives the old weight back after the page or in
 * OnEndTutorial, whichever comes first.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The first swap, then the goal counter.</summary>
public sealed class TutorialGamePlay001 : TutorialScript
{
    public GameObject? _goGoalGui;
    public RectTransform? _rttrTopArea;
    public Text? _txtGoalCount;
    private bool _flagStep1, _flagStep2;
    private int _goalParticleCounter;
    /// <summary>
    /// Red's spawn weight from before the lesson; -1 means there is nothing to restore.
    /// </summary>
    private int _keptRedWeight = -1;
    public static readonly Point Target = new(5, 6);

    public bool FlagStep1 => _flagStep1;
    public bool FlagStep2 => _flagStep2;

    private HudNumberCopy? _goal;

    /// <summary>The page's copy of the red goal.</summary>
    public HudNumberCopy? Copy => _goal;

    public override void BuildTemplate()
    {
        _goal = HudNumberCopy.BuildGoal(Transform, GameObjectiveType.BlockNormal0);
        _goGoalGui = _goal.Go;
        _rttrTopArea = _goal.TopArea;
        _txtGoalCount = _goal.Count;
    }

    public override void OnStartTutorial()
    {
        _goalParticleCounter = 3;
        // A stage that asks for fewer than three red blocks sends fewer flights; the page then waits for those.
        // The count is read before any match, so flights already on their way are not missed.
        if (Board is { } board && board.GetObjectiveCount(GameObjectiveType.BlockNormal0) is var asked and >= 0 and < 3)
            _goalParticleCounter = asked;
        _flagStep1 = _flagStep2 = false;
        _goGoalGui?.SetActive(false);
        if (_rttrTopArea != null && UIGameManager.InstanceOrNull is { } ui) _rttrTopArea.AnchoredPosition = ui.GetMainTopMenuPosition();
        Listen<EvntInGameBlockDestroyed>(OnStep1);
        Listen<EvntInGameGoalParticleArrival>(OnStep2);
    }

    public override void OnEndTutorial()
    {
        Unlisten<EvntInGameBlockDestroyed>(OnStep1);
        Unlisten<EvntInGameGoalParticleArrival>(OnStep2);
        // Ended early by the result: red blocks must keep spawning after a continue.
        RestoreRed();
        _goGoalGui?.SetActive(false);
    }

    private void RestoreRed()
    {
        // Makes a repeated call harmless: the process and OnEndTutorial both come here, and only
        // the first still finds a weight.
        if (_keptRedWeight < 0) return;
        Board?.SetBlockColorWeight(BlockColorType.Red, _keptRedWeight);
        _keptRedWeight = -1;
    }

    public void OnStep1(EvntInGameBlockDestroyed e)
    {
        // Cell (5,6) stays put in the swap and is the middle of the row (4,6), (5,6), (6,6) that
        // it completes.
        if (e.Coord == Target) _flagStep1 = true;
    }

    public void OnStep2(EvntInGameGoalParticleArrival e)
    {
        // With 2 flights due the counter goes 2, 1, 0 and the second arrival sets the flag; later
        // ones stop here.
        if (e.ObjectiveType != GameObjectiveType.BlockNormal0 || _goalParticleCounter <= 0) return;
        if (--_goalParticleCounter == 0) _flagStep2 = true;
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        var board = Board;
        _keptRedWeight = board?.GetBlockWeight(BlockColorType.Red) ?? -1;
        board?.SetBlockColorWeight(BlockColorType.Red, 0);

        if (p != null) yield return p.ShowCoverWorld();
        Lift(new Point(4, 6), TutorialRecommendType.Basic);
        Lift(new Point(5, 6), TutorialRecommendType.Basic);
        Lift(new Point(6, 5), TutorialRecommendType.Swap, DirectionType.Bottom);
        // The swap moves this block up to (6,5), outside the match, so it is kept by reference and
        // reset once the swap is done.
        var kept = Lift(new Point(6, 6), TutorialRecommendType.None);
        p?.ShowFinger(InGameTutorial.CellWorld(new Point(6, 5)), TutorialFingerModeType.Down);
        Chat("Tutorial/gameplay_01_001", Mid, new Vector2(0, 200));
        // Comes after Chat because Expect copies the chat's current text into the step.
        Expect(TutorialStepKind.Swap, new Point(6, 5), new Point(6, 6));
        while (!_flagStep1) yield return null;
        ExpectNothing();
        Reset(kept);
        HideChat();
        p?.HideCoverWorld();
        p?.HideFinger();

        // When the goal asked for 0 at the start, OnStep2 never sets the flag, so the wait is
        // released here.
        if (_goalParticleCounter == 0) _flagStep2 = true;
        while (!_flagStep2) yield return null;
        if (p != null) yield return p.ShowCoverTopmost(1f, true);
        yield return new WaitForSeconds(0.25f);
        _goal?.Show(board?.GetObjectiveCount(GameObjectiveType.BlockNormal0) ?? 0);
        Chat("Tutorial/gameplay_01_002", new Vector2(0.5f, 1f), new Vector2(0, -420));
        yield return TapProcess();
        p?.HideCoverTopmost();
        _goGoalGui?.SetActive(false);
        RestoreRed();
        HideChat();
    }
}
