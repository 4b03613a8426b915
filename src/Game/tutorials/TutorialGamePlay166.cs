using System.Numerics;
using Brindlemoor.Common;
using Brindlemoor.Engine;
using Brindlemoor.Engine.UI;

namespace Brindlemoor;

/// <summary>A page with a wide hole, then a swap next to the piece it shows.</summary>
public sealed class TutorialGamePlay166 : TutorialScript
{
    public override void OnStartTutorial()
    {
        base.OnStartTutorial();
        InitializeLessonFlags(1);
        SwapSources = new[] { new Point(6, 4) };
        SwapLessons = new[] { true };
    }

    public override IEnumerator<object?> TutorialProcess()
    {
        var p = CtrlParent;
        if (p != null)
        {
            p.StartRoutine(p.ShowCoverTopmost(0f, true));
            yield return p.ShowCoverWorld();
            p.ShowWorldMask(0, InGameTutorial.CellWorld(new Point(5, 5)) + new Vector3(0, -0.35f, 0), new Vector2(135, 33));
        }
        Chat("Tutorial/gameplay_166_001", new Vector2(0, 180));
        if (p != null) { yield return TapProcess(); p.HideCoverTopmost(); p.HideWorldMask(0); }
        Lift(new Point(5, 3), TutorialRecommendType.Basic);
        Lift(new Point(5, 5), TutorialRecommendType.Basic);
        Lift(new Point(6, 4), TutorialRecommendType.Swap, DirectionType.Left);
        var kept = Lift(new Point(5, 4), TutorialRecommendType.None);
        var cover = LiftCover(new Point(5, 5));
        Chat("Tutorial/gameplay_166_002", new Vector2(0, 300));
        Expect(TutorialStepKind.Swap, new Point(6, 4), new Point(5, 4));
        yield return WaitLesson(0);
        AddLessonFlagIndex();
        Reset(kept);
        // The cover goes back under the dim sheet too, so it is not drawn over the board for the rest of the stage.
        if (cover != null && cover.IsAlive) cover.OnResetTutorialTarget();
        HideChat();
        p?.HideCoverWorld();
    }
}
