/*
 * Explains a tile on a tap-closed page, then waits for a swap onto it. The inherited swap handler
 * completes the lesson when a swap starts at (5, 5), so destroyed blocks play no part.
 */
using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A page over a tile, then the swap that makes a run on it.</summary>
public sealed class TutorialGamePlay201 : TutorialScript
{
    public static readonly Point TileCell = new(5, 6);

    public override void OnStartTutorial()
    {
        // The base call subscribes the handlers that complete the lesson.
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        SwapSources = new[] { new Point(5, 5) };
        SwapLessons = new[] { true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            // Started without yielding, so it runs alongside the world cover.
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
        }
        Lift(TileCell, TutorialRecommendType.None);
        LiftTile(TileCell);
        Chat("Tutorial/gameplay_201_001", new Vector2(0, 220));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); }
        Lift(new Point(4, 6), TutorialRecommendType.Basic);
        Lift(new Point(6, 6), TutorialRecommendType.Basic);
        Lift(new Point(5, 5), TutorialRecommendType.Swap, DirectionType.Bottom);
        Chat("Tutorial/gameplay_201_002", new Vector2(0, 220));
        // The piece from (5, 5) lands between (4, 6) and (6, 6), giving three in row 6.
        Expect(TutorialStepKind.Swap, new Point(5, 5), new Point(5, 6));
        yield return WaitLesson(0);
        AddLessonFlagIndex();
        // Looked up afresh, since the swap puts another block on this cell.
        Reset(Board?.GetBlockController(TileCell));
        Board?.GetTileController(TileCell)?.OnResetTutorialTarget();
        HideChat();
        p?.HideCoverWorld();
    }
}
