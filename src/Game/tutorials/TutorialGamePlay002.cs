/*
 * Plays four board lessons one after another, then a page that shows a copy of the moves left.
 * Each lesson is tied by its index to a flag and a removal target, both set up in OnStartTutorial
 * before the process runs. Lessons 1 and 3 use the rocket made in the lesson before, so their
 * cells must change together with those of lessons 0 and 2.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>Rockets: a row of four, the rocket swapped, a column of four, the rocket tapped twice, then the move counter.</summary>
public sealed class TutorialGamePlay002 : TutorialScript
{
    private HudNumberCopy? _moves;
    public override void BuildTemplate() => _moves = HudNumberCopy.BuildMoves(Transform);

    /// <summary>The page's copy of the move counter.</summary>
    public HudNumberCopy? Copy => _moves;

    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        // One flag for each BoardLesson index, 0 to 3; an index past them never reads as
        // completed.
        InitializeLessonFlags(4);
        RemovalTargets = new[] { new Point(4, 3), new Point(3, 3), new Point(8, 5), new Point(8, 7) };
        _moves?.Place();
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        yield return BoardLesson(0, new[] { B(3, 3), B(5, 3), B(6, 3), S(4, 2, DirectionType.Bottom), N(4, 3) },
            (new Point(4, 2), TutorialFingerModeType.Down), "Tutorial/gameplay_02_001", new Vector2(0, 360));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(1, new[] { N(3, 3), S(4, 3, DirectionType.Left) },
            (new Point(4, 3), TutorialFingerModeType.Left), "Tutorial/gameplay_02_002", new Vector2(0, 360));
        yield return new WaitForSeconds(1.5f);
        yield return BoardLesson(2, new[] { B(8, 4), B(8, 6), B(8, 7), S(7, 5, DirectionType.Right), N(8, 5) },
            (new Point(7, 5), TutorialFingerModeType.Right), "Tutorial/gameplay_02_003", new Vector2(0, 250));
        yield return new WaitForSeconds(1.5f);
        // The rocket is tapped two rows below the swap's cell (8,5), since the match also empties
        // (8,6) and (8,7) under it.
        yield return BoardLesson(3, new[] { U(8, 7) }, (new Point(8, 7), TutorialFingerModeType.DoubleTab), "Tutorial/gameplay_02_004", new Vector2(0, 50));
        yield return new WaitForSeconds(2f);
        var p = CtrlParent;
        if (p != null) yield return p.ShowCoverTopmost(1f, true);
        _moves?.Show(Board?.RemainMoveCount ?? 0);
        Chat("Tutorial/gameplay_02_005", new Vector2(0.5f, 1f), new Vector2(0, -420));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); }
        _moves?.Hide();
        HideChat();
    }

    public override void OnEndTutorial()
    {
        base.OnEndTutorial();
        // Covers an early end, when the process does not reach its own Hide.
        _moves?.Hide();
    }
}
