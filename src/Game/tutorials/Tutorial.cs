using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>What a lesson waits for from the player.</summary>
public enum TutorialStepKind
{
    /// <summary>Nothing: a pause, a cover appearing, goal flights on their way.</summary>
    None = 0,
    /// <summary>Drag the block at <see cref="TutorialStep.Cell"/> onto <see cref="TutorialStep.Target"/>.</summary>
    Swap = 1,
    /// <summary>Touch the bomb at <see cref="TutorialStep.Cell"/> twice.</summary>
    DoubleTap = 2,
    /// <summary>Touch the screen to close a page.</summary>
    Page = 3,
    /// <summary>Press the lesson's button over a hammer slot.</summary>
    HammerSlot = 4,
    /// <summary>Touch <see cref="TutorialStep.Cell"/> with the armed hammer.</summary>
    Strike = 5,
}

/// <summary>The one input the current lesson takes; <see cref="Button"/> is the tap target of a hammer slot lesson.</summary>
public readonly record struct TutorialStep(TutorialStepKind Kind, Point Cell, Point Target, Button? Button = null, string? Term = null)
{
    public static readonly TutorialStep Nothing = new(TutorialStepKind.None, default, default);
}

/// <summary>Base of the stage scripts: one flag per lesson and the index of the lesson under way.</summary>
public abstract class Tutorial : ObjectPoolEntry
{
    public InGameTutorial? CtrlParent;
    protected List<bool>? _lessonFlags;
    protected int _lessonFlagIndex;
    public int LessonFlagIndex => _lessonFlagIndex;

    /// <summary>What the lesson under way waits for; players that follow lessons (and the tests) read it.</summary>
    public TutorialStep Step { get; protected set; } = TutorialStep.Nothing;

    /// <summary>Every piece the script lifted above the board cover, put back when the tutorial ends, however it ends.</summary>
    private readonly List<Component> _lifted = new();

    public abstract IEnumerator<object?> TutorialProcess();
    public virtual void OnStartTutorial() { }
    public virtual void OnEndTutorial() { }

    /// <summary>Called by the presenter after <see cref="OnEndTutorial"/>: nothing stays drawn over the board once the tutorial is over.</summary>
    public void PutBackLifted()
    {
        Step = TutorialStep.Nothing;
        foreach (var piece in _lifted)
        {
            if (!piece.IsAlive) continue;
            switch (piece)
            {
                case Block b: if (b.Occupied) b.OnResetTutorialTarget(); break;
                case Tile t: t.OnResetTutorialTarget(); break;
                case LayeredCover c: c.OnResetTutorialTarget(); break;
            }
        }
        _lifted.Clear();
    }

    protected void Expect(TutorialStepKind kind, Point cell = default, Point target = default, Button? button = null) =>
        Step = new TutorialStep(kind, cell, target, button, CtrlParent?.Chat?.Text);

    protected void ExpectNothing() => Step = TutorialStep.Nothing;

    public void InitializeLessonFlags(int lesson_count)
    {
        _lessonFlags = Enumerable.Repeat(false, Math.Max(0, lesson_count)).ToList();
        _lessonFlagIndex = 0;
    }

    public void MarkCompleteCurrentLesson()
    {
        if (_lessonFlags != null && _lessonFlagIndex >= 0 && _lessonFlagIndex < _lessonFlags.Count) _lessonFlags[_lessonFlagIndex] = true;
    }

    public bool IsLessonCompleted(int lesson_index) =>
        _lessonFlags != null && lesson_index >= 0 && lesson_index < _lessonFlags.Count && _lessonFlags[lesson_index];

    public void AddLessonFlagIndex() => _lessonFlagIndex++;

    // ---- helpers the scripts share ----

    protected static GameManager? Board => GameManager.InstanceOrNull;

    protected Block? Lift(Point p, TutorialRecommendType role, DirectionType dir = DirectionType.None)
    {
        var b = Board?.GetBlockController(p);
        if (b == null) return null;
        b.OnSelectedTutorialTarget(role, dir);
        _lifted.Add(b);
        return b;
    }

    protected Tile? LiftTile(Point p)
    {
        var t = Board?.GetTileController(p);
        if (t == null) return null;
        t.OnSelectedTutorialTarget();
        _lifted.Add(t);
        return t;
    }

    protected LayeredCover? LiftCover(Point p)
    {
        if (Board?.GetCoverController(p) is not LayeredCover c) return null;
        c.OnSelectedTutorialTarget();
        _lifted.Add(c);
        return c;
    }

    protected static void Reset(Block? b)
    {
        if (b != null && b.IsAlive) b.OnResetTutorialTarget();
    }

    protected void Chat(string term, Vector2 anchor, Vector2 position) => CtrlParent?.ShowChat(term, anchor, position);
    protected void Chat(string term, Vector2 position) => Chat(term, new Vector2(0.5f, 0.5f), position);
    protected void HideChat() => CtrlParent?.HideChat();

    /// <summary>
    /// Waits at least a second and for a tap on the top cover (a tap made earlier counts). Without a presenter
    /// there is no cover to tap, so the page ends at once.
    /// </summary>
    protected IEnumerator<object?> TapProcess()
    {
        if (CtrlParent == null) yield break;
        Expect(TutorialStepKind.Page);
        float t = 0;
        while (t < 1.0f || CtrlParent == null || !CtrlParent.IsTouchedTopmostPanel)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        ExpectNothing();
    }

    protected IEnumerator<object?> WaitLesson(int index)
    {
        while (!IsLessonCompleted(index)) yield return null;
        ExpectNothing();
    }

    protected static void Listen<T>(EventManager.EventDelegate<T> d) where T : GameEvent => EventManager.InstanceOrNull?.AddListener(d);
    protected static void Unlisten<T>(EventManager.EventDelegate<T> d) where T : GameEvent => EventManager.InstanceOrNull?.RemoveListener(d);
}
