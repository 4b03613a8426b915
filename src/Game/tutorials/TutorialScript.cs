using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Shared lesson shapes: lift cells, point, talk, wait for the taught move; pages closed by a tap.</summary>
public abstract class TutorialScript : Tutorial
{
    protected static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>Hook for scripts whose template carries interface parts of its own.</summary>
    public virtual void BuildTemplate() { }

    /// <summary>The cells whose removal (by any cause) ends lesson n, or the cells a swap must start from.</summary>
    protected Point[] RemovalTargets = Array.Empty<Point>();
    protected Point[] SwapSources = Array.Empty<Point>();
    protected bool[]? SwapLessons;

    public override void OnStartTutorial()
    {
        Listen<EvntInGameBlockDestroyed>(OnEvent);
        Listen<EvntInGameBlockSwap>(OnEvent);
    }

    public override void OnEndTutorial()
    {
        Unlisten<EvntInGameBlockDestroyed>(OnEvent);
        Unlisten<EvntInGameBlockSwap>(OnEvent);
    }

    private bool IsSwapLesson(int i) => SwapLessons != null && i >= 0 && i < SwapLessons.Length && SwapLessons[i];

    public void OnEvent(EvntInGameBlockDestroyed e)
    {
        int i = _lessonFlagIndex;
        if (IsSwapLesson(i) || i < 0 || i >= RemovalTargets.Length) return;
        if (e.Coord == RemovalTargets[i]) MarkCompleteCurrentLesson();
    }

    public void OnEvent(EvntInGameBlockSwap e)
    {
        int i = _lessonFlagIndex;
        if (!IsSwapLesson(i) || i >= SwapSources.Length) return;
        if (e.CoordSource == SwapSources[i]) MarkCompleteCurrentLesson();
    }

    /// <summary>
    /// One board lesson: cover, lift, finger, chat, wait for lesson <paramref name="index"/>, then clean up. The
    /// kept (role None) block is put back as the object it was, wherever it now stands.
    /// </summary>
    protected IEnumerator<object?> BoardLesson(int index, (Point Cell, TutorialRecommendType Role, DirectionType Dir)[] lifts,
        (Point Cell, TutorialFingerModeType Mode)? finger, string term, Vector2 chatPosition)
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverWorld();
        var kept = new List<Block>();
        foreach (var (cell, role, dir) in lifts)
        {
            var b = Lift(cell, role, dir);
            if (b != null && role == TutorialRecommendType.None) kept.Add(b);
        }
        if (finger is { } f) p?.ShowFinger(InGameTutorial.CellWorld(f.Cell), f.Mode);
        Chat(term, chatPosition);
        ExpectFrom(lifts);
        yield return WaitLesson(index);
        AddLessonFlagIndex();
        foreach (var b in kept) Reset(b);
        HideChat();
        p?.HideCoverWorld();
        p?.HideFinger();
    }

    /// <summary>The move a board lesson allows: its Swap block toward its direction, else a double touch on its Use block.</summary>
    protected void ExpectFrom((Point Cell, TutorialRecommendType Role, DirectionType Dir)[] lifts)
    {
        foreach (var (cell, role, dir) in lifts)
            if (role == TutorialRecommendType.Swap) { Expect(TutorialStepKind.Swap, cell, StageMapAuthoringCheck.Step(cell, dir)); return; }
        foreach (var (cell, role, _) in lifts)
            if (role == TutorialRecommendType.Use) { Expect(TutorialStepKind.DoubleTap, cell); return; }
        ExpectNothing();
    }

    /// <summary>An information page: top cover (visible with its message, or an invisible catcher), chat, tap.</summary>
    protected IEnumerator<object?> Page(string term, Vector2 anchor, Vector2 position, bool visible = true)
    {
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverTopmost(visible ? 1f : 0f, true);
        Chat(term, anchor, position);
        yield return TapProcess();
        p?.HideCoverTopmost();
        HideChat();
    }

    protected static (Point, TutorialRecommendType, DirectionType) B(int x, int y) => (new Point(x, y), TutorialRecommendType.Basic, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) N(int x, int y) => (new Point(x, y), TutorialRecommendType.None, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) U(int x, int y) => (new Point(x, y), TutorialRecommendType.Use, DirectionType.None);
    protected static (Point, TutorialRecommendType, DirectionType) S(int x, int y, DirectionType d) => (new Point(x, y), TutorialRecommendType.Swap, d);
}
