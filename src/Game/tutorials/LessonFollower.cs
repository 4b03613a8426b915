using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>The inputs a lesson can ask for, made by whoever plays: the input layer in tests, direct calls in the window.</summary>
public interface ILessonHands
{
    void Swap(Point from, Point to);
    void DoubleTap(Point cell);
    /// <summary>Touches the top cover (anywhere on the screen) to close a page.</summary>
    void TapScreen();
    void Press(Button button);
    /// <summary>Touches a cell while a hammer is armed.</summary>
    void Strike(Point cell);
}

/// <summary>
/// Plays a stage's lesson as a player who follows it would: while a tutorial runs it makes the one move the
/// lesson shows (the swap, the double touch, the tap on the page, the hammer's slot and its strike) and
/// nothing else; once the tutorial is over it gives the board back to its caller, who plays on as it likes.
/// Any player that plays stages by itself can put one in front of its own moves:
/// <code>if (follower.Follow(board, hands)) return; // the lesson has the board
/// ... the player's own move ...</code>
/// </summary>
public sealed class LessonFollower
{
    /// <summary>Seconds before the same step is tried again when the lesson did not take it (say, a swap made while the board moved).</summary>
    public float RetrySeconds = 1.2f;

    private TutorialStep _acted = TutorialStep.Nothing;
    private float _actedAt = float.NegativeInfinity;

    /// <summary>Steps taken, in order: what a run of a lesson looked like.</summary>
    public List<TutorialStep> Taken { get; } = new();

    /// <summary>The step the running lesson waits for; <see cref="TutorialStep.Nothing"/> when no tutorial runs or it waits for nothing.</summary>
    public static TutorialStep Current(GameManager? board) =>
        board is { IsTutorialProcess: true } ? board.CtrlTutorial?.Script?.Step ?? TutorialStep.Nothing : TutorialStep.Nothing;

    /// <summary>
    /// True while a tutorial runs: the lesson has the board, and this call made its move when one was due.
    /// False once no tutorial runs, so the caller makes its own move.
    /// </summary>
    public bool Follow(GameManager board, ILessonHands hands)
    {
        if (!board.IsTutorialProcess) return false;
        var step = Current(board);
        if (step.Kind == TutorialStepKind.None) return true;
        if (step == _acted && Time.UnscaledElapsed - _actedAt < RetrySeconds) return true;
        bool move = step.Kind is TutorialStepKind.Swap or TutorialStepKind.DoubleTap;
        if (move && (board.InGameState != InGameStateType.InProgress || !board.IsBoardStable(0.1f) || board.Swaps.Any)) return true;
        // An armed hammer keeps the board from counting as stable; it strikes once it is armed.
        if (step.Kind == TutorialStepKind.Strike && (board.InGameState != InGameStateType.InProgress || board.ActiveItem.State != ActiveItemState.Casting)) return true;
        _acted = step;
        _actedAt = Time.UnscaledElapsed;
        Taken.Add(step);
        switch (step.Kind)
        {
            case TutorialStepKind.Swap: hands.Swap(step.Cell, step.Target); break;
            case TutorialStepKind.DoubleTap: hands.DoubleTap(step.Cell); break;
            case TutorialStepKind.Page: hands.TapScreen(); break;
            case TutorialStepKind.HammerSlot: if (step.Button != null) hands.Press(step.Button); break;
            case TutorialStepKind.Strike: hands.Strike(step.Cell); break;
        }
        return true;
    }
}

/// <summary>Hands that call into the game directly, for the window's demonstration player (the mouse stays the player's).</summary>
public sealed class DirectLessonHands : ILessonHands
{
    private readonly GameManager _board;
    public DirectLessonHands(GameManager board) { _board = board; }

    public void Swap(Point from, Point to) => _board.Swaps.Request(from, to);

    public void DoubleTap(Point cell)
    {
        var b = _board.GetBlockController(cell);
        if (b == null) return;
        b.Grab();
        b.Grab();
    }

    public void TapScreen() => _board.CtrlTutorial?.OnClickTopmostCover();

    public void Press(Button button) => button.Press();

    public void Strike(Point cell) => _board.PlayerInput.Touch(cell);
}

/// <summary>Hands that go through the input layer of a board run without a window, as a mouse would.</summary>
public sealed class HarnessLessonHands : ILessonHands
{
    private readonly BoardHarness _h;
    public HarnessLessonHands(BoardHarness harness) { _h = harness; }

    public void Swap(Point from, Point to) => _h.Swap(from, to);
    public void DoubleTap(Point cell) => _h.DoubleTap(cell);
    public void Strike(Point cell) => _h.Tap(cell);

    public void TapScreen() => _h.TapScreen(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));

    public void Press(Button button)
    {
        if (button.GameObject.RectTransform is { } rt) _h.TapScreen(RectTransformUtility.GetScreenRect(rt).Center);
    }
}
